/*
 * Builds the sprites of the survivor, the zombies and the dust by painting shapes on a canvas in
 * code. Each public method starts a new Canvas, composes Shape outlines around a centre point,
 * fills them from back to front and ends in Style.Finish, which gets the canvas and a sprite name.
 * Later fills cover earlier ones, so the order of the statements is part of the picture. The
 * methods share constants but no mutable state, and the random details start from constant seeds
 * inside each call. Standing characters are split into body, hands and feet layers that match only
 * while they keep the same canvas size, pivot and density.
 */
namespace Holdout.Content.Art;

using Holdout.Platform;

/// <summary>
/// The survivor and the dead, seen from above and facing +x. Every character layer is 80x64 px at 52 px
/// per unit with its pivot at pixel (32, 32), the body's centre, so feet, body and hands are drawn at
/// the same position and angle and line up.
/// </summary>
internal static class CharacterArt
{
    /// <summary>
    /// With the pivot at x = 32, 48 px lie ahead of the body and 32 behind it. The extra room in
    /// front is for weapons: the launcher tube reaches x = 73.
    /// </summary>
    public const int W = 80, H = 64;
    private const float Cx = 32, Cy = 32;
    /// <summary>
    /// A fraction of the canvas width, 32 / 80 = 0.4, not a pixel position.
    /// </summary>
    public const float PivotX = Cx / W;

    /// <summary>The body spans about 48 px across the shoulders: at this density it fills a 0.9-unit collider.</summary>
    public const float Ppu = 52f;

    /// <summary>
    /// The 0.5 is Cy / H = 32 / 64 written out, so a change to H or Cy has to be carried over here
    /// by hand, while PivotX follows its constants.
    /// </summary>
    private static Sprite Finish(Canvas c, string name) => Style.Finish(c, name, Ppu, PivotX, 0.5f);

    // ---- the survivor --------------------------------------------------------------------------------

