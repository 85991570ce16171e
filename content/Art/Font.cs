using System.Numerics;
using Holdout.Platform;

namespace Holdout.Content.Art;

/// <summary>
/// One letter in the atlas, at the size the font was painted. (X, Y, Width, Height) is its rectangle in the
/// atlas, in pixels from the top-left, with a clear pixel of margin round the ink; OffsetX is where that
/// rectangle starts from the pen position, OffsetY where it starts below the top of the line; Advance is
/// how far the pen moves on. A space has an advance and an empty rectangle.
/// </summary>
public readonly record struct Glyph(char Char, int X, int Y, int Width, int Height, float OffsetX, float OffsetY, float Advance)
{
    public bool HasInk => Width > 0 && Height > 0;
}

/// <summary>
/// A letter placed by <see cref="GameFont.Layout"/>: its rectangle in the atlas (source) and where it lands
/// (X, Y, Width, Height) in pixels, for a text block whose top-left is at (0, 0), y down.
/// </summary>
public readonly record struct PlacedGlyph(char Char, int SourceX, int SourceY, int SourceWidth, int SourceHeight,
                                          float X, float Y, float Width, float Height);

/// <summary>
/// The interface's face, painted by code into one atlas: white letters whose alpha is their coverage, so a
/// tint gives them any colour. Sizes are line heights in pixels: text of size 32 takes 32 pixels a line,
/// capitals about 20 of them. The atlas is painted at <see cref="PixelHeight"/> and scaled from there.
/// </summary>
public sealed class GameFont
{
    private const int Pad = 1, Gap = 2, TabSpaces = 4;

    private readonly Glyph[] _latin = new Glyph[256];
    private readonly bool[] _hasLatin = new bool[256];
    private readonly Dictionary<char, Glyph> _others = [];
    private readonly Dictionary<int, float> _kerning = [];
    private readonly bool[] _kernsLeft = new bool[256];
    private readonly List<Glyph> _glyphs = [];

    public Sprite Atlas { get; }

    /// <summary>The line height the atlas was painted at.</summary>
    public int PixelHeight { get; }

    /// <summary>From one line's top to the next one's, at the painted size (the same as <see cref="PixelHeight"/>).</summary>
    public float LineHeight { get; }

    /// <summary>From the top of the line to the baseline, at the painted size.</summary>
    public float Ascent { get; }

    /// <summary>Height of the capitals and the figures above the baseline, at the painted size.</summary>
    public float CapHeight { get; }

    /// <summary>Height of the small letters above the baseline, at the painted size.</summary>
    public float XHeight { get; }

    /// <summary>The box drawn for characters the face has no letter for.</summary>
    public Glyph Fallback { get; private set; }

    /// <summary>Every letter the face has, the fallback box included.</summary>
    public IReadOnlyList<Glyph> Glyphs => _glyphs;

    private GameFont(Sprite atlas, int pixelHeight, float ascent, float scale)
    {
        Atlas = atlas;
        PixelHeight = pixelHeight;
        LineHeight = pixelHeight;
        Ascent = ascent;
        CapHeight = FontGlyphs.Cap * scale;
        XHeight = FontGlyphs.XHeight * scale;
    }

