namespace Holdout.Content.Art;

using Holdout.Platform;

/// <summary>Things the survivor uses or hides behind, seen from above at 64 px per unit.</summary>
internal static class InteractableArt
{
    /// <summary>The random weapon box: a long wooden chest with gold corners and glowing marks, closed or open.</summary>
    public static Sprite RandomBox(bool open)
    {
        var c = new Canvas(128, 72);
        float cx = 64, cy = 38;
        var chest = Shape.Rect(cx, cy, 112, 52, 4);
        Style.GroundShadow(c, chest, 3, 5, 8, 0.6f);
        if (open)
        {
            // The lid flung back, seen as a dark board above the chest.
            var lid = Shape.Rect(cx, 9, 112, 14, 3);
            Style.Solid(c, lid, Palette.WoodDark, outline: 2, light: 0.2f);
        }
        Style.Solid(c, chest, Palette.Wood, outline: 2.2f, outlineColour: Palette.WoodDark.Darker(0.6f), light: 0.25f);
        if (!open)
        {
            for (int i = 0; i < 4; i++)
                c.Fill(Shape.Rect(cx, cy - 18 + i * 12, 108, 1.2f), Palette.WoodDark, opacity: 0.6f);
            c.Grain(chest, 3, 0.08f, 800);
            var marks = new[] { 30f, 64f, 98f };
            foreach (float x in marks)
            {
                var q = Symbols.Question().Scale(0.42f, 32, 32).Move(x - 32, cy - 32);
                c.Glow(q, Palette.Magic, 7, 0.6f, Blend.Add, inside: false);
                c.Fill(q.Grow(1.2f), Palette.MagicDark);
                c.Fill(q, Palette.Magic.Lighter(0.45f));
            }
        }
        else
        {
            var inside = Shape.Rect(cx, cy, 102, 42, 2);
            c.Fill(inside, Palette.Ink);
            c.Fill(inside, Paint.Radial(cx, cy, 60, 26, Palette.Magic.Lighter(0.5f), Palette.Magic, Palette.MagicDark.Darker(0.4f)), opacity: 0.95f);
            var rng = new Rng(801);
            for (int i = 0; i < 14; i++)
                Style.Glint(c, rng.Range(20, 108), rng.Range(22, 54), rng.Range(0.8f, 1.8f), 0.9f);
            c.Glow(inside, Palette.Magic, 12, 0.5f, Blend.Add, inside: false);
        }
        // Gold corner caps.
        foreach (var (x, y) in new[] { (12f, cy - 22), (116f, cy - 22), (12f, cy + 22), (116f, cy + 22) })
        {
            var cap = Shape.Rect(x, y, 12, 12, 2);
            Style.Solid(c, cap, Palette.Gold, outline: 1.2f, outlineColour: Palette.GoldDark.Darker(0.5f), rim: 1);
            Style.Rivet(c, x, y, 1.4f, Palette.Gold.Lighter(0.3f));
        }
        return Style.Finish(c, open ? "RandomBoxOpen" : "RandomBox");
    }

