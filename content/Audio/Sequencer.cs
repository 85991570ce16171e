using System.Runtime.CompilerServices;

namespace Holdout.Content.Audio.Synth;

/// <summary>One note on a track: when (in steps), how long the key is held (steps), which key, how hard.</summary>
internal readonly record struct Note(double Step, double Length, int Midi, float Velocity);

/// <summary>Renders one note of an instrument. Implementations must depend only on their arguments.</summary>
internal abstract class Instrument
{
    /// <summary>How long the sound rings after the key is let go, in seconds.</summary>
    public virtual double Release => 0.3;

    /// <summary>The ring-out for a note held gate seconds (a closed hat needs far less than an open one).</summary>
    public virtual double ReleaseFor(double gate) => Release;

    /// <summary>
    /// For instruments whose sound lies well below a quarter of the song's rate (pads, basses, deep
    /// drums): notes are rendered at half rate, half the work, and interpolated back when mixed.
    /// </summary>
    public bool HalfRate { get; init; }

    /// <param name="dst">gate + release long, zeroed; the note is written (not added) into it</param>
    public abstract void Render(float[] dst, int rate, double freq, double gate, float velocity, ref Rng rng);

    public static double Hz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);
}

/// <summary>
/// A looping piece: a tempo, a grid of steps, and tracks of notes played by instruments. The tail of
/// every note wraps round into the start and every effect is primed with the loop's end, so the loop
/// has no seam.
/// </summary>
internal sealed class Song
{
    public readonly int Rate, BeatsPerBar, StepsPerBeat, Bars;
    public readonly double Bpm;
    readonly List<Track> tracks = new();

    public Song(int rate, double bpm, int bars, int beatsPerBar = 4, int stepsPerBeat = 4)
    {
        Rate = rate; Bpm = bpm; Bars = bars; BeatsPerBar = beatsPerBar; StepsPerBeat = stepsPerBeat;
    }

    public int StepsPerBar => BeatsPerBar * StepsPerBeat;
    public double StepSeconds => 60.0 / Bpm / StepsPerBeat;
    public int Length => (int)Math.Round(Bars * StepsPerBar * StepSeconds * Rate);
    public double Seconds => Length / (double)Rate;

    /// <summary>Reverb on the send bus: size, damping, level.</summary>
    public (double size, double damp, double wet) Room { get; set; } = (0.8, 0.4, 1);

    /// <summary>Echo on its send bus, its time in steps.</summary>
    public (double steps, double feedback, double wet) EchoSend { get; set; } = (3, 0.4, 1);

    /// <summary>How far above the peak the mix is driven into the limiter, in dB.</summary>
    public double Drive { get; set; } = 3;

    public Track Add(string name, Instrument instrument, float gain = 1, float reverb = 0.2f, float echo = 0)
    {
        var t = new Track(this, name, instrument, gain, reverb, echo);
        tracks.Add(t);
        return t;
    }

    /// <summary>The finished loop, peaking at the given level, rendered here and now.</summary>
    public float[] Render(string seedName, float peak)
    {
        var jobs = NoteJobs();
        Work.For(jobs.Count, j => jobs[j].Run());
        return Finish(seedName, peak);
    }

    /// <summary>
    /// Every distinct note of every track as a job, longest first. Jobs may run on any threads in
    /// any order; Finish once they all have.
    /// </summary>
    public List<NoteJob> NoteJobs()
    {
        var jobs = new List<NoteJob>();
        foreach (var t in tracks)
        {
            t.Prepare();
            for (int k = 0; k < t.KeyCount; k++) jobs.Add(new NoteJob(t, k, t.JobSize(k)));
        }
        jobs.Sort((a, b) => b.Size.CompareTo(a.Size));
        return jobs;
    }

