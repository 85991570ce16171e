/*
 * Checks the path search against independent answers. On seeded random grids its costs are
 * compared with GridCheck's plain Dijkstra, jump points are compared with A*, and smoothed paths
 * are tested leg by leg against the blocked cells. Small drawn grids then pin exact results for
 * walls, snapping of blocked ends and line of sight, followed by the shapes that block cells and
 * the inputs that are refused. FindCells works between cell indices, while Find takes world points
 * and returns a smoothed path with its cost or failure. One search object often serves many grids
 * in a row, so state left over from an earlier query would show as a wrong answer.
 */
using System.Numerics;
using Holdout.Platform;
using static Holdout.Tests.Paths.GridCheck;

namespace Holdout.Tests.Paths;

public class PathSearchTests
{
    /// <summary>
    /// Two tests run this many grids with four queries each, at most 1200 queries. Their closing
    /// minimum counts (500 found, 50 refused, 200 turns) depend on it, so lowering it can make them
    /// fail.
    /// </summary>
    private const int Seeds = 300;

    // ---- against a plain reference on random grids ----

    [Fact]
    public void The_search_finds_the_cheapest_legal_path_that_a_plain_Dijkstra_finds_on_random_grids()
    {
        var search = new PathSearch();   // one search for every grid: its buffers are reused and resized
        var cells = new List<(int x, int y)>();
        int found = 0, refused = 0;
        for (int seed = 0; seed < Seeds; seed++)
        {
            var g = Random(seed);
            // The grid is drawn from the seed itself, so the queries take a different one;
            // otherwise they would replay the numbers that shaped the grid. Both are fixed, so a
            // failure message with its seed and query can be run again.
            var rng = new Random(seed * 7919 + 1);
            for (int q = 0; q < 4; q++)
            {
                var s = RandomFreeCell(g, rng);
                var e = RandomFreeCell(g, rng);
                // RandomFreeCell gives (-1, -1) when it meets no free cell in its tries, and such
                // a query is skipped. Start and end may be the same cell, which must cost 0.
                if (s.x < 0 || e.x < 0) continue;
                double expected = Dijkstra(g, s, e);
                float cost = search.FindCells(g, s.x, s.y, e.x, e.y, cells);
                string where = $"seed {seed}, query {q}: {s} -> {e}";

                if (double.IsPositiveInfinity(expected))
                {
                    Assert.True(cost < 0, $"{where}: found a path the reference says does not exist");
                    Assert.NotEqual(g.RegionOf(s.x, s.y), g.RegionOf(e.x, e.y));
                    Assert.Equal(0, search.LastExpanded);   // refused by region, without searching
                    refused++;
                    continue;
                }
                found++;
                // Dijkstra counts in cells and the search in world units, hence the factor
                // CellSize. The tolerance grows with the length for float rounding, and Max keeps
                // it from shrinking to nothing on short paths: 40 cells allow 0.04, half a cell or
                // none allows 0.001.
                Assert.True(Math.Abs(cost - expected * g.CellSize) < 1e-3 * Math.Max(1, expected), $"{where}: cost {cost}, reference {expected * g.CellSize}");
                Assert.Equal(s, cells[0]);
                Assert.Equal(e, cells[^1]);
                // The cost alone could be right while the listed cells are not, so the list is
                // walked step by step and its length summed again, in cells.
                double walked = 0;
                for (int i = 1; i < cells.Count; i++)
                {
                    var (a, b) = (cells[i - 1], cells[i]);
                    int dx = b.x - a.x, dy = b.y - a.y;
                    Assert.True(Math.Max(Math.Abs(dx), Math.Abs(dy)) == 1, $"{where}: step {a} -> {b} is not to a neighbour");
                    Assert.False(g.IsBlocked(b.x, b.y), $"{where}: steps on blocked cell {b}");
                    // A diagonal needs both cells beside it free: from (1, 1) to (2, 2) these are
                    // (2, 1) and (1, 2). This is the rule Dijkstra uses, so both sides solve the
                    // same problem.
                    if (dx != 0 && dy != 0)
                        Assert.False(g.IsBlocked(a.x + dx, a.y) || g.IsBlocked(a.x, a.y + dy), $"{where}: cuts the corner at {a} -> {b}");
                    walked += dx != 0 && dy != 0 ? Math.Sqrt(2) : 1;
                }
                Assert.Equal(expected, walked, 3);
            }
        }
        // the generator makes both kinds often enough for the property to mean something
        Assert.True(found > 500 && refused > 50, $"{found} found, {refused} refused");
    }

