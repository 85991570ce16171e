using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>
/// What was added between frames has started before the frame's services deliver and its input is
/// read, in a frame with physics steps or none (paused, or shorter than a step).
/// </summary>
public class StartBeforeInputTests
{
    private sealed class Noted : Behaviour
    {
        public List<string> Log = null!;
        protected override void OnStart() => Log.Add("start");
    }

    private sealed class Service : IFrameService
    {
        public List<string> Log = null!;
        public void Deliver() => Log.Add("deliver");
    }

    private sealed class Feed : IInputFeed
    {
        public List<string> Log = null!;
        public void Sample(Runtime runtime) => Log.Add("input");
    }

    [Theory]
    [InlineData("a frame of one physics step", 1f, 0.02f)]
    [InlineData("a paused frame", 0f, 0.02f)]
    [InlineData("a frame shorter than a physics step", 1f, 0.01f)]
    public void A_behaviour_added_between_frames_starts_before_services_and_input(string what, float timeScale, float frame)
    {
        var f = new Fixture();
        var log = new List<string>();
        f.Rt.AddService(new Service { Log = log });
        f.Rt.InputFeed = new Feed { Log = log };
        f.Step();
        f.Rt.Clock.TimeScale = timeScale;
        log.Clear();

        f.Add("Menu").Add<Noted>(n => n.Log = log);
        f.Step(1, frame);
        Assert.True(new[] { "start", "deliver", "input" }.SequenceEqual(log), $"{what}: {string.Join(", ", log)}");
    }
}
