using System.Runtime.CompilerServices;

namespace Holdout.Content.Audio.Synth;

/// <summary>One clip being made: its sample rate and its own random source.</summary>
internal sealed class Take
{
    public readonly int Rate;
    public Rng R;

    public Take(int rate, Rng rng) { Rate = rate; R = rng; }

    public int N(double seconds) => Env.Len(Rate, seconds);
    public int At(double seconds) => (int)Math.Round(seconds * Rate);
    public float[] Silence(double seconds) => new float[N(seconds)];

    /// <summary>Lays src into dst starting at the given second.</summary>
    public void Put(float[] dst, double seconds, float[] src, float gain = 1) => Buf.Add(dst, src, At(seconds), gain);
}

internal enum NoiseColor { White, Pink, Brown }

/// <summary>The recurring parts of the effects: bursts of noise, falling thumps, struck objects, sweeps and bells.</summary>
internal static class Kit
{
    public static float[] Noise(Take t, int n, NoiseColor c) => c switch
    {
        NoiseColor.Pink => Synth.Noise.Pink(n, ref t.R),
        NoiseColor.Brown => Synth.Noise.Brown(n, ref t.R),
        _ => Synth.Noise.White(n, ref t.R),
    };

    /// <summary>Filtered noise with a quick attack and an exponential decay.</summary>
    public static float[] Burst(Take t, double len, double tau, Pass pass, double cutoff, double q = 0.7, NoiseColor color = NoiseColor.White, double attack = 0.0005)
    {
        int n = t.N(len);
        var x = Filter.Svf(Noise(t, n, color), t.Rate, pass, cutoff, q);
        return Buf.Mul(x, Env.Decay(n, t.Rate, attack, tau));
    }

    /// <summary>Filtered noise under a breakpoint envelope and a cutoff that glides between points.</summary>
    public static float[] Wash(Take t, double len, Pass pass, (double, double)[] cutoff, (double, double)[] level, double q = 0.7, NoiseColor color = NoiseColor.White)
    {
        int n = t.N(len);
        var x = Filter.Svf(Noise(t, n, color), t.Rate, pass, Env.ExpPoints(n, t.Rate, cutoff), q);
        return Buf.Mul(x, Env.Points(n, t.Rate, level));
    }

    /// <summary>A sine whose pitch falls from one value to another: the body of every thump, kick and boom.</summary>
    public static float[] Drop(Take t, double len, double from, double to, double sweep, double tau, double attack = 0.0005)
    {
        int n = t.N(len);
        var x = Osc.Tone(Wave.Sine, Env.Sweep(n, t.Rate, from, to, sweep), t.Rate);
        return Buf.Mul(x, Env.Decay(n, t.Rate, attack, tau));
    }

    /// <summary>
    /// Something struck: a short excitation (noise, band-limited to exciteCut, length excite seconds)
    /// rings the object's modes (frequency, decay seconds, gain).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Strike(Take t, double len, double excite, double exciteCut, params (double f, double decay, double gain)[] modes)
    {
        int n = t.N(len), e = Math.Min(n, t.N(excite));
        var x = new float[n];
        for (int i = 0; i < e; i++) x[i] = t.R.Bipolar() * (1 - i / (float)e);
        Filter.Svf(x, t.Rate, Pass.Low, exciteCut, 0.7);
        var y = Filter.Modes(x, t.Rate, modes);
        Buf.Add(y, x, 0, 0.3f);
        return y;
    }

    /// <summary>Modes of a struck object from a base frequency and ratios, each higher mode shorter and quieter.</summary>
    public static (double, double, double)[] Modes(double f, double decay, params double[] ratios) =>
        ratios.Select((r, i) => (f * r, decay / (1 + 0.6 * i), 1.0 / (1 + 0.5 * i))).ToArray();

