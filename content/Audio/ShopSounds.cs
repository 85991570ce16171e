using System.Runtime.CompilerServices;

namespace Holdout.Content.Audio.Synth;

/// <summary>Money, weapons in the hand, the box, the machines and the trap.</summary>
internal static class ShopSounds
{
    static double Hz(string note) => Instrument.Hz(Pitch.Parse(note));

    /// <summary>A cash register: the key's clack, the bell's ding, the drawer sliding out and thudding open.</summary>
    public static float[] CaChing(Take t)
    {
        var y = t.Silence(1.4);
        t.Put(y, 0, Kit.Strike(t, 0.1, 0.001, 6000, Kit.Modes(1500, 0.03, Kit.MetalRatios)), 0.7f);
        t.Put(y, 0, Kit.Strike(t, 0.1, 0.002, 2500, Kit.Modes(420, 0.03, Kit.WoodRatios)), 0.6f);
        for (int k = 0; k < 5; k++)
            t.Put(y, 0.035 + k * 0.011, Kit.Strike(t, 0.03, 0.0004, 9000, Kit.Modes(3600 + 300 * k, 0.006, Kit.MetalRatios)), 0.25f);
        // The bell: bright, struck once, beating as it fades.
        var bell = Kit.Bell(t, 1.3, 2100, 0.55, 0.8, new[] { 1.0, 2.0, 2.76, 4.1, 5.4 });
        t.Put(y, 0.09, bell, 0.55f);
        t.Put(y, 0.09, Kit.Strike(t, 0.02, 0.0004, 10000, (6000, 0.005, 1.0)), 0.3f);
        var slide = Kit.Scrape(t, 0.22, 140, 0.5, Kit.Modes(900, 0.01, Kit.MetalRatios), 0.5, 1500);
        Buf.Mul(slide, Env.Points(slide.Length, t.Rate, (0, 0), (0.03, 1), (0.2, 0.8), (0.22, 0)));
        t.Put(y, 0.11, slide, 0.35f);
        t.Put(y, 0.33, Kit.Strike(t, 0.2, 0.003, 1800, Kit.Modes(190, 0.06, Kit.WoodRatios)), 1.0f);
        t.Put(y, 0.33, Kit.Drop(t, 0.15, 110, 60, 0.03, 0.04), 0.5f);
        for (int k = 0; k < 6; k++)
            t.Put(y, 0.34 + 0.02 * k + 0.015 * t.R.Float(), Kit.Bell(t, 0.15, 4200 + 2500 * t.R.Float(), 0.05, 0.4, new[] { 1.0, 2.4 }), 0.06f);
        return Fx.Room(y, t.Rate, 0.4, 0.4, 0.15, 0.3);
    }

    /// <summary>A metal click and clack: one part seats, the other locks.</summary>
    static float[] ClickClack(Take t, double len, (double at, double f, double decay, double gain, double body)[] hits)
    {
        var y = t.Silence(len);
        foreach (var (at, f, decay, gain, body) in hits)
        {
            t.Put(y, at, Kit.Strike(t, decay * 8, 0.0007, 9000, Kit.Modes(f, decay, Kit.MetalRatios)), (float)gain);
            if (body > 0) t.Put(y, at, Kit.Strike(t, 0.08, 0.0015, 3000, Kit.Modes(body, 0.02, Kit.WoodRatios)), (float)gain * 0.8f);
        }
        return Fx.Room(y, t.Rate, 0.3, 0.5, 0.12, 0.15);
    }

    public static float[] SwitchGun(Take t) => ClickClack(t, 0.33, new[]
    {
        (0.0, 2900.0, 0.02, 0.9, 650.0),
        (0.015, 4300.0, 0.01, 0.3, 0.0),
        (0.14, 1700.0, 0.03, 1.0, 320.0),
        (0.152, 2600.0, 0.015, 0.4, 0.0),
    });

    /// <summary>The magazine slides out, the fresh one slaps home, the bolt runs forward.</summary>
    public static float[] Reload(Take t)
    {
        var y = ClickClack(t, 0.75, new[]
        {
            (0.0, 3100.0, 0.012, 0.5, 0.0),
            (0.34, 1250.0, 0.035, 1.0, 380.0),
            (0.36, 2400.0, 0.02, 0.5, 0.0),
            (0.55, 2000.0, 0.02, 0.6, 500.0),
            (0.6, 1500.0, 0.028, 0.85, 300.0),
        });
        var outSlide = Kit.Scrape(t, 0.12, 260, 0.6, Kit.Modes(2200, 0.006, Kit.MetalRatios), 0.6, 2500);
        Buf.Mul(outSlide, Env.Points(outSlide.Length, t.Rate, (0, 0), (0.02, 1), (0.12, 0)));
        t.Put(y, 0.02, outSlide, 0.25f);
        var inSlide = Kit.Scrape(t, 0.08, 300, 0.6, Kit.Modes(1900, 0.006, Kit.MetalRatios), 0.6, 2200);
        Buf.Mul(inSlide, Env.Points(inSlide.Length, t.Rate, (0, 0), (0.06, 1), (0.08, 0)));
        t.Put(y, 0.26, inSlide, 0.25f);
        return y;
    }

