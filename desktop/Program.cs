using Holdout.Content;
using Holdout.Content.Maps;

namespace Holdout.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        PlayerLaunch.Settle();
        var options = CommandLine.Parse(args, out var error, out var help);
        if (help) { Console.Out.WriteLine(CommandLine.Usage); return 0; }
        if (options == null)
        {
            Console.Error.WriteLine($"holdout: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.ShowVersion) { Console.Out.WriteLine(BuildInfo.Describe()); return 0; }

        if (PathNames.Problem(options, args) is { } unnamed)
        {
            Console.Error.WriteLine($"holdout: {unnamed}");
            return 1;
        }

        if (options.Watch && ShippedMaps.IsShipped(options.Game.MapPath!))
        {
            var shipped = ShippedMaps.NameOf(options.Game.MapPath!);
            Console.Error.WriteLine($"holdout: --watch needs a map file to watch; '{options.Game.MapPath}' is the map that ships inside the game: copy the game's Maps/{shipped}.map and watch the copy");
            return 2;
        }

        if (options.CheckMapPath is { } check)
        {
            // A map maker's report: everything the reader says and what a playable map needs.
            var report = MapCheck.Check(ShippedMaps.Load(check));
            Console.Out.WriteLine(report);
            return report.Playable ? 0 : 1;
        }

        if (options.Balance is { } lab) return BalanceCommand.Run(options, lab, Console.Out, Console.Error);

        // From here a signal ends the run as its own end does: the recording closed whole, the summary printed.
        using var stop = StopSignals.Listen();
        // The window opens while the map is read; a map that cannot be played closes it unseen.
        if (!options.Headless) return WindowHost.Run(options, () => Prepare(options), stop);
        // Painted and synthesised while the map is read, as the window does: a big map's reading costs no wait.
        _ = Task.Run(GameAssets.Get);
        var prepared = Prepare(options);
        if (prepared == null) return 1;
        using var extras = prepared.Value.Extras;
        return HeadlessRunner.Run(extras.Options, prepared.Value.Map, extras, stop);
    }

    /// <summary>The map and what the run adds to the game; on a fault, says why and gives null.</summary>
    public static (MapDefinition Map, RunExtras Extras)? Prepare(LaunchOptions options)
    {
        var map = GameSetup.LoadMap(options.Game.MapPath, out var mapError);
        if (map == null)
        {
            Console.Error.WriteLine($"holdout: the map cannot be played:\n{mapError}");
            return null;
        }
        var extras = RunExtras.Prepare(options, map, out var extrasError);
        if (extras == null)
        {
            Console.Error.WriteLine($"holdout: {extrasError}");
            return null;
        }
        return (map, extras);
    }
}
