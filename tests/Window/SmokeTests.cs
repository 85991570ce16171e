/*
 * Runs the game's executable as a separate process and judges it from outside, by its exit code,
 * output and screenshot. The window test works out where each map cell should land on screen and
 * compares the brightness there; it is skipped without a display. The headless tests parse the
 * JSON after the "summary: " prefix, or check that a bad option ends with code 2 and a broken map
 * with code 1. The tests share no state, and those that write temporary files use fresh names.
 */
using System.Numerics;
using System.Text.Json;
using Holdout.Content.Maps;
using Holdout.Tests.Support;

namespace Holdout.Tests.Window;

/// <summary>The real executable, in a real window where there is a display, and headless everywhere.</summary>
[Collection(DisplayCollection.Name)]
public class SmokeTests
{
    [SkippableFact]
    public void The_map_scene_draws_its_walls_where_the_map_puts_them()
    {
        Skip.IfNot(Executable.HasDisplay, "no display (set DISPLAY, e.g. under Xvfb) — the window test is skipped");
        var shot = Path.Combine(Path.GetTempPath(), $"holdout-smoke-{Guid.NewGuid():N}.png");
        var run = Executable.Run("--screenshot", shot, "--frames", "20", "--start", "map", "--window", "1280x720");
        Assert.True(run.ExitCode == 0, run.Out + run.Err);
        var png = Png.Read(shot);
        File.Delete(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours(2) > 300, "a drawn scene has many colours");

        // The camera starts on the player's start, 16 units tall.
        var map = MapFile.LoadDefault().Map!;
        var start = map.OfKind("start").First().WorldCenter;
        // 720 pixels over 16 units is 45 pixels a unit, with the start at (640, 360). World y is
        // subtracted because screen rows grow downward, so a point one unit right and one up lands
        // at (685, 315).
        float ppu = 720f / 16f;
        (int x, int y) Screen(Vector2 w) => ((int)(640 + (w.X - start.X) * ppu), (int)(360 - (w.Y - start.Y) * ppu));
        var walls = new List<double>();
        var floors = new List<double>();
        for (int r = 0; r < map.Height; r++)
            for (int c = 0; c < map.Width; c++)
            {
                var (x, y) = Screen(map.CellCenterWorld(c, r));
                if (x < 20 || x > 1260 || y < 20 || y > 400) continue;   // clear of the joysticks
                if (Math.Abs(x - 640) < 30 && Math.Abs(y - 360) < 30) continue;   // the player
                var cell = map[c, r];
                bool wallAround = true, floorAround = true;
                for (int dr = -1; dr <= 1; dr++)
                    for (int dc = -1; dc <= 1; dc++)
                    {
                        wallAround &= map[c + dc, r + dr] == MapCell.Wall;
                        floorAround &= map[c + dc, r + dr] == MapCell.Floor;
                    }
                // A wall is sampled only if the next row is wall too, a floor only if all nine
                // cells of its block are floor. Wall cells that fail the first test drop out, as
                // the nine include the cell itself.
                if (cell == MapCell.Wall && map[c, r + 1] == MapCell.Wall) walls.Add(png.Brightness(x, y));
                else if (floorAround) floors.Add(png.Brightness(x, y));
            }
        // Average throws on an empty list, so a view that gave no samples has to fail here first.
        Assert.NotEmpty(walls);
        Assert.NotEmpty(floors);
        Assert.True(walls.Average() > floors.Average() + 60, $"walls {walls.Average():F0} should stand out from floors {floors.Average():F0}");
    }

    [Fact]
    public void A_headless_run_ends_with_its_summary_line()
    {
        var run = Executable.Run("--headless", "--seconds", "2", "--seed", "7");
        Assert.True(run.ExitCode == 0, run.Out + run.Err);
        // Single fails the test both when the summary is missing and when it is printed twice.
        var line = run.Out.Split('\n').Single(l => l.StartsWith("summary: "));
        using var json = JsonDocument.Parse(line["summary: ".Length..]);
        var s = json.RootElement;
        Assert.Equal(2.0, s.GetProperty("simSeconds").GetDouble(), 3);
        // Two simulated seconds in 120 frames means 60 frames a second.
        Assert.Equal(120, s.GetProperty("frames").GetInt32());
        Assert.Equal("Map", s.GetProperty("scene").GetString());
        Assert.True(s.GetProperty("wallSeconds").GetDouble() > 0);
    }

    /// <summary>A first-time player who has not found the controls yet still sees twenty seconds of round 1.</summary>
    [Fact]
    public void A_player_standing_still_in_the_hall_lives_through_twenty_seconds_of_round_one()
    {
        var run = Executable.Run("--headless", "--bot", "idle", "--seconds", "20", "--seed", "1");
        Assert.True(run.ExitCode == 0, run.Out + run.Err);
        var line = run.Out.Split('\n').Single(l => l.StartsWith("summary: "));
        using var json = JsonDocument.Parse(line["summary: ".Length..]);
        var s = json.RootElement;
        Assert.Equal((1, 0, false), (s.GetProperty("round").GetInt32(), s.GetProperty("shots").GetInt32(), s.GetProperty("gameOver").GetBoolean()));
        Assert.True(s.GetProperty("health").GetDouble() > 0, line);
        // Without this, a run in which nothing ever spawned would pass as survival.
        Assert.True(s.GetProperty("zombiesSpawned").GetInt32() > 0, "no zombie came");
    }

    [Theory]
    [InlineData("--bot", "sleepy")]
    [InlineData("--seconds", "abc")]
    [InlineData("--seconds", "-1")]
    [InlineData("--start", "moon")]
    [InlineData("--window", "12x")]
    [InlineData("--frobnicate")]
    [InlineData("--seed", "1.5")]
    public void A_bad_option_gets_the_usage_naming_it_and_exit_code_2(params string[] args)
    {
        // xUnit gathers the row's values into args, so args[0] is the option itself: for
        // "--seconds" with "abc" the error must name --seconds.
        var run = Executable.Run(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(args[0], run.Err);
        Assert.Contains("usage: holdout", run.Err);
    }

    [Fact]
    public void A_broken_map_file_is_refused_with_its_name_and_line()
    {
        var file = Path.Combine(Path.GetTempPath(), $"broken-{Guid.NewGuid():N}.map");
        File.WriteAllText(file, "map Broken\n|#####|\n|#.Q.#|\n|#####|\n");
        var run = Executable.Run("--headless", "--seconds", "1", "--map", file);
        File.Delete(file);
        // A map that is refused ends with 1, not the 2 of a bad option, and no summary may reach
        // the output.
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(Path.GetFileName(file), run.Err);
        Assert.Contains("'Q'", run.Err);
        Assert.DoesNotContain("summary:", run.Out);
    }
}
