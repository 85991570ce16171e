using System.Numerics;
using Holdout.Content.Art;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Content;

/// <summary>
/// The object templates of the map scene: the zombie and what it leaves, the floating texts, every
/// weapon's projectile, the grenade and the explosions, and the revive effects.
/// </summary>
public sealed class Templates
{
    public const int BulletOrder = 15, EffectOrder = 30, CorpseOrder = -30, DropOrder = -20;

    private readonly ArtBook _art;
    private readonly GameAssets _assets;
    private readonly Dictionary<(int id, bool upgraded), Template> _bullets = new();

    public Template Zombie { get; }
    public Template DeadBody { get; }
    public Template Dust { get; }
    public Template DamageText { get; }
    public Template MoneyText { get; }
    public Template Drop { get; }
    public Template FireCircle { get; }
    public Template Angel { get; }
    public Template Feathers { get; }
    public Template Explosion { get; }
    public Template SmallExplosion { get; }

    public Templates(GameAssets assets)
    {
        _assets = assets;
        _art = assets.Art;
        var splats = Enumerable.Range(0, 3).Select(i => _art.Get($"BloodSplat{i}")).ToArray();
        DeadBody = new Template("DeadZombie", o =>
        {
            Sprite(o, "ZombieDead", CorpseOrder);
            var blood = o.AddChild(new SceneObject("Blood"));
            Sprite(blood, "BloodSplat0", CorpseOrder - 1);
            blood.Add<Scenes.PickSprite>(p => p.Choices = splats);
        });
        Dust = new Template("Dust", o =>
        {
            var r = Sprite(o, "Dust0", EffectOrder);
            Animate(o, r, "Puff", 0.3f, false, Frames("Dust", 4));
        });
        var font = assets.Font;
        Func<string, float> width = s => font.Measure(s, 40f).X / 40f;
        DamageText = new Template("DamageText", o =>
        {
            // The figures on a child, so they can step aside from another zombie's (see FigureSpacing).
            var figures = o.AddChild(new SceneObject("Figures")).Add<WorldText>(t => { t.Size = 0.55f; t.Color = new Color(255, 236, 160); t.SortingOrder = 20; });
            // Up and down a little as well, so the figures of zombies crowded together do not run into one.
            o.Add<FloatingText>(f => f.RandomizeIntensity = new Vector3(1f, 0.5f, 0f));
            o.Add<Scenes.FigureSpacing>(f => { f.Text = figures; f.Kind = "damage"; f.Direction = 1f; f.Width = width; });
        });
        MoneyText = new Template("MoneyText", o =>
        {
            // The amount hangs to the left of the money figure, so however it jitters it never lands on the "$".
            var amount = o.AddChild(new SceneObject("Amount") { LocalPosition = new Vector3(-4.75f, -1f, 0) });
            var text = amount.Add<WorldText>(t => { t.Size = 0.75f; t.Color = Scenes.MoneyAmountLook.Gain; t.SortingOrder = 120; });
            // Up and down as well as sideways, so amounts that come together spread out; not so far down
            // that one reaches the ammunition's row.
            o.Add<MoneyTxt>(m => m.RandomizeIntensity = new Vector3(1f, 0.6f, 0f));
            o.Add<Scenes.MoneyAmountLook>(l => l.Text = text);
            o.Add<Scenes.FigureSpacing>(f => { f.Text = text; f.Kind = "money"; f.Direction = -1f; f.Width = width; });
        });
        var glow = _art.Get("UsableGlow");
        Drop = new Template("Drop", o =>
        {
            var look = Sprite(o, "PowerMaxAmmo", DropOrder);
            // Drawn a third larger than a unit so it reads at a glance; the pickup's reach stays about half a unit.
            o.LocalScale = new Vector3(1.3f, 1.3f, 1);
            o.Add<CircleCollider>(c => { c.IsTrigger = true; c.Radius = 0.4f; });
            o.Add<Drops>(d => { d.maxAmmo = _art.Get("PowerMaxAmmo"); d.hammer = _art.Get("PowerHammer"); d.instaKill = _art.Get("PowerInstantKill"); });
            var halo = o.AddChild(new SceneObject("Glow") { LocalScale = new Vector3(0.6f, 0.6f, 1) });
            var haloSprite = halo.Add<SpriteRenderer>(r => { r.Sprite = glow; r.SortingOrder = DropOrder - 1; });
            o.Add<Scenes.DropLook>(l => { l.Icon = look; l.Glow = haloSprite; });
        });
        FireCircle = new Template("FireCircle", o =>
        {
            o.Tag = "FireCircle";
            Sprite(o, "ReviveFire", EffectOrder);
            o.Add<CircleCollider>(c => { c.IsTrigger = true; c.Radius = 3f; });
        });
        Angel = new Template("Angel", o =>
        {
            var r = Sprite(o, "Angel", EffectOrder + 5);
            Animate(o, r, "Rise", 1f, false, null,
                new AnimTrack(TrackProperty.PositionY, (0f, 0f), (1f, 1.2f)),
                new AnimTrack(TrackProperty.Alpha, (0f, 0f), (0.2f, 1f), (0.7f, 1f), (1f, 0f)));
        });
        Feathers = new Template("Feathers", o =>
        {
            Sprite(o, "Feather", BulletOrder + 1);
            // The egg bursts with a puff, as a blast booms.
            Sound(o, "Feathers");
        });
        Explosion = MakeExplosion("Explosion", 2.6f, 1f);
        SmallExplosion = MakeExplosion("SmallExplosion", 1.5f, 0.6f);
        Zombie = MakeZombie();
    }

