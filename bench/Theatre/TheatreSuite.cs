using System.Diagnostics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Content.Replays;
using Holdout.Platform;

namespace Holdout.Bench.Theatre;

/// <summary>
/// The replay theatre's seeks on a 30-minute bot game recorded in-process: a seek to the end (and to
/// the worst frames, just before a parked game) with the parked games in place, seeks to random frames
/// anywhere and forward within a minute, and the same seek to the end played straight from the start,
/// measured in the same run. <c>dotnet run -c Release --project bench -- theatre [--quick]</c>
/// </summary>
public static class TheatreSuite
{
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        int minutes = quick ? 10 : 30;
        var assets = GameAssets.Get();
        var map = MapFile.LoadDefault().Map!;
        Runtime New() => GameSetup.CreateRuntime(new GameOptions { Seed = 1, StartScene = "map", EchoLog = false }, assets, map);

        Console.WriteLine($"load before: {Load()}");
        var wall = Stopwatch.StartNew();
        var text = Record(New(), map, minutes * 3600);
        Console.WriteLine($"recorded {minutes} minutes of the bot (seed 1) in {wall.Elapsed.TotalSeconds:F1} s: {text.Length / 1024.0 / 1024.0:F1} MB");
        var source = ReplaySource.FromText(text, "bench.replay", out var error) ?? throw new InvalidOperationException(error);
        long end = source.FrameCount;

        Console.WriteLine();
        Console.WriteLine("| seek | from | frames played | seconds |");
        Console.WriteLine("|---|---|---|---|");

        // Straight from the start, no parked games: what a seek would cost without them.
        using (var bare = new ReplaySeeker(source, New, workers: 0))
            Row("to the end, played straight from the start (no parked games)", bare, end);

        var open = Stopwatch.StartNew();
        using var seeker = new ReplaySeeker(source, New);
        // At once, before any game is parked: the nearest is on its way.
        Row("to the end, at once after opening (games still on their way)", seeker, end);
        seeker.Seek(0);
        if (!seeker.WaitForParks(TimeSpan.FromMinutes(5))) { Console.Error.WriteLine("the parked games never came to their places"); return 1; }
        double ready = open.Elapsed.TotalSeconds;
        Row("to the end, the games parked", seeker, end);
        seeker.Seek(0);
        // Just before a parked game: the most a seek plays from one.
        var parks = seeker.ParkFrames.Order().ToArray();
        var worst = new List<double>();
        foreach (var p in parks.Skip(1).Take(3)) worst.Add(Row($"to {Clock(p - 1)}, a frame before a parked game", seeker, p - 1));
        var rng = new Random(7);
        var anywhere = new List<double>();
        for (int i = 0; i < 20; i++) anywhere.Add(Time(seeker, rng.NextInt64(0, end + 1)).Seconds);
        var ahead = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            seeker.Seek(rng.NextInt64(0, end - 3600));
            ahead.Add(Time(seeker, seeker.Live.Frame + rng.NextInt64(1, 3601)).Seconds);
        }
        Console.WriteLine($"| 20 to random frames anywhere | | | median {Median(anywhere):F3}, most {anywhere.Max():F3} |");
        Console.WriteLine($"| 20 forward within a minute | the game on screen | | median {Median(ahead):F3}, most {ahead.Max():F3} |");
        Console.WriteLine();
        Console.WriteLine($"games parked every {seeker.ParkEvery / 3600.0:0.##} min at {string.Join(", ", parks.Select(Clock))}; all in place {ready:F1} s after opening");
        Console.WriteLine($"load after: {Load()}");
        return 0;
    }

    private static double Row(string what, ReplaySeeker seeker, long target)
    {
        var (r, s) = Time(seeker, target);
        Console.WriteLine($"| {what} | {(r.How == SeekFrom.Start ? "the start" : r.How == SeekFrom.Live ? "the game on screen" : $"a parked game at {Clock(r.From)}")} | {r.Stepped} | {s:F3} |");
        return s;
    }

    private static (SeekResult Result, double Seconds) Time(ReplaySeeker seeker, long target)
    {
        var w = Stopwatch.StartNew();
        var r = seeker.Seek(target);
        return (r, w.Elapsed.TotalSeconds);
    }

    private static string Record(Runtime rt, MapDefinition map, int frames)
    {
        var file = new MemoryStream();
        var rec = new ReplayRecorder(rt, file, ReplayHeader.For(map, new GameOptions(), rt.Random.Seed, "bot=1"), new Bot());
        rt.InputFeed = rec;
        for (int f = 0; f < frames; f++) rt.Step(Frame);
        rec.Dispose();
        return System.Text.Encoding.UTF8.GetString(file.ToArray());
    }

    private static double Median(List<double> xs) { var s = xs.Order().ToList(); return s[s.Count / 2]; }
    private static string Clock(long frame) => $"{frame / 3600}:{frame / 60 % 60:00}";
    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?";
}
