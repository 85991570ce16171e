using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using Vector2 = System.Numerics.Vector2;

namespace Holdout.Platform;

// The crowd: round bodies that press together by the hundred (the zombies) are kept apart by a pass of
// our own before the engine steps, and the engine never pairs them with each other. The engine still
// pairs each of them with everything else, so walls, the player, triggers and projectiles meet them as
// before, and the walls, solved after the pass, have the last word.
public sealed partial class Physics
{
    /// <summary>The category a crowd member's fixture carries instead of the usual one; members do not collide with each other.</summary>
    private const Category CrowdMark = Category.Cat2;

    /// <summary>How far apart two members may stand and still be paired: what a step moves them closer, and then some.</summary>
    private const float CrowdReach = 0.05f;

    /// <summary>The most a pair is moved apart in one pass (the engine's own largest position correction).</summary>
    private const float MaxCrowdCorrection = nkast.Aether.Physics2D.Settings.MaxLinearCorrection;

    // This step's members, in the colliders' order, and what the pass reads and writes of each.
    private readonly List<Collider> _crowd = new();
    private readonly CrowdGrid _crowdGrid = new();
    private Vector2[] _crowdAt = new Vector2[64], _crowdWas = new Vector2[64], _crowdVel = new Vector2[64];
    private float[] _crowdRadius = new float[64], _crowdInvMass = new float[64];
    private bool[] _crowdPushed = new bool[64];
    // Up to two walls each member touched at the last step, as the normal out of the wall: the pass never
    // moves a member further into a wall it stands against (the engine's wall solve is too soft to undo a
    // whole crowd's push every step). Anything solid but another member counts as a wall here, the player
    // too: the crowd shoves him through the engine's contacts, by the zombies' own speed.
    private Vector2[] _crowdWallA = new Vector2[64], _crowdWallB = new Vector2[64];
    private byte[] _crowdWalls = new byte[64], _crowdHard = new byte[64];

    /// <summary>Members kept apart at the last step (for the bench and tests).</summary>
    public int CrowdCount => _crowd.Count;

    /// <summary>Pairs of members near enough to touch at the last step.</summary>
    public int CrowdPairs => _crowd.Count < 2 ? 0 : _crowdGrid.PairCount;

    private bool InCrowd(Collider c, in ShapeKey key) =>
        Settings.CrowdPass && c.Crowd && key.Circle && !key.Trigger && c.Carrier != null;

    private void SeparateCrowd(float dt)
    {
        int n = _crowd.Count;
        if (n < 2) return;
        if (_crowdAt.Length < n)
        {
            int size = n * 2;
            _crowdAt = new Vector2[size]; _crowdWas = new Vector2[size]; _crowdVel = new Vector2[size];
            _crowdRadius = new float[size]; _crowdInvMass = new float[size]; _crowdPushed = new bool[size];
            _crowdWallA = new Vector2[size]; _crowdWallB = new Vector2[size]; _crowdWalls = new byte[size]; _crowdHard = new byte[size];
        }
        var at = _crowdAt.AsSpan(0, n);
        var vel = _crowdVel.AsSpan(0, n);
        var radius = _crowdRadius.AsSpan(0, n);
        var w = _crowdInvMass.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            var f = _crowd[i].Fixture!;
            var body = f.Body;
            var centre = body.GetWorldPoint(((CircleShape)f.Shape).Position);
            at[i] = new Vector2(centre.X, centre.Y);
            _crowdWas[i] = at[i];
            var v = body.LinearVelocity;
            vel[i] = new Vector2(v.X, v.Y);
            radius[i] = f.Shape.Radius;
            // A kinematic member is pushed by nobody; a heavier one (a frozen zombie) gives way less.
            w[i] = body.BodyType == BodyType.Dynamic && body.Mass > 0 ? 1f / body.Mass : 0f;
            _crowdPushed[i] = false;
            FindWalls(i, f);
        }

        _crowdGrid.Find(at, radius, CrowdReach);
        int pairs = _crowdGrid.PairCount;
        bool ignoring = _crowdIgnored.Count > 0;

        // First the overlaps, each pass moving each pair apart by all of it, shared by their masses.
        // Every other pass walks the pairs backwards: a push travels through a file of them both ways.
        for (int pass = 0; pass < Settings.CrowdPasses; pass++)
            for (int q = 0; q < pairs; q++)
            {
                int k = pass % 2 == 0 ? q : pairs - 1 - q;
                int i = _crowdGrid.PairA(k), j = _crowdGrid.PairB(k);
                float wsum = w[i] + w[j];
                if (wsum == 0 || (ignoring && IsIgnoringCrowd(i, j))) continue;
                var d = at[j] - at[i];
                float distSq = d.LengthSquared(), touch = radius[i] + radius[j];
                if (distSq >= touch * touch) continue;
                float dist = MathF.Sqrt(distSq);
                // Two on the very same spot part along x, the same way every time.
                var normal = dist > 1e-6f ? d / dist : Vector2.UnitX;
                // No more than the engine's own largest correction at once: a shove never carries a body through a wall.
                var move = normal * (MathF.Min(touch - dist, MaxCrowdCorrection) / wsum);
                Part(at, w, i, j, move, hardOnly: false);
                _crowdPushed[i] = _crowdPushed[j] = true;
            }

