namespace Holdout.Content.Art;

using Holdout.Platform;

/// <summary>Projectiles (all flying toward +x, pivot at their centre) and effects, at 64 px per unit.</summary>
internal static class EffectArt
{
    /// <summary>A tracer: a hot core in a coloured glow, tapering to a tail behind it.</summary>
    private static Sprite Tracer(string name, int w, int h, float length, float thick, Color4 glow, Color4 core)
    {
        var c = new Canvas(w, h);
        float cy = h / 2f, head = w - 3 - thick, tail = head - length;
        var streak = Shape.Taper(tail, cy, head, cy, thick * 0.25f, thick);
        c.Glow(streak, glow, thick * 1.6f, 0.55f, Blend.Add);
        c.Fill(streak, Paint.Linear(tail, 0, head, 0, glow.WithAlpha(0.2f), glow, core));
        c.Fill(Shape.Taper(tail + length * 0.4f, cy, head, cy, thick * 0.15f, thick * 0.55f), core);
        return Style.Finish(c, name);
    }

    public static Sprite BulletPlain() => Tracer("BulletPlain", 28, 12, 20, 2.6f, Palette.Fire, Palette.FireHot.Lighter(0.5f));
    public static Sprite BulletSpread() => Tracer("BulletSpread", 20, 10, 13, 2.1f, Palette.Fire.Mix(Palette.Danger, 0.4f), Palette.FireHot);
    public static Sprite BulletPiercing() => Tracer("BulletPiercing", 48, 12, 40, 2.4f, Palette.Ice.Mix(Color4.White, 0.3f), Color4.White);

    /// <summary>The stronger round an upgraded weapon fires: a thicker tracer in near white, so each
    /// upgraded weapon tints it its own colour.</summary>
    public static Sprite BulletUpgraded() => Tracer("BulletUpgraded", 32, 14, 22, 3f, new Color4(0.86f, 0.86f, 0.9f, 1f), Color4.White);

    public static Sprite IceBolt()
    {
        var c = new Canvas(36, 22);
        float cy = 11;
        // Frost trail, then a crystal shard with facets.
        for (int i = 0; i < 5; i++)
            c.Fill(Shape.Circle(4 + i * 4, cy + (i % 2 == 0 ? -2 : 2), 1.5f + i * 0.5f), Palette.Ice, soft: 3, opacity: 0.25f + i * 0.08f);
        var shard = Shape.Polygon(12, cy, 20, cy - 5.5f, 33, cy, 20, cy + 5.5f);
        c.Glow(shard, Palette.Ice, 6, 0.6f, Blend.Add);
        c.Fill(shard.Grow(1.2f), Palette.IceDark);
        c.Fill(shard, Paint.Linear(12, 0, 33, 0, Palette.Ice, Palette.Ice.Lighter(0.6f)));
        c.Fill(Shape.Polygon(12, cy, 20, cy - 5.5f, 33, cy), Color4.White, blend: Blend.Atop, opacity: 0.45f);
        c.Fill(Shape.Capsule(18, cy - 1.5f, 28, cy - 0.5f, 0.6f), Color4.White, opacity: 0.9f);
        return Style.Finish(c, "IceBolt");
    }

    public static Sprite Egg()
    {
        var c = new Canvas(26, 20);
        // Rounder at the back, narrower at the front.
        var egg = Shape.Ellipse(12, 10, 8.5f, 7f).SmoothUnion(Shape.Ellipse(16, 10, 6.5f, 5.2f), 3);
        Style.Solid(c, egg, Palette.Text.Mix(Palette.Dust, 0.35f), outline: 1.4f, light: 0.18f, rim: 1.2f);
        c.Fill(Shape.Circle(9, 12, 1f) | Shape.Circle(14, 6.5f, 0.8f) | Shape.Circle(17, 12, 0.7f), Palette.Wood, opacity: 0.5f);
        Style.Glint(c, 11, 6.5f, 1.6f, 0.8f);
        return Style.Finish(c, "Egg");
    }

