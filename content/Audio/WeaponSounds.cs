namespace Holdout.Content.Audio.Synth;

/// <summary>One crack per kind of projectile, the explosion and the empty click.</summary>
internal static class WeaponSounds
{
    /// <summary>
    /// A gunshot: the supersonic crack, the muzzle's falling thump, a mid "bark", and the room answering.
    /// Heavier guns are lower, longer and rougher.
    /// </summary>
    static float[] Shot(Take t, double len, double crackTau, double crackCut, double bodyHigh, double bodyLow, double bodyTau,
        double bark, double barkTau, double tail, double room, double drive)
    {
        var y = t.Silence(len);
        var crack = Kit.Burst(t, crackTau * 6, crackTau, Pass.High, crackCut, 0.6);
        Fx.Clip(Buf.Mul(crack, 2.5f), 1);
        t.Put(y, 0, crack, 0.9f);
        t.Put(y, 0, Fx.Saturate(Kit.Drop(t, bodyTau * 6, bodyHigh, bodyLow, bodyTau * 0.6, bodyTau), 2), 1.0f);
        t.Put(y, 0.001, Kit.Burst(t, barkTau * 6, barkTau, Pass.Band, bark, 1.1, NoiseColor.White), 0.8f);
        t.Put(y, 0.004, Kit.Burst(t, tail * 5, tail, Pass.Low, 2200, 0.6, NoiseColor.Pink), 0.35f);
        Fx.Saturate(y, drive);
        return Fx.Room(y, t.Rate, room, 0.55, 0.22, room * 0.6);
    }

    public static float[] ShotPlain(Take t) => Shot(t, 0.4, 0.012, 900, 230, 70, 0.045, 1300, 0.03, 0.09, 0.45, 1.6);

    /// <summary>The shotgun's slug: a deep, wide boom.</summary>
    public static float[] ShotHeavy(Take t)
    {
        var y = Shot(t, 0.7, 0.02, 500, 170, 42, 0.09, 700, 0.05, 0.2, 0.65, 2.4);
        t.Put(y, 0, Kit.Burst(t, 0.6, 0.18, Pass.Low, 300, 0.7, NoiseColor.Brown), 0.9f);
        return y;
    }

    /// <summary>A submachine gun's round: short and snappy, made to be fired ten times a second.</summary>
    public static float[] ShotSpread(Take t)
    {
        var y = Shot(t, 0.16, 0.006, 1600, 320, 120, 0.02, 1800, 0.018, 0.035, 0.25, 1.8);
        t.Put(y, 0.004, Kit.Strike(t, 0.06, 0.0006, 9000, Kit.Modes(2900, 0.012, Kit.MetalRatios)), 0.25f);
        return y;
    }

    /// <summary>The sniper's crack: a sharp snap, a heavy report and its echo off distant walls.</summary>
    public static float[] ShotPiercing(Take t)
    {
        var y = t.Silence(0.5);
        // The bullet's shock wave: a sharp N-shaped pressure jump.
        int w = t.N(0.0006);
        var snap = new float[w * 3];
        for (int i = 0; i < w * 2; i++) snap[i] = 1 - i / (float)w;
        t.Put(y, 0, snap, 0.9f);
        t.Put(y, 0, Kit.Burst(t, 0.05, 0.006, Pass.High, 2500, 0.6), 0.9f);
        t.Put(y, 0.002, Fx.Saturate(Kit.Drop(t, 0.5, 160, 45, 0.06, 0.11), 2.5), 1.0f);
        t.Put(y, 0.003, Kit.Burst(t, 0.3, 0.05, Pass.Band, 900, 1.0), 0.6f);
        t.Put(y, 0.005, Kit.Burst(t, 0.5, 0.14, Pass.Low, 1500, 0.6, NoiseColor.Pink), 0.35f);
        Fx.Saturate(y, 2.2);
        y = Fx.Delay(y, t.Rate, 0.23, 0.38, 0.3, 0.9, 1400);
        return Fx.Room(y, t.Rate, 0.8, 0.5, 0.25, 0.5);
    }

