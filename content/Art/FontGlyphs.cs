using System.Globalization;
using System.Numerics;

namespace Holdout.Content.Art;

/// <summary>One letter's ink and advance in design units, with the pen position at the origin on the baseline.</summary>
internal sealed record GlyphOutline(char Char, GlyphShape Shape, float Advance);

/// <summary>
/// The letters of the game's face: a bold geometric sans with round O, C, G, straight stems and flat-cut
/// diagonals. Design units: cap height 100, baseline at 0, y up; stems 19 wide, bars 17.
/// <para>
/// Each letter is a short drawing in a path language, read once when the font is painted (a table is far
/// quicker to start than a method per letter):
/// <c>line x0 y0 x1 y1</c> (<c>sline</c>: square ends), <c>poly x y x y …</c> (mitred corners; <c>polys</c>
/// square ends, <c>polysb</c> / <c>polybs</c> square at the start or end only), <c>arc cx cy rx ry a0 a1</c>
/// (degrees, counter-clockwise when a1 &gt; a0), <c>ring cx cy rx ry</c>, <c>dot cx cy r</c>,
/// <c>wave x0 y x1 height</c> (one round-ended swing of a sine, for ~),
/// <c>tline cx cy rx ry px py cw|ccw</c> (a line from p that touches the ellipse), and paths:
/// <c>M x y</c>, <c>L x y</c>, <c>A cx cy rx ry a0 a1</c> (starts a path at the arc if none is open),
/// <c>J cx cy rx ry cw|ccw</c> (straight on to the ellipse, touching it, to carry on that way round),
/// <c>T cx cy rx ry a0|* cw|ccw px py</c> (round the ellipse from a0, or from where J arrived, then off
/// along the tangent to p), <c>S</c> to stroke and <c>Z</c> to close. <c>pen hx hy</c> sets the half widths,
/// <c>clip y0 y1</c> / <c>noclip</c> cut what follows flat.
/// </para>
/// </summary>
internal static class FontGlyphs
{
    public const float Cap = 100f, XHeight = 74f, Over = 2.5f;

    /// <summary>A line is 160 units: 128 above the baseline (room for accented capitals), 32 below.</summary>
    public const float LineAscent = 128f, LineDescent = 32f;

    /// <summary>Figures share one width, so a counting score or ammo readout never shifts sideways.</summary>
    public const float FigureAdvance = 80f;

    /// <summary>Drawn for any character the face has no letter for.</summary>
    public const char Fallback = '\uFFFD';

    // Side bearings: stems want more room than rounds, diagonals the least.
    private const float Stem = 10f, Round = 6f, Diag = 3f, Dot = 8f;

