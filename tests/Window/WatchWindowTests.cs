/*
 * Runs the game as a separate process on a map file in a temporary directory and rewrites that
 * file while it plays, first with a good map and then with a broken one. Each save waits for the
 * game's printed answer to the one before, so two saves cannot merge into one. A signal then ends
 * the game, and the summary it prints tells how many games were played.
 */
using Holdout.Content.Maps;
using Holdout.Tests.Reliability;
using Holdout.Tests.Support;

namespace Holdout.Tests.Window;

/// <summary>The real window on a watched map file, saved from outside as an editor would.</summary>
[Collection(DisplayCollection.Name)]
public class WatchWindowTests
{
    [SkippableFact]
    public void The_window_restarts_on_a_saved_map_and_plays_on_through_a_broken_save()
    {
        Skip.IfNot(Executable.HasDisplay && OperatingSystem.IsLinux(), "no display (set DISPLAY, e.g. under Xvfb) — the window test is skipped");
        var dir = Directory.CreateTempSubdirectory("holdout-watch-").FullName;
        var path = Path.Combine(dir, "mine.map");
        try
        {
            File.WriteAllText(path, MapFile.DefaultMapText());
            using var game = RunningGame.Start("--map", path, "--watch", "--bot", "--seed", "3", "--trace", "--window", "640x360");
            Assert.True(game.WaitFor(l => l == "trace: ready", TimeSpan.FromSeconds(60)), "the window never got going\n" + string.Join('\n', game.Lines));

            using (var s = typeof(ShippedMaps).Assembly.GetManifestResourceStream("Holdout.Content.Maps.bunker.map")!)
                File.WriteAllText(path, new StreamReader(s).ReadToEnd());
            Assert.True(game.WaitFor(l => l == "map: saved; the game restarts on map \"Bunker\"", TimeSpan.FromSeconds(30)), string.Join('\n', game.Lines));

            // Columns count from 1 and include the left bar: a bar, two spaces and # fill columns
            // 1 to 4 of the second line, so Q stands at 2:5.
            File.WriteAllText(path, "map Broken\n|  #Q#  |\n");
            Assert.True(game.WaitFor(l => l.StartsWith($"map: {path}:2:5: unknown grid character 'Q'", StringComparison.Ordinal), TimeSpan.FromSeconds(30)), string.Join('\n', game.Lines));
            Assert.Contains($"map: {path}: not played; the last good map plays on", game.Lines);

            // The count of games is in the summary, which is read from the finished run, so the
            // game has to be stopped first.
            game.Signal(RunningGame.SIGTERM);
            var run = game.Finish(TimeSpan.FromSeconds(60));
            // Two games: the first map's and the one a good save began; the broken save began none.
            Assert.Equal(2, RecordingTests.Summary(run).GetProperty("games").GetInt32());
            Assert.Single(run.Out.Split('\n'), l => l.StartsWith("map: saved;", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