    /// <summary>Grids of three kinds: the small random ones, wide open floors with specks, and halls split by walls with doorways.</summary>
    internal static PathGrid Family(string kind, int seed)
    {
        // Without new this calls GridCheck.Random, which returns a grid; the next line constructs
        // the system's number generator of the same name.
        if (kind == "random") return Random(seed);
        var rng = new Random(seed);
        int w = rng.Next(60, 140), h = rng.Next(60, 140);
        var blocked = new bool[w * h];
        if (kind == "open")
        {
            for (int i = 0; i < blocked.Length; i++) blocked[i] = rng.NextDouble() < 0.06;
        }
        else
        {
            // walls every few cells, each with a doorway about every dozen cells along it
            for (int x = rng.Next(6, 14); x < w; x += rng.Next(8, 20))
            {
                // The doorway is the two cells whose remainder is door or door + 1. With period 10
                // and door 3, cells 3, 4, 13, 14 and so on stay free. As door is at most period -
                // 3, the pair never wraps into the next period.
                int period = rng.Next(8, 16), door = rng.Next(period - 2);
                for (int y = 0; y < h; y++) if (y % period < door || y % period > door + 1) blocked[y * w + x] = true;
            }
            // Horizontal walls only add blocked cells, so one can close a doorway of a vertical
            // wall where they cross. Some halls may therefore be cut off, which the callers allow
            // for.
            for (int y = rng.Next(6, 14); y < h; y += rng.Next(8, 20))
            {
                int period = rng.Next(8, 16), door = rng.Next(period - 2);
                for (int x = 0; x < w; x++) if (x % period < door || x % period > door + 1) blocked[y * w + x] = true;
            }
            // Draws one speck per 40 cells; a draw may hit a cell that is already blocked.
            for (int i = 0; i < blocked.Length / 40; i++) blocked[rng.Next(blocked.Length)] = true;
        }
        return PathGrid.FromCells(blocked, w, h, Vector2.Zero, 0.5f);
    }

