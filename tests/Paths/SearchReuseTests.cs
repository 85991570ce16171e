using System.Reflection;
using Holdout.Platform;
using static Holdout.Tests.Paths.GridCheck;

namespace Holdout.Tests.Paths;

/// <summary>One search object serves a whole game: what it remembers of one search never leaks into the next.</summary>
public class SearchReuseTests
{
    /// <summary>
    /// Cells are marked with the number of the search that saw them, not cleared. When that number
    /// runs out (after some two billion searches of one long game) the marks start again from one,
    /// and the marks of the old searches must not count as seen by the new ones.
    /// </summary>
    [Theory]
    [InlineData(PathMethod.JumpPoints)]
    [InlineData(PathMethod.AStar)]
    public void Searches_after_the_search_count_wraps_round_find_what_a_fresh_search_finds(PathMethod method)
    {
        var g = PathSearchTests.Family("rooms", 3);
        var rng = new Random(8);
        var worn = new PathSearch(method);
        var generation = typeof(PathSearch).GetField("_generation", BindingFlags.NonPublic | BindingFlags.Instance)!;
        var cells = new List<(int x, int y)>();
        var freshCells = new List<(int x, int y)>();
        for (int q = 0; q < 6; q++)
        {
            var s = RandomFreeCell(g, rng);
            var e = RandomFreeCell(g, rng);
            if (q % 2 == 1) generation.SetValue(worn, int.MaxValue - 1);   // every other search wraps the count
            float cost = worn.FindCells(g, s.x, s.y, e.x, e.y, cells);
            float expected = new PathSearch(method).FindCells(g, s.x, s.y, e.x, e.y, freshCells);
            Assert.True(expected == cost, $"search {q}, {s} -> {e}: cost {cost}, a fresh search {expected}");
            Assert.Equal(freshCells, cells);
        }
    }
}
