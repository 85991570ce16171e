/*
 * Checks the painted sprites and the canvas they could be drawn on, pixel by pixel. PaintedBook
 * holds one finished ArtBook, which xUnit hands to each PainterTests instance; those tests look
 * sprites up by name and measure size, alpha, brightness or outline. Tests about painting order or
 * repeatability make books of their own, since a blank book paints a sprite when Get asks for it.
 * CanvasTests needs no book: it fills small canvases with shapes and compares the result with
 * known areas and colours.
 */
using Holdout.Content.Art;
using Holdout.Platform;

namespace Holdout.Tests.Content;

/// <summary>Paints the whole book once for every test in the class.</summary>
public sealed class PaintedBook
{
    /// <summary>
    /// The initialiser runs once, when the fixture is created, so reading Book again does not paint
    /// again.
    /// </summary>
    public ArtBook Book { get; } = ArtBook.Paint();
}

/// <summary>
/// xUnit creates a new instance of this class for each test case but passes in the same fixture, so
/// a test must not change the shared book.
/// </summary>
public class PainterTests(PaintedBook painted) : IClassFixture<PaintedBook>
{
    private readonly ArtBook _book = painted.Book;

    // Tiles and full-screen pictures cover every pixel; everything else stands on the floor with clear
    // pixels around it.
    private static readonly HashSet<string> Opaque =
        ["Floor0", "Floor1", "Floor2", "Floor3", "Wall", "WallCap", "Door", "MenuBackground",
         "Window0", "Window1", "Window2", "Window3", "WindowWide0", "WindowWide1", "WindowWide2", "WindowWide3", "WallSide",
         .. Materials.Names.SelectMany(m => Enumerable.Range(0, Materials.Variants).Select(v => Materials.TileName(m, v)))];

    /// <summary>
    /// Member data has to be static and so cannot reach the fixture's book; this paints a separate
    /// one just to list the names. Only the name travels to the test, which looks the sprite up in
    /// the shared book.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var name in ArtBook.Paint().All.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sprite_has_a_sensible_size_and_the_coverage_its_use_needs(string name)
    {
        var s = _book.Get(name);
        Assert.Equal(name, s.Name);
        Assert.InRange(s.Width, 8, 1280);
        Assert.InRange(s.Height, 6, 720);
        Assert.True(s.PixelsPerUnit > 0);
        Assert.InRange(s.Pivot.X, 0f, 1f);
        Assert.InRange(s.Pivot.Y, 0f, 1f);
        int clear = 0, solid = 0;
        // Pixels holds four bytes per pixel with alpha last, so the walk starts at 3 and steps by
        // 4. Alpha from 1 to 249 counts as neither clear nor solid.
        for (int i = 3; i < s.Pixels.Length; i += 4)
        {
            if (s.Pixels[i] == 0) clear++;
            if (s.Pixels[i] >= 250) solid++;
        }
        int all = s.Width * s.Height;
        // An opaque sprite needs every pixel at alpha 250 or more; a single soft pixel fails it.
        if (Opaque.Contains(name)) Assert.Equal(all, solid);
        else if (name is not ("LaserBeam" or "HealthBarFill")) // these two run edge to edge
        {
            Assert.True(clear > 0, $"{name} has no clear pixels around it");
            Assert.True(clear < all, $"{name} is empty");
        }
        // Translucent by design: the vignette, glows, smoke, splats, the joystick; everything else has a body.
        string[] translucent = ["LowHealthVignette", "UsableGlow", "Dust", "Explosion", "BloodSplat", "JoystickBase", "JoystickKnob", "WallShadow", "ChalkWeapon", "WallWeaponOutline", "LaserBeam", "Panel", "SoftShadow", "Scorch"];
        // The exemption goes by prefix, so "Dust" covers Dust0 to Dust3, and a new sprite whose
        // name starts with a listed word escapes the check too. The threshold is a whole-number
        // division: a 64 by 64 sprite has 4096 pixels, 4096 / 50 is 81, and so it needs at least
        // 82 solid ones.
        if (!translucent.Any(name.StartsWith))
            Assert.True(solid > all / 50, $"{name} has almost no opaque body ({solid} of {all})");
    }

