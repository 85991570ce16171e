/*
 * Checks a parsed map as a whole and reports what it finds through the shared findings object. Run
 * first builds a name table, which the reference check then uses, and goes on to the cell checks
 * only when there is a grid; without one it returns an empty array. CheckPlacement must come
 * before CheckClaims and FindRooms: these index cell arrays straight from object positions, and
 * rely on Placed being cleared for whatever reaches off the map. Warn is a separate pass over a
 * finished MapDefinition, and takes its walking areas from MapConnectivity.Regions.
 */
using System.Numerics;

namespace Holdout.Content.Maps;

/// <summary>
/// The checks that need the whole map read: names, required fields, references, the player start and the
/// traps, then (with a grid) where each object stands, which cells each claims, and the rooms. A check
/// that finds an object standing where it may not clears its <see cref="PendingObject.Placed"/>, so the
/// later ones pass it over.
/// </summary>
internal sealed class MapChecks(IReadOnlyList<PendingObject> objects, IReadOnlySet<string> brokenNames, int endLine, MapFindings found)
{
    /// <summary>All footprints together may cover this many cells; real maps stay far below.</summary>
    private const long MaxFootprintCells = 8_000_000;

    /// <summary>Runs every check in file-reading order; with a grid, gives each cell's room (-1 for none).</summary>
    public int[] Run(PendingGrid? grid)
    {
        var byName = CheckNames();
        CheckRequiredFields();
        CheckReferences(byName);
        CheckStartAndTraps();
        if (grid is null) return [];
        CheckPlacement(grid);
        CheckClaims(grid);
        return FindRooms(grid);
    }

    /// <summary>
    /// Builds the table ignoring letter case, so 'Gate' and 'gate' clash. The first holder keeps
    /// the name, and references to it resolve to that object.
    /// </summary>
    private Dictionary<string, PendingObject> CheckNames()
    {
        var byName = new Dictionary<string, PendingObject>(StringComparer.OrdinalIgnoreCase);
        foreach (var o in objects)
        {
            if (byName.TryGetValue(o.Name, out var first))
            {
                var how = first.Name == o.Name ? "" : $" (as '{first.Name}'; names must differ by more than letter case)";
                Error(o.Line, o.NameCol, $"the name '{o.Name}' is already used by the {first.Kind.Title} on line {first.Line}{how}");
            }
            else byName[o.Name] = o;
        }
        return byName;
    }

    /// <summary>
    /// A required field whose name is in Misspelt is passed over here, so it is not also reported
    /// as missing.
    /// </summary>
    private void CheckRequiredFields()
    {
        foreach (var o in objects)
            foreach (var f in o.Kind.Fields)
                if (f.Required && !o.Fields.ContainsKey(f.Name) && !o.Misspelt.Contains(f.Name))
                    Error(o.Line, o.KindCol, $"{o.What} is missing its field '{f.Name}' ({f.Help})");
    }