    /// <summary>A perk machine: each its own shape and colour, its perk's pictogram on its top and a lit
    /// panel on its front (+y, toward the bottom of the screen). Out of service it keeps its shape but goes
    /// grey and dark, taped across in hazard stripes, so it reads as shut even without colour. 96x96 px.</summary>
    public static Sprite PerkMachine(string perk, bool working = true)
    {
        const int S = 96;
        var c = new Canvas(S, S);
        float m = S / 2f;
        Shape body; Color4 colour; Shape symbol;
        switch (perk)
        {
            case "Strength": // squat and wide, a heavy press
                body = Shape.Rect(m, m + 4, 84, 60, 10); colour = Palette.Danger; symbol = Symbols.Fist(); break;
            case "XtraGun": // a tall cabinet with a stepped back
                body = Shape.Rect(m, m + 2, 56, 80, 4) | Shape.Rect(m, m - 26, 70, 24, 3); colour = Palette.Hazard.Mix(Palette.Fire, 0.3f); symbol = Symbols.ThreeRounds(); break;
            case "AngelRevive": // an arched shrine
                body = Shape.Circle(m, m - 6, 32) | Shape.Rect(m, m + 16, 64, 44, 4); colour = Palette.Ice.Mix(Palette.IceDark, 0.35f); symbol = Symbols.Wings() | Symbols.Halo(); break;
            case "Medic": // a round tank
                body = Shape.Circle(m, m + 2, 38); colour = Palette.Heal.Mix(Palette.HealDark, 0.3f); symbol = Symbols.Plus(); break;
            default: throw new KeyNotFoundException($"no perk named '{perk}'");
        }
        // Switched off, the paint is a dull grey with only a trace of its colour left.
        if (!working) colour = Grey(colour).Mix(colour, 0.18f).Darker(0.3f);
        Style.GroundShadow(c, body, 3, 5, 8, 0.6f);
        Style.Solid(c, body, colour, outline: 2.5f, light: 0.3f, rim: 2f);
        var top = body.Shrink(7);
        c.Fill(top, Paint.Linear(0, 10, 0, S - 10, colour.Darker(0.35f), colour.Darker(0.55f)));
        c.Stroke(top, 1.5f, colour.Lighter(0.35f), opacity: working ? 0.6f : 0.3f);
        // Front panel: a glowing strip along the bottom edge, or a dead dark one.
        var panel = body.Intersect(Shape.Box(0, body.Bounds.MaxY - 9, S, body.Bounds.MaxY - 3)).Shrink(1.5f);
        if (working)
        {
            c.Fill(panel, colour.Lighter(0.65f));
            c.Glow(panel, colour.Lighter(0.4f), 5, 0.6f, Blend.Add, inside: false);
        }
        else
        {
            c.Fill(panel, Palette.Gunmetal.Darker(0.3f));
            c.Fill(panel.Rim(0, 1.2f), Palette.Ink, blend: Blend.Atop, opacity: 0.8f);
        }
        var sym = symbol.Scale(0.74f, 32, 32).Move(m - 32, m - 34);
        c.Fill(sym.Grow(2), colour.Darker(0.7f));
        c.Fill(sym, working ? Palette.Text : Palette.TextMuted.Darker(0.15f));
        Style.Glint(c, body.Bounds.MinX + 10, body.Bounds.MinY + 9, 2.2f, working ? 0.7f : 0.3f);
        if (!working) HazardTape(c, body);
        return Style.Finish(c, working ? $"Perk{perk}Machine" : $"Perk{perk}MachineOff");
    }

    /// <summary>The grey of a colour's own brightness.</summary>
    private static Color4 Grey(Color4 c)
    {
        float l = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        return new Color4(l, l, l, c.A);
    }

    /// <summary>Two strips of yellow-and-black tape crossed over a machine: closed, whatever its colour.</summary>
    private static void HazardTape(Canvas c, Shape body)
    {
        var b = body.Bounds;
        float cx = (b.MinX + b.MaxX) / 2, cy = (b.MinY + b.MaxY) / 2;
        float reach = MathF.Sqrt((b.MaxX - b.MinX) * (b.MaxX - b.MinX) + (b.MaxY - b.MinY) * (b.MaxY - b.MinY));
        // The tape wraps over the edges, a little past the outline.
        var cover = body.Grow(3.5f);
        foreach (float deg in new[] { 38f, -38f })
        {
            var strip = Shape.Rect(cx, cy, reach, 11, 0, deg).Intersect(cover);
            c.Fill(strip.Move(1.5f, 2.5f), Palette.ShadowColour, soft: 3, opacity: 0.55f);
            c.Fill(strip.Grow(1), Palette.Ink);
            c.Fill(strip, Palette.Hazard);
            // Stripes slanting across the tape, every 8 px along it.
            float a = deg * MathF.PI / 180f, ux = MathF.Cos(a), uy = MathF.Sin(a);
            for (float d = -reach / 2; d < reach / 2; d += 8)
            {
                var stripe = Shape.Rect(cx + ux * d, cy + uy * d, 3.6f, 16, 0, deg + 45).Intersect(strip);
                c.Fill(stripe, Palette.Ink);
            }
            c.Fill(strip.Rim(0, 1.2f), Color4.White, blend: Blend.Atop, opacity: 0.25f);
        }
    }

