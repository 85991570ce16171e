namespace Holdout.Content.Art;

using Holdout.Platform;

/// <summary>Floors, walls, windows, doors and the covers that block a doorway. Tiles are 64 px = 1 unit.</summary>
internal static class MapArt
{
    private const int T = 64;

    public static Sprite Floor(int variant)
    {
        var c = new Canvas(T, T);
        var all = c.Everywhere;
        int seed = 100 + variant * 17;
        c.Fill(all, Palette.Floor);
        // Broad mottling and fine aggregate, both repeating every tile so neighbours meet cleanly.
        c.Modulate(all, (x, y) => 0.9f + 0.2f * Noise.Fractal(x, y, 32, 3, seed, T));
        c.Grain(all, 4, 0.07f, seed + 7, 2, T);
        var rng = new Rng(seed);
        for (int i = 0; i < 14; i++)
        {
            float x = rng.Range(4, 60), y = rng.Range(4, 60), r = rng.Range(0.5f, 1.2f);
            c.Fill(Shape.Circle(x, y, r), rng.Next() < 0.5f ? Palette.FloorLight : Palette.FloorDark, opacity: 0.7f);
        }
        switch (variant)
        {
            case 1: Crack(c, 10, 14, 35f, 7, new Rng(seed + 1)); break;
            case 2:
                c.Fill(Shape.Ellipse(38, 36, 15, 11, 20), Paint.Radial(38, 36, 15, Palette.FloorDark.Alpha(0.85f), Palette.FloorDark.Alpha(0f)), blend: Blend.Over);
                c.Fill(Shape.Ellipse(20, 20, 6, 4, -30), Palette.FloorDark, soft: 4, opacity: 0.6f);
                break;
            case 3:
                Crack(c, 50, 8, 120f, 5, new Rng(seed + 2));
                Crack(c, 12, 54, -40f, 4, new Rng(seed + 3));
                for (int i = 0; i < 5; i++)
                {
                    float x = rng.Range(20, 46), y = rng.Range(24, 44);
                    var chip = Shape.Polygon(x, y, x + rng.Range(1.5f, 3), y + rng.Range(-1, 1), x + rng.Range(0, 2), y + rng.Range(1.5f, 3));
                    c.Fill(chip.Grow(0.6f).Move(0.7f, 0.9f), Palette.Crack, opacity: 0.6f);
                    c.Fill(chip, Palette.FloorLight.Lighter(0.1f));
                }
                break;
        }
        // Slab joint along the top and left edges: tiled, the floor reads as one-metre slabs.
        c.Fill(Shape.Box(0, 0, T, 1f), Palette.Crack, opacity: 0.35f);
        c.Fill(Shape.Box(0, 0, 1f, T), Palette.Crack, opacity: 0.35f);
        c.Fill(Shape.Box(1f, 1f, T, 2f), Palette.FloorLight, opacity: 0.2f);
        c.Fill(Shape.Box(1f, 1f, 2f, T), Palette.FloorLight, opacity: 0.2f);
        return Style.Finish(c, $"Floor{variant}");
    }

    /// <summary>A wandering hairline crack: a dark line with a faint lit lip beside it.</summary>
    private static void Crack(Canvas c, float x, float y, float degrees, int steps, Rng rng)
    {
        float w = 0.9f;
        for (int i = 0; i < steps; i++)
        {
            degrees += rng.Range(-35, 35);
            float len = rng.Range(4, 8);
            float nx = x + MathF.Cos(degrees * MathF.PI / 180f) * len, ny = y + MathF.Sin(degrees * MathF.PI / 180f) * len;
            c.Fill(Shape.Capsule(x + 0.8f, y + 0.8f, nx + 0.8f, ny + 0.8f, w * 0.6f), Palette.FloorLight, opacity: 0.5f);
            c.Fill(Shape.Capsule(x, y, nx, ny, w * 0.6f), Palette.Crack, opacity: 0.8f);
            if (rng.Next() < 0.3f)
            {
                float bd = degrees + (rng.Next() < 0.5f ? 50 : -50);
                c.Fill(Shape.Capsule(nx, ny, nx + MathF.Cos(bd * MathF.PI / 180f) * 4, ny + MathF.Sin(bd * MathF.PI / 180f) * 4, 0.35f), Palette.Crack, opacity: 0.8f);
            }
            x = nx; y = ny; w = MathF.Max(0.5f, w * 0.9f);
        }
    }

