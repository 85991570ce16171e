/*
 * Plays the real menu and map scenes without a window, from the default map and the game's own
 * assets. Start gives a runtime one frame old; the tests then press buttons by name or shortcut,
 * run frames and read the state of the scene, the clock, the sound and the log. A press that
 * changes the scene needs frames before the new one can be read, and objects found earlier belong
 * to the old scene, so they are looked up again. Every test ends with NoErrors, because the
 * runtime logs the errors it catches and a broken hook would otherwise pass unseen.
 */
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Content.Scenes;
using Holdout.Game;
using Holdout.Platform;
using Button = Holdout.Platform.Button;

namespace Holdout.Tests.Flow;

/// <summary>The flow on the real menu and map scenes, pressed through their own buttons.</summary>
public class FlowSceneTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The fixed seed makes a run repeatable. The mode in ads decides how the house advertisement
    /// behaves, as in FlowScene.
    /// </summary>
    private static Runtime Start(string scene, string ads = "ready", int seed = 5)
    {
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = seed, StartScene = scene, EchoLog = false, Ads = ads }, GameAssets.Get(), MapFile.LoadDefault().Map!);
        AdService.UseHouseAd(rt, ads);
        rt.Step(Frame);
        return rt;
    }

    private static void Run(Runtime rt, float seconds)
    {
        // Rounds up to whole frames; the small subtraction keeps a quotient that lands a hair
        // above a whole number from costing an extra frame. 0.5 s is 30 frames and 0.95 s is 57.
        // The count does not depend on the time scale, so a paused game is stepped just as often.
        for (int i = 0, n = (int)MathF.Ceiling(seconds / Frame - 1e-4f); i < n; i++) rt.Step(Frame);
    }

    private static void NoErrors(Runtime rt) =>
        Assert.True(rt.Log.ErrorCount == 0, string.Join("\n", rt.Log.Texts(LogLevel.Error)));

    /// <summary>The live button of that name under a named object, shown or not.</summary>
    private static Button ButtonOf(Runtime rt, string owner, string name) =>
        rt.FindByName(owner)!.GetAllInChildren<Button>(activeOnly: false).Single(b => b.Object.Name == name);

    /// <summary>
    /// Reaches the button even when it is hidden, so the answer tells whether the button itself
    /// took the press. An unknown owner or name, or two buttons of that name, throws instead of
    /// giving false.
    /// </summary>
    private static bool Press(Runtime rt, string owner, string name) => ButtonOf(rt, owner, name).Press();

    /// <summary>
    /// Takes the first visible button with the shortcut. False means that none is visible or that
    /// the one found refused the press.
    /// </summary>
    private static bool PressShortcut(Runtime rt, string shortcut) =>
        rt.FindAll<Button>().FirstOrDefault(b => b.Shortcut == shortcut && b.Visible)?.Press() ?? false;

    /// <summary>
    /// Looked up afresh on each call, since loading a scene replaces the controller and the player.
    /// </summary>
    private static GameManager MapManager(Runtime rt) => rt.FindWithTag("Controller")!.Get<GameManager>()!;
    private static Player ThePlayer(Runtime rt) => rt.FindWithTag("Player")!.Get<Player>()!;

    [Fact]
    public void Play_darkens_the_menu_locks_it_and_loads_the_map_a_second_later()
    {
        var rt = Start("menu");
        var gm = rt.FindFirst<GameManager>()!;
        var shade = gm.deco!.Get<SpriteRenderer>()!;
        // The sprites must differ beforehand, or finding them the same after the press would prove
        // nothing.
        Assert.NotSame(gm.spr, shade.Sprite);

        Assert.True(Press(rt, "MainMenuPanel", "PlayButton"));
        Assert.Same(gm.spr, shade.Sprite);
        Assert.Equal(1, rt.Audio.PlayCount("Play"));
        Assert.Equal(1, rt.Audio.PlayCount("BackgroundMusic"));
        Assert.Contains(rt.Audio.Record, e => e.Action == AudioAction.Stop && e.Clip == "MenuMusic");
        // A second press in that second starts nothing more.
        Assert.False(Press(rt, "MainMenuPanel", "PlayButton"));
        Assert.False(Press(rt, "MainMenuPanel", "TutorialButton"));

        // 57 frames, then 6 more: the menu is still there at 0.95 s and the map has come by 1.05
        // s, so the load falls about a second after the press.
        Run(rt, 0.95f);
        Assert.Equal(GameSetup.MenuName, rt.ActiveSceneName);
        Run(rt, 0.1f);
        Assert.Equal(GameSetup.MapName, rt.ActiveSceneName);
        Assert.NotNull(rt.FindWithTag("Player"));
        // Still one play: the music started by the press carries over, and the map does not start
        // it again.
        Assert.Equal(1, rt.Audio.PlayCount("BackgroundMusic"));
        NoErrors(rt);
    }

    [Fact]
    public void The_sound_button_shows_off_on_a_later_visit_of_the_menu_after_muting_on_an_earlier_one()
    {
        var rt = Start("menu");
        // A function and not a variable, because the menu is left and loaded anew below and the
        // first picture goes with the old scene.
        Image Picture() => rt.FindByName("SoundButton")!.Get<Image>()!;
        Assert.Equal("IconSoundOn", Picture().Sprite!.Name);
        Assert.True(Press(rt, "MainMenuPanel", "SoundButton"));
        Assert.Equal("IconSoundOff", Picture().Sprite!.Name);
        Assert.Equal(0f, rt.Audio.ListenerVolume);

        Press(rt, "MainMenuPanel", "PlayButton");
        // Outlasts the second between the press on play and the loading of the map.
        Run(rt, 1.1f);
        Assert.Equal(GameSetup.MapName, rt.ActiveSceneName);
        Assert.True(PressShortcut(rt, "pause"));
        Assert.True(Press(rt, "PausePanel", "MenuButton"));
        rt.Step(Frame);
        rt.Step(Frame);

        Assert.Equal(GameSetup.MenuName, rt.ActiveSceneName);
        // The pause had set the time scale to 0; left there, the menu would stand still.
        Assert.Equal(1f, rt.Clock.TimeScale);
        // The menu is loaded twice in this test, and a second audio manager beside the first could
        // play its sounds double or disagree about the muting.
        Assert.Single(rt.FindAll<AudioManager>());
        Assert.Equal("IconSoundOff", Picture().Sprite!.Name);
        Assert.Equal(0f, rt.Audio.ListenerVolume);

        Assert.True(Press(rt, "MainMenuPanel", "SoundButton"));
        Assert.Equal("IconSoundOn", Picture().Sprite!.Name);
        Assert.Equal(1f, rt.Audio.ListenerVolume);
        Assert.False(rt.FindFirst<AudioManager>()!.mute);
        NoErrors(rt);
    }

    [Fact]
    public void The_tutorial_pages_through_eleven_pictured_pages_whose_text_fits_and_goes_back_to_the_menu()
    {
        var rt = Start("menu");
        var main = rt.FindByName("MainMenuPanel")!;
        var panel = rt.FindByName("TutorialPanel")!;
        Assert.False(panel.ActiveSelf);
        Assert.True(Press(rt, "MainMenuPanel", "TutorialButton"));
        Assert.True(panel.ActiveSelf);
        Assert.False(main.ActiveSelf);

        var tutorial = panel.Get<Tutorial>()!;
        var font = GameAssets.Get().Font;
        var counter = tutorial.text!;
        // Eleven pages and one more panel at index 0, which is no page and stays shown at the last
        // one. A page's number is thus its index, and the search for the shown page skips the
        // first entry.
        Assert.Equal(12, tutorial.panels.Length);
        // Going back from the first page must stay on it, not wrap round or reach index 0.
        Press(rt, "TutorialPanel", "PreviousButton");
        Assert.Equal("1/11", counter.Text);
        Assert.True(tutorial.panels[1]!.ActiveSelf);
        for (int page = 1; page <= Tutorial.Pages; page++)
        {
            Assert.Equal(page + "/11", counter.Text);
            var shown = tutorial.panels.Skip(1).Where(p => p!.ActiveSelf).ToArray();
            var current = Assert.Single(shown)!;
            Assert.Same(tutorial.panels[page], current);
            Assert.Contains(current.GetAllInChildren<Image>(), i => i.Sprite != null);
            // Measured in the game's own font at the label's size, with half a unit of slack for
            // rounding.
            foreach (var label in current.GetAllInChildren<Label>())
                Assert.True(font.Measure(label.Text, label.FontSize).X <= MenuScene.PageTextWidth + 0.5f,
                            $"page {page}: '{label.Text.Split('\n')[0]}…' is wider than its column");
            // Also pressed on page 11, so the counter check after the loop shows that the last
            // page does not run over.
            Press(rt, "TutorialPanel", "NextButton");
        }
        Assert.Equal("11/11", counter.Text);
        Assert.True(tutorial.panels[0]!.ActiveSelf);

        Assert.True(PressShortcut(rt, "back"));
        Assert.True(main.ActiveSelf);
        Assert.False(panel.ActiveSelf);
        NoErrors(rt);
    }

    [Fact]
    public void The_map_screens_start_hidden_and_pause_and_resume_through_their_buttons()
    {
        var rt = Start("map");
        var gm = MapManager(rt);
        foreach (var panel in new[] { gm.pauseMenu, gm.adPanel, gm.gameOverMenu })
            Assert.False(panel!.ActiveSelf);
        Assert.NotNull(gm.kills);
        Assert.NotNull(gm.round);
        Assert.True(gm.timeBar!.RealTime);
        var ads = rt.FindFirst<PlayAd>()!;
        Assert.Same(ThePlayer(rt), ads.player);
        Assert.Same(gm, ads.gameManager);

        Run(rt, 0.5f);
        Assert.True(PressShortcut(rt, "pause"));
        Assert.Equal(0f, rt.Clock.TimeScale);
        Assert.True(gm.pauseMenu!.ActiveSelf);
        Assert.False(gm.buttonPanel!.ActiveSelf);
        // The 60 frames that follow are stepped as usual, yet the game's clock must not move.
        float frozen = rt.Clock.Time;
        Run(rt, 1f);
        Assert.Equal(frozen, rt.Clock.Time);
        // A second pause must not take while the first one holds.
        Assert.False(PressShortcut(rt, "pause"));

        Assert.True(PressShortcut(rt, "resume"));
        Assert.Equal(1f, rt.Clock.TimeScale);
        Assert.False(gm.pauseMenu.ActiveSelf);
        Assert.True(gm.buttonPanel.ActiveSelf);
        NoErrors(rt);
    }

    [Fact]
    public void Restart_after_game_over_gives_a_fresh_round_1_with_the_revive_offer_back()
    {
        var rt = Start("map");
        var first = ThePlayer(rt);
        // Held across the restart to show further down that the old controller is no longer alive,
        // not merely out of reach.
        var controller = rt.FindWithTag("Controller")!.Get<Controller>()!;
        Run(rt, 1f);
        first.TakeDamage(100f);
        var gm = MapManager(rt);
        Assert.True(gm.adPanel!.ActiveSelf);
        // No advertisement is pressed, so the offer's five seconds run out and the game ends.
        Run(rt, 5.1f);
        Assert.True(gm.gameOverMenu!.ActiveSelf);
        Assert.Equal("TOTAL KILLS: 0", gm.kills!.Text);
        Assert.Equal("ROUND 1", gm.round!.Text);

        Assert.True(Press(rt, "GameOverPanel", "RestartButton"));
        // The restart loads the map anew; two frames are given for it before anything is looked
        // up.
        rt.Step(Frame);
        rt.Step(Frame);

        var player = ThePlayer(rt);
        var again = MapManager(rt);
        Assert.NotSame(first, player);
        Assert.NotSame(gm, again);
        Assert.Equal(1, rt.FindWithTag("Controller")!.Get<Controller>()!.Round);
        Assert.False(controller.Object.IsAlive);
        Assert.Equal(100f, player.health);
        Assert.True(player.adAvailable);
        Assert.Equal(1f, rt.Clock.TimeScale);
        Assert.False(again.gameOverMenu!.ActiveSelf);
        Assert.True(again.buttonPanel!.ActiveSelf);
        Assert.Contains(rt.Audio.Playing, s => s.Clip?.Name == "BackgroundMusic");
        Assert.DoesNotContain(rt.Audio.Playing, s => s.Clip?.Name == "GameOverMusic");

        // The new game offers the advertisement again, and a watched one brings the player back.
        Run(rt, 1f);
        player.TakeDamage(100f);
        Assert.True(again.adPanel!.ActiveSelf);
        Assert.True(Press(rt, "AdPanel", "WatchButton"));
        // Counted from the press, so the tenth of a second is enough to bring in the result.
        Run(rt, HouseAd.Length + 0.1f);
        Assert.Equal(100f, player.health);
        Assert.Equal(1f, rt.Clock.TimeScale);
        Assert.False(again.adPanel.ActiveSelf);
        Assert.True(again.buttonPanel.ActiveSelf);
        Assert.Contains("Ad finished", rt.Log.Texts(LogLevel.Info));
        // About 8 s have now passed since the offer opened, so its own five-second wait can no
        // longer be pending and has not ended the revived game.
        Run(rt, 2f);
        Assert.False(again.GameHasEnded);
        NoErrors(rt);
    }

    // The way back to the menu, from the pause and from game over: the game's music stops, the menu's plays.
    [Theory]
    [InlineData("PausePanel")]
    [InlineData("GameOverPanel")]
    public void The_main_menu_button_silences_the_game_and_plays_the_menu_music(string from)
    {
        var rt = Start("map");
        Run(rt, 1f);
        var gm = MapManager(rt);
        var audio = rt.FindFirst<AudioManager>()!;
        audio.Stop("MenuMusic");           // as the menu's play button leaves it
        audio.Play("BackgroundMusic");
        // The pause keeps the game's music on, while death and an unanswered offer bring the
        // game-over music. The check below makes sure the right one is playing before the button
        // has to silence it.
        if (from == "PausePanel") gm.Pause();
        else { ThePlayer(rt).TakeDamage(100f); Run(rt, 5.1f); }
        Assert.Contains(rt.Audio.Playing, s => s.Clip?.Name == (from == "PausePanel" ? "BackgroundMusic" : "GameOverMusic"));

        Assert.True(Press(rt, from, "MenuButton"));
        rt.Step(Frame);
        rt.Step(Frame);

        var playing = rt.Audio.Playing.Select(s => s.Clip?.Name).ToList();
        Assert.Contains("MenuMusic", playing);
        Assert.DoesNotContain("BackgroundMusic", playing);
        Assert.DoesNotContain("GameOverMusic", playing);
        Assert.Equal(1f, rt.Clock.TimeScale);
        NoErrors(rt);
    }

    [Fact]
    public void The_house_advertisement_covers_the_game_over_screen_holds_its_buttons_and_skips_on_close()
    {
        var rt = Start("map");
        var player = ThePlayer(rt);
        // Without an offer, the death reaches the game-over screen after about a second instead of
        // five.
        player.adAvailable = false;
        player.TakeDamage(100f);
        Run(rt, 1.1f);
        var gm = MapManager(rt);
        Assert.True(gm.GameHasEnded);
        var screen = rt.FindByName("HouseAd")!.Find("Screen")!;
        Assert.False(screen.ActiveSelf);

        Assert.True(Press(rt, "GameOverPanel", "AdButton"));
        rt.Step(Frame);
        Assert.True(screen.ActiveSelf);
        Assert.Equal("6", screen.Find("Seconds")!.Get<Label>()!.Text);
        // The advertisement holds the buttons beneath it: a press that got through would restart
        // the game under its screen.
        Assert.False(Press(rt, "GameOverPanel", "RestartButton"));
        Assert.False(Press(rt, "GameOverPanel", "MenuButton"));
        Run(rt, 2f);
        // 121 frames after the press, about 2.02 s, the countdown has gone from 6 to 4 although
        // the game's time stands still.
        Assert.Equal("4", screen.Find("Seconds")!.Get<Label>()!.Text);

        // Back has to close the advertisement only. The checks below find the game-over screen
        // still up, its buttons free again and the map still loaded.
        Assert.True(PressShortcut(rt, "back"));
        rt.Step(Frame);
        rt.Step(Frame);
        Assert.False(screen.ActiveSelf);
        // The log is narrowed to the two lines that matter; their order shows the press first and
        // the skipped result after it.
        Assert.Equal(new[] { "BLABLA", "Ad skipped" }, rt.Log.Texts(LogLevel.Info).Where(t => t is "BLABLA" or "Ad skipped").ToArray());
        Assert.True(gm.gameOverMenu!.ActiveSelf);
        Assert.Equal(0f, rt.Clock.TimeScale);
        Assert.True(ButtonOf(rt, "GameOverPanel", "RestartButton").Interactable);
        Assert.Equal(GameSetup.MapName, rt.ActiveSceneName);
        NoErrors(rt);
    }
}