    /// <summary>The upgrade machine: a heavy violet press with a glowing core and a gear on top. 128x96 px.</summary>
    public static Sprite UpgradeMachine()
    {
        var c = new Canvas(128, 96);
        float cx = 64, cy = 50;
        var body = Shape.Rect(cx, cy, 116, 72, 8);
        Style.GroundShadow(c, body, 3, 5, 8, 0.6f);
        Style.Solid(c, body, Palette.SteelDark.Mix(Palette.MagicDark, 0.35f), outline: 2.5f, light: 0.3f);
        c.Fill(Shape.Rect(cx, cy, 104, 60, 6), Palette.Gunmetal);
        // Hazard bands on the sides.
        foreach (float x in new[] { 14f, 114f })
        {
            var band = Shape.Rect(x, cy, 10, 58, 2);
            c.Fill(band, Palette.Hazard);
            for (int i = 0; i < 6; i++) c.Fill(Shape.Rect(x, cy - 25 + i * 10, 12, 4, 0, 35).Intersect(band), Palette.Ink);
        }
        var gear = Shape.Star(cx, cy, 26, 20, 10, 0).Shrink(1).Grow(1) - Shape.Circle(cx, cy, 9);
        c.Glow(Shape.Circle(cx, cy, 14), Palette.Magic, 20, 0.7f, Blend.Add);
        Style.Solid(c, gear, Palette.SteelLight, outline: 1.8f, rim: 1.4f);
        c.Fill(Shape.Circle(cx, cy, 8), Paint.Radial(cx, cy, 8, Color4.White, Palette.Magic.Lighter(0.3f), Palette.Magic));
        foreach (var (x, y) in new[] { (26f, 22f), (102f, 22f), (26f, 78f), (102f, 78f) }) Style.Rivet(c, x, y, 2, Palette.SteelLight);
        return Style.Finish(c, "UpgradeMachine");
    }

    /// <summary>The power switch: a wall box with a big lever, down and dark or up and lit. 64x80 px.</summary>
    public static Sprite PowerSwitch(bool on)
    {
        var c = new Canvas(64, 80);
        var box = Shape.Rect(32, 40, 48, 64, 5);
        Style.GroundShadow(c, box, 2, 4, 6, 0.55f);
        Style.Solid(c, box, Palette.Steel, outline: 2.2f, light: 0.3f);
        c.Fill(Shape.Rect(32, 40, 38, 54, 3), Palette.SteelDark);
        var bolt = Symbols.Bolt().Scale(0.34f, 32, 32).Move(0, -17);
        Color4 lamp = on ? Palette.Power : Palette.DangerDark;
        if (on) c.Glow(bolt, Palette.Power, 8, 0.7f, Blend.Add, inside: false);
        c.Fill(bolt.Grow(1), Palette.Ink);
        c.Fill(bolt, on ? Palette.Power.Lighter(0.3f) : Palette.SteelLight.Darker(0.3f));
        // The lever's slot and handle.
        c.Fill(Shape.Rect(32, 46, 6, 26, 3), Palette.Ink);
        float hy = on ? 34 : 58;
        var arm = Shape.Capsule(32, 46, 32, hy, 2.2f);
        var knob = Shape.Rect(32, hy, 22, 8, 4);
        c.Fill(arm.Grow(1.2f), Palette.Outline);
        c.Fill(arm, Palette.SteelLight);
        Style.Solid(c, knob, on ? Palette.Heal : Palette.Danger, outline: 1.5f, rim: 1.2f);
        c.Fill(Shape.Circle(46, 66, 3.2f), lamp);
        if (on) c.Glow(Shape.Circle(46, 66, 3.2f), Palette.Power, 7, 0.7f, Blend.Add);
        return Style.Finish(c, on ? "PowerSwitchOn" : "PowerSwitchOff");
    }

