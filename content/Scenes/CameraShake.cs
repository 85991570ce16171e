using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>
/// A short shake of the view when the player is hit or a blast goes off near him, unless the player has
/// turned screen shake off. It sits beside the camera and takes its offset back before the camera follows,
/// so the follow never drifts. Looks only.
/// </summary>
public sealed class CameraShake : Behaviour
{
    public float HurtKick = 0.14f, BlastKick = 0.3f, BlastReach = 9f, Settle = 0.3f;
    private Vector2 _applied;
    private float _strength, _lastHealth = -1f;
    private readonly HashSet<Game.Explosion> _seen = new();
    private readonly List<Game.Explosion> _blasts = new();
    private Player? _player;
    // Its own dice: a look must never draw from the game's random numbers, or the game would play differently with shake off.
    private readonly System.Random _dice = new(7);

    /// <summary>How far the view stands off its followed place this frame.</summary>
    public Vector2 Offset => _applied;

    protected override void OnFrame()
    {
        // Back where the camera put itself, before it follows again.
        Object.Position -= new Vector3(_applied, 0);
        _applied = Vector2.Zero;
    }

    protected override void AfterFrame()
    {
        _player ??= FindFirst<Player>();
        if (_player == null) return;
        if (_lastHealth >= 0f && _player.health < _lastHealth) _strength = Math.Max(_strength, HurtKick);
        _lastHealth = _player.health;
        var me = _player.Object.Position2D;
        Runtime.FindAll(_blasts);
        foreach (var e in _blasts)
        {
            if (!_seen.Add(e)) continue;
            float d = Vector2.Distance(e.Object.Position2D, me);
            if (d < BlastReach) _strength = Math.Max(_strength, BlastKick * (1f - d / BlastReach));
        }
        if (_seen.Count > _blasts.Count) _seen.RemoveWhere(static e => !e.Object.IsLive);
        if (_strength <= 0f || Clock.FrameDeltaTime <= 0f) return;
        _strength = Math.Max(0f, _strength - Clock.FrameDeltaTime * (HurtKick + BlastKick) / Settle);
        if (!Comfort.Of(Runtime).ScreenShake) return;
        float a = (float)(_dice.NextDouble() * Math.PI * 2);
        _applied = new Vector2(MathF.Cos(a), MathF.Sin(a)) * _strength;
        Object.Position += new Vector3(_applied, 0);
    }
}
