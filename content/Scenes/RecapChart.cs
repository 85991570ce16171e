using System.Globalization;
using System.Numerics;
using Holdout.Content.Art;
using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>
/// The game-over recap: a small chart of each round of the game just ended (kills, money earned and
/// spent, the lowest health reached), the best round marked. Built from the tally when the game-over
/// screen first shows; nothing of it outlives the game.
/// </summary>
public sealed class RecapChart : Behaviour
{
    public ArtBook? Art;
    public GameTally? Tally;
    /// <summary>The chart's drawing area inside its plate, in reference pixels.</summary>
    public Vector2 Area = new(540, 300);
    /// <summary>At most this many rounds are drawn: the last ones.</summary>
    public int MostRounds = 12;

    public static readonly Color KillsColour = new(222, 62, 48), EarnedColour = new(255, 206, 84),
                                 SpentColour = new(120, 170, 235), HealthColour = new(110, 220, 120);

    /// <summary>The round the chart marks as best: the most kills, the later round on a tie.</summary>
    public int BestRound { get; private set; }
    /// <summary>The rounds drawn, in order.</summary>
    public IReadOnlyList<RoundFigures> Shown { get; private set; } = [];

    protected override void OnStart()
    {
        Tally ??= FindFirst<GameTally>();
        if (Tally == null || Art == null) return;
        var rounds = Tally.Rounds.Where(r => r.Kills > 0 || r.Earned > 0 || r.Spent > 0 || r == Tally.Rounds[^1]).ToList();
        Shown = rounds.Skip(Math.Max(0, rounds.Count - MostRounds)).ToList();
        if (Shown.Count == 0) return;
        var best = Shown.Aggregate((a, b) => b.Kills >= a.Kills ? b : a);
        BestRound = best.Round;

        int maxKills = Math.Max(1, Shown.Max(r => r.Kills));
        int maxMoney = Math.Max(1, Shown.Max(r => Math.Max(r.Earned, r.Spent)));
        float column = Area.X / Shown.Count;
        float barWidth = Math.Min(18f, column / 4.2f);
        var origin = new Vector2(-Area.X / 2, Area.Y / 2);   // bottom left of the area, from the plate's centre

        for (int i = 0; i < Shown.Count; i++)
        {
            var r = Shown[i];
            float x = origin.X + column * (i + 0.5f);
            if (r == best)
            {
                Ui.Child(Object, "BestBacking").Add<Panel>(p =>
                {
                    Ui.Place(p, Ui.Center, new Vector2(x, 0), new Vector2(column - 4, Area.Y + 20));
                    p.Background = new Color(255, 206, 84, 40);
                    p.CornerRadius = 8;
                });
                Ui.Label(Object, "Best", "BEST", Ui.Center, new Vector2(x, origin.Y + 40), new Vector2(column + 30, 24), 19f, EarnedColour);
            }
            Bar($"Kills{r.Round}", x - barWidth * 1.1f, barWidth, r.Kills / (float)maxKills, KillsColour, origin.Y);
            Bar($"Earned{r.Round}", x, barWidth, r.Earned / (float)maxMoney, EarnedColour, origin.Y);
            Bar($"Spent{r.Round}", x + barWidth * 1.1f, barWidth, r.Spent / (float)maxMoney, SpentColour, origin.Y);
            // The lowest health as a tick across the column, at its height.
            float hy = origin.Y - Area.Y * Math.Clamp(r.LowestHealth / 100f, 0f, 1f);
            Ui.Child(Object, $"Health{r.Round}").Add<Panel>(p =>
            {
                Ui.Place(p, Ui.Center, new Vector2(x, hy), new Vector2(barWidth * 3.8f, 4));
                p.Background = HealthColour;
                p.CornerRadius = 2;
            });
            var label = Ui.Label(Object, $"Round{r.Round}", r.Round.ToString(CultureInfo.InvariantCulture), Ui.Center,
                                 new Vector2(x, origin.Y + 18), new Vector2(column, 26), 22f, r == best ? EarnedColour : Color.White);
            Ui.Label(Object, $"KillCount{r.Round}", r.Kills.ToString(CultureInfo.InvariantCulture), Ui.Center,
                     new Vector2(x - barWidth * 1.1f, origin.Y - Area.Y * (r.Kills / (float)maxKills) - 12), new Vector2(40, 20), 16f, KillsColour);
        }
    }

    // The interface's own rounded plates, in the figure's colour.
    private void Bar(string name, float x, float width, float share, Color colour, float bottom)
    {
        float h = MathF.Max(2f, Area.Y * Math.Clamp(share, 0f, 1f));
        Ui.Child(Object, name).Add<Panel>(p =>
        {
            Ui.Place(p, Ui.Center, new Vector2(x, bottom - h / 2), new Vector2(width, h));
            p.Background = colour;
            p.CornerRadius = 3;
        });
    }
}
