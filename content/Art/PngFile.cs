using System.Buffers.Binary;
using System.IO.Compression;

namespace Holdout.Content.Art;

/// <summary>
/// Writes 8-bit RGBA pixels as a PNG, each row against the one above and deflated at the quickest
/// level: a screenshot of a busy frame goes out in a few hundredths of a second, where the library's
/// own writer, squeezing harder, took most of a screenshot run's time. The balance chart and the icons
/// ask for harder squeezing, as they are written once.
/// </summary>
public static class PngFile
{
    private static readonly uint[] Crc = MakeCrcTable();

    public static void Write(string path, ReadOnlySpan<byte> rgba, int width, int height, CompressionLevel level = CompressionLevel.Fastest)
    {
        Check(rgba, width, height);
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        Write(file, rgba, width, height, level);
    }

    /// <summary>The PNG's bytes, for a file written elsewhere (an icon inside an ICO, say).</summary>
    public static byte[] Bytes(ReadOnlySpan<byte> rgba, int width, int height, CompressionLevel level = CompressionLevel.Fastest)
    {
        Check(rgba, width, height);
        var png = new MemoryStream();
        Write(png, rgba, width, height, level);
        return png.ToArray();
    }

    private static void Check(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < (long)width * height * 4)
            throw new ArgumentException($"{width}x{height} pixels need {(long)width * height * 4} bytes, not {rgba.Length}");
    }

    private static void Write(Stream file, ReadOnlySpan<byte> rgba, int width, int height, CompressionLevel level)
    {
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;   // bits a channel
        header[9] = 6;   // RGBA
        Chunk(file, "IHDR", header);

        int stride = width * 4;
        var packed = new MemoryStream(rgba.Length / 4 + 1024);
        using (var z = new ZLibStream(packed, level, leaveOpen: true))
        {
            var row = new byte[stride + 1];
            row[0] = 2;   // each byte less the one above it
            for (int y = 0; y < height; y++)
            {
                var cur = rgba.Slice(y * stride, stride);
                if (y == 0) cur.CopyTo(row.AsSpan(1));
                else
                {
                    var up = rgba.Slice((y - 1) * stride, stride);
                    for (int i = 0; i < stride; i++) row[i + 1] = (byte)(cur[i] - up[i]);
                }
                z.Write(row);
            }
        }
        Chunk(file, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
        Chunk(file, "IEND", ReadOnlySpan<byte>.Empty);
    }

    private static void Chunk(Stream to, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        to.Write(head);
        to.Write(body);
        uint crc = Update(0xFFFFFFFFu, head[4..]);
        crc = Update(crc, body) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        to.Write(tail);
    }

    private static uint Update(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = Crc[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
