using System.Numerics;

namespace Holdout.Platform;

/// <summary>How a <see cref="PathSearch"/> walks the grid; both find paths of the same length.</summary>
public enum PathMethod
{
    /// <summary>Jump point search: on a grid where every step costs the same, runs straight and diagonal
    /// lines are skipped in one go and only the cells where a way may turn enter the open list.</summary>
    JumpPoints,
    /// <summary>Plain A* over every cell: the reference the jump points are checked against.</summary>
    AStar,
}

/// <summary>
/// Path search on a <see cref="PathGrid"/>: eight neighbours, no corner cutting (a diagonal step needs
/// both side cells free), the octile distance as heuristic, and a binary heap over flat arrays. By
/// default it jumps (see <see cref="PathMethod.JumpPoints"/>). The buffers live as long as the search
/// and are marked with a generation number rather than cleared, so a request costs the cells it
/// touches, not the size of the map. One search serves one thread at a time.
/// </summary>
public sealed class PathSearch
{
    private const float Diagonal = 1.41421356f;

    public PathSearch(PathMethod method = PathMethod.JumpPoints) { Method = method; }

    public PathMethod Method { get; }

    private Node[] _nodes = Array.Empty<Node>();
    private Entry[] _heap = Array.Empty<Entry>();
    private int[] _cells = Array.Empty<int>();
    private readonly List<Vector2> _points = new();
    private int _heapCount;
    private int _generation;

    /// <summary>How far (world units) a blocked start or end may be moved to the nearest walkable cell.</summary>
    public float SnapRadius { get; set; } = 3f;

    /// <summary>Cells expanded by the last search (0 when it was refused before searching).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Finds the smoothed path between two world points.</summary>
    public PathResult Find(PathGrid grid, Vector3 start, Vector3 end)
    {
        ArgumentNullException.ThrowIfNull(grid);
        LastExpanded = 0;
        grid.EnsureRegions();
        var from = new Vector2(start.X, start.Y);
        var to = new Vector2(end.X, end.Y);
        if (!Snap(grid, from, 0, out int si, out bool startExact)) return PathResult.Failed(PathFailure.StartBlocked);
        int region = grid.Region[si];
        if (!Snap(grid, to, region, out int ei, out bool endExact)) return PathResult.Failed(PathFailure.EndBlocked);
        if (grid.Region[ei] != region) return PathResult.Failed(PathFailure.Unreachable);

        float cells = Search(grid, si, ei);
        int count = Trace(ei);
        var first = startExact ? from : Centre(grid, si);
        var last = endExact ? to : Centre(grid, ei);
        var waypoints = Smooth(grid, count, first, last);
        return PathResult.Found(waypoints, cells * grid.CellSize, LastExpanded);
    }

    /// <summary>
    /// The grid search alone, between two cells: the path's cost in world units, or -1 when there is
    /// none. The cells of the path, start and end included, go into <paramref name="path"/> if given.
    /// </summary>
    public float FindCells(PathGrid grid, int sx, int sy, int ex, int ey, List<(int x, int y)>? path = null)
    {
        ArgumentNullException.ThrowIfNull(grid);
        LastExpanded = 0;
        path?.Clear();
        if (grid.IsBlocked(sx, sy) || grid.IsBlocked(ex, ey)) return -1;
        int si = grid.Index(sx, sy), ei = grid.Index(ex, ey);
        grid.EnsureRegions();
        if (grid.Region[si] != grid.Region[ei]) return -1;
        float cost = Search(grid, si, ei);
        if (path != null)
        {
            int n = Trace(ei);
            for (int k = 0; k < n; k++) path.Add((grid.XOf(_cells[k]), grid.YOf(_cells[k])));
        }
        return cost * grid.CellSize;
    }

    private static Vector2 Centre(PathGrid grid, int index) => grid.CellCentre(grid.XOf(index), grid.YOf(index));

    // ---- snapping ----

