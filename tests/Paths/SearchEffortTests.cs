using Holdout.Platform;
using static Holdout.Tests.Paths.GridCheck;

namespace Holdout.Tests.Paths;

/// <summary>
/// What a search costs: a hundred zombies ask for ways every few frames, so it must look only where a
/// shortest way can go, and the jump points must save the work they are there for.
/// </summary>
public class SearchEffortTests
{
    private static double Octile(int dx, int dy)
    {
        dx = Math.Abs(dx);
        dy = Math.Abs(dy);
        return Math.Max(dx, dy) + (Math.Sqrt(2) - 1) * Math.Min(dx, dy);
    }

    /// <summary>
    /// A search guided towards the goal takes a cell only once the cheapest way through it is no
    /// longer than the path it finds; no way through a cell is shorter than the straight octile legs
    /// to it and on to the goal. So the free cells whose two legs add up to no more than the path
    /// bound how many it expands, whatever its order among equal candidates.
    /// </summary>
    [Theory]
    [InlineData(PathMethod.JumpPoints)]
    [InlineData(PathMethod.AStar)]
    public void A_search_expands_only_cells_that_could_lie_on_a_shortest_path(PathMethod method)
    {
        var search = new PathSearch(method);
        int checkedQueries = 0;
        foreach (var (kind, grids) in new[] { ("random", 150), ("rooms", 8) })
            for (int seed = 0; seed < grids; seed++)
            {
                var g = PathSearchTests.Family(kind, seed);
                var rng = new Random(seed * 409 + 5);
                for (int q = 0; q < 6; q++)
                {
                    var s = RandomFreeCell(g, rng);
                    var e = RandomFreeCell(g, rng);
                    if (s.x < 0 || e.x < 0) continue;
                    float cost = search.FindCells(g, s.x, s.y, e.x, e.y);
                    if (cost < 0) continue;
                    double length = cost / g.CellSize + 1e-3;
                    int bound = 0;
                    for (int y = 0; y < g.Height; y++)
                        for (int x = 0; x < g.Width; x++)
                            if (!g.IsBlocked(x, y) && Octile(x - s.x, y - s.y) + Octile(e.x - x, e.y - y) <= length) bound++;
                    Assert.True(search.LastExpanded <= bound, $"{kind} grid {seed}, {s} -> {e}: {search.LastExpanded} cells expanded, at most {bound} could lie on a shortest path");
                    checkedQueries++;
                }
            }
        Assert.True(checkedQueries > 500, $"only {checkedQueries} reachable queries");
    }

    [Theory]
    [InlineData("open")]
    [InlineData("rooms")]
    public void Jump_points_expand_a_fraction_of_the_cells_A_star_does(string kind)
    {
        var jumps = new PathSearch(PathMethod.JumpPoints);
        var astar = new PathSearch(PathMethod.AStar);
        long byJumps = 0, byAStar = 0;
        for (int seed = 0; seed < 8; seed++)
        {
            var g = PathSearchTests.Family(kind, seed);
            var rng = new Random(seed * 17 + 3);
            for (int q = 0; q < 6; q++)
            {
                var s = RandomFreeCell(g, rng);
                var e = RandomFreeCell(g, rng);
                if (s.x < 0 || e.x < 0) continue;
                jumps.FindCells(g, s.x, s.y, e.x, e.y);
                astar.FindCells(g, s.x, s.y, e.x, e.y);
                byJumps += jumps.LastExpanded;
                byAStar += astar.LastExpanded;
            }
        }
        Assert.True(byAStar > 1000, $"A* expanded only {byAStar} cells");
        Assert.True(byJumps * 3 < byAStar, $"jump points expanded {byJumps} cells, A* {byAStar}");
    }
}
