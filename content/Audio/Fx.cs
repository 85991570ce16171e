using System.Runtime.CompilerServices;

namespace Holdout.Content.Audio.Synth;

/// <summary>
/// A stateful effect run over a buffer. Music is a loop, so the effect is first run over the loop's
/// own tail (output thrown away): its echoes and tails then carry over the seam into the start.
/// </summary>
internal abstract class Processor
{
    /// <param name="io">samples, processed in place</param>
    /// <param name="start">sample index of io[0] in the whole piece (for effects that move over time)</param>
    public abstract void Process(Span<float> io, int start);

    public void ProcessLooped(float[] buf, double warmSeconds, int rate)
    {
        int warm = Math.Min(buf.Length, (int)(warmSeconds * rate));
        var tail = buf.AsSpan(buf.Length - warm).ToArray();
        Process(tail, buf.Length - warm);
        Process(buf, 0);
    }

    /// <summary>
    /// Runs an effect over a long buffer in parallel pieces. Each piece gets a fresh effect primed on
    /// the warm seconds of input before it (wrapping round when the buffer loops), which is exact up to
    /// whatever the effect still remembers from further back: nothing, once its tail has died away.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Run(Func<Processor> make, float[] buf, int rate, double warmSeconds, bool loop)
    {
        int n = buf.Length, warm = Math.Min(n, (int)(warmSeconds * rate));
        int pieces = Math.Clamp(n / Math.Max(rate, warm * 3), 1, 16);
        if (pieces == 1)
        {
            var p = make();
            if (loop) p.ProcessLooped(buf, warmSeconds, rate); else p.Process(buf, 0);
            return;
        }
        int size = (n + pieces - 1) / pieces;
        // Each piece is primed on the input just before it, copied out before any piece overwrites it.
        var pre = new float[pieces][];
        for (int k = 0; k < pieces; k++)
        {
            int from = k * size, w = loop ? warm : Math.Min(warm, from);
            pre[k] = new float[w];
            for (int i = 0; i < w; i++) { int j = from - w + i; pre[k][i] = buf[j < 0 ? j + n : j]; }
        }
        Work.For(pieces, k =>
        {
            int from = k * size, to = Math.Min(n, from + size);
            if (from >= to) return;
            var p = make();
            p.Process(pre[k], from - pre[k].Length);
            p.Process(buf.AsSpan(from, to - from), from);
        });
    }
}

/// <summary>
/// A small room: eight damped comb filters in parallel then four all-passes (the classic recipe),
/// its delays scaled to the sample rate. size 0..1 sets the tail length, damp 0..1 how dark it gets.
/// </summary>
internal sealed class Reverb : Processor
{
    static readonly int[] CombTuning = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    static readonly int[] AllTuning = { 556, 441, 341, 225 };
    readonly float[][] combs; readonly int[] ci; readonly float[] store;
    readonly float[][] alls; readonly int[] ai;
    readonly float feedback, damp, wet, dry;

    public Reverb(int rate, double size, double damp, double wet, double dry = 1, int spread = 0)
    {
        double scale = rate / 44100.0;
        combs = CombTuning.Select(t => new float[Math.Max(1, (int)((t + spread) * scale))]).ToArray();
        alls = AllTuning.Select(t => new float[Math.Max(1, (int)((t + spread) * scale))]).ToArray();
        ci = new int[combs.Length]; ai = new int[alls.Length]; store = new float[combs.Length];
        feedback = (float)(0.7 + 0.28 * Math.Clamp(size, 0, 1));
        this.damp = (float)Math.Clamp(damp, 0, 0.95); this.wet = (float)wet; this.dry = (float)dry;
    }

    /// <summary>Comb by comb over a chunk, each with its state in registers, then the all-passes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Process(Span<float> io, int start)
    {
        const int Chunk = 1024;
        Span<float> input = stackalloc float[Chunk], acc = stackalloc float[Chunk];
        float d1 = damp, d2 = 1 - damp, fb = feedback;
        for (int at = 0; at < io.Length; at += Chunk)
        {
            int m = Math.Min(Chunk, io.Length - at);
            var block = io.Slice(at, m);
            for (int i = 0; i < m; i++) { input[i] = block[i] * 0.015f; acc[i] = 0; }
            for (int c = 0; c < combs.Length; c++)
            {
                var line = combs[c]; int p = ci[c]; float st = store[c];
                for (int i = 0; i < m; i++)
                {
                    float y = line[p];
                    st = y * d2 + st * d1;
                    line[p] = input[i] + st * fb;
                    if (++p == line.Length) p = 0;
                    acc[i] += y;
                }
                ci[c] = p; store[c] = st;
            }
            for (int a = 0; a < alls.Length; a++)
            {
                var line = alls[a]; int p = ai[a];
                for (int i = 0; i < m; i++)
                {
                    float b = line[p];
                    line[p] = acc[i] + b * 0.5f;
                    acc[i] = b - acc[i];
                    if (++p == line.Length) p = 0;
                }
                ai[a] = p;
            }
            for (int i = 0; i < m; i++) block[i] = block[i] * dry + acc[i] * wet;
        }
    }
}

