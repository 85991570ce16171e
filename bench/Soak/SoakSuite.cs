using System.Diagnostics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Platform;

namespace Holdout.Bench.Soak;

/// <summary>
/// Long headless runs: the bot for two hours of game time, playing game after game, with the managed
/// heap and the scene's object count at the start, the middle and the end; and the monkey for an hour
/// on each of three seeds. Both must end with no errors.
/// <c>dotnet run -c Release --project bench -- soak [--quick]</c>
/// </summary>
public static class SoakSuite
{
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        var assets = GameAssets.Get();
        var map = MapFile.LoadDefault().Map!;
        int failures = 0;

        double botSeconds = quick ? 600 : 7200;
        Console.WriteLine($"## the bot, {botSeconds / 3600:0.##} h of game time (seed 1)");
        Console.WriteLine();
        Console.WriteLine("| at | game s | wall s | games | highest round | managed heap MB | objects |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        var rt = New(assets, map, 1, "map", new Bot());
        long frames = (long)(botSeconds / Frame);
        var wall = Stopwatch.StartNew();
        // The start is taken once the first game is under way (its scene built, its first zombies out).
        long first = (long)(30 / Frame);
        for (long f = 1; f <= frames; f++)
        {
            rt.Step(Frame);
            if (f == first || f == frames / 2 || f == frames) Row(f == first ? "start" : f == frames ? "end" : "middle", rt, f, wall);
        }
        failures += Verdict(rt, RunTally.Of(rt).Games > 1 ? null : "only one game was played");
        Console.WriteLine();

        double monkeySeconds = quick ? 300 : 3600;
        Console.WriteLine($"## the monkey, {monkeySeconds / 3600:0.##} h of game time on each seed");
        Console.WriteLine();
        Console.WriteLine("| seed | game s | wall s | × real time | games | in play | device events | errors |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (int seed in new[] { 1, 2, 3 })
        {
            var monkey = new Holdout.Desktop.DeviceMonkey(seed);
            var m = New(assets, map, seed, "menu", monkey);
            var w = Stopwatch.StartNew();
            long n = (long)(monkeySeconds / Frame);
            long playing = 0;
            for (long f = 0; f < n && !m.QuitRequested; f++)
            {
                m.Step(Frame);
                if (m.ActiveSceneName == "Map" && m.Clock.TimeScale > 0) playing++;
            }
            double s = w.Elapsed.TotalSeconds;
            Console.WriteLine($"| {seed} | {monkeySeconds:F0} | {s:F1} | {monkeySeconds / s:F0} | {RunTally.Of(m).Games} | {100.0 * playing / n:F0} % | {monkey.Events} | {m.Log.ErrorCount} |");
            failures += Verdict(m, m.QuitRequested ? "the monkey quit" : null, quiet: true);
        }
        return failures == 0 ? 0 : 1;
    }

    private static Runtime New(GameAssets assets, MapDefinition map, int seed, string start, IInputFeed feed)
    {
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = seed, StartScene = start, EchoLog = false }, assets, map);
        rt.InputFeed = feed;
        return rt;
    }

    private static void Row(string at, Runtime rt, long frame, Stopwatch wall)
    {
        var tally = RunTally.Of(rt);
        double heap = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        Console.WriteLine($"| {at} | {frame * Frame:F0} | {wall.Elapsed.TotalSeconds:F1} | {tally.Games} | {tally.HighestRound} | {heap:F1} | {rt.ObjectCount} |");
    }

    private static int Verdict(Runtime rt, string? problem, bool quiet = false)
    {
        foreach (var e in rt.Log.Texts(LogLevel.Error).Take(5)) Console.WriteLine($"error: {e}");
        if (problem != null) Console.WriteLine($"FAILED: {problem}");
        else if (!quiet) Console.WriteLine($"errors: {rt.Log.ErrorCount}");
        return problem != null || rt.Log.ErrorCount > 0 ? 1 : 0;
    }
}
