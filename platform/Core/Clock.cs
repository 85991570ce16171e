namespace Holdout.Platform;

/// <summary>
/// Game time (scaled, stands still at time scale 0) and real time (never stops). Inside a physics
/// step, <see cref="DeltaTime"/> answers the physics step length, so movement code reads one value.
/// </summary>
public sealed class Clock
{
    /// <summary>The longest frame counted, in game and in real time, so a stall never sends the game into catch-up.</summary>
    public const float MaxFrame = 0.25f;

    public float Time { get; internal set; }
    public float RealTime { get; internal set; }
    public float FrameDeltaTime { get; internal set; }
    public float RealDeltaTime { get; internal set; }
    public float PhysicsStep { get; set; } = 0.02f;
    public long FrameCount { get; internal set; }
    internal bool InPhysicsStep;

    private float _timeScale = 1f;
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>The frame's game-time length, or the physics step while physics runs.</summary>
    public float DeltaTime => InPhysicsStep ? PhysicsStep : FrameDeltaTime;
}
