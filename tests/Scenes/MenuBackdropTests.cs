/*
 * Checks the game that plays behind the menu and how the menu's picture reacts to it. One test
 * runs a menu runtime and a MenuBackdrop side by side on the same assets and map, drives the
 * backdrop through a whole game, then looks for traces of it in the menu. The other flips the live
 * flag by hand and follows the picture's tint.
 */
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Content.Scenes;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Scenes;

/// <summary>The menu's live background: a game of its own that the menu never sees, silent, that starts again when it ends.</summary>
public class MenuBackdropTests
{
    [Fact]
    public void The_backdrop_plays_apart_from_the_menu_makes_no_sound_and_starts_a_new_game_after_each_end()
    {
        var assets = GameAssets.Get();
        var map = MapFile.LoadDefault().Map!;
        var menu = GameSetup.CreateRuntime(new GameOptions { Seed = 1, StartScene = "menu", EchoLog = false }, assets, map);
        menu.Step(1f / 60);
        var backdrop = new MenuBackdrop(assets, map, seed: 5);
        Assert.IsType<SilentAudioOutput>(backdrop.Runtime.Audio.Output);

        var first = backdrop.Runtime;
        // The cap is 108,000 steps, half an hour of game time; without it a game that failed to
        // end would hang the test instead of failing the next assertion.
        for (int i = 0; i < 60 * 60 * 30 && backdrop.Games < 2; i++) backdrop.Step(1f / 60);
        Assert.Equal(2, backdrop.Games);                       // the first game ended and another began
        Assert.NotSame(first, backdrop.Runtime);
        backdrop.Step(1f / 60);
        Assert.Equal(1, backdrop.Runtime.FindFirst<Controller>()!.Round);
        Assert.True(first.FindFirst<Controller>()!.totalKills > 0, "the bot played for real");

        menu.Step(1f / 60);
        Assert.Null(menu.FindFirst<Player>());                 // nothing of the game is in the menu's scene
        Assert.Equal("Menu", menu.ActiveSceneName);
        Assert.True(first.Log.ErrorCount == 0 && backdrop.Runtime.Log.ErrorCount == 0);
    }

    [Fact]
    public void The_menus_painted_picture_turns_to_a_veil_only_while_a_live_game_plays_behind()
    {
        var menu = GameSetup.CreateRuntime(new GameOptions { Seed = 1, StartScene = "menu", EchoLog = false }, GameAssets.Get(), MapFile.LoadDefault().Map!);
        menu.Step(1f / 60);
        var picture = menu.FindAll<Image>().First(i => i.Object.Name == "Background");
        Assert.Equal(Color.White, picture.Tint);
        // The tint is read only after another step, which gives the menu a frame to act on the
        // flag.
        LiveBackdrop.Of(menu).Live = true;
        menu.Step(1f / 60);
        Assert.Equal(BackdropPicture.Veil, picture.Tint);
    }
}
