using System.Numerics;
using Holdout.Content.Maps;
using Holdout.Platform;

namespace Holdout.Bench.Paths;

/// <summary>The grids the path benchmarks run on, and the queries they ask.</summary>
public static class BenchGrids
{
    public const float CellSize = 0.5f;

    /// <summary>The default map at half-unit cells: its wall and void cells blocked, everything else walkable.</summary>
    public static PathGrid Outpost()
    {
        var map = LoadOutpost();
        int w = map.Width * 2, h = map.Height * 2;
        var blocked = new bool[w * h];
        for (int row = 0; row < map.Height; row++)
            for (int col = 0; col < map.Width; col++)
            {
                if (map[col, row] is not (MapCell.Wall or MapCell.Void)) continue;
                // map cell (col, row) covers world x in [col, col+1], y in [H-1-row, H-row]
                int y0 = 2 * (map.Height - 1 - row), x0 = 2 * col;
                for (int dy = 0; dy < 2; dy++)
                    for (int dx = 0; dx < 2; dx++)
                        blocked[(y0 + dy) * w + x0 + dx] = true;
            }
        return PathGrid.FromCells(blocked, w, h, Vector2.Zero, CellSize);
    }

    public static MapDefinition LoadOutpost()
    {
        var loaded = MapFile.LoadDefault();
        return loaded.Map ?? throw new InvalidOperationException("the default map does not load: " + loaded.Describe());
    }

    /// <summary>
    /// A large building of rooms: the area is split again and again by walls two cells thick, each with
    /// a doorway (a few without one), pillars stand in the rooms, and one closed room sits apart.
    /// </summary>
    public static PathGrid Rooms(int size = 320, int seed = 42)
    {
        var rng = new Random(seed);
        var blocked = new bool[size * size];
        void Fill(int x0, int y0, int x1, int y1)
        {
            for (int y = Math.Max(0, y0); y < Math.Min(size, y1); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(size, x1); x++)
                    blocked[y * size + x] = true;
        }
        void Clear(int x0, int y0, int x1, int y1)
        {
            for (int y = Math.Max(0, y0); y < Math.Min(size, y1); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(size, x1); x++)
                    blocked[y * size + x] = false;
        }
        void Split(int x0, int y0, int x1, int y1)
        {
            int w = x1 - x0, h = y1 - y0;
            if (w < 44 && h < 44)
            {
                int pillars = rng.Next(0, 4);
                for (int p = 0; p < pillars && w > 12 && h > 12; p++)
                {
                    int px = rng.Next(x0 + 4, x1 - 6), py = rng.Next(y0 + 4, y1 - 6);
                    Fill(px, py, px + 2, py + 2);
                }
                return;
            }
            bool vertical = w >= h;
            int span = vertical ? w : h;
            int at = (vertical ? x0 : y0) + rng.Next(16, span - 16);
            bool shut = rng.Next(12) == 0;
            int along = vertical ? h : w;
            int door = rng.Next(2, along - 8);
            if (vertical)
            {
                Fill(at, y0, at + 2, y1);
                if (!shut) Clear(at, y0 + door, at + 2, y0 + door + 5);
                Split(x0, y0, at, y1);
                Split(at + 2, y0, x1, y1);
            }
            else
            {
                Fill(x0, at, x1, at + 2);
                if (!shut) Clear(x0 + door, at, x0 + door + 5, at + 2);
                Split(x0, y0, x1, at);
                Split(x0, at + 2, x1, y1);
            }
        }
        Split(0, 0, size, size);
        // the outer walls, and a sealed room near the middle
        Fill(0, 0, size, 2); Fill(0, size - 2, size, size); Fill(0, 0, 2, size); Fill(size - 2, 0, size, size);
        int c = size / 2;
        Fill(c - 12, c - 12, c + 12, c - 10); Fill(c - 12, c + 10, c + 12, c + 12);
        Fill(c - 12, c - 12, c - 10, c + 12); Fill(c + 10, c - 12, c + 12, c + 12);
        return PathGrid.FromCells(blocked, size, size, Vector2.Zero, CellSize);
    }

    public readonly record struct Query(int Sx, int Sy, int Ex, int Ey, Vector3 Start, Vector3 End);

    /// <summary>
    /// Seeded random pairs of walkable cells, each in one region (reachable) or in two (unreachable),
    /// with world points somewhere inside the cells.
    /// </summary>
    public static Query[] Queries(PathGrid grid, int count, bool reachable, int seed = 7)
    {
        var rng = new Random(seed);
        var list = new List<Query>();
        for (int tries = 0; list.Count < count && tries < count * 10_000; tries++)
        {
            var (sx, sy) = (rng.Next(grid.Width), rng.Next(grid.Height));
            var (ex, ey) = (rng.Next(grid.Width), rng.Next(grid.Height));
            if (grid.IsBlocked(sx, sy) || grid.IsBlocked(ex, ey)) continue;
            if ((grid.RegionOf(sx, sy) == grid.RegionOf(ex, ey)) != reachable) continue;
            list.Add(new Query(sx, sy, ex, ey, Inside(grid, sx, sy, rng), Inside(grid, ex, ey, rng)));
        }
        if (list.Count < count) throw new InvalidOperationException($"only {list.Count} of {count} {(reachable ? "reachable" : "unreachable")} pairs on the grid");
        return list.ToArray();
    }

    private static Vector3 Inside(PathGrid grid, int x, int y, Random rng) =>
        new(grid.Min.X + (x + 0.1f + 0.8f * (float)rng.NextDouble()) * grid.CellSize,
            grid.Min.Y + (y + 0.1f + 0.8f * (float)rng.NextDouble()) * grid.CellSize, 0);
}
