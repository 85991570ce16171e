using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>
/// A standing collider the game changes once the physics has built it (a window broken to a trigger, a wall
/// moved aside, a box added to a set) meets a passing body exactly as one built that way from the start.
/// </summary>
public class ColliderChangeTests
{
    public static TheoryData<string, string> Changes => new()
    {
        { "box", "to trigger" },
        { "box", "to solid" },
        { "box", "bouncy" },
        { "box", "rough" },
        { "box", "moved" },
        { "set", "to trigger" },
        { "set", "to solid" },
        { "set", "moved" },
        { "set", "box added" },
    };

    private static void Set(Collider c, string change, bool changed)
    {
        switch (change)
        {
            case "to trigger": c.IsTrigger = changed; break;
            case "to solid": c.IsTrigger = !changed; break;
            case "bouncy": c.Bounciness = changed ? 1f : 0f; break;
            case "rough": c.Friction = changed ? 1f : 0f; break;
            case "moved": c.Object.Position = new Vector3(3, changed ? 10 : 0, 0); break;
            case "box added":
                // Out of the ball's way at first; the added one stands across it.
                var set = (BoxSetCollider)c;
                if (set.Boxes.Count == 0) set.Boxes.Add((new Vector2(0, 10), new Vector2(1, 4)));
                if (changed) set.Boxes.Add((Vector2.Zero, new Vector2(1, 4)));
                break;
        }
    }

    /// <summary>A ball rolled at the collider (slanting, for the rough wall's grip); changed never, from the start, or as the ball rolls.</summary>
    private static (Vector2 at, List<string> calls) Roll(string kind, string change, string when)
    {
        var f = new Fixture();
        var wall = f.Add("Wall", new Vector3(3, 0, 0), o =>
        {
            Collider c = kind == "box" ? o.Add<BoxCollider>(b => b.Size = new Vector2(1, 4)) : o.Add<BoxSetCollider>();
            if (kind == "set" && change != "box added") ((BoxSetCollider)c).Boxes.Add((Vector2.Zero, new Vector2(1, 4)));
        });
        var c = wall.Get<Collider>()!;
        Set(c, change, when == "start");
        var ball = f.Add("Ball", Vector3.Zero, o =>
        {
            o.Add<Body>(b => { b.Velocity = new Vector2(5, change == "rough" ? 1 : 0); b.FreezeRotation = true; });
            o.Add<CircleCollider>(c => { c.Radius = 0.25f; c.Friction = 1f; });
        });
        var rec = ball.Add<Recorder>();
        f.Run(0.1f);
        if (when == "late") Set(c, change, true);
        f.Run(1.4f);
        f.AssertNoErrors();
        return (ball.Position2D, rec.Collapsed(x => x.Contains("trigger") || x.Contains("collision")));
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_standing_collider_changed_after_it_is_built_meets_a_body_as_one_built_so(string kind, string change)
    {
        var never = Roll(kind, change, "never");
        var start = Roll(kind, change, "start");
        var late = Roll(kind, change, "late");
        Assert.True(Vector2.Distance(never.at, start.at) > 0.3f, $"the change made no difference: {never.at} either way");
        Assert.Equal(start.at.X, late.at.X, 3);
        Assert.Equal(start.at.Y, late.at.Y, 3);
        Assert.Equal(start.calls, late.calls);
    }
    /// <summary>
    /// A body given to the object of a standing collider (a crate knocked loose) carries the collider from the
    /// next step: it is met where the body takes it, and no longer where it stood.
    /// </summary>
    [Fact]
    public void A_body_given_to_a_standing_colliders_object_carries_it_away()
    {
        var f = new Fixture();
        var crate = f.Add("Crate", Vector3.Zero, o => o.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector2(0.5f, 0.5f); }));
        var rec = crate.Add<Recorder>();
        f.Add("Here", Vector3.Zero, o => o.Add<Body>(b => b.FreezeRotation = true)).Add<CircleCollider>(c => { c.Radius = 0.2f; c.IsTrigger = true; });
        f.Add("There", new Vector3(3, 0, 0), o => o.Add<Body>(b => b.FreezeRotation = true)).Add<CircleCollider>(c => { c.Radius = 0.2f; c.IsTrigger = true; });
        f.Run(0.1f);
        Assert.Contains("triggerBegin:Here", rec.Calls);

        crate.Add<Body>(b => { b.Kinematic = true; b.Velocity = new Vector2(3, 0); b.FreezeRotation = true; });
        f.Run(1.2f);
        Assert.Contains("triggerEnd:Here", rec.Calls);
        Assert.Contains("triggerBegin:There", rec.Calls);
        Assert.Same(crate.Get<Body>(), crate.Get<Collider>()!.AttachedBody);
        f.AssertNoErrors();
    }
}
