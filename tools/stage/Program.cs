using System.Numerics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Desktop;
using Holdout.Game;
using Holdout.Platform;
using Raylib_cs;

// Stages moments of the map scene in a real window and saves each as a picture: the states a player
// meets only now and then (a window losing and regaining its boards, a crate falling apart, a vault,
// each power-up), for looking at the art and for the README. Run under a display, e.g. xvfb-run.
//   dotnet run --project tools/stage -- OUTDIR [STAGE...]

string outDir = args.Length > 0 ? args[0] : "stage-shots";
var wanted = args.Skip(1).ToHashSet();
Directory.CreateDirectory(outDir);

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "Holdout stage");
if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("holdout-stage: no display"); return 1; }
var assets = GameAssets.Get();
var renderer = new Renderer(assets.Font, assets.SmallFont, assets.Art.All.Values);
var map = MapFile.LoadDefault().Map!;

var stages = new Dictionary<string, Action<Stage>>
{
    ["window"] = s =>
    {
        // A Hall window losing its boards blow by blow, then getting them back one repair at a time.
        var w = s.Window("HallWindowS1");
        var at = w.Object.Position2D;
        s.StandAt(at + new Vector2(0, 1.6f));
        s.Frames(5);
        s.Shot("window-0-boarded", at);
        for (int i = 1; i <= 3; i++) { w.TakeDamage(33.4f); s.Frames(2); s.Shot($"window-{i}-hit", at); }
        for (int i = 1; i <= 3; i++) { s.Frames(70); s.Player.RepairWindow(w); s.Frames(2); s.Shot($"window-{3 + i}-repair", at); }
    },
    ["crate"] = s =>
    {
        var crate = s.Rt.FindAll<Obstacle>().First();
        s.StandAt(crate.Object.Position2D + new Vector2(-2.5f, 0));
        var at = crate.Object.Position2D + new Vector2(-1.2f, 0);
        s.Frames(5);
        s.Shot("crate-0-whole", at);
        crate.TakeDamage(80f); s.Frames(2); s.Shot("crate-1-cracked", at);
        crate.TakeDamage(80f); s.Frames(2); s.Shot("crate-2-gone", at);
    },
    ["vault"] = s =>
    {
        var wall = s.Rt.FindAll<HalfWall>().First();
        var at = wall.Object.Position2D;
        s.StandAt(at + new Vector2(0, -2.6f));
        s.Frames(10);
        s.Shot("vault-0-before", at, 6f, 7f);
        var move = s.Stick("move");
        move.Set(0, 1);
        for (int i = 0; i < 40; i++)
        {
            s.Frames(1);
            s.Rt.FindFirst<Camera>()!.Object.Position = new Vector3(at, -10);
            if (i is 8 or 16 or 24) s.Shot($"vault-{i / 8}-over", at, 6f, 7f);
        }
        move.Release();
        s.Frames(60);
        s.Rt.FindFirst<Camera>()!.Object.Position = new Vector3(at, -10);
        s.Shot("vault-4-after", at, 6f, 7f);
    },
    ["drops"] = s =>
    {
        var drop = new Templates(assets).Drop;
        var at = s.Rt.FindWithTag("Player")!.Position2D;
        s.StandAt(at);
        var lying = new List<Drops>();
        for (int k = 0; k < 60 && lying.Select(d => d.Kind <= 2 ? 0 : d.Kind <= 4 ? 1 : 2).Distinct().Count() < 3; k++)
        {
            var d = s.Rt.Clone(drop, new Vector3(at + new Vector2(-3 + lying.Count * 0f, 2), 0)).Get<Drops>()!;
            s.Frames(1);
            int kind = d.Kind <= 2 ? 0 : d.Kind <= 4 ? 1 : 2;
            if (lying.Any(l => (l.Kind <= 2 ? 0 : l.Kind <= 4 ? 1 : 2) == kind)) { s.Rt.Destroy(d.Object); continue; }
            lying.Add(d);
        }
        for (int i = 0; i < lying.Count; i++) lying[i].Object.Position = new Vector3(at + new Vector2(-2.5f + 2.5f * i, 2.5f), 0);
        s.Frames(20);
        s.Shot("drops-0-lying", at + new Vector2(0, 2.5f), 9f, 3f);
        s.Frames(60 * 14 + 10);
        s.Shot("drops-1-blinking", at + new Vector2(0, 2.5f), 9f, 3f);
        s.Player.GetDrop(1);
        s.Frames(5);
        s.Shot("drops-2-instakill");
    },
    ["shop"] = s =>
    {
        // Every point of sale with its prompt, then bought, in the order a player meets them.
        s.Player.money = 30000;
        s.StandAt(s.Player.Object.Position2D);
        var steps = new (string name, int presses)[]
        {
            ("Carbine", 1), ("AngelRevive", 1), ("WorkshopDoor", 1), ("Shotgun", 1), ("SMG", 0), ("YardDoor", 1), ("RandomBox", 1),
            ("Strength", 1), ("TrapButton", 1), ("LabDoor", 1), ("XtraGun", 1), ("PowerSwitch", 1), ("LabTeleporter", 1),
            ("UpgradeMachine", 1), ("Medic", 0), ("VaultTeleporter", 0),
        };
        int n = 0;
        foreach (var (name, presses) in steps)
        {
            s.StandBy(name);
            s.Frames(20);
            s.Shot($"shop-{n++:00}-{name}-prompt");
            for (int i = 0; i < presses; i++) { s.Press(); s.Frames(40); }
            if (presses > 0) s.Shot($"shop-{n++:00}-{name}-after");
        }
    },
    ["threat"] = s =>
    {
        // Zombies closing in from out of sight, and a window far off losing its boards.
        var at = s.Player.Object.Position2D;
        s.StandAt(at);
        var zombie = new Templates(assets).Zombie;
        foreach (var d in new[] { new Vector2(-3, -9.4f), new Vector2(16.5f, 2), new Vector2(2, 9.3f) })
            s.Rt.Clone(zombie, new Vector3(at + d, 0));
        s.Frames(10);
        s.Window("WorkshopWindowE").TakeDamage(33.4f);
        s.Frames(2);
        s.Shot("threat-markers");
    },
    ["settings"] = s =>
    {
        // The pause panel's settings, with large text on.
        s.Frames(5);
        foreach (var name in new[] { "PauseButton", "SettingsButton", "TextButton", "MusicRowDown" })
        {
            s.Rt.FindAll<Holdout.Platform.Button>(includeInactive: true).First(b => b.Object.Name == name && b.Visible).Press();
            s.Frames(2);
        }
        s.Shot("settings");
    },
    ["fight"] = s =>
    {
        // The autopilot's game in a later round, caught while the dead close in: the picture at the top of the README.
        s.Rt.InputFeed = new Bot();
        var control = s.Rt.FindFirst<Controller>()!;
        var player = s.Rt.FindWithTag("Player")!;
        int Near() => s.Rt.FindAll<Enemy>().Count(z => Vector2.Distance(z.Object.Position2D, player.Position2D) < 6f);
        for (int i = 0; i < 60 * 60 * 30 && !(control.Round >= 6 && Near() >= 4); i++) s.Rt.Step(1f / 60f);
        s.Frames(1);
        s.Shot("fight");
    },
    ["cues"] = s =>
    {
        // What the display tells at a glance: a dry pistol, a new round, a door out of reach, a hit and its kill paid together.
        s.StandBy("WorkshopDoor");
        s.Frames(240);
        var shooting = s.Player.Object.Get<Shooting>()!;
        var control = s.Rt.FindFirst<Controller>()!;
        shooting.chamber[1] = 0;
        shooting.ammo[1] = 0;
        control.UpdateAmmo(0, 0, shooting.weaponName[1]);
        control.NextRound();
        s.Frames(20);
        s.Player.EarnMoney(10);
        s.Player.EarnMoney(90);
        s.Frames(3);
        s.Shot("cues");
        s.Frames(60);
        s.Player.EarnMoney(10);
        s.Player.EarnMoney(90);
        s.Player.SpendMoney(100);
        s.Frames(3);
        s.Shot("cues-money");
    },
    ["recap"] = s =>
    {
        // A real game played by the autopilot to its end, then the game-over screen with its recap.
        s.Rt.InputFeed = new Bot();
        var gm = s.Rt.FindFirst<GameManager>()!;
        for (int i = 0; i < 60 * 60 * 40 && !gm.gameOverMenu!.ActiveSelf; i++) s.Rt.Step(1f / 60f);
        s.Frames(30);
        s.Shot("recap-gameover");
    },
};

