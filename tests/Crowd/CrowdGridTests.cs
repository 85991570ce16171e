using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Crowd;

public class CrowdGridTests
{
    private const float R = 0.45f, Margin = 0.05f;
    // The grid's cells are the map's, a unit wide; two zombies pair within 2 × 0.45 + 0.05.
    private const float Square = 1f, Reach = 2 * R + Margin;

    private static List<(int, int)> Pairs(Vector2[] at, float[]? radii = null, float margin = Margin)
    {
        return new CrowdGrid().Pairs(at, radii ?? at.Select(_ => R).ToArray(), margin);
    }

    public static TheoryData<float, float, float, float, bool> Straddles => new()
    {
        // two circles' centres, and whether they are near enough to pair
        { Square - 0.01f, 0f, Square + 0.01f, 0f, true },             // across a cell's edge in x
        { 0f, Square - 0.01f, 0f, Square + 0.01f, true },             // in y
        { -0.01f, -0.01f, 0.01f, 0.01f, true },                       // round the origin, into negative squares
        { Square - 0.01f, Square - 0.01f, Square + 0.5f, Square + 0.5f, true }, // across a corner, diagonally
        { Square + 0.5f, Square - 0.01f, Square - 0.01f, Square + 0.6f, true }, // across a corner, the other diagonal
        { -3 * Square + 0.01f, 5f, -3 * Square - 0.9f, 5.1f, true },  // far out among negative squares
        { 1e4f + 0.3f, -1e4f, 1e4f - 0.6f, -1e4f, true },            // far from the origin
        { 0.2f, 0.2f, 0.2f, 0.2f, true },                             // on the very same spot
        { 0f, 0f, Reach, 0f, false },                                 // exactly the reach apart: not paired
        { 0f, 0f, 2 * Square - 0.1f, 0f, false },                     // in the next square but one
        { -0.5f, 0f, 0.5f, 0.4f, false },                             // neighbouring squares, out of reach
    };

    [Theory]
    [MemberData(nameof(Straddles))]
    public void Finds_a_pair_within_reach_wherever_the_cell_edges_fall(float ax, float ay, float bx, float by, bool paired)
    {
        var pairs = Pairs(new[] { new Vector2(ax, ay), new Vector2(bx, by) });
        Assert.Equal(paired ? new[] { (0, 1) } : Array.Empty<(int, int)>(), pairs);
    }

    [Theory]
    [InlineData(1, 60, 4f)]      // a crowd packed tighter than its bodies: many in a cell
    [InlineData(2, 400, 15f)]    // a crowd as dense as the game's
    [InlineData(3, 300, 400f)]   // scattered over many empty cells
    [InlineData(4, 2000, 40f)]
    [InlineData(5, 3000, 6000f)] // wider than the widest grid: those beyond it share its edge cells
    public void Finds_every_pair_a_search_of_all_pairs_finds_each_once(int seed, int n, float spread)
    {
        var rng = new Random(seed);
        var at = Enumerable.Range(0, n).Select(_ => new Vector2(rng.NextSingle() * spread - spread / 2, rng.NextSingle() * spread - spread / 2)).ToArray();
        // Radii of a few sizes, as a grid sized by the widest must still be
        var radii = Enumerable.Range(0, n).Select(i => i % 5 == 0 ? 0.7f : R).ToArray();
        var expected = new List<(int, int)>();
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
            {
                float reach = radii[i] + radii[j] + Margin;
                if (Vector2.DistanceSquared(at[i], at[j]) < reach * reach) expected.Add((i, j));
            }
        var found = Pairs(at, radii);
        Assert.Equal(expected.Count, found.Distinct().Count());
        Assert.Equal(expected.OrderBy(p => p).ToList(), found.OrderBy(p => p).ToList());
    }

    [Fact]
    public void The_same_crowd_gives_the_same_pairs_in_the_same_order_on_a_grid_used_before()
    {
        var rng = new Random(7);
        var big = Enumerable.Range(0, 500).Select(_ => new Vector2(rng.NextSingle() * 20, rng.NextSingle() * 20)).ToArray();
        var small = big.Take(120).ToArray();
        var fresh = Pairs(small);
        var grid = new CrowdGrid();
        grid.Pairs(big, big.Select(_ => R).ToArray(), Margin);
        var reused = grid.Pairs(small, small.Select(_ => R).ToArray(), Margin);
        Assert.Equal(fresh, reused);
        Assert.NotEmpty(fresh);
    }

    /// <summary>
    /// A grid can be only so wide: those beyond it count as its edge cells, and a file of zombies running
    /// across that edge still pairs every neighbour.
    /// </summary>
    [Fact]
    public void A_file_running_off_the_widest_grid_pairs_every_neighbour()
    {
        // Two far away stretch the grid past its widest, so it is cut round the middle, about ±1024.
        var file = Enumerable.Range(0, 41).Select(i => new Vector2(1014 + i * 0.5f, 0.1f)).ToList();
        var at = file.Concat([new Vector2(-3000, 0), new Vector2(3000, 0)]).ToArray();
        var pairs = Pairs(at);
        for (int i = 0; i + 1 < file.Count; i++)
            Assert.Contains((i, i + 1), pairs);
        Assert.Equal(file.Count - 1, pairs.Count);
    }
}