    [Fact]
    public void The_book_has_every_named_sprite_the_game_asks_for()
    {
        var expected = new List<string>
        {
            "Wall", "WallCap", "Door", "DoorDebris", "FallenShelf", "Seal", "Player", "Zombie", "ZombieDead", "ZombieFeetStand",
            "JoystickBase", "JoystickKnob", "ActionButton", "MenuButton", "MenuButtonHover", "MenuButtonPressed", "Panel",
            "IconPause", "IconPlay", "IconSoundOn", "IconSoundOff", "IconReload", "IconWeaponChange", "IconInstantKill", "IconMoney", "IconAmmo",
            "PerkStrength", "PerkXtraGun", "PerkAngelRevive", "PerkMedic", "PowerMaxAmmo", "PowerHammer", "PowerInstantKill",
            "MenuBackground", "BulletPlain", "BulletSpread", "BulletPiercing", "IceBolt", "Egg", "Missile", "Grenade", "Feather",
            "MuzzleFlash", "ReviveFire", "Angel", "HealthBarFrame", "HealthBarFill", "LowHealthVignette",
            "RandomBox", "RandomBoxOpen", "UpgradeMachine", "PowerSwitchOff", "PowerSwitchOn", "TeleporterOff", "TeleporterOn",
            "TrapButton", "LaserBeam", "Crate", "CrateBroken", "Table", "HalfWall", "WallWeaponOutline",
        };
        for (int i = 0; i < 4; i++) expected.AddRange([$"Window{i}", $"ZombieFeet{i}", $"ZombieHands{i}", $"Dust{i}"]);
        for (int i = 0; i < 3; i++) expected.Add($"Floor{i}");
        for (int i = 0; i < 6; i++) expected.Add($"Explosion{i}");
        for (int i = 0; i < 20; i++) expected.Add($"Weapon{i}");
        foreach (var p in new[] { "Strength", "XtraGun", "AngelRevive", "Medic" }) expected.AddRange([$"Perk{p}Machine", $"Perk{p}MachineOff"]);
        expected.Add("TrapButtonPushed");
        // The check runs one way: sprites in the book that are not listed here pass. Collecting
        // the missing names first lets one failure report them all.
        var missing = expected.Where(n => !_book.All.ContainsKey(n)).ToList();
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
    }

    [Theory]
    [InlineData("Window")]
    [InlineData("WindowWide")]
    public void Window_boards_go_one_by_one(string prefix)
    {
        // Boards are the warm wood across the dark opening: each stage has fewer of those pixels.
        int Wood(int stage)
        {
            // Counts wood only from row 16 down to 15 rows above the bottom edge, over the full
            // width.
            var s = _book.Get($"{prefix}{stage}");
            int n = 0;
            for (int y = 16; y < s.Height - 14; y++)
                for (int x = 0; x < s.Width; x++)
                {
                    var c = s.GetPixel(x, y);
                    // Warm means red leads blue by more than 40 and is itself above 90: (120, 80,
                    // 50) counts, while a grey (120, 120, 120) does not.
                    if (c.R > c.B + 40 && c.R > 90) n++;
                }
            return n;
        }
        var counts = Enumerable.Range(0, 4).Select(Wood).ToArray();
        // Each stage must keep less than 80 percent of the one before, so 1000 wood pixels must
        // fall below 800. Merely shuffling boards around would not pass.
        for (int i = 1; i < 4; i++)
            Assert.True(counts[i] < counts[i - 1] * 0.8, $"stage {i} keeps too much board: {string.Join(", ", counts)}");
        Assert.True(counts[3] < counts[0] / 10, $"the last stage still shows boards: {string.Join(", ", counts)}");
    }