    // Capitals stand 100 high, small letters 74 with ascenders to 104 and descenders to -28;
    // rounds overshoot by 2.5 so they look as tall as the flat letters.
    private static readonly (char C, float Left, float Right, string Ink)[] Letters =
    [
        ('A', Diag, Diag, "clip 0 100 polys 6 0 46 104 86 0 line 18.8 30 73.2 30"),
        ('B', Stem, Round, "line 9 0 9 100 M 9 92 L 46 92 A 46 73 20 19 90 -90 L 9 54 S M 9 54 L 50 54 A 50 31 23 23 90 -90 L 9 8 S"),
        ('C', Round, Round - 2, "arc 52 50 42 44.5 46 314"),
        ('D', Stem, Round, "line 9 0 9 100 M 9 92 L 38 92 A 38 50 44 42 90 -90 L 9 8 S"),
        ('E', Stem, Round, "line 9 0 9 100 line 9 92 70 92 line 9 50 64 50 line 9 8 72 8"),
        ('F', Stem, Round - 2, "line 9 0 9 100 line 9 92 68 92 line 9 48 62 48"),
        ('G', Round, Round, "arc 52 50 43 44.5 44 360 line 60 44 104 44"),
        ('H', Stem, Stem, "line 9 0 9 100 line 79 0 79 100 line 9 50 79 50"),
        ('I', Stem, Stem, "line 9 0 9 100"),
        ('J', Diag, Stem, "M 58 100 L 58 34 A 32 34 26 28 0 -165 S"),
        ('K', Stem, Diag, "line 9 0 9 100 clip 0 100 line 82 106 14 34 line 38 58 86 -6"),
        ('L', Stem, Round - 2, "line 9 0 9 100 line 9 8 68 8"),
        ('M', Stem, Stem, "clip 0 100 poly 9 0 9 100 56 16 103 100 103 0"),
        ('N', Stem, Stem, "clip 0 100 poly 9 0 9 100 79 0 79 100"),
        ('O', Round, Round, "ring 52 50 43 44.5"),
        ('P', Stem, Round, "line 9 0 9 100 M 9 92 L 46 92 A 46 68 25 24 90 -90 L 9 44 S"),
        ('Q', Round, Round, "ring 52 50 43 44.5 line 64 26 98 -8"),
        ('R', Stem, Diag, "line 9 0 9 100 M 9 92 L 46 92 A 46 68 25 24 90 -90 L 9 44 S clip 0 100 line 42 48 84 -4"),
        ('S', Round, Round, "A 46 72.75 33 21.75 28 270 A 48 28.25 36 22.75 90 -152 S"),
        ('T', Diag, Diag, "line 0 92 80 92 line 40 0 40 92"),
        ('U', Stem, Stem, "M 9 100 L 9 40 A 45 40 36 34.5 180 360 L 81 100 S"),
        ('V', Diag, Diag, "clip 0 100 polys 0 100 43 -3 86 100"),
        ('W', Diag, Diag, "clip 0 100 polys 0 100 28 -3 58 103 88 -3 116 100"),
        ('X', Diag, Diag, "clip 0 100 sline 4 100 80 0 sline 80 100 4 0"),
        ('Y', Diag, Diag, "clip 0 100 polys 0 100 42 48 84 100 line 42 0 42 52"),
        ('Z', Round, Round, "poly 6 92 74 92 8 8 78 8"),

        ('a', Round, Stem, "ring 41 37 32 31.5 line 73 0 73 74"),
        ('b', Stem, Round, "line 9 0 9 104 ring 41 37 32 31.5"),
        ('c', Round, Round - 2, "arc 41 37 31 31.5 48 312"),
        ('d', Round, Stem, "ring 41 37 32 31.5 line 73 0 73 104"),
        ('e', Round, Round, "M 9 37 L 73 37 A 41 37 32 31.5 0 318 S"),
        ('f', Diag, Diag, "M 22 0 L 22 80 A 44 80 22 16 180 62 S line 4 66 48 66"),
        ('g', Round, Stem, "ring 41 37 32 31.5 M 73 74 L 73 0 A 41 0 32 22 0 -152 S"),
        ('h', Stem, Stem, "line 9 0 9 104 M 9 40 A 37 40 28 28 180 0 L 65 0 S"),
        ('i', Stem, Stem, "line 9 0 9 74 dot 9 94 10.5"),
        ('ı', Stem, Stem, "line 9 0 9 74"),
        ('j', Diag, Stem, "M 30 74 L 30 -6 A 12 -6 18 16 0 -125 S dot 30 94 10.5"),
        ('k', Stem, Diag, "line 9 0 9 104 clip 0 74 line 66 80 14 24 line 32 42 70 -6"),
        ('l', Stem, Stem, "line 9 0 9 104"),
        ('m', Stem, Stem, "line 9 0 9 74 M 9 40 A 31 40 22 28 180 0 L 53 0 S M 53 40 A 75 40 22 28 180 0 L 97 0 S"),
        ('n', Stem, Stem, "line 9 0 9 74 M 9 40 A 37 40 28 28 180 0 L 65 0 S"),
        ('o', Round, Round, "ring 41 37 32 31.5"),
        ('p', Stem, Round, "line 9 -28 9 74 ring 41 37 32 31.5"),
        ('q', Round, Stem, "ring 41 37 32 31.5 line 73 -28 73 74"),
        ('r', Stem, Diag, "line 9 0 9 74 M 9 40 A 31 40 22 28 180 62 S"),
        ('s', Round, Round, "A 38 52.75 25 15.75 30 270 A 39 21.25 27 15.75 90 -150 S"),
        ('t', Diag, Diag, "line 24 0 24 94 line 4 66 46 66"),
        ('u', Stem, Stem, "M 9 74 L 9 34 A 37 34 28 28 180 360 S line 65 0 65 74"),
        ('v', Diag, Diag, "clip 0 74 polys 0 74 35 -3 70 74"),
        ('w', Diag, Diag, "clip 0 74 polys 0 74 23 -3 49 77 75 -3 98 74"),
        ('x', Diag, Diag, "clip 0 74 sline 3 74 67 0 sline 67 74 3 0"),
        ('y', Diag, Diag, "clip 0 74 sline 0 74 36 0 clip -28 74 sline 72 74 22.4 -28"),
        ('z', Round, Round, "poly 6 66 60 66 7 8 64 8"),

        ('!', Stem, Stem, "line 10.5 100 10.5 32 dot 10.5 10.5 10.5"),
        ('"', Stem, Stem, "line 9 100 9 64 line 39 100 39 64"),
        ('\'', Stem, Stem, "line 9 100 9 64"),
        ('#', Diag, Diag, "pen 8 7 line 34 96 26 4 line 62 96 54 4 line 6 66 82 66 line 2 34 78 34"),
        ('$', Round, Round, "A 46 72.75 33 21.75 28 270 A 48 28.25 36 22.75 90 -152 S line 48 114 48 96 line 48 4 48 -14"),
        ('%', Diag, Diag, "pen 8 7 ring 22 76 14 19 ring 76 24 14 19 clip 0 100 line 80 104 18 -4"),
        ('&', Round, Diag, "clip -2.5 200 M 90 -6 J 40 77 17 16 cw T 40 77 17 16 * cw 13.5 41 A 36 29 26 24 150 360 S"),
        ('(', Round, Diag, "arc 34 42 28 68 112 248"),
        ('*', Diag, Diag, "pen 8 7.5 line 30 58 30 102 line 10.95 69 49.05 91 line 10.95 91 49.05 69"),
        ('+', Round, Round, "line 0 44 60 44 line 30 14 30 74"),
        (',', Round, Round, "pen 10 9 clip -18 21 sline 16 26 2 -24"),
        ('-', Round, Round, "line 0 42 38 42"),
        ('.', Dot, Dot, "dot 10.5 10.5 10.5"),
        ('/', Diag, Diag, "clip -12 104 sline 0 -12 50 104"),
        (':', Dot, Dot, "dot 10.5 10.5 10.5 dot 10.5 63.5 10.5"),
        (';', Dot, Dot, "pen 10 9 clip -18 21 sline 16 26 2 -24 noclip dot 12 63.5 10.5"),
        ('<', Round, Round, "poly 62 78 6 44 62 10"),
        ('=', Round, Round, "line 0 58 60 58 line 0 30 60 30"),
        ('?', Round, Round, "A 34 74 28 20.5 160 -90 L 34 30 S dot 34 10.5 10.5"),
        ('@', Round, Round, "pen 8 7.5 ring 52 44 18 20 M 70 66 L 70 34 A 80 34 10 10 180 360 A 52 44 46 50 -12 300 S"),
        ('[', Stem, Diag, "poly 34 110 9 110 9 -20 34 -20"),
        ('\\', Diag, Diag, "clip -12 104 sline 50 -12 0 104"),
        ('^', Diag, Diag, "pen 8 7 clip 0 100 polys 6 56 32 104 58 56"),
        ('_', 0, 0, "line 0 -18 72 -18"),
        ('`', Diag, Diag, "pen 8 7 clip 90 106 sline 28 86 12 110"),
        ('{', Round, Diag, "poly 38 110 24 110 24 52 10 43 24 34 24 -20 38 -20"),
        ('|', Stem, Stem, "line 9 112 9 -28"),
        ('~', Round, Round, "wave 0 42 58 8"),
        ('×', Round, Round, "line 0 20 48 68 line 0 68 48 20"),
        ('·', Dot, Dot, "dot 10.5 40 10.5"),
        ('°', Round, Round, "pen 7 7 ring 16 86 13 13"),
        ('–', Round, Round, "line 0 42 60 42"),
        ('—', Round, Round, "line 0 42 110 42"),
        ('…', Dot, Dot, "dot 10.5 10.5 10.5 dot 42 10.5 10.5 dot 73.5 10.5 10.5"),
        ('•', Round, Round, "dot 18 44 18"),
        ('\u2019', Stem, Stem, "pen 10 9 clip 62 100 sline 15 106 3 56"),
        ('\u2018', Stem, Stem, "pen 10 9 clip 62 100 sline 3 106 15 56"),
        ('\u201D', Stem, Stem, "pen 10 9 clip 62 100 sline 15 106 3 56 sline 45 106 33 56"),
        ('\u201C', Stem, Stem, "pen 10 9 clip 62 100 sline 3 106 15 56 sline 33 106 45 56"),
    ];

