/*
 * Decodes a PNG by hand so tests can look at single pixels, brightness and colour counts. Read
 * walks the chunks, joins and inflates the image data, undoes each row's filter and widens the
 * result to four bytes a pixel. The other members work only on that finished array.
 */
using System.IO.Compression;

namespace Holdout.Tests.Support;

/// <summary>Reads 8-bit RGB or RGBA PNG files (what the game's screenshots are) into RGBA pixels.</summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    private Png(int w, int h, byte[] rgba) { Width = w; Height = h; Rgba = rgba; }

    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        // Pixels lie row by row: with a width of 10, pixel (3, 2) starts at (2 * 10 + 3) * 4 = 92.
        get { int i = (y * Width + x) * 4; return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]); }
    }

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G') throw new InvalidDataException($"{path} is not a PNG");
        int pos = 8, w = 0, h = 0, colorType = 0;
        var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            // Chunk lengths are big-endian and count the body only, not the type before it or the
            // checksum after it.
            int len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            int body = pos + 8;
            if (type == "IHDR")
            {
                w = (data[body] << 24) | (data[body + 1] << 16) | (data[body + 2] << 8) | data[body + 3];
                h = (data[body + 4] << 24) | (data[body + 5] << 16) | (data[body + 6] << 8) | data[body + 7];
                if (data[body + 8] != 8) throw new InvalidDataException("only 8-bit PNGs");
                colorType = data[body + 9];
            }
            else if (type == "IDAT") idat.Write(data, body, len);
            else if (type == "IEND") break;
            // Skips the body and its 4 checksum bytes to reach the next length.
            pos = body + len + 4;
        }
        int bpp = colorType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {colorType} not read") };
        // The IDAT bodies form one zlib stream, so they are joined first; the rewind is needed
        // because writing left the position at the end.
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var src = raw.ToArray();
        // In src each row has one filter byte in front of its stride bytes. An RGB image 2 wide
        // has a stride of 6, so row 1 starts at 7.
        int stride = w * bpp;
        var cur = new byte[stride];
        // All zero at first, which is what the filters expect above the top row.
        var prev = new byte[stride];
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int f = src[y * (stride + 1)];
            Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above left, counted in whole pixels and taken from bytes already
                // decoded; those outside the image are 0.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The cast wraps the sum as the format requires: 200 + 100 becomes 44.
                cur[i] = (byte)(cur[i] + f switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                rgba[o] = cur[x * bpp]; rgba[o + 1] = cur[x * bpp + 1]; rgba[o + 2] = cur[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new Png(w, h, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, a winning ties, then b. For 10, 20 and 15 the
        // estimate is 15, so c is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Mean brightness (0..255) of a square patch.</summary>
    public double Brightness(int cx, int cy, int half = 3)
    {
        // The patch is clipped to the image: the default is 7 by 7, but only 4 by 4 at a corner. A
        // patch wholly outside gives 0.
        double sum = 0; int n = 0;
        for (int y = Math.Max(0, cy - half); y <= Math.Min(Height - 1, cy + half); y++)
            for (int x = Math.Max(0, cx - half); x <= Math.Min(Width - 1, cx + half); x++)
            {
                var (r, g, b, _) = this[x, y];
                sum += 0.299 * r + 0.587 * g + 0.114 * b; n++;
            }
        return sum / Math.Max(1, n);
    }

    /// <summary>
    /// Looks at one pixel in each step by step block and ignores alpha. The step must be above
    /// zero, or the loops would not advance.
    /// </summary>
    public int DistinctColours(int step = 1)
    {
        var set = new HashSet<int>();
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step)
            {
                var (r, g, b, _) = this[x, y];
                set.Add((r << 16) | (g << 8) | b);
            }
        return set.Count;
    }
}
