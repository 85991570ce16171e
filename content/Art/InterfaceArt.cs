/*
 * Draws the user interface sprites and the world pick-ups in code, with no image files loaded
 * here. Each public method makes a fresh Canvas, paints layers onto it from back to front (shadow
 * or glow, dark outline, face, highlights) and hands it to Style.Finish with the sprite's name and
 * scale. The order of the fills matters, because a later layer covers the earlier ones. Icon, Perk
 * and PowerUp pick their shapes by a string key, and the public arrays list the keys they accept.
 * No drawing state is kept between calls.
 */
namespace Holdout.Content.Art;

using Holdout.Platform;

/// <summary>
/// The on-screen controls, plates, buttons and icons. Interface sprites are at 1 pixel per unit: their
/// size is their size in reference pixels at 1280x720.
/// </summary>
internal static class InterfaceArt
{
    /// <summary>
    /// Passed to Style.Finish by every method here except PowerUp, which gives its own scale
    /// because its sprites live in the world.
    /// </summary>
    public const float Ppu = 1f;

    public static Sprite JoystickBase()
    {
        const int S = 220;
        var c = new Canvas(S, S);
        float m = S / 2f;
        // A radius of 104 on a half-width of 110 leaves 6 px clear around the disc, so its edge is
        // not cut by the canvas.
        var disc = Shape.Circle(m, m, 104);
        // Alpha rises from 0.2 at the centre to 0.55 at the rim, so what lies behind the control
        // stays visible, most of all in the middle.
        c.Fill(disc, Paint.Radial(m, m, 104, Palette.Plate.Alpha(0.2f), Palette.Plate.Alpha(0.38f), Palette.Plate.Alpha(0.55f)));
        c.Fill(Shape.Ring(m, m, 103, 3), Palette.Text.Alpha(0.55f));
        c.Fill(Shape.Ring(m, m, 97, 1.5f), Palette.Ink.Alpha(0.4f));
        c.Fill(Shape.Ring(m, m, 52, 2), Palette.Text.Alpha(0.18f));
        // Four chevrons show the directions.
        for (int i = 0; i < 4; i++)
        {
            // The unrotated arrowhead points right: its tip is at (200, 110), 90 px from the
            // centre, and the last vertex at m + 80 cuts the notch in its back. Turning it about
            // (m, m) by 0, 90, 180 and 270 degrees gives the four directions.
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
        // The gradient is centred up and to the left of the knob, at (40, 36), so the knob looks
        // domed and lit from that side. Its radius of 60 reaches almost to the far edge, which is
        // about 61 px away.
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
        // Painted before the face and 3 px larger, so only a dark border remains once the face
        // covers the middle. At radius 69 it still leaves 6 px of canvas.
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
        // Y grows downwards, so the pressed state sits 3 px lower: the face spans y 8 to 72
        // normally and 11 to 75 when pressed. All the later layers are built from this face and
        // move with it.
        float lift = state == 2 ? 3 : 0;
        var face = Shape.Rect(Wd / 2f, Ht / 2f - 2 + lift, Wd - 16, Ht - 20, 16);
        // The pressed shadow is offset less and is sharper, so the button seems closer to the
        // surface. The unsoftened shadow ends at y = 77 either way: 72 + 5 here, 75 + 2 when
        // pressed.
        if (state != 2) c.Fill(face.Move(0, 5), Palette.ShadowColour, soft: 10, opacity: 0.55f);
        else c.Fill(face.Move(0, 2), Palette.ShadowColour, soft: 4, opacity: 0.5f);
        // Drawn only outside the face and before the outline, so the hover glow shows as a halo
        // and does not tint the button.
        if (state == 1) c.Glow(face, Palette.Gold, 8, 0.35f, inside: false);
        c.Fill(face.Grow(2.5f), Palette.Ink);
        // Any state other than 1 or 2 takes the normal look in each of these switches, and the
        // normal name too; nothing is thrown for an unknown value.
        Color4 top = state switch { 1 => Palette.PlateLight.Lighter(0.08f), 2 => Palette.Plate.Darker(0.2f), _ => Palette.PlateLight };
        // When pressed, the top colour is the darker of the two, which reverses the normal
        // light-to-dark fall and makes the face look pushed in.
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
        // The 4 px inset plus the 16 px radius ends the curve 20 px in, inside the 24 px slice
        // border. Raising either so that the sum passes 24 would put part of the curve in the
        // stretched slices and distort it.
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
        // The shadow is cast by the grown symbol, not the bare one, so it matches the outlined
        // silhouette and still shows below the outline.
        c.Fill(symbol.Grow(outline).Move(0, 2.5f), Palette.ShadowColour, soft: 4, opacity: 0.5f);
        c.Fill(symbol.Grow(outline), Palette.Ink);
        // The gradient runs over the symbol's own bounds, so a short symbol gets the full range
        // from light to dark just as a tall one does.
        c.Fill(symbol, Paint.Linear(0, symbol.Bounds.MinY, 0, symbol.Bounds.MaxY, fill.Lighter(0.25f), fill, fill.Darker(0.25f)));
        c.Fill(symbol.Rim(0, 2f), Color4.White, blend: Blend.Atop, opacity: 0.35f);
        // Returned unfinished, so that Icon can paint more details on top before it calls
        // Style.Finish.
        return c;
    }

    /// <summary>
    /// The key is also the finished sprite's name. It must match a case exactly, including letter
    /// case; anything else throws KeyNotFoundException.
    /// </summary>
    public static Sprite Icon(string name)
    {
        Canvas c;
        switch (name)
        {
            case "IconPause": c = IconBase(Symbols.Pause(), Palette.Text); break;
            case "IconPlay": c = IconBase(Symbols.Play(), Palette.Text); break;
            case "IconSoundOn":
                // The two shapes are joined before drawing, so they share one gradient and one
                // outline, with no dark line where they might overlap.
                c = IconBase(Symbols.Speaker() | Symbols.SoundWaves(), Palette.Text);
                break;
            case "IconSoundOff":
                c = IconBase(Symbols.Speaker(), Palette.TextMuted);
                var x = Symbols.Cross(47, 32, 20, 5.5f);
                // The cross is added after IconBase, so it needs its own dark edge to stand out
                // from the speaker; 3 px matches IconBase's default outline.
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
                // Clipping at y = 24 keeps the copper to the upper part of each cartridge. Atop
                // blending then paints only where the canvas already has colour.
                var heads = (Shape.Ellipse(25, 21, 6.2f, 13.2f) | Shape.Ellipse(41, 21, 6.2f, 13.2f)) & Shape.Box(0, 0, 64, 24);
                c.Fill(heads, Palette.Fire.Mix(Palette.Rust, 0.4f), blend: Blend.Atop);
                // This band covers y 23.7 to 25.3 and so hides the hard cut between copper and
                // brass at y = 24.
                c.Fill(Shape.Rect(25, 24.5f, 13.2f, 1.6f) | Shape.Rect(41, 24.5f, 13.2f, 1.6f), Palette.GoldDark, blend: Blend.Atop);
                break;
            }
            case "IconMoney":
            {
                // The coin is built by hand because its face is shaded diagonally, while IconBase
                // shades only from top to bottom. The outline and shadow repeat IconBase's values
                // so that it matches the other icons.
                c = new Canvas(64, 64);
                var coin = Shape.Circle(32, 32, 24);
                c.Fill(coin.Grow(3).Move(0, 2.5f), Palette.ShadowColour, soft: 4, opacity: 0.5f);
                c.Fill(coin.Grow(3), Palette.Ink);
                c.Fill(coin, Paint.Linear(14, 10, 50, 54, Palette.Gold.Lighter(0.35f), Palette.Gold, Palette.GoldDark));
                c.Fill(Shape.Ring(32, 32, 19.5f, 2), Palette.GoldDark, opacity: 0.8f);
                var sign = Symbols.Dollar(32, 32, 1f);
                // A dark copy 1 px down and right, under the light sign, makes the sign look
                // raised from the coin.
                c.Fill(sign.Move(1, 1), Palette.GoldDark.Darker(0.3f));
                c.Fill(sign, Palette.Gold.Lighter(0.55f));
                Style.Glint(c, 22, 18, 3, 0.8f);
                break;
            }
            default: throw new KeyNotFoundException($"no icon named '{name}'");
        }
        return Style.Finish(c, name, Ppu);
    }