    /// <summary>Paints every letter at the given line height into a fresh atlas named "FontAtlas".</summary>
    public static GameFont Paint(int pixelHeight = 64)
    {
        if (pixelHeight < 8 || pixelHeight > 512)
            throw new ArgumentOutOfRangeException(nameof(pixelHeight), pixelHeight, "the font paints from 8 to 512 pixels a line");

        var outlines = FontGlyphs.Build();
        float scale = pixelHeight / (FontGlyphs.LineAscent + FontGlyphs.LineDescent);
        // The baseline on a whole pixel keeps the bottoms of the letters crisp at the painted size.
        int ascent = (int)MathF.Round(FontGlyphs.LineAscent * scale);

        int n = outlines.Count;
        var left = new int[n];
        var top = new int[n];
        var w = new int[n];
        var h = new int[n];
        for (int i = 0; i < n; i++)
        {
            var shape = outlines[i].Shape;
            if (shape.IsEmpty) continue;
            var (x0, y0, x1, y1) = shape.Extent();
            left[i] = (int)MathF.Floor(x0 * scale) - Pad;
            top[i] = (int)MathF.Floor(-y1 * scale) - Pad;
            w[i] = (int)MathF.Ceiling(x1 * scale) + Pad - left[i];
            h[i] = (int)MathF.Ceiling(-y0 * scale) + Pad - top[i];
        }

        var (atlasW, atlasH, at) = Pack(outlines, w, h);
        var pixels = new byte[atlasW * atlasH * 4];
        // White everywhere, even where clear, so filtering at the edges never pulls in a dark fringe.
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.AsSpan())
            .Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);

        var raster = new FontRaster();
        for (int i = 0; i < n; i++)
            if (w[i] > 0)
                raster.Fill(outlines[i].Shape, scale, -left[i], -top[i], pixels, atlasW, at[i].X, at[i].Y, w[i], h[i]);

        var font = new GameFont(new Sprite("FontAtlas", atlasW, atlasH, pixels), pixelHeight, ascent, scale);
        for (int i = 0; i < n; i++)
        {
            var o = outlines[i];
            var g = new Glyph(o.Char, at[i].X, at[i].Y, w[i], h[i], left[i], ascent + top[i], o.Advance * scale);
            font._glyphs.Add(g);
            if (o.Char < 256)
            {
                font._latin[o.Char] = g;
                font._hasLatin[o.Char] = true;
            }
            else font._others[o.Char] = g;
        }
        font.Fallback = font._others[FontGlyphs.Fallback];
        foreach (var (lefts, rights, units) in FontGlyphs.Kerning)
            foreach (char l in lefts)
            {
                if (l < 256) font._kernsLeft[l] = true;
                foreach (char r in rights) font._kerning[KernKey(l, r)] = units * scale;
            }
        return font;
    }

    /// <summary>
    /// Shelf packing, tallest first, into a power-of-two atlas (so the host can build mipmaps on any GPU).
    /// The order is fixed by size and then by character, so the atlas is the same every run.
    /// </summary>
    private static (int W, int H, (int X, int Y)[] At) Pack(List<GlyphOutline> outlines, int[] w, int[] h)
    {
        int n = outlines.Count;
        // Tallest, then widest, then by character: a key per letter, sorted in place (a few hundred).
        var order = new List<int>(n);
        var key = new long[n];
        for (int i = 0; i < n; i++)
        {
            if (w[i] == 0) continue;
            key[i] = ((long)(4096 - h[i]) << 40) | ((long)(4096 - w[i]) << 20) | outlines[i].Char;
            int at0 = order.Count;
            order.Add(i);
            while (at0 > 0 && key[order[at0 - 1]] > key[i])
            {
                order[at0] = order[at0 - 1];
                at0--;
            }
            order[at0] = i;
        }
        int widest = 0;
        foreach (int i in order) widest = Math.Max(widest, w[i] + 2 * Gap);

        // The narrowest power-of-two width that leaves the least atlas, squarer on a tie.
        var at = new (int X, int Y)[n];
        int bestW = 0, bestH = 0;
        for (int atlasW = NextPow2(widest); atlasW <= 8192; atlasW *= 2)
        {
            int atlasH = NextPow2(Shelve(order, w, h, atlasW, null));
            if (bestW == 0 || (long)atlasW * atlasH < (long)bestW * bestH ||
                ((long)atlasW * atlasH == (long)bestW * bestH && Math.Max(atlasW, atlasH) < Math.Max(bestW, bestH)))
                (bestW, bestH) = (atlasW, atlasH);
            if (atlasH <= atlasW) break; // wider only adds empty width from here on
        }
        Shelve(order, w, h, bestW, at);
        return (bestW, bestH, at);
    }

    /// <summary>Lays the letters along shelves of the given width; returns the height used.</summary>
    private static int Shelve(List<int> order, int[] w, int[] h, int atlasW, (int X, int Y)[]? at)
    {
        int x = Gap, y = Gap, shelf = 0;
        foreach (int i in order)
        {
            if (x + w[i] + Gap > atlasW)
            {
                x = Gap;
                y += shelf + Gap;
                shelf = 0;
            }
            if (at != null) at[i] = (x, y);
            x += w[i] + Gap;
            shelf = Math.Max(shelf, h[i]);
        }
        return y + shelf + Gap;
    }

    private static int NextPow2(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }

    private static int KernKey(char l, char r) => (l << 16) | r;

    /// <summary>
    /// The letter for c. For a character the face lacks this returns false and gives the fallback box, which
    /// is what the layout draws for it.
    /// </summary>
    public bool TryGetGlyph(char c, out Glyph g)
    {
        if (c < 256)
        {
            if (_hasLatin[c])
            {
                g = _latin[c];
                return true;
            }
        }
        else if (_others.TryGetValue(c, out g)) return true;
        g = Fallback;
        return false;
    }

    /// <summary>How much closer (negative) the pair sits than its advances say, at the painted size.</summary>
    public float Kerning(char left, char right) =>
        left < 256 && _kernsLeft[left] && _kerning.TryGetValue(KernKey(left, right), out var k) ? k : 0f;

    public Vector2 Measure(string text, float size, float spacing = 0f) => Measure(text.AsSpan(), size, spacing);

    /// <summary>
    /// The size in pixels of a text block at the given line height: the widest line by the width of its
    /// advances, and one line height per line ('\n' starts a new line). An empty text measures nothing.
    /// <paramref name="spacing"/> adds that many pixels between letters (tracking for titles).
    /// </summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing = 0f)
    {
        if (text.IsEmpty) return Vector2.Zero;
        float scale = size / PixelHeight, widest = 0f;
        int lines = 0;
        for (int i = 0; i <= text.Length; lines++)
        {
            widest = MathF.Max(widest, LineWidth(text, i, scale, spacing, out int end));
            i = end + 1;
        }
        return new Vector2(widest, lines * LineHeight * scale);
    }

    /// <summary>
    /// Places the letters of a text block at the given line height, its top-left at (0, 0), each line
    /// aligned within the widest. Allocates nothing: use it with foreach.
    /// </summary>
    public TextLayout Layout(ReadOnlySpan<char> text, float size, TextAlign align = TextAlign.Left, float spacing = 0f) =>
        new(this, text, size, align, spacing);

    /// <summary>The width of the line starting at i; end is the index of its '\n' (or the text's length).</summary>
    internal float LineWidth(ReadOnlySpan<char> text, int i, float scale, float spacing, out int end)
    {
        float width = 0f;
        char prev = '\0';
        bool first = true;
        while (i < text.Length && text[i] != '\n')
        {
            char c = Read(text, ref i);
            if (c == '\r') continue;
            var g = Resolve(c);
            if (!first) width += spacing;
            width += (Kerning(prev, c) + g.Advance) * scale;
            prev = c;
            first = false;
        }
        end = i;
        return width;
    }

    /// <summary>The character at i, moving i past it; a pair of surrogates reads as one unknown character.</summary>
    internal static char Read(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i++];
        if (char.IsHighSurrogate(c) && i < text.Length && char.IsLowSurrogate(text[i]))
        {
            i++;
            return FontGlyphs.Fallback;
        }
        return c;
    }

    internal Glyph Resolve(char c)
    {
        if (c == '\t')
        {
            TryGetGlyph(' ', out var space);
            return space with { Char = '\t', Advance = space.Advance * TabSpaces };
        }
        TryGetGlyph(c, out var g);
        return g;
    }
}

