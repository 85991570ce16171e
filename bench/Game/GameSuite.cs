using System.Diagnostics;
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Bench.Game;

/// <summary>
/// The whole game headless: the bot playing a normal game, and a stress mode that keeps N zombies
/// alive around the bot while it fires. Reports simulated seconds per wall second and the bytes
/// allocated per frame. <c>dotnet run -c Release --project bench -- game [--quick]</c>
/// </summary>
public static class GameSuite
{
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        var assets = GameAssets.Get();
        var map = MapFile.LoadDefault().Map!;
        Console.WriteLine($"assets built in {assets.TotalMs:F0} ms");
        Console.WriteLine();
        Console.WriteLine("| run | simulated s | wall s | × real time | bytes per frame | round | kills |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        Report("bot, normal game (seed 1)", Normal(assets, map, quick ? 120f : 300f));
        foreach (int n in new[] { 25, 100, 500 })
            Report($"stress, {n} zombies alive", Stress(assets, map, n, quick ? (n >= 500 ? 5f : 15f) : (n >= 500 ? 20f : 60f)));
        return 0;
    }

    private sealed record Result(double Sim, double Wall, long BytesPerFrame, int Round, int Kills);

    private static void Report(string what, Result r) =>
        Console.WriteLine($"| {what} | {r.Sim:F0} | {r.Wall:F2} | {r.Sim / r.Wall:F0} | {r.BytesPerFrame} | {r.Round} | {r.Kills} |");

    private static Runtime Start(GameAssets assets, MapDefinition map, int seed)
    {
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = seed, StartScene = "map", EchoLog = false }, assets, map);
        rt.InputFeed = new Bot();
        rt.Step(Frame);
        return rt;
    }

    private static Result Normal(GameAssets assets, MapDefinition map, float seconds)
    {
        var rt = Start(assets, map, 1);
        return Measure(rt, seconds, null);
    }

    /// <summary>N zombies kept alive on the map's floors; the player is kept standing so the fight goes on.</summary>
    private static Result Stress(GameAssets assets, MapDefinition map, int n, float seconds)
    {
        var rt = Start(assets, map, 2);
        var templates = new Templates(assets);
        var floor = new List<Vector2>();
        for (int r = 0; r < map.Height; r++)
            for (int c = 0; c < map.Width; c++)
                if (map[c, r] == MapCell.Floor) floor.Add(map.CellCenterWorld(c, r));
        var rng = new Random(3);
        var player = rt.FindWithTag("Player")!.Get<Player>()!;
        void TopUp()
        {
            int alive = rt.FindAll<Enemy>().Count;
            for (int i = alive; i < n; i++)
            {
                var z = rt.Clone(templates.Zombie, new Vector3(floor[rng.Next(floor.Count)], 0), Vector3.Zero);
                z.Get<Enemy>()!.health = 100;
            }
        }
        TopUp();
        for (int i = 0; i < 60; i++) { player.health = 100; rt.Step(Frame); }
        return Measure(rt, seconds, f => { player.health = 100; if (f % 30 == 0) TopUp(); });
    }

    private static Result Measure(Runtime rt, float seconds, Action<long>? eachFrame)
    {
        long frames = (long)(seconds / Frame);
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.StartNew();
        for (long f = 0; f < frames; f++)
        {
            eachFrame?.Invoke(f);
            rt.Step(Frame);
        }
        double w = wall.Elapsed.TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var c = rt.FindFirst<Controller>();
        if (rt.Log.ErrorCount > 0) Console.Error.WriteLine(string.Join("\n", rt.Log.Texts(LogLevel.Error).Take(3)));
        return new Result(frames * (double)Frame, w, bytes / frames, c?.Round ?? 0, c?.totalKills ?? 0);
    }
}
