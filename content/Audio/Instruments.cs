using System.Runtime.CompilerServices;

namespace Holdout.Content.Audio.Synth;

/// <summary>
/// Detuned oscillators through a low pass with an envelope: pads, strings, brass stabs, drones.
/// Release and decay are exponential time constants (seconds).
/// </summary>
internal sealed class Ensemble : Instrument
{
    public Wave Wave = Wave.Saw;
    public int Voices = 3;
    public double Detune = 8, Cutoff = 1500, KeyTrack = 0, Q = 0.7;
    public double FilterEnv = 0, FilterTime = 0.3;
    public double Attack = 0.5, Decay = 1, Sustain = 0.85, ReleaseTime = 0.8;
    public double Vibrato = 0, VibratoRate = 5.2, Tremolo = 0, TremoloRate = 7;
    public double Sub = 0, Octave = 0;
    /// <summary>Three release time constants: -26 dB, faded to silence over the last stretch.</summary>
    public override double Release => ReleaseTime * 3;

    /// <summary>One pass per note: oscillators, filter, envelope and tremolo all in the same loop.</summary>
    public override void Render(float[] dst, int rate, double freq, double gate, float velocity, ref Rng rng)
    {
        switch (Wave)
        {
            case Wave.Saw: Render<SawShape>(dst, rate, freq, gate, velocity, ref rng); break;
            case Wave.Square: Render<SquareShape>(dst, rate, freq, gate, velocity, ref rng); break;
            case Wave.Triangle: Render<TriangleShape>(dst, rate, freq, gate, velocity, ref rng); break;
            default: Render<SineShape>(dst, rate, freq, gate, velocity, ref rng); break;
        }
        Buf.FadeOut(dst, Math.Max(rate / 50, (int)(ReleaseTime * rate)));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Render<TShape>(float[] dst, int rate, double freq, double gate, float velocity, ref Rng rng) where TShape : struct, IShape
    {
        int n = dst.Length, voices = Math.Clamp(Voices, 1, 8);
        Span<double> ph = stackalloc double[voices], inc = stackalloc double[voices];
        for (int v = 0; v < ph.Length; v++)
        {
            double cents = voices == 1 ? 0 : Detune * (2.0 * v / (voices - 1) - 1);
            inc[v] = freq * Math.Pow(2, cents / 1200) / rate;
            ph[v] = rng.Float();
        }
        double octInc = freq * Octave / rate, octPh = rng.Float(), subInc = freq * 0.5 / rate, subPh = 0;
        double vibPh = rng.Float(), vibInc = VibratoRate * rng.Range(0.9f, 1.1f) / rate, vibDelay = 0.4 * rate, vibrato = Vibrato;
        double tremPh = rng.Float(), tremInc = TremoloRate / rate, tremDepth = Tremolo * 0.5;
        double norm = 1 / Math.Sqrt(voices), octGain = norm * 0.5, sub = Sub;
        double baseCut = Cutoff + KeyTrack * freq, env = FilterEnv * (0.5 + 0.5 * velocity);
        double k8 = FilterEnv > 0 ? Math.Exp(-8.0 / (FilterTime * rate)) : 1;
        bool filtered = Cutoff > 0;
        var f = new Svf(rate, baseCut + env, Q);
        int a = Math.Max(1, (int)(Attack * rate)), g = (int)(gate * rate);
        double kd = Math.Exp(-1.0 / Math.Max(1, Decay * rate)), kr = Math.Exp(-1.0 / Math.Max(1, ReleaseTime * rate));
        double level = 0, sustain = Sustain, ratio = 1, trem = 1;
        for (int i = 0; i < n; i++)
        {
            // Slow movements (vibrato, tremolo, the filter's sweep) are updated every eighth sample.
            if ((i & 7) == 0)
            {
                if (vibrato > 0) ratio = 1 + vibrato * Math.Min(1, i / vibDelay) * Osc.Sin(vibPh + vibInc * i);
                if (tremDepth > 0) trem = 1 + tremDepth * Osc.Sin(tremPh + tremInc * i);
                if (k8 < 1) { f.Set(rate, baseCut + env, Q); env *= k8; }
            }
            double x = 0;
            for (int v = 0; v < ph.Length; v++)
            {
                double t = ph[v], dt = inc[v] * ratio;
                x += TShape.At(t, dt);
                t += dt; if (t >= 1) t -= 1;
                ph[v] = t;
            }
            x *= norm;
            if (octInc > 0) { x += octGain * TShape.At(octPh, octInc); octPh += octInc * ratio; if (octPh >= 1) octPh -= 1; }
            if (sub > 0) { x += sub * Osc.Sin(subPh); subPh += subInc; if (subPh >= 1) subPh -= 1; }
            if (filtered) x = f.Tick((float)x, Pass.Low);
            if (i >= g) level *= kr;
            else if (i < a) level = (i + 1) / (double)a;
            else level = sustain + (level - sustain) * kd;
            dst[i] = (float)(x * level * velocity * trem);
        }
    }
}

/// <summary>A waveform as a type, so each oscillator loop is compiled for its own wave.</summary>
internal interface IShape { static abstract double At(double t, double dt); }

internal struct SawShape : IShape
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double At(double t, double dt)
    {
        double x = 2 * t - 1;
        if (t < dt) { double u = t / dt; x -= u + u - u * u - 1; }
        else if (t > 1 - dt) { double u = (t - 1) / dt; x -= u * u + u + u + 1; }
        return x;
    }
}