    /// <summary>Lays the rendered notes into the loop and mixes it: sends, echo, reverb, limiter.</summary>
    public float[] Finish(string seedName, float peak)
    {
        int len = Length;
        var parts = new List<Placement>[tracks.Count];
        for (int i = 0; i < tracks.Count; i++) parts[i] = tracks[i].Place(Rng.For(seedName, i + 1));

        // Mix block by block in parallel, straight from the rendered notes. Within a sample the sum
        // always runs in the same order (track by track, note by note), so the threads change nothing.
        // The echo and reverb sends are gathered at half rate: their tails are dark, and it halves the work.
        int half = Rate / 2, hl = (len + 1) / 2;
        var mix = new float[len]; var roomH = new float[hl]; var echoH = new float[hl];
        const int Block = 1 << 15;
        int blocks = (len + Block - 1) / Block;
        Work.For(blocks, k => MixBlock(k * Block, Math.Min(len, k * Block + Block), parts, mix, roomH, echoH));
        var (steps, fb, ewet) = EchoSend;
        double echoSeconds = steps * StepSeconds;
        Processor.Run(() => new Echo(half, echoSeconds, fb, ewet, 0, 2500), echoH, half, Math.Min(Seconds, echoSeconds * 12), loop: true);
        Buf.Add(roomH, echoH, 0, 0.5f);
        var (size, damp, wet) = Room;
        Processor.Run(() => new Reverb(half, size, damp, wet, 0), roomH, half, Math.Min(Seconds, 2.5), loop: true);
        Buf.Add(roomH, echoH);
        Work.For(blocks, k => AddUpsampled(mix, roomH, k * Block, Math.Min(len, k * Block + Block)));
        Processor.Run(() => new DcBlock(Rate, 22), mix, Rate, Math.Min(Seconds, 0.5), loop: true);

        float pk = Buf.Peak(mix);
        if (pk > 0) Buf.Mul(mix, peak * Fx.Db(Drive) / pk);
        Fx.LimitLoop(mix, Rate, peak * 0.999f, 0.003, 0.12);
        return mix;
    }

    /// <summary>
    /// Mixes one block: each track's notes into a scratch block first, then the scratch, with the
    /// track's level and sends, into the dry mix and the half-rate echo and reverb buses.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void MixBlock(int from, int to, List<Placement>[] parts, float[] mix, float[] roomH, float[] echoH)
    {
        int count = to - from;
        var scratch = System.Buffers.ArrayPool<float>.Shared.Rent(count);
        var tmp = scratch.AsSpan(0, count);
        for (int i = 0; i < tracks.Count; i++)
        {
            bool any = false;
            foreach (var p in parts[i])
            {
                int a = Math.Max(from, p.At), b = Math.Min(to, p.At + p.Count);
                if (a >= b) continue;
                if (!any) { tmp.Clear(); any = true; }
                int k = p.From + (a - p.At);
                var dst = tmp.Slice(a - from, b - a);
                if (p.Half) AddHalf(dst, p.Sound, k, p.Gain);
                else Buf.AddScaled(dst, p.Sound.AsSpan(k, b - a), p.Gain);
            }
            if (!any) continue;
            var t = tracks[i];
            Buf.AddScaled(mix.AsSpan(from, count), tmp, t.Gain);
            float gr = t.Gain * t.ReverbSend * 0.5f, ge = t.Gain * t.EchoSend * 0.5f;
            if (gr == 0 && ge == 0) continue;
            for (int s = 0; s + 1 < count; s += 2)
            {
                float pair = tmp[s] + tmp[s + 1];
                roomH[(from + s) >> 1] += pair * gr; echoH[(from + s) >> 1] += pair * ge;
            }
        }
        System.Buffers.ArrayPool<float>.Shared.Return(scratch);
    }

    /// <summary>Adds a half-rate sound into dst: dst[i] gets output sample k + i, the odd ones interpolated.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddHalf(Span<float> dst, float[] sound, int k, float gain)
    {
        int n = dst.Length, i = 0;
        if ((k & 1) == 1) { dst[0] += Placement.At2(sound, k) * gain; i = 1; }
        int j = (k + i) >> 1;
        // Pairs: the stored sample, then halfway to the next one.
        int pairs = Math.Max(0, Math.Min((n - i) / 2, sound.Length - 1 - j));
        for (int q = 0; q < pairs; q++, i += 2, j++)
        {
            float a = sound[j], b = sound[j + 1];
            dst[i] += a * gain; dst[i + 1] += 0.5f * (a + b) * gain;
        }
        for (; i < n; i++) dst[i] += Placement.At2(sound, k + i) * gain;
    }

    /// <summary>Adds a half-rate bus back at full rate by straight-line interpolation, wrapping round at the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddUpsampled(float[] mix, float[] half, int from, int to)
    {
        int hl = half.Length;
        for (int s = from; s < to; s++)
        {
            int j = s >> 1; float a = half[j], b = half[j + 1 < hl ? j + 1 : 0];
            mix[s] += (s & 1) == 0 ? a : 0.5f * (a + b);
        }
    }
}

/// <summary>One distinct note of a track to render.</summary>
internal sealed class NoteJob
{
    readonly Track track; readonly int key;
    public readonly int Size;
    public NoteJob(Track track, int key, int size) { this.track = track; this.key = key; Size = size; }
    public void Run() => track.RenderKey(key);
}

