using System.Runtime.InteropServices;
using Holdout.Platform;

namespace Holdout.Bench.Game;

/// <summary>
/// The contact pass before the engine's begin and end were heard: every touching contact walked each
/// step, each pair stamped with the last step it touched, so a begin is a pair whose stamp is not the
/// last step's and nothing is rebuilt. Kept to measure the game's own against.
/// </summary>
public sealed class WalkedContactPass : ContactPass
{
    private readonly Dictionary<long, int> _stamps = new();
    private readonly List<(Collider A, Collider B)> _contacts = new();
    private readonly List<TouchingPair> _before = new();
    private int _stamp = 1;

    public override void Gather(Physics physics, List<TouchingPair> now, List<TouchingPair> ended)
    {
        int stamp = ++_stamp;
        _contacts.Clear();
        physics.TouchingContacts(_contacts);
        foreach (var (a, b) in _contacts)
        {
            long key = Physics.PairKey(a, b);
            ref int last = ref CollectionsMarshal.GetValueRefOrAddDefault(_stamps, key, out _);
            if (last == stamp) continue;
            bool began = last != stamp - 1;
            last = stamp;
            now.Add(new TouchingPair(key, a, b, began));
        }
        // A pair that no longer touches ends.
        foreach (var t in _before)
        {
            if (_stamps.TryGetValue(t.Key, out int last) && last == stamp) continue;
            _stamps.Remove(t.Key);
            ended.Add(t);
        }
        _before.Clear();
        _before.AddRange(now);
    }

    public override bool AreTouching(Collider a, Collider b) =>
        _stamps.TryGetValue(Physics.PairKey(a, b), out int last) && last == _stamp;
}

/// <summary>The contact pass as it first was: the touching pairs rebuilt into two fresh maps every step. Kept to measure against.</summary>
public sealed class RebuiltContactPass : ContactPass
{
    private Dictionary<long, (Collider A, Collider B)> _touching = new(), _before = new();
    private readonly List<(Collider A, Collider B)> _contacts = new();

    public override void Gather(Physics physics, List<TouchingPair> now, List<TouchingPair> ended)
    {
        (_touching, _before) = (_before, _touching);
        _touching.Clear();
        _contacts.Clear();
        physics.TouchingContacts(_contacts);
        foreach (var (a, b) in _contacts) _touching[Physics.PairKey(a, b)] = (a, b);
        foreach (var (key, (a, b)) in _touching) now.Add(new TouchingPair(key, a, b, !_before.ContainsKey(key)));
        foreach (var (key, (a, b)) in _before)
            if (!_touching.ContainsKey(key)) ended.Add(new TouchingPair(key, a, b, false));
    }

    public override bool AreTouching(Collider a, Collider b) => _touching.ContainsKey(Physics.PairKey(a, b));
}
