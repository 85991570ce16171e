using Holdout.Content.Maps;
using Holdout.Content.Scenes;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Content;

/// <summary>Puts a game together: the runtime, its two scenes, and the scene to start on.</summary>
public static class GameSetup
{
    public const int MenuIndex = 0;
    public const int MapIndex = 1;
    public const string MenuName = "Menu";
    public const string MapName = "Map";

    /// <summary>The map to play: the default one, a file, or a shipped map by name. On a bad file, null and every reason found.</summary>
    public static MapDefinition? LoadMap(string? path, out string? error)
    {
        var result = path == null ? MapFile.LoadDefault() : ShippedMaps.Load(path);
        error = result.Succeeded ? null : result.Describe();
        if (result.Map is not { } map) return null;
        // A map the checker calls unplayable has rounds that can never end: refused for the checker's reasons.
        if (MapBlockage.Of(map) is { Count: > 0 } blocked)
        {
            error = string.Join("\n", blocked.Select(b => b.Message(map)))
                    + $"\n(holdout --check-map {path ?? map.FileName} gives the whole report)";
            return null;
        }
        foreach (var w in result.Warnings) Console.Error.WriteLine(w.ToString());
        return map;
    }

    public static Runtime CreateRuntime(GameOptions options, GameAssets assets, MapDefinition map, IAudioOutput? audio = null)
    {
        var rt = new Runtime(options.Seed, options.EchoLog, audio);
        AdService.UseHouseAd(rt, options.Ads);
        rt.RegisterScene(MenuIndex, MenuName, r => MenuScene.Build(r, assets));
        RegisterMap(rt, options, assets, map);
        rt.LoadScene(options.StartScene == "map" ? MapIndex : MenuIndex);
        return rt;
    }

    /// <summary>The map scene, built from <paramref name="map"/> from the next time it loads.</summary>
    public static void RegisterMap(Runtime rt, GameOptions options, GameAssets assets, MapDefinition map, Action<Runtime>? afterBuild = null)
    {
        // The menu is where the audio manager is born; a run that starts on the map makes it there.
        bool audio = options.StartScene == "map";
        rt.RegisterScene(MapIndex, MapName, r =>
        {
            if (audio) MenuScene.AddAudioManager(r, assets);
            MapScene.Build(r, assets, map);
            RunTally.GameBuilt(r);
            afterBuild?.Invoke(r);
        });
    }

    /// <summary>Adds what the game knows about a run to the headless summary.</summary>
    public static void Summarize(Runtime rt, IDictionary<string, object?> summary)
    {
        var c = rt.FindFirst<Controller>();
        var p = rt.FindFirst<Player>();
        var gm = rt.FindFirst<GameManager>();
        summary["round"] = c?.Round;
        summary["kills"] = c?.Kills;
        summary["totalKills"] = c?.totalKills;
        summary["zombiesAlive"] = c?.ZombiesAlive;
        summary["zombiesSpawned"] = c?.ZombiesSpawned;
        summary["money"] = p?.money;
        summary["health"] = p == null ? null : MathF.Round(p.health, 1);
        summary["shots"] = rt.Audio.Record.Count(e => e.Action == AudioAction.Play && e.Source.EndsWith(" round", StringComparison.Ordinal));
        summary["gameOver"] = gm?.GameHasEnded ?? false;
        summary["adOffered"] = p != null && !p.adAvailable;
        summary["adResult"] = AdService.HouseAdOf(rt)?.LastResult?.ToString().ToLowerInvariant();
        summary["revived"] = p?.adWorked ?? false;
        // Over every game of the run.
        var figures = Scenes.RunFigures.Of(rt);
        summary["dropsTaken"] = figures.DropsTaken;
        summary["instaKills"] = figures.InstaKills;
        summary["windowsRepaired"] = figures.WindowsRepaired;
        summary["doorsOpened"] = figures.DoorsOpened;
        summary["purchases"] = figures.Purchases;
        var run = RunTally.Of(rt);
        summary["games"] = run.Games;
        summary["highestRound"] = Math.Max(run.HighestRound, c?.Round ?? 0);
        summary["objects"] = rt.ObjectCount;
        summary["stateHash"] = Replays.StateHash.Text(Replays.StateHash.Of(rt));
    }
}