    /// <summary>The survivor holding a pistol out in both hands (pose 0), a rifle across the chest (1), or a
    /// heavy launcher on the right shoulder (2).</summary>
    public static Sprite Player(int pose)
    {
        // Poses 1 and 2 are matched by number and every other value takes the pistol's arms and
        // the name "Player", but the pistol itself is drawn for exactly 0.
        var c = new Canvas(W, H);
        Color4 jacket = Palette.Player, jacketDark = Palette.PlayerDark;
        var torso = Shape.Ellipse(Cx - 2, Cy, 12.5f, 21f).SmoothUnion(Shape.Ellipse(Cx + 1, Cy, 9, 15), 4);
        var pack = Shape.Rect(Cx - 13, Cy, 10, 22, 3);
        // Shoulder to hand for the upper (-y) and lower (+y) arm.
        (float x, float y) handL, handR;
        // Hand positions are tied to the weapon coordinates further down, so move both together.
        // The rifle's axis is at Cy + 5 with hands at Cy + 3 and Cy + 7; the launcher spans Cy +
        // 8.5 to Cy + 17.5 with hands at Cy + 8 and Cy + 19.
        switch (pose)
        {
            case 1: handL = (Cx + 24, Cy + 3); handR = (Cx + 9, Cy + 7); break;
            case 2: handL = (Cx + 19, Cy + 8); handR = (Cx + 6, Cy + 19); break;
            default: handL = (Cx + 18, Cy - 3); handR = (Cx + 19, Cy + 3); break;
        }
        var armL = Shape.Taper(Cx - 1, Cy - 15, handL.x - 1, handL.y - 1, 5f, 3.8f);
        var armR = Shape.Taper(Cx - 1, Cy + 15, handR.x - 1, handR.y, 5f, 3.8f);
        // This union only shapes the ground shadow; the parts are painted one by one below, and
        // the weapon, hands and head add nothing to the shadow.
        var body = torso | pack | armL | armR;
        Style.GroundShadow(c, body.Grow(1), 3, 4, 7, 0.5f);

        // The pack goes down before the torso, which hides most of it: the pack spans x = 14 to 24
        // and the torso begins near 17.5, leaving a narrow strip visible at the back.
        Style.Round(c, pack, Palette.SteelDark.Mix(Palette.Player, 0.15f), 2f);
        c.Fill(Shape.Rect(Cx - 14, Cy, 4, 18, 1.5f), Palette.Gunmetal, opacity: 0.8f);
        Style.Round(c, torso, jacket, 2f, cx: Cx - 2, cy: Cy);
        // Atop blending paints only where the canvas already has coverage, so the wide soft edge
        // of the highlight cannot spill onto the empty background. The -y shoulder gets the
        // stronger light, 0.45 against 0.35.
        c.Fill(Shape.Ellipse(Cx - 2, Cy - 12, 5, 5), Palette.PlayerLight, soft: 6, blend: Blend.Atop, opacity: 0.45f);
        c.Fill(Shape.Ellipse(Cx - 2, Cy + 12, 5, 5), Palette.PlayerLight, soft: 6, blend: Blend.Atop, opacity: 0.35f);
        // Pistol and rifle are painted before the arms so that sleeves and hands close over them.
        // The launcher waits until after the arms because it lies on top.
        if (pose == 0) Gun(c, Cx + 14, Cy, 26, 5.5f, Palette.Gunmetal);
        if (pose == 1) Gun(c, Cx + 3, Cy + 5, 44, 5f, Palette.Gunmetal);
        foreach (var arm in new[] { armL, armR })
        {
            c.Fill(arm.Grow(2), Palette.Outline);
            // Sleeves a shade darker than the body so the arms read apart from it.
            c.Fill(arm, Paint.Linear(Cx, 0, Cx + 20, 0, jacketDark.Lighter(0.25f), jacketDark));
            // The comparison picks out the first arm, and the flipped sign mirrors the rim light
            // across the body's axis.
            c.Fill(arm.Rim(0, arm == armL ? 1.5f : -1.5f), Palette.PlayerLight, blend: Blend.Atop, opacity: 0.45f);
        }
        if (pose == 2)
        {
            // The launcher rests on the shoulder, over the arm.
            var tube = Shape.Rect(Cx + 12, Cy + 13, 58, 9, 2.5f);
            c.Fill(tube.Grow(1.8f), Palette.Outline);
            // The gradient runs across the tube, from Cy + 8 to Cy + 18, just beyond its edges at
            // Cy + 8.5 and Cy + 17.5. If the tube moves, these numbers must move too or the
            // shading slides off it.
            c.Fill(tube, Paint.Linear(0, Cy + 8, 0, Cy + 18, Palette.ZombieDark.Lighter(0.2f), Palette.ZombieDark, Palette.ZombieDark.Darker(0.4f)));
            c.Fill(Shape.Rect(Cx + 39, Cy + 13, 4, 11, 1) | Shape.Rect(Cx - 15, Cy + 13, 4, 11, 1), Palette.Gunmetal);
            c.Fill(Shape.Rect(Cx + 12, Cy + 10.5f, 50, 1.3f), Color4.White, opacity: 0.25f);
        }
        // Hands on the weapon.
        foreach (var (x, y) in new[] { handL, handR })
        {
            c.Fill(Shape.Circle(x, y, 4.4f), Palette.Outline);
            c.Fill(Shape.Circle(x, y, 3.1f), Paint.Radial(x - 1, y - 1, 4, Palette.Skin.Lighter(0.2f), Palette.Skin, Palette.Skin.Darker(0.25f)));
        }
        // Collar, then the head: mostly hair from above, a glimpse of brow toward the front.
        c.Fill(Shape.Arc(Cx, Cy, 11, 100, 160, 3.2f), jacketDark.Darker(0.25f));
        var head = Shape.Circle(Cx + 1, Cy, 8.6f);
        c.Fill(head.Grow(2), Palette.Outline);
        c.Fill(head, Paint.Radial(Cx + 5, Cy, 9, Palette.Skin.Lighter(0.1f), Palette.Skin.Darker(0.15f)));
        // Intersecting with the head keeps the hair inside the skull. The hair circle ends at Cx +
        // 7.6 and the head at Cx + 9.6, which leaves a 2 px crescent of skin at the front.
        var hair = head & Shape.Circle(Cx - 2.2f, Cy, 9.8f);
        c.Fill(hair, Paint.Radial(Cx - 1, Cy - 2, 10, Palette.Hair.Lighter(0.3f), Palette.Hair, Palette.Hair.Darker(0.3f)));
        c.Fill(Shape.Arc(Cx - 1, Cy, 5, 200, 80, 1.3f), Palette.Hair.Lighter(0.45f), opacity: 0.6f);
        return Finish(c, pose switch { 1 => "PlayerRifle", 2 => "PlayerHeavy", _ => "Player" });
    }

