using System.Globalization;
using Holdout.Content.Maps;
using Holdout.Platform;

namespace Holdout.Content.Replays;

/// <summary>
/// Reads a replay file as it plays: the whole file is checked once before anything starts (every line,
/// the frame count, the end line), then read again frame by frame, so the memory a replay takes does not
/// grow with its length.
/// </summary>
public sealed class ReplayReader : IDisposable
{
    private readonly Stream _stream;
    private readonly string _file;
    private ReplayLines _lines;
    private ReplayParse _parse;
    private long _given;

    private ReplayReader(Stream stream, string file, ReplayHeader header, long frames)
    {
        _stream = stream;
        _file = file;
        Header = header;
        FrameCount = frames;
        _lines = new ReplayLines(stream);
        _parse = new ReplayParse(_lines, file);
    }

    public ReplayHeader Header { get; }
    /// <summary>The whole frames the file holds (a file cut short: those before the cut).</summary>
    public long FrameCount { get; }
    /// <summary>Why the frames stopped before <see cref="FrameCount"/> (the file changed under the game), or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Opens and checks a replay file; on any problem null and a message naming the file, the line and the reason.</summary>
    public static ReplayReader? Open(string path, out string? error)
    {
        error = null;
        FileStream? stream = null;
        try
        {
            if (Directory.Exists(path)) { error = $"{path}: cannot read the replay: it is a directory, not a file"; return null; }
            if (!File.Exists(path)) { error = $"{path}: cannot read the replay: there is no such file"; return null; }
            if (FileKind.Of(path) is { } kind && kind != FileKind.Regular)
            { error = $"{path}: cannot read the replay: it is {FileKind.Describe(kind)}, not a regular file"; return null; }
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var reader = Read(stream, path, out error);
            if (reader == null) stream.Dispose();
            return reader;
        }
        catch (IOException e) when (HeldByAnotherRun(e))
        {
            stream?.Dispose();
            error = $"{path}: cannot read the replay: another run of the game is recording into it";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stream?.Dispose();
            error = $"{path}: cannot read the replay: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Whether opening a file failed because another run holds it (recording into it holds it for itself):
    /// a sharing violation on Windows, the lock's "would block" on Unix.
    /// </summary>
    public static bool HeldByAnotherRun(IOException e) =>
        e.HResult == unchecked((int)0x80070020) || !OperatingSystem.IsWindows() && e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    /// <summary>Checks a replay on a stream that can go back to its start; the reader owns the stream from here.</summary>
    public static ReplayReader? Read(Stream stream, string file, out string? error)
    {
        var lines = new ReplayLines(stream);
        var parse = new ReplayParse(lines, file);
        if (parse.Header() is not { } header) { error = parse.Problem; return null; }
        long frames = 0;
        while (parse.Frame() is not null) frames++;
        if (parse.Problem != null) { error = parse.Problem; return null; }
        error = null;
        stream.Seek(0, SeekOrigin.Begin);
        var reader = new ReplayReader(stream, file, header, frames);
        if (reader._parse.Header() is null) { error = reader._parse.Problem; return null; }
        return reader;
    }

    /// <summary>A replay already checked, read again from its start on a stream of its own: no second check.</summary>
    internal static ReplayReader Again(Stream stream, string file, ReplayHeader header, long frames)
    {
        var reader = new ReplayReader(stream, file, header, frames);
        reader._parse.Header();
        return reader;
    }

    /// <summary>The next frame, or null after the last.</summary>
    public ReplayFrame? Next()
    {
        if (_given >= FrameCount || Problem != null) return null;
        var f = _parse.Frame();
        if (f == null) { Problem = _parse.Problem ?? $"{_file}: the replay changed while it played: it ends after {_given} of its {FrameCount} frames"; return null; }
        _given++;
        return f;
    }

    /// <summary>Every frame, for a short replay read whole (the tests').</summary>
    public List<ReplayFrame> ReadAll()
    {
        var all = new List<ReplayFrame>();
        while (Next() is { } f) all.Add(f);
        return all;
    }

    public void Dispose() => _stream.Dispose();
}

/// <summary>The header and frame lines of a replay, one at a time, each checked.</summary>
internal sealed class ReplayParse(ReplayLines lines, string file)
{
    private float _delta = 1f / 60f;
    private long _frames;
    private bool _ended;
    private string? _held;   // a line read ahead
    // The sticks a replay names, each kept as it last stood while the replay plays: a handful in a real game.
    private readonly HashSet<string> _stickPaths = new(StringComparer.Ordinal);
    private const int MaxSticks = 64;

    public string? Problem { get; private set; }

    private string? Fail(string why) => Problem ??= $"{file}:{Math.Max(1, lines.Number)}: {why}";

    /// <summary>The next line that has something on it; null at the end (a cut last line counts as the end) or on a problem.</summary>
    private string? NextLine(out bool cut)
    {
        cut = false;
        if (_held != null) { var h = _held; _held = null; return h; }
        while (lines.Next(out var line, out bool whole))
        {
            // A file cut short (the game was killed mid-write) ends in a partial line: it is not played.
            if (!whole) { cut = true; return null; }
            if (line.Length > 0) return line;
        }
        if (lines.Problem != null) Fail(lines.Problem);
        return null;
    }

    public ReplayHeader? Header()
    {
        string? Next(string key)
        {
            var line = NextLine(out _);
            if (Problem != null) return null;
            if (line == null) { Fail(lines.Number == 0 ? "the file is empty: it is not a holdout replay" : $"the file ends before its '{key}' line"); return null; }
            var (word, rest) = Split(line);
            if (word != key) { Fail(key == ReplayFile.Magic ? "not a holdout replay" : $"expected the '{key}' line, found \"{Clip(line)}\""); return null; }
            // Spaces between words count as one, as in map files.
            return string.Join(' ', Words(rest));
        }
        if (Next(ReplayFile.Magic) is not { } format) return null;
        if (format != ReplayHeader.Format.ToString(CultureInfo.InvariantCulture))
        { Fail($"replay format {Clip(format)}; this build reads format {ReplayHeader.Format}"); return null; }
        if (Next("version") is not { } version) return null;
        if (Next("map") is not { } mapLine) return null;
        var mapParts = Words(mapLine);
        if (mapParts.Length != 2) { Fail("expected 'map HASH NAME'"); return null; }
        if (Next("seed") is not { } seedText) return null;
        if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
        {
            Fail(Numbers.IsWhole(seedText)
                ? $"the seed {Clip(seedText)} is out of range: a seed is a whole number from {int.MinValue} to {int.MaxValue}"
                : $"the seed \"{Clip(seedText)}\" is not a whole number");
            return null;
        }
        if (Next("start") is not { } start) return null;
        if (start is not ("menu" or "map")) { Fail($"the start scene \"{Clip(start)}\" is not menu or map"); return null; }
        if (Next("ads") is not { } ads) return null;
        if (ads is not ("ready" or "unready" or "fail" or "skip")) { Fail($"the advertisement mode \"{Clip(ads)}\" is not one of ready, unready, fail, skip"); return null; }
        if (Next("options") is not { } options) return null;
        if (Next("frames") is null) return null;
        return new ReplayHeader(version, Uri.UnescapeDataString(mapParts[1]), mapParts[0], seed, start, ads, options);
    }

    /// <summary>The next frame; null at the end of the frames or on a problem.</summary>
    public ReplayFrame? Frame()
    {
        while (true)
        {
            var line = NextLine(out _);
            if (line == null) return null;
            if (_ended) { Fail("nothing may follow the 'end' line"); return null; }
            var (word, rest) = Split(line);
            if (word == "end")
            {
                if (!long.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count != _frames)
                { Fail($"the end line says \"{Clip(rest)}\" frames, but {_frames} were read"); return null; }
                _ended = true;
                continue;
            }
            var f = ParseFrame(line);
            if (f != null) _frames++;
            return f;
        }
    }

    private ReplayFrame? ParseFrame(string line)
    {
        var sticks = new List<StickState>();
        var presses = new List<string>();
        if (line != ".")
            foreach (var token in Words(line))
            {
                if (token.StartsWith("dt=", StringComparison.Ordinal))
                {
                    var text = token[3..];
                    if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !float.IsFinite(d) || d < 0)
                    { Fail($"the frame length \"{Clip(text)}\" is not a number of seconds"); return null; }
                    if (d > Clock.MaxFrame)
                    { Fail($"the frame length {Clip(text)} s is longer than a frame can be: at most {Clock.MaxFrame.ToString(CultureInfo.InvariantCulture)} s"); return null; }
                    _delta = d;
                }
                else if (token.StartsWith("p:", StringComparison.Ordinal) && token.Length > 2) presses.Add(token[2..]);
                else if (token.StartsWith("s:", StringComparison.Ordinal) && token.IndexOf('=') is > 2 and var eq)
                {
                    var value = token[(eq + 1)..];
                    var path = token[2..eq];
                    if (_stickPaths.Add(path) && _stickPaths.Count > MaxSticks)
                    { Fail($"the replay names more than {MaxSticks} sticks, the most a replay may hold"); return null; }
                    if (value == "-") { sticks.Add(new StickState(path, 0, 0, false)); continue; }
                    var v = value.Split(',');
                    if (v.Length is < 2 or > 3
                        || !float.TryParse(v[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x)
                        || !float.TryParse(v[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) || !float.IsFinite(y)
                        || (v.Length == 3 && v[2] != "0"))
                    { Fail($"the stick value \"{Clip(value)}\" is not 'x,y', 'x,y,0' or '-'"); return null; }
                    if (MathF.Abs(x) > MaxStick || MathF.Abs(y) > MaxStick)
                    { Fail($"the stick value \"{Clip(value)}\" is off the stick: each of x and y goes from -1 to 1"); return null; }
                    sticks.Add(new StickState(path, x, y, v.Length == 2));
                }
                else { Fail($"\"{Clip(token)}\" is not a frame length (dt=), a stick (s:) or a press (p:)"); return null; }
            }
        return new ReplayFrame(_delta, sticks, presses);
    }

    // A stick is kept inside the unit circle; a hair over 1 is the rounding of that.
    private const float MaxStick = 1.0001f;

    private static (string Word, string After) Split(string line)
    {
        int sp = line.IndexOfAny([' ', '\t']);
        return sp < 0 ? (line, "") : (line[..sp], line[(sp + 1)..].TrimStart(' ', '\t'));
    }

    private static string[] Words(string line) => line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);

    internal static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";
}

/// <summary>Whole numbers as typed, whatever their size.</summary>
public static class Numbers
{
    /// <summary>An optional sign and digits only: a whole number, perhaps too large for the game.</summary>
    public static bool IsWhole(string s)
    {
        var t = s.AsSpan();
        if (t.Length > 0 && t[0] is '+' or '-') t = t[1..];
        return t.Length > 0 && !t.ContainsAnyExceptInRange('0', '9');
    }
}