    /// <summary>
    /// Two shortest paths may run through different cells, so only lengths are compared, never the
    /// cells themselves.
    /// </summary>
    [Theory]
    [InlineData("random", 300)]
    [InlineData("open", 25)]
    [InlineData("rooms", 25)]
    public void Jump_points_find_paths_as_long_as_A_star_does(string kind, int grids)
    {
        var jumps = new PathSearch();
        var astar = new PathSearch(PathMethod.AStar);
        var cells = new List<(int x, int y)>();
        int compared = 0;
        for (int seed = 0; seed < grids; seed++)
        {
            var g = Family(kind, seed);
            var rng = new Random(seed * 31 + 7);
            for (int q = 0; q < 12; q++)
            {
                var s = RandomFreeCell(g, rng);
                var e = RandomFreeCell(g, rng);
                if (s.x < 0 || e.x < 0) continue;
                string where = $"{kind} grid {seed}, query {q}: {s} -> {e}";
                float expected = astar.FindCells(g, s.x, s.y, e.x, e.y);
                float cost = jumps.FindCells(g, s.x, s.y, e.x, e.y, cells);
                // This runs for unreachable pairs too: both methods must then return the same
                // negative cost. Max keeps the tolerance positive there, since a cost below zero
                // would otherwise make it negative and no result could pass.
                Assert.True(Math.Abs(cost - expected) <= 1e-4f * Math.Max(1f, expected), $"{where}: jump points {cost}, A* {expected}");
                if (expected < 0) continue;
                compared++;
                // the cells filled in between jump points walk the same length
                double walked = 0;
                for (int i = 1; i < cells.Count; i++)
                {
                    int dx = cells[i].x - cells[i - 1].x, dy = cells[i].y - cells[i - 1].y;
                    Assert.True(Math.Max(Math.Abs(dx), Math.Abs(dy)) == 1 && !g.IsBlocked(cells[i].x, cells[i].y), $"{where}: bad step {cells[i - 1]} -> {cells[i]}");
                    walked += dx != 0 && dy != 0 ? Math.Sqrt(2) : 1;
                }
                // The costs are in world units and the walk in cells, so the expected cost is
                // divided by the cell size before comparing.
                Assert.True(Math.Abs(walked - expected / g.CellSize) <= 1e-4 * Math.Max(1, walked), $"{where}: walked {walked} cells for {expected / g.CellSize}");

                // a full request from points inside the cells agrees too
                var from = RandomPointIn(g, s, new Random(q));
                // The points come from their own generators, seeded by the query number, so
                // drawing them does not move the one that picks the cells of later queries.
                var to = RandomPointIn(g, e, new Random(q + 1));
                var ra = astar.Find(g, from, to);
                var rj = jumps.Find(g, from, to);
                Assert.Equal(ra.failure, rj.failure);
                Assert.True(Math.Abs(ra.cost - rj.cost) <= 1e-4f * Math.Max(1f, ra.cost), $"{where}: request costs {rj.cost} against {ra.cost}");
            }
        }
        // Guards against a run that passes because nearly all pairs were cut off: more than a
        // quarter of the 12 queries per grid must be reachable.
        Assert.True(compared > grids * 3, $"only {compared} reachable queries");
    }

    [Fact]
    public void Smoothed_paths_keep_only_turning_points_and_every_leg_stays_off_blocked_cells_on_random_grids()
    {
        var search = new PathSearch();
        int turns = 0;
        for (int seed = 0; seed < Seeds; seed++)
        {
            var g = Random(seed);
            var rng = new Random(seed * 104729 + 3);
            for (int q = 0; q < 4; q++)
            {
                var sc = RandomFreeCell(g, rng);
                var ec = RandomFreeCell(g, rng);
                // Pairs in different regions are left out, so any error from the search below is a
                // real failure.
                if (sc.x < 0 || ec.x < 0 || g.RegionOf(sc.x, sc.y) != g.RegionOf(ec.x, ec.y)) continue;
                var start = RandomPointIn(g, sc, rng);
                var end = RandomPointIn(g, ec, rng);
                var r = search.Find(g, start, end);
                string where = $"seed {seed}, query {q}: {start} -> {end}";

                Assert.False(r.error, where);
                Assert.Equal(end, r.vectorPath[^1]);                       // the exact goal, z 0
                // The path leaves out its start, which is why Polyline puts it back in front
                // before the legs are checked.
                Assert.DoesNotContain(start, r.vectorPath);
                var line = Polyline(start, r);
                for (int i = 1; i < line.Count; i++)
                    Assert.True(BlockedCellOn(g, line[i - 1], line[i]) is null, $"{where}: leg {i} {line[i - 1]} -> {line[i]} meets blocked cell {BlockedCellOn(g, line[i - 1], line[i])}");
                // A waypoint is needed only if the straight line between its neighbours meets a
                // blocked cell. If that line is clear, the smoothing kept a point it could have
                // dropped.
                for (int i = 1; i < line.Count - 1; i++)
                    Assert.True(BlockedCellOn(g, line[i - 1], line[i + 1]) is not null, $"{where}: waypoint {line[i]} could be dropped");
                // The cost runs between cell centres, but the line runs between the exact points.
                // Each point lies up to 0.45 cells off centre on both axes, about 0.64 away, so
                // the two ends can add nearly 1.28 cells; 1.5 leaves room for that.
                Assert.True(Length(line) <= r.cost + g.CellSize * 1.5f, $"{where}: smoothed {Length(line)} longer than the grid path {r.cost}");
                // The last waypoint is the goal, not a turn.
                turns += r.vectorPath.Count - 1;

                // a second identical request gives the same answer from the reused buffers
                var again = search.Find(g, start, end);
                Assert.Equal(r.vectorPath, again.vectorPath);
                Assert.Equal(r.expandedNodes, again.expandedNodes);
            }
        }
        Assert.True(turns > 200, $"only {turns} turns in all paths");
    }

