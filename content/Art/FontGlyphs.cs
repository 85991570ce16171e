using System.Numerics;

namespace Holdout.Content.Art;

/// <summary>One letter's ink and advance in design units, with the pen position at the origin on the baseline.</summary>
internal sealed record GlyphOutline(char Char, GlyphShape Shape, float Advance);

/// <summary>
/// The letters of the game's face: a bold geometric sans with round O, C, G, straight stems and flat-cut
/// diagonals. Design units: cap height 100, baseline at 0, y up; stems 18 wide, bars 16.
/// </summary>
internal static class FontGlyphs
{
    public const float Cap = 100f, XHeight = 74f, Ascender = 104f, Descender = -28f, Over = 2.5f;

    /// <summary>A line is 160 units: 128 above the baseline (room for accented capitals), 32 below.</summary>
    public const float LineAscent = 128f, LineDescent = 32f;

    /// <summary>Figures share one width, so a counting score or ammo readout never shifts sideways.</summary>
    public const float FigureAdvance = 80f;

    /// <summary>Drawn for any character the face has no letter for.</summary>
    public const char Fallback = '\uFFFD';

    // The lowercase bowl shared by a b d g o p q.
    private const float BowlY = 37f, BowlRx = 32f, BowlRy = 31.5f;

    // Side bearings: stems want more room than rounds, diagonals the least.
    private const float Stem = 10f, Round = 6f, Diag = 3f;

    public static List<GlyphOutline> Build()
    {
        var b = new Builder();
        Capitals(b);
        Lowercase(b);
        Figures(b);
        Punctuation(b);
        Accented(b);
        return b.All;
    }

    /// <summary>Pairs that sit too far apart on their own, as (left, right, units).</summary>
    public static IEnumerable<(char, char, float)> Kerning()
    {
        foreach (var (lefts, rights, k) in KernClasses)
            foreach (char l in lefts)
                foreach (char r in rights)
                    yield return (l, r, k);
    }

    private static readonly (string Left, string Right, float Units)[] KernClasses =
    [
        ("A", "TY", -10f), ("A", "VW", -7f), ("A", "vwy", -4f), ("A", "'\"", -8f),
        ("TY", "A", -10f), ("VW", "A", -7f),
        ("T", "acegmnopqrsuvwxyz", -11f), ("Y", "aceogmnpqrsu", -11f), ("VW", "aceo", -7f),
        ("TYP", ",.", -16f), ("VWF", ",.", -12f),
        ("L", "T", -16f), ("L", "Y", -15f), ("L", "VW", -12f), ("L", "'\"", -18f), ("L", "y", -6f),
        ("P", "A", -7f), ("F", "A", -6f),
        ("rvwy", ",.", -9f),
        ("'\"", "A", -8f),
    ];

    private sealed class Builder
    {
        public readonly List<GlyphOutline> All = [];
        private readonly Dictionary<char, GlyphOutline> _byChar = [];

        public GlyphOutline this[char c] => _byChar[c];

        private void Add(GlyphOutline g)
        {
            if (!_byChar.TryAdd(g.Char, g)) throw new InvalidOperationException($"the letter '{g.Char}' is drawn twice");
            All.Add(g);
        }

        /// <summary>A letter fitted to its ink: the side bearings are added to the left and right of it.</summary>
        public void Fit(char c, float left, float right, Action<GlyphShape> draw)
        {
            var s = new GlyphShape();
            draw(s);
            var (x0, _, x1, _) = s.Extent();
            s.Move(left - x0, 0);
            Add(new GlyphOutline(c, s, left + (x1 - x0) + right));
        }

        /// <summary>A letter centred in a fixed advance (the figures, and marks that line up in columns).</summary>
        public void Fixed(char c, float advance, Action<GlyphShape> draw)
        {
            var s = new GlyphShape();
            draw(s);
            var (x0, _, x1, _) = s.Extent();
            s.Move(advance / 2f - (x0 + x1) / 2f, 0);
            Add(new GlyphOutline(c, s, advance));
        }

        public void Blank(char c, float advance) => Add(new GlyphOutline(c, new GlyphShape(), advance));

