/*
 * Measures what the renderer's look costs by timing the same running fight under five drawing
 * modes and printing one table row per mode. `Run` reads the options, opens the window, and for
 * each crowd size builds one `Fight` that all the modes share. Its local `Frames` sets the mode,
 * then steps, draws and times a turn of frames, filling lists indexed by mode. `Fight` owns the
 * runtime and holds the crowd, health and ammunition steady, so that the modes meet a similar
 * load. A warm-up turn per mode must come before the kept turns.
 */
using System.Diagnostics;
using System.Numerics;
using Holdout.Bench.Game;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Desktop;
using Holdout.Game;
using Holdout.Platform;
using Raylib_cs;

namespace Holdout.Bench.Look;

/// <summary>
/// The window's frame (a game step, the draw and the swap) in a fight of N zombies kept alive round the
/// player, who stands and fires at the nearest: the bare world, sight and light switched off, and both on,
/// in short turns of a few dozen frames each, in one window, so a loaded machine weighs on all three alike.
/// <c>dotnet run -c Release --project bench -- look [--quick] [--zombies 25,100] [--window 1280x720]</c>
/// </summary>
public static class LookSuite
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// The position in this array is the mode number that `Frames` tests: 0 removes the look, 2 and
    /// 3 turn sight on, 2 and 4 turn lights on. Reordering the names without changing those tests
    /// would mislabel the rows.
    /// </summary>
    private static readonly string[] Modes = { "bare world", "both switches off", "sight and lights on", "sight only", "lights only" };

    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        int[] sizes = { 25, 100 };
        int zi = Array.IndexOf(args, "--zombies");
        if (zi >= 0 && zi + 1 < args.Length) sizes = args[zi + 1].Split(',').Select(int.Parse).ToArray();
        int w = 1280, h = 720;
        int wi = Array.IndexOf(args, "--window");
        // The size is taken only if the split gives exactly two parts, so "1280" alone leaves the
        // default, while "1280xabc" throws in `int.Parse`.
        if (wi >= 0 && wi + 1 < args.Length && args[wi + 1].Split('x') is [var ws, var hs]) { w = int.Parse(ws); h = int.Parse(hs); }
        // Short turns, many of them: a machine whose load swings weighs on every mode alike.
        int turns = quick ? 20 : 40, block = quick ? 30 : 40;

        var assets = GameAssets.Get();
        assets.Art.PaintAll();
        var map = MapFile.LoadDefault().Map!;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // As the game opens its window.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(w, h, "Holdout bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window: the look bench needs a display"); return 1; }
        Raylib.SetTargetFPS(0);
        try
        {
            using var renderer = new Renderer(assets.Font, assets.SmallFont, assets.Art.All.Values);
            // Held here because mode 0 sets `renderer.Look` to null, and the later modes need this
            // same object put back.
            var look = renderer.Look;
            Console.WriteLine($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}; {turns} turns of {block} frames per mode, after a warm-up; frame = game step + draw + swap");
            Console.WriteLine();
            Console.WriteLine("| fight | mode | ms per frame, median | 99th percentile | zombies kept undrawn (mean) | lights (mean) |");
            Console.WriteLine("|---|---|---|---|---|---|");
            foreach (int n in sizes)
            {
                var fight = new Fight(assets, map, n);
                var times = Modes.Select(_ => new List<double>()).ToArray();
                var hidden = new double[Modes.Length];
                var lights = new double[Modes.Length];
                // Every turn sets all three switches afresh, since the previous turn left another
                // mode's values in the renderer and the runtime.
                void Frames(int mode, int count, bool keep)
                {
                    var comfort = Comfort.Of(fight.Rt);
                    renderer.Look = mode == 0 ? null : look;
                    comfort.Sight = mode is 2 or 3;
                    comfort.Lights = mode is 2 or 4;
                    for (int i = 0; i < count; i++)
                    {
                        long t0 = Stopwatch.GetTimestamp();
                        fight.Step();
                        Raylib.BeginDrawing();
                        renderer.Draw(fight.Rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                        Raylib.EndDrawing();
                        long t1 = Stopwatch.GetTimestamp();
                        if (!keep) continue;
                        times[mode].Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
                        // Counted after `t1` is read, so the cost of counting stays out of the
                        // frame time.
                        if (mode == 2)
                        {
                            hidden[mode] += fight.Zombies.Count(z => look!.Hides(z.Object));
                            lights[mode] += look!.Shown.Count;
                        }
                    }
                }
                for (int m = 0; m < Modes.Length; m++) Frames(m, quick ? 120 : 300, keep: false);
                // Turns are the outer loop, so the modes alternate: a full run keeps 40 turns of
                // 40 frames, 1600 times per mode.
                for (int t = 0; t < turns; t++)
                    for (int m = 0; m < Modes.Length; m++) Frames(m, block, keep: true);
                for (int m = 0; m < Modes.Length; m++)
                {
                    var s = times[m];
                    s.Sort();
                    string extra = m == 2 ? $"{hidden[m] / s.Count:F1} | {lights[m] / s.Count:F1}" : "– | –";
                    // The list is sorted by now, so with 1600 times the median is index 800 and
                    // the 99th percentile index 1584.
                    Console.WriteLine($"| {n} zombies ({fight.Alive:F0} alive) | {Modes[m]} | {s[s.Count / 2]:F2} | {s[(int)(s.Count * 0.99)]:F2} | {extra} |");
                }
                if (fight.Rt.Log.ErrorCount > 0) Console.Error.WriteLine(string.Join("\n", fight.Rt.Log.Texts(LogLevel.Error).Take(3)));
            }
        }
        finally { Raylib.CloseWindow(); }
        return 0;
    }

    /// <summary>The game bench's fight: the rounds' spawn points shut, N zombies topped up, the player kept alive and armed.</summary>
    private sealed class Fight
    {
        public readonly Runtime Rt;
        private readonly GameSuite.Gunner _gunner = new();
        private readonly Templates _templates;
        private readonly List<Vector2> _spots;
        private readonly Player _player;
        private readonly Shooting _weapons;
        private readonly Random _rng = new(3);
        private readonly int _n;
        private long _frame;
        private long _aliveSum, _samples;
        public readonly List<Enemy> Zombies = new();

        public Fight(GameAssets assets, MapDefinition map, int n)
        {
            _n = n;
            Rt = GameSetup.CreateRuntime(new GameOptions { Seed = 2, StartScene = "map", EchoLog = false }, assets, map);
            Rt.InputFeed = _gunner;
            Rt.Step(Frame);
            _templates = new Templates(assets);
            var playerObj = Rt.FindWithTag("Player")!;
            _player = playerObj.Get<Player>()!;
            _weapons = playerObj.Get<Shooting>()!;
            playerObj.Get<Body>()!.Kinematic = true;
            _spots = GameSuite.SpawnSpots(Rt, playerObj.Position2D);
            foreach (var sp in Rt.FindAll<Spawner>(includeInactive: true)) sp.active = false;
        }

        /// <summary>
        /// The mean of the counts taken just before each top-up, warm-up included, so it can fall
        /// below the number asked for: counts of 25 and 19 give 22.
        /// </summary>
        public double Alive => _aliveSum / (double)Math.Max(1, _samples);

        public void Step()
        {
            // The old value is tested, so the first call fills the crowd, and then every
            // thirtieth, half a second of game time apart.
            if (_frame++ % 30 == 0)
            {
                int alive = _gunner.Refresh(Rt);
                _aliveSum += alive;
                _samples++;
                // Only the shortfall is cloned: with 25 wanted and 22 alive, `i` runs from 22 to
                // 24 and adds three.
                for (int i = alive; i < _n; i++)
                    Rt.Clone(_templates.Zombie, new Vector3(_spots[_rng.Next(_spots.Count)], 0), Vector3.Zero).Get<Enemy>()!.health = 100;
                _gunner.Refresh(Rt);
                Rt.FindAll(Zombies);
            }
            _player.health = 100f;
            int cw = _weapons.currentWeapon;
            // Raises the current weapon's count to its maximum before the step, but never lowers
            // one already above it.
            _weapons.ammo[cw] = Math.Max(_weapons.ammo[cw], _weapons.maxAmmo[cw]);
            Rt.Step(Frame);
        }
    }
}
