namespace Holdout.Content.Art;

using Holdout.Platform;

/// <summary>
/// The on-screen controls, plates, buttons and icons. Interface sprites are at 1 pixel per unit: their
/// size is their size in reference pixels at 1280x720.
/// </summary>
internal static class InterfaceArt
{
    public const float Ppu = 1f;

    public static Sprite JoystickBase()
    {
        const int S = 220;
        var c = new Canvas(S, S);
        float m = S / 2f;
        var disc = Shape.Circle(m, m, 104);
        c.Fill(disc, Paint.Radial(m, m, 104, Palette.Plate.Alpha(0.2f), Palette.Plate.Alpha(0.38f), Palette.Plate.Alpha(0.55f)));
        c.Fill(Shape.Ring(m, m, 103, 3), Palette.Text.Alpha(0.55f));
        c.Fill(Shape.Ring(m, m, 97, 1.5f), Palette.Ink.Alpha(0.4f));
        c.Fill(Shape.Ring(m, m, 52, 2), Palette.Text.Alpha(0.18f));
        // Four chevrons show the directions.
        for (int i = 0; i < 4; i++)
        {
            var chev = Shape.Polygon(m + 78, m - 12, m + 90, m, m + 78, m + 12, m + 80, m).Rotate(i * 90, m, m);
            c.Fill(chev.Grow(1f), Palette.Text.Alpha(0.5f));
        }
        return Style.Finish(c, "JoystickBase", Ppu);
    }

    public static Sprite JoystickKnob()
    {
        const int S = 100;
        var c = new Canvas(S, S);
        float m = S / 2f;
        var knob = Shape.Circle(m, m, 44);
        c.Fill(knob.Move(0, 4), Palette.ShadowColour, soft: 8, opacity: 0.35f);
        c.Fill(knob, Paint.Radial(m - 10, m - 14, 60, Palette.Text.Alpha(0.75f), Palette.TextMuted.Alpha(0.6f), Palette.PlateEdge.Alpha(0.65f)));
        c.Fill(Shape.Ring(m, m, 43, 2.5f), Palette.Text.Alpha(0.8f));
        c.Fill(Shape.Ring(m, m, 30, 1.5f), Palette.Ink.Alpha(0.18f));
        c.Fill(Shape.Ellipse(m - 8, m - 22, 20, 9, -10), Color4.White, soft: 8, opacity: 0.45f);
        return Style.Finish(c, "JoystickKnob", Ppu);
    }

    public static Sprite ActionButton()
    {
        const int S = 150;
        var c = new Canvas(S, S);
        float m = S / 2f;
        var face = Shape.Circle(m, m, 66);
        c.Fill(face.Move(0, 5), Palette.ShadowColour, soft: 10, opacity: 0.45f);
        c.Fill(face.Grow(3), Palette.Ink.Alpha(0.9f));
        c.Fill(face, Paint.Linear(0, m - 66, 0, m + 66, Palette.PlateLight.Alpha(0.92f), Palette.Plate.Alpha(0.92f)));
        c.Fill(Shape.Ring(m, m, 61, 5), Paint.Linear(0, m - 66, 0, m + 66, Palette.Gold.Lighter(0.3f), Palette.Gold, Palette.GoldDark));
        c.Fill(Shape.Ring(m, m, 55, 1.5f), Palette.Ink.Alpha(0.6f));
        c.Fill(Shape.Ellipse(m, m - 32, 40, 16), Color4.White, soft: 14, opacity: 0.12f);
        return Style.Finish(c, "ActionButton", Ppu);
    }