        /// <summary>A copy of another letter turned half a turn about the middle of the x-height (¡ ¿).</summary>
        public void Turned(char c, char source)
        {
            var src = _byChar[source];
            var s = src.Shape.Copy().Transform(p => new Vector2(src.Advance - p.X, XHeight - p.Y));
            Add(new GlyphOutline(c, s, src.Advance));
        }

        /// <summary>A mirror image of another letter ([ ] { } &lt; &gt;).</summary>
        public void Mirrored(char c, char source)
        {
            var src = _byChar[source];
            Add(new GlyphOutline(c, src.Shape.Copy().Transform(p => new Vector2(src.Advance - p.X, p.Y)), src.Advance));
        }

        /// <summary>A base letter with a mark above or below, centred on the base's ink.</summary>
        public void Compose(char c, char baseChar, Mark mark, float nudge = 0f)
        {
            var src = _byChar[baseChar];
            var s = src.Shape.Copy();
            var (x0, _, x1, y1) = s.Extent();
            float cx = (x0 + x1) / 2f + nudge;
            var m = new GlyphShape { Pen = new Vector2(8f, 7f) };
            DrawMark(m, mark, cx, y1 > XHeight + Over + 1f ? 113f : 87f, 0f);
            s.Add(m);
            Add(new GlyphOutline(c, s, src.Advance));
        }
    }

    internal enum Mark { Acute, Grave, Circumflex, Diaeresis, Tilde, Ring, Cedilla }

    /// <summary>Draws an accent whose foot sits at y0, centred on cx.</summary>
    private static void DrawMark(GlyphShape s, Mark mark, float cx, float y0, float baseY)
    {
        switch (mark)
        {
            case Mark.Acute:
                s.Clip(y0, y0 + 18f).Line(cx - 9f, y0 - 4f, cx + 9f, y0 + 22f, StrokeCap.Square).NoClip();
                break;
            case Mark.Grave:
                s.Clip(y0, y0 + 18f).Line(cx + 9f, y0 - 4f, cx - 9f, y0 + 22f, StrokeCap.Square).NoClip();
                break;
            case Mark.Circumflex:
                s.Clip(y0, y0 + 18f).Poly(StrokeCap.Square, StrokeCap.Square, cx - 19f, y0 - 4f, cx, y0 + 20f, cx + 19f, y0 - 4f).NoClip();
                break;
            case Mark.Diaeresis:
                s.Dot(cx - 16f, y0 + 9f, 9.5f).Dot(cx + 16f, y0 + 9f, 9.5f);
                break;
            case Mark.Tilde:
                s.Pen = new Vector2(7.5f, 6.5f);
                s.Path(cx - 20f, y0 + 10f).A(cx - 10f, y0 + 10f, 10f, 6f, 180f, 0f).A(cx + 10f, y0 + 10f, 10f, 6f, 180f, 360f).Stroke();
                break;
            case Mark.Ring:
                s.Pen = new Vector2(6.5f, 6f);
                s.Ring(cx, y0 + 11f, 10.5f, 10f);
                break;
            case Mark.Cedilla:
                s.Pen = new Vector2(7f, 6.5f);
                s.Path(cx, baseY + 4f).L(cx, baseY - 8f).A(cx - 4f, baseY - 17f, 12f, 9f, 90f, -150f).Stroke();
                break;
        }
    }

