/*
 * Draws side views of weapons as small sprites, in two stages. Silhouette turns an id into a
 * Build, an ordered list of shapes each tagged with a material, and Weapon paints that list onto a
 * new canvas: shadow, outline, the parts one after another, then the seams. List order is paint
 * order, so a later part covers an earlier one where they overlap. Coordinates are canvas pixels
 * with y growing downward. Nothing is cached between calls.
 */
namespace Holdout.Content.Art;

using Holdout.Platform;

/// <summary>
/// The twenty weapons seen from the side, muzzle toward +x: 128x48 px at 64 px per unit, pivot at the
/// centre. Each is built from parts (receiver, barrel, stock, magazine...) in its own material, so the
/// same silhouette also gives the chalk outline on the wall.
/// </summary>
internal static class WeaponArt
{
    /// <summary>
    /// The frame in pixels, 2 by 0.75 units at 64 pixels per unit. The numbers in Silhouette are
    /// absolute positions in it, reaching x = 126 at the muzzle, so changing the size does not
    /// scale the drawings.
    /// </summary>
    public const int Wd = 128, Ht = 48;

    /// <summary>
    /// Indexed by weapon id: entry i names what case i of Silhouette draws, so the two must be
    /// extended or reordered together.
    /// </summary>
    public static readonly string[] Names =
    [
        "Pistol", "Revolver", "Carbine", "Assault Rifle", "Battle Rifle", "Shotgun", "Uzi", "SMG", "Machine Pistol", "LMG",
        "Minigun", "Crossbow", "Sniper Rifle", "Railgun", "Freeze Ray", "Egg Launcher", "Rocket Launcher", "Grenade Launcher",
        "Heavy MG", "Plasma Caster",
    ];

    /// <summary>
    /// Weapon turns each value into a colour. Its switch ends in a catch-all arm that serves Glow,
    /// so a value added here without its own arm is painted as lightened accent.
    /// </summary>
    public enum Material { Metal, Dark, Wood, Olive, Polymer, Accent, Glow }

    public sealed record Part(Shape Shape, Material Material);

    public sealed class Build
    {
        /// <summary>
        /// Order matters: Weapon fills these first to last, and its seam pass skips only the first.
        /// </summary>
        public readonly List<Part> Parts = [];
        /// <summary>
        /// Weapon reads this for Accent and Glow parts once Silhouette has returned, so a case may
        /// set it after adding its parts. Each case that uses either material sets its own colour.
        /// </summary>
        public Color4 Accent = Palette.SteelLight;
        public Build Add(Material m, Shape s) { Parts.Add(new(s, m)); return this; }
        /// <summary>
        /// The union is built again on every read, so Weapon reads it once and keeps it in a local.
        /// </summary>
        public Shape Body => Shape.Union(Parts.Select(p => p.Shape));
    }

    /// <summary>
    /// Takes two opposite corners, unlike Shape.Rect, which takes a centre and a size: Box(40, 15,
    /// 82, 24) is 42 wide and 9 high.
    /// </summary>
    private static Shape Box(float x0, float y0, float x1, float y1, float r = 1f) => Shape.Box(x0, y0, x1, y1, r);
    private static Shape Poly(params float[] xy) => Shape.Polygon(xy);

    /// <summary>A grip slanting back from the receiver, from (x, y) down by <paramref name="len"/>.</summary>
    private static Shape Grip(float x, float y, float len = 16, float w = 9) =>
        Poly(x, y, x + w, y, x + w - 4, y + len, x - 4, y + len).Shrink(1).Grow(1);

    /// <summary>
    /// The lower half of a circle of radius 5: with y downward, the sweep from 0 to 180 degrees
    /// hangs below the centre. Guard(58, 28) runs from (63, 28) down through (58, 33) and up to
    /// (53, 28).
    /// </summary>
    private static Shape Guard(float x, float y) => Shape.Arc(x, y, 5, 0, 180, 1.6f);

