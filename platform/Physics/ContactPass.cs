using System.Runtime.InteropServices;

namespace Holdout.Platform;

/// <summary>Two colliders touching after a step; <see cref="Began"/> when they did not touch the step before.</summary>
public readonly struct TouchingPair
{
    public readonly long Key;
    public readonly Collider A, B;
    public readonly bool Trigger, Began;

    public TouchingPair(Collider a, Collider b, bool began) : this(Physics.PairKey(a, b), a, b, began) { }

    public TouchingPair(long key, Collider a, Collider b, bool began)
    {
        Key = key; A = a; B = b; Trigger = a.IsTrigger || b.IsTrigger; Began = began;
    }
}

/// <summary>
/// Works out, once a step, which pairs of colliders touch, from what the engine says of its contacts. The
/// physics sends the contact events from what it gathers. The game's own is <see cref="KeptContactPass"/>;
/// the bench sets older ways beside it.
/// </summary>
public abstract class ContactPass
{
    /// <summary>The engine says a contact between the two has begun touching.</summary>
    public virtual void Began(Collider a, Collider b) { }

    /// <summary>The engine says a contact between the two no longer touches (or is gone).</summary>
    public virtual void Ended(Collider a, Collider b) { }

    /// <summary>After the world's step: the pairs touching now, in the order their events go out, and those that stopped.</summary>
    public abstract void Gather(Physics physics, List<TouchingPair> now, List<TouchingPair> ended);

    /// <summary>Whether the pair touched at the last gathering.</summary>
    public abstract bool AreTouching(Collider a, Collider b);
}

/// <summary>
/// The touching pairs kept from the engine's begin and end, so only the changes cost anything. A pair
/// counts how many engine contacts between its two touch now (a zombie may touch two boxes of the walls
/// at once). The pairs are chained newest first, as the engine lists its contacts, so the zone walked
/// into first gets the last word.
/// </summary>
public sealed class KeptContactPass : ContactPass
{
    private struct Kept
    {
        public long Key;
        public Collider A, B;
        public int Contacts;
        // Whether the pair touched at the last gathering.
        public bool Touched;
        public int Prev, Next;
    }

    private Kept[] _kept = new Kept[64];
    private int _head = -1, _free = -1, _used;
    private readonly Dictionary<long, int> _at = new();

    public override void Began(Collider a, Collider b)
    {
        long key = Physics.PairKey(a, b);
        ref int at = ref CollectionsMarshal.GetValueRefOrAddDefault(_at, key, out bool known);
        if (!known)
        {
            if (_free >= 0) { at = _free; _free = _kept[at].Next; }
            else
            {
                if (_used == _kept.Length) Array.Resize(ref _kept, _kept.Length * 2);
                at = _used++;
            }
            _kept[at] = new Kept { Key = key, A = a, B = b, Prev = -1, Next = _head };
            if (_head >= 0) _kept[_head].Prev = at;
            _head = at;
        }
        _kept[at].Contacts++;
    }

    public override void Ended(Collider a, Collider b)
    {
        if (_at.TryGetValue(Physics.PairKey(a, b), out int at)) _kept[at].Contacts--;
    }

    public override void Gather(Physics physics, List<TouchingPair> now, List<TouchingPair> ended)
    {
        for (int i = _head; i >= 0;)
        {
            ref var p = ref _kept[i];
            int next = p.Next;
            if (p.Contacts > 0)
            {
                now.Add(new TouchingPair(p.Key, p.A, p.B, !p.Touched));
                p.Touched = true;
            }
            else
            {
                if (p.Touched) ended.Add(new TouchingPair(p.Key, p.A, p.B, false));
                _at.Remove(p.Key);
                if (p.Prev >= 0) _kept[p.Prev].Next = next; else _head = next;
                if (next >= 0) _kept[next].Prev = p.Prev;
                p = new Kept { Next = _free };
                _free = i;
            }
            i = next;
        }
    }

    public override bool AreTouching(Collider a, Collider b) =>
        _at.TryGetValue(Physics.PairKey(a, b), out int at) && _kept[at].Touched;
}
