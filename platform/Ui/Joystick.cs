using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// An on-screen stick: horizontal and vertical in [-1, 1], 0 when untouched. Any device may move it
/// (a drag on it, keys, a gamepad stick), but only while it is shown.
/// </summary>
public sealed class Joystick : UiElement
{
    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }
    /// <summary>Someone is holding it (a drag, a key, a stick off centre).</summary>
    public bool Held { get; private set; }
    /// <summary>What devices drive it: "move" (keys, left stick) or "aim" (mouse, right stick).</summary>
    public string Role = "";
    /// <summary>Shown knob travel as a share of the base's radius.</summary>
    public float KnobTravel = 0.6f;
    public Sprite? BaseSprite;
    public Sprite? KnobSprite;

    public Vector2 Value => new(Horizontal, Vertical);

    /// <summary>Sets the stick, kept inside the unit circle.</summary>
    public void Set(float horizontal, float vertical)
    {
        if (!Visible) { Release(); return; }
        var v = new Vector2(float.IsFinite(horizontal) ? horizontal : 0, float.IsFinite(vertical) ? vertical : 0);
        if (v.LengthSquared() > 1) v = Vector2.Normalize(v);
        Horizontal = v.X;
        Vertical = v.Y;
        Held = true;
    }

    /// <summary>Puts the stick exactly where a recording saw it, bit for bit.</summary>
    public void Restore(float horizontal, float vertical, bool held)
    {
        Horizontal = horizontal;
        Vertical = vertical;
        Held = held;
    }

    public void Release()
    {
        Horizontal = Vertical = 0;
        Held = false;
    }
}