    /// <summary>A gun seen from above, its muzzle at <paramref name="x"/> + length.</summary>
    private static void Gun(Canvas c, float x, float y, float length, float thick, Color4 metal)
    {
        // Rect takes its centre, so half the length is added to make x the rear end of the gun.
        // The pistol, at Cx + 14 with length 26, runs from x = 46 to 72.
        var slide = Shape.Rect(x + length / 2, y, length, thick, 1.2f);
        c.Fill(slide.Grow(1.6f), Palette.Outline);
        c.Fill(slide, Paint.Linear(0, y - 3, 0, y + 3, metal.Lighter(0.35f), metal, metal.Darker(0.4f)));
        // The glint starts 6 px from the rear and stops 2 px short of the muzzle, so the length
        // must stay above 8.
        c.Fill(Shape.Rect(x + length / 2 + 2, y - 1, length - 8, 1.2f), metal.Lighter(0.5f), opacity: 0.7f);
        c.Fill(Shape.Circle(x + length - 1.5f, y, 1.2f), Palette.Ink);
    }

    // ---- the dead ------------------------------------------------------------------------------------

    private static Shape ZombieTorso() =>
        Shape.Ellipse(Cx - 3, Cy - 1, 13.5f, 21.5f, 8).SmoothUnion(Shape.Circle(Cx - 1, Cy + 14, 8), 5)
             .SmoothUnion(Shape.Circle(Cx, Cy - 15, 7.5f), 5);

    /// <summary>
    /// Paints the torso and head only; the arms come from ZombieHands and the feet from Feet, drawn
    /// on the same canvas size and pivot. Cloth, rips, stains and grain go on first, then shoulders
    /// and head cover them.
    /// </summary>
    public static Sprite Zombie()
    {
        var c = new Canvas(W, H);
        var torso = ZombieTorso();
        var head = Shape.Circle(Cx + 4, Cy + 1, 9f);
        Style.GroundShadow(c, torso | head, 3, 4, 7, 0.5f);
        Style.Round(c, torso, Palette.ZombieCloth.Mix(Palette.Zombie, 0.55f), 2.6f, Palette.ZombieOutline, Cx - 3, Cy);
        // Torn shirt: jagged rips show grey-green skin; stains of old blood.
        var rng = new Rng(900);
        var rips = Shape.Polygon(Cx - 12, Cy + 3, Cx - 7, Cy + 5, Cx - 4, Cy + 9, Cx - 7, Cy + 10, Cx - 6, Cy + 14, Cx - 10, Cy + 12, Cx - 13, Cy + 13)
                 | Shape.Polygon(Cx - 3, Cy - 15, Cx + 1, Cy - 13, Cx + 4, Cy - 14, Cx + 2, Cy - 10, Cx - 1, Cy - 11)
                 | Shape.Polygon(Cx - 11, Cy - 11, Cx - 7, Cy - 10, Cx - 8, Cy - 7, Cx - 12, Cy - 8);
        // The same rips grown by 0.8 px are laid down first, so a thin dark edge remains around
        // the skin painted next.
        c.Fill(rips.Grow(0.8f), Palette.ZombieOutline, blend: Blend.Atop, opacity: 0.6f);
        c.Fill(rips, Paint.Radial(Cx - 6, Cy, 16, Palette.Zombie.Lighter(0.1f), Palette.ZombieDark), blend: Blend.Atop);
        // A collar line behind the neck.
        c.Fill(Shape.Arc(Cx + 3, Cy + 1, 11.5f, 110, 140, 2.2f), Palette.ZombieCloth.Darker(0.3f), blend: Blend.Atop, opacity: 0.8f);
        c.Fill(Shape.Ellipse(Cx - 5, Cy + 1, 4, 6, 20), Palette.BloodDark, soft: 4, blend: Blend.Atop, opacity: 0.6f);
        c.Fill(Shape.Circle(Cx - 11, Cy + 13, 2.5f), Palette.Blood, soft: 2, blend: Blend.Atop, opacity: 0.6f);
        // Grain comes before the shoulders and head, so it roughens the cloth and leaves the skin
        // painted afterwards smooth.
        c.Grain(torso, 2.5f, 0.08f, 901);
        // Bare shoulders, grey-green.
        foreach (var y in new[] { Cy - 16, Cy + 15 })
        {
            // Clipping to the shrunken torso keeps the skin 1.5 px inside the edge, so the outline
            // is not painted over.
            var shoulder = Shape.Circle(Cx, y, 6.5f) & torso.Shrink(1.5f);
            c.Fill(shoulder, Paint.Radial(Cx, y, 7, Palette.Zombie.Lighter(0.15f), Palette.ZombieDark), blend: Blend.Atop);
        }
        // The head: lighter than the body so it reads first, with a scalp of thin dark hair and a wound.
        c.Fill(head.Grow(2.6f), Palette.ZombieOutline);
        c.Fill(head, Paint.Radial(Cx + 5, Cy - 1, 10, Palette.ZombieHead.Lighter(0.2f), Palette.ZombieHead, Palette.ZombieHead.Darker(0.3f)));
        // The scalp circle ends at Cx + 8 and the head at Cx + 13, so about 5 px of face stays
        // bare in front.
        c.Fill(head & Shape.Circle(Cx - 1, Cy + 2, 9), Palette.ZombieDark.Darker(0.3f), blend: Blend.Atop, opacity: 0.6f);
        for (int i = 0; i < 7; i++)
        {
            // Angles of 100 to 260 degrees point away from the face, and a radius of 3 to 8 roots
            // each strand inside the 9 px head. The order of the draws matters: an added or moved
            // rng call changes the strands that follow.
            float a = rng.Range(100, 260) * MathF.PI / 180f, r = rng.Range(3, 8);
            float x = Cx + 4 + MathF.Cos(a) * r, y = Cy + 1 + MathF.Sin(a) * r;
            c.Fill(Shape.Capsule(x, y, x - 2.5f, y + rng.Range(-1.5f, 1.5f), 0.45f), Palette.ZombieOutline, blend: Blend.Atop, opacity: 0.8f);
        }
        c.Fill(Shape.Ellipse(Cx + 6, Cy - 4, 2.2f, 1.5f, 40), Palette.Blood, blend: Blend.Atop);
        c.Fill(Shape.Circle(Cx + 12.5f, Cy + 1, 1.6f), Palette.ZombieHead.Darker(0.25f));
        return Finish(c, "Zombie");
    }

