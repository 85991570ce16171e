using System.Runtime.CompilerServices;

namespace Holdout.Content.Audio.Synth;

/// <summary>The first three resonances of the throat and mouth for one vowel (an adult male's, in Hz).</summary>
internal readonly record struct Vowel(double F1, double F2, double F3)
{
    public static readonly Vowel A = new(730, 1090, 2440);   // "ah"
    public static readonly Vowel O = new(570, 840, 2410);    // "aw"
    public static readonly Vowel U = new(300, 870, 2240);    // "oo"
    public static readonly Vowel Uh = new(640, 1190, 2390);  // "uh"
    public static readonly Vowel Er = new(490, 1350, 1690);  // "urr"
    public static readonly Vowel E = new(530, 1840, 2480);   // "eh"
    public static readonly Vowel I = new(270, 2290, 3010);   // "ee"
    public static readonly Vowel Ae = new(660, 1720, 2410);  // "a" as in cat
}

/// <summary>
/// A source-filter voice: a buzzing glottis (saw, softened) with breath noise, shaped by formant
/// band passes that glide from vowel to vowel. Groans, grunts, the choir and the chicken all come from here.
/// </summary>
internal static class Voice
{
    /// <param name="f0">pitch track, Hz per sample (modified in place by the creak)</param>
    /// <param name="vowels">(seconds, vowel) points the mouth glides between</param>
    /// <param name="tract">formant scale: below 1 a bigger body, above 1 a smaller one</param>
    /// <param name="breath">aspiration noise level (0 clean, 1 whisper-heavy)</param>
    /// <param name="fry">0..1: irregular, creaking pulses (a rotten throat)</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Speak(int rate, float[] f0, (double t, Vowel v)[] vowels, double tract, float breath, double fry, ref Rng rng, double q = 6)
    {
        int n = f0.Length;
        float[]? shudder = null;
        if (fry > 0)
        {
            Buf.Mod(f0, Noise.Wander(n, rate, 45, ref rng), (float)(0.12 * fry));
            shudder = Noise.Wander(n, rate, 28, ref rng);
        }
        bool moving = vowels.Length > 1;
        float[]? f1 = null, f2 = null, f3 = null;
        if (moving)
        {
            var p1 = new (double, double)[vowels.Length]; var p2 = new (double, double)[vowels.Length]; var p3 = new (double, double)[vowels.Length];
            for (int i = 0; i < vowels.Length; i++)
            {
                var (t, v) = vowels[i];
                p1[i] = (t, v.F1 * tract); p2[i] = (t, v.F2 * tract); p3[i] = (t, v.F3 * tract);
            }
            f1 = Env.ExpPoints(n, rate, p1); f2 = Env.ExpPoints(n, rate, p2); f3 = Env.ExpPoints(n, rate, p3);
        }
        var v0 = vowels[0].v;
        var a = new Svf(rate, v0.F1 * tract, q); var b = new Svf(rate, v0.F2 * tract, q); var c = new Svf(rate, v0.F3 * tract, q * 1.3);
        double lpA = 1 - Math.Exp(-2 * Math.PI * 2200 / rate), hpA = 1 - Math.Exp(-2 * Math.PI * 400 / rate), lp = 0, hp = 0;
        double t0 = rng.Float(), sub = 0, inv = 1.0 / rate, creak = 0.45 * fry, shake = 0.5 * fry;
        var dst = new float[n];
        for (int i = 0; i < n; i++)
        {
            double dt = f0[i] * inv;
            // The glottis: a bright buzz, softened, every other pulse weaker when it creaks.
            double x = 2 * t0 - 1;
            if (t0 < dt) { double u = t0 / dt; x -= u + u - u * u - 1; }
            else if (t0 > 1 - dt) { double u = (t0 - 1) / dt; x -= u * u + u + u + 1; }
            t0 += dt; if (t0 >= 1) t0 -= 1;
            if (shudder != null)
            {
                sub += dt * 0.5; if (sub >= 1) sub -= 1;
                x *= (1 + creak * (sub < 0.5 ? 1 : -1)) * (1 + shake * shudder[i]);
            }
            lp += lpA * (x - lp);
            double w = rng.Bipolar(); hp += hpA * (w - hp);
            float src = (float)(lp + (w - hp) * breath * 1.2);
            if (moving && (i & 7) == 0) { a.Set(rate, f1![i], q); b.Set(rate, f2![i], q); c.Set(rate, f3![i], q * 1.3); }
            dst[i] = a.Tick(src, Pass.Band) + 0.6f * b.Tick(src, Pass.Band) + 0.3f * c.Tick(src, Pass.Band);
        }
        return dst;
    }
}
