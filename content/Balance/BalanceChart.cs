/*
 * Draws a BalanceSummary as one fixed-size picture of four panels and can encode it as PNG bytes.
 * Paint lays out a two by two grid and hands each panel method its rectangle. A panel method calls
 * Panel for the background and the inner plot area, builds an Axis that turns values into pixels,
 * draws the grid, and then draws its marks over it. One Lettering is shared by the whole painting,
 * so a font size is painted once however many labels use it. Drawing order matters throughout,
 * because later shapes cover earlier ones.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using Holdout.Content.Art;
using Holdout.Platform;

namespace Holdout.Content.Balance;

/// <summary>
/// The lab's table as a picture, painted with the game's own art and face: the rounds the games reached,
/// when each thing was first bought, the money of each round, and the downs of each round.
/// </summary>
public static class BalanceChart
{
    public const int Width = 1280, Height = 900;
    private const float Pad = 24f, TitleHeight = 64f;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static byte[] Png(BalanceSummary s) => Png(Paint(s));

    public static Canvas Paint(BalanceSummary s)
    {
        var c = new Canvas(Width, Height);
        c.Clear(Palette.Outside);
        var text = new Lettering();
        var run = s.Run;
        int n = run.Games.Count;
        text.Draw(c, $"{run.Map}: {n} bot games of {Minutes(run.Setup.Frames)}", Pad, 16, 30, Palette.Text);
        text.Draw(c, $"seeds {run.Setup.Seed(0)} to {run.Setup.Seed(n - 1)}   rounds reached: median {BalanceTable.Num(s.Rounds.Median)}, quartiles {BalanceTable.Num(s.Rounds.Q1)} to {BalanceTable.Num(s.Rounds.Q3)}   game over in {BalanceTable.Share(s.GameOvers, n)}",
            Width - Pad, 24, 18, Palette.TextMuted, TextAlign.Right);

        // Three gaps of Pad (left, middle, right) come off the width, and three more plus the
        // title strip off the height: (1280 - 72) / 2 = 604 wide and (900 - 64 - 72) / 2 = 382
        // high.
        float w = (Width - 3 * Pad) / 2f, h = (Height - TitleHeight - 3 * Pad) / 2f;
        float x0 = Pad, x1 = 2 * Pad + w, y0 = TitleHeight + Pad, y1 = TitleHeight + 2 * Pad + h;
        RoundsReached(c, text, s, x0, y0, w, h);
        FirstBought(c, text, s, x1, y0, w, h);
        Money(c, text, s, x0, y1, w, h);
        Downs(c, text, s, x1, y1, w, h);
        return c;
    }

    // ---- the four panels ----

    private static void RoundsReached(Canvas c, Lettering text, BalanceSummary s, float x, float y, float w, float h)
    {
        var plot = Panel(c, text, "Games by the round they reached", "time up", Palette.Heal, "game over", Palette.Danger, x, y, w, h);
        var games = s.Run.Games;
        // One column per entry of EndedAtRound, and at least one, so the column width below never
        // divides by zero.
        int top = Math.Max(1, s.EndedAtRound.Count);
        // The axis height comes from EndedAtRound while the bars are counted from the games
        // themselves, so the two must agree for the bars to fit the plot.
        int most = Math.Max(1, s.EndedAtRound.DefaultIfEmpty(0).Max());
        var axis = new Axis(plot, 0, NiceTop(most));
        axis.Horizontal(c, text);
        float bw = plot.W / top;
        for (int r = 1; r <= top; r++)
        {
            // Games that reached round r are split by how they ended and stacked: time up from
            // zero, game over on top of it. With 3 and 2 games, the bars run from 0 to 3 and from
            // 3 to 5.
            int over = games.Count(g => g.GameOver && g.RoundReached == r), up = games.Count(g => !g.GameOver && g.RoundReached == r);
            float bx = plot.X + (r - 1) * bw;
            Bar(c, bx + bw * 0.12f, bw * 0.76f, axis.Y(0), axis.Y(up), Palette.Heal);
            Bar(c, bx + bw * 0.12f, bw * 0.76f, axis.Y(up), axis.Y(up + over), Palette.Danger);
            // Beyond 30 columns only each fifth round is numbered, to keep the labels from running
            // together.
            if (top <= 30 || r % 5 == 0) text.Draw(c, r.ToString(Inv), bx + bw / 2, plot.Bottom + 6, 14, Palette.TextMuted, TextAlign.Center);
        }
        // The median, where half the games got to.
        float mx = plot.X + (float)(s.Rounds.Median - 0.5) * bw;
        // Column r is centred at r - 0.5 column widths, hence the 0.5 taken off the median: 7
        // falls in the middle of column 7, and 7.5 on the border between columns 7 and 8.
        c.Fill(Shape.Rect(mx, plot.Y + plot.H / 2, 2.5f, plot.H), Palette.Gold, opacity: 0.9f);
        text.Draw(c, $"median {BalanceTable.Num(s.Rounds.Median)}", mx + 6, plot.Y + 2, 16, Palette.Gold);
    }

    private static void FirstBought(Canvas c, Lettering text, BalanceSummary s, float x, float y, float w, float h)
    {
        // The wide left margin holds the item names and the right one the share of games that
        // bought each item.
        var plot = Panel(c, text, "First bought, by minute: median and quartiles", null, default, null, default, x, y, w, h, left: 190, right: 62);
        int n = Math.Max(1, s.Run.Games.Count);
        // Times are in frames at 60 a second, so dividing by 3600 gives minutes; the quartiles and
        // median below are converted the same way.
        double span = s.Run.Setup.Frames / 3600.0;
        var axis = new Axis(plot, 0, span, whole: false);
        axis.Vertical(c, text);
        text.Draw(c, "games", plot.Right + 8, plot.Y - 22, 15, Palette.TextMuted);
        var rows = s.Items;
        float rh = rows.Count == 0 ? 0 : plot.H / rows.Count;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            float cy = plot.Y + (i + 0.5f) * rh;
            if (i % 2 == 0) c.Fill(Shape.Box(plot.X, cy - rh / 2, plot.Right, cy + rh / 2), Palette.PlateLight, opacity: 0.35f);
            text.Draw(c, row.Item.Label, plot.X - 10, cy - 9, 16, Palette.Text, TextAlign.Right);
            text.Draw(c, BalanceTable.Share(row.Bought, n), plot.Right + 8, cy - 9, 16, row.Bought == 0 ? Palette.TextMuted : Palette.Text);
            // An item that no game bought keeps its name and a muted share, but has no times to
            // plot.
            if (row.Bought == 0) continue;
            var colour = ItemColour(row.Item);
            float a = axis.X(row.When.Q1 / 3600), b = axis.X(row.When.Q3 / 3600), m = axis.X(row.When.Median / 3600);
            // The bar spans the quartiles and grows more solid the more games bought the item: 50
            // of 100 gives 0.45 + 0.275 = 0.725 opacity. The minimum radius keeps it visible when
            // many rows make each one thin.
            c.Fill(Shape.Capsule(a, cy, Math.Max(a, b), cy, Math.Max(2f, rh * 0.16f)), colour, opacity: 0.45f + 0.55f * row.Bought / n);
            // The larger ink disc goes down first, leaving a dark rim around the coloured median
            // dot.
            c.Fill(Shape.Circle(m, cy, Math.Max(3f, rh * 0.26f)).Grow(1.5f), Palette.Ink);
            c.Fill(Shape.Circle(m, cy, Math.Max(3f, rh * 0.26f)), colour);
        }
    }

    private static void Money(Canvas c, Lettering text, BalanceSummary s, float x, float y, float w, float h)
    {
        var plot = Panel(c, text, "Money by round, $ (medians)", "earned", Palette.Gold, "spent", Palette.Danger, x, y, w, h, third: ("in hand as it begins", Palette.Text));
        var rows = s.RoundRows;
        // The largest of the three medians over all rounds sets the scale, so both bars and the
        // line fit on one axis.
        double most = rows.Count == 0 ? 1 : rows.Max(r => Math.Max(Math.Max(r.Earned.Median, r.Spent.Median), r.MoneyAtStart.Median));
        var axis = new Axis(plot, 0, NiceTop(most));
        axis.Horizontal(c, text);
        // The last row is taken as the highest round, so the rows must be in ascending order.
        // Columns are placed by round number, not by index, so a round without a row leaves a gap.
        int top = Math.Max(1, rows.Count == 0 ? 1 : rows[^1].Round);
        float bw = plot.W / top;
        var hand = new List<(float X, float Y)>();
        foreach (var r in rows)
        {
            float bx = plot.X + (r.Round - 1) * bw;
            Bar(c, bx + bw * 0.1f, bw * 0.38f, axis.Y(0), axis.Y(r.Earned.Median), Palette.Gold);
            Bar(c, bx + bw * 0.52f, bw * 0.38f, axis.Y(0), axis.Y(r.Spent.Median), Palette.Danger);
            hand.Add((bx + bw / 2, axis.Y(r.MoneyAtStart.Median)));
            if (top <= 30 || r.Round % 5 == 0) text.Draw(c, r.Round.ToString(Inv), bx + bw / 2, plot.Bottom + 6, 14, Palette.TextMuted, TextAlign.Center);
        }
        // The line waits until the bars are all down so that none of them covers it. A single
        // round gives no segment, only its dot.
        for (int i = 1; i < hand.Count; i++) c.Fill(Shape.Capsule(hand[i - 1].X, hand[i - 1].Y, hand[i].X, hand[i].Y, 1.6f), Palette.Text);
        foreach (var (px, py) in hand) c.Fill(Shape.Circle(px, py, 3.5f), Palette.Text);
    }

    private static void Downs(Canvas c, Lettering text, BalanceSummary s, float x, float y, float w, float h)
    {
        var plot = Panel(c, text, "Downs by round", "brought back", Palette.Hazard, "game over", Palette.Danger, x, y, w, h);
        var rows = s.RoundRows;
        int most = Math.Max(1, rows.Count == 0 ? 1 : rows.Max(r => r.Downs));
        var axis = new Axis(plot, 0, NiceTop(most));
        axis.Horizontal(c, text);
        int top = Math.Max(1, rows.Count == 0 ? 1 : rows[^1].Round);
        float bw = plot.W / top;
        foreach (var r in rows)
        {
            float bx = plot.X + (r.Round - 1) * bw;
            // Downs includes the ones that ended the game, so the stack splits it: 12 downs with 3
            // game overs draw 0 to 9 as brought back and 9 to 12 as game over.
            Bar(c, bx + bw * 0.12f, bw * 0.76f, axis.Y(0), axis.Y(r.Downs - r.GameOvers), Palette.Hazard);
            Bar(c, bx + bw * 0.12f, bw * 0.76f, axis.Y(r.Downs - r.GameOvers), axis.Y(r.Downs), Palette.Danger);
            if (top <= 30 || r.Round % 5 == 0) text.Draw(c, r.Round.ToString(Inv), bx + bw / 2, plot.Bottom + 6, 14, Palette.TextMuted, TextAlign.Center);
        }
        // What brought the player down, and where: the causes, most first.
        float ty = plot.Y + 4;
        // Takes the first five as they come; nothing is sorted here, so the order rests on the
        // summary's list.
        foreach (var cause in s.Causes.Take(5))
        {
            text.Draw(c, $"{cause.Downs} {cause.Cause} in {cause.Room} ({cause.GameOvers} game over)", plot.X + 10, ty, 15, Palette.TextMuted);
            ty += 19;
        }
    }

    // ---- parts ----

    private readonly record struct Plot(float X, float Y, float W, float H)
    {
        public float Right => X + W;
        public float Bottom => Y + H;
    }

    /// <summary>The panel's plate, title and key; the area left for the plot.</summary>
    private static Plot Panel(Canvas c, Lettering text, string title, string? a, Color4 ca, string? b, Color4 cb, float x, float y, float w, float h,
                              float left = 58, float right = 16, (string Name, Color4 Colour)? third = null)
    {
        var plate = Shape.Box(x, y, x + w, y + h, 10);
        // The full name is needed because plain Paint inside this class means its own method.
        c.Fill(plate, Holdout.Content.Art.Paint.Linear(0, y, 0, y + h, Palette.PlateLight, Palette.Plate));
        c.Stroke(plate, 1.5f, Palette.PlateEdge);
        text.Draw(c, title, x + 16, y + 12, 20, Palette.Text);
        float kx = x + w - 16;
        // The key is laid from the right edge leftwards, so the entries are listed in reverse and
        // read a, b, third. A null name is skipped and takes no room.
        foreach (var (name, colour) in new[] { (third?.Name, third?.Colour ?? default), (b, cb), (a, ca) })
        {
            if (name == null) continue;
            float tw = text.Measure(name, 15);
            text.Draw(c, name, kx - tw, y + 41, 15, Palette.TextMuted);
            c.Fill(Shape.Box(kx - tw - 18, y + 44, kx - tw - 6, y + 56, 2), colour);
            // Moves past the text, the 6 pixel gap and the 12 pixel swatch, leaving 14 pixels
            // before the next entry.
            kx -= tw + 32;
        }
        // Keeps 70 pixels above for title and key and 30 below for axis labels, so a panel 382
        // high leaves a plot of 282.
        return new Plot(x + left, y + 70, w - left - right, h - 70 - 30);
    }

    private static void Bar(Canvas c, float x, float width, float yFrom, float yTo, Color4 colour)
    {
        // A bar under a quarter of a pixel high is left out, so a zero value leaves no sliver on
        // the baseline.
        if (Math.Abs(yFrom - yTo) < 0.25f) return;
        // Pixel y grows downwards, so the larger value has the smaller y; Min and Max put the
        // edges in order whichever way round they come.
        c.Fill(Shape.Box(x, Math.Min(yFrom, yTo), x + width, Math.Max(yFrom, yTo), Math.Min(2.5f, width / 4)), colour);
    }

    /// <summary>A value axis with its grid lines, either up the plot or along it.</summary>
    private sealed class Axis(Plot plot, double from, double to, bool whole = true)
    {
        /// <summary>
        /// Measured up from the bottom, so a larger value gets a smaller y. The range must not be
        /// empty, since its length is the divisor.
        /// </summary>
        public float Y(double v) => plot.Bottom - (float)((v - from) / (to - from)) * plot.H;
        public float X(double v) => plot.X + (float)((v - from) / (to - from)) * plot.W;

        /// <summary>Grid lines across the plot, labelled at the left.</summary>
        public void Horizontal(Canvas c, Lettering text)
        {
            foreach (var v in Ticks(from, to, whole))
            {
                float y = Y(v);
                c.Fill(Shape.Box(plot.X, y - 0.5f, plot.Right, y + 0.5f), Palette.PlateEdge, opacity: 0.7f);
                text.Draw(c, Label(v), plot.X - 8, y - 8, 14, Palette.TextMuted, TextAlign.Right);
            }
        }

        /// <summary>Grid lines up the plot, labelled underneath.</summary>
        public void Vertical(Canvas c, Lettering text)
        {
            foreach (var v in Ticks(from, to, whole))
            {
                float x = X(v);
                c.Fill(Shape.Box(x - 0.5f, plot.Y, x + 0.5f, plot.Bottom), Palette.PlateEdge, opacity: 0.7f);
                text.Draw(c, Label(v), x, plot.Bottom + 6, 14, Palette.TextMuted, TextAlign.Center);
            }
        }

        /// <summary>
        /// From 10000 up, values are shown in whole thousands, so 15000 reads 15k; smaller ones
        /// keep at most one decimal.
        /// </summary>
        private static string Label(double v) => v >= 10000 ? (v / 1000).ToString("0", Inv) + "k" : v.ToString("0.#", Inv);
    }

    /// <summary>About five round steps from one end to the other.</summary>
    private static IEnumerable<double> Ticks(double from, double to, bool whole)
    {
        double step = NiceStep((to - from) / 5);
        // Counts get no fractional lines: 0 to 2 would give steps of 0.5, which this raises to 1.
        if (whole) step = Math.Max(1, step);
        // Starts at the first multiple of the step not below from. The small allowance at the end
        // keeps the last line when repeated adding has drifted just past to.
        for (double v = Math.Ceiling(from / step) * step; v <= to + step * 1e-6; v += step) yield return v;
    }

    /// <summary>
    /// Rounds a step up to 1, 2, 5 or 10 times a power of ten: 470 is 4.7 times 100, so it becomes
    /// 500. Zero or less has no logarithm and gives 1.
    /// </summary>
    private static double NiceStep(double rough)
    {
        if (rough <= 0) return 1;
        double mag = Math.Pow(10, Math.Floor(Math.Log10(rough)));
        double f = rough / mag;
        return (f <= 1 ? 1 : f <= 2 ? 2 : f <= 5 ? 5 : 10) * mag;
    }

    /// <summary>
    /// The axis top is the first multiple of a round step that reaches the largest value: 7 gives a
    /// step of 2 and a top of 8. Treating anything below 1 as 1 keeps the range from being empty
    /// when all values are zero.
    /// </summary>
    private static double NiceTop(double most)
    {
        double step = NiceStep(Math.Max(1, most) / 5);
        return Math.Max(step, Math.Ceiling(Math.Max(1, most) / step) * step);
    }

    private static Color4 ItemColour(BalanceItem item) => item.Kind switch
    {
        "door" => Palette.WoodLight,
        "perk" => Palette.Heal,
        "weapon" => Palette.SteelLight,
        "box" => Palette.Magic,
        "power" => Palette.Power,
        "upgrade" => Palette.Ice,
        "trap" => Palette.Danger,
        _ => Palette.Text,
    };

    /// <summary>
    /// Whole minutes are given as minutes, anything else as seconds: 108000 frames are 30 min, 5400
    /// are 90 s.
    /// </summary>
    private static string Minutes(int frames) => frames % 3600 == 0 ? $"{frames / 3600} min" : $"{BalanceTable.Num(frames / 60.0)} s";

    /// <summary>Text in the game's face, painted at each size it is wanted at so every letter sits on whole pixels.</summary>
    private sealed class Lettering
    {
        private readonly Dictionary<int, GameFont> _faces = new();

        private GameFont Face(int size)
        {
            if (!_faces.TryGetValue(size, out var f)) _faces[size] = f = GameFont.Paint(size);
            return f;
        }

        public float Measure(string s, int size) => Face(size).Measure(s, size).X;

        /// <summary>Text whose top is at y; x is its left, centre or right as aligned.</summary>
        public void Draw(Canvas c, string s, float x, float y, int size, Color4 colour, TextAlign align = TextAlign.Left)
        {
            var face = Face(size);
            var extent = face.Measure(s, size);
            // The two extra pixels are a one pixel margin on each side, matched by the + 1 on the
            // glyph positions; a width of 2 therefore means there is nothing to draw.
            int w = (int)MathF.Ceiling(extent.X) + 2, h = (int)MathF.Ceiling(extent.Y) + 2;
            if (w <= 2) return;
            var atlas = face.Atlas;
            var px = new byte[w * h * 4];
            var rgb = colour.ToColor();
            foreach (var g in face.Layout(s, size))
            {
                int gx = (int)MathF.Round(g.X) + 1, gy = (int)MathF.Round(g.Y) + 1;
                for (int row = 0; row < g.SourceHeight; row++)
                    for (int col = 0; col < g.SourceWidth; col++)
                    {
                        int dx = gx + col, dy = gy + row;
                        if (dx < 0 || dy < 0 || dx >= w || dy >= h) continue;
                        // Only the atlas's alpha byte is read, as the letter's coverage; the
                        // colour comes from the caller.
                        byte a = atlas.Pixels[((g.SourceY + row) * atlas.Width + g.SourceX + col) * 4 + 3];
                        int i = (dy * w + dx) * 4;
                        // Where glyph boxes overlap the stronger coverage wins, so the empty edge
                        // of one letter cannot erase part of its neighbour.
                        if (a <= px[i + 3]) continue;
                        px[i] = rgb.R; px[i + 1] = rgb.G; px[i + 2] = rgb.B; px[i + 3] = a;
                    }
            }
            float left = align switch { TextAlign.Center => x - w / 2f, TextAlign.Right => x - w, _ => x };
            left = MathF.Round(left);
            // The canvas places a sprite by its centre, so half the size is added to the rounded
            // corner, which keeps the letters on whole pixels even at odd sizes. The colour's
            // alpha is applied here because the pixels hold only coverage.
            c.Draw(Canvas.FromSprite(new Sprite("text", w, h, px)), left + w / 2f, MathF.Round(y) + h / 2f, opacity: colour.A);
        }
    }

    // ---- the file ----

    /// <summary>The canvas as an 8-bit RGBA PNG.</summary>
    public static byte[] Png(Canvas c)
    {
        var sprite = c.ToSprite("chart");
        return PngFile.Bytes(sprite.Pixels, sprite.Width, sprite.Height, CompressionLevel.Optimal);
    }
}
