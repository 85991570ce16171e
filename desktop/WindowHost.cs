using System.Diagnostics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Platform;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>The window: runs the game's frames, draws them, plays the sound, reads the devices.</summary>
public static class WindowHost
{
    public static int Run(LaunchOptions options, MapDefinition map)
    {
        var startup = Stopwatch.StartNew();
        // Paint and synthesise while the window opens.
        var assetsTask = Task.Run(GameAssets.GetForFirstFrame);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Holdout");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("holdout: no display: the window cannot open (try --headless)");
            return 1;
        }
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetExitKey(KeyboardKey.Null);   // Esc pauses; it never closes the game
        Raylib.SetTargetFPS(60);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        var audio = RaylibAudio.Open();
        if (audio == null) Console.Error.WriteLine("holdout: no audio device: the game runs silent");

        var assets = assetsTask.Result;
        var rt = GameSetup.CreateRuntime(options.Game, assets, map, audio);
        using var renderer = new Renderer(assets.Font, assets.SmallFont, assets.Art.All.Values);
        var input = new DeviceInput(renderer);
        rt.InputFeed = options.Bot ? new Bot() : input;
        rt.Log.Info($"assets built in {assets.TotalMs:F0} ms (art {assets.ArtMs:F0} ms, sound {assets.SoundMs:F0} ms, font {assets.FontMs:F0} ms)");

        bool shooting = options.ScreenshotPath != null;
        bool focused = true;
        string tracedScene = "";
        float tracedScale = -1;
        int frame = 0;
        int result = 0;
        while (!Raylib.WindowShouldClose() && !rt.QuitRequested)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11) ||
                ((Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) && Raylib.IsKeyPressed(KeyboardKey.Enter)))
                Raylib.ToggleBorderlessWindowed();

            // Leaving the window mid-game pauses it, but never unpauses a paused, offered or ended game.
            bool nowFocused = Raylib.IsWindowFocused();
            if (focused && !nowFocused && !shooting && rt.Clock.TimeScale == 1f) DeviceInput.PressShortcut(rt, "pause");
            focused = nowFocused;

            // A screenshot run steps whole frames of 1/60 s, so frame N looks the same every time.
            rt.Step(shooting ? 1f / 60f : Raylib.GetFrameTime());

            if (options.Trace && (rt.ActiveSceneName != tracedScene || rt.Clock.TimeScale != tracedScale))
            {
                if (rt.ActiveSceneName != tracedScene) Console.Out.WriteLine($"trace: scene {rt.ActiveSceneName}");
                if (rt.Clock.TimeScale != tracedScale) Console.Out.WriteLine($"trace: timescale {rt.Clock.TimeScale:0.##}");
                tracedScene = rt.ActiveSceneName;
                tracedScale = rt.Clock.TimeScale;
                Console.Out.Flush();
            }

            Raylib.BeginDrawing();
            renderer.Draw(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            frame++;
            if (frame == 1)
            {
                rt.Log.Info($"first frame drawn {startup.ElapsedMilliseconds} ms after start");
                if (options.Trace) Console.Out.WriteLine("trace: ready");
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F12))
            {
                // A player's screenshot, beside wherever the game was started.
                Save(Path.Combine("screenshots", $"holdout-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
            }
            if (shooting && frame >= options.Frames)
            {
                result = Save(options.ScreenshotPath!) ? 0 : 1;
                Raylib.EndDrawing();
                break;
            }
            Raylib.EndDrawing();
        }

        renderer.Dispose();
        audio?.Dispose();
        Raylib.CloseWindow();
        return result == 0 && rt.Log.ErrorCount > 0 && shooting ? 1 : result;
    }

    private static bool Save(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!Raylib.ExportImage(img, full)) { Console.Error.WriteLine($"holdout: could not write the screenshot '{path}'"); return false; }
            Console.Out.WriteLine($"screenshot: {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"holdout: could not write the screenshot '{path}': {e.Message}");
            return false;
        }
        finally { Raylib.UnloadImage(img); }
    }
}
