using System.Numerics;

namespace Holdout.Content.Art;

/// <summary>How an open stroke ends.</summary>
internal enum StrokeCap
{
    /// <summary>Cut square across the stroke, right at the end point.</summary>
    Butt,
    /// <summary>Cut square, half a pen further on: for ends that a clip band trims flat.</summary>
    Square,
    Round,
}

/// <summary>
/// The ink of one letter, drawn as thick strokes in design units (cap height 100, baseline at y = 0, y up)
/// and kept as convex pieces that the rasterizer fills together as one shape.
/// </summary>
internal sealed class GlyphShape
{
    public readonly List<Vector2[]> Pieces = [];

    /// <summary>
    /// Half the stroke's width across a vertical stroke (X) and across a horizontal one (Y). The pen is an
    /// ellipse, so bars come out a touch thinner than stems and round letters thin at top and bottom, which
    /// is what makes them look evenly heavy.
    /// </summary>
    public Vector2 Pen = new(9f, 8f);

    /// <summary>Joins sharper than this (in pens) are bevelled instead of running out to a spike.</summary>
    public float MiterLimit = 4.5f;

    private float _clipMin = float.NegativeInfinity, _clipMax = float.PositiveInfinity;

    /// <summary>Strokes added from now on are cut flat at these heights (the feet of A, the point of V).</summary>
    public GlyphShape Clip(float minY, float maxY) { _clipMin = minY; _clipMax = maxY; return this; }

    public GlyphShape NoClip() => Clip(float.NegativeInfinity, float.PositiveInfinity);

    public GlyphShape Line(float x0, float y0, float x1, float y1, StrokeCap cap = StrokeCap.Butt)
    {
        Stroke([new(x0, y0), new(x1, y1)], cap, cap, closed: false);
        return this;
    }

    /// <summary>A polyline through x0, y0, x1, y1, … with mitred corners.</summary>
    public GlyphShape Poly(StrokeCap start, StrokeCap end, params ReadOnlySpan<float> xy)
    {
        var pts = new List<Vector2>(xy.Length / 2);
        for (int i = 0; i + 1 < xy.Length; i += 2) pts.Add(new(xy[i], xy[i + 1]));
        Stroke(pts, start, end, closed: false);
        return this;
    }

    /// <summary>An arc of the ellipse from angle a0 to a1 in degrees (counter-clockwise when a1 &gt; a0).</summary>
    public GlyphShape Arc(float cx, float cy, float rx, float ry, float a0, float a1, StrokeCap cap = StrokeCap.Butt)
    {
        var pts = new List<Vector2>();
        AppendArc(pts, cx, cy, rx, ry, a0, a1);
        Stroke(pts, cap, cap, closed: false);
        return this;
    }

    /// <summary>A whole ellipse, stroked: O, o, the bowls of b d p q.</summary>
    public GlyphShape Ring(float cx, float cy, float rx, float ry)
    {
        var pts = new List<Vector2>();
        AppendArc(pts, cx, cy, rx, ry, 0f, 360f);
        pts.RemoveAt(pts.Count - 1);
        Stroke(pts, StrokeCap.Butt, StrokeCap.Butt, closed: true);
        return this;
    }

