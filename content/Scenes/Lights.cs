using System.Numerics;
using Holdout.Content.Art;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>A soft round light on the floor: where, how far it reaches, its colour, how strong it is now (0 to 1) and what gives it.</summary>
public readonly record struct Light(Vector2 At, float Radius, Color Colour, float Strength, SceneObject Source);

/// <summary>
/// The lights of a frame, read from what makes them: a shot's muzzle flash, an explosion as it burns
/// out, the trap's beam while it runs, and the machines that run (working perk machines, the upgrade
/// machine, the power switch once on, a teleporter pad with its power). Each light is where its source
/// is this frame and goes when the source does. Looks only: the rules never read it.
/// </summary>
public sealed class Lights
{
    /// <summary>At most this many lights a frame; the nearest to the eye are kept.</summary>
    public int Cap = 24;

    private readonly List<Light> _shown = new();
    public IReadOnlyList<Light> Shown => _shown;

    private Runtime? _rt;
    private SceneObject? _playerObj;
    private Player? _player;
    private readonly List<Game.Explosion> _explosions = new();
    private readonly List<MuzzleFlash> _flashes = new();
    private readonly List<Game.Button> _traps = new();
    private readonly List<Perks> _perks = new();
    private readonly List<PackAPunch> _upgrades = new();
    private readonly List<Power> _switches = new();
    private readonly List<Teleporter> _pads = new();
    private readonly List<Light> _machines = new();
    private Vector2 _lo, _hi, _eye;

    public static readonly Color ShotColour = Palette.FireHot, BlastColour = Palette.Fire, BeamColour = Palette.Danger;

    /// <summary>The colour a perk machine glows in, its paint's own.</summary>
    public static Color PerkColour(string perk) => perk switch
    {
        "Strength" => Palette.Danger,
        "XtraGun" => Palette.Hazard,
        "AngelRevive" => Palette.Ice,
        "Medic" => Palette.Heal,
        _ => Palette.Power,
    };

    /// <summary>Gathers the lights that reach into the view (least and greatest corners, world units).</summary>
    public IReadOnlyList<Light> Gather(Runtime rt, Vector2 viewMin, Vector2 viewMax)
    {
        _shown.Clear();
        _lo = viewMin;
        _hi = viewMax;
        _eye = (viewMin + viewMax) / 2;
        if (rt != _rt || _playerObj == null || !_playerObj.IsLive)
        {
            // A new scene, or another runtime's (the theatre's next game): its fixtures once.
            _rt = rt;
            _playerObj = rt.FindWithTag("Player");
            _player = _playerObj?.Get<Player>();
            rt.FindAll(_flashes, includeInactive: true);
            rt.FindAll(_traps, includeInactive: true);
            rt.FindAll(_perks, includeInactive: true);
            rt.FindAll(_upgrades, includeInactive: true);
            rt.FindAll(_switches, includeInactive: true);
            rt.FindAll(_pads, includeInactive: true);
        }

        rt.FindAll(_explosions);
        foreach (var e in _explosions)
        {
            var anim = e.Get<Animator>();
            float life = anim != null && anim.CurrentStateLength > 0 ? Math.Clamp(anim.CurrentStateTime / anim.CurrentStateLength, 0f, 1f) : 0f;
            // Bright at once, burning out over the blast.
            Add(e.Object, e.Object.Position2D, 4.5f * MathF.Abs(e.Object.Scale.X), BlastColour, 1f - life * life);
        }
        foreach (var f in _flashes)
            if (Lit(f) && f.Get<SpriteRenderer>() is { Enabled: true }) Add(f.Object, f.Object.Position2D, 3.2f, ShotColour, 0.85f);
        foreach (var t in _traps)
        {
            if (!Lit(t)) continue;
            var kids = t.Object.Children;
            for (int i = 0; i < kids.Count; i++)
                if (kids[i].IsLive && kids[i].Tag == "LaserTrap") Beam(kids[i]);
        }

        _machines.Clear();
        bool power = _player?.power ?? false;
        foreach (var p in _perks)
            if (Lit(p) && p.works) Machine(p.Object, 2.6f, PerkColour(p.perkName), 0.5f);
        foreach (var u in _upgrades)
            if (Lit(u)) Machine(u.Object, 2.8f, Palette.Magic, 0.5f);
        foreach (var s in _switches)
            if (Lit(s) && power) Machine(s.Object, 2.2f, Palette.Power, 0.5f);
        foreach (var p in _pads)
            if (Lit(p) && (!p.needsPower || power)) Machine(p.Object, 2.4f, Palette.Ice, 0.45f);
        // The machines take what room is left, the nearest first.
        if (_shown.Count + _machines.Count > Cap) _machines.Sort((a, b) => Vector2.DistanceSquared(a.At, _eye).CompareTo(Vector2.DistanceSquared(b.At, _eye)));
        for (int i = 0; i < _machines.Count && _shown.Count < Cap; i++) _shown.Add(_machines[i]);
        return _shown;
    }

    private static bool Lit(Behaviour b) => b.Object.IsLive && b.Object.ActiveInHierarchy;

    /// <summary>The beam lights the floor all along it, one soft light every couple of units.</summary>
    private void Beam(SceneObject trap)
    {
        var kids = trap.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (!kids[i].IsLive || kids[i].Get<BoxCollider>() is not { } box) continue;
            var (a, b) = box.WorldBounds();
            var size = b - a;
            bool across = size.X >= size.Y;
            float length = across ? size.X : size.Y;
            int n = Math.Max(1, (int)MathF.Ceiling(length / 2.5f));
            var mid = (a + b) / 2;
            for (int k = 0; k < n; k++)
            {
                float along = (k + 0.5f) / n - 0.5f;
                Add(kids[i], mid + (across ? new Vector2(along * length, 0) : new Vector2(0, along * length)), 2.4f, BeamColour, 0.6f);
            }
        }
    }

    private bool InView(Vector2 at, float r) => at.X + r >= _lo.X && at.X - r <= _hi.X && at.Y + r >= _lo.Y && at.Y - r <= _hi.Y;

    private void Add(SceneObject source, Vector2 at, float radius, Color colour, float strength)
    {
        if (strength <= 0f || _shown.Count >= Cap || !InView(at, radius)) return;
        _shown.Add(new Light(at, radius, colour, strength, source));
    }

    private void Machine(SceneObject source, float radius, Color colour, float strength)
    {
        var at = source.Position2D;
        if (InView(at, radius)) _machines.Add(new Light(at, radius, colour, strength, source));
    }
}
