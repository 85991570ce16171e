/*
 * Checks floor materials from the map text through to the tiles drawn. Most tests build a small
 * two-room map with Map, parse it with MapFile.Parse, then either ask MapScene.FloorOf for a
 * cell's material or examine the error returned. One sends each known material through MapWriter
 * and parses it again. The last two use the default map, first its room fields, then the tile
 * layer of a running scene. Expected values rest on the exact layout of the small map, so moving a
 * line or a cell there shifts the coordinates and error positions.
 */
using Holdout.Content;
using Holdout.Content.Art;
using Holdout.Content.Maps;
using Holdout.Content.Scenes;
using Holdout.Platform;

namespace Holdout.Tests.Look;

/// <summary>Floor materials: named per room in the map file, a default where none is named, each room drawn in its own.</summary>
public class MaterialTests
{
    // Two rooms joined by a door, a window to an outside pocket. Line 9 is the first room's line; its
    // floor, when given, goes on line 10.
    private static string Map(string? frontFloor, string? backFloor = null)
    {
        var lines = new List<string>
        {
            /*  1 */ "map Floors",
            /*  2 */ "|            |",
            /*  3 */ "|  ########  |",
            /*  4 */ "|  #......w,,|",
            /*  5 */ "|  #......#  |",
            /*  6 */ "|  ###d####  |",
            /*  7 */ "|  #......#  |",
            /*  8 */ "|  ########  |",
            /*  9 */ "room Front at 3,2",
        };
        if (frontFloor != null) lines.Add($"    floor = {frontFloor}");
        lines.Add("room Back at 3,5");
        if (backFloor != null) lines.Add($"    floor = {backFloor}");
        lines.AddRange(new[]
        {
            "start PlayerStart at 4,2",
            "window FrontWindow at 9,2",
            "spawn FrontSpawn at 10,2",
            "    window = FrontWindow",
            "    active = true",
            "door BackDoor at 5,4",
            "    price = 750",
        });
        return string.Join("\n", lines) + "\n";
    }