internal struct SquareShape : IShape
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double At(double t, double dt) => Osc.Sample(Wave.Square, t, dt, 0.5);
}

internal struct TriangleShape : IShape
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double At(double t, double dt) => t < 0.5 ? 4 * t - 1 : 3 - 4 * t;
}

internal struct SineShape : IShape
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double At(double t, double dt) => Osc.Sin(t);
}

/// <summary>Two-operator FM: bells, glass, music box, electric piano, depending on ratio and index (radians).</summary>
internal sealed class FmBell : Instrument
{
    public double Ratio = 3.5, Index = 2.5, IndexTail = 0.2, IndexTime = 0.25, Tau = 1.2, Attack = 0.002;
    public double Shimmer = 0.25, ShimmerRatio = 2.0;
    public double Damp = 0;          // release after the key is let go; 0 lets it ring
    public override double Release => Tau * 2.5;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(float[] dst, int rate, double freq, double gate, float velocity, ref Rng rng)
    {
        int n = dst.Length, a = Math.Max(1, (int)(Attack * rate)), g = (int)(gate * rate);
        double ki = Math.Exp(-1.0 / (IndexTime * rate)), e = Index * velocity;
        double tau = Tau * Math.Clamp(440 / freq, 0.5, 1.0);
        double ka = Math.Exp(-1.0 / (tau * rate)), amp = velocity;
        double kd = Damp > 0 ? Math.Exp(-1.0 / (Damp * rate)) : 1;
        double dc = freq / rate, dm = dc * Ratio, pc = 0, pm = 0;
        // The shimmer: a pure, slightly sharp partial above the body that dies away twice as fast,
        // run as a rotating phasor (no sine to compute).
        double ws = 2 * Math.PI * Math.Min(0.45, dc * ShimmerRatio * 1.0015), cs = Math.Cos(ws), sn = Math.Sin(ws);
        double ks = Math.Exp(-1.0 / (0.5 * tau * rate)), re = 0, im = Shimmer;
        for (int i = 0; i < n; i++)
        {
            double index = (IndexTail + e) * (1 / (2 * Math.PI));
            double y = Osc.Sin(pc + Osc.Sin(pm) * index) + re;
            double level = i < a ? (i + 1) / (double)a * velocity : amp;
            dst[i] = (float)(y * level);
            e *= ki; if (i >= a) amp *= ka; if (i >= g) amp *= kd;
            pc += dc; pm += dm;
            double nr = (re * cs - im * sn) * ks; im = (re * sn + im * cs) * ks; re = nr;
        }
        Buf.FadeOut(dst, (int)(Tau * rate * 0.8));
    }
}

