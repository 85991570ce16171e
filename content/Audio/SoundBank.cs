using System.Runtime.CompilerServices;

using Holdout.Content.Audio.Synth;
using Holdout.Platform;

namespace Holdout.Content.Audio;

/// <summary>
/// Every sound and music loop of the game, synthesised once at start-up. Clips build in parallel,
/// each from its own seed, so the bank is identical on every run.
/// </summary>
public sealed class SoundBank
{
    /// <summary>Music is long and soft, so a lower rate costs nothing audible and halves the work.</summary>
    public const int MusicRate = 32000;
    public const int EffectRate = 44100;

    /// <summary>Effects peak at -3 dBFS; music sits lower, at -9 dBFS, under the action.</summary>
    public const float EffectPeak = 0.708f;
    public const float MusicPeak = 0.355f;

    /// <summary>
    /// The loudest 100 ms of an effect, as heard (see Loudness), is held to this level, so a sustained
    /// hum does not tower over a click and a bass-heavy boom is not left quiet by its big peaks.
    /// </summary>
    const float EffectLoudness = 0.16f;

    enum Kind { Effect, LoopEffect }

    sealed record Recipe(string Name, Kind Kind, Func<Take, float[]> Make, double TrimDb = 0);

    static readonly (string Name, Func<int, Song> Compose)[] Songs =
    {
        ("BackgroundMusic", Music.Background),
        ("MenuMusic", Music.Menu),
        ("GameOverMusic", Music.GameOver),
    };

    static readonly Recipe[] Recipes =
    {
        new("Zombie1", Kind.Effect, PlayerSounds.Zombie1, -1),
        new("Zombie2", Kind.Effect, PlayerSounds.Zombie2, -1),
        new("Zombie3", Kind.Effect, PlayerSounds.Zombie3, -1),
        new("Hurt", Kind.Effect, PlayerSounds.Hurt),
        new("Die", Kind.Effect, PlayerSounds.Die),
        new("Hallelujah", Kind.Effect, PlayerSounds.Hallelujah, -1),
        new("Jump", Kind.Effect, PlayerSounds.Jump, -2),

        new("CaChing", Kind.Effect, ShopSounds.CaChing, -1),
        new("SwitchGun", Kind.Effect, ShopSounds.SwitchGun, -2),
        new("Reload", Kind.Effect, ShopSounds.Reload, -2),
        new("PickUp", Kind.Effect, ShopSounds.PickUp, -2),
        new("Hammer", Kind.Effect, ShopSounds.Hammer),
        new("Teleporter", Kind.Effect, ShopSounds.Teleporter, -1),
        new("Magic", Kind.Effect, ShopSounds.Magic, -1),
        new("CloseBox", Kind.Effect, ShopSounds.CloseBox),
        new("Drink", Kind.Effect, ShopSounds.Drink),
        new("Heal", Kind.Effect, ShopSounds.Heal, -1),
        new("LaserKill", Kind.LoopEffect, ShopSounds.LaserKill, -3),

        new("ShotPlain", Kind.Effect, WeaponSounds.ShotPlain),
        new("ShotHeavy", Kind.Effect, WeaponSounds.ShotHeavy),
        new("ShotSpread", Kind.Effect, WeaponSounds.ShotSpread, -1),
        new("ShotPiercing", Kind.Effect, WeaponSounds.ShotPiercing),
        new("ShotIce", Kind.Effect, WeaponSounds.ShotIce, -1),
        new("ShotEgg", Kind.Effect, WeaponSounds.ShotEgg, -1),
        new("ShotMissile", Kind.Effect, WeaponSounds.ShotMissile),
        new("ShotGrenade", Kind.Effect, WeaponSounds.ShotGrenade),
        new("ShotPlasma", Kind.Effect, WeaponSounds.ShotPlasma, -1),
        new("Explosion", Kind.Effect, WeaponSounds.Explosion),

        new("Feathers", Kind.Effect, WorldSounds.Feathers, -3),
        new("PowerOn", Kind.Effect, WorldSounds.PowerOn),

        new("Click", Kind.Effect, UiSounds.Click, -5),
        new("Play", Kind.Effect, UiSounds.Play),
        new("Pause", Kind.Effect, UiSounds.Pause, -4),
    };

    /// <summary>The costliest effects, started before everything else so none is left running alone at the end.</summary>
    static readonly string[] Heavy = { "Hallelujah", "Magic", "Heal", "Explosion", "Teleporter", "CaChing", "LaserKill", "PowerOn" };

    /// <summary>Every clip name the bank holds, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = Songs.Select(m => m.Name).Concat(Recipes.Select(r => r.Name)).ToArray();

    readonly Dictionary<string, AudioClip> clips;
    readonly HashSet<string> music, loops;

