using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Holdout.Content.Maps;
using Holdout.Platform;

namespace Holdout.Bench.Paths;

/// <summary>The "paths" suite.</summary>
public static class PathSuite
{
    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        var (config, rest) = BenchConfig.From(args.Where(a => a != "--paired-only").ToArray());
        PathSearchBench.Describe();
        // The ratios that matter, measured in turns so that a load that comes and goes cannot tilt them.
        PairedSearches.Report(quick ? 15 : 40, quick ? 40 : 100);
        if (args.Contains("--paired-only")) return 0;
        var summaries = BenchmarkSwitcher.FromTypes(new[] { typeof(PathSearchBench), typeof(PathServiceBench) }).Run(rest, config);
        return summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) ? 1 : 0;
    }
}

/// <summary>
/// One request at a time on a grid (each figure is per request): QuikGraph's A* as the baseline,
/// our old A* and our jump point search, bare (the same work: cost only), a full request (snapping,
/// search, smoothing and the result), and requests whose goal lies in another region.
/// </summary>
public class PathSearchBench
{
    private const int Count = 64;

    [Params("Outpost", "Rooms320")]
    public string Map = "Outpost";

    private PathGrid _grid = null!;
    private BenchGrids.Query[] _reachable = null!;
    private BenchGrids.Query[] _unreachable = null!;
    private QuikGraphReference _quik = null!;
    private readonly PathSearch _search = new();
    private readonly PathSearch _astar = new(PathMethod.AStar);

    internal static PathGrid Grid(string map) => map == "Outpost" ? BenchGrids.Outpost() : BenchGrids.Rooms(320);

    [GlobalSetup]
    public void Setup()
    {
        _grid = Grid(Map);
        _reachable = BenchGrids.Queries(_grid, Count, reachable: true);
        _unreachable = BenchGrids.Queries(_grid, Count, reachable: false, seed: 11);
        _quik = new QuikGraphReference(_grid);
        // Both searches must agree before their speeds mean anything.
        foreach (var q in _reachable)
        {
            float ours = _search.FindCells(_grid, q.Sx, q.Sy, q.Ex, q.Ey) / _grid.CellSize;
            float old = _astar.FindCells(_grid, q.Sx, q.Sy, q.Ex, q.Ey) / _grid.CellSize;
            var (theirs, _) = _quik.Find(q.Sx, q.Sy, q.Ex, q.Ey);
            if (Math.Abs(ours - theirs) > 1e-3 * Math.Max(1, theirs) || Math.Abs(old - theirs) > 1e-3 * Math.Max(1, theirs))
                throw new InvalidOperationException($"{Map}: costs differ for {q}: jump points {ours}, our A* {old}, QuikGraph {theirs}");
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count, Description = "QuikGraph A*")]
    public double QuikGraph()
    {
        double sum = 0;
        foreach (var q in _reachable) sum += _quik.Find(q.Sx, q.Sy, q.Ex, q.Ey).cost;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count, Description = "our A* (the old search)")]
    public double OldGridSearch()
    {
        double sum = 0;
        foreach (var q in _reachable) sum += _astar.FindCells(_grid, q.Sx, q.Sy, q.Ex, q.Ey);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count, Description = "our jump points")]
    public double GridSearch()
    {
        double sum = 0;
        foreach (var q in _reachable) sum += _search.FindCells(_grid, q.Sx, q.Sy, q.Ex, q.Ey);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count, Description = "our full request")]
    public int FullRequest()
    {
        int sum = 0;
        foreach (var q in _reachable) sum += _search.Find(_grid, q.Start, q.End).vectorPath.Count;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count, Description = "our request, other region")]
    public int Unreachable()
    {
        int sum = 0;
        foreach (var q in _unreachable) sum += _search.Find(_grid, q.Start, q.End).error ? 1 : 0;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count, Description = "QuikGraph A*, other region")]
    public double QuikGraphUnreachable()
    {
        double sum = 0;
        foreach (var q in _unreachable) sum += _quik.Find(q.Sx, q.Sy, q.Ex, q.Ey).examined;
        return sum;
    }

    /// <summary>Prints the grids and how much each search expands, once, before the timings.</summary>
    public static void Describe()
    {
        var search = new PathSearch();
        var astar = new PathSearch(PathMethod.AStar);
        foreach (var map in new[] { "Outpost", "Rooms320" })
        {
            var g = Grid(map);
            var quik = new QuikGraphReference(g);
            var qs = BenchGrids.Queries(g, Count, reachable: true);
            long ours = 0, old = 0, theirs = 0, waypoints = 0;
            foreach (var q in qs)
            {
                search.FindCells(g, q.Sx, q.Sy, q.Ex, q.Ey);
                ours += search.LastExpanded;
                astar.FindCells(g, q.Sx, q.Sy, q.Ex, q.Ey);
                old += astar.LastExpanded;
                theirs += quik.Find(q.Sx, q.Sy, q.Ex, q.Ey).examined;
                waypoints += search.Find(g, q.Start, q.End).vectorPath.Count;
            }
            Console.WriteLine($"{map}: {g.Width}x{g.Height} cells, {g.CellCount - g.BlockedCount} walkable in {g.RegionCount} regions, " +
                              $"graph {quik.VertexCount} vertices / {quik.EdgeCount} edges; per request: jump points expand {ours / (double)Count:0}, our A* {old / (double)Count:0}, " +
                              $"QuikGraph examines {theirs / (double)Count:0}, {waypoints / (double)Count:0.0} waypoints after smoothing");
        }
    }
}

