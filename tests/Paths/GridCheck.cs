using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Paths;

/// <summary>
/// What the path tests check against, written apart from the search: grids drawn as text, random
/// grids, a plain Dijkstra over the same moves, and an exact segment-against-square test.
/// </summary>
internal static class GridCheck
{
    /// <summary>
    /// A grid drawn as rows of text, top row first: '#' blocked, anything else free. 'S' and 'E' mark a
    /// start and an end cell. Cells are one unit, with (0, 0) at the bottom left.
    /// </summary>
    public static (PathGrid grid, (int x, int y) s, (int x, int y) e) Draw(params string[] rows)
    {
        int h = rows.Length, w = rows[0].Length;
        var blocked = new bool[w * h];
        (int, int) s = (-1, -1), e = (-1, -1);
        for (int r = 0; r < h; r++)
        {
            Assert.Equal(w, rows[r].Length);
            for (int c = 0; c < w; c++)
            {
                int y = h - 1 - r;
                char ch = rows[r][c];
                blocked[y * w + c] = ch == '#';
                if (ch == 'S') s = (c, y);
                if (ch == 'E') e = (c, y);
            }
        }
        return (PathGrid.FromCells(blocked, w, h), s, e);
    }

    public static Vector3 At((int x, int y) cell) => new(cell.x + 0.5f, cell.y + 0.5f, 0);

    /// <summary>A random grid with walls, rooms and specks, so that some pairs are cut off from each other.</summary>
    public static PathGrid Random(int seed)
    {
        var rng = new Random(seed);
        int w = rng.Next(4, 40), h = rng.Next(4, 40);
        double density = rng.NextDouble() * 0.4;
        var blocked = new bool[w * h];
        for (int i = 0; i < blocked.Length; i++) blocked[i] = rng.NextDouble() < density;
        // a few straight walls with gaps, which make long detours and closed pockets
        int walls = rng.Next(0, 4);
        for (int k = 0; k < walls; k++)
        {
            bool vertical = rng.Next(2) == 0;
            int at = rng.Next(vertical ? w : h), gap = rng.Next(vertical ? h : w);
            for (int i = 0; i < (vertical ? h : w); i++)
                if (Math.Abs(i - gap) > 1 || rng.Next(4) == 0)
                    blocked[vertical ? i * w + at : at * w + i] = true;
        }
        return PathGrid.FromCells(blocked, w, h, new Vector2(rng.Next(-5, 5), rng.Next(-5, 5)), rng.Next(2) == 0 ? 1f : 0.5f);
    }

    public static (int x, int y) RandomFreeCell(PathGrid g, Random rng)
    {
        for (int tries = 0; tries < 10_000; tries++)
        {
            int x = rng.Next(g.Width), y = rng.Next(g.Height);
            if (!g.IsBlocked(x, y)) return (x, y);
        }
        return (-1, -1);
    }

    /// <summary>A random point inside a cell, off its centre.</summary>
    public static Vector3 RandomPointIn(PathGrid g, (int x, int y) cell, Random rng) =>
        new(g.Min.X + (cell.x + 0.05f + 0.9f * (float)rng.NextDouble()) * g.CellSize,
            g.Min.Y + (cell.y + 0.05f + 0.9f * (float)rng.NextDouble()) * g.CellSize, 0);

    /// <summary>Dijkstra with the same moves (eight ways, a diagonal only past two free side cells), in cells.</summary>
    public static double Dijkstra(PathGrid g, (int x, int y) s, (int x, int y) e)
    {
        var dist = new double[g.Width * g.Height];
        Array.Fill(dist, double.PositiveInfinity);
        var queue = new PriorityQueue<(int x, int y), double>();
        dist[s.y * g.Width + s.x] = 0;
        queue.Enqueue(s, 0);
        while (queue.TryDequeue(out var c, out var d))
        {
            if (d > dist[c.y * g.Width + c.x]) continue;
            if (c == e) return d;
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                {
                    if (dx == 0 && dy == 0) continue;
                    int nx = c.x + dx, ny = c.y + dy;
                    if (g.IsBlocked(nx, ny)) continue;
                    if (dx != 0 && dy != 0 && (g.IsBlocked(c.x + dx, c.y) || g.IsBlocked(c.x, c.y + dy))) continue;
                    double nd = d + (dx != 0 && dy != 0 ? Math.Sqrt(2) : 1);
                    if (nd < dist[ny * g.Width + nx]) { dist[ny * g.Width + nx] = nd; queue.Enqueue((nx, ny), nd); }
                }
        }
        return double.PositiveInfinity;
    }

    /// <summary>Whether a segment meets a closed box (touching an edge or a corner counts), by clipping.</summary>
    public static bool SegmentTouchesBox(Vector2 a, Vector2 b, Vector2 lo, Vector2 hi)
    {
        double t0 = 0, t1 = 1;
        double dx = b.X - a.X, dy = b.Y - a.Y;
        return Clip(-dx, a.X - lo.X) && Clip(dx, hi.X - a.X) && Clip(-dy, a.Y - lo.Y) && Clip(dy, hi.Y - a.Y);

        bool Clip(double p, double q)
        {
            if (p == 0) return q >= 0;
            double t = q / p;
            if (p < 0) { if (t > t1) return false; if (t > t0) t0 = t; }
            else { if (t < t0) return false; if (t < t1) t1 = t; }
            return true;
        }
    }

    /// <summary>A blocked cell the segment meets, if any, found by testing every blocked cell near it.</summary>
    public static (int x, int y)? BlockedCellOn(PathGrid g, Vector2 a, Vector2 b)
    {
        float cs = g.CellSize;
        int x0 = (int)MathF.Floor((MathF.Min(a.X, b.X) - g.Min.X) / cs) - 1, x1 = (int)MathF.Floor((MathF.Max(a.X, b.X) - g.Min.X) / cs) + 1;
        int y0 = (int)MathF.Floor((MathF.Min(a.Y, b.Y) - g.Min.Y) / cs) - 1, y1 = (int)MathF.Floor((MathF.Max(a.Y, b.Y) - g.Min.Y) / cs) + 1;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                if (!g.IsBlocked(x, y)) continue;
                var lo = g.Min + new Vector2(x * cs, y * cs);
                if (SegmentTouchesBox(a, b, lo, lo + new Vector2(cs))) return (x, y);
            }
        return null;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>The polyline from the start through every waypoint.</summary>
    public static List<Vector2> Polyline(Vector3 start, PathResult r) => r.vectorPath.Select(Flat).Prepend(Flat(start)).ToList();

    public static float Length(IReadOnlyList<Vector2> line)
    {
        float sum = 0;
        for (int i = 1; i < line.Count; i++) sum += Vector2.Distance(line[i - 1], line[i]);
        return sum;
    }
}
