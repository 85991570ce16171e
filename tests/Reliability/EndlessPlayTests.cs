using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Reliability;

/// <summary>Long runs keep playing: the bot starts game after game, the monkey tries every screen and breaks nothing.</summary>
public class EndlessPlayTests
{
    private static Runtime NewGame(int seed, string start, string ads = "ready") =>
        GameSetup.CreateRuntime(new GameOptions { Seed = seed, StartScene = start, Ads = ads, EchoLog = false }, GameAssets.Get(), MapFile.LoadDefault().Map!);

    private static void NoErrors(Runtime rt) =>
        Assert.True(rt.Log.ErrorCount == 0, string.Join("\n", rt.Log.Texts(LogLevel.Error)));

    [Fact]
    public void The_bot_presses_restart_after_game_over_and_plays_again()
    {
        var rt = NewGame(1, "map", ads: "fail");
        rt.InputFeed = new Bot();
        int rounds = 0;
        // Three of the bot's games take it from 9 to 21 minutes over the first seeds; the order of the
        // contacts within a step is enough to move that, so the wait is generous.
        for (int f = 0; f < 30 * 60 * 60 && RunTally.Of(rt).Games < 3; f++)
        {
            rt.Step(1f / 60f);
            rounds = Math.Max(rounds, rt.FindFirst<Controller>()?.Round ?? 0);
        }
        Assert.True(RunTally.Of(rt).Games >= 3, $"{RunTally.Of(rt).Games} games in 30 minutes");
        Assert.Equal(rounds, RunTally.Of(rt).HighestRound);
        Assert.False(rt.FindFirst<GameManager>()!.GameHasEnded);
        NoErrors(rt);
    }

    [Fact]
    public void The_bot_presses_play_on_the_menu()
    {
        var rt = NewGame(2, "menu");
        rt.InputFeed = new Bot();
        for (int f = 0; f < 10 * 60 && rt.ActiveSceneName != "Map"; f++) rt.Step(1f / 60f);
        Assert.Equal("Map", rt.ActiveSceneName);
        NoErrors(rt);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    // Ten minutes: a monkey takes a while to die and then press the offer's advertisement in time.
    public void Ten_minutes_of_the_monkey_visit_every_screen_and_break_nothing(int seed)
    {
        var rt = NewGame(seed, "menu");
        var monkey = new Holdout.Desktop.DeviceMonkey(seed);
        rt.InputFeed = monkey;
        var seen = new HashSet<string>();
        for (int f = 0; f < 10 * 60 * 60; f++)
        {
            rt.Step(1f / 60f);
            seen.Add(rt.ActiveSceneName);
            var gm = rt.FindFirst<GameManager>();
            if (gm?.GameHasEnded == true) seen.Add("over");
            else if (rt.ActiveSceneName == "Map" && rt.Clock.TimeScale == 0f) seen.Add("stopped");   // paused, or the offer
            if (gm?.TutorialPanel is { ActiveSelf: true }) seen.Add("how to play");
            if (AdService.HouseAdOf(rt) is { Playing: true }) seen.Add("advertisement");
            if (rt.FindAll<Holdout.Platform.Button>().Any(b => b.Object.Name == "SettingsBackButton" && b.Visible)) seen.Add("settings");
            // Every device had its turn at the controls.
            seen.Add("device " + monkey.Input.Last);
            if (monkey.Input.TouchControlsLive) seen.Add("touch controls");
        }
        Assert.False(rt.QuitRequested, "the monkey quit");
        Assert.Superset(new HashSet<string> { "Menu", "Map", "over", "stopped", "how to play", "advertisement", "settings",
                                              "device KeyboardMouse", "device Gamepad", "device Touch", "touch controls" }, seen);
        Assert.True(RunTally.Of(rt).Games >= 2, $"{RunTally.Of(rt).Games} games");
        NoErrors(rt);
    }
}

/// <summary>--monkey on the real executable, as CI runs it: five minutes of game, headless.</summary>
public class MonkeyCommandTests
{
    [Fact]
    public void Five_minutes_of_monkey_headless_end_with_no_errors_and_several_games()
    {
        var run = Holdout.Tests.Support.Executable.Run("--headless", "--monkey", "--start", "menu", "--seconds", "300", "--seed", "9");
        Assert.True(run.ExitCode == 0, run.Out + run.Err);
        var line = run.Out.Split('\n').Single(l => l.StartsWith("summary: ", StringComparison.Ordinal));
        using var json = System.Text.Json.JsonDocument.Parse(line["summary: ".Length..]);
        Assert.Equal(0, json.RootElement.GetProperty("errors").GetInt32());
        Assert.Equal(18000, json.RootElement.GetProperty("frames").GetInt32());
        Assert.True(json.RootElement.GetProperty("games").GetInt32() >= 2, line);
    }

    [Fact]
    public void The_monkey_and_the_bot_cannot_both_drive()
    {
        var run = Holdout.Tests.Support.Executable.Run("--headless", "--monkey", "--bot");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--monkey", run.Err);
    }
}
