using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Holdout.Platform;

// What the bench reads off a running world; nothing of the game's step uses it.
public sealed partial class Physics
{
    /// <summary>
    /// How deep touching round bodies sink into each other, as a share of the smaller radius: the mean and
    /// the deepest (for the bench: a soft crowd shows as one that squeezes together), zombie on zombie; and
    /// the mean and the deepest of a zombie on one of the engine's round bodies (the player), the mean −1
    /// when none touches him.
    /// </summary>
    public RoundDepth RoundOverlap()
    {
        var round = new List<(float X, float Y, float R, bool Crowd)>();
        foreach (var c in _colliders)
        {
            if (c.IsTrigger || c is not CircleCollider circle || c.Carrier is not { } body || !Wanted(c) || !Wanted(body)) continue;
            var p = CircleCentre(circle, out _);
            round.Add((p.X, p.Y, CircleRadius(circle), body.InCrowd));
        }
        round.Sort((a, b) => a.X.CompareTo(b.X));
        float widest = round.Count == 0 ? 0 : round.Max(r => r.R);
        double sum = 0, deepest = 0, withPlayer = 0, deepestWithPlayer = 0;
        int pairs = 0, playerPairs = 0;
        for (int i = 0; i < round.Count; i++)
            for (int j = i + 1; j < round.Count && round[j].X - round[i].X < round[i].R + widest; j++)
            {
                var (a, b) = (round[i], round[j]);
                // Two of the engine's own bodies (the player and a grenade) are none of the crowd's doing.
                if (!a.Crowd && !b.Crowd) continue;
                float dx = a.X - b.X, dy = a.Y - b.Y;
                double sink = (a.R + b.R - Math.Sqrt(dx * dx + dy * dy)) / Math.Min(a.R, b.R);
                if (sink <= 0) continue;
                if (a.Crowd && b.Crowd)
                {
                    sum += sink;
                    deepest = Math.Max(deepest, sink);
                    pairs++;
                }
                else
                {
                    withPlayer += sink;
                    deepestWithPlayer = Math.Max(deepestWithPlayer, sink);
                    playerPairs++;
                }
            }
        return new RoundDepth(pairs == 0 ? 0 : sum / pairs, deepest, pairs, playerPairs == 0 ? -1 : withPlayer / playerPairs, deepestWithPlayer, playerPairs);
    }

    /// <summary>
    /// How many moving bodies have their centre inside a wall (a solid cell of the walls, or a still solid
    /// box they do not ignore), and how many of them were not at the last look: pushed in since.
    /// </summary>
    public (int Inside, int Entered) CentresInsideWalls()
    {
        List<CrowdShape>? boxes = null;
        // The crowd's members are looked up on its grid (the walls' cells and its short list of boxes), which
        // holds the same shapes; the engine's bodies against every box.
        int inside = 0, entered = 0;
        foreach (var b in _bodies)
        {
            if (!Wanted(b) || b.Kinematic || (b.Native == null && !b.InCrowd)) continue;
            Collider? mine = b.CrowdShape;
            if (mine == null)
                foreach (var c in _colliders)
                    if (c.Carrier == b && !c.IsTrigger) { mine = c; break; }
            if (mine == null) continue;
            var p = b.Object.Position2D;
            bool inWall = b.InCrowd && _members > 0 ? InsideOnGrid(mine, p) : InsideAny(boxes ??= StillBoxes(), mine, p);
            if (inWall) { inside++; if (!b.WasInWall) entered++; }
            b.WasInWall = inWall;
        }
        return (inside, entered);
    }

    private List<CrowdShape> StillBoxes()
    {
        var boxes = new List<CrowdShape>();
        foreach (var c in _colliders)
        {
            // One just made may not know its body yet: it rides on it all the same.
            if (c.Carrier != null || c.IsTrigger || !Wanted(c) || FindCarrier(c.Object) != null) continue;
            if (c is BoxSetCollider set) foreach (var (centre, half, rot) in set.WorldBoxes()) boxes.Add(CrowdShape.Box(set, centre, half, rot));
            else boxes.Add(CrowdShape.Of(c));
        }
        return boxes;
    }

