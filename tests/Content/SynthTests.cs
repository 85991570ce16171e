/*
 * Checks the synthesized sound bank against a fixed list of names, then measures the samples
 * themselves for level, loop seams, separate blows and likeness between clips. One bank, built at
 * once, is shared by the tests as their reference, and the background-made banks must match it
 * sample for sample. The rest covers the parts under the bank: note and chord parsing, the reverb
 * run in pieces, and the loop limiter. The measuring helpers at the end turn samples into the
 * numbers that the tests compare with their thresholds.
 */
using Holdout.Content.Audio;
using Holdout.Content.Audio.Synth;

namespace Holdout.Tests.Content;

/// <summary>The bank takes a moment to build, so the tests share one.</summary>
public sealed class SoundBankFixture
{
    /// <summary>
    /// The initializer runs once per fixture, and xUnit makes one fixture for the class, so the
    /// tests must only read this bank.
    /// </summary>
    public SoundBank Bank { get; } = SoundBank.Build();
}

public class SynthTests : IClassFixture<SoundBankFixture>
{
    static readonly string[] MusicNames = { "MenuMusic", "BackgroundMusic", "GameOverMusic" };

    /// <summary>
    /// A name added here is expected in the bank and also gets the one-shot checks: no looping,
    /// rest at both ends, and a peak in the effects' range.
    /// </summary>
    static readonly string[] EffectNames =
    {
        "Zombie1", "Zombie2", "Zombie3", "Hurt", "Die", "Hallelujah", "Jump",
        "CaChing", "SwitchGun", "Reload", "PickUp", "Hammer", "Teleporter", "Magic", "CloseBox", "Drink", "Heal",
        "ShotPlain", "ShotHeavy", "ShotSpread", "ShotPiercing", "ShotIce", "ShotEgg", "ShotMissile", "ShotGrenade",
        "ShotPlasma", "Explosion",
        "Feathers", "PowerOn",
        "Click", "Play", "Pause",
    };

    /// <summary>
    /// Kept out of both lists because it loops like music but is not flagged as music.
    /// </summary>
    const string LaserHum = "LaserKill";

    public static TheoryData<string> Every => Data(MusicNames.Concat(EffectNames).Append(LaserHum));
    public static TheoryData<string> Looping => Data(MusicNames.Append(LaserHum));
    public static TheoryData<string> OneShots => Data(EffectNames);

    static TheoryData<string> Data(IEnumerable<string> names)
    {
        var d = new TheoryData<string>();
        foreach (var n in names) d.Add(n);
        return d;
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test case; the fixture is what carries the
    /// bank across them.
    /// </summary>
    readonly SoundBank bank;

    public SynthTests(SoundBankFixture fixture) => bank = fixture.Bank;

    [Fact]
    public void Bank_holds_exactly_the_game_sounds()
    {
        // Both sides are sorted the same way, so the bank's own order does not matter, while a
        // missing, extra or misspelt name fails.
        var expected = MusicNames.Concat(EffectNames).Append(LaserHum).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(expected, bank.All.Keys.OrderBy(n => n, StringComparer.Ordinal));
    }

    [Theory, MemberData(nameof(Every))]
    public void Clip_is_audible_finite_and_within_full_scale(string name)
    {
        var clip = bank.Get(name);
        Assert.Equal(name, clip.Name);
        Assert.True(clip.SampleRate is 32000 or 44100, $"{name} at {clip.SampleRate} Hz");
        Assert.True(clip.Length > 0.04f, $"{name} lasts only {clip.Length} s");
        double sum = 0;
        float peak = 0;
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            float s = clip.Samples[i];
            // NaN fails both range comparisons, so only the finite check catches it.
            Assert.False(!float.IsFinite(s) || s < -1 || s > 1, $"{name} sample {i} is {s}");
            sum += s * s;
            peak = Math.Max(peak, Math.Abs(s));
        }
        Assert.True(peak > 0.1f, $"{name} peaks at only {peak}");
        // The peak alone would pass a silent clip with a single spike; the root mean square over
        // the whole clip does not.
        Assert.True(Math.Sqrt(sum / clip.Samples.Length) > 0.005, $"{name} is all but silent");
    }

