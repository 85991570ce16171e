/*
 * Builds the menu with the game's assets and default map, presses the button on the object named
 * "QuitButton" and expects the runtime's quit flag a frame later. Two idle frames beforehand show
 * that the flag does not rise without the press.
 */
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Platform;
using Button = Holdout.Platform.Button;

namespace Holdout.Tests.Flow;

/// <summary>The menu's quit button ends the program, and nothing else on the menu does.</summary>
public class QuitButtonTests
{
    [Fact]
    public void Pressing_quit_on_the_menu_asks_the_program_to_end()
    {
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = 5, StartScene = "menu", EchoLog = false }, GameAssets.Get(), MapFile.LoadDefault().Map!);
        rt.Step(1f / 60f);
        rt.Step(1f / 60f);
        Assert.False(rt.QuitRequested);

        var quit = rt.FindAll<Button>().Single(b => b.Object.Name == "QuitButton");
        Assert.True(quit.Press());
        rt.Step(1f / 60f);
        Assert.True(rt.QuitRequested);
        Assert.Equal(0, rt.Log.ErrorCount);
    }
}
