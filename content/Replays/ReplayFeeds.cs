using System.Text;
using Holdout.Platform;
using Button = Holdout.Platform.Button;

namespace Holdout.Content.Replays;

/// <summary>
/// Records a game as it runs: wraps whatever feeds the controls (the devices, the bot, nothing) and
/// writes, every frame, the real time the frame took, each stick that changed and each button pressed.
/// The lines go to the file at least every <see cref="FlushEvery"/> seconds of play, whole frames only,
/// so a game killed outright loses no more than that. Writing never stops the game: a write that fails
/// cuts the recording where its last whole frame stands (<see cref="Cut"/>) and the game goes on.
/// </summary>
public sealed class ReplayRecorder : IInputFeed, IDisposable
{
    /// <summary>Seconds of play between writes to the file, at most.</summary>
    public const float FlushEvery = 0.5f;
    private const int FlushBytes = 64 * 1024;
    // "end " and the longest frame count there is, and its line end.
    private const int EndLineRoom = 24;

    private readonly Stream _out;
    private readonly long _maxBytes;
    private readonly IInputFeed? _inner;
    private readonly StringBuilder _pending = new();
    private readonly StringBuilder _line = new();
    private readonly List<string> _presses = new();
    private readonly List<StickState> _changed = new();
    private readonly Dictionary<string, StickState> _written = new();
    private readonly List<(Joystick j, string path)> _sticks = new();
    private float _lastDelta = 1f / 60f;
    private float _sinceFlush;
    private long _writtenBytes;
    private bool _stopped, _closed;

    /// <param name="maxBytes">The most the file may hold; a recording that reaches it ends there, whole.</param>
    public ReplayRecorder(Runtime rt, Stream output, ReplayHeader header, IInputFeed? inner, long maxBytes = ReplayFile.MaxBytes)
    {
        _out = output;
        _inner = inner;
        _maxBytes = maxBytes;
        var earlier = rt.Pressed;
        rt.Pressed = b => { earlier?.Invoke(b); if (!_stopped) _presses.Add(ScenePath.Of(b.Object)); };
        _pending.Append(ReplayFile.HeaderText(header));
        // The header goes at once: a file that takes no writes is found before the first frame.
        Flush();
    }

    /// <summary>Frames recorded so far.</summary>
    public long Frames { get; private set; }
    /// <summary>Frames the file holds for certain: those written before the last write went through.</summary>
    public long FramesWritten { get; private set; }
    /// <summary>Why the recording stopped before the game did, or null while it runs whole.</summary>
    public string? Cut { get; private set; }
    /// <summary>The frames the file holds after a cut: it plays to there.</summary>
    public long CutAt { get; private set; }

    public void Sample(Runtime rt)
    {
        _inner?.Sample(rt);
        if (_stopped) { _presses.Clear(); return; }
        if (_sticks.Count == 0 || _sticks.Exists(static s => !s.j.Object.IsLive))
        {
            _sticks.Clear();
            foreach (var j in rt.FindAll<Joystick>(includeInactive: true)) _sticks.Add((j, ScenePath.Of(j.Object)));
        }
        _changed.Clear();
        foreach (var (j, path) in _sticks)
        {
            var now = new StickState(path, j.Horizontal, j.Vertical, j.Held);
            if (_written.TryGetValue(path, out var was) && Same(was, now)) continue;
            _written[path] = now;
            _changed.Add(now);
        }
        float delta = rt.Clock.RealDeltaTime;
        bool deltaChanged = BitConverter.SingleToInt32Bits(delta) != BitConverter.SingleToInt32Bits(_lastDelta);
        _lastDelta = delta;
        _line.Clear();
        ReplayFile.AppendFrame(_line, delta, deltaChanged, _changed, _presses);
        _presses.Clear();

        // Paths are escaped to ASCII and numbers are ASCII: a line's characters are its bytes.
        if (_line.Length > ReplayFile.MaxLineBytes)
        {
            End($"frame {Frames + 1}'s input is longer than a replay's line may be ({ReplayFile.MaxLineBytes} bytes)");
            return;
        }
        if (_writtenBytes + _pending.Length + _line.Length + EndLineRoom > _maxBytes)
        {
            End($"the replay reached the most a replay may hold ({_maxBytes} bytes)");
            return;
        }
        _pending.Append(_line);
        Frames++;
        _sinceFlush += delta;
        // (A hair short still counts: thirty frames of 1/60 s add up to a little under half a second.)
        if (_sinceFlush >= FlushEvery - 1e-4f || _pending.Length >= FlushBytes) Flush();
    }

    private static bool Same(StickState a, StickState b) =>
        a.Held == b.Held && BitConverter.SingleToInt32Bits(a.Horizontal) == BitConverter.SingleToInt32Bits(b.Horizontal)
        && BitConverter.SingleToInt32Bits(a.Vertical) == BitConverter.SingleToInt32Bits(b.Vertical);

