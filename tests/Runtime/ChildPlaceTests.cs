/*
 * Checks the conversion between a child's offset and its place in the world, in both directions.
 * The table gives a parent's place, turn and scale with the expected result; Parent sets these on
 * an object and Near compares within a small distance. The offset is scaled first, then turned,
 * then added to the parent's place. A separate test covers a parent scaled to zero, where the way
 * back cannot divide by the scale.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>Where a child stands in the world under a parent that is moved, turned and stretched unevenly.</summary>
public class ChildPlaceTests
{
    public static TheoryData<string, Vector3, float, Vector3, Vector3, Vector3> Places => new()
    {
        // what, parent's place, parent's turn, parent's scale, child's offset, child's place in the world
        { "stretched more on y than x", new Vector3(10, 20, 3), 0f, new Vector3(2, 3, 1), new Vector3(1, 1, 2), new Vector3(12, 23, 5) },
        { "stretched and turned a quarter", new Vector3(10, 20, 3), 90f, new Vector3(2, 3, 1), new Vector3(1, 1, 2), new Vector3(7, 22, 5) },
        { "shrunk on y, below the parent in depth", new Vector3(-4, 8, 1), 0f, new Vector3(1, 0.5f, 1), new Vector3(2, -6, -3), new Vector3(-2, 5, -2) },
    };

    private static SceneObject Parent(Fixture f, Vector3 at, float turn, Vector3 scale)
    {
        var p = f.Add("Parent", at);
        p.LocalRotation = new Vector3(0, 0, turn);
        p.LocalScale = scale;
        return p;
    }

    private static void Near(Vector3 want, Vector3 got, string what)
    {
        Assert.True(Vector3.Distance(want, got) < 1e-4f, $"{what}: wanted {want}, got {got}");
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void A_child_stands_at_its_offset_turned_and_scaled_by_its_parent_and_can_be_put_back_there(
        string what, Vector3 at, float turn, Vector3 scale, Vector3 offset, Vector3 world)
    {
        var f = new Fixture();
        var p = Parent(f, at, turn, scale);
        var c = p.AddChild(new SceneObject("Child") { LocalPosition = offset });
        Near(world, c.Position, what);

        // The offset is cleared first, so the check below can only pass if setting the world place
        // works it out anew.
        c.LocalPosition = Vector3.Zero;
        c.Position = world;
        Near(offset, c.LocalPosition, what + ", set from its world place");
    }

    [Fact]
    public void A_child_put_somewhere_under_a_parent_squashed_to_nothing_sits_on_the_parent_and_comes_back_when_it_grows()
    {
        var f = new Fixture();
        var p = Parent(f, new Vector3(5, 5, 0), 0f, new Vector3(0, 0, 1));
        var c = p.AddChild(new SceneObject("Child"));
        c.Position = new Vector3(9, 7, 0);
        Near(new Vector3(5, 5, 0), c.Position, "squashed");
        p.LocalScale = Vector3.One;
        // At scale zero any offset would land on the parent, so only this check shows that the
        // stored offset is zero, not (4, 2) or something infinite.
        Near(new Vector3(5, 5, 0), c.Position, "grown again");
    }
}