    /// <summary>
    /// Each entry needs a case in Icon, or asking for it throws. A new icon has to be added in both
    /// places.
    /// </summary>
    public static readonly string[] IconNames =
        ["IconPause", "IconPlay", "IconSoundOn", "IconSoundOff", "IconReload", "IconWeaponChange", "IconInstantKill", "IconMoney", "IconAmmo"];

    /// <summary>A perk badge: a coloured plate with a white pictogram. The plates differ in outline as well
    /// as colour and pictogram, each echoing its machine: a heavy square (fist), a hexagon (three rounds),
    /// an arched shrine (wings and halo), a disc (cross).</summary>
    public static Sprite Perk(string perk)
    {
        var c = new Canvas(64, 64);
        (Color4 colour, Shape plate, Shape symbol) = perk switch
        {
            "Strength" => ((Color4)Palette.Danger, Shape.Rect(32, 32, 54, 54, 7), Symbols.Fist()),
            "XtraGun" => (Palette.Hazard.Mix(Palette.Fire, 0.3f), Hexagon(32, 32, 30).Shrink(2).Grow(2), Symbols.ThreeRounds()),
            "AngelRevive" => (Palette.Ice.Mix(Palette.IceDark, 0.35f), Shape.Circle(32, 27, 24) | Shape.Rect(32, 43, 48, 26, 4), Symbols.Wings().Move(0, 3) | Symbols.Halo()),
            "Medic" => (Palette.Heal.Mix(Palette.HealDark, 0.3f), Shape.Circle(32, 32, 28), Symbols.Plus()),
            _ => throw new KeyNotFoundException($"no perk named '{perk}'"),
        };
        Badge(c, plate, colour);
        // Scaling about the canvas centre keeps the symbol in the middle of the badge. The outline
        // is grown afterwards, so it stays 2.2 px wide instead of shrinking with the symbol.
        symbol = symbol.Scale(0.72f, 32, 32);
        c.Fill(symbol.Grow(2.2f), colour.Darker(0.6f));
        c.Fill(symbol, Paint.Linear(0, 14, 0, 50, Palette.Text, Palette.Text.Darker(0.12f)));
        // The thumb is drawn again over the fist with its own dark edge, since it would otherwise
        // merge into the pale hand. It takes the same scale and centre as the symbol so that the
        // two line up.
        if (perk == "Strength") { var t = Symbols.Thumb().Scale(0.72f, 32, 32); c.Fill(t.Grow(1.4f), colour.Darker(0.6f)); c.Fill(t, Palette.Text.Darker(0.05f)); }
        if (perk == "XtraGun") c.Fill(Symbols.RoundCases().Scale(0.72f, 32, 32).Shrink(1.5f), Palette.Gold, blend: Blend.Atop);
        if (perk == "AngelRevive")
        {
            // Move comes before Scale, as it did for the wings in the symbol. The 3 px shift thus
            // shrinks to 2.16 px for both; swapping the order would pull the lines off the wings.
            c.Fill(Symbols.WingLines().Move(0, 3).Scale(0.72f, 32, 32), colour.Darker(0.3f), blend: Blend.Atop, opacity: 0.8f);
            // The halo is already in the symbol in the pale text colour; this second pass
            // recolours it gold within the same outline.
            c.Fill(Symbols.Halo().Scale(0.72f, 32, 32), Palette.Gold);
        }
        return Style.Finish(c, $"Perk{perk}", Ppu);
    }

