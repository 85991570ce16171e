using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Crowd;

/// <summary>Zombies are kept apart from each other by the physics' own crowd pass, and meet everything else through the engine.</summary>
public class CrowdTests
{
    private const float Radius = 0.45f;
    private const float Touch = 2 * Radius;

    private static SceneObject Zombie(Fixture f, string name, Vector2 at, float mass = 1f, bool kinematic = false, Vector2 velocity = default, float drag = 1f) =>
        f.Add(name, new Vector3(at, 0), o =>
        {
            o.Add<Body>(b => { b.Mass = mass; b.Drag = drag; b.FreezeRotation = true; b.Kinematic = kinematic; b.Velocity = velocity; });
            o.Add<CircleCollider>(c => { c.Radius = Radius; c.Crowd = true; });
        });

    /// <summary>Whole physics steps, one a frame.</summary>
    private static void Steps(Fixture f, int n = 1) => f.Step(n, new Clock().PhysicsStep);

    /// <summary>A runtime whose physics keeps the crowd apart by its own pass.</summary>
    private static Fixture World() => new();

    /// <summary>A wall from x = <paramref name="right"/> − 1 to <paramref name="right"/>, ten units tall.</summary>
    private static SceneObject Wall(Fixture f, float right) =>
        f.Add("Wall", new Vector3(right - 0.5f, 0, 0), o => o.Add<BoxCollider>(c => c.Size = new Vector2(1, 10)));

    /// <summary>A zombie that has stood still for a while is still one of the crowd: one walking into it is held apart.</summary>
    [Fact]
    public void A_zombie_standing_still_is_kept_apart_from_one_walking_into_it()
    {
        var f = World();
        var still = Zombie(f, "Still", new Vector2(3, 0));
        Steps(f, 30);
        var walker = Zombie(f, "Walker", Vector2.Zero, velocity: new Vector2(2, 0), drag: 0f);
        float closest = float.MaxValue;
        for (int i = 0; i < 120; i++)
        {
            Steps(f);
            closest = MathF.Min(closest, Vector2.Distance(walker.Position2D, still.Position2D));
        }
        Assert.True(closest > Touch - 0.25f, $"the walker sank into the still one, to {closest} apart");
        f.AssertNoErrors();
    }

