using System.Collections;

namespace Holdout.Platform;

/// <summary>What a routine yields: a wait of game time, of real time, or until the next frame.</summary>
public sealed class Wait
{
    internal enum Kind { NextFrame, GameSeconds, RealSeconds }
    internal readonly Kind What;
    internal readonly double Length;

    private Wait(Kind what, double seconds) { What = what; Length = seconds; }

    /// <summary>Resumes after this many seconds of game time (frozen at time scale 0).</summary>
    public static Wait Seconds(float seconds) => new(Kind.GameSeconds, seconds);

    /// <summary>Resumes after this many seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(Kind.RealSeconds, seconds);

    /// <summary>Resumes in the next frame. Yielding null means the same.</summary>
    public static readonly Wait NextFrame = new(Kind.NextFrame, 0);
}

/// <summary>The handle of a started routine; stopping it ends the routine where it waits.</summary>
public sealed class RoutineHandle
{
    internal readonly Behaviour Owner;
    internal readonly IEnumerator Steps;
    internal Wait.Kind WaitKind;
    internal double ResumeAt;
    internal long ResumeFrame;

    internal RoutineHandle(Behaviour owner, IEnumerator steps) { Owner = owner; Steps = steps; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>The runtime's routines: started on a behaviour, resumed in the frame's routine step.</summary>
public sealed class RoutineRunner
{
    private readonly Runtime _rt;
    private readonly List<RoutineHandle> _running = new();

    internal RoutineRunner(Runtime rt) { _rt = rt; }

    public int Count => _running.Count;

    internal RoutineHandle Start(Behaviour owner, IEnumerator steps)
    {
        var h = new RoutineHandle(owner, steps);
        if (owner.Dead || !owner.Object.IsAlive || !owner.Object.ActiveInHierarchy)
        {
            _rt.Log.Warning($"routine not started: '{owner.Object.Name}' is inactive");
            h.IsRunning = false;
            return h;
        }
        _running.Add(h);
        Advance(h);
        return h;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var h in _running)
            if (h.Owner == owner) h.IsRunning = false;
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var h in _running)
            if (h.Owner.Object == obj) h.IsRunning = false;
    }

    /// <summary>Resumes every routine whose wait is over. Routines started meanwhile wait for the next frame.</summary>
    internal void ResumeDue()
    {
        var clock = _rt.Clock;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var h = _running[i];
            if (!h.IsRunning) continue;
            if (h.Owner.Dead || !h.Owner.Object.IsAlive || !h.Owner.Object.ActiveInHierarchy) { h.IsRunning = false; continue; }
            bool due = h.WaitKind switch
            {
                Wait.Kind.GameSeconds => _rt.GameTime >= h.ResumeAt,
                Wait.Kind.RealSeconds => _rt.RealTimeExact >= h.ResumeAt,
                _ => clock.FrameCount >= h.ResumeFrame,
            };
            if (due) Advance(h);
        }
        _running.RemoveAll(h => !h.IsRunning);
    }

    private void Advance(RoutineHandle h)
    {
        bool more;
        try { more = h.Steps.MoveNext(); }
        catch (Exception e)
        {
            _rt.ReportError($"routine on '{h.Owner.Object.Name}' ({h.Owner.GetType().Name})", e);
            more = false;
        }
        if (!more || !h.IsRunning) { h.IsRunning = false; return; }
        switch (h.Steps.Current)
        {
            case Wait { What: Wait.Kind.GameSeconds } w:
                h.WaitKind = Wait.Kind.GameSeconds; h.ResumeAt = _rt.GameTime + w.Length; break;
            case Wait { What: Wait.Kind.RealSeconds } w:
                h.WaitKind = Wait.Kind.RealSeconds; h.ResumeAt = _rt.RealTimeExact + w.Length; break;
            default:
                h.WaitKind = Wait.Kind.NextFrame; h.ResumeFrame = _rt.Clock.FrameCount + 1; break;
        }
    }
}

/// <summary>Delayed calls of a behaviour's own operations, due after seconds of game time.</summary>
public sealed class DelayedCalls
{
    private readonly Runtime _rt;
    private readonly List<(Behaviour owner, Action op, double due, long order)> _calls = new();
    private readonly List<(Behaviour owner, Action op, double due, long order)> _due = new();
    private bool _running;
    private long _order;

    internal DelayedCalls(Runtime rt) { _rt = rt; }

    public int Count => _calls.Count;

    internal void Add(Behaviour owner, Action op, float seconds)
    {
        if (op.Target != owner)
            throw new ArgumentException($"a delayed call runs an operation of its own behaviour ({owner.GetType().Name})");
        _calls.Add((owner, op, _rt.GameTime + Math.Max(0f, seconds), _order++));
    }

    internal void Cancel(Behaviour owner, Action? op) =>
        _calls.RemoveAll(c => c.owner == owner && (op == null || c.op.Method == op.Method));

    internal bool IsPending(Behaviour owner, Action op) =>
        _calls.Exists(c => c.owner == owner && c.op.Method == op.Method);

    internal void CancelOn(SceneObject obj)
    {
        // Every destroyed object comes here: a loop, not a capturing predicate.
        for (int i = _calls.Count - 1; i >= 0; i--)
            if (_calls[i].owner.Object == obj) _calls.RemoveAt(i);
    }

    /// <summary>Runs the calls that are due, earliest first; calls added meanwhile wait for a later frame.</summary>
    internal void RunDue()
    {
        if (_calls.Count == 0 || _running) return;
        var due = _due;
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            if (_calls[i].due > _rt.GameTime) continue;
            due.Add(_calls[i]);
            _calls.RemoveAt(i);
        }
        if (due.Count == 0) return;
        due.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.order.CompareTo(b.order));
        _running = true;
        try
        {
            for (int i = 0; i < due.Count; i++)
            {
                var c = due[i];
                if (c.owner.Dead || !c.owner.Object.IsAlive) continue;
                try { c.op(); }
                catch (Exception e) { _rt.ReportError($"delayed call {c.op.Method.Name} on '{c.owner.Object.Name}'", e); }
            }
        }
        finally
        {
            due.Clear();
            _running = false;
        }
    }
}