    /// <summary>
    /// Accepts ids 0 to 19 and returns a new Build each time, so a caller may change the result
    /// without affecting others.
    /// </summary>
    public static Build Silhouette(int id)
    {
        var b = new Build();
        switch (id)
        {
            case 0: // pistol
                // Grip(44, 26, 17, 11) has corners (44, 26), (55, 26), (51, 43) and (40, 43): it
                // keeps its width of 11 and leans 4 pixels back. The slide comes after it and
                // covers its top, and the frame then covers the slide's lowest pixel.
                b.Add(Material.Dark, Grip(44, 26, 17, 11)).Add(Material.Metal, Box(40, 15, 82, 24, 1.5f)).Add(Material.Dark, Box(43, 23, 78, 28))
                 .Add(Material.Dark, Guard(58, 28));
                break;
            case 1: // revolver
                b.Add(Material.Wood, Poly(38, 24, 50, 24, 48, 42, 36, 44, 34, 38)).Add(Material.Metal, Box(46, 17, 60, 27, 2))
                 .Add(Material.Metal, Shape.Rect(58, 22, 16, 12, 3)).Add(Material.Metal, Box(60, 16, 98, 22, 1)).Add(Material.Dark, Box(94, 13, 97, 16, 0.5f))
                 .Add(Material.Dark, Guard(54, 28)).Add(Material.Dark, Poly(44, 17, 48, 12, 50, 17));
                break;
            case 2: // carbine
                // The wooden fore-end is added after the receiver and hides its front from x = 70
                // to 82; the barrel starts at 98, 2 pixels inside the fore-end, so no gap shows.
                b.Add(Material.Wood, Poly(8, 17, 36, 18, 36, 27, 10, 33)).Add(Material.Metal, Box(34, 14, 82, 26, 1.5f))
                 .Add(Material.Wood, Box(70, 15, 100, 25, 3)).Add(Material.Metal, Box(98, 18, 116, 21, 0.8f)).Add(Material.Dark, Box(58, 26, 66, 40, 1))
                 .Add(Material.Dark, Grip(42, 26, 12, 8)).Add(Material.Dark, Box(48, 11, 62, 14, 0.5f));
                break;
            case 3: // assault rifle
                b.Add(Material.Polymer, Poly(6, 16, 30, 16, 34, 22, 34, 27, 8, 32)).Add(Material.Metal, Box(30, 13, 84, 25, 1.5f))
                 .Add(Material.Polymer, Box(76, 14, 104, 24, 2)).Add(Material.Metal, Box(102, 17, 118, 20.5f, 0.6f)).Add(Material.Dark, Box(116, 15.5f, 122, 22, 1))
                 .Add(Material.Dark, Poly(56, 25, 65, 25, 70, 40, 62, 42)).Add(Material.Dark, Grip(40, 25, 13, 8))
                 .Add(Material.Dark, Shape.Arc(56, 12, 8, 180, 180, 2.2f)).Add(Material.Dark, Box(96, 10, 99, 14, 0.5f));
                break;
            case 4: // battle rifle
                b.Add(Material.Wood, Poly(4, 17, 34, 17, 36, 26, 6, 33)).Add(Material.Metal, Box(32, 14, 78, 25, 1.5f))
                 .Add(Material.Wood, Box(68, 15, 100, 24, 2.5f)).Add(Material.Metal, Box(98, 17.5f, 124, 20.5f, 0.6f)).Add(Material.Dark, Box(54, 25, 64, 38, 1))
                 .Add(Material.Dark, Grip(40, 25, 12, 8)).Add(Material.Dark, Box(44, 8, 68, 12, 2)).Add(Material.Dark, Box(52, 11, 56, 14));
                break;
            case 5: // shotgun
                b.Add(Material.Wood, Poly(4, 18, 40, 17, 42, 26, 8, 34)).Add(Material.Metal, Box(38, 14, 66, 25, 1.5f))
                 .Add(Material.Metal, Box(64, 15, 124, 19.5f, 0.8f)).Add(Material.Dark, Box(64, 20, 112, 24, 1)).Add(Material.Wood, Box(76, 19, 100, 27, 3))
                 .Add(Material.Dark, Guard(50, 26));
                break;
            case 6: // uzi
                // The stock is three thin boxes joined into one part, so they share one gradient
                // and no seam is drawn where they meet.
                b.Add(Material.Dark, Box(38, 14, 80, 27, 2)).Add(Material.Metal, Box(80, 18, 92, 22, 0.8f)).Add(Material.Dark, Poly(52, 27, 62, 27, 60, 46, 50, 46))
                 .Add(Material.Metal, Shape.Box(18, 15, 38, 17) | Shape.Box(18, 15, 20, 27) | Shape.Box(18, 25, 38, 27)).Add(Material.Dark, Box(44, 11, 50, 14, 0.5f));
                break;
            case 7: // smg
                b.Add(Material.Polymer, Poly(14, 16, 34, 16, 34, 26, 16, 30)).Add(Material.Dark, Box(32, 14, 84, 26, 2))
                 .Add(Material.Metal, Box(84, 16.5f, 106, 23.5f, 2)).Add(Material.Dark, Poly(64, 26, 71, 26, 73, 42, 66, 42)).Add(Material.Polymer, Grip(44, 26, 13, 8))
                 .Add(Material.Dark, Box(48, 11, 70, 14, 0.5f));
                break;
            case 8: // machine pistol
                b.Add(Material.Polymer, Grip(46, 26, 14, 11)).Add(Material.Dark, Box(48, 38, 55, 46, 1)).Add(Material.Metal, Box(42, 15, 86, 24, 1.5f))
                 .Add(Material.Dark, Box(44, 23, 82, 28)).Add(Material.Metal, Box(86, 17, 94, 22, 0.8f)).Add(Material.Dark, Guard(60, 28));
                break;
            case 9: // lmg
                b.Add(Material.Polymer, Poly(2, 16, 28, 16, 30, 28, 4, 32)).Add(Material.Dark, Box(28, 12, 76, 28, 2)).Add(Material.Olive, Box(44, 28, 66, 42, 2))
                 .Add(Material.Metal, Box(76, 16, 120, 21, 0.8f)).Add(Material.Dark, Box(76, 14, 100, 23, 2)).Add(Material.Dark, Grip(34, 28, 12, 8))
                 .Add(Material.Dark, Shape.Capsule(104, 22, 98, 40, 1.2f) | Shape.Capsule(104, 22, 112, 40, 1.2f)).Add(Material.Dark, Box(40, 8, 64, 12, 1));
                break;
            case 10: // minigun
                // The two clamps at x = 70 and 108 must follow the three barrels, as they are
                // painted across them.
                b.Add(Material.Dark, Box(20, 10, 56, 34, 4)).Add(Material.Metal, Box(56, 12, 116, 16, 1)).Add(Material.Metal, Box(56, 19, 116, 24, 1))
                 .Add(Material.Metal, Box(56, 27, 116, 31, 1)).Add(Material.Dark, Box(70, 9, 76, 34, 1)).Add(Material.Dark, Box(108, 9, 114, 34, 1))
                 .Add(Material.Olive, Box(26, 34, 48, 44, 2)).Add(Material.Dark, Shape.Arc(30, 10, 9, 180, 180, 2.4f));
                break;
            case 11: // crossbow
                // The bow is an arc about (112, 21) from 120 to 240 degrees, bulging back to x =
                // 94. Its tips fall at x = 112 - 9 = 103 and y = 21 ± 15.6, which is where the two
                // string capsules start before meeting at (84, 21). Move the arc and the string
                // ends must move too.
                b.Add(Material.Wood, Poly(8, 20, 74, 19, 74, 26, 40, 27, 30, 36, 10, 30)).Add(Material.Dark, Box(70, 18, 98, 24, 1))
                 .Add(Material.Metal, Shape.Arc(112, 21, 18, 120, 120, 3.2f)).Add(Material.Metal, Box(40, 17, 112, 19, 0.5f))
                 .Add(Material.Accent, Shape.Capsule(103, 5, 84, 21, 0.6f) | Shape.Capsule(103, 37, 84, 21, 0.6f)).Add(Material.Dark, Guard(48, 28));
                b.Accent = Palette.Text;
                break;
            case 12: // sniper rifle
                b.Add(Material.Olive, Poly(2, 15, 38, 17, 40, 26, 30, 27, 22, 34, 4, 34)).Add(Material.Metal, Box(36, 15, 76, 25, 1.5f))
                 .Add(Material.Olive, Box(66, 16, 88, 24, 2)).Add(Material.Metal, Box(86, 18, 126, 20.5f, 0.5f)).Add(Material.Dark, Box(38, 8, 78, 13, 2.5f))
                 .Add(Material.Dark, Box(34, 6, 42, 14, 2)).Add(Material.Dark, Box(72, 6, 82, 14, 2)).Add(Material.Dark, Box(54, 25, 62, 33, 1))
                 .Add(Material.Dark, Shape.Capsule(94, 22, 88, 38, 1.1f) | Shape.Capsule(94, 22, 102, 38, 1.1f));
                break;
            case 13: // railgun
                // The five rings span x = 76 to 80, 86 to 90 and so on to 116 to 120. They come
                // last so that they cross both rails and the glowing bar, which shows only between
                // them.
                b.Add(Material.Dark, Poly(8, 17, 34, 15, 38, 30, 12, 32)).Add(Material.Metal, Box(34, 12, 70, 30, 3)).Add(Material.Metal, Box(68, 12, 124, 16, 1))
                 .Add(Material.Metal, Box(68, 26, 124, 30, 1)).Add(Material.Glow, Box(70, 18, 118, 24, 2)).Add(Material.Dark, Grip(42, 30, 12, 8))
                 .Add(Material.Dark, Shape.Union(Enumerable.Range(0, 5).Select(i => Box(76 + i * 10, 11, 80 + i * 10, 31, 1))));
                b.Accent = Palette.Ice;
                break;
            case 14: // freeze ray
                b.Add(Material.Polymer, Shape.Rect(60, 22, 56, 20, 9)).Add(Material.Accent, Shape.Rect(52, 10, 34, 10, 5)).Add(Material.Metal, Poly(86, 16, 104, 10, 104, 34, 86, 28))
                 .Add(Material.Glow, Shape.Ellipse(106, 22, 4, 12)).Add(Material.Dark, Grip(48, 30, 13, 9)).Add(Material.Metal, Box(26, 18, 34, 26, 2));
                b.Accent = Palette.Ice;
                break;
            case 15: // egg launcher
                b.Add(Material.Accent, Box(30, 17, 108, 29, 5)).Add(Material.Metal, Box(106, 15, 114, 31, 2)).Add(Material.Polymer, Shape.Ellipse(58, 10, 12, 10))
                 .Add(Material.Dark, Grip(46, 29, 13, 9)).Add(Material.Accent, Poly(10, 19, 30, 19, 30, 28, 12, 34));
                b.Accent = Palette.Hazard;
                break;
            case 16: // rocket launcher
                b.Add(Material.Olive, Box(12, 15, 112, 29, 3)).Add(Material.Dark, Box(6, 13, 16, 31, 2)).Add(Material.Dark, Box(108, 13, 118, 31, 2))
                 .Add(Material.Accent, Shape.Ellipse(120, 22, 6, 5.5f)).Add(Material.Dark, Grip(50, 29, 13, 8)).Add(Material.Dark, Grip(74, 29, 10, 7))
                 .Add(Material.Dark, Box(58, 7, 72, 15, 1.5f));
                b.Accent = Palette.Danger;
                break;
            case 17: // grenade launcher
                // The drum is given by its centre and covers x = 52 to 76: it overlaps the
                // receiver by 2 pixels and ends where the barrel begins.
                b.Add(Material.Polymer, Poly(4, 18, 30, 17, 32, 27, 8, 33)).Add(Material.Dark, Box(30, 15, 54, 27, 2)).Add(Material.Metal, Shape.Rect(64, 23, 24, 22, 6))
                 .Add(Material.Dark, Box(76, 14, 112, 28, 3)).Add(Material.Dark, Box(110, 13, 116, 29, 2)).Add(Material.Dark, Grip(38, 27, 12, 8))
                 .Add(Material.Dark, Box(84, 28, 96, 36, 2));
                break;
            case 18: // heavy mg
                // The belt is four rounds, each 5 pixels further back and 1.2 lower than the last:
                // centres (60, 42), (55, 43.2), (50, 44.4), (45, 45.6). It follows the ammunition
                // box so that it lies over it.
                b.Add(Material.Dark, Box(18, 11, 64, 31, 3)).Add(Material.Metal, Box(64, 13, 120, 25, 3)).Add(Material.Dark, Box(118, 15, 126, 23, 1))
                 .Add(Material.Olive, Box(34, 31, 56, 44, 2)).Add(Material.Dark, Shape.Capsule(10, 14, 18, 14, 2.5f) | Shape.Capsule(10, 28, 18, 28, 2.5f) | Box(6, 12, 10, 30, 1.5f))
                 .Add(Material.Accent, Shape.Union(Enumerable.Range(0, 4).Select(i => Shape.Rect(60 - i * 5, 42 + i * 1.2f, 3, 6, 1))));
                b.Accent = Palette.Gold;
                break;
            case 19: // plasma caster
                // The two prongs mirror each other about y = 22, the height of the glowing core,
                // and leave y = 19 to 25 open between them.
                b.Add(Material.Polymer, Poly(14, 18, 40, 14, 44, 30, 18, 34)).Add(Material.Metal, Shape.Rect(64, 22, 44, 22, 10)).Add(Material.Glow, Shape.Circle(64, 22, 7))
                 .Add(Material.Metal, Poly(84, 12, 116, 14, 112, 19, 86, 19)).Add(Material.Metal, Poly(84, 32, 116, 30, 112, 25, 86, 25))
                 .Add(Material.Dark, Grip(48, 32, 12, 8));
                b.Accent = Palette.Magic;
                break;
            // An id without a case fails here, before Weapon has painted anything.
            default: throw new KeyNotFoundException($"no weapon {id}");
        }
        return b;
    }

