namespace Holdout.Content.Art;

using Holdout.Platform;

/// <summary>
/// The floors a room may have, each as four tiles of 64 px (one unit) that repeat seamlessly: variant 0
/// plain, 1 to 3 with a flaw, so a large room does not read as wallpaper. Kept dark and low in contrast,
/// so characters, drops and marks stand out on any of them. Concrete is <see cref="MapArt.Floor"/>.
/// </summary>
internal static class Materials
{
    private const int T = 64;
    public const int Variants = 4;

    /// <summary>The materials a map may name, the first being what a room that names none gets.</summary>
    public static IReadOnlyList<string> Names => Maps.MapSchema.FloorMaterials;

    /// <summary>What outside ground (spawn pockets beyond the walls) is made of.</summary>
    public const string OutsideGround = "dirt";

    /// <summary>The sprite of a material's tile; concrete keeps the floor's original names.</summary>
    public static string TileName(string material, int variant) =>
        material == "concrete" ? $"Floor{variant}" : $"Floor{char.ToUpperInvariant(material[0])}{material[1..]}{variant}";

    public static Sprite PaintTile(string material, int variant) => material switch
    {
        "concrete" => MapArt.Floor(variant),
        "wood" => Wood(variant),
        "tiles" => Tiles(variant),
        "metal" => Metal(variant),
        "dirt" => Dirt(variant),
        "grass" => Grass(variant),
        _ => throw new ArgumentException($"no floor material '{material}'", nameof(material)),
    };

    // ---------------------------------------------------------------- wood

    private static readonly Color4 Board = ((Color4)Palette.Wood).Darker(0.52f);

    /// <summary>Boards a quarter of a unit wide running across, their ends staggered, with dark gaps.</summary>
    private static Sprite Wood(int variant)
    {
        var c = new Canvas(T, T);
        var all = c.Everywhere;
        int seed = 900 + variant * 13;
        c.Fill(all, Board);
        for (int b = 0; b < 4; b++)
        {
            float y0 = b * 16;
            // Each board its own shade; the end joint of every other board sits in the middle.
            var rng = new Rng(seed + b);
            var shade = Board.Mix(b % 2 == 0 ? ((Color4)Palette.WoodDark).Darker(0.2f) : Board.Lighter(0.08f), rng.Range(0.1f, 0.45f));
            c.Fill(Shape.Box(0, y0, T, y0 + 16), shade);
            float joint = b % 2 == 0 ? 0 : 32;
            c.Fill(Shape.Box(joint, y0, joint + 1.2f, y0 + 16), Palette.Ink, opacity: 0.7f);
            c.Fill(Shape.Box(joint + 1.2f, y0, joint + 2f, y0 + 16), Palette.WoodLight, opacity: 0.12f);
        }
        // Grain: noise stretched along the boards, repeating with the tile.
        c.Modulate(all, (x, y) => 0.86f + 0.28f * Noise.Fractal(x * 0.25f, y * 2.5f, 8, 3, seed, T / 4));
        c.Grain(all, 2, 0.05f, seed + 5, 2, T);
        for (int b = 0; b < 4; b++)
        {
            float y0 = b * 16;
            c.Fill(Shape.Box(0, y0, T, y0 + 1.4f), Palette.Ink, opacity: 0.75f);
            c.Fill(Shape.Box(0, y0 + 1.4f, T, y0 + 2.2f), Palette.WoodLight, opacity: 0.1f);
            // Nail heads at the joists.
            foreach (float x in new[] { 8f, 40f })
                c.Fill(Shape.Circle(x + (b % 2) * 12, y0 + 8, 0.9f), Palette.Ink, opacity: 0.55f);
        }
        var r2 = new Rng(seed + 9);
        switch (variant)
        {
            case 1:
                c.Fill(Shape.Ellipse(22, 24, 3.2f, 1.8f), Palette.WoodDark.Darker(0.4f), soft: 1.5f, opacity: 0.8f);
                c.Fill(Shape.Ellipse(22, 24, 6, 3, 0).Outline(0.8f), Palette.WoodDark.Darker(0.3f), opacity: 0.5f);
                break;
            case 2:
                for (int i = 0; i < 5; i++)
                {
                    float x = r2.Range(10, 50), y = r2.Range(10, 54);
                    c.Fill(Shape.Capsule(x, y, x + r2.Range(6, 14), y + r2.Range(-1.5f, 1.5f), 0.4f), Palette.WoodLight, opacity: 0.18f);
                }
                break;
            case 3:
                c.Fill(Shape.Ellipse(36, 40, 13, 9, 15), Art.Paint.Radial(36, 40, 13, Palette.Ink.Alpha(0.55f), Palette.Ink.Alpha(0f)), blend: Blend.Over);
                break;
        }
        return Style.Finish(c, TileName("wood", variant));
    }

    // ---------------------------------------------------------------- tiles

    private static readonly Color4 Ceramic = new Color4(0.3f, 0.33f, 0.35f);

