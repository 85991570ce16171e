using System.Collections;
using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>What waits for a span of time happens in the frame that span runs out, not one frame late.</summary>
public class DueTimeTests
{
    // An eighth of a second adds up exactly, so four frames make the half second to the bit.
    private const float Eighth = 0.125f;

    private sealed class Target : Behaviour { }

    private sealed class Waiter : Behaviour
    {
        public bool Done;
        public void Finish() => Done = true;

        public IEnumerator After(Wait wait)
        {
            yield return wait;
            Done = true;
        }
    }

    /// <summary>Notes, in its after-frame hook, the first frame in which the thing waited for is seen done.</summary>
    private sealed class Probe : Behaviour
    {
        public Func<bool> Happened = () => false;
        public int SeenIn = -1;
        protected override void AfterFrame()
        {
            if (SeenIn < 0 && Happened()) SeenIn = (int)Clock.FrameCount;
        }
    }

    public static TheoryData<string, bool, Func<Fixture, Func<bool>>> Waits => new()
    {
        { "a routine's wait of game time", false, f => { var w = Host(f); w.StartRoutine(w.After(Wait.Seconds(0.5f))); return () => w.Done; } },
        { "a routine's wait of real time", false, f => { var w = Host(f); w.StartRoutine(w.After(Wait.RealSeconds(0.5f))); return () => w.Done; } },
        { "a routine's wait of real time while the game stands still", true, f => { var w = Host(f); w.StartRoutine(w.After(Wait.RealSeconds(0.5f))); return () => w.Done; } },
        { "a delayed call", false, f => { var w = Host(f); w.CallLater(w.Finish, 0.5f); return () => w.Done; } },
        { "a delayed destruction", false, f =>
            {
                var t = f.Add("Doomed", fill: o => o.Add<Target>());
                f.Rt.Destroy(t, 0.5f);
                // the after-frame hooks of the frame it falls due already find it gone
                return () => f.Rt.FindFirst<Target>() == null;
            } },
    };

    private static Waiter Host(Fixture f) => f.Add("Waiter").Add<Waiter>();

    [Theory]
    [MemberData(nameof(Waits))]
    public void Half_a_second_runs_out_in_the_fourth_frame_of_an_eighth(string what, bool paused, Func<Fixture, Func<bool>> start)
    {
        var f = new Fixture();
        var probe = f.Add("Probe").Add<Probe>();
        f.Step(1, Eighth);
        if (paused) f.Rt.Clock.TimeScale = 0f;
        long from = f.Rt.Clock.FrameCount;
        probe.Happened = start(f);

        f.Step(4, Eighth);
        Assert.True(probe.SeenIn == from + 4, $"{what}: seen in frame {probe.SeenIn} of {from + 1}..{from + 4}");
        f.AssertNoErrors();
    }

    [Fact]
    public void A_wait_of_no_game_time_while_the_game_stands_still_resumes_in_the_next_frame()
    {
        var f = new Fixture();
        var w = Host(f);
        f.Step(1, Eighth);
        f.Rt.Clock.TimeScale = 0f;
        w.StartRoutine(w.After(Wait.Seconds(0f)));
        f.Step(1, Eighth);
        Assert.True(w.Done);
    }
}
