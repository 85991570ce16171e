/*
 * Arithmetic on sample buffers for building up sounds. The methods that change samples work in
 * place, and those that return an array return the one they were given, so calls can be chained
 * but the earlier contents are lost. Where two buffers differ in length the shorter sets the
 * range. The measuring methods only read, and give 0 for an empty buffer.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Content.Audio.Synth;

/// <summary>Whole-buffer arithmetic: layering, gain, fades and level measurements.</summary>
internal static class Buf
{
    /// <summary>
    /// Samples past the end of the envelope are silenced: with 5 samples and an envelope of 3, the
    /// last 2 become 0.
    /// </summary>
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
        // Unlike Mul, this leaves samples past the end of the other track as they were.
        int n = Math.Min(x.Length, by.Length);
        for (int i = 0; i < n; i++) x[i] *= 1 + depth * by[i];
        return x;
    }

    /// <summary>Adds src * gain into dst starting at sample offset; whatever runs past the end is dropped.</summary>
    public static void Add(float[] dst, float[] src, int offset = 0, float gain = 1) => Add(dst, src.AsSpan(), offset, gain);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Add(float[] dst, ReadOnlySpan<float> src, int offset, float gain)
    {
        // Clips both ends: offset -3 skips the first 3 source samples, and offset 8 into 10
        // samples takes only 2. An offset past the end gives an empty range.
        int from = Math.Max(0, -offset), to = Math.Min(src.Length, dst.Length - offset);
        for (int i = from; i < to; i++) dst[i + offset] += src[i] * gain;
    }

    /// <summary>dst += src * gain, several samples at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddScaled(Span<float> dst, ReadOnlySpan<float> src, float gain)
    {
        int n = Math.Min(dst.Length, src.Length), i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            // Takes full vectors only; with n = 10 and 8 lanes, one pass does 8 samples and the
            // loop below the other 2.
            for (int w = Vector<float>.Count; i <= n - w; i += w)
                (new Vector<float>(dst.Slice(i)) + new Vector<float>(src.Slice(i)) * g).CopyTo(dst.Slice(i));
        }
        for (; i < n; i++) dst[i] += src[i] * gain;
    }

    /// <summary>
    /// Over 4 samples the gains are 0, 0.25, 0.5 and 0.75, and the next sample is untouched. A
    /// count of 0 skips the loop, so nothing is divided by 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FadeIn(float[] x, int samples)
    {
        samples = Math.Min(samples, x.Length);
        for (int i = 0; i < samples; i++) x[i] *= i / (float)samples;
        return x;
    }

    /// <summary>
    /// The mirror of FadeIn, counted from the end, so the very last sample becomes 0.
    /// </summary>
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
        // Summed in double so that long buffers do not lose small squares to rounding.
        double s = 0;
        foreach (float v in x) s += v * v;
        return x.Length == 0 ? 0 : (float)Math.Sqrt(s / x.Length);
    }

    /// <summary>The loudest stretch: the highest RMS over windows of the given length (hopped by half a window).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float MaxRms(float[] x, int window)
    {
        // A window longer than the buffer shrinks to it, giving its plain RMS. The minimum of 1
        // means an empty buffer never enters the loop.
        window = Math.Max(1, Math.Min(window, x.Length));
        float best = 0;
        for (int at = 0; at + window <= x.Length; at += Math.Max(1, window / 2))
            best = Math.Max(best, Rms(x.AsSpan(at, window)));
        return best;
    }
}