    /// <summary>Four square tiles per unit, each a touch different in tone, in dark grout.</summary>
    private static Sprite Tiles(int variant)
    {
        var c = new Canvas(T, T);
        var all = c.Everywhere;
        int seed = 1000 + variant * 7;
        c.Fill(all, ((Color4)Palette.Crack).Lighter(0.05f));
        var rng = new Rng(seed);
        for (int ty = 0; ty < 2; ty++)
            for (int tx = 0; tx < 2; tx++)
            {
                float x0 = tx * 32 + 1.2f, y0 = ty * 32 + 1.2f;
                var face = Shape.Box(x0, y0, x0 + 29.6f, y0 + 29.6f, 1.2f);
                var tone = Ceramic.Mix(rng.Next() < 0.5f ? Ceramic.Lighter(0.12f) : Ceramic.Darker(0.12f), rng.Range(0, 0.6f));
                c.Fill(face, Art.Paint.Linear(x0, y0, x0 + 30, y0 + 30, tone.Lighter(0.06f), tone, tone.Darker(0.08f)));
                c.Fill(face.Rim(0.8f, 0.8f), Color4.White, blend: Blend.Atop, opacity: 0.12f);
                c.Fill(face.Rim(-0.8f, -0.8f), Palette.Ink, blend: Blend.Atop, opacity: 0.25f);
            }
        c.Grain(all, 2, 0.04f, seed + 3, 2, T);
        c.Modulate(all, (x, y) => 0.93f + 0.14f * Noise.Fractal(x, y, 32, 2, seed + 4, T));
        switch (variant)
        {
            case 1:
                // A cracked tile.
                c.Fill(Shape.Capsule(36, 38, 46, 45, 0.45f) | Shape.Capsule(46, 45, 52, 58, 0.4f) | Shape.Capsule(46, 45, 58, 42, 0.35f), Palette.Ink, opacity: 0.8f);
                break;
            case 2:
                // Grime in the grout and over one corner.
                c.Fill(Shape.Circle(32, 32, 14), Art.Paint.Radial(32, 32, 14, Palette.Ink.Alpha(0.4f), Palette.Ink.Alpha(0f)), blend: Blend.Over);
                break;
            case 3:
                // A chipped corner showing the bed beneath.
                c.Fill(Shape.Polygon(1, 33, 9, 33, 1, 41), ((Color4)Palette.Dust).Darker(0.55f));
                c.Fill(Shape.Polygon(9, 33, 1, 41, 2, 41, 10, 34), Palette.Ink, opacity: 0.6f);
                break;
        }
        return Style.Finish(c, TileName("tiles", variant));
    }

    // ---------------------------------------------------------------- metal

    /// <summary>Tread plate: raised diamonds on dark steel, a seam and rivets at the panel's edge.</summary>
    private static Sprite Metal(int variant)
    {
        var c = new Canvas(T, T);
        var all = c.Everywhere;
        int seed = 1100 + variant * 11;
        Color4 steel = ((Color4)Palette.SteelDark).Darker(0.12f);
        c.Fill(all, steel);
        c.Modulate(all, (x, y) => 0.9f + 0.2f * Noise.Fractal(x, y, 32, 3, seed, T));
        // Diamonds in alternating directions every 8 px, so the pattern repeats with the tile.
        for (int j = 0; j < 8; j++)
            for (int i = 0; i < 8; i++)
            {
                float x = i * 8 + 4, y = j * 8 + 4;
                float deg = (i + j) % 2 == 0 ? 45 : -45;
                var d = Shape.Rect(x, y, 6, 1.8f, 0.9f, deg);
                c.Fill(d.Move(0.6f, 0.7f), Palette.Ink, opacity: 0.5f);
                c.Fill(d, steel.Lighter(0.18f));
                c.Fill(d.Rim(0.5f, 0.5f), Color4.White, blend: Blend.Atop, opacity: 0.18f);
            }
        c.Grain(all, 2, 0.05f, seed + 2, 2, T);
        c.Fill(Shape.Box(0, 0, T, 1.2f), Palette.Ink, opacity: 0.8f);
        c.Fill(Shape.Box(0, 0, 1.2f, T), Palette.Ink, opacity: 0.8f);
        c.Fill(Shape.Box(1.2f, 1.2f, T, 2f), Palette.SteelLight, opacity: 0.15f);
        c.Fill(Shape.Box(1.2f, 1.2f, 2f, T), Palette.SteelLight, opacity: 0.15f);
        foreach (var (x, y) in new[] { (5f, 5f), (59f, 5f), (5f, 59f), (59f, 59f) }) Style.Rivet(c, x, y, 1.3f, Palette.Steel);
        var rng = new Rng(seed + 5);
        switch (variant)
        {
            case 1:
                for (int i = 0; i < 3; i++)
                {
                    float x = rng.Range(16, 48), y = rng.Range(16, 48);
                    c.Fill(Shape.Ellipse(x, y, rng.Range(5, 9), rng.Range(3, 6), rng.Range(0, 180)), Palette.Rust, soft: 4, opacity: 0.45f);
                }
                break;
            case 2:
                for (int i = 0; i < 6; i++)
                {
                    float x = rng.Range(8, 44), y = rng.Range(8, 56);
                    c.Fill(Shape.Capsule(x, y, x + rng.Range(8, 18), y + rng.Range(-3, 3), 0.35f), Palette.SteelLight, opacity: 0.3f);
                }
                break;
            case 3:
                c.Fill(Shape.Ellipse(34, 30, 12, 8, -20), Art.Paint.Radial(34, 30, 12, Palette.Ink.Alpha(0.5f), Palette.Ink.Alpha(0f)), blend: Blend.Over);
                break;
        }
        return Style.Finish(c, TileName("metal", variant));
    }

