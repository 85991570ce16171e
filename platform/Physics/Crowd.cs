using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Holdout.Platform;

// The crowd: the zombies are not bodies of the engine. Each physics step, before the engine steps, the
// crowd moves them itself, in plain arrays sorted by the map's cells: each member's force and drag as the
// engine would integrate them, then a few passes that move touching members apart, the walls (the solid
// cells, and the few boxes that are not whole cells) pushing out after each. What a member really moved is
// its velocity, so one blocked stops pressing. The player and other round bodies of the engine stand in
// the passes too, weighted by their mass, so a crowd shoves him (never into a wall) and he shoulders
// through it; what they moved him goes back into his engine body. After the engine's step the crowd
// raises, between its members and the engine's shapes, the contact events the engine would have raised.
public sealed partial class Physics
{
    /// <summary>How near a pair must come to be looked at in the passes: what a step moves them closer, and then some.</summary>
    private const float PairReach = 0.05f;
    /// <summary>The most one pass moves a touching pair apart (the engine's own largest position correction).</summary>
    private const float MaxPairCorrection = 0.2f;
    /// <summary>
    /// The most a member moves in one pass or one piece of its own walk: less than a zombie's radius, so no
    /// push ever carries a centre into a wall, let alone through one cell of it.
    /// </summary>
    private const float MaxMove = 0.3f;
    /// <summary>Shapes this near count as touching, as the engine's skin round a box makes them.</summary>
    internal const float TouchSkin = 0.01f;
    private const float Skin = TouchSkin;
    /// <summary>The engine's largest move of a body in one step.</summary>
    private const float MaxTranslation = nkast.Aether.Physics2D.Settings.MaxTranslation;

    private readonly CrowdGrid _grid = new();
    private readonly ShapeBins _staticBins = new(), _movingBins = new();
    private readonly List<CrowdShape> _static = new(), _moving = new();
    // The colliders whose boxes are the grid's solid cells, by the number the cells hold.
    private readonly List<Collider> _cellOwners = new();
    private ulong _staticSignature;
    private bool _gridWanted = true;
    // The grid could not grow to hold everything: members outside it count as its edge cells.
    private bool _gridClipped;

    // This step's members in the grid's order (0.._members), then the engine's round bodies that meet
    // them (_members.._members + _proxies): what the passes read and write of each.
    private int _members, _proxies;
    private Body?[] _body = new Body?[64];
    private Collider?[] _shape = new Collider?[64];
    private Vector2[] _at = new Vector2[64], _from = new Vector2[64], _passFrom = new Vector2[64], _vel = new Vector2[64], _offset = new Vector2[64];
    private float[] _radius = new float[64], _w = new float[64];
    // What a push may make it move at, no more: its own walk, or its share of the fastest that shoved it.
    private float[] _shoveCap = new float[64];
    private bool[] _moved = new bool[64], _still = new bool[64], _escaped = new bool[64], _ign = new bool[64], _byWalls = new bool[64], _passMoved = new bool[64];
    // Up to two walls each touched at its last push out of them, as the normal out of the wall: a pair's
    // move never goes into a wall one of them stands against; the other takes it.
    private Vector2[] _wallA = new Vector2[64], _wallB = new Vector2[64];
    private byte[] _walls = new byte[64];
    // Gathered in the bodies' order, before the sort.
    private Body?[] _gBody = new Body?[64];
    private Vector2[] _gAt = new Vector2[64], _gOffset = new Vector2[64];
    private float[] _gRadius = new float[64], _gW = new float[64];
    private bool[] _gStill = new bool[64], _gIgn = new bool[64];
    private int[] _order = new int[64];
    // Whether each proxy met anyone this step.
    private bool[] _engaged = new bool[8];
    private int _pairCount;
    private int[] _pairA = new int[256], _pairB = new int[256];
    private int _stamp;
    private int[] _staticStamp = new int[64];

    /// <summary>Members the crowd moved at the last step (for the bench and tests).</summary>
    public int CrowdCount => _members;

    /// <summary>Pairs near enough to touch at the last step, the engine's round bodies among them included.</summary>
    public int CrowdPairs => _pairCount;

    /// <summary>
    /// Which bodies the crowd moves: those whose only shape is a round crowd collider on their own object.
    /// A body that leaves the crowd gets its engine body again at once, with the velocity it had.
    /// </summary>
    private void SortOutCrowd()
    {
        foreach (var b in _bodies) { b.Carried = 0; b.CrowdShape = null; }
        foreach (var c in _colliders)
        {
            var carrier = c.Carrier;
            if (carrier == null) continue;
            carrier.Carried++;
            if (c is CircleCollider circle && c.Crowd && !c.IsTrigger && c.Object == carrier.Object) carrier.CrowdShape = circle;
        }
        foreach (var b in _bodies)
        {
            bool crowd = b.Carried == 1 && b.CrowdShape != null;
            if (crowd == b.InCrowd) continue;
            if (crowd)
            {
                // A body new to the physics has no engine body nor fixtures yet: nothing to take down.
                if (b.Native != null)
                {
                    foreach (var c in _colliders)
                        if (c.Carrier == b) DropFixture(c);
                    var n = b.Native;
                    b.JoinCrowd();
                    _world.Remove(n);
                }
                else b.JoinCrowd();
            }
            else b.InCrowd = false;
        }
        // What the crowd meets of the engine: every collider but its own members' (a horde's worth fewer to walk each step).
        _engineColliders.Clear();
        foreach (var c in _colliders)
            if (c.Carrier is not { InCrowd: true }) _engineColliders.Add(c);
    }