/// <summary>
/// The service under a crowd: the default map built as a scene of static wall boxes, scanned at the
/// game's 0.5-unit cells and 0.35 agent radius, and one second's worth of requests from 300 zombies
/// (three a frame at 1 Hz for a hundred frames would be the same work) answered in one service step.
/// Figures are per request.
/// </summary>
public class PathServiceBench
{
    private const int Zombies = 300;
    private static readonly Action<PathResult> Ignore = _ => { };

    private PathService _service = null!;
    private Vector3[] _from = null!;
    private Vector3 _player;

    [GlobalSetup]
    public void Setup()
    {
        var map = BenchGrids.LoadOutpost();
        var rt = new Runtime(1);
        var walls = rt.Add(new SceneObject("Walls"));
        // one box per run of solid cells along a row: few colliders, the same blocked area
        for (int row = 0; row < map.Height; row++)
            for (int col = 0; col < map.Width;)
            {
                if (map[col, row] is not (MapCell.Wall or MapCell.Void)) { col++; continue; }
                int end = col;
                while (end < map.Width && map[end, row] is MapCell.Wall or MapCell.Void) end++;
                var centre = new Vector2((col + end) / 2f, map.Height - row - 0.5f);
                walls.AddChild(new SceneObject("Wall") { LocalPosition = new Vector3(centre, 0) })
                     .Add<BoxCollider>(b => { b.Size = new Vector2(end - col, 1); b.IsPathObstacle = true; });
                col = end;
            }
        _service = PathService.Of(rt);
        _service.Configure(Vector2.Zero, new Vector2(map.Width, map.Height));
        _service.Rescan();

        var grid = _service.Grid!;
        var rng = new Random(3);
        // the player stands in the middle of the Hall, where a round starts
        var hall = map.Rooms.FirstOrDefault(r => r.Name == "Hall") ?? map.Rooms.First();
        var cells = map.RoomCells(hall.Name).ToArray();
        var (pc, pr) = cells[cells.Length / 2];
        _player = new Vector3(map.CellCenterWorld(pc, pr), 0);
        var (px, py) = grid.CellOf(new Vector2(_player.X, _player.Y));
        int playerRegion = grid.RegionOf(px, py);
        if (playerRegion == 0) throw new InvalidOperationException($"the player's place {_player} is not walkable");
        _from = new Vector3[Zombies];
        for (int i = 0; i < Zombies;)
        {
            var p = new Vector2((float)rng.NextDouble() * map.Width, (float)rng.NextDouble() * map.Height);
            var (x, y) = grid.CellOf(p);
            // most zombies can reach the player; one in five stands somewhere it cannot (the vault, a pocket)
            bool reach = grid.RegionOf(x, y) == playerRegion;
            if (grid.IsBlocked(x, y) || (i % 5 == 4 ? reach : !reach)) continue;
            _from[i++] = new Vector3(p, 0);
        }
    }

    [Benchmark(OperationsPerInvoke = Zombies, Description = "service: 300 requests, one step")]
    public int CrowdStep()
    {
        for (int i = 0; i < _from.Length; i++) _service.Request(_from[i], _player, Ignore);
        _service.Deliver();
        return _service.SearchCount;
    }
}
