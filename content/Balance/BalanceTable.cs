/*
 * Boils a finished balance run down to figures and prints them as a fixed-width text table. The
 * BalanceSummary constructor does the arithmetic, passing each set of per-game numbers through
 * Spread.Of, and BalanceTable.Text then only lays out what the summary holds. Times stay in
 * frames, 60 to the second, until Clock or Seconds turns them into text. An empty set of figures
 * gives a Spread of zeros, so a reader must check a count before taking a zero for a measurement.
 */
using System.Globalization;
using System.Text;

namespace Holdout.Content.Balance;

/// <summary>The middle and spread of some figures: least, quartiles, median and most.</summary>
public readonly record struct Spread(double Min, double Q1, double Median, double Q3, double Max, int Count)
{
    /// <summary>Of the figures given, in any order; quartiles between ranks are interpolated.</summary>
    public static Spread Of(IEnumerable<double> figures)
    {
        var s = figures.OrderBy(x => x).ToArray();
        if (s.Length == 0) return default;
        double At(double q)
        {
            // The rank may fall between two sorted figures. For 10, 20, 30, 40 the first quartile
            // has pos 0.75, so it lies three quarters of the way from 10 to 20, at 17.5; the
            // median has pos 1.5 and gives 25.
            double pos = q * (s.Length - 1);
            int lo = (int)Math.Floor(pos);
            // At the last rank there is no figure above, so hi stays on lo; a single figure is
            // thus its own quartiles and median.
            int hi = Math.Min(lo + 1, s.Length - 1);
            return s[lo] + (s[hi] - s[lo]) * (pos - lo);
        }
        return new Spread(s[0], At(0.25), At(0.5), At(0.75), s[^1], s.Length);
    }
}

/// <summary>One purchasable item over the games: how many bought it, and when each first did.</summary>
public sealed record ItemRow(BalanceItem Item, int Bought, Spread When);

/// <summary>One round over the games that played it.</summary>
public sealed record RoundRow(int Round, int Games, Spread StartsAt, Spread MoneyAtStart, Spread Earned, Spread Spent, Spread Kills, int Downs, int GameOvers);

/// <summary>Downs and the game overs among them, of one cause in one room.</summary>
public sealed record CauseRow(string Cause, string Room, int Downs, int GameOvers);

/// <summary>The lab's games summed up, for the table and the chart alike.</summary>
public sealed class BalanceSummary
{
    public BalanceRun Run { get; }
    public Spread Rounds { get; }
    public int TimeUp { get; }
    public int GameOvers { get; }
    public Spread GameOverRound { get; }
    public Spread GameOverAt { get; }
    public IReadOnlyList<ItemRow> Items { get; }
    public IReadOnlyList<RoundRow> RoundRows { get; }
    public IReadOnlyList<CauseRow> Causes { get; }
    /// <summary>How many games reached each round, by round (index 0 is round 1).</summary>
    public IReadOnlyList<int> EndedAtRound { get; }
    public int Errors { get; }

    public BalanceSummary(BalanceRun run)
    {
        Run = run;
        var games = run.Games;
        Rounds = Spread.Of(games.Select(g => (double)g.RoundReached));
        GameOvers = games.Count(g => g.GameOver);
        // Whatever did not end in a game over counts here, including a game that stopped early
        // because quitting was requested, so the two counts add up to the number of games.
        TimeUp = games.Count - GameOvers;
        GameOverRound = Spread.Of(games.Where(g => g.GameOver).Select(g => (double)g.RoundReached));
        GameOverAt = Spread.Of(games.Where(g => g.GameOver).Select(g => (double)g.Frames));
        Errors = games.Sum(g => g.Errors);

        // Items are records and compare by kind, name and price, which lets the same door in
        // different games share one row. Two alike in all three within one game share a row too.
        var items = games.SelectMany(g => g.Items).Distinct().ToList();
        Items = items.Select(item =>
        {
            // Only games that bought the item give a time, so the median describes the buyers and
            // not all games.
            var when = games.Where(g => g.FirstBought.ContainsKey(item)).Select(g => (double)g.FirstBought[item]).ToList();
            return new ItemRow(item, when.Count, Spread.Of(when));
        }).ToList();

        // Max throws on an empty sequence, hence the guard; a top of 0 leaves both per-round lists
        // empty.
        int top = games.Count == 0 ? 0 : games.Max(g => g.RoundReached);
        var rows = new List<RoundRow>();
        for (int r = 1; r <= top; r++)
        {
            var played = games.Select(g => g.Rounds.FirstOrDefault(x => x.Round == r)).Where(x => x != null).Select(x => x!).ToList();
            // A round with no record gets no row, so look rows up by their Round and not by
            // position.
            if (played.Count == 0) continue;
            int downs = games.Sum(g => g.Downs.Count(d => d.Round == r));
            int overs = games.Count(g => g.GameOver && g.RoundReached == r);
            rows.Add(new RoundRow(r, played.Count, Spread.Of(played.Select(x => (double)x.StartFrame)), Spread.Of(played.Select(x => (double)x.MoneyAtStart)),
                Spread.Of(played.Select(x => (double)x.Earned)), Spread.Of(played.Select(x => (double)x.Spent)), Spread.Of(played.Select(x => (double)x.Kills)),
                downs, overs));
        }
        RoundRows = rows;
        // Counts the games whose last round was r, whether by game over or by time running out; a
        // game that went further is not counted at r.
        EndedAtRound = Enumerable.Range(1, top).Select(r => games.Count(g => g.RoundReached == r)).ToList();

        // The down a game ended on is its last one.
        var causes = new Dictionary<(string, string), (int Downs, int Overs)>();
        foreach (var g in games)
            for (int i = 0; i < g.Downs.Count; i++)
            {
                var d = g.Downs[i];
                var key = (d.Cause, d.Room);
                var (n, o) = causes.GetValueOrDefault(key);
                // A first sighting starts from (0, 0). In a lost game with three downs, only the
                // one at index 2 adds to the game overs; the others add to the downs alone.
                causes[key] = (n + 1, o + (g.GameOver && i == g.Downs.Count - 1 ? 1 : 0));
            }
        // Ties on downs are settled by cause and then room in ordinal order, which keeps the row
        // order independent of culture and dictionary order.
        Causes = causes.OrderByDescending(kv => kv.Value.Downs).ThenBy(kv => kv.Key.Item1, StringComparer.Ordinal).ThenBy(kv => kv.Key.Item2, StringComparer.Ordinal)
            .Select(kv => new CauseRow(kv.Key.Item1, kv.Key.Item2, kv.Value.Downs, kv.Value.Overs)).ToList();
    }
}

