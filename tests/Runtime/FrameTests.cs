/*
 * Checks the runtime's frame loop: the order of steps within a frame, how game time becomes
 * physics steps, and how clones, hidden objects and throwing hooks fit in. Each test builds its
 * own Fixture, adds behaviours whose hooks write to a list or counter, steps some frames and
 * compares what was written. The spawner and its clone share one list, so its order shows how
 * their hooks interleave.
 */
using System.Collections;
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Core;

public class FrameTests
{
    /// <summary>
    /// Adds a routine and a delayed call that write to the same Calls list as the hooks, so one
    /// comparison covers the order of them all.
    /// </summary>
    private sealed class Ordered : Recorder
    {
        protected override void OnStart()
        {
            base.OnStart();
            StartRoutine(Loop());
            CallLater(Later, 0f);
        }

        private IEnumerator Loop()
        {
            while (true)
            {
                // The wait comes before the first note, so the frame that starts the routine
                // records nothing from it; "routine" first shows in the second frame.
                yield return Wait.NextFrame;
                Calls.Add("routine");
            }
        }

        private void Later() => Calls.Add("delayed");
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_documented_order()
    {
        var f = new Fixture();
        var r = f.Add("A").Add<Ordered>();
        Assert.Equal(new[] { "wake" }, r.Calls);

        f.Step(1, 0.02f);  // exactly one physics step
        // The zero-delay call asked for at start still runs in this frame, between the frame and
        // after-frame hooks.
        Assert.Equal(new[] { "wake", "start", "physics", "frame", "delayed", "after" }, r.Calls);

        r.Calls.Clear();
        f.Step(1, 0.02f);
        Assert.Equal(new[] { "physics", "frame", "routine", "after" }, r.Calls);
        f.AssertNoErrors();
    }

    /// <summary>
    /// With steps of 0.02 s, a frame of 0.05 s gives two and leaves 0.01 s. A quarter second would
    /// hold twelve, so the eight in the last row comes from the limit on steps.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]      // the remainder waits for the next frame
    [InlineData(1.0f, 8)]       // a stall counts as a quarter second, and at most eight steps run
    public void Physics_runs_whole_steps_of_game_time(float frame, int expectedSteps)
    {
        var f = new Fixture();
        var r = f.Add("A").Add<Recorder>();
        f.Step(1, frame);
        Assert.Equal(expectedSteps, r.Calls.Count(c => c == "physics"));
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_and_physics_but_not_real_time()
    {
        var f = new Fixture();
        var r = f.Add("A").Add<Recorder>();
        f.Step(10);
        float game = f.Rt.Clock.Time, real = f.Rt.Clock.RealTime;
        f.Rt.Clock.TimeScale = 0;
        r.Calls.Clear();
        f.Step(30);
        Assert.Equal(game, f.Rt.Clock.Time);
        // Thirty default frames make half a second, a sixtieth each; three decimals leave room for
        // float rounding.
        Assert.Equal(real + 0.5f, f.Rt.Clock.RealTime, 3);
        Assert.DoesNotContain("physics", r.Calls);
        Assert.Equal(30, r.Calls.Count(c => c == "frame"));   // frames go on: menus still work
    }

    private sealed class SpawnsInFrame : Behaviour
    {
        public Template Template = null!;
        public Cloned? Made;
        public List<string> Seen = null!;
        protected override void OnFrame()
        {
            // Without this guard the second step would make another clone and add its notes to the
            // list.
            if (Made != null) return;
            var o = Clone(Template, new Vector3(3, 4, 0), 90f);
            Made = o.Get<Cloned>();
            // Read straight after Clone returns, so True means OnWake ran inside that call.
            Seen.Add("clone returned, awake=" + Made!.Awake);
            Made.Configured = 7;   // a caller sets fields before the clone starts
        }
    }

    private sealed class Cloned : Behaviour
    {
        public bool Awake;
        public int Configured;
        public List<string> Seen = null!;
        /// <summary>
        /// Taken inside OnWake, so it tells whether the clone was already in place when it woke.
        /// </summary>
        public Vector3 PositionAtWake;
        protected override void OnWake() { Awake = true; PositionAtWake = Object.Position; Seen.Add("clone wake"); }
        protected override void OnStart() => Seen.Add("clone start, configured=" + Configured);
        protected override void OnFrame() => Seen.Add("clone frame");
    }

    [Fact]
    public void A_clone_wakes_at_once_in_place_and_starts_before_its_first_frame()
    {
        var f = new Fixture();
        var seen = new List<string>();
        var template = new Template("Thing", o =>
        {
            // Seen has to be set during the build, because OnWake already adds to it.
            o.Add<Cloned>(c => c.Seen = seen);
            o.AddChild(new SceneObject("Child"));
        });
        var spawner = f.Add("Spawner").Add<SpawnsInFrame>(s => { s.Template = template; s.Seen = seen; });

        f.Step();
        // made during the frame hooks, it starts before the after-frame hooks of the same frame
        Assert.Equal(new[] { "clone wake", "clone returned, awake=True", "clone start, configured=7" }, seen);
        Assert.Equal(new Vector3(3, 4, 0), spawner.Made!.PositionAtWake);
        Assert.Equal(90f, spawner.Made.Object.Rotation.Z);
        f.Step();
        Assert.Equal(new[] { "clone wake", "clone returned, awake=True", "clone start, configured=7", "clone frame" }, seen);
        Assert.NotNull(spawner.Made.Object.Find("Child"));
        f.AssertNoErrors();
    }

    [Fact]
    public void Clones_of_one_template_share_no_state()
    {
        var f = new Fixture();
        var template = new Template("Counter", o => o.Add<Cloned>(c => c.Seen = new List<string>()));
        var a = f.Rt.Clone(template, Vector3.Zero).Get<Cloned>()!;
        var b = f.Rt.Clone(template, Vector3.One).Get<Cloned>()!;
        a.Configured = 5;
        Assert.Equal(0, b.Configured);
        Assert.NotSame(a.Seen, b.Seen);
    }

    private sealed class Thrower : Behaviour
    {
        public int Frames;
        protected override void OnFrame() { Frames++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void A_throwing_hook_is_logged_with_its_stack_and_the_frame_goes_on()
    {
        var f = new Fixture();
        var t = f.Add("Bad").Add<Thrower>();
        var r = f.Add("Good").Add<Recorder>();
        f.Step(3);
        // Frames goes up before the throw, so 3 means the hook was called again after each
        // failure.
        Assert.Equal(3, t.Frames);
        Assert.Equal(3, r.Calls.Count(c => c == "frame"));
        Assert.Equal(3, f.Rt.Log.ErrorCount);
        Assert.Contains(f.Rt.Log.Texts(LogLevel.Error), e => e.Contains("boom") && e.Contains("Thrower") && e.Contains(" at "));
    }

    [Fact]
    public void Inactive_objects_wake_when_first_shown_and_get_no_hooks_while_hidden()
    {
        var f = new Fixture();
        var parent = f.Add("Panel");
        var child = new SceneObject("Inner");
        var r = child.Add<Recorder>();
        parent.SetActive(false);
        // The parent is hidden before the child joins; the other way round, the child would wake
        // on joining.
        parent.AddChild(child);
        f.Step(2);
        Assert.Empty(r.Calls);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "wake" }, r.Calls);
        f.Step();
        // Physics is left out because a frame of a sixtieth is shorter than a 0.02 s step, so
        // whether one runs depends on time carried over.
        Assert.Equal(new[] { "wake", "start", "frame", "after" }, r.Calls.Where(c => c != "physics"));
    }
}
