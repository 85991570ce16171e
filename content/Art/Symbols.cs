namespace Holdout.Content.Art;

/// <summary>
/// The game's pictograms as shapes in a 64x64 frame centred on (32, 32), so the same fist or skull is
/// painted on an icon, a badge and a machine, at any size (scale them with <see cref="Shape.Scale"/>).
/// </summary>
internal static class Symbols
{
    private const float C = 32;

    public static Shape Pause() => Shape.Rect(23, C, 10, 34, 2.5f) | Shape.Rect(41, C, 10, 34, 2.5f);

    public static Shape Play() => Shape.Polygon(22, 14, 50, C, 22, 50).Shrink(2).Grow(2);

    public static Shape Speaker() =>
        (Shape.Rect(17, C, 10, 16, 2f) | Shape.Polygon(18, 24, 32, 13, 32, 51, 18, 40)).Shrink(1).Grow(1);

    public static Shape SoundWaves() =>
        Shape.Arc(30, C, 10, -45, 90, 4f) | Shape.Arc(30, C, 19, -45, 90, 4f);

    public static Shape Cross(float cx, float cy, float size, float thick) =>
        Shape.Rect(cx, cy, size, thick, thick / 2, 45) | Shape.Rect(cx, cy, size, thick, thick / 2, -45);

    /// <summary>A round arrow: most of a circle with an arrowhead at its end.</summary>
    public static Shape Reload()
    {
        var ring = Shape.Arc(C, C, 15, -60, 280, 6.5f);
        float a = 220 * MathF.PI / 180f;
        float ex = C + MathF.Cos(a) * 15, ey = C + MathF.Sin(a) * 15;
        float tx = -MathF.Sin(a), ty = MathF.Cos(a); // tangent along the sweep
        float nx = MathF.Cos(a), ny = MathF.Sin(a);
        var head = Shape.Polygon(ex + nx * 9, ey + ny * 9, ex - nx * 9, ey - ny * 9, ex + tx * 11, ey + ty * 11);
        return ring | head;
    }

    /// <summary>Two arrows passing each other: swap.</summary>
    public static Shape Swap()
    {
        var top = Shape.Rect(30, 22, 26, 6, 1) | Shape.Polygon(42, 13, 54, 22, 42, 31);
        var bottom = Shape.Rect(34, 42, 26, 6, 1) | Shape.Polygon(22, 33, 10, 42, 22, 51);
        return top | bottom;
    }

    public static Shape Skull()
    {
        var cranium = Shape.Circle(C, 27, 17);
        var jaw = Shape.Rect(C, 42, 20, 14, 4);
        var cheeks = Shape.Ellipse(C, 34, 16, 9);
        var head = cranium.SmoothUnion(jaw, 3).SmoothUnion(cheeks, 3);
        var eyes = Shape.Ellipse(24.5f, 30, 5.5f, 6, 10) | Shape.Ellipse(39.5f, 30, 5.5f, 6, -10);
        var nose = Shape.Polygon(C, 35, 35, 41, 29, 41);
        var teeth = Shape.Rect(26.5f, 47, 1.6f, 8) | Shape.Rect(C, 47, 1.6f, 8) | Shape.Rect(37.5f, 47, 1.6f, 8);
        return head - eyes - nose - teeth;
    }

    /// <summary>A clenched fist seen from the front: four knuckles over a thumb.</summary>
    public static Shape Fist()
    {
        var palm = Shape.Rect(C, 36, 30, 26, 7);
        var fingers = Shape.Union(Enumerable.Range(0, 4).Select(i => Shape.Rect(20.5f + i * 7.7f, 22, 7.2f, 14, 3.4f)));
        var wrist = Shape.Rect(C + 2, 53, 20, 10, 2);
        var fist = (palm | fingers).SmoothUnion(wrist, 2);
        var gaps = Shape.Union(Enumerable.Range(1, 3).Select(i => Shape.Rect(16.7f + i * 7.7f, 21, 1.3f, 12)));
        return fist - gaps;
    }

    /// <summary>The thumb across the fist, painted over it in a second tone.</summary>
    public static Shape Thumb() => Shape.Capsule(16, 35, 35, 32, 4.2f);

