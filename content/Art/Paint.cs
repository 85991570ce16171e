using System.Runtime.CompilerServices;

namespace Holdout.Content.Art;

/// <summary>What a fill lays down at each pixel: a flat colour or a gradient.</summary>
public abstract class Paint
{
    public abstract Color4 At(float x, float y);

    /// <summary>Set when the paint is one colour everywhere, so a fill need not ask per pixel.</summary>
    public virtual Color4? Flat => null;

    public static implicit operator Paint(Color4 c) => new SolidPaint(c);
    public static implicit operator Paint(Holdout.Platform.Color c) => new SolidPaint(c);

    /// <summary>Any colour per pixel, for textures no gradient can make.</summary>
    public static Paint Of(Func<float, float, Color4> colourAt) => new FuncPaint(colourAt);

    /// <summary>A gradient from (x0, y0) to (x1, y1) through evenly spaced colours.</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, params Color4[] colours) =>
        new LinearPaint(x0, y0, x1, y1, Stops.Even(colours));

    /// <summary>A gradient from the centre outward to <paramref name="radius"/>, through evenly spaced colours.</summary>
    public static Paint Radial(float cx, float cy, float radius, params Color4[] colours) =>
        new RadialPaint(cx, cy, radius, radius, Stops.Even(colours));

    /// <summary>An elliptical radial gradient.</summary>
    public static Paint Radial(float cx, float cy, float rx, float ry, params Color4[] colours) =>
        new RadialPaint(cx, cy, rx, ry, Stops.Even(colours));
}

public sealed class SolidPaint(Color4 colour) : Paint
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Color4 At(float x, float y) => colour;
    public override Color4? Flat => colour;
}

internal sealed class Stops
{
    private readonly Color4[] _c;
    private Stops(Color4[] c) => _c = c;
    public static Stops Even(Color4[] c) =>
        c.Length == 0 ? throw new ArgumentException("a gradient needs colours") : new Stops(c);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Color4 At(float t)
    {
        if (_c.Length == 1) return _c[0];
        t = Math.Clamp(t, 0f, 1f) * (_c.Length - 1);
        int i = Math.Min((int)t, _c.Length - 2);
        return Color4.Lerp(_c[i], _c[i + 1], t - i);
    }
}

internal sealed class LinearPaint : Paint
{
    private readonly float _x0, _y0, _dx, _dy;
    private readonly Stops _stops;
    public LinearPaint(float x0, float y0, float x1, float y1, Stops stops)
    {
        _x0 = x0; _y0 = y0; _stops = stops;
        float len2 = MathF.Max((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0), 1e-6f);
        _dx = (x1 - x0) / len2; _dy = (y1 - y0) / len2;
    }
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Color4 At(float x, float y) => _stops.At((x - _x0) * _dx + (y - _y0) * _dy);
}

internal sealed class RadialPaint(float cx, float cy, float rx, float ry, Stops stops) : Paint
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Color4 At(float x, float y)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return stops.At(MathF.Sqrt(dx * dx + dy * dy));
    }
}

internal sealed class FuncPaint(Func<float, float, Color4> f) : Paint
{
    public override Color4 At(float x, float y) => f(x, y);
}