    // Centred in one fixed advance each.
    private static readonly (char C, string Ink)[] Figures =
    [
        ('0', "ring 34 50 25 44.5"),
        ('1', "line 40 0 40 100 clip 0 100 line 14 76 42 102"),
        ('2', "T 34 70 26 24.5 155 cw 8 8 L 66 8 S"),
        ('3', "A 32 74 25 20.5 152 -90 L 22 53.5 S M 22 53.5 L 34 53.5 A 34 29.5 29 24 90 -152 S"),
        ('4', "clip 0 100 polysb 52 100 4 28 70 28 noclip line 52 0 52 100"),
        ('5', "poly 64 92 16 92 13 50 arc 35 32 29 27.5 140 -150"),
        ('6', "ring 35 33 28 27.5 clip 0 100 tline 35 33 28 27.5 56 108 cw"),
        ('7', "clip 0 100 polybs 4 92 68 92 26 0"),
        ('8', "ring 34 74.25 23 20.25 ring 34 29.75 28 24.25"),
        ('9', "ring 35 67 28 27.5 clip 0 100 tline 35 67 28 27.5 14 -8 cw"),
        (Fallback, "pen 6 6 M 6 0 L 64 0 L 64 100 L 6 100 Z pen 8 7 A 35 64 14 12 180 -90 L 35 40 S dot 35 22 7.5"),
    ];