    /// <summary>The dead's arms: an idle reach (frame 0) and three frames of a clawing swing.</summary>
    public static Sprite ZombieHands(int frame)
    {
        var c = new Canvas(W, H);
        // Shoulder, elbow and hand positions per frame for the upper (-y) and lower (+y) arm.
        (float sx, float sy, float ex, float ey, float hx, float hy)[] up =
        [
            (Cx - 1, Cy - 16, Cx + 10, Cy - 18, Cx + 21, Cy - 15),
            (Cx - 1, Cy - 16, Cx + 4, Cy - 23, Cx + 12, Cy - 24),
            (Cx - 1, Cy - 16, Cx + 13, Cy - 14, Cx + 27, Cy - 5),
            (Cx - 1, Cy - 16, Cx + 12, Cy - 9, Cx + 22, Cy + 5),
        ];
        (float sx, float sy, float ex, float ey, float hx, float hy)[] down =
        [
            (Cx - 1, Cy + 15, Cx + 10, Cy + 17, Cx + 22, Cy + 13),
            (Cx - 1, Cy + 15, Cx + 5, Cy + 20, Cx + 15, Cy + 20),
            (Cx - 1, Cy + 15, Cx + 8, Cy + 19, Cx + 17, Cy + 17),
            (Cx - 1, Cy + 15, Cx + 12, Cy + 14, Cx + 25, Cy + 9),
        ];
        // Clamping keeps both table lookups in range: -1 draws frame 0 and 9 draws frame 3. The
        // sprite name below still carries the value passed in.
        int f = Math.Clamp(frame, 0, 3);
        // The lower arm is painted second and covers the upper one where they meet, as in frame 3,
        // where the hands are only 3 px apart in x and 4 in y.
        foreach (var a in new[] { up[f], down[f] })
        {
            var arm = Shape.Taper(a.sx, a.sy, a.ex, a.ey, 4.6f, 3.8f) | Shape.Taper(a.ex, a.ey, a.hx, a.hy, 3.8f, 3.2f);
            // The forearm's direction in radians; Ellipse takes degrees, hence the conversion
            // below. In frame 0 the upper forearm runs (11, 3), about 15 degrees.
            float dir = MathF.Atan2(a.hy - a.ey, a.hx - a.ex);
            var hand = Shape.Ellipse(a.hx + MathF.Cos(dir) * 1.5f, a.hy + MathF.Sin(dir) * 1.5f, 4.6f, 4f, dir * 180f / MathF.PI);
            var fingers = Shape.Union(Enumerable.Range(0, 3).Select(k =>
            {
                // k = 0, 1, 2 gives -0.45, 0 and +0.45 radians, a fan of three fingers about 26
                // degrees apart around the forearm's direction.
                float fa = dir + (k - 1) * 0.45f;
                float bx = a.hx + MathF.Cos(dir) * 3, by = a.hy + MathF.Sin(dir) * 3;
                return Shape.Taper(bx, by, bx + MathF.Cos(fa) * 6.5f, by + MathF.Sin(fa) * 6.5f, 1.5f, 0.9f);
            }));
            var whole = arm | hand | fingers;
            Style.GroundShadow(c, whole, 2, 3, 4, 0.35f);
            c.Fill(whole.Grow(2.3f), Palette.ZombieOutline);
            c.Fill(arm, Paint.Linear(a.sx, a.sy, a.hx, a.hy, Palette.ZombieCloth.Mix(Palette.Zombie, 0.3f), Palette.Zombie));
            // Repaints the forearm over the sleeve gradient just laid down, so cloth stays visible
            // on the upper arm only.
            c.Fill(Shape.Taper(a.ex, a.ey, a.hx, a.hy, 3.8f, 3.2f) | hand | fingers,
                   Paint.Radial(a.hx, a.hy, 10, Palette.ZombieHead, Palette.Zombie, Palette.ZombieDark));
            c.Fill(whole.Rim(0, a.sy < Cy ? 1.4f : -1.4f), Palette.ZombieHead.Lighter(0.2f), blend: Blend.Atop, opacity: 0.5f);
            c.Fill(Shape.Circle(a.ex, a.ey, 1.6f), Palette.BloodDark, blend: Blend.Atop, opacity: 0.5f);
        }
        if (f == 2 || f == 3)
        {
            // Motion smear of the swing.
            float mid = f == 2 ? -40 : 10;
            // Arc takes a start angle and a sweep, so mid - 25 with 50 centres the smear on mid:
            // -65 to -15 degrees in frame 2, then -15 to 35 in frame 3, following the swing toward
            // +y.
            c.Fill(Shape.Arc(Cx + 2, Cy, 27, mid - 25, 50, 2.2f), Palette.Text, soft: 2, opacity: 0.35f);
        }
        return Finish(c, $"ZombieHands{frame}");
    }

