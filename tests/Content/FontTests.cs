/*
 * Checks the font that GameFont.Paint draws: the atlas pixels, the glyph metrics, and the
 * measuring and laying out of text. One font painted at 64 pixels is shared by the tests, so at
 * text size 64 a glyph's own numbers apply unscaled and at 32 they halve. Pixel tests walk a
 * glyph's rectangle in the atlas through Alpha, while layout tests collect the placed glyphs
 * through PlacedOf and compare them with Measure. Layout and Measure must agree on kerning,
 * spacing, line breaks and the fallback box, and several tests hold one against the other.
 */
using System.Numerics;
using Holdout.Content.Art;
using Holdout.Platform;

namespace Holdout.Tests.Content;

public sealed class FontTests
{
    // Painted once: every test reads it, none changes it.
    private static readonly GameFont Font = GameFont.Paint(64);

    /// <summary>
    /// Gives 106 cases: the 94 printable ASCII characters from '!' to '~' and the 12 listed after
    /// them. The space is left out because it has no ink and would fail the theory; it has a test
    /// of its own below.
    /// </summary>
    public static TheoryData<char> InkedCharacters()
    {
        var d = new TheoryData<char>();
        for (char c = '!'; c <= '~'; c++) d.Add(c);
        foreach (char c in "¿¡áéíóúñÑü×·") d.Add(c);
        return d;
    }

    /// <summary>
    /// Pixels are stored row by row, four bytes each, with alpha last. In an atlas 10 wide, pixel
    /// (2, 1) has its alpha at (1 * 10 + 2) * 4 + 3 = 51.
    /// </summary>
    private static int Alpha(Sprite atlas, int x, int y) => atlas.Pixels[(y * atlas.Width + x) * 4 + 3];

    [Theory]
    [MemberData(nameof(InkedCharacters))]
    public void Every_letter_has_an_advance_and_solid_ink_clear_of_its_border(char c)
    {
        Assert.True(Font.TryGetGlyph(c, out var g), $"no glyph for '{c}'");
        Assert.Equal(c, g.Char);
        Assert.True(g.Advance > 0);
        Assert.True(g.HasInk);

        // The highest alpha seen in the rectangle. It has to reach 255, so a glyph made of nothing
        // but faint, half-covered pixels fails even when its border is clear.
        int max = 0;
        for (int y = g.Y; y < g.Y + g.Height; y++)
            for (int x = g.X; x < g.X + g.Width; x++)
            {
                int a = Alpha(Font.Atlas, x, y);
                max = Math.Max(max, a);
                bool border = x == g.X || y == g.Y || x == g.X + g.Width - 1 || y == g.Y + g.Height - 1;
                // Ink on the border would mean the rectangle cut the letter off, and bleed when filtered.
                if (border) Assert.True(a == 0, $"'{c}' has ink on its border at ({x - g.X}, {y - g.Y})");
            }
        Assert.Equal(255, max);
    }

    [Fact]
    public void A_space_moves_the_pen_but_draws_nothing()
    {
        Assert.True(Font.TryGetGlyph(' ', out var space));
        Assert.True(space.Advance > 0);
        Assert.False(space.HasInk);
        // Layout yields only glyphs with ink, so three spaces give an empty list although they
        // widen the line.
        Assert.Empty(PlacedOf("   "));
        // The font is painted at 64 and measured at 32, so each advance counts half: three spaces
        // are 3 * advance / 2 wide.
        Assert.Equal(3 * space.Advance / 2f, Font.Measure("   ", 32).X, 3);
    }

    [Fact]
    public void Rectangles_lie_inside_the_atlas_and_never_overlap()
    {
        var inked = Font.Glyphs.Where(g => g.HasInk).ToList();
        // One glyph per character: a character listed twice would make the distinct count smaller
        // than the list.
        Assert.Equal(inked.Count, inked.Select(g => g.Char).Distinct().Count());
        foreach (var g in inked)
        {
            Assert.True(g.X >= 0 && g.Y >= 0, $"'{g.Char}' starts outside the atlas");
            Assert.True(g.X + g.Width <= Font.Atlas.Width && g.Y + g.Height <= Font.Atlas.Height, $"'{g.Char}' runs off the atlas");
        }
        // Starting j at i + 1 tests each pair once and never a glyph against itself. Two
        // rectangles are apart when one ends at or before the other's start on either axis, so
        // boxes that share an edge pass: one from X 0 with width 10 and one from X 10 do not
        // overlap.
        for (int i = 0; i < inked.Count; i++)
            for (int j = i + 1; j < inked.Count; j++)
            {
                Glyph a = inked[i], b = inked[j];
                bool apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                Assert.True(apart, $"'{a.Char}' and '{b.Char}' overlap in the atlas");
            }
    }

