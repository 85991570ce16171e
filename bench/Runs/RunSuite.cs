/*
 * Launches the built game as a child process, with or without a measuring command in front, and
 * reads its figures from the exit code, the clock and the captured text. One suite generates two
 * large map files and times them in turns against the default map. The other records a bot game,
 * then plays the same number of frames live and from the recording, so it has to record first: the
 * length of the live run comes from that output. Both print a Markdown table, and delete their
 * temporary files even when a run fails.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Holdout.Bench.Runs;

/// <summary>
/// The real executable (Release, built by this bench's build), run whole, side by side:
/// <c>big-maps [--rounds N]</c>: the default map, the 1024 × 1024 map of one-cell pillars and the 1022 × 1022
/// cover, each started and played for one second headless, in turns, N rounds; the wall time of each run from
/// start to exit, medians and every run.
/// <c>replay-memory [--quick]</c>: the bot recorded to the replay size limit (a quarter of it with --quick), then
/// that game live with no recording, then the replay played back: each run's peak resident memory (the
/// system's own figure, /usr/bin/time -v).
/// </summary>
public static class RunSuite
{
    /// <summary>
    /// Walks up from the binary's directory to the first one that holds the solution file, so the
    /// bench can be started from any working directory.
    /// </summary>
    private static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Holdout.slnx"))) return d.FullName;
        throw new InvalidOperationException("cannot find the repository root");
    }

    private static string Game()
    {
        // The path names the Release output outright; checking it here gives a message that says
        // what to build, instead of a child process failing on a missing file.
        var dll = Path.Combine(Root(), "desktop", "bin", "Release", "net10.0", "holdout.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"{dll} is not built; run the bench with -c Release");
        return dll;
    }

    /// <summary>
    /// When the run is wrapped in the time command, Err also holds that command's report, from
    /// which the peak memory is read.
    /// </summary>
    private sealed record Ran(int ExitCode, string Out, string Err, double WallSeconds);

    /// <summary>
    /// Runs the game to its end and captures both streams. The prefix goes in front of "dotnet":
    /// when it is empty, dotnet itself is started; with "/usr/bin/time -v" that program is started
    /// and gets dotnet and the rest as its arguments. GNU time passes on the exit code of the
    /// command it ran, so ExitCode is still the game's.
    /// </summary>
    private static Ran Run(IEnumerable<string> prefix, params string[] args)
    {
        var all = prefix.Concat(["dotnet", Game()]).Concat(args).ToList();
        var psi = new ProcessStartInfo(all[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in all.Skip(1)) psi.ArgumentList.Add(a);
        var wall = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, because a child blocked on a full pipe would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        // The clock is read last, after both streams have reached their end, so the time includes
        // draining the output.
        return new Ran(p.ExitCode, stdout.Result, stderr.Result, wall.Elapsed.TotalSeconds);
    }

    public static int BigMaps(string[] args)
    {
        // The query is lazy, so only the word straight after "--rounds" is parsed as a number;
        // with no such word the count is 7.
        int rounds = args.SkipWhile(a => a != "--rounds").Skip(1).Select(int.Parse).FirstOrDefault(7);
        var dir = Directory.CreateTempSubdirectory("holdout-big-").FullName;
        try
        {
            const int side = 1024;
            var pillars = new StringBuilder("map Pillars\n\n");
            for (int r = 0; r < side; r++)
            {
                pillars.Append('|');
                // A pillar stands where row and column are both odd, which makes 512 × 512 = 262
                // 144 of them, and no two touch, even at the corners.
                for (int c = 0; c < side; c++) pillars.Append(r % 2 == 1 && c % 2 == 1 ? '#' : '.');
                pillars.Append("|\n");
            }
            pillars.Append("\nroom Floor at 0,0\n    floor = concrete\n\nstart PlayerStart at 2,2\n");
            var cover = new StringBuilder("map Open\n");
            // The first and last rows are solid and the others have one wall cell at each end,
            // which leaves 1024 − 2 = 1022 free cells each way: the size given to the cover below.
            for (int r = 0; r < side; r++)
                cover.Append('|').Append(r == 0 || r == side - 1 ? new string('#', side) : "#" + new string('.', side - 2) + "#").Append("|\n");
            cover.Append("room Inside at 1,1\nstart Start at 1.5,1.5\ncover Rubble at 1,1 size 1022x1022\n");
            File.WriteAllText(Path.Combine(dir, "pillars.map"), pillars.ToString());
            File.WriteAllText(Path.Combine(dir, "cover.map"), cover.ToString());

            // The default map has to stay first, since the medians of the others are divided by
            // that of entry 0. Empty arguments leave the choice of map to the game.
            var maps = new (string Name, string[] Args)[]
            {
                ("the default map (67 × 55)", []),
                ("1024 × 1024, 262 144 one-cell pillars", ["--map", Path.Combine(dir, "pillars.map")]),
                ("1024 × 1024, a 1022 × 1022 cover", ["--map", Path.Combine(dir, "cover.map")]),
            };
            // One list of times per map, under the same index as in maps.
            var times = maps.Select(_ => new List<double>()).ToArray();
            Run([], ["--headless", "--seconds", "1"]);   // disk caches and the like, unmeasured
            // Each round plays every map once, so a change in the machine's load during the bench
            // spreads over all the maps.
            for (int round = 0; round < rounds; round++)
                for (int m = 0; m < maps.Length; m++)
                {
                    var ran = Run([], ["--headless", "--seconds", "1", .. maps[m].Args]);
                    // One failed run ends the suite without a table, as medians over fewer runs
                    // would not compare like with like.
                    if (ran.ExitCode != 0) { Console.Error.WriteLine($"{maps[m].Name}: exit {ran.ExitCode}\n{ran.Err}"); return 1; }
                    times[m].Add(ran.WallSeconds);
                }
            // Sorts a copy, so the table can still show the runs in the order they were made.
            double Median(List<double> t) { var s = t.Order().ToList(); return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2; }
            double baseline = Median(times[0]);
            Console.WriteLine($"Start and one second of play headless, start to exit, {rounds} rounds in turns, {Environment.ProcessorCount} cores:");
            Console.WriteLine();
            Console.WriteLine("| map | median s | × the default map | every run, s |");
            Console.WriteLine("|---|---|---|---|");
            for (int m = 0; m < maps.Length; m++)
                Console.WriteLine($"| {maps[m].Name} | {Median(times[m]):F2} | {Median(times[m]) / baseline:F2} | {string.Join(" ", times[m].Select(t => t.ToString("F2", CultureInfo.InvariantCulture)))} |");
            return 0;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    public static int ReplayMemory(string[] args)
    {
        bool quick = args.Contains("--quick");
        if (!File.Exists("/usr/bin/time")) { Console.Error.WriteLine("replay-memory needs /usr/bin/time (GNU time) for the peak resident memory"); return 1; }
        string[] time = ["/usr/bin/time", "-v"];
        // Taken from the game's own constant, so the percentage printed below follows if the limit
        // is changed.
        long limit = Holdout.Content.Replays.ReplayFile.MaxBytes;
        var file = Path.Combine(Path.GetTempPath(), $"holdout-limit-{Guid.NewGuid():N}.replay");
        try
        {
            // With --quick a quarter of the way: the recorder is given the same bot for less game time.
            // The bot writes about 24 bytes a frame: the limit comes at about 52 hours of game.
            double seconds = quick ? 50_000 : 200_000;
            var recorded = Run(time, "--headless", "--bot", "--seed", "1", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--record", file);
            long bytes = new FileInfo(file).Length;
            var frames = long.Parse(Regex.Match(recorded.Out, "\"frames\":(\\d+)").Groups[1].Value);
            // At the size limit the recording stops while the game plays on, so the replay is
            // shorter than the run. The frame of the cut is then the length to compare; without a
            // cut it is all the frames played.
            var cut = Regex.Match(recorded.Out, "\"recording\":\"cut at frame (\\d+)\"");
            long replayFrames = cut.Success ? long.Parse(cut.Groups[1].Value) : frames;
            // Converts frames to seconds at 60 a second, so 10 800 000 frames become 180 000 s.
            // "R" writes the number so that it parses back to the same double; a rounded text
            // could end the live game on another frame than the replay.
            var live = Run(time, "--headless", "--bot", "--seed", "1", "--seconds", (replayFrames / 60.0).ToString("R", CultureInfo.InvariantCulture));
            var replayed = Run(time, "--headless", "--replay", file);
            if (replayed.ExitCode != 0) { Console.Error.WriteLine($"the replay did not play: exit {replayed.ExitCode}\n{replayed.Err}"); return 1; }

            // GNU time writes its report to the error stream, in kilobytes; the table divides by
            // 1024.
            static long PeakKb(Ran r) => long.Parse(Regex.Match(r.Err, @"Maximum resident set size \(kbytes\): (\d+)").Groups[1].Value);
            // The game prints this hash of its final state to standard output; it is compared as
            // text.
            static string Hash(Ran r) => Regex.Match(r.Out, "\"stateHash\":\"([0-9a-f]+)\"").Groups[1].Value;
            // 216 000 is 60 frames × 3600 seconds, the frames in an hour of game, and shifting the
            // limit right by 20 bits turns bytes into MiB.
            Console.WriteLine($"The bot, seed 1, recorded {(cut.Success ? "to the replay size limit" : "whole")}: {bytes} bytes ({bytes * 100.0 / limit:F0} % of the {limit >> 20} MiB limit), {replayFrames} frames ({replayFrames / 216000.0:F1} h of game).");
            Console.WriteLine();
            Console.WriteLine("| run | peak resident MB | wall s | final state hash |");
            Console.WriteLine("|---|---|---|---|");
            Console.WriteLine($"| recording it | {PeakKb(recorded) / 1024.0:F1} | {recorded.WallSeconds:F1} | (it plays on past the cut) |");
            Console.WriteLine($"| the same game live, {replayFrames} frames, no recording | {PeakKb(live) / 1024.0:F1} | {live.WallSeconds:F1} | {Hash(live)} |");
            Console.WriteLine($"| the replay played back | {PeakKb(replayed) / 1024.0:F1} | {replayed.WallSeconds:F1} | {Hash(replayed)} |");
            // Equal hashes show that the live game and the replay ended in the same state, so
            // their memory figures are for the same game; a difference makes the suite fail,
            // though the table has been printed.
            return Hash(live) == Hash(replayed) ? 0 : 1;
        }
        finally { File.Delete(file); }
    }
}
