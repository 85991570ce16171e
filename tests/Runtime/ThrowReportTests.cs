/*
 * Checks that an exception thrown by a service, the input feed, a behaviour's hooks, a routine or
 * a delayed call is caught, logged once and kept from stopping the frame. Each entry in Pieces
 * sets up one broken part in the fixture and returns the text its log entry must contain. The
 * shared test then steps three frames and uses a healthy bystander's "after" calls to show that
 * they ran to the end.
 */
using System.Collections;
using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>
/// A throw from any piece the frame runs is written to the log naming that piece, once, and the frame
/// goes on for everything else.
/// </summary>
public class ThrowReportTests
{
    private static InvalidOperationException Boom() => new("boom");

    private sealed class BrokenService : IFrameService
    {
        private bool _thrown;
        /// <summary>
        /// The flag is set before the throw, as nothing after it would run. Throwing only once lets
        /// the test expect exactly one error over three frames.
        /// </summary>
        public void Deliver() { if (!_thrown) { _thrown = true; throw Boom(); } }
    }

    private sealed class BrokenFeed : IInputFeed
    {
        private bool _thrown;
        public void Sample(Runtime runtime) { if (!_thrown) { _thrown = true; throw Boom(); } }
    }

    private sealed class WakeBreaks : Behaviour { protected override void OnWake() => throw Boom(); }
    private sealed class StartBreaks : Behaviour { protected override void OnStart() => throw Boom(); }
    private sealed class GoingBreaks : Behaviour { protected override void OnDestroyed() => throw Boom(); }

    private sealed class Breaks : Behaviour
    {
        public void Now() => throw Boom();

        public IEnumerator ThenBreak()
        {
            // StartRoutine runs as far as this yield, so the throw comes from a resume inside the
            // frame, not from the starting call.
            yield return null;
            throw Boom();
        }
    }

    public static TheoryData<string, Func<Fixture, string>> Pieces => new()
    {
        { "a service delivering its results", f => { f.Rt.AddService(new BrokenService()); return nameof(BrokenService); } },
        { "the input feed", f => { f.Rt.InputFeed = new BrokenFeed(); return "input"; } },
        { "a behaviour waking", f => { f.Add("Waking").Add<WakeBreaks>(); return "'Waking'"; } },
        { "a behaviour starting", f => { f.Add("Starting").Add<StartBreaks>(); return "'Starting'"; } },
        { "a behaviour hearing its object go", f => { var o = f.Add("Going"); o.Add<GoingBreaks>(); f.Step(); f.Rt.Destroy(o); return "'Going'"; } },
        { "a routine", f => { var b = f.Add("Routine").Add<Breaks>(); f.Step(); b.StartRoutine(b.ThenBreak()); return "'Routine'"; } },
        { "a delayed call", f => { var b = f.Add("Called").Add<Breaks>(); f.Step(); b.CallLater(b.Now, 0f); return "'Called'"; } },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_throw_is_logged_once_naming_where_and_the_frame_goes_on(string what, Func<Fixture, string> breakOne)
    {
        var f = new Fixture();
        var bystander = f.Add("Bystander").Add<Recorder>();
        string where = breakOne(f);
        // Counted after breakOne, because some pieces step a frame of their own while setting up.
        int before = bystander.Calls.Count(c => c == "after");

        f.Step(3);
        var errors = f.Rt.Log.Texts(LogLevel.Error).ToList();
        Assert.True(errors.Count == 1, $"{what}: {errors.Count} errors\n{string.Join("\n", errors)}");
        Assert.True(errors[0].Contains(where) && errors[0].Contains("boom"), $"{what}: {errors[0]}");
        // "after" comes last in a behaviour's frame, so three more of them mean that no frame was
        // cut short.
        Assert.True(bystander.Calls.Count(c => c == "after") == before + 3, $"{what}: the frame stopped");
    }

    /// <summary>Throws at its second step, and would go on stepping if asked.</summary>
    private sealed class ThrowsOnce : IEnumerator
    {
        /// <summary>
        /// Counts the calls to MoveNext. A C# iterator that has thrown only returns false from then
        /// on, which would hide a wrong resume; this hand-written one would count it and carry on.
        /// </summary>
        public int Steps;
        public object? Current => null;
        public bool MoveNext() { Steps++; if (Steps == 2) throw Boom(); return true; }
        public void Reset() { }
    }

    [Fact]
    public void A_routine_that_throws_is_over_and_never_resumed_again()
    {
        var f = new Fixture();
        var b = f.Add("Routine").Add<Breaks>();
        f.Step();
        var steps = new ThrowsOnce();
        var h = b.StartRoutine(steps);
        f.Step();
        Assert.False(h.IsRunning);
        f.Step(3);
        // The first call came from StartRoutine, the second threw in the next frame, and three
        // further frames added none.
        Assert.Equal(2, steps.Steps);
        Assert.Equal(1, f.Rt.Log.ErrorCount);
    }
}
