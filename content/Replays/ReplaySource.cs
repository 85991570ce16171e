using System.Text;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Content.Replays;

/// <summary>
/// A replay held in memory, checked once, that any number of players can read from its start at once:
/// each game the theatre keeps (the one on screen, those parked along the timeline) reads its own.
/// The file's bytes are all it holds, a few megabytes for half an hour of play.
/// </summary>
public sealed class ReplaySource
{
    private readonly byte[] _bytes;

    private ReplaySource(byte[] bytes, string file, ReplayHeader header, long frames)
    {
        _bytes = bytes;
        File = file;
        Header = header;
        FrameCount = frames;
    }

    public string File { get; }
    public ReplayHeader Header { get; }
    public long FrameCount { get; }

    /// <summary>Reads and checks a replay file; on a problem null and why, naming the file and the line.</summary>
    public static ReplaySource? Open(string path, out string? error)
    {
        try
        {
            if (!System.IO.File.Exists(path)) { error = $"{path}: cannot read the replay: there is no such file"; return null; }
            return FromBytes(System.IO.File.ReadAllBytes(path), path, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{path}: cannot read the replay: {e.Message}";
            return null;
        }
    }

    public static ReplaySource? FromText(string text, string file, out string? error) =>
        FromBytes(new UTF8Encoding(false).GetBytes(text), file, out error);

    public static ReplaySource? FromBytes(byte[] bytes, string file, out string? error)
    {
        if (bytes.Length > ReplayFile.MaxBytes) { error = $"{file}: the replay is larger than a replay may be ({ReplayFile.MaxBytes} bytes)"; return null; }
        using var check = ReplayReader.Read(new MemoryStream(bytes, writable: false), file, out error);
        return check == null ? null : new ReplaySource(bytes, file, check.Header, check.FrameCount);
    }

    /// <summary>A player of the replay from its first frame.</summary>
    public ReplayPlayer NewPlayer() =>
        new(ReplayReader.Again(new MemoryStream(_bytes, writable: false), File, Header, FrameCount));
}

/// <summary>
/// One game played from a replay: its runtime, the player feeding it, and how many frames it has
/// stepped. Every cursor starts at frame 0 and only ever steps forward, on the replay's own frame
/// lengths, so two cursors at one frame are the same game.
/// </summary>
public sealed class ReplayCursor : IDisposable
{
    private readonly ReplayPlayer _player;
    private readonly MarkWatch _watch = new();
    private readonly ReplayMarks? _marks;
    private long _frame;
    private bool _peeked;
    private float _peekedDelta;

    public ReplayCursor(Runtime runtime, ReplayPlayer player, ReplayMarks? marks = null)
    {
        Runtime = runtime;
        _player = player;
        _marks = marks;
        runtime.InputFeed = player;
    }

    public Runtime Runtime { get; }
    /// <summary>Frames stepped so far: the game stands as it was after this many frames of the replay.</summary>
    public long Frame => Interlocked.Read(ref _frame);
    public bool Finished => !_peeked && _player.Finished;
    public bool Diverged => _player.Diverged;

    /// <summary>The real length of the next frame, without stepping it; false after the last.</summary>
    public bool TryPeek(out float delta)
    {
        if (!_peeked) _peeked = _player.TryNextDelta(out _peekedDelta);
        delta = _peekedDelta;
        return _peeked;
    }

    /// <summary>Steps one frame of the replay; false (nothing stepped) after the last.</summary>
    public bool Step()
    {
        if (!TryPeek(out var delta)) return false;
        _peeked = false;
        Runtime.Step(delta);
        long at = Interlocked.Increment(ref _frame);
        _watch.After(Runtime, at, _marks);
        return true;
    }

    public void Dispose() => _player.Dispose();
}

/// <summary>What the timeline shows of a replay: where each round began, each kill, each time the player went down.</summary>
public sealed class ReplayMarks
{
    private readonly object _gate = new();
    private readonly List<RoundMark> _rounds = new();
    private readonly List<long> _kills = new();
    private readonly List<long> _downs = new();
    private long _scannedTo;

    public ReplayMarks(long frameCount) { FrameCount = frameCount; }

    public long FrameCount { get; }
    /// <summary>Frames looked at so far: marks beyond are not known yet.</summary>
    public long ScannedTo { get { lock (_gate) return _scannedTo; } }
    public bool Complete => ScannedTo >= FrameCount;

    public RoundMark[] Rounds { get { lock (_gate) return _rounds.ToArray(); } }
    public long[] Kills { get { lock (_gate) return _kills.ToArray(); } }
    public long[] Downs { get { lock (_gate) return _downs.ToArray(); } }

    /// <summary>A frame's marks, from whichever game reaches it first: every game says the same of it.</summary>
    internal void Offer(long frame, in MarkWatch.Seen seen)
    {
        lock (_gate)
        {
            if (frame != _scannedTo + 1) return;
            _scannedTo = frame;
            if (seen.Round > 0) _rounds.Add(new RoundMark(frame, seen.Round));
            for (int i = 0; i < seen.Kills; i++) _kills.Add(frame);
            if (seen.Down) _downs.Add(frame);
        }
    }
}

/// <summary>A round's start on the timeline: the first frame the round's number shows.</summary>
public readonly record struct RoundMark(long Frame, int Round);

/// <summary>Follows one game frame by frame for what the timeline marks. It only reads.</summary>
internal sealed class MarkWatch
{
    private Controller? _controller;
    private int _round, _kills;
    private Player? _player;
    private float _health;

    internal readonly record struct Seen(int Round, int Kills, bool Down);

    public void After(Runtime rt, long frame, ReplayMarks? marks)
    {
        // Every frame counts, even one another game has marked already: this game may be the one to go on from here.
        if (marks == null || marks.Complete) return;
        int round = 0, kills = 0;
        bool down = false;
        if (_controller == null || !_controller.Object.IsLive)
        {
            var c = rt.FindFirst<Controller>();
            // A new game: its first round begins here.
            if (c != null) { _round = 0; _kills = c.totalKills; }
            _controller = c;
        }
        if (_controller is { } ctl)
        {
            if (ctl.Round != _round) { round = ctl.Round; _round = ctl.Round; }
            if (ctl.totalKills > _kills) kills = ctl.totalKills - _kills;
            _kills = ctl.totalKills;
        }
        if (_player == null || !_player.Object.IsLive)
        {
            _player = rt.FindFirst<Player>();
            _health = _player?.health ?? 0;
        }
        if (_player is { } p)
        {
            down = p.health <= 0 && _health > 0;
            _health = p.health;
        }
        marks.Offer(frame, new Seen(round, kills, down));
    }
}
