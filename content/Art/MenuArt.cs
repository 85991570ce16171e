namespace Holdout.Content.Art;

using Holdout.Platform;

/// <summary>
/// The main menu's picture, 1280x720 at 1 px per unit: a dark room seen from above, the dead coming in
/// through a boarded window and from the edges toward a lone survivor in a pool of warm light near the
/// bottom. The middle band is kept clear and dim for the title and buttons.
/// </summary>
internal static class MenuArt
{
    private const int Wd = 1280, Ht = 720;
    private const float U = 96; // pixels per metre in this picture: closer than the game camera

    /// <summary>The bare floor: it needs no other sprite, so it is painted while they are.</summary>
    public static Canvas Floor()
    {
        var c = new Canvas(Wd, Ht);
        var all = c.Everywhere;
        // Concrete floor in metre slabs, in one sweep.
        Color4 floor = Palette.Floor, crack = Palette.Crack;
        var mottle = new CoarseField(Wd, Ht, 6, (x, y) => Noise.Fractal(x, y, 96, 3, 7001));
        c.Fill(all, Paint.Of((x, y) =>
        {
            float n = 0.82f + 0.3f * mottle.Sample(x, y) + 0.1f * (Noise.Hash((int)x, (int)y, 7002) - 0.5f);
            var col = new Color4(floor.R * n, floor.G * n, floor.B * n);
            float jx = x % U, jy = (y + U - 60) % U;
            if (jx < 1.2f || jy < 1.2f) col = Color4.Lerp(col, crack, 0.4f);
            return col;
        }));
        return c;
    }

