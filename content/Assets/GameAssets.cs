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

    private GameAssets(ArtBook art, SoundBank sounds, GameFont font, GameFont small, double artMs, double soundMs, double fontMs, double totalMs,
                       TaskCompletionSource? rest = null)
    {
        Art = art; Sounds = sounds; Font = font; SmallFont = small;
        ArtMs = artMs; SoundMs = soundMs; FontMs = fontMs; TotalMs = totalMs;
        _rest = rest;
    }

    private static readonly object Gate = new();
    private static GameAssets? _shared;
    // What the sounds held back for the first frame wait for.
    private readonly TaskCompletionSource? _rest;
    private Task? _restOfArt;
    private readonly object _finishing = new();

    /// <summary>The assets of this process; the first call builds them (art, sound and font side by side).</summary>
    public static GameAssets Get()
    {
        var assets = Get(forFirstFrame: false);
        assets.FinishInBackground();
        assets.Art.PaintAll();
        return assets;
    }

    /// <summary>
    /// The same for a window that wants its first frame soon: back once the fonts and what the menu
    /// shows are painted and its music and buttons made. The rest waits for <see cref="FinishInBackground"/>,
    /// so it does not take the cores from the window opening; a sprite or sound wanted before it is
    /// ready is painted there and then, or waited for.
    /// </summary>
    public static GameAssets GetForFirstFrame() => Get(forFirstFrame: true);

    /// <summary>Paints and synthesises the rest alongside the game; the book says when the art is complete.</summary>
    public void FinishInBackground()
    {
        lock (_finishing)
        {
            if (_restOfArt != null) return;
            _restOfArt = Task.Run(Art.PaintAll);
            _rest?.TrySetResult();
        }
    }

    private static GameAssets Get(bool forFirstFrame)
    {
        lock (Gate) return _shared ??= Build(forFirstFrame);
    }

    private static GameAssets Build(bool forFirstFrame)
    {
        var total = Stopwatch.StartNew();
        // While the window opens, the menu's own on a few cores (see Cores); what they start keeps to them.
        if (forFirstFrame) Cores.KeepTo(4);
        try { return Build(forFirstFrame, total); }
        finally { if (forFirstFrame) Cores.KeepTo(0); }
    }

    private static GameAssets Build(bool forFirstFrame, Stopwatch total)
    {
        double artMs = 0, soundMs = 0, fontMs = 0;
        var book = ArtBook.Blank();
        var art = Task.Run(() =>
        {
            var w = Stopwatch.StartNew();
            if (forFirstFrame) book.PaintFirst(ArtBook.MenuFirst);
            else book.PaintAll();
            artMs = w.Elapsed.TotalMilliseconds;
        });
        var font = Task.Run(() =>
        {
            var w = Stopwatch.StartNew();
            var f = (GameFont.Paint(64), GameFont.Paint(28));
            fontMs = w.Elapsed.TotalMilliseconds;
            return f;
        });
        var rest = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Task<SoundBank> sound = forFirstFrame
            ? Task.FromResult(Timed(() => SoundBank.Start(restAfter: rest.Task, firstAfter: rest.Task), out soundMs))
            : Task.Run(() => { var w = Stopwatch.StartNew(); var s = SoundBank.Build(); soundMs = w.Elapsed.TotalMilliseconds; return s; });
        Task.WaitAll(art, sound, font);
        return new GameAssets(book, sound.Result, font.Result.Item1, font.Result.Item2, artMs, soundMs, fontMs, total.Elapsed.TotalMilliseconds, rest);
    }

    /// <summary>The same sounds and fonts with another art book: to see what a scene asks of a book.</summary>
    internal static GameAssets WithArt(ArtBook art, GameAssets from) =>
        new(art, from.Sounds, from.Font, from.SmallFont, 0, 0, 0, 0);

    private static T Timed<T>(Func<T> make, out double ms)
    {
        var w = Stopwatch.StartNew();
        var made = make();
        ms = w.Elapsed.TotalMilliseconds;
        return made;
    }
}
