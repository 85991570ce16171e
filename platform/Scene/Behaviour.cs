using System.Collections;
using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// The base of everything an object does. The runtime calls the hooks; a behaviour overrides the ones
/// it needs. No frame hook runs before <see cref="OnStart"/>: a behaviour made mid-frame starts
/// before the next hook pass that would reach it (physics, frame or after-frame).
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;

    /// <summary>The object this behaviour sits on.</summary>
    public SceneObject Object { get; internal set; } = null!;

    /// <summary>A disabled behaviour gets no frame, physics or contact hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    internal bool Woken;
    internal bool Started;
    internal bool Dead;
    internal int Serial;
    internal Hooks Hooks;

    public Runtime Runtime => Object.Runtime ?? throw new InvalidOperationException($"'{Object.Name}' is not in a scene yet");
    public Clock Clock => Runtime.Clock;
    public Log Log => Runtime.Log;
    public GameRandom Random => Runtime.Random;

    public bool IsActiveAndEnabled => _enabled && !Dead && Object.ActiveInHierarchy;

    // ---- hooks ----
    protected internal virtual void OnWake() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void AfterFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    // Contacts: begin once, then stay every physics step while touching (the first step included), and
    // for triggers an end when they part (or one of them goes away).
    protected internal virtual void OnTriggerBegin(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerEnd(Collider other) { }
    protected internal virtual void OnCollisionBegin(Collider other) { }
    protected internal virtual void OnCollisionStay(Collider other) { }
    /// <summary>Called once when the object goes (destroyed or left behind by a scene load).</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Platform parts (bodies, colliders, audio sources) hook themselves up here.</summary>
    internal virtual void Attached() { }
    internal virtual void Detached() { }

    // ---- conveniences over the runtime ----

    public T? Get<T>() where T : class => Object.Get<T>();

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls one of this behaviour's own operations after seconds of game time.</summary>
    public void CallLater(Action operation, float seconds) => Runtime.Calls.Add(this, operation, seconds);

    /// <summary>Cancels pending delayed calls of this behaviour (all, or those of one operation).</summary>
    public void CancelCalls(Action? operation = null) => Runtime.Calls.Cancel(this, operation);

    public bool IsCallPending(Action operation) => Runtime.Calls.IsPending(this, operation);

    public T? FindFirst<T>() where T : class => Runtime.FindFirst<T>();

    public SceneObject? FindWithTag(string tag) => Runtime.FindWithTag(tag);

    public SceneObject Clone(Template template, Vector3 position, float rotationZ = 0f, SceneObject? parent = null) =>
        Runtime.Clone(template, position, new Vector3(0, 0, rotationZ), parent);

    public void Destroy(SceneObject target, float delay = 0f) => Runtime.Destroy(target, delay);
}