    [Theory]
    [InlineData("PerkStrengthMachine", "PerkStrengthMachineOff")]
    [InlineData("PerkXtraGunMachine", "PerkXtraGunMachineOff")]
    [InlineData("PerkAngelReviveMachine", "PerkAngelReviveMachineOff")]
    [InlineData("PerkMedicMachine", "PerkMedicMachineOff")]
    [InlineData("TrapButton", "TrapButtonPushed")]
    [InlineData("Crate", "CrateBroken")]
    [InlineData("Window0", "Window3")]
    [InlineData("WindowWide0", "WindowWide3")]
    public void States_of_one_thing_share_its_size_pivot_and_footprint(string one, string other)
    {
        // The game swaps one sprite for the other in place: it must not jump, grow or shrink.
        var a = _book.Get(one); var b = _book.Get(other);
        // Comparing tuples puts all four properties in one assertion, and a failure prints both
        // sets of values.
        Assert.Equal((a.Width, a.Height, a.Pivot, a.PixelsPerUnit), (b.Width, b.Height, b.Pivot, b.PixelsPerUnit));
        // Equal canvas sizes do not prove that the drawing inside stays put, so the boxes around
        // the solid pixels are compared as well.
        var (ax0, ay0, ax1, ay1) = SolidBox(a);
        var (bx0, by0, bx1, by1) = SolidBox(b);
        // The largest shift of any one edge decides, and up to 6 pixels are allowed. Left edges of
        // 4 and 9 with the other edges equal give 5, which passes.
        int worst = new[] { ax0 - bx0, ay0 - by0, ax1 - bx1, ay1 - by1 }.Max(Math.Abs);
        Assert.True(worst <= 6, $"{other} spans ({bx0},{by0})-({bx1},{by1}), {one} ({ax0},{ay0})-({ax1},{ay1})");
    }

    [Theory]
    [InlineData("PerkStrengthMachineOff", "PerkStrengthMachine", 48, 76)]
    [InlineData("PerkXtraGunMachineOff", "PerkXtraGunMachine", 48, 84)]
    [InlineData("PerkAngelReviveMachineOff", "PerkAngelReviveMachine", 48, 80)]
    [InlineData("PerkMedicMachineOff", "PerkMedicMachine", 48, 82)]
    [InlineData("TrapButton", "TrapButtonPushed", 24, 24)]
    [InlineData("PowerSwitchOff", "PowerSwitchOn", 46, 66)]
    public void The_lit_state_shines_where_the_dark_one_does_not(string dark, string lit, int x, int y)
    {
        // Luma averages the 3 by 3 pixels around the point, so one stray pixel does not decide.
        // The coordinates in the test data are sprite pixels that must fall on the lamp or lit
        // part, and have to follow if the artwork moves.
        double d = Luma(_book.Get(dark), x, y), l = Luma(_book.Get(lit), x, y);
        Assert.True(l > d + 60, $"{lit} at ({x},{y}) is {l:F0}, {dark} {d:F0}");
    }

    [Theory]
    [InlineData("Strength")]
    [InlineData("XtraGun")]
    [InlineData("AngelRevive")]
    [InlineData("Medic")]
    public void An_out_of_service_machine_is_marked_in_light_and_dark_not_only_in_colour(string perk)
    {
        // Seen without colour, the hazard tape is a run of hard dark-light stripes across the machine:
        // edges where the working machine, outline and pictogram in the same places, has none.
        static HashSet<(int, int, bool)> Edges(Sprite s)
        {
            // Both pixels must be nearly opaque, so the silhouette against clear surroundings adds
            // no edges. With half 0, Luma reads a single pixel; averaging would soften the very
            // steps being looked for.
            bool Hard(int x, int y, int px, int py) =>
                s.GetPixel(x, y).A > 250 && s.GetPixel(px, py).A > 250 && Math.Abs(Luma(s, x, y, 0) - Luma(s, px, py, 0)) > 90;
            // The flag tells the two neighbours apart: true for a step from the pixel at x - 1,
            // false for one from y - 1. A pixel can therefore add two edges.
            var e = new HashSet<(int, int, bool)>();
            for (int y = 1; y < s.Height; y++)
                for (int x = 1; x < s.Width; x++)
                {
                    if (Hard(x, y, x - 1, y)) e.Add((x, y, true));
                    if (Hard(x, y, x, y - 1)) e.Add((x, y, false));
                }
            return e;
        }
        var on = Edges(_book.Get($"Perk{perk}Machine"));
        var off = Edges(_book.Get($"Perk{perk}MachineOff"));
        // Only edges at places where the working machine has none are counted, so the outline and
        // pictogram they share cancel out.
        int added = off.Count(p => !on.Contains(p));
        Assert.True(added > 300, $"the out-of-service machine adds {added} hard edges to the working one's {on.Count}");
    }