/// <summary>
/// A stretch of a rendered sound laid into the loop: output samples From..From+Count of the sound go
/// at At, times Gain. A half-rate sound has one stored sample for every two output samples.
/// </summary>
internal readonly record struct Placement(float[] Sound, int From, int At, int Count, float Gain, bool Half)
{
    /// <summary>The sound's length in output samples.</summary>
    public static int Span(float[] sound, bool half) => half ? sound.Length * 2 : sound.Length;

    /// <summary>Output sample k of the sound (straight-line between stored samples at half rate).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float At2(float[] sound, int k)
    {
        int j = k >> 1;
        if ((k & 1) == 0) return sound[j];
        return 0.5f * (sound[j] + (j + 1 < sound.Length ? sound[j + 1] : 0));
    }
}

/// <summary>The notes of one instrument in a song, with its level and effect sends.</summary>
internal sealed class Track
{
    readonly Song song;
    public readonly string Name;
    public readonly Instrument Instrument;
    public readonly float Gain, ReverbSend, EchoSend;
    public readonly List<Note> Notes = new();

    /// <summary>Timing looseness in seconds and loudness looseness (fraction), for a played rather than typed feel.</summary>
    public double Swing { get; set; }
    public float VelocityJitter { get; set; }

    /// <summary>A loudness per bar (the section's dynamics), applied when notes are laid in so they stay shared.</summary>
    public Func<int, float>? BarGain { get; set; }

    internal Track(Song song, string name, Instrument instrument, float gain, float reverb, float echo)
    {
        this.song = song; Name = name; Instrument = instrument; Gain = gain; ReverbSend = reverb; EchoSend = echo;
    }

    public Track Play(double step, double length, int midi, float velocity = 1)
    {
        Notes.Add(new Note(step, length, midi, velocity));
        return this;
    }

    public Track Chord(double step, double length, IEnumerable<int> midis, float velocity = 1, double strum = 0)
    {
        int k = 0;
        foreach (int m in midis) Play(step + strum * k++, length - strum * (k - 1), m, velocity);
        return this;
    }

    /// <summary>
    /// A melody written one token per step from the start of a bar: a note name ("E4", "F#3", "Bb2"),
    /// "." for a rest, "-" to hold the note before; "*n" makes a token n steps long. A trailing "!"
    /// accents, a leading "~" softens.
    /// </summary>
    public Track Line(int bar, string tokens, float velocity = 1, int transpose = 0)
    {
        double step = bar * song.StepsPerBar;
        int held = -1;
        foreach (var token in tokens.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "A4*4" is A4 held four steps, ".*8" eight steps of rest.
            int star = token.IndexOf('*');
            string tok = star < 0 ? token : token[..star];
            int steps = star < 0 ? 1 : int.Parse(token.AsSpan(star + 1));
            if (tok == "-")
            {
                if (held >= 0) { var n = Notes[held]; Notes[held] = n with { Length = n.Length + steps }; }
            }
            else if (tok == ".") held = -1;
            else
            {
                float v = velocity;
                if (tok.EndsWith('!')) { v = Math.Min(1, velocity * 1.25f); tok = tok[..^1]; }
                if (tok.StartsWith('~')) { v = velocity * 0.6f; tok = tok[1..]; }
                Notes.Add(new Note(step, steps, Pitch.Parse(tok) + transpose, v));
                held = Notes.Count - 1;
            }
            step += steps;
        }
        return this;
    }

    /// <summary>A drum pattern from the start of a bar, one character per step: "X" accent, "x" hit, "o" ghost, "." rest.</summary>
    public Track Beat(int bar, string pattern, int midi = 60, double length = 1, float velocity = 1)
    {
        double step = bar * song.StepsPerBar;
        foreach (char c in pattern)
        {
            if (c == ' ') continue;
            float v = c switch { 'X' => 1f, 'x' => 0.75f, 'o' => 0.4f, _ => 0 };
            if (v > 0) Play(step, length, midi, v * velocity);
            step++;
        }
        return this;
    }

    List<Note> keys = new();
    List<int> gates = new();
    int[] placed = Array.Empty<int>();
    float[][] sounds = Array.Empty<float[]>();

    internal int KeyCount => keys.Count;

    /// <summary>Identical notes sound identical: gathers the distinct ones, each to be rendered once.</summary>
    internal void Prepare()
    {
        keys = new(); gates = new(); placed = new int[Notes.Count];
        var index = new Dictionary<long, int>();
        for (int k = 0; k < Notes.Count; k++)
        {
            var note = Notes[k];
            int gate = Math.Max(1, (int)Math.Round(note.Length * song.StepSeconds * RenderRate));
            long key = ((long)note.Midi << 56) ^ ((long)gate << 24) ^ (long)(note.Velocity * 10000);
            if (!index.TryGetValue(key, out int at)) { at = keys.Count; index[key] = at; keys.Add(note); gates.Add(gate); }
            placed[k] = at;
        }
        sounds = new float[keys.Count][];
    }

