using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Holdout.Content;
using Holdout.Content.Balance;
using Holdout.Content.Replays;

namespace Holdout.Desktop;

/// <summary>What <c>--balance</c> asked for: how many games, on how many cores, and where the chart goes.</summary>
public sealed record BalanceRequest(int Games, int Cores, string? ChartPath);

/// <summary>
/// <c>holdout --balance</c>: many bot games on every core, the table of what they came to on standard
/// output and a chart of it in a PNG.
/// </summary>
public static class BalanceCommand
{
    public const int DefaultGames = 64;
    public const float DefaultSeconds = 600f;
    public const int MaxGames = 100_000;
    public const int MaxCores = 1024;
    /// <summary>Game i plays seed <c>FirstSeed + i</c> unless --seed says where to start.</summary>
    public const int FirstSeed = 1;

    /// <summary>The lab's own options on the command line.</summary>
    public sealed class Options
    {
        public readonly Option<bool> Balance = new("--balance");
        public readonly Option<string> Games = new("--games");
        public readonly Option<string> Cores = new("--cores");
        public readonly Option<string> Chart = new("--chart");

        public void AddTo(RootCommand root) { root.Options.Add(Balance); root.Options.Add(Games); root.Options.Add(Cores); root.Options.Add(Chart); }

        /// <summary>The launch with the lab's request, or null and what is wrong; <paramref name="refused"/> cannot go with it.</summary>
        public LaunchOptions? Read(ParseResult r, LaunchOptions o, Option seconds, Option[] refused, out string? error)
        {
            error = null;
            bool Given(Option opt) => r.GetResult(opt) is { Implicit: false };
            if (!r.GetValue(Balance))
            {
                foreach (var opt in new Option[] { Games, Cores, Chart })
                    if (Given(opt)) { error = $"{opt.Name} is for the balance lab; it needs --balance"; return null; }
                return o;
            }
            foreach (var opt in refused)
                if (Given(opt)) { error = $"{opt.Name} cannot go with --balance: the lab plays its own bot games headless, on seeds of its own"; return null; }
            int games = DefaultGames, cores = Environment.ProcessorCount;
            if (r.GetValue(Games) is { } g && Whole("--games", g, MaxGames, $"the lab plays at most {MaxGames} games", out games) is { } badGames) { error = badGames; return null; }
            if (r.GetValue(Cores) is { } c && Whole("--cores", c, MaxCores, $"the lab takes at most {MaxCores} cores", out cores) is { } badCores) { error = badCores; return null; }
            string? chart = r.GetValue(Chart);
            if (chart is { Length: 0 }) { error = "--chart: the file name is empty"; return null; }
            return o with { Balance = new BalanceRequest(games, cores, chart), Seconds = Given(seconds) ? o.Seconds : DefaultSeconds };
        }

        private static string? Whole(string option, string text, int max, string limit, out int value)
        {
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
                return value <= 0 ? $"{option}: '{text}' is not a positive whole number" : value > max ? $"{option}: '{text}' is over the limit: {limit}" : null;
            var t = text.Trim();
            return !Numbers.IsWhole(t) || t[0] == '-' ? $"{option}: '{text}' is not a positive whole number" : $"{option}: '{text}' is over the limit: {limit}";
        }
    }

    /// <summary>Plays the lab's games, prints the table and writes the chart; 0 when every game ran clean.</summary>
    public static int Run(LaunchOptions options, BalanceRequest lab, TextWriter output, TextWriter progress)
    {
        var map = GameSetup.LoadMap(options.Game.MapPath, out var mapError);
        if (map == null)
        {
            progress.WriteLine($"holdout: the map cannot be played:\n{mapError}");
            return 1;
        }
        var chartPath = lab.ChartPath ?? DefaultChart(map.Name);
        // The chart's file is opened before the games, so a name it cannot have is said at once, not after minutes of play.
        FileStream chartFile;
        try { chartFile = new FileStream(chartPath, FileMode.Create, FileAccess.Write); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            progress.WriteLine($"holdout: --chart: cannot write '{chartPath}': {e.Message}");
            return 1;
        }
        using (chartFile)
        {
            var setup = new BalanceSetup(lab.Games, options.Seconds, options.Game.Seed ?? FirstSeed, options.Game.Ads);
            var bar = new ProgressBar(progress, lab.Games, Console.IsErrorRedirected || progress != Console.Error);
            bar.Start();
            var assets = GameAssets.Get();
            var run = BalanceLab.Run(map, assets, setup, lab.Cores, bar.Finished);
            bar.Done();
            var summary = new BalanceSummary(run);
            output.Write(BalanceTable.Text(summary));
            chartFile.Write(BalanceChart.Png(summary));
            output.WriteLine($"chart: {Path.GetFullPath(chartPath)}");
            output.Flush();
            return summary.Errors == 0 ? 0 : 1;
        }
    }

    /// <summary>balance-outpost.png for Outpost, in the working directory.</summary>
    public static string DefaultChart(string mapName)
    {
        var plain = new string(mapName.ToLowerInvariant().Select(ch => char.IsAsciiLetterOrDigit(ch) ? ch : '-').ToArray()).Trim('-');
        return $"balance-{(plain.Length == 0 ? "map" : plain)}.png";
    }

    /// <summary>A bar redrawn in place on a terminal; elsewhere a plain line at each tenth of the games.</summary>
    private sealed class ProgressBar(TextWriter to, int games, bool plain)
    {
        private readonly Stopwatch _wall = Stopwatch.StartNew();
        private readonly object _gate = new();
        private int _shown;

        /// <summary>The empty bar, so a terminal shows the lab at work before its first game is over.</summary>
        public void Start()
        {
            if (!plain) Draw(0);
        }

        public void Finished(int done)
        {
            lock (_gate)
            {
                if (done <= _shown) return;
                _shown = done;
                if (plain)
                {
                    if (done == games || done * 10 / games != (done - 1) * 10 / games)
                        to.WriteLine($"balance: {done} of {games} games played ({_wall.Elapsed.TotalSeconds:0} s)");
                    return;
                }
                Draw(done);
            }
        }

        private void Draw(int done)
        {
            const int width = 32;
            int full = done * width / games;
            to.Write($"\rbalance [{new string('#', full)}{new string('.', width - full)}] {done}/{games} games  {_wall.Elapsed.TotalSeconds:0} s ");
            to.Flush();
        }

        public void Done()
        {
            if (!plain) to.WriteLine();
            to.Flush();
        }
    }
}
