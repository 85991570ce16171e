namespace Holdout.Content.Maps;

/// <summary>Who walks: zombies climb through windows but not over half walls; the player the other way round.</summary>
public enum MapWalker
{
    Zombie,
    Player,
}

/// <summary>
/// The state of the map for a walk. <paramref name="DoorsOpen"/>: every door is bought, so its cells and
/// its covers are gone. <paramref name="TeleportersUsed"/>: every teleporter has been used once, so the
/// covers they remove are gone.
/// </summary>
public readonly record struct MapWalk(MapWalker Walker, bool DoorsOpen = false, bool TeleportersUsed = false);

/// <summary>The cells a flood fill reached.</summary>
public sealed class MapReach
{
    private readonly bool[] _reached;
    private readonly int _width, _height;

    internal MapReach(bool[] reached, int width, int height, int count)
    {
        _reached = reached;
        _width = width;
        _height = height;
        Count = count;
    }

    public int Count { get; }

    public bool Contains(int col, int row) =>
        col >= 0 && row >= 0 && col < _width && row < _height && _reached[row * _width + col];

    public bool ReachesAny(IEnumerable<(int Col, int Row)> cells) => cells.Any(c => Contains(c.Col, c.Row));
}

/// <summary>
/// Who can walk where, on the grid and its solid objects, cell by cell (4 neighbours: nothing squeezes
/// diagonally between two blocked cells). Walls and void always block; covers, obstacles and small
/// obstacles block while they stand; interactables do not.
/// </summary>
public static class MapConnectivity
{
    /// <summary>Which cells stop the walker, indexed row * width + col.</summary>
    public static bool[] Blocked(MapDefinition map, MapWalk walk)
    {
        var blocked = new bool[map.Width * map.Height];
        for (var r = 0; r < map.Height; r++)
            for (var c = 0; c < map.Width; c++)
                blocked[r * map.Width + c] = map[c, r] switch
                {
                    MapCell.Floor or MapCell.Outside => false,
                    MapCell.Window => walk.Walker == MapWalker.Player,
                    MapCell.HalfWall => walk.Walker == MapWalker.Zombie,
                    MapCell.Door => !walk.DoorsOpen,
                    _ => true,
                };

        var removed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in map.Objects)
        {
            if (walk.DoorsOpen && o.Kind.Name == "door") removed.UnionWith(o.Refs("covers"));
            if (walk.TeleportersUsed && o.Kind.Name == "teleporter" && o.Ref("cover") is { } cover) removed.Add(cover);
        }
        foreach (var o in map.Objects)
        {
            var solid = o.Kind.Name is "obstacle" or "smallobstacle" || o.Kind.Name == "cover" && !removed.Contains(o.Name);
            if (!solid) continue;
            foreach (var (c, r) in o.Cells)
                if (map.InGrid(c, r)) blocked[r * map.Width + c] = true;
        }
        return blocked;
    }

    /// <summary>Every cell reachable from any of the start cells (blocked starts reach nothing).</summary>
    public static MapReach Flood(MapDefinition map, IEnumerable<(int Col, int Row)> from, MapWalk walk) =>
        Flood(map, from, Blocked(map, walk));

    /// <summary>The same over a blocked-cell array of one's own (from <see cref="Blocked"/>, then changed), indexed row * width + col.</summary>
    public static MapReach Flood(MapDefinition map, IEnumerable<(int Col, int Row)> from, bool[] blocked)
    {
        if (blocked.Length != map.Width * map.Height)
            throw new ArgumentException($"expected {map.Width * map.Height} cells, got {blocked.Length}", nameof(blocked));
        var reached = new bool[blocked.Length];
        var queue = new Queue<int>();
        var count = 0;
        foreach (var (c, r) in from)
        {
            if (!map.InGrid(c, r)) continue;
            var k = r * map.Width + c;
            if (blocked[k] || reached[k]) continue;
            reached[k] = true;
            count++;
            queue.Enqueue(k);
        }
        while (queue.Count > 0)
        {
            var k = queue.Dequeue();
            int c = k % map.Width, r = k / map.Width;
            Visit(c - 1, r);
            Visit(c + 1, r);
            Visit(c, r - 1);
            Visit(c, r + 1);
        }
        return new MapReach(reached, map.Width, map.Height, count);

        void Visit(int c, int r)
        {
            if (!map.InGrid(c, r)) return;
            var k = r * map.Width + c;
            if (blocked[k] || reached[k]) return;
            reached[k] = true;
            count++;
            queue.Enqueue(k);
        }
    }

    /// <summary>
    /// Labels every open cell with the number of its connected area, counting from 0 (blocked cells get -1),
    /// indexed row * width + col. Two cells are connected exactly when their labels match.
    /// </summary>
    public static int[] Regions(MapDefinition map, MapWalk walk)
    {
        var blocked = Blocked(map, walk);
        var label = new int[blocked.Length];
        Array.Fill(label, -1);
        var next = 0;
        var queue = new Queue<int>();
        for (var start = 0; start < label.Length; start++)
        {
            if (blocked[start] || label[start] >= 0) continue;
            label[start] = next;
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                var k = queue.Dequeue();
                int c = k % map.Width, r = k / map.Width;
                if (c > 0) Join(k - 1);
                if (c < map.Width - 1) Join(k + 1);
                if (r > 0) Join(k - map.Width);
                if (r < map.Height - 1) Join(k + map.Width);
            }
            next++;
        }
        return label;

        void Join(int k)
        {
            if (blocked[k] || label[k] >= 0) return;
            label[k] = next;
            queue.Enqueue(k);
        }
    }

    /// <summary>Whether a walker starting anywhere in <paramref name="from"/> can reach any cell of <paramref name="to"/>.</summary>
    public static bool CanReach(MapDefinition map, IEnumerable<(int Col, int Row)> from, IEnumerable<(int Col, int Row)> to, MapWalk walk) =>
        Flood(map, from, walk).ReachesAny(to);
}
