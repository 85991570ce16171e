using System.Numerics;
using Holdout.Content.Art;
using Holdout.Content.Maps;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>
/// The map's points of sale and use: wall weapons, the random box, the upgrade machine, perk machines,
/// the power switch, teleporters, the trap button and doors. Each has the collider the player's
/// interaction zone touches: solid where it stands in the way, a trigger where the player walks on or
/// beside it (pads, weapons on the wall).
/// </summary>
internal sealed class Interactables
{
    private const int Fixture = MapScene.FixtureOrder;
    private readonly SceneObject _parent;
    private readonly ArtBook _art;
    private readonly Templates _templates;
    private readonly GameAssets _assets;
    private readonly IReadOnlyDictionary<string, SceneObject> _named;
    private readonly MapDefinition _map;
    private readonly AnimOverrides[] _poses;

    public Interactables(SceneObject parent, ArtBook art, MapDefinition map, Templates templates, GameAssets assets,
                         IReadOnlyDictionary<string, SceneObject> named)
    {
        _parent = parent;
        _art = art;
        _map = map;
        _templates = templates;
        _assets = assets;
        _named = named;
        _poses = PlayerRig.PoseOverrides(art);
    }

    public void Build(MapObject o)
    {
        switch (o.KindName)
        {
            case "wallweapon": WallWeapon(o); break;
            case "box": Box(o); break;
            case "upgrade": Upgrade(o); break;
            case "perk": Perk(o); break;
            case "power": PowerSwitch(o); break;
            case "teleporter": Pad(o); break;
            case "trap": Trap(o); break;
        }
    }

    /// <summary>A door takes its covers and the spawn points of the room behind it.</summary>
    public void Door(SceneObject door, MapObject o) => door.Add<Door>(d =>
    {
        d.price = o.Int("price");
        d.covers = o.Refs("covers").Select(n => _named[n]).ToArray();
        d.spawners = o.Refs("spawners").Select(n => _named[n]).ToArray();
    });

    private AnimOverrides PoseFor(WeaponSpec w) => _poses[(int)w.Hold];

