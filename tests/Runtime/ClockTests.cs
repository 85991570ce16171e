/*
 * Steps the runtime with chosen frame lengths and checks the clock's readings and the hooks called
 * in each frame. Game time is the real frame length times TimeScale, and it is spent in physics
 * steps of 0.02 s, with a part of a step carried to the next frame. Recorder shows which hooks
 * ran, and ReadsDelta notes the delta time seen inside them. The records are cleared after the
 * opening steps, so only the frames under test are compared.
 */
using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>How a frame's length turns into game time, real time and physics steps.</summary>
public class ClockTests
{
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-0.5f)]
    public void A_broken_frame_length_counts_as_no_time_at_all(float delta)
    {
        var f = new Fixture();
        var r = f.Add("A").Add<Recorder>();
        f.Step(3);
        float game = f.Rt.Clock.Time, real = f.Rt.Clock.RealTime;
        long frames = f.Rt.Clock.FrameCount;
        r.Calls.Clear();

        f.Rt.Step(delta);
        Assert.Equal(frames + 1, f.Rt.Clock.FrameCount);   // still a frame: menus answer
        Assert.Equal((game, real), (f.Rt.Clock.Time, f.Rt.Clock.RealTime));
        Assert.Equal((0f, 0f), (f.Rt.Clock.FrameDeltaTime, f.Rt.Clock.RealDeltaTime));
        // The physics hook is missing from the list: without time there is no step to run.
        Assert.Equal(new[] { "frame", "after" }, r.Calls);
    }

    [Fact]
    public void The_steps_a_stall_drops_are_gone_and_never_caught_up()
    {
        var f = new Fixture();
        var r = f.Add("A").Add<Recorder>();
        f.Step();
        f.Rt.MaxPhysicsStepsPerFrame = 3;
        long before = f.Rt.PhysicsSteps;
        f.Step(1, 0.2f);   // ten steps' worth, three run
        Assert.Equal(before + 3, f.Rt.PhysicsSteps);
        r.Calls.Clear();
        // Had the seven dropped steps been kept, some would run here. The two halves of 0.01 then
        // make up one whole step.
        f.Step(1, 0.01f);  // half a step: nothing left over from the stall to run
        Assert.DoesNotContain("physics", r.Calls);
        f.Step(1, 0.01f);
        Assert.Single(r.Calls, c => c == "physics");
    }

    private sealed class ReadsDelta : Behaviour
    {
        public readonly List<string> Seen = new();
        protected override void OnPhysicsStep() => Seen.Add($"physics {Clock.DeltaTime}");
        protected override void OnFrame() => Seen.Add($"frame {Clock.DeltaTime}");
        protected override void AfterFrame() => Seen.Add($"after {Clock.DeltaTime}");
    }

    [Fact]
    public void Delta_time_is_the_physics_step_inside_physics_and_the_scaled_frame_outside()
    {
        var f = new Fixture();
        var d = f.Add("A").Add<ReadsDelta>();
        f.Step();
        d.Seen.Clear();
        f.Rt.Clock.TimeScale = 0.5f;
        f.Step(1, 0.08f);   // 0.04 s of game time: two steps of 0.02
        Assert.Equal(new[] { "physics 0.02", "physics 0.02", "frame 0.04", "after 0.04" }, d.Seen);
        // The real delta ignores the time scale and stays at the full 0.08.
        Assert.Equal(0.08f, f.Rt.Clock.RealDeltaTime);
    }
}
