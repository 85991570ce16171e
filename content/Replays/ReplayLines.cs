using System.Text;

namespace Holdout.Content.Replays;

/// <summary>
/// A replay's lines, read off a stream through one fixed buffer, so a file of any length takes the same
/// memory. Lines end at "\n", "\r\n" or a lone "\r" (as in map files); a byte order mark at the start is
/// not content; spaces and tabs at either end of a line do not count.
/// </summary>
internal sealed class ReplayLines
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    private readonly Stream _stream;
    private readonly byte[] _buffer = new byte[64 * 1024];
    private int _start, _end;
    private bool _eof;
    private long _read;

    public ReplayLines(Stream stream) { _stream = stream; }

    /// <summary>The number of the line last read, from 1.</summary>
    public int Number { get; private set; }

    /// <summary>What went wrong with the last line or the file, when <see cref="Next"/> gave false before the end.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// The next line, trimmed; false at the end of the file or on a problem (then <see cref="Problem"/>
    /// says which). <paramref name="whole"/> is false for a last line with no line end: a file cut short
    /// mid-write ends in one.
    /// </summary>
    public bool Next(out string line, out bool whole)
    {
        line = "";
        whole = true;
        while (true)
        {
            int at = _buffer.AsSpan(_start, _end - _start).IndexOfAny((byte)'\n', (byte)'\r');
            if (at >= 0) at += _start;
            // A "\r" last in the buffer may be the first half of a "\r\n".
            if (at >= 0 && (_buffer[at] == '\n' || at + 1 < _end || _eof))
            {
                int length = at - _start;
                int next = at + 1 + (_buffer[at] == '\r' && at + 1 < _end && _buffer[at + 1] == '\n' ? 1 : 0);
                bool ok = Decode(_start, length, out line);
                _start = next;
                return ok;
            }
            if (_eof)
            {
                if (_start >= _end) return false;
                // Cut mid-write, perhaps mid-character: it is never played, only seen.
                whole = false;
                Number++;
                line = Encoding.UTF8.GetString(_buffer, _start, _end - _start).Trim(' ', '\t');
                _start = _end;
                return true;
            }
            if (_end - _start > ReplayFile.MaxLineBytes)
            {
                Number++;
                Problem = $"the line is longer than a replay's line may be ({ReplayFile.MaxLineBytes} bytes)";
                return false;
            }
            if (!Fill()) return false;
        }
    }

    private bool Fill()
    {
        if (_start > 0)
        {
            Buffer.BlockCopy(_buffer, _start, _buffer, 0, _end - _start);
            _end -= _start;
            _start = 0;
        }
        int n = _stream.Read(_buffer, _end, _buffer.Length - _end);
        if (n == 0) { _eof = true; return true; }
        _read += n;
        if (_read > ReplayFile.MaxBytes)
        {
            Problem = $"the replay is too large: a replay holds at most {ReplayFile.MaxBytes} bytes ({ReplayFile.MaxBytes / (1024 * 1024)} MiB)";
            return false;
        }
        _end += n;
        return true;
    }

    private bool Decode(int start, int length, out string line)
    {
        Number++;
        var bytes = _buffer.AsSpan(start, length);
        if (Number == 1 && bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.Length > ReplayFile.MaxLineBytes)
        {
            line = "";
            Problem = $"the line is longer than a replay's line may be ({ReplayFile.MaxLineBytes} bytes)";
            return false;
        }
        try { line = StrictUtf8.GetString(bytes).Trim(' ', '\t'); }
        catch (DecoderFallbackException)
        {
            line = "";
            Problem = "the line is not UTF-8 text";
            return false;
        }
        return true;
    }
}