    [Fact]
    public void Painting_twice_gives_the_same_atlas_and_metrics()
    {
        // A second painting at the same size must match the shared font byte for byte, so painting
        // may not depend on time, chance or anything left over from the first run.
        var again = GameFont.Paint(64);
        Assert.Equal("FontAtlas", again.Atlas.Name);
        Assert.Equal(Font.Atlas.Width, again.Atlas.Width);
        Assert.Equal(Font.Atlas.Height, again.Atlas.Height);
        Assert.True(Font.Atlas.Pixels.AsSpan().SequenceEqual(again.Atlas.Pixels));
        Assert.Equal(Font.Glyphs, again.Glyphs);
    }

    [Theory]
    [InlineData(24)]
    [InlineData(64)]
    [InlineData(128)]
    public void Metrics_follow_the_painted_size(int pixelHeight)
    {
        // Size 64 reuses the shared font and the other sizes are painted afresh. The shared font
        // is also the yardstick below, which makes the 64 case compare it with itself there.
        var f = pixelHeight == 64 ? Font : GameFont.Paint(pixelHeight);
        Assert.Equal(pixelHeight, f.PixelHeight);
        Assert.Equal(pixelHeight, f.LineHeight);
        // Capitals take 55 to 70 percent of the painted height, which at 64 pixels is 35.2 to
        // 44.8.
        Assert.InRange(f.CapHeight / pixelHeight, 0.55f, 0.7f);
        Assert.InRange(f.Ascent, f.CapHeight, pixelHeight);
        f.TryGetGlyph('H', out var h);
        Font.TryGetGlyph('H', out var h64);
        // Advances grow in proportion to the painted size: at 128 the H moves the pen twice as far
        // as at 64, at 24 only 0.375 times as far.
        Assert.Equal(h64.Advance * pixelHeight / 64f, h.Advance, 3);
        // The layout is the same text at any painted size, to within the rounding of the ink boxes.
        Assert.Equal(Font.Measure("ROUND 12", 40).X, f.Measure("ROUND 12", 40).X, 2);
    }

