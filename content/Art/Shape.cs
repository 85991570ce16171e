/*
 * Describes 2D regions as signed distance functions and builds larger pictures from small ones.
 * Static factories on Shape make the primitives, and the combinators wrap existing shapes in new
 * ones, so a finished drawing is a tree whose leaves are circles, boxes, capsules, polygons and
 * the like. A Distance call enters at the root; the move, turn, scale and mirror nodes map the
 * point back into their child's space on the way down, and the others adjust or compare the
 * distances on the way up. Bounds travels the same tree and must hold the whole region, because
 * CombinedShape skips work on the strength of it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Content.Art;

/// <summary>An axis-aligned box in canvas pixels.</summary>
public readonly record struct Bounds(float MinX, float MinY, float MaxX, float MaxY)
{
    public static readonly Bounds Empty = new(0, 0, 0, 0);
    /// <summary>
    /// A box of zero width or height counts as empty, and so does an inverted one, which is how
    /// Intersect reports boxes that don't meet.
    /// </summary>
    public bool IsEmpty => MaxX <= MinX || MaxY <= MinY;
    public Bounds Expand(float r) => new(MinX - r, MinY - r, MaxX + r, MaxY + r);
    /// <summary>
    /// An empty box is skipped rather than merged, since Empty sits at the origin and would
    /// otherwise stretch the result to (0, 0).
    /// </summary>
    public Bounds Union(Bounds o) => IsEmpty ? o : o.IsEmpty ? this :
        new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));
    /// <summary>
    /// Boxes that don't overlap give an inverted result instead of an error: x from 0 to 4 with x
    /// from 6 to 10 gives MinX 6 and MaxX 4, which IsEmpty catches.
    /// </summary>
    public Bounds Intersect(Bounds o) =>
        new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));
    public Bounds Move(float dx, float dy) => new(MinX + dx, MinY + dy, MaxX + dx, MaxY + dy);
}

/// <summary>
/// A region given by its signed distance in pixels (negative inside), so any shape anti-aliases, outlines,
/// grows and softens the same way. Coordinates are canvas pixels, x right, y down; pixel centres sit at +0.5.
/// </summary>
public abstract class Shape
{
    /// <summary>
    /// Overrides return pixels, not just a sign: growing, outlining and smooth unions use the size
    /// of the number, so a value in other units would put their edges in the wrong place.
    /// </summary>
    public abstract float Distance(float x, float y);

    /// <summary>Where the shape can be inside (distance &lt;= 0); the painter never looks outside it.</summary>
    public abstract Bounds Bounds { get; }

    // ---- primitives -------------------------------------------------------------------------------

    public static Shape Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r);

    public static Shape Ellipse(float cx, float cy, float rx, float ry, float degrees = 0f)
    {
        Shape e = new EllipseShape(cx, cy, rx, ry);
        return degrees == 0f ? e : e.Rotate(degrees, cx, cy);
    }

    /// <summary>A box of the given centre and full size, with rounded corners, turned about its centre.</summary>
    public static Shape Rect(float cx, float cy, float width, float height, float radius = 0f, float degrees = 0f)
    {
        Shape r = new BoxShape(cx, cy, width / 2f, height / 2f, radius);
        return degrees == 0f ? r : r.Rotate(degrees, cx, cy);
    }

    /// <summary>A box from corner to corner.</summary>
    public static Shape Box(float x0, float y0, float x1, float y1, float radius = 0f) =>
        new BoxShape((x0 + x1) / 2f, (y0 + y1) / 2f, MathF.Abs(x1 - x0) / 2f, MathF.Abs(y1 - y0) / 2f, radius);

    /// <summary>A thick line with round ends.</summary>
    public static Shape Capsule(float x0, float y0, float x1, float y1, float radius) =>
        new CapsuleShape(x0, y0, x1, y1, radius, radius);

    /// <summary>A thick line whose thickness runs from <paramref name="r0"/> to <paramref name="r1"/>.</summary>
    public static Shape Taper(float x0, float y0, float x1, float y1, float r0, float r1) =>
        new CapsuleShape(x0, y0, x1, y1, r0, r1);

    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);

    public static Shape Polygon(params float[] xy)
    {
        // The numbers are read in pairs, so 0, 0, 10, 0, 0, 10 becomes the triangle (0, 0), (10,
        // 0), (0, 10).
        if (xy.Length < 6 || xy.Length % 2 != 0) throw new ArgumentException("a polygon needs x,y pairs, at least 3");
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return new PolygonShape(pts);
    }

    /// <summary>
    /// The band straddles r: a radius of 10 with thickness 4 covers 8 to 12 pixels from the centre.
    /// </summary>
    public static Shape Ring(float cx, float cy, float r, float thickness) => Circle(cx, cy, r).Outline(thickness);

    /// <summary>
    /// A round-ended arc of the circle (cx, cy, r). Angles in degrees, 0 along +x, growing toward +y (down).
    /// </summary>
    public static Shape Arc(float cx, float cy, float r, float startDegrees, float sweepDegrees, float thickness) =>
        new ArcShape(cx, cy, r, startDegrees, sweepDegrees, thickness / 2f);

    /// <summary>A slice of a disc between two angles (degrees, as <see cref="Arc"/>).</summary>
    public static Shape Pie(float cx, float cy, float r, float startDegrees, float sweepDegrees)
    {
        // Keeps each step of the fan at 20 degrees or less: a sweep of 90 gives 5 steps of 18
        // degrees.
        int n = Math.Max(3, (int)MathF.Ceiling(MathF.Abs(sweepDegrees) / 20f));
        var pts = new Vector2[n + 2];
        pts[0] = new Vector2(cx, cy);
        // The fan reaches past the circle so that its straight outer edges stay clear of the disc.
        // At a 20 degree step the middle of a chord is still 1.2 * cos(10°), about 1.18 radii out,
        // so the circle alone shapes the curved edge.
        float R = r * 1.2f;
        // Runs to n inclusive, as n steps have n + 1 rim points; with the centre that fills the n
        // + 2 slots.
        for (int i = 0; i <= n; i++)
        {
            float a = (startDegrees + sweepDegrees * i / n) * MathF.PI / 180f;
            pts[i + 1] = new Vector2(cx + MathF.Cos(a) * R, cy + MathF.Sin(a) * R);
        }
        return Circle(cx, cy, r).Intersect(new PolygonShape(pts));
    }

    /// <summary>A star with <paramref name="points"/> tips; the first tip points at <paramref name="degrees"/>.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points, float degrees = -90f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Tips and notches alternate, so the step is half the angle between tips: 5 points
            // give 10 vertices, 36 degrees apart, with the even ones on the outer radius. One
            // point would give only 2 vertices, which PolygonShape rejects.
            float a = (degrees + 180f * i / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return new PolygonShape(pts);
    }

    /// <summary>Everything: fills a whole canvas.</summary>
    public static Shape Everywhere(int width, int height) => new BoxShape(width / 2f, height / 2f, width / 2f + 2, height / 2f + 2, 0);

    // ---- combinators -----------------------------------------------------------------------------

    public Shape Grow(float r) => r == 0 ? this : new GrownShape(this, r);
    public Shape Shrink(float r) => Grow(-r);
    public Shape Move(float dx, float dy) => new MovedShape(this, dx, dy);
    /// <summary>
    /// Positive angles turn clockwise on screen, because y grows downward.
    /// </summary>
    public Shape Rotate(float degrees, float cx, float cy) => new RotatedShape(this, degrees, cx, cy);

    /// <summary>Uniform scale about (cx, cy).</summary>
    public Shape Scale(float s, float cx, float cy) => new ScaledShape(this, s, cx, cy);

    /// <summary>Mirror image across the vertical line x = <paramref name="axis"/>.</summary>
    public Shape MirrorX(float axis) => new MirroredShape(this, axis, true);
    /// <summary>Mirror image across the horizontal line y = <paramref name="axis"/>.</summary>
    public Shape MirrorY(float axis) => new MirroredShape(this, axis, false);

    public Shape Union(Shape other) => new CombinedShape(this, other, CombineKind.Union, 0);
    /// <summary>Union that blends the seam over <paramref name="k"/> pixels, like clay pressed together.</summary>
    public Shape SmoothUnion(Shape other, float k) => new CombinedShape(this, other, CombineKind.Union, k);
    /// <summary>
    /// Order matters here, unlike in Union and Intersect: the argument is cut out of this shape.
    /// </summary>
    public Shape Subtract(Shape other) => new CombinedShape(this, other, CombineKind.Subtract, 0);
    public Shape Intersect(Shape other) => new CombinedShape(this, other, CombineKind.Intersect, 0);

    /// <summary>The band of <paramref name="width"/> pixels centred on the shape's edge.</summary>
    public Shape Outline(float width) => new OutlineShape(this, width / 2f);

    /// <summary>The part of the shape lit from a direction: the shape minus itself moved by (dx, dy).</summary>
    public Shape Rim(float dx, float dy) => Subtract(Move(dx, dy));

    /// <summary>
    /// C# precedence still applies to these operators: minus binds tighter than &amp;, and &amp;
    /// tighter than |, so a | b - c cuts c from b only.
    /// </summary>
    public static Shape operator |(Shape a, Shape b) => a.Union(b);
    public static Shape operator &(Shape a, Shape b) => a.Intersect(b);
    public static Shape operator -(Shape a, Shape b) => a.Subtract(b);

    public static Shape Union(IEnumerable<Shape> shapes)
    {
        // Folds from the left into a chain of pairs, so the first shapes end up deepest in the
        // tree. A single shape comes back unwrapped.
        Shape? acc = null;
        foreach (var s in shapes) acc = acc is null ? s : acc.Union(s);
        return acc ?? throw new ArgumentException("no shapes to join");
    }
}

internal sealed class CircleShape(float cx, float cy, float r) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }
    public override Bounds Bounds => new(cx - r, cy - r, cx + r, cy + r);
}

internal sealed class EllipseShape(float cx, float cy, float rx, float ry) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        // First-order distance to an ellipse: exact enough at the edge, which is all anti-aliasing needs.
        float px = (x - cx) / rx, py = (y - cy) / ry;
        // Radius of the point once the ellipse is squeezed to a unit circle: 1 on the edge, less
        // inside.
        float k0 = MathF.Sqrt(px * px + py * py);
        float qx = px / rx, qy = py / ry;
        // Turns the unit-circle measure back into pixels. With rx 10 and ry 5, a point 12 to the
        // right has k0 = 1.2 and k1 = 0.12, giving 1.2 * 0.2 / 0.12 = 2 pixels outside.
        float k1 = MathF.Sqrt(qx * qx + qy * qy);
        // At the centre k0 and k1 both reach zero and the division would give NaN; the depth there
        // is the shorter radius.
        if (k1 < 1e-6f) return -MathF.Min(rx, ry);
        return k0 * (k0 - 1f) / k1;
    }
    public override Bounds Bounds => new(cx - rx, cy - ry, cx + rx, cy + ry);
}

internal sealed class BoxShape(float cx, float cy, float hx, float hy, float radius) : Shape
{
    /// <summary>
    /// Corners can't be rounder than the shorter half-size: a 20 by 10 box asked for radius 50 gets
    /// 5 and becomes a pill.
    /// </summary>
    private readonly float _r = MathF.Min(radius, MathF.Min(hx, hy));
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        // Measures from a core box smaller by the corner radius, which the last subtraction adds
        // back as rounding. With half-sizes 10 and 5 and radius 2, a point 13 to the right gives
        // qx 5 and qy -3, so 5 + 0 - 2 = 3 pixels outside.
        float qx = MathF.Abs(x - cx) - hx + _r, qy = MathF.Abs(y - cy) - hy + _r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        // The root handles points outside the core box and is zero within it, where the Min term
        // supplies the negative depth instead.
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - _r;
    }
    public override Bounds Bounds => new(cx - hx, cy - hy, cx + hx, cy + hy);
}

internal sealed class CapsuleShape(float x0, float y0, float x1, float y1, float r0, float r1) : Shape
{
    private readonly float _dx = x1 - x0, _dy = y1 - y0;
    /// <summary>
    /// The floor keeps a zero-length line from dividing by zero; t is then 0 and the shape is a
    /// circle of radius r0.
    /// </summary>
    private readonly float _len2 = MathF.Max((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0), 1e-6f);
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float px = x - x0, py = y - y0;
        // Position of the nearest point on the centre line, 0 at the first end and 1 at the
        // second. Clamping it is what makes the ends round.
        float t = Math.Clamp((px * _dx + py * _dy) / _len2, 0f, 1f);
        float ex = px - _dx * t, ey = py - _dy * t;
        // The radius is taken at that nearest point, so 4 and 2 give 3 halfway. With unequal radii
        // the result is close to the true distance rather than exact.
        return MathF.Sqrt(ex * ex + ey * ey) - (r0 + (r1 - r0) * t);
    }
    public override Bounds Bounds
    {
        // Uses the larger radius at both ends, so a taper's box can be roomier than the shape but
        // still holds it.
        get { float r = MathF.Max(r0, r1); return new(MathF.Min(x0, x1) - r, MathF.Min(y0, y1) - r, MathF.Max(x0, x1) + r, MathF.Max(y0, y1) + r); }
    }
}

internal sealed class PolygonShape : Shape
{
    /// <summary>
    /// Holds the array it was given, not a copy, while the bounds are worked out once; changing the
    /// points afterwards would leave the two out of step.
    /// </summary>
    private readonly Vector2[] _v;
    private readonly Bounds _bounds;
    public PolygonShape(Vector2[] v)
    {
        if (v.Length < 3) throw new ArgumentException("a polygon needs at least 3 points");
        _v = v;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in v) { minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y); }
        _bounds = new(minX, minY, maxX, maxY);
    }
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        // Distance to the nearest edge, signed by the even-odd crossing count.
        var v = _v;
        // Starts from the distance to the first vertex, a real upper limit for the loop to lower.
        // Distances stay squared until the end, so only one square root is taken.
        float dx0 = x - v[0].X, dy0 = y - v[0].Y;
        float d = dx0 * dx0 + dy0 * dy0;
        bool inside = false;
        // j trails i and begins at the last vertex, so the closing edge is covered without
        // repeating the first point.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            float ex = v[j].X - v[i].X, ey = v[j].Y - v[i].Y;
            float wx = x - v[i].X, wy = y - v[i].Y;
            // Nearest point along the edge, held to its two ends; the tiny floor covers repeated
            // points, whose edge has no length.
            float t = Math.Clamp((wx * ex + wy * ey) / MathF.Max(ex * ex + ey * ey, 1e-9f), 0f, 1f);
            float bx = wx - ex * t, by = wy - ey * t;
            d = MathF.Min(d, bx * bx + by * by);
            // Tests whether the edge crosses the point's height on its +x side, for edges running
            // either way. The >= and < pair makes a vertex at exactly that height count for one of
            // two edges passing through it, not both. For a 10 by 10 square and its centre only
            // the right-hand edge flips the flag, so the result is -5.
            bool c1 = y >= v[i].Y, c2 = y < v[j].Y, c3 = ex * wy > ey * wx;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) inside = !inside;
        }
        float dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    }
    public override Bounds Bounds => _bounds;
}

internal sealed class ArcShape : Shape
{
    /// <summary>
    /// Angles are kept in radians as a middle and a half-width, so one comparison decides whether a
    /// point lies within the sweep.
    /// </summary>
    private readonly float _cx, _cy, _r, _half, _mid, _halfSweep;
    private readonly Vector2 _a, _b;
    public ArcShape(float cx, float cy, float r, float start, float sweep, float half)
    {
        _cx = cx; _cy = cy; _r = r; _half = half;
        // A backward sweep becomes the same arc run forward: start 90 with sweep -60 turns into
        // start 30 with sweep 60.
        if (sweep < 0) { start += sweep; sweep = -sweep; }
        _mid = (start + sweep / 2f) * MathF.PI / 180f;
        // Capped at a full turn, where the half-sweep is pi and the angle test accepts all
        // directions, leaving a plain ring.
        _halfSweep = MathF.Min(sweep, 360f) / 2f * MathF.PI / 180f;
        float s = start * MathF.PI / 180f, e = (start + sweep) * MathF.PI / 180f;
        _a = new(cx + MathF.Cos(s) * r, cy + MathF.Sin(s) * r);
        _b = new(cx + MathF.Cos(e) * r, cy + MathF.Sin(e) * r);
    }
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float px = x - _cx, py = y - _cy;
        float ang = MathF.Atan2(py, px) - _mid;
        // Wraps the difference into -pi to pi. With the middle at 180 degrees and a point at -170,
        // the raw -350 becomes 10, so arcs across the Atan2 seam work.
        ang = MathF.IEEERemainder(ang, 2 * MathF.PI);
        if (MathF.Abs(ang) <= _halfSweep)
            return MathF.Abs(MathF.Sqrt(px * px + py * py) - _r) - _half;
        // Beyond the sweep the nearest part is one of the end points, which gives the round caps.
        float da = Vector2.Distance(new(x, y), _a), db = Vector2.Distance(new(x, y), _b);
        return MathF.Min(da, db) - _half;
    }
    /// <summary>
    /// The box of the full ring, whatever the sweep: loose for short arcs, but cheap.
    /// </summary>
    public override Bounds Bounds => new(_cx - _r - _half, _cy - _r - _half, _cx + _r + _half, _cy + _r + _half);
}

internal sealed class GrownShape(Shape inner, float r) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => inner.Distance(x, y) - r;
    /// <summary>
    /// Shrinking keeps the inner box, which is larger than needed but still holds the shape.
    /// </summary>
    public override Bounds Bounds => r > 0 ? inner.Bounds.Expand(r) : inner.Bounds;
}

internal sealed class MovedShape(Shape inner, float dx, float dy) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => inner.Distance(x - dx, y - dy);
    public override Bounds Bounds => inner.Bounds.Move(dx, dy);
}

internal sealed class ScaledShape(Shape inner, float s, float cx, float cy) : Shape
{
    /// <summary>
    /// Samples the unscaled shape, then multiplies so the answer is in canvas pixels again. A
    /// circle of radius 5 doubled about its centre: a point 12 away samples at 6, gets 1, and
    /// returns 2. The scale must be above zero, as it divides here and a negative one would flip
    /// the sign.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => inner.Distance(cx + (x - cx) / s, cy + (y - cy) / s) * s;
    public override Bounds Bounds
    {
        get { var b = inner.Bounds; return new(cx + (b.MinX - cx) * s, cy + (b.MinY - cy) * s, cx + (b.MaxX - cx) * s, cy + (b.MaxY - cy) * s); }
    }
}

internal sealed class MirroredShape(Shape inner, float axis, bool acrossX) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) =>
        acrossX ? inner.Distance(2 * axis - x, y) : inner.Distance(x, 2 * axis - y);
    public override Bounds Bounds
    {
        get
        {
            // Mirroring swaps the low and high sides, so each new minimum comes from the old
            // maximum: 2 to 5 mirrored at 10 becomes 15 to 18.
            var b = inner.Bounds;
            return acrossX ? new(2 * axis - b.MaxX, b.MinY, 2 * axis - b.MinX, b.MaxY)
                           : new(b.MinX, 2 * axis - b.MaxY, b.MaxX, 2 * axis - b.MinY);
        }
    }
}

internal sealed class RotatedShape : Shape
{
    private readonly Shape _inner;
    private readonly float _cos, _sin, _cx, _cy;
    private readonly Bounds _bounds;
    public RotatedShape(Shape inner, float degrees, float cx, float cy)
    {
        _inner = inner; _cx = cx; _cy = cy;
        float a = degrees * MathF.PI / 180f;
        _cos = MathF.Cos(a); _sin = MathF.Sin(a);
        var b = inner.Bounds;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        // Turns the four corners of the inner box and boxes them again. The result can be loose: a
        // square of side 10 at 45 degrees gets a box about 14.1 wide.
        foreach (var (x, y) in new[] { (b.MinX, b.MinY), (b.MaxX, b.MinY), (b.MinX, b.MaxY), (b.MaxX, b.MaxY) })
        {
            float dx = x - cx, dy = y - cy;
            float rx = cx + dx * _cos - dy * _sin, ry = cy + dx * _sin + dy * _cos;
            minX = MathF.Min(minX, rx); minY = MathF.Min(minY, ry); maxX = MathF.Max(maxX, rx); maxY = MathF.Max(maxY, ry);
        }
        _bounds = new(minX, minY, maxX, maxY);
    }
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - _cx, dy = y - _cy;
        // Turns the point the opposite way from the constructor, hence the swapped signs on the
        // sine. At 90 degrees about the origin, (0, 10) looks up (10, 0) in the inner shape.
        return _inner.Distance(_cx + dx * _cos + dy * _sin, _cy - dx * _sin + dy * _cos);
    }
    public override Bounds Bounds => _bounds;
}

/// <summary>
/// CombinedShape treats any kind other than Union and Subtract as Intersect, so a new value needs
/// its own case in both the constructor and Distance.
/// </summary>
internal enum CombineKind { Union, Subtract, Intersect }

internal sealed class CombinedShape : Shape
{
    private readonly Shape _a, _b;
    private readonly CombineKind _kind;
    private readonly float _k;
    /// <summary>
    /// The children's boxes are stored because Distance consults them on its way to skipping a
    /// child, and asking again could walk the whole subtree.
    /// </summary>
    private readonly Bounds _ba, _bb, _bounds;

    public CombinedShape(Shape a, Shape b, CombineKind kind, float k)
    {
        _a = a; _b = b; _kind = kind; _k = k;
        _ba = a.Bounds; _bb = b.Bounds;
        // A smooth union bulges past both parts, by k / 4 where they are equally near, so its box
        // grows by k. A cut can only remove from the first shape, and an intersection of parts
        // that don't meet has an empty box.
        _bounds = kind switch
        {
            CombineKind.Union => _ba.Union(_bb).Expand(k),
            CombineKind.Subtract => _ba,
            _ => _ba.Intersect(_bb),
        };
    }

    /// <summary>How far a point is at least from a box: a part cannot be nearer than its bounds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Near(in Bounds b, float x, float y) =>
        MathF.Max(MathF.Max(b.MinX - x, x - b.MaxX), MathF.Max(b.MinY - y, y - b.MaxY));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        switch (_kind)
        {
            case CombineKind.Union:
            {
                // Ask the nearer part first; the farther one only matters if it could be nearer still.
                float na = Near(_ba, x, y), nb = Near(_bb, x, y);
                // Starting with the part whose box is nearer makes it likelier that the other can
                // be skipped.
                Shape first = _a, second = _b;
                float nSecond = nb;
                if (nb < na) { first = _b; second = _a; nSecond = na; }
                float d1 = first.Distance(x, y);
                // The second part is at least nSecond away, so here it can neither win nor blend:
                // at a gap of k the weight h below is already 1, which yields d1. This holds only
                // while a shape's Bounds truly contains it.
                if (nSecond >= d1 + _k) return d1;
                float d2 = second.Distance(x, y);
                if (_k <= 0) return MathF.Min(d1, d2);
                // Weight of the first part: 1 where it is nearer by k or more, 0 where the second
                // is, and 0.5 where they tie.
                float h = Math.Clamp(0.5f + 0.5f * (d2 - d1) / _k, 0f, 1f);
                // Mixes the two distances and lowers the result near the seam. With k = 4 and both
                // at 1, h is 0.5 and the result is 1 - 4 * 0.25 = 0, so the edge moves out to fill
                // the crease.
                return d2 + (d1 - d2) * h - _k * h * (1 - h);
            }
            case CombineKind.Subtract:
            {
                float da = _a.Distance(x, y);
                // Outside the cut's bounds by more than da's depth: the cut cannot reach here.
                if (-Near(_bb, x, y) <= da) return da;
                // Negating the cut's distance turns it inside out, and the larger value wins: 6
                // deep in the first shape but 4 deep in the cut gives 4, outside.
                return MathF.Max(da, -_b.Distance(x, y));
            }
            default:
                // A point is inside only when both distances are negative, so the larger decides.
                return MathF.Max(_a.Distance(x, y), _b.Distance(x, y));
        }
    }

    public override Bounds Bounds => _bounds;
}

internal sealed class OutlineShape(Shape inner, float half) : Shape
{
    /// <summary>
    /// Folding the inside onto the outside measures from the edge alone: with half at 2, a point 1
    /// pixel to either side gives -1, within the band.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - half;
    public override Bounds Bounds => inner.Bounds.Expand(half);
}
