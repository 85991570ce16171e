namespace Holdout.Content.Audio.Synth;

/// <summary>Flesh, boards, feathers, machinery and doors.</summary>
internal static class WorldSounds
{
    /// <summary>A wet squelch: noise through a narrow band that slides down as the flesh gives.</summary>
    static float[] Squelch(Take t, double len, double from, double to)
    {
        return Kit.Wash(t, len, Pass.Band, new[] { (0.0, from), (len, to) }, new[] { (0.0, 0.0), (0.004, 1.0), (len * 0.4, 0.5), (len, 0.0) }, 5);
    }

    /// <summary>A bullet into a zombie: a dull thump with a wet slap.</summary>
    public static float[] ZombieHit(Take t)
    {
        var y = t.Silence(0.35);
        t.Put(y, 0, Fx.Saturate(Kit.Drop(t, 0.2, 120, 55, 0.04, 0.045), 2), 1.0f);
        t.Put(y, 0, Fx.Saturate(Kit.Burst(t, 0.12, 0.022, Pass.Low, 1300, 0.8, NoiseColor.Pink), 3), 0.7f);
        t.Put(y, 0.005, Squelch(t, 0.11, 2000, 380), 1.1f);
        var drops = Synth.Noise.Dust(t.N(0.2), t.Rate, 180, ref t.R);
        Filter.Svf(drops, t.Rate, Pass.Band, 2200, 3);
        Buf.Mul(drops, Env.Decay(drops.Length, t.Rate, 0.001, 0.06));
        t.Put(y, 0.02, drops, 1.2f);
        return y;
    }

    /// <summary>A zombie dying: a splat, a last gurgling groan sinking away, drips.</summary>
    public static float[] ZombieDie(Take t)
    {
        var y = t.Silence(1.3);
        t.Put(y, 0, Fx.Saturate(Kit.Drop(t, 0.3, 110, 45, 0.05, 0.07), 2), 1.0f);
        t.Put(y, 0, Kit.Wash(t, 0.25, Pass.Low, new[] { (0.0, 5000.0), (0.25, 400.0) }, new[] { (0.0, 0.0), (0.003, 1.0), (0.25, 0.0) }, 1.2, NoiseColor.White), 0.9f);
        t.Put(y, 0.01, Squelch(t, 0.14, 2400, 300), 1.0f);
        t.Put(y, 0.07, Squelch(t, 0.12, 1600, 350), 0.7f);
        int n = t.N(0.95);
        var f0 = Env.ExpPoints(n, t.Rate, (0, 95), (0.3, 80), (0.95, 45));
        var groan = Voice.Speak(t.Rate, f0, new[] { (0.0, Vowel.O), (0.5, Vowel.Uh), (0.95, Vowel.U) }, 0.85, 0.3f, 0.9, ref t.R);
        var bub = Synth.Noise.Wander(n, t.Rate, 20, ref t.R);
        Buf.Mod(groan, bub, 0.5f);
        Buf.Mul(groan, Env.Points(n, t.Rate, (0, 0), (0.1, 1), (0.5, 0.6), (0.95, 0)));
        t.Put(y, 0.16, Fx.Crunch(groan, 3), 0.8f);
        for (int k = 0; k < 4; k++)
        {
            int m = t.N(0.04);
            double f = 500 + 500 * t.R.Float();
            var plop = Osc.Tone(Wave.Sine, Env.ExpPoints(m, t.Rate, (0, f), (0.04, f * 2)), t.Rate);
            Buf.Mul(plop, Env.Points(m, t.Rate, (0, 0), (0.004, 1), (0.04, 0)));
            t.Put(y, 0.3 + 0.2 * k + 0.08 * t.R.Float(), plop, 0.12f);
        }
        return Fx.Room(y, t.Rate, 0.35, 0.5, 0.15, 0.2);
    }