    /// <summary>
    /// Refused sizes throw instead of being clamped to a usable one. The cases do not pin the exact
    /// limits: 24 to 128 are painted in the test above, 7 and 1000 are refused here.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(0)]
    [InlineData(1000)]
    public void Painting_at_an_unusable_size_is_refused(int pixelHeight) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => GameFont.Paint(pixelHeight));

    [Fact]
    public void Letters_sit_on_one_baseline()
    {
        foreach (char c in "HEIxnz1")
        {
            Font.TryGetGlyph(c, out var g);
            // Finds the lower edge of the ink, counted in rows from the top of the rectangle. The
            // scan runs upwards from the last row, and because break leaves just the inner loop,
            // the outer one stops through its bottom < 0 condition. With g.Y = 10 and the lowest
            // inked row at 49, bottom is 40.
            int bottom = -1;
            for (int y = g.Y + g.Height - 1; y >= g.Y && bottom < 0; y--)
                for (int x = g.X; x < g.X + g.Width; x++)
                    if (Alpha(Font.Atlas, x, y) > 127) { bottom = y - g.Y + 1; break; }
            // OffsetY leads from the top of the line to the top of the rectangle, so adding bottom
            // gives the ink's lower edge within the line. It must meet the ascent to within one
            // pixel, which leaves room for soft edges.
            Assert.InRange(g.OffsetY + bottom, Font.Ascent - 1f, Font.Ascent + 1f);
        }
    }

    [Theory]
    [InlineData('O', 2)]
    [InlineData('o', 2)]
    [InlineData('0', 2)]
    [InlineData('D', 2)]
    [InlineData('8', 3)]
    [InlineData('B', 3)]
    [InlineData('e', 3)]
    public void Counters_stay_open(char c, int strokes)
    {
        // Straight down the middle: each stroke crossed once, the counters between them clear. Outlines
        // wound the wrong way would fill a ring's hole, or punch one where strokes overlap.
        Font.TryGetGlyph(c, out var g);
        // A run starts where the column goes from clear to inked, so a stroke many pixels thick
        // still counts once. For 'O' the column meets the top and the bottom of the ring, 2 runs;
        // for 'e' the crossbar makes it 3. A filled counter would lower the number.
        int cx = g.X + g.Width / 2, runs = 0;
        bool inside = false;
        for (int y = g.Y; y < g.Y + g.Height; y++)
        {
            bool ink = Alpha(Font.Atlas, cx, y) > 127;
            if (ink && !inside) runs++;
            inside = ink;
        }
        Assert.Equal(strokes, runs);
    }

    [Theory]
    [InlineData('[', ']')]
    [InlineData('(', ')')]
    [InlineData('<', '>')]
    [InlineData('!', '¡')]
    [InlineData('?', '¿')]
    public void Mirrored_and_turned_letters_carry_the_same_ink(char a, char b)
    {
        // The third argument is a tolerance: the second letter's ink may differ by 2 percent of
        // the first's, since turning or mirroring a shape can shade its edge pixels differently.
        // The advances below get no such slack.
        Assert.Equal(Ink(a), Ink(b), 0.02 * Ink(a));
        Font.TryGetGlyph(a, out var ga);
        Font.TryGetGlyph(b, out var gb);
        Assert.Equal(ga.Advance, gb.Advance);
    }

    /// <summary>
    /// Adds up alpha over the glyph's rectangle, so a half-covered edge pixel counts half as much
    /// as a solid one and the sum follows the painted area.
    /// </summary>
    private static double Ink(char c)
    {
        Font.TryGetGlyph(c, out var g);
        double sum = 0;
        for (int y = g.Y; y < g.Y + g.Height; y++)
            for (int x = g.X; x < g.X + g.Width; x++) sum += Alpha(Font.Atlas, x, y);
        return sum;
    }

    [Fact]
    public void Figures_share_one_width_so_counters_do_not_jitter()
    {
        // Distinct compares the floats exactly, so the ten advances must be identical and not
        // merely close.
        var widths = "0123456789".Select(c => { Font.TryGetGlyph(c, out var g); return g.Advance; }).Distinct();
        Assert.Single(widths);
        // Measure includes kerning, so this also fails if pairs of 1s were kerned differently from
        // pairs of 8s. It would shift a money counter even with equal advances.
        Assert.Equal(Font.Measure("$1,111", 30).X, Font.Measure("$8,888", 30).X, 3);
    }

    [Theory]
    [InlineData("A", "AB")]
    [InlineData("ROUND", "ROUND 12")]
    [InlineData("Press E", "Press E to buy Carbine [600]")]
    public void Measure_grows_with_the_text(string shorter, string longer)
    {
        var a = Font.Measure(shorter, 32);
        var b = Font.Measure(longer, 32);
        Assert.True(b.X > a.X);
        // The height depends on the number of lines and the size, not on the letters: one line at
        // 32 is 32 high for both texts.
        Assert.Equal(32f, a.Y);
        Assert.Equal(32f, b.Y);
    }

    [Theory]
    [InlineData(16f)]
    [InlineData(32f)]
    [InlineData(100f)]
    public void Measure_scales_with_the_size(float size)
    {
        // At 64, the painted size, the measure is unscaled, which makes it the base for the
        // others: at 16 the width must be a quarter of it.
        var at64 = Font.Measure("TOTAL KILLS: 57", 64);
        var m = Font.Measure("TOTAL KILLS: 57", size);
        Assert.Equal(at64.X * size / 64f, m.X, 3);
        Assert.Equal(size, m.Y, 3);
    }

    /// <summary>
    /// A line break opens a new line even when nothing follows, so "Round 12\n" is two lines and 60
    /// high at size 30, and "a\n\nb" is three. Empty text has no line and no height, and "\r\n" is
    /// one break.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("GAME OVER", 1)]
    [InlineData("GAME OVER\nRound 12", 2)]
    [InlineData("Round 12\n", 2)]
    [InlineData("a\n\nb", 3)]
    [InlineData("GAME OVER\r\nRound 12", 2)]
    public void Measure_counts_lines_and_takes_the_widest(string text, int lines)
    {
        var m = Font.Measure(text, 30);
        Assert.Equal(lines * 30f, m.Y, 3);
        // Measures each line by itself and takes the widest. The '\r' is cut off here so that the
        // expected width holds none of it; the font has to ignore it in the full text to match.
        float widest = text.Split('\n').Select(l => Font.Measure(l.TrimEnd('\r'), 30).X).DefaultIfEmpty(0).Max();
        Assert.Equal(widest, m.X, 3);
    }

    [Fact]
    public void Kerned_pairs_sit_closer_than_their_advances()
    {
        Font.TryGetGlyph('A', out var a);
        Font.TryGetGlyph('V', out var v);
        Assert.True(Font.Kerning('A', 'V') < 0);
        // At text size 64 the scale is 1, so advances and kerning can be added as they are. The
        // kerning is negative and pulls the V towards the A.
        Assert.Equal(a.Advance + v.Advance + Font.Kerning('A', 'V'), Font.Measure("AV", 64).X, 3);
        Assert.Equal(0f, Font.Kerning('H', 'H'));

        // The layout kerns exactly as the measure does: the pen ends where the measure says.
        var placed = PlacedOf("AVATAR");
        Font.TryGetGlyph('R', out var r);
        // A placed glyph's X already includes its offset from the pen. Taking off OffsetX gives
        // the pen position before the last R, and adding its advance gives the pen's end, which
        // must equal the measured width.
        Assert.Equal(Font.Measure("AVATAR", 64).X, placed[^1].X - r.OffsetX + r.Advance, 3);
        Assert.True(Font.Measure("AVATAR", 64).X < "AVATAR".Sum(c => { Font.TryGetGlyph(c, out var g); return g.Advance; }));
    }

    [Theory]
    [InlineData('\u4E00')]
    [InlineData('\u0007')]
    [InlineData('\u20AC')]
    public void Unknown_characters_fall_back_to_the_box(char c)
    {
        // TryGetGlyph answers false for an unknown character but still sets g to the fallback box,
        // so callers that ignore the answer get something to draw.
        Assert.False(Font.TryGetGlyph(c, out var g));
        Assert.Equal(Font.Fallback, g);
        Assert.True(Font.Fallback.HasInk);
        var placed = PlacedOf($"a{c}b");
        Assert.Equal(3, placed.Count);
        Assert.Equal((Font.Fallback.X, Font.Fallback.Y), (placed[1].SourceX, placed[1].SourceY));
        Font.TryGetGlyph('a', out var ga);
        Font.TryGetGlyph('b', out var gb);
        // The width is the plain sum of three advances, which holds only if no kerning applies on
        // either side of the box.
        Assert.Equal(ga.Advance + Font.Fallback.Advance + gb.Advance, Font.Measure($"a{c}b", 64).X, 3);
    }

    [Fact]
    public void A_surrogate_pair_is_one_box()
    {
        // The text is four UTF-16 chars, as the middle character takes a high and a low surrogate.
        // Looking up each char by itself would place two boxes and give four glyphs instead of
        // three.
        const string text = "x\uD83D\uDE00y"; // one character outside the basic plane
        var placed = PlacedOf(text);
        Assert.Equal(3, placed.Count);
        Assert.Equal(Font.Fallback.X, placed[1].SourceX);
    }

    [Fact]
    public void Layout_places_letters_along_the_pen_and_down_the_lines()
    {
        // Indexes 0 and 1 are the first line, 2 and 3 the second. The scale is 32 / 64 = 0.5, and
        // the H pair has no kerning, so the step from one H to the next is just the scaled
        // advance.
        var placed = PlacedOf("HH\nHH", 32);
        Assert.Equal(4, placed.Count);
        Font.TryGetGlyph('H', out var h);
        float scale = 32f / Font.PixelHeight;
        Assert.Equal(h.OffsetX * scale, placed[0].X, 3);
        Assert.Equal(h.OffsetY * scale, placed[0].Y, 3);
        Assert.Equal(h.Advance * scale, placed[1].X - placed[0].X, 3);
        Assert.Equal(32f, placed[2].Y - placed[0].Y, 3);
        Assert.Equal(placed[0].X, placed[2].X, 3);
        // The source rectangle stays in atlas pixels whatever the text size; only the size on
        // screen is scaled.
        Assert.All(placed, p =>
        {
            Assert.Equal((h.X, h.Y, h.Width, h.Height), (p.SourceX, p.SourceY, p.SourceWidth, p.SourceHeight));
            Assert.Equal(h.Width * scale, p.Width, 3);
            Assert.Equal(h.Height * scale, p.Height, 3);
        });
    }

    [Theory]
    [InlineData(TextAlign.Left, 0f)]
    [InlineData(TextAlign.Center, 0.5f)]
    [InlineData(TextAlign.Right, 1f)]
    public void Layout_aligns_each_line_within_the_widest(TextAlign align, float share)
    {
        const string text = "GAME OVER\nPress E\nRound 12";
        var left = PlacedOf(text, 30);
        var aligned = PlacedOf(text, 30, align);
        float block = Font.Measure(text, 30).X;
        // Runs on across the lines, because Layout returns one flat sequence while the slack is
        // worked out line by line.
        int i = 0;
        foreach (var line in text.Split('\n'))
        {
            float slack = block - Font.Measure(line, 30).X;
            // Spaces are not placed, so only the other characters have an entry: 8, 6 and 7 for
            // the three lines. The check after the loop makes sure that all 21 were compared.
            int inked = line.Count(c => c != ' ');
            for (int k = 0; k < inked; k++, i++) Assert.Equal(left[i].X + slack * share, aligned[i].X, 3);
        }
        Assert.Equal(left.Count, i);
    }

    [Fact]
    public void Spacing_opens_up_every_gap_but_the_last()
    {
        var tight = Font.Measure("HOLDOUT", 48);
        var wide = Font.Measure("HOLDOUT", 48, spacing: 5f);
        // Seven letters have six gaps, so spacing 5 adds 30. It is not scaled by 48 / 64 like the
        // glyphs are: the spacing is in the units of the laid-out text.
        Assert.Equal(tight.X + 6 * 5f, wide.X, 3);
        var placed = PlacedOf("HOLDOUT", 48, spacing: 5f);
        var plain = PlacedOf("HOLDOUT", 48);
        // The last letter has all six gaps before it and moves by the full 30.
        Assert.Equal(plain[6].X + 30f, placed[6].X, 3);
    }

    [Fact]
    public void Layout_allocates_nothing()
    {
        const string text = "ROUND 12\nPress E to buy Carbine [600]";
        float sum = 0;
        // The first pass runs outside the measured part, so what is allocated once on first use
        // does not count. The test loops over Layout directly, since PlacedOf builds a list and
        // would allocate.
        foreach (var g in Font.Layout(text, 28, TextAlign.Center)) sum += g.X; // warm up
        // The counter covers the current thread only, so tests running on other threads do not
        // disturb it. It is read again as an argument, before Assert runs, which keeps the
        // assertion's own allocations out of the comparison.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 10; n++)
        {
            foreach (var g in Font.Layout(text, 28, TextAlign.Center)) sum += g.X + g.Width;
            sum += Font.Measure(text, 28).X;
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(sum > 0);
    }

    /// <summary>
    /// Copies the layout into a list so that tests can index and count it. The default size equals
    /// the painted height of the shared font, which makes the scale 1 and lets glyph metrics be
    /// compared directly.
    /// </summary>
    private static List<PlacedGlyph> PlacedOf(string text, float size = 64, TextAlign align = TextAlign.Left, float spacing = 0f)
    {
        var list = new List<PlacedGlyph>();
        foreach (var g in Font.Layout(text, size, align, spacing)) list.Add(g);
        return list;
    }
}