    private static void WallSurface(Canvas c, int seed)
    {
        var all = c.Everywhere;
        c.Fill(all, Palette.Wall);
        c.Modulate(all, (x, y) => 0.95f + 0.1f * Noise.Fractal(x, y, 16, 3, seed, T));
        c.Grain(all, 2, 0.035f, seed + 1, 2, T);
    }

    /// <summary>The face of a wall: pale blocks under a darker top lip. Repeats seamlessly side by side;
    /// stacked, each tile reads as one course of blocks.</summary>
    public static Sprite Wall()
    {
        var c = new Canvas(T, T);
        WallSurface(c, 300);
        // Block joints: one course per tile, the vertical joint at the tile edge and in the middle.
        c.Fill(Shape.Box(0, 0, 1.2f, T), Palette.WallShade, opacity: 0.9f);
        c.Fill(Shape.Box(32, 14, 33.2f, T), Palette.WallShade, opacity: 0.6f);
        c.Fill(Shape.Box(1.2f, 0, 2.2f, T), Palette.Wall.Lighter(0.4f), opacity: 0.5f);
        // The darker top edge with its lit lip, and a little shade at the foot.
        c.Fill(Shape.Box(0, 0, T, 12), Paint.Linear(0, 0, 0, 12, Palette.WallEdge.Darker(0.25f), Palette.WallEdge, Palette.WallShade));
        c.Fill(Shape.Box(0, 12, T, 13.5f), Palette.Wall.Lighter(0.5f), opacity: 0.8f);
        c.Fill(Shape.Box(0, T - 5, T, T), Paint.Linear(0, T - 5, 0, T, Palette.WallShade.Alpha(0), Palette.WallShade.Darker(0.1f)));
        c.Grain(Shape.Box(0, 0, T, 12), 3, 0.06f, 311, 2, T);
        return Style.Finish(c, "Wall");
    }

    /// <summary>The top of a wall seen straight from above, for wall cells with more wall south of them:
    /// the same pale surface with no lip, repeating seamlessly both ways.</summary>
    public static Sprite WallCap()
    {
        var c = new Canvas(T, T);
        WallSurface(c, 320);
        c.Fill(Shape.Box(0, 0, T, 1.2f), Palette.WallShade, opacity: 0.5f);
        c.Fill(Shape.Box(0, 0, 1.2f, T), Palette.WallShade, opacity: 0.5f);
        c.Fill(Shape.Box(1.2f, 1.2f, T, 2.2f), Palette.Wall.Lighter(0.4f), opacity: 0.4f);
        return Style.Finish(c, "WallCap");
    }

    /// <summary>Where a wall's top face ends, in pixels from the top of a cell whose south side shows.</summary>
    public const int SideFrom = 42;

    /// <summary>
    /// A wall cell with open floor to the south: the pale top face, its bevelled edge, then the wall's darker
    /// side falling to the floor in courses of blocks, darkest at its foot. Repeats seamlessly side by side.
    /// </summary>
    public static Sprite WallSide()
    {
        var c = new Canvas(T, T);
        WallSurface(c, 320);
        c.Fill(Shape.Box(0, 0, T, 1.2f), Palette.WallShade, opacity: 0.5f);
        c.Fill(Shape.Box(0, 0, 1.2f, SideFrom), Palette.WallShade, opacity: 0.5f);
        c.Fill(Shape.Box(1.2f, 1.2f, T, 2.2f), Palette.Wall.Lighter(0.4f), opacity: 0.4f);
        // The lit edge where the top turns down.
        c.Fill(Shape.Box(0, SideFrom - 2.5f, T, SideFrom), Palette.Wall.Lighter(0.45f), opacity: 0.8f);
        var side = Shape.Box(0, SideFrom, T, T);
        Color4 face = ((Color4)Palette.WallEdge).Darker(0.05f);
        c.Fill(side, Paint.Linear(0, SideFrom, 0, T, face.Lighter(0.12f), face, face.Darker(0.45f)));
        c.Grain(side, 2, 0.05f, 331, 2, T);
        // Two courses of blocks, their joints staggered.
        float mid = SideFrom + (T - SideFrom) / 2f;
        c.Fill(Shape.Box(0, mid - 0.6f, T, mid + 0.6f), Palette.Ink, opacity: 0.45f);
        foreach (var (x, y0, y1) in new (float, float, float)[] { (0, SideFrom, mid), (32, SideFrom, mid), (16, mid, T), (48, mid, T) })
            c.Fill(Shape.Box(x, y0, x + 1.1f, y1), Palette.Ink, opacity: 0.4f);
        c.Fill(Shape.Box(0, SideFrom, T, SideFrom + 1.2f), Palette.Ink, opacity: 0.55f);
        c.Fill(Shape.Box(0, T - 3, T, T), Palette.ShadowColour, opacity: 0.45f);
        return Style.Finish(c, "WallSide");
    }

