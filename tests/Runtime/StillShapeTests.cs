/*
 * Checks that a trigger zone with no body of its own is moved in the physics world whenever its
 * place or size changes, directly or through its parent. Each case starts with a ball overlapping
 * the zone, applies one change from Changes, and expects the contact to end and the ball to hear
 * of it.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>
/// A shape without a body (a wall, a trigger zone) is only rebuilt in the physics world when its object
/// changes: every kind of change must count, or the world keeps the shape where it was.
/// </summary>
public class StillShapeTests
{
    public static TheoryData<string, bool, Action<SceneObject>> Changes => new()
    {
        { "the zone is shrunk by its own scale", false, z => z.LocalScale = new Vector3(0.1f, 0.1f, 1) },
        { "the zone's holder is shrunk", true, z => z.Parent!.LocalScale = new Vector3(0.1f, 0.1f, 1) },
        { "the zone is moved away under its holder, which stays", true, z => z.LocalPosition = new Vector3(-5, -0.5f, 0) },
        { "the zone is handed to another holder, moved as often as the first", true, z =>
            {
                // The zone keeps its local position under the new holder, so it lands at y 4.5,
                // clear of the ball.
                var other = z.Runtime!.Add(new SceneObject("Other") { LocalPosition = new Vector3(0, 5, 0) });
                other.AddChild(z);
            } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_trigger_zone_leaves_a_ball_it_no_longer_covers(string what, bool held, Action<SceneObject> change)
    {
        var f = new Fixture();
        // The ball reaches from x 0.85 to 1.35 and the zone from -1 to 1, an overlap of 0.15.
        // Shrunk to a tenth, the zone ends at 0.1.
        var ball = f.Add("Ball", new Vector3(1.1f, 0, 0), o =>
        {
            o.Add<Body>(b => b.FreezeRotation = true);
            o.Add<CircleCollider>(c => c.Radius = 0.25f);
        });
        var zone = new SceneObject("Zone");
        zone.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector2(2, 1); });
        if (held)
        {
            var holder = f.Add("Holder", new Vector3(0, 0.5f, 0));
            holder.AddChild(zone);
            // Cancels the holder's offset, so the zone starts at the origin whether held or not.
            zone.LocalPosition = new Vector3(0, -0.5f, 0);
        }
        else f.Rt.Add(zone);
        var heard = ball.Add<Recorder>();
        f.Step(3, 0.02f);
        var (a, b) = (ball.Get<Collider>()!, zone.Get<Collider>()!);
        // Without a contact first, the check after the change would prove nothing.
        Assert.True(f.Rt.Physics.AreTouching(a, b), what + ": touching at first");

        change(zone);
        f.Step(3, 0.02f);
        Assert.False(f.Rt.Physics.AreTouching(a, b), what);
        Assert.Contains("triggerEnd:Zone", heard.Calls);
        f.AssertNoErrors();
    }
}