    // ---------------------------------------------------------------- dirt

    private static readonly Color4 Earth = new Color4(0.25f, 0.2f, 0.15f);

    /// <summary>Packed earth with pebbles; the flawed ones add a damp patch, ruts or stones.</summary>
    private static Sprite Dirt(int variant)
    {
        var c = new Canvas(T, T);
        var all = c.Everywhere;
        int seed = 1200 + variant * 5;
        c.Fill(all, Earth);
        c.Modulate(all, (x, y) => 0.78f + 0.44f * Noise.Fractal(x, y, 24, 4, seed, T));
        c.Grain(all, 3, 0.09f, seed + 1, 2, T);
        var rng = new Rng(seed + 2);
        int stones = variant == 3 ? 16 : 8;
        for (int i = 0; i < stones; i++)
        {
            float x = rng.Range(4, 60), y = rng.Range(4, 60), r = rng.Range(0.7f, variant == 3 ? 2.4f : 1.6f);
            c.Fill(Shape.Circle(x + 0.5f, y + 0.7f, r), Palette.Ink, opacity: 0.45f);
            c.Fill(Shape.Circle(x, y, r), ((Color4)Palette.Dust).Darker(0.45f + rng.Range(0, 0.2f)));
        }
        switch (variant)
        {
            case 1:
                c.Fill(Shape.Ellipse(30, 34, 16, 11, 30), Art.Paint.Radial(30, 34, 16, Earth.Darker(0.45f).WithAlpha(0.7f), Earth.Darker(0.45f).WithAlpha(0f)), blend: Blend.Over);
                break;
            case 2:
                foreach (float y in new[] { 22f, 42f })
                    c.Fill(Shape.Box(0, y, T, y + 3), Earth.Darker(0.35f), soft: 2, opacity: 0.6f);
                break;
        }
        return Style.Finish(c, TileName("dirt", variant));
    }

    // ---------------------------------------------------------------- grass

    private static readonly Color4 Turf = new Color4(0.17f, 0.24f, 0.13f);

    /// <summary>Short dark grass: mottled turf under strokes of blades; the flawed ones a bare patch or a tuft.</summary>
    private static Sprite Grass(int variant)
    {
        var c = new Canvas(T, T);
        var all = c.Everywhere;
        int seed = 1300 + variant * 3;
        c.Fill(all, Turf);
        c.Modulate(all, (x, y) => 0.75f + 0.5f * Noise.Fractal(x, y, 20, 4, seed, T));
        if (variant == 1)
        {
            c.Fill(Shape.Ellipse(34, 30, 16, 11, 25), Earth.Mix(Turf, 0.45f), soft: 9, opacity: 0.75f);
            c.Grain(Shape.Ellipse(34, 30, 14, 10, 25), 3, 0.1f, seed + 9, 2, T);
        }
        var rng = new Rng(seed + 1);
        int blades = variant == 2 ? 140 : 90;
        for (int i = 0; i < blades; i++)
        {
            float x = rng.Range(0, T), y = rng.Range(0, T), len = rng.Range(2.5f, 5f), lean = rng.Range(-1.8f, 1.8f);
            var tone = rng.Next() < 0.5f ? Turf.Lighter(0.18f) : Turf.Darker(0.25f);
            var blade = Shape.Capsule(x, y, x + lean, y - len, 0.45f);
            // A blade across the rim is drawn again on the far side too, so the tiles meet without a seam.
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                    if ((dx == 0 || x < 6 || x > T - 6) && (dy == 0 || y < 6 || y > T - 6))
                        c.Fill(dx == 0 && dy == 0 ? blade : blade.Move(dx * T, dy * T), tone, opacity: 0.85f);
        }
        if (variant == 3)
            for (int i = 0; i < 5; i++)
                c.Fill(Shape.Circle(rng.Range(10, 54), rng.Range(10, 54), 0.9f), ((Color4)Palette.Power).Darker(0.35f), opacity: 0.7f);
        c.Grain(all, 2, 0.06f, seed + 4, 2, T);
        return Style.Finish(c, TileName("grass", variant));
    }
}
