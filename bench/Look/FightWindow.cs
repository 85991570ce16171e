using System.Diagnostics;
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Desktop;
using Holdout.Game;
using Holdout.Platform;
using Raylib_cs;

namespace Holdout.Bench.Look;

/// <summary>
/// A fight in the real window, in one room of the default map: the player stands in the room, cannot die,
/// never runs dry and fires at the nearest zombie; N zombies are kept coming at him from the room and what
/// opens onto it, and now and then a blast goes off among them. Each frame steps the game 1/60 s and draws
/// it, and its time (step, draw and the buffer swap) is measured. Prints the median, 99th percentile and
/// worst frame per room and crowd (and the same of the drawing alone), and saves a picture of each fight if asked:
///   DISPLAY=:N dotnet run -c Release --project bench -- fight-window [--zombies 25,100] [--seconds 20]
///        [--rooms Hall,Yard] [--pictures DIR] [--picture-at SECONDS]
/// </summary>
public static class FightWindow
{
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        string? Arg(string name) { int i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length ? args[i + 1] : null; }
        int[] sizes = (Arg("--zombies") ?? "25,100").Split(',').Select(int.Parse).ToArray();
        float seconds = float.Parse(Arg("--seconds") ?? "20", System.Globalization.CultureInfo.InvariantCulture);
        float pictureAt = float.Parse(Arg("--picture-at") ?? "12", System.Globalization.CultureInfo.InvariantCulture);
        string? pictures = Arg("--pictures");
        var map = MapFile.LoadDefault().Map!;
        var rooms = (Arg("--rooms")?.Split(',') ?? map.Rooms.Select(r => r.Name).ToArray());

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Holdout");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("fight-window: no display"); return 1; }
        Raylib.SetTargetFPS(0);
        var assets = GameAssets.Get();
        using var renderer = new Renderer(assets.Font, assets.SmallFont, assets.Art.All.Values);
        Console.WriteLine($"renderer: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {Rlgl.GetVersion()}");
        Console.WriteLine("| room | zombies | frames | median ms | 99th percentile ms | worst ms | drawing: median ms | drawing: 99th percentile ms | kills |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var n in sizes)
            foreach (var room in rooms)
            {
                string? picture = pictures == null ? null : Path.Combine(pictures, $"{room.ToLowerInvariant()}-{n}.png");
                var (ms, draw, kills) = Fight(assets, map, renderer, room, n, seconds, picture, pictureAt);
                ms.Sort();
                draw.Sort();
                static double P(List<double> l, double q) => l[Math.Min(l.Count - 1, (int)(q * l.Count))];
                Console.WriteLine($"| {room} | {n} | {ms.Count} | {P(ms, 0.5):F2} | {P(ms, 0.99):F2} | {ms[^1]:F2} | {P(draw, 0.5):F2} | {P(draw, 0.99):F2} | {kills} |");
            }
        Raylib.CloseWindow();
        return 0;
    }

    private static (List<double> ms, List<double> draw, int kills) Fight(GameAssets assets, MapDefinition map, Renderer renderer, string roomName, int n,
                                                      float seconds, string? picture, float pictureAt)
    {
        var gunner = new Gunner();
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = 2, StartScene = "map", EchoLog = false }, assets, map);
        rt.InputFeed = gunner;
        rt.Step(Frame);
        var templates = new Templates(assets);
        var playerObj = rt.FindWithTag("Player")!;
        var player = playerObj.Get<Player>()!;
        var weapons = playerObj.Get<Shooting>()!;
        var room = map.Get(roomName);
        playerObj.Position = new Vector3(room.WorldCenter + new Vector2(0.5f, -0.5f), playerObj.Position.Z);
        playerObj.Get<Body>()!.Kinematic = true;
        foreach (var sp in rt.FindAll<Spawner>(includeInactive: true)) sp.active = false;
        rt.Step(Frame);
        var spots = Holdout.Bench.Game.GameSuite.SpawnSpots(rt, playerObj.Position2D, near: 5f, far: 20f, rescan: true);
        var rng = new Random(3);
        var zombies = new List<Enemy>();

        void TopUp()
        {
            rt.FindAll(zombies);
            for (int i = zombies.Count; i < n; i++)
                rt.Clone(templates.Zombie, new Vector3(spots[rng.Next(spots.Count)], 0), Vector3.Zero).Get<Enemy>()!.health = 100;
            gunner.Zombies = rt.FindAll<Enemy>();
        }
        var ms = new List<double>();
        var draw = new List<double>();
        var c = rt.FindFirst<Controller>();
        int killsBefore = 0;
        long frames = (long)(seconds / Frame), warm = 120;
        var clock = new Stopwatch();
        for (long f = 0; f < frames + warm && !Raylib.WindowShouldClose(); f++)
        {
            if (f == warm) killsBefore = c?.totalKills ?? 0;
            clock.Restart();
            player.health = 100f;
            int cw = weapons.currentWeapon;
            weapons.ammo[cw] = Math.Max(weapons.ammo[cw], weapons.maxAmmo[cw]);
            if (f % 30 == 0) TopUp();
            // A blast among them every few seconds, as a launcher or a grenade would.
            if (f % 240 == 120 && gunner.Zombies.Count > 0)
            {
                var z = gunner.Zombies[rng.Next(gunner.Zombies.Count)];
                if (z.Object.IsLive) rt.Clone(templates.Explosion, z.Object.Position, Vector3.Zero);
            }
            rt.Step(Frame);
            double stepped = clock.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            renderer.Draw(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            bool shoot = picture != null && f == warm + (long)(pictureAt / Frame);
            if (shoot) Save(picture!);
            Raylib.EndDrawing();
            if (f >= warm) { ms.Add(clock.Elapsed.TotalMilliseconds); draw.Add(clock.Elapsed.TotalMilliseconds - stepped); }
        }
        if (rt.Log.ErrorCount > 0) Console.Error.WriteLine(string.Join("\n", rt.Log.Texts(LogLevel.Error).Take(3)));
        return (ms, draw, (c?.totalKills ?? 0) - killsBefore);
    }

    /// <summary>Walkable cells the player's region shares, 5 to 20 units from him, nearer first if there are none.</summary>
    private static void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
    }

    /// <summary>Stands and fires at the nearest zombie through the aim stick.</summary>
    private sealed class Gunner : IInputFeed
    {
        private Joystick? _aim;
        private SceneObject? _player;
        public List<Enemy> Zombies = new();

        public void Sample(Runtime rt)
        {
            if (_aim == null || !_aim.Object.IsLive)
                _aim = rt.FindAll<Joystick>(includeInactive: true).FirstOrDefault(j => j.Role == "aim");
            if (_player == null || !_player.IsLive) _player = rt.FindWithTag("Player");
            if (_aim == null || _player == null) return;
            var p = _player.Position2D;
            Enemy? best = null;
            float bestD = float.MaxValue;
            foreach (var z in Zombies)
            {
                if (!z.Object.IsLive || z.health <= 0f) continue;
                float d = Vector2.DistanceSquared(z.Object.Position2D, p);
                if (d < bestD) { bestD = d; best = z; }
            }
            if (best == null) { _aim.Release(); return; }
            var dir = Vector2.Normalize(best.Object.Position2D - p + new Vector2(1e-4f, 0));
            _aim.Set(dir.X, dir.Y);
        }
    }
}