    // The Latin-1 letters with marks, as letter, base, mark (acute, grave, circumflex, diaeresis, tilde, ring, cedilla).
    private const string MarkedLetters =
        "ÀAgÁAaÂAcÃAtÄAdÅArÈEgÉEaÊEcËEdÌIgÍIaÎIcÏIdÑNtÒOgÓOaÔOcÕOtÖOdÙUgÚUaÛUcÜUdÝYaÇCs" +
        "àagáaaâacãatäadåarèegéeaêecëedìıgíıaîıcïıdñntòogóoaôocõotöodùugúuaûucüudýyaÿydçcs";

    /// <summary>Pairs that sit too far apart on their own: every left letter with every right one, in units.</summary>
    public static readonly (string Left, string Right, float Units)[] Kerning =
    [
        ("A", "TY", -10f), ("A", "VW", -7f), ("A", "vwy", -4f), ("A", "'\"\u2019\u201D", -8f),
        ("TY", "A", -10f), ("VW", "A", -7f),
        ("T", "acegmnopqrsuvwxyz", -11f), ("Y", "aceogmnpqrsu", -11f), ("VW", "aceo", -7f),
        ("TYP", ",.", -16f), ("VWF", ",.", -12f),
        ("L", "T", -16f), ("L", "Y", -15f), ("L", "VW", -12f), ("L", "'\"\u2019\u201D", -18f), ("L", "y", -6f),
        ("P", "A", -7f), ("F", "A", -6f),
        ("rvwy", ",.", -9f),
        ("'\"\u2018\u201C", "A", -8f),
    ];

