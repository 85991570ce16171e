using Holdout.Content.Art;
using Holdout.Content.Balance;

namespace Holdout.Tests.Balance;

/// <summary>How the lab sums its games up: spreads, the downs a game ended on, and the rounds they fell in.</summary>
public class BalanceSummaryTests
{
    [Theory]
    [InlineData(new double[] { 7 }, 7, 7, 7, 7, 7)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 1, 1.75, 2.5, 3.25, 4)]
    [InlineData(new double[] { 9, 9, 10, 12, 30 }, 9, 9, 10, 12, 30)]
    public void A_spread_is_the_least_the_quartiles_the_median_and_the_most(double[] figures, double min, double q1, double median, double q3, double max) =>
        Assert.Equal(new Spread(min, q1, median, q3, max, figures.Length), Spread.Of(figures));

    private static readonly BalanceItem Door = new("door", "YardDoor", 1000), Perk = new("perk", "AngelRevive", 1500);

    private static BalanceGameResult Game(int seed, int reached, bool over, BalanceDown[] downs, params (BalanceItem Item, int Frame)[] bought) =>
        new(seed, 36000, reached, over, [Door, Perk], bought.ToDictionary(b => b.Item, b => b.Frame),
            Enumerable.Range(1, reached).Select(r => new BalanceRound(r, (r - 1) * 600, 100 * r, 10 * r, 5 * r, r)).ToList(), downs, 0, (ulong)seed);

    private static BalanceSummary Summary() => new(new BalanceRun("Outpost", new BalanceSetup(3, 600, 1), [
        // Brought back by the perk in round 3, then the last fall in the Yard in round 5.
        Game(1, 5, true, [new(4000, 3, "zombie", "Hall"), new(9000, 5, "zombie", "Yard")], (Door, 600), (Perk, 3000)),
        // Stepped into the laser in round 2 and lived on to the end.
        Game(2, 6, false, [new(2000, 2, "laser", "Yard")], (Door, 1200)),
        // Fell once, in the Yard in round 4, and that was the end.
        Game(3, 4, true, [new(5000, 4, "zombie", "Yard")]),
    ]));

    [Fact]
    public void A_game_over_goes_to_the_cause_and_round_of_the_down_the_game_ended_on()
    {
        var s = Summary();
        Assert.Equal([("zombie", "Yard", 2, 2), ("laser", "Yard", 1, 0), ("zombie", "Hall", 1, 0)],
                     s.Causes.Select(c => (c.Cause, c.Room, c.Downs, c.GameOvers)));
        Assert.Equal([(1, 0, 0), (2, 1, 0), (3, 1, 0), (4, 1, 1), (5, 1, 1), (6, 0, 0)],
                     s.RoundRows.Select(r => (r.Round, r.Downs, r.GameOvers)));
        Assert.Equal((1, 2, 4.0, 5.0), (s.TimeUp, s.GameOvers, s.GameOverRound.Min, s.GameOverRound.Max));
        Assert.Contains("Played           0 h 30 min of game in all, 10:00 a game (median)\n", BalanceTable.Text(s));
    }

    [Fact]
    public void The_chart_shows_each_game_by_the_round_it_reached_and_how_it_ended()
    {
        var c = BalanceChart.Paint(Summary());
        // The panel of rounds reached, top left, below its key: one bar a game here (rounds 4, 5 and 6).
        string Bar(int x)
        {
            int red = 0, green = 0;
            for (int y = 300; y < 420; y++)
            {
                var p = c.GetPixel(x, y);
                if (Near(p, Palette.Danger)) red++;
                else if (Near(p, Palette.Heal)) green++;
            }
            return red > 100 ? "game over" : green > 100 ? "time up" : "";
        }
        // Bars stand a gap apart; the median's thin line may cross one.
        var bars = new List<string>();
        int last = -100;
        for (int x = 0; x < BalanceChart.Width / 2; x++)
        {
            if (Bar(x) is not { Length: > 0 } b) continue;
            if (bars.Count == 0 || bars[^1] != b || x - last > 5) bars.Add(b);
            last = x;
        }
        Assert.Equal(["game over", "game over", "time up"], bars);
    }

    private static bool Near(Holdout.Content.Art.Color4 a, Holdout.Content.Art.Color4 b) =>
        Math.Abs(a.R - b.R) < 0.03f && Math.Abs(a.G - b.G) < 0.03f && Math.Abs(a.B - b.B) < 0.03f && a.A > 0.97f;

    [Fact]
    public void An_item_counts_the_games_that_bought_it_and_when_they_first_did()
    {
        var s = Summary();
        var door = s.Items.Single(i => i.Item == Door);
        var perk = s.Items.Single(i => i.Item == Perk);
        Assert.Equal((2, 600.0, 900.0, 1200.0), (door.Bought, door.When.Min, door.When.Median, door.When.Max));
        Assert.Equal((1, 3000.0), (perk.Bought, perk.When.Median));
        // A round counts only the games that played it.
        Assert.Equal([3, 3, 3, 3, 2, 1], s.RoundRows.Select(r => r.Games));
        var table = BalanceTable.Text(s);
        Assert.Contains("door YardDoor $1000", table);
        Assert.Contains("  2 ( 67%)    0:15   0:12 to 0:17", table);
    }
}
