/*
 * Reduces each collider to a circle or a turned box in world space, then picks the test for that
 * pair of shapes. Overlap builds both WorldShapes from the objects' transforms on each call and
 * keeps no state, so it needs no physics step first. Every test compares strictly, which is why
 * shapes that only touch give false.
 */
using System.Numerics;

namespace Holdout.Platform;

public sealed partial class Physics
{
    /// <summary>
    /// Whether two colliders' shapes overlap where their objects stand now, whatever the physics world
    /// holds (an inactive collider or an ignored pair included). Touching edges do not count.
    /// </summary>
    public static bool Overlap(Collider a, Collider b)
    {
        var sa = WorldShape.Of(a);
        var sb = WorldShape.Of(b);
        if (sa.Circle && sb.Circle) return Vector2.DistanceSquared(sa.Centre, sb.Centre) < (sa.Half.X + sb.Half.X) * (sa.Half.X + sb.Half.X);
        if (sa.Circle) return CircleBox(sa, sb);
        if (sb.Circle) return CircleBox(sb, sa);
        return BoxBox(sa, sb);
    }

    private static bool CircleBox(WorldShape circle, WorldShape box)
    {
        // Into the box's own frame, then the nearest point of the box to the centre.
        var d = SceneObject.RotateZ(circle.Centre - box.Centre, -box.Angle);
        // A centre inside the box clamps to itself, so the distance is zero. With d (3, 0) and
        // half (2, 1) the nearest point is (2, 0), and a radius of 1 only touches.
        var nearest = Vector2.Clamp(d, -box.Half, box.Half);
        return Vector2.DistanceSquared(d, nearest) < circle.Half.X * circle.Half.X;
    }

    private static bool BoxBox(WorldShape a, WorldShape b)
    {
        // Separating axes: the two boxes' own edges.
        Span<Vector2> axes = stackalloc Vector2[4];
        axes[0] = SceneObject.RotateZ(Vector2.UnitX, a.Angle);
        axes[1] = SceneObject.RotateZ(Vector2.UnitY, a.Angle);
        axes[2] = SceneObject.RotateZ(Vector2.UnitX, b.Angle);
        axes[3] = SceneObject.RotateZ(Vector2.UnitY, b.Angle);
        var d = b.Centre - a.Centre;
        foreach (var axis in axes)
        {
            float ra = Reach(a, axis), rb = Reach(b, axis);
            // One axis with a gap proves the boxes apart; opposite edges are parallel, so four
            // axes are enough.
            if (MathF.Abs(Vector2.Dot(d, axis)) >= ra + rb) return false;
        }
        return true;
    }

    /// <summary>
    /// Half the length of the box's shadow on a unit axis: a box of half (1, 1) turned 45 degrees
    /// from the axis reaches about 1.41.
    /// </summary>
    private static float Reach(WorldShape box, Vector2 axis)
    {
        var ux = SceneObject.RotateZ(Vector2.UnitX, box.Angle);
        var uy = SceneObject.RotateZ(Vector2.UnitY, box.Angle);
        return box.Half.X * MathF.Abs(Vector2.Dot(ux, axis)) + box.Half.Y * MathF.Abs(Vector2.Dot(uy, axis));
    }

    /// <summary>
    /// A circle keeps its radius in both parts of Half; Angle is in degrees.
    /// </summary>
    private readonly record struct WorldShape(bool Circle, Vector2 Centre, Vector2 Half, float Angle)
    {
        public static WorldShape Of(Collider c)
        {
            var o = c.Object;
            var s = o.Scale;
            float rot = o.Rotation.Z;
            var centre = o.Position2D + SceneObject.RotateZ(new Vector2(c.Offset.X * s.X, c.Offset.Y * s.Y), rot);
            // Absolute scales keep a mirrored object's half sizes from going negative, which the
            // clamp in CircleBox relies on. Other kinds of collider use their world bounds,
            // already axis-aligned, hence angle 0.
            return c switch
            {
                CircleCollider circle => new WorldShape(true, centre, new Vector2(circle.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y))), 0f),
                BoxCollider box => new WorldShape(false, centre, new Vector2(MathF.Abs(box.Size.X * s.X), MathF.Abs(box.Size.Y * s.Y)) / 2f, rot),
                _ => new WorldShape(false, centre, (c.WorldBounds().max - c.WorldBounds().min) / 2f, 0f),
            };
        }
    }
}
