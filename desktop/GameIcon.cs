using Holdout.Content.Art;
using Holdout.Platform;

namespace Holdout.Desktop;

/// <summary>
/// The game's icon, painted like the rest of its art: a dead man's head at a boarded-up window, on the
/// dark plate of the interface. Drawn on a 64-unit square at any pixel size, so each size is sharp
/// rather than scaled; the window, the Linux desktop entry and the packaged icons all use it.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes a window offers its desktop (the desktop picks the nearest).</summary>
    public static readonly int[] WindowSizes = [16, 24, 32, 48, 64, 128];

    public static Sprite Paint(int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "an icon is at least 8 pixels");
        float s = size / 64f;
        var c = new Canvas(size, size);
        var plate = Shape.Box(1.5f * s, 1.5f * s, 62.5f * s, 62.5f * s, 12f * s);
        c.Fill(plate, Holdout.Content.Art.Paint.Linear(0, 0, 0, size, Palette.PlateLight, Palette.Plate));

        // The window's dark opening, lit red from within.
        var opening = Shape.Box(10f * s, 9f * s, 54f * s, 55f * s, 3f * s);
        c.Fill(opening.Grow(2.2f * s), Palette.WallEdge);
        c.Fill(opening, Palette.Outside);
        c.Fill(Shape.Circle(32f * s, 34f * s, 20f * s) & opening, Palette.Blood, soft: 14f * s, opacity: 0.55f);

        // The head, looking in.
        var head = Shape.Circle(32f * s, 32f * s, 13.5f * s);
        c.Fill(head.Grow(2f * s), Palette.ZombieOutline);
        c.Fill(head, Skin(29f, 27f, 17f));
        c.Fill(Shape.Ellipse(26.5f * s, 30.5f * s, 2.8f * s, 2.2f * s) | Shape.Ellipse(37.5f * s, 30.5f * s, 2.8f * s, 2.2f * s), Palette.BloodDark);
        c.Fill(Shape.Circle(26.5f * s, 30.5f * s, 1.2f * s) | Shape.Circle(37.5f * s, 30.5f * s, 1.2f * s), Palette.Hazard, soft: 0.6f * s);
        c.Fill(Shape.Ellipse(32f * s, 38.5f * s, 4.8f * s, 1.8f * s), Palette.ZombieOutline, opacity: 0.85f);

        // Two boards nailed across.
        foreach (var (cy, deg) in new[] { (17f, -9f), (50f, 7f) })
        {
            var board = Shape.Rect(32f * s, cy * s, 58f * s, 8.5f * s, 1.5f * s, deg);
            c.Fill(board.Grow(1.4f * s), Palette.WoodDark);
            c.Fill(board, Holdout.Content.Art.Paint.Linear(0, (cy - 4.5f) * s, 0, (cy + 4.5f) * s, Palette.WoodLight, Palette.Wood, Palette.WoodDark));
            float dx = 21f * s, dy = MathF.Tan(deg * MathF.PI / 180f) * dx;
            if (size >= 32)
                foreach (var sign in new[] { -1f, 1f })
                {
                    float x = 32f * s + sign * dx, y = cy * s + sign * dy;
                    c.Fill(Shape.Circle(x, y, 1.3f * s), Holdout.Content.Art.Paint.Radial(x - 0.5f * s, y - 0.5f * s, 2f * s, Color4.White, Palette.SteelLight, Palette.SteelDark));
                }
        }

        // Its hands over the lower board, fingers hooked on it.
        foreach (var hx in new[] { 15f, 49f })
        {
            float hy = 44.5f + (hx - 32f) * 0.12f;
            var hand = Shape.Circle(hx * s, hy * s, 4.6f * s);
            for (int f = -1; f <= 1; f++)
                hand |= Shape.Capsule((hx + f * 2.8f) * s, hy * s, (hx + f * 3.4f) * s, (hy + 6.5f) * s, 1.35f * s);
            c.Fill(hand.Grow(1.6f * s), Palette.ZombieOutline);
            c.Fill(hand, Skin(hx - 1.5f, hy - 2f, 8f));
        }

        c.Fill(plate.Shrink(0.5f * s).Outline(1.5f * s), Palette.PlateEdge, opacity: 0.9f);
        c.ClipTo(plate);
        return c.ToSprite("GameIcon", 1f);

        Holdout.Content.Art.Paint Skin(float x, float y, float r) =>
            Holdout.Content.Art.Paint.Radial(x * s, y * s, r * s, ((Color4)Palette.ZombieHead).Lighter(0.2f), Palette.ZombieHead, ((Color4)Palette.ZombieHead).Darker(0.35f));
    }
}
