/*
 * Fills or adds to sample buffers with sine, triangle, saw and square tones, and builds FM tones
 * from pairs of sines. Phase is counted in cycles, not radians, and each sample moves it on by
 * frequency over rate. The track-driven methods go through Sample for every sample, while the
 * steady AddTone has a loop per wave and the FM methods call Sin directly. Saw and square take
 * their edge smoothing from Blep. No state outlives a call, so a tone continued in a second call
 * needs its starting phase passed in.
 */
using System.Runtime.CompilerServices;

namespace Holdout.Content.Audio.Synth;

/// <summary>
/// Square has no case of its own: the switches reach it through default, so a new member would
/// sound as a square until it gets a case.
/// </summary>
internal enum Wave { Sine, Triangle, Saw, Square }

/// <summary>Oscillators. Saw and square are band-limited (PolyBLEP) so high notes do not fizz.</summary>
internal static class Osc
{
    const double TwoPi = Math.PI * 2;

    /// <summary>sin(2πp) for any phase p, accurate to a few millionths; several times faster than Math.Sin.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(double phase)
    {
        double t = phase - Math.Floor(phase);
        // Folds the cycle into [-0.25, 0.25], where the short series holds: 0.6 becomes -0.1,
        // which has the same sine.
        if (t >= 0.75) t -= 1.0;
        else if (t >= 0.25) t = 0.5 - t;
        double x = t * TwoPi, x2 = x * x;
        return (float)(x * (1 + x2 * (-1.0 / 6 + x2 * (1.0 / 120 + x2 * (-1.0 / 5040 + x2 * (1.0 / 362880))))));
    }

    /// <summary>
    /// Correction for an upward jump of 2 at the phase wrap, spread over one sample each side: it
    /// climbs from 0 to 1 before the wrap, then from -1 to 0 after it. Callers keep dt at or below
    /// 0.5 so the two windows cannot overlap. A dt of 0 gives 0 without dividing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>
    /// Every wave but the sine needs t already in [0, 1). The triangle goes uncorrected because it
    /// has corners but no jumps.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sample(Wave wave, double t, double dt, double pw)
    {
        switch (wave)
        {
            case Wave.Sine: return Sin(t);
            case Wave.Triangle: return (float)(t < 0.5 ? 4 * t - 1 : 3 - 4 * t);
            case Wave.Saw: return (float)(2 * t - 1 - Blep(t, dt));
            default:
                double s = t < pw ? 1 : -1;
                s += Blep(t, dt);
                // Phase since the falling edge, wrapped: with pw 0.25, t = 0.1 gives 0.85. The
                // falling edge is a downward jump, so its correction is subtracted.
                double u = t - pw; if (u < 0) u += 1;
                s -= Blep(u, dt);
                return (float)s;
        }
    }

    /// <summary>A steady tone of n samples.</summary>
    public static float[] Tone(Wave wave, int n, int rate, double freq, double pw = 0.5, double phase = 0)
    {
        var dst = new float[n];
        AddTone(dst, 0, n, wave, rate, freq, 1f, pw, phase);
        return dst;
    }

    /// <summary>A tone following a frequency track (Hz per sample): sweeps, vibrato, jitter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Tone(Wave wave, float[] freq, int rate, double pw = 0.5, double phase = 0, float[]? pwTrack = null)
    {
        var dst = new float[freq.Length];
        double t = phase - Math.Floor(phase), inv = 1.0 / rate;
        for (int i = 0; i < dst.Length; i++)
        {
            double dt = freq[i] * inv;
            // Only the smoothing width is clamped and made positive; the phase moves by the signed
            // dt, so a negative frequency runs backwards. A pwTrack must be at least as long as
            // freq.
            dst[i] = Sample(wave, t, Math.Min(0.5, Math.Abs(dt)), pwTrack != null ? pwTrack[i] : pw);
            t += dt;
            if (t >= 1) t -= 1; else if (t < 0) t += 1;
        }
        return dst;
    }