    public static readonly double[] WoodRatios = { 1, 2.32, 4.1, 6.3, 8.9 };
    public static readonly double[] MetalRatios = { 1, 1.59, 2.14, 2.65, 3.51, 4.77 };
    public static readonly double[] BellRatios = { 0.5, 1, 1.19, 1.5, 2.0, 2.52, 3.0 };

    /// <summary>A bell: additive partials, the fundamental ringing longest, two partials beating gently.</summary>
    public static float[] Bell(Take t, double len, double freq, double tau, double brightness = 1, double[]? ratios = null)
    {
        int n = t.N(len);
        var x = new float[n];
        ratios ??= BellRatios;
        for (int i = 0; i < ratios.Length; i++)
        {
            double f = freq * ratios[i];
            if (f > t.Rate * 0.45) continue;
            float g = (float)(Math.Pow(brightness, i) / (1 + 0.35 * i));
            var p = new float[n];
            Osc.AddTone(p, 0, n, Wave.Sine, t.Rate, f, g, 0.5, t.R.Float());
            Osc.AddTone(p, 0, n, Wave.Sine, t.Rate, f * 1.0013, g * 0.4f, 0.5, t.R.Float());
            Buf.Mul(p, Env.Decay(n, t.Rate, 0.0008, tau * (ratios[i] < 1 ? 1.3 : 1 / Math.Sqrt(ratios[i]))));
            Buf.Add(x, p);
        }
        return x;
    }

    /// <summary>A noise whoosh: a band sweeping between frequencies, swelling to its loudest at peakAt.</summary>
    public static float[] Whoosh(Take t, double len, double from, double to, double peakAt, double q = 1.5, NoiseColor color = NoiseColor.Pink)
    {
        return Wash(t, len, Pass.Band, new[] { (0.0, from), (len, to) }, new[] { (0.0, 0.0), (peakAt, 1.0), (len, 0.0) }, q, color);
    }

    /// <summary>
    /// Friction: an object sticking and slipping (a door on concrete, a lid's hinge). An irregular train
    /// of impulses around pulseHz rings the given resonances, over a bed of grinding noise.
    /// </summary>
    public static float[] Scrape(Take t, double len, double pulseHz, double wobble, (double f, double decay, double gain)[] body, double grit = 0.3, double gritCut = 900)
    {
        int n = t.N(len);
        var pulses = new float[n];
        double next = 0;
        while (next < n)
        {
            int i = (int)next;
            pulses[i] = 0.6f + 0.4f * t.R.Float();
            next += t.Rate / (pulseHz * (1 + wobble * t.R.Bipolar()));
        }
        var y = Filter.Modes(pulses, t.Rate, body);
        var g = Filter.Svf(Synth.Noise.White(n, ref t.R), t.Rate, Pass.Band, gritCut, 1.2);
        Buf.Mod(g, Synth.Noise.Wander(n, t.Rate, 18, ref t.R), 0.8f);
        Buf.Add(y, g, 0, (float)grit);
        return y;
    }

    /// <summary>A short beep of a waveform with an exponential decay.</summary>
    public static float[] Blip(Take t, double len, Wave wave, double freq, double tau, double attack = 0.002)
    {
        int n = t.N(len);
        var x = Osc.Tone(wave, n, t.Rate, freq, 0.5, t.R.Float());
        return Buf.Mul(x, Env.Decay(n, t.Rate, attack, tau));
    }

    /// <summary>A through-zero-free flanger: the sound plus a copy delayed by a sweeping 1-8 ms.</summary>
    public static float[] Flange(float[] x, int rate, double fromMs, double toMs, double mix = 0.7)
    {
        var y = (float[])x.Clone();
        for (int i = 0; i < x.Length; i++)
        {
            double d = (fromMs + (toMs - fromMs) * i / x.Length) * rate / 1000;
            double p = i - d; int k = (int)Math.Floor(p); double f = p - k;
            if (k < 0) continue;
            float a = x[k], b = k + 1 < x.Length ? x[k + 1] : 0;
            y[i] += (float)((a + (b - a) * f) * mix);
        }
        return y;
    }
}