    private static void Capitals(Builder b)
    {
        const float C = Cap;
        b.Fit('A', Diag, Diag, s => s.Clip(0, C)
            .Poly(StrokeCap.Square, StrokeCap.Square, 6, 0, 46, C + 4, 86, 0)
            .Line(6 + 40 * 0.32f, 30, 86 - 40 * 0.32f, 30));
        b.Fit('B', Stem, Round, s =>
        {
            s.Line(9, 0, 9, C);
            s.Path(9, 92).L(46, 92).A(46, 73, 20, 19, 90, -90).L(9, 54).Stroke();
            s.Path(9, 54).L(50, 54).A(50, 31, 23, 23, 90, -90).L(9, 8).Stroke();
        });
        b.Fit('C', Round, Round - 2, s => s.Arc(52, 50, 42, 44.5f, 46, 314));
        b.Fit('D', Stem, Round, s =>
        {
            s.Line(9, 0, 9, C);
            s.Path(9, 92).L(38, 92).A(38, 50, 44, 42, 90, -90).L(9, 8).Stroke();
        });
        b.Fit('E', Stem, Round, s => s.Line(9, 0, 9, C).Line(9, 92, 70, 92).Line(9, 50, 64, 50).Line(9, 8, 72, 8));
        b.Fit('F', Stem, Round - 2, s => s.Line(9, 0, 9, C).Line(9, 92, 68, 92).Line(9, 48, 62, 48));
        b.Fit('G', Round, Round, s =>
        {
            s.Arc(52, 50, 43, 44.5f, 44, 360);
            s.Line(60, 44, 104, 44);
        });
        b.Fit('H', Stem, Stem, s => s.Line(9, 0, 9, C).Line(79, 0, 79, C).Line(9, 50, 79, 50));
        b.Fit('I', Stem, Stem, s => s.Line(9, 0, 9, C));
        b.Fit('J', Diag, Stem, s => s.Path(58, C).L(58, 34).A(32, 34, 26, 28, 0, -165).Stroke());
        b.Fit('K', Stem, Diag, s =>
        {
            s.Line(9, 0, 9, C);
            s.Clip(0, C).Line(82, C + 6, 14, 34, StrokeCap.Butt);
            s.Line(38, 58, 86, -6);
        });
        b.Fit('L', Stem, Round - 2, s => s.Line(9, 0, 9, C).Line(9, 8, 68, 8));
        b.Fit('M', Stem, Stem, s => s.Clip(0, C).Poly(StrokeCap.Butt, StrokeCap.Butt, 9, 0, 9, C, 56, 16, 103, C, 103, 0));
        b.Fit('N', Stem, Stem, s => s.Clip(0, C).Poly(StrokeCap.Butt, StrokeCap.Butt, 9, 0, 9, C, 79, 0, 79, C));
        b.Fit('O', Round, Round, s => s.Ring(52, 50, 43, 44.5f));
        b.Fit('P', Stem, Round, s =>
        {
            s.Line(9, 0, 9, C);
            s.Path(9, 92).L(46, 92).A(46, 68, 25, 24, 90, -90).L(9, 44).Stroke();
        });
        b.Fit('Q', Round, Round, s => s.Ring(52, 50, 43, 44.5f).Line(64, 26, 98, -8));
        b.Fit('R', Stem, Diag, s =>
        {
            s.Line(9, 0, 9, C);
            s.Path(9, 92).L(46, 92).A(46, 68, 25, 24, 90, -90).L(9, 44).Stroke();
            s.Clip(0, C).Line(42, 48, 84, -4);
        });
        b.Fit('S', Round, Round, s => s
            .Path(46 + 33 * MathF.Cos(28 * MathF.PI / 180), 72.75f + 21.75f * MathF.Sin(28 * MathF.PI / 180))
            .A(46, 72.75f, 33, 21.75f, 28, 270).A(48, 28.25f, 36, 22.75f, 90, -152).Stroke());
        b.Fit('T', Diag, Diag, s => s.Line(0, 92, 80, 92).Line(40, 0, 40, 92));
        b.Fit('U', Stem, Stem, s => s.Path(9, C).L(9, 40).A(45, 40, 36, 34.5f, 180, 360).L(81, C).Stroke());
        b.Fit('V', Diag, Diag, s => s.Clip(0, C).Poly(StrokeCap.Square, StrokeCap.Square, 0, C, 43, -3, 86, C));
        b.Fit('W', Diag, Diag, s => s.Clip(0, C)
            .Poly(StrokeCap.Square, StrokeCap.Square, 0, C, 28, -3, 58, C + 3, 88, -3, 116, C));
        b.Fit('X', Diag, Diag, s => s.Clip(0, C).Line(4, C, 80, 0, StrokeCap.Square).Line(80, C, 4, 0, StrokeCap.Square));
        b.Fit('Y', Diag, Diag, s =>
        {
            s.Clip(0, C).Poly(StrokeCap.Square, StrokeCap.Square, 0, C, 42, 48, 84, C);
            s.Line(42, 0, 42, 52);
        });
        b.Fit('Z', Round, Round, s => s.Poly(StrokeCap.Butt, StrokeCap.Butt, 6, 92, 74, 92, 8, 8, 78, 8));
    }

