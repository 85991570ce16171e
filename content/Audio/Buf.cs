using System.Runtime.CompilerServices;

namespace Holdout.Content.Audio.Synth;

/// <summary>Whole-buffer arithmetic: layering, gain, fades and level measurements.</summary>
internal static class Buf
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Mul(float[] x, float[] env)
    {
        int n = Math.Min(x.Length, env.Length);
        for (int i = 0; i < n; i++) x[i] *= env[i];
        for (int i = n; i < x.Length; i++) x[i] = 0;
        return x;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Mul(float[] x, float k)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= k;
        return x;
    }

    /// <summary>Multiplies a track by (1 + depth * other): tremolo, flutter, vibrato on a frequency track.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Mod(float[] x, float[] by, float depth)
    {
        int n = Math.Min(x.Length, by.Length);
        for (int i = 0; i < n; i++) x[i] *= 1 + depth * by[i];
        return x;
    }

    /// <summary>Adds src * gain into dst starting at sample offset; whatever runs past the end is dropped.</summary>
    public static void Add(float[] dst, float[] src, int offset = 0, float gain = 1) => Add(dst, src.AsSpan(), offset, gain);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Add(float[] dst, ReadOnlySpan<float> src, int offset, float gain)
    {
        int from = Math.Max(0, -offset), to = Math.Min(src.Length, dst.Length - offset);
        for (int i = from; i < to; i++) dst[i + offset] += src[i] * gain;
    }

    /// <summary>Adds src into a looping buffer: what runs past the end wraps round to the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddWrapped(float[] dst, float[] src, int offset, float gain)
    {
        int len = dst.Length;
        offset %= len; if (offset < 0) offset += len;
        int i = 0;
        while (i < src.Length)
        {
            int at = (offset + i) % len;
            int run = Math.Min(src.Length - i, len - at);
            for (int k = 0; k < run; k++) dst[at + k] += src[i + k] * gain;
            i += run;
        }
    }

    public static float[] Sum(int n, params (float[] x, float gain)[] layers)
    {
        var dst = new float[n];
        foreach (var (x, g) in layers) Add(dst, x, 0, g);
        return dst;
    }

    public static float[] Concat(params float[][] parts)
    {
        var dst = new float[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in parts) { p.CopyTo(dst, at); at += p.Length; }
        return dst;
    }

    public static float[] Reverse(float[] x) { Array.Reverse(x); return x; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FadeIn(float[] x, int samples)
    {
        samples = Math.Min(samples, x.Length);
        for (int i = 0; i < samples; i++) x[i] *= i / (float)samples;
        return x;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FadeOut(float[] x, int samples)
    {
        samples = Math.Min(samples, x.Length);
        for (int i = 0; i < samples; i++) x[x.Length - 1 - i] *= i / (float)samples;
        return x;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0;
        foreach (float v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Rms(ReadOnlySpan<float> x)
    {
        double s = 0;
        foreach (float v in x) s += v * v;
        return x.Length == 0 ? 0 : (float)Math.Sqrt(s / x.Length);
    }

    /// <summary>The loudest stretch: the highest RMS over windows of the given length (hopped by half a window).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float MaxRms(float[] x, int window)
    {
        window = Math.Max(1, Math.Min(window, x.Length));
        float best = 0;
        for (int at = 0; at + window <= x.Length; at += Math.Max(1, window / 2))
            best = Math.Max(best, Rms(x.AsSpan(at, window)));
        return best;
    }

    /// <summary>Slows or speeds a buffer (pitch shift by resampling, linear interpolation).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Resample(float[] x, double speed)
    {
        int n = Math.Max(1, (int)(x.Length / speed));
        var dst = new float[n];
        for (int i = 0; i < n; i++)
        {
            double p = i * speed; int k = (int)p; double f = p - k;
            float a = k < x.Length ? x[k] : 0, b = k + 1 < x.Length ? x[k + 1] : 0;
            dst[i] = (float)(a + (b - a) * f);
        }
        return dst;
    }
}