    /// <summary>Writes what is waiting to the file, whole frames only. A failure cuts the recording; nothing is thrown.</summary>
    public void Flush()
    {
        if (_stopped || _pending.Length == 0) return;
        try
        {
            var bytes = Encoding.UTF8.GetBytes(_pending.ToString());
            _out.Write(bytes);
            _out.Flush();
            _writtenBytes += bytes.Length;
            _pending.Clear();
            FramesWritten = Frames;
            _sinceFlush = 0;
        }
        catch (Exception e)
        {
            // Whatever the file system says (a full disk, a file too large for it, a file that takes no
            // writes), the game goes on: only the recording stops.
            Stop(e.Message);
        }
    }

    /// <summary>A write failed: the file is taken back to its last whole frame and closed.</summary>
    private void Stop(string why)
    {
        _stopped = true;
        Cut = why;
        CutAt = FramesWritten;
        _pending.Clear();
        try { if (_out.CanSeek) _out.SetLength(_writtenBytes); } catch (Exception) { }
        try { _out.Dispose(); } catch (Exception) { }
    }

    /// <summary>The recording stops at a limit of its own: what it holds is written and closed with its end line.</summary>
    private void End(string why)
    {
        _pending.Append(ReplayFile.EndLine(Frames));
        Flush();
        if (_stopped) return;
        _stopped = true;
        Cut = why;
        CutAt = Frames;
        try { _out.Dispose(); } catch (Exception) { }
    }

    /// <summary>Ends the file with its frame count and closes it; never throws.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        if (_stopped) return;
        _pending.Append(ReplayFile.EndLine(Frames));
        Flush();
        if (_stopped) return;
        _stopped = true;
        try { _out.Dispose(); }
        catch (Exception e)
        {
            Cut = e.Message;
            CutAt = FramesWritten;
        }
    }
}

/// <summary>
/// Plays a replay back: the host steps each frame with the recorded real time, and the frame's input
/// puts every stick where it stood and presses what was pressed, in order. Frames come from the reader
/// one at a time, so a replay of hours takes the memory of one of a second.
/// </summary>
public sealed class ReplayPlayer : IInputFeed, IDisposable
{
    private readonly Func<ReplayFrame?> _next;
    private readonly ReplayReader? _reader;
    private readonly Queue<ReplayFrame> _due = new();
    private readonly Dictionary<string, StickState> _sticks = new();
    private readonly Dictionary<string, Joystick> _found = new();
    private long _sampled;
    private bool _diverged;

    /// <summary>Plays the reader's frames; the player closes it.</summary>
    public ReplayPlayer(ReplayReader reader)
    {
        _reader = reader;
        _next = reader.Next;
        FrameCount = reader.FrameCount;
    }

    public ReplayPlayer(IReadOnlyList<ReplayFrame> frames)
    {
        int i = 0;
        _next = () => i < frames.Count ? frames[i++] : null;
        FrameCount = frames.Count;
    }

    public long FrameCount { get; }
    /// <summary>Frames handed to the host so far.</summary>
    public long Stepped { get; private set; }
    public bool Finished => Stepped >= FrameCount;
    /// <summary>The replay asked for something the game would not do: it has gone its own way.</summary>
    public bool Diverged => _diverged;
    /// <summary>Why the frames stopped before the last (the file changed under the game), or null.</summary>
    public string? Problem => _reader?.Problem;

    /// <summary>The real time of the next frame to step, or false when the replay is over.</summary>
    public bool TryNextDelta(out float delta)
    {
        if (_next() is not { } f) { delta = 0; return false; }
        _due.Enqueue(f);
        Stepped++;
        delta = f.Delta;
        return true;
    }

    public void Sample(Runtime rt)
    {
        if (!_due.TryDequeue(out var f)) return;   // a frame the replay did not step
        _sampled++;
        foreach (var s in f.Sticks) _sticks[s.Path] = s;
        foreach (var (path, s) in _sticks)
        {
            if (!_found.TryGetValue(path, out var j) || !j.Object.IsLive)
            {
                j = ScenePath.Find(rt, path)?.Get<Joystick>()!;
                if (j == null) { _found.Remove(path); continue; }
                _found[path] = j;
            }
            j.Restore(s.Horizontal, s.Vertical, s.Held);
        }
        foreach (var p in f.Presses)
        {
            if (ScenePath.Find(rt, p)?.Get<Button>() is { } b && b.Press()) continue;
            if (!_diverged) rt.Log.Error($"replay: frame {_sampled}: '{Uri.UnescapeDataString(p)}' could not be pressed; the game has gone its own way");
            _diverged = true;
        }
    }

    public void Dispose() => _reader?.Dispose();
}
