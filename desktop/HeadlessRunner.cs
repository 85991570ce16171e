using System.Diagnostics;
using System.Text.Json;
using Holdout.Content;
using Holdout.Content.Maps;

namespace Holdout.Desktop;

/// <summary>Steps the game's scenes at a fixed 1/60 s frame with no window and no sound card.</summary>
public static class HeadlessRunner
{
    public const float FrameLength = 1f / 60f;

    public static int Run(LaunchOptions options, MapDefinition map, RunExtras extras)
    {
        var wall = Stopwatch.StartNew();
        var assets = GameAssets.Get();
        var rt = GameSetup.CreateRuntime(options.Game, assets, map);
        rt.InputFeed = extras.Attach(rt, map, options.Bot ? new Bot { Idle = options.IdleBot } : null);
        var replay = extras.Replay;
        long frames = replay?.FrameCount ?? Math.Max(1, (long)Math.Round(options.Seconds / FrameLength));
        long done = 0;
        for (; done < frames && !rt.QuitRequested; done++)
        {
            float delta = FrameLength;
            if (replay != null && !replay.TryNextDelta(out delta)) break;
            rt.Step(delta);
            extras.AfterFrame(rt, done + 1);
        }
        extras.Dispose();

        var summary = new Dictionary<string, object?>
        {
            ["simSeconds"] = Math.Round(replay != null ? rt.Clock.RealTime : done * (double)FrameLength, 3),
            ["wallSeconds"] = Math.Round(wall.Elapsed.TotalSeconds, 3),
            ["frames"] = done,
            ["scene"] = rt.ActiveSceneName,
        };
        GameSetup.Summarize(rt, summary);
        summary["errors"] = rt.Log.ErrorCount;
        Console.Out.WriteLine("summary: " + JsonSerializer.Serialize(summary));
        return rt.Log.ErrorCount == 0 ? 0 : 1;
    }
}
