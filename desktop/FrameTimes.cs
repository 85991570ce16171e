using System.Diagnostics;

namespace Holdout.Desktop;

/// <summary>
/// For --trace: what each drawn frame spent stepping the game, drawing it and presenting it, after a
/// warm-up, summed up as a median and a 99th percentile of each, so a slow frame can be laid at its part.
/// </summary>
public sealed class FrameTimes
{
    public enum Piece { Step, Draw, Present }

    private readonly int _skip;
    private readonly List<double>[] _parts = { new(), new(), new() };
    private readonly List<double> _whole = new();
    private readonly List<double> _between = new();
    private readonly double[] _now = new double[3];
    private long _mark, _lastPresented;
    private int _seen;
    private long _sprites;

    /// <param name="skip">Frames left out at the start: the window opening, the code compiling, a crowd coming together.</param>
    public FrameTimes(int skip) { _skip = Math.Max(0, skip); }

    public int Counted => _whole.Count;

    /// <summary>Starts the clock on a piece of this frame.</summary>
    public void Begin() => _mark = Stopwatch.GetTimestamp();

    /// <summary>Stops it and books the time since <see cref="Begin"/> to <paramref name="piece"/>.</summary>
    public void End(Piece piece) => _now[(int)piece] += Stopwatch.GetElapsedTime(_mark).TotalMilliseconds;

    /// <summary>The frame is presented: its parts are kept (past the warm-up) and the next frame starts from nothing.</summary>
    public void Presented(int sprites)
    {
        long now = Stopwatch.GetTimestamp();
        if (++_seen > _skip) _sprites += sprites;
        if (_seen > _skip) Add(_now[0], _now[1], _now[2], _lastPresented == 0 ? double.NaN : Stopwatch.GetElapsedTime(_lastPresented, now).TotalMilliseconds);
        _lastPresented = now;
        Array.Clear(_now);
    }

    /// <summary>One frame's figures in milliseconds; NaN between presents where there was no frame before.</summary>
    public void Add(double step, double draw, double present, double sincePrevious)
    {
        _parts[0].Add(step);
        _parts[1].Add(draw);
        _parts[2].Add(present);
        _whole.Add(step + draw + present);
        if (!double.IsNaN(sincePrevious)) _between.Add(sincePrevious);
    }

    /// <summary>The value below which the given share of the figures lie (nearest rank); NaN for none.</summary>
    public static double Percentile(List<double> values, double share)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(share * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>One line: median and 99th percentile of each part, of their sum, and of the time between presents.</summary>
    public string Describe()
    {
        string Pair(List<double> v) => $"{Percentile(v, 0.5):F2}/{Percentile(v, 0.99):F2}";
        return $"frames {Counted} (after {_skip}), {_sprites / Math.Max(1, Counted)} sprites a frame: median/99th percentile ms: step {Pair(_parts[0])}, draw {Pair(_parts[1])}, present {Pair(_parts[2])}, " +
               $"the three {Pair(_whole)}, between presents {Pair(_between)}";
    }
}
