using System.Text.Json;
using System.Text.RegularExpressions;
using Holdout.Content.Maps;
using Holdout.Tests.Support;

namespace Holdout.Tests.Reliability;

/// <summary>
/// Recording through the real executable: it never destroys a file that is not a replay, a write that
/// fails cuts the recording and not the game, and a run stopped from outside leaves a replay that plays
/// to its last frame.
/// </summary>
public class RecordingTests
{
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(120);

    internal static JsonElement Summary(Executable.Result run)
    {
        var line = run.Out.Split('\n').LastOrDefault(l => l.StartsWith("summary: ", StringComparison.Ordinal));
        Assert.True(line != null, $"no summary (exit {run.ExitCode})\n{run.Out}{run.Err}");
        return JsonDocument.Parse(line!["summary: ".Length..]).RootElement;
    }

    internal static string[] Hashes(Executable.Result run) =>
        run.Out.Split('\n').Where(l => l.StartsWith("hash: ", StringComparison.Ordinal)).ToArray();

    private static long FrameOf(string hashLine) => long.Parse(hashLine.Split(' ')[2]);

    /// <summary>Plays a replay headless, hashing every 60th frame as the recordings here do.</summary>
    internal static Executable.Result Replay(string file)
    {
        var run = Executable.Run(Long, "--headless", "--replay", file, "--hash-every", "60");
        Assert.True(run.ExitCode == 0, $"the replay did not play (exit {run.ExitCode})\n{run.Err}");
        return run;
    }

    public static TheoryData<string, string> FilesARecordingMustNotTouch => new()
    {
        { "the map", "it is the map being played (--map)" },
        { "a link to the map", "it is the map being played (--map)" },
        { "the game", "it is in the game's own installation" },
        { "a text file", "is there already and is not a holdout replay" },
        { "/proc/self/status", "is there already and is not a holdout replay" },
    };

