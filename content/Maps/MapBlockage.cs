namespace Holdout.Content.Maps;

/// <summary>A spawn point whose zombies cannot reach the player's start, and what stands in their way.</summary>
public sealed record MapBlockage(MapObject Spawn, string Why)
{
    /// <summary>"file:line: spawn point 'X' cannot reach the player's start: …", as the game refuses the map.</summary>
    public string Message(MapDefinition map) => $"{map.FileName}:{Spawn.Line}: spawn point '{Spawn.Name}' cannot reach the player's start: {Why}";

    /// <summary>
    /// Every spawn point whose zombies cannot walk to the player's start, every door bought and every
    /// teleporter used (as the checker walks them): the map the game and the checker both call unplayable.
    /// One flood from the start answers every spawn point; what blocks one is looked for only when it is blocked.
    /// </summary>
    public static IReadOnlyList<MapBlockage> Of(MapDefinition map)
    {
        var walk = new MapWalk(MapWalker.Zombie, DoorsOpen: true, TeleportersUsed: true);
        var start = map.OfKind("start").First().Cells.First();
        var blocked = MapConnectivity.Blocked(map, walk);
        var reach = MapConnectivity.Flood(map, [start], blocked);
        List<MapBlockage>? found = null;
        int[]? owner = null;
        foreach (var spawn in map.OfKind("spawn"))
        {
            var from = spawn.Cells.First();
            if (reach.Contains(from.Col, from.Row)) continue;
            owner ??= Solids(map, walk);
            (found ??= []).Add(new MapBlockage(spawn, WhatBlocks(map, blocked, owner, from, start)));
        }
        return (IReadOnlyList<MapBlockage>?)found ?? [];
    }

    /// <summary>The map's standing solid objects by cell (their index in the map's objects; -1: none).</summary>
    private static int[] Solids(MapDefinition map, MapWalk walk)
    {
        var removed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in map.Objects)
        {
            if (walk.DoorsOpen && o.KindName == "door") removed.UnionWith(o.Refs("covers"));
            if (walk.TeleportersUsed && o.KindName == "teleporter" && o.Ref("cover") is { } cover) removed.Add(cover);
        }
        var owner = new int[map.Width * map.Height];
        Array.Fill(owner, -1);
        for (int i = 0; i < map.Objects.Count; i++)
        {
            var o = map.Objects[i];
            if (!(o.KindName is "obstacle" or "smallobstacle" || o.KindName == "cover" && !removed.Contains(o.Name))) continue;
            foreach (var (c, r) in o.Cells)
                if (map.InGrid(c, r)) owner[r * map.Width + c] = i;
        }
        return owner;
    }

    /// <summary>
    /// The way from the spawn point to the start that goes through the fewest cells of standing objects
    /// (walls, void and half walls never give way): the objects on it are what blocks it. With no such way,
    /// the walls themselves shut it in.
    /// </summary>
    private static string WhatBlocks(MapDefinition map, bool[] blocked, int[] owner, (int Col, int Row) from, (int Col, int Row) to)
    {
        int w = map.Width, n = blocked.Length;
        int s = from.Row * w + from.Col, e = to.Row * w + to.Col;
        var cost = new int[n];
        Array.Fill(cost, int.MaxValue);
        var parent = new int[n];
        var done = new bool[n];
        // Cells by their cost: those at the cost in hand, then those one object cell further.
        var now = new Queue<int>();
        var later = new Queue<int>();
        cost[s] = owner[s] >= 0 ? 1 : 0;
        parent[s] = -1;
        now.Enqueue(s);
        while (now.Count > 0 || later.Count > 0)
        {
            if (now.Count == 0) (now, later) = (later, now);
            int k = now.Dequeue();
            if (done[k]) continue;
            done[k] = true;
            if (k == e) break;
            int c = k % w, r = k / w;
            if (c > 0) Relax(k, k - 1);
            if (c < w - 1) Relax(k, k + 1);
            if (r > 0) Relax(k, k - w);
            if (r < map.Height - 1) Relax(k, k + w);
        }
        if (cost[e] == int.MaxValue)
            return "walls, void or half walls shut it off";

        var names = new List<string>();
        var seen = new HashSet<int>();
        for (int k = e; k >= 0; k = parent[k])
            if (owner[k] >= 0 && seen.Add(owner[k])) names.Add(Label(map.Objects[owner[k]]));
        names.Reverse();
        var list = names.Count == 1 ? names[0] : string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1];
        return $"{list} {(names.Count == 1 ? "stands" : "stand")} in the way";

        void Relax(int k, int next)
        {
            // Open cells are free, an object's cells cost one each; walls and the rest never give way.
            bool objectCell = owner[next] >= 0;
            if (blocked[next] && !objectCell) return;
            int c = cost[k] + (objectCell ? 1 : 0);
            if (c >= cost[next]) return;
            cost[next] = c;
            parent[next] = k;
            (objectCell ? later : now).Enqueue(next);
        }
    }

    private static string Label(MapObject o) => $"{o.Kind.Title} '{o.Name}' (line {o.Line})";
}