    private void WallWeapon(MapObject o)
    {
        var w = Weapons.Get(o.Int("weaponID"));
        var shop = Place(o, $"ChalkWeapon{w.Id}");
        // Child 0 shows the weapon itself over its chalk outline.
        shop.AddChild(new SceneObject("Picture") { LocalScale = new Vector3(0.85f, 0.85f, 1) })
            .Add<SpriteRenderer>(r => r.SortingOrder = Fixture + 1);
        shop.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector2(2.2f, 1.4f); });
        int price = o.Int("price");
        shop.Add<WeaponShop>(s =>
        {
            s.spr = _art.Get(w.Sprite);
            s.weaponName = w.Name;
            s.weaponID = w.Id;
            s.price = price;
            s.maxAmmo = w.Reserve;
            s.chamberCap = w.Magazine;
            s.fireRate = w.Interval;
            s.reloadTime = w.Reload;
            s.bullet = _templates.Bullet(w);
            s.overrider = PoseFor(w);
            s.shootAnim = w.ShootAnim;
        });
        Glow(shop, p => p.money >= price && p.weapons is { } s && s.weaponID[s.currentWeapon] != w.Id, 1.6f);
    }

    private void Box(MapObject o)
    {
        var box = MapScene.Prop(_parent, _art, o, "RandomBox", solid: true);
        var offer = box.AddChild(new SceneObject("Offer"));
        offer.Add<SpriteRenderer>(r => r.SortingOrder = Fixture + 3);
        offer.Add<Rise>();
        var all = Weapons.All;
        box.Add<MagicBox>(m =>
        {
            m.closed = _art.Get("RandomBox");
            m.opened = _art.Get("RandomBoxOpen");
            m.childAnim = offer;
            m.dustExplosion = _templates.Dust;
            m.weaponName = all.Select(w => w.Name).ToArray();
            m.spr = all.Select(w => (Sprite?)_art.Get(w.Sprite)).ToArray();
            m.maxAmmo = all.Select(w => w.Reserve).ToArray();
            m.chamberCap = all.Select(w => w.Magazine).ToArray();
            m.fireRate = all.Select(w => w.Interval).ToArray();
            m.reloadTime = all.Select(w => w.Reload).ToArray();
            m.bullet = all.Select(w => (Template?)_templates.Bullet(w)).ToArray();
            m.shootAnim = all.Select(w => w.ShootAnim).ToArray();
            // The box holds by sets of its own: set 0, at the hip, for every weapon but the four launchers;
            // sets 1 to 4, on the shoulder, for those.
            var hip = _poses[(int)WeaponHold.Hip];
            var shoulder = _poses[(int)WeaponHold.Shoulder];
            m.overriders = new AnimOverrides?[] { hip, shoulder, shoulder, shoulder, shoulder };
        });
        Glow(box, p => p.money >= Prices.Box || box.Get<MagicBox>()!.active, 2.4f);
    }

    private void Upgrade(MapObject o)
    {
        var m = MapScene.Prop(_parent, _art, o, "UpgradeMachine", solid: true);
        var up = Weapons.Upgraded;
        m.Add<PackAPunch>(p =>
        {
            p.weaponName = up.Select(w => w.Name).ToArray();
            p.spr = up.Select(w => (Sprite?)_art.Get(w.Sprite)).ToArray();
            p.maxAmmo = up.Select(w => w.Reserve).ToArray();
            p.chamberCap = up.Select(w => w.Magazine).ToArray();
            p.fireRate = up.Select(w => w.Interval).ToArray();
            p.reloadTime = up.Select(w => w.Reload).ToArray();
            p.bullet = up.Select(w => (Template?)_templates.Bullet(w, upgraded: true)).ToArray();
        });
        Glow(m, p => p.money >= Prices.Upgrade && p.weapons is { } s && !s.punched[s.currentWeapon], 2.4f);
    }

    private void Perk(MapObject o)
    {
        var name = o.Text("perkName");
        bool works = o.Bool("works");
        var on = _art.Get($"Perk{name}Machine");
        var off = _art.TryGet($"Perk{name}MachineOff", out var dark) ? dark : on;
        var m = MapScene.Prop(_parent, _art, o, $"Perk{name}Machine", solid: true);
        // The prompt shows the machine's own name.
        m.Name = name;
        if (!works) m.Get<SpriteRenderer>()!.Sprite = off;
        m.Add<Perks>(p => { p.perkName = name; p.cost = o.Int("cost"); p.works = works; p.onService = on; p.outOfService = off; });
        var perk = m.Get<Perks>()!;
        // Lit when a press would sell; a machine out of service stays dark, whatever it would do.
        Glow(m, p => perk.works && perk.WouldSell(p), 2f);
    }

    private void PowerSwitch(MapObject o)
    {
        var sw = MapScene.Prop(_parent, _art, o, "PowerSwitchOff", solid: true);
        if (_assets.Sounds.All.TryGetValue("PowerOn", out var clip))
            sw.Add<AudioSource>(a => { a.Clip = clip; a.Volume = 0.9f; });
        sw.Add<Power>(p => { p.On = _art.Get("PowerSwitchOn"); p.Off = _art.Get("PowerSwitchOff"); });
        Glow(sw, p => !p.power, 1.6f);
    }

    private void Pad(MapObject o)
    {
        var pad = Place(o, "TeleporterOff", Fixture - 1);
        pad.Add<CircleCollider>(c => { c.IsTrigger = true; c.Radius = 0.9f; });
        var target = _map.Get(o.Ref("target")!).WorldCenter;
        var cover = o.Ref("cover") is { } c ? _named[c] : null;
        bool needsPower = o.Bool("needsPower");
        pad.Add<Teleporter>(t =>
        {
            t.x = target.X;
            t.y = target.Y;
            t.money = o.Int("money");
            t.cover = cover;
            t.needsPower = needsPower;
        });
        pad.Add<PadLight>(l => { l.On = _art.Get("TeleporterOn"); l.Off = _art.Get("TeleporterOff"); });
    }

    /// <summary>
    /// The trap button. Pushed, it places its beam by its own rule (an offset by its turn, the beam
    /// stretched 300 times along its length and turned a quarter); the template puts the beam itself
    /// between the map's two laser points inside that frame.
    /// </summary>
    private void Trap(MapObject o)
    {
        var from = _map.ToWorld(o.Point("laserFrom"));
        var to = _map.ToWorld(o.Point("laserTo"));
        var along = to - from;
        // A beam across x comes from a button turned three quarters; any other from an upright one.
        float turn = MathF.Abs(along.X) >= MathF.Abs(along.Y) ? 270f : 0f;
        var button = Place(o, "TrapButton");
        button.LocalRotation = new Vector3(0, 0, turn);
        button.Add<BoxCollider>(b => { b.Size = new Vector2(0.7f, 0.7f); b.IsPathObstacle = true; });
        var at = o.WorldCenter;
        var origin = at + (turn > 0f ? new Vector2(0.3f, -3f) : new Vector2(-0.3f, 2.8f));
        float beamTurn = turn + 90f;
        float beamAngle = MathF.Atan2(along.Y, along.X) * 180f / MathF.PI;
        var local = SceneObject.RotateZ((from + to) / 2f - origin, -beamTurn);
        float length = along.Length() + 0.6f;
        var beam = new Template("LaserTrap", root =>
        {
            root.Tag = "LaserTrap";
            var ray = root.AddChild(new SceneObject("Beam", "LaserTrap")
            {
                LocalPosition = new Vector3(local.X / 300f, local.Y, 0),
                LocalRotation = new Vector3(0, 0, beamAngle - beamTurn),
                LocalScale = new Vector3(length / 300f, 1.6f, 1),
            });
            ray.Add<SpriteRenderer>(r => { r.Sprite = _art.Get("LaserBeam"); r.SortingOrder = Templates.EffectOrder; });
            ray.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector2(1f, 0.25f); });
        });
        float time = o.Float("time");
        button.Add<Game.Button>(b =>
        {
            b.idleSprite = _art.Get("TrapButton");
            b.pushedSprite = _art.TryGet("TrapButtonPushed", out var p) ? p : b.idleSprite;
            b.time = time;
            b.laserTrap = beam;
        });
        var trap = button.Get<Game.Button>()!;
        Glow(button, pl => !trap.pushed && pl.money >= Prices.Trap, 1.4f);
    }

    private SceneObject Place(MapObject o, string sprite, int order = Fixture)
    {
        var s = _art.Get(sprite);
        var obj = _parent.AddChild(new SceneObject(o.Name) { LocalPosition = new Vector3(o.WorldCenter, 0), LocalRotation = new Vector3(0, 0, o.Rotation) });
        obj.Add<SpriteRenderer>(r => { r.Sprite = s; r.SortingOrder = order; });
        return obj;
    }

    /// <summary>A soft halo under an interactable while the player could use it.</summary>
    private void Glow(SceneObject host, Func<Player, bool> usable, float size)
    {
        var halo = host.AddChild(new SceneObject("Glow") { LocalScale = new Vector3(size / 2f, size / 2f, 1) });
        var r = halo.Add<SpriteRenderer>(x => { x.Sprite = _art.Get("UsableGlow"); x.SortingOrder = Fixture - 2; x.Tint = Color.Clear; });
        host.Add<UsableGlow>(g => { g.Halo = r; g.Usable = usable; });
    }
}

