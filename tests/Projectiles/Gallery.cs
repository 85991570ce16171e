using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Projectiles;

using Player = Holdout.Game.Player;
using Runtime = Holdout.Platform.Runtime;
using Window = Holdout.Game.Window;

/// <summary>
/// A small shooting gallery: the player and the controller standing by with their own hooks off (they
/// only receive the money and the kills), builders for zombies, walls and the other things a shot can
/// touch, and every kind of projectile fired the way the weapon inventory fires it.
/// </summary>
internal sealed class Gallery
{
    public static readonly string[] Kinds = { "Bullet", "Uzi", "Egg", "Ice", "SniperBullet", "Missile" };

    public const float BlastRadius = 1.5f;

    public readonly Fixture F;
    public readonly Player Player;
    public readonly Controller Control;
    /// <summary>Game time of every physics step, in order.</summary>
    public readonly List<float> PhysicsTimes = new();
    /// <summary>Every explosion made, with the game time and where.</summary>
    public readonly List<(float time, Vector3 at, float rotZ)> Blasts = new();

    public Runtime Rt => F.Rt;
    public SceneObject PlayerObj => Player.Object;

    public Gallery(int seed = 11)
    {
        F = new Fixture(seed);
        F.Add("Steps", default, o => o.Add<StepLog>(s => s.Times = PhysicsTimes));

        var control = new SceneObject("Controller", "Controller");
        Control = control.Add<Controller>(c => c.Enabled = false);
        Rt.Add(control);

        var p = new SceneObject("Player", "Player") { LocalPosition = new Vector3(-6, 0, 0) };
        p.Add<Body>(b => { b.Kinematic = true; b.FreezeRotation = true; });
        p.Add<CircleCollider>(c => c.Radius = 0.4f);
        var shooting = p.Add<Shooting>(s => { s.Enabled = false; s.control = Control; });
        Player = p.Add<Player>(pl => { pl.Enabled = false; pl.money = 0; pl.health = 100; pl.weapons = shooting; });
        Control.player = Player;
        Rt.Add(p);
    }

    public void Run(float seconds) => F.Run(seconds);

    // ---- what stands in the way ----

    /// <summary>A zombie that stands still (or walks at a set velocity); its own brain is off, it only takes hits.</summary>
    public Enemy Zombie(float x, float y = 0, float health = 100, float radius = 0.4f, Vector2 velocity = default)
    {
        var o = new SceneObject("Zombie", "Zombie") { LocalPosition = new Vector3(x, y, 0) };
        var body = o.Add<Body>(b => { b.Kinematic = true; b.FreezeRotation = true; b.Velocity = velocity; });
        o.Add<CircleCollider>(c => c.Radius = radius);
        o.Add<SpriteRenderer>();
        var e = o.Add<Enemy>(e =>
        {
            e.Enabled = false;
            e.health = health;
            e.player = Player;
            e.target = PlayerObj;
            e.control = Control;
            e.rb = body;
            e.damageText = DamageText;
            e.dead = Corpse;
        });
        Rt.Add(o);
        return e;
    }

    /// <summary>A solid wall, four units tall.</summary>
    public SceneObject Wall(float x, string tag = "Untagged") =>
        F.Add(tag == "SWall" ? "SeeThrough" : "Wall", new Vector3(x, 0, 0), o =>
        {
            o.Tag = tag;
            o.Add<BoxCollider>(c => c.Size = new Vector2(0.4f, 4f));
        });

    /// <summary>A destructible obstacle with its own hooks on; it stands still, as walls do.</summary>
    public Obstacle Obstacle(float x, float health = 100f, string tag = "Untagged") =>
        F.Add("Obstacle", new Vector3(x, 0, 0), o =>
        {
            o.Tag = tag;
            o.Add<BoxCollider>(c => c.Size = new Vector2(0.4f, 2f));
            o.Add<SpriteRenderer>();
            o.Add<Obstacle>(b => b.health = health);
        }).Get<Obstacle>()!;

    /// <summary>An object carrying one behaviour (switched off: only its presence counts) and a collider.</summary>
    public SceneObject Carrying<T>(float x, bool trigger, float y = 0) where T : Behaviour, new() =>
        F.Add(typeof(T).Name, new Vector3(x, y, 0), o =>
        {
            o.Add<BoxCollider>(c => { c.Size = new Vector2(0.4f, 2f); c.IsTrigger = trigger; });
            o.Add<T>(b => b.Enabled = false);
        });