    private Template MakeExplosion(string name, float radius, float scale) => new(name, o =>
    {
        o.LocalScale = new Vector3(scale, scale, 1);
        var r = Sprite(o, "Explosion0", EffectOrder);
        Animate(o, r, "Blast", 0.5f, false, Frames("Explosion", 6));
        o.Add<Body>(b => { b.FreezeRotation = true; b.Mass = 1f; });
        o.Add<CircleCollider>(c => { c.IsTrigger = true; c.Radius = radius / scale; });
        o.Add<Game.Explosion>(e => e.damage = 150f * scale);
        Sound(o, "Explosion");
    });

    private Template MakeZombie() => new("Zombie", o =>
    {
        o.Tag = "Zombie";
        // Light drag: the dead take about a second to get going again after a window or a shove, so a player
        // still finding the controls has time, while a crowd in the open still closes in.
        o.Add<Body>(b => { b.Mass = 1f; b.Drag = 1f; b.FreezeRotation = true; });
        // One of the crowd: zombies are kept apart from each other by the physics' own pass.
        o.Add<CircleCollider>(c => { c.Radius = 0.45f; c.Crowd = true; });
        Sprite(o, "Zombie", 10);
        o.Add<PathRequester>();
        o.Add<Enemy>(e =>
        {
            e.speed = 28f;             // about 1.1 units a second against the body's drag
            e.updateRate = 1f;
            e.nextWayPointDistance = 0.6f;
            e.dead = DeadBody;
            e.damageText = DamageText;
            e.drop = Drop;
            e.Dust = Dust;
        });
        var feet = o.AddChild(new SceneObject("Feet") { LocalPosition = new Vector3(0, 0, 0) });
        var fr = Sprite(feet, "ZombieFeetStand", 9);
        var walk = new AnimatorController("ZombieFeet")
            .State(new AnimState("Walk", new AnimClip("Walk", 0.6f, true, Frames("ZombieFeet", 4))) { SpeedParameter = "Speed", Speed = 1f / 1.1f });
        feet.Add<Animator>(a => { a.Controller = walk; a.Target = fr; });
        var hands = o.AddChild(new SceneObject("Hands"));
        var hr = Sprite(hands, "ZombieHands0", 11);
        var hit = new AnimatorController("ZombieHands")
            .State(new AnimState("Idle", new AnimClip("Idle", 1f, true, new[] { _art.Get("ZombieHands0") })))
            .State(new AnimState("Hit", new AnimClip("Hit", 0.35f, false, new[] { _art.Get("ZombieHands1"), _art.Get("ZombieHands2"), _art.Get("ZombieHands3"), _art.Get("ZombieHands2") })))
            .Transition(new AnimTransition("*", "Hit", false, new AnimCondition("Hit", AnimCompare.Trigger)))
            .Transition(new AnimTransition("Hit", "Idle", hasExitTime: true));
        hands.Add<Animator>(a => { a.Controller = hit; a.Target = hr; });
    });