    /// <summary>A plate in the icon style: dark edge, a lit face, a bright inner bevel and a sheen on top.</summary>
    private static void Badge(Canvas c, Shape plate, Color4 colour)
    {
        var b = plate.Bounds;
        c.Fill(plate.Move(0, 2.5f), Palette.ShadowColour, soft: 5, opacity: 0.5f);
        c.Fill(plate.Grow(2.5f), Palette.Ink);
        c.Fill(plate, Paint.Linear(0, b.MinY, 0, b.MaxY, colour.Lighter(0.25f), colour, colour.Darker(0.35f)));
        c.Stroke(plate.Shrink(3), 2, colour.Lighter(0.45f), opacity: 0.7f);
        // The sheen's x is fixed at 32, so a plate must be centred across the 64 px canvas. Its
        // height follows the top of the plate, and the ellipse is cut to the plate's outline.
        c.Fill(Shape.Ellipse(32, b.MinY + 12, 18, 8).Intersect(plate), Color4.White, soft: 8, opacity: 0.22f);
    }

    /// <summary>A hexagon standing on a point, of the given outer radius.</summary>
    private static Shape Hexagon(float cx, float cy, float r)
    {
        var xy = new float[12];
        for (int i = 0; i < 6; i++)
        {
            // Starting at -90 degrees puts the first vertex at the top. For centre (32, 32) and
            // radius 30, i = 0 gives (32, 2) and i = 1, at -30 degrees, gives about (58, 17).
            float a = (-90 + 60 * i) * MathF.PI / 180f;
            xy[2 * i] = cx + MathF.Cos(a) * r; xy[2 * i + 1] = cy + MathF.Sin(a) * r;
        }
        return Shape.Polygon(xy);
    }