    private void CheckReferences(Dictionary<string, PendingObject> byName)
    {
        foreach (var o in objects)
            foreach (var f in o.Kind.Fields)
            {
                if (f.Type is not (MapFieldType.Ref or MapFieldType.RefList)) continue;
                if (o.Fields.GetValueOrDefault(f.Name) is not { } given || given.Value is null) continue;
                // A single reference is wrapped in a one-item list so that both field types share
                // the loop below. A value that is neither a string nor a list of strings would
                // fail the cast.
                var names = given.Value as List<string> ?? [(string)given.Value];
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var name in names)
                {
                    var where = $"{o.What}, field '{f.Name}'";
                    if (!seen.Add(name)) { Error(given.Line, given.Col, $"{where}: '{name}' is listed twice"); continue; }
                    // The table ignores case but references must match exactly. For an object
                    // 'Gate', the reference 'gate' finds a target whose name differs, so it is
                    // refused and 'Gate' becomes the hint.
                    if (!byName.TryGetValue(name, out var target) || target.Name != name)
                    {
                        // Once the findings have stopped, this leaves before the search for a
                        // suggestion, which would go through the object list again for each
                        // unknown name.
                        if (found.Stopped) return;
                        // A name in brokenNames is not reported as unknown. The test needs a null
                        // target, so a mere difference in case is still reported.
                        if (target is null && brokenNames.Contains(name)) continue;
                        var hint = target?.Name ?? MapText.Suggest(name, objects.Where(x => f.RefKinds.Contains(x.Kind.Name)).Select(x => x.Name));
                        Error(given.Line, given.Col, $"{where}: no object is named '{name}'{MapText.DidYouMean(hint)}");
                    }
                    else if (!f.RefKinds.Contains(target.Kind.Name))
                        Error(given.Line, given.Col, $"{where}: '{name}' is a {target.Kind.Title} (line {target.Line}), not {MapValues.Article(f)}");
                    else if (target == o)
                        Error(given.Line, given.Col, $"{where}: a {o.Kind.Title} cannot name itself");
                }
            }
    }

    private void CheckStartAndTraps()
    {
        var starts = objects.Where(o => o.Kind.Name == "start").ToList();
        // With no object to point at, the message goes to the end line of the file, column 0.
        if (starts.Count == 0)
            Error(endLine, 0, "the map has no player start by the end of the file: add a line such as 'start PlayerStart at <x>,<y>' on a floor cell");
        foreach (var extra in starts.Skip(1))
            Error(extra.Line, extra.KindCol, $"a second player start; the map has one already (line {starts[0].Line})");

        // Compares the ends only when both fields hold a point; an absent or empty one is passed
        // over. The comparison is exact, so ends that differ at all are accepted.
        foreach (var o in objects.Where(o => o.Kind.Name == "trap"))
            if (o.Fields.GetValueOrDefault("laserFrom")?.Value is Vector2 a && o.Fields.GetValueOrDefault("laserTo") is { Value: Vector2 b } to && a == b)
                Error(to.Line, to.Col, $"{o.What}: the laser must run between two different points");
    }

    private void CheckPlacement(PendingGrid grid)
    {
        var (width, height) = (grid.Width, grid.Height);
        long covered = 0;
        foreach (var o in objects)
        {
            // Points are checked even for objects that are not placed. They may lie on the far
            // edges: on a map 10 wide, x = 10 passes and 10.5 does not.
            foreach (var f in o.Kind.Fields.Where(f => f.Type == MapFieldType.Point))
                if (o.Fields.GetValueOrDefault(f.Name) is { Value: Vector2 p } given && (p.X < 0 || p.Y < 0 || p.X > width || p.Y > height))
                    Error(given.Line, given.Col, $"{o.What}, field '{f.Name}': the point {MapText.Number(p.X)},{MapText.Number(p.Y)} is off the map ({width} wide, {height} high)");

            if (!o.Placed) continue;
            var (x0, y0) = (o.Position.X, o.Position.Y);
            var (x1, y1) = (x0 + o.Size.X, y0 + o.Size.Y);
            // The far edge is exclusive of cells, so an object at x = 8 with size 2 just fits a
            // map 10 wide.
            if (x0 < 0 || y0 < 0 || x1 > width || y1 > height)
            {
                Error(o.Line, o.AtCol, $"{o.What} is off the map: {Extent(o)} reaches past the grid, which is {width} wide and {height} high");
                o.Placed = false;
                continue;
            }
            // Bounds the cells a footprint can touch before Cells is walked. An object of size 2
            // at x = 0.5 spans 0.5 to 2.5 and touches three columns, which is Ceiling(2 + 1). The
            // product is taken in long so that large sizes do not overflow int.
            covered += (long)Math.Ceiling(o.Size.X + 1) * (long)Math.Ceiling(o.Size.Y + 1);
            if (covered > MaxFootprintCells)
            {
                Error(o.Line, o.AtCol, "the objects together cover far more ground than the map has; sizes are in cells");
                // Clears the objects already passed as well, so that the later checks walk no
                // footprint at all.
                foreach (var rest in objects) rest.Placed = false;
                return;
            }
            foreach (var (c, r) in o.Cells)
            {
                // The index is in range because the extent was checked against the grid above.
                var cell = grid.Cells[r * width + c];
                if (o.Kind.On.Contains(cell)) continue;
                Error(o.Line, o.AtCol, $"{o.What} stands on {Describe(cell)} at cell {c},{r}; cells allowed for a {o.Kind.Title}: {MapText.OrList(o.Kind.On.Select(Describe).ToList())}");
                o.Placed = false;
                break;
            }
        }
    }

    private static string Extent(PendingObject o) =>
        $"at {MapText.Number(o.Position.X)},{MapText.Number(o.Position.Y)} size {MapText.Number(o.Size.X)}x{MapText.Number(o.Size.Y)}";

    /// <summary>
    /// Takes the first grid character listed for the cell type, and falls back to the enum name
    /// when there is none.
    /// </summary>
    private static string Describe(MapCell cell)
    {
        foreach (var g in MapSchema.GridChars)
            if (g.Cell == cell) return g.Char == ' ' ? "void (space)" : $"{g.Meaning} ('{g.Char}')";
        return cell.ToString();
    }

    private void CheckClaims(PendingGrid grid)
    {
        var (width, cells) = (grid.Width, grid.Cells);
        // Holds, for each cell, the index in objects of its claimer, or -1. The index lets the
        // overlap message name the earlier object and its line.
        var owner = new int[cells.Length];
        Array.Fill(owner, -1);
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Kind.Claims is null || !o.Placed) continue;
            foreach (var (c, r) in o.Cells)
            {
                var k = r * width + c;
                // The earlier object keeps the cell, and one message is enough for the later one,
                // however many cells they share.
                if (owner[k] >= 0)
                {
                    Error(o.Line, o.AtCol, $"{o.What} overlaps {objects[owner[k]].What} (line {objects[owner[k]].Line}) at cell {c},{r}");
                    break;
                }
                owner[k] = i;
            }
        }

        // Claimable cells that no object claims, reported once per connected patch.
        var claimer = new MapKind?[256];
        // Where several kinds claim the same cell type, the first in the schema is the one
        // suggested. Cell values index this array, so they must stay below 256.
        foreach (var x in MapSchema.Kinds)
            if (x.Claims is { } claimed) claimer[(int)claimed] ??= x;
        var seen = new bool[cells.Length];
        for (var k = 0; k < cells.Length; k++)
        {
            var cell = cells[k];
            if (seen[k] || owner[k] >= 0) continue;
            if (claimer[(int)cell] is not { } kind) continue;
            // Starting from the extremes lets the first cell popped set all four bounds.
            int minC = int.MaxValue, minR = int.MaxValue, maxC = -1, maxR = -1;
            var stack = new Stack<int>();
            stack.Push(k);
            seen[k] = true;
            while (stack.Count > 0)
            {
                var j = stack.Pop();
                int c = j % width, r = j / width;
                (minC, minR, maxC, maxR) = (Math.Min(minC, c), Math.Min(minR, r), Math.Max(maxC, c), Math.Max(maxR, r));
                // Cells are marked when pushed, not when popped, so none enters the stack twice.
                // The patch spreads only over unowned cells of the same type.
                foreach (var n in grid.Neighbours(j))
                    if (!seen[n] && owner[n] < 0 && cells[n] == cell) { seen[n] = true; stack.Push(n); }
            }
            // The scan runs in index order, so k is the patch's first cell, in its topmost row.
            var (line, col) = grid.Where(k);
            // Suggests the bounding box of the patch: columns 3 to 4 in row 7 give 'at 3,7 size
            // 2x1'. A single cell gets no size.
            Error(line, col,
                  $"{Describe(cell)} cells belong to no {kind.Title}: add '{kind.Name} <Name> at {minC},{minR}{(maxC == minC && maxR == minR ? "" : $" size {maxC - minC + 1}x{maxR - minR + 1}")}'");
        }
    }

    /// <summary>Labels each floor area (floor and half wall cells) with the room seeded in it, or -1.</summary>
    private int[] FindRooms(PendingGrid grid)
    {
        var (width, cells) = (grid.Width, grid.Cells);
        var roomOf = new int[cells.Length];
        Array.Fill(roomOf, -1);
        var seeds = objects.Where(o => o.Kind.Name == "room").ToList();
        // Labels are positions in the full list of rooms, unplaced ones included, so skipping a
        // room does not shift the numbers of those after it.
        for (var i = 0; i < seeds.Count; i++)
        {
            var o = seeds[i];
            if (!o.Placed) continue;
            // The cast rounds down, since a placed object has no negative position: 4.5,2.5 seeds
            // cell 4,2.
            var k = (int)o.Position.Y * width + (int)o.Position.X;
            if (roomOf[k] >= 0)
            {
                var other = seeds[roomOf[k]];
                Error(o.Line, o.AtCol, $"{o.What} lies in the same floor area as {other.What} (line {other.Line}); a wall, door or window must part two rooms");
                continue;
            }
            var stack = new Stack<int>();
            stack.Push(k);
            roomOf[k] = i;
            while (stack.Count > 0)
            {
                var j = stack.Pop();
                int c = j % width, r = j / width;
                // The column tests stop a step from wrapping into the next row: with width 10,
                // cell 20 starts row 2 and cell 19 ends row 1.
                if (c > 0) Join(j - 1);
                if (c < width - 1) Join(j + 1);
                if (r > 0) Join(j - width);
                if (r < grid.Height - 1) Join(j + width);
            }

            void Join(int n)
            {
                // The 'or' belongs to the pattern, so the unlabelled test covers both cell types.
                // Without it the fill would push half walls again and again and never end.
                if (roomOf[n] < 0 && cells[n] is MapCell.Floor or MapCell.HalfWall) { roomOf[n] = i; stack.Push(n); }
            }
        }
        return roomOf;
    }

    /// <summary>Harmless oddities of a map that has no errors.</summary>
    public void Warn(MapDefinition map)
    {
        void W(MapObject o, string text) => found.Warning(o.Line, $"{o.Kind.Title} '{o.Name}' {text}");

        var doors = map.OfKind("door").ToList();
        var spawns = map.OfKind("spawn").ToList();
        var enabled = doors.SelectMany(d => d.Refs("spawners")).ToHashSet(StringComparer.Ordinal);
        // Uses the most open state of the map, with doors bought and teleporters used, so a spawn
        // point cut off here has no route in any earlier state either.
        var regions = MapConnectivity.Regions(map, new MapWalk(MapWalker.Zombie, DoorsOpen: true, TeleportersUsed: true));
        int RegionOf((int Col, int Row) c) => map.InGrid(c.Col, c.Row) ? regions[c.Row * map.Width + c.Col] : -1;
        foreach (var s in spawns)
        {
            if (!s.Bool("active") && !enabled.Contains(s.Name))
                W(s, "is never enabled: it is not active and no door lists it");
            // Relies on the map having no errors: Get throws if the window's name is not in the
            // map.
            var window = map.Get(s.Ref("window")!);
            // Blocked and off-grid cells both give -1. They are dropped here, or a blocked spawn
            // cell would seem connected to a blocked window cell.
            var from = s.Cells.Select(RegionOf).Where(r => r >= 0).ToHashSet();
            if (!window.Cells.Any(c => from.Contains(RegionOf(c))))
                W(s, $"cannot walk to its window '{window.Name}'");
        }
        var fed = spawns.Select(s => s.Ref("window")).ToHashSet(StringComparer.Ordinal);
        foreach (var w in map.OfKind("window"))
            if (!fed.Contains(w.Name))
                W(w, "is fed by no spawn point");
        // Counts how often each cover is listed, across door lists and teleporter fields; a cover
        // named by one door and one teleporter counts 2. Covers missing from the table read as 0
        // below.
        var removers = map.Objects
            .SelectMany(o => o.Kind.Name == "door" ? o.Refs("covers") : o.Kind.Name == "teleporter" && o.Ref("cover") is { } c ? [c] : [])
            .GroupBy(n => n).ToDictionary(g => g.Key, g => g.Count());
        foreach (var c in map.OfKind("cover"))
        {
            var n = removers.GetValueOrDefault(c.Name);
            if (n == 0) W(c, "is removed by nothing: no door or teleporter lists it");
            else if (n > 1) W(c, $"is removed by {n} doors or teleporters");
        }
        var revives = map.OfKind("perk").Where(p => p.Text("perkName") == "AngelRevive").ToList();
        // The first machine in object order is taken as the one that returns, and each later one
        // gets a warning naming it.
        foreach (var extra in revives.Skip(1))
            W(extra, $"is a second AngelRevive machine; only one ('{revives[0].Name}') comes back into service each round");
    }

    private void Error(int line, int col, string text) => found.Error(line, col, text);
}
