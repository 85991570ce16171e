using System.Diagnostics;
using Holdout.Content;
using Holdout.Content.Maps;

namespace Holdout.Desktop;

/// <summary>Steps the game's scenes at a fixed 1/60 s frame with no window and no sound card.</summary>
public static class HeadlessRunner
{
    public const float FrameLength = 1f / 60f;

    public static int Run(LaunchOptions options, MapDefinition map, RunExtras extras, StopSignals? stop = null)
    {
        var wall = Stopwatch.StartNew();
        var assets = GameAssets.Get();
        var rt = GameSetup.CreateRuntime(options.Game, assets, map);
        rt.InputFeed = extras.Attach(rt, map, options.Bot ? new Bot { Idle = options.IdleBot } : null);
        var replay = extras.Replay;
        long frames = replay?.FrameCount ?? Math.Max(1, (long)Math.Round(options.Seconds / FrameLength));
        long done = 0;
        for (; done < frames && !rt.QuitRequested && stop?.Requested != true; done++)
        {
            float delta = FrameLength;
            if (replay != null && !replay.TryNextDelta(out delta)) break;
            rt.Step(delta);
            extras.AfterFrame(rt, done + 1);
        }
        if (replay?.Problem is { } problem) rt.Log.Error($"replay: {problem}");
        extras.Dispose();

        double sim = replay != null ? rt.Clock.RealTime : done * (double)FrameLength;
        RunSummary.Print(rt, done, sim, wall.Elapsed.TotalSeconds, extras, stop);
        if (stop?.Requested == true) return stop.ExitCode;
        return rt.Log.ErrorCount == 0 && !extras.RecordingCut ? 0 : 1;
    }
}

/// <summary>The closing line of a run, headless or in the window.</summary>
public static class RunSummary
{
    public static void Print(Holdout.Platform.Runtime rt, long frames, double simSeconds, double wallSeconds, RunExtras extras, StopSignals? stop)
    {
        var summary = new Dictionary<string, object?>
        {
            ["simSeconds"] = Math.Round(simSeconds, 3),
            ["wallSeconds"] = Math.Round(wallSeconds, 3),
            ["frames"] = frames,
            ["scene"] = rt.ActiveSceneName,
        };
        GameSetup.Summarize(rt, summary);
        summary["errors"] = rt.Log.ErrorCount;
        extras.Summarize(summary);
        if (stop?.Name is { } signal) summary["stopped"] = signal;
        Console.Out.WriteLine("summary: " + System.Text.Json.JsonSerializer.Serialize(summary));
        Console.Out.Flush();
    }
}
