using Holdout.Platform;
using Button = Holdout.Platform.Button;

namespace Holdout.Content.Replays;

/// <summary>
/// Records a game as it runs: wraps whatever feeds the controls (the devices, the bot, nothing) and
/// writes, every frame, the real time the frame took, each stick that changed and each button pressed.
/// </summary>
public sealed class ReplayRecorder : IInputFeed, IDisposable
{
    private readonly TextWriter _out;
    private readonly IInputFeed? _inner;
    private readonly List<string> _presses = new();
    private readonly List<StickState> _changed = new();
    private readonly Dictionary<string, StickState> _written = new();
    private readonly List<(Joystick j, string path)> _sticks = new();
    private float _lastDelta = 1f / 60f;
    private bool _closed;

    public ReplayRecorder(Runtime rt, TextWriter output, ReplayHeader header, IInputFeed? inner)
    {
        _out = output;
        _inner = inner;
        ReplayFile.WriteHeader(_out, header);
        var earlier = rt.Pressed;
        rt.Pressed = b => { earlier?.Invoke(b); _presses.Add(ScenePath.Of(b.Object)); };
    }

    public long Frames { get; private set; }

    public void Sample(Runtime rt)
    {
        _inner?.Sample(rt);
        if (_closed) return;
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
        ReplayFile.WriteFrame(_out, delta, deltaChanged, _changed, _presses);
        _presses.Clear();
        if (++Frames % 600 == 0) _out.Flush();
    }

    private static bool Same(StickState a, StickState b) =>
        a.Held == b.Held && BitConverter.SingleToInt32Bits(a.Horizontal) == BitConverter.SingleToInt32Bits(b.Horizontal)
        && BitConverter.SingleToInt32Bits(a.Vertical) == BitConverter.SingleToInt32Bits(b.Vertical);

    /// <summary>Ends the file with its frame count.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        ReplayFile.WriteEnd(_out, Frames);
        _out.Flush();
        _out.Dispose();
    }
}

/// <summary>
/// Plays a replay back: the host steps each frame with the recorded real time, and the frame's input
/// puts every stick where it stood and presses what was pressed, in order.
/// </summary>
public sealed class ReplayPlayer : IInputFeed
{
    private readonly IReadOnlyList<ReplayFrame> _frames;
    private readonly Dictionary<string, StickState> _sticks = new();
    private readonly Dictionary<string, Joystick> _found = new();
    private int _next;   // the frame whose delta the host takes next
    private int _sampled;
    private bool _diverged;

    public ReplayPlayer(IReadOnlyList<ReplayFrame> frames) { _frames = frames; }

    public int FrameCount => _frames.Count;
    public bool Finished => _next >= _frames.Count;
    /// <summary>The replay asked for something the game would not do: it has gone its own way.</summary>
    public bool Diverged => _diverged;

    /// <summary>The real time of the next frame to step, or false when the replay is over.</summary>
    public bool TryNextDelta(out float delta)
    {
        if (_next >= _frames.Count) { delta = 0; return false; }
        delta = _frames[_next++].Delta;
        return true;
    }

    public void Sample(Runtime rt)
    {
        if (_sampled >= _next) return;   // a frame the replay did not step
        var f = _frames[_sampled++];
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
}
