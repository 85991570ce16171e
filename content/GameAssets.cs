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
    public double SoundMs { get; }
    public double FontMs { get; }
    public double TotalMs { get; }

    private GameAssets(ArtBook art, SoundBank sounds, GameFont font, GameFont small, double artMs, double soundMs, double fontMs, double totalMs)
    {
        Art = art; Sounds = sounds; Font = font; SmallFont = small;
        ArtMs = artMs; SoundMs = soundMs; FontMs = fontMs; TotalMs = totalMs;
    }

    private static readonly Lazy<GameAssets> Shared = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The assets of this process; the first call builds them (art, sound and font side by side).</summary>
    public static GameAssets Get() => Shared.Value;

    private static GameAssets Build()
    {
        var total = Stopwatch.StartNew();
        double artMs = 0, soundMs = 0, fontMs = 0;
        var art = Task.Run(() => { var w = Stopwatch.StartNew(); var a = ArtBook.Paint(); artMs = w.Elapsed.TotalMilliseconds; return a; });
        var sound = Task.Run(() => { var w = Stopwatch.StartNew(); var s = SoundBank.Build(); soundMs = w.Elapsed.TotalMilliseconds; return s; });
        var font = Task.Run(() =>
        {
            var w = Stopwatch.StartNew();
            var f = (GameFont.Paint(64), GameFont.Paint(28));
            fontMs = w.Elapsed.TotalMilliseconds;
            return f;
        });
        Task.WaitAll(art, sound, font);
        return new GameAssets(art.Result, sound.Result, font.Result.Item1, font.Result.Item2, artMs, soundMs, fontMs, total.Elapsed.TotalMilliseconds);
    }
}
