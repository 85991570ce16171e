using System.Diagnostics;
using Holdout.Content.Art;
using Holdout.Content.Audio;

namespace Holdout.Content;

/// <summary>Everything painted and synthesised at start-up, built once per run.</summary>
public sealed class GameAssets
{
    public ArtBook Art { get; }
    public SoundBank Sounds { get; }
    public GameFont Font { get; }
    /// <summary>The same face painted for small interface text.</summary>
    public GameFont SmallFont { get; }
    public double ArtMs { get; }
    /// <summary>Until the bank was in hand: with the sounds made in the background, only its start.</summary>
    public double SoundMs { get; }
    public double FontMs { get; }
    public double TotalMs { get; }

    private GameAssets(ArtBook art, SoundBank sounds, GameFont font, GameFont small, double artMs, double soundMs, double fontMs, double totalMs)
    {
        Art = art; Sounds = sounds; Font = font; SmallFont = small;
        ArtMs = artMs; SoundMs = soundMs; FontMs = fontMs; TotalMs = totalMs;
    }

    private static readonly object Gate = new();
    private static GameAssets? _shared;

    /// <summary>The assets of this process; the first call builds them (art, sound and font side by side).</summary>
    public static GameAssets Get() => Get(soundsInBackground: false);

    /// <summary>
    /// The same for a window that wants its first frame soon: back once the art and the fonts are
    /// painted, with the sounds still being made (the menu's music and buttons first, the rest after
    /// the painting); a sound played before it is made is waited for.
    /// </summary>
    public static GameAssets GetForFirstFrame() => Get(soundsInBackground: true);

    private static GameAssets Get(bool soundsInBackground)
    {
        lock (Gate) return _shared ??= Build(soundsInBackground);
    }

    private static GameAssets Build(bool soundsInBackground)
    {
        var total = Stopwatch.StartNew();
        double artMs = 0, soundMs = 0, fontMs = 0;
        var art = Task.Run(() => { var w = Stopwatch.StartNew(); var a = ArtBook.Paint(); artMs = w.Elapsed.TotalMilliseconds; return a; });
        var font = Task.Run(() =>
        {
            var w = Stopwatch.StartNew();
            var f = (GameFont.Paint(64), GameFont.Paint(28));
            fontMs = w.Elapsed.TotalMilliseconds;
            return f;
        });
        Task<SoundBank> sound = soundsInBackground
            ? Task.FromResult(Timed(() => SoundBank.Start(restAfter: Task.WhenAll(art, font)), out soundMs))
            : Task.Run(() => { var w = Stopwatch.StartNew(); var s = SoundBank.Build(); soundMs = w.Elapsed.TotalMilliseconds; return s; });
        Task.WaitAll(art, sound, font);
        return new GameAssets(art.Result, sound.Result, font.Result.Item1, font.Result.Item2, artMs, soundMs, fontMs, total.Elapsed.TotalMilliseconds);
    }

    private static T Timed<T>(Func<T> make, out double ms)
    {
        var w = Stopwatch.StartNew();
        var made = make();
        ms = w.Elapsed.TotalMilliseconds;
        return made;
    }
}
