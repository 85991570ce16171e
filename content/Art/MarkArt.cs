namespace Holdout.Content.Art;

using Holdout.Platform;

/// <summary>What a fight leaves on the floor and the soft shadows things cast on it. 64 px per unit.</summary>
internal static class MarkArt
{
    /// <summary>The soot a blast leaves: a dark burnt disc with a ragged rim and streaks thrown outwards. 128x128.</summary>
    public static Sprite Scorch()
    {
        var c = new Canvas(128, 128);
        var rng = new Rng(1400);
        Color4 soot = ((Color4)Palette.Smoke).Darker(0.7f);
        // Streaks first, under the burnt heart.
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.Tau / 14 + rng.Range(-0.2f, 0.2f), len = rng.Range(34, 58);
            float x1 = 64 + MathF.Cos(a) * len, y1 = 64 + MathF.Sin(a) * len;
            c.Fill(Shape.Taper(64, 64, x1, y1, rng.Range(5, 9), 0.6f), soot, soft: 4, opacity: 0.55f);
        }
        c.Fill(Shape.Circle(64, 64, 34), Paint.Radial(64, 64, 40, soot.WithAlpha(0.95f), soot.WithAlpha(0.75f), soot.WithAlpha(0f)));
        c.Modulate(c.Everywhere, (x, y) => 0.8f + 0.4f * Noise.Fractal(x, y, 12, 3, 1401));
        // Ash flecks and a faint hot-brown edge.
        c.Fill(Shape.Circle(64, 64, 30).Outline(5), ((Color4)Palette.Rust).Darker(0.45f), soft: 5, blend: Blend.Atop, opacity: 0.35f);
        for (int i = 0; i < 30; i++)
        {
            float a = rng.Range(0, MathF.Tau), d = rng.Range(4, 44);
            c.Fill(Shape.Circle(64 + MathF.Cos(a) * d, 64 + MathF.Sin(a) * d, rng.Range(0.5f, 1.4f)), ((Color4)Palette.Dust).Darker(0.3f), opacity: 0.35f);
        }
        return Style.Finish(c, "Scorch");
    }

    /// <summary>A spent brass case lying on its side. 16x8.</summary>
    public static Sprite Shell()
    {
        var c = new Canvas(16, 8);
        Color4 brass = ((Color4)Palette.Gold).Darker(0.38f);
        var body = Shape.Box(2, 2.2f, 13, 5.8f, 1.2f);
        c.Fill(body.Move(0.8f, 0.9f), Palette.ShadowColour, soft: 1, opacity: 0.5f);
        c.Fill(body.Grow(0.6f), ((Color4)Palette.GoldDark).Darker(0.5f));
        c.Fill(body, Paint.Linear(0, 2.2f, 0, 5.8f, brass.Lighter(0.45f), brass, brass.Darker(0.35f)));
        c.Fill(Shape.Box(11.2f, 1.6f, 13.6f, 6.4f, 0.6f), brass.Darker(0.15f));
        c.Fill(Shape.Box(2, 3.7f, 3, 4.3f), Palette.Ink, opacity: 0.7f);
        return Style.Finish(c, "Shell");
    }

    /// <summary>A soft round shadow, darkest in the middle, for what stands on the floor. 64x64; stretch to size.</summary>
    public static Sprite SoftShadow()
    {
        var c = new Canvas(64, 64);
        Color4 s = Palette.ShadowColour;
        c.Fill(Shape.Circle(32, 32, 31), Paint.Radial(32, 32, 31, s.WithAlpha(0.85f), s.WithAlpha(0.6f), s.WithAlpha(0f)));
        return Style.Finish(c, "SoftShadow");
    }

    /// <summary>A soft shadow of a box's footprint: a rounded square fading at its rim. 64x64; stretch to size.</summary>
    public static Sprite SoftShadowBox()
    {
        var c = new Canvas(64, 64);
        c.Fill(Shape.Box(10, 10, 54, 54, 8), Palette.ShadowColour, soft: 18, opacity: 0.8f);
        return Style.Finish(c, "SoftShadowBox");
    }
}
