/*
 * Checks which contact calls reach the behaviours on two touching objects, and in what order.
 * InZone sets up a ball overlapping a box and runs three steps, so a test starts from a pair that
 * already touches. The test then parts the pair or adds listeners, steps on, and compares the
 * recorded calls. Collapsed keeps the contact calls and folds repeats into one entry with a count,
 * such as "triggerStay:Zone×3". A trigger pair is told of begin, stay and end; a solid pair only
 * of begin and stay.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>Who hears of a contact, and when a pair stops or starts touching again.</summary>
public class ContactTests
{
    /// <summary>
    /// Keeps the recorder's frame and physics calls out of the comparisons.
    /// </summary>
    private static bool Contact(string call) => call.Contains("trigger") || call.Contains("collision");

    /// <summary>A still ball near the edge of a trigger zone (or beside a solid box), both with recorders.</summary>
    private static (Fixture f, SceneObject ball, Recorder ballRec, SceneObject zone, Recorder zoneRec) InZone(bool solid = false)
    {
        var f = new Fixture();
        // The ball's near edge is at 1.1 - 0.25 = 0.85 and the zone ends at 1, so they overlap by
        // only 0.15. Small changes to either shape are therefore enough to part them.
        var ball = f.Add("Ball", new Vector3(1.1f, 0, 0), o =>
        {
            o.Add<Body>(b => b.FreezeRotation = true);
            o.Add<CircleCollider>(c => c.Radius = 0.25f);
        });
        var zone = f.Add("Zone", Vector3.Zero, o => o.Add<BoxCollider>(c => { c.IsTrigger = !solid; c.Size = new Vector2(2, 1); }));
        var ballRec = ball.Add<Recorder>();
        var zoneRec = zone.Add<Recorder>();
        f.Step(3, 0.02f);
        return (f, ball, ballRec, zone, zoneRec);
    }

    private static readonly string[] Ends = { "triggerEnd:Zone" };

    public static TheoryData<string, Action<SceneObject, SceneObject>, string[]> Partings => new()
    {
        // destruction comes at the end of the frame: the pair still touches in that frame's step
        { "the zone is destroyed", (_, zone) => zone.Runtime!.Destroy(zone), new[] { "triggerStay:Zone", "triggerEnd:Zone" } },
        { "the zone's object is switched off", (_, zone) => zone.SetActive(false), Ends },
        { "the zone's collider is disabled", (_, zone) => zone.Get<Collider>()!.Enabled = false, Ends },
        { "the ball's body is disabled", (ball, _) => ball.Get<Body>()!.Enabled = false, Ends },
        { "the ball is moved away by hand", (ball, _) => ball.Position = new Vector3(5, 0, 0), Ends },
        { "the zone is moved away by hand", (_, zone) => zone.Position = new Vector3(-5, 0, 0), Ends },
        { "the zone's new parent is moved away", (_, zone) => { var p = zone.Runtime!.Add(new SceneObject("Holder")); zone.SetParent(p); p.Position = new Vector3(0, 5, 0); }, Ends },
        { "the zone is turned away from the ball", (_, zone) => zone.Rotation = new Vector3(0, 0, 90), Ends },
        { "the zone shrinks", (_, zone) => zone.Get<BoxCollider>()!.Size = new Vector2(0.1f, 0.1f), Ends },
        { "the zone's shape is offset", (_, zone) => zone.Get<BoxCollider>()!.Offset = new Vector2(-3, 0), Ends },
        { "the ball's shape is scaled down", (ball, _) => ball.LocalScale = new Vector3(0.1f, 0.1f, 1), Ends },
        { "the pair is ignored", (ball, zone) => ball.Runtime!.Physics.IgnoreCollision(ball.Get<Collider>()!, zone.Get<Collider>()!), Ends },
    };

    [Theory]
    [MemberData(nameof(Partings))]
    public void A_trigger_pair_that_parts_ends_once_for_whoever_is_still_there(string what, Action<SceneObject, SceneObject> part, string[] heard)
    {
        var (f, ball, ballRec, zone, zoneRec) = InZone();
        // The step that begins a contact also reports a stay, so three steps give one begin and
        // three stays.
        Assert.Equal(new[] { "triggerBegin:Zone", "triggerStay:Zone×3" }, ballRec.Collapsed(Contact));
        Assert.True(f.Rt.Physics.AreTouching(ball.Get<Collider>()!, zone.Get<Collider>()!));
        ballRec.Calls.Clear();
        zoneRec.Calls.Clear();

        part(ball, zone);
        // Five steps, though one would do to part them, so that an end told twice would show.
        f.Step(5, 0.02f);
        Assert.True(heard.SequenceEqual(ballRec.Collapsed(Contact)), $"{what}: {string.Join(", ", ballRec.Collapsed(Contact))}");
        // The question can still be asked with a destroyed or switched-off collider, and the
        // answer must be no.
        Assert.False(f.Rt.Physics.AreTouching(ball.Get<Collider>()!, zone.Get<Collider>()!), what);
        // the zone hears its end too, unless its object is off (a destroyed one hears nothing once it is gone)
        var zoneHeard = zoneRec.Collapsed(Contact);
        // A destroyed zone still hears the stay of its last frame, but is gone before the end is
        // told.
        if (!zone.IsAlive) Assert.Equal(new[] { "triggerStay:Ball" }, zoneHeard);
        else Assert.Equal(zone.ActiveInHierarchy ? new[] { "triggerEnd:Ball" } : Array.Empty<string>(), zoneHeard);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_pair_that_parts_and_comes_back_begins_again()
    {
        var (f, ball, ballRec, zone, _) = InZone();
        zone.SetActive(false);
        f.Step(2, 0.02f);
        zone.SetActive(true);
        f.Step(2, 0.02f);
        // Two steps apart give a single end, and coming back gives a full new begin, not just
        // further stays.
        Assert.Equal(new[] { "triggerBegin:Zone", "triggerStay:Zone×3", "triggerEnd:Zone", "triggerBegin:Zone", "triggerStay:Zone×2" }, ballRec.Collapsed(Contact));

        var p = f.Rt.Physics;
        p.IgnoreCollision(ball.Get<Collider>()!, zone.Get<Collider>()!);
        f.Step(2, 0.02f);
        p.IgnoreCollision(ball.Get<Collider>()!, zone.Get<Collider>()!, ignore: false);
        Assert.False(p.IsIgnoring(ball.Get<Collider>()!, zone.Get<Collider>()!));
        f.Step(3, 0.02f);
        var last = ballRec.Collapsed(Contact).TakeLast(3).ToList();
        // Ignoring a pair parts it and lifting that joins it again, in the same way as switching
        // the object off and on.
        Assert.Equal(new[] { "triggerEnd:Zone", "triggerBegin:Zone" }, last.Take(2));
        Assert.StartsWith("triggerStay:Zone", last[2]);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_solid_pair_has_no_end_and_begins_again_after_parting()
    {
        var (f, ball, ballRec, zone, zoneRec) = InZone(solid: true);
        Assert.Equal("collisionBegin:Zone", ballRec.Collapsed(Contact)[0]);
        zone.SetActive(false);
        f.Step(3, 0.02f);
        zone.SetActive(true);
        // The solid box has pushed the ball out since the start, so it is put back where the two
        // overlap; otherwise they might not touch again.
        ball.Position = new Vector3(1.1f, 0, 0);
        f.Step(2, 0.02f);
        var seq = ballRec.Collapsed(Contact);
        // Begin, stays, begin, stays: a fifth entry would mean that an end was told. The number of
        // stays is left open.
        Assert.Equal(4, seq.Count);
        Assert.Equal(("collisionBegin:Zone", "collisionBegin:Zone"), (seq[0], seq[2]));
        Assert.All(new[] { seq[1], seq[3] }, s => Assert.StartsWith("collisionStay:Zone", s));
        Assert.DoesNotContain(zoneRec.Calls, c => c.StartsWith("trigger"));
    }

    private sealed class Loud : Behaviour
    {
        public int Heard;
        /// <summary>
        /// Counts before it throws, so Heard shows that the behaviour is called again on the next
        /// step in spite of the exception.
        /// </summary>
        protected override void OnTriggerStay(Collider other) { Heard++; throw new InvalidOperationException("loud"); }
    }

    [Fact]
    public void Only_enabled_listeners_hear_contacts_and_one_that_throws_does_not_silence_the_rest()
    {
        var (f, ball, ballRec, _, _) = InZone();
        // The throwing listener is added before the one named after, so a throw that cut the round
        // short would leave that one without its stays.
        var loud = ball.Add<Loud>();
        var off = ball.Add<Recorder>(r => r.Enabled = false);
        var after = ball.Add<Recorder>();
        f.Step(2, 0.02f);
        Assert.Equal(2, loud.Heard);
        Assert.DoesNotContain(off.Calls, Contact);
        Assert.Equal(new[] { "triggerStay:Zone×2" }, after.Collapsed(Contact));
        // One error for each of the two throws. The log text must hold the message, the
        // behaviour's type and the object's name, so the culprit can be found.
        Assert.Equal(2, f.Rt.Log.ErrorCount);
        Assert.Contains(f.Rt.Log.Texts(LogLevel.Error), e => e.Contains("loud") && e.Contains("Loud") && e.Contains("Ball"));
    }

    [Fact]
    public void A_collider_put_under_a_body_rides_on_it_from_the_next_step()
    {
        var f = new Fixture();
        // The ball has a body but no shape of its own, and the probe stands apart with no body to
        // carry it.
        var ball = f.Add("Ball", Vector3.Zero, o => o.Add<Body>(b => { b.Velocity = new Vector2(2, 0); b.FreezeRotation = true; }));
        var probe = f.Add("Probe", new Vector3(0, 1, 0), o => o.Add<CircleCollider>(c => { c.Radius = 0.2f; c.IsTrigger = true; }));
        f.Step(2, 0.02f);
        Assert.Null(probe.Get<Collider>()!.AttachedBody);

        probe.SetParent(ball);
        f.Step(1, 0.02f);
        Assert.Same(ball.Get<Body>(), probe.Get<Collider>()!.AttachedBody);
        // The gate stands one ahead of the ball at the probe's height. In a second at speed 2 the
        // probe passes through it; left where it stood, it would not reach it.
        var gate = f.Add("Gate", new Vector3(ball.Position.X + 1, 1, 0), o => o.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector2(0.2f, 0.2f); }));
        var rec = probe.Add<Recorder>();
        f.Run(1f);
        Assert.Contains("triggerBegin:Gate", rec.Calls);   // the probe went along with the ball

        probe.SetParent(null);
        f.Step(1, 0.02f);
        // Taking the probe out from under the ball frees its collider from the body, again after a
        // step.
        Assert.Null(probe.Get<Collider>()!.AttachedBody);
        f.AssertNoErrors();
    }
    // Each hears of one kind only: overriding any one contact hook is enough to be told.
    private sealed class HearsTriggerBegin : Behaviour { public int N; protected override void OnTriggerBegin(Collider other) => N++; }
    private sealed class HearsTriggerStay : Behaviour { public int N; protected override void OnTriggerStay(Collider other) => N++; }
    private sealed class HearsTriggerEnd : Behaviour { public int N; protected override void OnTriggerEnd(Collider other) => N++; }
    private sealed class HearsCollisionBegin : Behaviour { public int N; protected override void OnCollisionBegin(Collider other) => N++; }
    private sealed class HearsCollisionStay : Behaviour { public int N; protected override void OnCollisionStay(Collider other) => N++; }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_behaviour_that_overrides_a_single_contact_hook_hears_that_kind(bool solid)
    {
        var (f, ball, _, zone, _) = InZone(solid);
        // These are added when the pair already touches, so the first begin is not in their
        // counts.
        var tb = ball.Add<HearsTriggerBegin>();
        var ts = ball.Add<HearsTriggerStay>();
        var te = ball.Add<HearsTriggerEnd>();
        var cb = ball.Add<HearsCollisionBegin>();
        var cs = ball.Add<HearsCollisionStay>();
        zone.SetActive(false);
        f.Step(2, 0.02f);
        zone.SetActive(true);
        // Needed for the solid case, where the ball has been pushed out of the box.
        ball.Position = new Vector3(1.1f, 0, 0);
        f.Step(3, 0.02f);
        zone.SetActive(false);
        f.Step(2, 0.02f);
        // For the trigger, off, on for three steps and off again give an end, a begin with three
        // stays, and a second end: (1, 3, 2). The solid pair counts the same begin and stays but
        // has no end, and neither kind reaches the other's hooks.
        Assert.Equal(solid ? (0, 0, 0, 1, 3) : (1, 3, 2, 0, 0), (tb.N, ts.N, te.N, cb.N, cs.N));
    }
}

