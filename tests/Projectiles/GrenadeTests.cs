/*
 * Checks the grenade's fuse, spin and collisions, and what an explosion hurts and how long it
 * lasts. Each test builds a Gallery, fires or clones a template into it, and steps time while the
 * gallery records every physics step and every explosion. Fire already uses up one frame, so tests
 * that measure time read the clock or clear PhysicsTimes after it. GoneAt turns an object's
 * disappearance into a time that can be compared with the fuse or the clip.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Projectiles;

public class GrenadeTests
{
    /// <summary>Steps frame by frame until the object is gone (or the time runs out); the game time it went.</summary>
    private static float? GoneAt(Gallery g, SceneObject obj, float within)
    {
        float until = g.Rt.Clock.Time + within;
        while (g.Rt.Clock.Time < until)
        {
            // The check follows a whole frame, so the result can be up to one frame later than the
            // end it measures. On null the callers' Value throws, which fails a test whose object
            // outlives the limit.
            g.F.Step();
            if (!obj.IsAlive) return g.Rt.Clock.Time;
        }
        return null;
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(0.05f, true)]     // already past the threshold: the first physics step lays it
    [InlineData(5f, true)]
    [InlineData(5.2f, false)]     // the weapon's 5-second removal comes before the threshold
    public void The_fuse_lays_one_explosion_a_tenth_early_and_the_grenade_goes_at_the_fuse_or_at_five_seconds(float fuse, bool explodes)
    {
        var g = new Gallery();
        var nade = g.Fire(g.Grenade(fuse, speed: 0f), Vector3.Zero);
        float t0 = g.Rt.Clock.Time;
        var granade = nade.Get<Granade>()!;
        // The launch turns explode from a duration into a point on the game clock.
        Assert.Equal(t0 + fuse, granade.explode, 4);
        g.PhysicsTimes.Clear();

        float gone = GoneAt(g, nade, 6f)!.Value;
        // With a fuse of 5 s the explosion is due at 4.9 s, just before the removal; with 5.2 s it
        // is due at 5.1 s and never comes.
        float end = MathF.Min(fuse, 5f);
        Assert.InRange(gone - t0, end - 1e-3f, end + Fixture.Frame + 1e-3f);

        g.Run(0.5f);
        if (!explodes)
        {
            Assert.Empty(g.Blasts);
            Assert.False(granade.Exploded);
        }
        else
        {
            // one explosion, though several physics steps fall between the threshold and the grenade's end
            var blast = Assert.Single(g.Blasts);
            float threshold = granade.explode - 0.1f;
            // The explosion must appear on the first physics step at or past the threshold. Both
            // times are read from the same clock, so they match exactly.
            Assert.Equal(g.PhysicsTimes.First(t => t >= threshold), blast.time);
            Assert.True(blast.time <= gone);
        }
        g.F.AssertNoErrors();
    }

    /// <summary>
    /// The turn per physics step is 2 * (vx + vy) degrees: for -2 and -1 that is -6. The launch
    /// takes a speed and an angle, so 1 and -1 become about 1.41 at -45 degrees.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f, 0f)]     // the spin follows vx + vy, so this one does not turn
    [InlineData(-2f, -1f, -6f)]
    [InlineData(3f, 0f, 6f)]
    [InlineData(0f, 2.5f, 5f)]
    public void A_grenade_spins_by_twice_the_sum_of_its_velocity_each_step_and_explodes_where_it_is_unturned(float vx, float vy, float perStep)
    {
        var g = new Gallery();
        float speed = MathF.Sqrt(vx * vx + vy * vy);
        float aim = MathF.Atan2(vy, vx) * 180f / MathF.PI;
        var nade = g.Fire(g.Grenade(fuse: 0.4f, speed: speed), Vector3.Zero, aim);
        float r0 = nade.Rotation.Z;
        g.PhysicsTimes.Clear();

        float gone = GoneAt(g, nade, 1f)!.Value;
        int steps = g.PhysicsTimes.Count(t => t <= gone);
        float turned = nade.Rotation.Z - r0;
        // Whole turns are taken out, so a wrapped angle does no harm: an expected 100 read as -260
        // differs by -360, which becomes 0.
        float off = MathF.IEEERemainder(turned - perStep * steps, 360f);
        Assert.True(MathF.Abs(off) < 0.05f, $"turned {turned} in {steps} steps");

        var blast = Assert.Single(g.Blasts);
        Assert.Equal(0f, blast.rotZ);
        // The zero-based index leaves out the step that lays the explosion, so the grenade has
        // moved that many times velocity * step from the origin.
        int before = g.PhysicsTimes.IndexOf(blast.time);   // steps the grenade had rolled when it blew
        float step = g.Rt.Clock.PhysicsStep;
        Assert.Equal(vx * step * before, blast.at.X, 2);
        Assert.Equal(vy * step * before, blast.at.Y, 2);
        g.F.AssertNoErrors();
    }

    [Fact]
    public void Launched_inside_the_player_it_passes_through_them_from_then_on_but_walls_and_zombies_still_stop_it()
    {
        var g = new Gallery();
        g.PlayerObj.Position = Vector3.Zero;
        g.Wall(3);
        var zombie = g.Zombie(-3);
        var nade = g.Fire(g.Grenade(fuse: 10f, speed: 8f), new Vector3(0.2f, 0, 0));

        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            g.F.Step();
            minX = MathF.Min(minX, nade.Position.X);
            maxX = MathF.Max(maxX, nade.Position.X);
        }

        Assert.True(g.Rt.Physics.IsIgnoring(nade.Get<Collider>()!, g.PlayerObj.Get<Collider>()!));
        Assert.True(maxX < 2.85f, $"went through the wall to {maxX}");      // wall face 2.8
        // Clear of the player means beyond -0.4 - 0.15 = -0.55; a grenade that bounced off them on
        // the way back would have stayed on the right.
        Assert.True(minX < -0.6f, $"bounced off the player at {minX}");     // came back through the player
        Assert.True(minX > -2.65f, $"went through the zombie to {minX}");  // zombie's edge -2.6
        Assert.Equal(100f, zombie.health);
        Assert.Equal(0, g.Player.money);

        // Thrown at the wall again: it is stopped every time, not only the first.
        nade.Position = new Vector3(1.5f, 0, 0);
        nade.Get<Body>()!.Velocity = new Vector2(8, 0);
        for (int i = 0; i < 60; i++)
        {
            g.F.Step();
            maxX = MathF.Max(maxX, nade.Position.X);
        }
        Assert.True(maxX < 2.85f, $"went through the wall at the second touch, to {maxX}");
        g.F.AssertNoErrors();
    }

    [Fact]
    public void An_explosion_hurts_each_zombie_and_obstacle_it_touches_once_and_one_walking_in_too_but_never_the_player()
    {
        var g = new Gallery();
        var inside = new[] { g.Zombie(1, 0), g.Zombie(-1, 0), g.Zombie(0, 1) };
        // The walker touches once its centre is 1.5 + 0.4 = 1.9 from the blast. At 0.3 s it is at
        // x = 2.8, still outside; it gets there near x = 1.83 after about 0.54 s, within the
        // explosion's 1 s.
        var walker = g.Zombie(4, -0.5f, velocity: new Vector2(-4f, 0));
        var away = g.Zombie(0, 3.5f);
        var crate = g.Obstacle(0.3f, health: 100f);
        g.PlayerObj.Position = new Vector3(0, -1, 0);
        g.Rt.Clone(g.Blast(damage: 20f, clip: 1f), Vector3.Zero);
        g.Run(0.3f);
        Assert.Equal(100f, walker.health);      // not in yet

        g.Run(0.9f);
        Assert.All(inside, z => Assert.Equal(80f, z.health));
        Assert.Equal(80f, walker.health);
        Assert.Equal(100f, away.health);
        Assert.Equal(80f, crate.health);
        Assert.Equal(100f, g.Player.health);
        // Four zombies hit at 10 each; the crate pays nothing.
        Assert.Equal(40, g.Player.money);
        g.F.AssertNoErrors();
    }

    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(1.2f, 1f, 1.2f)]
    [InlineData(1.2f, 2f, 0.6f)]    // a state played at twice the pace lasts half the clip
    public void An_explosion_lasts_one_play_of_its_animation_state(float clip, float stateSpeed, float life)
    {
        var g = new Gallery();
        var blast = g.Fire(g.Blast(clip: clip, stateSpeed: stateSpeed), Vector3.Zero);
        float t0 = g.Rt.Clock.Time;

        float gone = GoneAt(g, blast, 3f)!.Value;
        // The expected life is clip / stateSpeed, as in 1.2 / 2 = 0.6 s, and the end is noticed at
        // most one frame late.
        Assert.InRange(gone - t0, life - 1e-3f, life + Fixture.Frame + 1e-3f);
        g.F.AssertNoErrors();
    }
}