    /// <summary>A power-up taken: a quick bright arpeggio with a sparkle on top.</summary>
    public static float[] PickUp(Take t)
    {
        var y = t.Silence(0.55);
        string[] notes = { "E5", "G#5", "B5", "E6" };
        for (int k = 0; k < notes.Length; k++)
        {
            var tone = Kit.Blip(t, 0.25, Wave.Square, Hz(notes[k]), 0.07, 0.002);
            Buf.Add(tone, Kit.Blip(t, 0.25, Wave.Sine, Hz(notes[k]) * 2, 0.09), 0, 0.5f);
            Filter.Svf(tone, t.Rate, Pass.Low, 5000, 0.7);
            t.Put(y, k * 0.045, tone, 0.5f);
        }
        t.Put(y, 0.14, Kit.Bell(t, 0.4, Hz("B6"), 0.2, 0.4), 0.25f);
        return Fx.Delay(y, t.Rate, 0.09, 0.3, 0.25, 0.2, 4000);
    }

    /// <summary>
    /// Nailing a board back: three quick, sharp knocks. Each is the steel face clicking on the nail head
    /// and the board knocking back dry; the nail rings a little higher each time as it sinks, and the
    /// last blow drives it home, lower and fuller, with no ring left.
    /// </summary>
    public static float[] Hammer(Take t)
    {
        // Struck by so short a tap, each part's level is left to chance; set each to its own peak so
        // the blows keep the weights they are given.
        static float[] Even(float[] x) => Buf.Mul(x, 1 / Math.Max(1e-6f, Buf.Peak(x)));
        var y = t.Silence(0.6);
        double[] at = { 0, 0.15, 0.3 };
        for (int k = 0; k < at.Length; k++)
        {
            bool home = k == at.Length - 1;
            float g = home ? 1f : 0.7f + 0.05f * k;
            t.Put(y, at[k], Even(Kit.Strike(t, 0.05, 0.0003, 12000, Kit.Modes(2500 + 150 * k, 0.006, Kit.MetalRatios))), 0.4f * g);
            t.Put(y, at[k], Even(Kit.Burst(t, 0.012, 0.0012, Pass.High, 3500)), 0.25f * g);
            t.Put(y, at[k], Even(Kit.Strike(t, 0.2, 0.0008, 6000, Kit.Modes(home ? 360 : 430, home ? 0.04 : 0.025, Kit.WoodRatios))), g);
            t.Put(y, at[k], Kit.Drop(t, 0.08, home ? 170 : 200, 90, 0.01, home ? 0.03 : 0.015), 0.35f * g);
            if (!home)
            {
                double ring = 3300 * (1 + 0.1 * k);
                t.Put(y, at[k] + 0.001, Even(Kit.Strike(t, 0.2, 0.0003, 12000, (ring, 0.05, 1.0), (ring * 2.71, 0.02, 0.3))), 0.07f);
            }
        }
        return Fx.Room(y, t.Rate, 0.3, 0.5, 0.12, 0.2);
    }

    /// <summary>The teleporter: a rising, phasing sci-fi whoosh that bursts into sparkle.</summary>
    public static float[] Teleporter(Take t)
    {
        var y = t.Silence(1.6);
        int n = t.N(1.1);
        var carrier = Env.ExpPoints(n, t.Rate, (0, 180), (0.85, 1700), (1.1, 2200));
        Buf.Mul(carrier, Env.Lfo(n, t.Rate, 11, 0.03));
        var tone = Osc.Fm(carrier, t.Rate, 1.5, Env.Points(n, t.Rate, (0, 0.5), (0.8, 2.5), (1.1, 1)));
        Buf.Mul(tone, Env.Points(n, t.Rate, (0, 0), (0.3, 0.5), (0.85, 1), (1.1, 0)));
        Buf.Mod(tone, Osc.Tone(Wave.Sine, n, t.Rate, 14), 0.4f);
        t.Put(y, 0, tone, 0.45f);
        var air = Kit.Wash(t, 1.2, Pass.Band, new[] { (0.0, 200.0), (0.9, 6500.0), (1.2, 3000.0) },
            new[] { (0.0, 0.0), (0.6, 0.6), (0.9, 1.0), (1.2, 0.0) }, 2.0, NoiseColor.White);
        t.Put(y, 0, air, 0.9f);
        for (int k = 0; k < 10; k++)
            t.Put(y, 0.85 + 0.05 * k * t.R.Float() * 2, Kit.Bell(t, 0.4, 2500 + 5000 * t.R.Float(), 0.12, 0.3, new[] { 1.0, 2.0 }), 0.08f);
        t.Put(y, 0.88, Kit.Drop(t, 0.5, 300, 60, 0.3, 0.15), 0.4f);
        y = Kit.Flange(y, t.Rate, 1, 8, 0.7);
        return Fx.Room(y, t.Rate, 0.7, 0.2, 0.3, 0.5);
    }

