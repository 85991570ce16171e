/*
 * Checks when routines and delayed calls resume, and what ends them. Runner's routine notes
 * "step0" on entry and one more step after each wait, so the length of Done tells how many waits
 * have passed. Make steps one frame before handing the runner over, so a test starts its routine
 * on an object already in the scene. Time then moves only through the fixture's Step and Run, with
 * the clock's TimeScale set to zero where a test needs game time to stand still.
 */
using System.Collections;
using Holdout.Platform;

namespace Holdout.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Done = new();

        /// <summary>
        /// An iterator body does not run until it is first advanced, so "step0" appears only once
        /// StartRoutine takes it up.
        /// </summary>
        public IEnumerator Steps(params Wait[] waits)
        {
            Done.Add("step0");
            int i = 1;
            foreach (var w in waits)
            {
                yield return w;
                Done.Add("step" + i++);
            }
        }

        public int Called;
        public void Op() => Called++;
    }

    private static (Fixture f, Runner r) Make()
    {
        var f = new Fixture();
        var r = f.Add("R").Add<Runner>();
        f.Step();
        return (f, r);
    }

    [Fact]
    public void Starting_a_routine_runs_it_at_once_to_its_first_wait()
    {
        var (_, r) = Make();
        var h = r.StartRoutine(r.Steps(Wait.Seconds(1)));
        Assert.Equal(new[] { "step0" }, r.Done);
        Assert.True(h.IsRunning);
    }

    [Fact]
    public void A_game_time_wait_resumes_after_its_seconds()
    {
        var (f, r) = Make();
        r.StartRoutine(r.Steps(Wait.Seconds(1)));
        // A default step is a sixtieth of a second: 59 fall short of the one-second wait and the
        // 60th completes it.
        f.Step(59);
        Assert.Single(r.Done);
        f.Step(1);
        Assert.Equal(2, r.Done.Count);
    }

    [Fact]
    public void Game_time_waits_freeze_at_time_scale_zero_while_real_time_waits_run_on()
    {
        var (f, r) = Make();
        var game = f.Add("G").Add<Runner>();
        f.Step();
        game.StartRoutine(game.Steps(Wait.Seconds(0.5f)));
        r.StartRoutine(r.Steps(Wait.RealSeconds(0.5f)));
        f.Rt.Clock.TimeScale = 0;
        f.Step(120);
        Assert.Equal(new[] { "step0", "step1" }, r.Done);
        Assert.Equal(new[] { "step0" }, game.Done);
        f.Rt.Clock.TimeScale = 1;
        // Half a second is 30 frames; the 31st leaves one to spare. The 120 frozen frames must
        // have counted for nothing.
        f.Step(31);
        Assert.Equal(new[] { "step0", "step1" }, game.Done);
    }

    [Fact]
    public void Next_frame_waits_resume_once_per_frame()
    {
        var (f, r) = Make();
        r.StartRoutine(r.Steps(Wait.NextFrame, Wait.NextFrame, Wait.NextFrame));
        f.Step();
        Assert.Equal(2, r.Done.Count);
        f.Step(5);
        // Five more frames, but only two waits are left: step0 to step3 makes four, and then the
        // routine is over.
        Assert.Equal(4, r.Done.Count);
    }

    [Fact]
    public void Stopping_by_handle_ends_only_that_routine()
    {
        var (f, r) = Make();
        var a = r.StartRoutine(r.Steps(Wait.Seconds(0.1f), Wait.Seconds(0.1f)));
        var other = f.Add("O").Add<Runner>();
        f.Step();
        other.StartRoutine(other.Steps(Wait.Seconds(0.1f)));
        // Stopped one frame into a 0.1 second wait, so step1 must not be reached, while the other
        // runner's routine finishes normally.
        a.Stop();
        f.Run(0.5f);
        Assert.False(a.IsRunning);
        Assert.Single(r.Done);
        Assert.Equal(2, other.Done.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Routines_end_with_their_object_destroyed_or_deactivated(bool destroy)
    {
        var (f, r) = Make();
        var h = r.StartRoutine(r.Steps(Wait.Seconds(0.1f)));
        // Either way the routine is still inside its first wait, so Done must stay at step0 alone.
        if (destroy) f.Rt.Destroy(r.Object); else r.Object.SetActive(false);
        f.Run(0.5f);
        Assert.False(h.IsRunning);
        Assert.Single(r.Done);
        if (!destroy)
        {
            r.Object.SetActive(true);     // showing it again does not bring the routine back
            f.Run(0.5f);
            Assert.Single(r.Done);
        }
    }

    [Fact]
    public void A_delayed_call_runs_once_on_game_time_and_not_after_its_object_goes()
    {
        var (f, r) = Make();
        r.CallLater(r.Op, 0.5f);
        f.Rt.Clock.TimeScale = 0;
        f.Step(60);
        Assert.Equal(0, r.Called);
        f.Rt.Clock.TimeScale = 1;
        f.Run(0.5f);
        Assert.Equal(1, r.Called);
        // A further second shows that the call does not repeat.
        f.Run(1);
        Assert.Equal(1, r.Called);

        r.CallLater(r.Op, 0.2f);
        f.Rt.Destroy(r.Object);
        f.Run(1);
        Assert.Equal(1, r.Called);
    }

    [Fact]
    public void A_delayed_call_must_be_the_behaviours_own_operation()
    {
        var (f, r) = Make();
        var other = f.Add("O").Add<Runner>();
        // A delegate made from a method carries its instance, so other.Op is told apart from r.Op.
        // The refusal comes at the call itself, with no frame needed.
        Assert.Throws<ArgumentException>(() => r.CallLater(other.Op, 1));
    }
}
