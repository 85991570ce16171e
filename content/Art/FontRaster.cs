using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Content.Art;

/// <summary>
/// Fills a glyph's pieces into the alpha of an RGBA atlas: sixteen sample lines per pixel row, each crossed
/// exactly (spans by the nonzero rule, so overlapping pieces simply merge), with the horizontal coverage of
/// every span measured exactly. Scratch buffers are kept between glyphs, so painting a font allocates
/// almost nothing after the first few letters.
/// </summary>
internal sealed class FontRaster
{
    private const int Sub = 16;

    private float[] _acc = [];
    private int[] _starts = [];
    private float[] _xs = [];
    private sbyte[] _dirs = [];
    private Vector2[] _pts = [];
    private int[] _pieceEnds = [];
    private int[] _fill = [];
    private int _pieceCount;

    /// <summary>
    /// Fills <paramref name="shape"/> into the rectangle (dx, dy, w, h) of the atlas. The design origin sits
    /// at (ox, oy) pixels inside the rectangle (y down) and one design unit is <paramref name="scale"/> pixels.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs once per start-up: no time to warm up
    public void Fill(GlyphShape shape, float scale, float ox, float oy, byte[] rgba, int atlasWidth,
                     int dx, int dy, int w, int h)
    {
        int rows = h * Sub;
        Transform(shape, scale, ox, oy);
        Grow(ref _starts, rows + 1);
        Array.Clear(_starts, 0, rows + 1);

        // Two passes over the edges: count the crossings on every sample line, then drop them in place.
        Crossings(rows, store: false);
        for (int k = 0; k < rows; k++) _starts[k + 1] += _starts[k];
        int total = _starts[rows];
        Grow(ref _xs, total);
        Grow(ref _dirs, total);
        Grow(ref _fill, rows);
        Array.Copy(_starts, _fill, rows);
        Crossings(rows, store: true);

        Grow(ref _acc, w + 1);
        for (int row = 0; row < h; row++)
        {
            Array.Clear(_acc, 0, w + 1);
            for (int k = row * Sub, kEnd = k + Sub; k < kEnd; k++)
            {
                int s = _starts[k], e = _starts[k + 1];
                if (e - s < 2) continue;
                SortCrossings(s, e);
                int winding = 0;
                float spanStart = 0;
                for (int i = s; i < e; i++)
                {
                    int before = winding;
                    winding += _dirs[i];
                    if (before == 0 && winding != 0) spanStart = _xs[i];
                    else if (before != 0 && winding == 0) AddSpan(spanStart, _xs[i], w);
                }
            }
            int o = ((dy + row) * atlasWidth + dx) * 4 + 3;
            for (int x = 0; x < w; x++, o += 4)
            {
                float a = _acc[x] * (1f / Sub);
                rgba[o] = (byte)(Math.Clamp(a, 0f, 1f) * 255f + 0.5f);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs once per start-up: no time to warm up
    private void Transform(GlyphShape shape, float scale, float ox, float oy)
    {
        int count = 0;
        foreach (var p in shape.Pieces) count += p.Length;
        Grow(ref _pts, count);
        Grow(ref _pieceEnds, shape.Pieces.Count);
        int at = 0;
        for (int i = 0; i < shape.Pieces.Count; i++)
        {
            foreach (var p in shape.Pieces[i]) _pts[at++] = new Vector2(ox + p.X * scale, oy - p.Y * scale);
            _pieceEnds[i] = at;
        }
        _pieceCount = shape.Pieces.Count;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs once per start-up: no time to warm up
    private void Crossings(int rows, bool store)
    {
        int begin = 0;
        for (int pi = 0; pi < _pieceCount; pi++)
        {
            int end = _pieceEnds[pi];
            for (int i = begin; i < end; i++)
            {
                Vector2 a = _pts[i], b = _pts[i + 1 < end ? i + 1 : begin];
                if (a.Y == b.Y) continue;
                sbyte dir = a.Y < b.Y ? (sbyte)1 : (sbyte)-1;
                Vector2 lo = a.Y < b.Y ? a : b, hi = a.Y < b.Y ? b : a;
                int k0 = Math.Max(0, (int)MathF.Ceiling(lo.Y * Sub - 0.5f));
                int k1 = Math.Min(rows, (int)MathF.Ceiling(hi.Y * Sub - 0.5f));
                float slope = (hi.X - lo.X) / (hi.Y - lo.Y);
                for (int k = k0; k < k1; k++)
                {
                    if (!store)
                    {
                        _starts[k + 1]++;
                        continue;
                    }
                    float y = (k + 0.5f) / Sub;
                    int at = _fill[k]++;
                    _xs[at] = lo.X + (y - lo.Y) * slope;
                    _dirs[at] = dir;
                }
            }
            begin = end;
        }
    }

    // A sample line crosses only a handful of edges: insertion sort beats anything clever.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs once per start-up: no time to warm up
    private void SortCrossings(int s, int e)
    {
        for (int i = s + 1; i < e; i++)
        {
            float x = _xs[i];
            sbyte d = _dirs[i];
            int j = i - 1;
            while (j >= s && _xs[j] > x)
            {
                _xs[j + 1] = _xs[j];
                _dirs[j + 1] = _dirs[j];
                j--;
            }
            _xs[j + 1] = x;
            _dirs[j + 1] = d;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs once per start-up: no time to warm up
    private void AddSpan(float x0, float x1, int w)
    {
        x0 = Math.Clamp(x0, 0f, w);
        x1 = Math.Clamp(x1, 0f, w);
        if (x1 <= x0) return;
        int i0 = (int)x0, i1 = (int)x1;
        if (i0 == i1)
        {
            _acc[i0] += x1 - x0;
            return;
        }
        _acc[i0] += i0 + 1 - x0;
        for (int i = i0 + 1; i < i1; i++) _acc[i] += 1f;
        _acc[i1] += x1 - i1; // i1 may be w: the spare cell at the end takes it
    }

    private static void Grow<T>(ref T[] a, int size)
    {
        if (a.Length < size) a = new T[Math.Max(size, a.Length * 2)];
    }
}