    /// <summary>The projectile a weapon fires (its upgraded one when asked), with the weapon's crack.</summary>
    public Template Bullet(WeaponSpec w, bool upgraded = false)
    {
        // The upgraded round carries the upgraded figures, whichever row the caller had at hand.
        if (upgraded) w = Weapons.Upgraded[w.Id];
        if (_bullets.TryGetValue((w.Id, upgraded), out var t)) return t;
        t = new Template(w.Name + " round", o =>
        {
            o.Tag = "Bullet";
            float damage = w.Damage;
            // An upgraded round keeps its kind's shape where it has one of its own, in its weapon's colour.
            bool tracer = w.Kind is ProjectileKind.Plain or ProjectileKind.Heavy or ProjectileKind.Spread or ProjectileKind.Piercing;
            string sprite = upgraded && tracer ? "BulletUpgraded" : w.Kind switch
            {
                ProjectileKind.Spread => "BulletSpread",
                ProjectileKind.Piercing => "BulletPiercing",
                ProjectileKind.Ice => "IceBolt",
                ProjectileKind.Egg => "Egg",
                ProjectileKind.Missile or ProjectileKind.SmallMissile => "Missile",
                ProjectileKind.Grenade => "Grenade",
                _ => "BulletPlain",
            };
            var r = Sprite(o, sprite, BulletOrder);
            if (w.Kind == ProjectileKind.Heavy) o.LocalScale = new Vector3(1.4f, 1.6f, 1);
            if (w.Kind == ProjectileKind.SmallMissile) { o.LocalScale = new Vector3(0.7f, 0.7f, 1); r.Tint = new Color(140, 220, 255); }
            if (upgraded)
            {
                r.Tint = w.ProjectileTint ?? Color.White;
                o.LocalScale *= new Vector3(1.15f, 1.15f, 1);
            }
            bool grenade = w.Kind == ProjectileKind.Grenade;
            o.Add<Body>(b =>
            {
                b.Mass = grenade ? 0.4f : 0.05f;
                b.Drag = grenade ? 1.2f : 0f;
                b.FreezeRotation = true;
                b.Continuous = !grenade;
            });
            o.Add<CircleCollider>(c => { c.IsTrigger = !grenade; c.Radius = grenade ? 0.18f : 0.12f; c.Bounciness = grenade ? 0.55f : 0f; });
            switch (w.Kind)
            {
                case ProjectileKind.Spread: o.Add<Uzi>(b => { b.speed = 30f; b.damage = damage; }); break;
                case ProjectileKind.Piercing: o.Add<SniperBullet>(b => { b.speed = 45f; b.damage = damage; }); break;
                case ProjectileKind.Ice: o.Add<Ice>(b => { b.speed = 22f; b.damage = damage; }); break;
                case ProjectileKind.Egg: o.Add<Egg>(b => { b.speed = 15f; b.damage = damage; b.feathers = Feathers; }); break;
                case ProjectileKind.Missile: o.Add<Missile>(b => { b.speed = 16f; b.damage = damage; b.explosion = Explosion; }); break;
                case ProjectileKind.SmallMissile: o.Add<Missile>(b => { b.speed = 20f; b.damage = damage; b.explosion = SmallExplosion; }); break;
                case ProjectileKind.Grenade: o.Add<Granade>(g => { g.speed = 12f; g.explode = 1.6f; g.explosion = Explosion; }); break;
                default: o.Add<Game.Bullet>(b => { b.speed = 32f; b.damage = damage; }); break;
            }
            Sound(o, w.Kind switch
            {
                ProjectileKind.Heavy => "ShotHeavy",
                ProjectileKind.Spread => "ShotSpread",
                ProjectileKind.Piercing => "ShotPiercing",
                ProjectileKind.Ice => "ShotIce",
                ProjectileKind.Egg => "ShotEgg",
                ProjectileKind.Missile => "ShotMissile",
                ProjectileKind.SmallMissile => "ShotPlasma",
                ProjectileKind.Grenade => "ShotGrenade",
                _ => "ShotPlain",
            });
        });
        _bullets[(w.Id, upgraded)] = t;
        return t;
    }

    // ---- pieces ----

    private SpriteRenderer Sprite(SceneObject o, string name, int order)
    {
        var sprite = _art.Get(name);
        return o.Add<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = order; });
    }

    private Sprite[] Frames(string prefix, int count) => Enumerable.Range(0, count).Select(i => _art.Get(prefix + i)).ToArray();

    private static void Animate(SceneObject o, SpriteRenderer target, string clip, float length, bool loop, Sprite[]? frames, params AnimTrack[] tracks)
    {
        var controller = new AnimatorController(clip).State(new AnimState(clip, new AnimClip(clip, length, loop, frames, tracks)));
        o.Add<Animator>(a => { a.Controller = controller; a.Target = target; });
    }

    /// <summary>A sound that plays when the object appears (a weapon's crack from its round).</summary>
    private void Sound(SceneObject o, string clip)
    {
        if (!_assets.Sounds.All.TryGetValue(clip, out var c)) return;
        o.Add<AudioSource>(s => { s.Clip = c; s.PlayOnWake = true; s.Volume = 0.8f; });
    }
}
