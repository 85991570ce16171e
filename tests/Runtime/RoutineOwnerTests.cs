/*
 * Checks how a routine's life hangs on the object of the behaviour that started it: hiding ends
 * it, waking may start one, and a dying object gets none. Ticks counts the passes of an endless
 * routine, so a count that stops rising shows the routine is over, and its handle must agree.
 */
using System.Collections;
using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>A routine runs only while its object is alive and shown; one started as the object is shown runs on.</summary>
public class RoutineOwnerTests
{
    private sealed class Ticks : Behaviour
    {
        public int Count;
        public bool OnWakeToo;
        public RoutineHandle? Handle;

        public IEnumerator Tick()
        {
            while (true) { Count++; yield return null; }
        }

        protected override void OnWake() { if (OnWakeToo) Handle = StartRoutine(Tick()); }
    }

    [Fact]
    public void Hiding_an_object_ends_its_routines_even_when_it_is_shown_again_before_they_resume()
    {
        var f = new Fixture();
        var t = f.Add("Lamp").Add<Ticks>();
        f.Step();
        var h = t.StartRoutine(t.Tick());
        f.Step();
        // StartRoutine makes the first pass at once (1) and the step resumes it (2).
        Assert.Equal(2, t.Count);

        t.Object.SetActive(false);
        t.Object.SetActive(true);
        // Asked before another frame passes, so hiding itself must end the routine, not a later
        // attempt to resume it.
        Assert.False(h.IsRunning);
        f.Step(2);
        Assert.Equal(2, t.Count);
    }

    [Fact]
    public void A_routine_started_as_a_hidden_object_is_first_shown_runs_on()
    {
        var f = new Fixture();
        var o = new SceneObject("Spawner");
        o.Add<Ticks>(t => t.OnWakeToo = true);
        o.SetActive(false);
        f.Rt.Add(o);
        f.Step();
        var t = o.Get<Ticks>()!;
        Assert.Null(t.Handle);

        o.SetActive(true);
        f.Step(2);
        Assert.True(t.Handle!.IsRunning);
        // One pass from the start inside OnWake, then one for each of the two steps.
        Assert.Equal(3, t.Count);
    }

    private sealed class StartsSiblingOnGoing : Behaviour
    {
        public Ticks Sibling = null!;
        public RoutineHandle? Handle;
        protected override void OnDestroyed() => Handle = Sibling.StartRoutine(Sibling.Tick());
    }

    [Fact]
    public void No_routine_starts_on_an_object_that_is_going_away()
    {
        var f = new Fixture();
        var o = f.Add("Zombie");
        var goes = o.Add<StartsSiblingOnGoing>();
        var sibling = o.Add<Ticks>();
        goes.Sibling = sibling;
        f.Step();
        f.Rt.Destroy(o);
        f.Step(2);
        // StartRoutine still returns a handle, but one not running, and Tick is not entered even
        // as far as its first yield.
        Assert.Equal(0, sibling.Count);
        Assert.False(goes.Handle!.IsRunning);
    }
}