    /// <summary>A filled ellipse: the dots of i, j, the full stop.</summary>
    public GlyphShape Dot(float cx, float cy, float rx, float ry = -1f)
    {
        if (ry < 0) ry = rx;
        const int n = 40;
        var p = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            p[i] = new(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        AddPiece(p);
        return this;
    }

    public GlyphPath Path(float x, float y) => new(this, new Vector2(x, y));

    /// <summary>Every point moved by f (a mirror or a half turn); pieces keep one winding either way.</summary>
    public GlyphShape Transform(Func<Vector2, Vector2> f)
    {
        for (int i = 0; i < Pieces.Count; i++)
        {
            var p = Pieces[i];
            for (int k = 0; k < p.Length; k++) p[k] = f(p[k]);
            if (SignedArea(p) < 0) Array.Reverse(p);
        }
        return this;
    }

    public GlyphShape Move(float dx, float dy) => Transform(p => new Vector2(p.X + dx, p.Y + dy));

    public GlyphShape Add(GlyphShape other)
    {
        foreach (var p in other.Pieces) Pieces.Add((Vector2[])p.Clone());
        return this;
    }

    public GlyphShape Copy() => new GlyphShape { Pen = Pen, MiterLimit = MiterLimit }.Add(this);

    public bool IsEmpty => Pieces.Count == 0;

    /// <summary>The ink's extent, in design units.</summary>
    public (float MinX, float MinY, float MaxX, float MaxY) Extent()
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var piece in Pieces)
            foreach (var p in piece)
            {
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
            }
        return Pieces.Count == 0 ? (0, 0, 0, 0) : (x0, y0, x1, y1);
    }

    // ---- strokes to pieces ------------------------------------------------------------------------------

    internal static void AppendArc(List<Vector2> pts, float cx, float cy, float rx, float ry, float a0, float a1)
    {
        // About 5 degrees a step: smooth at every size the atlas is painted at.
        int n = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(a1 - a0) / 5f));
        for (int i = 0; i <= n; i++)
        {
            float a = (a0 + (a1 - a0) * i / n) * (MathF.PI / 180f);
            var p = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
            if (pts.Count > 0 && Vector2.DistanceSquared(pts[^1], p) < 1e-6f) continue;
            pts.Add(p);
        }
    }

    /// <summary>The point of the pen's edge that faces along the unit normal n.</summary>
    private Vector2 Support(Vector2 n)
    {
        float a2 = Pen.X * Pen.X, b2 = Pen.Y * Pen.Y;
        float d = MathF.Sqrt(a2 * n.X * n.X + b2 * n.Y * n.Y);
        return new Vector2(a2 * n.X / d, b2 * n.Y / d);
    }

    private static Vector2 LeftNormal(Vector2 d) => new(-d.Y, d.X);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    internal void Stroke(List<Vector2> input, StrokeCap start, StrokeCap end, bool closed)
    {
        var pts = new List<Vector2>(input.Count);
        foreach (var p in input)
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-6f) pts.Add(p);
        if (closed && pts.Count > 2 && Vector2.DistanceSquared(pts[0], pts[^1]) < 1e-6f) pts.RemoveAt(pts.Count - 1);
        if (pts.Count < 2) return;

        int n = pts.Count;
        if (!closed)
        {
            var d0 = Vector2.Normalize(pts[1] - pts[0]);
            var d1 = Vector2.Normalize(pts[n - 1] - pts[n - 2]);
            if (start == StrokeCap.Square) pts[0] -= d0 * MathF.Abs(Vector2.Dot(Support(d0), d0));
            if (end == StrokeCap.Square) pts[n - 1] += d1 * MathF.Abs(Vector2.Dot(Support(d1), d1));
            if (start == StrokeCap.Round) RoundCap(pts[0], -d0);
            if (end == StrokeCap.Round) RoundCap(pts[n - 1], d1);
        }

        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            Vector2 a = pts[i], b = pts[(i + 1) % n];
            var s = Support(LeftNormal(Vector2.Normalize(b - a)));
            AddPiece([a - s, b - s, b + s, a + s]);
        }

        int firstJoin = closed ? 0 : 1, lastJoin = closed ? n - 1 : n - 2;
        for (int i = firstJoin; i <= lastJoin; i++)
        {
            Vector2 v = pts[i], prev = pts[(i - 1 + n) % n], next = pts[(i + 1) % n];
            Join(v, Vector2.Normalize(v - prev), Vector2.Normalize(next - v));
        }
    }

    private void Join(Vector2 v, Vector2 d1, Vector2 d2)
    {
        float turn = Cross(d1, d2);
        if (MathF.Abs(turn) < 1e-5f)
        {
            if (Vector2.Dot(d1, d2) < 0) RoundCap(v, d1); // doubling back: round it off
            return;
        }
        Vector2 s1 = Support(LeftNormal(d1)), s2 = Support(LeftNormal(d2));
        // The gap opens on the outside of the turn: the right side for a left turn.
        Vector2 a = turn > 0 ? v - s1 : v + s1;
        Vector2 b = turn > 0 ? v - s2 : v + s2;
        float t = Cross(b - a, d2) / Cross(d1, d2);
        var m = a + d1 * t;
        if (t >= 0 && Vector2.Distance(m, v) <= MiterLimit * MathF.Max(Pen.X, Pen.Y))
            AddPiece([v, a, m, b]);
        else
            AddPiece([v, a, b]);
    }

    /// <summary>A half-pen at p, bulging along the unit direction d.</summary>
    private void RoundCap(Vector2 p, Vector2 d)
    {
        const int steps = 12;
        var n = LeftNormal(d);
        float a0 = MathF.Atan2(-n.Y, -n.X); // from the right side, round the front, to the left side
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = a0 + MathF.PI * i / steps;
            pts[i] = p + Support(new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        AddPiece(pts);
    }

    private void AddPiece(Vector2[] piece)
    {
        var p = piece;
        if (!float.IsNegativeInfinity(_clipMin)) p = ClipY(p, _clipMin, keepAbove: true);
        if (!float.IsPositiveInfinity(_clipMax)) p = ClipY(p, _clipMax, keepAbove: false);
        if (p.Length < 3) return;
        float area = SignedArea(p);
        if (MathF.Abs(area) < 1e-4f) return;
        if (area < 0) Array.Reverse(p);
        Pieces.Add(p);
    }

    /// <summary>Cuts a convex piece by a horizontal line, keeping the side above or below it.</summary>
    private static Vector2[] ClipY(Vector2[] poly, float y, bool keepAbove)
    {
        var outPts = new List<Vector2>(poly.Length + 2);
        for (int i = 0; i < poly.Length; i++)
        {
            Vector2 a = poly[i], b = poly[(i + 1) % poly.Length];
            bool ina = keepAbove ? a.Y >= y : a.Y <= y;
            bool inb = keepAbove ? b.Y >= y : b.Y <= y;
            if (ina) outPts.Add(a);
            if (ina != inb)
            {
                float t = (y - a.Y) / (b.Y - a.Y);
                outPts.Add(new Vector2(a.X + (b.X - a.X) * t, y));
            }
        }
        return outPts.ToArray();
    }

    internal static float SignedArea(Vector2[] p)
    {
        float s = 0;
        for (int i = 0; i < p.Length; i++)
        {
            Vector2 a = p[i], b = p[(i + 1) % p.Length];
            s += a.X * b.Y - b.X * a.Y;
        }
        return s * 0.5f;
    }
}