    /// <summary>The freeze ray: a glassy zap spiralling down, with frost tinkling off it.</summary>
    public static float[] ShotIce(Take t)
    {
        var y = t.Silence(0.6);
        int n = t.N(0.45);
        var carrier = Env.ExpPoints(n, t.Rate, (0, 2600), (0.35, 650), (0.45, 560));
        var index = Env.Points(n, t.Rate, (0, 2.5), (0.4, 0.8));
        var zap = Osc.Fm(carrier, t.Rate, 1.414, index);
        Buf.Mul(zap, Env.Points(n, t.Rate, (0, 0), (0.004, 1), (0.12, 0.55), (0.45, 0)));
        t.Put(y, 0, zap, 0.7f);
        t.Put(y, 0, Kit.Burst(t, 0.25, 0.05, Pass.High, 6000, 0.7), 0.5f);
        for (int k = 0; k < 9; k++)
        {
            double f = 3800 + 5200 * t.R.Float();
            t.Put(y, 0.02 + 0.035 * k + 0.02 * t.R.Float(), Kit.Bell(t, 0.25, f, 0.06, 0.3, new[] { 1.0, 2.76 }), 0.12f);
        }
        return Fx.Room(Kit.Flange(y, t.Rate, 1, 5, 0.5), t.Rate, 0.6, 0.1, 0.3, 0.4);
    }

    /// <summary>The egg launcher: a cork-like pop and an indignant hen.</summary>
    public static float[] ShotEgg(Take t)
    {
        var y = t.Silence(0.55);
        int n = t.N(0.04);
        var pop = Osc.Tone(Wave.Sine, Env.ExpPoints(n, t.Rate, (0, 380), (0.02, 1500)), t.Rate);
        Buf.Mul(pop, Env.Points(n, t.Rate, (0, 0), (0.002, 1), (0.04, 0)));
        t.Put(y, 0, pop, 0.9f);
        t.Put(y, 0, Kit.Burst(t, 0.03, 0.004, Pass.Band, 2500, 1), 0.6f);
        // "b'KAWK": a short low syllable, then the squawk.
        int a = t.N(0.05), b = t.N(0.2);
        var bu = Voice.Speak(t.Rate, Env.ExpPoints(a, t.Rate, (0, 520), (0.05, 600)), new[] { (0.0, Vowel.U) }, 1.9, 0.2f, 0.2, ref t.R);
        Buf.Mul(bu, Env.Points(a, t.Rate, (0, 0), (0.01, 1), (0.05, 0)));
        var kawk = Voice.Speak(t.Rate, Env.ExpPoints(b, t.Rate, (0, 950), (0.05, 1100), (0.2, 640)), new[] { (0.0, Vowel.Ae), (0.08, Vowel.A), (0.2, Vowel.O) }, 1.9, 0.3f, 0.6, ref t.R);
        Buf.Mul(kawk, Env.Points(b, t.Rate, (0, 0), (0.008, 1), (0.12, 0.8), (0.2, 0)));
        t.Put(y, 0.07, Fx.Crunch(bu, 2), 0.6f);
        t.Put(y, 0.14, Fx.Crunch(kawk, 2.5), 1.0f);
        return Fx.Room(y, t.Rate, 0.3, 0.5, 0.12, 0.15);
    }

    /// <summary>The rocket launcher: the motor lights with a thump and roars away.</summary>
    public static float[] ShotMissile(Take t)
    {
        var y = t.Silence(1.3);
        t.Put(y, 0, Fx.Saturate(Kit.Drop(t, 0.4, 110, 40, 0.06, 0.08), 2), 0.9f);
        t.Put(y, 0, Kit.Burst(t, 0.08, 0.012, Pass.High, 1200), 0.7f);
        var roar = Kit.Wash(t, 1.25, Pass.Band, new[] { (0.0, 500.0), (0.18, 2600.0), (1.25, 600.0) },
            new[] { (0.0, 0.0), (0.05, 1.0), (0.35, 0.8), (1.25, 0.0) }, 1.2, NoiseColor.White);
        t.Put(y, 0.01, roar, 1.0f);
        var rumble = Kit.Wash(t, 1.2, Pass.Low, new[] { (0.0, 400.0), (1.2, 150.0) }, new[] { (0.0, 0.0), (0.04, 1.0), (1.2, 0.0) }, 0.7, NoiseColor.Brown);
        t.Put(y, 0.01, rumble, 1.2f);
        var crackle = Synth.Noise.Dust(t.N(0.9), t.Rate, 500, ref t.R);
        Filter.Svf(crackle, t.Rate, Pass.High, 2000);
        Buf.Mul(crackle, Env.Points(crackle.Length, t.Rate, (0, 0), (0.05, 1), (0.9, 0)));
        t.Put(y, 0.02, crackle, 0.6f);
        return Fx.Room(Fx.Saturate(y, 1.5), t.Rate, 0.6, 0.5, 0.2, 0.5);
    }

