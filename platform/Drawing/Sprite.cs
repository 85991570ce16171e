namespace Holdout.Platform;

/// <summary>
/// A picture in RGBA pixels (row by row from the top-left), with the pivot that sits on the object's
/// position (0..1 from the bottom-left, like world space) and how many pixels make one world unit.
/// </summary>
public sealed class Sprite
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public System.Numerics.Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Set by the host the first time it uploads the sprite; opaque to everything else.</summary>
    public object? HostHandle { get; set; }

    public Sprite(string name, int width, int height, byte[] pixels, float pixelsPerUnit = 64f,
                  System.Numerics.Vector2? pivot = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"sprite '{name}' has no size");
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"sprite '{name}' needs {width * height * 4} bytes, got {pixels.Length}");
        Name = name; Width = width; Height = height; Pixels = pixels;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new System.Numerics.Vector2(0.5f, 0.5f);
    }

    /// <summary>Size in world units.</summary>
    public System.Numerics.Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
