using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Holdout.Platform;

/// <summary>
/// The crowd's grid: the map's own cells, a unit wide. It holds which cells are solid (the walls, and
/// which collider each belongs to), keeps the members sorted by the cell they stand in (a stable counting
/// sort), and finds every pair near enough to touch once, in a fixed order: a member's own cell, then the
/// cells ahead of it. A place outside the grid counts as its nearest edge cell, which keeps every pair
/// (nearby places stay in nearby cells) and only costs where many stand outside.
/// </summary>
public sealed class CrowdGrid
{
    /// <summary>The widest a grid is made round a crowd with no walls to size it (cells a side).</summary>
    public const int OpenSide = 2048;

    private int _x0, _y0, _w = 1, _h = 1;
    private byte[] _solid = new byte[1];
    private short[] _owner = new short[1];
    // Cells with something solid in them or the eight round them.
    private bool[] _near = new bool[1], _near2 = new bool[1], _nearShape = new bool[1];
    // Members by cell: those of cell k are sorted[_start[k].._start[k + 1]].
    private int[] _start = new int[2];
    private int[] _cellOf = Array.Empty<int>(), _sortedCell = Array.Empty<int>();
    // The counted cells of the last sort, lo..hi, and how many places it sorted.
    private int _lo, _hi, _count;
    private int[] _pairA = new int[256], _pairB = new int[256];
    private int _pairs;

    public int X0 => _x0;
    public int Y0 => _y0;
    public int Width => _w;
    public int Height => _h;
    public int PairCount => _pairs;
    public int PairA(int k) => _pairA[k];
    public int PairB(int k) => _pairB[k];

    /// <summary>Cells from (x0, y0), w by h, all open.</summary>
    public void Reset(int x0, int y0, int w, int h)
    {
        _x0 = x0; _y0 = y0; _w = Math.Max(1, w); _h = Math.Max(1, h);
        int cells = _w * _h;
        if (_solid.Length < cells) { _solid = new byte[cells]; _owner = new short[cells]; _near = new bool[cells]; _near2 = new bool[cells]; _nearShape = new bool[cells]; }
        else { Array.Clear(_solid, 0, cells); Array.Clear(_owner, 0, cells); Array.Clear(_near, 0, cells); Array.Clear(_near2, 0, cells); Array.Clear(_nearShape, 0, cells); }
        if (_start.Length < cells + 1) _start = new int[cells + 1];
    }

