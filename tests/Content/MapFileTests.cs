/*
 * Tests the map reader and writer, and the walking rules built on a loaded map. The first half
 * works on a tiny valid map, MiniLines, which each case copies through Mini and breaks with small
 * line edits chained by Then; the line and column of the expected message follow from those edits.
 * The second half loads the default map through Outpost and checks its rooms, prices and
 * references, and who can walk where by flooding the grid. The last tests write maps and read them
 * back, and feed the reader damaged, random and oversized input. A load ends either with a map or
 * with errors, never with both.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Holdout.Content.Maps;

namespace Holdout.Tests.Content;

public class MapFileTests
{
    // A small map that loads with no errors and no warnings. Each broken case below changes one thing.
    // Line numbers matter: the cases name them.
    private static readonly string[] MiniLines =
    [
        /*  1 */ "map Mini",
        /*  2 */ "|            |",
        /*  3 */ "|  ########  |",
        /*  4 */ "|  #......w,,|",
        /*  5 */ "|  #......#  |",
        /*  6 */ "|  ###d####  |",
        /*  7 */ "|  #......#  |",
        /*  8 */ "|  ########  |",
        /*  9 */ "room Front at 3,2",
        /* 10 */ "room Back at 3,5",
        /* 11 */ "start PlayerStart at 4,2",
        /* 12 */ "window FrontWindow at 9,2",
        /* 13 */ "spawn FrontSpawn at 10,2",
        /* 14 */ "    window = FrontWindow",
        /* 15 */ "    active = true",
        /* 16 */ "door BackDoor at 5,4",
        /* 17 */ "    price = 750",
        /* 18 */ "    covers = BackDebris",
        /* 19 */ "cover BackDebris at 5,5",
    ];

    /// <summary>
    /// Copies the fixture before changing it, so the edits, which work in place, never reach the
    /// shared array. Without a change it gives the valid map. The text always ends in one line
    /// break, which LastLine relies on when it counts lines.
    /// </summary>
    private static string Mini(Func<List<string>, List<string>>? change = null)
    {
        var lines = MiniLines.ToList();
        return string.Join("\n", change is null ? lines : change(lines)) + "\n";
    }

    /// <summary>
    /// The helpers take line numbers as the fixture's comments show them, from 1, and turn them
    /// into list indexes. Set keeps the numbers of the other lines, so several can be combined
    /// freely.
    /// </summary>
    private static Func<List<string>, List<string>> Set(int line, string text) => l => { l[line - 1] = text; return l; };
    private static Func<List<string>, List<string>> Drop(int line) => l => { l.RemoveAt(line - 1); return l; };
    private static Func<List<string>, List<string>> InsertAfter(int line, string text) => l => { l.Insert(line, text); return l; };

    [Fact]
    public void TheMiniFixtureIsCleanSoEachCaseBreaksOneThing()
    {
        // Guards the fixture itself. If it had an error or a warning of its own, the cases below
        // could find that instead of the one they are meant to cause.
        var r = MapFile.Parse(Mini(), "mini.map");

        Assert.True(r.Succeeded, r.Describe());
        Assert.Empty(r.Warnings);
        Assert.Equal((12, 7), (r.Map!.Width, r.Map.Height));
    }

    /// <summary>
    /// Each row holds a label, the broken text, the place and part of the message. Places count
    /// lines and columns from 1 with indentation and bars included, while objects count cells from
    /// 0. A cell x,y is therefore on line y + 2, column x + 2: the door cell at 5,4 is reported at
    /// 6:7. The cases with "\r\n" and '\r' expect the same place as with '\n', so each kind of line
    /// end must count as one break.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenFiles => new()
    {
        { "unknown grid character", Mini(Set(5, "|  #..Q...#  |")), "mini.map:5:7:", "unknown grid character 'Q'" },
        { "upper-case grid letter", Mini(Set(4, "|  #......W,,|")), "mini.map:4:11:", "did you mean 'w'" },
        { "ragged grid", Mini(Set(7, "|  #......# |")), "mini.map:7:13:", "grid row 6 is 11 cells wide, but row 1 (line 2) is 12" },
        { "grid row not closed", Mini(Set(3, "|  ########  ")), "mini.map:3:", "must end with '|'" },
        { "grid split by objects", Mini(InsertAfter(19, "|  ########  |")), "mini.map:20:1:", "one block of rows" },
        { "no grid", Mini(l => l.Where(x => !x.StartsWith('|')).ToList()), LastLine(Mini(l => l.Where(x => !x.StartsWith('|')).ToList())), "the map has no grid" },
        { "object off the map", Mini(Set(13, "spawn FrontSpawn at 12,2")), "mini.map:13:18:", "is off the map" },
        { "object off the map by a size", Mini(Set(12, "window FrontWindow at 9,2 size 1x9")), "mini.map:12:20:", "is off the map" },
        { "object inside a wall", Mini(Set(11, "start PlayerStart at 4,1")), "mini.map:11:19:", "stands on wall ('#') at cell 4,1" },
        { "spawn point in the void", Mini(Set(13, "spawn FrontSpawn at 10,0")), "mini.map:13:18:", "stands on void (space) at cell 10,0" },
        { "door off its door cells", Mini(Set(16, "door BackDoor at 6,4")), "mini.map:6:7:", "door ('d') cells belong to no door" },
        { "fractional cells", Mini(Set(19, "cover BackDebris at 5.5,5")), "mini.map:19:18:", "stands on whole cells" },
        { "negative size", Mini(Set(12, "window FrontWindow at 9,2 size -1x1")), "mini.map:12:27:", "the size must be positive" },
        { "position missing", Mini(Set(11, "start PlayerStart")), "mini.map:11:1:", "needs a position: at <x>,<y>" },
        { "position not a number", Mini(Set(11, "start PlayerStart at four,2")), "mini.map:11:22:", "expected at <x>,<y>" },
        { "missing field", Mini(Drop(17)), "mini.map:16:1:", "door 'BackDoor' is missing its field 'price'" },
        { "wrong-typed field", Mini(Set(17, "    price = abc")), "mini.map:17:13:", "door 'BackDoor', field 'price': expected a whole number, got \"abc\"" },
        { "fractional money", Mini(Set(17, "    price = 7.5")), "mini.map:17:13:", "expected a whole number" },
        { "huge number", Mini(Set(17, "    price = 99999999999999999999999")), "mini.map:17:13:", "is too large" },
        { "negative price", Mini(Set(17, "    price = -750")), "mini.map:17:13:", "must be between 0 and 1000000, got -750" },
        { "NaN", Mini(InsertAfter(12, "    Health = NaN")), "mini.map:13:14:", "must be between 0 and 100, got \"NaN\"" },
        { "infinity", Mini(InsertAfter(12, "    Health = Infinity")), "mini.map:13:14:", "must be between 0 and 100" },
        { "wrong bool", Mini(Set(15, "    active = yes")), "mini.map:15:14:", "expected true or false, got \"yes\"" },
        { "empty value", Mini(Set(15, "    active =")), "mini.map:15:", "has no value" },
        { "unknown field", Mini(Set(17, "    prize = 750")), "mini.map:17:5:", "door 'BackDoor' has no field 'prize' (did you mean 'price'?)" },
        { "field given twice", Mini(InsertAfter(17, "    price = 800")), "mini.map:18:5:", "the field 'price' is given twice (first on line 17)" },
        { "field before any object", Mini(InsertAfter(1, "price = 5")), "mini.map:2:1:", "belongs to no object" },
        { "duplicate name", Mini(Set(10, "room Front at 3,5")), "mini.map:10:6:", "the name 'Front' is already used by the room on line 9" },
        { "names differing only in case", Mini(Set(10, "room front at 3,5")), "mini.map:10:6:", "differ by more than letter case" },
        { "unknown reference", Mini(Set(18, "    covers = BackDebri")), "mini.map:18:14:", "no object is named 'BackDebri' (did you mean 'BackDebris'?)" },
        { "reference to the wrong kind", Mini(InsertAfter(18, "    spawners = FrontWindow")), "mini.map:19:16:", "'FrontWindow' is a window (line 12), not a spawn point" },
        { "name listed twice", Mini(Set(18, "    covers = BackDebris, BackDebris")), "mini.map:18:14:", "'BackDebris' is listed twice" },
        { "empty list entry", Mini(Set(18, "    covers = BackDebris,,")), "mini.map:18:25:", "an empty entry in the list" },
        { "unknown object kind", Mini(Set(19, "covr BackDebris at 5,5")), "mini.map:19:1:", "unknown object kind 'covr' (did you mean 'cover'?)" },
        { "unknown choice", Mini(InsertAfter(19, "    style = rubble")), "mini.map:20:13:", "expected debris, shelf or seal, got \"rubble\"" },
        { "a fixed price changed", Mini(InsertAfter(19, "box Box at 7,5").Then(InsertAfter(20, "    price = 900"))), "mini.map:21:13:", "must be 950 (the game charges this amount)" },
        { "two rooms in one area", Mini(Set(10, "room Back at 4,2")), "mini.map:10:11:", "lies in the same floor area as room 'Front'" },
        { "no player start", Mini(Drop(11)), LastLine(Mini(Drop(11))), "the map has no player start" },
        { "two player starts", Mini(InsertAfter(11, "start SecondStart at 5,2")), "mini.map:12:1:", "a second player start" },
        { "empty file", "", "mini.map:1:", "the file is empty" },
        { "only comments", "# nothing here\n\n// nor here\n", "mini.map:3:", "the file is empty" },
        { "a NUL character", Mini(Set(1, "map \0Mini")), "mini.map:1:5:", "the file is not text" },
        { "a control character", Mini(Set(14, "    window = Front\u0007Window")), "mini.map:14:19:", "the file is not text: it holds the control character U+0007" },
        { "a control character after CRLF line ends", Mini(Set(14, "    window = Front\u0007Window")).Replace("\n", "\r\n"), "mini.map:14:19:", "the control character U+0007" },
        { "a control character after bare CR line ends", Mini(Set(14, "    window = Front\u0007Window")).Replace('\n', '\r'), "mini.map:14:19:", "the control character U+0007" },
        { "replacement character from a lenient decoder", Mini(Set(9, "room Fr\uFFFDnt at 3,2")), "mini.map:9:8:", "not UTF-8" },
        { "a line too long", Mini(InsertAfter(19, new string('y', 5000))), "mini.map:20:", "the line is 5000 characters long" },
    };

    /// <summary>
    /// One message has to match both the place and the reason. Other errors may stand beside it,
    /// since one broken line can upset several checks, but no map may come back. The label and the
    /// full list of messages appear only when the test fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFilesAreRefusedWithTheirPlaceAndReason(string why, string text, string place, string reason)
    {
        var r = MapFile.Parse(text, "mini.map");

        Assert.False(r.Succeeded, why);
        Assert.Null(r.Map);
        Assert.True(r.Errors.Any(e => At(e, place) && e.Text.Contains(reason, StringComparison.Ordinal)),
                    $"{why}: expected \"{place} ...{reason}...\" among:\n{r.Describe()}");
    }

    /// <summary>Where a finding about the whole map points: the file's last line.</summary>
    private static string LastLine(string text) => $"mini.map:{text.TrimEnd('\n').Split('\n').Length}:";

    /// <summary>"file:" is the whole file (line 0), "file:line:" any column of the line, "file:line:col:" exactly there.</summary>
    private static bool At(MapMessage e, string place)
    {
        // "mini.map:5:7:" loses its last colon and splits into three parts, "mini.map:5:" into
        // two. The place must use a plain file name, because a colon inside it would shift the
        // parts.
        var parts = place.TrimEnd(':').Split(':');
        return e.File == parts[0] && parts.Length switch
        {
            1 => e.Line == 0,
            2 => e.Line == int.Parse(parts[1]),
            _ => e.Line == int.Parse(parts[1]) && e.Column == int.Parse(parts[2]),
        };
    }

    /// <summary>
    /// These cases are bytes because a C# string cannot carry broken UTF-8 to the reader. 0xC3
    /// opens a two-byte sequence that 0x28 cannot finish, 0x80 may not come first, and 0xFF never
    /// occurs in UTF-8. The column counts the characters read before the bad byte: after "# caf" it
    /// is 6.
    /// </summary>
    public static TheoryData<string, byte[], string, string> BrokenBytes => new()
    {
        { "a NUL byte", [.. "map Mini\n|#"u8, 0, .. "#|\n"u8], "bytes.map:2:3:", "not text: it holds a NUL byte" },
        { "invalid UTF-8", [.. "map Mini\n# caf"u8, 0xC3, 0x28, .. "\n"u8], "bytes.map:2:6:", "not UTF-8 text" },
        { "a stray continuation byte", [0x80, .. "map Mini\n"u8], "bytes.map:1:1:", "not UTF-8 text" },
        { "UTF-16 text", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("map Mini\n")], "bytes.map:1:", "not" },
    };

    [Theory]
    [MemberData(nameof(BrokenBytes))]
    public void FilesThatAreNotUtf8TextAreRefused(string why, byte[] data, string place, string reason)
    {
        var r = MapFile.Parse(data, "bytes.map");

        Assert.Null(r.Map);
        // A file that is not text gives exactly one error; the reader must not go on and report
        // the lines around it as well.
        var e = Assert.Single(r.Errors);
        Assert.True(At(e, place) && e.Text.Contains(reason), $"{why}: {e}");
    }

    [Fact]
    public void AFileWithABomAndWindowsLineEndingsReadsLikeAnyOther()
    {
        // Builds the file as a Windows editor might save it: the UTF-8 byte order mark in front
        // and "\r\n" at each line end.
        var bytes = new UTF8Encoding(true).GetPreamble().Concat(Encoding.UTF8.GetBytes(Mini().Replace("\n", "\r\n"))).ToArray();

        var r = MapFile.Parse(bytes, "crlf.map");

        Assert.True(r.Succeeded, r.Describe());
        // Comparing what Write makes of both maps covers the grid, the objects and the fields at
        // once, without listing them.
        Assert.Equal(MapFile.Write(MapFile.Parse(Mini(), "mini.map").Map!), MapFile.Write(r.Map!));
    }

    [Fact]
    public void AllMistakesOfAFileAreReportedInOnePass()
    {
        // The three mistakes are of different kinds: a grid character, a field's value and a
        // reference. A reader that gave up after the first kind would miss the others. Set does
        // not move lines, so the numbers stay those of the fixture.
        var text = Mini(Set(5, "|  #..Q...#  |").Then(Set(17, "    price = abc")).Then(Set(18, "    covers = Nothing")));

        var r = MapFile.Parse(text, "mini.map");

        // Order sorts by line, then column, so the order of reporting does not matter. The list
        // must match in full, which also rules out follow-on errors caused by the first ones.
        Assert.Equal(new[] { (5, 7), (17, 13), (18, 14) }, r.Errors.Select(e => (e.Line, e.Column)).Order());
    }

    [Fact]
    public void LoadNamesAMissingFileAndReadsARealOne()
    {
        var missing = MapFile.Load(Path.Combine(Path.GetTempPath(), $"no-such-map-{Guid.NewGuid():N}.map"));
        Assert.Null(missing.Map);
        Assert.Contains("no such file", Assert.Single(missing.Errors).ToString());

        var path = Path.Combine(Path.GetTempPath(), $"mini-{Guid.NewGuid():N}.map");
        try
        {
            File.WriteAllText(path, Mini(Set(17, "    price = abc")));
            var bad = MapFile.Load(path);
            // The message starts with the path just as it was given to Load, then the place: in "
            // price = abc" the value begins in column 13.
            Assert.StartsWith($"{path}:17:13:", Assert.Single(bad.Errors).ToString());
        }
        finally
        {
            File.Delete(path);
        }
    }

    public static TheoryData<string, string, string> Oddities => new()
    {
        { "a spawn point nothing enables", Mini(Drop(15)), "spawn point 'FrontSpawn' is never enabled" },
        { "a window no spawn point feeds", Mini(Set(4, "|  #......w,w|").Then(InsertAfter(19, "window SideWindow at 11,2"))), "window 'SideWindow' is fed by no spawn point" },
        { "a spawn point walled off from its window", Mini(Set(4, "|  #......w#,|").Then(Set(13, "spawn FrontSpawn at 11,2"))), "cannot walk to its window 'FrontWindow'" },
        { "a cover nothing removes", Mini(Drop(18)), "cover 'BackDebris' is removed by nothing" },
        { "two revive machines", Mini(InsertAfter(19, "perk ReviveA at 7,5\n    perkName = AngelRevive\n    cost = 1500\nperk ReviveB at 8,5\n    perkName = AngelRevive\n    cost = 1500")), "second AngelRevive machine" },
    };

    /// <summary>
    /// A warning must not stop the load, so the map has to succeed and the message has to be among
    /// the warnings, marked as one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Oddities))]
    public void HarmlessOdditiesLoadWithAWarning(string why, string text, string warning)
    {
        var r = MapFile.Parse(text, "mini.map");

        Assert.True(r.Succeeded, $"{why}: {r.Describe()}");
        Assert.Contains(r.Warnings, w => w.IsWarning && w.ToString().StartsWith("mini.map:") && w.Text.Contains(warning));
    }

    public static TheoryData<string, string, MapWalker, bool, bool> MiniWalks => new()
    {
        // fixture, walker, doors open, reaches the back room
        { "door shut", Mini(), MapWalker.Player, false, false },
        { "door bought: the door and its cover go", Mini(), MapWalker.Player, true, true },
        { "zombies wait for the door too", Mini(), MapWalker.Zombie, false, false },
        { "zombies follow once it is bought", Mini(), MapWalker.Zombie, true, true },
        { "a cover nothing removes stays solid", Mini(Drop(18)), MapWalker.Player, true, false },
        { "a shut door blocks without a cover", Mini(Drop(19).Then(Drop(18))), MapWalker.Player, false, false },
        { "an open door without a cover lets through", Mini(Drop(19).Then(Drop(18))), MapWalker.Player, true, true },
    };

    [Theory]
    [MemberData(nameof(MiniWalks))]
    public void DoorsAndCoversDecideWhoReachesTheBackRoom(string why, string text, MapWalker walker, bool doorsOpen, bool reachesBack)
    {
        var map = MapFile.Parse(text, "mini.map").Map!;
        // The player walks from the start inside the front room, a zombie from the spawn point
        // outside the window.
        var from = walker == MapWalker.Player ? map.Get("PlayerStart").Cells : map.Get("FrontSpawn").Cells;

        var reach = MapConnectivity.Flood(map, from, new MapWalk(walker, doorsOpen));

        // Every case must reach the front room. Without this, a walker that could not move at all
        // would pass the cases that expect the back room to be out of reach.
        Assert.True(reach.ReachesAny(map.RoomCells("Front")), why);
        Assert.Equal(reachesBack, reach.ReachesAny(map.RoomCells("Back")));
        // A zombie starts on the spawn point, so this holds for it from the outset. The check that
        // counts is the player's: the window must stop the flood from going out.
        Assert.Equal(walker == MapWalker.Zombie, reach.ReachesAny(map.Get("FrontSpawn").Cells)); // only zombies climb windows
    }

    // ---------------------------------------------------------------- the default map

    private static MapDefinition Outpost()
    {
        // Loads the map anew for each caller, and fails with the reader's messages instead of a
        // null reference further on.
        var r = MapFile.LoadDefault();
        Assert.True(r.Succeeded, r.Describe());
        return r.Map!;
    }

    [Fact]
    public void TheDefaultMapLoadsWithoutErrorsOrWarnings()
    {
        var r = MapFile.LoadDefault();

        Assert.Empty(r.Errors);
        Assert.Empty(r.Warnings);
        Assert.Equal("Outpost", r.Map!.Name);
    }

    [Fact]
    public void TheDefaultMapAlsoShipsAsAFileBesideTheGame()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Maps", MapFile.DefaultMapFileName);

        Assert.True(File.Exists(path), path);
        var fromDisk = MapFile.Load(path);
        Assert.True(fromDisk.Succeeded, fromDisk.Describe());
        // Holds the shipped file and the built-in text together: if the content of one is edited
        // without the other, the written maps differ.
        Assert.Equal(MapFile.Write(Outpost()), MapFile.Write(fromDisk.Map!));
    }

    /// <summary>
    /// A price of 0 means two things here. For the Vault the test demands that no door exists; for
    /// the Hall it returns before the doors are looked at, since all of them lead out of it.
    /// </summary>
    public static TheoryData<string, int, int, int> PlannedRooms => new()
    {
        // room, windows, door price (0: none), spawn points enabled at the start
        { "Hall", 3, 0, 3 },
        { "Workshop", 2, 750, 0 },
        { "Yard", 2, 1000, 0 },
        { "Lab", 2, 1500, 0 },
        { "Vault", 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(PlannedRooms))]
    public void EachRoomHasItsPlannedWindowsDoorAndSpawnPoints(string room, int windows, int doorPrice, int activeSpawns)
    {
        var map = Outpost();
        var cells = map.RoomCells(room).ToList();
        // The longer side of the box around the room's cells. The + 1 counts both end cells:
        // columns 10 to 25 are 16 across, not 15.
        var across = Math.Max(cells.Max(c => c.Col) - cells.Min(c => c.Col), cells.Max(c => c.Row) - cells.Min(c => c.Row)) + 1;
        Assert.InRange(across, 14, 24);

        // Windows do not name their room, so it is found from the cells beside them. The spawn
        // points are then found through the window each one names.
        var roomWindows = map.OfKind("window").Where(w => RoomsBeside(map, w).Contains(room)).ToList();
        Assert.Equal(windows, roomWindows.Count);
        var spawns = map.OfKind("spawn").Where(s => roomWindows.Any(w => w.Name == s.Ref("window"))).ToList();
        Assert.Equal(windows, spawns.Count);
        Assert.Equal(activeSpawns, spawns.Count(s => s.Bool("active")));

        if (room == "Hall") return; // every door leads out of the Hall; the other rooms say which is theirs
        var doors = map.OfKind("door").Where(d => RoomsBeside(map, d).Contains(room)).ToList();
        if (doorPrice == 0)
        {
            Assert.Empty(doors);
            return;
        }
        var door = Assert.Single(doors);
        Assert.Equal(doorPrice, door.Int("price"));
        // SetEquals demands exactly these two rooms, so a door that touched a third one or missed
        // the Hall would fail.
        Assert.True(RoomsBeside(map, door).SetEquals(new[] { "Hall", room }));
        // The door must list the spawn points behind this room's windows, all of them and no
        // others, or buying it would leave windows idle or wake another room. Both sides are
        // sorted because the order in the file does not matter.
        Assert.Equal(spawns.Select(s => s.Name).Order(), door.Refs("spawners").Order());
        Assert.NotEmpty(door.Refs("covers"));
    }

    [Fact]
    public void WindowsAndDoorsAreTwoToThreeWideAndSpawnPointsStandOutside()
    {
        var map = Outpost();

        foreach (var o in map.OfKind("window").Concat(map.OfKind("door")))
        {
            // The shorter side must be 1 and the longer 2 or 3, which fits openings in vertical
            // and horizontal walls alike.
            Assert.Equal(1, Math.Min(o.Size.X, o.Size.Y));
            Assert.InRange(Math.Max(o.Size.X, o.Size.Y), 2, 3);
        }
        foreach (var s in map.OfKind("spawn"))
        {
            // Single also checks that a spawn point covers exactly one cell. That cell must be
            // outside ground and belong to no room.
            var (c, r) = s.Cells.Single();
            Assert.Equal(MapCell.Outside, map[c, r]);
            Assert.Null(map.RoomAt(c, r));
        }
        var (sc, sr) = map.OfKind("start").Single().Cells.Single();
        Assert.Equal("Hall", map.RoomAt(sc, sr)?.Name);
    }

    /// <summary>
    /// The price field is part of the table because the kinds name it differently: "price" for
    /// weapons, the box, the upgrade machine and the trap, "cost" for perks, "money" for
    /// teleporters.
    /// </summary>
    public static TheoryData<string, string, string, string, int> PlannedInteractables => new()
    {
        // kind, name, room, price field, price
        { "wallweapon", "Carbine", "Hall", "price", 600 },
        { "wallweapon", "Shotgun", "Workshop", "price", 1000 },
        { "wallweapon", "SMG", "Workshop", "price", 1200 },
        { "perk", "AngelRevive", "Hall", "cost", 1500 },
        { "perk", "Strength", "Yard", "cost", 2500 },
        { "perk", "XtraGun", "Lab", "cost", 4000 },
        { "perk", "Medic", "Vault", "cost", 1000 },
        { "box", "RandomBox", "Yard", "price", 950 },
        { "upgrade", "UpgradeMachine", "Vault", "price", 7000 },
        { "trap", "TrapButton", "Yard", "price", 6000 },
        { "teleporter", "LabTeleporter", "Lab", "money", 200 },
        { "teleporter", "VaultTeleporter", "Vault", "money", 0 },
    };

    [Theory]
    [MemberData(nameof(PlannedInteractables))]
    public void InteractablesStandInTheirRoomsAtTheirPrices(string kind, string name, string room, string priceField, int price)
    {
        var map = Outpost();
        var o = map.Get(name);

        Assert.Equal(kind, o.KindName);
        // Every cell the object covers has to lie in the room, so one that sticks out into a wall
        // or a neighbouring room fails.
        Assert.All(o.Cells, c => Assert.Equal(room, map.RoomAt(c.Col, c.Row)?.Name));
        Assert.Equal(price, o.Int(priceField));
        if (kind == "perk") Assert.Equal(name, o.Text("perkName")); // the prompt shows the machine's name
    }

    [Fact]
    public void TheWallWeaponsSellThePlannedWeaponsAndTheYardHasItsFurniture()
    {
        var map = Outpost();

        // Compared as a sequence, so the order in which the map lists the weapons counts too.
        Assert.Equal(new[] { ("Carbine", 2), ("Shotgun", 5), ("SMG", 7) },
                     map.OfKind("wallweapon").Select(w => (w.Name, w.Int("weaponID"))));
        // Takes the objects that lie in the Yard with all their cells; doors and windows in its
        // walls drop out, as their cells belong to no room.
        var yard = map.Objects.Where(o => o.Cells.All(c => map.RoomAt(c.Col, c.Row)?.Name == "Yard")).ToList();
        Assert.Equal(new[] { 150f, 150f }, yard.Where(o => o.KindName == "obstacle").Select(o => o.Float("health")));
        Assert.Contains(yard, o => o.KindName == "smallobstacle");
        Assert.Equal(2, yard.Count(o => o.KindName == "halfwall"));
        // The door's covers are followed by name to their styles and sorted, so the order of the
        // list in the map is free.
        Assert.Equal(new[] { "debris", "shelf" }, map.Get("YardDoor").Refs("covers").Select(c => map.Get(c).Text("style")).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void TheTeleportersLinkLabAndVaultAndOnlyTheLabPadNeedsPower()
    {
        var map = Outpost();
        var lab = map.Get("LabTeleporter");
        var vault = map.Get("VaultTeleporter");

        Assert.True(lab.Bool("needsPower"));
        Assert.False(vault.Bool("needsPower"));
        // A target is the name of another object, so each link is followed to that object and the
        // room is read from where it stands.
        Assert.Equal("Vault", RoomOf(map, map.Get(lab.Ref("target")!)));
        Assert.Equal("Lab", RoomOf(map, map.Get(vault.Ref("target")!)));
        var seal = map.Get(lab.Ref("cover")!);
        Assert.Equal("seal", seal.Text("style"));
        Assert.Contains(seal.Cells, c => map.RoomAt(c.Col, c.Row)?.Name == "Vault");
        // Exactly one power object must stand in the Lab, where the pad that needs it is. One in
        // another room would not be counted.
        Assert.Single(map.OfKind("power"), p => RoomOf(map, p) == "Lab");
    }

    // ---------------------------------------------------------------- walking the default map

    private static IEnumerable<(int, int)> HallCells(MapDefinition map) => map.RoomCells("Hall");

    [Fact]
    public void EverySpawnPointReachesTheHallThroughItsOwnWindowOnceTheDoorsAreOpen()
    {
        // Uses open doors so that the spawn points of the bought rooms have a way to the Hall as
        // well.
        var map = Outpost();
        var open = new MapWalk(MapWalker.Zombie, DoorsOpen: true);

        foreach (var s in map.OfKind("spawn"))
        {
            Assert.True(MapConnectivity.CanReach(map, s.Cells, HallCells(map), open), $"{s.Name} cannot reach the Hall");

            // Board its own window up for good: the spawn point must then reach no room at all.
            var blocked = MapConnectivity.Blocked(map, open);
            // The blocked cells are one flat array, row by row, so cell (c, r) is at r * Width +
            // c. It is built anew for each spawn point, or the windows shut in earlier rounds
            // would stay shut.
            foreach (var (c, r) in map.Get(s.Ref("window")!).Cells) blocked[r * map.Width + c] = true;
            var reach = MapConnectivity.Flood(map, s.Cells, blocked);
            Assert.DoesNotContain(map.Rooms, room => reach.ReachesAny(map.RoomCells(room.Name)));
        }
    }

    [Fact]
    public void WhileTheDoorsAreShutOnlyTheHallsSpawnPointsReachTheHall()
    {
        var map = Outpost();
        var shut = new MapWalk(MapWalker.Zombie);

        var reaching = map.OfKind("spawn").Where(s => MapConnectivity.CanReach(map, s.Cells, HallCells(map), shut)).Select(s => s.Name);

        // Equality checks both directions: each active spawn point reaches the Hall, and no
        // inactive one does. Both lists come from the same OfKind sequence, so their order agrees.
        Assert.Equal(map.OfKind("spawn").Where(s => s.Bool("active")).Select(s => s.Name), reaching);
    }

    [Fact]
    public void TheVaultCannotBeReachedOnFootButEveryOtherRoomCan()
    {
        var map = Outpost();
        var start = map.OfKind("start").Single().Cells;
        // The most open state a walk can describe, with the doors bought and the teleporters used.
        // If the Vault is still out of reach here, it is in any earlier state of the game.
        var everythingGone = new MapWalk(MapWalker.Player, DoorsOpen: true, TeleportersUsed: true);

        var player = MapConnectivity.Flood(map, start, everythingGone);
        // Floods from all spawn points at once, so a way in from any single one would show. The
        // with expression changes the walker and keeps the open doors and used teleporters.
        var zombies = MapConnectivity.Flood(map, map.OfKind("spawn").SelectMany(s => s.Cells), everythingGone with { Walker = MapWalker.Zombie });

        Assert.False(player.ReachesAny(map.RoomCells("Vault")));
        Assert.DoesNotContain(map.OfKind("spawn"), s => player.ReachesAny(s.Cells)); // the player never climbs out of a window
        Assert.False(zombies.ReachesAny(map.RoomCells("Vault")));
        Assert.All(new[] { "Hall", "Workshop", "Yard", "Lab" }, room => Assert.True(player.ReachesAny(map.RoomCells(room)), room));
    }

    [Fact]
    public void TheLaserCutsEveryWayFromTheYardWindowsToTheHall()
    {
        var map = Outpost();
        var trap = map.Get("TrapButton");
        var open = new MapWalk(MapWalker.Zombie, DoorsOpen: true);
        // The spawn points behind the Yard's windows, taken from the list of those its door
        // enables.
        var yardSpawns = map.Get("YardDoor").Refs("spawners").SelectMany(n => map.Get(n).Cells).ToList();
        // Proves first that the way exists without the laser. Otherwise the final check would also
        // pass on a map where the Yard was cut off for some other reason.
        Assert.True(MapConnectivity.CanReach(map, yardSpawns, HallCells(map), open));

        var blocked = MapConnectivity.Blocked(map, open);
        var (from, to) = (trap.Point("laserFrom"), trap.Point("laserTo"));
        // Marks the cells under the beam by sampling it in about a hundred steps. A beam 20 cells
        // long gets a sample every 0.2 cells, so a straight one skips no cell. Floor turns a point
        // into its cell, 7.9 into 7, and samples outside the grid are passed over.
        for (var t = 0f; t <= 1f; t += 0.01f)
        {
            var p = Vector2.Lerp(from, to, t);
            var (c, r) = ((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));
            if (map.InGrid(c, r)) blocked[r * map.Width + c] = true;
        }

        // With the beam's cells as solid as walls, the zombies must not reach the Hall, so there
        // is no path around the laser.
        Assert.False(MapConnectivity.Flood(map, yardSpawns, blocked).ReachesAny(HallCells(map)));
    }

    [Fact]
    public void WorldSpaceHasYUpSoTheYardLiesNorthOfTheHall()
    {
        var map = Outpost();

        // Rows count downwards in the file while world Y counts upwards, so the centre of the
        // first row is half a cell below the map's height: 6.5 in a map 7 rows high.
        Assert.Equal(new Vector2(0.5f, map.Height - 0.5f), map.CellCenterWorld(0, 0));
        Assert.True(map.Get("Yard").WorldCenter.Y > map.Get("Hall").WorldCenter.Y);
        var window = map.Get("HallWindowS1");
        Assert.Equal(map.ToWorld(window.Center), window.WorldCenter);
        // WorldToCell must undo CellCenterWorld. A window on the south side is used because a
        // forgotten flip would send its row to the other end of the map.
        Assert.Equal(window.Cells.First(), map.WorldToCell(map.CellCenterWorld(window.Cells.First().Col, window.Cells.First().Row)));
    }

    // ---------------------------------------------------------------- round trips and rough input

    [Fact]
    public void WritingAMapAndReadingItBackGivesTheSameMap()
    {
        var map = Outpost();

        var again = MapFile.Parse(MapFile.Write(map), "written.map");

        Assert.True(again.Succeeded, again.Describe());
        var copy = again.Map!;
        Assert.Equal((map.Width, map.Height), (copy.Width, copy.Height));
        // Compares the grid cell by cell, after the sizes are known to match, so no index can fall
        // outside the copy.
        for (var r = 0; r < map.Height; r++)
            for (var c = 0; c < map.Width; c++)
                Assert.Equal(map[c, r], copy[c, r]);
        // Must come before the loop: Zip stops at the shorter list, and objects lost at the end
        // would go unnoticed.
        Assert.Equal(map.Objects.Count, copy.Objects.Count);
        foreach (var (a, b) in map.Objects.Zip(copy.Objects))
        {
            Assert.Equal((a.KindName, a.Name, a.Position, a.Size, a.Rotation), (b.KindName, b.Name, b.Position, b.Size, b.Rotation));
            foreach (var (field, value) in a.Fields)
                Assert.Equal(value, b.Fields[field]);
        }
    }

    [Fact]
    public void NumbersReadTheSameUnderADecimalCommaCulture()
    {
        var text = MapFile.DefaultMapText();
        // Read and written before the culture changes, as the reference for what follows. German
        // uses a decimal comma and a point for grouping, so a culture-bound parse could read 12.5
        // as 125, and a culture-bound writer would put a comma where positions already use one
        // between x and y.
        var invariant = MapFile.Parse(text, "outpost.map").Map!;
        var written = MapFile.Write(invariant);
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var german = MapFile.Parse(text, "outpost.map");
            Assert.True(german.Succeeded, german.Describe());
            Assert.Equal(invariant.Get("TrapButton").Point("laserFrom"), german.Map!.Get("TrapButton").Point("laserFrom"));
            Assert.Equal(written, MapFile.Write(german.Map));
        }
        finally
        {
            // Runs even when an assertion fails, so that the German culture does not leak into
            // later tests on this thread.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void OddButValidPlacementsSurviveARoundTrip()
    {
        var text = Mini(InsertAfter(19, "marker Spot at 6.25,5.5 size 0.5x0.5 rotation -90")
            .Then(InsertAfter(20, "teleporter Pad at 7,5 rotation 450"))
            .Then(InsertAfter(21, "    target = Spot")));
        var map = MapFile.Parse(text, "mini.map").Map!;

        var copy = MapFile.Parse(MapFile.Write(map), "again.map").Map!;

        // Rotations come back within one turn: -90 + 360 = 270 and, below, 450 - 360 = 90. The
        // values are read from the copy, so they have been through both the writer and the reader.
        Assert.Equal((new Vector2(6.25f, 5.5f), new Vector2(0.5f), 270f), (copy.Get("Spot").Position, copy.Get("Spot").Size, copy.Get("Spot").Rotation));
        Assert.Equal(90f, copy.Get("Pad").Rotation);
        Assert.Equal("Spot", copy.Get("Pad").Ref("target"));
    }

    [Fact]
    public void MangledVersionsOfTheDefaultMapNeverThrowAndNeverHalfLoad()
    {
        var text = MapFile.DefaultMapText();
        var lines = text.Split('\n');
        // The fixed seed gives the same inputs on each run, so a failure can be repeated.
        var random = new Random(20240611);
        const string alphabet = "#.,wdh| =$-+0123456789xQ\"\t\r\nabcXYZ_é\u0000\uFFFD";

        for (var i = 0; i < 400; i++)
        {
            // A hundred rounds each of four kinds of damage: one character inserted, up to 20
            // removed, lines moved, lines doubled. For the moved lines, about nine in ten get the
            // key 0 and keep their order, because OrderBy is stable. The rest get a random key and
            // end up behind them in random order.
            var mangled = (i % 4) switch
            {
                0 => text.Insert(random.Next(text.Length), alphabet[random.Next(alphabet.Length)].ToString()),
                1 => RemoveSome(text, random),
                2 => string.Join('\n', lines.OrderBy(_ => random.Next(10) == 0 ? random.Next() : 0)),
                _ => string.Join('\n', lines.Select(l => random.Next(15) == 0 ? l + l : l)),
            };
            // An exception from Parse fails the test by itself; the helper checks what comes back.
            AssertWholeOrNothing(MapFile.Parse(mangled, "mangled.map"), "mangled.map");
        }
        // Pure noise, 1 to 1999 bytes long, goes through the overload that takes bytes and so has
        // to pass the text decoding first.
        for (var i = 0; i < 100; i++)
        {
            var bytes = new byte[random.Next(1, 2000)];
            random.NextBytes(bytes);
            AssertWholeOrNothing(MapFile.Parse(bytes, "noise.map"), "noise.map");
        }
    }

    [Theory]
    [InlineData("a 50 MB line", 50_000_000)]
    [InlineData("a file just over the size limit", 4 * 1024 * 1024 + 1)]
    public void HugeInputIsRefusedWithoutReadingItAll(string why, int length)
    {
        // The second case is one character over 4 MiB, 4194305, and must be refused just like the
        // 50 MB one. Exactly one error is expected, about the size and not about the contents.
        var r = MapFile.Parse(new string('#', length), "huge.map");

        Assert.True(r.Map is null, why);
        Assert.Contains("too large", Assert.Single(r.Errors).Text);
    }

    [Fact]
    public void AFloodOfMistakesStopsAtACap()
    {
        // Appends a thousand lines of an unknown kind to the valid map, each one a mistake of its
        // own.
        var text = Mini() + string.Concat(Enumerable.Range(0, 1000).Select(i => $"bogus Thing{i} at 1,1\n"));

        var r = MapFile.Parse(text, "mini.map");

        Assert.Null(r.Map);
        // At most 101 messages: room for a hundred mistakes and the closing note that there are
        // too many. At least 2 means that a real mistake comes before the note, which has to be
        // last.
        Assert.InRange(r.Errors.Count, 2, 101);
        Assert.Contains("too many errors", r.Errors[^1].Text);
    }

    /// <summary>
    /// Removes 1 to 20 characters at a random place. The count is cut to what is left, so at the
    /// last character just one goes and Remove stays within the text.
    /// </summary>
    private static string RemoveSome(string text, Random random)
    {
        var at = random.Next(text.Length);
        return text.Remove(at, Math.Min(text.Length - at, 1 + random.Next(20)));
    }

    private static void AssertWholeOrNothing(MapLoadResult r, string file)
    {
        // The map is missing exactly when there are errors. This rules out a half-loaded map with
        // errors as well as a refusal that gives no reason.
        Assert.Equal(r.Map is null, r.Errors.Count > 0);
        Assert.All(r.Errors, e => Assert.Equal(file, e.File));
        Assert.DoesNotContain(r.Errors, e => e.Text.StartsWith("the map could not be read")); // the reader's safety net
        // A damaged text may still be a valid map. It then has to be whole enough for the writer
        // to get through it without throwing.
        if (r.Map is { } map) Assert.NotNull(MapFile.Write(map));
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>The rooms on either side of a window or door (the room cells next to its cells).</summary>
    private static HashSet<string> RoomsBeside(MapDefinition map, MapObject o) =>
        o.Cells.SelectMany(c => new[] { (c.Col - 1, c.Row), (c.Col + 1, c.Row), (c.Col, c.Row - 1), (c.Col, c.Row + 1) })
               .Select(c => map.RoomAt(c.Item1, c.Item2)?.Name).OfType<string>().ToHashSet();

    /// <summary>
    /// Looks at the cell under the object's centre; the casts drop the fraction, so 6.5 falls in
    /// cell 6. The result is null when that cell belongs to no room.
    /// </summary>
    private static string? RoomOf(MapDefinition map, MapObject o) => map.RoomAt((int)o.Center.X, (int)o.Center.Y)?.Name;
}

/// <summary>
/// Stands outside the test class because C# allows extension methods only in static classes that
/// are not nested. The second change sees the list as the first one left it, so its line numbers
/// must count what was inserted or dropped before: InsertAfter(19, ...) is followed by
/// InsertAfter(20, ...) to add below the new line.
/// </summary>
internal static class MapFixtureChanges
{
    /// <summary>Applies one change to the fixture's lines after another.</summary>
    public static Func<List<string>, List<string>> Then(this Func<List<string>, List<string>> first, Func<List<string>, List<string>> next) =>
        lines => next(first(lines));
}