    public static Sprite Missile()
    {
        var c = new Canvas(48, 20);
        float cy = 10;
        // Exhaust flame behind.
        var flame = Shape.Taper(1, cy, 12, cy, 1, 4);
        c.Glow(flame, Palette.Fire, 5, 0.6f, Blend.Add);
        c.Fill(flame, Paint.Linear(1, 0, 12, 0, Palette.Fire.Alpha(0.2f), Palette.Fire, Palette.FireHot));
        var fins = Shape.Polygon(11, cy - 8, 18, cy - 3, 18, cy + 3, 11, cy + 8, 14, cy);
        var body = Shape.Rect(26, cy, 26, 7, 2);
        var nose = Shape.Ellipse(38, cy, 7, 3.5f) & Shape.Box(38, 0, 48, 20);
        c.Fill((fins | body | nose).Grow(1.4f), Palette.Outline);
        c.Fill(fins, Palette.SteelDark);
        Style.Solid(c, body, Palette.SteelLight, outline: 0, rim: 1f);
        c.Fill(nose, Paint.Linear(0, cy - 3, 0, cy + 3, Palette.Danger.Lighter(0.3f), Palette.Danger, Palette.DangerDark));
        c.Fill(Shape.Rect(30, cy, 2, 7), Palette.Hazard, blend: Blend.Atop);
        return Style.Finish(c, "Missile");
    }

    public static Sprite Grenade()
    {
        var c = new Canvas(22, 22);
        var body = Shape.Ellipse(11, 11, 7.5f, 6.5f);
        var cap = Shape.Rect(17.5f, 11, 4, 5, 1);
        var lever = Shape.Capsule(16, 7, 9, 4.5f, 1.1f);
        Style.GroundShadow(c, body, 1, 1.5f, 3, 0.5f);
        Style.Solid(c, body, Palette.Heal.Mix(Palette.ZombieDark, 0.7f), outline: 1.4f, light: 0.25f, rim: 1.2f);
        // Grooves of the casing.
        c.Fill(Shape.Rect(11, 11, 1, 13) | Shape.Rect(7, 11, 1, 11) | Shape.Rect(11, 11, 14, 1), Palette.Ink, blend: Blend.Atop, opacity: 0.4f);
        Style.Solid(c, cap, Palette.Steel, outline: 1.2f, rim: 0.8f);
        c.Fill(lever.Grow(1), Palette.Outline);
        c.Fill(lever, Palette.SteelLight);
        Style.Glint(c, 8, 8, 1.3f, 0.7f);
        return Style.Finish(c, "Grenade");
    }

    /// <summary>A small white feather drifting (from the egg weapon's victims).</summary>
    public static Sprite Feather()
    {
        var c = new Canvas(24, 12);
        var vane = Shape.Ellipse(13, 6, 9.5f, 3.6f).Subtract(Shape.Polygon(3, 3, 7, 6, 3, 9)).Subtract(Shape.Circle(20, 10.5f, 2.2f));
        c.Fill(vane.Grow(1), Palette.TextMuted.Darker(0.3f), opacity: 0.8f);
        c.Fill(vane, Paint.Linear(0, 2, 0, 10, Palette.Text, Palette.Text.Darker(0.15f)));
        c.Fill(Shape.Taper(2, 6.5f, 22, 6, 0.7f, 0.35f), Palette.Dust);
        for (int i = 0; i < 5; i++)
            c.Fill(Shape.Capsule(7 + i * 3, 6.2f, 9 + i * 3, 3, 0.25f) | Shape.Capsule(7 + i * 3, 6.2f, 9 + i * 3, 9.5f, 0.25f), Palette.TextMuted, opacity: 0.5f);
        return Style.Finish(c, "Feather");
    }