    /// <summary>A grid round places with no walls to size it: their span and a margin, at most <see cref="OpenSide"/> a side.</summary>
    public void ResetRound(ReadOnlySpan<Vector2> at, int margin = 8)
    {
        if (at.Length == 0) { Reset(-margin, -margin, 2 * margin, 2 * margin); return; }
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var p in at) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
        Span(lo, hi, margin, out int x0, out int y0, out int w, out int h);
        Reset(x0, y0, w, h);
    }

    /// <summary>The cells covering lo..hi and a margin round it, clipped to <see cref="OpenSide"/> a side round its middle.</summary>
    internal static void Span(Vector2 lo, Vector2 hi, int margin, out int x0, out int y0, out int w, out int h)
    {
        static (int start, int size) Axis(float a, float b, int margin)
        {
            double lo = Math.Floor(a) - margin, hi = Math.Floor(b) + 1 + margin;
            if (hi - lo > OpenSide) { double mid = Math.Floor((lo + hi) / 2); lo = mid - OpenSide / 2; hi = lo + OpenSide; }
            lo = Math.Clamp(lo, -1e9, 1e9);
            return ((int)lo, (int)Math.Max(1, hi - lo));
        }
        (x0, w) = Axis(lo.X, hi.X, margin);
        (y0, h) = Axis(lo.Y, hi.Y, margin);
    }

    /// <summary>Makes the cells x0..x1 × y0..y1 (world cells, ends included) solid, belonging to <paramref name="owner"/>.</summary>
    internal void Fill(int x0, int y0, int x1, int y1, int owner)
    {
        int c0 = Math.Max(x0 - _x0, 0), c1 = Math.Min(x1 - _x0, _w - 1);
        int r0 = Math.Max(y0 - _y0, 0), r1 = Math.Min(y1 - _y0, _h - 1);
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
            {
                _solid[r * _w + c] = 1;
                _owner[r * _w + c] = (short)owner;
            }
    }

    /// <summary>Marks the cells within one and within two of a solid cell, or of a cell some still shape covers.</summary>
    internal void MarkNearSolid(ShapeBins bins)
    {
        Array.Clear(_near, 0, _w * _h);
        Array.Clear(_near2, 0, _w * _h);
        Array.Clear(_nearShape, 0, _w * _h);
        for (int r = 0; r < _h; r++)
            for (int c = 0; c < _w; c++)
            {
                // The edge cells stand for everything beyond them too.
                bool edge = r == 0 || c == 0 || r == _h - 1 || c == _w - 1, shape = bins.First(this, c, r) >= 0;
                if (shape)
                    for (int dr = -1; dr <= 1; dr++)
                        for (int dc = -1; dc <= 1; dc++)
                            if ((uint)(c + dc) < (uint)_w && (uint)(r + dr) < (uint)_h) _nearShape[(r + dr) * _w + c + dc] = true;
                if (!edge && _solid[r * _w + c] == 0 && !shape) continue;
                for (int dr = -2; dr <= 2; dr++)
                    for (int dc = -2; dc <= 2; dc++)
                    {
                        int cc = c + dc, rr = r + dr;
                        if ((uint)cc >= (uint)_w || (uint)rr >= (uint)_h) continue;
                        _near2[rr * _w + cc] = true;
                        if (dr is >= -1 and <= 1 && dc is >= -1 and <= 1) _near[rr * _w + cc] = true;
                    }
            }
    }

    /// <summary>Whether anything solid stands in a cell or the eight round it.</summary>
    internal bool NearSolid(int c, int r) => _near[r * _w + c];

    /// <summary>Whether a still shape of the short list covers a cell or one of the eight round it.</summary>
    internal bool NearShape(int c, int r) => _nearShape[r * _w + c];

    /// <summary>Whether anything solid stands within two cells: one standing here meets none in a step.</summary>
    internal bool WithinTwoOfSolid(int c, int r) => _near2[r * _w + c];

    /// <summary>Whether a cell (in the grid's own numbering) is solid; outside the grid nothing is.</summary>
    public bool Solid(int c, int r) => (uint)c < (uint)_w && (uint)r < (uint)_h && _solid[r * _w + c] != 0;

    internal int OwnerAt(int c, int r) => _owner[r * _w + c];

    /// <summary>The grid's column of a world x, its nearest edge column outside.</summary>
    public int Column(float x)
    {
        float c = MathF.Floor(x) - _x0;
        return c <= 0 ? 0 : c >= _w - 1 ? _w - 1 : (int)c;
    }

    public int Row(float y)
    {
        float r = MathF.Floor(y) - _y0;
        return r <= 0 ? 0 : r >= _h - 1 ? _h - 1 : (int)r;
    }

    /// <summary>Whether a world place lies inside the grid.</summary>
    public bool Holds(Vector2 p)
    {
        float c = MathF.Floor(p.X) - _x0, r = MathF.Floor(p.Y) - _y0;
        return c >= 0 && c < _w && r >= 0 && r < _h;
    }

    /// <summary>
    /// Sorts places by cell, keeping their order within a cell: <paramref name="order"/>[s] is the place
    /// that comes s-th. Then <see cref="CellStart"/> tells where each cell's run begins.
    /// </summary>
    public void Sort(ReadOnlySpan<Vector2> at, Span<int> order)
    {
        int n = at.Length;
        _count = n;
        if (_cellOf.Length < n) { _cellOf = new int[n * 2]; _sortedCell = new int[n * 2]; }
        // Only the rows the places stand in are counted: a fight fills a part of a large map.
        int top = int.MaxValue, bottom = -1;
        for (int i = 0; i < n; i++)
        {
            int r = Row(at[i].Y);
            _cellOf[i] = r * _w + Column(at[i].X);
            if (r < top) top = r;
            if (r > bottom) bottom = r;
        }
        if (n == 0) top = bottom = 0;
        _lo = top * _w;
        _hi = (bottom + 1) * _w;
        var start = _start.AsSpan(_lo, _hi - _lo + 1);
        start.Clear();
        for (int i = 0; i < n; i++) start[_cellOf[i] - _lo + 1]++;
        for (int k = 0; k < _hi - _lo; k++) start[k + 1] += start[k];
        // Filled from each cell's end backwards: the same order within a cell as they came in. After it
        // each cell's begin stands one along, so the starts move down by one.
        for (int i = n - 1; i >= 0; i--)
        {
            int s = --start[_cellOf[i] - _lo + 1];
            order[s] = i;
            _sortedCell[s] = _cellOf[i];
        }
        start[1..].CopyTo(start);
        start[^1] = n;
    }

    // Where cell k's run begins: nothing stands in the rows before the counted ones, everything before those after.
    private int StartAt(int k) => k <= _lo ? 0 : k >= _hi ? _count : _start[k];

    /// <summary>Where cell (c, r)'s run of sorted places begins; it ends where the next cell's begins.</summary>
    public int CellStart(int c, int r) => StartAt(r * _w + c);
    public int CellEnd(int c, int r) => StartAt(r * _w + c + 1);

    /// <summary>The cell the s-th sorted place stands in (its row × the width + its column).</summary>
    internal int SortedCell(int s) => _sortedCell[s];

    /// <summary>
    /// Every pair of sorted places (s &lt; t in the sorted order) nearer than their radii together plus
    /// <paramref name="margin"/>, found once each: in a place's own cell the later ones, then the cells
    /// ahead (the next in its row, and the row above). Same places, same pairs, same order.
    /// </summary>
    public void FindPairs(ReadOnlySpan<Vector2> sortedAt, ReadOnlySpan<float> sortedRadius, float margin)
    {
        int n = sortedAt.Length;
        _pairs = 0;
        if (n < 2) return;
        float widest = 0;
        bool same = true;
        for (int i = 0; i < n; i++) { widest = MathF.Max(widest, sortedRadius[i]); same &= sortedRadius[i] == sortedRadius[0]; }
        float sameT = sortedRadius[0] + margin + sortedRadius[0], sameReach = sameT * sameT;
        // The places are read without bounds checks: every index below is below n.
        ref Vector2 at = ref MemoryMarshal.GetReference(sortedAt);
        // How many cells out a pair can reach: one for a zombie's 0.45 against the unit cell.
        int reach = Math.Max(1, (int)MathF.Ceiling(2 * widest + margin));
        for (int s = 0; s < n; s++)
        {
            int k = _sortedCell[s], r = k / _w, c = k - r * _w;
            var p = sortedAt[s];
            float rs = sortedRadius[s] + margin;
            // The rest of its own cell, and the cells ahead in its row, are one run of the sorted order;
            // then the rows above, from the left, each one run too.
            int rowEnd = Math.Min(c + reach, _w - 1), lo = Math.Max(0, c - reach);
            int from = s + 1, to = StartAt(r * _w + rowEnd + 1);
            for (int dr = 0; dr <= reach; dr++)
            {
                if (dr > 0)
                {
                    if (r + dr >= _h) break;
                    int b = (r + dr) * _w;
                    from = StartAt(b + lo);
                    to = StartAt(b + rowEnd + 1);
                }
                if (same)
                {
                    // One radius for all (the game's zombies): one reach, no radius to read.
                    for (int t = from; t < to; t++)
                        if (Vector2.DistanceSquared(p, Unsafe.Add(ref at, t)) < sameReach) Add(s, t);
                    continue;
                }
                for (int t = from; t < to; t++)
                {
                    float reachT = rs + sortedRadius[t];
                    if (Vector2.DistanceSquared(p, sortedAt[t]) >= reachT * reachT) continue;
                    Add(s, t);
                }
            }
        }
    }

    private void Add(int s, int t)
    {
        if (_pairs == _pairA.Length)
        {
            Array.Resize(ref _pairA, _pairs * 2);
            Array.Resize(ref _pairB, _pairs * 2);
        }
        _pairA[_pairs] = s;
        _pairB[_pairs] = t;
        _pairs++;
    }

    /// <summary>
    /// For places not kept in sorted order (a test, a bench): sorts them on an open grid round them and
    /// finds their pairs, given back as the places' own indices, the smaller first.
    /// </summary>
    public List<(int, int)> Pairs(ReadOnlySpan<Vector2> at, ReadOnlySpan<float> radius, float margin)
    {
        ResetRound(at);
        var order = new int[at.Length];
        Sort(at, order);
        var sortedAt = new Vector2[at.Length];
        var sortedR = new float[at.Length];
        for (int s = 0; s < at.Length; s++) { sortedAt[s] = at[order[s]]; sortedR[s] = radius[order[s]]; }
        FindPairs(sortedAt, sortedR, margin);
        var list = new List<(int, int)>(_pairs);
        for (int k = 0; k < _pairs; k++)
        {
            int a = order[_pairA[k]], b = order[_pairB[k]];
            list.Add(a < b ? (a, b) : (b, a));
        }
        return list;
    }
}