    /// <summary>
    /// The soft shadow a wall throws on the floor beside it, the light coming from the upper left: 0 below
    /// the wall, 1 to its right, 2 both (a floor cell in the corner), so a corner is not darkened twice.
    /// </summary>
    public static Sprite WallDropShadow(int side)
    {
        var c = new Canvas(T, T);
        Color4 s = Palette.ShadowColour;
        // Each shadow as a coverage field: darkest at the wall, gone half a cell out.
        c.Fill(c.Everywhere, Paint.Of((x, y) =>
        {
            float below = side != 1 ? MathF.Max(0, 1 - y / 30f) : 0;
            float right = side != 0 ? MathF.Max(0, 1 - x / 26f) : 0;
            float k = MathF.Max(MathF.Pow(below, 1.6f), MathF.Pow(right, 1.6f));
            return s.WithAlpha(0.72f * k);
        }));
        return Style.Finish(c, side switch { 0 => "WallShadowBelow", 1 => "WallShadowRight", _ => "WallShadowCorner" });
    }

    /// <summary>A window in a wall line in one of four stages: 3 boards nailed across, then 2, 1, none.
    /// <paramref name="cells"/> is the window's width in tiles.</summary>
    public static Sprite Window(int stage, int cells)
    {
        int w = T * cells;
        var c = new Canvas(w, T);
        // Sill and lintel: the wall's cut ends, in the wall colour with a dark top lip like the wall.
        var frameTop = Shape.Box(0, 0, w, 13);
        var frameBottom = Shape.Box(0, T - 11, w, T);
        c.Fill(frameTop, Paint.Linear(0, 0, 0, 13, Palette.WallEdge.Darker(0.25f), Palette.WallEdge, Palette.WallShade));
        c.Fill(frameBottom, Palette.WallShade);
        c.Fill(Shape.Box(0, T - 11, w, T - 9.5f), Palette.Wall.Lighter(0.3f));
        // The opening: outside darkness, with a timber frame along both sides.
        var hole = Shape.Box(0, 13, w, T - 11);
        c.Fill(hole, Paint.Linear(0, 13, 0, T - 11, Palette.Outside, Palette.Outside.Lighter(0.06f)));
        c.Fill(Shape.Box(0, 13, w, 16), Palette.WoodDark);
        c.Fill(Shape.Box(0, T - 14, w, T - 11), Palette.WoodDark.Darker(0.2f));
        c.Fill(Shape.Box(0, 13, w, 14), Palette.Wood, opacity: 0.6f);
        // Shards of broken glass left in the frame, catching the light.
        var rng = new Rng(70 + cells);
        for (int i = 0; i < 4 * cells; i++)
        {
            float x = rng.Range(4, w - 4), top = rng.Next() < 0.5f ? 1 : 0;
            float y = top == 1 ? 16f : T - 14f, dir = top == 1 ? 1 : -1;
            float s = rng.Range(1.2f, 2.8f), lean = rng.Range(-1.5f, 1.5f);
            var shard = Shape.Polygon(x - s, y, x + s * 0.6f, y, x + lean, y + dir * s * rng.Range(1.2f, 2.2f));
            c.Fill(shard, Palette.Ice.Mix(Color4.White, 0.5f), opacity: 0.5f);
            c.Fill(Shape.Capsule(x - s * 0.6f, y + dir * 0.6f, x + lean * 0.5f, y + dir * s, 0.3f), Color4.White, opacity: 0.7f);
        }
        if (stage >= 3)
        {
            // Nail holes and splinters where the last boards were torn off.
            for (int i = 0; i < 3; i++)
            {
                float y = 22 + i * 8;
                foreach (float x in new[] { 4f, w - 4f })
                {
                    c.Fill(Shape.Circle(x, y, 1.1f), Palette.Ink);
                    c.Fill(Shape.Polygon(x - 1, y - 1.5f, x + 2, y - 0.5f, x, y + 1.5f), Palette.WoodLight, opacity: 0.8f);
                }
            }
        }
        // Boards come off one by one, top, bottom, then the middle one, so each stage reads at a glance;
        // dark gaps between them keep the count plain even where they lean toward each other.
        float[] ys = [21.5f, 44.5f, 33f];
        float[] angles = [2f, 1.5f, -1.5f];
        for (int b = Math.Clamp(stage, 0, 3); b < 3; b++)
            Board(c, w / 2f, ys[b], w + 2, 7.5f, angles[b] / cells, 40 + b);
        return Style.Finish(c, cells == 1 ? $"Window{stage}" : $"WindowWide{stage}");
    }