    [Theory]
    [InlineData("PowerMaxAmmo", "PowerHammer", "PowerInstantKill")]
    [InlineData("PerkStrength", "PerkXtraGun", "PerkAngelRevive", "PerkMedic")]
    public void Badges_of_one_kind_differ_in_outline_not_only_in_colour(params string[] names)
    {
        // The outline as a radial profile: how far the solid badge reaches from the middle in 24
        // directions, relative to its mean reach, so size alone does not count as a difference.
        double[] Profile(Sprite s)
        {
            // Direction k points at k times 15 degrees, and r[k] receives the reach in pixels.
            var r = new double[24];
            for (int k = 0; k < r.Length; k++)
            {
                double a = k * Math.PI * 2 / r.Length, d = 0;
                // Walks outwards in half-pixel steps and stops at the first pixel below alpha 240
                // or outside the sprite, which also guarantees an end. A hole in the badge stops
                // the ray just as its rim would.
                while (true)
                {
                    int x = (int)(s.Width / 2.0 + Math.Cos(a) * (d + 0.5)), y = (int)(s.Height / 2.0 + Math.Sin(a) * (d + 0.5));
                    if (x < 0 || y < 0 || x >= s.Width || y >= s.Height || s.GetPixel(x, y).A < 240) break;
                    d += 0.5;
                }
                r[k] = d;
            }
            // Dividing by the mean removes size: a reach of 20 with a mean of 25 becomes 0.8, and
            // so does 40 with a mean of 50.
            double mean = r.Average();
            return r.Select(v => v / mean).ToArray();
        }
        var profiles = names.Select(n => Profile(_book.Get(n))).ToArray();
        var pairs = new List<(string, double)>();
        // Starting j at i + 1 takes each pair once: three names give three pairs, four give six. A
        // pair's score is its biggest gap in any one direction, so two outlines need to part
        // clearly in only one place.
        for (int i = 0; i < names.Length; i++)
            for (int j = i + 1; j < names.Length; j++)
                pairs.Add(($"{names[i]}/{names[j]}", profiles[i].Zip(profiles[j], (p, q) => Math.Abs(p - q)).Max()));
        Assert.True(pairs.All(p => p.Item2 > 0.08), "outlines apart by at most: " + string.Join(", ", pairs.Select(p => $"{p.Item1} {p.Item2:F3}")));
    }

    [Fact]
    public void The_broken_crate_gapes_dark_where_the_whole_one_is_solid_wood()
    {
        // Looks at the middle 32 by 32 pixels, 1024 in all. Luma scales by alpha, so a clear hole
        // counts as dark just like black paint.
        int Dark(Sprite s)
        {
            int n = 0;
            for (int y = 16; y < 48; y++)
                for (int x = 16; x < 48; x++)
                    if (Luma(s, x, y, 0) < 30) n++;
            return n;
        }
        int whole = Dark(_book.Get("Crate")), broken = Dark(_book.Get("CrateBroken"));
        Assert.True(whole < 20 && broken > 80, $"dark pixels in the middle: whole {whole}, broken {broken}");
    }

    /// <summary>
    /// Mean brightness, 0 to 255, of a square of side 2 * half + 1 around the point, clipped to the
    /// sprite: at a corner with half 1 only four pixels are averaged. The colour weights add up to
    /// 1 and alpha scales the result, so white at alpha 128 gives 128. The square must overlap the
    /// sprite, or there is nothing to divide by.
    /// </summary>
    private static double Luma(Sprite s, int cx, int cy, int half = 1)
    {
        double sum = 0; int n = 0;
        for (int y = Math.Max(0, cy - half); y <= Math.Min(s.Height - 1, cy + half); y++)
            for (int x = Math.Max(0, cx - half); x <= Math.Min(s.Width - 1, cx + half); x++)
            {
                var c = s.GetPixel(x, y);
                sum += (0.299 * c.R + 0.587 * c.G + 0.114 * c.B) * c.A / 255.0; n++;
            }
        return sum / n;
    }