    /// <summary>A wide menu button to carry a label: normal (0), hover (1), pressed (2).</summary>
    public static Sprite MenuButton(int state)
    {
        const int Wd = 360, Ht = 84;
        var c = new Canvas(Wd, Ht);
        float lift = state == 2 ? 3 : 0;
        var face = Shape.Rect(Wd / 2f, Ht / 2f - 2 + lift, Wd - 16, Ht - 20, 16);
        if (state != 2) c.Fill(face.Move(0, 5), Palette.ShadowColour, soft: 10, opacity: 0.55f);
        else c.Fill(face.Move(0, 2), Palette.ShadowColour, soft: 4, opacity: 0.5f);
        if (state == 1) c.Glow(face, Palette.Gold, 8, 0.35f, inside: false);
        c.Fill(face.Grow(2.5f), Palette.Ink);
        Color4 top = state switch { 1 => Palette.PlateLight.Lighter(0.08f), 2 => Palette.Plate.Darker(0.2f), _ => Palette.PlateLight };
        Color4 bottom = state switch { 1 => Palette.Plate.Lighter(0.05f), 2 => Palette.Plate, _ => Palette.Plate };
        var b = face.Bounds;
        c.Fill(face, Paint.Linear(0, b.MinY, 0, b.MaxY, top, bottom));
        Color4 edge = state switch { 1 => Palette.Gold, 2 => Palette.GoldDark, _ => Palette.PlateEdge };
        c.Stroke(face.Shrink(1.5f), 3, edge);
        if (state == 2) c.Fill(face.Rim(0, -4), Palette.ShadowColour, blend: Blend.Atop, opacity: 0.35f);
        else c.Fill(face.Shrink(4).Rim(0, 3), Color4.White, blend: Blend.Atop, opacity: state == 1 ? 0.18f : 0.1f);
        string name = state switch { 1 => "MenuButtonHover", 2 => "MenuButtonPressed", _ => "MenuButton" };
        return Style.Finish(c, name, Ppu);
    }

    /// <summary>A dark backing plate for text. 96x96 with corner radius 16: stretch it as nine slices
    /// with a 24 px border.</summary>
    public static Sprite Panel()
    {
        const int S = 96;
        var c = new Canvas(S, S);
        var plate = Shape.Box(4, 4, S - 4, S - 4, 16);
        c.Fill(plate, Palette.Plate.Alpha(0.86f));
        c.Fill(plate.Shrink(1), Paint.Linear(0, 4, 0, S - 4, Palette.PlateLight.Alpha(0.5f), Palette.Plate.Alpha(0f)), blend: Blend.Over, opacity: 0.6f);
        c.Stroke(plate.Shrink(1), 2, Palette.PlateEdge.Alpha(0.9f));
        c.Stroke(plate.Grow(0.5f), 1, Palette.Ink.Alpha(0.8f));
        return Style.Finish(c, "Panel", Ppu);
    }

    // ---- icons: 64x64, a bright symbol with a dark outline and a drop shadow, legible over anything ----

    private static Canvas IconBase(Shape symbol, Color4 fill, float outline = 3f)
    {
        var c = new Canvas(64, 64);
        c.Fill(symbol.Grow(outline).Move(0, 2.5f), Palette.ShadowColour, soft: 4, opacity: 0.5f);
        c.Fill(symbol.Grow(outline), Palette.Ink);
        c.Fill(symbol, Paint.Linear(0, symbol.Bounds.MinY, 0, symbol.Bounds.MaxY, fill.Lighter(0.25f), fill, fill.Darker(0.25f)));
        c.Fill(symbol.Rim(0, 2f), Color4.White, blend: Blend.Atop, opacity: 0.35f);
        return c;
    }

