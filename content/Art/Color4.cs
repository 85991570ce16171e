using Holdout.Platform;

namespace Holdout.Content.Art;

/// <summary>
/// A colour with float channels in 0..1 and straight (not premultiplied) alpha, the working colour of
/// the painter. Converts freely from the game's 8-bit <see cref="Color"/>.
/// </summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static readonly Color4 Transparent = new(0, 0, 0, 0);
    public static readonly Color4 White = new(1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0);

    public static implicit operator Color4(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public Color ToColor() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    public Color4 WithAlpha(float a) => this with { A = a };

    /// <summary>Moves toward white by <paramref name="t"/> (0..1).</summary>
    public Color4 Lighter(float t) => new(R + (1 - R) * t, G + (1 - G) * t, B + (1 - B) * t, A);

    /// <summary>Moves toward black by <paramref name="t"/> (0..1), keeping the hue.</summary>
    public Color4 Darker(float t) => new(R * (1 - t), G * (1 - t), B * (1 - t), A);

    public Color4 Mix(Color4 other, float t) => Lerp(this, other, t);

    public static Color4 Lerp(Color4 a, Color4 b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color4 Hex(string hex) =>
        Color.TryParse(hex, out var c) ? c : throw new ArgumentException($"not a colour: {hex}");

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