    private static void Lowercase(Builder b)
    {
        const float X = XHeight, A = Ascender, D = Descender;
        b.Fit('a', Round, Stem, s => s.Ring(41, BowlY, BowlRx, BowlRy).Line(73, 0, 73, X));
        b.Fit('b', Stem, Round, s => s.Line(9, 0, 9, A).Ring(41, BowlY, BowlRx, BowlRy));
        b.Fit('c', Round, Round - 2, s => s.Arc(41, BowlY, 31, BowlRy, 48, 312));
        b.Fit('d', Round, Stem, s => s.Ring(41, BowlY, BowlRx, BowlRy).Line(73, 0, 73, A));
        b.Fit('e', Round, Round, s => s.Path(9, 38).L(73, 38).A(41, BowlY, BowlRx, BowlRy, 0, 318).Stroke());
        b.Fit('f', Diag, Diag, s =>
        {
            s.Path(22, 0).L(22, 80).A(44, 80, 22, 16, 180, 62).Stroke();
            s.Line(4, 66, 48, 66);
        });
        b.Fit('g', Round, Stem, s =>
        {
            s.Ring(41, BowlY, BowlRx, BowlRy);
            s.Path(73, X).L(73, 0).A(41, 0, 32, 22, 0, -152).Stroke();
        });
        b.Fit('h', Stem, Stem, s => s.Line(9, 0, 9, A).Path(9, 40).A(37, 40, 28, 28, 180, 0).L(65, 0).Stroke());
        b.Fit('i', Stem, Stem, s => s.Line(9, 0, 9, X).Dot(9, 94, 10.5f));
        b.Fit('ı', Stem, Stem, s => s.Line(9, 0, 9, X));
        b.Fit('j', Diag, Stem, s => s.Path(30, X).L(30, -6).A(12, -6, 18, 16, 0, -125).Stroke().Dot(30, 94, 10.5f));
        b.Fit('k', Stem, Diag, s =>
        {
            s.Line(9, 0, 9, A);
            s.Clip(0, X).Line(66, X + 6, 14, 24);
            s.Line(32, 42, 70, -6);
        });
        b.Fit('l', Stem, Stem, s => s.Line(9, 0, 9, A));
        b.Fit('m', Stem, Stem, s => s.Line(9, 0, 9, X)
            .Path(9, 40).A(31, 40, 22, 28, 180, 0).L(53, 0).Stroke()
            .Path(53, 40).A(75, 40, 22, 28, 180, 0).L(97, 0).Stroke());
        b.Fit('n', Stem, Stem, s => s.Line(9, 0, 9, X).Path(9, 40).A(37, 40, 28, 28, 180, 0).L(65, 0).Stroke());
        b.Fit('o', Round, Round, s => s.Ring(41, BowlY, BowlRx, BowlRy));
        b.Fit('p', Stem, Round, s => s.Line(9, D, 9, X).Ring(41, BowlY, BowlRx, BowlRy));
        b.Fit('q', Round, Stem, s => s.Ring(41, BowlY, BowlRx, BowlRy).Line(73, D, 73, X));
        b.Fit('r', Stem, Diag, s => s.Line(9, 0, 9, X).Path(9, 40).A(31, 40, 22, 28, 180, 62).Stroke());
        b.Fit('s', Round, Round, s => s
            .Path(38 + 25 * MathF.Cos(30 * MathF.PI / 180), 52.75f + 15.75f * MathF.Sin(30 * MathF.PI / 180))
            .A(38, 52.75f, 25, 15.75f, 30, 270).A(39, 21.25f, 27, 15.75f, 90, -150).Stroke());
        b.Fit('t', Diag, Diag, s => s.Line(24, 0, 24, 94).Line(4, 66, 46, 66));
        b.Fit('u', Stem, Stem, s => s.Path(9, X).L(9, 34).A(37, 34, 28, 28, 180, 360).Stroke().Line(65, 0, 65, X));
        b.Fit('v', Diag, Diag, s => s.Clip(0, X).Poly(StrokeCap.Square, StrokeCap.Square, 0, X, 35, -3, 70, X));
        b.Fit('w', Diag, Diag, s => s.Clip(0, X)
            .Poly(StrokeCap.Square, StrokeCap.Square, 0, X, 23, -3, 49, X + 3, 75, -3, 98, X));
        b.Fit('x', Diag, Diag, s => s.Clip(0, X).Line(3, X, 67, 0, StrokeCap.Square).Line(67, X, 3, 0, StrokeCap.Square));
        b.Fit('y', Diag, Diag, s =>
        {
            s.Clip(0, X).Line(0, X, 36, 0, StrokeCap.Square);
            float bx = 36 - 36 * (-D / X);
            s.Clip(D, X).Line(72, X, bx, D, StrokeCap.Square);
        });
        b.Fit('z', Round, Round, s => s.Poly(StrokeCap.Butt, StrokeCap.Butt, 6, 66, 60, 66, 7, 8, 64, 8));
    }