    private readonly List<Collider> _engineColliders = new();

    private void StepCrowd(float dt)
    {
        GatherMembers();
        if (_members == 0)
        {
            _proxies = 0;
            _pairCount = 0;
            return;
        }
        RefreshStatics();
        SortMembers();
        GatherMoving(dt);

        // The walk: the engine's own integration, force then drag, then the move.
        for (int i = 0; i < _members; i++)
        {
            var b = _body[i]!;
            var force = b.TakeForce();
            var v = b.Velocity;
            if (!_still[i])
            {
                v += force * _w[i] * dt;
                v *= Math.Clamp(1f - dt * b.Drag, 0f, 1f);
            }
            var move = v * dt;
            float len = move.Length();
            if (len > MaxTranslation) { v *= MaxTranslation / len; move = v * dt; len = MaxTranslation; }
            _vel[i] = v;
            _shoveCap[i] = len / dt;
            _from[i] = _at[i];
            _moved[i] = false;
            _escaped[i] = false;
            if (len <= MaxMove || _still[i]) _at[i] += move;
            else
            {
                // A fast one walks in pieces, the walls pushing out after each, so it never passes one.
                int pieces = (int)MathF.Ceiling(len / MaxMove);
                var piece = move / pieces;
                for (int k = 0; k < pieces; k++) { _at[i] += piece; _passFrom[i] = _at[i]; OutOfWalls(i, record: false); }
            }
        }
        for (int i = 0; i < _members; i++)
        {
            _passFrom[i] = _at[i];
            // Those two cells or more from anything solid meet no wall in this step's passes.
            _byWalls[i] = _radius[i] >= 0.5f - Skin || _grid.WithinTwoOfSolid(_grid.Column(_at[i].X), _grid.Row(_at[i].Y));
            if (!_byWalls[i]) _walls[i] = 0;
        }

        _grid.FindPairs(_at.AsSpan(0, _members), _radius.AsSpan(0, _members), PairReach);
        FindPairsWithProxies();
        Separate();
        FinishStep(dt);
    }

    /// <summary>The members, in the bodies' order: awake, on an active object, with their round shape on.</summary>
    private void GatherMembers()
    {
        int n = 0;
        foreach (var b in _bodies)
        {
            if (!b.InCrowd) continue;
            var shape = b.CrowdShape!;
            if (!Wanted(b) || !Wanted(shape)) continue;
            // A shape made a trigger or taken out of the crowd since: the carriers are looked at again next step.
            if (shape.IsTrigger || !shape.Crowd) { _carriersDirty = true; continue; }
            if (n == _gBody.Length)
            {
                Grow(ref _gBody, ref _gAt, n * 2);
                Array.Resize(ref _gOffset, n * 2);
                Array.Resize(ref _gRadius, n * 2);
                Array.Resize(ref _gW, n * 2);
                Array.Resize(ref _gStill, n * 2);
                Array.Resize(ref _gIgn, n * 2);
            }
            _gBody[n] = b;
            _gAt[n] = CircleCentre(shape, out _gOffset[n]);
            _gRadius[n] = CircleRadius(shape);
            _gStill[n] = b.Kinematic;
            _gW[n] = b.Kinematic || b.Mass <= 0 ? 0f : 1f / b.Mass;
            // Ignored pairs of two zombies are rare; one of a zombie and a window it has passed is not.
            _gIgn[n] = shape.IgnoredCrowdPairs > 0;
            n++;
        }
        _members = n;
    }

    private static void Grow(ref Body?[] bodies, ref Vector2[] at, int size)
    {
        Array.Resize(ref bodies, size);
        Array.Resize(ref at, size);
    }

    private static Vector2 CircleCentre(CircleCollider c, out Vector2 offset)
    {
        var o = c.Object;
        var s = o.Scale;
        offset = c.Offset == Vector2.Zero ? Vector2.Zero : SceneObject.RotateZ(new Vector2(c.Offset.X * s.X, c.Offset.Y * s.Y), o.Rotation.Z);
        return o.Position2D + offset;
    }

