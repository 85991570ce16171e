using Holdout.Platform;

namespace Holdout.Content.Art;

/// <summary>
/// The house style, shared by every painter so things look made by one hand: a dark outline, a body lit
/// from the top-left, a bright rim on the lit side, a dark rim on the other, and a soft shadow below.
/// </summary>
internal static class Style
{
    /// <summary>Outline, lit body and rims of a solid thing.</summary>
    public static void Solid(Canvas c, Shape s, Color4 body, float outline = 2f, Color4? outlineColour = null,
                             float light = 0.22f, float rim = 1.6f)
    {
        var b = s.Bounds;
        if (outline > 0) c.Fill(s.Grow(outline), outlineColour ?? Palette.Outline);
        c.Fill(s, Paint.Linear(b.MinX, b.MinY, b.MaxX, b.MaxY, body.Lighter(light * 0.6f), body, body.Darker(light)));
        if (rim > 0)
        {
            c.Fill(s.Rim(rim, rim), body.Lighter(0.35f), blend: Blend.Atop, opacity: 0.7f);
            c.Fill(s.Rim(-rim, -rim), body.Darker(0.35f), blend: Blend.Atop, opacity: 0.6f);
        }
    }

    /// <summary>A body for sprites the game turns (characters): lit from above with a centred highlight, so
    /// it looks right whichever way it faces.</summary>
    public static void Round(Canvas c, Shape s, Color4 body, float outline = 2f, Color4? outlineColour = null,
                             float cx = float.NaN, float cy = float.NaN)
    {
        var b = s.Bounds;
        if (float.IsNaN(cx)) cx = (b.MinX + b.MaxX) / 2f;
        if (float.IsNaN(cy)) cy = (b.MinY + b.MaxY) / 2f;
        float r = MathF.Max(b.MaxX - b.MinX, b.MaxY - b.MinY) / 2f;
        if (outline > 0) c.Fill(s.Grow(outline), outlineColour ?? Palette.Outline);
        c.Fill(s, Paint.Radial(cx, cy, r * 1.05f, body.Lighter(0.22f), body, body.Darker(0.3f)));
        c.Fill(s.Shrink(0.5f).Outline(1.6f), body.Darker(0.35f), blend: Blend.Atop, opacity: 0.5f);
    }

    /// <summary>A soft shadow under what is drawn later (paint it first).</summary>
    public static void GroundShadow(Canvas c, Shape s, float dx = 2f, float dy = 3f, float soft = 5f, float opacity = 0.45f) =>
        c.Fill(s.Move(dx, dy).Grow(soft * 0.2f), Palette.ShadowColour, soft, Blend.Over, opacity);

    /// <summary>A short bright glint, the sparkle of a highlight.</summary>
    public static void Glint(Canvas c, float x, float y, float r, float opacity = 0.9f)
    {
        c.Fill(Shape.Circle(x, y, r), Color4.White, soft: r, opacity: opacity * 0.8f);
        c.Fill(Shape.Circle(x, y, r * 0.45f), Color4.White, opacity: opacity);
    }

    /// <summary>A nail or rivet head.</summary>
    public static void Rivet(Canvas c, float x, float y, float r, Color4 metal)
    {
        c.Fill(Shape.Circle(x + 0.6f, y + 0.8f, r + 0.6f), Palette.Outline, opacity: 0.7f);
        c.Fill(Shape.Circle(x, y, r), Paint.Radial(x - r * 0.4f, y - r * 0.4f, r * 1.6f, metal.Lighter(0.5f), metal, metal.Darker(0.4f)));
    }

    public static Sprite Finish(Canvas c, string name, float ppu = 64f, float px = 0.5f, float py = 0.5f) =>
        c.ToSprite(name, ppu, new System.Numerics.Vector2(px, py));
}
