/*
 * Checks the walkable grid by itself: how a world rectangle is cut into cells, which cells count
 * as blocked, and how connected regions follow a change of cells. The tests either draw a small
 * grid as text with GridCheck.Draw or build a PathGrid from two corners and a cell size, then
 * question it by cell index. The scan tests place objects with colliders in a Fixture and let Scan
 * read them from its physics into a grid. Each test builds its own grid, so no order of tests
 * matters.
 */
using System.Numerics;
using Holdout.Platform;
using static Holdout.Tests.Paths.GridCheck;

namespace Holdout.Tests.Paths;

/// <summary>The walkable grid: its cells, what blocks them, and its regions after a change.</summary>
public class PathGridTests
{
    /// <summary>
    /// The count is width over cell size rounded up, with a small tolerance: 10.3 / 0.5 = 20.6
    /// gives 21, but 20.00002 stays at 20. The height is fixed at 3, hence 6 rows in each case.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.5f, 20)]
    [InlineData(10.00001f, 0.5f, 20)]   // a hair over does not add a column
    [InlineData(10.3f, 0.5f, 21)]
    [InlineData(0.2f, 0.5f, 1)]         // narrower than a cell: still one
    public void A_grid_has_as_many_cells_as_cover_its_rectangle(float width, float cell, int columns)
    {
        var g = new PathGrid(Vector2.Zero, new Vector2(width, 3), cell);
        Assert.Equal(columns, g.Width);
        Assert.Equal(6, g.Height);
        Assert.Equal(columns * 6, g.CellCount);
        Assert.Equal(0, g.BlockedCount);
        Assert.Equal(1, g.RegionCount);
    }

    /// <summary>
    /// The grid is 4 by 3, so x = 4 and y = 3 are the first indices past the far edges. Reading
    /// outside gives an answer, while writing there throws.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(4, 0)]
    [InlineData(0, 3)]
    public void Cells_outside_the_grid_are_blocked_belong_to_no_region_and_cannot_be_set(int x, int y)
    {
        var (g, _, _) = Draw("....", "....", "....");
        Assert.False(g.InGrid(x, y));
        Assert.True(g.IsBlocked(x, y));
        Assert.Equal(0, g.RegionOf(x, y));
        Assert.Throws<ArgumentOutOfRangeException>(() => g.SetBlocked(x, y, true));
        // The line starts at a free cell's centre and ends at the centre of the outside cell, so
        // leaving the grid is enough to break the line of sight.
        Assert.False(g.LineClear(new Vector2(0.5f, 0.5f), new Vector2(x + 0.5f, y + 0.5f)));
    }

    /// <summary>
    /// Indices are (point - corner) / cell size, rounded down. Point (-1.5, 5) gives (0.5 / 0.5, 1
    /// / 0.5) = (1, 2), exactly on that cell's lower left corner.
    /// </summary>
    [Fact]
    public void Cells_sit_at_the_grids_corner_and_a_point_on_a_cell_edge_belongs_to_the_cell_above_it()
    {
        var g = new PathGrid(new Vector2(-2, 4), new Vector2(2, 6), 0.5f);
        Assert.Equal((0, 0), g.CellOf(new Vector2(-2, 4)));
        Assert.Equal((1, 2), g.CellOf(new Vector2(-1.5f, 5f)));
        // Here the quotient is -0.2 on both axes. Rounding towards zero would put this outside
        // point in cell (0, 0).
        Assert.Equal((-1, -1), g.CellOf(new Vector2(-2.1f, 3.9f)));
        Assert.Equal(new Vector2(-1.25f, 5.25f), g.CellCentre(1, 2));
    }

    /// <summary>Every change to the cells shows in the regions at the next question, however it came.</summary>
    public static TheoryData<string, Action<PathGrid>> Splits => new()
    {
        { "a cell set blocked", g => { for (int y = 0; y < 3; y++) g.SetBlocked(2, y, true); } },
        { "a box blocked", g => g.BlockBox(new Vector2(2.5f, 1.5f), new Vector2(0.2f, 2f)) },
        { "a circle blocked", g => g.BlockCircle(new Vector2(2.5f, 1.5f), 1.2f) },
    };