    private static float CircleRadius(CircleCollider c)
    {
        var s = c.Object.Scale;
        return c.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    /// <summary>Members into the grid's order, their state into the arrays the passes read.</summary>
    private void SortMembers()
    {
        int n = _members;
        EnsureMembers(n + 8);
        // A member that has walked off the grid makes it grow, when it can.
        if (_gridWanted || (!_gridClipped && !AllOnGrid(n))) RefreshStatics(force: true);
        _grid.Sort(_gAt.AsSpan(0, n), _order.AsSpan(0, n));
        for (int s = 0; s < n; s++)
        {
            int i = _order[s];
            var b = _gBody[i]!;
            _body[s] = b;
            _shape[s] = b.CrowdShape!;
            _at[s] = _gAt[i];
            _offset[s] = _gOffset[i];
            _radius[s] = _gRadius[i];
            _still[s] = _gStill[i];
            _ign[s] = _gIgn[i];
            _w[s] = _gW[i];
            // The walls it stood against at the end of the last step: the first pass's pairs keep off them.
            _walls[s] = b.CrowdWalls;
            _wallA[s] = b.CrowdWallA;
            _wallB[s] = b.CrowdWallB;
        }
    }

    private bool AllOnGrid(int n)
    {
        for (int i = 0; i < n; i++)
            if (!_grid.Holds(_gAt[i])) return false;
        return true;
    }

    private void EnsureMembers(int size)
    {
        if (_at.Length >= size) return;
        size = Math.Max(size, _at.Length * 2);
        Array.Resize(ref _body, size); Array.Resize(ref _shape, size);
        Array.Resize(ref _at, size); Array.Resize(ref _from, size); Array.Resize(ref _passFrom, size);
        Array.Resize(ref _vel, size); Array.Resize(ref _offset, size);
        Array.Resize(ref _radius, size); Array.Resize(ref _w, size); Array.Resize(ref _shoveCap, size);
        Array.Resize(ref _moved, size); Array.Resize(ref _still, size); Array.Resize(ref _escaped, size); Array.Resize(ref _ign, size); Array.Resize(ref _byWalls, size); Array.Resize(ref _passMoved, size);
        Array.Resize(ref _wallA, size); Array.Resize(ref _wallB, size); Array.Resize(ref _walls, size);
        Array.Resize(ref _order, size);
    }

    // ---- the engine's shapes as the crowd meets them ----

    /// <summary>
    /// The solid shapes that stand still (no body): the boxes of a set that are whole cells become the
    /// grid's solid cells, everything else a short list filed by cell. Built again only when one of them
    /// changes (a door goes, a half wall drops for a vault), or when the crowd walks off the grid.
    /// </summary>
    private void RefreshStatics(bool force = false)
    {
        ulong sig = 14695981039346656037UL;
        foreach (var c in _engineColliders)
        {
            // Still triggers (a zone, a power-up that bobs) are looked at every step with the moving shapes.
            if (c.Carrier != null || c.IsTrigger) continue;
            bool on = Wanted(c);
            sig = Mix(sig, (ulong)c.Id);
            sig = Mix(sig, on ? 1UL : 0UL);
            if (!on) continue;
            sig = Mix(sig, (ulong)c.Object.ChainVersion);
            sig = Mix(sig, c.IsTrigger ? 1UL : 0UL);
            var size = c.ConfiguredSize;
            sig = Mix(sig, (ulong)BitConverter.SingleToInt32Bits(size.X) << 32 | (uint)BitConverter.SingleToInt32Bits(size.Y));
            sig = Mix(sig, (ulong)BitConverter.SingleToInt32Bits(c.Offset.X) << 32 | (uint)BitConverter.SingleToInt32Bits(c.Offset.Y));
            if (c is BoxSetCollider set) sig = Mix(sig, (ulong)set.Boxes.Count);
        }
        if (!force && !_gridWanted && sig == _staticSignature) return;
        _staticSignature = sig;
        _gridWanted = false;

        _static.Clear();
        _cellOwners.Clear();
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var c in _engineColliders)
        {
            if (c.Carrier != null || c.IsTrigger || !Wanted(c)) continue;
            var (blo, bhi) = c.WorldBounds();
            lo = Vector2.Min(lo, blo);
            hi = Vector2.Max(hi, bhi);
        }
        for (int i = 0; i < _members; i++)
        {
            lo = Vector2.Min(lo, _gAt[i]);
            hi = Vector2.Max(hi, _gAt[i]);
        }
        if (lo.X > hi.X) { lo = hi = Vector2.Zero; }
        CrowdGrid.Span(lo, hi, 4, out int x0, out int y0, out int w, out int h);
        _grid.Reset(x0, y0, w, h);
        _gridClipped = w >= CrowdGrid.OpenSide || h >= CrowdGrid.OpenSide;

        foreach (var c in _engineColliders)
        {
            if (c.Carrier != null || c.IsTrigger || !Wanted(c)) continue;
            if (c is BoxSetCollider set)
            {
                int owner = -1;
                foreach (var (centre, half, rot) in set.WorldBoxes())
                {
                    if (WholeCells(centre, half, rot, out int cx0, out int cy0, out int cx1, out int cy1) && _cellOwners.Count < short.MaxValue)
                    {
                        if (owner < 0) { owner = _cellOwners.Count; _cellOwners.Add(set); }
                        _grid.Fill(cx0, cy0, cx1, cy1, owner);
                    }
                    else _static.Add(CrowdShape.Box(set, centre, half, rot));
                }
            }
            else _static.Add(CrowdShape.Of(c));
        }
        if (_staticStamp.Length < _static.Count) _staticStamp = new int[_static.Count * 2];
        _staticBins.Build(_grid, _static);
        _grid.MarkNearSolid(_staticBins);
    }

    private static ulong Mix(ulong h, ulong v) => (h ^ v) * 1099511628211UL;