foreach (var (name, stage) in stages)
{
    if (wanted.Count > 0 && !wanted.Contains(name)) continue;
    // The recap's game ends at its first death: no advertisement revive.
    var rt = GameSetup.CreateRuntime(new GameOptions { StartScene = "map", Seed = 3, EchoLog = false, Ads = name == "recap" ? "unready" : "ready" }, assets, map);
    var s = new Stage(rt, renderer, outDir);
    s.Frames(2);
    stage(s);
    Console.Out.WriteLine($"stage {name}: {s.Saved} pictures");
    if (rt.Log.ErrorCount > 0) { Console.Error.WriteLine(string.Join("\n", rt.Log.Texts(LogLevel.Error))); return 1; }
}
renderer.Dispose();
Raylib.CloseWindow();
return 0;

sealed class Stage(Runtime rt, Renderer renderer, string outDir)
{
    public Runtime Rt => rt;
    public int Saved { get; private set; }
    public Player Player => rt.FindFirst<Player>()!;

    public Holdout.Game.Window Window(string name) => rt.FindAll<Holdout.Game.Window>().First(w => w.Object.Name == name);

    /// <summary>The action button, pressed as a player presses it.</summary>
    public void Press() => rt.FindAll<Holdout.Platform.Button>(includeInactive: true).First(b => b.Shortcut == "action").Press();

