/*
 * Runs routines and delayed calls on a small Host behaviour whose methods write a word and the
 * current frame number to Log, so that one list shows both the order and the frame of what ran.
 * Make builds a fixture with a Host and plays one frame, which is why the numbers in the expected
 * logs start at 1. A test then queues work, steps the fixture and compares the log with the
 * handles, the pending counts and the runtime's own log.
 */
using System.Collections;
using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>Routines and delayed calls: what runs when, in what order, and what stops them.</summary>
public class WaitTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// What InnerSteps yields, so it has to be set before Outer is started.
        /// </summary>
        public Wait? Inner;

        public IEnumerator Outer()
        {
            Log.Add($"outer {Clock.FrameCount}");
            yield return null;
            Log.Add($"outer resumed {Clock.FrameCount}");
            StartRoutine(InnerSteps());
        }

        private IEnumerator InnerSteps()
        {
            Log.Add($"inner {Clock.FrameCount}");
            yield return Inner;
            Log.Add($"inner resumed {Clock.FrameCount}");
        }

        public IEnumerator StopsItself(RoutineHandle?[] self)
        {
            Log.Add("before");
            self[0]!.Stop();
            yield return null;
            Log.Add("after stop");
        }

        /// <summary>
        /// The throw sits behind a yield, so it happens in a later step, inside the scheduler, and
        /// not in the caller's StartRoutine.
        /// </summary>
        public IEnumerator Throws()
        {
            Log.Add("throws");
            yield return null;
            throw new InvalidOperationException("broken routine");
        }

        public void A() => Log.Add($"A {Clock.FrameCount}");
        public void B() => Log.Add($"B {Clock.FrameCount}");
        public void C() => Log.Add($"C {Clock.FrameCount}");
        /// <summary>
        /// Asks for A while the due calls are being run, which shows whether a zero delay can slip
        /// into the same pass.
        /// </summary>
        public void Chain() { Log.Add($"chain {Clock.FrameCount}"); CallLater(A, 0f); }
        public void Boom() => throw new InvalidOperationException("broken call");
    }

    private static (Fixture f, Host h) Make()
    {
        var f = new Fixture();
        var h = f.Add("H").Add<Host>();
        f.Step();
        return (f, h);
    }

    /// <summary>
    /// Outer logs frame 1 because StartRoutine runs it at once up to its first yield. In frame 2 it
    /// starts InnerSteps, which also runs at once, and even a wait of zero seconds must then hold
    /// until frame 3.
    /// </summary>
    [Theory]
    [InlineData("no time")]
    [InlineData("next frame")]
    public void A_routine_started_by_another_in_the_routine_step_resumes_no_sooner_than_the_next_frame(string wait)
    {
        var (f, h) = Make();
        h.Inner = wait == "no time" ? Wait.Seconds(0) : Wait.NextFrame;
        h.StartRoutine(h.Outer());
        f.Step(3);
        Assert.Equal(new[] { "outer 1", "outer resumed 2", "inner 2", "inner resumed 3" }, h.Log);
        Assert.Equal(0, f.Rt.Routines.Count);
    }

    [Fact]
    public void A_routine_stopped_from_inside_goes_no_further_and_one_that_throws_is_logged_and_ended()
    {
        var (f, h) = Make();
        var self = new RoutineHandle?[1];
        self[0] = h.StartRoutine(h.StopsItself(self));
        var broken = h.StartRoutine(h.Throws());
        f.Step(3);
        Assert.Equal(new[] { "before", "throws" }, h.Log);
        Assert.False(self[0]!.IsRunning);
        Assert.False(broken.IsRunning);
        Assert.Contains(f.Rt.Log.Texts(LogLevel.Error), e => e.Contains("broken routine") && e.Contains("Host"));
    }

    [Fact]
    public void A_routine_on_a_hidden_object_does_not_start_and_stopping_all_leaves_other_behaviours_routines()
    {
        var (f, h) = Make();
        // A second Host on the same object: routines belong to the behaviour that started them,
        // not to the object they share.
        var other = h.Object.Add<Host>();
        f.Step();
        var mine = h.StartRoutine(h.Outer());
        var theirs = other.StartRoutine(other.Outer());
        h.StopAllRoutines();
        f.Step();
        Assert.False(mine.IsRunning);
        Assert.Single(other.Log, l => l.StartsWith("outer resumed"));
        h.StopRoutine(null);   // nothing to stop

        h.Object.SetActive(false);
        // A refused start still returns a handle, one that is not running, and logs a warning
        // naming the object.
        var refused = h.StartRoutine(h.Outer());
        Assert.False(refused.IsRunning);
        Assert.DoesNotContain(h.Log, l => l.StartsWith("outer resumed"));
        Assert.Contains(f.Rt.Log.Texts(LogLevel.Warning), w => w.Contains("'H'"));
    }

    [Fact]
    public void Delayed_calls_run_earliest_first_and_in_the_order_given_when_due_together()
    {
        var (f, h) = Make();
        h.CallLater(h.C, 0.1f);
        h.CallLater(h.B, 0.05f);
        h.CallLater(h.A, 0.05f);
        h.CallLater(h.Boom, 0.05f);
        h.CallLater(h.Chain, -1f);   // a delay below zero is none
        // One frame of 0.2 s makes all five calls due together, so the log shows their sorting: -1
        // counts as 0, then the three at 0.05 in the order given, then 0.1. Boom throws between A
        // and C, and C must still run.
        f.Step(1, 0.2f);
        Assert.Equal(new[] { "chain 2", "B 2", "A 2", "C 2" }, h.Log);   // the call made by a call waits
        Assert.Single(f.Rt.Log.Texts(LogLevel.Error), e => e.Contains("broken call") && e.Contains("Boom"));
        f.Step();
        Assert.Equal("A 3", h.Log[^1]);
        Assert.Equal(0, f.Rt.Calls.Count);
    }

    [Fact]
    public void Cancelling_one_operation_leaves_the_others_and_cancelling_all_leaves_other_behaviours()
    {
        var (f, h) = Make();
        var other = h.Object.Add<Host>();
        h.CallLater(h.A, 0.1f);
        h.CallLater(h.B, 0.1f);
        h.CallLater(h.A, 0.2f);
        other.CallLater(other.A, 0.1f);
        // Takes away both pending calls of A. Each mention of h.A makes a new delegate, so a match
        // by reference would find neither.
        h.CancelCalls(h.A);
        Assert.False(h.IsCallPending(h.A));
        Assert.True(h.IsCallPending(h.B));
        Assert.False(h.IsCallPending(h.C));
        Assert.True(other.IsCallPending(other.A));
        f.Run(0.5f);
        // The frame number is cut off, since only which calls survived matters here.
        Assert.Equal(new[] { "B" }, h.Log.Select(l => l.Split(' ')[0]));
        Assert.Equal(new[] { "A" }, other.Log.Select(l => l.Split(' ')[0]));

        h.CallLater(h.A, 0.1f);
        h.CallLater(h.B, 0.1f);
        other.CallLater(other.B, 0.1f);
        h.CancelCalls();
        f.Run(0.5f);
        // Still the single B of the first half, while the other Host has gained its B beside its
        // A.
        Assert.Single(h.Log);
        Assert.Equal(2, other.Log.Count);
    }

    [Fact]
    public void A_delayed_call_of_a_behaviour_whose_object_goes_this_frame_still_runs_before_the_end_of_it()
    {
        var (f, h) = Make();
        h.CallLater(h.A, 0f);
        f.Rt.Destroy(h.Object);   // going, but still here until the frame ends
        f.Step();
        Assert.Equal(new[] { "A 2" }, h.Log);
    }
}