    /// <summary>A teleporter pad, dark or humming with cyan light. 128x128 px (2 units).</summary>
    public static Sprite Teleporter(bool on)
    {
        const int S = 128;
        var c = new Canvas(S, S);
        float m = S / 2f;
        var pad = Shape.Circle(m, m, 56);
        Style.GroundShadow(c, pad, 2, 4, 8, 0.6f);
        Style.Solid(c, pad, Palette.Steel, outline: 2.5f, light: 0.3f, rim: 2f);
        c.Fill(Shape.Circle(m, m, 46), Palette.Gunmetal);
        for (int i = 0; i < 8; i++)
        {
            var notch = Shape.Rect(m + 51, m, 7, 4, 1).Rotate(i * 45, m, m);
            c.Fill(notch, on ? Palette.Ice : Palette.SteelDark);
        }
        Color4 line = on ? Palette.Ice : Palette.IceDark.Darker(0.5f);
        foreach (float r in new[] { 40f, 28f, 16f })
            c.Fill(Shape.Ring(m, m, r, 3), line);
        if (on)
        {
            c.Glow(Shape.Ring(m, m, 28, 3) | Shape.Ring(m, m, 40, 3) | Shape.Ring(m, m, 16, 3), Palette.Ice, 8, 0.6f, Blend.Add, inside: false);
            c.Fill(Shape.Circle(m, m, 44), Paint.Radial(m, m, 44, Palette.Ice.Lighter(0.6f).WithAlpha(0.8f), Palette.Ice.Alpha(0.25f), Palette.Ice.Alpha(0f)), blend: Blend.Add);
            var rng = new Rng(850);
            for (int i = 0; i < 12; i++)
            {
                float a = rng.Range(0, MathF.Tau), d = rng.Range(6, 40);
                Style.Glint(c, m + MathF.Cos(a) * d, m + MathF.Sin(a) * d, rng.Range(0.8f, 1.8f));
            }
        }
        else c.Fill(Shape.Circle(m, m, 7), Palette.SteelDark);
        return Style.Finish(c, on ? "TeleporterOn" : "TeleporterOff");
    }

    /// <summary>The trap's button: a big red push button on a hazard plate; pushed, it sits sunk in its ring
    /// and burns bright while the trap runs. 48x48 px.</summary>
    public static Sprite TrapButton(bool pushed = false)
    {
        var c = new Canvas(48, 48);
        var plate = Shape.Rect(24, 24, 42, 42, 5);
        Style.GroundShadow(c, plate, 2, 3, 5, 0.55f);
        c.Fill(plate.Grow(2), Palette.Outline);
        c.Fill(plate, Palette.Hazard);
        for (int i = -3; i < 4; i++) c.Fill(Shape.Rect(24 + i * 10, 24, 4.5f, 70, 0, 45).Intersect(plate), Palette.Ink);
        c.Fill(plate.Shrink(1).Outline(1.5f), Palette.Ink, opacity: 0.6f);
        var ring = Shape.Circle(24, 24, 13);
        if (!pushed)
        {
            Style.Solid(c, ring, Palette.SteelDark, outline: 1.5f);
            var button = Shape.Circle(24, 23, 10);
            c.Fill(button, Paint.Radial(21, 19, 13, Palette.Danger.Lighter(0.45f), Palette.Danger, Palette.DangerDark));
            c.Fill(button.Rim(0, -2), Palette.DangerDark, blend: Blend.Atop, opacity: 0.6f);
            Style.Glint(c, 20, 19, 2.2f, 0.8f);
            return Style.Finish(c, "TrapButton");
        }
        // Its red light spills over the plate.
        c.Glow(ring, Palette.Danger, 9, 0.55f, Blend.Add, inside: false);
        Style.Solid(c, ring, Palette.SteelDark.Darker(0.3f), outline: 1.5f);
        // Sunk below the ring's lip: smaller, flush, the lip's shadow over its top edge.
        var sunk = Shape.Circle(24, 24.5f, 8.5f);
        c.Fill(sunk.Grow(1.5f), Palette.Ink);
        c.Fill(sunk, Paint.Radial(24, 24.5f, 9, Color4.White, Palette.Danger.Lighter(0.55f), Palette.Danger));
        c.Fill(sunk.Rim(0, 2.2f), Palette.DangerDark, blend: Blend.Atop, opacity: 0.7f);
        c.Glow(sunk, Palette.Danger.Lighter(0.3f), 5, 0.6f, Blend.Add, inside: false);
        return Style.Finish(c, "TrapButtonPushed");
    }