/// <summary>The lab's table as text: the same games give the same text, to the character.</summary>
public static class BalanceTable
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Text(BalanceSummary s)
    {
        var run = s.Run;
        int n = run.Games.Count;
        var t = new StringBuilder();
        t.Append(Inv, $"Balance of {run.Map}: {n} bot games of {Seconds(run.Setup.Frames)}, seeds {run.Setup.Seed(0)} to {run.Setup.Seed(n - 1)}\n\n");
        t.Append(Inv, $"Rounds reached   median {Num(s.Rounds.Median)}   least {Num(s.Rounds.Min)}   quartiles {Num(s.Rounds.Q1)} to {Num(s.Rounds.Q3)}   most {Num(s.Rounds.Max)}\n");
        t.Append(Inv, $"Ended            time up in {s.TimeUp} ({Share(s.TimeUp, n)}); game over in {s.GameOvers} ({Share(s.GameOvers, n)})");
        if (s.GameOvers > 0) t.Append(Inv, $", median round {Num(s.GameOverRound.Median)}, after {Clock(s.GameOverAt.Median)}");
        t.Append('\n');
        // Summed as long, since many games together could overflow an int. An hour is 216000
        // frames and a minute 3600: 500000 frames print as 2 h 18 min.
        long frames = run.Games.Sum(g => (long)g.Frames);
        t.Append(Inv, $"Played           {frames / 216000} h {frames / 3600 % 60:00} min of game in all, {Clock(Spread.Of(run.Games.Select(g => (double)g.Frames)).Median)} a game (median)\n");
        if (s.Errors > 0) t.Append(Inv, $"Errors           {s.Errors} logged by the games\n");

        t.Append("\nFirst bought                      games         median   quartiles\n");
        foreach (var row in s.Items)
        {
            t.Append(Inv, $"  {row.Item.Label,-30}  {row.Bought,3} ({Share(row.Bought, n),4})");
            // An item nobody bought has an all-zero spread, which would read as bought at 0:00.
            if (row.Bought > 0) t.Append(Inv, $"  {Clock(row.When.Median),6}   {Clock(row.When.Q1)} to {Clock(row.When.Q3)}");
            t.Append('\n');
        }

        t.Append("\nRound  games  begins  money then  earned  spent  kills  downs  game overs\n");
        // Begins to kills are separate medians, so a row's money need not balance; downs and game
        // overs are totals.
        foreach (var r in s.RoundRows)
            t.Append(Inv, $"{r.Round,5}  {r.Games,5}  {Clock(r.StartsAt.Median),6}  {Num(r.MoneyAtStart.Median),10}  {Num(r.Earned.Median),6}  {Num(r.Spent.Median),5}  {Num(r.Kills.Median),5}  {r.Downs,5}  {r.GameOvers,10}\n");
        t.Append("(medians over the games that played the round; its last round is still going when a game ends)\n");

        t.Append("\nDowns by cause                    downs  game overs\n");
        if (s.Causes.Count == 0) t.Append("  none\n");
        foreach (var c in s.Causes)
            t.Append(Inv, $"  {c.Cause + " in " + c.Room,-30}  {c.Downs,5}  {c.GameOvers,10}\n");
        t.Append("(a down the revive perk or the advertisement brought back is no game over)\n");
        return t.ToString();
    }

    /// <summary>A whole number when it is one, else to one place.</summary>
    internal static string Num(double x) => x.ToString(x == Math.Floor(x) ? "0" : "0.0", Inv);

    /// <summary>
    /// Halves round up, so 1 of 8 (12.5) shows 13% and 7 of 8 shows 88%: shares may add up to more
    /// than 100%.
    /// </summary>
    internal static string Share(int part, int whole) => whole == 0 ? "0%" : ((int)Math.Round(100.0 * part / whole, MidpointRounding.AwayFromZero)).ToString(Inv) + "%";

    /// <summary>A frame number as minutes and seconds of game.</summary>
    internal static string Clock(double frames)
    {
        // Part seconds are dropped: 5399 frames give 89 seconds, shown as 1:29. Minutes run on
        // past 60.
        int secs = (int)Math.Floor(frames / 60.0);
        return $"{secs / 60}:{secs % 60:00}";
    }

    /// <summary>
    /// Only whole minutes print as minutes; 5400 frames print as 90 s.
    /// </summary>
    private static string Seconds(int frames) => frames % 3600 == 0 ? $"{frames / 3600} min" : $"{Num(frames / 60.0)} s";
}
