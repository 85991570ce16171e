/*
 * Checks what each of the six kinds of projectile passes through, stops at, damages and earns, and
 * how it is launched. Tests build a Gallery, place targets in the line of fire, launch a shot and
 * read health, money, positions or recorded explosions after a short run. Shots fly at 20 units
 * per second unless a test sets a speed, so 0.1 s covers 2 units. A stopped shot is destroyed, but
 * its last position can still be read and tells where it ended. Kinds and targets are matched by
 * name strings across PassTable, Place and Gallery.Shot.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Projectiles;

using Player = Holdout.Game.Player;
using Window = Holdout.Game.Window;

public class ProjectileTests
{
    // What each thing a shot can touch lets through; every other kind is stopped by it.
    private static readonly (string target, string[] passes)[] PassTable =
    {
        ("Wall", Array.Empty<string>()),
        ("SWall", Gallery.Kinds),
        ("Player", Gallery.Kinds),
        ("Zone", Gallery.Kinds),
        ("Window", Gallery.Kinds),
        ("Drops", Gallery.Kinds),
        ("Bullet", Gallery.Kinds),
        ("Zombie", new[] { "SniperBullet" }),
        ("Explosion", new[] { "Missile" }),
        ("Obstacle", Array.Empty<string>()),
        ("Granade", Array.Empty<string>()),
        ("Uzi", Array.Empty<string>()),
        ("Egg", Array.Empty<string>()),
        ("Ice", Array.Empty<string>()),
        ("SniperBullet", Array.Empty<string>()),
        ("Missile", Array.Empty<string>()),
    };

    /// <summary>
    /// Crosses the 16 rows with the 6 kinds into 96 cases. A kind missing from a row's list counts
    /// as stopped there, while rows that use Gallery.Kinds take in a new kind by themselves.
    /// </summary>
    public static IEnumerable<object[]> PassCases() =>
        from row in PassTable
        from kind in Gallery.Kinds
        select new object[] { kind, row.target, row.passes.Contains(kind) };

    /// <summary>Puts the thing to be touched across the line of fire at x = 2.</summary>
    private static void Place(Gallery g, string target)
    {
        var at = new Vector3(2, 0, 0);
        // A name without a case of its own falls to the default and is taken as a projectile kind;
        // Gallery.Shot throws if it is not one.
        switch (target)
        {
            case "Wall": g.Wall(2); break;
            case "SWall": g.Wall(2, "SWall"); break;
            case "Player": g.PlayerObj.Position = at; break;
            case "Zone": g.Carrying<CircleOverlap>(2, trigger: true); break;
            case "Window": g.Carrying<Window>(2, trigger: false); break;
            case "Drops": g.Carrying<Drops>(2, trigger: true); break;
            case "Obstacle": g.Carrying<Obstacle>(2, trigger: false); break;
            // The health outlasts the hits here, and the radius covers the uzi's spread: turned by
            // 10 degrees it strays 2 * tan 10 = 0.35 by x = 2.
            case "Zombie": g.Zombie(2, health: 1000, radius: 0.6f); break;
            case "Explosion": g.Rt.Clone(g.Blast(), at); break;
            case "Granade": g.Rt.Clone(g.Grenade(fuse: 10, speed: 0, radius: 0.6f), at); break;
            // a projectile lying still, wide enough that the uzi's spread cannot miss it
            default: g.Rt.Clone(g.Shot(target, speed: 0, radius: 0.6f), at); break;
        }
    }

    [Theory]
    [MemberData(nameof(PassCases))]
    public void Each_kind_passes_or_stops_at_what_it_touches(string kind, string target, bool passes)
    {
        var g = new Gallery();
        Place(g, target);
        var shot = g.Fire(g.Shot(kind), Vector3.Zero);
        // An unhindered shot covers 8 units in this time, about 7.9 along x for an uzi turned by
        // 10 degrees, so one that passes is well beyond 6.
        g.Run(0.4f);

        if (passes)
        {
            Assert.True(shot.IsAlive, $"{kind} was stopped by {target}");
            Assert.True(shot.Position.X > 6f, $"{kind} got only to {shot.Position.X}");
        }
        else
        {
            Assert.False(shot.IsAlive, $"{kind} flew through {target}");
            // The nearest stop is at the explosion, whose edge is at 2 - 1.5 = 0.5 and meets a
            // shot of radius 0.1 at 0.4; 2.6 is the far edge of the 0.6 circles.
            Assert.InRange(shot.Position.X, 0.3f, 2.6f);
        }
        g.F.AssertNoErrors();
    }

    [Theory]
    [InlineData("Bullet", 75f, 1f)]
    [InlineData("Uzi", 75f, 1f)]
    [InlineData("Egg", 75f, 1f)]
    [InlineData("Ice", 75f, 6f)]            // frozen: six times as heavy
    [InlineData("SniperBullet", 75f, 1f)]
    [InlineData("Missile", 55f, 1f)]        // its own 25, then 20 from the explosion it leaves
    public void A_shot_hurts_the_zombie_it_meets_once_and_pays_the_player_per_hit(string kind, float health, float mass)
    {
        var g = new Gallery();
        var zombie = g.Zombie(3);
        g.Fire(g.Shot(kind, damage: 25f), Vector3.Zero);
        g.Run(0.5f);

        Assert.Equal(health, zombie.health);
        Assert.Equal(mass, zombie.rb!.Mass);
        // Each hit pays 10, and the missile hits twice: once itself, once by its blast.
        Assert.Equal(kind == "Missile" ? 20 : 10, g.Player.money);
        Assert.Equal(100f, g.Player.health);
        g.F.AssertNoErrors();
    }

    [Theory]
    [MemberData(nameof(KindCases))]
    public void A_shot_from_inside_the_shooter_flies_through_zone_window_power_up_and_see_through_wall_to_the_zombie(string kind)
    {
        var g = new Gallery();
        g.PlayerObj.Position = Vector3.Zero;
        g.Carrying<CircleOverlap>(0, trigger: true);      // the interaction zone round the player
        g.Carrying<Window>(2, trigger: false);
        var powerUp = g.Carrying<Drops>(3, trigger: true);
        g.Wall(4, "SWall");
        // An uzi shot reaches this zombie only if its turn is 4 degrees or less: at 5 degrees it
        // passes 6 * sin 5 = 0.52 from the centre, and the two radii add up to 0.5.
        var zombie = g.Zombie(6);
        var shot = g.Fire(g.Shot(kind, damage: 30f), Vector3.Zero);
        g.Run(0.6f);

        Assert.Equal(kind == "Missile" ? 50f : 70f, zombie.health);
        Assert.True(powerUp.IsAlive);
        Assert.Equal(kind == "SniperBullet", shot.IsAlive);
        g.F.AssertNoErrors();
    }

    public static IEnumerable<object[]> KindCases() => Gallery.Kinds.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(KindCases))]
    public void A_shot_wears_an_obstacle_down_and_a_see_through_one_lets_it_fly_on(string kind)
    {
        var g = new Gallery();
        // The missile's blast, at about x = 3.7, reaches back to 2.2 and misses this obstacle,
        // whose far side is at 1.2, so it loses only the direct 30.
        var seeThrough = g.Obstacle(1, health: 100f, tag: "SWall");
        var crate = g.Obstacle(4, health: 100f);
        var shot = g.Fire(g.Shot(kind, damage: 30f), Vector3.Zero);
        g.Run(0.5f);

        Assert.Equal(70f, seeThrough.health);
        Assert.Equal(kind == "Missile" ? 50f : 70f, crate.health);     // a missile's blast hits it again
        Assert.False(shot.IsAlive);
        Assert.Equal(0, g.Player.money);
        g.F.AssertNoErrors();
    }

    [Fact]
    public void A_sniper_bullet_pierces_three_zombies_hurting_each_once_then_stops_at_the_wall()
    {
        var g = new Gallery();
        var zombies = new[] { g.Zombie(2), g.Zombie(3), g.Zombie(4) };
        g.Wall(6);
        var shot = g.Fire(g.Shot("SniperBullet", damage: 40f), Vector3.Zero);
        g.Run(0.6f);

        Assert.All(zombies, z => Assert.Equal(60f, z.health));
        Assert.Equal(30, g.Player.money);
        Assert.False(shot.IsAlive);
        Assert.InRange(shot.Position.X, 5.5f, 6.6f);
        g.F.AssertNoErrors();
    }

    [Fact]
    public void Contacts_begun_in_the_step_that_stopped_a_bullet_still_land()
    {
        // two zombies side by side, both reached in the same physics step
        var g = new Gallery();
        // Each circle comes within 0.05 of the line of fire and the shot's radius is 0.1, so both
        // are touched at the same x, near 1.81. The damage must not depend on which contact is
        // handled first.
        var upper = g.Zombie(2, y: 0.35f, radius: 0.3f);
        var lower = g.Zombie(2, y: -0.35f, radius: 0.3f);
        var shot = g.Fire(g.Shot("Bullet", damage: 25f), Vector3.Zero);
        g.Run(0.4f);

        Assert.False(shot.IsAlive);
        Assert.Equal(75f, upper.health);
        Assert.Equal(75f, lower.health);
        g.F.AssertNoErrors();
    }

    [Fact]
    public void A_missile_stopped_by_a_wall_leaves_one_unturned_explosion_that_hurts_zombies_but_not_the_player()
    {
        var g = new Gallery();
        g.Wall(4);
        var zombie = g.Zombie(4.8f);
        // The player stands in the missile's path, which is near y = 0.49 at x = 2.8, and within
        // 1.5 of the impact, so both the flight and the blast must spare them.
        g.PlayerObj.Position = new Vector3(2.8f, 0.5f, 0);
        var missile = g.Fire(g.Shot("Missile", damage: 50f), new Vector3(0, 0, 0), rotZ: 10f);
        g.Run(0.5f);

        var blast = Assert.Single(g.Blasts);
        Assert.Equal(0f, blast.rotZ);
        Assert.Equal(missile.Position.X, blast.at.X, 3);
        Assert.Equal(missile.Position.Y, blast.at.Y, 3);
        Assert.Equal(80f, zombie.health);       // only the blast: the missile never touched it
        Assert.Equal(100f, g.Player.health);
        g.F.AssertNoErrors();
    }

    [Fact]
    public void A_missile_flies_on_through_an_explosion_and_explodes_at_the_wall_behind_it()
    {
        var g = new Gallery();
        // The 2 s clip keeps this explosion in place while the missile crosses it. It is recorded
        // first, so Blasts[1] is the missile's own.
        g.Rt.Clone(g.Blast(clip: 2f), new Vector3(2, 0, 0));
        g.Wall(6);
        var missile = g.Fire(g.Shot("Missile"), Vector3.Zero);
        g.Run(0.6f);

        Assert.Equal(2, g.Blasts.Count);
        Assert.InRange(g.Blasts[1].at.X, 5.5f, 6.6f);
        Assert.False(missile.IsAlive);
        g.F.AssertNoErrors();
    }

    [Theory]
    [MemberData(nameof(KindCases))]
    public void Launch_sets_the_velocity_once_along_the_right_axis_and_keeps_the_body(string kind)
    {
        var g = new Gallery();
        var shot = g.Fire(g.Shot(kind, speed: 10f), Vector3.Zero, rotZ: 30f);
        var body = shot.Get<Body>()!;
        // Read after the launch, because the uzi turns before it takes its velocity and must be
        // compared with its own axis. The other kinds get about 8.66 and 5.
        var right = shot.Right;

        Assert.Equal(10f * right.X, body.Velocity.X, 3);
        Assert.Equal(10f * right.Y, body.Velocity.Y, 3);
        if (kind != "Uzi") Assert.Equal(30f, shot.Rotation.Z, 3);
        g.Run(0.5f);
        // Gravity or drag would show here: the velocity must be the same after half a second.
        Assert.Equal(10f * right.X, body.Velocity.X, 3);
        Assert.Equal(10f * right.Y, body.Velocity.Y, 3);
        Assert.Same(body, kind switch
        {
            "Bullet" => shot.Get<Bullet>()!.rb,
            "Uzi" => shot.Get<Uzi>()!.rb,
            "Egg" => shot.Get<Egg>()!.rb,
            "Ice" => shot.Get<Ice>()!.rb,
            "SniperBullet" => shot.Get<SniperBullet>()!.rb,
            _ => shot.Get<Missile>()!.rb,
        });
        g.F.AssertNoErrors();
    }

    [Fact]
    public void The_uzi_turns_by_a_whole_number_of_degrees_from_minus_ten_to_nine()
    {
        var g = new Gallery(seed: 3);
        var template = g.Shot("Uzi", speed: 10f);
        // The spacing of 3 units keeps the shots from touching one another, and cloning them
        // directly launches all 400 in the single step below.
        var shots = Enumerable.Range(0, 400)
            .Select(i => g.Rt.Clone(template, new Vector3(0, i * 3f, 0), 20f))
            .ToList();
        g.F.Step();

        var turns = shots.Select(s => s.Rotation.Z - 20f).ToList();
        Assert.All(turns, t => Assert.Equal(MathF.Round(t), t, 3));
        // Range(-10, 20) is twenty values, -10 to 9. Each must turn up among the 400 shots, and
        // the set seed keeps the draw repeatable.
        Assert.Equal(Enumerable.Range(-10, 20).Select(i => (float)i), turns.Select(t => MathF.Round(t)).Distinct().Order());
        foreach (var s in shots)
        {
            var v = s.Get<Body>()!.Velocity;
            Assert.Equal(10f * s.Right.X, v.X, 3);
            Assert.Equal(10f * s.Right.Y, v.Y, 3);
        }
        g.F.AssertNoErrors();
    }

    [Fact]
    public void The_egg_carries_its_feathers_along_for_three_tenths_of_a_second()
    {
        var g = new Gallery();
        var egg = g.Fire(g.Shot("Egg", speed: 5f), new Vector3(0, 1, 0), rotZ: 90f);
        var puff = Assert.Single(egg.Children);
        Assert.Equal("Feathers", puff.Name);
        Assert.Equal(90f, puff.Rotation.Z, 3);

        g.Run(0.2f);
        Assert.True(puff.IsAlive);
        Assert.Equal(egg.Position, puff.Position);
        Assert.True(egg.Position.Y > 1.5f);

        // At 0.35 s the feathers are past their 0.3 s while the egg flies on: removing the child
        // must leave its parent alone.
        g.Run(0.15f);
        Assert.False(puff.IsAlive);
        Assert.True(egg.IsAlive);
        g.F.AssertNoErrors();
    }

    [Fact]
    public void An_ice_shot_that_kills_hits_once_and_ends_cleanly()
    {
        var g = new Gallery();
        var zombie = g.Zombie(2, health: 20f);
        g.Fire(g.Shot("Ice", damage: 25f), Vector3.Zero);
        g.Run(0.3f);

        Assert.False(zombie.Object.IsAlive);
        Assert.Equal(1, g.Control.Kills);
        // The killing hit pays 100 in total, not the 10 of a hit that leaves the zombie alive.
        Assert.Equal(100, g.Player.money);
        // Runs past five seconds, when the removal set by Fire comes due for a shot already gone;
        // that must raise no error.
        g.Run(5.5f);
        g.F.AssertNoErrors();
    }
}