    public static TheoryData<float, float, bool, float, float, float> Overlaps => new()
    {
        // mass A, mass B, B kinematic, their distance, how far A moves, how far B moves
        { 1f, 1f, false, 0.8f, 0.05f, 0.05f },
        { 1f, 1f, false, 0.6f, 0.15f, 0.15f },
        // a frozen zombie is six times as heavy: it gives way a seventh as much
        { 1f, 6f, false, 0.76f, 0.12f, 0.02f },
        { 1f, 1f, true, 0.7f, 0.2f, 0f },
        // two passes of at most 0.2 each: a pair half a unit deep is left 0.1 deep, to part at the next step
        { 1f, 1f, false, 0.4f, 0.2f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Two_overlapping_zombies_part_by_their_overlap_shared_by_their_masses(float massA, float massB, bool kinematicB, float distance, float movesA, float movesB)
    {
        var f = World();
        var along = Vector2.Normalize(new Vector2(3, 4));
        var start = new Vector2(10, 5);
        var a = Zombie(f, "A", start, massA);
        var b = Zombie(f, "B", start + along * distance, massB, kinematicB);
        Steps(f);

        Assert.Equal(movesA, Vector2.Distance(a.Position2D, start), 3);
        Assert.Equal(movesB, Vector2.Distance(b.Position2D, start + along * distance), 3);
        // Apart along the line between them, A away from B
        Assert.True(Vector2.Dot(a.Position2D - start, along) <= 0);
        Assert.Equal(distance + movesA + movesB, Vector2.Distance(a.Position2D, b.Position2D), 3);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(true, 0.6f, false)]
    [InlineData(false, Touch, false)]
    // C going takes only its own pair with A: A and B stay ignored
    [InlineData(true, 0.6f, true)]
    public void Two_zombies_told_to_ignore_each_other_are_left_overlapping_until_told_otherwise(bool ignored, float distanceAfter, bool cGoes)
    {
        var f = World();
        var a = Zombie(f, "A", Vector2.Zero);
        var b = Zombie(f, "B", new Vector2(0.6f, 0));
        var c = Zombie(f, "C", new Vector2(20f, 0));
        var ca = a.Get<CircleCollider>()!;
        var cb = b.Get<CircleCollider>()!;
        f.Rt.Physics.IgnoreCollision(ca, c.Get<CircleCollider>()!);
        f.Rt.Physics.IgnoreCollision(ca, cb);
        if (!ignored) f.Rt.Physics.IgnoreCollision(ca, cb, ignore: false);
        if (cGoes)
        {
            f.Rt.Destroy(c);
            Steps(f);
        }
        Steps(f, 2);
        Assert.Equal(distanceAfter, Vector2.Distance(a.Position2D, b.Position2D), 3);
        f.AssertNoErrors();
    }

    public static TheoryData<float, float> Pushes => new()
    {
        // where B comes in against A, who stands against a wall on his left: straight at the wall, at a slant, along it
        { 0.7f, 0f },
        { 0.55f, 0.45f },
        { 0.05f, 0.75f },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_zombie_against_a_wall_is_not_pushed_into_it_the_other_takes_the_whole_move(float dx, float dy)
    {
        var f = World();
        Wall(f, right: 0f);
        var a = Zombie(f, "A", new Vector2(Radius - 0.005f, 0));
        var b = Zombie(f, "B", new Vector2(20, 0));
        Steps(f);   // the wall's contact with A is made
        float wallSide = a.Position2D.X;
        b.Position = new Vector3(a.Position2D + new Vector2(dx, dy), 0);
        Steps(f);

        Assert.True(a.Position2D.X >= wallSide - 1e-3f, $"A went into the wall: x {a.Position2D.X} from {wallSide}");
        Assert.True(b.Position2D.X >= Radius - 1e-3f, $"B went into the wall: x {b.Position2D.X}");
        Assert.True(Vector2.Distance(a.Position2D, b.Position2D) >= Touch - 0.01f, $"still {Vector2.Distance(a.Position2D, b.Position2D)} apart");
        f.AssertNoErrors();
    }

    [Fact]
    public void A_file_of_zombies_pushing_at_a_wall_stays_out_of_it()
    {
        var f = World();
        Wall(f, right: 0f);
        var file = Enumerable.Range(0, 12).Select(i => Zombie(f, "Z" + i, new Vector2(Radius + i * 0.8f, 0.01f * i), velocity: new Vector2(-1, 0), drag: 0f)).ToList();
        for (int step = 0; step < 120; step++)
        {
            foreach (var z in file) z.Get<Body>()!.AddForce(new Vector2(-2f, 0));
            Steps(f);
        }
        // The engine's wall lets a body in a hair, no more: never by a tenth of a radius.
        foreach (var z in file) Assert.True(z.Position2D.X > Radius * 0.9f, $"{z.Name} at {z.Position2D.X}");
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(0.91f)]   // within the pass's reach, not touching
    [InlineData(0.97f)]
    [InlineData(3f)]
    [InlineData(60f)]
    public void A_zombie_that_touches_no_other_moves_as_it_would_alone(float distance)
    {
        static (Vector2 at, Vector2 v) Walk(float? otherAt)
        {
            var f = World();
            var a = Zombie(f, "A", new Vector2(2, 3), velocity: new Vector2(0, 1.2f));
            if (otherAt is float d) Zombie(f, "B", new Vector2(2 + d, 3), velocity: new Vector2(0, 1.2f));
            Steps(f, 10);
            return (a.Position2D, a.Get<Body>()!.Velocity);
        }
        var alone = Walk(null);
        var beside = Walk(distance);
        Assert.Equal(alone.at, beside.at);
        Assert.Equal(alone.v, beside.v);
    }

    [Theory]
    [InlineData(false, 1f, 1f)]   // momentum passes on, as the engine's contact between equal bodies gives it
    [InlineData(true, 0f, 0f)]    // the one in front stands against a wall: the one behind is stopped too
    public void A_zombie_walking_into_another_shoves_it_instead_of_walking_into_it(bool wallAhead, float speedBehind, float speedAhead)
    {
        var f = World();
        if (wallAhead) Wall(f, right: -Touch - Radius + 0.005f);
        var behind = Zombie(f, "Behind", new Vector2(0, 0), drag: 0f);
        var ahead = Zombie(f, "Ahead", new Vector2(-Touch, 0), drag: 0f);
        Steps(f);   // the wall's contact is made
        behind.Get<Body>()!.Velocity = new Vector2(-2, 0);
        Steps(f);
        Assert.Equal(-speedBehind, behind.Get<Body>()!.Velocity.X, 2);
        Assert.Equal(-speedAhead, ahead.Get<Body>()!.Velocity.X, 2);
        Assert.True(Vector2.Distance(behind.Position2D, ahead.Position2D) >= Touch - 1e-3f, "the one behind walked into the other");
        f.AssertNoErrors();
    }

    // What a zombie meets through the engine, and what it meets through the crowd's pass.
    public static TheoryData<string, bool, string?> Meetings => new()
    {
        { "wall", true, "collisionBegin" },
        { "trigger", true, "triggerBegin" },
        { "player", true, "collisionBegin" },
        { "zombie", true, null },
    };

    [Theory]
    [MemberData(nameof(Meetings))]
    public void A_zombie_meets_walls_triggers_and_the_player_in_the_engine_but_not_other_zombies(string other, bool crowdPass, string? heard)
    {
        var f = World();
        var z = Zombie(f, "Z", new Vector2(0, 0));
        var rec = z.Add<Recorder>();
        var at = new Vector3(0.8f, 0, 0);
        switch (other)
        {
            case "wall": f.Add("Other", at, o => o.Add<BoxCollider>(c => c.Size = new Vector2(0.8f, 2))); break;
            case "trigger": f.Add("Other", at, o => o.Add<BoxCollider>(c => { c.Size = new Vector2(0.8f, 2); c.IsTrigger = true; })); break;
            case "player": f.Add("Other", at, o => { o.Add<Body>(b => b.FreezeRotation = true); o.Add<CircleCollider>(c => c.Radius = Radius); }); break;
            default: Zombie(f, "Other", new Vector2(0.8f, 0)); break;
        }
        Steps(f, 2);
        var contacts = rec.Calls.Where(c => c.Contains("collision") || c.Contains("trigger")).ToList();
        if (heard == null) Assert.Empty(contacts);
        else Assert.Contains($"{heard}:Other", contacts);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_zombie_pushing_the_player_moves_him()
    {
        var f = World();
        var player = f.Add("Player", new Vector3(Touch, 0, 0), o => { o.Add<Body>(b => { b.FreezeRotation = true; b.Drag = 1f; }); o.Add<CircleCollider>(c => c.Radius = Radius); });
        var z = Zombie(f, "Z", Vector2.Zero);
        for (int i = 0; i < 60; i++)
        {
            z.Get<Body>()!.AddForce(new Vector2(2f, 0));
            Steps(f);
        }
        Assert.True(player.Position2D.X > Touch + 0.3f, $"the player at {player.Position2D.X}");
        Assert.True(Vector2.Distance(player.Position2D, z.Position2D) > Touch * 0.8f, "the zombie walked into him");
        f.AssertNoErrors();
    }

    /// <summary>
    /// Out of the engine, a zombie walks as the engine moved it: the same force, drag and impulses give the
    /// same place and speed, to the bit, step after step.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(6f, 0f)]
    [InlineData(1f, 12f)]
    public void A_zombie_alone_walks_exactly_as_an_engine_body_with_its_mass_and_drag_would(float mass, float drag)
    {
        static List<(Vector2, Vector2)> Walk(bool crowd, float mass, float drag)
        {
            var f = World();
            var o = f.Add("Z", new Vector3(3, -2, 0), x =>
            {
                x.Add<Body>(b => { b.Mass = mass; b.Drag = drag; b.FreezeRotation = true; b.Velocity = new Vector2(0.5f, 0); });
                x.Add<CircleCollider>(c => { c.Radius = Radius; c.Crowd = crowd; });
            });
            var body = o.Get<Body>()!;
            var path = new List<(Vector2, Vector2)>();
            for (int i = 0; i < 300; i++)
            {
                // It turns now and then, as a zombie on its path does, and takes a blow once.
                float a = i / 40 * 1.3f;
                body.AddForce(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1.12f);
                if (i == 150) body.AddImpulse(new Vector2(-2f, 1f));
                Steps(f);
                path.Add((o.Position2D, body.Velocity));
            }
            f.AssertNoErrors();
            return path;
        }
        var engine = Walk(false, mass, drag);
        var crowd = Walk(true, mass, drag);
        int first = Enumerable.Range(0, engine.Count).FirstOrDefault(i => engine[i] != crowd[i], -1);
        Assert.True(first < 0, $"apart from step {first}: the engine {engine[Math.Max(first, 0)]}, the crowd {crowd[Math.Max(first, 0)]}");
        float walked = 0;
        for (int i = 1; i < engine.Count; i++) walked += Vector2.Distance(engine[i - 1].Item1, engine[i].Item1);
        Assert.True(walked > 0.3f, $"it walked {walked}");
    }
}