    private bool InsideAny(List<CrowdShape> boxes, Collider mine, System.Numerics.Vector2 p)
    {
        foreach (var box in boxes)
            if (box.Gap(p, out _, out _) < 0 && !IsIgnoring(mine, box.Collider)) return true;
        return false;
    }

    private bool InsideOnGrid(Collider mine, System.Numerics.Vector2 p)
    {
        int col = _grid.Column(p.X), row = _grid.Row(p.Y);
        if (_grid.Holds(p) && _grid.Solid(col, row) && !IsIgnoring(mine, _cellOwners[_grid.OwnerAt(col, row)])) return true;
        for (int e = _staticBins.First(_grid, col, row); e >= 0; e = _staticBins.Next(e))
        {
            var box = _static[_staticBins.Shape(e)];
            if (box.Gap(p, out _, out _) < 0 && !IsIgnoring(mine, box.Collider)) return true;
        }
        return false;
    }

    /// <summary>The engine's contacts by kind, and how many of each touch (for the bench).</summary>
    public string DescribeContacts()
    {
        var counts = new SortedDictionary<string, (int all, int touching)>(StringComparer.Ordinal);
        var head = _world.ContactList;
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            string Of(Fixture f) => f.Tag is not Collider col ? "?" : col.IsTrigger ? "trigger" : col.Carrier == null ? "static" : col.Object.Tag == "" ? "body" : col.Object.Tag;
            string a = Of(c.FixtureA), b = Of(c.FixtureB);
            string kind = string.CompareOrdinal(a, b) < 0 ? a + "-" + b : b + "-" + a;
            var (all, touching) = counts.GetValueOrDefault(kind);
            counts[kind] = (all + 1, touching + (c.IsTouching ? 1 : 0));
        }
        return string.Join(", ", counts.Select(k => $"{k.Key} {k.Value.all} ({k.Value.touching} touching)"));
    }
}

/// <summary>How deep round bodies sink into each other, as shares of the smaller radius (see <see cref="Physics.RoundOverlap"/>).</summary>
public readonly record struct RoundDepth(double Mean, double Deepest, int Pairs, double OnPlayer, double DeepestOnPlayer, int PlayerPairs);

/// <summary>The physics steps' time piece by piece, in stopwatch ticks; the world's own pieces as the engine reports them.</summary>
public sealed class StepTimes
{
    public long Steps, Sync, Crowd, World, WriteBack, CrowdContacts, Contacts;
    public TimeSpan NewContacts, ContactsUpdate, Solve, Continuous, AddRemove;

    internal void Add(World w, long sync, long crowd, long world, long writeBack, long crowdContacts, long contacts)
    {
        Steps++;
        Sync += sync; Crowd += crowd; World += world; WriteBack += writeBack; CrowdContacts += crowdContacts; Contacts += contacts;
        NewContacts += w.NewContactsTime; ContactsUpdate += w.ContactsUpdateTime; Solve += w.SolveUpdateTime;
        Continuous += w.ContinuousPhysicsTime; AddRemove += w.AddRemoveTime;
    }

    public void Clear()
    {
        Steps = Sync = Crowd = World = WriteBack = CrowdContacts = Contacts = 0;
        NewContacts = ContactsUpdate = Solve = Continuous = AddRemove = TimeSpan.Zero;
    }

    /// <summary>µs per step of each piece.</summary>
    public override string ToString()
    {
        double n = Math.Max(1, Steps);
        double us(long t) => t * 1e6 / Stopwatch.Frequency / n;
        // The engine puts its stopwatch's ticks into its TimeSpans as they are, so they are read back as ticks.
        double ts(TimeSpan t) => t.Ticks * 1e6 / Stopwatch.Frequency / n;
        return $"per step: sync {us(Sync):F0} µs, crowd {us(Crowd):F0}, world {us(World):F0} (new fixtures' pairs {ts(NewContacts):F0}, contacts updated {ts(ContactsUpdate):F0}, " +
               $"islands solved and new pairs found {ts(Solve):F0}, swept {ts(Continuous):F0}, add/remove {ts(AddRemove):F0}), write-back {us(WriteBack):F0}, the crowd's contacts {us(CrowdContacts):F0}, contact events {us(Contacts):F0}";
    }
}