    /// <summary>
    /// Box around the pixels with alpha above 200, both corners inclusive; fainter pixels such as
    /// soft shadows do not stretch it.
    /// </summary>
    private static (int x0, int y0, int x1, int y1) SolidBox(Sprite s)
    {
        // The box starts inside out so that the first solid pixel sets all four sides. A sprite
        // without one returns (Width, Height, -1, -1).
        int x0 = s.Width, y0 = s.Height, x1 = -1, y1 = -1;
        for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++)
                if (s.GetPixel(x, y).A > 200) { x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); }
        return (x0, y0, x1, y1);
    }

    [Theory]
    [InlineData("ZombieFeet", 4)]
    [InlineData("ZombieHands", 4)]
    [InlineData("Dust", 4)]
    [InlineData("Explosion", 6)]
    [InlineData("Weapon", 20)]
    public void Frames_of_one_animation_all_differ(string prefix, int count)
    {
        // Compares every pair, not just neighbours, so a frame repeated later is caught too: 20
        // weapons make 190 comparisons. Pixel arrays of different length also count as different.
        var frames = Enumerable.Range(0, count).Select(i => _book.Get($"{prefix}{i}")).ToArray();
        for (int a = 0; a < count; a++)
            for (int b = a + 1; b < count; b++)
                Assert.False(frames[a].Pixels.AsSpan().SequenceEqual(frames[b].Pixels), $"{prefix}{a} and {prefix}{b} are the same picture");
    }

    [Fact]
    public void Character_layers_share_size_and_pivot_so_they_line_up()
    {
        // The zombie body is the yardstick. Layers are drawn over one another, so a different
        // size, pivot or scale in one would shift it against the rest.
        var body = _book.Get("Zombie");
        var layers = new[] { "Player", "PlayerFeetStand", "ZombieFeetStand" }
            .Concat(Enumerable.Range(0, 4).SelectMany(i => new[] { $"ZombieFeet{i}", $"ZombieHands{i}", $"PlayerFeet{i}" }));
        foreach (var n in layers)
        {
            var s = _book.Get(n);
            Assert.Equal((body.Width, body.Height, body.Pivot, body.PixelsPerUnit), (s.Width, s.Height, s.Pivot, s.PixelsPerUnit));
        }
    }

    [Fact]
    public void Painting_twice_gives_the_same_pixels()
    {
        var again = ArtBook.Paint();
        // Names are sorted first, since the order of the keys is not what is being tested.
        Assert.Equal(_book.All.Keys.Order(), again.All.Keys.Order());
        foreach (var (name, s) in _book.All)
            Assert.True(s.Pixels.AsSpan().SequenceEqual(again.Get(name).Pixels), $"{name} changed between two paints");
    }

    /// <summary>
    /// However the sprites get painted (the window paints the menu's first, on a few cores, and the rest
    /// as they are wanted or alongside the game), each comes out as in the book painted at once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Painted_one_at_a_time_on_one_core_in_either_order_each_sprite_is_the_same(bool reverse)
    {
        // This static setting outlives the test, so the finally block calls KeepTo(0) even when an
        // assertion throws; otherwise the limit of one would remain for later tests.
        Holdout.Content.Cores.KeepTo(1);
        try
        {
            // A blank book paints on request: the loop below calls Get for that effect alone and
            // drops the result.
            var book = ArtBook.Blank();
            // Forwards, the menu picture comes first and paints what it is made of as it needs it.
            foreach (var name in reverse ? book.Names.Reverse() : book.Names) book.Get(name);
            // Asking for each name once must leave nothing unpainted, whichever end the loop
            // started from.
            Assert.True(book.IsComplete);
            foreach (var (name, s) in _book.All)
                Assert.True(s.Pixels.AsSpan().SequenceEqual(book.Get(name).Pixels), $"{name} differs from the book painted at once");
        }
        finally { Holdout.Content.Cores.KeepTo(0); }
    }

    /// <summary>The window paints only the menu's sprites before its first frame; the menu must want no other.</summary>
    [Fact]
    public void The_menu_built_and_stepped_wants_no_sprite_but_those_painted_for_it_first()
    {
        // Painting the menu's set must come before the runtime is created, because anything the
        // menu asks for beyond it gets painted on demand and so shows up in PaintedSoFar.
        var book = ArtBook.Blank();
        book.PaintFirst(ArtBook.MenuFirst);
        var assets = Holdout.Content.GameAssets.WithArt(book, Holdout.Content.GameAssets.Get());
        var rt = Holdout.Content.GameSetup.CreateRuntime(new Holdout.Content.GameOptions { Seed = 1, EchoLog = false }, assets, Holdout.Content.Maps.MapFile.LoadDefault().Map!);
        rt.Step(1f / 60f);
        rt.Step(1f / 60f);
        Assert.Equal("Menu", rt.ActiveSceneName);
        // Equality catches both directions: an extra name means the menu wanted a sprite missing
        // from MenuFirst, a lacking one means PaintFirst left something out.
        Assert.Equal(ArtBook.MenuFirst.Order(), book.PaintedSoFar.Select(s => s.Name).Order());
        // Shows that the rest of the book really was left unpainted; with a full book the
        // comparison above would say nothing about what the menu needs.
        Assert.False(book.IsComplete);
    }

    [Fact]
    public void An_unknown_name_throws_naming_it()
    {
        // Get and TryGet treat the same unknown name differently: the first throws, the second
        // returns false. Assert.Throws accepts this exact exception type, not a subclass.
        var e = Assert.Throws<KeyNotFoundException>(() => _book.Get("ZombieHat"));
        Assert.Contains("ZombieHat", e.Message);
        Assert.False(_book.TryGet("ZombieHat", out _));
    }
}

