using System.Runtime.CompilerServices;

namespace Holdout.Content.Audio.Synth;

internal enum Pass { Low, Band, High, Notch, Peak }

/// <summary>
/// A resonant state-variable filter (trapezoidal, so it stays stable while its cutoff sweeps fast).
/// q 0.5-0.7 is smooth; 5 and up rings.
/// </summary>
internal struct Svf
{
    double ic1, ic2, g, k, a1, a2, a3;

    public Svf(int rate, double cutoff, double q) { ic1 = ic2 = 0; g = k = a1 = a2 = a3 = 0; Set(rate, cutoff, q); }

    /// <summary>tan(πf/rate) by a Padé fraction, close enough for tuning a filter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Warp(double cutoff, int rate)
    {
        double x = Math.Clamp(Math.PI * cutoff / rate, 1e-5, 1.45), x2 = x * x;
        return x * (945 - 105 * x2 + x2 * x2) / (945 - 420 * x2 + 15 * x2 * x2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Set(int rate, double cutoff, double q)
    {
        g = Warp(cutoff, rate); k = 1 / Math.Max(0.05, q);
        a1 = 1 / (1 + g * (g + k)); a2 = g * a1; a3 = g * a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Tick(float x, Pass mode)
    {
        double v3 = x - ic2, v1 = a1 * ic1 + a2 * v3, v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1; ic2 = 2 * v2 - ic2;
        return mode switch
        {
            Pass.Low => (float)v2,
            Pass.Band => (float)v1,
            Pass.High => (float)(x - k * v1 - v2),
            Pass.Notch => (float)(x - k * v1),
            _ => (float)(2 * v2 - x + k * v1),
        };
    }
}

/// <summary>Filters that work in place on whole buffers.</summary>
internal static class Filter
{
    /// <summary>One-pole low pass (6 dB/octave): gentle darkening.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LowPass1(float[] x, int rate, double cutoff)
    {
        double a = 1 - Math.Exp(-2 * Math.PI * cutoff / rate), y = 0;
        for (int i = 0; i < x.Length; i++) { y += a * (x[i] - y); x[i] = (float)y; }
        return x;
    }

    /// <summary>One-pole high pass (6 dB/octave): thins a sound, removes offset and rumble.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] HighPass1(float[] x, int rate, double cutoff)
    {
        double a = 1 - Math.Exp(-2 * Math.PI * cutoff / rate), y = 0;
        for (int i = 0; i < x.Length; i++) { y += a * (x[i] - y); x[i] -= (float)y; }
        return x;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Svf(float[] x, int rate, Pass mode, double cutoff, double q = 0.707)
    {
        var f = new Svf(rate, cutoff, q);
        for (int i = 0; i < x.Length; i++) x[i] = f.Tick(x[i], mode);
        return x;
    }

    /// <summary>The state-variable filter with its cutoff following a track (Hz per sample).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Svf(float[] x, int rate, Pass mode, float[] cutoff, double q = 0.707)
    {
        var f = new Svf(rate, cutoff[0], q);
        int n = Math.Min(x.Length, cutoff.Length);
        for (int i = 0; i < n; i++)
        {
            if ((i & 3) == 0) f.Set(rate, cutoff[i], q);
            x[i] = f.Tick(x[i], mode);
        }
        return x;
    }

    /// <summary>
    /// Struck-object resonance: each mode is a two-pole resonator (frequency, decay time in seconds, gain)
    /// rung by the excitation. Wood, metal and glass differ only in their modes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Modes(float[] excitation, int rate, params (double freq, double decay, double gain)[] modes)
    {
        var dst = new float[excitation.Length];
        foreach (var (freq, decay, gain) in modes)
        {
            if (freq >= rate * 0.49) continue;
            double r = Math.Exp(-1.0 / (decay * rate)), w = 2 * Math.PI * freq / rate;
            double c1 = 2 * r * Math.Cos(w), c2 = -r * r, y1 = 0, y2 = 0, norm = gain * Math.Sin(w);
            for (int i = 0; i < dst.Length; i++)
            {
                double y = c1 * y1 + c2 * y2 + excitation[i];
                y2 = y1; y1 = y;
                dst[i] += (float)(y * norm);
            }
        }
        return dst;
    }
}