    /// <summary>
    /// Asking for RegionCount before the change matters: a grid that kept its first count would
    /// still answer 1 afterwards. Each change blocks the whole of column 2; the circle does so
    /// because the centres at (2.5, 0.5) and (2.5, 2.5) are 1 from its middle, within 1.2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Splits))]
    public void Blocking_cells_after_the_regions_were_counted_counts_them_again(string what, Action<PathGrid> change)
    {
        var (g, s, e) = Draw("S....", ".....", "....E");
        Assert.Equal(1, g.RegionCount);
        change(g);
        Assert.True(2 == g.RegionCount, $"{what}: {g.RegionCount} regions");
        Assert.NotEqual(g.RegionOf(s.x, s.y), g.RegionOf(e.x, e.y));
        Assert.Equal(PathFailure.Unreachable, new PathSearch().Find(g, At(s), At(e)).failure);
    }

    [Fact]
    public void Freeing_a_cell_joins_the_regions_and_clearing_frees_all_but_the_border()
    {
        var (g, s, e) = Draw("S.#..", "..#..", "..#.E");
        Assert.Equal(2, g.RegionCount);
        g.SetBlocked(2, 1, false);
        Assert.Equal(1, g.RegionCount);
        Assert.False(new PathSearch().Find(g, At(s), At(e)).error);
        g.SetBlocked(0, 0, true);
        g.Clear();
        Assert.Equal(0, g.BlockedCount);
        Assert.Equal(1, g.RegionCount);
        // Column 5 is one past the width of 5. Clearing frees the cells inside, but indices
        // outside still read as blocked, which keeps a search from walking off the edge.
        Assert.True(g.IsBlocked(5, 0));
        Assert.True(g.IsBlocked(-1, 2));
    }

    /// <summary>
    /// Assert.Throws accepts the exact type only, so a bad cell size must give
    /// ArgumentOutOfRangeException and bad corners a plain ArgumentException. The empty arrays do
    /// match 0 × 3 cells, so it is the zero size that is refused, not the array's length.
    /// </summary>
    [Fact]
    public void A_cell_grid_refuses_empty_sizes_and_a_missing_array()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => PathGrid.FromCells(Array.Empty<bool>(), 0, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => PathGrid.FromCells(Array.Empty<bool>(), 3, 0));
        Assert.Throws<ArgumentNullException>(() => PathGrid.FromCells(null!, 1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PathGrid(Vector2.Zero, Vector2.One, float.PositiveInfinity));
        Assert.Throws<ArgumentException>(() => new PathGrid(Vector2.Zero, new Vector2(float.NaN, 1)));
        Assert.Throws<ArgumentException>(() => new PathGrid(Vector2.Zero, new Vector2(1, 0)));
    }

    /// <summary>
    /// Adds the object at its place first and then lets the callback shape it, so scale, rotation,
    /// children and colliders are all set before the caller scans.
    /// </summary>
    private static SceneObject Obstacle(Fixture f, Vector3 at, Action<SceneObject> fill)
    {
        var o = f.Add("Obstacle", at);
        fill(o);
        return o;
    }

