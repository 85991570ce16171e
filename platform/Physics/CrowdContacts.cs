using System.Numerics;

namespace Holdout.Platform;

// The contacts between the crowd's members and the engine's shapes, raised as the engine would raise
// them: after the engine's step, each member's touches in the grid's order (the walls' cells, the still
// shapes round it), then each moving shape's touches in the order it met them along its way, so a shot
// that stops at the first zombie it meets stops there. Begin, stay and end, ignored pairs left out.
public sealed partial class Physics
{
    private struct CrowdTouch
    {
        public Collider Member, Other;
        public bool Matched;
    }

    // This step's touches and the last step's, each member's together (its body says where).
    private CrowdTouch[] _touchNow = new CrowdTouch[256], _touchWas = new CrowdTouch[256];
    private int _nowCount, _wasCount;
    // What goes out: the still shapes' touches in the members' order, then the moving shapes' in theirs.
    private readonly List<TouchingPair> _crowdSend = new(), _crowdEnded = new();
    private (int Shape, float Along, int Member, int Touch, bool Began)[] _movingTouches = new (int, float, int, int, bool)[64];
    private int _movingCount;
    private int[] _movingStamp = new int[64];
    private bool[] _began = new bool[256];
    private readonly Collider?[] _owners = new Collider?[4];

    private void GatherCrowdTouches()
    {
        (_touchWas, _touchNow) = (_touchNow, _touchWas);
        _wasCount = _nowCount;
        _nowCount = 0;
        _movingCount = 0;
        _crowdSend.Clear();
        _crowdEnded.Clear();
        if (_members == 0 && _wasCount == 0) return;

        // The moving shapes where the engine has put them, filed over the way they came.
        for (int s = 0; s < _moving.Count; s++)
        {
            var shape = _moving[s];
            if (shape.Still) continue;
            var now = CrowdShape.Of(shape.Collider);
            shape.Centre = now.Centre;
            shape.Axis = now.Axis;
            if (!shape.Swept) shape.From = now.Centre;
            _moving[s] = shape;
        }
        if (_moving.Count > 0) _movingBins.Build(_grid, _moving); else _movingBins.Clear();
        if (_movingStamp.Length < _moving.Count) Array.Resize(ref _movingStamp, _moving.Count * 2);

        for (int i = 0; i < _members; i++)
        {
            var body = _body[i]!;
            var mine = _shape[i]!;
            var p = _at[i];
            float r = _radius[i], reach = r + TouchSkin;
            int was = body.TouchStep == _stepNumber - 1 ? body.TouchFrom : 0;
            int wasEnd = body.TouchStep == _stepNumber - 1 ? body.TouchFrom + body.TouchCount : 0;
            int first = _nowCount;
            body.TouchStep = _stepNumber;
            body.TouchFrom = first;
            body.TouchCount = 0;
            // Most of a crowd touches no wall (the passes saw to that) and has nothing moving within a cell.
            int own = _grid.Column(p.X), ownRow = _grid.Row(p.Y);
            if (r < 0.5f - TouchSkin && _walls[i] == 0 && !_movingBins.Near(_grid, own, ownRow)) continue;
            int c0 = _grid.Column(p.X - reach), c1 = _grid.Column(p.X + reach);
            int r0 = _grid.Row(p.Y - reach), r1 = _grid.Row(p.Y + reach);

            // The walls' cells: one touch for each collider whose cells it touches. The passes' last push out
            // of the walls told whether it touches anything solid that stands still at all.
            int owners = 0;
            if (_walls[i] != 0)
            {
                for (int row = r0; row <= r1; row++)
                    for (int col = c0; col <= c1; col++)
                    {
                        if (!_grid.Solid(col, row)) continue;
                        var owner = _cellOwners[_grid.OwnerAt(col, row)];
                        if (Array.IndexOf(_owners, owner, 0, owners) >= 0 || Ignores(mine, owner)) continue;
                        float x0 = _grid.X0 + col, y0 = _grid.Y0 + row;
                        var q = new Vector2(Math.Clamp(p.X, x0, x0 + 1), Math.Clamp(p.Y, y0, y0 + 1));
                        if (Vector2.DistanceSquared(p, q) >= reach * reach) continue;
                        if (owners < _owners.Length) _owners[owners++] = owner;
                        Touch(mine, owner, was, wasEnd);
                    }
                Array.Clear(_owners, 0, owners);

                if (_static.Count > 0 && (r >= 0.5f - TouchSkin || _grid.NearShape(own, ownRow)))
                {
                    int near = StaticNear(c0, c1, r0, r1);
                    for (int k = 0; k < near; k++)
                    {
                        var shape = _static[_near[k]];
                        if (Ignores(mine, shape.Collider) || shape.Gap(p, out _, out _) >= reach) continue;
                        Touch(mine, shape.Collider, was, wasEnd);
                    }
                }
            }

            if (_moving.Count > 0)
            {
                int stamp = NextStamp();
                for (int row = r0; row <= r1; row++)
                    for (int col = c0; col <= c1; col++)
                        for (int e = _movingBins.First(_grid, col, row); e >= 0; e = _movingBins.Next(e))
                        {
                            int s = _movingBins.Shape(e);
                            if (_movingStamp[s] == stamp) continue;
                            _movingStamp[s] = stamp;
                            var shape = _moving[s];
                            if (!Wanted(shape.Collider) || Ignores(mine, shape.Collider) || shape.Gap(p, out _, out float along) >= reach) continue;
                            int t = _nowCount;
                            Touch(mine, shape.Collider, was, wasEnd);
                            if (_movingCount == _movingTouches.Length) Array.Resize(ref _movingTouches, _movingCount * 2);
                            _movingTouches[_movingCount++] = (s, along, i, t, _began[t]);
                        }
            }
            body.TouchFrom = first;
            body.TouchCount = _nowCount - first;
            body.TouchStep = _stepNumber;
        }

        // The still shapes' touches first, as the members come; then the moving shapes', each along its way.
        int m = 0;
        for (int t = 0; t < _nowCount; t++)
        {
            if (m < _movingCount && _movingTouches[m].Touch == t) { m++; continue; }
            ref var touch = ref _touchNow[t];
            _crowdSend.Add(new TouchingPair(touch.Member, touch.Other, _began[t]));
        }
        if (_movingCount > 1) Array.Sort(_movingTouches, 0, _movingCount, MovingOrder.Instance);
        for (int k = 0; k < _movingCount; k++)
        {
            ref var touch = ref _touchNow[_movingTouches[k].Touch];
            _crowdSend.Add(new TouchingPair(touch.Member, touch.Other, _movingTouches[k].Began));
        }
        // What touched at the last step and does not now has ended (whichever side has gone).
        for (int t = 0; t < _wasCount; t++)
        {
            ref var touch = ref _touchWas[t];
            if (!touch.Matched) _crowdEnded.Add(new TouchingPair(touch.Member, touch.Other, false));
            touch = default;
        }
    }