    public static Sprite Icon(string name)
    {
        Canvas c;
        switch (name)
        {
            case "IconPause": c = IconBase(Symbols.Pause(), Palette.Text); break;
            case "IconPlay": c = IconBase(Symbols.Play(), Palette.Text); break;
            case "IconSoundOn":
                c = IconBase(Symbols.Speaker() | Symbols.SoundWaves(), Palette.Text);
                break;
            case "IconSoundOff":
                c = IconBase(Symbols.Speaker(), Palette.TextMuted);
                var x = Symbols.Cross(47, 32, 20, 5.5f);
                c.Fill(x.Grow(3), Palette.Ink);
                c.Fill(x, Palette.Danger);
                break;
            case "IconReload": c = IconBase(Symbols.Reload(), Palette.Text); break;
            case "IconWeaponChange": c = IconBase(Symbols.Swap(), Palette.Text); break;
            case "IconInstantKill":
                c = IconBase(Symbols.Skull(), Palette.Text);
                break;
            case "IconAmmo":
            {
                // Two cartridges, brass cases and copper heads: the ammunition counter's mark.
                var rounds = Symbols.Cartridge(25, 32, 44) | Symbols.Cartridge(41, 32, 44);
                c = IconBase(rounds, Palette.Gold);
                var heads = (Shape.Ellipse(25, 21, 6.2f, 13.2f) | Shape.Ellipse(41, 21, 6.2f, 13.2f)) & Shape.Box(0, 0, 64, 24);
                c.Fill(heads, Palette.Fire.Mix(Palette.Rust, 0.4f), blend: Blend.Atop);
                c.Fill(Shape.Rect(25, 24.5f, 13.2f, 1.6f) | Shape.Rect(41, 24.5f, 13.2f, 1.6f), Palette.GoldDark, blend: Blend.Atop);
                break;
            }
            case "IconMoney":
            {
                c = new Canvas(64, 64);
                var coin = Shape.Circle(32, 32, 24);
                c.Fill(coin.Grow(3).Move(0, 2.5f), Palette.ShadowColour, soft: 4, opacity: 0.5f);
                c.Fill(coin.Grow(3), Palette.Ink);
                c.Fill(coin, Paint.Linear(14, 10, 50, 54, Palette.Gold.Lighter(0.35f), Palette.Gold, Palette.GoldDark));
                c.Fill(Shape.Ring(32, 32, 19.5f, 2), Palette.GoldDark, opacity: 0.8f);
                var sign = Symbols.Dollar(32, 32, 1f);
                c.Fill(sign.Move(1, 1), Palette.GoldDark.Darker(0.3f));
                c.Fill(sign, Palette.Gold.Lighter(0.55f));
                Style.Glint(c, 22, 18, 3, 0.8f);
                break;
            }
            default: throw new KeyNotFoundException($"no icon named '{name}'");
        }
        return Style.Finish(c, name, Ppu);
    }

    public static readonly string[] IconNames =
        ["IconPause", "IconPlay", "IconSoundOn", "IconSoundOff", "IconReload", "IconWeaponChange", "IconInstantKill", "IconMoney", "IconAmmo"];

    /// <summary>A perk badge: a coloured disc with a white pictogram. The shapes differ (fist, three rounds,
    /// wings and halo, cross) as well as the colours.</summary>
    public static Sprite Perk(string perk)
    {
        var c = new Canvas(64, 64);
        (Color4 colour, Shape symbol) = perk switch
        {
            "Strength" => ((Color4)Palette.Danger, Symbols.Fist()),
            "XtraGun" => (Palette.Hazard.Mix(Palette.Fire, 0.3f), Symbols.ThreeRounds()),
            "AngelRevive" => (Palette.Ice.Mix(Palette.IceDark, 0.35f), Symbols.Wings().Move(0, 3) | Symbols.Halo()),
            "Medic" => (Palette.Heal.Mix(Palette.HealDark, 0.3f), Symbols.Plus()),
            _ => throw new KeyNotFoundException($"no perk named '{perk}'"),
        };
        Badge(c, colour);
        symbol = symbol.Scale(0.72f, 32, 32);
        c.Fill(symbol.Grow(2.2f), colour.Darker(0.6f));
        c.Fill(symbol, Paint.Linear(0, 14, 0, 50, Palette.Text, Palette.Text.Darker(0.12f)));
        if (perk == "Strength") { var t = Symbols.Thumb().Scale(0.72f, 32, 32); c.Fill(t.Grow(1.4f), colour.Darker(0.6f)); c.Fill(t, Palette.Text.Darker(0.05f)); }
        if (perk == "XtraGun") c.Fill(Symbols.RoundCases().Scale(0.72f, 32, 32).Shrink(1.5f), Palette.Gold, blend: Blend.Atop);
        if (perk == "AngelRevive")
        {
            c.Fill(Symbols.WingLines().Move(0, 3).Scale(0.72f, 32, 32), colour.Darker(0.3f), blend: Blend.Atop, opacity: 0.8f);
            c.Fill(Symbols.Halo().Scale(0.72f, 32, 32), Palette.Gold);
        }
        return Style.Finish(c, $"Perk{perk}", Ppu);
    }

