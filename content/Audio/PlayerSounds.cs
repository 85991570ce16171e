using System.Runtime.CompilerServices;

namespace Holdout.Content.Audio.Synth;

/// <summary>Throats: the three zombie groans and the player's grunt, death, jump and the revive choir.</summary>
internal static class PlayerSounds
{
    /// <summary>A groan: a creaking, rotten voice, its pitch and mouth shape drawn as breakpoints.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Groan(Take t, double len, (double, double)[] pitch, (double, Vowel)[] mouth, (double, double)[] level,
        double tract, float breath, double fry, double gurgle, double drive)
    {
        int n = t.N(len);
        var f0 = Env.ExpPoints(n, t.Rate, pitch);
        Buf.Mod(f0, Env.Lfo(n, t.Rate, 4.3, 1, t.R.Float()), 0.02f);
        var v = Voice.Speak(t.Rate, f0, mouth, tract, breath, fry, ref t.R, 5);
        if (gurgle > 0)
        {
            // Fluid in the throat: the sound bubbles in fast, uneven flutters.
            var bub = Synth.Noise.Wander(n, t.Rate, 22, ref t.R);
            for (int i = 0; i < n; i++) bub[i] = Math.Max(0, bub[i]);
            Buf.Mod(v, bub, (float)-gurgle);
        }
        Buf.Mul(v, Env.Points(n, t.Rate, level));
        Fx.Crunch(v, drive, 0.25);
        Filter.Svf(v, t.Rate, Pass.Low, 3200, 0.7);
        return Fx.Room(v, t.Rate, 0.35, 0.5, 0.18, 0.25);
    }

    /// <summary>A long, low moan that rises and sinks: "uuurrrgh".</summary>
    public static float[] Zombie1(Take t) => Groan(t, 1.5,
        new[] { (0.0, 68.0), (0.35, 84.0), (0.9, 76.0), (1.5, 58.0) },
        new[] { (0.0, Vowel.U), (0.4, Vowel.O), (0.9, Vowel.Er), (1.5, Vowel.U) },
        new[] { (0.0, 0.0), (0.18, 0.9), (0.5, 1.0), (1.1, 0.8), (1.5, 0.0) },
        tract: 0.86, breath: 0.18f, fry: 0.55, gurgle: 0.15, drive: 2.0);

    /// <summary>A higher, angry snarl that barks then tails off: "hhaaagh!".</summary>
    public static float[] Zombie2(Take t)
    {
        var snarl = Groan(t, 0.95,
            new[] { (0.0, 130.0), (0.12, 175.0), (0.45, 150.0), (0.95, 95.0) },
            new[] { (0.0, Vowel.Uh), (0.1, Vowel.A), (0.5, Vowel.Ae), (0.95, Vowel.Uh) },
            new[] { (0.0, 0.0), (0.05, 1.0), (0.3, 0.85), (0.95, 0.0) },
            tract: 0.95, breath: 0.45f, fry: 0.95, gurgle: 0.05, drive: 4.0);
        // The hiss of breath through teeth that starts it.
        var hiss = Kit.Burst(t, 0.3, 0.08, Pass.High, 2500, 0.7);
        var y = new float[snarl.Length];
        t.Put(y, 0, hiss, 0.25f);
        t.Put(y, 0.02, snarl);
        return y;
    }

    /// <summary>A wet, choking gurgle in three heaves: "uh! uh! uhhhohh".</summary>
    public static float[] Zombie3(Take t)
    {
        var y = t.Silence(1.45);
        (double at, double len, double f0, double f1)[] heaves = { (0, 0.17, 125, 112), (0.26, 0.17, 118, 104), (0.52, 0.85, 112, 58) };
        for (int k = 0; k < heaves.Length; k++)
        {
            var (at, len, f0, f1) = heaves[k];
            var heave = Groan(t, len,
                new[] { (0.0, f0), (len * 0.3, f0 * 1.06), (len, f1) },
                k < 2 ? new[] { (0.0, Vowel.Uh), (len, Vowel.A) } : new[] { (0.0, Vowel.A), (0.3, Vowel.O), (len, Vowel.U) },
                new[] { (0.0, 0.0), (0.02, 1.0), (len * 0.5, 0.8), (len, 0.0) },
                tract: 0.92, breath: 0.3f, fry: 0.75, gurgle: 0.9, drive: 3.5);
            t.Put(y, at, heave, k < 2 ? 0.9f : 1f);
        }
        return y;
    }

    /// <summary>Taking a hit: a blow on the body and a short, forced "uhh!".</summary>
    public static float[] Hurt(Take t)
    {
        var y = t.Silence(0.5);
        var grunt = Voice.Speak(t.Rate, Env.ExpPoints(t.N(0.32), t.Rate, (0, 185), (0.06, 165), (0.32, 115)),
            new[] { (0.0, Vowel.Uh), (0.15, Vowel.Uh), (0.32, Vowel.U) }, 1.0, 0.3f, 0.35, ref t.R);
        Buf.Mul(grunt, Env.Points(grunt.Length, t.Rate, (0, 0), (0.015, 1), (0.12, 0.8), (0.32, 0)));
        Fx.Crunch(grunt, 1.8);
        t.Put(y, 0.025, grunt, 1.0f);
        t.Put(y, 0, Kit.Drop(t, 0.25, 140, 48, 0.05, 0.05), 0.9f);
        t.Put(y, 0, Kit.Burst(t, 0.12, 0.02, Pass.Low, 900, 0.7, NoiseColor.Pink), 0.8f);
        return y;
    }

    /// <summary>The end: a long, failing cry and the body hitting the floor.</summary>
    public static float[] Die(Take t)
    {
        var y = t.Silence(1.7);
        int n = t.N(1.15);
        var f0 = Env.ExpPoints(n, t.Rate, (0, 190), (0.08, 230), (0.5, 170), (1.15, 80));
        Buf.Mod(f0, Env.Lfo(n, t.Rate, 6.0, 1, 0, 0.3), 0.03f);
        var cry = Voice.Speak(t.Rate, f0, new[] { (0.0, Vowel.A), (0.5, Vowel.O), (1.15, Vowel.U) }, 1.0, 0.25f, 0.5, ref t.R);
        Buf.Mul(cry, Env.Points(n, t.Rate, (0, 0), (0.04, 1), (0.45, 0.85), (0.9, 0.45), (1.15, 0)));
        Fx.Crunch(cry, 2.2);
        t.Put(y, 0, cry);
        t.Put(y, 1.08, Kit.Drop(t, 0.5, 110, 42, 0.07, 0.1), 1.1f);
        t.Put(y, 1.08, Kit.Burst(t, 0.4, 0.08, Pass.Low, 600, 0.7, NoiseColor.Brown), 1.4f);
        t.Put(y, 1.16, Kit.Drop(t, 0.3, 90, 45, 0.05, 0.05), 0.5f);
        return Fx.Room(y, t.Rate, 0.5, 0.4, 0.2, 0.3);
    }

    /// <summary>
    /// The revive: a choir in four parts sings "Hal-le-lu-jah" on a rising cadence (I IV V I), the top
    /// voice climbing G A B C, the last chord held and shining.
    /// </summary>
    public static float[] Hallelujah(Take t)
    {
        double[] at = { 0, 0.26, 0.52, 0.8 };
        const double end = 2.3;
        string[][] parts =
        {
            new[] { "G4", "A4", "B4", "C5" },   // sopranos
            new[] { "E4", "F4", "G4", "G4" },   // altos
            new[] { "C4", "C4", "D4", "E4" },   // tenors
            new[] { "C3", "F3", "G3", "C3" },   // basses
        };
        Vowel[] syllables = { Vowel.A, Vowel.E, Vowel.U, Vowel.A };
        int n = t.N(end);
        // Doubled outer parts carry the chord; the inner parts sing alone. The singers are rendered
        // in parallel, each from its own seed, and summed in a fixed order.
        var singers = new List<(int part, int singer, Rng rng)>();
        for (int p = 0; p < parts.Length; p++)
            for (int s = 0; s < (p == 0 || p == 3 ? 2 : 1); s++) singers.Add((p, s, t.R.Fork(p * 10 + s)));
        var sung = new float[singers.Count][];
        var level = Env.Points(n, t.Rate, (0, 0), (0.06, 0.8), (0.25, 0.75), (0.27, 0.55), (0.31, 0.8), (0.51, 0.75),
            (0.53, 0.55), (0.57, 0.8), (0.78, 0.75), (0.8, 0.6), (0.9, 1.0), (1.6, 0.9), (end, 0));
        Work.For(singers.Count, k =>
        {
            var (p, singer, rng) = singers[k];
            var pitch = new List<(double, double)>();
            var mouth = new List<(double, Vowel)>();
            for (int s = 0; s < 4; s++)
            {
                double f = Instrument.Hz(Pitch.Parse(parts[p][s])) * (singer == 0 ? 1 : 1.004);
                pitch.Add((at[s] + 0.035, f)); pitch.Add((s < 3 ? at[s + 1] : end, f));
                // "l" and "j": the tongue lifts between syllables.
                if (s > 0) mouth.Add((at[s] - 0.01, s == 3 ? Vowel.I : new Vowel(360, 1100, 2600)));
                mouth.Add((at[s] + 0.06, syllables[s]));
                mouth.Add((s < 3 ? at[s + 1] - 0.05 : end, syllables[s]));
            }
            var f0 = Env.ExpPoints(n, t.Rate, pitch.ToArray());
            Buf.Mul(f0, Env.Lfo(n, t.Rate, 5.2 + 0.4 * singer + 0.2 * p, 0.009, rng.Float(), 0.6));
            var v = Voice.Speak(t.Rate, f0, mouth.ToArray(), p < 2 ? 1.17 : 1.0, 0.12f, 0, ref rng, 6);
            sung[k] = Buf.Mul(v, level);
        });
        var y = new float[n];
        for (int k = 0; k < singers.Count; k++)
        {
            int p = singers[k].part;
            Buf.Add(y, sung[k], 0, (p < 2 ? 0.9f : 0.7f) * (p == 0 || p == 3 ? 1f : 1.3f));
        }
        // A shimmer of high bells on the last chord.
        foreach (var (note, when) in new[] { ("C6", 0.82), ("E6", 0.9), ("G6", 0.98), ("C7", 1.06) })
            t.Put(y, when, Kit.Bell(t, 1.2, Instrument.Hz(Pitch.Parse(note)), 0.5, 0.5), 0.05f);
        t.Put(y, 0, Kit.Burst(t, 0.1, 0.04, Pass.High, 3000, 0.7), 0.08f);
        return Fx.Room(y, t.Rate, 0.85, 0.3, 0.45, 1.0);
    }

    /// <summary>Vaulting a half wall: an effort breath, the swish of the body, a light landing.</summary>
    public static float[] Jump(Take t)
    {
        var y = t.Silence(0.6);
        var hup = Voice.Speak(t.Rate, Env.ExpPoints(t.N(0.12), t.Rate, (0, 210), (0.12, 250)), new[] { (0.0, Vowel.Uh), (0.12, Vowel.U) }, 1.0, 0.6f, 0.2, ref t.R);
        Buf.Mul(hup, Env.Points(hup.Length, t.Rate, (0, 0), (0.02, 1), (0.12, 0)));
        t.Put(y, 0, hup, 0.45f);
        t.Put(y, 0.03, Kit.Whoosh(t, 0.32, 450, 1900, 0.15, 1.2), 0.9f);
        t.Put(y, 0.36, Kit.Drop(t, 0.2, 120, 55, 0.04, 0.04), 0.8f);
        t.Put(y, 0.36, Kit.Burst(t, 0.15, 0.03, Pass.Low, 1000, 0.7, NoiseColor.Pink), 0.7f);
        t.Put(y, 0.37, Kit.Burst(t, 0.12, 0.035, Pass.Band, 3200, 1.0), 0.25f);
        return y;
    }
}