/// <summary>
/// A struck string: slightly stretched partials, each decaying at its own pace, dampers on release,
/// and the felt thump of the hammer. Sombre and close.
/// </summary>
internal sealed class Piano : Instrument
{
    public int Partials = 6;
    public double Tau = 2.2, Inharmonic = 0.0003;
    public override double Release => 0.8;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(float[] dst, int rate, double freq, double gate, float velocity, ref Rng rng)
    {
        int n = dst.Length, g = Math.Min(n, (int)(gate * rate));
        double tau0 = Tau * Math.Clamp(Math.Pow(262 / freq, 0.6), 0.3, 2.5);
        for (int k = 1; k <= Partials; k++)
        {
            double f = k * freq * Math.Sqrt(1 + Inharmonic * k * k);
            if (f > rate * 0.45) break;
            double amp = Math.Pow(k, -1.1) * (k == 1 ? 1 : 0.6 + 0.5 * velocity) * Math.Exp(-(k - 1) * (1.1 - velocity) * 0.35);
            double tau = tau0 / (1 + 0.45 * (k - 1));
            // Two strings a hair apart give the slow beating of a real note.
            for (int s = 0; s < (k <= 3 ? 2 : 1); s++)
            {
                double fs = f * (s == 0 ? 1 : 1.0007), w = 2 * Math.PI * fs / rate;
                double d1 = Math.Exp(-1.0 / (tau * rate)), d2 = Math.Exp(-1.0 / (0.09 * rate));
                double c = Math.Cos(w), sn = Math.Sin(w), re = 0, im = amp * (k <= 3 ? 0.5 : 1), p = rng.Float() * 2 * Math.PI;
                re = im * Math.Sin(p); im *= Math.Cos(p);
                for (int i = 0; i < n; i++)
                {
                    dst[i] += (float)im;
                    double d = i < g ? d1 : d2;
                    double nr = (re * c - im * sn) * d; im = (re * sn + im * c) * d; re = nr;
                    // Stop once this partial has died below hearing.
                    if ((i & 255) == 0 && re * re + im * im < 1e-10) break;
                }
            }
        }
        var thump = Noise.White(Math.Min(n, rate / 40), ref rng);
        Filter.Svf(thump, rate, Pass.Low, 1200 + freq, 0.7);
        Buf.Mul(thump, Env.Decay(thump.Length, rate, 0.0005, 0.006));
        Buf.Add(dst, thump, 0, 0.3f);
        Buf.FadeIn(dst, rate / 1000);
        Buf.Mul(dst, 0.5f * velocity);
        Buf.FadeOut(dst, rate / 50);
    }
}

/// <summary>A synth bass: saw with a square an octave down, a plucky filter envelope and a sine underneath.</summary>
internal sealed class Bass : Instrument
{
    public double Cutoff = 180, EnvAmount = 1400, EnvTime = 0.09, Q = 1.4, Sub = 0.6, Square = 0.4;
    public double Attack = 0.004, ReleaseTime = 0.05, Drive = 1.5;
    public override double Release => ReleaseTime * 5;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(float[] dst, int rate, double freq, double gate, float velocity, ref Rng rng)
    {
        int n = dst.Length;
        double ph = rng.Float();
        Osc.AddTone(dst, 0, n, Wave.Saw, rate, freq, 0.6f, 0.5, ph);
        if (Square > 0) Osc.AddTone(dst, 0, n, Wave.Square, rate, freq / 2, (float)Square, 0.5, ph);
        var f = new Svf(rate, Cutoff + EnvAmount, Q);
        double k4 = Math.Exp(-4.0 / (EnvTime * rate)), e = EnvAmount * velocity;
        for (int i = 0; i < n; i++)
        {
            if ((i & 3) == 0) { f.Set(rate, Cutoff + e, Q); e *= k4; }
            dst[i] = f.Tick(dst[i], Pass.Low);
        }
        if (Sub > 0) Osc.AddTone(dst, 0, n, Wave.Sine, rate, freq, (float)Sub);
        if (Drive > 0) Fx.Saturate(dst, Drive);
        Env.ApplyAdsr(dst, rate, Attack, 0.4, 0.8, ReleaseTime, gate);
        Buf.Mul(dst, velocity);
        Buf.FadeOut(dst, rate / 100);
    }
}

