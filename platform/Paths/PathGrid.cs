using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// The walkable grid over a rectangle of the world. A cell is blocked when its centre lies inside an
/// obstacle grown by the agent's radius, so a path through free cell centres keeps a zombie's body off
/// the walls. Cell (0, 0) is at <see cref="Min"/>; x grows right and y grows up, as in the world.
/// Connected regions are labelled so a request between two of them can be refused without a search.
/// </summary>
public sealed class PathGrid
{
    public const float DefaultCellSize = 0.5f;
    public const float DefaultAgentRadius = 0.35f;

    // Stored with a one-cell blocked border, so neighbour look-ups never need a bounds check.
    internal readonly byte[] Blocked;
    internal readonly int[] Region;
    internal readonly int Stride;
    private int[] _fill = Array.Empty<int>();
    private bool _regionsStale = true;
    private int _regionCount;

    public Vector2 Min { get; }
    public Vector2 Max { get; }
    public float CellSize { get; }
    public float AgentRadius { get; }
    public int Width { get; }
    public int Height { get; }
    public int CellCount => Width * Height;

    public PathGrid(Vector2 min, Vector2 max, float cellSize = DefaultCellSize, float agentRadius = DefaultAgentRadius)
    {
        if (!(cellSize > 0) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "the cell size must be a positive number");
        if (!(agentRadius >= 0) || !float.IsFinite(agentRadius)) throw new ArgumentOutOfRangeException(nameof(agentRadius), agentRadius, "the agent radius must be zero or more");
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y) || !(max.X > min.X) || !(max.Y > min.Y))
            throw new ArgumentException($"the grid needs a rectangle with max above min, not {min}..{max}");
        long w = (long)MathF.Ceiling((max.X - min.X) / cellSize - 1e-4f);
        long h = (long)MathF.Ceiling((max.Y - min.Y) / cellSize - 1e-4f);
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if ((w + 2) * (h + 2) > 1 << 26) throw new ArgumentException($"a grid of {w}x{h} cells is too large; use larger cells");
        Width = (int)w;
        Height = (int)h;
        Min = min;
        Max = max;
        CellSize = cellSize;
        AgentRadius = agentRadius;
        Stride = Width + 2;
        Blocked = new byte[Stride * (Height + 2)];
        Region = new int[Blocked.Length];
        Clear();
    }

    /// <summary>A grid from a plain array of blocked cells, row by row from the bottom (<c>blocked[y * width + x]</c>).</summary>
    public static PathGrid FromCells(bool[] blocked, int width, int height, Vector2 min = default, float cellSize = 1f)
    {
        ArgumentNullException.ThrowIfNull(blocked);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a grid needs at least one cell, not {width}x{height}");
        if (blocked.Length != width * height) throw new ArgumentException($"{blocked.Length} cells given for a {width}x{height} grid", nameof(blocked));
        var grid = new PathGrid(min, min + new Vector2(width * cellSize, height * cellSize), cellSize, 0f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                if (blocked[y * width + x]) grid.Blocked[grid.Index(x, y)] = 1;
        grid.Changed();
        return grid;
    }

    // ---- cells ----

    internal int Index(int x, int y) => (y + 1) * Stride + x + 1;
    internal int XOf(int index) => index % Stride - 1;
    internal int YOf(int index) => index / Stride - 1;

    public bool InGrid(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    /// <summary>Cells outside the grid count as blocked.</summary>
    public bool IsBlocked(int x, int y) => !InGrid(x, y) || Blocked[Index(x, y)] != 0;

    public void SetBlocked(int x, int y, bool blocked)
    {
        if (!InGrid(x, y)) throw new ArgumentOutOfRangeException(nameof(x), $"cell ({x}, {y}) is outside the {Width}x{Height} grid");
        Blocked[Index(x, y)] = blocked ? (byte)1 : (byte)0;
        Changed();
    }

    /// <summary>Every cell free again (the border stays blocked).</summary>
    public void Clear()
    {
        Array.Fill(Blocked, (byte)1);
        for (int y = 0; y < Height; y++) Array.Clear(Blocked, Index(0, y), Width);
        Changed();
    }

    public int BlockedCount
    {
        get
        {
            int n = 0;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    n += Blocked[Index(x, y)];
            return n;
        }
    }

    private void Changed() => _regionsStale = true;

    /// <summary>The cell a world point lies in (it may be outside the grid).</summary>
    public (int x, int y) CellOf(Vector2 world) =>
        ((int)MathF.Floor((world.X - Min.X) / CellSize), (int)MathF.Floor((world.Y - Min.Y) / CellSize));

    public Vector2 CellCentre(int x, int y) => new(Min.X + (x + 0.5f) * CellSize, Min.Y + (y + 0.5f) * CellSize);

    // ---- obstacles ----

    /// <summary>Blocks the cells whose centres lie in a box (turned by degrees about its centre) grown by the agent radius.</summary>
    public void BlockBox(Vector2 centre, Vector2 halfSize, float angleDegrees = 0f)
    {
        float r = AgentRadius;
        float hx = MathF.Abs(halfSize.X) + r, hy = MathF.Abs(halfSize.Y) + r;
        float a = angleDegrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        if (angleDegrees % 90f == 0f) { cos = MathF.Round(cos); sin = MathF.Round(sin); }
        float ex = hx * MathF.Abs(cos) + hy * MathF.Abs(sin), ey = hx * MathF.Abs(sin) + hy * MathF.Abs(cos);
        ForCellsIn(centre - new Vector2(ex, ey), centre + new Vector2(ex, ey), c =>
        {
            var d = c - centre;
            float lx = d.X * cos + d.Y * sin, ly = -d.X * sin + d.Y * cos;
            return MathF.Abs(lx) <= hx && MathF.Abs(ly) <= hy;
        });
    }

    /// <summary>Blocks the cells whose centres lie within radius + agent radius of a point.</summary>
    public void BlockCircle(Vector2 centre, float radius)
    {
        float r = MathF.Abs(radius) + AgentRadius;
        ForCellsIn(centre - new Vector2(r), centre + new Vector2(r), c => Vector2.DistanceSquared(c, centre) <= r * r);
    }

    private void ForCellsIn(Vector2 lo, Vector2 hi, Func<Vector2, bool> covers)
    {
        // Cells whose centres may lie in [lo, hi]: centre = Min + (i + 0.5) * size.
        int x0 = Math.Max(0, (int)MathF.Ceiling((lo.X - Min.X) / CellSize - 0.5f));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((hi.X - Min.X) / CellSize - 0.5f));
        int y0 = Math.Max(0, (int)MathF.Ceiling((lo.Y - Min.Y) / CellSize - 0.5f));
        int y1 = Math.Min(Height - 1, (int)MathF.Floor((hi.Y - Min.Y) / CellSize - 0.5f));
        bool any = false;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int i = Index(x, y);
                if (Blocked[i] != 0 || !covers(CellCentre(x, y))) continue;
                Blocked[i] = 1;
                any = true;
            }
        if (any) Changed();
    }

    /// <summary>
    /// Whether the path grid treats a collider as an obstacle: marked as one, solid, live, active and
    /// static. Windows are not marked (zombies break through them), and nothing that moves blocks a
    /// path, since the grid is only scanned now and then.
    /// </summary>
    public static bool IsObstacle(Collider c)
    {
        if (!c.IsPathObstacle || c.IsTrigger || !c.Object.IsLive) return false;
        if (!c.IsActiveAndEnabled && !(c.KeepsPathWhenOff && !c.Dead)) return false;
        if (c.AttachedBody != null) return false;
        // A body joins its colliders only at the next physics step; ask the hierarchy as well.
        for (var o = c.Object; o != null; o = o.Parent)
        {
            var bs = o.Behaviours;
            for (int i = 0; i < bs.Count; i++)
                if (bs[i] is Body && !bs[i].Dead) return false;
        }
        return true;
    }

    /// <summary>Clears the grid, then blocks every obstacle among the colliders.</summary>
    public void Scan(IEnumerable<Collider> colliders)
    {
        Clear();
        foreach (var c in colliders)
        {
            if (!IsObstacle(c)) continue;
            var obj = c.Object;
            var scale = obj.Scale;
            float rot = obj.Rotation.Z;
            var centre = obj.Position2D + SceneObject.RotateZ(new Vector2(c.Offset.X * scale.X, c.Offset.Y * scale.Y), rot);
            switch (c)
            {
                case BoxCollider box:
                    BlockBox(centre, new Vector2(box.Size.X * scale.X, box.Size.Y * scale.Y) / 2f, rot);
                    break;
                case BoxSetCollider set:
                    foreach (var (c2, half, r2) in set.WorldBoxes()) BlockBox(c2, half, r2);
                    break;
                case CircleCollider circle:
                    BlockCircle(centre, circle.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
                    break;
                default:
                    var (lo, hi) = c.WorldBounds();
                    BlockBox((lo + hi) / 2f, (hi - lo) / 2f);
                    break;
            }
        }
        LabelRegions();
    }

    // ---- regions ----

    /// <summary>How many separate walkable regions the grid has.</summary>
    public int RegionCount { get { EnsureRegions(); return _regionCount; } }

    /// <summary>The region a cell belongs to: 0 for a blocked cell or one outside the grid, else 1 and up.</summary>
    public int RegionOf(int x, int y)
    {
        if (!InGrid(x, y)) return 0;
        EnsureRegions();
        return Region[Index(x, y)];
    }

    internal void EnsureRegions() { if (_regionsStale) LabelRegions(); }

    /// <summary>
    /// Labels the connected walkable regions. The search never cuts a corner, so a diagonal step is
    /// only ever taken where both side cells are free, and those two straight steps join the same
    /// cells: a four-way flood fill therefore gives exactly the regions of the eight-way search.
    /// </summary>
    public void LabelRegions()
    {
        Array.Clear(Region);
        if (_fill.Length < CellCount) _fill = new int[CellCount];
        int label = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int seed = Index(x, y);
                if (Blocked[seed] != 0 || Region[seed] != 0) continue;
                label++;
                int top = 0;
                _fill[top++] = seed;
                Region[seed] = label;
                while (top > 0)
                {
                    int i = _fill[--top];
                    Visit(i + 1); Visit(i - 1); Visit(i + Stride); Visit(i - Stride);
                }

                void Visit(int n)
                {
                    if (Blocked[n] != 0 || Region[n] != 0) return;
                    Region[n] = label;
                    _fill[top++] = n;
                }
            }
        _regionCount = label;
        _regionsStale = false;
    }

    // ---- line of sight ----

    /// <summary>
    /// Whether a straight line between two world points crosses only free cells. The walk is a
    /// conservative supercover: a line through the exact corner of cells needs all four of them free,
    /// the same rule that keeps the search from cutting corners.
    /// </summary>
    public bool LineClear(Vector2 a, Vector2 b)
    {
        double x0 = (a.X - Min.X) / (double)CellSize, y0 = (a.Y - Min.Y) / (double)CellSize;
        double x1 = (b.X - Min.X) / (double)CellSize, y1 = (b.Y - Min.Y) / (double)CellSize;
        return LineClearCells(x0, y0, x1, y1);
    }

    /// <summary>The same walk in cell units (cell (x, y) covers [x, x+1] × [y, y+1]).</summary>
    internal bool LineClearCells(double x0, double y0, double x1, double y1)
    {
        const double cornerEps = 1e-9;
        int cx = (int)Math.Floor(x0), cy = (int)Math.Floor(y0);
        int ex = (int)Math.Floor(x1), ey = (int)Math.Floor(y1);
        if (IsBlocked(cx, cy) || IsBlocked(ex, ey)) return false;
        double dx = x1 - x0, dy = y1 - y0;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sy = dy > 0 ? 1 : dy < 0 ? -1 : 0;
        double tdx = sx != 0 ? 1.0 / Math.Abs(dx) : double.PositiveInfinity;
        double tdy = sy != 0 ? 1.0 / Math.Abs(dy) : double.PositiveInfinity;
        double tx = sx > 0 ? (cx + 1 - x0) * tdx : sx < 0 ? (x0 - cx) * tdx : double.PositiveInfinity;
        double ty = sy > 0 ? (cy + 1 - y0) * tdy : sy < 0 ? (y0 - cy) * tdy : double.PositiveInfinity;
        int left = Math.Abs(ex - cx) + Math.Abs(ey - cy);
        while (left > 0 && (cx != ex || cy != ey))
        {
            if (Math.Abs(tx - ty) < cornerEps)
            {
                // Through a corner: both cells beside it must be free as well as the one beyond.
                if (IsBlocked(cx + sx, cy) || IsBlocked(cx, cy + sy)) return false;
                cx += sx; cy += sy; tx += tdx; ty += tdy; left -= 2;
            }
            else if (tx < ty) { cx += sx; tx += tdx; left--; }
            else { cy += sy; ty += tdy; left--; }
            if (IsBlocked(cx, cy)) return false;
        }
        return true;
    }
}