    /// <summary>Feet under a character: four walking frames (0..3) or standing (-1).</summary>
    public static Sprite Feet(int frame, bool zombie)
    {
        // Frames 0 and 2 are the full strides, mirrored, and 1 and 3 pass one lifted foot under
        // the body. Anything outside 0..3 gets the standing pose, though only negative values get
        // the "FeetStand" name.
        var c = new Canvas(W, H);
        // Left foot (-y) and right foot (+y): forward offset and whether it is lifted mid-stride.
        (float l, bool liftL, float r, bool liftR) pose = frame switch
        {
            0 => (9f, false, -9f, false),
            1 => (0f, false, 1f, true),
            2 => (-9f, false, 9f, false),
            3 => (1f, true, 0f, false),
            _ => (1.5f, false, 0.5f, false),
        };
        Color4 shoe = zombie ? Palette.ZombieCloth.Darker(0.35f) : Palette.Gunmetal.Mix(Palette.WoodDark, 0.4f);
        Color4 outline = zombie ? Palette.ZombieOutline : Palette.Outline;
        foreach (var (off, lifted, y) in new[] { (pose.l, pose.liftL, Cy - 8f), (pose.r, pose.liftR, Cy + 8f) })
        {
            // A lifted foot is drawn 12% larger, as if nearer the viewer, and its shadow moves
            // farther off, softer and fainter.
            float s = lifted ? 1.12f : 1f;
            float x = Cx + 1 + off;
            // The opposite tilts turn both toes outward, away from the body's axis.
            var foot = Shape.Ellipse(x, y, 7.5f * s, 4.2f * s, y < Cy ? -6 : 6);
            Style.GroundShadow(c, foot, lifted ? 3 : 1.5f, lifted ? 4 : 2, lifted ? 5 : 3, lifted ? 0.35f : 0.5f);
            c.Fill(foot.Grow(1.6f), outline);
            c.Fill(foot, Paint.Linear(x - 7, 0, x + 7, 0, shoe.Darker(0.2f), shoe, shoe.Lighter(0.25f)));
            c.Fill(Shape.Ellipse(x + 4.5f * s, y, 2.4f * s, 3.2f * s) & foot, shoe.Lighter(0.3f), blend: Blend.Atop, opacity: 0.6f);
            if (zombie) c.Fill(Shape.Circle(x + 5, y + (y < Cy ? -2 : 2), 1.5f) & foot, Palette.ZombieHead, blend: Blend.Atop, opacity: 0.8f);
        }
        string who = zombie ? "Zombie" : "Player";
        return Finish(c, frame < 0 ? $"{who}FeetStand" : $"{who}Feet{frame}");
    }

