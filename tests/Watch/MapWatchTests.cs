using System.Numerics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Desktop;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Watch;

/// <summary>
/// A watched map file, saved while the game plays it: the same watch the window makes, updated once a
/// frame as the window does, on a clock the test moves.
/// </summary>
public sealed class MapWatchTests : IDisposable
{
    private static readonly string OutpostText = MapFile.DefaultMapText();
    private static readonly string BunkerText = Text("bunker");
    private static readonly string[] OutpostDoors = ["LabDoor", "WorkshopDoor", "YardDoor"];
    private static readonly string[] BunkerDoors = ["ArmoryDoor", "EastBulkhead", "GeneratorDoor", "WestBulkhead"];

    private readonly string _dir = Directory.CreateTempSubdirectory("holdout-watch-").FullName;
    private readonly string _path;
    private double _clock = 100;
    private readonly Runtime _rt;
    private readonly MapWatch _watch;

    public MapWatchTests() : this("map") { }

    private MapWatchTests(string startScene)
    {
        _path = Path.Combine(_dir, "edit.map");
        File.WriteAllText(_path, OutpostText);
        var options = new GameOptions { Seed = 4, StartScene = startScene, EchoLog = false };
        var map = GameSetup.LoadMap(_path, out var error) ?? throw new InvalidOperationException(error);
        _rt = GameSetup.CreateRuntime(options, GameAssets.Get(), map);
        _watch = new MapWatch(_path, map, options, GameAssets.Get(), () => _clock);
        Frames(30);
    }