    /// <summary>Puts the player on open floor beside a map object, facing it, the camera on him.</summary>
    public void StandBy(string name)
    {
        var map = MapFile.LoadDefault().Map!;
        var o = map.Get(name);
        foreach (var d in new[] { new Vector2(0, -1), new Vector2(0, 1), new Vector2(1, 0), new Vector2(-1, 0) })
        {
            var at = o.WorldCenter + d * (MathF.Abs(Vector2.Dot(d, o.Size)) / 2f + 0.55f);
            bool clear = true;
            for (float dx = -0.45f; dx <= 0.45f && clear; dx += 0.45f)
                for (float dy = -0.45f; dy <= 0.45f && clear; dy += 0.45f)
                {
                    var (c, r) = map.WorldToCell(at + new Vector2(dx, dy));
                    clear = map[c, r] is MapCell.Floor or MapCell.Outside && !map.OfKind("cover").Any(k => k.Cells.Contains((c, r)));
                }
            if (!clear) continue;
            StandAt(at);
            var p = rt.FindWithTag("Player")!;
            p.Rotation = new Vector3(0, 0, MathF.Atan2(-d.Y, -d.X) * 180f / MathF.PI);
            return;
        }
    }

    public Joystick Stick(string role) => rt.FindAll<Joystick>(includeInactive: true).First(j => j.Role == role);

    /// <summary>Puts the player (and so the camera) somewhere, with no zombie about to spoil the picture.</summary>
    public void StandAt(Vector2 at)
    {
        foreach (var sp in rt.FindAll<Spawner>()) sp.active = false;
        var p = rt.FindWithTag("Player")!;
        p.Position = new Vector3(at, 0);
        var cam = rt.FindFirst<Camera>()!;
        cam.Object.Position = new Vector3(at, cam.Object.Position.Z);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            rt.Step(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Draw(rt, 1280, 720);
            Raylib.EndDrawing();
        }
    }

    /// <summary>Saves the screen, or only the part of it over a world rectangle round a point.</summary>
    public void Shot(string name, Vector2? around = null, float w = 6f, float h = 3.5f)
    {
        Raylib.BeginDrawing();
        renderer.Draw(rt, 1280, 720);
        var img = Raylib.LoadImageFromScreen();
        if (around is Vector2 c)
        {
            var cam = rt.FindFirst<Camera>()!;
            float ppu = 720f / cam.ViewHeight;
            var o = cam.Object.Position;
            float x = 640 + (c.X - o.X - w / 2) * ppu, y = 360 - (c.Y - o.Y + h / 2) * ppu;
            float x0 = Math.Clamp(x, 0, 1279), y0 = Math.Clamp(y, 0, 719);
            float x1 = Math.Clamp(x + w * ppu, x0 + 1, 1280), y1 = Math.Clamp(y + h * ppu, y0 + 1, 720);
            Raylib.ImageCrop(ref img, new Rectangle(MathF.Floor(x0), MathF.Floor(y0), MathF.Floor(x1 - x0), MathF.Floor(y1 - y0)));
        }
        Raylib.ExportImage(img, Path.Combine(outDir, name + ".png"));
        Raylib.UnloadImage(img);
        Raylib.EndDrawing();
        Saved++;
    }
}
