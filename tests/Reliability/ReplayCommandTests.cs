/*
 * Runs the real executable with its recording and replay options and judges it by exit code,
 * output and error text. Where a game is recorded, one run writes a temporary replay file, a later
 * run plays it, and the hash lines of both must match. Hashes insists that a run succeeded before
 * its lines are compared, and the window tests borrow it together with Temp. Temporary files are
 * deleted in finally blocks, so a failed assertion does not leave them behind.
 */
using Holdout.Tests.Support;
using Holdout.Tests.Window;

namespace Holdout.Tests.Reliability;

/// <summary>--record, --replay and --hash-every on the real executable.</summary>
public class ReplayCommandTests
{
    internal static string Temp(string ext) => Path.Combine(Path.GetTempPath(), $"holdout-{Guid.NewGuid():N}{ext}");

    /// <summary>
    /// Checks the exit code first, so a run that failed shows its own output instead of a puzzling
    /// short list of hashes.
    /// </summary>
    internal static string[] Hashes(Executable.Result run)
    {
        Assert.True(run.ExitCode == 0, run.Out + run.Err);
        return run.Out.Split('\n').Where(l => l.StartsWith("hash: ", StringComparison.Ordinal)).ToArray();
    }

    [Fact]
    public void A_headless_recording_replays_to_the_same_hashes_and_summary()
    {
        var file = Temp(".replay");
        try
        {
            // Thirty seconds with a hash at each 60th frame give 30 lines; the count is asserted
            // below so that two empty lists cannot pass as equal.
            var recorded = Executable.Run("--headless", "--bot", "--seconds", "30", "--seed", "4", "--record", file, "--hash-every", "60");
            // No seed, bot or seconds here: the file brings them, and giving one beside --replay
            // is refused.
            var replayed = Executable.Run("--headless", "--replay", file, "--hash-every", "60");
            Assert.Equal(30, Hashes(recorded).Length);
            Assert.Equal(Hashes(recorded), Hashes(replayed));
            Assert.Matches("^hash: frame 60 [0-9a-f]{16}$", Hashes(recorded)[0]);
            string Hash(Executable.Result r) => System.Text.RegularExpressions.Regex.Match(r.Out, "\"stateHash\":\"([0-9a-f]+)\"").Groups[1].Value;
            Assert.Equal(Hash(recorded), Hash(replayed));
        }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData("map")]
    [InlineData("version")]
    public void A_replay_for_another_map_or_build_is_refused_saying_which(string what)
    {
        var file = Temp(".replay");
        var other = Temp(".map");
        try
        {
            Assert.Equal(0, Executable.Run("--headless", "--seconds", "1", "--seed", "4", "--record", file).ExitCode);
            var args = new List<string> { "--headless", "--replay", file };
            string expected;
            if (what == "map")
            {
                // A readable map with another name, so the refusal comes from comparing it with
                // the recording; the message names the recorded map, not Tiny.
                File.WriteAllText(other, "map Tiny\n|#####|\n|#...#|\n|#####|\nroom Cell at 1,1\nstart Start at 1,1\n");
                args.AddRange(["--map", other]);
                expected = "recorded on the map 'Outpost'";
            }
            else
            {
                var lines = File.ReadAllLines(file);
                // The version is the second line of the header, right after the format line.
                lines[1] = "version 0.0.1-old";
                File.WriteAllLines(file, lines);
                expected = "recorded by holdout 0.0.1-old";
            }
            var run = Executable.Run([.. args]);
            Assert.Equal(1, run.ExitCode);
            Assert.Contains(file, run.Err);
            Assert.Contains(expected, run.Err);
            // A summary would mean that the game had been played in spite of the refusal.
            Assert.DoesNotContain("summary:", run.Out);
        }
        finally { File.Delete(file); File.Delete(other); }
    }

    [Theory]
    [InlineData("--seed", "3")]
    [InlineData("--bot")]
    [InlineData("--seconds", "5")]
    public void A_replay_refuses_options_it_brings_itself(params string[] extra)
    {
        // x.replay is not created by this test: the options alone must cause the refusal. Exit
        // code 2 marks a bad command line, where a replay that does not fit gives 1.
        var run = Executable.Run(["--headless", "--replay", "x.replay", .. extra]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(extra[0], run.Err);
    }
}

/// <summary>Replays across the window and the headless runner.</summary>
[Collection(DisplayCollection.Name)]
public class WindowReplayTests
{
    [SkippableFact]
    public void A_game_recorded_in_the_window_replays_headless_and_back_in_the_window()
    {
        Skip.IfNot(Executable.HasDisplay, "no display (set DISPLAY, e.g. under Xvfb) — the window test is skipped");
        var file = ReplayCommandTests.Temp(".replay");
        var shot = ReplayCommandTests.Temp(".png");
        try
        {
            // 300 frames with a hash every 60 give the 5 lines counted below. The headless run
            // gets no frame count, so it has to stop where the recording does for the lists to
            // match.
            var window = Executable.Run("--bot", "--start", "map", "--seed", "8", "--record", file, "--hash-every", "60", "--screenshot", shot, "--frames", "300");
            var headless = Executable.Run("--headless", "--replay", file, "--hash-every", "60");
            var again = Executable.Run("--replay", file, "--hash-every", "60", "--screenshot", shot, "--frames", "300");
            Assert.Equal(5, ReplayCommandTests.Hashes(window).Length);
            Assert.Equal(ReplayCommandTests.Hashes(window), ReplayCommandTests.Hashes(headless));
            Assert.Equal(ReplayCommandTests.Hashes(window), ReplayCommandTests.Hashes(again));
        }
        finally { File.Delete(file); File.Delete(shot); }
    }
}
