/*
 * Starts the built game as a child process again and again in its balance mode, and turns the wall
 * times and the printed tables into a Markdown report. After a warm-up, each turn runs a large
 * batch on every core and then a small one on a single core. The figures are worked out only once
 * every run has exited with 0 and the tables within each of the two groups are identical. Both
 * kinds of run write their chart to one temporary file, which is deleted at the end whatever
 * happens.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Holdout.Bench.Runs;

/// <summary>
/// <c>balance [--turns N] [--games G]</c>: the real executable's balance lab as a player runs it, 64 (G) bot
/// games of 10 minutes on every core, timed start to exit, N turns after one unmeasured warm-up; beside it
/// the same kind of game on one core, so the figure per core can be checked against all of them. Every turn
/// must print the same table, or the figures are of different work.
/// </summary>
public static class BalanceSuite
{
    /// <summary>
    /// One finished child process: its exit code, all it wrote to each stream, and the seconds from
    /// just before its start until its output was read to the end.
    /// </summary>
    private sealed record Ran(int ExitCode, string Out, string Err, double WallSeconds);

    private static Ran Start(params string[] args)
    {
        // The base directory ends in a slash, and GetDirectoryName would only strip that slash
        // instead of going up, hence the trim before each step towards the directory with the
        // solution file.
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Holdout.slnx"))) root = Path.GetDirectoryName(root.TrimEnd('/'))!;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(root, "desktop", "bin", "Release", "net10.0", "holdout.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        var wall = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs. Were they read only after the wait, a child
        // that filled one of them would block on writing and the wait would not end.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return new Ran(p.ExitCode, stdout.Result, stderr.Result, wall.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// Returns the word after the first occurrence of the name, so "--turns 5" gives "5"; the
    /// fallback serves when the name is absent or is the last word.
    /// </summary>
    private static string Option(string[] args, string name, string fallback) =>
        args.SkipWhile(a => a != name).Skip(1).FirstOrDefault() ?? fallback;

    public static int Run(string[] args)
    {
        int turns = int.Parse(Option(args, "--turns", "3"), CultureInfo.InvariantCulture);
        int games = int.Parse(Option(args, "--games", "64"), CultureInfo.InvariantCulture);
        const int seconds = 600, alone = 4;
        // The process id keeps two benches running at once from writing to the same chart.
        var chart = Path.Combine(Path.GetTempPath(), $"holdout-balance-bench-{Environment.ProcessId}.png");
        try
        {
            var warm = Start("--balance", "--games", "15", "--seconds", "60", "--chart", chart);
            if (warm.ExitCode != 0) { Console.Error.WriteLine($"the warm-up failed: exit {warm.ExitCode}\n{warm.Err}"); return 1; }
            var all = new List<Ran>();
            var one = new List<Ran>();
            // The two kinds of run alternate, so a slow spell of the machine falls on both rather
            // than on one whole group.
            for (int t = 0; t < turns; t++)
            {
                all.Add(Start("--balance", "--games", games.ToString(CultureInfo.InvariantCulture), "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--chart", chart));
                one.Add(Start("--balance", "--games", alone.ToString(CultureInfo.InvariantCulture), "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--cores", "1", "--chart", chart));
            }
            foreach (var r in all.Concat(one))
                if (r.ExitCode != 0) { Console.Error.WriteLine($"a run failed: exit {r.ExitCode}\n{r.Err}"); return 1; }
            // Keeps what was printed before the last "chart: ", so that the closing part about the
            // chart takes no part in the comparison.
            string Table(Ran r) => r.Out[..r.Out.LastIndexOf("chart: ", StringComparison.Ordinal)];
            if (all.Select(Table).Distinct().Count() != 1 || one.Select(Table).Distinct().Count() != 1)
            { Console.Error.WriteLine("the same games gave different tables"); return 1; }

            // With an even count the two middle values are averaged: 1, 2, 4, 9 gives 3.
            static double Median(IEnumerable<double> xs) { var s = xs.Order().ToList(); return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2; }
            double wall = Median(all.Select(r => r.WallSeconds)), wallOne = Median(one.Select(r => r.WallSeconds));
            // Wall time divided by the games in the batch, not the time one game took: 64 games
            // done in 128 s count as 2 s each, though many ran side by side.
            double perGameAll = wall / games, perGameOne = wallOne / alone;
            // The tables have been found equal, so the first run can speak for all turns here and
            // below.
            var rounds = Regex.Match(all[0].Out, @"Rounds reached   median (\S+)").Groups[1].Value;
            // A game stops at its game over: the game time it played is the table's, not the time it was given.
            static double Played(Ran r)
            {
                // The table gives whole hours and minutes, so the result is in steps of 60 s: "10
                // h 40 min" becomes 36000 + 2400 = 38400 s, which is 64 games of 600 s with none
                // cut short.
                var m = Regex.Match(r.Out, @"Played +(\d+) h (\d+) min of game in all");
                return int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * 3600.0 + int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) * 60.0;
            }
            var ended = Regex.Match(all[0].Out, @"game over in (\d+) \((\d+%)\)");
            Console.WriteLine($"The balance lab, start to exit, median of {turns} turns after a warm-up, {Environment.ProcessorCount} cores (load {Load()}):");
            Console.WriteLine();
            Console.WriteLine("| run | wall s (median) | every turn, s | game played per wall second | wall s a game |");
            Console.WriteLine("|---|---|---|---|---|");
            Console.WriteLine($"| {games} games of {seconds / 60} min, every core | {wall:F1} | {Turns(all)} | {Played(all[0]) / wall:F0}× | {perGameAll:F2} |");
            Console.WriteLine($"| {alone} games of {seconds / 60} min, one core | {wallOne:F1} | {Turns(one)} | {Played(one[0]) / wallOne:F0}× | {perGameOne:F2} |");
            Console.WriteLine();
            // Divides two speeds, each in seconds of game per wall second, so the different batch
            // sizes cancel out: 300 against 25 prints 12.0.
            Console.WriteLine($"Every core plays {Played(all[0]) / wall / (Played(one[0]) / wallOne):F1} times as much game a second as one. Sanity: the {games} games reached round {rounds} (median), " +
                              $"{ended.Groups[1].Value} ({ended.Groups[2].Value}) ended in game over, and every turn printed the same table.");
            return 0;
        }
        finally { File.Delete(chart); }
    }

    private static string Turns(List<Ran> runs) => string.Join(" ", runs.Select(r => r.WallSeconds.ToString("F1", CultureInfo.InvariantCulture)));

    /// <summary>
    /// The first three fields are the load averages over 1, 5 and 15 minutes. They are read when
    /// the report is printed, after the runs, so they include the load the bench itself made. A
    /// system without this file gets "unknown".
    /// </summary>
    private static string Load()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