    private void Touch(Collider mine, Collider other, int was, int wasEnd)
    {
        bool began = true;
        for (int k = was; k < wasEnd; k++)
        {
            ref var w = ref _touchWas[k];
            if (w.Other != other || w.Matched) continue;
            w.Matched = true;
            began = false;
            break;
        }
        if (_nowCount == _touchNow.Length)
        {
            Array.Resize(ref _touchNow, _nowCount * 2);
            Array.Resize(ref _began, _nowCount * 2);
        }
        _touchNow[_nowCount] = new CrowdTouch { Member = mine, Other = other };
        _began[_nowCount] = began;
        _nowCount++;
    }

    /// <summary>By shape, then how far along its way it met them, then the members' order: the same every time.</summary>
    private sealed class MovingOrder : IComparer<(int Shape, float Along, int Member, int Touch, bool Began)>
    {
        public static readonly MovingOrder Instance = new();

        public int Compare((int Shape, float Along, int Member, int Touch, bool Began) a, (int Shape, float Along, int Member, int Touch, bool Began) b)
        {
            if (a.Shape != b.Shape) return a.Shape.CompareTo(b.Shape);
            if (a.Along != b.Along) return a.Along.CompareTo(b.Along);
            return a.Member.CompareTo(b.Member);
        }
    }

    /// <summary>Whether the crowd saw a member and a shape touching at the last step.</summary>
    private bool CrowdTouching(Collider member, Collider other)
    {
        var body = member.Carrier;
        if (body == null || !body.InCrowd || body.TouchStep != _stepNumber) return false;
        for (int k = body.TouchFrom; k < body.TouchFrom + body.TouchCount; k++)
            if (_touchNow[k].Other == other) return true;
        return false;
    }
}