    private static void Board(Canvas c, float cx, float cy, float len, float thick, float degrees, int seed)
    {
        var s = Shape.Rect(cx, cy, len, thick, 1f, degrees);
        Style.GroundShadow(c, s, 1.5f, 2.5f, 3f, 0.6f);
        Style.Solid(c, s, Palette.Wood, outline: 1.2f, outlineColour: Palette.WoodDark.Darker(0.5f), light: 0.2f, rim: 1.2f);
        // Grain lines along the board.
        var rng = new Rng(seed);
        for (int i = 0; i < 3; i++)
        {
            float off = rng.Range(-thick / 2 + 1.5f, thick / 2 - 1.5f);
            float x0 = cx - len / 2 + rng.Range(2, len / 3), x1 = cx + len / 2 - rng.Range(2, len / 3);
            c.Fill(Shape.Capsule(x0, cy + off, x1, cy + off, 0.35f).Rotate(degrees, cx, cy), Palette.WoodDark, opacity: 0.55f);
        }
        var knot = Shape.Ellipse(cx + rng.Range(-len / 4, len / 4), cy + rng.Range(-1, 1), 2.2f, 1.2f).Rotate(degrees, cx, cy);
        c.Fill(knot, Palette.WoodDark, opacity: 0.7f);
        // Nails at both ends.
        float a = degrees * MathF.PI / 180f;
        foreach (float d in new[] { -len / 2 + 5f, len / 2 - 5f })
            Style.Rivet(c, cx + MathF.Cos(a) * d, cy + MathF.Sin(a) * d, 1.2f, Palette.SteelLight);
    }

    /// <summary>A closed heavy door panel, one tile of it: riveted steel with hazard stripes. Repeats side by side.</summary>
    public static Sprite Door()
    {
        var c = new Canvas(T, T);
        var plate = Shape.Box(0, 8, T, T - 8);
        c.Fill(Shape.Box(0, 0, T, T), Palette.SteelDark.Darker(0.3f));
        c.Fill(plate, Paint.Linear(0, 8, 0, T - 8, Palette.SteelLight, Palette.Steel, Palette.SteelDark));
        c.Grain(plate, 3, 0.06f, 401, 2, T);
        // Brushed scratches.
        var rng = new Rng(402);
        for (int i = 0; i < 6; i++)
        {
            float y = rng.Range(12, T - 12), x = rng.Range(4, 50);
            c.Fill(Shape.Capsule(x, y, x + rng.Range(5, 12), y + rng.Range(-1, 1), 0.35f), Palette.SteelLight.Lighter(0.3f), opacity: 0.35f);
        }
        // Hazard band across the middle; stripes repeat every 16 px so panels line up.
        var band = Shape.Box(0, 25, T, 39);
        c.Fill(band, Palette.Hazard);
        for (int i = -1; i < 5; i++)
        {
            float x = i * 16;
            c.Fill(Shape.Polygon(x, 39, x + 8, 39, x + 22, 25, x + 14, 25), Palette.Ink);
        }
        c.Fill(band.Outline(1.5f), Palette.Ink, opacity: 0.8f);
        c.Fill(band.Rim(0, 1.5f), Color4.White, blend: Blend.Atop, opacity: 0.25f);
        // Panel seam at the tile edge and rivets along the plate's rims.
        c.Fill(Shape.Box(0, 8, 1.2f, T - 8), Palette.Ink, opacity: 0.7f);
        c.Fill(Shape.Box(1.2f, 8, 2.2f, T - 8), Palette.SteelLight, opacity: 0.5f);
        for (int i = 0; i < 4; i++)
        {
            Style.Rivet(c, 8 + i * 16, 14, 1.6f, Palette.SteelLight);
            Style.Rivet(c, 8 + i * 16, T - 14, 1.6f, Palette.SteelLight);
        }
        // Rails top and bottom (the frame the door slides in).
        c.Fill(Shape.Box(0, 0, T, 8), Paint.Linear(0, 0, 0, 8, Palette.Gunmetal.Darker(0.3f), Palette.Gunmetal));
        c.Fill(Shape.Box(0, T - 8, T, T), Paint.Linear(0, T - 8, 0, T, Palette.Gunmetal, Palette.Gunmetal.Darker(0.4f)));
        c.Fill(Shape.Box(0, 7, T, 8.5f), Palette.Ink);
        c.Fill(Shape.Box(0, T - 8.5f, T, T - 7), Palette.Ink);
        c.Fill(Shape.Box(0, 1, T, 2), Palette.SteelLight, opacity: 0.4f);
        return Style.Finish(c, "Door");
    }