    /// <summary>Whether a box lies on the grid's lines, unturned; and the cells it covers.</summary>
    private static bool WholeCells(Vector2 centre, Vector2 half, float rot, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        if (rot != 0) return false;
        var lo = centre - half;
        var hi = centre + half;
        static bool OnLine(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-4f;
        if (!OnLine(lo.X) || !OnLine(lo.Y) || !OnLine(hi.X) || !OnLine(hi.Y)) return false;
        x0 = (int)MathF.Round(lo.X); y0 = (int)MathF.Round(lo.Y);
        x1 = (int)MathF.Round(hi.X) - 1; y1 = (int)MathF.Round(hi.Y) - 1;
        return x1 >= x0 && y1 >= y0;
    }

    /// <summary>
    /// The engine's shapes on moving bodies, where they stand before the engine steps, and the still
    /// triggers; the round solid ones among the moving are the passes' proxies, put where their velocity
    /// takes them this step.
    /// </summary>
    private void GatherMoving(float dt)
    {
        _moving.Clear();
        _proxies = 0;
        foreach (var c in _engineColliders)
        {
            var carrier = c.Carrier;
            if (carrier == null)
            {
                if (!c.IsTrigger || !Wanted(c)) continue;
                if (c is BoxSetCollider set)
                    foreach (var (centre, half, rot) in set.WorldBoxes()) _moving.Add(CrowdShape.Box(set, centre, half, rot) with { Still = true });
                else _moving.Add(CrowdShape.Of(c) with { Still = true });
                continue;
            }
            if (carrier.InCrowd || carrier.Native == null || !carrier.Native.Enabled || !Wanted(c)) continue;
            var shape = CrowdShape.Of(c);
            shape.Swept = carrier.Continuous && shape.Trigger && shape.Circle;
            if (!shape.Trigger && shape.Circle)
            {
                int k = _members + _proxies;
                EnsureMembers(k + 1);
                if (_engaged.Length <= _proxies) Array.Resize(ref _engaged, _proxies * 2 + 2);
                var native = carrier.Native;
                var v = new Vector2(native.LinearVelocity.X, native.LinearVelocity.Y);
                _body[k] = carrier;
                _shape[k] = c;
                _from[k] = shape.Centre;
                _at[k] = shape.Centre + v * dt;
                _vel[k] = v;
                _shoveCap[k] = v.Length();
                _radius[k] = shape.Half.X;
                bool pushed = native.BodyType == BodyType.Dynamic && native.Mass > 0;
                _still[k] = !pushed;
                _ign[k] = false;
                _w[k] = pushed ? 1f / native.Mass : 0f;
                _walls[k] = 0;
                _moved[k] = false;
                _engaged[_proxies] = false;
                _proxies++;
            }
            _moving.Add(shape);
        }
    }

    /// <summary>The members near each proxy, as pairs after the members' own.</summary>
    private void FindPairsWithProxies()
    {
        _pairCount = 0;
        int own = _grid.PairCount;
        EnsurePairs(own);
        for (int k = 0; k < own; k++) { _pairA[_pairCount] = _grid.PairA(k); _pairB[_pairCount] = _grid.PairB(k); _pairCount++; }
        float widest = 0;
        for (int i = 0; i < _members; i++) widest = MathF.Max(widest, _radius[i]);
        for (int p = 0; p < _proxies; p++)
        {
            int k = _members + p;
            var at = _at[k];
            float reach = _radius[k] + widest + PairReach;
            int c0 = _grid.Column(at.X - reach), c1 = _grid.Column(at.X + reach);
            int r0 = _grid.Row(at.Y - reach), r1 = _grid.Row(at.Y + reach);
            for (int r = r0; r <= r1; r++)
                for (int s = _grid.CellStart(c0, r), e = _grid.CellEnd(c1, r); s < e; s++)
                {
                    float touch = _radius[k] + _radius[s] + PairReach;
                    if (Vector2.DistanceSquared(at, _at[s]) >= touch * touch) continue;
                    if (Ignores(_shape[k]!, _shape[s]!)) continue;
                    EnsurePairs(_pairCount + 1);
                    _pairA[_pairCount] = s;
                    _pairB[_pairCount] = k;
                    _pairCount++;
                    _engaged[p] = true;
                }
        }
    }

    private void EnsurePairs(int size)
    {
        if (_pairA.Length >= size) return;
        size = Math.Max(size, _pairA.Length * 2);
        Array.Resize(ref _pairA, size);
        Array.Resize(ref _pairB, size);
    }

    // ---- the passes ----

    /// <summary>What the passes' pair loop reads of a slot, side by side.</summary>
    private struct Slot
    {
        public Vector2 At;
        public float Radius, W;
    }

    private Slot[] _slot = new Slot[64];
    private float[] _speed = new float[64];

    private void Separate()
    {
        int all = _members + _proxies;
        if (_slot.Length < all) { _slot = new Slot[all * 2]; _speed = new float[all * 2]; }
        for (int i = 0; i < all; i++)
        {
            _slot[i] = new Slot { At = _at[i], Radius = _radius[i], W = _w[i] };
            _speed[i] = _vel[i].Length();
        }
        for (int pass = 0; pass < Math.Max(1, Settings.CrowdPasses); pass++)
        {
            Array.Copy(_at, _passFrom, all);
            Array.Clear(_passMoved, 0, all);

            // Every other pass walks the pairs backwards: a push travels through a file of them both ways.
            bool back = pass % 2 == 1;
            int k = back ? _pairCount - 1 : 0, step = back ? -1 : 1;
            // The hot loop of the crowd: read without bounds checks (every index comes from the pair list,
            // which holds only slots below all).
            ref Slot slot = ref MemoryMarshal.GetArrayDataReference(_slot);
            ref int pa = ref MemoryMarshal.GetArrayDataReference(_pairA);
            ref int pb = ref MemoryMarshal.GetArrayDataReference(_pairB);
            ref byte walls = ref MemoryMarshal.GetArrayDataReference(_walls);
            ref bool movedBy = ref MemoryMarshal.GetArrayDataReference(_passMoved);
            ref bool ign = ref MemoryMarshal.GetArrayDataReference(_ign);
            for (int q = 0; q < _pairCount; q++, k += step)
            {
                int i = Unsafe.Add(ref pa, k), j = Unsafe.Add(ref pb, k);
                ref Slot si = ref Unsafe.Add(ref slot, i);
                ref Slot sj = ref Unsafe.Add(ref slot, j);
                float wi = si.W, wj = sj.W, wsum = wi + wj;
                if (wsum == 0) continue;
                var d = sj.At - si.At;
                float distSq = d.LengthSquared(), touch = si.Radius + sj.Radius;
                if (distSq >= touch * touch) continue;
                if (Unsafe.Add(ref ign, i) && Unsafe.Add(ref ign, j) && j < _members && Ignores(_shape[i]!, _shape[j]!)) continue;
                if (pass == 0)
                {
                    // Shoved, one moves on no faster than the two would together after a blow that holds
                    // them (the shover's speed shared by their masses): a push dies out through a crowd.
                    float gi = _speed[j] * wi / wsum, gj = _speed[i] * wj / wsum;
                    if (gi > _shoveCap[i]) _shoveCap[i] = gi;
                    if (gj > _shoveCap[j]) _shoveCap[j] = gj;
                }
                float dist = MathF.Sqrt(distSq);
                // Apart along the line between them by the overlap, no more than a pass's most, shared by
                // their masses: one division for all of it. Two on the very same spot part along x.
                Vector2 apart = dist > 1e-6f
                    ? d * (MathF.Min(touch - dist, MaxPairCorrection) / (wsum * dist))
                    : new Vector2(MathF.Min(touch, MaxPairCorrection) / wsum, 0);
                if ((Unsafe.Add(ref walls, i) | Unsafe.Add(ref walls, j)) == 0)
                {
                    // Neither stands against a wall: each takes its share.
                    if (wi > 0) { si.At -= apart * wi; Unsafe.Add(ref movedBy, i) = true; }
                    if (wj > 0) { sj.At += apart * wj; Unsafe.Add(ref movedBy, j) = true; }
                }
                else Part(i, j, apart);
            }
            for (int i = 0; i < all; i++)
            {
                // One no pair moved in this pass stands where the walls last put it; but every member has
                // walked since the last step's last push out, so the first pass looks at them all.
                bool walked = pass == 0 && i < _members && !_still[i];
                if (!_passMoved[i] && !walked) continue;
                if (_still[i] || (i >= _members && !_engaged[i - _members])) { _at[i] = _slot[i].At; continue; }
                if (_passMoved[i]) _moved[i] = true;
                // No more than a short move a pass, whatever pushed it: a centre never reaches a wall's middle.
                var moved = _slot[i].At - _passFrom[i];
                float lenSq = moved.LengthSquared();
                _at[i] = lenSq > MaxMove * MaxMove ? _passFrom[i] + moved * (MaxMove / MathF.Sqrt(lenSq)) : _slot[i].At;
                if (i >= _members || _byWalls[i]) OutOfWalls(i, record: true);
                _slot[i].At = _at[i];
            }
        }
    }

    /// <summary>Moves a pair apart, i by −<paramref name="apart"/> × its share and j by +. What one cannot take for a wall behind it, the other takes, if it can.</summary>
    private void Part(int i, int j, Vector2 apart)
    {
        Vector2 mi = -apart * _w[i], mj = apart * _w[j];
        var ci = AlongWalls(i, mi);
        var wantJ = _w[j] > 0 ? mj - (mi - ci) : mj;
        var cj = AlongWalls(j, wantJ);
        if (_w[i] > 0 && cj != wantJ) ci = AlongWalls(i, ci - (wantJ - cj));
        if (ci != Vector2.Zero) { _slot[i].At += ci; _passMoved[i] = true; }
        if (cj != Vector2.Zero) { _slot[j].At += cj; _passMoved[j] = true; }
    }

    /// <summary>A move without the part of it that goes into a wall the member touched at its last push out.</summary>
    private Vector2 AlongWalls(int i, Vector2 move)
    {
        int walls = _walls[i];
        if (walls == 0) return move;
        float into = Vector2.Dot(move, _wallA[i]);
        if (into < 0) move -= _wallA[i] * into;
        if (walls > 1)
        {
            into = Vector2.Dot(move, _wallB[i]);
            if (into < 0) move -= _wallB[i] * into;
        }
        return move;
    }

    /// <summary>
    /// Pushes one out of the solid cells and the still solid shapes round it, and notes (when asked) the
    /// walls it now touches.
    /// </summary>
    private void OutOfWalls(int i, bool record)
    {
        var p = _at[i];
        float r = _radius[i];
        // Most of a crowd stands in the open: nothing solid within a cell of it.
        if (r < 0.5f - Skin && !_grid.NearSolid(_grid.Column(p.X), _grid.Row(p.Y)))
        {
            if (record) _walls[i] = 0;
            return;
        }
        var mine = _shape[i]!;
        byte walls = 0;
        int c0 = _grid.Column(p.X - r - Skin), c1 = _grid.Column(p.X + r + Skin);
        int r0 = _grid.Row(p.Y - r - Skin), r1 = _grid.Row(p.Y + r + Skin);
        // Its own cell first: a centre inside a wall goes out through the nearest open side.
        int oc = _grid.Column(p.X), or = _grid.Row(p.Y);
        if (_grid.Solid(oc, or) && _grid.Holds(p) && !IgnoresCell(mine, oc, or)) { p = OutOfCell(p, r, oc, or); _escaped[i] = true; }
        for (int row = r0; row <= r1; row++)
            for (int col = c0; col <= c1; col++)
            {
                if (!_grid.Solid(col, row) || IgnoresCell(mine, col, row)) continue;
                if (CellPush(ref p, r, col, row, out var normal) && record) Note(i, ref walls, normal);
            }
        if (_static.Count > 0 && (r >= 0.5f - Skin || _grid.NearShape(oc, or)))
        {
            int near = StaticNear(c0, c1, r0, r1);
            for (int k = 0; k < near; k++)
            {
                var shape = _static[_near[k]];
                if (Ignores(mine, shape.Collider)) continue;
                if (shape.Push(ref p, r, out var normal) && record) Note(i, ref walls, normal);
            }
        }
        if (p != _at[i]) { _at[i] = p; _moved[i] = true; }
        if (record) _walls[i] = walls;
    }

    // The still shapes filed in a block of cells, each once, in the order first met.
    private int[] _near = new int[16];

    private int StaticNear(int c0, int c1, int r0, int r1)
    {
        int stamp = NextStamp(), count = 0;
        for (int row = r0; row <= r1; row++)
            for (int col = c0; col <= c1; col++)
                for (int e = _staticBins.First(_grid, col, row); e >= 0; e = _staticBins.Next(e))
                {
                    int s = _staticBins.Shape(e);
                    if (_staticStamp[s] == stamp) continue;
                    _staticStamp[s] = stamp;
                    if (count == _near.Length) Array.Resize(ref _near, count * 2);
                    _near[count++] = s;
                }
        return count;
    }

    /// <summary>
    /// A mark for one member's look round it: a shape met under the same mark has been met already. Never
    /// the same twice, so a mark left on a shape from long ago can never pass for this one's.
    /// </summary>
    private int NextStamp()
    {
        if (_stamp == int.MaxValue)
        {
            Array.Clear(_staticStamp);
            Array.Clear(_movingStamp);
            _stamp = 0;
        }
        return ++_stamp;
    }

    private bool IgnoresCell(Collider mine, int col, int row) =>
        mine.IgnoredPairs > 0 && Ignores(mine, _cellOwners[_grid.OwnerAt(col, row)]);

    private void Note(int i, ref byte walls, Vector2 normal)
    {
        if (walls == 0) _wallA[i] = normal;
        else if (walls == 1) _wallB[i] = normal;
        else return;
        walls++;
    }

    /// <summary>
    /// Out of one solid cell, through its sides: a side with a solid cell beyond it is no side (the wall
    /// goes on), so a member sliding along a wall of many cells meets one flat face, no corners. True
    /// when it touches the cell afterwards, with the normal out of it.
    /// </summary>
    private bool CellPush(ref Vector2 p, float r, int col, int row, out Vector2 normal)
    {
        normal = default;
        float x0 = _grid.X0 + col, y0 = _grid.Y0 + row;
        float lox = _grid.Solid(col - 1, row) ? float.NegativeInfinity : x0;
        float hix = _grid.Solid(col + 1, row) ? float.PositiveInfinity : x0 + 1;
        float loy = _grid.Solid(col, row - 1) ? float.NegativeInfinity : y0;
        float hiy = _grid.Solid(col, row + 1) ? float.PositiveInfinity : y0 + 1;
        var q = new Vector2(Math.Clamp(p.X, lox, hix), Math.Clamp(p.Y, loy, hiy));
        var d = p - q;
        float distSq = d.LengthSquared();
        // Inside the wall's run but not this cell: the cell it stands in deals with it.
        if (distSq < 1e-12f) return false;
        float reach = r + Skin;
        if (distSq >= reach * reach) return false;
        float dist = MathF.Sqrt(distSq);
        normal = d / dist;
        if (dist < r) p += normal * (r - dist);
        return true;
    }

    /// <summary>A centre inside a solid cell goes out through its nearest side that opens, or to the nearest open cell.</summary>
    private Vector2 OutOfCell(Vector2 p, float r, int col, int row)
    {
        float x0 = _grid.X0 + col, y0 = _grid.Y0 + row;
        float best = float.MaxValue;
        var to = p;
        void Side(bool open, float distance, Vector2 place)
        {
            if (open && distance < best) { best = distance; to = place; }
        }
        Side(!_grid.Solid(col - 1, row), p.X - x0, new Vector2(x0 - r, p.Y));
        Side(!_grid.Solid(col + 1, row), x0 + 1 - p.X, new Vector2(x0 + 1 + r, p.Y));
        Side(!_grid.Solid(col, row - 1), p.Y - y0, new Vector2(p.X, y0 - r));
        Side(!_grid.Solid(col, row + 1), y0 + 1 - p.Y, new Vector2(p.X, y0 + 1 + r));
        if (best < float.MaxValue) return to;
        // Deep in a wall: the nearest open cell, ring by ring.
        for (int ring = 1; ring <= 16; ring++)
        {
            float nearest = float.MaxValue;
            for (int dr = -ring; dr <= ring; dr++)
                for (int dc = -ring; dc <= ring; dc++)
                {
                    if (Math.Abs(dr) != ring && Math.Abs(dc) != ring) continue;
                    int c = col + dc, rr = row + dr;
                    if ((uint)c >= (uint)_grid.Width || (uint)rr >= (uint)_grid.Height || _grid.Solid(c, rr)) continue;
                    var centre = new Vector2(_grid.X0 + c + 0.5f, _grid.Y0 + rr + 0.5f);
                    float dsq = Vector2.DistanceSquared(centre, p);
                    if (dsq < nearest) { nearest = dsq; to = centre; }
                }
            if (nearest < float.MaxValue) return to;
        }
        return p;
    }

    /// <summary>
    /// Velocities from what the step really moved; the proxies' moves and what they closed on the crowd at
    /// go back into their engine bodies; the members' places and velocities into their objects.
    /// </summary>
    private void FinishStep(float dt)
    {
        for (int i = 0; i < _members; i++)
        {
            // One put down inside a wall and taken out of it keeps what it walked at: the way out is no speed.
            if (!_moved[i] || _still[i] || _escaped[i]) continue;
            var v = (_at[i] - _from[i]) / dt;
            // The passes may stop it, or shove it along as a blow would, but never fling it: two put down
            // on one spot part, and stand.
            float cap = _shoveCap[i];
            float lenSq = v.LengthSquared();
            if (lenSq > cap * cap) v *= cap / MathF.Sqrt(lenSq);
            _vel[i] = v;
        }
        for (int p = 0; p < _proxies; p++)
        {
            if (!_engaged[p]) continue;
            int k = _members + p;
            var body = _body[k]!;
            var native = body.Native!;
            var shift = _at[k] - (_from[k] + _vel[k] * dt);
            var v = _vel[k];
            float bounce = _shape[k]!.Bounciness;
            // What it still closes on a member at is taken out, shared by their masses, as the engine's contact
            // would: the player who walks into a zombie shoves it along with him, and a grenade bounces off.
            for (int q = _grid.PairCount; q < _pairCount; q++)
            {
                if (_pairB[q] != k) continue;
                int i = _pairA[q];
                var d = _at[k] - _at[i];
                float touch = _radius[i] + _radius[k] + Skin, distSq = d.LengthSquared();
                if (distSq >= touch * touch || distSq < 1e-12f) continue;
                var n = d / MathF.Sqrt(distSq);
                float closing = Vector2.Dot(v - _vel[i], n);
                if (closing >= 0) continue;
                float e = MathF.Max(bounce, _shape[i]!.Bounciness);
                float impulse = (1 + e) * closing / (_w[k] + _w[i]);
                v -= n * (impulse * _w[k]);
                _vel[i] += n * (impulse * _w[i]);
            }
            if (shift != Vector2.Zero)
            {
                var to = native.Position + new AVec(shift.X, shift.Y);
                native.SetTransform(to, native.Rotation);
            }
            if (v != _vel[k]) native.LinearVelocity = new AVec(v.X, v.Y);
        }
        for (int i = 0; i < _members; i++)
        {
            var b = _body[i]!;
            b.SetCrowdVelocity(_vel[i]);
            b.CrowdWalls = _walls[i];
            b.CrowdWallA = _wallA[i];
            b.CrowdWallB = _wallB[i];
            var o = b.Object;
            var place = _at[i] - _offset[i];
            var old = o.Position;
            if (place.X != old.X || place.Y != old.Y) o.Position = new Vector3(place.X, place.Y, old.Z);
        }
    }
}

/// <summary>One of the engine's shapes as the crowd meets it: where it stands, how big, turned how.</summary>
internal struct CrowdShape
{
    public Collider Collider;
    public bool Circle, Trigger, Swept;
    /// <summary>A trigger with no body: where it stood before the engine's step it stands after it.</summary>
    public bool Still;
    /// <summary>Where it stands (after the engine's step, for a moving one), and where it stood before.</summary>
    public Vector2 Centre, From;
    /// <summary>A box's half size; a circle's radius twice over.</summary>
    public Vector2 Half;
    /// <summary>A box's own x axis in the world.</summary>
    public Vector2 Axis;