    public static List<GlyphOutline> Build()
    {
        var all = new List<GlyphOutline>(Letters.Length + Figures.Length + MarkedLetters.Length / 3 + 12);
        var byChar = new Dictionary<char, GlyphOutline>(all.Capacity);
        void Add(GlyphOutline g)
        {
            if (!byChar.TryAdd(g.Char, g)) throw new InvalidOperationException($"the letter '{g.Char}' is drawn twice");
            all.Add(g);
        }

        foreach (var (c, left, right, ink) in Letters)
        {
            var s = Draw(c, ink);
            var (x0, _, x1, _) = s.Extent();
            s.Move(left - x0, 0);
            Add(new GlyphOutline(c, s, left + (x1 - x0) + right));
        }
        foreach (var (c, ink) in Figures)
        {
            var s = Draw(c, ink);
            var (x0, _, x1, _) = s.Extent();
            s.Move(FigureAdvance / 2f - (x0 + x1) / 2f, 0);
            Add(new GlyphOutline(c, s, FigureAdvance));
        }
        Add(new GlyphOutline(' ', new GlyphShape(), 36f));
        Add(new GlyphOutline('\u00A0', new GlyphShape(), 36f));

        // Mirrors and half turns of letters already drawn.
        foreach (var (c, source, turn) in (ReadOnlySpan<(char, char, bool)>)
                 [(')', '(', false), ('>', '<', false), (']', '[', false), ('}', '{', false), ('¡', '!', true), ('¿', '?', true)])
        {
            var src = byChar[source];
            float w = src.Advance;
            // A half turn about the middle of the x-height hangs ¡ and ¿ below the line, as Spanish sets them.
            var s = src.Shape.Copy().Transform(p => new Vector2(w - p.X, turn ? XHeight - p.Y : p.Y));
            Add(new GlyphOutline(c, s, w));
        }

        for (int i = 0; i < MarkedLetters.Length; i += 3)
        {
            var src = byChar[MarkedLetters[i + 1]];
            var s = src.Shape.Copy();
            var (x0, _, x1, y1) = s.Extent();
            bool capital = y1 > XHeight + Over + 1f;
            float cx = (x0 + x1) / 2f + Nudge(src.Char, MarkedLetters[i + 2]);
            s.Add(Mark(MarkedLetters[i + 2], cx, capital ? 112f : 90f));
            Add(new GlyphOutline(MarkedLetters[i], s, src.Advance));
        }
        return all;
    }

    // Letters with a stem on one side: the mark centres on the bowl or the fork, not on the whole ink.
    private static float Nudge(char c, char mark) => (c, mark) switch
    {
        ('a', _) => -5f,
        ('y', _) => 8f,
        (_, 's') => 2f,
        _ => 0f,
    };

    /// <summary>An accent whose foot sits at y0, centred on cx.</summary>
    private static GlyphShape Mark(char mark, float cx, float y0)
    {
        var s = new GlyphShape { Pen = new Vector2(8f, 7f) };
        switch (mark)
        {
            case 'a':
                s.Clip(y0, y0 + 16f).Line(cx - 8f, y0 - 4f, cx + 8f, y0 + 20f, StrokeCap.Square);
                break;
            case 'g':
                s.Clip(y0, y0 + 16f).Line(cx + 8f, y0 - 4f, cx - 8f, y0 + 20f, StrokeCap.Square);
                break;
            case 'c':
                s.Clip(y0, y0 + 16f).Poly(StrokeCap.Square, StrokeCap.Square, cx - 18f, y0 - 4f, cx, y0 + 18f, cx + 18f, y0 - 4f);
                break;
            case 'd':
                s.Dot(cx - 15f, y0 + 8f, 9f).Dot(cx + 15f, y0 + 8f, 9f);
                break;
            case 't':
                s.Pen = new Vector2(7f, 6.5f);
                s.Wave(cx - 16f, y0 + 8f, cx + 16f, 5.5f);
                break;
            case 'r':
                s.Pen = new Vector2(6.5f, 6f);
                s.Ring(cx, y0 + 10f, 10.5f, 10f);
                break;
            default: // cedilla, hung from the baseline
                s.Pen = new Vector2(7f, 6.5f);
                s.Path(cx, 4f).L(cx, -8f).A(cx - 4f, -17f, 12f, 9f, 90f, -150f).Stroke();
                break;
        }
        return s;
    }

