/*
 * Encodes RGBA pixels as PNG and wraps finished PNGs, bytes unchanged, in the ICO and ICNS
 * containers. ICO is little-endian with a directory of all images at the front; ICNS is big-endian
 * with a small header before each image. Size alone fills those headers, so the caller must pair
 * it with a PNG of that many pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

using Holdout.Content.Art;

namespace Holdout.Release;

/// <summary>The icon files each desktop wants, written from RGBA pixels: PNG, Windows' ICO and macOS's ICNS (both PNGs inside).</summary>
public static class IconFiles
{
    public static byte[] Png(int width, int height, byte[] rgba)
    {
        // Four bytes a pixel: a 16 x 16 image needs exactly 1024.
        if (rgba.Length != width * height * 4) throw new ArgumentException("the pixels are not width x height RGBA");
        return PngFile.Bytes(rgba, width, height, CompressionLevel.SmallestSize);
    }

    /// <summary>An ICO of PNG images, smallest first (each at most 256 px).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        var ico = new MemoryStream();
        var w = new BinaryWriter(ico);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)images.Count);
        // Image data starts after the 6-byte header and one 16-byte directory entry per image:
        // with 7 images, at 6 + 112 = 118.
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            if (size > 256) throw new ArgumentException("an ICO image is at most 256 px");
            // Width and height have one byte each, which cannot hold 256; the format writes that
            // as 0.
            w.Write((byte)(size == 256 ? 0 : size)); w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(png.Length); w.Write(offset);
            offset += png.Length;
        }
        // Same order as the directory, or the offsets written above would point at the wrong
        // images.
        foreach (var (_, png) in images) w.Write(png);
        return ico.ToArray();
    }

    /// <summary>The ICNS type of a PNG of each size macOS reads.</summary>
    public static readonly IReadOnlyDictionary<int, string> IcnsTypes = new Dictionary<int, string>
    {
        [16] = "icp4", [32] = "icp5", [64] = "icp6", [128] = "ic07", [256] = "ic08", [512] = "ic09", [1024] = "ic10",
    };

    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        // The images are collected first because the file's header needs their total length.
        var body = new MemoryStream();
        foreach (var (size, png) in images)
        {
            if (!IcnsTypes.TryGetValue(size, out var type)) throw new ArgumentException($"ICNS has no {size} px image");
            body.Write(Encoding.ASCII.GetBytes(type));
            // The length counts its own 8-byte header (type and length), so a PNG of 1000 bytes is
            // entered as 1008.
            WriteBigEndian(body, png.Length + 8);
            body.Write(png);
        }
        var icns = new MemoryStream();
        icns.Write("icns"u8);
        WriteBigEndian(icns, (int)body.Length + 8);
        // Writing left the position at the end, and CopyTo starts from the current position:
        // without the rewind no image would be copied.
        body.Position = 0;
        body.CopyTo(icns);
        return icns.ToArray();
    }

    private static void WriteBigEndian(Stream s, int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, v);
        s.Write(b);
    }
}
