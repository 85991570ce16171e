using System.Diagnostics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Platform;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>The window: runs the game's frames, draws them, plays the sound, reads the devices.</summary>
public static class WindowHost
{
    /// <summary>Opens the window while <paramref name="prepare"/> reads the map (null: it said why) and the menu is painted.</summary>
    public static int Run(LaunchOptions options, Func<(MapDefinition Map, RunExtras Extras)?> prepare, StopSignals? stop = null)
    {
        var startup = Stopwatch.StartNew();
        // Where the start-up's time goes, for --trace: from the process's own start, which the runtime's start-up is part of.
        var since = Environment.TickCount64 - (long)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        var stages = new List<string>();
        void Stage(string name) { if (options.Trace) stages.Add($"{name} {Environment.TickCount64 - since}"); }
        Stage("main");
        RaylibAudio.AskForLowLatency();
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"holdout: no display: {noDisplay}; the window cannot open (--headless runs without one)");
            return 1;
        }
        // Paint, read the map and go once through the menu unseen while the window opens.
        var assetsTask = Task.Run(GameAssets.GetForFirstFrame);
        var prepareTask = Task.Run(prepare);
        var warmTask = Task.WhenAll(assetsTask, prepareTask).ContinueWith(_ => WarmUp(options, assetsTask, prepareTask), TaskScheduler.Default);
        var iconTask = WindowIcon.Paint();
        var stagedTask = assetsTask.ContinueWith(a => Renderer.Stage(a.Result.Font, a.Result.SmallFont, a.Result.Art.PaintedSoFar), TaskScheduler.Default);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Hidden until the map is known to be playable, so a bad one never flashes a window up.
        Raylib.SetConfigFlags(WindowFlags | ConfigFlags.HiddenWindow);
        Stage("opening");
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Holdout");
        Stage("window");
        var prepared = prepareTask.Result;
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("holdout: no display: the window cannot open (try --headless)");
            prepared?.Extras.Dispose();
            return 1;
        }
        if (prepared is not var (map, extrasMade))
        {
            Raylib.CloseWindow();
            DisplayCheck.Release();
            return 1;
        }
        using var extras = extrasMade;
        options = extras.Options;
        WindowIcon.Set(iconTask.Result);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetExitKey(KeyboardKey.Null);   // Esc pauses; it never closes the game
        // The host paces the frames itself, polling the devices while it waits, so no quick click is lost.
        Raylib.SetTargetFPS(0);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        Stage("map");
        var audio = RaylibAudio.Open();
        if (audio == null) Console.Error.WriteLine("holdout: no audio device: the game runs silent");

        Stage("sound");
        var assets = assetsTask.Result;
        Stage("assets");
        // A run that starts on the map wants all of it for its first frame: painted on every core, not one by one.
        if (options.Game.StartScene == "map") { assets.FinishInBackground(); assets.Art.PaintAll(); }
        warmTask.Wait();
        Stage("warm");
        var rt = GameSetup.CreateRuntime(options.Game, assets, map, audio);
        using var renderer = new Renderer(assets.Font, assets.SmallFont, stagedTask.Result);
        Stage("uploaded");
        bool allUploaded = false;
        var input = new DeviceInput(renderer);
        var devices = new RaylibDevices(input);
        // The window bench's crowd (an environment variable of its own; no option of the player's).
        var fight = options.Game.StartScene == "map" ? WindowFight.FromEnvironment(assets) : null;
        rt.InputFeed = extras.Attach(rt, map, (IInputFeed?)fight ?? (options.Bot ? new Bot { Idle = options.IdleBot } : input), renderer);
        // The monkey has a router of its own; the touch controls and key labels follow whichever is playing.
        var router = extras.Monkey?.Input ?? input;
        var replay = extras.Replay;
        // A replay in the window plays in the theatre: its timeline, its speeds, its seeks.
        var theatre = replay != null ? Theatre.Open(options, assets, map, rt, audio) : null;
        if (theatre != null) { replay = null; theatre.AfterFrame = extras.AfterFrame; }
        rt.Log.Info($"assets built in {assets.TotalMs:F0} ms (art {assets.ArtMs:F0} ms, sound {assets.SoundMs:F0} ms, font {assets.FontMs:F0} ms)");
        rt.Log.Info($"mouse buttons: {devices.ButtonPath}");
        var traced = options.Trace ? new TraceEvents(rt) : null;
        using var watch = options.Watch ? new MapWatch(options.Game.MapPath!, map, options.Game, assets, Raylib.GetTime) : null;
        IReadOnlyList<string>? toldPanel = null;
        var times = options.Trace ? new FrameTimes(BenchWarmFrames()) : null;

        // The menu's live background: a quiet game of the bot's, in a runtime of its own, silent.
        Holdout.Content.Scenes.MenuBackdrop? backdrop = null;
        using var backdropView = new BackdropView();
        // With --trace the backdrop's drawing is waited for, so its figure holds all of it; the window bench's
        // frame figures ask it not to wait (HOLDOUT_BENCH_BACKDROP_WAIT=0), as a player's frames do not.
        bool timeBackdrop = options.Trace && Environment.GetEnvironmentVariable("HOLDOUT_BENCH_BACKDROP_WAIT") != "0";
        bool shooting = options.ScreenshotPath != null;
        bool focused = true;
        string tracedScene = "";
        float tracedScale = -1;
        int frame = 0;
        long stepped = 0;
        var pacer = new FramePacer();
        double due = Raylib.GetTime();
        int result = 0;
        Task<bool>? shot = null;
        while (!Raylib.WindowShouldClose() && !devices.CloseAsked && !rt.QuitRequested && stop?.Requested != true)
        {
            if (devices.Pressed(KeyboardKey.F11) ||
                ((devices.Held(KeyboardKey.LeftAlt) || devices.Held(KeyboardKey.RightAlt)) && devices.Pressed(KeyboardKey.Enter)))
                Raylib.ToggleBorderlessWindowed();

            // Leaving the window mid-game pauses it, but never unpauses a paused, offered or ended game.
            bool nowFocused = Raylib.IsWindowFocused();
            // Not while a map maker watches the map: the editor has the focus whenever a save comes.
            if (focused && !nowFocused && !shooting && watch == null && rt.Clock.TimeScale == 1f) extras.QueueShortcut("pause");
            focused = nowFocused;
            if (extras.Monkey?.WantsResize is var (mw, mh) && !shooting) Raylib.SetWindowSize(mw, mh);

            // A screenshot run steps whole frames of 1/60 s, so frame N looks the same every time; a replay
            // steps each frame as long as it took when it was recorded.
            float delta = shooting ? 1f / 60f : Raylib.GetFrameTime();
            if (theatre != null)
            {
                theatre.Advance(delta, shooting);
                rt = theatre.Runtime;
                stepped = theatre.Frame;
            }
            else if (replay != null && !replay.TryNextDelta(out delta))
            {
                if (replay.Problem is { } problem) rt.Log.Error($"replay: {problem}");
                Console.Out.WriteLine($"replay: over after {replay.Stepped} frames; the controls are yours");
                rt.InputFeed = extras.TakeOver(options.Bot ? new Bot() : input);
                replay = null;
                delta = Raylib.GetFrameTime();
            }
            // A slow draw (software rendering) does not slow the game: its time is played in as many frames as a
            // machine drawing 60 a second would play, so the player walks as fast everywhere.
            if (watch != null) Watch(watch, rt, ref toldPanel);
            int steps = theatre != null ? 0 : shooting || replay != null ? 1 : pacer.FramesFor(delta);
            times?.Begin();
            for (int i = 0; i < steps; i++)
            {
                fight?.BeforeStep(rt);
                fight?.LeaveOut(rt, renderer);
                rt.Step(delta / steps);
                extras.AfterFrame(rt, ++stepped);
            }
            times?.End(FrameTimes.Piece.Step);

            traced?.Write();
            if (options.Trace && (rt.ActiveSceneName != tracedScene || rt.Clock.TimeScale != tracedScale))
            {
                if (rt.ActiveSceneName != tracedScene) Console.Out.WriteLine($"trace: scene {rt.ActiveSceneName}");
                if (rt.Clock.TimeScale != tracedScale) Console.Out.WriteLine($"trace: timescale {rt.Clock.TimeScale:0.##}");
                tracedScene = rt.ActiveSceneName;
                tracedScale = rt.Clock.TimeScale;
                Console.Out.Flush();
            }

            // One more look at the devices before drawing, which can take most of a frame without a GPU.
            Raylib.PollInputEvents();
            devices.Read();
            if (theatre != null)
            {
                theatre.Controls(delta, devices, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                rt = theatre.Runtime;
                stepped = theatre.Frame;
            }

            bool onMenu = rt.ActiveSceneName == GameSetup.MenuName;
            // Made once the art is complete (after the first frame), so the window shows at once; the painted picture stands in till then.
            if (!allUploaded && assets.Art.IsComplete)
            {
                renderer.Preload(assets.Art.All.Values);
                allUploaded = true;
            }
            if (onMenu && allUploaded) backdrop ??= new Holdout.Content.Scenes.MenuBackdrop(assets, Holdout.Content.Maps.MapFile.LoadDefault().Map ?? map);
            Holdout.Content.Scenes.LiveBackdrop.Of(rt).Live = onMenu && backdrop != null;
            theatre?.BeforeDraw(renderer);
            times?.Begin();
            Raylib.BeginDrawing();
            renderer.TouchAlpha = router.TouchAlpha;
            renderer.KeyLabels = router.Last switch { LastDevice.Gamepad => KeyLabels.Gamepad, LastDevice.Touch => KeyLabels.None, _ => KeyLabels.Keyboard };
            int backdropSprites = 0;
            if (onMenu && backdrop != null)
            {
                backdropView.Draw(backdrop, renderer, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), timed: timeBackdrop);
                backdropSprites = backdropView.Sprites;
                renderer.Draw(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), clear: false);
            }
            else renderer.Draw(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (watch != null) WatchPanel.Draw(renderer, watch.Panel, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            theatre?.Draw(renderer, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            times?.End(FrameTimes.Piece.Draw);
            frame++;
            if (devices.Pressed(KeyboardKey.F12))
            {
                // A player's screenshot, beside wherever the game was started; the note comes after, so it is not in the picture.
                if (Save(Path.Combine("screenshots", $"holdout-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"))) renderer.Note("Screenshot saved", 1f);
                else renderer.Note("Screenshot failed", 2f);
            }
            bool last = shooting && frame >= options.Frames;
            if (frame == 1) Stage("drawn");
            if (last) shot = SaveLater(options.ScreenshotPath!);
            if (last) Stage("read back");
            times?.Begin();
            Raylib.EndDrawing();
            times?.End(FrameTimes.Piece.Present);
            if (frame == 1) Stage("presented");
            if (frame == 1) FirstPresented(rt, options, startup, last ? null : assets);
            if (last) break;
            times?.Presented(renderer.LastDrawnSprites + backdropSprites);
            devices.BeginFrame();
            due = Math.Max(due + 1.0 / 60, Raylib.GetTime() - 1.0 / 60);
            devices.WaitForFrame(due);
        }

        if (times != null && times.Counted > 0)
            Console.Out.WriteLine($"trace: {(fight != null ? $"fight of {fight.Size} zombies, " : "")}{times.Describe()}");
        if (options.Trace && backdropView.Frames > 0)
            Console.Out.WriteLine($"trace: menu backdrop {backdropView.MsPerFrame:F2} ms a frame over {backdropView.Frames} frames{(timeBackdrop ? ", its drawing finished" : ", its drawing not waited for")}");
        // However the window ended (closed, a signal, the game's own quit), the recording is closed whole first.
        extras.Dispose();
        // Game frames, as a replay and a headless run count them: a slow draw plays several.
        RunSummary.Print(rt, stepped, rt.Clock.RealTime, startup.Elapsed.TotalSeconds, extras, stop);
        // The theatre's parked games stop, and its voices go back, while the sound card is still open.
        theatre?.Dispose();
        Stage("summary");
        // The sound card closes beside the window, not before it: it can take a second or more to let go
        // (PulseAudio draining its stream), and the player has quit. It is given a moment, then left to the exit.
        var soundClosed = audio != null ? Task.Run(audio.Dispose) : Task.CompletedTask;
        renderer.Dispose();
        backdropView.Dispose();
        Raylib.CloseWindow();
        DisplayCheck.Release();
        Stage("closed");
        if (shot != null) { result = shot.Result ? 0 : 1; Stage("saved"); }
        if (!soundClosed.Wait(AudioCloseWait)) Stage("sound left to the exit");
        if (options.Trace) Console.Out.WriteLine($"trace: start-up, ms after the process started: {string.Join(", ", stages)}");
        if (stop?.Requested == true) return stop.ExitCode;
        if (result == 0 && extras.RecordingCut) return 1;
        return result == 0 && rt.Log.ErrorCount > 0 && shooting ? 1 : result;
    }

    /// <summary>How long the end waits for the sound card to close: long enough for a quick one; a slow one ends with the process.</summary>
    private static readonly TimeSpan AudioCloseWait = TimeSpan.FromMilliseconds(20);

    /// <summary>The first frame is on the screen: said (with --trace, for the first-frame bench), and the rest made.</summary>
    private static void FirstPresented(Runtime rt, LaunchOptions options, Stopwatch startup, GameAssets? rest)
    {
        rt.Log.Info($"first frame presented {startup.ElapsedMilliseconds} ms after start");
        if (options.Trace) { Console.Out.WriteLine("trace: ready"); Console.Out.Flush(); }
        // The rest of the art and the sounds, now that the window is up (unless that frame was the run's last).
        rest?.FinishInBackground();
    }

    /// <summary>The window's flags: resizable, and the edge smoothing the window bench measured as affordable.</summary>
    public static ConfigFlags WindowFlags => FlagsFor(Environment.GetEnvironmentVariable("HOLDOUT_BENCH_MSAA"));

    /// <summary>
    /// No multisampling: under a software renderer 4x doubled the present. HOLDOUT_BENCH_MSAA=4 asks for it,
    /// so the window bench can compare.
    /// </summary>
    public static ConfigFlags FlagsFor(string? msaa) => ConfigFlags.ResizableWindow | (msaa == "4" ? ConfigFlags.Msaa4xHint : 0);

    /// <summary>Frames the --trace frame figures leave out at the start (HOLDOUT_BENCH_WARM for the window bench).</summary>
    private static int BenchWarmFrames() =>
        int.TryParse(Environment.GetEnvironmentVariable("HOLDOUT_BENCH_WARM"), out int n) && n >= 0 ? n : 60;

    /// <summary>
    /// A throwaway menu, built and stepped once off the main thread, so the code the first frame runs
    /// is compiled before the window needs it. Nothing of it is kept; a fault here is left for the real one.
    /// </summary>
    private static void WarmUp(LaunchOptions options, Task<GameAssets> assets, Task<(MapDefinition, RunExtras)?> prepared)
    {
        try
        {
            if (options.Game.StartScene == "map" || prepared.Result is not var (map, _)) return;
            var rt = GameSetup.CreateRuntime(options.Game with { EchoLog = false }, assets.Result, map);
            rt.Step(1f / 60f);
        }
        catch (Exception) { }
    }

    /// <summary>A save of the watched map read, and what the panel says written out too, for a map maker at the terminal.</summary>
    private static void Watch(MapWatch watch, Runtime rt, ref IReadOnlyList<string>? told)
    {
        if (watch.Update(rt)) rt.Log.Info($"map: saved; the game restarts on map \"{watch.Map.Name}\"");
        if (ReferenceEquals(told, watch.Panel)) return;
        told = watch.Panel;
        foreach (var line in told) rt.Log.Info($"map: {line}");
    }

    private static bool Save(string path) => SaveLater(path).Result;

    /// <summary>The screen read back now; the picture written on another thread, so the run's end goes on beside it.</summary>
    private static Task<bool> SaveLater(string path)
    {
        // Read back as 8-bit RGBA, the screen's own order, top row first.
        var img = Raylib.LoadImageFromScreen();
        int w = img.Width, h = img.Height;
        byte[] pixels;
        unsafe { pixels = new ReadOnlySpan<byte>(img.Data, w * h * 4).ToArray(); }
        Raylib.UnloadImage(img);
        return Task.Run(() =>
        {
            try
            {
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                Holdout.Content.Art.PngFile.Write(full, pixels, w, h);
                Console.Out.WriteLine($"screenshot: {full}");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"holdout: could not write the screenshot '{path}': {e.Message}");
                return false;
            }
        });
    }
}