    /// <summary>Reads one letter's drawing.</summary>
    private static GlyphShape Draw(char c, string ink)
    {
        var s = new GlyphShape();
        var w = ink.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int i = 0;
        GlyphPath? path = null;
        float arrived = 0f;
        var xy = new List<float>();

        FormatException Bad(string why) => new($"letter '{c}': {why} (at word {i} of \"{ink}\")");
        bool IsNumber(int k) => k < w.Length && float.TryParse(w[k], NumberStyles.Float, CultureInfo.InvariantCulture, out _);
        float F()
        {
            if (!IsNumber(i)) throw Bad("a number is missing");
            return float.Parse(w[i++], NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        bool Clockwise() => i < w.Length ? w[i++] switch { "cw" => true, "ccw" => false, _ => throw Bad("cw or ccw expected") } : throw Bad("cw or ccw expected");
        GlyphPath Open() => path ?? throw Bad("no path is open");

        while (i < w.Length)
        {
            string op = w[i++];
            switch (op)
            {
                case "pen": s.Pen = new Vector2(F(), F()); break;
                case "clip": s.Clip(F(), F()); break;
                case "noclip": s.NoClip(); break;
                case "line": s.Line(F(), F(), F(), F()); break;
                case "sline": s.Line(F(), F(), F(), F(), StrokeCap.Square); break;
                case "poly" or "polys" or "polysb" or "polybs":
                    xy.Clear();
                    while (IsNumber(i)) xy.Add(F());
                    if (xy.Count < 4 || xy.Count % 2 != 0) throw Bad("a polyline needs pairs of numbers");
                    s.Poly(op is "polys" or "polysb" ? StrokeCap.Square : StrokeCap.Butt,
                           op is "polys" or "polybs" ? StrokeCap.Square : StrokeCap.Butt, xy.ToArray());
                    break;
                case "ring": s.Ring(F(), F(), F(), F()); break;
                case "arc": s.Arc(F(), F(), F(), F(), F(), F()); break;
                case "dot": s.Dot(F(), F(), F()); break;
                case "wave": s.Wave(F(), F(), F(), F()); break;
                case "tline":
                {
                    float cx = F(), cy = F(), rx = F(), ry = F(), px = F(), py = F();
                    var t = GlyphPath.TangentPoint(cx, cy, rx, ry, px, py, Clockwise());
                    s.Line(px, py, t.X, t.Y);
                    break;
                }
                case "M":
                    if (path != null) throw Bad("the last path was not finished");
                    path = s.Path(F(), F());
                    break;
                case "L": Open().L(F(), F()); break;
                case "A":
                {
                    float cx = F(), cy = F(), rx = F(), ry = F(), a0 = F(), a1 = F();
                    path ??= s.Path(cx + rx * MathF.Cos(a0 * MathF.PI / 180f), cy + ry * MathF.Sin(a0 * MathF.PI / 180f));
                    path.A(cx, cy, rx, ry, a0, a1);
                    break;
                }
                case "J":
                {
                    float cx = F(), cy = F(), rx = F(), ry = F();
                    var from = Open().Last;
                    // Arriving to go one way round is leaving the other way, seen backwards.
                    arrived = GlyphPath.TangentAngle(cx, cy, rx, ry, from.X, from.Y, !Clockwise());
                    float a = arrived * MathF.PI / 180f;
                    path!.L(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
                    break;
                }
                case "T":
                {
                    float cx = F(), cy = F(), rx = F(), ry = F();
                    float a0;
                    if (i < w.Length && w[i] == "*")
                    {
                        i++;
                        a0 = arrived;
                    }
                    else a0 = F();
                    bool cw = Clockwise();
                    float px = F(), py = F();
                    path ??= s.Path(cx + rx * MathF.Cos(a0 * MathF.PI / 180f), cy + ry * MathF.Sin(a0 * MathF.PI / 180f));
                    path.ArcToward(cx, cy, rx, ry, a0, cw, px, py);
                    break;
                }
                case "S": Open().Stroke(); path = null; break;
                case "Z": Open().Close(); path = null; break;
                default: throw Bad($"unknown step '{op}'");
            }
        }
        if (path != null) throw Bad("a path was left open");
        return s;
    }
}
