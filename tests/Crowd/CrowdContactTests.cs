using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Crowd;

/// <summary>
/// Zombies are not in the engine, yet everything they meet still hears them and they hear it: the crowd
/// raises the engine's contact events between its members and the engine's shapes.
/// </summary>
public class CrowdContactTests
{
    private const float Radius = 0.45f;

    private static SceneObject Zombie(Fixture f, string name, Vector2 at, Vector2 velocity = default) =>
        f.Add(name, new Vector3(at, 0), o =>
        {
            o.Add<Body>(b => { b.Mass = 1f; b.Drag = 0f; b.FreezeRotation = true; b.Velocity = velocity; });
            o.Add<CircleCollider>(c => { c.Radius = Radius; c.Crowd = true; });
        });

    /// <summary>One step, one frame.</summary>
    private static void Steps(Fixture f, int n = 1) => f.Step(n, new Clock().PhysicsStep);

    // What the zombie at the origin meets: every kind of engine shape, overlapping it by a little.
    private static SceneObject Other(Fixture f, string kind) => kind switch
    {
        "walls" => f.Add("Other", new Vector3(0, 0, 0), o => o.Add<BoxSetCollider>(s => s.Boxes = [(new Vector2(0.5f, 0), new Vector2(1, 2))])),
        "box" => f.Add("Other", new Vector3(0.8f, 0, 0), o => o.Add<BoxCollider>(c => c.Size = new Vector2(0.8f, 2))),
        "turned box" => f.Add("Other", new Vector3(0.85f, 0, 0), o =>
        {
            o.LocalRotation = new Vector3(0, 0, 45);
            o.Add<BoxCollider>(c => c.Size = new Vector2(0.8f, 0.8f));
        }),
        "trigger box" => f.Add("Other", new Vector3(0.8f, 0, 0), o => o.Add<BoxCollider>(c => { c.Size = new Vector2(0.8f, 2); c.IsTrigger = true; })),
        "trigger circle" => f.Add("Other", new Vector3(0.8f, 0, 0), o => o.Add<CircleCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; })),
        "trigger set" => f.Add("Other", new Vector3(0, 0, 0), o => o.Add<BoxSetCollider>(s => { s.Boxes = [(new Vector2(0.6f, 0), new Vector2(0.5f, 0.5f))]; s.IsTrigger = true; })),
        "moving trigger" => f.Add("Other", new Vector3(0.8f, 0, 0), o =>
        {
            o.Add<Body>(b => b.FreezeRotation = true);
            o.Add<CircleCollider>(c => { c.Radius = 0.4f; c.IsTrigger = true; });
        }),
        "player" => f.Add("Other", new Vector3(0.85f, 0, 0), o =>
        {
            o.Add<Body>(b => { b.FreezeRotation = true; b.Kinematic = true; });
            o.Add<CircleCollider>(c => c.Radius = Radius);
        }),
        _ => throw new ArgumentException(kind),
    };

    public static TheoryData<string, bool> Kinds => new()
    {
        { "walls", false }, { "box", false }, { "turned box", false }, { "player", false },
        { "trigger box", true }, { "trigger circle", true }, { "trigger set", true }, { "moving trigger", true },
    };

    /// <summary>Both sides hear the first touch once and every touching step, and a trigger hears the end when they part.</summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_zombie_and_what_it_touches_both_hear_it_begin_stay_and_end(string kind, bool trigger)
    {
        var f = new Fixture();
        var z = Zombie(f, "Z", Vector2.Zero);
        var mine = z.Add<Recorder>();
        var other = Other(f, kind);
        var theirs = other.Add<Recorder>();
        Steps(f, 3);
        string begin = trigger ? "triggerBegin" : "collisionBegin", stay = trigger ? "triggerStay" : "collisionStay";
        bool Contact(string c) => c.Contains("trigger") || c.Contains("collision");
        Assert.Equal(new[] { $"{begin}:Other", $"{stay}:Other×3" }, mine.Collapsed(Contact));
        Assert.Equal(new[] { $"{begin}:Z", $"{stay}:Z×3" }, theirs.Collapsed(Contact));

        z.Position = new Vector3(-5, 0, 0);
        Steps(f, 2);
        var ended = trigger ? new[] { $"{begin}:Other", $"{stay}:Other×3", "triggerEnd:Other" } : new[] { $"{begin}:Other", $"{stay}:Other×3" };
        Assert.Equal(ended, mine.Collapsed(Contact));
        f.AssertNoErrors();
    }

    [Fact]
    public void A_zombie_told_to_ignore_a_box_walks_through_it_hearing_nothing_and_another_is_stopped()
    {
        var f = new Fixture();
        var window = f.Add("Window", new Vector3(2, 0, 0), o => o.Add<BoxCollider>(c => c.Size = new Vector2(1, 3)));
        var heard = window.Add<Recorder>();
        var through = Zombie(f, "Through", new Vector2(0, 1), new Vector2(2, 0));
        var stopped = Zombie(f, "Stopped", new Vector2(0, -1), new Vector2(2, 0));
        f.Rt.Physics.IgnoreCollision(through.Get<CircleCollider>()!, window.Get<BoxCollider>()!);
        Steps(f, 100);
        Assert.True(through.Position2D.X > 3.5f, $"the one let through is at {through.Position2D}");
        Assert.True(stopped.Position2D.X <= 1.5f - Radius + 0.01f, $"the other is at {stopped.Position2D}");
        Assert.DoesNotContain(heard.Calls, c => c.EndsWith(":Through"));
        Assert.Contains(heard.Calls, c => c == "collisionBegin:Stopped");
        f.AssertNoErrors();
    }

    /// <summary>A zombie killed in a zone is gone from it: the zone hears it end, as it does when one walks out.</summary>
    [Fact]
    public void A_zone_hears_a_zombie_destroyed_in_it_end()
    {
        var f = new Fixture();
        var zone = f.Add("Zone", new Vector3(0, 0, 0), o => o.Add<CircleCollider>(c => { c.Radius = 2f; c.IsTrigger = true; }));
        var heard = zone.Add<Recorder>();
        var z = Zombie(f, "Z", Vector2.Zero);
        Steps(f, 2);
        f.Rt.Destroy(z);
        Steps(f, 2);
        Assert.Equal(new[] { "triggerBegin:Z", "triggerStay:Z×2", "triggerEnd:Z" }, heard.Collapsed(c => c.Contains("trigger")));
        f.AssertNoErrors();
    }

    /// <summary>
    /// A shot is told of the zombies it crosses in one step, and a zombie it stops at first hides those behind
    /// it: the touches go out in the order the shot met them, and a shot on its way out meets nothing more.
    /// </summary>
    [Fact]
    public void A_fast_shot_meets_the_zombies_on_its_way_in_the_order_it_reaches_them()
    {
        var f = new Fixture();
        // Three in a file across one step of the shot's way, given in the opposite order to the shot's.
        var far = Zombie(f, "Far", new Vector2(2.2f, 0));
        var mid = Zombie(f, "Mid", new Vector2(1.6f, 0.3f));
        var near = Zombie(f, "Near", new Vector2(1.0f, 0));
        var shot = f.Add("Shot", new Vector3(0, 0, 0), o =>
        {
            o.Add<Body>(b => { b.Velocity = new Vector2(120, 0); b.FreezeRotation = true; b.Continuous = true; });
            o.Add<CircleCollider>(c => { c.Radius = 0.12f; c.IsTrigger = true; });
        });
        var heard = shot.Add<Recorder>();
        Steps(f);
        Assert.Equal(new[] { "triggerBegin:Near", "triggerBegin:Mid", "triggerBegin:Far" }, heard.Calls.Where(c => c.StartsWith("triggerBegin")));

        var stopper = Zombie(f, "Stopper", new Vector2(11.0f, 0));
        var hidden = Zombie(f, "Hidden", new Vector2(11.6f, 0));
        var stops = f.Add("Stops", new Vector3(10, 0, 0), o =>
        {
            o.Add<Body>(b => { b.Velocity = new Vector2(80, 0); b.FreezeRotation = true; b.Continuous = true; });
            o.Add<CircleCollider>(c => { c.Radius = 0.12f; c.IsTrigger = true; });
            o.Add<GoesAtFirstTouch>();
        });
        var hiddenHeard = hidden.Add<Recorder>();
        Steps(f);
        Assert.Equal("Stopper", stops.Get<GoesAtFirstTouch>()!.First);
        Assert.DoesNotContain(hiddenHeard.Calls, c => c.Contains("Stops"));
        f.AssertNoErrors();
    }

    private sealed class GoesAtFirstTouch : Behaviour
    {
        public string? First;

        protected override void OnTriggerBegin(Collider other)
        {
            First ??= other.Object.Name;
            Destroy(Object);
        }
    }

    /// <summary>
    /// A power-up bobbing on the floor moves every step, and a door that slides (then goes) changes the walls
    /// every step: neither may make the crowd lose sight of a shot it should see.
    /// </summary>
    [Theory]
    [InlineData("bobbing power-up")]
    [InlineData("door sliding")]
    public void Shots_still_hit_zombies_while_still_shapes_change(string change)
    {
        var f = new Fixture();
        SceneObject? door = null;
        if (change == "bobbing power-up")
            f.Add("PowerUp", new Vector3(-3, 5, 0), o => { o.Add<CircleCollider>(c => { c.Radius = 0.4f; c.IsTrigger = true; }); o.Add<Bob>(); });
        else
            door = f.Add("Door", new Vector3(-3, 5, 0), o => { o.Add<BoxCollider>(c => c.Size = new Vector2(1, 1)); o.Add<Slide>(); });
        var zombies = Enumerable.Range(0, 6).Select(i => Zombie(f, $"Z{i}", new Vector2(4 + i * 1.5f, 0))).ToList();
        var heard = zombies.Select(z => z.Add<Recorder>()).ToList();
        int hits = 0;
        for (int round = 0; round < 40; round++)
        {
            if (door != null && round == 30) f.Rt.Destroy(door);
            var shot = f.Add($"Shot{round}", new Vector3(0, 0, 0), o =>
            {
                o.Add<Body>(b => { b.Velocity = new Vector2(32, 0); b.FreezeRotation = true; b.Continuous = true; });
                o.Add<CircleCollider>(c => { c.Radius = 0.12f; c.IsTrigger = true; });
            });
            Steps(f, 40);
            f.Rt.Destroy(shot);
            Steps(f);
            // Every shot crosses every zombie on the line.
            hits += heard.Count(h => h.Calls.Contains($"triggerBegin:Shot{round}"));
        }
        Assert.Equal(40 * zombies.Count, hits);
        f.AssertNoErrors();
    }

    private sealed class Slide : Behaviour
    {
        protected override void OnPhysicsStep() => Object.Position += new Vector3(0, 0.001f, 0);
    }

    private sealed class Bob : Behaviour
    {
        private float _t;

        protected override void OnPhysicsStep()
        {
            _t += 0.02f;
            Object.LocalScale = new Vector3(1 + 0.1f * MathF.Sin(_t * 6), 1 + 0.1f * MathF.Sin(_t * 6), 1);
        }
    }
}
