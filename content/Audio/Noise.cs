using System.Runtime.CompilerServices;

namespace Holdout.Content.Audio.Synth;

/// <summary>Noise sources: white for hiss and cracks, pink for air, brown for rumble.</summary>
internal static class Noise
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] White(int n, ref Rng rng)
    {
        var dst = new float[n];
        for (int i = 0; i < n; i++) dst[i] = rng.Bipolar();
        return dst;
    }

    /// <summary>Pink noise (about -3 dB per octave), roughly unit peak.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Pink(int n, ref Rng rng)
    {
        var dst = new float[n];
        double b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0;
        for (int i = 0; i < n; i++)
        {
            double w = rng.Bipolar();
            b0 = 0.99886 * b0 + w * 0.0555179; b1 = 0.99332 * b1 + w * 0.0750759;
            b2 = 0.96900 * b2 + w * 0.1538520; b3 = 0.86650 * b3 + w * 0.3104856;
            b4 = 0.55000 * b4 + w * 0.5329522; b5 = -0.7616 * b5 - w * 0.0168980;
            dst[i] = (float)((b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362) * 0.2);
            b6 = w * 0.115926;
        }
        return dst;
    }

    /// <summary>Brown noise (-6 dB per octave): a leaky walk, roughly unit peak.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Brown(int n, ref Rng rng)
    {
        var dst = new float[n];
        double y = 0;
        for (int i = 0; i < n; i++)
        {
            y = 0.996 * y + 0.06 * rng.Bipolar();
            dst[i] = (float)(y * 0.9);
        }
        return dst;
    }

    /// <summary>Sparse random clicks (crackle, grit, debris): about density impulses per second.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Dust(int n, int rate, double density, ref Rng rng)
    {
        var dst = new float[n];
        double p = density / rate;
        for (int i = 0; i < n; i++)
            if (rng.Float() < p) dst[i] = rng.Bipolar();
        return dst;
    }

    /// <summary>A smooth random wander in [-1, 1], new target about hz times a second (cosine eased).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Wander(int n, int rate, double hz, ref Rng rng)
    {
        var dst = new float[n];
        int seg = Math.Max(1, (int)(rate / hz));
        float a = rng.Bipolar(), b = rng.Bipolar();
        for (int i = 0; i < n; i++)
        {
            int k = i % seg;
            if (k == 0 && i > 0) { a = b; b = rng.Bipolar(); }
            float u = k / (float)seg;
            float e = 0.5f - 0.5f * MathF.Cos(MathF.PI * u);
            dst[i] = a + (b - a) * e;
        }
        return dst;
    }
}