    /// <summary>A blast in six frames: flash, fireball, billow, smoke with embers, thinning, last wisps.
    /// 128x128 px (2 units across).</summary>
    public static Sprite Explosion(int frame)
    {
        const int S = 128;
        var c = new Canvas(S, S);
        float m = S / 2f, t = frame / 5f;
        var rng = new Rng(2000 + frame);
        var layout = new Rng(2000);
        // Puffs of a shared layout so the frames read as one blast growing and burning out.
        var puffs = new (float a, float d, float r)[11];
        for (int i = 0; i < puffs.Length; i++) puffs[i] = (layout.Range(0, MathF.Tau), layout.Range(0.3f, 1f), layout.Range(0.7f, 1.15f));
        float reach = 12 + 40 * MathF.Sqrt(t);
        float smoke = Math.Clamp((t - 0.15f) / 0.5f, 0, 1), fade = 1 - MathF.Pow(t, 1.6f) * 0.85f;
        if (frame == 0)
        {
            c.Glow(Shape.Circle(m, m, 16), Palette.FireHot, 30, 0.8f, Blend.Add);
            c.Fill(Shape.Star(m, m, 34, 12, 8, -90), Palette.FireHot, soft: 4, opacity: 0.85f);
            c.Fill(Shape.Circle(m, m, 13), Color4.White);
            return Style.Finish(c, "Explosion0");
        }
        // Ground scorch and the shock ring.
        c.Fill(Shape.Circle(m, m, reach * 0.9f), Palette.Ink, soft: 20, opacity: 0.35f * fade);
        if (frame <= 2) c.Fill(Shape.Ring(m, m, reach + 6, 5 - frame), Palette.FireHot.Lighter(0.4f), soft: 5, opacity: 0.45f / frame);
        foreach (var (a, d, r) in puffs)
        {
            float x = m + MathF.Cos(a) * d * reach, y = m + MathF.Sin(a) * d * reach;
            float pr = (10 + 14 * MathF.Sqrt(t)) * r;
            Color4 col = Color4.Lerp(Palette.Fire, Palette.Smoke, smoke);
            Color4 dark = Color4.Lerp(Palette.Fire.Darker(0.35f), Palette.Smoke.Darker(0.4f), smoke);
            c.Fill(Shape.Circle(x, y, pr), Paint.Radial(x - pr * 0.3f, y - pr * 0.35f, pr * 1.4f, col.Lighter(0.25f), col, dark),
                   soft: 2 + 6 * t, opacity: 0.92f * fade);
        }
        // The hot heart burns out over the first frames.
        float heat = Math.Clamp(1 - t * 1.6f, 0, 1);
        if (heat > 0)
        {
            c.Glow(Shape.Circle(m, m, reach * 0.45f), Palette.FireHot, reach * 0.6f, heat * 0.85f, Blend.Add);
            c.Fill(Shape.Circle(m, m, reach * 0.35f), Palette.FireHot.Lighter(0.3f), soft: 10, opacity: heat);
        }
        // Embers flung out.
        if (frame >= 2)
            for (int i = 0; i < 10; i++)
            {
                float a = rng.Range(0, MathF.Tau), d = reach * rng.Range(0.8f, 1.25f);
                c.Fill(Shape.Circle(m + MathF.Cos(a) * d, m + MathF.Sin(a) * d, rng.Range(0.8f, 1.8f)), Palette.FireHot, opacity: fade);
            }
        return Style.Finish(c, $"Explosion{frame}");
    }

    /// <summary>The flash at a gun's muzzle. Its pivot is the left middle: place it on the muzzle, facing +x.</summary>
    public static Sprite MuzzleFlash()
    {
        var c = new Canvas(40, 32);
        float cy = 16;
        var core = Shape.Polygon(1, cy - 4, 20, cy - 7, 38, cy, 20, cy + 7, 1, cy + 4);
        var side = Shape.Polygon(6, cy - 2, 16, cy - 14, 14, cy - 3) | Shape.Polygon(6, cy + 2, 16, cy + 14, 14, cy + 3);
        c.Glow(core, Palette.Fire, 7, 0.6f, Blend.Add);
        c.Fill(side, Palette.Fire, soft: 1.5f, opacity: 0.9f);
        c.Fill(core, Paint.Linear(1, 0, 38, 0, Palette.FireHot.Lighter(0.6f), Palette.FireHot, Palette.Fire));
        c.Fill(Shape.Ellipse(9, cy, 8, 3), Color4.White, soft: 2);
        return Style.Finish(c, "MuzzleFlash", 64, 0f, 0.5f);
    }

