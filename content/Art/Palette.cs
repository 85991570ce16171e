using Holdout.Platform;

namespace Holdout.Content.Art;

/// <summary>
/// The one palette of the whole game. Every sprite is painted from these colours (lighter and darker
/// steps of them for shading), and the interface uses them for text and tints, so the game reads as one
/// picture: cold dark concrete, pale walls, warm wood, a warm orange survivor among grey-green dead,
/// and a few bright signal colours that mean the same thing everywhere (gold is money, red is danger,
/// cyan is ice and teleport, green is healing, yellow is power, violet is the box's magic).
/// </summary>
public static class Palette
{
    // Ground and walls
    public static readonly Color Floor = new(0x33, 0x37, 0x3d);
    public static readonly Color FloorDark = new(0x25, 0x28, 0x2d);
    public static readonly Color FloorLight = new(0x41, 0x46, 0x4d);
    public static readonly Color Crack = new(0x18, 0x1a, 0x1e);
    public static readonly Color Wall = new(0xcf, 0xc8, 0xb8);
    public static readonly Color WallShade = new(0xa9, 0xa1, 0x90);
    public static readonly Color WallEdge = new(0x6c, 0x65, 0x59);
    public static readonly Color Outside = new(0x0b, 0x0d, 0x10);

    // Materials
    public static readonly Color Wood = new(0x9a, 0x66, 0x38);
    public static readonly Color WoodLight = new(0xc4, 0x8c, 0x52);
    public static readonly Color WoodDark = new(0x5c, 0x3a, 0x1d);
    public static readonly Color Steel = new(0x66, 0x70, 0x79);
    public static readonly Color SteelLight = new(0x9d, 0xa7, 0xaf);
    public static readonly Color SteelDark = new(0x37, 0x3d, 0x44);
    public static readonly Color Rust = new(0x8c, 0x4b, 0x2a);
    public static readonly Color Hazard = new(0xe8, 0xb4, 0x1c);
    public static readonly Color Gunmetal = new(0x2a, 0x2e, 0x33);

    // The survivor
    public static readonly Color Player = new(0xe8, 0x7a, 0x24);
    public static readonly Color PlayerDark = new(0xa8, 0x4c, 0x12);
    public static readonly Color PlayerLight = new(0xff, 0xa8, 0x55);
    public static readonly Color Skin = new(0xe6, 0xb0, 0x86);
    public static readonly Color Hair = new(0x4b, 0x2e, 0x1b);

    // The dead
    public static readonly Color Zombie = new(0x7f, 0x92, 0x6c);
    public static readonly Color ZombieDark = new(0x55, 0x64, 0x4a);
    public static readonly Color ZombieHead = new(0xaa, 0xbb, 0x8f);
    public static readonly Color ZombieCloth = new(0x4a, 0x51, 0x5a);
    public static readonly Color ZombieOutline = new(0x16, 0x1c, 0x14);
    public static readonly Color Blood = new(0x8e, 0x12, 0x12);
    public static readonly Color BloodDark = new(0x4c, 0x06, 0x08);

    // Interface
    public static readonly Color Plate = new(0x1a, 0x1f, 0x26);
    public static readonly Color PlateLight = new(0x2c, 0x34, 0x3e);
    public static readonly Color PlateEdge = new(0x4a, 0x55, 0x62);
    public static readonly Color Text = new(0xf6, 0xf2, 0xe8);
    public static readonly Color TextMuted = new(0xa8, 0xb0, 0xb9);
    public static readonly Color Ink = new(0x10, 0x12, 0x15);

    // Signals
    public static readonly Color Gold = new(0xf5, 0xc5, 0x31);
    public static readonly Color GoldDark = new(0xa6, 0x76, 0x0c);
    public static readonly Color Danger = new(0xe3, 0x36, 0x2c);
    public static readonly Color DangerDark = new(0x7c, 0x12, 0x10);
    public static readonly Color Ice = new(0x4f, 0xdc, 0xf2);
    public static readonly Color IceDark = new(0x16, 0x7c, 0x9c);
    public static readonly Color Heal = new(0x52, 0xd2, 0x6c);
    public static readonly Color HealDark = new(0x1c, 0x7a, 0x36);
    public static readonly Color Power = new(0xff, 0xdc, 0x4a);
    public static readonly Color Magic = new(0xb2, 0x6c, 0xff);
    public static readonly Color MagicDark = new(0x52, 0x24, 0x9a);
    public static readonly Color Fire = new(0xff, 0x8c, 0x1e);
    public static readonly Color FireHot = new(0xff, 0xe6, 0x8a);
    public static readonly Color Smoke = new(0x3e, 0x3c, 0x3a);
    public static readonly Color Dust = new(0xb9, 0xae, 0x98);

    /// <summary>The colour of shadows (painted with partial opacity).</summary>
    public static readonly Color ShadowColour = new(0x05, 0x06, 0x08);
    internal static Color4 Shadow4 => ShadowColour;

    /// <summary>Lines drawn around everything that should stand out from the floor.</summary>
    public static readonly Color Outline = new(0x12, 0x14, 0x17);

    public static Color4 Lighter(this Color c, float t) => ((Color4)c).Lighter(t);
    public static Color4 Darker(this Color c, float t) => ((Color4)c).Darker(t);
    public static Color4 Alpha(this Color c, float a) => ((Color4)c).WithAlpha(a);
    public static Color4 Mix(this Color c, Color4 other, float t) => Color4.Lerp(c, other, t);
}
