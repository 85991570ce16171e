/*
 * Checks the scene tree: destruction, look-ups, transforms, scene loads, and the seeded random
 * generator. Destruction has two stages, and several tests rest on the gap between them: look-ups
 * drop the object as soon as Destroy is called, while the object itself still answers until the
 * frame ends. Scene loads are likewise put off, from the LoadScene call to the next step.
 * Components set up in the Add callback carry a Value or Tag that identifies what a look-up
 * returned.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Behaviour { public int Value; }

    private sealed class DestroysInFrame : Behaviour
    {
        public SceneObject Target = null!;
        public bool? AliveAfterCall;
        public Marker? FoundAfterCall;
        public SceneObject? TaggedAfterCall;
        public int ValueAfterCall;
        /// <summary>
        /// Records what can be seen between Destroy and the end of the same frame. AliveAfterCall
        /// doubles as the "already done" mark, so a later frame cannot overwrite the results or
        /// touch a target that has gone.
        /// </summary>
        protected override void OnFrame()
        {
            if (AliveAfterCall != null) return;
            Destroy(Target);
            AliveAfterCall = Target.IsAlive;
            ValueAfterCall = Target.Get<Marker>()!.Value;
            FoundAfterCall = FindFirst<Marker>();
            TaggedAfterCall = FindWithTag("Thing");
        }
    }

    [Fact]
    public void A_destroyed_object_answers_until_the_frame_ends_but_look_ups_skip_it_at_once()
    {
        var f = new Fixture();
        var target = f.Add("T", fill: o => { o.Tag = "Thing"; o.Add<Marker>(m => m.Value = 42); });
        var child = target.AddChild(new SceneObject("Child"));
        var childRec = child.Add<Recorder>();
        var d = f.Add("D").Add<DestroysInFrame>(x => x.Target = target);

        f.Step();
        Assert.True(d.AliveAfterCall);
        Assert.Equal(42, d.ValueAfterCall);
        Assert.Null(d.FoundAfterCall);
        Assert.Null(d.TaggedAfterCall);
        Assert.False(target.IsAlive);
        Assert.False(child.IsAlive);                // children go with their parent
        Assert.DoesNotContain(target, f.Rt.Roots);
        // Taken after the frame in which the child went, so whatever it heard on its way out is
        // included and only later calls would raise it.
        int calls = childRec.Calls.Count;
        f.Step(3);
        Assert.Equal(calls, childRec.Calls.Count);   // nothing more reaches it
        f.AssertNoErrors();
    }

    [Fact]
    public void Delayed_destruction_waits_for_its_game_time()
    {
        var f = new Fixture();
        var o = f.Add("T");
        f.Step();
        f.Rt.Destroy(o, 0.5f);
        f.Rt.Clock.TimeScale = 0;
        // A hundred paused frames must use up none of the half second.
        f.Step(100);
        Assert.True(o.IsLive);
        f.Rt.Clock.TimeScale = 1;
        // 29 frames are about 0.483 s, still short of 0.5; two more make about 0.517, past it.
        f.Step(29);
        Assert.True(o.IsLive);
        f.Step(2);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void Look_ups_follow_hierarchy_order_and_skip_inactive_objects()
    {
        var f = new Fixture();
        // Added first, so it would win each look-up if being hidden did not rule it out.
        var hidden = f.Add("Hidden", fill: o => { o.Tag = "T"; o.Add<Marker>(m => m.Value = 1); });
        hidden.SetActive(false);
        var a = f.Add("A");
        var deep = a.AddChild(new SceneObject("Deep") { Tag = "T" });
        deep.Add<Marker>(m => m.Value = 2);
        f.Add("B", fill: o => { o.Tag = "T"; o.Add<Marker>(m => m.Value = 3); });

        // Deep comes before B because the walk goes down into A's children before moving on to the
        // next root. No step has run: look-ups see objects as soon as they are added.
        Assert.Equal(2, f.Rt.FindFirst<Marker>()!.Value);
        Assert.Same(deep, f.Rt.FindWithTag("T"));
        Assert.Equal(1, f.Rt.FindFirst<Marker>(includeInactive: true)!.Value);
        Assert.Equal(new[] { 2, 3 }, f.Rt.FindAll<Marker>().Select(m => m.Value));
        Assert.Same(deep, a.Find("Deep"));
        Assert.Same(deep, a.GetChild(0));
        Assert.Equal(2, a.GetInChildren<Marker>()!.Value);
    }

    private class Kin : Behaviour { }
    private sealed class Cousin : Kin { }

    /// <summary>
    /// FindAll skips the walk when the runtime holds no behaviour of the kind: it must still see a kind
    /// that comes back after its last one went, and find a subclass first seen after it was asked for.
    /// </summary>
    [Fact]
    public void FindAll_finds_a_kind_that_comes_back_and_a_subclass_seen_only_later()
    {
        var f = new Fixture();
        var found = new List<Kin>();
        f.Rt.FindAll(found);
        Assert.Empty(found);

        var one = f.Add("One", default, o => o.Add<Kin>());
        f.Rt.FindAll(found);
        Assert.Single(found);
        f.Rt.Destroy(one);
        f.Step();
        f.Rt.FindAll(found);
        Assert.Empty(found);

        f.Add("Two", default, o => o.Add<Kin>());
        f.Step();
        // Kin has been asked for several times before the first Cousin appears, so whatever the
        // runtime remembers about Kin must also take in this new subclass.
        f.Add("Three", default, o => o.Add<Cousin>());
        f.Rt.FindAll(found);
        Assert.Equal(2, found.Count);
        Assert.Single(f.Rt.FindAll<Cousin>());

        // Two kinds in one walk: each list as its own look-up fills it, in the same order, a kind absent or not.
        var markers = new List<Marker>();
        f.Rt.FindAll(found, markers);
        // The list still held two entries from the look-up before; equality with a fresh list
        // shows that it is emptied, not added to.
        Assert.Equal(f.Rt.FindAll<Kin>(), found);
        Assert.Empty(markers);
        f.Add("Four", default, o => { o.Add<Marker>(m => m.Value = 4); o.Add<Cousin>(); });
        f.Add("Five", default, o => o.Add<Marker>(m => m.Value = 5)).AddChild(new SceneObject("Six")).Add<Kin>();
        f.Rt.FindAll(found, markers);
        Assert.Equal(f.Rt.FindAll<Kin>(), found);
        Assert.Equal(new[] { 4, 5 }, markers.Select(m => m.Value));
        // Two, Three, Four and Six hold a Kin or a Cousin. Six is a child of Five, which itself
        // holds only a Marker.
        Assert.Equal(4, found.Count);
    }

    [Fact]
    public void Child_transforms_follow_the_parent()
    {
        var f = new Fixture();
        var p = f.Add("P", new Vector3(10, 0, 0));
        p.LocalRotation = new Vector3(0, 0, 90);
        p.LocalScale = new Vector3(2, 2, 1);
        var c = p.AddChild(new SceneObject("C") { LocalPosition = new Vector3(1, 0, 0) });
        // Scale, then rotation, then position: local (1, 0, 0) is scaled to (2, 0, 0), turned 90
        // degrees to (0, 2, 0) and moved to (10, 2, 0).
        Assert.Equal(10f, c.Position.X, 4);
        Assert.Equal(2f, c.Position.Y, 4);
        // Setting the world position runs the same steps backwards: the offset (0, -4, 0) turns
        // back to (-4, 0, 0) and is halved to (-2, 0, 0).
        c.Position = new Vector3(10, -4, 0);
        Assert.Equal(-2f, c.LocalPosition.X, 4);
        Assert.Equal(0f, c.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_scene_load_keeps_the_kept_object_and_rebuilds_the_rest_at_the_next_frame()
    {
        var f = new Fixture();
        int menuBuilds = 0;
        SceneObject? kept = null;
        f.Rt.RegisterScene(0, "Menu", rt =>
        {
            menuBuilds++;
            rt.Add(new SceneObject("MenuThing")).Add<Recorder>();
            // The builder runs again on each load of the menu, so without this check the second
            // load would add another Keeper beside the one that was kept.
            if (kept == null) { kept = rt.Add(new SceneObject("Keeper")); rt.KeepAcrossLoads(kept); }
        });
        f.Rt.RegisterScene(1, "Map", rt => rt.Add(new SceneObject("MapThing")).Add<Recorder>());
        f.Rt.LoadScene(0);
        f.Step();
        Assert.Equal("Menu", f.Rt.ActiveSceneName);
        var menuThing = f.Rt.FindByName("MenuThing")!;

        f.Rt.LoadScene("Map");
        Assert.Equal("Menu", f.Rt.ActiveSceneName);   // not until the next frame
        f.Step();
        Assert.Equal("Map", f.Rt.ActiveSceneName);
        Assert.Equal(1, f.Rt.ActiveSceneIndex);
        Assert.False(menuThing.IsAlive);
        Assert.True(kept!.IsLive);
        Assert.NotNull(f.Rt.FindByName("MapThing"));

        f.Rt.LoadScene(0);
        f.Step();
        // Going back to the menu runs its builder again; the old objects are not brought back.
        Assert.Equal(2, menuBuilds);
        Assert.Single(f.Rt.Roots, r => r.Name == "Keeper");
        var fresh = f.Rt.FindByName("MenuThing")!;
        Assert.NotSame(menuThing, fresh);
        // One step both loads the scene and gives its new objects a whole frame. Physics calls are
        // left out, since only the order of the others matters here.
        Assert.Equal(new[] { "wake", "start", "frame", "after" }, fresh.Get<Recorder>()!.Calls.Where(c => c != "physics"));
    }

    [Fact]
    public void Loading_an_unknown_scene_is_an_error_that_changes_nothing()
    {
        var f = new Fixture();
        f.Rt.RegisterScene(0, "Menu", _ => { });
        f.Rt.LoadScene(0);
        f.Step();
        f.Rt.LoadScene(7);
        f.Rt.LoadScene("Nowhere");
        f.Step();
        Assert.Equal("Menu", f.Rt.ActiveSceneName);
        // One error for the unknown index and one for the unknown name; neither call throws.
        Assert.Equal(2, f.Rt.Log.ErrorCount);
    }

    [Fact]
    public void Seeded_random_stays_in_bounds_and_repeats()
    {
        var a = new GameRandom(99);
        var b = new GameRandom(99);
        // ToList fixes the draws. Left lazy, each later assertion would draw afresh from a and
        // compare different numbers.
        var ints = Enumerable.Range(0, 5000).Select(_ => a.Range(1, 20)).ToList();
        Assert.Equal(ints, Enumerable.Range(0, 5000).Select(_ => b.Range(1, 20)));
        Assert.All(ints, i => Assert.InRange(i, 1, 19));
        // The upper bound of whole numbers is excluded, so 1 to 19 gives 19 values, and 5000 draws
        // are ample to meet them all.
        Assert.Equal(19, ints.Distinct().Count());
        var floats = Enumerable.Range(0, 5000).Select(_ => a.Range(-2f, 3f)).ToList();
        Assert.All(floats, x => Assert.InRange(x, -2f, 3f));
        // An empty range gives its lower bound instead of throwing.
        Assert.Equal(5, a.Range(5, 5));
    }
}
