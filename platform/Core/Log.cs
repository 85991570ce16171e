namespace Holdout.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The runtime's log: plain lines, info to standard output, warnings and errors to standard error,
/// and every line kept in memory so tests and the headless summary can read them.
/// </summary>
public sealed class Log
{
    private readonly List<LogLine> _lines = new();
    private readonly object _gate = new();

    /// <summary>Whether lines are echoed to the console as well as captured.</summary>
    public bool Echo { get; set; }

    /// <summary>How many lines to keep; older ones go first, so a soak run cannot eat memory.</summary>
    public int Capacity { get; set; } = 100_000;

    public Log(bool echo = false) { Echo = echo; }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            if (_lines.Count >= Capacity) _lines.RemoveRange(0, Math.Max(1, Capacity / 10));
            _lines.Add(new LogLine(level, text));
            ErrorCount += level == LogLevel.Error ? 1 : 0;
        }
        if (!Echo) return;
        if (level == LogLevel.Info) Console.Out.WriteLine(text);
        else Console.Error.WriteLine(level == LogLevel.Error ? "error: " + text : text);
    }

    public int ErrorCount { get; private set; }

    public IReadOnlyList<LogLine> Lines { get { lock (_gate) return _lines.ToArray(); } }

    public IEnumerable<string> Texts(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text);

    public bool Contains(string text) => Lines.Any(l => l.Text == text);

    public void Clear() { lock (_gate) { _lines.Clear(); ErrorCount = 0; } }
}