    /// <summary>Everything standing on the floor, made from the finished sprites, then the light.</summary>
    public static Sprite Compose(Canvas c, Func<string, Sprite> sprite)
    {
        Canvas Art(string name) => Canvas.FromSprite(sprite(name));
        var all = c.Everywhere;
        var zombie = Art("Zombie");
        var hands = new[] { Art("ZombieHands0"), Art("ZombieHands2") };
        var feet = new[] { Art("ZombieFeet0"), Art("ZombieFeet2") };
        float s = U / 64f;

        // Stains and splats before anything stands on them.
        var splat = Art("BloodSplat0");
        var splat2 = Art("BloodSplat2");
        c.Draw(splat, 900, 590, 20, s * 1.4f, 0.9f);
        c.Draw(splat2, 300, 420, 70, s * 1.1f, 0.8f);
        c.Draw(splat2, 1120, 230, 0, s, 0.8f);
        c.Draw(Art("ZombieDead"), 930, 600, -25, s);

        // The wall along the top with its windows, and its shadow on the floor.
        var wall = Art("Wall");
        var windowWide = Art("WindowWide1");
        var windowBroken = Art("Window3");
        c.Fill(Shape.Box(0, 60, Wd, 100), Paint.Linear(0, 60, 0, 100, Palette.ShadowColour.Alpha(0.6f), Palette.ShadowColour.Alpha(0f)));
        for (int i = 0; i < 14; i++)
        {
            float x = i * U + U / 2;
            if (i == 2 || i == 3 || i == 10) continue;
            c.Draw(wall, x, 12, 0, s);
        }
        c.Draw(windowWide, 3 * U, 12, 0, s);
        c.Draw(windowBroken, 10.5f * U, 12, 0, s);
        // Rubble and splinters under the broken window.
        var debris = Art("DoorDebris");
        c.Draw(debris, 10.5f * U - 70, 110, 30, s * 0.7f);
        c.Draw(Art("FallenShelf"), 150, 560, 80, s);
        c.Draw(Art("Crate"), 1150, 600, 12, s * 1.1f);
        c.Draw(Art("CrateBroken"), 1060, 660, -8, s);

        // The dead, closing in. (x, y, facing in degrees, frame)
        (float x, float y, float deg, int f)[] dead =
        [
            (10.5f * U, 40, 100, 1),   // climbing in through the window
            (3 * U - 30, 140, 75, 0), (3 * U + 60, 110, 95, 1),
            (70, 330, 15, 0), (170, 650, -25, 1),
            (1210, 420, 170, 0), (1120, 330, 150, 1),
            (380, 120, 60, 0),
        ];
        foreach (var (x, y, deg, f) in dead)
        {
            c.Draw(feet[f], x, y, deg, s);
            c.Draw(zombie, x, y, deg, s);
            c.Draw(hands[f], x, y, deg, s);
        }

        // The survivor, firing at the nearest of them.
        float px = 640, py = 590, aim = -150;
        var player = Art("Player");
        c.Draw(Art("PlayerFeet1"), px, py, aim, s);
        Offset(aim, 8 * s, out float ox, out float oy);
        c.Draw(player, px + ox, py + oy, aim, s);
        Offset(aim, 40 * s, out float mx, out float my);
        var flash = Art("MuzzleFlash");
        Offset(aim, 20 * s, out float fx, out float fy);
        c.Draw(flash, px + mx + fx, py + my + fy, aim, s * 1.2f);
        var tracer = Art("BulletPlain");
        Offset(aim, 200, out float tx, out float ty);
        c.Draw(tracer, px + tx, py + ty, aim, s * 1.5f);

        // Light: everything falls into cold dark except a warm pool around the survivor and a thin
        // moonlight through the windows; a dim band for the title; a dark frame; drifting haze.
        float gx = px + mx + fx, gy = py + my + fy;
        Color4 cold = new(0.7f, 0.78f, 0.92f), warm = Palette.Fire, hot = Palette.FireHot, ink = Palette.Ink, haze = Palette.Dust;
        float Pool(float x, float y)
        {
            float dx = (x - px) / 380f, dy = (y - py) / 300f;
            return MathF.Exp(-(dx * dx + dy * dy) * 2.2f);
        }
        var light = new CoarseField(Wd, Ht, 8, (x, y) =>
        {
            float wx = (x - 3 * U) / 160f, wy = (y - 60) / 240f;
            float w2x = (x - 10.5f * U) / 110f, w2y = (y - 60) / 200f;
            float moon = 0.5f * MathF.Exp(-(wx * wx + wy * wy) * 3f) + 0.45f * MathF.Exp(-(w2x * w2x + w2y * w2y) * 3f);
            return 0.55f + 1.0f * Pool(x, y) + moon;
        });
        var glow = new CoarseField(Wd, Ht, 8, (x, y) => Pool(x, y) * 0.22f);
        var shade = new CoarseField(Wd, Ht, 8, (x, y) =>
        {
            float band = MathF.Max(0, 1 - MathF.Abs(y - 320) / 150f) * 0.35f;
            float vx = (x - Wd / 2f) / (Wd * 0.62f), vy = (y - Ht / 2f) / (Ht * 0.75f);
            float v = MathF.Sqrt(vx * vx + vy * vy);
            float frame = v < 0.6f ? 0 : MathF.Min(0.85f, (v - 0.6f) * 1.6f);
            return 1 - (1 - band) * (1 - frame);
        });
        var hazeField = new CoarseField(Wd, Ht, 8, (x, y) => 0.07f * Noise.Fractal(x + 0.3f * y, y, 220, 3, 7010));
        c.Map((x, y, col) =>
        {
            float l = light.Sample(x, y), g = glow.Sample(x, y);
            var o = new Color4(col.R * cold.R * l + warm.R * g, col.G * cold.G * l + warm.G * g, col.B * cold.B * l + warm.B * g);
            float ex = (x - gx) / 60f, ey = (y - gy) / 60f;
            float near = ex * ex + ey * ey;
            if (near < 1f)
            {
                float flash = (1 - MathF.Sqrt(near)) * 0.35f;
                o = new Color4(o.R + hot.R * flash, o.G + hot.G * flash, o.B + hot.B * flash);
            }
            o = Color4.Lerp(o, ink, shade.Sample(x, y));
            return Color4.Lerp(o, haze, hazeField.Sample(x, y));
        });
        return Style.Finish(c, "MenuBackground", 1f);
    }

    private static void Offset(float degrees, float d, out float x, out float y)
    {
        float a = degrees * MathF.PI / 180f;
        x = MathF.Cos(a) * d; y = MathF.Sin(a) * d;
    }
}
