using System.Diagnostics;
using System.Numerics;
using Holdout.Bench.Crowd;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Bench.Game;

/// <summary>
/// The whole game headless, in a fight: N zombies kept alive where they can reach the player, who
/// stands, fires without a break at the nearest one, cannot die and never runs out of ammunition.
/// Each run warms up by wall time before it measures. Reports × real time, µs per frame (median and
/// 99th percentile), the physics step's µs, physics steps per frame and kills (sanity), bytes per frame
/// (the gunner's own left out) and collections, and beside them the crowd's limit (bench/Crowd) measured
/// in the same run; then how deep the crowd sinks and how many zombies stand in walls. Then the bot's normal game, and the physics settings side by side.
/// <c>dotnet run -c Release --project bench -- game [--quick] [--zombies 25,100,1000,2000] [--open 1000,2000|none] [--crowd] [--no-compare | --compare-only] [--variants a,b] [--alloc]</c>
/// </summary>
public static class GameSuite
{
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        int[] sizes = { 25, 100, 1000, 2000 };
        int zi = Array.IndexOf(args, "--zombies");
        if (zi >= 0 && zi + 1 < args.Length) sizes = args[zi + 1].Split(',').Select(int.Parse).ToArray();
        // Warmed up by wall time (the JIT) and by game time (the crowd has come together round the player).
        var timing = quick ? new Timing(1.0, 600, 2.0, 240) : new Timing(3.0, 1800, 6.0, 600);

