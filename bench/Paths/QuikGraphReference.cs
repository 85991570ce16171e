using Holdout.Platform;
using QuikGraph;
using QuikGraph.Algorithms.ShortestPath;

namespace Holdout.Bench.Paths;

/// <summary>
/// The same grid as a QuikGraph adjacency graph: a vertex per walkable cell, an edge to each of the
/// eight neighbours the search may step to (a diagonal only past two free side cells), weighted 1 or √2,
/// searched by QuikGraph's A* with the same octile heuristic and stopped when the goal is examined.
/// </summary>
public sealed class QuikGraphReference
{
    private readonly AdjacencyGraph<int, SEdge<int>> _graph = new(allowParallelEdges: false);
    private readonly int _width;

    public QuikGraphReference(PathGrid grid)
    {
        _width = grid.Width;
        for (int y = 0; y < grid.Height; y++)
            for (int x = 0; x < grid.Width; x++)
                if (!grid.IsBlocked(x, y)) _graph.AddVertex(y * _width + x);
        for (int y = 0; y < grid.Height; y++)
            for (int x = 0; x < grid.Width; x++)
            {
                if (grid.IsBlocked(x, y)) continue;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if ((dx == 0 && dy == 0) || grid.IsBlocked(x + dx, y + dy)) continue;
                        if (dx != 0 && dy != 0 && (grid.IsBlocked(x + dx, y) || grid.IsBlocked(x, y + dy))) continue;
                        _graph.AddEdge(new SEdge<int>(y * _width + x, (y + dy) * _width + x + dx));
                    }
            }
    }

    public int VertexCount => _graph.VertexCount;
    public int EdgeCount => _graph.EdgeCount;

    private double Weight(SEdge<int> e)
    {
        bool straight = e.Source % _width == e.Target % _width || e.Source / _width == e.Target / _width;
        return straight ? 1.0 : Math.Sqrt(2);
    }

    /// <summary>The path cost in cells, or +∞ when the goal is not reached; also how many vertices were examined.</summary>
    public (double cost, int examined) Find(int sx, int sy, int ex, int ey)
    {
        int goal = ey * _width + ex;
        var astar = new AStarShortestPathAlgorithm<int, SEdge<int>>(_graph, Weight, v =>
        {
            int dx = Math.Abs(v % _width - ex), dy = Math.Abs(v / _width - ey);
            return dx > dy ? dx + (Math.Sqrt(2) - 1) * dy : dy + (Math.Sqrt(2) - 1) * dx;
        });
        int examined = 0;
        astar.ExamineVertex += v =>
        {
            examined++;
            if (v == goal) astar.Abort();
        };
        astar.Compute(sy * _width + sx);
        return (astar.TryGetDistance(goal, out double d) ? d : double.PositiveInfinity, examined);
    }
}