    /// <summary>The random box opening: a sparkling arpeggio climbing over a warm chord, twinkling away.</summary>
    public static float[] Magic(Take t)
    {
        var y = t.Silence(2.2);
        string[] notes = { "C5", "E5", "G5", "B5", "D6", "E6", "G6", "B6", "C7" };
        for (int k = 0; k < notes.Length; k++)
        {
            int n = t.N(0.9);
            var index = Env.Decay(n, t.Rate, 0.001, 0.15);
            Buf.Mul(index, 2f);
            var tone = Osc.Fm(n, t.Rate, Hz(notes[k]), 3.5, index);
            Buf.Mul(tone, Env.Decay(n, t.Rate, 0.002, 0.35));
            t.Put(y, k * 0.055, tone, 0.3f);
        }
        foreach (var note in new[] { "C4", "E4", "G4", "B4" })
        {
            int n = t.N(1.8);
            var pad = Osc.Tone(Wave.Triangle, n, t.Rate, Hz(note));
            Buf.Mul(pad, Env.Points(n, t.Rate, (0, 0), (0.3, 1), (0.9, 0.6), (1.8, 0)));
            t.Put(y, 0, pad, 0.1f);
        }
        for (int k = 0; k < 18; k++)
            t.Put(y, 0.25 + 1.1 * t.R.Float(), Kit.Bell(t, 0.3, 3000 + 6000 * t.R.Float(), 0.07, 0.3, new[] { 1.0, 2.76 }), 0.06f);
        y = Fx.Delay(y, t.Rate, 0.11, 0.35, 0.3, 0.4, 5000);
        return Fx.Room(y, t.Rate, 0.75, 0.2, 0.3, 0.6);
    }

    /// <summary>The box shutting unclaimed: the hinge groans, the heavy lid lands, the latch clicks.</summary>
    public static float[] CloseBox(Take t)
    {
        var y = t.Silence(1.0);
        var creak = Kit.Scrape(t, 0.26, 55, 0.35, new[] { (620.0, 0.03, 1.0), (1350.0, 0.02, 0.5), (2100.0, 0.01, 0.3) }, 0.08, 1200);
        Buf.Mul(creak, Env.Points(creak.Length, t.Rate, (0, 0), (0.05, 1), (0.22, 0.8), (0.26, 0)));
        t.Put(y, 0, creak, 0.4f);
        t.Put(y, 0.28, Fx.Saturate(Kit.Drop(t, 0.4, 95, 42, 0.06, 0.12), 1.5), 1.0f);
        t.Put(y, 0.28, Kit.Strike(t, 0.4, 0.004, 1500, Kit.Modes(120, 0.12, Kit.WoodRatios)), 1.0f);
        t.Put(y, 0.28, Kit.Burst(t, 0.3, 0.06, Pass.Low, 500, 0.7, NoiseColor.Brown), 1.2f);
        t.Put(y, 0.34, Kit.Strike(t, 0.1, 0.0006, 9000, Kit.Modes(2100, 0.02, Kit.MetalRatios)), 0.35f);
        t.Put(y, 0.37, Kit.Strike(t, 0.15, 0.002, 2500, Kit.Modes(150, 0.05, Kit.WoodRatios)), 0.3f);
        return Fx.Room(y, t.Rate, 0.5, 0.5, 0.2, 0.3);
    }