    private static void Figures(Builder b)
    {
        const float C = Cap, F = FigureAdvance;
        b.Fixed('0', F, s => s.Ring(34, 50, 25, 44.5f));
        b.Fixed('1', F, s =>
        {
            s.Line(40, 0, 40, C);
            s.Clip(0, C).Line(14, 76, 42, C + 2, StrokeCap.Butt);
        });
        b.Fixed('2', F, s => s.Path(34 + 26 * MathF.Cos(155 * MathF.PI / 180), 70 + 24.5f * MathF.Sin(155 * MathF.PI / 180))
            .ArcToward(34, 70, 26, 24.5f, 155, true, 8, 8).L(66, 8).Stroke());
        b.Fixed('3', F, s =>
        {
            s.Path(32 + 25 * MathF.Cos(152 * MathF.PI / 180), 74 + 20.5f * MathF.Sin(152 * MathF.PI / 180))
                .A(32, 74, 25, 20.5f, 152, -90).L(22, 53.5f).Stroke();
            s.Path(22, 53.5f).L(34, 53.5f).A(34, 29.5f, 29, 24, 90, -152).Stroke();
        });
        b.Fixed('4', F, s =>
        {
            s.Clip(0, C).Poly(StrokeCap.Square, StrokeCap.Butt, 52, C, 4, 28, 70, 28);
            s.Line(52, 0, 52, C);
        });
        b.Fixed('5', F, s =>
        {
            s.Poly(StrokeCap.Butt, StrokeCap.Butt, 64, 92, 16, 92, 13, 50);
            s.Arc(35, 32, 29, 27.5f, 140, -150);
        });
        b.Fixed('6', F, s =>
        {
            s.Ring(35, 33, 28, 27.5f);
            var t = GlyphPath.TangentPoint(35, 33, 28, 27.5f, 56, C + 8, clockwise: false);
            s.Clip(0, C).Line(56, C + 8, t.X, t.Y).NoClip();
        });
        b.Fixed('7', F, s => s.Clip(0, C).Poly(StrokeCap.Butt, StrokeCap.Square, 4, 92, 68, 92, 26, 0));
        b.Fixed('8', F, s => s.Ring(34, 74.25f, 23, 20.25f).Ring(34, 29.75f, 28, 24.25f));
        b.Fixed('9', F, s =>
        {
            s.Ring(35, 67, 28, 27.5f);
            var t = GlyphPath.TangentPoint(35, 67, 28, 27.5f, 14, -8, clockwise: false);
            s.Clip(0, C).Line(14, -8, t.X, t.Y).NoClip();
        });
    }