    /// <summary>One board cracking: a sharp split with splinters, its wood ringing briefly.</summary>
    static float[] Crack(Take t, double pitch, double size)
    {
        var y = t.Silence(0.4);
        var snap = Kit.Burst(t, 0.03, 0.004, Pass.High, 1500);
        Fx.Clip(Buf.Mul(snap, 2), 1);
        t.Put(y, 0, snap, 0.8f);
        t.Put(y, 0, Kit.Strike(t, 0.35, 0.004, 5000, Kit.Modes(320 * pitch, 0.06 * size, Kit.WoodRatios)), 1.0f);
        var splinters = Synth.Noise.Dust(t.N(0.09), t.Rate, 600, ref t.R);
        Filter.Svf(splinters, t.Rate, Pass.Band, 3000 * pitch, 1.2);
        Buf.Mul(splinters, Env.Decay(splinters.Length, t.Rate, 0.001, 0.03));
        t.Put(y, 0.004, splinters, 1.5f);
        t.Put(y, 0, Kit.Drop(t, 0.15, 150 * pitch, 80, 0.02, 0.04), 0.5f);
        return y;
    }

    public static float[] WindowHit(Take t) => Fx.Room(Crack(t, 1, 1), t.Rate, 0.35, 0.5, 0.15, 0.2);

    /// <summary>The boards giving way: cracks in quick succession, then the pieces clattering down.</summary>
    public static float[] WindowBreak(Take t)
    {
        var y = t.Silence(1.2);
        double[] cracks = { 0, 0.05, 0.13, 0.2 };
        foreach (double at in cracks) t.Put(y, at, Crack(t, 0.85 + 0.35 * t.R.Float(), 1.2), at == 0 ? 1f : 0.75f);
        double[] falls = { 0.36, 0.47, 0.55, 0.72, 0.8 };
        foreach (double at in falls)
        {
            double p = 0.8 + 0.5 * t.R.Float();
            t.Put(y, at, Kit.Strike(t, 0.3, 0.003, 2500, Kit.Modes(160 * p, 0.07, Kit.WoodRatios)), 0.6f);
            t.Put(y, at, Kit.Drop(t, 0.12, 110 * p, 60, 0.02, 0.03), 0.35f);
        }
        return Fx.Room(y, t.Rate, 0.45, 0.5, 0.18, 0.3);
    }

    /// <summary>The egg's feathers: a soft puff of air with a faint flutter.</summary>
    public static float[] Feathers(Take t)
    {
        var y = t.Silence(0.6);
        var puff = Kit.Wash(t, 0.4, Pass.Band, new[] { (0.0, 1800.0), (0.4, 700.0) }, new[] { (0.0, 0.0), (0.015, 1.0), (0.1, 0.5), (0.4, 0.0) }, 0.8, NoiseColor.Pink);
        t.Put(y, 0, puff, 1.0f);
        t.Put(y, 0, Kit.Burst(t, 0.2, 0.05, Pass.Low, 350, 0.7, NoiseColor.Pink), 0.8f);
        var flutter = Kit.Wash(t, 0.5, Pass.Band, new[] { (0.0, 3500.0), (0.5, 2500.0) }, new[] { (0.0, 0.0), (0.05, 1.0), (0.5, 0.0) }, 1.5);
        var flap = Synth.Noise.Wander(flutter.Length, t.Rate, 34, ref t.R);
        Buf.Mod(flutter, flap, 0.9f);
        t.Put(y, 0.03, flutter, 0.35f);
        return y;
    }