    /// <summary>A splat of blood on the floor, three shapes.</summary>
    public static Sprite BloodSplat(int variant)
    {
        var c = new Canvas(64, 64);
        var rng = new Rng(3000 + variant * 7);
        Shape splat = Shape.Circle(32, 32, rng.Range(9, 12));
        for (int i = 0; i < 7; i++)
        {
            float a = rng.Range(0, MathF.Tau), d = rng.Range(6, 14), r = rng.Range(4, 7.5f);
            splat = splat.SmoothUnion(Shape.Circle(32 + MathF.Cos(a) * d, 32 + MathF.Sin(a) * d, r), 4);
        }
        for (int i = 0; i < 6; i++)
        {
            float a = rng.Range(0, MathF.Tau), d = rng.Range(12, 24);
            float x = 32 + MathF.Cos(a) * d, y = 32 + MathF.Sin(a) * d;
            splat = splat | Shape.Taper(32 + MathF.Cos(a) * 8, 32 + MathF.Sin(a) * 8, x, y, 2.6f, 1.2f);
            splat = splat | Shape.Circle(x + MathF.Cos(a) * 4, y + MathF.Sin(a) * 4, rng.Range(1.2f, 2.6f));
        }
        c.Fill(splat, Paint.Radial(32, 32, 26, Palette.BloodDark, Palette.Blood, Palette.Blood.Darker(0.2f)), opacity: 0.92f);
        c.Fill(splat.Shrink(2).Rim(1.5f, 1.5f), Palette.Danger, blend: Blend.Atop, opacity: 0.4f);
        Style.Glint(c, 27, 27, 1.4f, 0.35f);
        return Style.Finish(c, $"BloodSplat{variant}");
    }

    /// <summary>The ring of fire that burns around a revived survivor. 192x192 px (3 units), clear in the middle.</summary>
    public static Sprite ReviveFire()
    {
        const int S = 192;
        var c = new Canvas(S, S);
        float m = S / 2f, r = 76;
        c.Glow(Shape.Ring(m, m, r, 10), Palette.Fire, 18, 0.45f, Blend.Add, inside: true);
        var rng = new Rng(4000);
        for (int i = 0; i < 28; i++)
        {
            float a = MathF.Tau * i / 28 + rng.Range(-0.05f, 0.05f);
            float len = rng.Range(14, 24), w = rng.Range(5, 8);
            float bx = m + MathF.Cos(a) * (r - 4), by = m + MathF.Sin(a) * (r - 4);
            float tx = m + MathF.Cos(a) * (r + len), ty = m + MathF.Sin(a) * (r + len);
            var tongue = Shape.Taper(bx, by, tx, ty, w, 0.5f);
            c.Fill(tongue, Paint.Radial(bx, by, len + 4, Palette.FireHot, Palette.Fire, Palette.DangerDark.Alpha(0.5f)), soft: 2, opacity: 0.9f);
        }
        // Inner tongues lick toward the middle, shorter, so the ring burns on both sides.
        for (int i = 0; i < 20; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / 20 + rng.Range(-0.08f, 0.08f);
            float len = rng.Range(7, 12);
            float bx = m + MathF.Cos(a) * (r + 2), by = m + MathF.Sin(a) * (r + 2);
            float tx = m + MathF.Cos(a) * (r - len), ty = m + MathF.Sin(a) * (r - len);
            c.Fill(Shape.Taper(bx, by, tx, ty, 5, 0.5f), Paint.Radial(bx, by, len + 3, Palette.FireHot, Palette.Fire), soft: 2, opacity: 0.8f);
        }
        c.Fill(Shape.Ring(m, m, r, 6), Palette.FireHot, soft: 4);
        c.Modulate(Shape.Ring(m, m, r, 30), (x, y) => 0.8f + 0.45f * Noise.Value(x, y, 6, 4001));
        return Style.Finish(c, "ReviveFire");
    }