    /// <summary>A fallen zombie lying on its back in a pool of blood. 128x80 px, pivot at the centre.</summary>
    public static Sprite ZombieDead()
    {
        var c = new Canvas(128, 80);
        // These locals differ from the class constants Cx and Cy only by case, so a slip still
        // compiles. The body is laid out around x = 62, while the pivot falls at 64.
        float cx = 62, cy = 40;
        // Blood pool under the body.
        var pool = Shape.Ellipse(cx + 6, cy + 2, 38, 20, 6).SmoothUnion(Shape.Ellipse(cx - 20, cy + 12, 14, 9), 8)
                 .SmoothUnion(Shape.Circle(cx + 30, cy - 8, 10), 8);
        c.Fill(pool, Paint.Radial(cx + 4, cy + 2, 40, 22, Palette.Blood, Palette.BloodDark), soft: 2.5f, opacity: 0.9f);
        c.Fill(pool.Shrink(3).Rim(-2, -2), Palette.Danger, blend: Blend.Atop, opacity: 0.25f);
        Style.Glint(c, cx + 20, cy + 8, 1.5f, 0.4f);
        // Legs (head toward +x, legs toward -x), torso, arms flung out.
        var legs = Shape.Taper(cx - 8, cy - 5, cx - 42, cy - 10, 6, 4.8f) | Shape.Taper(cx - 8, cy + 6, cx - 40, cy + 16, 6, 4.8f);
        var feet = Shape.Ellipse(cx - 46, cy - 10, 4.5f, 6.5f, 8) | Shape.Ellipse(cx - 44, cy + 18, 4.5f, 6.5f, -18);
        var armA = Shape.Taper(cx + 10, cy - 14, cx + 18, cy - 32, 4.2f, 3.4f);
        var armB = Shape.Taper(cx + 10, cy + 14, cx + 32, cy + 22, 4.2f, 3.4f);
        var torso = Shape.Ellipse(cx + 4, cy, 17, 16).SmoothUnion(Shape.Ellipse(cx - 8, cy, 8, 12), 6);
        var head = Shape.Circle(cx + 27, cy - 2, 8.5f);
        var all = legs | feet | armA | armB | torso | head;
        // One outline around the union leaves no dark seams between overlapping parts. The hands
        // are not in the union and bring their own outline below.
        c.Fill(all.Grow(2.4f), Palette.ZombieOutline);
        Color4 trousers = Palette.ZombieCloth.Lighter(0.12f);
        c.Fill(legs, Paint.Linear(0, cy - 16, 0, cy + 20, trousers.Lighter(0.15f), trousers, trousers.Darker(0.3f)));
        c.Fill(legs.Rim(0, 1.6f), trousers.Lighter(0.3f), blend: Blend.Atop, opacity: 0.6f);
        c.Fill(Shape.Capsule(cx - 24, cy - 7, cx - 34, cy - 9, 1.2f) | Shape.Capsule(cx - 22, cy + 10, cx - 32, cy + 14, 1.2f), trousers.Darker(0.35f), blend: Blend.Atop);
        c.Fill(feet, Paint.Linear(cx - 50, 0, cx - 40, 0, Palette.ZombieCloth.Darker(0.55f), Palette.ZombieCloth.Darker(0.25f)));
        c.Fill(armA | armB, Paint.Radial(cx + 10, cy, 30, Palette.Zombie.Lighter(0.1f), Palette.ZombieDark));
        c.Fill((armA | armB).Rim(1.2f, 1.2f), Palette.ZombieHead, blend: Blend.Atop, opacity: 0.5f);
        // The first hand's outline reaches y = 6 - 5.6 = 0.4, so it cannot move farther up without
        // being cut by the canvas edge.
        foreach (var (x, y) in new[] { (cx + 19f, cy - 34f), (cx + 34f, cy + 23f) })
        {
            c.Fill(Shape.Circle(x, y, 5.6f), Palette.ZombieOutline);
            c.Fill(Shape.Circle(x, y, 4), Paint.Radial(x - 1, y - 1, 5, Palette.ZombieHead, Palette.Zombie));
        }
        // Width 0 and no colour skip the outline that Zombie asks for here, since the shared one
        // is already down. Painting after the limbs hides their inner ends.
        Style.Round(c, torso, Palette.ZombieCloth.Mix(Palette.Zombie, 0.35f), 0, null, cx + 2, cy);
        c.Fill(Shape.Ellipse(cx + 3, cy + 2, 8, 6, 20), Palette.BloodDark, soft: 3, blend: Blend.Atop, opacity: 0.8f);
        c.Fill(Shape.Polygon(cx - 2, cy - 8, cx + 6, cy - 11, cx + 4, cy - 4), Palette.Zombie, blend: Blend.Atop);
        c.Fill(head, Paint.Radial(cx + 28, cy - 3, 9, Palette.ZombieHead.Lighter(0.1f), Palette.ZombieHead.Darker(0.3f)));
        c.Fill(Shape.Circle(cx + 24, cy + 1, 3), Palette.BloodDark, soft: 1, blend: Blend.Atop, opacity: 0.8f);
        // Crossed-out eyes.
        foreach (float ey in new[] { cy - 5.5f, cy + 1.5f })
        {
            float ex = cx + 30;
            c.Fill(Shape.Capsule(ex - 1.5f, ey - 1.5f, ex + 1.5f, ey + 1.5f, 0.55f) | Shape.Capsule(ex - 1.5f, ey + 1.5f, ex + 1.5f, ey - 1.5f, 0.55f), Palette.ZombieOutline);
        }
        c.Grain(torso | legs, 2.5f, 0.08f, 950);
        Style.GroundShadow(c, all, 1, 2, 4, 0.5f);
        return Style.Finish(c, "ZombieDead", Ppu, 0.5f, 0.5f);
    }

