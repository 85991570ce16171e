using Holdout.Content.Art;
using Holdout.Platform;

namespace Holdout.Tests.Content;

/// <summary>Paints the whole book once for every test in the class.</summary>
public sealed class PaintedBook
{
    public ArtBook Book { get; } = ArtBook.Paint();
}

public class PainterTests(PaintedBook painted) : IClassFixture<PaintedBook>
{
    private readonly ArtBook _book = painted.Book;

    // Tiles and full-screen pictures cover every pixel; everything else stands on the floor with clear
    // pixels around it.
    private static readonly HashSet<string> Opaque =
        ["Floor0", "Floor1", "Floor2", "Floor3", "Wall", "WallCap", "Door", "MenuBackground",
         "Window0", "Window1", "Window2", "Window3", "WindowWide0", "WindowWide1", "WindowWide2", "WindowWide3"];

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
        for (int i = 3; i < s.Pixels.Length; i += 4)
        {
            if (s.Pixels[i] == 0) clear++;
            if (s.Pixels[i] >= 250) solid++;
        }
        int all = s.Width * s.Height;
        if (Opaque.Contains(name)) Assert.Equal(all, solid);
        else if (name is not ("LaserBeam" or "HealthBarFill")) // these two run edge to edge
        {
            Assert.True(clear > 0, $"{name} has no clear pixels around it");
            Assert.True(clear < all, $"{name} is empty");
        }
        // Translucent by design: the vignette, glows, smoke, splats, the joystick; everything else has a body.
        string[] translucent = ["LowHealthVignette", "UsableGlow", "Dust", "Explosion", "BloodSplat", "JoystickBase", "JoystickKnob", "WallShadow", "ChalkWeapon", "WallWeaponOutline", "LaserBeam", "Panel"];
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
        foreach (var p in new[] { "Strength", "XtraGun", "AngelRevive", "Medic" }) expected.Add($"Perk{p}Machine");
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
            var s = _book.Get($"{prefix}{stage}");
            int n = 0;
            for (int y = 16; y < s.Height - 14; y++)
                for (int x = 0; x < s.Width; x++)
                {
                    var c = s.GetPixel(x, y);
                    if (c.R > c.B + 40 && c.R > 90) n++;
                }
            return n;
        }
        var counts = Enumerable.Range(0, 4).Select(Wood).ToArray();
        for (int i = 1; i < 4; i++)
            Assert.True(counts[i] < counts[i - 1] * 0.8, $"stage {i} keeps too much board: {string.Join(", ", counts)}");
        Assert.True(counts[3] < counts[0] / 10, $"the last stage still shows boards: {string.Join(", ", counts)}");
    }

    [Theory]
    [InlineData("ZombieFeet", 4)]
    [InlineData("ZombieHands", 4)]
    [InlineData("Dust", 4)]
    [InlineData("Explosion", 6)]
    [InlineData("Weapon", 20)]
    public void Frames_of_one_animation_all_differ(string prefix, int count)
    {
        var frames = Enumerable.Range(0, count).Select(i => _book.Get($"{prefix}{i}")).ToArray();
        for (int a = 0; a < count; a++)
            for (int b = a + 1; b < count; b++)
                Assert.False(frames[a].Pixels.AsSpan().SequenceEqual(frames[b].Pixels), $"{prefix}{a} and {prefix}{b} are the same picture");
    }

    [Fact]
    public void Character_layers_share_size_and_pivot_so_they_line_up()
    {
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
        Assert.Equal(_book.All.Keys.Order(), again.All.Keys.Order());
        foreach (var (name, s) in _book.All)
            Assert.True(s.Pixels.AsSpan().SequenceEqual(again.Get(name).Pixels), $"{name} changed between two paints");
    }

    [Fact]
    public void An_unknown_name_throws_naming_it()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => _book.Get("ZombieHat"));
        Assert.Contains("ZombieHat", e.Message);
        Assert.False(_book.TryGet("ZombieHat", out _));
    }
}

public class CanvasTests
{
    private static float Coverage(Canvas c)
    {
        float sum = 0;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++) sum += c.GetPixel(x, y).A;
        return sum;
    }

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
        Assert.InRange(Coverage(c), area * 0.985f, area * 1.015f);
        // Anti-aliased: some edge pixels are only partly covered.
        bool partial = false;
        for (int y = 0; y < 64 && !partial; y++)
            for (int x = 0; x < 64; x++) { float a = c.GetPixel(x, y).A; if (a > 0.1f && a < 0.9f) { partial = true; break; } }
        Assert.True(partial, $"{what} has hard edges");
    }

    [Fact]
    public void Blends_keep_or_change_alpha_as_they_should()
    {
        var disc = Shape.Circle(16, 16, 8);
        var c = new Canvas(32, 32);
        c.Fill(disc, new Color4(0, 0, 1));
        c.Fill(Shape.Box(0, 0, 32, 32), new Color4(1, 0, 0), blend: Blend.Atop);
        Assert.Equal(0f, c.GetPixel(2, 2).A);                  // atop paints nothing where nothing was
        Assert.Equal(new Color4(1, 0, 0, 1), c.GetPixel(16, 16)); // and recolours what was there
        c.Fill(Shape.Box(0, 0, 32, 32), new Color4(0, 1, 0), blend: Blend.Behind);
        Assert.Equal(new Color4(1, 0, 0, 1), c.GetPixel(16, 16)); // behind never shows through opaque paint
        Assert.Equal(new Color4(0, 1, 0, 1), c.GetPixel(2, 2));
        c.Fill(disc, Color4.White, blend: Blend.Erase);
        Assert.Equal(0f, c.GetPixel(16, 16).A);
    }

    [Fact]
    public void A_translucent_fill_keeps_its_colour_in_the_sprite()
    {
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
        c.Fill(Shape.Box(0, 0, 8, 16), new Color4(1, 1, 1));
        var s = c.ToSprite("edge");
        var beside = s.GetPixel(8, 5);
        Assert.Equal(0, beside.A);
        Assert.Equal(255, beside.R);
        Assert.Equal(0, s.GetPixel(14, 5).R);
    }
}
