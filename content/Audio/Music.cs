/*
 * Builds three pieces of music as Song objects without producing any sound itself. Each builder
 * sets tempo, bar count and mix on a new Song, adds one track per instrument, places notes on a
 * grid of steps and returns the song. Small helpers turn strings of note names into note numbers
 * and spread chords or broken chords over bars. Positions come in two units: Play and Chord take a
 * step counted from the start of the song, while Line and Beat take a bar number. A bar is 16
 * steps in the two four-beat pieces and 12 in the three-beat one, and literal offsets depend on
 * that.
 */
namespace Holdout.Content.Audio.Synth;

/// <summary>The three music loops, written as scores for the sequencer.</summary>
internal static class Music
{
    /// <summary>
    /// Splits on spaces and drops empty pieces, so stray blanks around a name or a bar sign do no
    /// harm; the result keeps the written order, which Arpeggio relies on for its indexes.
    /// </summary>
    static int[] Notes(string names) => names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Pitch.Parse).ToArray();

    /// <summary>Chord voicings by bar: each entry a space-separated set of notes, "|" between bars.</summary>
    static void Voiced(Song song, Track track, int bar, string bars, float velocity, double gate = 1, double strum = 0)
    {
        // The first entry lands on the bar passed in and each further one a bar later, so the
        // count of entries decides how many bars are filled.
        foreach (var chord in bars.Split('|'))
        {
            // A lone "." leaves the bar silent, yet the counter below still advances, so later
            // chords keep their place. The length is a share of the bar: a gate of 0.97 over 16
            // steps gives 15.52, a small gap before the next chord.
            if (chord.Trim() != ".") track.Chord(bar * song.StepsPerBar, song.StepsPerBar * gate, Notes(chord), velocity, strum);
            bar++;
        }
    }

    /// <summary>A broken chord one note per step, following an index pattern over the chord's notes.</summary>
    static void Arpeggio(Song song, Track track, int bar, string chord, int[] pattern, float velocity, int bars = 1, double gate = 1, int every = 1)
    {
        // Order matters here, because the pattern picks notes by their position in this array.
        var notes = Notes(chord);
        int steps = song.StepsPerBar * bars;
        // Counts in steps from the start of the first bar; with every = 2 a 16-step bar gets 8
        // notes, at steps 0, 2, 4 and so on.
        for (int s = 0; s < steps; s += every)
        {
            // Dividing by every makes the pattern advance one entry per note rather than per step,
            // and it starts over when it runs out.
            int k = pattern[(s / every) % pattern.Length];
            // Notes on a beat get full velocity and the rest three quarters: 0.6 becomes 0.45
            // between beats.
            float v = velocity * ((s % song.StepsPerBeat) == 0 ? 1f : 0.75f);
            // An index past the end of the chord wraps to its start, an octave (12 semitones)
            // higher for each wrap: with three notes, index 4 plays note 1 raised by 12. A gate
            // above 1 makes notes overlap, as with the menu's harp, where 2 * 2 gives 4-step notes
            // placed 2 steps apart.
            track.Play(bar * song.StepsPerBar + s, gate * every, notes[k % notes.Length] + 12 * (k / notes.Length), v);
        }
    }

    /// <summary>
    /// The menu: D minor, slow, a glassy bell melody over a dark pad, wind, and a distant drum.
    /// Eight bars at 72 beats a minute, 26.7 seconds.
    /// </summary>
    public static Song Menu(int rate)
    {
        var song = new Song(rate, 72, 8) { Room = (0.88, 0.45, 1), EchoSend = (6, 0.45, 0.8), Drive = 2 };
        // One entry per bar, eight in all. The bass roots and the harp chords below are written
        // out separately to match these, so a change of harmony has to be made in all three
        // places.
        string chords = "D3 A3 E4 F4|Bb2 F3 A3 D4|G2 F3 Bb3 D4|A2 E3 A3 C#4|D3 A3 E4 F4|C3 F3 A3 E4|G2 D3 Bb3 E4|A2 E3 G3 C#4";

        var pad = song.Add("pad", new Ensemble { HalfRate = true, Voices = 3, Detune = 11, Cutoff = 380, KeyTrack = 1.1, FilterEnv = 800, FilterTime = 1.6, Attack = 1.6, Decay = 2, Sustain = 0.85, ReleaseTime = 0.7 }, 0.55f, 0.55f);
        Voiced(song, pad, 0, chords, 0.8f, 0.97);

        var bass = song.Add("bass", new Ensemble { HalfRate = true, Wave = Wave.Triangle, Voices = 1, Cutoff = 300, Attack = 0.4, Decay = 3, Sustain = 0.8, ReleaseTime = 0.6 }, 0.9f, 0.1f);
        // The lowest note of each chord above, one octave down; the loop below indexes this by
        // bar, so it needs at least eight entries.
        var roots = Notes("D2 Bb1 G1 A1 D2 C2 G1 A1");
        for (int b = 0; b < 8; b++) bass.Play(b * 16, 15.5, roots[b], 0.9f);

        var bell = song.Add("bell", new FmBell { Ratio = 3.5, Index = 1.6, IndexTail = 0.15, IndexTime = 0.3, Tau = 1.25, Shimmer = 0.2 }, 0.34f, 0.5f, 0.45f);
        // The bar signs only help the reader and become spaces before Line gets the text. Lengths
        // between two signs add up to 16 steps, so the melody fills exactly 8 bars; altering one
        // length shifts all that follows.
        bell.Line(0, "A4*8 D5*4 C5*4 | A4*8 F4*8 | G4*4 Bb4*4 A4*4 G4*4 | E4*12 .*4 | A4*8 D5*4 E5*4 | F5*4 E5*4 C5*8 | D5*8 Bb4*4 G4*4 | A4*4 G4*4 E4*4 C#4*4".Replace("|", " "), 0.8f);
        bell.Swing = 0.012;

        var harp = song.Add("harp", new Pluck { Brightness = 0.45, Sustain = 0.997 }, 0.22f, 0.6f, 0.3f);
        // The pad's chords for bars 4 to 7, an octave higher, which is why the loop subtracts 4
        // from the bar.
        string[] arps = { "D4 A4 E5 F5", "C4 F4 A4 E5", "G3 D4 Bb4 E5", "A3 E4 G4 C#5" };
        for (int b = 4; b < 8; b++) Arpeggio(song, harp, b, arps[b - 4], new[] { 0, 1, 2, 3, 2, 1, 2, 1 }, 0.6f, 1, 2, 2);
        harp.Swing = 0.008; harp.VelocityJitter = 0.15f;

        var drum = song.Add("drum", new Tom { HalfRate = true, Tau = 0.6, Drop = 1.3, Noisy = 0.15 }, 0.5f, 0.7f);
        // The strong hit falls on bars 0 and 4. From bar 4 a softer A1 follows at step 10,
        // thickening the second half along with the harp.
        for (int b = 0; b < 8; b++) { drum.Play(b * 16, 1, Pitch.Parse("D2"), b % 4 == 0 ? 0.9f : 0.5f); if (b >= 4) drum.Play(b * 16 + 10, 1, Pitch.Parse("A1"), 0.35f); }

        var boom = song.Add("boom", new Boom { HalfRate = true, Tau = 1.6 }, 0.45f, 0.8f);
        boom.Play(0, 1, 40, 0.8f);
        // Step 64 is the start of bar 4, where the harp enters.
        boom.Play(64, 1, 40, 0.6f);

        var wind = song.Add("wind", new Wind { HalfRate = true, Low = 250, High = 1400, Q = 1.8, Cycles = 3 }, 0.22f, 0.4f);
        // A single note held for the whole length, 128 steps, so the wind spans the loop.
        wind.Play(0, song.Bars * 16, 60, 1f);

        return song;
    }

    /// <summary>
    /// The game over: a lament in A minor in three-four, a lone piano over strings and low voices.
    /// Four bars at 72 beats a minute, ten seconds.
    /// </summary>
    public static Song GameOver(int rate)
    {
        var song = new Song(rate, 72, 4, beatsPerBar: 3) { Room = (0.9, 0.5, 1), EchoSend = (6, 0.3, 0.5), Drive = 0 };
        string chords = "A2 E3 A3 C4|F2 C3 A3 C4|D3 F3 A3 D4|E2 B2 G#3 D4";

        var piano = song.Add("piano", new Piano { HalfRate = true, Tau = 2.6 }, 0.9f, 0.45f, 0.2f);
        // With 12 steps to the bar, the lengths add up to 48, the full four bars.
        piano.Line(0, "E5*4 D5*4 C5*4 C5*6 B4*2 A4*4 F4*6 A4*2 D5*4 B4*6 G#4*2 E4*4", 0.75f);
        piano.Line(0, "A2*12 F2*12 D2*12 E2*12", 0.55f);
        // This line and the next rest for the first beat and then hold for two, so the bass note
        // sounds alone before the two inner voices complete the chord.
        piano.Line(0, ".*4 ~C4*8 .*4 ~A3*8 .*4 ~F3*8 .*4 ~G#3*8", 0.55f);
        piano.Line(0, ".*4 ~E3*8 .*4 ~C4*8 .*4 ~A3*8 .*4 ~D4*8", 0.55f);
        piano.Swing = 0.01;

        var strings = song.Add("strings", new Ensemble { HalfRate = true, Voices = 3, Detune = 9, Cutoff = 900, KeyTrack = 1, Attack = 0.9, Decay = 2, Sustain = 0.9, ReleaseTime = 0.8, Vibrato = 0.005 }, 0.42f, 0.6f);
        Voiced(song, strings, 0, chords, 0.75f, 0.98);

        var cello = song.Add("cello", new Ensemble { HalfRate = true, Voices = 2, Detune = 5, Cutoff = 500, KeyTrack = 1.5, Attack = 0.25, Decay = 2, Sustain = 0.85, ReleaseTime = 0.5, Vibrato = 0.006 }, 0.5f, 0.3f);
        cello.Line(0, "A1*12 F1*12 D2*12 E1*12", 0.8f);

        var choir = song.Add("choir", new Choir { HalfRate = true, Vowel = Vowel.U, Voices = 1, Attack = 1.0, ReleaseTime = 0.7 }, 0.3f, 0.8f);
        // Starts at bar 2, so its two chords cover the last two bars only.
        Voiced(song, choir, 2, "A3 D4 F4|G#3 B3 E4", 0.7f, 0.95);

        var drum = song.Add("timpani", new Tom { HalfRate = true, Tau = 0.9, Drop = 1.15, Noisy = 0.1 }, 0.45f, 0.6f);
        drum.Play(0, 1, Pitch.Parse("A1"), 0.9f);
        // Step 36 opens the last bar and 42 is halfway through it.
        drum.Play(36, 1, Pitch.Parse("E1"), 0.6f);
        drum.Play(42, 1, Pitch.Parse("E1"), 0.45f);

        return song;
    }

    /// <summary>
    /// The fight: E minor at 100 beats a minute, 32 bars (76.8 s) in four sections so an hour of it
    /// does not grind: A stalks (heartbeat, ticking, drone), B hunts (ostinato, drums), C holds its
    /// breath (tremolo strings, tritone bells), D swarms (everything, a lead line). D falls back into A.
    /// </summary>
    public static Song Background(int rate)
    {
        var song = new Song(rate, 100, 32) { Room = (0.75, 0.45, 1), EchoSend = (3, 0.35, 0.7), Drive = 3 };
        var voicing = new Dictionary<string, string>
        {
            ["Em"] = "E3 B3 E4 G4", ["C"] = "C3 G3 C4 E4", ["Am"] = "A2 E3 A3 C4", ["B"] = "B2 F#3 B3 D#4",
            ["D"] = "D3 A3 D4 F#4", ["F"] = "F3 C4 F4 A4",
        };
        // Upper voicings for the tremolo strings. There is no "D" entry: that chord occurs only in
        // bar 14, where the tremolo is silent, and looking it up here would throw.
        var high = new Dictionary<string, string>
        {
            ["Em"] = "B4 E5 G5", ["C"] = "C5 E5 G5", ["Am"] = "C5 E5 A5", ["B"] = "B4 D#5 F#5", ["F"] = "C5 F5 A5",
        };
        string[] sectA = { "Em", "Em", "C", "C", "Am", "Am", "B", "B" };
        string[] sectB = { "Em", "C", "Am", "B", "Em", "C", "D", "B" };
        string[] sectC = { "Am", "Am", "F", "F", "Em", "Em", "B", "B" };
        string[] sectD = { "Em", "C", "Am", "B", "Em", "C", "F", "B" };
        // One chord name per bar, 32 in all, matching the song's length; the loops below index it
        // by absolute bar, so each section must stay eight entries long.
        var form = sectA.Concat(sectB).Concat(sectC).Concat(sectD).ToArray();
        int Root(string chord, int octave) => Pitch.Root(chord, octave);

        var drone = song.Add("drone", new Ensemble { HalfRate = true, Voices = 2, Detune = 7, Cutoff = 240, KeyTrack = 0.5, Q = 1.2, Attack = 2.5, Decay = 4, Sustain = 0.9, ReleaseTime = 1.5, Sub = 0.4 }, 0.5f, 0.25f);
        drone.Play(0, 16 * 8, Pitch.Parse("E2"), 0.9f);
        // Section C's drone follows its harmony: A1 for bars 16 to 19, E2 for 20 and 21, B1 for 22
        // and 23. Sections B and D have none.
        drone.Play(16 * 16, 16 * 4, Pitch.Parse("A1"), 0.9f);
        drone.Play(16 * 20, 16 * 2, Pitch.Parse("E2"), 0.9f);
        drone.Play(16 * 22, 16 * 2, Pitch.Parse("B1"), 0.9f);

        var pad = song.Add("pad", new Ensemble { HalfRate = true, Voices = 3, Detune = 10, Cutoff = 550, KeyTrack = 0.8, Attack = 1.2, Decay = 2, Sustain = 0.85, ReleaseTime = 0.55 }, 0.32f, 0.5f);
        // Bars 8 to 11 are left out, so the pad drops away when the drums come in and returns
        // halfway through section B.
        for (int b = 0; b < 32; b++)
            if (b < 8 || b >= 12) pad.Chord(b * 16, 15.5, Notes(voicing[form[b]]), 0.75f);
        pad.BarGain = b => b < 8 ? 0.8f : b < 16 ? 0.67f : b < 24 ? 1f : 0.73f;

        var tremolo = song.Add("tremolo", new Ensemble { Voices = 3, Detune = 8, Cutoff = 2400, Attack = 0.6, Decay = 2, Sustain = 0.9, ReleaseTime = 0.5, Tremolo = 0.9, TremoloRate = 7.5, Vibrato = 0.004 }, 0.2f, 0.6f);
        // Plays through section C, then again in the last four bars of D, at the lower gain set
        // below.
        for (int b = 16; b < 24; b++) tremolo.Chord(b * 16, 15.5, Notes(high[form[b]]), 0.8f);
        for (int b = 28; b < 32; b++) tremolo.Chord(b * 16, 15.5, Notes(high[form[b]]), 0.8f);
        tremolo.BarGain = b => b < 24 ? 1f : 0.62f;

        var bass = song.Add("bass", new Bass { HalfRate = true, Cutoff = 140, EnvAmount = 1100, EnvTime = 0.07, Q = 1.6, ReleaseTime = 0.04 }, 0.55f, 0.05f);
        for (int b = 0; b < 32; b++)
        {
            int r = Root(form[b], 1);
            if (b < 8) bass.Beat(b, b < 2 ? "x.......x......." : "x.o.x.o.x.o.x.o.", r, 1.6, 0.9f);
            else if (b < 16) bass.Beat(b, "X.xoX.xoX.xoX.xx", r, 0.9, 0.9f);
            else if (b >= 24)
            {
                bass.Beat(b, "X.x.x.X.x.x.X.x.", r, 0.9, 0.9f);
                // Steps 3 and 11 are gaps in the pattern above, so these octave-higher notes fall
                // between the main ones.
                bass.Beat(b, "...o.......o....", r + 12, 0.9, 0.9f);
            }
        }
        // Section C holds each chord for two bars, so stepping by two and holding for 30 of the 32
        // steps gives one long root per chord.
        for (int b = 16; b < 24; b += 2) bass.Play(b * 16, 30, Root(form[b], 1), 0.55f);

        var ostinato = song.Add("ostinato", new Ensemble { Voices = 2, Detune = 9, Cutoff = 700, FilterEnv = 2600, FilterTime = 0.06, Q = 1.1, Attack = 0.003, Decay = 0.08, Sustain = 0.25, ReleaseTime = 0.05 }, 0.3f, 0.35f, 0.12f);
        // Sixteen indexes, one bar of steps; the highest is 3, so the four-note voicings never
        // wrap to the next octave.
        int[] figure = { 0, 0, 1, 0, 2, 0, 1, 0, 0, 0, 1, 0, 3, 0, 2, 1 };
        for (int b = 8; b < 16; b++) Arpeggio(song, ostinato, b, voicing[form[b]], figure, 0.8f, 1, 0.7);
        for (int b = 24; b < 32; b++) Arpeggio(song, ostinato, b, voicing[form[b]], figure, 0.9f, 1, 0.7);
        ostinato.VelocityJitter = 0.1f;

        var stabs = song.Add("stabs", new Ensemble { HalfRate = true, Voices = 3, Detune = 14, Cutoff = 380, FilterEnv = 3200, FilterTime = 0.12, Q = 1.3, Attack = 0.008, Decay = 0.3, Sustain = 0.5, ReleaseTime = 0.18 }, 0.3f, 0.45f);
        for (int b = 24; b < 32; b++)
        {
            stabs.Chord(b * 16, 3, Notes(voicing[form[b]]), 0.85f);
            stabs.Chord(b * 16 + 6, 2, Notes(voicing[form[b]]), 0.6f);
        }

        var lead = song.Add("lead", new Ensemble { Wave = Wave.Saw, Voices = 2, Detune = 6, Cutoff = 1500, KeyTrack = 1, Q = 0.9, Attack = 0.03, Decay = 0.8, Sustain = 0.75, ReleaseTime = 0.25, Vibrato = 0.005, VibratoRate = 5.5 }, 0.26f, 0.4f, 0.35f);
        // The lengths add up to 128 steps, exactly the eight bars of section D.
        lead.Line(24, "B4*4 E5*4 D5*2 B4*2 G4*4 A4*6 G4*2 E4*8 C5*4 B4*2 A4*2 E5*8 D#5*6 F#5*2 B4*8 " +
                      "E5*4 G5*4 F#5*2 E5*2 B4*4 C5*6 B4*2 G4*8 A4*4 C5*4 F5*4 E5*4 D#5*8 B4*4 F#4*4", 0.85f);

        var bells = song.Add("bells", new FmBell { Ratio = 3.5, Index = 2.2, Tau = 1.1, Shimmer = 0.3 }, 0.22f, 0.5f, 0.5f);
        // Two-note calls in bars 16, 18, 20 and 22, each followed by a silent bar.
        bells.Line(16, "E5*8 Bb4*8 .*16 E5*8 Bb4*8 .*16 B4*8 F5*8 .*16 B4*8 F5*4 E5*4 .*16", 0.7f);
        bells.Line(2, ".*8 ~E5*8 .*16 .*16 .*16 ~B4*8 ~F5*8", 0.6f);

        var kick = song.Add("kick", new Kick { Low = 44, High = 130, Tau = 0.2 }, 0.7f, 0.1f);
        var snare = song.Add("snare", new Snare(), 0.38f, 0.3f);
        var hat = song.Add("hat", new Hat(), 0.16f, 0.15f);
        for (int b = 0; b < 32; b++)
        {
            if (b < 8) { kick.Beat(b, "X..o....X..o....", 60, 1, 0.75f); hat.Beat(b, b < 2 ? "....o.......o..." : "o.o.x.o.o.o.x.o.", 60, 1, 0.8f); }
            else if (b < 16)
            {
                kick.Beat(b, "X.....x.X.......", 60, 1, 0.9f);
                // Bars 11 and 15 end with two extra hits, marking the close of each four-bar
                // phrase.
                snare.Beat(b, b % 4 == 3 ? "........X.....oo" : "........X.......", 60, 1, 0.9f);
                hat.Beat(b, "x.x.x.x.x.x.x.x.", 60, 1, 0.9f);
            }
            else if (b < 24) { kick.Beat(b, "X..o............", 60, 1, 0.55f); if (b >= 20) hat.Beat(b, "....o.......o...", 60, 1, 0.7f); }
            else
            {
                kick.Beat(b, "X..x..x.X..x..x.", 60, 1, 1f);
                snare.Beat(b, b % 2 == 1 ? "....X.......X.o." : "....X.......X...", 60, 1, 1f);
                hat.Beat(b, "xoxoxoxoxoxoxoxo", 60, 1, 1f);
                // Adds a longer hit at step 14 of odd bars, on top of the one already there.
                if (b % 2 == 1) hat.Beat(b, "..............x.", 60, 2, 0.8f);
            }
        }
        kick.Swing = 0.003; hat.Swing = 0.004; hat.VelocityJitter = 0.15f; snare.Swing = 0.003;

        var toms = song.Add("toms", new Tom { HalfRate = true, Tau = 0.3 }, 0.4f, 0.35f);
        // Fills the second half of bar 15, leading into section C; the next line does the same
        // over most of bar 31, before the loop restarts.
        toms.Line(15, ".*8 A2*2 A2*2 F2*2 D2 D2");
        toms.Line(31, ".*4 A2*2 A2 A2 F2*2 F2 F2 D2 D2 B1 B1");

        var boom = song.Add("boom", new Boom { HalfRate = true, Tau = 1.2 }, 0.55f, 0.6f);
        // One hit at the start of each section, strongest for B and D.
        boom.Play(0, 1, 40, 0.6f); boom.Play(8 * 16, 1, 40, 1f); boom.Play(16 * 16, 1, 40, 0.5f); boom.Play(24 * 16, 1, 40, 1f);

        var riser = song.Add("riser", new Riser(), 0.18f, 0.5f);
        // Lasts the whole of bar 7 and so ends where section B and its full-strength boom begin;
        // the one in bar 23 leads into D the same way.
        riser.Play(7 * 16, 16, Pitch.Parse("E3"), 0.7f);
        riser.Play(23 * 16, 16, Pitch.Parse("E3"), 1f);

        return song;
    }
}
