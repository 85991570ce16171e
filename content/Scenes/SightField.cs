using System.Numerics;

namespace Holdout.Content.Scenes;

/// <summary>
/// What can be seen from one point among solid boxes (walls, closed doors): the lit area as a fan of
/// points round the eye, sorted by angle, and whether a point is in sight. Rays go to every corner of the
/// boxes within reach and a hair to each side of it, so the fan turns exactly round each corner. Where a
/// ray meets a box it goes on a little way into it, so the face of a wall is lit and what stands behind
/// it is not. Looks only: the rules never ask it.
/// </summary>
public sealed class SightField
{
    /// <summary>How far a ray reaches from the eye, each way: beyond the widest view.</summary>
    public float Reach = 24f;
    /// <summary>How far into a wall a ray goes on, so the wall's face shows.</summary>
    public float IntoWall = 0.55f;

    private readonly List<(Vector2 Min, Vector2 Max)> _near = new();
    private readonly List<Vector2> _fan = new();
    private readonly List<float> _angles = new();
    private readonly List<(float Angle, Vector2 At)> _hits = new();

    public Vector2 Eye { get; private set; }
    /// <summary>The lit area's outline round the eye, counter-clockwise; a triangle fan from the eye.</summary>
    public IReadOnlyList<Vector2> Fan => _fan;

    /// <summary>Works out the lit area from <paramref name="eye"/> among <paramref name="boxes"/> (least and greatest corners).</summary>
    public void Update(Vector2 eye, IReadOnlyList<(Vector2 Min, Vector2 Max)> boxes)
    {
        Eye = eye;
        _near.Clear();
        var lo = eye - new Vector2(Reach);
        var hi = eye + new Vector2(Reach);
        for (int i = 0; i < boxes.Count; i++)
        {
            var (a, b) = boxes[i];
            if (b.X < lo.X || a.X > hi.X || b.Y < lo.Y || a.Y > hi.Y) continue;
            // A box the eye stands in (a door it is pressed against) hides nothing from it.
            if (eye.X > a.X && eye.X < b.X && eye.Y > a.Y && eye.Y < b.Y) continue;
            _near.Add((a, b));
        }

        _angles.Clear();
        void Aim(Vector2 p)
        {
            float at = MathF.Atan2(p.Y - eye.Y, p.X - eye.X);
            _angles.Add(at - 1e-4f);
            _angles.Add(at);
            _angles.Add(at + 1e-4f);
        }
        Aim(new Vector2(lo.X, lo.Y)); Aim(new Vector2(hi.X, lo.Y)); Aim(new Vector2(hi.X, hi.Y)); Aim(new Vector2(lo.X, hi.Y));
        foreach (var (a, b) in _near)
        {
            Aim(a); Aim(new Vector2(b.X, a.Y)); Aim(b); Aim(new Vector2(a.X, b.Y));
        }

        _hits.Clear();
        foreach (var angle in _angles)
        {
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            _hits.Add((angle, eye + dir * Cast(eye, dir)));
        }
        _hits.Sort((x, y) => x.Angle.CompareTo(y.Angle));
        _fan.Clear();
        foreach (var (_, at) in _hits)
        {
            if (_fan.Count > 0 && Vector2.DistanceSquared(_fan[^1], at) <= 1e-8f) continue;
            // A point in line with the two before it (along one wall's face) adds nothing to the outline.
            if (_fan.Count >= 2 && InLine(_fan[^2], _fan[^1], at)) _fan[^1] = at;
            else _fan.Add(at);
        }
        if (_fan.Count >= 3 && InLine(_fan[^2], _fan[^1], _fan[0])) _fan.RemoveAt(_fan.Count - 1);
    }

    private static bool InLine(Vector2 a, Vector2 b, Vector2 c)
    {
        var ab = b - a;
        var ac = c - a;
        float cross = ab.X * ac.Y - ab.Y * ac.X;
        return MathF.Abs(cross) <= 1e-4f * MathF.Max(1f, ac.LengthSquared()) && Vector2.Dot(ab, c - b) > 0;
    }

    /// <summary>How far a ray from the eye goes: to the nearest box, a little into it, or to the edge of its reach.</summary>
    private float Cast(Vector2 eye, Vector2 dir)
    {
        float ix = dir.X != 0 ? 1f / dir.X : float.PositiveInfinity, iy = dir.Y != 0 ? 1f / dir.Y : float.PositiveInfinity;
        var lo = eye - new Vector2(Reach);
        var hi = eye + new Vector2(Reach);
        float tx = ix >= 0 ? (hi.X - eye.X) * ix : (lo.X - eye.X) * ix;
        float ty = iy >= 0 ? (hi.Y - eye.Y) * iy : (lo.Y - eye.Y) * iy;
        float best = MathF.Min(tx, ty);
        foreach (var (a, b) in _near)
        {
            if (!Slab(eye, ix, iy, a, b, out float enter, out float exit) || enter >= best) continue;
            best = MathF.Min(enter + IntoWall, exit);
        }
        return best;
    }

    /// <summary>Where a ray enters and leaves a box (times along it), if it meets the box ahead of its start.</summary>
    private static bool Slab(Vector2 from, float ix, float iy, Vector2 a, Vector2 b, out float enter, out float exit)
    {
        float t1 = (a.X - from.X) * ix, t2 = (b.X - from.X) * ix;
        float t3 = (a.Y - from.Y) * iy, t4 = (b.Y - from.Y) * iy;
        // A ray along a box's side (0 times infinity) neither enters nor leaves through it.
        if (float.IsNaN(t1) || float.IsNaN(t2)) { t1 = float.NegativeInfinity; t2 = float.PositiveInfinity; }
        if (float.IsNaN(t3) || float.IsNaN(t4)) { t3 = float.NegativeInfinity; t4 = float.PositiveInfinity; }
        enter = MathF.Max(MathF.Min(t1, t2), MathF.Min(t3, t4));
        exit = MathF.Min(MathF.Max(t1, t2), MathF.Max(t3, t4));
        return exit >= enter && exit > 0 && enter >= 0;
    }

    /// <summary>Whether the eye sees the point: within reach, and no box between them.</summary>
    public bool Sees(Vector2 p)
    {
        var d = p - Eye;
        if (MathF.Abs(d.X) > Reach || MathF.Abs(d.Y) > Reach) return false;
        float ix = d.X != 0 ? 1f / d.X : float.PositiveInfinity, iy = d.Y != 0 ? 1f / d.Y : float.PositiveInfinity;
        foreach (var (a, b) in _near)
            if (Slab(Eye, ix, iy, a, b, out float enter, out _) && enter < 1f) return false;
        return true;
    }

    /// <summary>Whether any of a round thing is in sight: its centre or either side of it as the eye looks.</summary>
    public bool SeesAny(Vector2 centre, float radius)
    {
        if (Sees(centre)) return true;
        var d = centre - Eye;
        float len = d.Length();
        if (len < 1e-4f) return true;
        var side = new Vector2(-d.Y, d.X) / len * radius;
        return Sees(centre + side) || Sees(centre - side);
    }
}