    // ---- templates ----

    public static readonly Template DamageText = new("DamageText", o => o.Add<WorldText>());
    public static readonly Template Corpse = new("Corpse", o => o.Add<SpriteRenderer>());
    public static readonly Template Feathers = new("Feathers", o => o.Add<SpriteRenderer>());

    /// <summary>A projectile of one kind: a fast body with a small trigger.</summary>
    public Template Shot(string kind, float speed = 20f, float damage = 25f, float radius = 0.1f) => new(kind, o =>
    {
        o.Add<Body>(b => { b.Continuous = true; b.FreezeRotation = true; });
        o.Add<CircleCollider>(c => { c.IsTrigger = true; c.Radius = radius; });
        switch (kind)
        {
            case "Bullet": o.Add<Bullet>(b => { b.speed = speed; b.damage = damage; }); break;
            case "Uzi": o.Add<Uzi>(b => { b.speed = speed; b.damage = damage; }); break;
            case "Egg": o.Add<Egg>(b => { b.speed = speed; b.damage = damage; b.feathers = Feathers; }); break;
            case "Ice": o.Add<Ice>(b => { b.speed = speed; b.damage = damage; }); break;
            case "SniperBullet": o.Add<SniperBullet>(b => { b.speed = speed; b.damage = damage; }); break;
            case "Missile": o.Add<Missile>(b => { b.speed = speed; b.damage = damage; b.explosion = Blast(); }); break;
            default: throw new ArgumentException(kind);
        }
    });

    /// <summary>A grenade: a solid ball that rolls and bounces a little.</summary>
    public Template Grenade(float fuse, float speed = 4f, float radius = 0.15f) => new("Granade", o =>
    {
        o.Add<Body>();
        o.Add<CircleCollider>(c => { c.Radius = radius; c.Bounciness = 0.3f; });
        o.Add<Granade>(g => { g.speed = speed; g.explode = fuse; g.explosion = Blast(); });
    });

    /// <summary>An explosion: a trigger circle on a still body, and one blast animation.</summary>
    public Template Blast(float damage = 20f, float clip = 0.5f, float stateSpeed = 1f) => new("Explosion", o =>
    {
        o.Add<Body>(b => b.FreezeRotation = true);
        o.Add<CircleCollider>(c => { c.IsTrigger = true; c.Radius = BlastRadius; });
        o.Add<SpriteRenderer>();
        var states = new AnimatorController("Blast")
            .State(new AnimState("Blast", new AnimClip("Blast", clip, loop: false)) { Speed = stateSpeed });
        o.Add<Animator>(a => a.Controller = states);
        o.Add<Explosion>(e => e.damage = damage);
        o.Add<Tally>(t => t.Into = Blasts);
    });

    // ---- firing ----

    /// <summary>
    /// Fires a template as the weapon inventory does, within one frame: cloned at the fire point in the
    /// frame step, destroyed 5 seconds later whatever happens, started before the frame ends.
    /// </summary>
    public SceneObject Fire(Template shot, Vector3 at, float rotZ = 0f)
    {
        var thrower = F.Add("FirePoint", at, o => o.Add<Thrower>(t => { t.Shot = shot; t.RotZ = rotZ; })).Get<Thrower>()!;
        F.Step();
        Rt.Destroy(thrower.Object);
        return thrower.Fired!;
    }

    private sealed class Thrower : Behaviour
    {
        public Template? Shot;
        public float RotZ;
        public SceneObject? Fired;

        protected override void OnFrame()
        {
            if (Fired != null) return;
            Fired = Runtime.Clone(Shot!, Object.Position, RotZ);
            Destroy(Fired, 5f);
        }
    }

    private sealed class StepLog : Behaviour
    {
        public List<float> Times = null!;
        protected override void OnPhysicsStep() => Times.Add(Clock.Time);
    }

    private sealed class Tally : Behaviour
    {
        public List<(float, Vector3, float)> Into = null!;
        protected override void OnWake() => Into.Add((Clock.Time, Object.Position, Object.Rotation.Z));
    }
}
