/*
 * Stands pairs of colliders in a Fixture and asks Physics.Overlap about them without ever taking a
 * Step, so the answer has to come from where the objects stand. The Pairs table feeds one theory;
 * its entries are functions because the colliders must be built in the fixture the theory creates.
 * Sets of boxes have a test of their own.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>Whether two shapes overlap where their objects stand, whatever the physics world holds.</summary>
public class OverlapTests
{
    /// <summary>
    /// The radius goes on the collider and the scale on the object, so radius 1 at scale 2 reaches
    /// 2 units.
    /// </summary>
    private static Collider Circle(Fixture f, float x, float y, float r, float scale = 1f, Vector2 offset = default) =>
        f.Add("C", new Vector3(x, y, 0), o =>
        {
            o.LocalScale = new Vector3(scale, scale, 1);
            o.Add<CircleCollider>(c => { c.Radius = r; c.Offset = offset; });
        }).Get<Collider>()!;

    /// <summary>
    /// Width and height are full sides and the turn is in degrees: a 2 x 2 box reaches 1 from its
    /// centre, and 1.41 along the axes when turned by 45.
    /// </summary>
    private static Collider Box(Fixture f, float x, float y, float w, float h, float turn = 0f, Vector2 offset = default) =>
        f.Add("B", new Vector3(x, y, 0), o =>
        {
            o.LocalRotation = new Vector3(0, 0, turn);
            o.Add<BoxCollider>(c => { c.Size = new Vector2(w, h); c.Offset = offset; });
        }).Get<Collider>()!;

    /// <summary>
    /// Several entries would come out wrong if only upright bounds were compared. The circle at
    /// (1.4, 1.4) is 0.57 from the corner (1, 1), more than its radius of 0.5. The small box at
    /// (1.2, 1.2) has its nearest corner at (1, 1), outside the turned box's slanted side.
    /// </summary>
    public static TheoryData<string, Func<Fixture, (Collider, Collider)>, bool> Pairs => new()
    {
        { "two circles that overlap", f => (Circle(f, 0, 0, 1), Circle(f, 1.9f, 0, 1)), true },
        { "two circles that only touch", f => (Circle(f, 0, 0, 1), Circle(f, 2f, 0, 1)), false },
        { "a circle grown by its scale", f => (Circle(f, 0, 0, 1, scale: 2f), Circle(f, 2.9f, 0, 1)), true },
        { "a circle moved off by its offset", f => (Circle(f, 0, 0, 1, offset: new Vector2(0, 5)), Circle(f, 1.9f, 0, 1)), false },
        { "a circle beside a box's face", f => (Circle(f, 1.4f, 0, 0.5f), Box(f, 0, 0, 2, 2)), true },
        { "a circle off a box's corner", f => (Circle(f, 1.4f, 1.4f, 0.5f), Box(f, 0, 0, 2, 2)), false },
        { "a box then a circle off its corner", f => (Box(f, 0, 0, 2, 2), Circle(f, 1.4f, 1.4f, 0.5f)), false },
        { "a circle at a turned box's point", f => (Circle(f, 1.5f, 0, 0.2f), Box(f, 0, 0, 2, 2, turn: 45f)), true },
        { "a circle in the box's offset", f => (Circle(f, 3, 0, 0.2f), Box(f, 0, 0, 1, 1, offset: new Vector2(3, 0))), true },
        { "two boxes side by side", f => (Box(f, 0, 0, 2, 2), Box(f, 1.9f, 0.5f, 2, 2)), true },
        { "two boxes edge to edge", f => (Box(f, 0, 0, 2, 2), Box(f, 2f, 0, 2, 2)), false },
        { "two boxes apart on y", f => (Box(f, 0, 0, 2, 2), Box(f, 0, 2.1f, 2, 2)), false },
        { "a box past a turned box's side", f => (Box(f, 0, 0, 2, 2, turn: 45f), Box(f, 1.2f, 1.2f, 0.4f, 0.4f)), false },
        { "a box at a turned box's point", f => (Box(f, 0, 0, 2, 2, turn: 45f), Box(f, 1.5f, 0, 0.4f, 0.4f)), true },
        { "a long turned box over a small one", f => (Box(f, 0, 0, 6, 0.2f, turn: 90f), Box(f, 0, 2.5f, 0.4f, 0.4f)), true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Shapes_overlap_only_when_they_share_more_than_an_edge(string what, Func<Fixture, (Collider, Collider)> make, bool overlap)
    {
        var f = new Fixture();
        var (a, b) = make(f);
        Assert.True(overlap == Physics.Overlap(a, b), what);
        // The answer must not depend on which collider is named first.
        Assert.True(overlap == Physics.Overlap(b, a), what + ", the other way round");
    }

    [Fact]
    public void A_set_of_boxes_overlaps_by_the_box_round_all_of_them()
    {
        var f = new Fixture();
        // With the object at x = 1, the boxes together span -1.5 to 3.5 on x and -0.5 to 0.5 on y.
        var set = f.Add("Set", new Vector3(1, 0, 0), o => o.Add<BoxSetCollider>(b =>
        {
            b.Boxes.Add((new Vector2(-2, 0), new Vector2(1, 1)));
            b.Boxes.Add((new Vector2(2, 0), new Vector2(1, 1)));
        })).Get<Collider>()!;
        // Reaches in to 3.4, past the edge at 3.5; the last circle, at 4.1, reaches only 3.6. The
        // one above the gap comes down to 0.6 and misses the top at 0.5.
        Assert.True(Physics.Overlap(set, Circle(f, 3.9f, 0, 0.5f)));
        Assert.False(Physics.Overlap(set, Circle(f, 1, 1.1f, 0.5f)));
        Assert.False(Physics.Overlap(set, Circle(f, 4.1f, 0, 0.5f)));
    }
}