    /// <summary>A puff of dust kicked up (frames 0..3: burst, spread, drift, fade). 48x48 px.</summary>
    public static Sprite Dust(int frame)
    {
        var c = new Canvas(48, 48);
        // Frames 0..3 give t = 0.25, 0.5, 0.75 and 1, so spread grows from 8.25 to 18 px while
        // fade drops from about 0.95 to 0.25.
        float t = (frame + 1) / 4f;
        // Restarting from the same seed in every frame gives each puff the same angle and
        // proportions, so the frames read as one cloud expanding.
        var rng = new Rng(1000);
        float spread = 5 + 13 * t, fade = 1f - 0.75f * t * t;
        for (int i = 0; i < 7; i++)
        {
            // The puffs sit about 51 degrees apart and the jitter is at most 17 either way, so
            // neighbours never swap places.
            float a = MathF.Tau * i / 7 + rng.Range(-0.3f, 0.3f);
            float d = spread * rng.Range(0.6f, 1f);
            float r = (4 + 4 * t) * rng.Range(0.8f, 1.2f);
            float x = 24 + MathF.Cos(a) * d, y = 24 + MathF.Sin(a) * d;
            c.Fill(Shape.Circle(x, y, r), Paint.Radial(x - r * 0.3f, y - r * 0.3f, r * 1.3f, Palette.Dust.Lighter(0.3f), Palette.Dust, Palette.Dust.Darker(0.35f)),
                   soft: 1 + 2 * t, opacity: 0.85f * fade);
        }
        // The factor 1 - t takes the central haze to zero in frame 3, leaving only the outer
        // puffs.
        c.Fill(Shape.Circle(24, 24, 6 + 6 * t), Palette.Dust.Lighter(0.15f), soft: 6, opacity: 0.6f * fade * (1 - t));
        return Style.Finish(c, $"Dust{frame}");
    }
}
