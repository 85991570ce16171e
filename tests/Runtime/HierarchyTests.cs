/*
 * Checks look-ups, moves between parents and refused placements in the object tree. The look-up
 * tests share Tree, which leaves two objects destroyed but not yet cleared away, so they see the
 * state between Destroy and the next step. Markers carry numbers, and Values turns a result into
 * those numbers, so one comparison checks both which were found and in what order. The other tests
 * build their own small trees and check positions, roots, hooks or exceptions.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>Look-ups in a tree with objects going, hidden and moved between parents.</summary>
public class HierarchyTests
{
    private sealed class Marker : Behaviour { public int Value; }

    /// <summary>
    /// Root A (1) with children B (2, going) and C (hidden, with D (4) under it), then root E (5, its
    /// marker disabled), root F (hidden, 6) and root G (going, 7).
    /// </summary>
    private static (Fixture f, SceneObject a) Tree()
    {
        var f = new Fixture();
        // Returns the marker so that a caller can go on to change it, as E does to disable its
        // own.
        Marker M(SceneObject o, int v) => o.Add<Marker>(m => m.Value = v);
        var a = f.Add("A", fill: o => { o.Tag = "T"; M(o, 1); });
        var b = a.AddChild(new SceneObject("B", "T"));
        M(b, 2);
        var c = a.AddChild(new SceneObject("C", "T"));
        M(c.AddChild(new SceneObject("D", "T")), 4);
        c.SetActive(false);
        f.Add("E", fill: o => M(o, 5).Enabled = false);
        var hidden = f.Add("F", fill: o => { o.Tag = "T"; M(o, 6); });
        hidden.SetActive(false);
        var g = f.Add("G", fill: o => { o.Tag = "T"; M(o, 7); });
        f.Step();
        // No step follows, so B and G are still going when the tests begin; a step here would
        // clear them away and leave that state untested.
        f.Rt.Destroy(b);
        f.Rt.Destroy(g);
        return (f, a);
    }

    private static int[] Values(IEnumerable<Marker> ms) => ms.Select(m => m.Value).ToArray();

    [Fact]
    public void Runtime_look_ups_skip_going_objects_at_once_and_hidden_ones_unless_asked()
    {
        var (f, _) = Tree();
        // E's 5 is found although its marker is disabled: this look-up goes by whether the object
        // is shown, not by Enabled.
        Assert.Equal(new[] { 1, 5 }, Values(f.Rt.FindAll<Marker>()));
        // Asking for inactive ones brings in 4 and 6 but not the going 2 and 7. The order follows
        // the tree, root by root, with children before the next root.
        Assert.Equal(new[] { 1, 4, 5, 6 }, Values(f.Rt.FindAll<Marker>(includeInactive: true)));
        var two = new List<Marker>();
        var none = new List<Recorder>();
        f.Rt.FindAll(two, none, includeInactive: true);
        Assert.Equal(new[] { 1, 4, 5, 6 }, Values(two));
        // Uses the same list again: four values and not eight show that the call empties it before
        // filling.
        f.Rt.FindAll(none, two, includeInactive: true);   // the absent kind first
        Assert.Equal(new[] { 1, 4, 5, 6 }, Values(two));
        Assert.Equal(1, f.Rt.FindFirst<Marker>(includeInactive: true)!.Value);
        Assert.Equal("A", f.Rt.FindWithTag("T")!.Name);
        Assert.Null(f.Rt.FindWithTag("none"));
        Assert.Null(f.Rt.FindByName("B"));
        Assert.Null(f.Rt.FindByName("G"));
        Assert.Equal("D", f.Rt.FindByName("D")!.Name);   // by name, hidden ones too

        f.Step();
        // Seven objects were made, and this step clears away B and G.
        Assert.Equal(5, f.Rt.ObjectCount);                 // A, C, D, E, F
        Assert.Equal(new[] { "A", "E", "F" }, f.Rt.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Finding_the_first_skips_a_going_tree_and_a_hidden_one_for_the_next()
    {
        var (f, a) = Tree();
        // Takes C and D along with A, which leaves only E and the hidden F to be found.
        f.Rt.Destroy(a);
        Assert.Equal(5, f.Rt.FindFirst<Marker>()!.Value);   // a disabled behaviour is still found
        f.Rt.Destroy(f.Rt.FindByName("E")!);
        Assert.Null(f.Rt.FindFirst<Marker>());
        Assert.Equal(6, f.Rt.FindFirst<Marker>(includeInactive: true)!.Value);
        Assert.Null(f.Rt.FindWithTag("T"));   // F, the only one left with the tag, is hidden
        Assert.Null(f.Rt.FindFirst<Recorder>());
    }

    [Fact]
    public void Object_look_ups_skip_going_children_and_hidden_ones_unless_asked()
    {
        var (_, a) = Tree();
        Assert.Null(a.Find("B"));
        Assert.Null(a.Find("C/Nothing"));
        Assert.Equal("D", a.Find("C/D")!.Name);
        // Counts the object itself, and by default hidden children too, unlike the runtime's
        // FindAll; activeOnly leaves out D's 4 because its parent C is hidden.
        Assert.Equal(new[] { 1, 4 }, Values(a.GetAllInChildren<Marker>()));
        Assert.Equal(new[] { 1 }, Values(a.GetAllInChildren<Marker>(activeOnly: true)));
        // The stray marker, with value 0, must be gone afterwards, which shows that the list is
        // emptied first.
        var into = new List<Marker> { new() };
        a.GetAllInChildren(into);
        Assert.Equal(new[] { 1, 4 }, Values(into));
        var c = a.Find("C")!;
        // Here the default is the other way round from GetAllInChildren: hidden ones are skipped,
        // and C itself is hidden.
        Assert.Null(c.GetInChildren<Marker>());
        Assert.Equal(4, c.GetInChildren<Marker>(includeInactive: true)!.Value);
        var e = a.Runtime!.FindByName("E")!;
        Assert.Empty(e.GetAllInChildren<Marker>(activeOnly: true));   // its marker is disabled
        Assert.True(e.TryGet<Marker>(out var em) && em.Value == 5);
        Assert.False(e.TryGet<Recorder>(out _));
    }

    [Fact]
    public void Moving_an_object_keeps_where_it_stands_unless_told_and_refuses_a_loop()
    {
        var f = new Fixture();
        var p = f.Add("P", new Vector3(4, 0, 0));
        p.LocalRotation = new Vector3(0, 0, 90);
        var o = f.Add("O", new Vector3(4, 3, 0));
        o.Rotation = new Vector3(0, 0, 30);
        o.SetParent(p);
        Assert.Equal(new Vector3(4, 3, 0), o.Position);
        Assert.Equal(30f, o.Rotation.Z, 3);
        Assert.Equal(3f, o.LocalPosition.X, 4);    // 3 up in the world is 3 along the turned parent's x
        // World turn less the parent's: 30 - 90 = -60.
        Assert.Equal(-60f, o.LocalRotation.Z, 3);
        Assert.Equal(new[] { "P" }, f.Rt.Roots.Select(r => r.Name));

        var q = f.Add("Q", new Vector3(10, 10, 0));
        // Keeps the local position (3, 0, 0) instead of the place in the world, so under the
        // unturned Q at (10, 10, 0) it lands at (13, 10, 0).
        o.SetParent(q, keepWorldPosition: false);
        Assert.Equal(new Vector3(13, 10, 0), o.Position);
        // O is under Q by now, so putting Q under O would close a loop.
        Assert.Throws<InvalidOperationException>(() => q.SetParent(o));
        o.SetParent(null);
        // Coming back to the root puts O last, behind Q, although it was added before Q.
        Assert.Equal(new[] { "P", "Q", "O" }, f.Rt.Roots.Select(r => r.Name));
        Assert.Null(o.Parent);
    }

    [Fact]
    public void An_object_moved_under_a_hidden_parent_goes_quiet_and_wakes_when_it_is_shown()
    {
        var f = new Fixture();
        var panel = f.Add("Panel");
        panel.SetActive(false);
        var loose = new SceneObject("Loose");
        var r = loose.Add<Recorder>();
        loose.SetParent(panel);     // joins the runtime under a hidden parent: not woken
        f.Step();
        Assert.Empty(r.Calls);
        loose.SetParent(null);      // out at the root it is shown, so it wakes
        Assert.Equal(new[] { "wake" }, r.Calls);
        f.Step();
        // Cleared so that the empty list below rules out every recorded hook from the moment the
        // object is hidden again.
        r.Calls.Clear();
        loose.SetParent(panel);
        f.Step(2);
        Assert.Empty(r.Calls);
    }

    [Fact]
    public void Misplaced_objects_and_behaviours_are_refused()
    {
        var f = new Fixture();
        var o = f.Add("O");
        Assert.Throws<InvalidOperationException>(() => f.Rt.Add(o));
        var child = new SceneObject("C");
        new SceneObject("P").AddChild(child);
        // A child already has a place under its parent, so it can't be added as a root as well.
        Assert.Throws<InvalidOperationException>(() => f.Rt.Add(child));
        var m = o.Add<Marker>();
        // A behaviour belongs to one object; m is already on O.
        Assert.Throws<InvalidOperationException>(() => new SceneObject("X").Add(m));
        var t = new Template("T", _ => { });
        // The parent given was never added to the runtime; further down, O is refused as a parent
        // because it has been destroyed.
        Assert.Throws<InvalidOperationException>(() => f.Rt.Clone(t, Vector3.Zero, 0f, new SceneObject("Elsewhere")));
        f.Rt.Destroy(o);
        f.Step();
        Assert.Throws<InvalidOperationException>(() => f.Rt.Clone(t, Vector3.Zero, 0f, o));
        // The build function returns an object that f.Add has already put in the runtime, where a
        // template needs one that is not in use.
        Assert.Throws<InvalidOperationException>(() => new Template("Live", () => f.Add("Y")).Build());
        Assert.Throws<InvalidOperationException>(() => new SceneObject("Built").Add<Marker>().Runtime);
    }

    [Fact]
    public void Keeping_a_child_across_loads_keeps_its_whole_tree()
    {
        var f = new Fixture();
        SceneObject? leaf = null;
        f.Rt.RegisterScene(0, "A", rt =>
        {
            var top = rt.Add(new SceneObject("Top"));
            // AddChild returns the child, so the chain goes down: Top, then Mid, then Leaf. Only
            // Leaf is marked as kept, yet Top has to survive.
            leaf = top.AddChild(new SceneObject("Mid")).AddChild(new SceneObject("Leaf"));
            rt.KeepAcrossLoads(leaf);
        });
        // Adds nothing, so a root left after the second load can only be one that was kept.
        f.Rt.RegisterScene(1, "B", _ => { });
        f.Rt.LoadScene(0);
        f.Step();
        f.Rt.LoadScene(1);
        f.Step();
        Assert.True(leaf!.IsLive);
        Assert.Equal(new[] { "Top" }, f.Rt.Roots.Select(r => r.Name));
    }
}