    /// <summary>Rubble piled in a doorway: broken blocks, a snapped plank, dust.</summary>
    public static Sprite DoorDebris()
    {
        var c = new Canvas(T, T);
        var rng = new Rng(500);
        c.Fill(Shape.Ellipse(32, 34, 28, 22), Palette.Dust.Darker(0.35f), soft: 14, opacity: 0.45f);
        Plank(c, 30, 26, 50, 7, 24, Palette.WoodDark.Mix(Palette.Wood, 0.5f));
        var rocks = new List<(float x, float y, float r)>();
        for (int i = 0; i < 16; i++)
        {
            float a = rng.Range(0, MathF.Tau), d = MathF.Sqrt(rng.Next()) * 22;
            rocks.Add((32 + MathF.Cos(a) * d, 33 + MathF.Sin(a) * d * 0.8f, rng.Range(4, 8.5f) * (1 - d / 44)));
        }
        rocks.Sort((p, q) => p.y.CompareTo(q.y));
        foreach (var (x, y, r) in rocks) Rock(c, x, y, r, rng, rng.Next() < 0.3f ? Palette.WallShade : Palette.WallShade.Mix(Palette.Steel, 0.55f));
        Plank(c, 26, 42, 36, 6, -12, Palette.Wood);
        for (int i = 0; i < 20; i++)
            c.Fill(Shape.Circle(rng.Range(6, 58), rng.Range(8, 58), rng.Range(0.5f, 1.3f)), Palette.WallShade.Darker(0.2f), opacity: 0.8f);
        return Style.Finish(c, "DoorDebris");
    }

    private static void Rock(Canvas c, float x, float y, float r, Rng rng, Color4 colour)
    {
        int n = 6;
        var pts = new float[n * 2];
        float a0 = rng.Range(0, MathF.Tau);
        for (int i = 0; i < n; i++)
        {
            float a = a0 + MathF.Tau * i / n, rr = r * rng.Range(0.7f, 1.1f);
            pts[2 * i] = x + MathF.Cos(a) * rr; pts[2 * i + 1] = y + MathF.Sin(a) * rr;
        }
        var s = Shape.Polygon(pts).Shrink(0.6f).Grow(0.6f);
        Style.GroundShadow(c, s, 1.5f, 2f, 3f, 0.5f);
        Style.Solid(c, s, colour, outline: 1.2f, light: 0.3f, rim: 1.4f);
    }

    private static void Plank(Canvas c, float cx, float cy, float len, float thick, float degrees, Color4 colour)
    {
        var s = Shape.Rect(cx, cy, len, thick, 0.8f, degrees);
        // A splintered end: bite a notch from one end.
        float a = degrees * MathF.PI / 180f;
        float ex = cx + MathF.Cos(a) * len / 2, ey = cy + MathF.Sin(a) * len / 2;
        s = s.Subtract(Shape.Polygon(ex, ey - thick, ex + 1, ey + thick, ex - 6, ey).Rotate(degrees, ex, ey));
        Style.GroundShadow(c, s, 1.5f, 2.5f, 3f, 0.55f);
        Style.Solid(c, s, colour, outline: 1.2f, outlineColour: Palette.WoodDark.Darker(0.5f), light: 0.2f, rim: 1.2f);
        c.Fill(Shape.Capsule(cx - len / 3, cy, cx + len / 4, cy, 0.35f).Rotate(degrees, cx, cy), Palette.WoodDark, opacity: 0.6f);
    }