        // Then what they close on each other at, beyond what closes the gap between them in this step, is
        // taken out, as the engine's contact would take it out: the one behind shoves the one in front
        // instead of walking into it, and none ends the step inside another. What goes into a wall that
        // does not move is taken out too, so a wall stops a whole file of them pressing on it.
        if (Settings.CrowdVelocity)
        {
            for (int i = 0; i < n; i++)
                if (_crowdWalls[i] != 0) vel[i] = OutOfWalls(i, vel[i], hardOnly: true);
            for (int pass = 0; pass < Settings.CrowdPasses; pass++)
                for (int k = 0; k < pairs; k++)
                {
                    int i = _crowdGrid.PairA(k), j = _crowdGrid.PairB(k);
                    float wsum = w[i] + w[j];
                    if (wsum == 0 || (ignoring && IsIgnoringCrowd(i, j))) continue;
                    var d = at[j] - at[i];
                    float dist = d.Length();
                    if (dist < 1e-6f) continue;
                    var normal = d / dist;
                    float closing = -Vector2.Dot(vel[j] - vel[i], normal);
                    float allowed = MathF.Max(dist - radius[i] - radius[j], 0f) / dt;
                    if (closing <= allowed) continue;
                    Part(vel, w, i, j, normal * ((closing - allowed) / wsum), hardOnly: true);
                    _crowdPushed[i] = _crowdPushed[j] = true;
                }
        }

        for (int i = 0; i < n; i++)
        {
            if (!_crowdPushed[i]) continue;
            var body = _crowd[i].Fixture!.Body;
            var shift = at[i] - _crowdWas[i];
            if (shift != Vector2.Zero)
            {
                // Straight into the body's frame, as the engine's own solver moves a body: the step's contacts
                // read it, and the step's end puts the body's shapes where they now are in the broad phase.
                // (Its SetTransform would move them at once and look for new pairs for every body moved.)
                var move = new AVec(shift.X, shift.Y);
                TransformOf(body).p += move;
                ref var sweep = ref SweepOf(body);
                sweep.C += move;
                sweep.C0 += move;
            }
            body.LinearVelocity = new AVec(vel[i].X, vel[i].Y);
        }
    }

    /// <summary>The walls a member touches, from the engine's contacts of the last step.</summary>
    private void FindWalls(int i, Fixture mine)
    {
        byte walls = 0, hard = 0;
        for (var e = mine.Body.ContactList; e != null && walls < 2; e = e.Next)
        {
            var c = e.Contact;
            if (!c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA != mine && c.FixtureB != mine) continue;
            // Another member's push is the pass's own; a trigger's contact is never enabled.
            var other = c.FixtureA == mine ? c.FixtureB : c.FixtureA;
            if ((other.CollisionCategories & CrowdMark) != 0) continue;
            c.GetWorldManifold(out var normal, out _);
            // The engine's normal points from its first fixture to its second.
            var outward = c.FixtureB == mine ? new Vector2(normal.X, normal.Y) : new Vector2(-normal.X, -normal.Y);
            if (walls == 0) _crowdWallA[i] = outward; else _crowdWallB[i] = outward;
            if (other.Body.BodyType != BodyType.Dynamic) hard |= (byte)(1 << walls);
            walls++;
        }
        _crowdWalls[i] = walls;
        _crowdHard[i] = hard;
    }

    /// <summary>
    /// Moves a pair apart, i by −<paramref name="apart"/> × its share and j by +: positions or speeds. What one
    /// cannot take for a wall behind it, the other takes, if it can.
    /// </summary>
    private void Part(Span<Vector2> x, Span<float> w, int i, int j, Vector2 apart, bool hardOnly)
    {
        Vector2 mi = -apart * w[i], mj = apart * w[j];
        var ci = OutOfWalls(i, mi, hardOnly);
        var wantJ = w[j] > 0 ? mj - (mi - ci) : mj;
        var cj = OutOfWalls(j, wantJ, hardOnly);
        if (w[i] > 0 && cj != wantJ) ci = OutOfWalls(i, ci - (wantJ - cj), hardOnly);
        x[i] += ci;
        x[j] += cj;
    }

    /// <summary>A member's move without the part of it that goes into a wall it touches (only those that cannot move, when asked).</summary>
    private Vector2 OutOfWalls(int i, Vector2 move, bool hardOnly)
    {
        int walls = _crowdWalls[i];
        for (int k = 0; k < walls; k++)
        {
            if (hardOnly && (_crowdHard[i] & (1 << k)) == 0) continue;
            var n = k == 0 ? _crowdWallA[i] : _crowdWallB[i];
            float into = Vector2.Dot(move, n);
            if (into < 0) move -= n * into;
        }
        return move;
    }

    // The engine body's own frame and sweep, which it keeps to itself (a version that renamed them would
    // fail every crowd test at once, with the field's name).
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_xf")]
    private static extern ref Transform TransformOf(ABody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep SweepOf(ABody body);

    private bool IsIgnoringCrowd(int i, int j) => _crowdIgnored.Contains(PairKey(_crowd[i].Id, _crowd[j].Id));
}
