/*
 * Tests the shipped maps from the outside in. First the files beside the game are compared with
 * the embedded text, then each map goes through the loader and the checker, and last a seeded bot
 * plays Bunker on a real runtime. Each test loads its own maps, so none depends on another having
 * run.
 */
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Watch;

/// <summary>The maps that ship with the game: each one clean for the checker, and Bunker a whole game of its own.</summary>
public class ShippedMapTests
{
    [Fact]
    public void The_game_ships_a_second_map()
    {
        Assert.Equal(["bunker", "outpost"], ShippedMaps.Names);
        // What --map finds beside the game is what the game carries inside it.
        foreach (var name in ShippedMaps.Names)
            Assert.Equal(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Maps", name + ".map")), Text(name));
    }

    [Theory]
    [InlineData("bunker")]
    [InlineData("outpost")]
    public void A_shipped_map_is_playable_and_the_checker_finds_nothing_to_warn_of(string name)
    {
        var read = ShippedMaps.Load(name);
        Assert.True(read.Succeeded, read.Describe());
        Assert.Empty(read.Warnings);
        // A map can be playable and still carry warnings, so the report's lines are searched as
        // well as its verdict.
        var report = MapCheck.Check(read);
        Assert.True(report.Playable, report.ToString());
        Assert.DoesNotContain(report.Lines, l => l.Contains("warning", StringComparison.Ordinal));
    }

    [Fact]
    public void Bunker_is_smaller_than_outpost_and_has_everything_the_rules_use()
    {
        var bunker = ShippedMaps.Load("bunker").Map!;
        var outpost = MapFile.LoadDefault().Map!;
        Assert.True(bunker.Width * bunker.Height < outpost.Width * outpost.Height * 0.6, $"{bunker.Width}x{bunker.Height}");
        // What is left after Except is the kinds Bunker never places; a kind added to the schema
        // fails here until Bunker has one.
        Assert.Empty(MapSchema.Kinds.Select(k => k.Name).Except(bunker.Objects.Select(o => o.KindName)));
        // Compared as sorted lists without removing repeats, so a perk placed twice fails just as
        // a missing one does.
        Assert.Equal(MapSchema.PerkNames.Order(), bunker.OfKind("perk").Select(p => p.Text("perkName")).Order());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_bot_plays_bunker_through_its_doors_into_the_later_rounds(int seed)
    {
        var map = ShippedMaps.Load("bunker").Map!;
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = seed, StartScene = "map", EchoLog = false, Ads = "fail" }, GameAssets.Get(), map);
        rt.InputFeed = new Bot();
        int rounds = 0;
        // At most 28,800 steps of 1/60 s, eight minutes of game time, ending early once a second
        // game is counted.
        for (int f = 0; f < 8 * 60 * 60 && RunTally.Of(rt).Games <= 1; f++)
        {
            rt.Step(1f / 60f);
            // The highest round is kept because a new game counts from the start again; a frame
            // without a Controller counts as 0.
            rounds = Math.Max(rounds, rt.FindFirst<Controller>()?.Round ?? 0);
        }
        Assert.True(rounds >= 6, $"round {rounds}");
        Assert.True(Holdout.Content.Scenes.RunFigures.Of(rt).DoorsOpened >= 2, $"{Holdout.Content.Scenes.RunFigures.Of(rt).DoorsOpened} doors");
        Assert.True(rt.Log.ErrorCount == 0, string.Join("\n", rt.Log.Texts(LogLevel.Error)));
    }

    private static string Text(string name)
    {
        using var s = typeof(ShippedMaps).Assembly.GetManifestResourceStream($"Holdout.Content.Maps.{name}.map")!;
        return new StreamReader(s).ReadToEnd();
    }
}
