/*
 * Drives bodies through the physics and compares their speed, place and turning with values worked
 * out by hand. One builds the usual case, a single round body of radius 0.25, and lets a test
 * change its settings or hold it back from the runtime; tests that need two objects build their
 * own scene. Most expectations rest on steps of 0.02 s, so a speed gained in one step is force /
 * mass * 0.02. Where a setting is changed on a running body, a step is run before its effect is
 * read.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>What a body's settings do to how it moves and is pushed.</summary>
public class BodyTests
{
    /// <summary>
    /// The caller's settings run after FreezeRotation is set, so a test can unfreeze the body. With
    /// add false the object stays out of the runtime, and the test adds it later to see what was
    /// kept from before.
    /// </summary>
    private static (Fixture f, SceneObject o, Body b) One(Action<Body>? set = null, bool add = true)
    {
        var f = new Fixture();
        var o = new SceneObject("Thing");
        var b = o.Add<Body>(x => { x.FreezeRotation = true; set?.Invoke(x); });
        o.Add<CircleCollider>(c => c.Radius = 0.25f);
        if (add) f.Rt.Add(o);
        return (f, o, b);
    }

    [Fact]
    public void An_impulse_given_before_the_body_joins_waits_for_it_and_changes_its_speed_at_once()
    {
        var (f, o, b) = One(add: false);
        b.AddImpulse(new Vector2(2, 0));
        b.AddImpulse(new Vector2(0, 1));
        // Nothing moves before joining. The two impulses are summed and show as speed as soon as
        // the object is added, with no step between.
        Assert.Equal(Vector2.Zero, b.Velocity);
        f.Rt.Add(o);
        Assert.Equal(new Vector2(2, 1), b.Velocity);
        f.Step(1, 0.02f);
        Assert.Equal(2f * 0.02f, o.Position.X, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void An_impulse_changes_the_speed_by_itself_over_the_mass(float mass)
    {
        var (f, _, b) = One(x => x.Mass = mass);
        f.Step(1, 0.02f);   // the body's shapes, and with them its mass, are built at its first step
        // The speed is read without a further step, since an impulse acts at once: 2 / 1 = 2 and 2
        // / 4 = 0.5.
        b.AddForce(new Vector2(2, 0), ForceMode.Impulse);
        Assert.Equal(2f / mass, b.Velocity.X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_force_pushes_for_one_step_only_whether_given_before_or_after_the_body_joins(bool beforeJoining)
    {
        var (f, o, b) = One(x => x.Mass = 2f, add: !beforeJoining);
        b.AddForce(new Vector2(10, 0), ForceMode.Force);
        if (beforeJoining) f.Rt.Add(o);
        f.Step(1, 0.02f);
        // One step of a force of 10 on a mass of 2 gives 10 / 2 * 0.02 = 0.1.
        Assert.Equal(10f / 2f * 0.02f, b.Velocity.X, 3);
        f.Step(5, 0.02f);
        Assert.Equal(0.1f, b.Velocity.X, 3);   // it does not pile up step after step
        b.AddForce(new Vector2(0, 2), ForceMode.Impulse);
        f.Step(1, 0.02f);
        // The later impulse of 2 on the same mass of 2 gives 1, whichever way the body joined.
        Assert.Equal(1f, b.Velocity.Y, 3);
    }

    [Fact]
    public void A_turning_body_turns_its_object_in_degrees_and_a_frozen_one_keeps_the_facing_it_is_given()
    {
        // Angular drag is put to zero so that the turn is simply speed times time: 90 degrees
        // after the first second, then back by 45 in the next.
        var (f, o, b) = One(x => { x.FreezeRotation = false; x.AngularDrag = 0f; x.AngularVelocity = 90f; }, add: false);
        Assert.Equal(90f, b.AngularVelocity, 3);
        f.Rt.Add(o);
        f.Run(1f);
        Assert.Equal(90f, o.Rotation.Z, 0);
        Assert.Equal(90f, b.AngularVelocity, 2);
        b.AngularVelocity = -45f;
        f.Run(1f);
        Assert.Equal(45f, o.Rotation.Z, 0);

        b.FreezeRotation = true;
        o.Rotation = new Vector3(0, 0, 10);
        // The torque would turn a free body away from 10. The facing is compared without a
        // tolerance, so even a slight drift fails.
        b.AddTorque(50f);
        f.Run(0.5f);
        Assert.Equal(10f, o.Rotation.Z);
    }

    [Fact]
    public void A_torque_sets_a_free_body_turning()
    {
        var (f, o, b) = One(x => x.FreezeRotation = false);
        b.AddTorque(1f);
        f.Step(1, 0.02f);
        // Only the direction is checked: a positive torque gives a positive speed and a positive
        // turn about z.
        Assert.True(b.AngularVelocity > 0);
        Assert.True(o.Rotation.Z > 0);
    }

    /// <summary>Settings changed while the game runs take effect at the next step.</summary>
    [Fact]
    public void Drag_and_mass_changed_at_run_time_apply_from_the_next_step()
    {
        var (f, _, b) = One(x => x.Velocity = new Vector2(10, 0));
        f.Step(1, 0.02f);
        Assert.Equal(10f, b.Velocity.X, 3);
        b.Drag = 5f;
        f.Step(1, 0.02f);
        // One step of drag 5 takes 0.02 * 5 = 0.1 of the speed, so 10 becomes 9.
        Assert.Equal(10f * (1 - 0.02f * 5f), b.Velocity.X, 3);
        b.Drag = 0f;
        b.Mass = 5f;
        // This step lets the new mass take hold before the impulse, which then adds 5 / 5 = 1.
        // With the old mass it would add more.
        f.Step(1, 0.02f);
        float v = b.Velocity.X;
        b.AddImpulse(new Vector2(5, 0));
        f.Step(1, 0.02f);
        Assert.Equal(v + 1f, b.Velocity.X, 3);
    }

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_and_is_not_pushed_until_it_is_made_dynamic()
    {
        var f = new Fixture();
        var mover = f.Add("Mover", new Vector3(-1, 0, 0), o =>
        {
            o.Add<Body>(b => { b.Kinematic = true; b.Velocity = new Vector2(1, 0); b.FreezeRotation = true; });
            o.Add<CircleCollider>(c => c.Radius = 0.5f);
        });
        var pushed = f.Add("Pushed", new Vector3(0.5f, 0, 0), o =>
        {
            o.Add<Body>(b => { b.FreezeRotation = true; b.Drag = 1f; });
            o.Add<CircleCollider>(c => c.Radius = 0.5f);
        });
        // The mover goes from -1 to 0 in one second. The radii add up to 1, so the other ball,
        // which stood at 0.5, must end about 1 or further along.
        f.Run(1f);
        Assert.Equal(0f, mover.Position.X, 2);           // on at its own speed, whatever is in the way
        Assert.True(pushed.Position.X > 0.9f, $"{pushed.Position.X}");

        var body = mover.Get<Body>()!;
        body.Kinematic = false;
        body.Velocity = Vector2.Zero;
        // The same pair meets again the other way round: the former mover rests, now dynamic, and
        // has to give way to the ball coming at 5.
        pushed.Get<Body>()!.Velocity = new Vector2(-5, 0);
        f.Run(0.5f);
        Assert.True(mover.Position.X < -0.1f, $"a dynamic body is pushed back: {mover.Position.X}");
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_bouncy_shape_throws_a_ball_back_off_a_wall(float bounce, bool back)
    {
        var f = new Fixture();
        var ball = f.Add("Ball", Vector3.Zero, o =>
        {
            o.Add<Body>(b => { b.Velocity = new Vector2(5, 0); b.FreezeRotation = true; });
            o.Add<CircleCollider>(c => { c.Radius = 0.25f; c.Bounciness = bounce; });
        });
        f.Add("Wall", new Vector3(2, 0, 0), o => o.Add<BoxCollider>(c => c.Size = new Vector2(1, 4)));
        f.Run(1f);
        // One line checks both rows: the bouncy ball must come back at more than 4 of its 5, and
        // the dull one must not.
        Assert.Equal(back, ball.Get<Body>()!.Velocity.X < -4f);
        // The wall's near face is at 2 - 0.5 = 1.5, so a ball of radius 0.25 can get its centre to
        // 1.25; the rest is slack for the solver.
        Assert.True(ball.Position.X < 1.3f);
    }
    /// <summary>Angular drag slows a free body's turning as drag slows its going; none leaves it turning.</summary>
    [Theory]
    [InlineData(0f, 89f, 91f)]
    [InlineData(5f, 1f, 60f)]
    public void Angular_drag_slows_a_free_bodys_turning(float drag, float least, float most)
    {
        var (f, _, b) = One(x => { x.FreezeRotation = false; x.AngularDrag = drag; x.AngularVelocity = 90f; });
        f.Run(0.5f);
        // The range for drag 5 is wide on purpose of the check: it asks that the turning is
        // clearly slowed but not stopped or reversed, not for an exact rate.
        Assert.InRange(b.AngularVelocity, least, most);
    }

    /// <summary>
    /// A frozen body under a torque does not turn, neither its object nor the shapes it carries: an arm held
    /// out ahead stays on what is ahead.
    /// </summary>
    [Fact]
    public void A_frozen_body_under_a_torque_keeps_its_shapes_where_its_facing_says()
    {
        var f = new Fixture();
        var holder = f.Add("Holder", Vector3.Zero, o =>
        {
            o.Add<Body>(b => b.FreezeRotation = true);
            o.Add<CircleCollider>(c => c.Radius = 0.5f);
        });
        // The box sits two ahead of the holder, right on the object there. Were the shapes to turn
        // with the torque, it would swing off and the recorder would hear an end.
        holder.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector2(0.5f, 0.5f); c.Offset = new Vector2(2, 0); });
        var rec = holder.Add<Recorder>();
        f.Add("Ahead", new Vector3(2, 0, 0), o => o.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector2(0.5f, 0.5f); }));
        var body = holder.Get<Body>()!;
        for (int i = 0; i < 60; i++)
        {
            body.AddTorque(20f);
            f.Step();
        }
        Assert.Equal(0f, holder.Rotation.Z);
        // One begin and no end or second begin over the 60 steps; the stays are left out here, and
        // the next line checks that the last call is one of them.
        Assert.Equal(["triggerBegin:Ahead"], rec.Calls.Where(c => c.StartsWith("trigger") && !c.StartsWith("triggerStay")));
        Assert.Equal("triggerStay:Ahead", rec.Calls.Last(c => c.StartsWith("trigger")));
    }

    /// <summary>
    /// A mass of zero or less is no mass: the body keeps the one it had (given from the start, the mass of its
    /// round shape, a quarter in radius: 0.196), and an impulse moves it by that.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 2f)]
    [InlineData(-2f, false, 2f)]
    [InlineData(0f, true, 4f / (MathF.PI * 0.0625f))]
    [InlineData(-2f, true, 4f / (MathF.PI * 0.0625f))]
    public void A_mass_of_zero_or_less_leaves_the_body_its_mass(float mass, bool fromStart, float speed)
    {
        // When not given from the start, the body first gets a mass of 2, which the bad value must
        // leave alone: 4 / 2 = 2. Otherwise the shape's mass counts: 4 / 0.196 is about 20.4.
        var (f, _, b) = One(x => x.Mass = fromStart ? mass : 2f);
        f.Step(1, 0.02f);
        b.Mass = mass;
        f.Step(1, 0.02f);
        b.AddImpulse(new Vector2(4, 0));
        f.Step(1, 0.02f);
        Assert.Equal(speed, b.Velocity.X, 2);
    }
}