/// <summary>
/// Draws on small canvases and reads pixels back, either as floats from the canvas itself or as
/// bytes from the finished sprite.
/// </summary>
public class CanvasTests
{
    /// <summary>
    /// Adds up alpha, where a fully covered pixel gives 1 and a half covered one 0.5, so the sum
    /// approximates the painted area in square pixels.
    /// </summary>
    private static float Coverage(Canvas c)
    {
        float sum = 0;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++) sum += c.GetPixel(x, y).A;
        return sum;
    }

    /// <summary>
    /// Each row pairs a shape with its area from plain geometry. The rounded box is 30 * 20 less
    /// what four corners of radius 5 lose, (4 - pi) * 25, about 578.5. The ring's width of 4
    /// straddles radius 20, from 18 to 22. The half arc adds two round ends of radius 2, together
    /// one disc of pi * 4. Scaling by 2 multiplies area by 4, taking the triangle from 150 to 600.
    /// </summary>
    public static TheoryData<string, Shape, float> Shapes() => new()
    {
        { "circle", Shape.Circle(32.3f, 31.7f, 12), MathF.PI * 144 },
        { "ellipse", Shape.Ellipse(32, 32, 20, 9), MathF.PI * 180 },
        { "turned box", Shape.Rect(32, 32, 30, 12, 0, 30), 360 },
        { "rounded box", Shape.Rect(32, 32, 30, 20, 5), 600 - (4 - MathF.PI) * 25 },
        { "triangle", Shape.Polygon(10, 10, 50, 10, 10, 40), 600 },
        { "capsule", Shape.Capsule(15, 32, 45, 32, 6), 30 * 12 + MathF.PI * 36 },
        { "ring", Shape.Ring(32, 32, 20, 4), MathF.PI * (22 * 22 - 18 * 18) },
        { "half arc", Shape.Arc(32, 32, 20, 0, 180, 4), MathF.PI * 20 * 4 + MathF.PI * 4 },
        { "box minus circle", Shape.Box(12, 12, 52, 52) - Shape.Circle(32, 32, 10), 1600 - MathF.PI * 100 },
        { "two discs", Shape.Circle(20, 32, 8) | Shape.Circle(44, 32, 8), 2 * MathF.PI * 64 },
        { "grown box", Shape.Box(22, 22, 42, 42).Grow(3), 26 * 26 - (4 - MathF.PI) * 9 },
        { "scaled triangle", Shape.Polygon(22, 22, 42, 22, 22, 37).Scale(2, 32, 32), 600 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_filled_shape_covers_its_area_with_soft_edges(string what, Shape shape, float area)
    {
        var c = new Canvas(64, 64);
        c.Fill(shape, Color4.White);
        // Allows 1.5 percent either way for the approximation at the edges: an area of 600 may
        // measure 591 to 609.
        Assert.InRange(Coverage(c), area * 0.985f, area * 1.015f);
        // Anti-aliased: some edge pixels are only partly covered.
        bool partial = false;
        // The break leaves only the inner loop; the condition on partial ends the outer one.
        for (int y = 0; y < 64 && !partial; y++)
            for (int x = 0; x < 64; x++) { float a = c.GetPixel(x, y).A; if (a > 0.1f && a < 0.9f) { partial = true; break; } }
        Assert.True(partial, $"{what} has hard edges");
    }

    [Fact]
    public void Blends_keep_or_change_alpha_as_they_should()
    {
        // The disc covers (16, 16) but not (2, 2), so those two pixels stand for painted and empty
        // ground. Each fill works on what the earlier ones left, so the order matters.
        var disc = Shape.Circle(16, 16, 8);
        var c = new Canvas(32, 32);
        c.Fill(disc, new Color4(0, 0, 1));
        c.Fill(Shape.Box(0, 0, 32, 32), new Color4(1, 0, 0), blend: Blend.Atop);
        Assert.Equal(0f, c.GetPixel(2, 2).A);                  // atop paints nothing where nothing was
        Assert.Equal(new Color4(1, 0, 0, 1), c.GetPixel(16, 16)); // and recolours what was there
        // Behind fills only what is still see-through, so the empty corner turns green while the
        // opaque disc stays red.
        c.Fill(Shape.Box(0, 0, 32, 32), new Color4(0, 1, 0), blend: Blend.Behind);
        Assert.Equal(new Color4(1, 0, 0, 1), c.GetPixel(16, 16)); // behind never shows through opaque paint
        Assert.Equal(new Color4(0, 1, 0, 1), c.GetPixel(2, 2));
        c.Fill(disc, Color4.White, blend: Blend.Erase);
        Assert.Equal(0f, c.GetPixel(16, 16).A);
    }

    [Fact]
    public void A_translucent_fill_keeps_its_colour_in_the_sprite()
    {
        // Half-transparent paint must keep its full colour value: red 1 at alpha 0.5 has to come
        // out near 255, not 128, which would mean alpha had been multiplied in. The ranges leave
        // room for rounding, as 0.5 * 255 is 127.5.
        var c = new Canvas(8, 8);
        c.Fill(c.Everywhere, new Color4(1, 0.5f, 0, 0.5f));
        var p = c.ToSprite("t").GetPixel(4, 4);
        Assert.InRange(p.R, 254, 255);
        Assert.InRange(p.G, 127, 129);
        Assert.InRange(p.A, 127, 129);
    }

    [Fact]
    public void Clear_pixels_take_the_colour_of_their_painted_neighbours()
    {
        // Filtering a sprite blends a clear pixel's colour into its edge; black there would darken it.
        var c = new Canvas(16, 16);
        // The box fills columns 0 to 7, which makes column 8 the first clear one. It must stay at
        // alpha 0 yet carry the white of its neighbour.
        c.Fill(Shape.Box(0, 0, 8, 16), new Color4(1, 1, 1));
        var s = c.ToSprite("edge");
        var beside = s.GetPixel(8, 5);
        Assert.Equal(0, beside.A);
        Assert.Equal(255, beside.R);
        // Column 14 lies seven columns from the paint and must stay black, so the colour spreads
        // only a short way.
        Assert.Equal(0, s.GetPixel(14, 5).R);
    }
}