    public static CrowdShape Of(Collider c)
    {
        var o = c.Object;
        var s = o.Scale;
        float rot = o.Rotation.Z;
        var centre = o.Position2D + (c.Offset == Vector2.Zero ? Vector2.Zero : SceneObject.RotateZ(new Vector2(c.Offset.X * s.X, c.Offset.Y * s.Y), rot));
        switch (c)
        {
            case CircleCollider circle:
            {
                float r = circle.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
                return new CrowdShape { Collider = c, Circle = true, Trigger = c.IsTrigger, Centre = centre, From = centre, Half = new Vector2(r), Axis = Vector2.UnitX };
            }
            case BoxCollider box:
                return Box(c, centre, new Vector2(MathF.Abs(box.Size.X * s.X), MathF.Abs(box.Size.Y * s.Y)) / 2, rot);
            default:
            {
                var (lo, hi) = c.WorldBounds();
                return Box(c, (lo + hi) / 2, (hi - lo) / 2, 0);
            }
        }
    }

    public static CrowdShape Box(Collider c, Vector2 centre, Vector2 half, float rot)
    {
        float a = rot * MathF.PI / 180f;
        var axis = rot == 0 ? Vector2.UnitX : new Vector2(MathF.Cos(a), MathF.Sin(a));
        return new CrowdShape { Collider = c, Trigger = c.IsTrigger, Centre = centre, From = centre, Half = half, Axis = axis };
    }