    public static readonly string[] Perks = ["Strength", "XtraGun", "AngelRevive", "Medic"];

    /// <summary>A pick-up floating in the world: a glowing badge with its pictogram, 64x64 at 64 px per unit.
    /// Each has its own badge outline as well as its own colour: a round one for full ammunition, a square
    /// one for the hammer, a diamond for instant kill.</summary>
    public static Sprite PowerUp(string kind)
    {
        var c = new Canvas(64, 64);
        (Color4 colour, Shape badge) = kind switch
        {
            "MaxAmmo" => ((Color4)Palette.Heal, Shape.Circle(32, 32, 21)),
            "Hammer" => ((Color4)Palette.Hazard, Shape.Rect(32, 32, 38, 38, 5)),
            "InstantKill" => ((Color4)Palette.Danger, Shape.Rect(32, 32, 33, 33, 4, 45)),
            _ => throw new KeyNotFoundException($"no power-up named '{kind}'"),
        };
        // The glow follows the badge's own outline, so even the halo keeps its shape.
        c.Glow(badge, colour, 10, 0.8f, Blend.Over, inside: false);
        var b = badge.Bounds;
        c.Fill(badge.Grow(2.5f), Palette.Ink);
        c.Fill(badge, Paint.Linear(0, b.MinY, 0, b.MaxY, colour.Lighter(0.3f), colour, colour.Darker(0.45f)));
        c.Stroke(badge.Shrink(3), 1.8f, colour.Lighter(0.55f), opacity: 0.8f);
        // A darker field inside the bevel, so the pictogram stands out from the bright badge.
        c.Fill(badge.Shrink(4.5f), colour.Darker(0.35f), opacity: 0.55f);
        // No default is needed, as an unknown kind has already thrown above. A new kind added only
        // to the first switch would give a badge with no pictogram.
        switch (kind)
        {
            case "MaxAmmo":
            {
                // Three cartridges, brass cases and copper heads.
                float[] xs = [21.5f, 32f, 42.5f];
                var rounds = Shape.Union(xs.Select(x => Symbols.Cartridge(x, 33, 24)));
                c.Fill(rounds.Grow(1.8f), Palette.Ink);
                c.Fill(rounds, Paint.Linear(0, 20, 0, 44, Palette.Gold.Lighter(0.35f), Palette.Gold, Palette.GoldDark));
                // Cutting the joined cartridges at y = 28 colours all three heads at once, and the
                // thin strip below marks where head meets case.
                c.Fill(rounds.Intersect(Shape.Box(0, 0, 64, 28)), Palette.Fire.Mix(Palette.Rust, 0.45f));
                c.Fill(rounds.Intersect(Shape.Box(0, 28, 64, 29.4f)), Palette.GoldDark.Darker(0.3f));
                break;
            }
            case "Hammer":
            {
                var s = Symbols.Hammer().Scale(0.7f, 32, 32);
                c.Fill(s.Grow(2.2f), Palette.Ink);
                var handle = Symbols.HammerHandle().Scale(0.7f, 32, 32);
                Style.Solid(c, handle, Palette.WoodLight, outline: 0, rim: 1f);
                // The handle has the same scale and centre as the whole hammer, so subtracting it
                // leaves just the head. Both parts use outline 0 because the grown ink shape
                // beneath already edges them.
                Style.Solid(c, s - handle, Palette.SteelLight.Lighter(0.25f), outline: 0, rim: 1.2f);
                break;
            }
            case "InstantKill":
            {
                var s = Symbols.Skull().Scale(0.58f, 32, 32).Move(0, 0.5f);
                c.Fill(s.Grow(2.2f), Palette.Ink);
                c.Fill(s, Paint.Linear(0, 14, 0, 50, Palette.Text, Palette.Dust));
                break;
            }
        }
        // The glint is placed from the corner of the bounds, which is empty on the diamond. Taken
        // as sharp-cornered, the diamond reaches 23.3 px from its centre: an inset of 8 gives
        // offsets of 15.3 + 15.3 = 30.6, outside it, while 14 gives 9.3 + 9.3 = 18.6, inside.
        Style.Glint(c, b.MinX + (kind == "InstantKill" ? 14 : 8), b.MinY + (kind == "InstantKill" ? 14 : 8), 2.2f, 0.85f);
        // At 64 px per unit the 64 px canvas covers one world unit, the same as a map tile.
        return Style.Finish(c, $"Power{kind}", 64);
    }

    public static readonly string[] PowerUps = ["MaxAmmo", "Hammer", "InstantKill"];
}