/// <summary>The letters of a text block, placed one by one; see <see cref="GameFont.Layout"/>.</summary>
public ref struct TextLayout
{
    private readonly GameFont _font;
    private readonly ReadOnlySpan<char> _text;
    private readonly float _scale, _spacing, _blockWidth;
    private readonly TextAlign _align;
    private int _i;
    private float _penX, _lineY;
    private char _prev;
    private bool _lineStart, _firstInLine;

    internal TextLayout(GameFont font, ReadOnlySpan<char> text, float size, TextAlign align, float spacing)
    {
        _font = font;
        _text = text;
        _scale = size / font.PixelHeight;
        _spacing = spacing;
        _align = align;
        _blockWidth = align == TextAlign.Left ? 0f : font.Measure(text, size, spacing).X;
        _lineStart = true;
        _firstInLine = true;
        Current = default;
    }

    public PlacedGlyph Current { get; private set; }

    public readonly TextLayout GetEnumerator() => this;

    public bool MoveNext()
    {
        while (true)
        {
            if (_lineStart)
            {
                _lineStart = false;
                _firstInLine = true;
                _prev = '\0';
                _penX = 0f;
                if (_align != TextAlign.Left)
                {
                    float slack = _blockWidth - _font.LineWidth(_text, _i, _scale, _spacing, out _);
                    _penX = _align == TextAlign.Center ? slack / 2f : slack;
                }
            }
            if (_i >= _text.Length) return false;
            if (_text[_i] == '\n')
            {
                _i++;
                _lineY += _font.LineHeight * _scale;
                _lineStart = true;
                continue;
            }
            char c = GameFont.Read(_text, ref _i);
            if (c == '\r') continue;
            var g = _font.Resolve(c);
            if (!_firstInLine) _penX += _spacing;
            _penX += _font.Kerning(_prev, c) * _scale;
            float x = _penX;
            _penX += g.Advance * _scale;
            _prev = c;
            _firstInLine = false;
            if (!g.HasInk) continue;
            Current = new PlacedGlyph(g.Char, g.X, g.Y, g.Width, g.Height,
                                      x + g.OffsetX * _scale, _lineY + g.OffsetY * _scale, g.Width * _scale, g.Height * _scale);
            return true;
        }
    }
}