    /// <summary>
    /// The cell of a point if it is walkable, else the walkable cell whose centre is nearest to it
    /// within the snap radius (on a tie, one in the preferred region).
    /// </summary>
    private bool Snap(PathGrid grid, Vector2 p, int preferRegion, out int index, out bool exact)
    {
        exact = false;
        index = -1;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;   // a broken position is nowhere
        var (x, y) = grid.CellOf(p);
        if (!grid.IsBlocked(x, y))
        {
            index = grid.Index(x, y);
            exact = true;
            return true;
        }
        int rings = (int)MathF.Ceiling(SnapRadius / grid.CellSize);
        float best = float.MaxValue, limit = SnapRadius * SnapRadius;
        bool bestPreferred = false;
        for (int r = 1; r <= rings; r++)
        {
            for (int cy = y - r; cy <= y + r; cy++)
            {
                bool edgeRow = cy == y - r || cy == y + r;
                for (int cx = x - r; cx <= x + r; cx += edgeRow ? 1 : 2 * r)
                {
                    if (grid.IsBlocked(cx, cy)) continue;
                    float d = Vector2.DistanceSquared(grid.CellCentre(cx, cy), p);
                    if (d > limit) continue;
                    int i = grid.Index(cx, cy);
                    bool preferred = preferRegion != 0 && grid.Region[i] == preferRegion;
                    if (d < best || (d == best && preferred && !bestPreferred))
                    {
                        best = d;
                        bestPreferred = preferred;
                        index = i;
                    }
                }
            }
            // Cells of the next ring lie at least r + 0.5 cells away from any point of the centre cell.
            float next = (r + 0.5f) * grid.CellSize;
            if (index >= 0 && best < next * next) break;
        }
        return index >= 0;
    }

    // ---- A* ----

    /// <summary>What the search knows of a cell; valid only while its stamp is this search's generation.</summary>
    private struct Node
    {
        public float G;
        public int Parent;
        public int Stamp;
        /// <summary>Where it sits in the heap, or -1 once it is closed.</summary>
        public int HeapPos;
    }

    /// <summary>A heap entry carries its own keys, so sifting compares without looking the cells up.</summary>
    private struct Entry
    {
        public float F;
        public float G;
        public int Cell;
    }

    private void Fit(int size)
    {
        if (_nodes.Length >= size) return;
        _nodes = new Node[size];
        _heap = new Entry[size];
        _cells = new int[size];
        _generation = 0;
    }

    private static float Octile(int dx, int dy)
    {
        if (dx < 0) dx = -dx;
        if (dy < 0) dy = -dy;
        return dx > dy ? dx + (Diagonal - 1f) * dy : dy + (Diagonal - 1f) * dx;
    }

    /// <summary>Searches between two walkable cells of one region (so it always arrives); returns the cost in cells.</summary>
    private float Search(PathGrid grid, int start, int goal) =>
        Method == PathMethod.AStar ? SearchAStar(grid, start, goal) : SearchJumps(grid, start, goal);

