using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// The path finding of one runtime: the walkable grid and a queue of requests. A request is answered in
/// the frame's service step, after physics and before the frame hooks, on the main thread: never inside
/// <see cref="Request"/> itself, exactly once, and in the order the requests came. A request whose
/// requester is gone by then is dropped without a search. Everything happens on the main thread, so the
/// same seed gives the same paths.
/// </summary>
public sealed class PathService : IFrameService
{
    private readonly Runtime _rt;
    private readonly PathSearch _search = new();
    private List<Pending> _queue = new();
    private List<Pending> _working = new();
    private PathGrid? _grid;
    private Settings? _settings;
    private bool _stale;
    private bool _delivering;

    private readonly record struct Settings(Vector2 Min, Vector2 Max, float CellSize, float AgentRadius);

    private readonly struct Pending
    {
        public readonly PathRequester? Owner;
        public readonly Vector3 Start, End;
        public readonly Action<PathResult> Done;

        public Pending(PathRequester? owner, Vector3 start, Vector3 end, Action<PathResult> done)
        {
            Owner = owner;
            Start = start;
            End = end;
            Done = done;
        }
    }

    private PathService(Runtime rt) { _rt = rt; }

    /// <summary>The runtime's path service, made and registered on first use.</summary>
    public static PathService Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var found = runtime.GetService<PathService>();
        if (found != null) return found;
        var made = new PathService(runtime);
        runtime.AddService(made);
        return made;
    }

    /// <summary>The grid of the last scan; null until the first.</summary>
    public PathGrid? Grid => _grid;

    /// <summary>How many scans have run (a door opening costs one).</summary>
    public int ScanCount { get; private set; }

    /// <summary>Requests waiting for the next service step.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Searches run so far, and cells expanded by them: what path finding has cost.</summary>
    public int SearchCount { get; private set; }
    public long ExpandedTotal { get; private set; }

    /// <summary>How far a blocked start or end may be moved to the nearest walkable cell.</summary>
    public float SnapRadius { get => _search.SnapRadius; set => _search.SnapRadius = value; }

    /// <summary>
    /// Sets the area the grid covers, its cell size and the zombies' radius. The next scan uses them
    /// (at the latest before the next request is answered). Without this the grid covers the obstacles.
    /// </summary>
    public void Configure(Vector2 min, Vector2 max, float cellSize = PathGrid.DefaultCellSize, float agentRadius = PathGrid.DefaultAgentRadius)
    {
        // Refused here rather than at the scan, where the caller is long gone.
        if (!(cellSize > 0) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "the cell size must be a positive number");
        if (!(agentRadius >= 0) || !float.IsFinite(agentRadius)) throw new ArgumentOutOfRangeException(nameof(agentRadius), agentRadius, "the agent radius must be zero or more");
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y) || !(max.X > min.X) || !(max.Y > min.Y))
            throw new ArgumentException($"the grid needs a rectangle with max above min, not {min}..{max}");
        if ((double)(max.X - min.X) * (max.Y - min.Y) / ((double)cellSize * cellSize) > 1 << 26)
            throw new ArgumentException($"a grid over {min}..{max} in cells of {cellSize} is too large; use larger cells");
        _settings = new Settings(min, max, cellSize, agentRadius);
        _stale = true;
    }

    /// <summary>Rebuilds the grid from the scene's obstacles now: walls, doors and covers, not windows.</summary>
    public void Rescan()
    {
        var s = _settings ?? FitObstacles();
        var grid = _grid != null && _grid.Min == s.Min && _grid.Max == s.Max && _grid.CellSize == s.CellSize && _grid.AgentRadius == s.AgentRadius
            ? _grid
            : new PathGrid(s.Min, s.Max, s.CellSize, s.AgentRadius);
        grid.Scan(_rt.Physics.Colliders);
        _grid = grid;
        _stale = false;
        ScanCount++;
    }

    /// <summary>With no configured area, the grid covers every obstacle with a margin.</summary>
    private Settings FitObstacles()
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var c in _rt.Physics.Colliders)
        {
            if (!PathGrid.IsObstacle(c)) continue;
            var (a, b) = c.WorldBounds();
            lo = Vector2.Min(lo, a);
            hi = Vector2.Max(hi, b);
        }
        if (lo.X > hi.X) { lo = new Vector2(-16); hi = new Vector2(16); }
        var margin = new Vector2(1f);
        return new Settings(lo - margin, hi + margin, PathGrid.DefaultCellSize, PathGrid.DefaultAgentRadius);
    }

    /// <summary>Asks for a path; the answer comes in the next service step, never inside this call.</summary>
    public void Request(Vector3 start, Vector3 end, Action<PathResult> done) => Enqueue(null, start, end, done);

    internal void Enqueue(PathRequester? owner, Vector3 start, Vector3 end, Action<PathResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _queue.Add(new Pending(owner, start, end, done));
    }

    /// <summary>Finds a path at once, outside the queue (tools and tests; the game asks through a requester).</summary>
    public PathResult FindNow(Vector3 start, Vector3 end)
    {
        if (_grid == null || _stale) Rescan();
        return Find(start, end);
    }

    private PathResult Find(Vector3 start, Vector3 end)
    {
        var result = _search.Find(_grid!, start, end);
        if (result.expandedNodes > 0) { SearchCount++; ExpandedTotal += result.expandedNodes; }
        return result;
    }

    /// <summary>The service step: answers every request made before it, in order.</summary>
    public void Deliver()
    {
        if (_queue.Count == 0 || _delivering) return;
        // Requests made by the callbacks below wait for the next step.
        (_queue, _working) = (_working, _queue);
        _delivering = true;
        try
        {
            if (_grid == null || _stale) Rescan();
            foreach (var p in _working)
            {
                if (Gone(p)) continue;
                var result = Find(p.Start, p.End);
                try { p.Done(result); }
                catch (Exception e) { _rt.ReportError("path callback", e); }
            }
        }
        finally
        {
            _working.Clear();
            _delivering = false;
        }
    }

    /// <summary>A request whose requester (or the behaviour that gave the callback) has left the scene.</summary>
    private static bool Gone(in Pending p)
    {
        if (p.Owner != null && (p.Owner.Dead || p.Owner.Object is not { IsLive: true })) return true;
        return p.Done.Target is Behaviour b && (b.Dead || b.Object is { IsLive: false });
    }
}