        var assets = GameAssets.Get();
        var map = MapFile.LoadDefault().Map!;
        if (args.Contains("--alloc")) return Allocations(assets, map, sizes.Min(), timing);
        if (args.Contains("--compare-only")) { Compare(assets, map, quick, sizes, args); return 0; }
        // The open map: every door gone, so the crowd has the whole map.
        int[] openSizes = { 1000, 2000 };
        int oi = Array.IndexOf(args, "--open");
        if (oi >= 0 && oi + 1 < args.Length) openSizes = args[oi + 1] == "none" ? [] : args[oi + 1].Split(',').Select(int.Parse).ToArray();
        Console.WriteLine($"assets built in {assets.TotalMs:F0} ms; each fight warms up for {timing.WarmSeconds:F0} s and {timing.WarmFrames} frames, then measures at least {timing.MeasureSeconds:F0} s and {timing.MinFrames} frames; load before: {File.ReadAllText("/proc/loadavg").Trim()}");
        Console.WriteLine();
        Console.WriteLine("Beside each fight, the crowd's limit measured right after it: as many circles kept apart by a grid hash and two passes in plain arrays (bench/Crowd).");
        Console.WriteLine("| fight | × real time | the limit's × real time | crowd µs per step | the limit's µs per step | crowd ÷ limit | physics µs per step | µs per frame, median | 99th percentile | physics steps per frame | zombies alive (mean) | kills | bytes per frame | gen 0/1/2 |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        int failures = 0;
        var crowd = new List<(string name, FightResult r)>();
        // --crowd: each fight also with more passes, right after the game's own.
        var ways = args.Contains("--crowd")
            ? new (string name, Action<Runtime>? apply)[] { ("", null), (", three passes", rt => rt.Physics.Settings.CrowdPasses = 3), (", four passes", rt => rt.Physics.Settings.CrowdPasses = 4) }
            : new (string name, Action<Runtime>? apply)[] { ("", null) };
        var fights = sizes.Select(n => (n, open: false)).Concat(openSizes.Select(n => (n, open: true))).ToList();
        foreach (var (n, open) in fights)
        foreach (var (way, apply) in ways)
        {
            var r = Fight(assets, map, n, timing, apply, open: open);
            var limit = Limit(n, timing);
            failures += r.Deaths;
            string name = $"{n} zombies, {(open ? "the open map" : "the Hall")}{way}";
            crowd.Add((name, r));
            Console.WriteLine($"| {name} | {r.TimesRealTime:F1} | {limit.TimesRealTime:F0} | {r.CrowdUs:F0} | {limit.StepUs:F0} | {r.CrowdUs / limit.StepUs:F2} | {r.PhysicsUs:F0} | {r.MedianUs:F0} | {r.P99Us:F0} | {r.StepsPerFrame:F3} | {r.Alive:F0} | {r.Kills} | {r.BytesPerFrame:F0} | {r.Gen0}/{r.Gen1}/{r.Gen2} |");
            if (Environment.GetEnvironmentVariable("HOLDOUT_BENCH_CONTACTS") == "1") Console.Error.WriteLine($"{n}: the limit sinks {limit.Sinking:P1} over {limit.Pairs} touching pairs");
        }
        Console.WriteLine();
        Console.WriteLine("The crowd in the measured stretch: how deep touching zombies sink into each other and into the player (a share of the radius, sampled every second), how many have their centre inside a wall (every frame) and how many went in per minute of game.");
        Console.WriteLine("| fight | sinking, zombie on zombie | deepest | sinking, zombie on player | deepest on the player | in walls per frame | most at once | wall entries per minute |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var (name, r) in crowd)
            Console.WriteLine($"| {name} | {r.Crowd.Sinking:P1} | {r.Crowd.Deepest:P0} | {(r.Crowd.PlayerSinking < 0 ? "none touch him" : r.Crowd.PlayerSinking.ToString("P1"))} | {r.Crowd.PlayerDeepest:P0} | {r.Crowd.InWalls:F2} | {r.Crowd.InWallsPeak} | {r.Crowd.EntriesPerMinute:F1} |");

        Console.WriteLine();
        var normal = Normal(assets, map, quick ? 120f : 600f);
        var limit25 = Limit(25, timing);
        Console.WriteLine($"bot, normal game (seed 1): {normal.sim:F0} s of game in {normal.wall:F2} s, {normal.sim / normal.wall:F0}× real time (the crowd's limit at 25: {limit25.TimesRealTime:F0}×), round {normal.round}, {normal.kills} kills{(normal.over ? ", the player dead at the end" : "")}; collections gen 0/1/2 {normal.gcs}");

        // The soak: a fight of 25 zombies for two hours of game (ten minutes with --quick).
        int soakFrames = (int)((quick ? 600 : 7200) / Frame);
        var soak = Fight(assets, map, 25, new Timing(0, 0, 0, soakFrames, Fixed: true), null);
        Console.WriteLine($"soak, 25 zombies for {soak.SimSeconds:F0} s of game: {soak.TimesRealTime:F0}× real time (the crowd's limit at 25, measured just before: {limit25.TimesRealTime:F0}×), {soak.Kills} kills, {soak.BytesPerFrame:F0} bytes per frame, collections gen 0/1/2 {soak.Gen0}/{soak.Gen1}/{soak.Gen2}");

        if (!args.Contains("--no-compare")) Compare(assets, map, quick, sizes, args);
        if (failures > 0) Console.Error.WriteLine($"the player died {failures} times: the fight did not go on");
        return failures > 0 ? 1 : 0;
    }

    /// <summary>Where a fight's bytes go, by type (sampled).</summary>
    private static int Allocations(GameAssets assets, MapDefinition map, int n, Timing timing)
    {
        using var tally = new AllocationTally();
        var r = Fight(assets, map, n, timing, null, () => tally.On = true);
        tally.On = false;
        long total = tally.Top(int.MaxValue).Sum(t => t.bytes);
        Console.WriteLine($"{n} zombies: {r.BytesPerFrame:F0} bytes per frame over {r.Frames} frames; sampled by type:");
        foreach (var (type, bytes) in tally.Top(25)) Console.WriteLine($"  {bytes * 100.0 / Math.Max(1, total),5:F1} %  {type}");
        return 0;
    }

    /// <summary>The crowd's limit at <paramref name="n"/>, warmed up and measured as long as a fight.</summary>
    private static CrowdLimit.Result Limit(int n, Timing timing) =>
        CrowdLimit.Measure(n, PhysicsStep, timing.WarmSeconds, (long)(timing.WarmFrames * Frame / PhysicsStep), timing.MeasureSeconds, (long)(timing.MinFrames * Frame / PhysicsStep));

    // The game's own physics step.
    private static readonly float PhysicsStep = new Clock().PhysicsStep;

    /// <summary>How long a fight warms up and measures; a fixed count of frames when <see cref="Fixed"/> (so settings side by side measure the same stretch of the fight).</summary>
    public sealed record Timing(double WarmSeconds, int WarmFrames, double MeasureSeconds, int MinFrames, bool Fixed = false);

    public sealed record FightResult(long Frames, double SimSeconds, double WallSeconds, double MedianUs, double P99Us,
                                     double StepsPerFrame, int Kills, double BytesPerFrame, int Gen0, int Gen1, int Gen2, int Deaths, double Alive,
                                     double PhysicsUs, CrowdFigures Crowd, double CrowdUs)
    {
        public double TimesRealTime => SimSeconds / WallSeconds;
    }

    /// <summary>
    /// The crowd's shape over a fight: sinking, zombie on zombie (mean over the samples of the mean over
    /// touching pairs, and the deepest seen) and zombie on player; centres inside walls per frame, the most
    /// at once, and how many went in per minute of game.
    /// </summary>
    public sealed record CrowdFigures(double Sinking, double Deepest, double PlayerSinking, double PlayerDeepest, double InWalls, int InWallsPeak, double EntriesPerMinute);

    /// <summary>Each physics setting against the old one, in turn and in the same process.</summary>
    private static void Compare(GameAssets assets, MapDefinition map, bool quick, int[] sizes, string[] args)
    {
        var timing = quick ? new Timing(0, 600, 0, 240, Fixed: true) : new Timing(0, 1800, 0, 900, Fixed: true);
        var at = sizes.Where(s => s >= 100).DefaultIfEmpty(sizes.Max()).Take(3).ToArray();
        if (quick) at = at.Take(2).ToArray();
        var settings = PhysicsSettings.Variants();
        // --variants a,b: only the settings whose names hold one of these (the first, the old way, always).
        int vi = Array.IndexOf(args, "--variants");
        if (vi >= 0 && vi + 1 < args.Length)
        {
            var wanted = args[vi + 1].Split(',');
            settings = settings.Where((v, i) => i == 0 || wanted.Any(w => v.name.Contains(w, StringComparison.Ordinal))).ToArray();
        }
        if (settings.Length < 2) return;
        Console.WriteLine();
        Console.WriteLine($"(each: {timing.WarmFrames} frames of warm-up, then {timing.MinFrames} measured, the same for every setting)");
        Console.WriteLine("| physics | " + string.Join(" | ", at.Select(n => $"{n} zombies, µs per frame (× the old)")) + " |");
        Console.WriteLine("|---|" + string.Concat(at.Select(_ => "---|")));
        var old = new double[at.Length];
        foreach (var (name, apply) in settings)
        {
            var cells = new List<string>();
            for (int i = 0; i < at.Length; i++)
            {
                var r = Fight(assets, map, at[i], timing, apply);
                if (name == settings[0].name) old[i] = r.MedianUs;
                cells.Add($"{r.MedianUs:F0} ({r.MedianUs / old[i]:F2}×, physics {r.PhysicsUs:F0} µs a step, {r.Kills} kills, sinking {r.Crowd.Sinking:P0}, {r.Crowd.InWalls:F0} in walls)");
            }
            Console.WriteLine($"| {name} | " + string.Join(" | ", cells) + " |");
        }
    }

    private static Runtime Start(GameAssets assets, MapDefinition map, int seed, IInputFeed feed, Action<Runtime>? configure)
    {
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = seed, StartScene = "map", EchoLog = false }, assets, map);
        configure?.Invoke(rt);
        rt.InputFeed = feed;
        rt.Step(Frame);
        return rt;
    }

    /// <summary>The bot's own game, as long as a soak: its figures and how often the collector ran.</summary>
    private static (double sim, double wall, int round, int kills, bool over, string gcs) Normal(GameAssets assets, MapDefinition map, float seconds)
    {
        var rt = Start(assets, map, 1, new Bot(), null);
        long frames = (long)(seconds / Frame);
        GC.Collect();
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        var wall = Stopwatch.StartNew();
        for (long f = 0; f < frames; f++) rt.Step(Frame);
        ReportErrors(rt);
        var c = rt.FindFirst<Controller>();
        string gcs = $"{GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2}";
        return (frames * (double)Frame, wall.Elapsed.TotalSeconds, c?.Round ?? 0, c?.totalKills ?? 0, rt.FindFirst<Player>()?.health <= 0f, gcs);
    }

    /// <summary>One fight of <paramref name="n"/> zombies, warmed up, then measured frame by frame.</summary>
    public static FightResult Fight(GameAssets assets, MapDefinition map, int n, Timing timing, Action<Runtime>? configure, Action? measuring = null, bool open = false)
    {
        var gunner = new Gunner();
        var rt = Start(assets, map, 2, gunner, configure);
        if (open) OpenEveryDoor(rt);
        var templates = new Templates(assets);
        var playerObj = rt.FindWithTag("Player")!;
        var player = playerObj.Get<Player>()!;
        var weapons = playerObj.Get<Shooting>()!;
        // He stands his ground: a crowd that shoves him into a corner no path reaches stalls the fight.
        playerObj.Get<Body>()!.Kinematic = true;
        var spots = SpawnSpots(rt, playerObj.Position2D, rescan: open);
        // The fight holds exactly its own zombies: the rounds' spawn points stay shut.
        foreach (var sp in rt.FindAll<Spawner>(includeInactive: true)) sp.active = false;
        long aliveSum = 0, aliveSamples = 0;
        var rng = new Random(3);
        int deaths = 0;

        void TopUp()
        {
            int alive = gunner.Refresh(rt);
            aliveSum += alive;
            aliveSamples++;
            for (int i = alive; i < n; i++)
            {
                var z = rt.Clone(templates.Zombie, new Vector3(spots[rng.Next(spots.Count)], 0), Vector3.Zero);
                z.Get<Enemy>()!.health = 100;
            }
            gunner.Refresh(rt);
        }
        // The player cannot die and never runs dry; the chamber still needs its reloads.
        void Keep()
        {
            if (player.health <= 0f) deaths++;
            // Ten times his full health: a crowd of 2000 packed round him lands more than ten blows in some frames.
            player.health = 1000f;
            int cw = weapons.currentWeapon;
            weapons.ammo[cw] = Math.Max(weapons.ammo[cw], weapons.maxAmmo[cw]);
        }

        TopUp();
        long f = 0;
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < timing.WarmSeconds || f < timing.WarmFrames)
        {
            Keep();
            if (f++ % 30 == 0) TopUp();
            rt.Step(Frame);
        }

        var c = rt.FindFirst<Controller>();
        int killsBefore = c?.totalKills ?? 0;
        long stepsBefore = rt.PhysicsSteps;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        var ticks = new List<long>(1 << 14);
        measuring?.Invoke();
        bool breakdown = Environment.GetEnvironmentVariable("HOLDOUT_BENCH_CONTACTS") == "1";
        // The step's own pieces are timed always: a few timestamps a step, against thousands of bodies' work.
        rt.Physics.Settings.Measure = true;
        rt.Physics.Times.Clear();
        double sinkSum = 0, deepestSeen = 0, playerSinkSum = 0, deepestOnPlayer = 0;
        long inWalls = 0, samples = 0, entries = 0, playerSamples = 0, depthSamples = 0;
        int inWallsPeak = 0;
        rt.Physics.CentresInsideWalls();
        // Between frames, out of the timed stretch: the crowd's depth every second, the walls every frame.
        void Sample(bool andDepth)
        {
            var (inside, entered) = rt.Physics.CentresInsideWalls();
            inWalls += inside;
            entries += entered;
            inWallsPeak = Math.Max(inWallsPeak, inside);
            samples++;
            if (!andDepth) return;
            var depth = rt.Physics.RoundOverlap();
            sinkSum += depth.Mean;
            deepestSeen = Math.Max(deepestSeen, depth.Deepest);
            deepestOnPlayer = Math.Max(deepestOnPlayer, depth.DeepestOnPlayer);
            if (depth.OnPlayer >= 0) { playerSinkSum += depth.OnPlayer; playerSamples++; }
            depthSamples++;
        }
        long bytes = 0;
        gunner.Bytes = 0;
        aliveSum = aliveSamples = 0;
        var total = Stopwatch.StartNew();
        long frames = 0;
        // The stretch is as long as its timed steps, not the sampling between them.
        long stepped = 0;
        while (timing.Fixed ? frames < timing.MinFrames : stepped < timing.MeasureSeconds * Stopwatch.Frequency || frames < timing.MinFrames)
        {
            Keep();
            if (f++ % 30 == 0) TopUp();
            Sample(frames % 60 == 0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Step(Frame);
            long t1 = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            ticks.Add(t1 - t0);
            stepped += t1 - t0;
            frames++;
        }
        double stepWall = ticks.Sum() / (double)Stopwatch.Frequency;
        var times = rt.Physics.Times;
        double physicsUs = (times.Sync + times.Crowd + times.World + times.WriteBack + times.CrowdContacts + times.Contacts) * 1e6 / Stopwatch.Frequency / Math.Max(1, times.Steps);
        if (breakdown)
        {
            Console.Error.WriteLine($"{n}: {rt.Physics.BodyCount} bodies, {rt.Physics.ContactCount} contacts, {rt.Physics.TouchingCount} touching, {rt.FindAll<Enemy>().Count} zombies, {rt.Physics.CrowdCount} kept apart by the crowd's pass with {rt.Physics.CrowdPairs} pairs near enough to touch");
            Console.Error.WriteLine($"{n}: {stepWall * 1e6 / frames:F0} µs per frame on average; physics {rt.Physics.Times}");
            Console.Error.WriteLine($"{n}: contacts by kind: {rt.Physics.DescribeContacts()}");
            var me = playerObj.Position2D;
            var near = rt.FindAll<Enemy>().Select(e => Vector2.Distance(e.Object.Position2D, me)).ToList();
            Console.Error.WriteLine($"{n}: zombies within 2, 5 and 10 units of the player: {near.Count(d => d <= 2)}, {near.Count(d => d <= 5)}, {near.Count(d => d <= 10)}; shots in the air {rt.FindAll<Bullet>().Count}");
            var (mean, deepest, pairs, _, _, _) = rt.Physics.RoundOverlap();
            Console.Error.WriteLine($"{n}: round bodies sink into each other by {mean:P1} of the smaller radius on average, {deepest:P0} at the deepest, over {pairs} pairs; {rt.Physics.CentresInsideWalls().Inside} bodies with their centre inside a wall");
        }
        ReportErrors(rt);
        ticks.Sort();
        double us(long t) => t * 1e6 / Stopwatch.Frequency;
        return new FightResult(frames, frames * (double)Frame, stepWall, us(ticks[ticks.Count / 2]), us(ticks[(int)(ticks.Count * 0.99)]),
                               (rt.PhysicsSteps - stepsBefore) / (double)frames, (c?.totalKills ?? 0) - killsBefore,
                               (bytes - gunner.Bytes) / (double)frames,
                               GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2, deaths,
                               aliveSum / (double)Math.Max(1, aliveSamples), physicsUs,
                               new CrowdFigures(sinkSum / Math.Max(1, depthSamples), deepestSeen, playerSamples == 0 ? -1 : playerSinkSum / playerSamples, deepestOnPlayer,
                                                inWalls / (double)Math.Max(1, samples), inWallsPeak, entries / (frames * (double)Frame / 60.0)),
                               times.Steps == 0 ? 0 : (times.Crowd + times.CrowdContacts) * 1e6 / Stopwatch.Frequency / times.Steps);
    }

    /// <summary>Every door and what it covers gone, as if each were bought: the whole map one place for the crowd.</summary>
    private static void OpenEveryDoor(Runtime rt)
    {
        foreach (var door in rt.FindAll<Door>())
        {
            door.PreDestroy();
            rt.Destroy(door.Object);
        }
        foreach (var cover in rt.FindAll<SpriteRenderer>(includeInactive: true).Select(r => r.Object).Where(o => o.Name.Contains("Seal", StringComparison.Ordinal)).Distinct().ToList())
            rt.Destroy(cover);
        foreach (var sp in rt.FindAll<Spawner>(includeInactive: true)) sp.active = false;
        rt.Step(Frame);
        rt.Step(Frame);
    }

    /// <summary>
    /// Walkable cells the player's region shares, between <paramref name="near"/> and <paramref name="far"/>
    /// units from him (wider or closer till some are found): a zombie put there walks to him. A player just
    /// moved wants the grid scanned again.
    /// </summary>
    internal static List<Vector2> SpawnSpots(Runtime rt, Vector2 player, float near = 8f, float far = 30f, bool rescan = false)
    {
        var service = PathService.Of(rt);
        if (rescan || service.Grid == null) service.Rescan();
        var grid = service.Grid!;
        var (px, py) = grid.CellOf(player);
        int region = grid.RegionOf(px, py);
        if (region == 0) throw new InvalidOperationException($"the player stands on no walkable cell at {player}");
        var spots = new List<Vector2>();
        for (float lo = near, hi = far; spots.Count == 0 && lo > 0; lo /= 2, hi *= 2)
            for (int y = 0; y < grid.Height; y++)
                for (int x = 0; x < grid.Width; x++)
                {
                    if (grid.RegionOf(x, y) != region) continue;
                    var p = grid.CellCentre(x, y);
                    float d = Vector2.Distance(p, player);
                    if (d >= lo && d <= hi) spots.Add(p);
                }
        return spots;
    }

    private static void ReportErrors(Runtime rt)
    {
        if (rt.Log.ErrorCount > 0) Console.Error.WriteLine(string.Join("\n", rt.Log.Texts(LogLevel.Error).Take(3)));
    }

    /// <summary>
    /// Stands still and fires at the nearest zombie through the aim stick, as long as there is one.
    /// Its own allocations (the zombie list) are counted apart, so the figures are the game's.
    /// </summary>
    internal sealed class Gunner : IInputFeed
    {
        private Joystick? _aim;
        private SceneObject? _player;
        private List<Enemy> _zombies = new();
        public long Bytes;

        public int Refresh(Runtime rt)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _zombies = rt.FindAll<Enemy>();
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            return _zombies.Count;
        }

        public void Sample(Runtime rt)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (_aim == null || !_aim.Object.IsLive)
                _aim = rt.FindAll<Joystick>(includeInactive: true).FirstOrDefault(j => j.Role == "aim");
            if (_player == null || !_player.IsLive) _player = rt.FindWithTag("Player");
            var me = _player?.Position2D;
            if (_aim != null && me is Vector2 p)
            {
                Enemy? best = null;
                float bestD = float.MaxValue;
                for (int i = 0; i < _zombies.Count; i++)
                {
                    var z = _zombies[i];
                    if (!z.Object.IsLive || z.health <= 0f) continue;
                    float d = Vector2.DistanceSquared(z.Object.Position2D, p);
                    if (d < bestD) { bestD = d; best = z; }
                }
                if (best != null)
                {
                    var dir = Vector2.Normalize(best.Object.Position2D - p + new Vector2(1e-4f, 0));
                    _aim.Set(dir.X, dir.Y);
                }
                else _aim.Release();
            }
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }
}