    /// <summary>The angel that comes for a revive: robed, winged and haloed, seen from above. 96x96 px.</summary>
    public static Sprite Angel()
    {
        const int S = 96;
        var c = new Canvas(S, S);
        float m = S / 2f;
        c.Glow(Shape.Circle(m, m, 20), Palette.FireHot, 26, 0.45f, Blend.Add);
        var wings = Symbols.Wings().Scale(1.5f, 32, 32).Move(m - 32, m - 34);
        c.Fill(wings.Grow(2), Palette.TextMuted.Darker(0.2f));
        c.Fill(wings, Paint.Radial(m, m, 46, Color4.White, Palette.Text.Darker(0.08f)));
        c.Fill(Symbols.WingLines().Scale(1.5f, 32, 32).Move(m - 32, m - 34), Palette.TextMuted, blend: Blend.Atop, opacity: 0.7f);
        // Robe with folds, arms held out, a golden head under a shining halo.
        var robe = Shape.Ellipse(m, m + 6, 12, 17).SmoothUnion(Shape.Ellipse(m, m + 16, 15, 8), 4);
        var arms = Shape.Taper(m - 8, m - 2, m - 19, m + 6, 3.5f, 2.6f) | Shape.Taper(m + 8, m - 2, m + 19, m + 6, 3.5f, 2.6f);
        c.Fill((robe | arms).Grow(1.6f), Palette.TextMuted.Darker(0.3f));
        c.Fill(arms, Paint.Linear(0, m - 4, 0, m + 8, Color4.White, Palette.Text.Darker(0.1f)));
        Style.Round(c, robe, Palette.Text, 0);
        foreach (float dx in new[] { -5f, 0f, 5f })
            c.Fill(Shape.Capsule(m + dx * 0.6f, m + 2, m + dx, m + 22, 0.6f), Palette.TextMuted, blend: Blend.Atop, opacity: 0.6f);
        foreach (float sx in new[] { -1f, 1f })
            c.Fill(Shape.Circle(m + sx * 19.5f, m + 6.5f, 2.6f), Palette.Skin.Lighter(0.2f));
        var head = Shape.Circle(m, m - 10, 7f);
        c.Fill(head.Grow(1.5f), Palette.GoldDark);
        c.Fill(head, Paint.Radial(m - 2, m - 12, 8, Palette.Gold.Lighter(0.6f), Palette.Gold, Palette.GoldDark));
        var halo = Shape.Ellipse(m, m - 11, 10.5f, 10.5f).Outline(2.4f);
        c.Glow(halo, Palette.FireHot, 6, 0.7f, Blend.Add, inside: false);
        c.Fill(halo, Palette.FireHot.Lighter(0.5f));
        return Style.Finish(c, "Angel");
    }

    /// <summary>The frame of a health bar. Pivot at its left middle; the fill goes at +2 px inside it.</summary>
    public static Sprite HealthBarFrame()
    {
        var c = new Canvas(64, 12);
        var bar = Shape.Box(0.5f, 0.5f, 63.5f, 11.5f, 3);
        c.Fill(bar, Palette.Ink.Alpha(0.85f));
        c.Stroke(bar.Shrink(0.75f), 1.5f, Palette.Text.Alpha(0.85f));
        return Style.Finish(c, "HealthBarFrame", 64, 0f, 0.5f);
    }

    /// <summary>The fill of a health bar: scale it along x by the health left (pivot at its left middle).</summary>
    public static Sprite HealthBarFill()
    {
        var c = new Canvas(60, 8);
        var bar = Shape.Box(0, 0, 60, 8, 2);
        c.Fill(bar, Paint.Linear(0, 0, 0, 8, Palette.Danger.Lighter(0.35f), Palette.Danger, Palette.DangerDark));
        c.Fill(Shape.Box(1, 1, 59, 3, 1), Color4.White, opacity: 0.3f);
        return Style.Finish(c, "HealthBarFill", 64, 0f, 0.5f);
    }

    /// <summary>The edges of the screen running red at low health, clear in the middle. 640x360 at 0.5 px
    /// per unit: stretch it over the whole screen.</summary>
    public static Sprite LowHealthVignette()
    {
        const int Wd = 640, Ht = 360;
        var c = new Canvas(Wd, Ht);
        Color4 blood = Palette.Blood, dark = Palette.BloodDark;
        var veinField = new CoarseField(Wd, Ht, 4, (x, y) => Noise.Fractal(x, y, 40, 3, 5000));
        // One sweep: clear in the middle, thickening to dark red at the edges, with veins of noise.
        c.Fill(c.Everywhere, Paint.Of((x, y) =>
        {
            float dx = (x - Wd / 2f) / (Wd * 0.5f), dy = (y - Ht / 2f) / (Ht * 0.5f);
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float veins = veinField.Sample(x, y);
            float t = Math.Clamp((r - 0.7f + (veins - 0.5f) * 0.3f) / 0.5f, 0, 1);
            t = t * t * (3 - 2 * t);
            var col = Color4.Lerp(blood, dark, t);
            return col.WithAlpha(0.92f * t);
        }));
        return Style.Finish(c, "LowHealthVignette", 0.5f);
    }
}
