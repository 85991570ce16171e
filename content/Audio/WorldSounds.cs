/*
 * Builds two sound effects as sample buffers, each from layers mixed into a silent buffer at set
 * start times and gains. A layer is generated and shaped first and only then added with t.Put, so
 * its envelope and filter touch that layer alone. The random layers draw from the Take's t.R, so
 * reordering those calls changes the sound that comes out.
 */
namespace Holdout.Content.Audio.Synth;

/// <summary>The world's own sounds: feathers and machinery.</summary>
internal static class WorldSounds
{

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
        // The layer starts 0.03 s in and lasts 0.5 s, so it ends at 0.53 s, inside the 0.6 s
        // buffer.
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
        // Buf.Mul works in place, so the octave above is made on a copy: the glide from 14 to 60
        // Hz becomes 28 to 120 Hz.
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
}
