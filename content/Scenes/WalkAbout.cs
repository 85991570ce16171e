using System.Numerics;
using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>
/// Moves the player's body by the move joystick and turns it to the aim (or the way it walks).
/// A stand-in until the player character takes over this object.
/// </summary>
public sealed class WalkAbout : Behaviour
{
    public float Force = 60f;
    private Joystick? _move, _aim;

    protected override void OnStart()
    {
        foreach (var j in Runtime.FindAll<Joystick>(includeInactive: true))
        {
            if (j.Role == "move") _move ??= j;
            if (j.Role == "aim") _aim ??= j;
        }
    }

    protected override void OnPhysicsStep()
    {
        var body = Get<Body>();
        if (body == null || _move == null) return;
        body.AddForce(_move.Value * Force);
        var look = _aim != null && _aim.Value.LengthSquared() > 0.01f ? _aim.Value : _move.Value;
        if (look.LengthSquared() > 0.01f)
            Object.Rotation = new Vector3(0, 0, MathF.Atan2(look.Y, look.X) * 180f / MathF.PI);
    }
}