    // ---- small drawn grids ----

    public static TheoryData<string, string[], int> Regions => new()
    {
        { "a diagonal touch joins nothing", new[] { "S#", "#E" }, 2 },
        { "a wall splits the room", new[] { "S.#..", "...#.", "..#.E" }, 2 },
        { "a gap of one cell joins it", new[] { "S.#..", ".....", "..#.E" }, 1 },
        { "a closed box", new[] { ".....", ".###.", ".#E#.", ".###.", "S...." }, 2 },
    };

    /// <summary>
    /// In the first drawing the diagonal from S to E has both side cells blocked, so the two cells
    /// are separate regions. The second has a wall whose cells touch only at corners, and it still
    /// closes the room for the same reason.
    /// </summary>
    [Theory]
    [MemberData(nameof(Regions))]
    public void Regions_follow_the_moves_of_the_search_so_no_corner_is_ever_squeezed_through(string what, string[] art, int regions)
    {
        var (g, s, e) = Draw(art);
        Assert.True(regions == g.RegionCount, $"{what}: {g.RegionCount} regions");
        bool joined = g.RegionOf(s.x, s.y) == g.RegionOf(e.x, e.y);
        // Holds because each drawing with two regions puts S and E on opposite sides.
        Assert.Equal(regions == 1, joined);
        var r = new PathSearch().Find(g, At(s), At(e));
        Assert.Equal(!joined, r.error);
        if (!joined) Assert.Equal((PathFailure.Unreachable, 0), (r.failure, r.expandedNodes));
    }

