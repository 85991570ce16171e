using System.Runtime.CompilerServices;

namespace Holdout.Content.Audio.Synth;

/// <summary>Envelopes and control tracks: one value per sample, multiplied into a signal or fed to an oscillator or filter.</summary>
internal static class Env
{
    public static int Len(int rate, double seconds) => Math.Max(1, (int)Math.Round(seconds * rate));

    /// <summary>
    /// Multiplies x in place by an envelope: attack (linear), decay to sustain and release (both
    /// exponential, time constants in seconds). The gate closes after gate seconds; the release
    /// starts from wherever the level is then.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ApplyAdsr(float[] x, int rate, double attack, double decay, double sustain, double release, double gate)
    {
        int a = Math.Max(1, (int)(attack * rate)), g = (int)(gate * rate);
        double kd = Math.Exp(-1.0 / Math.Max(1, decay * rate)), kr = Math.Exp(-1.0 / Math.Max(1, release * rate));
        double level = 0;
        for (int i = 0; i < x.Length; i++)
        {
            if (i >= g) level *= kr;
            else if (i < a) level = (i + 1) / (double)a;
            else level = sustain + (level - sustain) * kd;
            x[i] *= (float)level;
        }
        return x;
    }

    /// <summary>Multiplies x by a quick attack and exponential decay in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ApplyDecay(float[] x, int rate, double attack, double tau)
    {
        int a = Math.Max(1, (int)(attack * rate));
        double k = Math.Exp(-1.0 / Math.Max(1, tau * rate)), level = 1;
        for (int i = 0; i < x.Length; i++)
        {
            if (i < a) x[i] *= (i + 1) / (float)a;
            else { level *= k; x[i] *= (float)level; }
        }
        return x;
    }

    /// <summary>A quick linear attack then an exponential decay with time constant tau.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Decay(int n, int rate, double attack, double tau)
    {
        var dst = new float[n];
        int a = Math.Max(1, (int)(attack * rate));
        double k = Math.Exp(-1.0 / Math.Max(1, tau * rate)), level = 1;
        for (int i = 0; i < n; i++)
        {
            if (i < a) dst[i] = (i + 1) / (float)a;
            else { level *= k; dst[i] = (float)level; }
        }
        return dst;
    }

    /// <summary>Straight lines between (seconds, value) points; holds the last value.</summary>
    public static float[] Points(int n, int rate, params (double t, double v)[] pts) => Shape(n, rate, pts, false);

    /// <summary>Like Points but each segment glides geometrically: the natural sweep for pitch and cutoff.</summary>
    public static float[] ExpPoints(int n, int rate, params (double t, double v)[] pts) => Shape(n, rate, pts, true);

    /// <summary>An exponential glide from one value to another over secs, then held.</summary>
    public static float[] Sweep(int n, int rate, double from, double to, double secs) =>
        Shape(n, rate, new[] { (0.0, from), (secs, to) }, true);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Shape(int n, int rate, (double t, double v)[] pts, bool geometric)
    {
        var dst = new float[n];
        int i = 0;
        int first = Math.Min(n, (int)Math.Ceiling(pts[0].t * rate));
        for (; i < first; i++) dst[i] = (float)pts[0].v;
        for (int seg = 0; seg + 1 < pts.Length && i < n; seg++)
        {
            var (t0, v0) = pts[seg]; var (t1, v1) = pts[seg + 1];
            int end = Math.Min(n, (int)Math.Ceiling(t1 * rate));
            if (end <= i) continue;
            double s0 = t0 * rate, span = Math.Max(1e-9, (t1 - t0) * rate);
            if (geometric && v0 > 0 && v1 > 0)
            {
                // Step by a constant ratio: an exponential glide without a Math.Pow per sample.
                double ratio = Math.Pow(v1 / v0, 1 / span), v = v0 * Math.Pow(v1 / v0, (i - s0) / span);
                for (; i < end; i++) { dst[i] = (float)v; v *= ratio; }
            }
            else
            {
                double step = (v1 - v0) / span, v = v0 + (i - s0) * step;
                for (; i < end; i++) { dst[i] = (float)v; v += step; }
            }
        }
        for (; i < n; i++) dst[i] = (float)pts[^1].v;
        return dst;
    }

    /// <summary>Sine wobble around 1 with the given depth (0.01 = ±1 %): multiply into a frequency track for vibrato.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Lfo(int n, int rate, double hz, double depth, double phase = 0, double delay = 0)
    {
        var dst = new float[n];
        int d = (int)(delay * rate);
        for (int i = 0; i < n; i++)
        {
            double fade = d > 0 ? Math.Min(1, i / (double)d) : 1;
            dst[i] = (float)(1 + depth * fade * Osc.Sin(phase + hz * i / rate));
        }
        return dst;
    }
}