/// <summary>A plucked string (Karplus-Strong): a noise burst circulating in a tuned, damped delay line.</summary>
internal sealed class Pluck : Instrument
{
    public double Brightness = 0.6, Sustain = 0.996, Mute = 0.15;
    public override double Release => 0.25;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(float[] dst, int rate, double freq, double gate, float velocity, ref Rng rng)
    {
        int n = dst.Length, g = (int)(gate * rate);
        double period = rate / freq;
        int size = (int)period + 2;
        var line = new float[size];
        float lp = 0, a = (float)(0.2 + 0.7 * Brightness * velocity);
        for (int i = 0; i < size; i++) { lp += a * (rng.Bipolar() - lp); line[i] = lp; }
        // Fractional delay by interpolation keeps high notes in tune.
        double read = 0; int write = (int)period; double frac = period - Math.Floor(period);
        float prev = 0;
        for (int i = 0; i < n; i++)
        {
            int r0 = (int)read;
            float x0 = line[r0 % size], x1 = line[(r0 + 1) % size];
            float y = (float)(x0 + (x1 - x0) * frac);
            double loss = i < g ? Sustain : Sustain * (1 - Mute);
            float outv = (float)((y + prev) * 0.5 * loss);
            prev = y;
            line[write % size] = outv;
            write++; read++;
            if (read >= size) { read -= size; write -= size; }
            dst[i] = y;
        }
        Filter.HighPass1(dst, rate, 60);
        Buf.Mul(dst, 0.8f * velocity);
        Buf.FadeOut(dst, rate / 100);
    }
}

/// <summary>The kick drum: a sine falling fast in pitch, a click on top. Low and slow, it is a heartbeat.</summary>
internal sealed class Kick : Instrument
{
    public double Low = 46, High = 150, PitchTime = 0.035, Tau = 0.18, Click = 0.3, Drive = 1.2;
    public override double Release => Tau * 5;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(float[] dst, int rate, double freq, double gate, float velocity, ref Rng rng)
    {
        int n = dst.Length;
        double ph = 0, k = Math.Exp(-1.0 / (PitchTime * rate)), sweep = High - Low;
        for (int i = 0; i < n; i++) { dst[i] = Osc.Sin(ph); ph += (Low + sweep) / rate; sweep *= k; }
        Buf.Mul(dst, Env.Decay(n, rate, 0.001, Tau));
        var click = Noise.White(Math.Min(n, rate / 150), ref rng);
        Filter.Svf(click, rate, Pass.Band, 3000, 0.8);
        Buf.Add(dst, click, 0, (float)Click);
        Fx.Saturate(dst, Drive);
        Buf.Mul(dst, velocity);
        Buf.FadeOut(dst, rate / 100);
    }
}

