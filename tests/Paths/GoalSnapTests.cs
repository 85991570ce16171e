using System.Numerics;
using Holdout.Platform;
using static Holdout.Tests.Paths.GridCheck;

namespace Holdout.Tests.Paths;

/// <summary>
/// Where a start or goal inside a wall is moved to: the walkable cell whose centre is nearest, within
/// the snap radius, and on a tie the one on the start's side. A zombie chasing a player who stands in
/// a doorway's frame or against a wall walks to that cell.
/// </summary>
public class GoalSnapTests
{
    /// <summary>A grid drawn as text (see <see cref="GridCheck.Draw"/>) with cells of any size.</summary>
    private static PathGrid Art(float cellSize, params string[] rows)
    {
        int h = rows.Length, w = rows[0].Length;
        var blocked = new bool[w * h];
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
                blocked[(h - 1 - r) * w + c] = rows[r][c] == '#';
        return PathGrid.FromCells(blocked, w, h, Vector2.Zero, cellSize);
    }

    // A solid block with a free way in from one side only; the goal is asked for at the centre of cell
    // (4, 4), so the walkable cell found lies on the ring the search reaches on that side.
    private static readonly string[] Above =
    {
        "####.####",
        "####.####",
        "####.####",
        "#########",
        "#########",
        "#########",
        "#########",
        "#########",
        "#########",
    };

    private static string[] Turned(string[] art, int quarters)
    {
        var rows = art;
        for (int q = 0; q < quarters; q++)
        {
            int n = rows.Length;
            rows = Enumerable.Range(0, n).Select(r => new string(Enumerable.Range(0, n).Select(c => rows[n - 1 - c][r]).ToArray())).ToArray();
        }
        return rows;
    }

    public static TheoryData<string, string[], float, float, float, (int x, int y)?> Snaps => new()
    {
        // a free cell two rings out, straight up, down, left or right of the goal's cell
        { "up", Above, 4.5f, 4.5f, 3f, (4, 6) },
        { "right", Turned(Above, 1), 4.5f, 4.5f, 3f, (6, 4) },
        { "down", Turned(Above, 2), 4.5f, 4.5f, 3f, (4, 2) },
        { "left", Turned(Above, 3), 4.5f, 4.5f, 3f, (2, 4) },
        // three rings out: the last ring the radius reaches
        { "on the last ring", Above.Skip(1).Append("#########").ToArray(), 4.5f, 4.9f, 3f, (4, 7) },
        // a centre exactly at the radius is within it
        { "exactly at the radius", Above.Skip(1).Append("#########").ToArray(), 4.5f, 4.5f, 3f, (4, 7) },
        { "just past the radius", Above.Skip(1).Append("#########").ToArray(), 4.5f, 4.45f, 3f, null },
        // the ring's corner cell lies past the radius (4.24 away) although the ring is searched
        {
            "a ring corner past the radius",
            new[] { "#######..", "#######..", "#########", "#########", "#########", "#########", "#########", "#########", "#########" },
            4.5f, 4.5f, 3f, null
        },
    };

    [Theory]
    [MemberData(nameof(Snaps))]
    public void A_goal_in_a_wall_moves_to_the_nearest_walkable_cell_within_the_radius(string what, string[] art, float x, float y, float radius, (int x, int y)? expected)
    {
        var g = Art(1f, art);
        var start = Enumerable.Range(0, g.CellCount).Select(i => (x: i % g.Width, y: i / g.Width)).Last(c => !g.IsBlocked(c.x, c.y));
        var search = new PathSearch { SnapRadius = radius };
        var r = search.Find(g, At(start), new Vector3(x, y, 0));
        if (expected is not { } cell)
        {
            Assert.True(PathFailure.EndBlocked == r.failure, $"{what}: {r}");
            return;
        }
        Assert.False(r.error, $"{what}: {r}");
        Assert.Equal(At(cell), r.vectorPath[^1]);
    }