    int RenderRate => Instrument.HalfRate ? song.Rate / 2 : song.Rate;

    internal int JobSize(int key) => gates[key] + (int)(Instrument.ReleaseFor(gates[key] / (double)RenderRate) * RenderRate);

    /// <summary>Renders one distinct note; its random source comes from the note itself, not the order of work.</summary>
    internal void RenderKey(int key)
    {
        int midi = keys[key].Midi, gate = gates[key];
        float vel = keys[key].Velocity;
        int rate = RenderRate;
        var sound = new float[JobSize(key)];
        var noteRng = new Rng(Rng.Mix(Rng.Hash(Name), (ulong)(midi * 7919 + gate * 31) ^ ((ulong)(vel * 1000) << 40)));
        Instrument.Render(sound, rate, Instrument.Hz(midi), gate / (double)rate, vel, ref noteRng);
        sounds[key] = sound;
    }

    /// <summary>Lays the rendered notes into the loop (with this track's timing and loudness looseness).</summary>
    internal List<Placement> Place(Rng rng)
    {
        int len = song.Length, rate = song.Rate;
        var parts = new List<Placement>();
        for (int k = 0; k < Notes.Count; k++)
        {
            var note = Notes[k];
            double jitter = Swing > 0 ? rng.Bipolar() * Swing : 0;
            float g = 1 + (VelocityJitter > 0 ? rng.Bipolar() * VelocityJitter : 0);
            if (BarGain != null) g *= BarGain((int)(note.Step / song.StepsPerBar));
            int at = (int)Math.Round((note.Step * song.StepSeconds + jitter) * rate);
            Place(parts, sounds[placed[k]], at, g, len, Instrument.HalfRate);
        }
        sounds = Array.Empty<float[]>();
        return parts;
    }

    /// <summary>Cuts a sound starting at sample at into pieces that each lie inside the loop (wrapping round).</summary>
    static void Place(List<Placement> parts, float[] sound, int at, float gain, int len, bool half)
    {
        at %= len; if (at < 0) at += len;
        int from = 0, span = Placement.Span(sound, half);
        while (from < span)
        {
            int count = Math.Min(span - from, len - at);
            parts.Add(new Placement(sound, from, at, count, gain, half));
            from += count; at = 0;
        }
    }
}

/// <summary>Note names and chord symbols to MIDI numbers (C4 = 60).</summary>
internal static class Pitch
{
    static readonly int[] Letter = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    public static int Parse(string name)
    {
        int i = 0;
        int pc = Letter[char.ToUpperInvariant(name[i++]) - 'A'];
        while (i < name.Length && (name[i] == '#' || name[i] == 'b')) pc += name[i++] == '#' ? 1 : -1;
        int octave = int.Parse(name.AsSpan(i));
        return 12 * (octave + 1) + pc;
    }

    static (int root, string quality) Split(string chord)
    {
        int i = 1;
        while (i < chord.Length && (chord[i] == '#' || chord[i] == 'b')) i++;
        return (Parse(chord[..i] + "0") - 12, chord[i..]);
    }

    /// <summary>Intervals of a chord quality above its root.</summary>
    public static int[] Intervals(string quality) => quality switch
    {
        "" => new[] { 0, 4, 7 },
        "m" => new[] { 0, 3, 7 },
        "7" => new[] { 0, 4, 7, 10 },
        "m7" => new[] { 0, 3, 7, 10 },
        "maj7" => new[] { 0, 4, 7, 11 },
        "m9" => new[] { 0, 3, 7, 10, 14 },
        "madd9" => new[] { 0, 3, 7, 14 },
        "add9" => new[] { 0, 4, 7, 14 },
        "sus2" => new[] { 0, 2, 7 },
        "sus4" => new[] { 0, 5, 7 },
        "dim" => new[] { 0, 3, 6 },
        "dim7" => new[] { 0, 3, 6, 9 },
        "aug" => new[] { 0, 4, 8 },
        "5" => new[] { 0, 7, 12 },
        "mmaj7" => new[] { 0, 3, 7, 11 },
        _ => throw new ArgumentException($"unknown chord quality '{quality}'"),
    };

    /// <summary>A chord's notes, the root in the given octave.</summary>
    public static int[] Chord(string symbol, int octave)
    {
        var (root, quality) = Split(symbol);
        int r = root + 12 * (octave + 1);
        return Intervals(quality).Select(x => r + x).ToArray();
    }

    public static int Root(string symbol, int octave) => Split(symbol).root + 12 * (octave + 1);
}