    /// <summary>Adds a steady tone into dst[start..start+count).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddTone(float[] dst, int start, int count, Wave wave, int rate, double freq, float gain, double pw = 0.5, double phase = 0)
    {
        // Frequencies above half the rate are held there.
        double dt = Math.Min(0.5, freq / rate), t = phase - Math.Floor(phase);
        int end = Math.Min(dst.Length, start + count);
        if (wave == Wave.Sine)
        {
            // Rotating phasor: one complex multiply per sample, renormalised now and then.
            double c = Math.Cos(TwoPi * dt), s = Math.Sin(TwoPi * dt);
            double re = Math.Cos(TwoPi * t), im = Math.Sin(TwoPi * t);
            for (int i = start; i < end; i++)
            {
                dst[i] += gain * (float)im;
                double nr = re * c - im * s; im = re * s + im * c; re = nr;
                // Rounding slowly changes the phasor's length, and with it the loudness, so it is
                // scaled back to 1 at every index divisible by 1024.
                if ((i & 1023) == 0) { double m = 1.0 / Math.Sqrt(re * re + im * im); re *= m; im *= m; }
            }
            return;
        }
        // These loops repeat Sample's formulas with the wave chosen once, so a change to a shape
        // belongs in both places.
        switch (wave)
        {
            case Wave.Saw:
                for (int i = start; i < end; i++)
                {
                    dst[i] += gain * (float)(2 * t - 1 - Blep(t, dt));
                    t += dt; if (t >= 1) t -= 1;
                }
                break;
            case Wave.Triangle:
                for (int i = start; i < end; i++)
                {
                    dst[i] += gain * (float)(t < 0.5 ? 4 * t - 1 : 3 - 4 * t);
                    t += dt; if (t >= 1) t -= 1;
                }
                break;
            default:
                for (int i = start; i < end; i++)
                {
                    double u = t - pw; if (u < 0) u += 1;
                    dst[i] += gain * (float)((t < pw ? 1 : -1) + Blep(t, dt) - Blep(u, dt));
                    t += dt; if (t >= 1) t -= 1;
                }
                break;
        }
    }

    /// <summary>Adds a tone whose frequency is freq times ratio[i] (vibrato, drift) into dst.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddTone(float[] dst, Wave wave, int rate, double freq, float[] ratio, float gain, double phase = 0)
    {
        double dt0 = freq / rate, t = phase - Math.Floor(phase);
        // The shorter array sets the length; the rest of dst is left as it was.
        int end = Math.Min(dst.Length, ratio.Length);
        for (int i = 0; i < end; i++)
        {
            double dt = Math.Min(0.5, dt0 * ratio[i]);
            dst[i] += gain * Sample(wave, t, dt, 0.5);
            t += dt; if (t >= 1) t -= 1;
        }
    }

    const double PerRadian = 1 / TwoPi;

    /// <summary>Frequency modulation: a sine carrier whose phase a sine modulator pushes by index radians.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Fm(int n, int rate, double carrier, double ratio, float[] index, double feedback = 0)
    {
        var dst = new float[n];
        double pc = 0, pm = 0, dc = carrier / rate, dm = carrier * ratio / rate, last = 0;
        for (int i = 0; i < n; i++)
        {
            // Dividing by 2π turns the index from radians into cycles. Feedback acts on the
            // previous output after that scaling, so its effect also grows with the index.
            double m = Sin(pm + feedback * last) * index[i] * PerRadian;
            last = m;
            dst[i] = Sin(pc + m);
            pc += dc; pm += dm;
            // Dropping whole cycles leaves Sin unchanged and stops growing phases from losing
            // precision.
            if (pc > 1e6) { pc -= Math.Floor(pc); pm -= Math.Floor(pm); }
        }
        return dst;
    }

    /// <summary>Frequency modulation along a carrier frequency track (index in radians).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Fm(float[] carrier, int rate, double ratio, float[] index)
    {
        var dst = new float[carrier.Length];
        double pc = 0, pm = 0;
        for (int i = 0; i < dst.Length; i++)
        {
            dst[i] = Sin(pc + Sin(pm) * index[i] * PerRadian);
            // Summing increments keeps the phase continuous when the carrier frequency changes.
            pc += carrier[i] / (double)rate; pm += carrier[i] * ratio / rate;
            if (pc > 1e6) { pc -= Math.Floor(pc); pm -= Math.Floor(pm); }
        }
        return dst;
    }
}