    private static void Punctuation(Builder b)
    {
        const float C = Cap, X = XHeight;
        b.Blank(' ', 30);
        b.Blank('\u00A0', 30);
        b.Fit('!', Stem, Stem, s => s.Line(10.5f, C, 10.5f, 32).Dot(10.5f, 10.5f, 10.5f));
        b.Fit('"', Stem, Stem, s => s.Line(9, C, 9, 64).Line(39, C, 39, 64));
        b.Fit('\'', Stem, Stem, s => s.Line(9, C, 9, 64));
        b.Fit('#', Diag, Diag, s =>
        {
            s.Pen = new Vector2(8, 7);
            s.Line(34, 96, 26, 4).Line(62, 96, 54, 4).Line(6, 66, 82, 66).Line(2, 34, 78, 34);
        });
        b.Fit('$', Round, Round, s =>
        {
            s.Add(b['S'].Shape.Copy());
            var (x0, _, x1, _) = s.Extent();
            float cx = (x0 + x1) / 2f;
            s.Line(cx, 114, cx, 96).Line(cx, 4, cx, -14);
        });
        b.Fit('%', Diag, Diag, s =>
        {
            s.Pen = new Vector2(8, 7);
            s.Ring(22, 76, 14, 19).Ring(76, 24, 14, 19);
            s.Clip(0, C).Line(80, C + 4, 18, -4);
        });
        b.Fit('&', Round, Diag, s => s
            .Path(88, 0).L(30, 62).A(42, 78, 16, 15, 222, -42).L(22, 36)
            .ArcToward(38, 28, 26, 24, 148, false, 84, 44).Stroke());
        b.Fit('(', Round, Diag, s => s.Arc(34, 42, 28, 68, 112, 248));
        b.Fit(')', Diag, Round, s => s.Arc(0, 42, 28, 68, 68, -68));
        b.Fit('*', Diag, Diag, s =>
        {
            s.Pen = new Vector2(7, 7);
            for (int i = 0; i < 3; i++)
            {
                float a = (90 + 60 * i) * MathF.PI / 180f;
                s.Line(30 - 18 * MathF.Cos(a), 80 - 18 * MathF.Sin(a), 30 + 18 * MathF.Cos(a), 80 + 18 * MathF.Sin(a));
            }
        });
        b.Fit('+', Round, Round, s => s.Line(0, 44, 60, 44).Line(30, 14, 30, 74));
        b.Fit(',', Round, Round, s =>
        {
            s.Pen = new Vector2(10, 9);
            s.Clip(-18, 21).Line(16, 26, 2, -24, StrokeCap.Square);
        });
        b.Fit('-', Round, Round, s => s.Line(0, 42, 38, 42));
        b.Fit('.', Round + 2, Round + 2, s => s.Dot(10.5f, 10.5f, 10.5f));
        b.Fit('/', Diag, Diag, s => s.Clip(-12, C + 4).Line(0, -12, 50, C + 4, StrokeCap.Square));
        b.Fit(':', Round + 2, Round + 2, s => s.Dot(10.5f, 10.5f, 10.5f).Dot(10.5f, X - 10.5f, 10.5f));
        b.Fit(';', Round + 2, Round + 2, s =>
        {
            s.Pen = new Vector2(10, 9);
            s.Clip(-18, 21).Line(16, 26, 2, -24, StrokeCap.Square).NoClip();
            s.Dot(12, X - 10.5f, 10.5f);
        });
        b.Fit('<', Round, Round, s => s.Poly(StrokeCap.Butt, StrokeCap.Butt, 62, 78, 6, 44, 62, 10));
        b.Fit('=', Round, Round, s => s.Line(0, 58, 60, 58).Line(0, 30, 60, 30));
        b.Mirrored('>', '<');
        b.Fit('?', Round, Round, s => s
            .Path(34 + 28 * MathF.Cos(160 * MathF.PI / 180), 74 + 20.5f * MathF.Sin(160 * MathF.PI / 180))
            .A(34, 74, 28, 20.5f, 160, -90).L(34, 30).Stroke().Dot(34, 10.5f, 10.5f));
        b.Fit('@', Round, Round, s =>
        {
            s.Pen = new Vector2(8, 7.5f);
            s.Ring(52, 44, 18, 20);
            s.Path(70, 66).L(70, 34).A(80, 34, 10, 10, 180, 360).A(52, 44, 46, 50, -12, 300).Stroke();
        });
        b.Fit('[', Stem, Diag, s => s.Poly(StrokeCap.Butt, StrokeCap.Butt, 34, 110, 9, 110, 9, -20, 34, -20));
        b.Mirrored(']', '[');
        b.Fit('\\', Diag, Diag, s => s.Clip(-12, C + 4).Line(50, -12, 0, C + 4, StrokeCap.Square));
        b.Fit('^', Diag, Diag, s =>
        {
            s.Pen = new Vector2(8, 7);
            s.Clip(0, C).Poly(StrokeCap.Square, StrokeCap.Square, 6, 56, 32, C + 4, 58, 56);
        });
        b.Fit('_', 0, 0, s => s.Line(0, -18, 72, -18));
        b.Fit('`', Diag, Diag, s =>
        {
            s.Pen = new Vector2(8, 7);
            DrawMark(s, Mark.Grave, 20, 87, 0);
        });
        b.Fit('{', Round, Diag, s => s.Poly(StrokeCap.Butt, StrokeCap.Butt, 38, 110, 24, 110, 24, 52, 10, 43, 24, 34, 24, -20, 38, -20));
        b.Mirrored('}', '{');
        b.Fit('|', Stem, Stem, s => s.Line(9, 112, 9, -28));
        b.Fit('~', Round, Round, s => s.Path(0, 40).A(14, 40, 14, 8, 180, 0).A(42, 40, 14, 8, 180, 360).Stroke());
        b.Turned('¡', '!');
        b.Turned('¿', '?');
        b.Fit('×', Round, Round, s => s.Line(0, 20, 48, 68).Line(0, 68, 48, 20));
        b.Fit('·', Round + 2, Round + 2, s => s.Dot(10.5f, 40, 10.5f));
        b.Fit('°', Round, Round, s =>
        {
            s.Pen = new Vector2(7, 7);
            s.Ring(16, 86, 13, 13);
        });
        b.Fit('–', Round, Round, s => s.Line(0, 42, 60, 42));
        b.Fit('—', Round, Round, s => s.Line(0, 42, 110, 42));
        b.Fit('…', Round + 2, Round + 2, s => s.Dot(10.5f, 10.5f, 10.5f).Dot(42, 10.5f, 10.5f).Dot(73.5f, 10.5f, 10.5f));
        b.Fit('•', Round, Round, s => s.Dot(18, 44, 18));
        b.Fixed(Fallback, 80, s =>
        {
            s.Pen = new Vector2(6, 6);
            s.Path(6, 0).L(64, 0).L(64, C).L(6, C).Close();
            s.Pen = new Vector2(8, 7);
            s.Path(35 - 14, 64).A(35, 64, 14, 12, 180, -90).L(35, 40).Stroke().Dot(35, 22, 7.5f);
        });
    }

