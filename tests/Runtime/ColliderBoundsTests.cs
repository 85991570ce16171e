using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>
/// Where a collider stands in the world once its object is moved, turned and scaled and the shape is set
/// off its object: the box the path grid fits its area to, and that sight and light read off a door.
/// </summary>
public class ColliderBoundsTests
{
    // Every row: an object at (1, 2) with its own scale (2, 3), and a shape set off it by (1, 1) in its frame,
    // so the offset lands at (2, 3) before the turn.
    private static readonly Vector3 At = new(1, 2, 0);
    private static readonly Vector3 Scaled = new(2, 3, 1);
    private static readonly Vector2 Off = new(1, 1);

    public static TheoryData<string, float, Vector2, Vector2> Bounds => new()
    {
        // A 2x1 box scaled to 4x3: unturned, centred at (3, 5).
        { "box", 0f, new Vector2(1, 3.5f), new Vector2(5, 6.5f) },
        // A quarter turn carries the offset to (-3, 2) and swaps the box's reach: 3 across, 4 up.
        { "box", 90f, new Vector2(-3.5f, 2), new Vector2(-0.5f, 6) },
        // An eighth turn: centre (1 - 0.7071, 2 + 3.5355), reach (2 + 1.5) * 0.7071 each way.
        { "box", 45f, new Vector2(0.2929f - 2.4749f, 5.5355f - 2.4749f), new Vector2(0.2929f + 2.4749f, 5.5355f + 2.4749f) },
        // A circle of radius 0.5 takes the larger scale (3): radius 1.5 round the turned offset.
        { "circle", 90f, new Vector2(-3.5f, 2.5f), new Vector2(-0.5f, 5.5f) },
        { "circle", 0f, new Vector2(1.5f, 3.5f), new Vector2(4.5f, 6.5f) },
        // A set of a 2x1 box at its origin and a 1x1 box two along: each box's own place is set off too.
        { "set", 0f, new Vector2(1, 3.5f), new Vector2(8, 6.5f) },
        { "set", 90f, new Vector2(-3.5f, 2), new Vector2(-0.5f, 9) },
        // An empty set stands at its object.
        { "empty set", 90f, new Vector2(1, 2), new Vector2(1, 2) },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void A_turned_scaled_offset_shape_reaches_where_its_corners_go(string kind, float turn, Vector2 lo, Vector2 hi)
    {
        var f = new Fixture();
        var o = f.Add("Shape", At, o =>
        {
            o.LocalScale = Scaled;
            o.LocalRotation = new Vector3(0, 0, turn);
            Collider c = kind switch
            {
                "box" => o.Add<BoxCollider>(b => b.Size = new Vector2(2, 1)),
                "circle" => o.Add<CircleCollider>(b => b.Radius = 0.5f),
                "set" => o.Add<BoxSetCollider>(b => b.Boxes = [(Vector2.Zero, new Vector2(2, 1)), (new Vector2(2, 0), Vector2.One)]),
                _ => o.Add<BoxSetCollider>(),
            };
            c.Offset = kind == "empty set" ? Vector2.Zero : Off;
        });
        var (min, max) = o.Get<Collider>()!.WorldBounds();
        Assert.Equal(lo.X, min.X, 3);
        Assert.Equal(lo.Y, min.Y, 3);
        Assert.Equal(hi.X, max.X, 3);
        Assert.Equal(hi.Y, max.Y, 3);
    }

    /// <summary>
    /// A round shape on a scaled body, set off it, touches what lies within its scaled radius of its scaled
    /// offset and nothing further: a zombie grown by its scale reaches as far as it looks.
    /// </summary>
    [Fact]
    public void A_scaled_round_shape_set_off_its_body_touches_what_its_scaled_radius_reaches()
    {
        var f = new Fixture();
        var holder = f.Add("Holder", Vector3.Zero, o =>
        {
            o.LocalScale = new Vector3(2, 3, 1);
            o.Add<Body>(b => b.FreezeRotation = true);
        });
        var arm = holder.AddChild(new SceneObject("Arm"));
        // Offset (1, 1) scaled to (2, 3); radius 0.5 scaled by the larger, 3, to 1.5.
        arm.Add<CircleCollider>(c => { c.IsTrigger = true; c.Radius = 0.5f; c.Offset = new Vector2(1, 1); });
        var rec = arm.Add<Recorder>();
        void Probe(string name, float x, float y) =>
            f.Add(name, new Vector3(x, y, 0), o => o.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector2(0.2f, 0.2f); }));
        Probe("Within", 2, 3 + 1.3f);
        Probe("Beyond", 2, 3 + 1.8f);
        Probe("Unscaled", 0.5f, 0.33f);
        f.Run(0.1f);
        Assert.Contains("triggerBegin:Within", rec.Calls);
        Assert.DoesNotContain("triggerBegin:Beyond", rec.Calls);
        Assert.DoesNotContain("triggerBegin:Unscaled", rec.Calls);
        f.AssertNoErrors();
    }
    /// <summary>
    /// A long box turned a quarter stands across a ball's way, as a set's box on a turned object, as a box
    /// turned on the body that carries it, and as a plain standing box: the ball, a metre and a half off the
    /// box's middle, is stopped by it where it would pass the box unturned.
    /// </summary>
    [Theory]
    [InlineData("set")]
    [InlineData("carried")]
    [InlineData("standing")]
    public void A_turned_box_stops_a_body_where_it_stands_turned(string kind)
    {
        var f = new Fixture();
        var size = new Vector2(4, 0.5f);
        f.Add("Bar", new Vector3(3, 0, 0), o =>
        {
            switch (kind)
            {
                case "set":
                    o.LocalRotation = new Vector3(0, 0, 90);
                    o.Add<BoxSetCollider>(b => b.Boxes.Add((Vector2.Zero, size)));
                    break;
                case "carried":
                    o.Add<Body>(b => { b.Kinematic = true; b.FreezeRotation = true; });
                    o.AddChild(new SceneObject("Plank") { LocalRotation = new Vector3(0, 0, 90) }).Add<BoxCollider>(b => b.Size = size);
                    break;
                default:
                    o.LocalRotation = new Vector3(0, 0, 90);
                    o.Add<BoxCollider>(b => b.Size = size);
                    break;
            }
        });
        var ball = f.Add("Ball", new Vector3(0, 1.5f, 0), o =>
        {
            o.Add<Body>(b => { b.Velocity = new Vector2(4, 0); b.FreezeRotation = true; });
            o.Add<CircleCollider>(c => c.Radius = 0.25f);
        });
        f.Run(1.5f);
        Assert.InRange(ball.Position.X, 2.4f, 2.6f);
        f.AssertNoErrors();
    }
}