/// <summary>An echo: a delay line fed back through a low pass so each repeat is darker.</summary>
internal sealed class Echo : Processor
{
    readonly float[] line; int at; float lp;
    readonly float feedback, wet, dry, tone;

    public Echo(int rate, double seconds, double feedback, double wet, double dry = 1, double toneHz = 3000)
    {
        line = new float[Math.Max(1, (int)(seconds * rate))];
        this.feedback = (float)feedback; this.wet = (float)wet; this.dry = (float)dry;
        tone = (float)(1 - Math.Exp(-2 * Math.PI * toneHz / rate));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Process(Span<float> io, int start)
    {
        for (int i = 0; i < io.Length; i++)
        {
            float y = line[at];
            lp += tone * (y - lp);
            line[at] = io[i] + lp * feedback;
            if (++at == line.Length) at = 0;
            io[i] = io[i] * dry + y * wet;
        }
    }
}

/// <summary>A state-variable filter as a processor, its cutoff wandering with a slow sine (period in samples).</summary>
internal sealed class SweptFilter : Processor
{
    Svf f; readonly int rate; readonly Pass mode; readonly double lo, hi, q, period, phase;

    public SweptFilter(int rate, Pass mode, double lo, double hi, double q, double periodSamples, double phase = 0)
    { this.rate = rate; this.mode = mode; this.lo = lo; this.hi = hi; this.q = q; period = periodSamples; this.phase = phase; f = new Svf(rate, lo, q); }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Process(Span<float> io, int start)
    {
        for (int i = 0; i < io.Length; i++)
        {
            if ((i & 15) == 0)
            {
                double u = 0.5 + 0.5 * Osc.Sin(phase + (start + i) / period);
                f.Set(rate, lo * Math.Pow(hi / lo, u), q);
            }
            io[i] = f.Tick(io[i], mode);
        }
    }
}

/// <summary>Removes offset and sub-bass rumble a speaker cannot play.</summary>
internal sealed class DcBlock : Processor
{
    readonly double a; double y;
    public DcBlock(int rate, double cutoff = 25) { a = 1 - Math.Exp(-2 * Math.PI * cutoff / rate); }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Process(Span<float> io, int start)
    {
        for (int i = 0; i < io.Length; i++) { y += a * (io[i] - y); io[i] -= (float)y; }
    }
}

/// <summary>Distortion, echoes and level control for whole buffers.</summary>
internal static class Fx
{
    /// <summary>Soft saturation: tanh(drive·x) rescaled so a full-scale input stays full-scale.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Saturate(float[] x, double drive)
    {
        float d = (float)drive, norm = 1 / Tanh(d);
        for (int i = 0; i < x.Length; i++) x[i] = Tanh(d * x[i]) * norm;
        return x;
    }

    /// <summary>Lopsided saturation: crunchier, with the even harmonics of an overdriven amplifier.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Crunch(float[] x, double drive, double bias = 0.3)
    {
        float d = (float)drive, b = (float)bias, off = Tanh(b);
        for (int i = 0; i < x.Length; i++) x[i] = (Tanh(d * x[i] + b) - off) / d;
        return x;
    }

    /// <summary>A smooth tanh-like curve (a rational fit), much cheaper than Math.Tanh and just as musical.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Tanh(float x)
    {
        if (x > 3) return 1;
        if (x < -3) return -1;
        float x2 = x * x;
        return x * (27 + x2) / (27 + 9 * x2);
    }

    /// <summary>Hard clipping at ±level: harsh, for gun cracks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Clip(float[] x, float level)
    {
        for (int i = 0; i < x.Length; i++) x[i] = Math.Clamp(x[i], -level, level);
        return x;
    }

    /// <summary>Returns x followed by tail seconds of silence, for a reverb or echo to ring into.</summary>
    public static float[] Pad(float[] x, int rate, double tail)
    {
        var dst = new float[x.Length + (int)(tail * rate)];
        x.CopyTo(dst, 0);
        return dst;
    }

