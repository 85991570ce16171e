using System.Runtime.CompilerServices;

namespace Holdout.Content.Art;

/// <summary>
/// Hash-based value noise: the same numbers on every run and every machine, and optionally periodic so a
/// textured tile repeats without a seam.
/// </summary>
public static class Noise
{
    /// <summary>A number in 0..1 for an integer lattice point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8da6b343u ^ (uint)y * 0xd8163841u ^ (uint)seed * 0xcb1ab31fu;
            h ^= h >> 13; h *= 0x5bd1e995u; h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth value noise in 0..1 with lattice spacing <paramref name="cell"/> pixels.
    /// A positive <paramref name="period"/> (in lattice cells) makes it repeat.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(float x, float y, float cell, int seed, int period = 0)
    {
        float fx = x / cell, fy = y / cell;
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float tx = fx - ix, ty = fy - iy;
        tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
        int x0 = ix, x1 = ix + 1, y0 = iy, y1 = iy + 1;
        if (period > 0) { x0 = Wrap(x0, period); x1 = Wrap(x1, period); y0 = Wrap(y0, period); y1 = Wrap(y1, period); }
        float a = Hash(x0, y0, seed), b = Hash(x1, y0, seed), c = Hash(x0, y1, seed), d = Hash(x1, y1, seed);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    /// <summary>Several octaves of <see cref="Value"/> summed, in 0..1. A period (in pixels) keeps it tileable
    /// when it is a multiple of the cell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fractal(float x, float y, float cell, int octaves, int seed, int periodPixels = 0)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            int period = periodPixels > 0 ? Math.Max(1, (int)MathF.Round(periodPixels / cell)) : 0;
            sum += Value(x, y, cell, seed + o * 101, period) * amp;
            norm += amp; amp *= 0.5f; cell /= 2f;
            if (cell < 0.75f) break;
        }
        return sum / norm;
    }

    private static int Wrap(int v, int p) => ((v % p) + p) % p;
}