    [Theory, MemberData(nameof(Looping))]
    public void Loop_runs_from_its_end_into_its_start_without_a_click(string name)
    {
        Assert.True(bank.Loops(name));
        var x = bank.Get(name).Samples;
        // When the clip repeats, the last sample is followed by the first, so this is the step
        // heard at the join.
        float seam = Math.Abs(x[0] - x[^1]);
        // A click is a jump larger than the clip's own ordinary sample-to-sample steps.
        var steps = new float[x.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = Math.Abs(x[i + 1] - x[i]);
        Array.Sort(steps);
        // Takes the 99.9th percentile rather than the maximum, so a few sharp attacks cannot
        // excuse a bad seam: of 100,000 steps, about the hundred largest are passed over.
        float usual = steps[(int)(steps.Length * 0.999)];
        Assert.True(seam < 0.05f && seam <= usual, $"{name}: the seam jumps {seam}, its usual largest step is {usual}");
    }

    [Theory, MemberData(nameof(OneShots))]
    public void One_shot_starts_and_ends_at_rest(string name)
    {
        Assert.False(bank.Loops(name));
        Assert.False(bank.IsMusic(name));
        var x = bank.Get(name).Samples;
        Assert.True(Math.Abs(x[0]) < 0.01f && Math.Abs(x[^1]) < 0.01f, $"{name} starts at {x[0]} and ends at {x[^1]}");
    }

    [Fact]
    public void Music_is_flagged_and_sits_below_the_effects()
    {
        foreach (var name in MusicNames)
        {
            Assert.True(bank.IsMusic(name) && bank.Loops(name), name);
            float peak = Peak(bank.Get(name).Samples);
            Assert.InRange(peak, 0.3f, 0.36f);
        }
        Assert.False(bank.IsMusic(LaserHum));
        // The hum is held to the effects' range although it loops, since it is played as an effect
        // and not as music.
        foreach (var name in EffectNames.Append(LaserHum)) Assert.InRange(Peak(bank.Get(name).Samples), 0.15f, 0.71f);

        // The in-game loop, taken as a whole, is quieter than the loud moments of a typical effect.
        double music = Rms(bank.Get("BackgroundMusic").Samples);
        // Sorted ascending so that the middle element is the median; with 32 effects that is index
        // 16, the upper of the two middle ones.
        var effects = EffectNames.Select(n => LoudestTenth(bank.Get(n).Samples, bank.Get(n).SampleRate)).OrderBy(v => v).ToArray();
        Assert.True(music < effects[effects.Length / 2] * 0.7, $"music {music} against a median effect of {effects[effects.Length / 2]}");
    }

    [Fact]
    public void Building_again_gives_the_same_samples()
    {
        var again = SoundBank.Build();
        foreach (var (name, clip) in bank.All)
        {
            var other = again.Get(name);
            Assert.Equal(clip.SampleRate, other.SampleRate);
            // Compared without tolerance, so a generator that drew on the clock or on an unseeded
            // random source would fail here.
            Assert.True(clip.Samples.AsSpan().SequenceEqual(other.Samples), $"{name} differs between builds");
        }
    }

    /// <summary>
    /// Made in the background for the window, the menu's music and buttons come first and the rest
    /// waits its turn; every clip ends up the same as in the bank built at once.
    /// </summary>
    [Fact]
    public async Task A_bank_made_in_the_background_makes_the_menu_first_and_the_same_samples()
    {
        // The task stays incomplete until SetResult, which keeps everything but the menu's clips
        // from being made.
        var hold = new TaskCompletionSource();
        var started = SoundBank.Start(restAfter: hold.Task);
        // The names must be there at once, before the samples behind them are made.
        Assert.Equal(bank.All.Keys.Order(), started.All.Keys.Order());
        Assert.NotEmpty(started.Get("MenuMusic").Samples);   // waits for it
        // Asked only after the music's samples have arrived, so the two buttons must be done by
        // then without anyone reading them.
        Assert.True(started.Get("Click").IsReady && started.Get("Play").IsReady);
        // long enough for the whole rest to be made, were it not held back
        await Task.Delay(600);
        // The query is lazy and runs inside the assertion below, which must therefore come before
        // the hold is released.
        var early = started.All.Where(kv => kv.Key is not ("MenuMusic" or "Click" or "Play") && kv.Value.IsReady).Select(kv => kv.Key);
        Assert.Empty(early);

        // From here the rest may be made, and each read of Samples below waits for its own clip.
        hold.SetResult();
        foreach (var (name, clip) in bank.All)
        {
            var other = started.Get(name);
            Assert.Equal(clip.SampleRate, other.SampleRate);
            Assert.Equal(bank.Loops(name), started.Loops(name));
            Assert.True(clip.Samples.AsSpan().SequenceEqual(other.Samples), $"{name} differs from the bank built at once");
        }
    }

    /// <summary>
    /// Held back for a window that never gets its first frame drawn (a game started on the map), a clip
    /// the game wants is made all the same: the menu's alone lets only the menu's go, any other lets
    /// the rest go too.
    /// </summary>
    [Fact]
    public async Task A_clip_wanted_while_the_making_is_held_back_is_made_and_not_waited_for_forever()
    {
        // Nothing keeps the source, so this task can never complete; only a request for a clip can
        // start the making.
        var never = new TaskCompletionSource().Task;
        var started = SoundBank.Start(restAfter: never, firstAfter: never);
        // Reads the samples on another thread, so a clip that is never made fails with its name
        // after 60 seconds instead of hanging the run.
        static float[] Within(Holdout.Platform.AudioClip clip)
        {
            var made = Task.Run(() => clip.Samples);
            Assert.True(made.Wait(TimeSpan.FromSeconds(60)), $"{clip.Name} was never made");
            return made.Result;
        }
        Assert.Equal(bank.Get("MenuMusic").Samples, Within(started.Get("MenuMusic")));
        await Task.Delay(600);
        // Must be checked before Hammer's samples are read, as that read is itself what lets the
        // rest go.
        Assert.False(started.Get("Hammer").IsReady, "the rest went with the menu's");
        Assert.Equal(bank.Get("Hammer").Samples, Within(started.Get("Hammer")));
    }

    [Fact]
    public void The_three_groans_are_different_sounds()
    {
        string[] groans = { "Zombie1", "Zombie2", "Zombie3" };
        for (int a = 0; a < groans.Length; a++)
            for (int b = a + 1; b < groans.Length; b++)
            {
                var x = bank.Get(groans[a]).Samples; var y = bank.Get(groans[b]).Samples;
                Assert.True(BestCorrelation(x, y) < 0.3, $"{groans[a]} and {groans[b]} are near copies");
                // Catches groans whose waveforms differ but whose loudness follows the same
                // course; 441 samples are 10 ms at 44100 Hz.
                Assert.True(EnvelopeCorrelation(x, y, 441) < 0.5, $"{groans[a]} and {groans[b]} rise and fall alike");
            }
    }

    [Theory]
    [InlineData("Hammer", 2, 3)]     // a repair: two or three knocks, not one thud
    [InlineData("Jump", 2, 2)]       // the take-off, then the landing
    [InlineData("Drink", 3, 3)]      // three gulps
    [InlineData("SwitchGun", 2, 2)]  // click, clack
    public void Sound_made_of_separate_blows_has_each_one_distinct(string name, int fewest, int most)
    {
        // A blow starts where the level leaps fourfold within 10 ms to a good part of the clip's peak;
        // blows closer than 40 ms run together to the ear and count once.
        var clip = bank.Get(name);
        var x = clip.Samples;
        // Frames last about 5 ms, 220 samples at 44100 Hz or 160 at 32000; a tail shorter than one
        // frame is dropped.
        int frame = clip.SampleRate / 200, frames = x.Length / frame;
        var level = new double[frames];
        for (int k = 0; k < frames; k++) level[k] = Rms(x.AsSpan(k * frame, frame));
        double peak = level.Max();
        var blows = new List<double>();
        // Halved so that k - last cannot overflow; with int.MinValue itself the difference would
        // wrap to a negative number and the first blow would be lost.
        int last = int.MinValue / 2;
        for (int k = 0; k < frames; k++)
        {
            // Two frames back is 10 ms. Before the clip starts the level counts as zero, so a blow
            // on the very first frame is still found.
            double before = k >= 2 ? level[k - 2] : 0;
            // With a peak of 0.4, a frame must exceed 0.1 and, if the level two frames earlier was
            // 0.03, reach 0.12. Only a counted blow moves last, so the next must come at least
            // nine frames later.
            if (level[k] > 0.25 * peak && level[k] >= 4 * before && k - last > 8) { blows.Add(k / 200.0); last = k; }
        }
        Assert.True(blows.Count >= fewest && blows.Count <= most,
            $"{name} has {blows.Count} distinct blows (at {string.Join(", ", blows.Select(b => $"{b:F3} s"))}), wanted {fewest} to {most}");
    }

    [Theory]
    [InlineData("NoSuchSound")]
    [InlineData("zombie1")]
    [InlineData("Buy")]
    [InlineData("")]
    public void Unknown_name_throws_naming_it(string name)
    {
        // The quotes make sure the message gives the name exactly as asked for, including its
        // case.
        Assert.Contains($"'{name}'", Assert.Throws<KeyNotFoundException>(() => bank.Get(name)).Message);
        Assert.Throws<KeyNotFoundException>(() => bank.IsMusic(name));
        Assert.Throws<KeyNotFoundException>(() => bank.Loops(name));
    }

    /// <summary>
    /// The key is 12 × (octave + 1) plus the semitones above C: F#3 is 12 × 4 + 6 = 54, and Bb2 is
    /// 12 × 3 + 10 = 46.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("C#5", 73)]
    [InlineData("B1", 35)]
    public void Note_names_map_to_keys(string name, int midi) => Assert.Equal(midi, Pitch.Parse(name));

    /// <summary>
    /// The octave places the root, and the other notes rise from it past the next C instead of
    /// wrapping: B7 in octave 2 is 47 plus 0, 4, 7 and 10.
    /// </summary>
    [Theory]
    [InlineData("Em", 3, new[] { 52, 55, 59 })]
    [InlineData("B7", 2, new[] { 47, 51, 54, 57 })]
    [InlineData("Bbmaj7", 2, new[] { 46, 50, 53, 57 })]
    [InlineData("F#dim", 3, new[] { 54, 57, 60 })]
    public void Chord_symbols_map_to_their_notes(string chord, int octave, int[] notes) => Assert.Equal(notes, Pitch.Chord(chord, octave));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Effect_run_in_parallel_pieces_matches_one_pass(bool loop)
    {
        // Bursts scattered over 20 s, some right at the seams between pieces.
        const int Rate = 16000;
        var x = new float[Rate * 20];
        var rng = new Rng(7);
        for (int b = 0; b < 60; b++)
        {
            // Leaving out the last 400 positions keeps each whole burst inside the buffer; bursts
            // that overlap add up.
            int at = rng.Int(x.Length - 400);
            for (int i = 0; i < 400; i++) x[at + i] += rng.Bipolar() * (1 - i / 400f);
        }
        // The reverb works in place, so each run gets its own copy of the same input.
        var one = (float[])x.Clone();
        var reference = new Reverb(Rate, 0.8, 0.4, 1);
        if (loop) reference.ProcessLooped(one, 3, Rate); else reference.Process(one, 0);
        var pieces = (float[])x.Clone();
        // Passes a factory, not the reference reverb, whose state already holds the first run.
        Processor.Run(() => new Reverb(Rate, 0.8, 0.4, 1), pieces, Rate, 3, loop);
        float worst = 0;
        for (int i = 0; i < x.Length; i++) worst = Math.Max(worst, Math.Abs(one[i] - pieces[i]));
        // The bound is relative, a thousandth of the single pass's peak, because the pieces need
        // only come close and not match bit for bit.
        Assert.True(worst < 1e-3f * Peak(one), $"pieces differ from one pass by {worst}");
    }

    [Fact]
    public void Loop_limiter_holds_the_ceiling_and_leaves_quiet_passages_alone()
    {
        const int Rate = 16000;
        var x = new float[Rate * 8];
        for (int i = 0; i < x.Length; i++)
            x[i] = (float)Math.Sin(i * 0.05) * (i < Rate * 4 ? 2.5f : 0.2f);
        // Copied before the limiter changes x in place. Seconds 6 to 7 lie two seconds after the
        // loud half ends and one second before the loop wraps round to it.
        var quiet = x[(Rate * 6)..(Rate * 7)];
        Fx.LimitLoop(x, Rate, 0.5f, 0.003, 0.1);
        Assert.True(Peak(x) <= 0.5f, $"peak {Peak(x)}");
        // Seconds 1 to 3 are well inside the loud half, where a limiter that turned down too far
        // would show.
        Assert.True(Peak(x.AsSpan(Rate, Rate * 2)) > 0.45f, "the loud passage was crushed, not limited");
        // Exact equality: the gain here must be one, not merely near it.
        Assert.Equal(quiet, x[(Rate * 6)..(Rate * 7)]);
    }

    static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0;
        foreach (float v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    /// <summary>
    /// Needs at least one sample, since an empty span gives 0 / 0, which is NaN.
    /// </summary>
    static double Rms(ReadOnlySpan<float> x)
    {
        double s = 0;
        foreach (float v in x) s += v * v;
        return Math.Sqrt(s / x.Length);
    }

    /// <summary>
    /// Slides a window of a tenth of a second by half its width, 4410 samples by 2205 at 44100 Hz,
    /// so a burst split by one window falls inside the next. A shorter clip is measured as a single
    /// window.
    /// </summary>
    static double LoudestTenth(float[] x, int rate)
    {
        int w = Math.Min(x.Length, rate / 10);
        double best = 0;
        for (int at = 0; at + w <= x.Length; at += w / 2) best = Math.Max(best, Rms(x.AsSpan(at, w)));
        return best;
    }

    /// <summary>
    /// Tries shifts of up to 2000 samples either way, about 45 ms at 44100 Hz, so a copy that
    /// merely starts later is still recognised. The absolute value makes an inverted copy count
    /// too.
    /// </summary>
    static double BestCorrelation(float[] x, float[] y)
    {
        int n = Math.Min(x.Length, y.Length);
        double best = 0;
        for (int lag = -2000; lag <= 2000; lag += 25)
        {
            double xy = 0, xx = 0, yy = 0;
            // Starting at -lag keeps i + lag from going below zero. The energies are summed over
            // the same overlap as the product, which holds the result between 0 and 1.
            for (int i = Math.Max(0, -lag); i < n && i + lag < n; i++) { xy += x[i] * y[i + lag]; xx += x[i] * x[i]; yy += y[i + lag] * y[i + lag]; }
            // Skips a shift whose overlap is empty or silent in either clip, which would divide by
            // zero.
            if (xx > 0 && yy > 0) best = Math.Max(best, Math.Abs(xy) / Math.Sqrt(xx * yy));
        }
        return best;
    }

    /// <summary>
    /// Pearson correlation of the two clips' frame levels: 1 when they rise and fall together,
    /// about 0 when unrelated. Both clips must fill at least one frame, as Average throws on an
    /// empty array.
    /// </summary>
    static double EnvelopeCorrelation(float[] x, float[] y, int frame)
    {
        int m = Math.Min(x.Length, y.Length) / frame;
        var ex = new double[m]; var ey = new double[m];
        for (int k = 0; k < m; k++) { ex[k] = Rms(x.AsSpan(k * frame, frame)); ey[k] = Rms(y.AsSpan(k * frame, frame)); }
        double mx = ex.Average(), my = ey.Average(), c = 0, vx = 0, vy = 0;
        // Levels are never negative, so without taking off the means any two clips would seem
        // alike.
        for (int k = 0; k < m; k++) { c += (ex[k] - mx) * (ey[k] - my); vx += (ex[k] - mx) * (ex[k] - mx); vy += (ey[k] - my) * (ey[k] - my); }
        return c / Math.Sqrt(vx * vy);
    }
}
