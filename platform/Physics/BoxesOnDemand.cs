using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using Vector2 = System.Numerics.Vector2;

namespace Holdout.Platform;

public sealed partial class Physics
{
    /// <summary>
    /// A set of boxes larger than this (a map of many separate walls) gets the engine's fixture for a box
    /// only once a moving body comes near it: the engine's tree takes a long while to take a quarter of a
    /// million boxes, and touches only the few a body is by. A smaller set is built whole at once.
    /// </summary>
    public const int WholeSetUpTo = 4096;

    private readonly List<BoxesOnDemand> _onDemand = new();

    /// <summary>Builds the fixtures a large set's boxes need near every moving body, before the engine steps.</summary>
    private void BuildBoxesNearBodies(float dt)
    {
        if (_onDemand.Count == 0) return;
        foreach (var b in _bodies)
        {
            var n = b.Native;
            // Only a moving body meets a wall: the engine makes no contacts between two bodies that cannot move.
            if (n == null || !n.Enabled || n.BodyType != BodyType.Dynamic) continue;
            if (!Reach(n, out var lo, out var hi)) continue;
            var v = n.LinearVelocity;
            // Ahead of the body by more than it goes in two steps, and more than the engine's margins: a box
            // is built a step or more before the engine would pair it with the body.
            float ahead = 1f + (MathF.Abs(v.X) + MathF.Abs(v.Y)) * dt * 4f;
            lo -= new Vector2(ahead);
            hi += new Vector2(ahead);
            foreach (var set in _onDemand) set.Build(lo, hi);
        }
    }

    /// <summary>The box round a body's fixtures, as the engine's tree holds them (a fixture's own copy is not kept up).</summary>
    private bool Reach(ABody n, out Vector2 lo, out Vector2 hi)
    {
        lo = new Vector2(float.MaxValue);
        hi = new Vector2(float.MinValue);
        bool any = false;
        foreach (var f in n.FixtureList)
            for (int i = 0; i < f.ProxyCount; i++)
            {
                _broadPhase.GetFatAABB(f.Proxies[i].ProxyId, out var box);
                lo = Vector2.Min(lo, new Vector2(box.LowerBound.X, box.LowerBound.Y));
                hi = Vector2.Max(hi, new Vector2(box.UpperBound.X, box.UpperBound.Y));
                any = true;
            }
        return any;
    }

    /// <summary>
    /// A large set's boxes, filed by the square of the world they stand in, each built into a fixture on
    /// the set's body the first time a moving body comes near. Built boxes stay.
    /// </summary>
    private sealed class BoxesOnDemand
    {
        private const float Square = 4f;
        private readonly BoxSetCollider _set;
        private readonly ABody _body;
        private readonly (Vector2 Centre, Vector2 Half, float Rotation)[] _boxes;
        private readonly bool[] _built;
        private readonly Vector2 _origin;
        private readonly int _cols, _rows;
        // The boxes standing in each square: square k's are _filed[_first[k].._first[k + 1]].
        private readonly int[] _first;
        private readonly int[] _filed = [];
        // Each box's reach in the world, lower and upper corners.
        private readonly Vector2[] _lo, _hi;
        private int _left;

        public BoxesOnDemand(BoxSetCollider set, ABody body)
        {
            _set = set;
            _body = body;
            _boxes = set.WorldBoxes().ToArray();
            _built = new bool[_boxes.Length];
            _left = _boxes.Length;
            _lo = new Vector2[_boxes.Length];
            _hi = new Vector2[_boxes.Length];
            var lo = new Vector2(float.MaxValue);
            var hi = new Vector2(float.MinValue);
            for (int i = 0; i < _boxes.Length; i++)
            {
                (_lo[i], _hi[i]) = Extent(_boxes[i]);
                lo = Vector2.Min(lo, _lo[i]);
                hi = Vector2.Max(hi, _hi[i]);
            }
            _origin = lo;
            _cols = Math.Max(1, (int)MathF.Ceiling((hi.X - lo.X) / Square));
            _rows = Math.Max(1, (int)MathF.Ceiling((hi.Y - lo.Y) / Square));
            // Filed twice over: counted square by square, then each box written into its squares' run.
            _first = new int[_cols * _rows + 1];
            for (int pass = 0; pass < 2; pass++)
            {
                int[]? next = pass == 1 ? (int[])_first.Clone() : null;
                if (pass == 1) _filed = new int[_first[^1]];
                for (int i = 0; i < _boxes.Length; i++)
                {
                    var (c0, r0) = At(_lo[i]);
                    var (c1, r1) = At(_hi[i]);
                    for (int r = r0; r <= r1; r++)
                        for (int c = c0; c <= c1; c++)
                        {
                            int k = r * _cols + c;
                            if (next == null) _first[k + 1]++;
                            else _filed[next[k]++] = i;
                        }
                }
                if (pass == 0)
                    for (int k = 0; k < _cols * _rows; k++) _first[k + 1] += _first[k];
            }
        }

        public BoxSetCollider Set => _set;

        private (int Col, int Row) At(Vector2 p) =>
            (Math.Clamp((int)MathF.Floor((p.X - _origin.X) / Square), 0, _cols - 1),
             Math.Clamp((int)MathF.Floor((p.Y - _origin.Y) / Square), 0, _rows - 1));

        private static (Vector2 Lo, Vector2 Hi) Extent((Vector2 Centre, Vector2 Half, float Rotation) b)
        {
            if (b.Rotation == 0) return (b.Centre - b.Half, b.Centre + b.Half);
            float a = b.Rotation * MathF.PI / 180f, cos = MathF.Abs(MathF.Cos(a)), sin = MathF.Abs(MathF.Sin(a));
            var e = new Vector2(b.Half.X * cos + b.Half.Y * sin, b.Half.X * sin + b.Half.Y * cos);
            return (b.Centre - e, b.Centre + e);
        }

        /// <summary>Builds every box not yet built that stands within the world box lo..hi.</summary>
        public void Build(Vector2 lo, Vector2 hi)
        {
            if (_left == 0) return;
            var (origin, end) = (_origin, _origin + new Vector2(_cols, _rows) * Square);
            if (hi.X < origin.X || hi.Y < origin.Y || lo.X > end.X || lo.Y > end.Y) return;
            var (c0, r0) = At(lo);
            var (c1, r1) = At(hi);
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                {
                    int k = r * _cols + c;
                    for (int j = _first[k]; j < _first[k + 1]; j++)
                    {
                        int i = _filed[j];
                        if (_built[i]) continue;
                        var (blo, bhi) = (_lo[i], _hi[i]);
                        if (bhi.X < lo.X || bhi.Y < lo.Y || blo.X > hi.X || blo.Y > hi.Y) continue;
                        _built[i] = true;
                        _left--;
                        var (centre, half, rot) = _boxes[i];
                        var f = MakeFixture(_body, new ShapeKey(centre, rot, half.X * 2, half.Y * 2, _set.IsTrigger, false, _set.Bounciness, _set.Friction));
                        f.Tag = _set;
                        if (_set.Fixture == null) _set.Fixture = f; else _set.Extra.Add(f);
                    }
                }
        }
    }
}