    private static void Badge(Canvas c, Color4 colour)
    {
        var disc = Shape.Circle(32, 32, 28);
        c.Fill(disc.Move(0, 2.5f), Palette.ShadowColour, soft: 5, opacity: 0.5f);
        c.Fill(disc.Grow(2.5f), Palette.Ink);
        c.Fill(disc, Paint.Linear(0, 4, 0, 60, colour.Lighter(0.25f), colour, colour.Darker(0.35f)));
        c.Stroke(disc.Shrink(3), 2, colour.Lighter(0.45f), opacity: 0.7f);
        c.Fill(Shape.Ellipse(32, 16, 18, 8), Color4.White, soft: 8, opacity: 0.22f);
    }

    public static readonly string[] Perks = ["Strength", "XtraGun", "AngelRevive", "Medic"];

    /// <summary>A pick-up floating in the world: a glowing token with its pictogram. 64x64 at 64 px per unit.</summary>
    public static Sprite PowerUp(string kind)
    {
        var c = new Canvas(64, 64);
        Color4 glow = kind == "InstantKill" ? Palette.Danger : Palette.Heal;
        c.Glow(Shape.Circle(32, 32, 14), glow, 18, 0.5f, inside: true);
        switch (kind)
        {
            case "MaxAmmo":
            {
                var box = Symbols.AmmoBox().Scale(0.78f, 32, 32);
                Style.Solid(c, box, Palette.Heal.Mix(Palette.ZombieDark, 0.65f), outline: 2.5f, outlineColour: Palette.Ink);
                var lid = Shape.Rect(32, 23, 46, 8, 2).Scale(0.78f, 32, 32);
                c.Fill(lid, Palette.Heal.Mix(Palette.ZombieDark, 0.45f));
                c.Stroke(lid, 1.2f, Palette.Ink, opacity: 0.8f);
                foreach (float x in new[] { 24f, 32f, 40f })
                {
                    var round = Symbols.Cartridge(x, 36, 14);
                    c.Fill(round.Grow(1), Palette.Ink);
                    c.Fill(round, Palette.Gold);
                }
                break;
            }
            case "Hammer":
            {
                var s = Symbols.Hammer().Scale(0.8f, 32, 32);
                c.Fill(s.Grow(2.5f), Palette.Ink);
                var handle = Shape.Rect(32, 38, 7, 40, 3, 45).Scale(0.8f, 32, 32);
                Style.Solid(c, handle, Palette.Wood, outline: 0, rim: 1.2f);
                Style.Solid(c, s - handle, Palette.SteelLight, outline: 0, rim: 1.4f);
                Style.Glint(c, 22, 17, 2.5f);
                break;
            }
            case "InstantKill":
            {
                var s = Symbols.Skull().Scale(0.82f, 32, 32);
                c.Fill(s.Grow(2.5f), Palette.Ink);
                c.Fill(s, Paint.Linear(0, 8, 0, 56, Palette.Text, Palette.Dust));
                c.Fill(s.Rim(0, 1.5f), Color4.White, blend: Blend.Atop, opacity: 0.5f);
                break;
            }
            default: throw new KeyNotFoundException($"no power-up named '{kind}'");
        }
        return Style.Finish(c, $"Power{kind}", 64);
    }

    public static readonly string[] PowerUps = ["MaxAmmo", "Hammer", "InstantKill"];
}
