using Holdout.Platform;

namespace Holdout.Content.Replays;

/// <summary>Where a seek went on from: the game on screen, a game parked on the timeline (or on its way to its place there), or the start.</summary>
public enum SeekFrom { Live, Parked, Start }

/// <summary>What a seek did: the frame it went on from, how, and how many frames it played to get there.</summary>
public readonly record struct SeekResult(long Target, long From, SeekFrom How, long Stepped);

/// <summary>
/// Moves through a replay: any frame is reached by playing the game forward, on the replay's own
/// frames, from the nearest game that stands at or before it. Besides the game on screen, games are
/// parked every <see cref="ParkEvery"/> frames along the timeline, each played there from the start on
/// a core of its own in the background (and one to the end, which also marks the timeline); a seek
/// takes the nearest, parked or still on its way, and its place is played again behind it. No state is
/// ever copied, so a seek is exact: the frame it shows is the frame the replay plays to.
/// </summary>
public sealed class ReplaySeeker : IDisposable
{
    /// <summary>The fewest frames between two parked games: a minute of play, which steps in a fraction of a second.</summary>
    public const long MinParkEvery = 60 * 60;
    /// <summary>The most games parked along one replay; a longer replay parks them further apart.</summary>
    public const int MaxParks = 10;

    private readonly Func<Runtime> _newRuntime;
    private readonly Slot[] _slots;
    private readonly object _gate = new();
    private readonly List<Slot> _queue = new();
    private readonly Thread[] _workers;
    private bool _disposed;
    private int _seeking;

