using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Zombies;

/// <summary>
/// A small map scene for zombies: an audio manager, a controller with a money label that floats each
/// payment, a player standing still (kinematic body), and a zombie template built like the real one.
/// </summary>
internal sealed class ZombieScene
{
    public static readonly string[] SoundNames =
        { "MenuMusic", "Zombie1", "Zombie2", "Zombie3", "Hurt", "Die", "CaChing", "Hallelujah", "Jump" };

    public readonly Fixture F;
    public readonly Controller Control;
    public readonly Player Player;
    public readonly SceneObject PlayerObject;
    public readonly Label MoneyLabel;

    public ZombieScene(int seed = 1234, Vector3 playerAt = default, float physicsStep = 0.02f)
    {
        F = new Fixture(seed);
        F.Rt.Clock.PhysicsStep = physicsStep;
        F.Rt.Add(new SceneObject("AudioManager")).Add<AudioManager>(a => a.sounds = SoundNames
            .Select(n => new Sound { name = n, clip = new AudioClip(n, new float[4410]) }).ToArray());

        var hud = F.Rt.Add(new SceneObject("Money"));
        MoneyLabel = hud.Add<Label>();
        var money = new Template("MoneyText", o => o.Add<WorldText>());

        var controllerObject = new SceneObject("Controller", "Controller");
        Control = controllerObject.Add<Controller>(c => { c.Money = MoneyLabel; c.moneyFloatingText = money; });

        PlayerObject = new SceneObject("Player", "Player") { LocalPosition = playerAt };
        PlayerObject.Add<Body>(b => { b.Kinematic = true; b.FreezeRotation = true; });
        PlayerObject.Add<CircleCollider>(c => c.Radius = 0.45f);
        Player = PlayerObject.Add<Player>(p => p.health = 100f);
        // Only its link to the controller is wanted: money reaches the display through it.
        PlayerObject.Add<Shooting>(s => { s.control = Control; s.Enabled = false; });
        Control.player = Player;

        F.Rt.Add(controllerObject);
        F.Rt.Add(PlayerObject);
    }

    /// <summary>The zombie as the map's template has it: tag, body, collider, sprite, requester, feet and hands.</summary>
    public static Template ZombieTemplate(Action<Enemy>? configure = null) => new("Zombie", root =>
    {
        root.Tag = "Zombie";
        root.Add<Body>(b => { b.Mass = 1f; b.Drag = 3f; b.FreezeRotation = true; });
        root.Add<CircleCollider>(c => c.Radius = 0.45f);
        root.Add<SpriteRenderer>();
        root.Add<PathRequester>();
        var feet = root.AddChild(new SceneObject("Feet"));
        feet.Add<SpriteRenderer>();
        feet.Add<Animator>();
        var hands = root.AddChild(new SceneObject("Hands"));
        hands.Add<SpriteRenderer>();
        hands.Add<Animator>();
        root.Add<Enemy>(e =>
        {
            e.speed = 250f;
            e.dead = new Template("DeadZombie", o => o.Add<SpriteRenderer>());
            e.damageText = new Template("DamageText", o => { o.Add<WorldText>(); o.Add<FloatingText>(); });
            e.drop = new Template("Drop", o => o.Add<SpriteRenderer>());
            e.Dust = new Template("Dust", o => o.Add<SpriteRenderer>());
            configure?.Invoke(e);
        });
    });

    /// <summary>Clones a zombie and sets its health, as a spawn point does.</summary>
    public Enemy Spawn(Vector3 at, float health = 100f, Action<Enemy>? configure = null)
    {
        var z = F.Rt.Clone(ZombieTemplate(configure), at);
        var e = z.Get<Enemy>()!;
        e.health = health;
        Control.ZombiesAlive += 1;
        return e;
    }

    /// <summary>A zombie that stands where it is put (no push of its own).</summary>
    public Enemy Standing(Vector3 at, float health = 100f) => Spawn(at, health, e => e.speed = 0f);

    public SceneObject Wall(Vector2 centre, Vector2 size, string name = "Wall") =>
        F.Add(name, new Vector3(centre, 0), o => o.Add<BoxCollider>(c => { c.Size = size; c.IsPathObstacle = true; }));

    /// <summary>A static trigger with a tag, like the revive blast or the laser.</summary>
    public SceneObject Trigger(string tag, Vector3 at, float radius = 1f) =>
        F.Add(tag, at, o => { o.Tag = tag; o.Add<CircleCollider>(c => { c.IsTrigger = true; c.Radius = radius; }); });

    public int Count(string name) => F.Rt.Roots.Count(o => o.IsLive && o.Name == name);

    /// <summary>The amounts the money display floated, in order.</summary>
    public List<string> Payments() =>
        MoneyLabel.Object.Children.Select(c => c.Get<WorldText>()!.Text).ToList();

    /// <summary>Steps frame by frame and writes down the game time of every hit the zombie deals.</summary>
    public List<float> RecordHits(Enemy e, float seconds, float dt = Fixture.Frame, Action? everyFrame = null)
    {
        var hits = new List<float>();
        float last = e.NextHit;
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < frames; i++)
        {
            F.Step(1, dt);
            everyFrame?.Invoke();
            if (e.NextHit != last) { last = e.NextHit; hits.Add(last - 2f); }
        }
        return hits;
    }
}

/// <summary>Pushes its body every physics step: a hand on a zombie that has no path to follow.</summary>
internal sealed class Shove : Behaviour
{
    public Vector2 Force;

    protected override void OnPhysicsStep() => Get<Body>()?.AddForce(Force);
}
