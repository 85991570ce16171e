using Holdout.Platform;

namespace Holdout.Desktop;

/// <summary>
/// For scripted checks (--trace): every button pressed and every sound started, one line each, with the
/// wall-clock time, so a script can line them up with what it sent and recorded.
/// </summary>
public sealed class TraceEvents
{
    private readonly Runtime _rt;
    private readonly List<string> _pending = new();
    private long _soundsSeen;

    public TraceEvents(Runtime rt)
    {
        _rt = rt;
        var earlier = rt.Pressed;
        rt.Pressed = b => { earlier?.Invoke(b); _pending.Add($"trace: press {b.Object.Name} at {Now()} ms"); };
    }

    /// <summary>Wall-clock milliseconds (Unix time), the clock a script on the same machine reads too.</summary>
    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Writes what happened since the last call.</summary>
    public void Write()
    {
        var audio = _rt.Audio;
        long fresh = audio.RecordedTotal - _soundsSeen;
        var record = audio.Record;
        for (int i = (int)Math.Max(0, record.Count - fresh); i < record.Count; i++)
            if (record[i].Action == AudioAction.Play) _pending.Add($"trace: sound {record[i].Clip} at {Now()} ms");
        _soundsSeen = audio.RecordedTotal;
        if (_pending.Count == 0) return;
        foreach (var line in _pending) Console.Out.WriteLine(line);
        _pending.Clear();
        Console.Out.Flush();
    }
}
