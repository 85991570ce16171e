using Holdout.Tests.Reliability;
using Holdout.Tests.Support;
using Holdout.Tests.Window;

namespace Holdout.Tests.Theatre;

/// <summary>The theatre in the real window: its keys seek, and every frame it shows is the frame the replay plays to headless.</summary>
[Collection(DisplayCollection.Name)]
public class TheatreWindowTests
{
    [SkippableFact]
    public void The_window_s_seeks_show_the_frames_the_replay_plays_to_headless()
    {
        Skip.IfNot(Executable.HasDisplay && OperatingSystem.IsLinux(), "no display (set DISPLAY, e.g. under Xvfb) — the window test is skipped");
        Skip.If(string.IsNullOrEmpty(FakeInput.Xdotool("version")), "xdotool presses the theatre's keys");
        var file = ReplayCommandTests.Temp(".replay");
        try
        {
            var rec = Executable.Run("--headless", "--bot", "--seed", "9", "--seconds", "120", "--record", file);
            Assert.True(rec.ExitCode == 0, rec.Err);
            var headless = RecordingTests.Hashes(RecordingTests.Replay(file)).ToDictionary(l => l.Split(' ')[2], l => l);

            using var game = RunningGame.Start("--replay", file, "--hash-every", "60", "--window", "640x360");
            Assert.True(game.WaitFor(l => l.StartsWith("hash: frame 120 "), TimeSpan.FromSeconds(60)), "the window never got going\n" + string.Join('\n', game.Lines));
            FakeInput.Xdotool("mousemove", "320", "180");
            // To the end: the theatre stops there.
            FakeInput.Xdotool("key", "End");
            Assert.True(game.WaitFor(l => l.StartsWith("replay: over after 7200 frames"), TimeSpan.FromSeconds(60)), string.Join('\n', game.Lines));
            // Back to the start of the last round, and play from there.
            FakeInput.Xdotool("key", "bracketleft");
            FakeInput.Xdotool("key", "space");
            int before = game.Lines.Count;
            Assert.True(game.WaitFor(l => l.StartsWith("hash: ") && game.Lines.Count > before + 2, TimeSpan.FromSeconds(60)), string.Join('\n', game.Lines));
            game.Signal(RunningGame.SIGTERM);
            var run = game.Finish(TimeSpan.FromSeconds(60));

            Assert.True(run.ExitCode == 143, $"exit {run.ExitCode}\n{run.Err}");
            Assert.Equal(0, RecordingTests.Summary(run).GetProperty("errors").GetInt32());
            var shown = RecordingTests.Hashes(run);
            var frames = shown.Select(l => long.Parse(l.Split(' ')[2])).ToList();
            // It went on from the last round's start, before the end and well after where it had been playing.
            Assert.Contains(frames.Zip(frames.Skip(1)), p => p.Second > p.First + 60);
            Assert.True(frames.Any(f => f is > 1000 and < 7200), string.Join(" ", frames));
            foreach (var line in shown)
                Assert.True(headless.TryGetValue(line.Split(' ')[2], out var same) && same == line, $"the window showed '{line}'; headless: '{same}'");
        }
        finally { File.Delete(file); }
    }
}
