/*
 * Checks the FindAll that fills two lists in one walk against the single-kind look-ups, with
 * hidden, going and missing objects in the scene. Ids are joined into one string, so order is
 * compared as well as content. The last test puts GetInChildren to the same rule about objects
 * that are going.
 */
using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>Looking up two kinds in one walk of the scene gives each list what its own look-up would.</summary>
public class TwoKindLookupTests
{
    private sealed class Zombie : Behaviour { public string Id = ""; }
    private sealed class Player : Behaviour { public string Id = ""; }

    /// <summary>
    /// Root A (zombie a, player a) with a hidden child B (zombie b, player b); root C going (zombie c,
    /// player c); root D hidden (zombie d); root E (player e).
    /// </summary>
    private static Fixture Scene()
    {
        var f = new Fixture();
        void Both(SceneObject o, string id) { o.Add<Zombie>(z => z.Id = id); o.Add<Player>(p => p.Id = id); }
        var a = f.Add("A", fill: o => Both(o, "a"));
        var b = a.AddChild(new SceneObject("B"));
        Both(b, "b");
        b.SetActive(false);
        var c = f.Add("C", fill: o => Both(o, "c"));
        f.Add("D", fill: o => o.Add<Zombie>(z => z.Id = "d")).SetActive(false);
        f.Add("E", fill: o => o.Add<Player>(p => p.Id = "e"));
        f.Step();
        // No step follows, so C is still on its way out when the look-ups run. That is why "c"
        // appears in no expected list, even with inactive objects included.
        f.Rt.Destroy(c);
        return f;
    }

    [Theory]
    [InlineData(false, "a", "a e")]
    [InlineData(true, "a b d", "a b e")]
    public void Each_list_holds_what_its_own_look_up_finds_and_nothing_it_held_before(bool includeInactive, string zombies, string players)
    {
        var f = Scene();
        // A leftover entry in each list shows whether the look-up empties it before filling.
        var z = new List<Zombie> { new() { Id = "stale" } };
        var p = new List<Player> { new() { Id = "stale" } };
        f.Rt.FindAll(z, p, includeInactive);
        // With hidden objects left out, only a is a zombie; with them, b and d join it, the child
        // b coming before the later root d.
        Assert.Equal(zombies, string.Join(" ", z.Select(x => x.Id)));
        Assert.Equal(players, string.Join(" ", p.Select(x => x.Id)));
        Assert.Equal(zombies, string.Join(" ", f.Rt.FindAll<Zombie>(includeInactive).Select(x => x.Id)));
        Assert.Equal(players, string.Join(" ", f.Rt.FindAll<Player>(includeInactive).Select(x => x.Id)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void When_the_last_of_one_kind_has_gone_its_list_comes_back_empty(bool goneFirst)
    {
        var f = new Fixture();
        var zombie = f.Add("Z", fill: o => o.Add<Zombie>());
        f.Add("P", fill: o => o.Add<Player>());
        f.Step();
        var z = new List<Zombie>();
        var p = new List<Player>();
        // The order of the arguments decides which kind goes missing, so the empty case is tried
        // for the first list and for the second.
        if (goneFirst) f.Rt.FindAll(z, p); else f.Rt.FindAll(p, z);
        Assert.Single(z);

        f.Rt.Destroy(zombie);
        f.Step();
        if (goneFirst) f.Rt.FindAll(z, p); else f.Rt.FindAll(p, z);
        Assert.Empty(z);
        // The missing kind must not cut the walk short for the one that remains.
        Assert.Single(p);
    }

    [Fact]
    public void An_object_asked_for_a_kind_below_it_skips_a_child_that_is_going()
    {
        var f = new Fixture();
        var root = f.Add("Root");
        // Added before Staying, so it would be found first if it were not skipped.
        var going = root.AddChild(new SceneObject("Going"));
        going.Add<Zombie>(z => z.Id = "going");
        root.AddChild(new SceneObject("Staying")).Add<Zombie>(z => z.Id = "staying");
        f.Step();
        f.Rt.Destroy(going);
        Assert.Equal("staying", root.GetInChildren<Zombie>()!.Id);
        // includeInactive brings in hidden objects, not ones already being destroyed.
        Assert.Equal("staying", root.GetInChildren<Zombie>(includeInactive: true)!.Id);
    }
}