    /// <summary>
    /// S is cell (1, 3), E is (7, 3), and the wall fills column 4 from row 1 to row 4. Over the
    /// top: two diagonals to (3, 5), two straight steps to (5, 5), two diagonals down, 2 + 4√2 or
    /// about 7.66. The step from (3, 4) to (4, 5) would cut the wall's corner. Going below through
    /// row 0 costs 4 + 4√2, so the top wins.
    /// </summary>
    [Fact]
    public void A_path_round_a_wall_turns_at_its_end_and_not_before()
    {
        var (g, s, e) = Draw(
            "..........",
            "....#.....",
            ".S..#..E..",
            "....#.....",
            "....#.....",
            "..........");
        var r = new PathSearch().Find(g, At(s), At(e));
        Assert.False(r.error);
        // up past the top of the wall (the free row above it), then down to the goal
        Assert.True(r.vectorPath.Count is 2 or 3, r.ToString());
        // The wall's top edge is at y = 5 and touching it counts as blocked, so a turn has to lie
        // strictly above. The goal is skipped because it is no turn.
        Assert.All(r.vectorPath.SkipLast(1), w => Assert.True(w.Y > 5f, $"turn at {w} is not above the wall"));
        Assert.Equal(At(e), r.vectorPath[^1]);
        // the cost is the grid path's: 3 right-ish steps with 2 diagonals up and 2 down
        Assert.Equal(2 + 4 * MathF.Sqrt(2), r.cost, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void A_requests_cost_is_its_grid_paths_length_in_world_units(float cellSize)
    {
        var (cells, s, e) = Draw(
            "..........",
            "....#.....",
            ".S..#..E..",
            "....#.....",
            "....#.....",
            "..........");
        // Draw makes cells of one unit, so the drawing is copied, row by row from the bottom, into
        // a grid with another cell size and corner. The path stays the same in cells and only its
        // cost scales: at 0.25 it is about 1.91.
        var blocked = new bool[cells.CellCount];
        for (int y = 0; y < cells.Height; y++)
            for (int x = 0; x < cells.Width; x++)
                blocked[y * cells.Width + x] = cells.IsBlocked(x, y);
        var g = PathGrid.FromCells(blocked, cells.Width, cells.Height, new Vector2(-3, 2), cellSize);
        var r = new PathSearch().Find(g, new Vector3(g.CellCentre(s.x, s.y), 0), new Vector3(g.CellCentre(e.x, e.y), 0));
        Assert.False(r.error);
        Assert.Equal((2 + 4 * MathF.Sqrt(2)) * cellSize, r.cost, 4);
    }

    /// <summary>
    /// x = 6.4 is in blocked column 6, 0.9 from the free centre at 5.5 and so within the radius of
    /// 3. From 12.5 that centre is 7 away, which is out of reach. A point off the grid or with NaN
    /// must end in the same ordinary failure, not an exception.
    /// </summary>
    [Theory]
    [InlineData("start", 6.4f, 5.5f, false)]   // inside the block, one cell from its free edge
    [InlineData("end", 6.4f, 5.5f, false)]
    [InlineData("start", 12.5f, 5.5f, true)]   // deep inside: nothing walkable within the snap radius
    [InlineData("end", 12.5f, 5.5f, true)]
    [InlineData("end", 40f, 5.5f, true)]       // far off the grid
    [InlineData("start", float.NaN, 5.5f, true)] // a broken position
    public void A_blocked_start_or_end_moves_to_the_nearest_walkable_cell_within_reach(string which, float x, float y, bool fails)
    {
        // free columns 0..5, then a block from column 6 to the east edge
        var rows = Enumerable.Range(0, 11).Select(_ => "......##############").ToArray();
        var (g, _, _) = Draw(rows);
        var search = new PathSearch { SnapRadius = 3f };
        var free = new Vector3(1.5f, 1.5f, 0);
        var blocked = new Vector3(x, y, 0);
        var r = which == "start" ? search.Find(g, blocked, free) : search.Find(g, free, blocked);

        if (fails)
        {
            Assert.True(r.error);
            Assert.Equal(which == "start" ? PathFailure.StartBlocked : PathFailure.EndBlocked, r.failure);
            Assert.Empty(r.vectorPath);
            return;
        }
        Assert.False(r.error);
        var snapped = new Vector3(5.5f, 5.5f, 0);   // the centre of the free cell beside it
        // A snapped end becomes the centre of the cell found; the path does not go on to the
        // blocked point that was asked for.
        if (which == "end") Assert.Equal(snapped, r.vectorPath[^1]);
        else
        {
            // The grid path and the straight distance agree here only because the cells are four
            // columns and four rows apart: four diagonals make 4√2, about 5.66.
            Assert.Equal(free, r.vectorPath[^1]);
            Assert.Equal(Vector2.Distance(Flat(snapped), Flat(free)), r.cost, 3);   // measured from the snapped cell
        }
    }

    /// <summary>
    /// Both free centres, 2.5 and 4.5, are exactly 1 from the end. The wall spans the full height,
    /// so choosing the western one would put the end in another region and make the request
    /// unreachable.
    /// </summary>
    [Fact]
    public void A_snapped_end_prefers_the_starts_side_of_a_thin_wall_on_a_tie()
    {
        // the end lies in the wall, as far from the free cell west of it as from the one east of it
        var (g, s, _) = Draw(
            "...#...",
            "...#.S.",
            "...#...");
        var r = new PathSearch().Find(g, At(s), new Vector3(3.5f, 1.5f, 0));
        Assert.False(r.error);
        Assert.Equal(new Vector3(4.5f, 1.5f, 0), r.vectorPath[^1]);
    }

    /// <summary>
    /// The cost counts steps between cells, so it is 0 even though the two points are about 0.92
    /// apart.
    /// </summary>
    [Fact]
    public void Start_and_end_in_one_cell_give_the_goal_as_the_only_waypoint()
    {
        var (g, _, _) = Draw("...", "...");
        var r = new PathSearch().Find(g, new Vector3(0.2f, 1.2f, 0), new Vector3(0.8f, 1.9f, 0));
        Assert.False(r.error);
        Assert.Equal(new[] { new Vector3(0.8f, 1.9f, 0) }, r.vectorPath);
        Assert.Equal(0f, r.cost);
    }

    // ---- the grid itself ----

    public static TheoryData<string, Action<PathGrid>, int, Vector2, Vector2> Shapes => new()
    {
        // a 2x2 box at (5, 5) grown by 0.35: centres from 3.75 to 6.25, six a side
        { "box", g => g.BlockBox(new Vector2(5, 5), new Vector2(1, 1)), 36, new Vector2(6.25f, 6.25f), new Vector2(6.75f, 5.25f) },
        // the same box turned 45 degrees is a diamond: |dx| + |dy| up to 1.35 × √2, six cells a quarter
        { "turned box", g => g.BlockBox(new Vector2(5, 5), new Vector2(1, 1), 45f), 24, new Vector2(6.25f, 5.25f), new Vector2(6.25f, 6.25f) },
        // a 4x1 box turned a quarter: it stands upright
        { "upright box", g => g.BlockBox(new Vector2(5, 5), new Vector2(2, 0.5f), 90f), 40, new Vector2(5.25f, 7.25f), new Vector2(7.25f, 5.25f) },
        // a circle of radius 1 grown to 1.35: six cells a quarter
        { "circle", g => g.BlockCircle(new Vector2(5, 5), 1f), 24, new Vector2(5.75f, 5.75f), new Vector2(5.75f, 6.25f) },
    };

    /// <summary>
    /// The radius of 0.35 is added to a box's half sizes, so its corners stay square. The centre
    /// (6.25, 6.25) is about 0.354 from the box's corner and would be free if the corners were
    /// rounded, yet it counts among the 36. For the circle, (5.75, 5.75) is 1.06 from the middle
    /// and blocked, while (5.75, 6.25) is 1.46 away, past 1.35.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Obstacles_block_the_cells_whose_centres_lie_within_them_grown_by_the_agent_radius(string what, Action<PathGrid> block, int count, Vector2 blockedAt, Vector2 freeAt)
    {
        var g = new PathGrid(Vector2.Zero, new Vector2(10, 10), 0.5f, 0.35f);
        block(g);
        Assert.True(count == g.BlockedCount, $"{what}: {g.BlockedCount} cells blocked");
        var (bx, by) = g.CellOf(blockedAt);
        var (fx, fy) = g.CellOf(freeAt);
        Assert.True(g.IsBlocked(bx, by), $"{what}: {blockedAt} should be blocked");
        Assert.False(g.IsBlocked(fx, fy), $"{what}: {freeAt} should be free");
    }

    /// <summary>
    /// The blocked cell covers 2 to 3 on both axes. The line from (1.5, 2.5) to (2.5, 1.5) passes
    /// exactly through (2, 2), its corner, and is refused because touching counts. The off-centre
    /// line is at x = 3.57 or more by the time it reaches y = 2, so it passes clear.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 4.5f, 0.5f, true)]     // along the free bottom row
    [InlineData(0.5f, 2.5f, 4.5f, 2.5f, false)]    // through the blocked middle cell
    [InlineData(1.5f, 2.5f, 2.5f, 1.5f, false)]    // exactly through the corner of the blocked cell
    [InlineData(0.5f, 3.5f, 1.5f, 4.5f, true)]     // a diagonal between free cells
    [InlineData(2.9f, 0.2f, 4.5f, 4.5f, true)]     // off-centre ends, clear of the middle cell
    [InlineData(0.5f, 1f, 4.5f, 1f, true)]         // along the edge between two free rows
    [InlineData(2.5f, 2.5f, 4.5f, 4.5f, false)]    // out of the blocked cell
    public void Line_of_sight_refuses_blocked_cells_and_lines_through_their_corners(float ax, float ay, float bx, float by, bool clear)
    {
        var (g, _, _) = Draw(
            ".....",
            ".....",
            "..#..",
            ".....",
            ".....");
        Assert.Equal(clear, g.LineClear(new Vector2(ax, ay), new Vector2(bx, by)));
        Assert.Equal(clear, g.LineClear(new Vector2(bx, by), new Vector2(ax, ay)));   // the same both ways
        // Tests the table's own expectation with the separate segment-against-box check, so a
        // wrong row cannot agree with the grid by mistake alone.
        Assert.Equal(clear, BlockedCellOn(g, new Vector2(ax, ay), new Vector2(bx, by)) is null);
    }

    [Fact]
    public void A_grid_refuses_bad_sizes_and_cells_given_for_another_size()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new PathGrid(Vector2.Zero, Vector2.One, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PathGrid(Vector2.Zero, Vector2.One, 0.5f, -1f));
        Assert.Throws<ArgumentException>(() => new PathGrid(Vector2.One, Vector2.Zero));
        // One million units at 0.01 would need 100 million cells a side, far more in all than an
        // array can hold, so it has to be refused before anything is allocated.
        Assert.Throws<ArgumentException>(() => new PathGrid(Vector2.Zero, new Vector2(1e6f), 0.01f));
        Assert.Throws<ArgumentException>(() => PathGrid.FromCells(new bool[5], 2, 2));
    }
}

/// <summary>The search between two cells refuses before searching when it can.</summary>
public class CellSearchTests
{
    /// <summary>
    /// The off-grid cases need a check on each coordinate. In a row by row layout of width 5, (-1,
    /// 2) would become index 9, which is the free cell (4, 1), so a check on the index alone would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 2, "start blocked")]
    [InlineData(4, 2, 0, 2, "end blocked")]
    [InlineData(-1, 2, 4, 2, "start off the grid")]
    [InlineData(-50, 0, 4, 2, "start far off the grid")]
    [InlineData(1, 2, 60, 9, "end far off the grid")]
    [InlineData(1, 2, 3, 0, "separate regions")]
    public void A_refused_cell_search_costs_minus_one_and_leaves_an_empty_path(int sx, int sy, int ex, int ey, string what)
    {
        var (g, _, _) = Draw(
            "..#..",
            "..#..",
            "#.#..");
        var search = new PathSearch(PathMethod.AStar);
        var cells = new List<(int x, int y)> { (9, 9) };
        // A search that succeeds comes first, so that the list and LastExpanded hold something.
        // Each refusal must then clear both; on a fresh search, leftovers could not show.
        search.FindCells(g, 1, 2, 1, 0, cells);
        Assert.True(search.LastExpanded > 0);
        // Blocked only now because the first search is to run on the grid as drawn. The refusal
        // must see the change.
        if (what == "end blocked") g.SetBlocked(0, 2, true);
        Assert.True(search.FindCells(g, sx, sy, ex, ey, cells) < 0, what);
        Assert.Empty(cells);
        Assert.Equal(0, search.LastExpanded);
    }

    /// <summary>
    /// A missing grid is a caller's mistake and throws, unlike a blocked or unreachable end, which
    /// comes back as an ordinary result.
    /// </summary>
    [Fact]
    public void A_path_search_without_a_grid_is_refused()
    {
        Assert.Throws<ArgumentNullException>(() => new PathSearch().Find(null!, default, default));
        Assert.Throws<ArgumentNullException>(() => new PathSearch().FindCells(null!, 0, 0, 0, 0));
    }
}
