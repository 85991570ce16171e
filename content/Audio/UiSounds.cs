namespace Holdout.Content.Audio.Synth;

/// <summary>Menu and interface sounds: short, clean, never in the way.</summary>
internal static class UiSounds
{
    static double Hz(string note) => Instrument.Hz(Pitch.Parse(note));

    /// <summary>A menu button: a crisp, soft tick with a hint of pitch.</summary>
    public static float[] Click(Take t)
    {
        var y = t.Silence(0.07);
        t.Put(y, 0, Kit.Blip(t, 0.06, Wave.Sine, 1900, 0.008, 0.0005), 0.7f);
        t.Put(y, 0, Kit.Burst(t, 0.01, 0.0012, Pass.High, 3000), 0.6f);
        t.Put(y, 0, Kit.Blip(t, 0.05, Wave.Sine, 420, 0.01, 0.0005), 0.5f);
        return y;
    }

    /// <summary>The play button: a hit, a dark chord flaring up, and a rising rush into the game.</summary>
    public static float[] Play(Take t)
    {
        var y = t.Silence(1.4);
        t.Put(y, 0, Fx.Saturate(Kit.Drop(t, 0.6, 140, 42, 0.06, 0.18), 2), 1.0f);
        t.Put(y, 0, Kit.Burst(t, 0.8, 0.25, Pass.High, 3500), 0.3f);
        var stab = new Ensemble { Voices = 3, Detune = 12, Cutoff = 400, FilterEnv = 4500, FilterTime = 0.25, Q = 1.2, Attack = 0.005, Decay = 0.4, Sustain = 0.5, ReleaseTime = 0.25 };
        foreach (var note in new[] { "E2", "E3", "B3", "E4", "G4", "B4" })
        {
            var v = new float[t.N(1.3)];
            stab.Render(v, t.Rate, Hz(note), 0.8, 1, ref t.R);
            t.Put(y, 0, v, 0.22f);
        }
        t.Put(y, 0, Kit.Whoosh(t, 1.1, 300, 5000, 0.9, 2.0, NoiseColor.White), 0.35f);
        return Fx.Room(Fx.Saturate(y, 1.3), t.Rate, 0.7, 0.4, 0.25, 0.5);
    }

    /// <summary>Pause: two soft notes stepping down.</summary>
    public static float[] Pause(Take t)
    {
        var y = t.Silence(0.3);
        t.Put(y, 0, Kit.Blip(t, 0.15, Wave.Triangle, Hz("A5"), 0.05), 0.6f);
        t.Put(y, 0.08, Kit.Blip(t, 0.2, Wave.Triangle, Hz("E5"), 0.07), 0.6f);
        return Filter.LowPass1(y, t.Rate, 4000);
    }
}