    /// <summary>One unit of laser beam along x: a white-hot core in a red glow. Repeats end to end.</summary>
    public static Sprite LaserBeam()
    {
        var c = new Canvas(64, 16);
        c.Fill(Shape.Box(-2, 0, 66, 16), Paint.Linear(0, 0, 0, 16, Palette.Danger.Alpha(0f), Palette.Danger.Alpha(0.55f), Palette.Danger.Alpha(0f)));
        c.Fill(Shape.Box(-2, 6, 66, 10), Paint.Linear(0, 6, 0, 10, Palette.Danger, Palette.Danger.Lighter(0.6f), Palette.Danger));
        c.Fill(Shape.Box(-2, 7.4f, 66, 8.6f), Color4.White);
        return Style.Finish(c, "LaserBeam");
    }

    /// <summary>A wooden crate; broken, the same crate smashed in where it stood: its lid planks split
    /// and sagging into the dark inside, the frame snapped, splinters about. 64x64 px.</summary>
    public static Sprite Crate(bool broken)
    {
        var c = new Canvas(64, 64);
        var crate = Shape.Rect(32, 32, 54, 54, 3);
        var edge = Palette.WoodDark.Darker(0.6f);
        if (!broken)
        {
            Style.GroundShadow(c, crate, 3, 4, 7, 0.6f);
            Style.Solid(c, crate, Palette.Wood, outline: 2f, outlineColour: edge, light: 0.25f);
            for (int i = 0; i < 3; i++) c.Fill(Shape.Rect(32, 18 + i * 14, 46, 1.2f), Palette.WoodDark, opacity: 0.7f);
            c.Grain(crate, 3, 0.08f, 880);
            var frame = crate.Shrink(1).Outline(7).Intersect(crate);
            Style.Solid(c, frame, Palette.WoodLight, outline: 0, light: 0.2f, rim: 1.2f);
            c.Stroke(crate.Shrink(8), 1.2f, Palette.WoodDark.Darker(0.4f), opacity: 0.8f);
            var brace = Shape.Rect(32, 32, 56, 7, 1, 45).Intersect(crate.Shrink(7));
            Style.Solid(c, brace, Palette.WoodLight, outline: 1.2f, outlineColour: Palette.WoodDark.Darker(0.4f), light: 0.2f, rim: 1.2f);
            foreach (var (x, y) in new[] { (9f, 9f), (55f, 9f), (9f, 55f), (55f, 55f) }) Style.Rivet(c, x, y, 1.5f, Palette.SteelLight);
            return Style.Finish(c, "Crate");
        }
        var rng = new Rng(881);
        // Lower now, so a smaller shadow; the hollow inside shows dark where the lid gave way.
        Style.GroundShadow(c, crate, 2, 3, 6, 0.5f);
        c.Fill(crate.Grow(2), edge);
        c.Fill(crate, Paint.Radial(34, 34, 30, Palette.Ink, Palette.WoodDark.Darker(0.75f)));
        // The lid's three planks, each split across by a jagged crack and sagging inward; the middle one
        // has lost its broken ends into the crate, leaving a dark hole.
        float[] splits = [27f, 32f, 35f];
        float[] gaps = [1.2f, 11f, 1.4f];
        for (int i = 0; i < 3; i++)
        {
            float y0 = 12 + i * 14, y1 = y0 + 12, xs = splits[i], g = gaps[i];
            var jag = new float[5];
            for (int k = 0; k < jag.Length; k++) jag[k] = rng.Range(-3.5f, 3.5f);
            var left = SplitPlank(11, y0, xs - g, y1, jag, true).Rotate(i == 1 ? 4 : 6, 11, (y0 + y1) / 2);
            var right = SplitPlank(xs + g, y0, 53, y1, jag, false).Rotate(i == 1 ? -6 : -4, 53, (y0 + y1) / 2);
            foreach (var piece in new[] { left, right })
            {
                c.Fill(piece.Move(0.8f, 2), Palette.ShadowColour, soft: 3, opacity: 0.6f);
                Style.Solid(c, piece, i == 1 ? Palette.Wood.Darker(0.15f) : Palette.Wood, outline: 1f, outlineColour: edge, light: 0.25f, rim: 1f);
            }
            // Pale splintered wood along the broken ends.
            c.Fill((left | right).Intersect(Shape.Box(xs - g - 5, y0 - 3, xs + g + 5, y1 + 3)).Shrink(0.2f).Rim(0, -1), Palette.WoodLight.Lighter(0.2f), blend: Blend.Atop, opacity: 0.9f);
        }
        // What is left of the diagonal brace: a stub at each end, snapped off.
        foreach (var (x0, y0, x1, y1) in new[] { (9f, 9f, 18f, 18f), (55f, 55f, 44f, 44f) })
        {
            var stub = Shape.Capsule(x0, y0, x1, y1, 3.4f) - Shape.Polygon(x1 - 4, y1 + 4, x1 + 1, y1 - 2, x1 + 4, y1 - 4, x1 + 6, y1 + 6).Move(x1 > x0 ? 0 : -1, 0);
            c.Fill(stub.Move(0.8f, 2), Palette.ShadowColour, soft: 3, opacity: 0.6f);
            Style.Solid(c, stub, Palette.WoodLight, outline: 1.2f, outlineColour: edge, light: 0.2f, rim: 1.2f);
        }
        c.Grain(crate, 3, 0.08f, 882);
        // The frame: three sides hold, the top rail is snapped in two and one corner has come away.
        var rail = Palette.WoodLight;
        void Bar(Shape s) => Style.Solid(c, s, rail, outline: 1.2f, outlineColour: edge, light: 0.2f, rim: 1.2f);
        Bar(Shape.Box(5, 12, 12, 59, 1));
        Bar(Shape.Box(12, 52, 59, 59, 1));
        Bar(Shape.Box(52, 20, 59, 52, 1));
        Bar(SplitPlank(5, 5, 29, 12, [2, -1, 3, 0, 2], true).Rotate(4, 5, 8.5f));
        Bar(SplitPlank(34, 5, 50, 12, [2, -1, 3, 0, 2], false).Rotate(-10, 50, 8.5f));
        // The broken-off corner lies beside it.
        var corner = Shape.Rect(56, 11, 11, 6.5f, 1, 62);
        Style.GroundShadow(c, corner, 1.2f, 2, 3, 0.55f);
        Bar(corner);
        foreach (var (x, y) in new[] { (8.5f, 55.5f), (55.5f, 55.5f), (8.5f, 14f) }) Style.Rivet(c, x, y, 1.5f, Palette.SteelLight);
        Style.Rivet(c, 55.5f, 23, 1.1f, Palette.Steel);
        // Splinters scattered on the lid and just around it.
        for (int i = 0; i < 14; i++)
        {
            float x = rng.Range(6, 58), y = rng.Range(6, 60), deg = rng.Range(0, 180);
            c.Fill(Shape.Rect(x, y, rng.Range(3, 6), 1.2f, 0.5f, deg), Palette.WoodLight.Lighter(0.15f), opacity: 0.9f);
        }
        return Style.Finish(c, "CrateBroken");
    }

