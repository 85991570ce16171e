/*
 * Moves objects between parents, or fills a hidden branch, and checks the child lists, the order
 * of siblings, and what stays alive or wakes afterwards.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>What moving an object between parents does to both parents, and to a tree still being built.</summary>
public class ParentChangeTests
{
    /// <summary>
    /// Does nothing itself; FindAll counts it to show that the moved child is still in the runtime.
    /// </summary>
    private sealed class Marker : Behaviour { }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_child_moved_to_another_parent_leaves_the_first_and_outlives_it(bool keepWorldPosition)
    {
        var f = new Fixture();
        var first = f.Add("First", new Vector3(1, 0, 0));
        var second = f.Add("Second", new Vector3(5, 0, 0));
        var child = first.AddChild(new SceneObject("Child"));
        child.Add<Marker>();
        f.Step();

        child.SetParent(second, keepWorldPosition);
        Assert.Empty(first.Children);
        Assert.Same(second, child.Parent);

        // Were the child still tied to its first parent, it would be destroyed along with it here.
        f.Rt.Destroy(first);
        f.Step();
        Assert.True(child.IsAlive);
        Assert.Single(f.Rt.FindAll<Marker>());
    }

    [Fact]
    public void Giving_an_object_the_parent_it_has_keeps_its_place_among_its_siblings()
    {
        var f = new Fixture();
        var p = f.Add("P");
        foreach (var n in new[] { "A", "B", "C" }) p.AddChild(new SceneObject(n));
        // Taking a child out and adding it again would put it last: B's move would give A, C, B,
        // and A's then C, B, A.
        p.Find("B")!.SetParent(p);
        p.Find("A")!.SetParent(p, keepWorldPosition: false);
        Assert.Equal(new[] { "A", "B", "C" }, p.Children.Select(c => c.Name));
    }

    [Fact]
    public void A_template_may_hide_part_of_its_tree_before_filling_it_and_that_part_wakes_when_shown()
    {
        var f = new Fixture();
        var template = new Template("Gun", root =>
        {
            var flash = root.AddChild(new SceneObject("Flash"));
            // Switched off before Glow is added, so the Recorder joins a branch that is already
            // hidden and must not wake with the clone.
            flash.SetActive(false);
            flash.AddChild(new SceneObject("Glow")).Add<Recorder>();
        });
        var gun = f.Rt.Clone(template, Vector3.Zero);
        // Find and Get reach into the branch while it is switched off.
        var glow = gun.Find("Flash/Glow")!.Get<Recorder>()!;
        f.Step();
        Assert.Empty(glow.Calls);

        gun.Find("Flash")!.SetActive(true);
        f.Step();
        Assert.Equal(new[] { "wake", "start", "frame", "after" }, glow.Calls.Where(c => c != "physics"));
        f.AssertNoErrors();
    }
}