    /// <summary>The grenade launcher: a hollow tube "thoomp".</summary>
    public static float[] ShotGrenade(Take t)
    {
        var y = t.Silence(0.45);
        t.Put(y, 0, Fx.Saturate(Kit.Drop(t, 0.4, 190, 68, 0.045, 0.07), 1.8), 1.0f);
        t.Put(y, 0, Kit.Burst(t, 0.3, 0.06, Pass.Band, 340, 4, NoiseColor.Pink), 1.2f);
        t.Put(y, 0.002, Kit.Burst(t, 0.1, 0.015, Pass.Band, 900, 1.5), 0.4f);
        t.Put(y, 0, Kit.Strike(t, 0.08, 0.0008, 8000, Kit.Modes(2300, 0.02, Kit.MetalRatios)), 0.2f);
        return Fx.Room(y, t.Rate, 0.4, 0.6, 0.15, 0.25);
    }

    /// <summary>The plasma caster: a fat, falling electric "pyoww" with sparks.</summary>
    public static float[] ShotPlasma(Take t)
    {
        var y = t.Silence(0.7);
        int n = t.N(0.5);
        var pitch = Env.ExpPoints(n, t.Rate, (0, 1300), (0.35, 140), (0.5, 110));
        var body = Osc.Tone(Wave.Saw, pitch, t.Rate);
        var sub = Osc.Tone(Wave.Square, Env.ExpPoints(n, t.Rate, (0, 650), (0.35, 70), (0.5, 55)), t.Rate);
        Buf.Add(body, sub, 0, 0.5f);
        // Ring modulation gives the buzz of something not quite stable.
        var ring = Osc.Tone(Wave.Sine, n, t.Rate, 93);
        Buf.Mod(body, ring, 0.6f);
        Filter.Svf(body, t.Rate, Pass.Low, Env.ExpPoints(n, t.Rate, (0, 7000), (0.4, 400)), 5);
        Buf.Mul(body, Env.Points(n, t.Rate, (0, 0), (0.003, 1), (0.2, 0.7), (0.5, 0)));
        t.Put(y, 0, Fx.Saturate(body, 2), 0.9f);
        var sparks = Synth.Noise.Dust(t.N(0.3), t.Rate, 900, ref t.R);
        Filter.Svf(sparks, t.Rate, Pass.Band, 3500, 1.5);
        Buf.Mul(sparks, Env.Decay(sparks.Length, t.Rate, 0.001, 0.08));
        t.Put(y, 0, sparks, 1.5f);
        return Fx.Delay(y, t.Rate, 0.075, 0.3, 0.3, 0.25, 2500);
    }

    /// <summary>An explosion: the blast, a deep falling boom, debris, and a rumble that rolls on.</summary>
    public static float[] Explosion(Take t)
    {
        var y = t.Silence(2.6);
        t.Put(y, 0, Kit.Burst(t, 0.1, 0.015, Pass.High, 700), 1.0f);
        t.Put(y, 0, Fx.Saturate(Kit.Drop(t, 1.5, 85, 26, 0.35, 0.4, 0.002), 2.5), 1.2f);
        var blast = Kit.Wash(t, 1.4, Pass.Low, new[] { (0.0, 5000.0), (0.3, 500.0), (1.4, 180.0) },
            new[] { (0.0, 0.0), (0.004, 1.0), (0.25, 0.6), (1.4, 0.0) }, 0.8, NoiseColor.Brown);
        t.Put(y, 0, blast, 2.2f);
        var rumble = Kit.Wash(t, 2.5, Pass.Low, new[] { (0.0, 220.0), (2.5, 90.0) }, new[] { (0.0, 0.0), (0.15, 1.0), (0.8, 0.6), (2.5, 0.0) }, 0.9, NoiseColor.Brown);
        Buf.Mod(rumble, Synth.Noise.Wander(rumble.Length, t.Rate, 6, ref t.R), 0.5f);
        t.Put(y, 0.05, rumble, 1.8f);
        // Debris: grit crackling down, and a few chunks landing, each its own size.
        var grit = Synth.Noise.Dust(t.N(1.2), t.Rate, 260, ref t.R);
        Filter.Svf(grit, t.Rate, Pass.Band, 2400, 0.8);
        Buf.Mul(grit, Env.Points(grit.Length, t.Rate, (0, 0), (0.08, 1), (1.2, 0)));
        t.Put(y, 0.08, grit, 1.4f);
        for (int k = 0; k < 7; k++)
        {
            double f = 260 + 700 * t.R.Float();
            t.Put(y, 0.25 + 0.9 * t.R.Float(), Kit.Strike(t, 0.12, 0.002, 3000, Kit.Modes(f, 0.025, 1, 2.3, 3.9)), 0.25f * (1 - k / 10f));
        }
        Fx.Saturate(y, 1.8);
        y = Fx.Room(y, t.Rate, 0.85, 0.6, 0.25, 0.8);
        return Fx.Limit(Buf.Mul(y, 2.5f / Buf.Peak(y)), t.Rate, 1, 0.002, 0.15);
    }
}