    public static float[] Room(float[] x, int rate, double size, double damp, double wet, double tail)
    {
        var y = Pad(x, rate, tail);
        new Reverb(rate, size, damp, wet).Process(y, 0);
        return y;
    }

    public static float[] Delay(float[] x, int rate, double seconds, double feedback, double wet, double tail, double toneHz = 3000)
    {
        var y = Pad(x, rate, tail);
        new Echo(rate, seconds, feedback, wet, 1, toneHz).Process(y, 0);
        return y;
    }

    /// <summary>
    /// A look-ahead peak limiter on a finished buffer: the gain never lets a sample past ceiling, dips
    /// ahead of a peak (attack) and recovers after it (release). Looping buffers are treated as circular.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Limit(float[] x, int rate, float ceiling, double attack = 0.002, double release = 0.08, bool loop = false)
    {
        int n = x.Length;
        if (n == 0) return x;
        var g = new float[n];
        for (int i = 0; i < n; i++) { float a = Math.Abs(x[i]); g[i] = a > ceiling ? ceiling / a : 1; }
        double rel = 1 - Math.Exp(-1.0 / (release * rate)), atk = 1 - Math.Exp(-1.0 / (attack * rate));
        // Forward: recover after each dip at the release rate. Backward: lead into each dip at the attack
        // rate. Where the level is back at 1 and nothing needs limiting, a sample costs one compare.
        double level = 1;
        for (int pass = loop ? 2 : 1; pass > 0; pass--)
            for (int i = 0; i < n; i++)
            {
                if (level == 1 && g[i] == 1) continue;
                level += (1 - level) * rel; if (level > 1 - 1e-7) level = 1;
                level = Math.Min(level, g[i]);
                if (pass == 1) g[i] = (float)level;
            }
        level = 1;
        for (int pass = loop ? 2 : 1; pass > 0; pass--)
            for (int i = n - 1; i >= 0; i--)
            {
                if (level == 1 && g[i] == 1) continue;
                level += (1 - level) * atk; if (level > 1 - 1e-7) level = 1;
                level = Math.Min(level, g[i]);
                if (pass == 1) g[i] = (float)level;
            }
        for (int i = 0; i < n; i++) if (g[i] < 1) x[i] = Math.Clamp(x[i] * g[i], -ceiling, ceiling);
        return x;
    }

    /// <summary>
    /// The limiter for a long loop, run in parallel pieces. The gain's memory is only its release, so
    /// each piece primes its recursion on the stretch before it (after it, going backwards) and lands
    /// on the same gain as a single pass would, to within a hair.
    /// </summary>
    public static void LimitLoop(float[] x, int rate, float ceiling, double attack, double release)
    {
        int n = x.Length;
        const int Block = 1 << 16;
        int blocks = (n + Block - 1) / Block;
        int warm = Math.Min(n, (int)(12 * Math.Max(attack, release) * rate));
        var h = new float[n];
        // The gain runs in double: in float its climb back to 1 stalls a hair short, and would
        // turn down passages that need no limiting at all.
        double rel = 1 - Math.Exp(-1.0 / (release * rate)), atk = 1 - Math.Exp(-1.0 / (attack * rate));
        Work.For(blocks, k => LimitForward(x, h, k * Block, Math.Min(n, k * Block + Block), warm, ceiling, rel));
        Work.For(blocks, k => LimitBackward(x, h, k * Block, Math.Min(n, k * Block + Block), warm, ceiling, atk));
    }

    /// <summary>The gain each sample needs, recovering after each dip at the release rate.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void LimitForward(float[] x, float[] h, int from, int to, int warm, float ceiling, double rel)
    {
        int n = x.Length;
        double level = 1;
        for (int j = from - warm; j < to; j++)
        {
            int i = j < 0 ? j + n : j;
            double a = Math.Abs(x[i]);
            level += (1 - level) * rel;
            if (a * level > ceiling) level = ceiling / a;
            if (j >= from) h[i] = (float)level;
        }
    }

    /// <summary>Leads into each dip at the attack rate, then applies the gain.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void LimitBackward(float[] x, float[] h, int from, int to, int warm, float ceiling, double atk)
    {
        int n = x.Length;
        double level = 1;
        for (int j = to - 1 + warm; j >= from; j--)
        {
            int i = j >= n ? j - n : j;
            level += (1 - level) * atk; level = Math.Min(level, h[i]);
            if (j < to && level < 1) x[i] = Math.Clamp((float)(x[i] * level), -ceiling, ceiling);
        }
    }

    public static float Db(double db) => (float)Math.Pow(10, db / 20);
}
