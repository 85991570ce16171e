using System.Numerics;
using Holdout.Content;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Desktop;

/// <summary>
/// The window bench's fight: <c>HOLDOUT_BENCH_FIGHT=N</c> keeps N zombies coming at a player who stands
/// his ground, cannot die, never runs dry and fires at the nearest one, as the headless fight bench
/// does, so the window draws a crowd of a known size. Read by the window bench only; no option of the
/// player's turns it on.
/// </summary>
public sealed class WindowFight : IInputFeed
{
    public const string Variable = "HOLDOUT_BENCH_FIGHT";
    private const int TopUpEvery = 30;

    private readonly int _size;
    private readonly Templates _templates;
    private readonly Random _rng = new(3);
    private List<Vector2>? _spots;
    private List<Enemy> _zombies = new();
    private Joystick? _aim;
    private SceneObject? _player;
    private long _frame;
    private readonly string[] _leftOut;

    private WindowFight(int size, GameAssets assets)
    {
        _size = size;
        _templates = new Templates(assets);
        _leftOut = (Environment.GetEnvironmentVariable("HOLDOUT_BENCH_LOOK") ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in _leftOut)
            if (part is not ("sight" or "lights" or "marks" or "stacks"))
                Console.Error.WriteLine($"holdout: HOLDOUT_BENCH_LOOK: no part of the look is called '{part}' (sight, lights, marks, stacks)");
    }

    /// <summary>The fight the variable asks for, or null (unset, or not a count from 1 to 5000: said why).</summary>
    public static WindowFight? FromEnvironment(GameAssets assets)
    {
        var text = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(text)) return null;
        if (!int.TryParse(text, out int n) || n < 1 || n > 5000)
        {
            Console.Error.WriteLine($"holdout: {Variable}: '{text}' is not a number of zombies from 1 to 5000; no fight");
            return null;
        }
        return new WindowFight(n, assets);
    }

    public int Size => _size;

    /// <summary>
    /// HOLDOUT_BENCH_LOOK: a comma list of the look's parts to leave out (sight, lights, marks), so the
    /// bench can tell what each costs a frame; stacks draws each zombie's layers on their own, as before
    /// they were drawn as one picture.
    /// </summary>
    public void LeaveOut(Runtime rt, Renderer view)
    {
        if (_leftOut.Length == 0) return;
        var comfort = Comfort.Of(rt);
        foreach (var part in _leftOut)
            switch (part)
            {
                case "sight": comfort.Sight = false; break;
                case "lights": comfort.Lights = false; break;
                case "marks": view.Marks = false; break;
                case "stacks": view.Stacks = false; break;
            }
    }

    /// <summary>Before each game frame: the player kept standing and armed, the crowd topped up now and then.</summary>
    public void BeforeStep(Runtime rt)
    {
        if (rt.FindWithTag("Player") is not { } playerObj) return;
        if (_spots == null)
        {
            if (playerObj.Get<Body>() is { } body) body.Kinematic = true;
            foreach (var sp in rt.FindAll<Spawner>(includeInactive: true)) sp.active = false;
            _spots = SpawnSpots(rt, playerObj.Position2D);
        }
        if (playerObj.Get<Player>() is { } player) player.health = 100f;
        if (playerObj.Get<Shooting>() is { } weapons)
        {
            int cw = weapons.currentWeapon;
            weapons.ammo[cw] = Math.Max(weapons.ammo[cw], weapons.maxAmmo[cw]);
        }
        if (_frame++ % TopUpEvery != 0 || _spots.Count == 0) return;
        _zombies = rt.FindAll<Enemy>();
        for (int i = _zombies.Count; i < _size; i++)
        {
            var z = rt.Clone(_templates.Zombie, new Vector3(_spots[_rng.Next(_spots.Count)], 0), Vector3.Zero);
            z.Get<Enemy>()!.health = 100;
        }
        _zombies = rt.FindAll<Enemy>();
    }

    public void Sample(Runtime rt)
    {
        if (_aim == null || !_aim.Object.IsLive)
            _aim = rt.FindAll<Joystick>(includeInactive: true).FirstOrDefault(j => j.Role == "aim");
        if (_player == null || !_player.IsLive) _player = rt.FindWithTag("Player");
        if (_aim == null || _player == null) return;
        var me = _player.Position2D;
        Enemy? best = null;
        float bestD = float.MaxValue;
        foreach (var z in _zombies)
        {
            if (!z.Object.IsLive || z.health <= 0f) continue;
            float d = Vector2.DistanceSquared(z.Object.Position2D, me);
            if (d < bestD) { bestD = d; best = z; }
        }
        if (best == null) { _aim.Release(); return; }
        var dir = Vector2.Normalize(best.Object.Position2D - me + new Vector2(1e-4f, 0));
        _aim.Set(dir.X, dir.Y);
    }

    /// <summary>Walkable cells of the player's region between 8 and 30 units from him: a zombie put there walks to him.</summary>
    private static List<Vector2> SpawnSpots(Runtime rt, Vector2 player)
    {
        var service = PathService.Of(rt);
        if (service.Grid == null) service.Rescan();
        var grid = service.Grid!;
        var (px, py) = grid.CellOf(player);
        int region = grid.RegionOf(px, py);
        var spots = new List<Vector2>();
        if (region == 0) return spots;
        for (int y = 0; y < grid.Height; y++)
            for (int x = 0; x < grid.Width; x++)
            {
                if (grid.RegionOf(x, y) != region) continue;
                var p = grid.CellCentre(x, y);
                float d = Vector2.Distance(p, player);
                if (d >= 8f && d <= 30f) spots.Add(p);
            }
        return spots;
    }
}
