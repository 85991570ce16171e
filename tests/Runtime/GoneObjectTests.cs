/*
 * Checks what ends when an object is destroyed: its pending calls, routines, hooks, sounds and its
 * share of the runtime's behaviour count. The tests let the object settle for a frame, call
 * Destroy, then step again before they look, since the clean-up is checked at the end of that
 * frame. Neighbouring objects are given the same work where it matters, to show that only the
 * destroyed one loses it. The sound test passes HeardOutput to a runtime and compares the orders
 * it wrote down.
 */
using System.Collections;
using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>An object that goes takes its calls, routines and sounds with it, and nothing on it runs again.</summary>
public class GoneObjectTests
{
    private sealed class Busy : Behaviour
    {
        public int Called;
        public void Op() => Called++;

        /// <summary>
        /// Has no end of its own, so a routine running it can only stop running by being stopped.
        /// </summary>
        public IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void Its_pending_calls_and_routines_end_with_the_frame_it_goes_in_and_others_keep_theirs()
    {
        var f = new Fixture();
        // the doomed one's call is the oldest pending
        var doomed = f.Add("Doomed").Add<Busy>();
        var other = f.Add("Other").Add<Busy>();
        f.Step();
        doomed.CallLater(doomed.Op, 5f);
        other.CallLater(other.Op, 5f);
        var routine = doomed.StartRoutine(doomed.Forever());
        var others = other.StartRoutine(other.Forever());

        f.Rt.Destroy(doomed.Object);
        f.Step();
        Assert.False(routine.IsRunning);
        Assert.True(others.IsRunning);
        // Neither call is due for five seconds, so the drop from two to one comes from removal,
        // not from a call having run.
        Assert.Equal(1, f.Rt.Calls.Count);
        // Each mention of other.Op makes a new delegate, equal to the earlier one by target and
        // method, so the look-up has to match by equality, not by reference.
        Assert.True(other.IsCallPending(other.Op));

        // Six seconds go past the five-second delay, so the doomed call would have shown up here
        // had it been kept.
        f.Run(6f);
        Assert.Equal(0, doomed.Called);
        Assert.Equal(1, other.Called);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_behaviour_put_on_an_object_that_is_gone_never_wakes_or_runs()
    {
        var f = new Fixture();
        var gone = f.Add("Gone");
        f.Step();
        f.Rt.Destroy(gone);
        f.Step();
        Assert.False(gone.IsAlive);

        var late = gone.Add<Recorder>();
        // Frames of 0.02 s each hold a physics step, so the empty list covers the physics hook as
        // well.
        f.Step(3, 0.02f);
        Assert.Empty(late.Calls);
    }

    private sealed class AsksAsItGoes : Behaviour
    {
        public int Called;
        public void Op() => Called++;
        /// <summary>
        /// Asks at the last moment, with no delay, so the call would fall due at once if it were
        /// accepted.
        /// </summary>
        protected override void OnDestroyed() => CallLater(Op, 0f);
    }

    [Fact]
    public void A_call_it_asks_for_as_it_goes_never_runs()
    {
        var f = new Fixture();
        var b = f.Add("Zombie").Add<AsksAsItGoes>();
        f.Step();
        f.Rt.Destroy(b.Object);
        f.Step(3);
        Assert.Equal(0, b.Called);
        f.AssertNoErrors();
    }

    [Fact]
    public void The_runtime_counts_only_the_behaviours_still_there_after_destruction_and_a_scene_load()
    {
        var f = new Fixture();
        f.Rt.RegisterScene(0, "Next", rt => rt.Add(new SceneObject("Fresh")).Add<Busy>());
        var stays = f.Add("Stays");
        stays.Add<Busy>();
        f.Rt.KeepAcrossLoads(stays);
        var goes = f.Add("Goes", fill: o => { o.Add<Busy>(); o.Add<Recorder>(); });
        f.Step();
        // One on Stays and two on Goes; destroying Goes takes off both of its behaviours, not one
        // per object.
        Assert.Equal(3, f.Rt.BehaviourCount);

        f.Rt.Destroy(goes);
        f.Step();
        Assert.Equal(1, f.Rt.BehaviourCount);
        // Not marked as kept, so the load must take it off the count again: 1 + 1 - 1 + 1 for
        // Fresh gives 2.
        f.Add("Left", fill: o => o.Add<Busy>());
        f.Rt.LoadScene(0);
        f.Step();
        Assert.Equal(2, f.Rt.BehaviourCount);   // the kept one and the new scene's
        Assert.Equal(2, f.Rt.FindAll<Busy>().Count);
    }

    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Its_loop_falls_silent_and_its_one_shot_rings_out(bool loop)
    {
        // Builds its own Runtime instead of a Fixture, to hand it the output that records what it
        // is told.
        var output = new HeardOutput();
        var rt = new Runtime(1, audioOutput: output);
        var o = rt.Add(new SceneObject("Radio"));
        var s = o.Add<AudioSource>(a => { a.Clip = Clip("Tune", 10f); a.Loop = loop; });
        rt.Step(Fixture.Frame);
        s.Play();
        rt.Step(Fixture.Frame);
        Assert.Equal(new[] { "play Tune" }, output.Heard);

        rt.Destroy(o);
        rt.Step(Fixture.Frame);
        // a loop is cut off; a one-shot is let go, to be freed once it has rung out
        Assert.Equal(loop ? new[] { "play Tune", "stop Tune", "release Tune" } : new[] { "play Tune", "release Tune" }, output.Heard);
        // Holds for the one-shot too: the runtime drops the source from its playing set although
        // the output was never told to stop it.
        Assert.DoesNotContain(s, rt.Audio.Playing);
    }
}

/// <summary>An audio output that writes down what it is told, and hears each sound for its clip's length of frames it is updated.</summary>
public sealed class HeardOutput : IAudioOutput
{
    public readonly List<string> Heard = new();
    public readonly List<int> UpdatedWith = new();
    /// <summary>
    /// The sources now sounding, from which IsPlaying answers. Play adds one; Stop, Release and
    /// Finish remove it, and Update leaves the set alone.
    /// </summary>
    private readonly HashSet<AudioSource> _on = new();

    /// <summary>
    /// The source must have a clip, as its name goes into the record.
    /// </summary>
    public void Play(AudioSource source) { Heard.Add("play " + source.Clip!.Name); _on.Add(source); }
    public void Stop(AudioSource source) { Heard.Add("stop " + source.Clip!.Name); _on.Remove(source); }
    public bool IsPlaying(AudioSource source) => _on.Contains(source);
    public void SetListenerVolume(float volume) { }
    public void Release(AudioSource source) { Heard.Add("release " + source.Clip!.Name); _on.Remove(source); }
    public void Update(IReadOnlyCollection<AudioSource> playing) => UpdatedWith.Add(playing.Count);

    /// <summary>The sound card is done with it (a one-shot that has rung out).</summary>
    public void Finish(AudioSource source) => _on.Remove(source);
}
