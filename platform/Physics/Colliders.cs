using System.Numerics;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Holdout.Platform;

/// <summary>
/// A shape that touches others: a trigger reports overlaps, a solid one also pushes. Without a body
/// of its own it rides on its nearest ancestor's body, or stands still (static) when there is none.
/// Its size scales with its object's scale.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;
    public Vector2 Offset;
    /// <summary>Walls, doors, covers and obstacles: the path grid treats the cells they cover as blocked.</summary>
    public bool IsPathObstacle;
    /// <summary>A path obstacle that stays one while its object is switched off: a half wall whose solid
    /// part is down for a vault is still no way through for a zombie.</summary>
    public bool KeepsPathWhenOff;
    /// <summary>How much speed a solid contact gives back (0 none, 1 all): grenades bounce.</summary>
    public float Bounciness;
    public float Friction;
    /// <summary>
    /// One of a crowd: a round solid collider, the only shape of its body, moved by the crowd instead of
    /// the engine (much cheaper for hundreds pressed together) and met by everything else as usual.
    /// </summary>
    public bool Crowd;

    internal int Id;
    /// <summary>How many ignored pairs it is in, and how many of those with another of the crowd.</summary>
    internal int IgnoredPairs, IgnoredCrowdPairs;
    internal AFixture? Fixture;
    internal Body? Carrier;
    internal ABody? StaticNative;
    internal ShapeKey Key;
    internal long SyncedVersion = -1;
    internal Vector2 SyncedOffset;
    internal Vector2 SyncedSize;

    /// <summary>The configured size (box size, or the radius twice) as last built into the fixture.</summary>
    internal abstract Vector2 ConfiguredSize { get; }

    /// <summary>The body this collider moves with, if any.</summary>
    public Body? AttachedBody => Carrier;

    internal abstract ShapeKey CurrentKey(Vector2 relPos, float relRot, Vector3 scale);

    /// <summary>The world-space box around the collider, for the path grid and tests.</summary>
    public abstract (Vector2 min, Vector2 max) WorldBounds();

    internal override void Attached() => Object.Runtime!.Physics.Register(this);
    internal override void Detached() => Object.Runtime?.Physics.Unregister(this);
}

internal readonly record struct ShapeKey(Vector2 Center, float Angle, float A, float B, bool Trigger, bool Circle, float Bounce = 0, float Friction = 0);

public sealed class BoxCollider : Collider
{
    public Vector2 Size = Vector2.One;

    internal override Vector2 ConfiguredSize => Size;

    internal override ShapeKey CurrentKey(Vector2 relPos, float relRot, Vector3 scale)
    {
        var off = SceneObject.RotateZ(new Vector2(Offset.X * scale.X, Offset.Y * scale.Y), relRot);
        return new ShapeKey(relPos + off, relRot, MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y), IsTrigger, false, Bounciness, Friction);
    }

    public override (Vector2 min, Vector2 max) WorldBounds()
    {
        var s = Object.Scale;
        var rot = Object.Rotation.Z;
        var c = Object.Position2D + SceneObject.RotateZ(new Vector2(Offset.X * s.X, Offset.Y * s.Y), rot);
        float hx = MathF.Abs(Size.X * s.X) / 2, hy = MathF.Abs(Size.Y * s.Y) / 2;
        float a = rot * MathF.PI / 180f, cos = MathF.Abs(MathF.Cos(a)), sin = MathF.Abs(MathF.Sin(a));
        var e = new Vector2(hx * cos + hy * sin, hx * sin + hy * cos);
        return (c - e, c + e);
    }
}

public sealed class CircleCollider : Collider
{
    public float Radius = 0.5f;

    internal override Vector2 ConfiguredSize => new(Radius, Radius);

    internal override ShapeKey CurrentKey(Vector2 relPos, float relRot, Vector3 scale)
    {
        var off = SceneObject.RotateZ(new Vector2(Offset.X * scale.X, Offset.Y * scale.Y), relRot);
        float r = Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return new ShapeKey(relPos + off, 0, r, r, IsTrigger, true, Bounciness, Friction);
    }

    public override (Vector2 min, Vector2 max) WorldBounds()
    {
        var s = Object.Scale;
        var c = Object.Position2D + SceneObject.RotateZ(new Vector2(Offset.X * s.X, Offset.Y * s.Y), Object.Rotation.Z);
        float r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        return (c - new Vector2(r), c + new Vector2(r));
    }
}

/// <summary>
/// Many fixed boxes as one collider: a map's walls, whatever their number, are one scene object and one
/// static body. It never moves once built; the path grid blocks every box of it.
/// </summary>
public sealed class BoxSetCollider : Collider
{
    /// <summary>The boxes, centre and size, in the object's own frame.</summary>
    public List<(Vector2 Centre, Vector2 Size)> Boxes = new();

    internal readonly List<AFixture> Extra = new();
    internal int BuiltCount = -1;

    internal override Vector2 ConfiguredSize
    {
        get
        {
            var (lo, hi) = LocalBounds();
            return hi - lo;
        }
    }

    private (Vector2 lo, Vector2 hi) LocalBounds()
    {
        if (Boxes.Count == 0) return (Vector2.Zero, Vector2.Zero);
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var (c, s) in Boxes)
        {
            lo = Vector2.Min(lo, c - s / 2);
            hi = Vector2.Max(hi, c + s / 2);
        }
        return (lo, hi);
    }

    internal override ShapeKey CurrentKey(Vector2 relPos, float relRot, Vector3 scale)
    {
        var (lo, hi) = LocalBounds();
        return new ShapeKey(relPos + (lo + hi) / 2, relRot, hi.X - lo.X, hi.Y - lo.Y, IsTrigger, false, Bounciness, Friction);
    }

    /// <summary>Each box where it stands in the world: centre, half size, turn in degrees.</summary>
    public IEnumerable<(Vector2 Centre, Vector2 Half, float Rotation)> WorldBoxes()
    {
        var s = Object.Scale;
        float rot = Object.Rotation.Z;
        var at = Object.Position2D;
        foreach (var (c, size) in Boxes)
        {
            var centre = at + SceneObject.RotateZ(new Vector2((c.X + Offset.X) * s.X, (c.Y + Offset.Y) * s.Y), rot);
            yield return (centre, new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y)) / 2, rot);
        }
    }

    public override (Vector2 min, Vector2 max) WorldBounds()
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var (c, h, r) in WorldBoxes())
        {
            float a = r * MathF.PI / 180f, cos = MathF.Abs(MathF.Cos(a)), sin = MathF.Abs(MathF.Sin(a));
            var e = new Vector2(h.X * cos + h.Y * sin, h.X * sin + h.Y * cos);
            lo = Vector2.Min(lo, c - e);
            hi = Vector2.Max(hi, c + e);
        }
        return Boxes.Count == 0 ? (Object.Position2D, Object.Position2D) : (lo, hi);
    }
}