    /// <summary>A plank from x0 to x1 whose one end (right when <paramref name="leftPiece"/>, else left)
    /// is broken off along a jagged line; the jag offsets run down the break.</summary>
    private static Shape SplitPlank(float x0, float y0, float x1, float y1, float[] jag, bool leftPiece)
    {
        int n = jag.Length;
        var pts = new List<float>();
        float h = y1 - y0;
        if (leftPiece)
        {
            pts.AddRange([x0, y0]);
            for (int k = 0; k < n; k++) pts.AddRange([x1 + jag[k], y0 + h * k / (n - 1)]);
            pts.AddRange([x0, y1]);
        }
        else
        {
            for (int k = 0; k < n; k++) pts.AddRange([x0 + jag[k], y0 + h * k / (n - 1)]);
            pts.AddRange([x1, y1, x1, y0]);
        }
        return Shape.Polygon(pts.ToArray());
    }

    /// <summary>A small table: a planked top with a mug and papers. 96x64 px.</summary>
    public static Sprite Table()
    {
        var c = new Canvas(96, 64);
        var top = Shape.Rect(48, 32, 84, 50, 4);
        Style.GroundShadow(c, top, 4, 6, 9, 0.55f);
        Style.Solid(c, top, Palette.Wood.Mix(Palette.WoodDark, 0.25f), outline: 2f, outlineColour: Palette.WoodDark.Darker(0.6f), light: 0.2f);
        for (int i = 1; i < 4; i++) c.Fill(Shape.Rect(48, 8 + i * 12, 80, 1.1f), Palette.WoodDark.Darker(0.2f), opacity: 0.7f);
        c.Grain(top, 3, 0.07f, 890);
        var paper = Shape.Rect(30, 30, 20, 26, 1, -12);
        c.Fill(paper.Move(1, 1.5f), Palette.ShadowColour, soft: 2, opacity: 0.4f);
        c.Fill(paper, Palette.Text.Mix(Palette.Dust, 0.3f));
        for (int i = 0; i < 4; i++) c.Fill(Shape.Rect(30, 22 + i * 5, 13, 1, 0, -12).Rotate(0, 30, 30), Palette.TextMuted, blend: Blend.Atop);
        var mug = Shape.Circle(66, 28, 6.5f);
        c.Fill(mug.Move(1.5f, 2), Palette.ShadowColour, soft: 2, opacity: 0.5f);
        c.Fill(Shape.Capsule(72, 28, 75, 28, 2.2f).Outline(1.4f), Palette.Text.Darker(0.2f));
        Style.Solid(c, mug, Palette.Text.Darker(0.1f), outline: 1.2f, rim: 1f);
        c.Fill(Shape.Circle(66, 28, 4.5f), Palette.WoodDark.Darker(0.5f));
        return Style.Finish(c, "Table");
    }