    /// <param name="newRuntime">A fresh game on the replay's seed and options, silent: every parked game is one.</param>
    /// <param name="live">The game on screen at frame 0, if the host has made it already (with its sound); else one is made.</param>
    /// <param name="workers">Background cores for the parked games; 0 parks none (every seek back goes from the start).</param>
    /// <param name="parkEvery">Frames between parked games; 0 chooses from the replay's length.</param>
    public ReplaySeeker(ReplaySource source, Func<Runtime> newRuntime, Runtime? live = null, int workers = -1, long parkEvery = 0)
    {
        Source = source;
        _newRuntime = newRuntime;
        Marks = new ReplayMarks(source.FrameCount);
        Live = new ReplayCursor(live ?? newRuntime(), source.NewPlayer(), Marks);
        ParkEvery = parkEvery > 0 ? parkEvery : Math.Max(MinParkEvery, (source.FrameCount + MaxParks - 1) / MaxParks);
        if (workers < 0) workers = Math.Clamp(Environment.ProcessorCount - 2, 1, MaxParks);
        var frames = new List<long>();
        if (workers > 0)
        {
            for (long f = ParkEvery; f < source.FrameCount; f += ParkEvery) frames.Add(f);
            // The game played to the end marks the whole timeline on its way: it goes first.
            if (source.FrameCount > 0) frames.Insert(0, source.FrameCount);
        }
        _slots = frames.Select(f => new Slot(f)).ToArray();
        _queue.AddRange(_slots);
        _workers = new Thread[Math.Min(workers, _slots.Length)];
        for (int i = 0; i < _workers.Length; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = $"replay park {i}", Priority = ThreadPriority.BelowNormal };
            _workers[i].Start();
        }
    }

    public ReplaySource Source { get; }
    public ReplayMarks Marks { get; }
    public long FrameCount => Source.FrameCount;
    public long ParkEvery { get; }
    /// <summary>The game on screen.</summary>
    public ReplayCursor Live { get; private set; }

    /// <summary>Where games are parked, or will be.</summary>
    public long[] ParkFrames => _slots.Select(s => s.Frame).ToArray();

    /// <summary>The frames of the games parked in their places now.</summary>
    public long[] Parked()
    {
        var at = new List<long>();
        foreach (var s in _slots) lock (s) if (s.Parked != null) at.Add(s.Frame);
        return at.ToArray();
    }

    /// <summary>Blocks until every parked game is in its place (the tests' and the benchmark's); false if they are not within the limit (a minute).</summary>
    public bool WaitForParks(TimeSpan? limit = null)
    {
        var until = DateTime.UtcNow + (limit ?? TimeSpan.FromMinutes(1));
        while (true)
        {
            bool all = true;
            foreach (var s in _slots) lock (s) all &= s.Parked != null;
            if (all) return true;
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(5);
        }
    }

    /// <summary>One frame forward on screen; false at the end.</summary>
    public bool StepLive() => Live.Step();

    /// <summary>
    /// Puts the game on screen at <paramref name="target"/> (clamped to the replay), played there from the
    /// nearest game at or before it. The game that was on screen is handed to a parked place it can still
    /// reach, or let go.
    /// </summary>
    public SeekResult Seek(long target)
    {
        target = Math.Clamp(target, 0, FrameCount);
        var old = Live;
        ReplayCursor? start = old.Frame <= target ? old : null;
        var how = SeekFrom.Live;
        // A parked game, or one on its way, nearer than the one on screen.
        Slot? best = null;
        foreach (var s in _slots)
        {
            long f = s.Standing;
            if (f >= 0 && f <= target && f > (start?.Frame ?? -1) && f > (best?.Standing ?? -1)) best = s;
        }
        if (best != null && best.Take(target) is { } taken)
        {
            start = taken;
            how = SeekFrom.Parked;
            Requeue(best);
        }
        if (start == null)
        {
            start = new ReplayCursor(_newRuntime(), Source.NewPlayer(), Marks);
            how = SeekFrom.Start;
        }
        long from = start.Frame;
        // The parked games wait while a seek plays: the one the player waits for has the cores first.
        Interlocked.Increment(ref _seeking);
        try { while (start.Frame < target && start.Step()) { } }
        finally { Interlocked.Decrement(ref _seeking); }
        Live = start;
        if (old != start) Donate(old);
        return new SeekResult(target, from, how, start.Frame - from);
    }

    /// <summary>The game let go from the screen goes on in the background to a place it can still reach, if one wants it.</summary>
    private void Donate(ReplayCursor old)
    {
        lock (_gate)
        {
            foreach (var s in _slots.OrderBy(s => s.Frame))
            {
                if (s.Frame < old.Frame) continue;
                if (s.Offer(old)) return;
            }
        }
        old.Dispose();
    }

    private void Requeue(Slot s)
    {
        lock (_gate)
        {
            if (!_queue.Contains(s)) _queue.Add(s);
            Monitor.PulseAll(_gate);
        }
    }

    private void Work()
    {
        while (true)
        {
            Slot s;
            lock (_gate)
            {
                while (!_disposed && _queue.Count == 0) Monitor.Wait(_gate);
                if (_disposed) return;
                s = _queue[0];
                _queue.RemoveAt(0);
            }
            s.Run(() => new ReplayCursor(_newRuntime(), Source.NewPlayer(), Marks), () => _disposed, () => Volatile.Read(ref _seeking) > 0);
        }
    }

    public void Dispose()
    {
        lock (_gate) { _disposed = true; Monitor.PulseAll(_gate); }
        foreach (var w in _workers) w.Join();
        foreach (var s in _slots) s.Clear();
        Live.Dispose();
    }

    /// <summary>A place on the timeline where a game is parked: the game there, or the one on its way.</summary>
    private sealed class Slot(long frame)
    {
        public readonly long Frame = frame;
        public ReplayCursor? Parked;
        private ReplayCursor? _running;
        // Frames stepped under the lock at a time: a seek waits at most this many for a game on its way.
        private const int Batch = 32;

        /// <summary>The frame of the game here or on its way (read without the lock: a hint), or -1.</summary>
        public long Standing => Parked?.Frame ?? _running?.Frame ?? -1;

        /// <summary>Takes the game here if it stands at or before the frame; null if it has gone or gone past.</summary>
        public ReplayCursor? Take(long atMost)
        {
            lock (this)
            {
                var c = Parked ?? _running;
                if (c == null || c.Frame > atMost) return null;
                Parked = null;
                _running = null;
                return c;
            }
        }

        /// <summary>A game behind this place may take up the way here, if it is further on than the one on its way.</summary>
        public bool Offer(ReplayCursor c)
        {
            lock (this)
            {
                if (Parked != null || c.Frame > Frame) return false;
                if (_running != null && _running.Frame >= c.Frame) return false;
                _running?.Dispose();
                _running = c;
                return true;
            }
        }

        /// <summary>Plays a game to this place: the one already on its way, or a new one from the start.</summary>
        public void Run(Func<ReplayCursor> fresh, Func<bool> stop, Func<bool> wait)
        {
            lock (this)
            {
                if (Parked != null) return;
                _running ??= fresh();
            }
            while (!stop())
            {
                if (wait()) { Thread.Sleep(1); continue; }
                lock (this)
                {
                    var c = _running;
                    // Taken by a seek: the place is queued again by the one who took it.
                    if (c == null) return;
                    for (int i = 0; i < Batch && c.Frame < Frame && c.Step(); i++) { }
                    if (c.Frame >= Frame || c.Finished)
                    {
                        Parked = c;
                        _running = null;
                        return;
                    }
                }
            }
        }

        public void Clear()
        {
            lock (this)
            {
                Parked?.Dispose();
                _running?.Dispose();
                Parked = _running = null;
            }
        }
    }
}