    /// <summary>The world box round it, and round where it came from when it sweeps.</summary>
    public readonly (Vector2 Lo, Vector2 Hi) Bounds()
    {
        Vector2 e = Circle ? Half : new Vector2(Half.X * MathF.Abs(Axis.X) + Half.Y * MathF.Abs(Axis.Y), Half.X * MathF.Abs(Axis.Y) + Half.Y * MathF.Abs(Axis.X));
        var lo = Vector2.Min(Centre, From) - e;
        var hi = Vector2.Max(Centre, From) + e;
        return (lo, hi);
    }

    /// <summary>
    /// How far a circle at <paramref name="p"/> is from the shape's edge (negative inside), with the normal
    /// out of the shape; a swept one is measured from the line it swept, and gives how far along it the
    /// nearest point came.
    /// </summary>
    public readonly float Gap(Vector2 p, out Vector2 normal, out float along)
    {
        along = 0;
        if (Circle)
        {
            var c = Centre;
            if (Swept && From != Centre)
            {
                var seg = Centre - From;
                along = Math.Clamp(Vector2.Dot(p - From, seg) / seg.LengthSquared(), 0f, 1f);
                c = From + seg * along;
            }
            var d = p - c;
            float dist = d.Length();
            normal = dist > 1e-6f ? d / dist : Vector2.UnitX;
            return dist - Half.X;
        }
        var rel = p - Centre;
        var ay = new Vector2(-Axis.Y, Axis.X);
        float lx = Vector2.Dot(rel, Axis), ly = Vector2.Dot(rel, ay);
        float qx = Math.Clamp(lx, -Half.X, Half.X), qy = Math.Clamp(ly, -Half.Y, Half.Y);
        if (qx == lx && qy == ly)
        {
            // Inside: out through the nearest side.
            float px = Half.X - MathF.Abs(lx), py = Half.Y - MathF.Abs(ly);
            if (px < py) { normal = Axis * (lx < 0 ? -1 : 1); return -px; }
            normal = ay * (ly < 0 ? -1 : 1);
            return -py;
        }
        float dx = lx - qx, dy = ly - qy;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        normal = (Axis * dx + ay * dy) / len;
        return len;
    }

