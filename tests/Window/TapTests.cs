using Holdout.Tests.Support;

namespace Holdout.Tests.Window;

/// <summary>
/// Taps as a touchpad sends them: press and release in the same instant (xdotool click), which never
/// lasts until the next poll. Each must press the button under it, or fire once, in the real window.
/// </summary>
[Collection(DisplayCollection.Name)]
public class TapTests
{
    // Where the buttons are in a 1280×720 window.
    private const int MenuX = 640, HowToY = 428, PlayY = 338;
    private const int NextX = 1035, NextY = 630, BackX = 205, BackY = 105;

    [SkippableFact]
    public void Every_tap_presses_the_button_under_it_and_every_tap_in_the_map_fires_once()
    {
        Skip.IfNot(Executable.HasDisplay, "no display (set DISPLAY, e.g. under Xvfb) — the tap test is skipped");
        Skip.IfNot(LiveGame.HasXdotool(), "xdotool is not installed — the tap test is skipped");
        using var game = new LiveGame(null);
        game.Ready();
        Thread.Sleep(700);

        game.Tap(MenuX, HowToY);
        Assert.True(game.Saw("trace: press TutorialButton ", 3000), "the tap on HOW TO PLAY pressed nothing: " + game.Trace);
        for (int i = 1; i <= 4; i++)
        {
            game.Tap(NextX, NextY);
            Assert.True(game.Saw("trace: press NextButton ", 3000, i), $"tap {i} on NEXT pressed nothing: " + game.Trace);
        }
        game.Tap(BackX, BackY);
        Assert.True(game.Saw("trace: press BackButton ", 3000), "the tap on BACK pressed nothing: " + game.Trace);
        game.Tap(MenuX, PlayY);
        Assert.True(game.Saw("trace: scene Map", 6000), "the tap on PLAY did not start the game: " + game.Trace);
        Thread.Sleep(500);

        // Off every button, toward the top right: each tap aims there and fires one round (the pistol holds 8).
        const int taps = 5;
        for (int i = 1; i <= taps; i++)
        {
            game.Tap(1000, 200);
            Assert.True(game.Saw("trace: sound ShotPlain ", 3000, i), $"tap {i} in the map fired nothing: " + game.Trace);
            Thread.Sleep(400);   // longer than the pistol's interval
        }
        Thread.Sleep(300);
        Assert.Equal(taps, game.Count("trace: sound ShotPlain "));
        Assert.Equal(4, game.Count("trace: press NextButton "));
    }
}