    SoundBank(Dictionary<string, AudioClip> clips, HashSet<string> music, HashSet<string> loops)
    {
        this.clips = clips; this.music = music; this.loops = loops;
    }

    public IReadOnlyDictionary<string, AudioClip> All => clips;

    public AudioClip Get(string name) =>
        clips.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"no sound named '{name}' in the sound bank");

    /// <summary>The three music loops.</summary>
    public bool IsMusic(string name) => music.Contains(Get(name).Name);

    /// <summary>Whether the clip is made to loop without a seam: the music, and the laser trap's hum.</summary>
    public bool Loops(string name) => loops.Contains(Get(name).Name);

    public static SoundBank Build()
    {
        var music = new float[Songs.Length][];
        var effects = new float[Recipes.Length][];
        Make(Enumerable.Range(0, Songs.Length).ToArray(), Enumerable.Range(0, Recipes.Length).ToArray(),
             (i, x) => music[i] = x, (i, x) => effects[i] = x);
        return Assemble(i => new AudioClip(Songs[i].Name, music[i], MusicRate) { IsMusic = true }, i => new AudioClip(Recipes[i].Name, effects[i], EffectRate));
    }

    /// <summary>What the menu plays from its first frame: its music and its buttons.</summary>
    static readonly string[] MenuFirst = { "MenuMusic", "Click", "Play" };

    /// <summary>
    /// The bank at once, its clips still being made: the menu's own first (once <paramref name="firstAfter"/>
    /// is done), the rest once <paramref name="restAfter"/> is done (so they do not take the cores from
    /// what the first frame waits for). A clip used before it is made waits for it, and lets its batch go
    /// if it was held; the clips are those of <see cref="Build"/>.
    /// </summary>
    public static SoundBank Start(Task? restAfter = null, Task? firstAfter = null)
    {
        var music = Songs.Select(_ => new TaskCompletionSource<float[]>(TaskCreationOptions.RunContinuationsAsynchronously)).ToArray();
        var effects = Recipes.Select(_ => new TaskCompletionSource<float[]>(TaskCreationOptions.RunContinuationsAsynchronously)).ToArray();
        // A clip wanted before its turn lets its batch (and the menu's, which comes before it) go at once,
        // rather than being waited for until the hold is lifted.
        var hurryFirst = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var hurryRest = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (firstAfter != null) firstAfter = Task.WhenAny(firstAfter, hurryFirst.Task, hurryRest.Task);
        if (restAfter != null) restAfter = Task.WhenAny(restAfter, hurryRest.Task);
        var firstSongs = Enumerable.Range(0, Songs.Length).Where(i => MenuFirst.Contains(Songs[i].Name)).ToArray();
        var firstEffects = Enumerable.Range(0, Recipes.Length).Where(i => MenuFirst.Contains(Recipes[i].Name)).ToArray();
        Task.Run(async () =>
        {
            try
            {
                if (firstAfter != null)
                {
                    await firstAfter.ContinueWith(static _ => { }, TaskScheduler.Default);
                    Cores.KeepTo(0);   // the window is up: every core
                }
                Make(firstSongs, firstEffects, (i, x) => music[i].SetResult(x), (i, x) => effects[i].SetResult(x));
                if (restAfter != null) await restAfter.ContinueWith(static _ => { }, TaskScheduler.Default);
                Cores.KeepTo(0);   // the window is up: every core
                Make(Enumerable.Range(0, Songs.Length).Except(firstSongs).ToArray(), Enumerable.Range(0, Recipes.Length).Except(firstEffects).ToArray(),
                     (i, x) => music[i].SetResult(x), (i, x) => effects[i].SetResult(x));
            }
            catch (Exception e)
            {
                // Whoever plays an unmade clip hears of it.
                foreach (var t in music.Concat(effects)) t.TrySetException(e);
            }
        });
        Action Hurry(string name) => MenuFirst.Contains(name) ? () => hurryFirst.TrySetResult() : () => hurryRest.TrySetResult();
        return Assemble(i => new AudioClip(Songs[i].Name, music[i].Task, MusicRate, Hurry(Songs[i].Name)) { IsMusic = true },
                        i => new AudioClip(Recipes[i].Name, effects[i].Task, EffectRate, Hurry(Recipes[i].Name)));
    }

    static SoundBank Assemble(Func<int, AudioClip> song, Func<int, AudioClip> effect)
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        var musicNames = new HashSet<string>(StringComparer.Ordinal); var loops = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Songs.Length; i++)
        {
            clips[Songs[i].Name] = song(i);
            musicNames.Add(Songs[i].Name); loops.Add(Songs[i].Name);
        }
        for (int i = 0; i < Recipes.Length; i++)
        {
            var r = Recipes[i];
            clips[r.Name] = effect(i);
            if (r.Kind == Kind.LoopEffect) loops.Add(r.Name);
        }
        return new SoundBank(clips, musicNames, loops);
    }

    /// <summary>Makes the songs and effects of the given indices, handing each over as it is done.</summary>
    static void Make(int[] songIndex, int[] recipeIndex, Action<int, float[]> songDone, Action<int, float[]> effectDone)
    {
        // Two phases. First a pool of independent jobs spread over every core: composing the songs,
        // every distinct note of theirs (longest first within a song) and every effect (the costly
        // ones first). Notes come before effects whenever both wait, since the songs still have their
        // mixing to do. Then the songs are mixed, each mix itself in parallel.
        var songs = new Song[songIndex.Length];
        var effectOrder = new int[recipeIndex.Length];
        int placed = 0;
        foreach (int i in recipeIndex) if (Array.IndexOf(Heavy, Recipes[i].Name) >= 0) effectOrder[placed++] = i;
        foreach (int i in recipeIndex) if (Array.IndexOf(Heavy, Recipes[i].Name) < 0) effectOrder[placed++] = i;
        var notes = new List<NoteJob>();
        var gate = new object();
        int nextSong = -1, nextEffect = -1, nextNote = 0, composing = songIndex.Length;
        Work.For(Cores.Count, _ =>
        {
            var wait = new SpinWait();
            while (true)
            {
                int s = Interlocked.Increment(ref nextSong);
                if (s < songs.Length)
                {
                    songs[s] = Songs[songIndex[s]].Compose(MusicRate);
                    var jobs = songs[s].NoteJobs();
                    lock (gate) notes.AddRange(jobs);
                    Interlocked.Decrement(ref composing);
                    continue;
                }
                NoteJob? note = null;
                lock (gate) if (nextNote < notes.Count) note = notes[nextNote++];
                if (note != null) { note.Run(); continue; }
                int e = Interlocked.Increment(ref nextEffect);
                if (e < effectOrder.Length) { effectDone(effectOrder[e], MakeEffect(Recipes[effectOrder[e]])); continue; }
                if (Volatile.Read(ref composing) == 0)
                {
                    lock (gate) if (nextNote >= notes.Count) return;
                    continue;
                }
                wait.SpinOnce();
            }
        });

        Work.For(songs.Length, i => songDone(songIndex[i], songs[i].Finish(Songs[songIndex[i]].Name, MusicPeak)));
    }

    static float[] MakeEffect(Recipe r)
    {
        var take = new Take(EffectRate, Rng.For(r.Name));
        var raw = r.Make(take);
        return r.Kind == Kind.LoopEffect ? MasterLoop(raw, take.Rate, r.TrimDb) : Master(raw, take.Rate, r.TrimDb);
    }

    /// <summary>Finishes an effect: no offset, no trailing silence, no clicks at the ends, an even level.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Master(float[] x, int rate, double trimDb)
    {
        Filter.HighPass1(x, rate, 25);
        float peak = Buf.Peak(x);
        if (peak <= 0) return x;
        int end = x.Length;
        while (end > 1 && Math.Abs(x[end - 1]) < peak * 0.0007f) end--;
        end = Math.Min(x.Length, end + rate / 100);
        if (end < x.Length) Array.Resize(ref x, end);
        Buf.FadeIn(x, 8);
        Buf.FadeOut(x, rate / 100);
        Level(x, rate, trimDb);
        return Fx.Limit(x, rate, EffectPeak, 0.001, 0.05);
    }

    /// <summary>A looping effect keeps its exact length (its cycles fit it) and is limited as a circle.</summary>
    static float[] MasterLoop(float[] x, int rate, double trimDb)
    {
        Level(x, rate, trimDb);
        return Fx.Limit(x, rate, EffectPeak, 0.001, 0.05, loop: true);
    }

    static void Level(float[] x, int rate, double trimDb)
    {
        float peak = Buf.Peak(x), loud = Loudness(x, rate);
        if (peak <= 0) return;
        float gain = Math.Min(EffectPeak / peak, loud > 0 ? EffectLoudness / loud : float.MaxValue);
        Buf.Mul(x, gain * Fx.Db(trimDb));
    }

    /// <summary>
    /// How loud a clip sounds: the ear hears little below about 100 Hz and leans in around the
    /// presence range, so the signal is weighted that way before its loudest 100 ms is measured.
    /// </summary>
    internal static float Loudness(float[] x, int rate)
    {
        var w = Filter.Svf((float[])x.Clone(), rate, Pass.High, 110, 0.5);
        var presence = Filter.HighPass1((float[])w.Clone(), rate, 1500);
        Buf.Add(w, presence, 0, 0.58f);
        return Buf.MaxRms(w, rate / 10);
    }
}
