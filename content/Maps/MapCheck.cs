namespace Holdout.Content.Maps;

/// <summary>What the map checker found: its lines in order, and whether the map can be played.</summary>
public sealed record MapCheckReport(IReadOnlyList<string> Lines, bool Playable)
{
    public override string ToString() => string.Join(Environment.NewLine, Lines);
}

/// <summary>
/// A map maker's check of a map file: every error and warning of the reader, then what the reader does
/// not say: how each spawn point's zombies walk to the player's start (through which windows and
/// doors), which rooms no door opens, which interactables the player can never reach, and what the
/// doors cost in all. A map is playable when it reads without errors and every spawn point's zombies
/// can reach the start.
/// </summary>
public static class MapCheck
{
    private static readonly HashSet<string> Interactable = new(StringComparer.Ordinal)
        { "wallweapon", "box", "upgrade", "perk", "power", "teleporter", "trap" };

    public static MapCheckReport Check(MapLoadResult read)
    {
        var lines = new List<string>();
        lines.AddRange(read.Errors.Concat(read.Warnings).Select(m => m.ToString()));
        if (read.Map is not { } map)
        {
            lines.Add("not playable: the map does not read");
            return new MapCheckReport(lines, false);
        }

        lines.Add($"{map.FileName}: map \"{map.Name}\", {map.Width}x{map.Height} cells, {map.Objects.Count} objects");
        var start = map.OfKind("start").First();
        var startCell = start.Cells.First();
        bool playable = true;

        // Zombies: through windows, every door bought; never over half walls.
        var zombie = MapConnectivity.Blocked(map, new MapWalk(MapWalker.Zombie, DoorsOpen: true, TeleportersUsed: true));
        var owners = Owners(map);
        // The game refuses the same spawn points, for the same reasons.
        var blockages = MapBlockage.Of(map).ToDictionary(b => b.Spawn, b => b.Why);
        foreach (var spawn in map.OfKind("spawn"))
        {
            var walk = blockages.ContainsKey(spawn) ? null : Walk(map, zombie, spawn.Cells.First(), startCell);
            if (walk == null)
            {
                var why = blockages.TryGetValue(spawn, out var w) ? $": {w}" : "";
                lines.Add($"spawn {spawn.Name} (line {spawn.Line}): cannot reach the player's start{why}");
                playable = false;
                continue;
            }
            var through = new List<string>();
            foreach (var k in walk)
                if (owners.TryGetValue(k, out var o) && (through.Count == 0 || through[^1] != Label(o))) through.Add(Label(o));
            var via = through.Count == 0 ? "in the open" : "through " + string.Join(", ", through);
            lines.Add($"spawn {spawn.Name}: walks to the start {via} ({walk.Count - 1} cells)");
        }

        // The player: doors bought, teleporters taken; never through windows.
        var closed = MapConnectivity.Flood(map, [startCell], new MapWalk(MapWalker.Player));
        var walkable = MapConnectivity.Flood(map, [startCell], new MapWalk(MapWalker.Player, DoorsOpen: true));
        var reach = PlayerReach(map, startCell);
        foreach (var room in map.Rooms)
        {
            var cells = map.RoomCells(room.Name).ToList();
            if (closed.ReachesAny(cells)) continue;
            var doors = map.OfKind("door").Where(d => Touches(d.Cells, cells)).Select(d => d.Name).ToList();
            if (doors.Count > 0 && walkable.ReachesAny(cells)) continue;
            var pads = map.OfKind("teleporter").Where(t => t.Ref("target") is { } target && cells.Contains(map.Get(target).Cells.First())).Select(t => t.Name).ToList();
            if (reach.ReachesAny(cells) && pads.Count > 0)
                lines.Add($"room {room.Name}: no door opens it; the player reaches it by teleporter {string.Join(", ", pads)}");
            else
                lines.Add($"warning: room {room.Name} (line {room.Line}): no door opens it and nothing leads there");
        }
        foreach (var o in map.Objects.Where(o => Interactable.Contains(o.KindName)))
            if (!Near(reach, o))
                lines.Add($"warning: {o.Kind.Title} {o.Name} (line {o.Line}): the player can never reach it");

        var allDoors = map.OfKind("door").ToList();
        lines.Add($"doors: {allDoors.Count}, ${allDoors.Sum(d => d.Int("price"))} in all");
        lines.Add(playable ? "playable" : "not playable: a spawn point's zombies cannot reach the player");
        return new MapCheckReport(lines, playable);
    }

    private static string Label(MapObject o) => $"{o.KindName} {o.Name}";

    /// <summary>The window or door standing on each cell.</summary>
    private static Dictionary<(int, int), MapObject> Owners(MapDefinition map)
    {
        var owners = new Dictionary<(int, int), MapObject>();
        foreach (var o in map.Objects)
            if (o.KindName is "window" or "door")
                foreach (var c in o.Cells) owners[c] = o;
        return owners;
    }

    /// <summary>The shortest walk between two cells, both included, or null when there is none.</summary>
    private static List<(int Col, int Row)>? Walk(MapDefinition map, bool[] blocked, (int Col, int Row) from, (int Col, int Row) to)
    {
        int w = map.Width;
        var parent = new int[blocked.Length];
        Array.Fill(parent, -2);
        int s = from.Row * w + from.Col, e = to.Row * w + to.Col;
        if (blocked[s] || blocked[e]) return null;
        var queue = new Queue<int>();
        parent[s] = -1;
        queue.Enqueue(s);
        while (queue.Count > 0 && parent[e] == -2)
        {
            int k = queue.Dequeue(), c = k % w, r = k / w;
            foreach (var (dc, dr) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int nc = c + dc, nr = r + dr;
                if (!map.InGrid(nc, nr)) continue;
                int n = nr * w + nc;
                if (blocked[n] || parent[n] != -2) continue;
                parent[n] = k;
                queue.Enqueue(n);
            }
        }
        if (parent[e] == -2) return null;
        var path = new List<(int, int)>();
        for (int k = e; k >= 0; k = parent[k]) path.Add((k % w, k / w));
        path.Reverse();
        return path;
    }

    /// <summary>Everywhere the player gets to: every door bought, and every teleporter he can stand by taken.</summary>
    private static MapReach PlayerReach(MapDefinition map, (int Col, int Row) start)
    {
        var walk = new MapWalk(MapWalker.Player, DoorsOpen: true, TeleportersUsed: true);
        var sources = new List<(int, int)> { start };
        var reach = MapConnectivity.Flood(map, sources, walk);
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var t in map.OfKind("teleporter"))
            {
                if (!Near(reach, t) || t.Ref("target") is not { } target) continue;
                var landing = map.Get(target).Cells.First();
                if (reach.Contains(landing.Col, landing.Row)) continue;
                sources.Add(landing);
                reach = MapConnectivity.Flood(map, sources, walk);
                grew = true;
            }
        }
        return reach;
    }

    // Within a cell of the object: the interaction zone reaches about a unit.
    private static bool Near(MapReach reach, MapObject o)
    {
        foreach (var (c, r) in o.Cells)
            for (int dr = -1; dr <= 1; dr++)
                for (int dc = -1; dc <= 1; dc++)
                    if (reach.Contains(c + dc, r + dr)) return true;
        return false;
    }

    private static bool Touches(IEnumerable<(int Col, int Row)> a, List<(int Col, int Row)> b)
    {
        var set = b.ToHashSet();
        return a.Any(c => set.Contains((c.Col + 1, c.Row)) || set.Contains((c.Col - 1, c.Row)) || set.Contains((c.Col, c.Row + 1)) || set.Contains((c.Col, c.Row - 1)));
    }
}