    /// <summary>
    /// The goal sits near the east edge of its cell. The only free cell on the first ring is a corner
    /// (1.76 cells away), while a cell straight east on the second ring is nearer (1.55): the search
    /// must not stop at the first ring it finds something on.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void The_nearest_cell_is_found_even_when_a_farther_one_lies_on_an_inner_ring(float cellSize)
    {
        var g = Art(cellSize,
            "######.",
            "######.",
            "######.",
            "######.",
            "######.",
            "###.##.",
            "###.##.",
            "###.##.",
            "###....");
        var goal = new Vector3(4.95f * cellSize, 4.5f * cellSize, 0);
        var r = new PathSearch { SnapRadius = 3f * cellSize }.Find(g, new Vector3(6.5f * cellSize, 8.5f * cellSize, 0), goal);
        Assert.False(r.error, r.ToString());
        Assert.Equal(new Vector3(6.5f * cellSize, 4.5f * cellSize, 0), r.vectorPath[^1]);
    }

    public static TheoryData<string, string[], float, float, PathFailure, Vector3?> Ties => new()
    {
        // a one-cell wall: the goal in it is as near the west cell as the east one
        { "thin wall, start west", new[] { "...#...", ".S.#...", "...#..." }, 3.5f, 1.5f, PathFailure.None, new Vector3(2.5f, 1.5f, 0) },
        { "thin wall, start east", new[] { "...#...", "...#.S.", "...#..." }, 3.5f, 1.5f, PathFailure.None, new Vector3(4.5f, 1.5f, 0) },
        // the same upright, so the tie is between the rows above and below
        { "thin floor, start below", new[] { "...", "...", "...", "###", "...", ".S.", "..." }, 1.5f, 3.5f, PathFailure.None, new Vector3(1.5f, 2.5f, 0) },
        { "thin floor, start above", new[] { "...", ".S.", "...", "###", "...", "...", "..." }, 1.5f, 3.5f, PathFailure.None, new Vector3(1.5f, 4.5f, 0) },
        // a two-cell wall, the goal on the line between its halves: the west cell is a ring further out
        // than the east one, yet just as near
        { "thick wall, start west", new[] { "...##..", ".S.##..", "...##.." }, 4f, 1.5f, PathFailure.None, new Vector3(2.5f, 1.5f, 0) },
        { "thick wall, start east", new[] { "..##...", "..##.S.", "..##..." }, 3f, 1.5f, PathFailure.None, new Vector3(4.5f, 1.5f, 0) },
        // no tie: the nearer cell wins even across the wall, so the goal is out of reach
        { "nearer across the wall", new[] { "...#...", "...#.S.", "...#..." }, 3.3f, 1.5f, PathFailure.Unreachable, null },
    };

    [Theory]
    [MemberData(nameof(Ties))]
    public void A_goal_as_near_to_both_sides_of_a_wall_moves_to_the_starts_side(string what, string[] art, float x, float y, PathFailure failure, Vector3? end)
    {
        var (g, s, _) = Draw(art);
        var r = new PathSearch().Find(g, At(s), new Vector3(x, y, 0));
        Assert.True(failure == r.failure, $"{what}: {r}");
        if (end is { } e) Assert.True(e == r.vectorPath[^1], $"{what}: ends at {r.vectorPath[^1]}");
    }

    [Fact]
    public void A_start_moved_out_of_a_wall_is_smoothed_from_the_cell_it_moved_to()
    {
        // free columns 0..5, then a block: the start in the block moves to cell (5, 5)
        var rows = Enumerable.Range(0, 11).Select(_ => "......##############").ToArray();
        var (g, _, _) = Draw(rows);
        var end = new Vector3(0.5f, 2.5f, 0);
        var r = new PathSearch().Find(g, new Vector3(6.4f, 5.5f, 0), end);
        Assert.False(r.error);
        // the open floor sees the end straight from there: the grid path's turn is no waypoint
        Assert.Equal(new[] { end }, r.vectorPath);
        Assert.Equal(2 + 3 * MathF.Sqrt(2), r.cost, 3);
    }
}