    /// <summary>Three cartridges standing side by side.</summary>
    public static Shape ThreeRounds()
    {
        Shape Round(float x)
        {
            var caseBody = Shape.Rect(x, 40, 10, 22, 1.5f);
            var bullet = Shape.Rect(x, 26, 8, 10, 1) | Shape.Ellipse(x, 21, 4, 7);
            return caseBody | bullet.Intersect(Shape.Box(x - 6, 10, x + 6, 30));
        }
        return Round(18) | Round(C) | Round(46);
    }

    /// <summary>The bands between case and bullet, for a second tone.</summary>
    public static Shape RoundCases() => Shape.Rect(18, 40, 10, 22, 1.5f) | Shape.Rect(C, 40, 10, 22, 1.5f) | Shape.Rect(46, 40, 10, 22, 1.5f);

    public static Shape Wings()
    {
        // Each wing is a fan of feathers rising from the shoulder, longest at the top.
        Shape Wing()
        {
            Shape w = Shape.Ellipse(16, 23, 13, 4.2f, 35)
                .SmoothUnion(Shape.Ellipse(15, 31, 13, 4.2f, 18), 1.5f)
                .SmoothUnion(Shape.Ellipse(16, 39, 11, 4f, 4), 1.5f)
                .SmoothUnion(Shape.Ellipse(20, 46, 8, 3.6f, -12), 1.5f)
                .SmoothUnion(Shape.Ellipse(25, 34, 4.5f, 10), 3);
            return w;
        }
        var left = Wing();
        return left | left.MirrorX(C);
    }

    /// <summary>The gaps between feathers, to cut from <see cref="Wings"/> for a second tone.</summary>
    public static Shape WingLines()
    {
        Shape l = Shape.Capsule(6, 24, 22, 30, 0.6f) | Shape.Capsule(6, 33, 22, 37, 0.6f) | Shape.Capsule(10, 42, 23, 43, 0.6f);
        return l | l.MirrorX(C);
    }

    public static Shape Halo() => Shape.Ellipse(C, 15, 12, 4.5f).Outline(3.2f);

    public static Shape Plus() => Shape.Rect(C, C, 12, 38, 3) | Shape.Rect(C, C, 38, 12, 3);

    /// <summary>A claw hammer leaning to the right: the head square across the top of the handle, its
    /// striking face at the lower right, the claw at the upper left.</summary>
    public static Shape Hammer()
    {
        var head = Shape.Rect(40, 23, 26, 10, 2f, 45) | Shape.Rect(47.5f, 30.5f, 8, 15, 2, 45);
        var claw = Shape.Taper(33, 16, 25, 12, 4.2f, 1.6f);
        return HammerHandle() | head | claw;
    }

    /// <summary>The handle of <see cref="Hammer"/>, for its own colour.</summary>
    public static Shape HammerHandle() => Shape.Rect(27, 38, 7, 38, 3, 45);

    /// <summary>An ammunition box with its lid and a cartridge stencilled on its side.</summary>
    public static Shape AmmoBox() => Shape.Rect(C, 38, 42, 26, 3) | Shape.Rect(C, 23, 46, 8, 2);

    public static Shape Cartridge(float cx, float cy, float h) =>
        Shape.Rect(cx, cy + h * 0.15f, h * 0.3f, h * 0.7f, 1) | Shape.Ellipse(cx, cy - h * 0.25f, h * 0.14f, h * 0.3f);

    /// <summary>A coin's dollar sign: an S of two arcs with a bar through it.</summary>
    public static Shape Dollar(float cx, float cy, float s)
    {
        float r = 6.5f * s, t = 3.6f * s;
        var top = Shape.Arc(cx, cy - r, r, 100, 250, t);
        var bottom = Shape.Arc(cx, cy + r, r, -80, 250, t);
        var bar = Shape.Rect(cx, cy, t * 0.8f, r * 4 + 6 * s, t * 0.3f);
        return top | bottom | bar;
    }

    /// <summary>A lightning bolt.</summary>
    public static Shape Bolt() => Shape.Polygon(36, 8, 18, 36, 30, 36, 26, 56, 46, 26, 34, 26, 40, 8);

    /// <summary>A question mark for the random box.</summary>
    public static Shape Question()
    {
        var hook = Shape.Arc(C, 23, 10, 180, 270, 7);
        var stem = Shape.Rect(C, 37, 7, 9, 2);
        var dot = Shape.Circle(C, 50, 4.5f);
        return hook | stem | dot;
    }
}