    /// <summary>A steel shelf toppled across a doorway, its stock spilled. Two tiles wide.</summary>
    public static Sprite FallenShelf()
    {
        var c = new Canvas(T * 2, T);
        var rng = new Rng(600);
        float deg = -7f, cx = 64, cy = 30;
        var frame = Shape.Rect(cx, cy, 112, 30, 2f, deg);
        Style.GroundShadow(c, frame, 3, 5, 8, 0.6f);
        Style.Solid(c, frame, Palette.Steel, outline: 1.6f, light: 0.25f);
        // The shelf's back panel, seen between the uprights, and its shelves as bars.
        c.Fill(Shape.Rect(cx, cy, 106, 24, 1f, deg), Palette.SteelDark);
        c.Grain(Shape.Rect(cx, cy, 106, 24, 1f, deg), 3, 0.1f, 601);
        for (int i = 0; i < 5; i++)
        {
            float x = -50 + i * 25f;
            var bar = Shape.Rect(cx + x, cy, 3.5f, 26, 0.5f).Rotate(deg, cx, cy);
            Style.Solid(c, bar, Palette.SteelLight, outline: 0.8f, rim: 0.8f);
        }
        var rail = Shape.Rect(cx, cy - 12, 110, 3, 1, 0).Rotate(deg, cx, cy);
        Style.Solid(c, rail, Palette.SteelLight, outline: 0.8f, rim: 0.8f);
        // Spilled boxes and cans.
        for (int i = 0; i < 6; i++)
        {
            float x = rng.Range(12, 116), y = rng.Range(44, 58), s = rng.Range(6, 10);
            var box = Shape.Rect(x, y, s, s * 0.8f, 1, rng.Range(-40, 40));
            Style.GroundShadow(c, box, 1.5f, 2, 3, 0.5f);
            if (i % 2 == 0) Style.Solid(c, box, Palette.Wood.Mix(Palette.Dust, 0.4f), outline: 1f, rim: 1f);
            else
            {
                var can = Shape.Circle(x, y, s * 0.4f);
                Style.Solid(c, can, Palette.Danger.Darker(0.2f), outline: 1f, rim: 1f);
                c.Fill(Shape.Circle(x, y, s * 0.25f), Palette.SteelLight, opacity: 0.7f);
            }
        }
        return Style.Finish(c, "FallenShelf", 64, 0.5f, 0.5f);
    }

    /// <summary>The seal over the vault: a welded steel plate with cross braces and a warning border.</summary>
    public static Sprite Seal()
    {
        var c = new Canvas(T, T);
        var plate = Shape.Box(2, 2, T - 2, T - 2, 3);
        Style.GroundShadow(c, plate, 2, 3, 6, 0.6f);
        // Warning border of diagonal stripes.
        c.Fill(plate, Palette.Hazard);
        for (int i = -4; i < 8; i++)
        {
            float x = i * 12;
            c.Fill(Shape.Polygon(x, T, x + 6, T, x + 6 + T, 0, x + T, 0).Intersect(plate), Palette.Ink);
        }
        var inner = Shape.Box(9, 9, T - 9, T - 9, 2);
        c.Fill(inner.Grow(1.5f), Palette.Ink);
        c.Fill(inner, Paint.Linear(9, 9, T - 9, T - 9, Palette.SteelLight, Palette.Steel, Palette.SteelDark));
        c.Grain(inner, 3, 0.07f, 701);
        // Cross braces, welded on.
        foreach (float deg in new[] { 45f, -45f })
        {
            var brace = Shape.Rect(32, 32, 56, 7, 1, deg).Intersect(inner);
            Style.Solid(c, brace, Palette.Steel.Darker(0.1f), outline: 1.2f, rim: 1.2f);
        }
        // A round lock plate in the centre, glowing cyan: the vault's seal.
        var lockPlate = Shape.Circle(32, 32, 9);
        Style.Solid(c, lockPlate, Palette.SteelDark, outline: 1.5f);
        c.Glow(Shape.Circle(32, 32, 4), Palette.Ice, 7, 0.8f, Blend.Add);
        c.Fill(Shape.Circle(32, 32, 3.5f), Palette.Ice.Lighter(0.4f));
        foreach (var (x, y) in new[] { (13f, 13f), (51f, 13f), (13f, 51f), (51f, 51f) }) Style.Rivet(c, x, y, 1.8f, Palette.SteelLight);
        c.Fill(plate.Outline(1.5f), Palette.Ink, opacity: 0.8f);
        return Style.Finish(c, "Seal");
    }
}