/// <summary>The snare: two drum-head tones and a spray of band-passed noise for the wires.</summary>
internal sealed class Snare : Instrument
{
    public double Tone = 185, Tau = 0.14, Wires = 0.9;
    public override double Release => Tau * 5;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(float[] dst, int rate, double freq, double gate, float velocity, ref Rng rng)
    {
        int n = dst.Length;
        var body = new float[n];
        Osc.AddTone(body, 0, n, Wave.Sine, rate, Tone, 0.7f);
        Osc.AddTone(body, 0, n, Wave.Sine, rate, Tone * 1.72, 0.35f);
        Buf.Mul(body, Env.Decay(n, rate, 0.001, 0.05));
        var wires = Noise.White(n, ref rng);
        Filter.Svf(wires, rate, Pass.High, 1400, 0.7);
        Filter.Svf(wires, rate, Pass.Peak, 5000, 0.9);
        Buf.Mul(wires, Env.Decay(n, rate, 0.001, Tau));
        for (int i = 0; i < n; i++) dst[i] = body[i] + wires[i] * (float)Wires * 0.6f;
        Fx.Saturate(dst, 1.5);
        Buf.Mul(dst, velocity);
        Buf.FadeOut(dst, rate / 100);
    }
}

/// <summary>Hi-hat and shaker: high noise, very short (or longer when the key is held: an open hat).</summary>
internal sealed class Hat : Instrument
{
    public double Tau = 0.035, Cutoff = 7000, OpenTau = 0.22;
    public override double Release => OpenTau * 4;
    public override double ReleaseFor(double gate) => gate > 0.2 ? OpenTau * 4 : Tau * 6;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(float[] dst, int rate, double freq, double gate, float velocity, ref Rng rng)
    {
        int n = dst.Length;
        var x = Noise.White(n, ref rng);
        // A few square partials at odd ratios give the metal its shimmer.
        foreach (double r in new[] { 2.0, 3.0, 4.16, 5.43, 6.79, 8.21 }) Osc.AddTone(x, 0, n, Wave.Square, rate, 320 * r, 0.12f);
        Filter.Svf(x, rate, Pass.High, Cutoff, 0.8);
        Filter.Svf(x, rate, Pass.Peak, Math.Min(rate * 0.4, 10000), 0.7);
        double tau = gate > 0.2 ? OpenTau : Tau;
        Buf.Mul(x, Env.Decay(n, rate, 0.0005, tau));
        for (int i = 0; i < n; i++) dst[i] = x[i] * 0.5f * velocity;
        Buf.FadeOut(dst, rate / 200);
    }
}

/// <summary>A deep drum (tom, taiko): a falling double tone with a thump of low noise. Tuned by the note.</summary>
internal sealed class Tom : Instrument
{
    public double Tau = 0.35, Drop = 1.5, Noisy = 0.3;
    public override double Release => Tau * 5;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(float[] dst, int rate, double freq, double gate, float velocity, ref Rng rng)
    {
        int n = dst.Length;
        var f = Env.Sweep(n, rate, freq * Drop, freq, 0.08);
        var a = Osc.Tone(Wave.Sine, f, rate);
        for (int i = 0; i < n; i++) f[i] *= 1.58f;
        var b = Osc.Tone(Wave.Sine, f, rate);
        var hit = Noise.White(n, ref rng);
        Filter.Svf(hit, rate, Pass.Low, freq * 6, 0.8);
        Buf.Mul(hit, Env.Decay(n, rate, 0.001, 0.03));
        var env = Env.Decay(n, rate, 0.001, Tau);
        for (int i = 0; i < n; i++) dst[i] = (a[i] + 0.35f * b[i] * env[i]) * env[i] + hit[i] * (float)Noisy;
        Fx.Saturate(dst, 1.3);
        Buf.Mul(dst, velocity);
        Buf.FadeOut(dst, rate / 100);
    }
}

/// <summary>A cinematic hit: a sub drop, a body of low noise and a long rumble.</summary>
internal sealed class Boom : Instrument
{
    public double Tau = 1.1;
    public override double Release => Tau * 4;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(float[] dst, int rate, double freq, double gate, float velocity, ref Rng rng)
    {
        int n = dst.Length;
        var f = Env.Sweep(n, rate, 95, 32, 0.5);
        var sub = Osc.Tone(Wave.Sine, f, rate);
        Buf.Mul(sub, Env.Decay(n, rate, 0.002, Tau));
        var rumble = Noise.Brown(n, ref rng);
        Filter.Svf(rumble, rate, Pass.Low, 220, 0.7);
        Buf.Mul(rumble, Env.Decay(n, rate, 0.01, Tau * 0.8));
        for (int i = 0; i < n; i++) dst[i] = sub[i] + rumble[i] * 1.5f;
        Fx.Saturate(dst, 1.4);
        Buf.Mul(dst, velocity);
        Buf.FadeOut(dst, rate / 50);
    }
}

