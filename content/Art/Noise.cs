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

/// <summary>
/// A slow-changing quantity (broad noise, a pool of light) sampled once on a coarse grid and read back
/// bilinearly: for washes that span a whole picture, many times cheaper than working it out at every
/// pixel and indistinguishable from it.
/// </summary>
public sealed class CoarseField
{
    private readonly float[] _v;
    private readonly int _w, _h;
    private readonly float _step;

    public CoarseField(int width, int height, float step, Func<float, float, float> noise)
    {
        _step = step;
        _w = (int)MathF.Ceiling(width / step) + 2; _h = (int)MathF.Ceiling(height / step) + 2;
        _v = new float[_w * _h];
        for (int j = 0; j < _h; j++)
            for (int i = 0; i < _w; i++) _v[j * _w + i] = noise(i * step, j * step);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Sample(float x, float y)
    {
        float fx = Math.Clamp(x / _step, 0, _w - 1.001f), fy = Math.Clamp(y / _step, 0, _h - 1.001f);
        int ix = (int)fx, iy = (int)fy;
        float tx = fx - ix, ty = fy - iy;
        int k = iy * _w + ix;
        float a = _v[k], b = _v[k + 1], c = _v[k + _w], d = _v[k + _w + 1];
        return a + (b - a) * tx + (c - a + (d - c - b + a) * tx) * ty;
    }
}