    [Theory]
    [MemberData(nameof(FilesARecordingMustNotTouch))]
    public void A_recording_onto_a_file_that_is_not_a_replay_is_refused_before_anything_starts_and_the_file_stays(string what, string reason)
    {
        var dir = Directory.CreateTempSubdirectory("holdout-rec-").FullName;
        try
        {
            var map = Path.Combine(dir, "my.map");
            File.WriteAllText(map, MapFile.DefaultMapText());
            var target = what switch
            {
                "the map" => map,
                "a link to the map" => Path.Combine(dir, "link.replay"),
                "the game" => Executable.DllPath(),
                "a text file" => Path.Combine(dir, "notes.txt"),
                _ => what,
            };
            if (what == "a link to the map") File.CreateSymbolicLink(target, map);
            if (what == "a text file") File.WriteAllText(target, "my notes\n");
            if (target.StartsWith("/proc/", StringComparison.Ordinal) && !File.Exists(target)) return;   // no /proc here
            var before = target.StartsWith("/proc/", StringComparison.Ordinal) ? null : File.ReadAllBytes(target);
            var mapBefore = File.ReadAllBytes(map);

            var run = Executable.Run("--headless", "--seconds", "1", "--map", map, "--record", target);

            Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Out}{run.Err}");
            Assert.Contains($"cannot record into '{target}'", run.Err);
            Assert.Contains(reason, run.Err);
            Assert.DoesNotContain("summary:", run.Out);
            if (before != null) Assert.Equal(before, File.ReadAllBytes(target));
            Assert.Equal(mapBefore, File.ReadAllBytes(map));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void An_older_replay_is_replaced_by_the_new_recording()
    {
        var file = ReplayCommandTests.Temp(".replay");
        try
        {
            Assert.Equal(0, Executable.Run("--headless", "--seconds", "1", "--seed", "1", "--record", file).ExitCode);
            var again = Executable.Run("--headless", "--seconds", "2", "--seed", "2", "--record", file);
            Assert.True(again.ExitCode == 0, again.Err);
            Assert.Equal("seed 2", File.ReadLines(file).ElementAt(3));
            Assert.Equal(120, Summary(Replay(file)).GetProperty("frames").GetInt64());
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_second_run_recording_into_a_file_being_recorded_is_refused_and_the_first_recording_stays_whole()
    {
        var file = ReplayCommandTests.Temp(".replay");
        try
        {
            using var first = RunningGame.Start("--headless", "--bot", "--seconds", "100000", "--seed", "2", "--record", file, "--hash-every", "60");
            Assert.True(first.WaitFor(l => l.StartsWith("hash: frame 300 "), Long), "the first run never got going");

            var second = Executable.Run("--headless", "--seconds", "1", "--record", file);
            Assert.Equal(1, second.ExitCode);
            Assert.Contains("another run of the game is recording into it", second.Err);
            Assert.DoesNotContain("summary:", second.Out);

            first.Signal(RunningGame.SIGTERM);
            var done = first.Finish(Long);
            var replayed = Replay(file);
            Assert.Equal(Summary(done).GetProperty("stateHash").GetString(), Summary(replayed).GetProperty("stateHash").GetString());
        }
        finally { File.Delete(file); }
    }

    [SkippableFact]
    public void A_write_that_fails_mid_game_is_said_once_the_game_plays_on_and_the_replay_plays_to_the_cut()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/bin/sh"), "the file size limit is a Unix shell's");
        var file = ReplayCommandTests.Temp(".replay");
        try
        {
            // The system's limit on a file's size, as a full disk would: every write past it fails. (The
            // runtime's own code mapping would hit the limit too, so it is asked not to double-map.)
            using var game = RunningGame.Shell(
                $"trap '' XFSZ; ulimit -f 64; export DOTNET_EnableWriteXorExecute=0; " +
                $"exec dotnet \"$HOLDOUT_DLL\" --headless --bot --seconds 90 --seed 3 --record '{file}' --hash-every 60");
            var run = game.Finish(Long);

            Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Err}");
            var said = Regex.Matches(run.Err, @"the recording '.*' stopped at frame (\d+): ");
            Assert.True(said.Count == 1, run.Err);
            long cut = long.Parse(said[0].Groups[1].Value);
            var summary = Summary(run);
            Assert.Equal(90 * 60, summary.GetProperty("frames").GetInt64());   // the game went on
            Assert.Equal($"cut at frame {cut}", summary.GetProperty("recording").GetString());
            Assert.InRange(cut, 60, 90 * 60 - 1);

            var replayed = Replay(file);
            Assert.Equal(cut, Summary(replayed).GetProperty("frames").GetInt64());
            Assert.Equal(Hashes(run).Take((int)(cut / 60)), Hashes(replayed));
        }
        finally { File.Delete(file); }
    }

    [SkippableTheory]
    [InlineData(RunningGame.SIGTERM, "SIGTERM", 143)]
    [InlineData(RunningGame.SIGINT, "SIGINT", 130)]
    [InlineData(RunningGame.SIGHUP, "SIGHUP", 129)]
    [InlineData(RunningGame.SIGKILL, null, 137)]
    public void A_run_stopped_from_outside_leaves_a_replay_that_plays_to_the_same_hashes_up_to_its_cut(int signal, string? name, int exit)
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix signals");
        // Under nohup a hangup is ignored, and the game started from here inherits that, as it should.
        Skip.If(signal == RunningGame.SIGHUP && Ignored(signal), "hangups are ignored here (nohup)");
        var file = ReplayCommandTests.Temp(".replay");
        try
        {
            using var game = RunningGame.Start("--headless", "--bot", "--seconds", "100000", "--seed", "6", "--record", file, "--hash-every", "60");
            Assert.True(game.WaitFor(l => l.StartsWith("hash: frame 600 "), Long), "the run never got going");
            game.Signal(signal);
            var run = game.Finish(Long);
            Assert.Equal(exit, run.ExitCode);
            var recorded = Hashes(run);
            var replayed = Replay(file);
            long frames = Summary(replayed).GetProperty("frames").GetInt64();

            if (name != null)
            {
                // Stopped as its own end would stop it: the recording closed whole, the summary printed.
                var summary = Summary(run);
                Assert.Equal(name, summary.GetProperty("stopped").GetString());
                Assert.Equal($"{summary.GetProperty("frames").GetInt64()} frames", summary.GetProperty("recording").GetString());
                Assert.Equal(summary.GetProperty("frames").GetInt64(), frames);
                Assert.Equal(summary.GetProperty("stateHash").GetString(), Summary(replayed).GetProperty("stateHash").GetString());
                Assert.Equal(recorded, Hashes(replayed));
            }
            else
            {
                // Killed outright: the file holds every frame but those of the last second at most.
                Assert.DoesNotContain("summary:", run.Out);
                Assert.True(frames >= FrameOf(recorded[^1]) - 60, $"the replay holds {frames} frames; the run had passed frame {FrameOf(recorded[^1])}");
                // The kill can also take the last hash lines the game had not yet written out, so the replay may
                // reach further than what was read: the frames both hold must agree.
                var again = Hashes(replayed);
                int both = Math.Min(recorded.Length, again.Length);
                Assert.Equal(recorded.Take(both), again.Take(both));
                Assert.True(both >= 10);
            }
        }
        finally { File.Delete(file); }
    }

    /// <summary>Whether this process ignores the signal (its children start ignoring it too).</summary>
    private static bool Ignored(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:"));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }
}