    /// <summary>
    /// The first two values are the floors written for Front and Back, null leaving the line out;
    /// the last two are the materials expected.
    /// </summary>
    public static TheoryData<string?, string?, string, string> Floors => new()
    {
        { null, null, "concrete", "concrete" },
        { "wood", null, "wood", "concrete" },
        { null, "grass", "concrete", "grass" },
        { "tiles", "metal", "tiles", "metal" },
        { "dirt", "concrete", "dirt", "concrete" },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void A_room_has_the_floor_its_line_names_and_the_default_without_one(string? front, string? back, string frontIs, string backIs)
    {
        var r = MapFile.Parse(Map(front, back), "floors.map");
        Assert.True(r.Succeeded, r.Describe());
        var map = r.Map!;
        Assert.DoesNotContain(r.Warnings, w => w.Text.Contains("floor"));
        Assert.Equal(frontIs, MapScene.FloorOf(map, 4, 2));
        Assert.Equal(backIs, MapScene.FloorOf(map, 8, 5));
        // The door between them takes one of the rooms it opens onto; the pocket outside is earth.
        Assert.Contains(MapScene.FloorOf(map, 5, 4), new[] { frontIs, backIs });
        Assert.Equal(Materials.OutsideGround, MapScene.FloorOf(map, 10, 2));
        // The window stands in the front room's wall.
        Assert.Equal(frontIs, MapScene.FloorOf(map, 9, 2));
    }

    /// <summary>
    /// Back gets no floor line here, so taking out its room line leaves no stray field behind to
    /// fall to Front.
    /// </summary>
    [Fact]
    public void Floor_that_no_room_names_takes_the_default()
    {
        // Without the back room's line its area belongs to no room.
        var text = Map("wood").Replace("room Back at 3,5\n", "");
        var r = MapFile.Parse(text, "floors.map");
        Assert.True(r.Succeeded, r.Describe());
        Assert.Equal("wood", MapScene.FloorOf(r.Map!, 4, 2));
        // The fallback is tied to the first entry of FloorMaterials, so reordering that list can
        // break this.
        Assert.Equal(MapSchema.FloorMaterials[0], MapScene.FloorOf(r.Map!, 4, 5));
    }

    /// <summary>
    /// Names must match exactly, case included, and a comma list counts as one value. A null hint
    /// means only that no suggestion is checked.
    /// </summary>
    [Theory]
    [InlineData("marble", "\"marble\"", null)]
    [InlineData("Wood", "\"Wood\"", "wood")]
    [InlineData("tile", "\"tile\"", "tiles")]
    [InlineData("grass, wood", "\"grass, wood\"", null)]
    public void A_floor_the_game_does_not_know_is_refused_with_its_line_and_value(string value, string shown, string? hint)
    {
        var r = MapFile.Parse(Map(value), "floors.map");
        Assert.False(r.Succeeded);
        Assert.Null(r.Map);
        var e = Assert.Single(r.Errors);
        Assert.Equal(10, e.Line);
        // Columns count from 1: four spaces, "floor", a space, the equals sign and a space fill
        // 12, so the value starts at 13.
        Assert.Equal(13, e.Column);
        Assert.StartsWith("floors.map:10:13: room 'Front', field 'floor': expected ", e.ToString());
        Assert.Contains("got " + shown, e.Text);
        foreach (var m in MapSchema.FloorMaterials) Assert.Contains(m, e.Text);
        if (hint != null) Assert.Contains($"did you mean '{hint}'", e.Text);
    }

    [Fact]
    public void Every_material_written_out_reads_back()
    {
        foreach (var m in MapSchema.FloorMaterials)
        {
            var map = MapFile.Parse(Map(m, m), "floors.map").Map!;
            var again = MapFile.Parse(MapWriter.Write(map), "again.map");
            Assert.True(again.Succeeded, again.Describe());
            // Reads the field itself, because FloorOf would still answer with the default material
            // if the writer had dropped its line.
            Assert.Equal(m, again.Map!.Get("Front").Text("floor"));
        }
    }

    [Fact]
    public void The_rooms_of_the_default_map_each_have_a_floor_of_their_own_and_the_yard_is_outdoors()
    {
        var map = MapFile.LoadDefault().Map!;
        var floors = map.Rooms.Select(r => r.Text("floor")).ToList();
        // A room added to the default map needs a material no other room uses.
        Assert.Equal(floors.Count, floors.Distinct().Count());
        Assert.Contains(map.Get("Yard").Text("floor"), new[] { "grass", "dirt" });
    }

    /// <summary>The scene lays each room's cells with its own material's tiles, and outside ground with earth.</summary>
    [Fact]
    public void The_map_scene_lays_every_floor_cell_in_its_rooms_material()
    {
        var map = MapFile.LoadDefault().Map!;
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = 5, StartScene = "map", EchoLog = false }, GameAssets.Get(), map);
        rt.Step(1f / 60);
        var floors = rt.FindAll<TileLayer>().Single(t => t.Object.Name == "Floors");
        int checkedCells = 0;
        for (int row = 0; row < map.Height; row++)
            for (int col = 0; col < map.Width; col++)
            {
                if (map[col, row] is not (MapCell.Floor or MapCell.Outside)) continue;
                // Map rows run down from the top but layer rows run up from the bottom, and a
                // stored cell is the tile index plus one. With 7 rows of 12, cell 4,2 is at (7 - 1
                // - 2) * 12 + 4 = 52; a stored 0 gives -1 and fails below.
                int tile = floors.Cells[(map.Height - 1 - row) * floors.Width + col] - 1;
                Assert.True(tile >= 0, $"cell {col},{row} has no floor");
                // Worked out from the map without FloorOf, so the scene is not checked against its
                // own answer.
                string want = map[col, row] == MapCell.Outside ? Materials.OutsideGround : map.RoomAt(col, row)?.Text("floor") ?? "concrete";
                var names = Enumerable.Range(0, Materials.Variants).Select(v => Materials.TileName(want, v));
                Assert.Contains(floors.Tiles[tile].Name, names);
                checkedCells++;
            }
        // Keeps the test from passing because the loop skipped nearly everything.
        Assert.True(checkedCells > 1000);
    }
}