/// <summary>Lights an interactable's halo while the player could use it, breathing slowly. Looks only.</summary>
public sealed class UsableGlow : Behaviour
{
    public SpriteRenderer? Halo;
    public Func<Player, bool>? Usable;
    private Player? _player;
    private float _level;

    protected override void OnFrame()
    {
        if (Halo == null || Usable == null) return;
        _player ??= FindFirst<Player>();
        bool on = _player != null && Usable(_player);
        // Eases in and out over a quarter second; real time, so a paused game keeps its look.
        _level = Math.Clamp(_level + (on ? 1 : -1) * Clock.RealDeltaTime * 4f, 0f, 1f);
        float breath = 0.75f + 0.25f * MathF.Sin(Clock.RealTime * 3f);
        Halo.Tint = new Color(255, 255, 255, (byte)(_level * breath * 200));
    }
}

/// <summary>The offered weapon rising out of the open box, then hovering. Looks only.</summary>
public sealed class Rise : Behaviour
{
    public float Height = 0.9f, Time = 0.8f;
    private float _shownAt = -1f, _lastSeen = -1f;

    protected override void OnFrame()
    {
        // Shown again after being hidden: the rise starts over.
        if (_lastSeen < 0f || Clock.Time - _lastSeen > 0.1f) _shownAt = Clock.Time;
        _lastSeen = Clock.Time;
        float t = Math.Clamp((Clock.Time - _shownAt) / Time, 0f, 1f);
        float eased = 1f - (1f - t) * (1f - t);
        float hover = t >= 1f ? 0.06f * MathF.Sin((Clock.Time - _shownAt) * 3f) : 0f;
        Object.LocalPosition = new Vector3(0, Height * eased + hover, 0);
    }
}

/// <summary>A teleporter pad lights up while it would work. Looks only.</summary>
public sealed class PadLight : Behaviour
{
    public Sprite? On, Off;
    private Player? _player;

    protected override void OnFrame()
    {
        var t = Get<Teleporter>();
        var r = Get<SpriteRenderer>();
        if (t == null || r == null) return;
        _player ??= FindFirst<Player>();
        r.Sprite = !t.needsPower || (_player?.power ?? false) ? On : Off;
    }
}
