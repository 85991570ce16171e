using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Holdout.Platform;

// Contact events: the pass gathers the touching pairs after each step, and the events go to the
// behaviours that listen on each collider's own object.
public sealed partial class Physics
{
    private ContactPass _pass = new KeptContactPass();

    /// <summary>
    /// How the touching pairs are worked out; the game's own by default. Set it before the first step:
    /// a pass set later knows nothing of the contacts already touching.
    /// </summary>
    public ContactPass ContactPass
    {
        get => _pass;
        set => _pass = value ?? throw new ArgumentNullException(nameof(value));
    }

    private enum Kind { TriggerBegin, TriggerStay, TriggerEnd, CollisionBegin, CollisionStay }

    private bool ContactBegan(Contact c)
    {
        if (c.FixtureA.Tag is Collider a && c.FixtureB.Tag is Collider b) _pass.Began(a, b);
        return true;
    }

    private void ContactEnded(Contact c)
    {
        if (c.FixtureA?.Tag is Collider a && c.FixtureB?.Tag is Collider b) _pass.Ended(a, b);
    }

    /// <summary>
    /// Every engine contact touching now, in the engine's order, as the pair of colliders it joins; a
    /// solid contact switched off (an ignored pair) is left out. For passes that walk the contacts.
    /// </summary>
    public void TouchingContacts(List<(Collider A, Collider B)> into)
    {
        var head = _world.ContactList;
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            if (c.FixtureA?.Tag is not Collider a || c.FixtureB?.Tag is not Collider b) continue;
            if (!c.Enabled && !a.Key.Trigger && !b.Key.Trigger) continue;
            into.Add((a, b));
        }
    }

    private void SendContacts()
    {
        // The pairs are gathered first: the events may destroy colliders.
        _touches.Clear();
        _ended.Clear();
        _pass.Gather(this, _touches, _ended);

        // A pair that begins touching gets its begin and then, like every step it touches, its stay:
        // "while they touch" includes the first step.
        for (int i = 0; i < _touches.Count; i++) SendTouch(_touches[i]);
        // The crowd's: a side already on its way out (a shot spent on the zombie before, a zombie killed)
        // meets nothing more.
        for (int i = 0; i < _crowdSend.Count; i++)
        {
            var t = _crowdSend[i];
            if (t.A.Object.IsLive && t.B.Object.IsLive) SendTouch(t);
        }
        SendEnds(_ended);
        SendEnds(_crowdEnded);
    }

    private void SendTouch(in TouchingPair t)
    {
        if (t.Began)
        {
            var begin = t.Trigger ? Kind.TriggerBegin : Kind.CollisionBegin;
            Send(t.A, t.B, begin);
            Send(t.B, t.A, begin);
        }
        var stay = t.Trigger ? Kind.TriggerStay : Kind.CollisionStay;
        Send(t.A, t.B, stay);
        Send(t.B, t.A, stay);
    }

    private void SendEnds(List<TouchingPair> ended)
    {
        for (int i = 0; i < ended.Count; i++)
        {
            var t = ended[i];
            if (!t.Trigger) continue;
            Send(t.A, t.B, Kind.TriggerEnd);
            Send(t.B, t.A, Kind.TriggerEnd);
        }
    }

    private void Send(Collider to, Collider other, Kind kind)
    {
        var o = to.Object;
        if (!o.IsAlive || !o.ActiveInHierarchy) return;
        // Only those that listen: this runs twice for every touching pair every step, and most behaviours
        // (sprites, bodies, animators) hear nothing of contacts. Taken as it is now, so one added by an
        // event hears from the next.
        var listeners = o.ContactListeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            var b = listeners[i];
            if (!b.Woken || b.Dead || !b.Enabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.TriggerBegin: b.OnTriggerBegin(other); break;
                    case Kind.TriggerStay: b.OnTriggerStay(other); break;
                    case Kind.TriggerEnd: b.OnTriggerEnd(other); break;
                    case Kind.CollisionBegin: b.OnCollisionBegin(other); break;
                    case Kind.CollisionStay: b.OnCollisionStay(other); break;
                }
            }
            catch (Exception e) { _rt.ReportError($"{b.GetType().Name}.{kind} on '{o.Name}'", e); }
        }
    }

    /// <summary>Pairs touching after the last physics step (for tests and debugging).</summary>
    public bool AreTouching(Collider a, Collider b) => _pass.AreTouching(a, b) || CrowdTouching(a, b) || CrowdTouching(b, a);
}