    private static void Accented(Builder b)
    {
        // The Latin-1 letters, as (letter, base, mark).
        const string table =
            "ÀAgÁAaÂAcÃAtÄAdÅArÈEgÉEaÊEcËEdÌIgÍIaÎIcÏIdÑNtÒOgÓOaÔOcÕOtÖOdÙUgÚUaÛUcÜUdÝYaÇCs" +
            "àagáaaâacãatäadåarèegéeaêecëedìıgíıaîıcïıdñntòogóoaôocõotöodùugúuaûucüudýyaÿydçcs";
        for (int i = 0; i < table.Length; i += 3)
        {
            var mark = table[i + 2] switch
            {
                'a' => Mark.Acute, 'g' => Mark.Grave, 'c' => Mark.Circumflex, 'd' => Mark.Diaeresis,
                't' => Mark.Tilde, 'r' => Mark.Ring, _ => Mark.Cedilla,
            };
            b.Compose(table[i], table[i + 1], mark, Nudge(table[i + 1], mark));
        }
    }

    // Letters with a stem on one side: the mark centres on the bowl or the fork, not on the whole ink.
    private static float Nudge(char c, Mark mark) => (c, mark) switch
    {
        ('a', _) => -5f,
        ('y', _) => 8f,
        (_, Mark.Cedilla) => 2f,
        _ => 0f,
    };
}