    /// <summary>The power switch thrown: a heavy clunk, then the generator winding up to a steady hum.</summary>
    public static float[] PowerOn(Take t)
    {
        var y = t.Silence(2.4);
        t.Put(y, 0, Kit.Strike(t, 0.4, 0.004, 4000, Kit.Modes(190, 0.15, Kit.MetalRatios)), 1.0f);
        t.Put(y, 0, Fx.Saturate(Kit.Drop(t, 0.3, 90, 50, 0.04, 0.08), 1.8), 0.9f);
        t.Put(y, 0, Kit.Burst(t, 0.05, 0.008, Pass.High, 2000), 0.4f);
        int n = t.N(2.2);
        var f0 = Env.ExpPoints(n, t.Rate, (0, 14), (1.3, 60), (2.2, 60));
        var hum = Osc.Tone(Wave.Saw, f0, t.Rate);
        var f2 = (float[])f0.Clone(); Buf.Mul(f2, 2f);
        Buf.Add(hum, Osc.Tone(Wave.Sine, f2, t.Rate), 0, 0.6f);
        Filter.Svf(hum, t.Rate, Pass.Low, Env.ExpPoints(n, t.Rate, (0, 150), (1.3, 1400), (2.2, 1000)), 1.5);
        var whine = Osc.Tone(Wave.Sine, Env.ExpPoints(n, t.Rate, (0, 200), (1.4, 1500), (2.2, 1500)), t.Rate);
        Buf.Add(hum, whine, 0, 0.08f);
        Buf.Mul(hum, Env.Points(n, t.Rate, (0, 0), (0.2, 0.2), (1.3, 1), (1.8, 0.9), (2.2, 0)));
        t.Put(y, 0.12, Fx.Saturate(hum, 1.5), 0.8f);
        var arcs = Synth.Noise.Dust(t.N(1.6), t.Rate, 40, ref t.R);
        Filter.Svf(arcs, t.Rate, Pass.High, 2500);
        t.Put(y, 0.2, arcs, 0.8f);
        return Fx.Room(y, t.Rate, 0.55, 0.5, 0.2, 0.3);
    }

    /// <summary>A heavy door grinding open along the floor, stopping with a thud.</summary>
    public static float[] DoorOpen(Take t)
    {
        var y = t.Silence(1.7);
        var grind = Kit.Scrape(t, 1.25, 75, 0.45, new[] { (140.0, 0.05, 1.0), (310.0, 0.04, 0.7), (530.0, 0.03, 0.5), (870.0, 0.02, 0.3) }, 0.35, 800);
        Buf.Mul(grind, Env.Points(grind.Length, t.Rate, (0, 0), (0.12, 1), (0.9, 0.9), (1.25, 0.3)));
        t.Put(y, 0, grind, 0.8f);
        var rumble = Kit.Wash(t, 1.3, Pass.Low, new[] { (0.0, 180.0), (1.3, 120.0) }, new[] { (0.0, 0.0), (0.1, 1.0), (1.2, 0.8), (1.3, 0.0) }, 0.7, NoiseColor.Brown);
        t.Put(y, 0, rumble, 1.2f);
        t.Put(y, 1.25, Fx.Saturate(Kit.Drop(t, 0.4, 85, 40, 0.06, 0.12), 1.8), 1.0f);
        t.Put(y, 1.25, Kit.Strike(t, 0.4, 0.004, 1500, Kit.Modes(110, 0.1, Kit.MetalRatios)), 0.7f);
        return Fx.Room(y, t.Rate, 0.6, 0.5, 0.22, 0.4);
    }

    /// <summary>Not enough money: a short, low double buzz.</summary>
    public static float[] Denied(Take t)
    {
        var y = t.Silence(0.42);
        for (int k = 0; k < 2; k++)
        {
            int n = t.N(0.14);
            var b = Osc.Tone(Wave.Square, n, t.Rate, 98, 0.4);
            Buf.Add(b, Osc.Tone(Wave.Saw, n, t.Rate, 103.5), 0, 0.7f);
            Filter.Svf(b, t.Rate, Pass.Low, 1300, 1.2);
            Buf.Mul(b, Env.Points(n, t.Rate, (0, 0), (0.004, 1), (0.12, 0.85), (0.14, 0)));
            t.Put(y, k * 0.19, Fx.Saturate(b, 1.5), 1f);
        }
        return y;
    }
}