/// <summary>A swell of noise whose band climbs for the length of the note: leads into a new section.</summary>
internal sealed class Riser : Instrument
{
    public double From = 250, To = 7000, Q = 2.5;
    public override double Release => 0.05;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(float[] dst, int rate, double freq, double gate, float velocity, ref Rng rng)
    {
        int n = dst.Length, g = Math.Min(n, (int)(gate * rate));
        var x = Noise.White(n, ref rng);
        var cut = Env.Sweep(n, rate, From, To, gate);
        Filter.Svf(x, rate, Pass.Band, cut, Q);
        var tone = Osc.Tone(Wave.Saw, Env.Sweep(n, rate, freq, freq * 2, gate), rate);
        Filter.Svf(tone, rate, Pass.Low, cut, 1);
        for (int i = 0; i < n; i++)
        {
            double u = Math.Min(1, i / (double)Math.Max(1, g));
            double level = i < g ? u * u * u : Math.Max(0, 1 - (i - g) / (double)Math.Max(1, n - g));
            dst[i] = (float)((x[i] * 1.5 + tone[i] * 0.25) * level * velocity);
        }
    }
}

/// <summary>
/// Air: pink noise for the whole length of the note through a band that drifts slowly up and down,
/// Cycles times over the note. A note as long as the loop drifts in step with it and has no seam.
/// </summary>
internal sealed class Wind : Instrument
{
    public double Low = 250, High = 1400, Q = 1.8, Cycles = 3;
    public override double Release => 0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(float[] dst, int rate, double freq, double gate, float velocity, ref Rng rng)
    {
        int n = dst.Length, pre = rate / 4, g = Math.Max(1, (int)(gate * rate));
        var x = Noise.Pink(n + pre, ref rng);
        var f = new Svf(rate, Low, Q);
        // The filter runs a quarter second ahead so it is already sounding at the first sample.
        for (int i = -pre; i < n; i++)
        {
            if ((i & 15) == 0) f.Set(rate, Low * Math.Pow(High / Low, 0.5 + 0.5 * Osc.Sin(Cycles * i / (double)g)), Q);
            float y = f.Tick(x[i + pre], Pass.Band);
            if (i >= 0) dst[i] = y * velocity;
        }
    }
}

/// <summary>Voices singing one vowel: a few detuned throats with vibrato through the vowel's formants.</summary>
internal sealed class Choir : Instrument
{
    public Vowel Vowel = Vowel.O;
    public int Voices = 3;
    public double Tract = 1.0, Attack = 0.6, ReleaseTime = 0.8, Breath = 0.08;
    public override double Release => ReleaseTime * 4;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(float[] dst, int rate, double freq, double gate, float velocity, ref Rng rng)
    {
        int n = dst.Length;
        for (int v = 0; v < Voices; v++)
        {
            var f0 = Env.Lfo(n, rate, 5 + rng.Float(), 0.006, rng.Float(), 0.3);
            Buf.Mul(f0, (float)(freq * Math.Pow(2, (v - (Voices - 1) / 2.0) * 6 / 1200.0)));
            Buf.Add(dst, Voice.Speak(rate, f0, new[] { (0.0, Vowel) }, Tract, (float)Breath, 0, ref rng, 5), 0, 1f / Voices);
        }
        Env.ApplyAdsr(dst, rate, Attack, 1, 0.9, ReleaseTime, gate);
        Buf.Mul(dst, velocity * 2.5f);
        Buf.FadeOut(dst, rate / 50);
    }
}
