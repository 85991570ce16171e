using System.Numerics;
using Holdout.Content.Art;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>
/// Watches a game from outside, once a drawn frame, and leaves marks for what it saw: blood where a
/// zombie or the player lost health, a pool where a zombie fell, scorch under a blast, a spent case for
/// each round a gun fired, and the body itself, fading, once the game takes it away. It only reads the
/// game, and throws its own dice, so the game plays the same watched or not.
/// </summary>
public sealed class MarksWatch
{
    /// <summary>The name the dead body's template gives its object.</summary>
    public const string DeadBodyName = "DeadZombie";

    private readonly Marks _marks;
    private readonly Sprite[] _splats;
    private readonly Sprite _scorch, _shell;
    private readonly System.Random _dice = new(17);

    private Controller? _game;
    private readonly List<Enemy> _enemies = new();
    private readonly Dictionary<Enemy, float> _health = new();
    private float _playerHealth = -1f;
    private readonly List<Game.Explosion> _blasts = new();
    private readonly HashSet<Game.Explosion> _seenBlasts = new();
    private readonly List<SceneObject> _bodies = new();
    private readonly HashSet<SceneObject> _seenBodies = new();
    private Shooting? _gun;
    private int _slot = -1, _chamber = -1;

    public MarksWatch(Marks marks, ArtBook art)
    {
        _marks = marks;
        _splats = Enumerable.Range(0, 3).Select(i => art.Get($"BloodSplat{i}")).ToArray();
        _scorch = art.Get("Scorch");
        _shell = art.Get("Shell");
    }

    public void Observe(Runtime rt)
    {
        // A new game (or none, on the menu) starts with a clean floor.
        var game = rt.FindFirst<Controller>();
        if (!ReferenceEquals(game, _game)) Forget();
        _game = game;
        if (game == null) return;
        float now = rt.Clock.Time;
        Hits(rt, now);
        Bodies(rt, now);
        Blasts(rt, now);
        Shots(rt, now);
    }

    private void Forget()
    {
        _marks.Clear();
        _health.Clear();
        _seenBlasts.Clear();
        _bodies.Clear();
        _seenBodies.Clear();
        _gun = null;
        _slot = _chamber = -1;
        _playerHealth = -1f;
    }

    private void Hits(Runtime rt, float now)
    {
        rt.FindAll(_enemies);
        foreach (var e in _enemies)
        {
            if (_health.TryGetValue(e, out var was) && e.health < was) Blood(e.Object.Position2D, 0.35f, 0.6f, now);
            _health[e] = e.health;
        }
        if (_health.Count > _enemies.Count + 32)
            foreach (var gone in _health.Keys.Where(k => !k.Object.IsLive).ToList()) _health.Remove(gone);

        var player = rt.FindFirst<Player>();
        if (player != null)
        {
            if (_playerHealth >= 0f && player.health < _playerHealth) Blood(player.Object.Position2D, 0.3f, 0.45f, now);
            _playerHealth = player.health;
        }
    }

    private void Blood(Vector2 at, float small, float large, float now)
    {
        var off = new Vector2(Next(-0.3f, 0.3f), Next(-0.3f, 0.3f));
        _marks.Add(MarkKind.Blood, new Mark(_splats[_dice.Next(_splats.Length)], at + off, Next(0, 360), Next(small, large), now));
    }

    /// <summary>A fallen zombie's pool stays on the floor; its body, when the game takes it, fades where it lay.</summary>
    private void Bodies(Runtime rt, float now)
    {
        var roots = rt.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var o = roots[i];
            if (o.Name != DeadBodyName || !o.IsLive || !_seenBodies.Add(o)) continue;
            _bodies.Add(o);
            // The pool its own child shows, kept as a mark so it outlasts the body.
            var pool = o.ChildCount > 0 ? o.GetChild(0) : null;
            var poolLook = pool?.Get<SpriteRenderer>();
            if (pool != null && poolLook?.Sprite != null)
                _marks.Add(MarkKind.Blood, new Mark(poolLook.Sprite, pool.Position2D, pool.Rotation.Z, 1f, now));
        }
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            var o = _bodies[i];
            if (o.IsLive) continue;
            if (o.Get<SpriteRenderer>()?.Sprite is { } look)
                _marks.Add(MarkKind.Body, new Mark(look, o.Position2D, o.Rotation.Z, 1f, now));
            _bodies.RemoveAt(i);
            _seenBodies.Remove(o);
        }
    }

    private void Blasts(Runtime rt, float now)
    {
        rt.FindAll(_blasts);
        foreach (var b in _blasts)
            if (_seenBlasts.Add(b))
                _marks.Add(MarkKind.Scorch, new Mark(_scorch, b.Object.Position2D, Next(0, 360), b.Object.Scale.X * Next(1.2f, 1.5f), now));
        if (_seenBlasts.Count > _blasts.Count + 16) _seenBlasts.RemoveWhere(static b => !b.Object.IsLive);
    }

    /// <summary>A case for each round the chamber lost, thrown out to the gun's right.</summary>
    private void Shots(Runtime rt, float now)
    {
        _gun ??= rt.FindFirst<Shooting>();
        if (_gun == null || !_gun.Object.IsLive) { _gun = null; return; }
        int slot = _gun.currentWeapon;
        if (slot < 0 || slot >= _gun.chamber.Length) return;
        int chamber = _gun.chamber[slot];
        if (slot == _slot && chamber < _chamber && ThrowsCases(_gun.weaponID[slot]))
        {
            var o = _gun.Object;
            var from = _gun.firePoint != null && _gun.firePoint.IsLive ? _gun.firePoint.Position2D : o.Position2D;
            float a = o.Rotation.Z * MathF.PI / 180f;
            var aim = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var right = new Vector2(aim.Y, -aim.X);
            for (int n = Math.Min(_chamber - chamber, 4); n > 0; n--)
            {
                var at = Vector2.Lerp(o.Position2D, from, 0.4f) + right * Next(0.45f, 1.1f) - aim * Next(0.1f, 0.6f);
                _marks.Add(MarkKind.Shell, new Mark(_shell, at, Next(0, 360), 1f, now));
            }
        }
        _slot = slot;
        _chamber = chamber;
    }

    /// <summary>Guns that fire rounds; launchers, the freeze ray and the like leave no case.</summary>
    private static bool ThrowsCases(int weaponId) =>
        weaponId >= 0 && weaponId < Weapons.All.Count &&
        Weapons.All[weaponId].Kind is ProjectileKind.Plain or ProjectileKind.Heavy or ProjectileKind.Spread or ProjectileKind.Piercing;

    private float Next(float min, float max) => min + (float)_dice.NextDouble() * (max - min);
}
