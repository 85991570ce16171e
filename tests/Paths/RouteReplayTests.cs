using System.Numerics;
using Holdout.Platform;
using static Holdout.Tests.Paths.GridCheck;

namespace Holdout.Tests.Paths;

/// <summary>
/// The routes the search picks, pinned. Where several ways are equally short, which one a zombie
/// takes, and where its smoothed path turns, belongs to what a recorded replay plays back: a change
/// here makes old replays drift, so it must be a deliberate one (then record the fingerprints anew
/// together with the replays).
/// </summary>
public class RouteReplayTests
{
    /// <summary>FNV-1a over the route's numbers: cells, costs and waypoints bit for bit.</summary>
    private sealed class Fingerprint
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(int v)
        {
            for (int k = 0; k < 4; k++, v >>= 8)
            {
                Value ^= (byte)v;
                Value *= 1099511628211UL;
            }
        }

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
    }

    /// <summary>
    /// Cell routes and full requests on grids of every kind the search tests use: from points inside
    /// free cells, and from points anywhere, which may lie in walls and be moved out of them.
    /// </summary>
    private static ulong Routes(PathMethod method)
    {
        var search = new PathSearch(method);
        var cells = new List<(int x, int y)>();
        var print = new Fingerprint();
        foreach (var (kind, grids) in new[] { ("random", 200), ("open", 6), ("rooms", 6) })
            for (int seed = 0; seed < grids; seed++)
            {
                var g = PathSearchTests.Family(kind, seed);
                var rng = new Random(seed * 613 + 11);
                for (int q = 0; q < 6; q++)
                {
                    var s = RandomFreeCell(g, rng);
                    var e = RandomFreeCell(g, rng);
                    if (s.x < 0 || e.x < 0) continue;
                    print.Add(search.FindCells(g, s.x, s.y, e.x, e.y, cells));
                    print.Add(cells.Count);
                    foreach (var (x, y) in cells) { print.Add(x); print.Add(y); }

                    Add(search.Find(g, RandomPointIn(g, s, rng), RandomPointIn(g, e, rng)));
                    Add(search.Find(g, Anywhere(g, rng), Anywhere(g, rng)));
                }
            }
        return print.Value;

        static Vector3 Anywhere(PathGrid g, Random rng) =>
            new(g.Min + new Vector2((float)rng.NextDouble() * g.Width, (float)rng.NextDouble() * g.Height) * g.CellSize, 0);

        void Add(PathResult r)
        {
            print.Add((int)r.failure);
            print.Add(r.cost);
            print.Add(r.vectorPath.Count);
            foreach (var w in r.vectorPath) { print.Add(w.X); print.Add(w.Y); }
        }
    }

    [Theory]
    [InlineData(PathMethod.JumpPoints, 0x7D712F4CADA7738EUL)]
    [InlineData(PathMethod.AStar, 0x58A8B3839B11B779UL)]
    public void The_routes_taken_on_a_fixed_set_of_grids_stay_the_same(PathMethod method, ulong expected)
    {
        ulong print = Routes(method);
        Assert.True(expected == print, $"{method}: the routes' fingerprint is 0x{print:X16}, not 0x{expected:X16}: the search now picks other ways");
    }
}