/// <summary>A stroke drawn as one run of lines and arcs, so its corners join cleanly.</summary>
internal sealed class GlyphPath
{
    private readonly GlyphShape _shape;
    private readonly List<Vector2> _pts;

    public GlyphPath(GlyphShape shape, Vector2 start)
    {
        _shape = shape;
        _pts = [start];
    }

    public GlyphPath L(float x, float y)
    {
        _pts.Add(new Vector2(x, y));
        return this;
    }

    /// <summary>Continues along an arc of the ellipse from angle a0 to a1 (degrees).</summary>
    public GlyphPath A(float cx, float cy, float rx, float ry, float a0, float a1)
    {
        GlyphShape.AppendArc(_pts, cx, cy, rx, ry, a0, a1);
        return this;
    }

    /// <summary>
    /// Runs along the ellipse from a0 (clockwise or not) until the line to (px, py) leaves it tangentially,
    /// then straight to that point: the neck of 2, the tail of 6 and 9, without a kink.
    /// </summary>
    public GlyphPath ArcToward(float cx, float cy, float rx, float ry, float a0, bool clockwise, float px, float py)
    {
        float a1 = TangentAngle(cx, cy, rx, ry, px, py, clockwise);
        while (clockwise ? a1 > a0 : a1 < a0) a1 += clockwise ? -360f : 360f;
        while (clockwise ? a1 <= a0 - 360f : a1 >= a0 + 360f) a1 += clockwise ? 360f : -360f;
        GlyphShape.AppendArc(_pts, cx, cy, rx, ry, a0, a1);
        _pts.Add(new Vector2(px, py));
        return this;
    }

    /// <summary>
    /// The angle (degrees) on the ellipse where a line to (px, py) touches it, for travel in the given sense
    /// toward that point. In the ellipse's own unit-circle frame a tangent from a point at distance r sits
    /// acos(1 / r) either side of the point's direction.
    /// </summary>
    internal static float TangentAngle(float cx, float cy, float rx, float ry, float px, float py, bool clockwise)
    {
        float ux = (px - cx) / rx, uy = (py - cy) / ry;
        float r = MathF.Sqrt(ux * ux + uy * uy);
        if (r <= 1f) throw new ArgumentException("the point lies inside the ellipse");
        float phi = MathF.Atan2(uy, ux), off = MathF.Acos(1f / r);
        foreach (float a in (ReadOnlySpan<float>)[phi + off, phi - off])
        {
            float c = MathF.Cos(a), s = MathF.Sin(a);
            var e = new Vector2(cx + rx * c, cy + ry * s);
            var tangent = clockwise ? new Vector2(rx * s, -ry * c) : new Vector2(-rx * s, ry * c);
            if (Vector2.Dot(tangent, new Vector2(px, py) - e) > 0) return a * 180f / MathF.PI;
        }
        return phi * 180f / MathF.PI;
    }

    /// <summary>The end point of a line from (px, py) that touches the ellipse on the side given.</summary>
    internal static Vector2 TangentPoint(float cx, float cy, float rx, float ry, float px, float py, bool clockwise)
    {
        float a = TangentAngle(cx, cy, rx, ry, px, py, clockwise) * MathF.PI / 180f;
        return new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
    }

    public GlyphShape Stroke(StrokeCap start = StrokeCap.Butt, StrokeCap end = StrokeCap.Butt)
    {
        _shape.Stroke(_pts, start, end, closed: false);
        return _shape;
    }

    public GlyphShape Close()
    {
        _shape.Stroke(_pts, StrokeCap.Butt, StrokeCap.Butt, closed: true);
        return _shape;
    }
}