    /// <summary>A perk drunk: three gulps down the throat, a bubble or two in the bottle between.</summary>
    public static float[] Drink(Take t)
    {
        var y = t.Silence(1.05);
        for (int k = 0; k < 3; k++)
        {
            double at = 0.05 + k * 0.3, s = 1 + 0.06 * k;
            int n = t.N(0.14);
            // The gulp: a hollow throat resonance that leaps up as the swallow closes.
            var src = Osc.Tone(Wave.Triangle, Env.ExpPoints(n, t.Rate, (0, 150 * s), (0.05, 230 * s), (0.14, 190 * s)), t.Rate);
            var gulp = Filter.Svf(src, t.Rate, Pass.Band, Env.ExpPoints(n, t.Rate, (0, 300 * s), (0.045, 900 * s), (0.14, 500 * s)), 5);
            Buf.Mul(gulp, Env.Points(n, t.Rate, (0, 0), (0.012, 1), (0.05, 0.9), (0.14, 0)));
            t.Put(y, at, gulp, 1.0f);
            t.Put(y, at + 0.04, Kit.Burst(t, 0.03, 0.005, Pass.Band, 1500 * s, 4), 0.4f);
            t.Put(y, at, Kit.Drop(t, 0.1, 140, 80, 0.03, 0.03), 0.5f);
            for (int b = 0; b < 2; b++)
            {
                int m = t.N(0.03);
                double f = 700 + 700 * t.R.Float();
                var bub = Osc.Tone(Wave.Sine, Env.ExpPoints(m, t.Rate, (0, f), (0.03, f * 1.8)), t.Rate);
                Buf.Mul(bub, Env.Points(m, t.Rate, (0, 0), (0.003, 1), (0.03, 0)));
                t.Put(y, at + 0.16 + 0.07 * b + 0.03 * t.R.Float(), bub, 0.15f);
            }
        }
        return Fx.Room(y, t.Rate, 0.2, 0.6, 0.08, 0.1);
    }

    /// <summary>Health bought: a chime climbing a major chord, carried on a soft rising shimmer.</summary>
    public static float[] Heal(Take t)
    {
        var y = t.Silence(1.5);
        string[] notes = { "D5", "F#5", "A5", "D6" };
        for (int k = 0; k < notes.Length; k++)
            t.Put(y, k * 0.1, Kit.Bell(t, 1.1, Hz(notes[k]), 0.45, 0.45, new[] { 1.0, 2.0, 3.0, 4.2 }), 0.3f);
        int n = t.N(1.2);
        var swell = Osc.Tone(Wave.Triangle, Env.ExpPoints(n, t.Rate, (0, Hz("D4")), (0.5, Hz("A4")), (1.2, Hz("D5"))), t.Rate);
        Buf.Mul(swell, Env.Points(n, t.Rate, (0, 0), (0.4, 1), (1.2, 0)));
        t.Put(y, 0, swell, 0.12f);
        t.Put(y, 0, Kit.Wash(t, 1.2, Pass.Band, new[] { (0.0, 2000.0), (1.2, 9000.0) }, new[] { (0.0, 0.0), (0.5, 1.0), (1.2, 0.0) }, 3), 0.12f);
        return Fx.Room(y, t.Rate, 0.7, 0.3, 0.3, 0.4);
    }

    /// <summary>
    /// The laser trap's hum, made to loop: every tone completes a whole number of cycles in the clip
    /// (two seconds: any multiple of 0.5 Hz), and the filters are primed with the clip's own end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LaserKill(Take t)
    {
        int n = t.N(2.0);
        var hum = new float[n];
        Osc.AddTone(hum, 0, n, Wave.Saw, t.Rate, 90, 0.5f);
        Osc.AddTone(hum, 0, n, Wave.Saw, t.Rate, 90.5, 0.5f);
        Osc.AddTone(hum, 0, n, Wave.Square, t.Rate, 45, 0.25f, 0.3);
        Osc.AddTone(hum, 0, n, Wave.Sine, t.Rate, 180, 0.3f);
        new SweptFilter(t.Rate, Pass.Low, 700, 1800, 2.5, n / 4.0).ProcessLooped(hum, 2, t.Rate);
        // The beam itself: a high whine beating slowly, and a sizzle chopped by the mains.
        var whine = new float[n];
        Osc.AddTone(whine, 0, n, Wave.Sine, t.Rate, 1800, 0.12f);
        Osc.AddTone(whine, 0, n, Wave.Sine, t.Rate, 1804, 0.12f);
        Osc.AddTone(whine, 0, n, Wave.Sine, t.Rate, 3600.5, 0.04f);
        var sizzle = Synth.Noise.White(n, ref t.R);
        var chop = Osc.Tone(Wave.Sine, n, t.Rate, 30);
        for (int i = 0; i < n; i++) sizzle[i] *= 0.35f + 0.65f * Math.Max(0, chop[i]);
        var band = new SweptFilter(t.Rate, Pass.Band, 3500, 6000, 2.0, n / 2.0);
        band.ProcessLooped(sizzle, 2, t.Rate);
        var y = new float[n];
        Buf.Add(y, hum, 0, 1f); Buf.Add(y, whine); Buf.Add(y, sizzle, 0, 0.25f);
        var wobble = Osc.Tone(Wave.Sine, n, t.Rate, 3);
        Buf.Mod(y, wobble, 0.12f);
        new DcBlock(t.Rate).ProcessLooped(y, 1, t.Rate);
        return Fx.Saturate(y, 1.5);
    }
}
