/*
 * Starts a runtime on a named scene with a fixed seed and a scripted device input, then advances
 * it in frames of a sixtieth of a second.
 */
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Desktop;
using Holdout.Platform;

namespace Holdout.Tests.Input;

/// <summary>A real scene fed through the device router, as the window feeds it, at 1280×720.</summary>
internal static class Routed
{
    public const float W = 1280, H = 720;

    public static (Runtime rt, DeviceInput input) Start(string scene)
    {
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = 5, StartScene = scene, EchoLog = false }, GameAssets.Get(), MapFile.LoadDefault().Map!);
        var input = new DeviceInput(new VirtualScreen(W, H) { Runtime = rt });
        // Joined before the first step, so that even the opening frame reads this input.
        rt.InputFeed = input;
        rt.Step(1f / 60);
        return (rt, input);
    }

    public static void Step(Runtime rt, int frames = 1)
    {
        for (int i = 0; i < frames; i++) rt.Step(1f / 60);
    }
}