    /// <summary>Pushes a circle of radius r out of the shape; true when it touches the shape afterwards, with the normal out.</summary>
    public readonly bool Push(ref Vector2 p, float r, out Vector2 normal)
    {
        float gap = Gap(p, out normal, out _);
        if (gap >= r + Physics.TouchSkin) return false;
        if (gap < r) p += normal * (r - gap);
        return true;
    }
}

/// <summary>Shapes filed by the grid cells they cover, as a list per cell; rebuilt whole when asked.</summary>
internal sealed class ShapeBins
{
    private int[] _head = new int[1];
    private int[] _next = new int[64], _shape = new int[64], _cellOf = new int[64];
    private int _entries, _cells = -1, _x0, _y0, _w, _h;
    // The cells within one of a filed one, and the list of them to clear at the next build.
    private bool[] _ring = new bool[1];
    private readonly List<int> _ringed = new();

    public void Build(CrowdGrid grid, List<CrowdShape> shapes)
    {
        int cells = grid.Width * grid.Height;
        if (_head.Length < cells) { _head = new int[cells]; _ring = new bool[cells]; }
        if (_cells != cells || _x0 != grid.X0 || _y0 != grid.Y0) { Array.Fill(_head, -1, 0, cells); Array.Clear(_ring, 0, cells); }
        else
        {
            // Only what the last build filed needs clearing.
            for (int e = 0; e < _entries; e++) _head[_cellOf[e]] = -1;
            foreach (int k in _ringed) _ring[k] = false;
        }
        _ringed.Clear();
        _cells = cells;
        _x0 = grid.X0; _y0 = grid.Y0; _w = grid.Width; _h = grid.Height;
        _entries = 0;
        // Filed last to first, so each cell's list reads in the shapes' own order.
        for (int s = shapes.Count - 1; s >= 0; s--)
        {
            var (lo, hi) = shapes[s].Bounds();
            int c0 = grid.Column(lo.X - Physics.TouchSkin), c1 = grid.Column(hi.X + Physics.TouchSkin);
            int r0 = grid.Row(lo.Y - Physics.TouchSkin), r1 = grid.Row(hi.Y + Physics.TouchSkin);
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                {
                    if (_entries == _next.Length)
                    {
                        Array.Resize(ref _next, _entries * 2);
                        Array.Resize(ref _shape, _entries * 2);
                        Array.Resize(ref _cellOf, _entries * 2);
                    }
                    int k = r * _w + c;
                    _next[_entries] = _head[k];
                    _shape[_entries] = s;
                    _cellOf[_entries] = k;
                    _head[k] = _entries++;
                    Ring(c, r);
                }
        }
    }

    private void Ring(int c, int r)
    {
        for (int dr = -1; dr <= 1; dr++)
            for (int dc = -1; dc <= 1; dc++)
            {
                int cc = c + dc, rr = r + dr;
                if ((uint)cc >= (uint)_w || (uint)rr >= (uint)_h) continue;
                int k = rr * _w + cc;
                if (_ring[k]) continue;
                _ring[k] = true;
                _ringed.Add(k);
            }
    }

    public void Clear()
    {
        for (int e = 0; e < _entries; e++) _head[_cellOf[e]] = -1;
        foreach (int k in _ringed) _ring[k] = false;
        _ringed.Clear();
        _entries = 0;
    }

    private bool Current(CrowdGrid grid) => _cells == grid.Width * grid.Height && _x0 == grid.X0 && _y0 == grid.Y0;

    public int First(CrowdGrid grid, int col, int row) => Current(grid) ? _head[row * _w + col] : -1;

    /// <summary>Whether some filed shape covers this cell or one of the eight round it.</summary>
    public bool Near(CrowdGrid grid, int col, int row) => Current(grid) && _ring[row * _w + col];

    public int Next(int entry) => _next[entry];
    public int Shape(int entry) => _shape[entry];
}