    public void Dispose()
    {
        _watch.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private static string Text(string shipped)
    {
        using var s = typeof(ShippedMaps).Assembly.GetManifestResourceStream($"Holdout.Content.Maps.{shipped}.map")!;
        return new StreamReader(s).ReadToEnd();
    }

    /// <summary>Frames of the window's loop: the watch first, then the game's step; a frame is 1/60 s on the watch's clock.</summary>
    private int Frames(int n)
    {
        int restarts = 0;
        for (int i = 0; i < n; i++)
        {
            if (_watch.Update(_rt)) restarts++;
            _rt.Step(1f / 60f);
            _clock += 1.0 / 60;
        }
        return restarts;
    }

    /// <summary>Frames until the last save has been read (word of it may come late, from the system's watcher).</summary>
    private int Settle()
    {
        int restarts = Frames(1);
        for (int i = 0; i < 600 && _watch.Pending; i++) restarts += Frames(1);
        return restarts;
    }

    private string[] Doors() => _rt.FindAll<Door>().Select(d => d.Object.Name).Order(StringComparer.Ordinal).ToArray();

    private void Save(string text, string how = "write")
    {
        switch (how)
        {
            case "write": File.WriteAllText(_path, text); break;
            case "rename":
                // As many editors save: the new text beside the file, then moved over it.
                var temp = _path + ".swp";
                File.WriteAllText(temp, text);
                File.Move(temp, _path, overwrite: true);
                break;
            case "delete": File.Delete(_path); break;
            default: throw new ArgumentException(how);
        }
    }

    /// <summary>The checker's own lines for the file as it stands: what <c>--check-map</c> prints.</summary>
    private string[] CheckerSays() => MapCheck.Check(MapFile.Load(_path)).Lines.ToArray();

    public static TheoryData<string, string, string, string> Saves => new()
    {
        // what is saved, how, then what the game plays after it and what the panel's first line begins with ("" for no panel)
        { "bunker", "write", "bunker", "" },
        { "bunker", "rename", "bunker", "" },
        { "bunker with a spawn point never enabled", "write", "bunker", "playing it, with warnings" },
        { "outpost with a price that is not a number", "write", "outpost", "not played; the last good map plays on" },
        { "outpost with a spawn point walled in", "write", "outpost", "not played; the last good map plays on" },
        { "nothing: the file deleted", "delete", "outpost", "cannot be read; the last good map plays on" },
        { "outpost, unchanged", "write", "outpost", "" },
    };

    private static string Edit(string what) => what switch
    {
        "bunker" => BunkerText,
        "bunker with a spawn point never enabled" => BunkerText.Replace("    spawners = GeneratorSpawn\n", "", StringComparison.Ordinal),
        "outpost with a price that is not a number" => OutpostText.Replace("    price = 750", "    price = abc", StringComparison.Ordinal),
        // The pocket of HallSpawnS1 sealed off from its window by a wall across its top row.
        "outpost with a spawn point walled in" => Wall(OutpostText, row: 40, from: 27, to: 31),
        _ => OutpostText,
    };

    private static string Wall(string text, int row, int from, int to)
    {
        var lines = text.Split('\n');
        int seen = -1;
        for (int i = 0; i < lines.Length; i++)
        {
            if (!lines[i].StartsWith('|')) continue;
            if (++seen != row) continue;
            var cells = lines[i].ToCharArray();
            for (int c = from; c <= to; c++) cells[c + 1] = '#';
            lines[i] = new string(cells);
        }
        return string.Join('\n', lines);
    }

    [Theory]
    [MemberData(nameof(Saves))]
    public void A_save_restarts_the_game_on_a_map_that_can_be_played_and_otherwise_keeps_the_last_good_one(string what, string how, string plays, string heading)
    {
        var player = _rt.FindFirst<Player>()!;
        Save(Edit(what), how);
        int restarts = Settle();

        Assert.Equal(plays == "bunker" ? BunkerDoors : OutpostDoors, Doors());
        Assert.Equal(plays == "bunker" ? 1 : 0, restarts);
        Assert.Equal(plays == "bunker" ? "Bunker" : "Outpost", _watch.Map.Name);
        // Kept means the very game: the same player, still in it.
        Assert.Equal(plays == "outpost", ReferenceEquals(player, _rt.FindFirst<Player>()) && player.Object.IsLive);
        if (heading == "") { Assert.Empty(_watch.Panel); return; }
        Assert.EndsWith(heading, _watch.Panel[0]);
        Assert.StartsWith(_path, _watch.Panel[0]);
        // The findings as the checker words them, each one a line of its report.
        var findings = _watch.Panel.Skip(1).ToList();
        Assert.NotEmpty(findings);
        if (how == "delete") Assert.Contains("there is no such file", findings[0]);
        else Assert.All(findings, line => Assert.Contains(line, CheckerSays()));
    }

    [Fact]
    public void A_broken_save_keeps_the_game_going_and_the_save_that_mends_it_restarts_it_and_clears_the_panel()
    {
        Save(BunkerText);
        Assert.Equal(1, Settle());
        Frames(120);
        var game = _rt.FindFirst<Controller>()!;
        Save(BunkerText.Replace("price = 750", "price = abc", StringComparison.Ordinal));
        Assert.Equal(0, Settle());
        Assert.Same(game, _rt.FindFirst<Controller>());
        Assert.Contains(_watch.Panel, l => l.Contains("field 'price': expected a whole number", StringComparison.Ordinal));

        Save(BunkerText.Replace("price = 750", "price = 700", StringComparison.Ordinal));
        Assert.Equal(1, Settle());
        Assert.NotSame(game, _rt.FindFirst<Controller>());
        Assert.Equal(700, _rt.FindAll<Door>().Single(d => d.Object.Name == "WestBulkhead").price);
        Assert.Empty(_watch.Panel);
    }

    [Fact]
    public void The_view_starts_on_the_new_map_where_it_was_on_the_old_one()
    {
        // The player walks off from the start, and the view with him.
        var player = _rt.FindFirst<Player>()!;
        player.Object.Position = player.Object.Position + new Vector3(6, 0, 0);
        Frames(60);
        var camera = _rt.FindFirst<Camera>()!;
        var before = camera.Object.Position2D;
        var start = MapFile.Parse(BunkerText, "bunker.map").Map!.OfKind("start").First().WorldCenter;
        Assert.True(Vector2.Distance(before, start) > 3, "the view is somewhere else than the new start");

        Save(BunkerText);
        for (int i = 0; i < 600 && !_watch.Update(_rt); i++) _clock += 1.0 / 60;
        // The frame the scene is rebuilt on, taking no time, so the view has not yet begun to follow the player.
        _rt.Step(0f);
        var fresh = _rt.FindFirst<Camera>()!;
        Assert.NotSame(camera, fresh);
        Assert.Equal(before, fresh.Object.Position2D);
    }

    [Fact]
    public void The_games_own_restart_after_a_save_plays_the_new_map_from_its_start()
    {
        var player = _rt.FindFirst<Player>()!;
        player.Object.Position = player.Object.Position + new Vector3(6, 0, 0);
        Frames(60);
        Save(BunkerText);
        Assert.Equal(1, Settle());
        _rt.FindFirst<GameManager>()!.Restart();
        _rt.Step(0f);
        Assert.Equal(BunkerDoors, Doors());
        // Only the save's restart keeps the view; the pause menu's starts it on the player.
        var start = MapFile.Parse(BunkerText, "bunker.map").Map!.OfKind("start").First().WorldCenter;
        Assert.True(Vector2.Distance(start, _rt.FindFirst<Camera>()!.Object.Position2D) < 0.01f);
    }

    [Fact]
    public void A_save_is_read_only_once_the_file_has_stood_still_and_then_as_it_last_stands()
    {
        Save(BunkerText.Replace("price = 750", "price = 710", StringComparison.Ordinal));
        Assert.Equal(0, Frames(4));
        // Written again before it settled: the wait starts over, and only the last text is played.
        Save(BunkerText.Replace("price = 750", "price = 7200", StringComparison.Ordinal));
        Assert.Equal(0, Frames((int)(MapWatch.Settle * 60) - 1));
        Assert.Equal(1, Settle());
        Assert.Equal(7200, _rt.FindAll<Door>().Single(d => d.Object.Name == "WestBulkhead").price);
        Assert.Equal(1, _watch.Restarts);
    }

    [Fact]
    public void A_save_made_on_the_menu_is_the_map_of_the_next_game()
    {
        using var menu = new MapWatchTests("menu");
        Assert.Equal(GameSetup.MenuName, menu._rt.ActiveSceneName);
        menu.Save(BunkerText);
        Assert.Equal(1, menu.Settle());
        Assert.Equal(GameSetup.MenuName, menu._rt.ActiveSceneName);
        menu._rt.LoadScene(GameSetup.MapIndex);
        menu.Frames(2);
        Assert.Equal(BunkerDoors, menu.Doors());
    }

    [Fact]
    public void The_map_in_play_at_the_start_shows_its_warnings_from_the_first_frame()
    {
        var text = BunkerText.Replace("    spawners = GeneratorSpawn\n", "", StringComparison.Ordinal);
        var path = Path.Combine(_dir, "warned.map");
        File.WriteAllText(path, text);
        var map = MapFile.Load(path).Map!;
        using var watch = new MapWatch(path, map, new GameOptions(), GameAssets.Get(), () => 0);
        Assert.EndsWith("playing it, with warnings", watch.Panel[0]);
        Assert.Contains(watch.Panel, l => l.Contains("'GeneratorSpawn'", StringComparison.Ordinal) && l.Contains("warning:", StringComparison.Ordinal));
    }
}
