/*
 * Drives a Fixture's runtime frame by frame and checks when behaviours wake, start, get their
 * hooks and are told that their object went. A test builds objects, asks for a change such as
 * Destroy, LoadScene or Enabled, then advances time with Step or Run and reads the Calls that a
 * Recorder gathers in order. A destruction is carried out by a later Step, so what is asserted
 * before that Step and after it differs. Lists that leave out "physics" do not depend on how many
 * physics steps a frame held.
 */
using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>When behaviours start, get their hooks and hear that their object went.</summary>
public class LifecycleTests
{
    /// <summary>
    /// Label goes in front of the entry, so the notices of several objects can be told apart.
    /// </summary>
    private sealed class Goes : Recorder
    {
        protected override void OnDestroyed() => Calls.Add(Label + ".destroyed");
    }

    [Fact]
    public void Destroying_a_tree_tells_each_woken_behaviour_once_at_the_end_of_the_frame()
    {
        var f = new Fixture();
        var log = new List<string>();
        var top = f.Add("Top");
        var a = top.Add<Goes>(g => g.Label = "top");
        var child = top.AddChild(new SceneObject("Child"));
        var b = child.Add<Goes>(g => g.Label = "child");
        var hidden = top.AddChild(new SceneObject("Hidden"));
        hidden.SetActive(false);
        var c = hidden.Add<Goes>(g => g.Label = "hidden");   // never shown, never woken
        f.Step();

        f.Rt.Destroy(top);
        f.Rt.Destroy(child);      // already going with its parent
        f.Rt.Destroy(top, 0.1f);  // and a later one changes nothing
        // Destroy itself sends no notice; it comes with the next Step.
        Assert.DoesNotContain(a.Calls, x => x.EndsWith("destroyed"));
        f.Step();
        // Runs past the 0.1 s delay of the last Destroy, so a second notice from that request
        // would break the Single checks below.
        f.Run(0.5f);
        Assert.Single(a.Calls, x => x == "top.destroyed");
        Assert.Single(b.Calls, x => x == "child.destroyed");
        // Wholly empty: a behaviour that never woke is not told of the end either, though its
        // object goes with the tree.
        Assert.Empty(c.Calls);
        Assert.False(hidden.IsAlive);
        Assert.Empty(f.Rt.Roots);
        Assert.Equal(0, f.Rt.BehaviourCount);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_destroyed_child_leaves_its_parent_which_stays()
    {
        var f = new Fixture();
        var top = f.Add("Top");
        var child = top.AddChild(new SceneObject("Child"));
        var other = top.AddChild(new SceneObject("Other"));
        f.Step();
        f.Rt.Destroy(child);
        f.Step();
        Assert.True(top.IsLive);
        Assert.Equal(new[] { other }, top.Children);
        Assert.Same(top, f.Rt.Roots.Single());
    }

    [Fact]
    public void An_object_of_another_runtime_or_already_gone_is_not_destroyed_again()
    {
        var f = new Fixture();
        var g = new Fixture();
        var theirs = g.Add("Theirs");
        var rec = theirs.Add<Goes>();
        g.Step();
        f.Rt.Destroy(theirs);
        // Both runtimes are stepped, so the request would show whichever of them acted on it.
        f.Step();
        g.Step();
        Assert.True(theirs.IsLive);

        g.Rt.Destroy(theirs);
        g.Step();
        // Neither an immediate nor a delayed request may send a second notice, and the run below
        // outlasts the delay.
        g.Rt.Destroy(theirs);
        g.Rt.Destroy(theirs, 0.1f);
        g.Run(0.5f);
        Assert.Single(rec.Calls, x => x.EndsWith("destroyed"));
        g.AssertNoErrors();
    }

    [Fact]
    public void A_scene_load_drops_the_pending_destruction_of_what_it_removes_and_keeps_that_of_what_it_keeps()
    {
        var f = new Fixture();
        // Set by the build of scene "A", so both are null until that scene has loaded.
        SceneObject? kept = null, doomed = null;
        f.Rt.RegisterScene(0, "A", rt =>
        {
            kept = rt.Add(new SceneObject("Kept"));
            rt.KeepAcrossLoads(kept);
            doomed = rt.Add(new SceneObject("Doomed"));
        });
        f.Rt.RegisterScene(1, "B", rt => rt.Add(new SceneObject("Fresh")));
        f.Rt.LoadScene(0);
        f.Step();
        // Both are due in half a second and the load comes before that: Doomed goes with its
        // scene, while Kept passes through the load with its request still pending.
        f.Rt.Destroy(kept!, 0.5f);
        f.Rt.Destroy(doomed!, 0.5f);
        f.Rt.LoadScene(1);
        f.Step();
        Assert.True(kept!.IsLive);
        Assert.False(doomed!.IsAlive);
        f.Run(0.5f);
        Assert.False(kept.IsAlive);
        Assert.Equal(new[] { "Fresh" }, f.Rt.Roots.Select(r => r.Name));
        f.AssertNoErrors();
    }

    [Fact]
    public void A_kept_object_destroyed_between_frames_still_goes_in_the_frame_a_scene_loads()
    {
        var f = new Fixture();
        f.Rt.RegisterScene(0, "B", rt => rt.Add(new SceneObject("Fresh")));
        var kept = f.Add("Kept");
        f.Rt.KeepAcrossLoads(kept);
        var left = f.Add("Left");
        f.Step();
        // Kept is spared by the load, so only this request can remove it; Left would go either
        // way. The load in the same frame must not lose the request.
        f.Rt.Destroy(kept);
        f.Rt.Destroy(left);
        f.Rt.LoadScene(0);
        f.Step();
        Assert.False(kept.IsAlive);
        Assert.False(left.IsAlive);
        Assert.Equal(new[] { "Fresh" }, f.Rt.Roots.Select(r => r.Name));
        f.AssertNoErrors();
    }

    [Fact]
    public void A_scene_whose_build_throws_is_logged_and_what_it_built_before_still_wakes()
    {
        var f = new Fixture();
        Recorder? rec = null;
        f.Rt.RegisterScene(0, "Broken", rt =>
        {
            rec = rt.Add(new SceneObject("First")).Add<Recorder>();
            // Should this fail, its exception would be thrown in place of "bad map", so the log
            // check below would fail even if the runtime caught it.
            Assert.Empty(rec.Calls);   // no wake while the scene is being built
            throw new InvalidOperationException("bad map");
        });
        f.Rt.LoadScene(0);
        f.Step();
        Assert.Equal(new[] { "wake", "start", "frame", "after" }, rec!.Calls.Where(c => c != "physics"));
        // The error must carry both the exception's message and the scene's name. An error is
        // expected here, so the test does not end with AssertNoErrors.
        Assert.Contains(f.Rt.Log.Texts(LogLevel.Error), e => e.Contains("bad map") && e.Contains("Broken"));
        Assert.Equal("Broken", f.Rt.ActiveSceneName);
    }

    [Fact]
    public void A_disabled_behaviour_waits_to_start_and_gets_no_hooks_until_enabled()
    {
        var f = new Fixture();
        var r = f.Add("A").Add<Recorder>(x => x.Enabled = false);
        // A frame of 0.02 s holds one physics step, so the one enabled frame below gives "physics"
        // exactly once.
        f.Step(3, 0.02f);
        Assert.Equal(new[] { "wake" }, r.Calls);

        r.Enabled = true;
        f.Step(1, 0.02f);
        Assert.Equal(new[] { "wake", "start", "physics", "frame", "after" }, r.Calls);
        r.Enabled = false;
        f.Step(2, 0.02f);
        // Still the five calls from before: two more frames with Enabled off added none.
        Assert.Equal(5, r.Calls.Count);
    }

    /// <summary>
    /// Switches Other on from inside its own hook, the one When names, so the change falls in the
    /// middle of a pass over the behaviours.
    /// </summary>
    private sealed class Enables : Behaviour
    {
        public Recorder Other = null!;
        public string When = "";
        protected override void OnPhysicsStep() { if (When == "physics") Other.Enabled = true; }
        protected override void OnFrame() { if (When == "frame") Other.Enabled = true; }
    }

    /// <summary>
    /// A behaviour enabled during a hook pass starts before the next pass that would reach it, whether the
    /// pass had already gone by it or has yet to reach it.
    /// </summary>
    [Theory]
    [InlineData("physics", false, 1, new[] { "wake", "start", "frame", "after" })]
    [InlineData("frame", false, 1, new[] { "wake", "start", "after" })]
    [InlineData("physics", true, 1, new[] { "wake", "start", "frame", "after" })]
    [InlineData("frame", true, 1, new[] { "wake", "start", "after" })]
    // with a second physics step in the frame, it starts before that step's hooks and gets them
    [InlineData("physics", false, 2, new[] { "wake", "start", "physics", "frame", "after" })]
    public void A_behaviour_enabled_mid_frame_starts_before_its_next_hook(string when, bool enablerFirst, int physicsSteps, string[] calls)
    {
        var f = new Fixture();
        void Enabler(Recorder other) => f.Add("A").Add<Enables>(e => { e.Other = other; e.When = when; });
        Recorder r;
        if (enablerFirst)
        {
            // The enabler needs the Recorder before it can be set up, so for A to join the runtime
            // first, B is built outside it and added afterwards.
            var b = new SceneObject("B");
            r = b.Add<Recorder>(x => x.Enabled = false);
            Enabler(r);
            f.Rt.Add(b);
        }
        else
        {
            r = f.Add("B").Add<Recorder>(x => x.Enabled = false);
            Enabler(r);
        }
        // With "physics" and one step, B has missed that pass, so its first hook is "frame"; with
        // "frame", only "after" is left. At 0.04 s there are two steps: B is enabled in the first,
        // starts before the second and records "physics" once.
        f.Step(1, 0.02f * physicsSteps);   // A enables B in the first step's pass
        Assert.Equal(calls, r.Calls);
    }
}