    /// <summary>A fresh search from the start: a new generation of node stamps, the heap holding the start alone.</summary>
    private int Begin(PathGrid grid, int start, int goal)
    {
        Fit(grid.Blocked.Length);
        _stride = grid.Stride;
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_nodes);
            _generation = 1;
        }
        int stride = grid.Stride;
        _heapCount = 0;
        _nodes[start] = new Node { G = 0f, Parent = -1, Stamp = _generation };
        Push(start, Octile(start % stride - goal % stride, start / stride - goal / stride), 0f);
        return _generation;
    }

    private float SearchAStar(PathGrid grid, int start, int goal)
    {
        int gen = Begin(grid, start, goal);
        var nodes = _nodes;
        var blocked = grid.Blocked;
        int stride = grid.Stride;
        int gx = goal % stride, gy = goal / stride;
        int expanded = 0;

        while (_heapCount > 0)
        {
            int cur = Pop();
            expanded++;
            if (cur == goal) break;
            int cx = cur % stride, cy = cur / stride;
            float g = nodes[cur].G;
            bool e = blocked[cur + 1] == 0, w = blocked[cur - 1] == 0;
            bool n = blocked[cur + stride] == 0, s = blocked[cur - stride] == 0;
            if (e) Relax(cur, cur + 1, cx + 1 - gx, cy - gy, g + 1f, gen);
            if (w) Relax(cur, cur - 1, cx - 1 - gx, cy - gy, g + 1f, gen);
            if (n) Relax(cur, cur + stride, cx - gx, cy + 1 - gy, g + 1f, gen);
            if (s) Relax(cur, cur - stride, cx - gx, cy - 1 - gy, g + 1f, gen);
            // A diagonal needs both of its side cells free: no squeezing past a corner.
            if (n && e && blocked[cur + stride + 1] == 0) Relax(cur, cur + stride + 1, cx + 1 - gx, cy + 1 - gy, g + Diagonal, gen);
            if (n && w && blocked[cur + stride - 1] == 0) Relax(cur, cur + stride - 1, cx - 1 - gx, cy + 1 - gy, g + Diagonal, gen);
            if (s && e && blocked[cur - stride + 1] == 0) Relax(cur, cur - stride + 1, cx + 1 - gx, cy - 1 - gy, g + Diagonal, gen);
            if (s && w && blocked[cur - stride - 1] == 0) Relax(cur, cur - stride - 1, cx - 1 - gx, cy - 1 - gy, g + Diagonal, gen);
        }
        LastExpanded = expanded;
        return nodes[goal].G;
    }

    // ---- jump points ----

    private int _goal;
    private byte[] _blocked = Array.Empty<byte>();

    /// <summary>
    /// A* over jump points. From each point it looks only in the directions a shortest way can go on
    /// from there and runs along each until something may turn the way: the goal, a wall that opens
    /// beside the run (a forced neighbour), or, on a diagonal, a straight run that finds one. With no
    /// corner cutting a diagonal run has no forced neighbours of its own. The points' parents make a
    /// path of straight and diagonal legs, which <see cref="Trace"/> walks cell by cell.
    /// </summary>
    private float SearchJumps(PathGrid grid, int start, int goal)
    {
        int gen = Begin(grid, start, goal);
        var nodes = _nodes;
        var blocked = _blocked = grid.Blocked;
        int stride = grid.Stride;
        _goal = goal;
        int gx = goal % stride, gy = goal / stride;
        int expanded = 0;

        while (_heapCount > 0)
        {
            int cur = Pop();
            expanded++;
            if (cur == goal) break;
            int parent = nodes[cur].Parent;
            int cx = cur % stride, cy = cur / stride;
            float g = nodes[cur].G;
            bool e = blocked[cur + 1] == 0, w = blocked[cur - 1] == 0;
            bool n = blocked[cur + stride] == 0, s = blocked[cur - stride] == 0;

            int dx = 0, dy = 0;
            if (parent >= 0)
            {
                dx = Math.Sign(cx - parent % stride);
                dy = Math.Sign(cy - parent / stride);
            }
            int sx = dy * stride;   // the step along y as an index offset
            if (parent < 0)
            {
                // The start looks every way it can step.
                if (e) Jumped(cur, JumpStraight(cur, 1, stride), g, gx, gy, gen);
                if (w) Jumped(cur, JumpStraight(cur, -1, stride), g, gx, gy, gen);
                if (n) Jumped(cur, JumpStraight(cur, stride, 1), g, gx, gy, gen);
                if (s) Jumped(cur, JumpStraight(cur, -stride, 1), g, gx, gy, gen);
                if (n && e) Jumped(cur, JumpDiagonal(cur, 1, stride), g, gx, gy, gen);
                if (n && w) Jumped(cur, JumpDiagonal(cur, -1, stride), g, gx, gy, gen);
                if (s && e) Jumped(cur, JumpDiagonal(cur, 1, -stride), g, gx, gy, gen);
                if (s && w) Jumped(cur, JumpDiagonal(cur, -1, -stride), g, gx, gy, gen);
            }
            else if (dx != 0 && dy != 0)
            {
                // On a diagonal: on along it, and along its two sides.
                bool side = blocked[cur + dx] == 0, up = blocked[cur + sx] == 0;
                if (up) Jumped(cur, JumpStraight(cur, sx, 1), g, gx, gy, gen);
                if (side) Jumped(cur, JumpStraight(cur, dx, stride), g, gx, gy, gen);
                if (up && side) Jumped(cur, JumpDiagonal(cur, dx, sx), g, gx, gy, gen);
            }
            else if (dx != 0)
            {
                // Along x: on, and round a wall that ended beside the run, straight out or diagonally ahead.
                // An open side whose cell behind was open too is reached as cheaply without this point.
                bool ahead = blocked[cur + dx] == 0;
                if (ahead) Jumped(cur, JumpStraight(cur, dx, stride), g, gx, gy, gen);
                if (n && blocked[cur - dx + stride] != 0)
                {
                    Jumped(cur, JumpStraight(cur, stride, 1), g, gx, gy, gen);
                    if (ahead) Jumped(cur, JumpDiagonal(cur, dx, stride), g, gx, gy, gen);
                }
                if (s && blocked[cur - dx - stride] != 0)
                {
                    Jumped(cur, JumpStraight(cur, -stride, 1), g, gx, gy, gen);
                    if (ahead) Jumped(cur, JumpDiagonal(cur, dx, -stride), g, gx, gy, gen);
                }
            }
            else
            {
                bool ahead = blocked[cur + sx] == 0;
                if (ahead) Jumped(cur, JumpStraight(cur, sx, 1), g, gx, gy, gen);
                if (e && blocked[cur - sx + 1] != 0)
                {
                    Jumped(cur, JumpStraight(cur, 1, stride), g, gx, gy, gen);
                    if (ahead) Jumped(cur, JumpDiagonal(cur, 1, sx), g, gx, gy, gen);
                }
                if (w && blocked[cur - sx - 1] != 0)
                {
                    Jumped(cur, JumpStraight(cur, -1, stride), g, gx, gy, gen);
                    if (ahead) Jumped(cur, JumpDiagonal(cur, -1, sx), g, gx, gy, gen);
                }
            }
        }
        LastExpanded = expanded;
        return nodes[goal].G;
    }

    /// <summary>Offers a jump point found from <paramref name="from"/>; -1 is none.</summary>
    private void Jumped(int from, int to, float g, int gx, int gy, int gen)
    {
        if (to < 0) return;
        int stride = _stride;
        int fx = from % stride, fy = from / stride, tx = to % stride, ty = to / stride;
        Relax(from, to, tx - gx, ty - gy, g + Octile(tx - fx, ty - fy), gen);
    }

    private int _stride;

    /// <summary>
    /// Runs from a cell in a straight line (step <paramref name="d"/>; <paramref name="across"/> is the
    /// step at right angles) and returns the first cell where a way may turn, or -1 at a wall.
    /// </summary>
    private int JumpStraight(int cur, int d, int across)
    {
        var blocked = _blocked;
        int goal = _goal;
        while (true)
        {
            cur += d;
            if (blocked[cur] != 0) return -1;
            if (cur == goal) return cur;
            // A side cell that is open while the one behind it was not: the way may turn there.
            if ((blocked[cur + across] == 0 && blocked[cur - d + across] != 0)
                || (blocked[cur - across] == 0 && blocked[cur - d - across] != 0))
                return cur;
        }
    }

    /// <summary>Runs diagonally (steps <paramref name="dx"/> and <paramref name="dy"/> as index offsets) to the first cell from which a straight run finds something, or -1.</summary>
    private int JumpDiagonal(int cur, int dx, int dy)
    {
        var blocked = _blocked;
        int goal = _goal;
        int ax = dy > 0 ? dy : -dy, ay = dx > 0 ? dx : -dx;   // the steps at right angles to each side run
        while (true)
        {
            // No corner cutting: both side cells of the diagonal step must be open.
            if (blocked[cur + dx] != 0 || blocked[cur + dy] != 0 || blocked[cur + dx + dy] != 0) return -1;
            cur += dx + dy;
            if (cur == goal) return cur;
            if (JumpStraight(cur, dx, ax) >= 0 || JumpStraight(cur, dy, ay) >= 0) return cur;
        }
    }

    /// <summary>Offers a cell a way in from <paramref name="from"/> at a cost; (dx, dy) is its offset from the goal.</summary>
    private void Relax(int from, int next, int dx, int dy, float cost, int gen)
    {
        ref var node = ref _nodes[next];
        if (node.Stamp != gen)
        {
            node.Stamp = gen;
            node.G = cost;
            node.Parent = from;
            Push(next, cost + Octile(dx, dy), cost);
        }
        else if (node.HeapPos >= 0 && cost < node.G)
        {
            // Still open and reached more cheaply: same heuristic, lower key.
            node.G = cost;
            node.Parent = from;
            int i = node.HeapPos;
            _heap[i].F = cost + Octile(dx, dy);
            _heap[i].G = cost;
            Up(i);
        }
    }

    // ---- the heap: lowest f first; on equal f the entry nearer the goal (higher g) first ----

    private static bool Before(in Entry a, in Entry b) => a.F < b.F || (a.F == b.F && a.G > b.G);

    private void Push(int cell, float f, float g)
    {
        int i = _heapCount++;
        _heap[i] = new Entry { F = f, G = g, Cell = cell };
        Up(i);
    }

    private int Pop()
    {
        var heap = _heap;
        int top = heap[0].Cell;
        _nodes[top].HeapPos = -1;
        int last = --_heapCount;
        if (last > 0)
        {
            heap[0] = heap[last];
            Down(0);
        }
        return top;
    }

    private void Up(int i)
    {
        var heap = _heap;
        var entry = heap[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Before(entry, heap[p])) break;
            heap[i] = heap[p];
            _nodes[heap[i].Cell].HeapPos = i;
            i = p;
        }
        heap[i] = entry;
        _nodes[entry.Cell].HeapPos = i;
    }

    private void Down(int i)
    {
        var heap = _heap;
        var entry = heap[i];
        int count = _heapCount;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= count) break;
            if (c + 1 < count && Before(heap[c + 1], heap[c])) c++;
            if (!Before(heap[c], entry)) break;
            heap[i] = heap[c];
            _nodes[heap[i].Cell].HeapPos = i;
            i = c;
        }
        heap[i] = entry;
        _nodes[entry.Cell].HeapPos = i;
    }

    // ---- the way back and smoothing ----

    /// <summary>
    /// Writes the path's cells, start first, into the cell buffer; returns how many. A jump point's
    /// parent may lie a straight or diagonal leg away: the leg's cells are filled in.
    /// </summary>
    private int Trace(int goal)
    {
        int n = 0;
        int stride = _stride;
        for (int c = goal; c != -1; c = _nodes[c].Parent)
        {
            _cells[n++] = c;
            int p = _nodes[c].Parent;
            if (p < 0) break;
            int step = Math.Sign(p % stride - c % stride) + Math.Sign(p / stride - c / stride) * stride;
            for (int k = c + step; k != p; k += step) _cells[n++] = k;
        }
        Array.Reverse(_cells, 0, n);
        return n;
    }

    /// <summary>
    /// Turns the cell path into waypoints: first its turning cells (where the step direction changes),
    /// then string pulling by line of sight, then a last pass that drops any waypoint whose neighbours
    /// see each other, so only real turns are left.
    /// </summary>
    private Vector3[] Smooth(PathGrid grid, int count, Vector2 first, Vector2 last)
    {
        var pts = _points;
        pts.Clear();
        pts.Add(first);
        for (int k = 1; k < count - 1; k++)
        {
            int prev = _cells[k] - _cells[k - 1], next = _cells[k + 1] - _cells[k];
            if (prev != next) pts.Add(Centre(grid, _cells[k]));
        }
        pts.Add(last);

        // String pulling: from each anchor, go as far along the turning points as it can see.
        int m = pts.Count;
        int kept = 1;
        int anchor = 0;
        while (anchor < m - 1)
        {
            int j = anchor + 1;
            while (j + 1 < m && grid.LineClear(pts[anchor], pts[j + 1])) j++;
            pts[kept++] = pts[j];
            anchor = j;
        }
        pts.RemoveRange(kept, m - kept);

        // Leftover corners: a waypoint whose neighbours see each other is no turn at all.
        for (int i = 1; i < pts.Count - 1;)
        {
            if (grid.LineClear(pts[i - 1], pts[i + 1])) { pts.RemoveAt(i); if (i > 1) i--; }
            else i++;
        }

        var outp = new Vector3[pts.Count - 1];
        for (int i = 1; i < pts.Count; i++) outp[i - 1] = new Vector3(pts[i], 0f);
        return outp;
    }
}
