using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>What the physics forgets when an object with colliders goes, and what it keeps.</summary>
public class ColliderRemovalTests
{
    private static SceneObject Ball(Fixture f, string name, float y) => f.Add(name, new Vector3(0, y, 0), o =>
    {
        o.Add<Body>(b => { b.Velocity = new Vector2(4, 0); b.FreezeRotation = true; });
        o.Add<CircleCollider>(c => c.Radius = 0.25f);
    });

    private static Collider Wall(Fixture f, string name, float y) =>
        f.Add(name, new Vector3(3, y, 0), o => o.Add<BoxCollider>(c => { c.Size = new Vector2(1, 1); c.IsPathObstacle = true; })).Get<Collider>()!;

    /// <summary>
    /// A destroyed object's colliders leave the physics' list, which the path grid fits its area to and the
    /// bot looks through; the others stay.
    /// </summary>
    [Fact]
    public void A_destroyed_objects_colliders_leave_the_list_and_the_rest_stay()
    {
        var f = new Fixture();
        var kept = Wall(f, "Kept", 0);
        var gone = Wall(f, "Gone", 3);
        f.Step();
        Assert.Equal(2, f.Rt.Physics.ColliderCount);
        f.Rt.Destroy(gone.Object);
        f.Step();
        Assert.Equal([kept], f.Rt.Physics.Colliders);
        Assert.Equal(1, f.Rt.Physics.ColliderCount);
    }

    /// <summary>
    /// Removing a collider forgets only the ignored pairs it was in: every other pair stays ignored, whatever
    /// the order the colliders came in (a pair is filed under the earlier one).
    /// </summary>
    [Theory]
    [InlineData("Crate")]      // in no pair, added last
    [InlineData("Early")]      // in no pair, added first
    [InlineData("Second")]     // in the other pair
    public void Removing_a_collider_keeps_the_other_ignored_pairs(string removed)
    {
        var f = new Fixture();
        f.Add("Early", new Vector3(0, 20, 0), o => o.Add<BoxCollider>());
        var wallA = Wall(f, "WallA", 0);
        var wallB = Wall(f, "WallB", 4);
        var ballA = Ball(f, "BallA", 0);
        var ballB = Ball(f, "Second", 4);
        f.Add("Crate", new Vector3(0, -20, 0), o => o.Add<BoxCollider>());
        f.Rt.Physics.IgnoreCollision(ballA.Get<Collider>()!, wallA);
        f.Rt.Physics.IgnoreCollision(wallB, ballB.Get<Collider>()!);
        f.Step();
        f.Rt.Destroy(f.Rt.FindByName(removed)!);
        f.Run(1.5f);
        Assert.True(f.Rt.Physics.IsIgnoring(ballA.Get<Collider>()!, wallA));
        Assert.True(ballA.Position.X > 4f, $"the ignored wall held the ball at {ballA.Position.X}");
        if (removed != "Second") Assert.True(ballB.Position.X > 4f, $"the other ignored wall held its ball at {ballB.Position.X}");
        f.AssertNoErrors();
    }
}