    public static Sprite Weapon(int id)
    {
        var c = new Canvas(Wd, Ht);
        var b = Silhouette(id);
        var body = b.Body;
        // The shadow goes down first, shifted right and down, so that only its lower right edge is
        // left showing once the body is painted.
        c.Fill(body.Grow(2f).Move(1.5f, 2.5f), Palette.ShadowColour, soft: 3, opacity: 0.45f);
        // Growing the union rather than each part puts the outline around the whole weapon only;
        // the parts then cover its inside.
        c.Fill(body.Grow(1.8f), Palette.Outline);
        foreach (var part in b.Parts)
        {
            Color4 col = part.Material switch
            {
                Material.Metal => Palette.Steel,
                Material.Dark => Palette.Gunmetal.Lighter(0.08f),
                Material.Wood => Palette.Wood,
                Material.Olive => Palette.ZombieDark.Mix(Palette.Wood, 0.2f),
                Material.Polymer => Palette.SteelDark.Darker(0.25f),
                Material.Accent => b.Accent,
                _ => b.Accent.Lighter(0.4f),
            };
            var bb = part.Shape.Bounds;
            // The gradient runs over the part's own height, not the weapon's, so a thin barrel
            // gets the full range from light to dark just as a tall receiver does.
            c.Fill(part.Shape, Paint.Linear(0, bb.MinY, 0, bb.MaxY, col.Lighter(0.25f), col, col.Darker(0.3f)));
            // Atop blending keeps the highlight on pixels already painted.
            c.Fill(part.Shape.Rim(0, 1.4f), col.Lighter(0.4f), blend: Blend.Atop, opacity: 0.6f);
            // Painted within the loop, so parts added after a glowing one cover its halo too.
            if (part.Material == Material.Glow) c.Glow(part.Shape, b.Accent, 6, 0.7f, Blend.Add, inside: false);
            if (part.Material == Material.Wood) c.Grain(part.Shape, 2, 0.1f, 9100 + id);
        }
        // Seams between overlapping parts keep them readable at a glance.
        for (int i = 1; i < b.Parts.Count; i++)
            c.Stroke(b.Parts[i].Shape, 0.8f, Palette.Outline, opacity: 0.45f);
        return Style.Finish(c, $"Weapon{id}");
    }
}