    /// <summary>A low concrete barrier, one unit long; repeats side by side. 64x40 px.</summary>
    public static Sprite HalfWall()
    {
        var c = new Canvas(64, 40);
        var body = Shape.Box(-2, 6, 66, 34, 0);
        c.Fill(Shape.Box(-2, 30, 66, 40), Paint.Linear(0, 30, 0, 40, Palette.ShadowColour.Alpha(0.55f), Palette.ShadowColour.Alpha(0f)));
        c.Fill(Shape.Box(-2, 5, 66, 35), Palette.Outline);
        c.Fill(body, Paint.Linear(0, 6, 0, 34, Palette.Wall.Lighter(0.1f), Palette.WallShade, Palette.WallEdge));
        c.Fill(Shape.Box(-2, 6, 66, 16), Palette.Wall.Lighter(0.15f), opacity: 0.7f);
        c.Fill(Shape.Box(-2, 15.5f, 66, 16.5f), Palette.WallEdge, opacity: 0.6f);
        c.Grain(body, 3, 0.06f, 895, 2, 64);
        c.Fill(Shape.Box(0, 6, 1.2f, 34), Palette.WallEdge, opacity: 0.8f);
        return Style.Finish(c, "HalfWall");
    }

    /// <summary>A weapon sketched in chalk on the wall: where a wall weapon is bought.</summary>
    public static Sprite ChalkOutline(int weapon, string name)
    {
        var c = new Canvas(WeaponArt.Wd, WeaponArt.Ht);
        var shape = WeaponArt.Silhouette(weapon).Body;
        c.Stroke(shape, 2.4f, Palette.Text.Alpha(0.9f));
        // Chalk is uneven: break the line up with noise.
        c.Fill(shape.Outline(5), Paint.Of((x, y) => Color4.White.WithAlpha(Math.Clamp((Noise.Value(x, y, 1.6f, 8900 + weapon) - 0.55f) * 2.2f, 0, 0.8f))), blend: Blend.Erase);
        c.Glow(shape.Outline(2.4f), Palette.Text, 3, 0.12f, Blend.Behind, inside: false);
        return Style.Finish(c, name);
    }

    /// <summary>A soft gold halo drawn under an interactable that can be used right now. 128x128 px.</summary>
    public static Sprite UsableGlow()
    {
        var c = new Canvas(128, 128);
        c.Fill(Shape.Circle(64, 64, 62), Paint.Radial(64, 64, 62, Palette.Gold.Alpha(0f), Palette.Gold.Alpha(0.15f), Palette.Gold.Alpha(0.4f), Palette.Gold.Alpha(0f)));
        return Style.Finish(c, "UsableGlow");
    }
}