    /// <summary>A scanned obstacle blocks where its shape stands: offset, scaled and turned with its object and its parents.</summary>
    public static TheoryData<string, Action<Fixture>, Vector2[], Vector2[]> Placed => new()
    {
        {
            "an offset box on a scaled object",
            f => Obstacle(f, new Vector3(2, 5, 0), o => { o.LocalScale = new Vector3(2, 2, 1); o.Add<BoxCollider>(b => { b.IsPathObstacle = true; b.Size = new Vector2(1, 1); b.Offset = new Vector2(2, 0); }); }),
            new[] { new Vector2(6, 5), new Vector2(6.9f, 5.9f) }, new[] { new Vector2(2, 5), new Vector2(8.4f, 5) }
        },
        {
            "a box on a turned parent",
            f => Obstacle(f, new Vector3(5, 2, 0), o => { o.LocalRotation = new Vector3(0, 0, 90); o.AddChild(new SceneObject("Part") { LocalPosition = new Vector3(3, 0, 0) }).Add<BoxCollider>(b => { b.IsPathObstacle = true; b.Size = new Vector2(4, 0.5f); }); }),
            new[] { new Vector2(5, 5), new Vector2(5, 6.8f) }, new[] { new Vector2(6.6f, 5), new Vector2(5, 2) }
        },
        {
            "a circle on a scaled object",
            f => Obstacle(f, new Vector3(5, 5, 0), o => { o.LocalScale = new Vector3(1, 3, 1); o.Add<CircleCollider>(c => { c.IsPathObstacle = true; c.Radius = 0.5f; }); }),
            new[] { new Vector2(6.4f, 5), new Vector2(5, 3.5f) }, new[] { new Vector2(7.2f, 5), new Vector2(5, 2.8f) }
        },
        {
            "a set of boxes",
            f => Obstacle(f, new Vector3(1, 1, 0), o => o.Add<BoxSetCollider>(b => { b.IsPathObstacle = true; b.Boxes.Add((new Vector2(1, 1), new Vector2(1, 1))); b.Boxes.Add((new Vector2(7, 7), new Vector2(1, 1))); })),
            new[] { new Vector2(2, 2), new Vector2(8, 8) }, new[] { new Vector2(5, 5), new Vector2(1, 1) }
        },
    };

    /// <summary>
    /// Size is the full extent, and the object's transform applies to the offset too: at (2, 5)
    /// with scale 2, offset (2, 0) puts the box centre at (6, 5), spanning 5 to 7. A circle stays
    /// round and takes the larger scale: radius 0.5 under (1, 3) reaches 1.5 each way. The agent
    /// radius adds 0.1, so the free points stand well clear of the edges.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placed))]
    public void A_scan_blocks_an_obstacle_where_its_shape_stands(string what, Action<Fixture> build, Vector2[] blocked, Vector2[] free)
    {
        var f = new Fixture();
        build(f);
        var g = new PathGrid(Vector2.Zero, new Vector2(10, 10), 0.25f, 0.1f);
        g.Scan(f.Rt.Physics.Colliders);
        foreach (var p in blocked) Assert.True(g.IsBlocked(g.CellOf(p).x, g.CellOf(p).y), $"{what}: {p} should be blocked");
        foreach (var p in free) Assert.False(g.IsBlocked(g.CellOf(p).x, g.CellOf(p).y), $"{what}: {p} should be free");
    }

    /// <summary>
    /// With cells of 0.5, cell (10, 10) holds the wall at (5, 5) and cell (4, 4) the plain box at
    /// (2, 2). Only the wall sets KeepsPathWhenOff.
    /// </summary>
    [Fact]
    public void A_wall_that_keeps_its_path_blocks_while_switched_off_but_not_once_destroyed()
    {
        var f = new Fixture();
        var wall = Obstacle(f, new Vector3(5, 5, 0), o => o.Add<BoxCollider>(b => { b.IsPathObstacle = true; b.KeepsPathWhenOff = true; }));
        var plain = Obstacle(f, new Vector3(2, 2, 0), o => o.Add<BoxCollider>(b => b.IsPathObstacle = true));
        f.Step();
        wall.SetActive(false);
        plain.Get<Collider>()!.Enabled = false;
        var g = new PathGrid(Vector2.Zero, new Vector2(10, 10), 0.5f, 0.1f);
        g.Scan(f.Rt.Physics.Colliders);
        Assert.True(g.IsBlocked(10, 10));
        Assert.False(g.IsBlocked(4, 4));

        // The other way to be off: the object is active again but its collider is disabled, and
        // the wall must still block.
        wall.SetActive(true);
        wall.Get<Collider>()!.Enabled = false;
        g.Scan(f.Rt.Physics.Colliders);
        Assert.True(g.IsBlocked(10, 10));

        // Zero blocked cells also shows that Scan starts afresh instead of adding to the last
        // result. The plain box is still disabled, so it contributes nothing.
        f.Rt.Destroy(wall);
        g.Scan(f.Rt.Physics.Colliders);
        Assert.Equal(0, g.BlockedCount);
    }
}
