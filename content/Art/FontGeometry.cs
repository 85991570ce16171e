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
/// and kept as outlines that the rasterizer fills together as one shape (nonzero winding, so overlaps merge).
/// </summary>
internal sealed class GlyphShape
{
    public readonly List<Vector2[]> Pieces = [];

    /// <summary>
    /// Half the stroke's width across a vertical stroke (X) and across a horizontal one (Y). The pen is an
    /// ellipse, so bars come out a touch thinner than stems and round letters thin at top and bottom, which
    /// is what makes them look evenly heavy.
    /// </summary>
    public Vector2 Pen = new(9.5f, 8.5f);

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

    /// <summary>One swing of a sine from x0 to x1 about y, up first, with round ends: the tilde.</summary>
    public GlyphShape Wave(float x0, float y, float x1, float height)
    {
        const int steps = 32;
        var pts = new List<Vector2>(steps + 1);
        for (int i = 0; i <= steps; i++)
            pts.Add(new Vector2(x0 + (x1 - x0) * i / steps, y + height * MathF.Sin(MathF.Tau * i / steps)));
        Stroke(pts, StrokeCap.Round, StrokeCap.Round, closed: false);
        return this;
    }

    public GlyphPath Path(float x, float y) => new(this, new Vector2(x, y));

    /// <summary>Every point moved by f (a mirror or a half turn); a mirror rewinds every outline, holes included.</summary>
    public GlyphShape Transform(Func<Vector2, Vector2> f)
    {
        bool mirrors = SignedArea([f(Vector2.Zero), f(Vector2.UnitX), f(Vector2.UnitY)]) < 0;
        foreach (var p in Pieces)
        {
            for (int k = 0; k < p.Length; k++) p[k] = f(p[k]);
            if (mirrors) Array.Reverse(p);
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
        var dirs = new Vector2[segs];
        for (int i = 0; i < segs; i++) dirs[i] = Vector2.Normalize(pts[(i + 1) % n] - pts[i]);
        Vector2 DirIn(int v) => dirs[(v - 1 + segs) % segs];
        Vector2 DirOut(int v) => dirs[v % segs];
        bool Gentle(int v) => Vector2.Dot(DirIn(v), DirOut(v)) > 0.85f;

        // A stroke is filled as runs between its real corners: each run one outline (fewer edges to cross
        // than a piece per step of an arc), each corner a mitre piece of its own.
        var corners = new List<int>();
        for (int v = closed ? 0 : 1; v <= (closed ? n - 1 : n - 2); v++)
            if (!Gentle(v)) corners.Add(v);

        if (closed && corners.Count == 0)
        {
            var inner = new Vector2[n];
            var outer = new Vector2[n];
            for (int v = 0; v < n; v++)
            {
                inner[v] = Offset(pts[v], DirIn(v), DirOut(v), 1f);
                outer[v] = Offset(pts[v], DirIn(v), DirOut(v), -1f);
            }
            if (Sound(inner, dirs, closed: true) && Sound(outer, dirs, closed: true))
            {
                bool flip = MathF.Abs(SignedArea(inner)) > MathF.Abs(SignedArea(outer));
                AddContour(flip ? inner : outer, 1);
                AddContour(flip ? outer : inner, -1);
            }
            else
                for (int v = 0; v < n; v++)
                {
                    Run(pts, dirs, v, 1);
                    Corner(pts[v], DirIn(v), DirOut(v));
                }
            return;
        }

        foreach (int v in corners) Corner(pts[v], DirIn(v), DirOut(v));
        if (!closed)
        {
            int from = 0;
            foreach (int v in corners)
            {
                Run(pts, dirs, from, v - from);
                from = v;
            }
            Run(pts, dirs, from, n - 1 - from);
        }
        else
            for (int k = 0; k < corners.Count; k++)
            {
                int from = corners[k], to = corners[(k + 1) % corners.Count];
                Run(pts, dirs, from, ((to - from - 1 + n) % n) + 1);
            }
    }

    /// <summary>The outline of the run of <paramref name="count"/> segments from vertex <paramref name="from"/>.</summary>
    private void Run(List<Vector2> pts, Vector2[] dirs, int from, int count)
    {
        int n = pts.Count, segs = dirs.Length;
        var left = new Vector2[count + 1];
        var right = new Vector2[count + 1];
        var runDirs = new Vector2[count];
        for (int k = 0; k < count; k++) runDirs[k] = dirs[(from + k) % segs];
        for (int k = 0; k <= count; k++)
        {
            var p = pts[(from + k) % n];
            if (k == 0 || k == count)
            {
                var s = Support(LeftNormal(runDirs[k == 0 ? 0 : count - 1]));
                left[k] = p + s;
                right[k] = p - s;
            }
            else
            {
                left[k] = Offset(p, runDirs[k - 1], runDirs[k], 1f);
                right[k] = Offset(p, runDirs[k - 1], runDirs[k], -1f);
            }
        }
        if (Sound(left, runDirs, closed: false) && Sound(right, runDirs, closed: false))
        {
            var outline = new Vector2[2 * (count + 1)];
            for (int k = 0; k <= count; k++)
            {
                outline[k] = right[k];
                outline[2 * count + 1 - k] = left[k];
            }
            AddContour(outline, 1);
            return;
        }
        // Tighter than the pen (a small hook): a quad per step and a mitre per bend never fold over.
        for (int k = 0; k < count; k++)
        {
            Vector2 a = pts[(from + k) % n], b = pts[(from + k + 1) % n];
            var s = Support(LeftNormal(runDirs[k]));
            AddContour([a - s, b - s, b + s, a + s], 1);
            if (k > 0) Corner(a, runDirs[k - 1], runDirs[k]);
        }
    }

    /// <summary>Where the offset edges of two segments meet, on the left (side = 1) or the right (side = -1).</summary>
    private Vector2 Offset(Vector2 v, Vector2 d1, Vector2 d2, float side)
    {
        Vector2 a = v + side * Support(LeftNormal(d1)), b = v + side * Support(LeftNormal(d2));
        float c = Cross(d1, d2);
        if (MathF.Abs(c) < 1e-6f) return (a + b) * 0.5f;
        return a + d1 * (Cross(b - a, d2) / c);
    }

    /// <summary>An offset edge that runs backwards means the curve is tighter than the pen there.</summary>
    private static bool Sound(Vector2[] side, Vector2[] dirs, bool closed)
    {
        int edges = closed ? side.Length : side.Length - 1;
        for (int k = 0; k < edges; k++)
            if (Vector2.Dot(side[(k + 1) % side.Length] - side[k], dirs[k]) <= 0f) return false;
        return true;
    }

    /// <summary>Fills the outside of a real corner at v with a mitre, or a bevel past the limit.</summary>
    private void Corner(Vector2 v, Vector2 d1, Vector2 d2)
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
            AddContour([v, a, m, b], 1);
        else
            AddContour([v, a, b], 1);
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

    private void AddPiece(Vector2[] piece) => AddContour(piece, 1);

    /// <summary>
    /// Adds an outline wound the usual way (sign 1), or the other way (-1) for the hole of a ring, so that
    /// the nonzero rule unites everything else and leaves the hole clear.
    /// </summary>
    private void AddContour(Vector2[] piece, int sign)
    {
        var p = piece;
        if (!float.IsNegativeInfinity(_clipMin)) p = ClipY(p, _clipMin, keepAbove: true);
        if (!float.IsPositiveInfinity(_clipMax)) p = ClipY(p, _clipMax, keepAbove: false);
        if (p.Length < 3) return;
        float area = SignedArea(p);
        if (MathF.Abs(area) < 1e-4f) return;
        if (area * sign < 0) Array.Reverse(p);
        Pieces.Add(p);
    }

    /// <summary>Cuts an outline by a horizontal line, keeping the side above or below it.</summary>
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

    /// <summary>Where the path has got to.</summary>
    public Vector2 Last => _pts[^1];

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
