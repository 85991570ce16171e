using System.Numerics;

namespace Holdout.Platform;

public enum TextAlign { Left, Center, Right }

/// <summary>Where a world text sits relative to its object's position.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A rectangle on the screen, in pixels, y pointing down.</summary>
public readonly record struct UiRect(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    public Vector2 Center => new(X + W / 2, Y + H / 2);
}

/// <summary>
/// An interface element in screen space. It is laid out against a 1280×720 reference inside its
/// nearest interface ancestor (or the screen): its anchor picks a point of that rectangle (0,0 the
/// top-left, 1,1 the bottom-right), its position moves from there in reference pixels, and its pivot
/// says which point of itself sits there. A stretched element fills its parent, less its size as margins.
/// It is shown while its object is active.
/// </summary>
public abstract class UiElement : Behaviour
{
    public Vector2 Anchor = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Position;
    public Vector2 Size = new(100, 40);
    public bool Stretch;
    /// <summary>Catches the pointer, so clicks on it do not reach the game underneath.</summary>
    public bool BlocksPointer;
    /// <summary>A control for touch screens: the host may leave it undrawn, and away from the mouse, until a touch is seen.</summary>
    public bool TouchOnly;

    public bool Visible => IsActiveAndEnabled;
}

/// <summary>Lays interface elements out for a screen size.</summary>
public static class UiLayout
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Reference pixels to screen pixels: the reference fits the screen, keeping its shape.</summary>
    public static float Scale(float screenW, float screenH) =>
        Math.Max(0.05f, Math.Min(screenW / ReferenceWidth, screenH / ReferenceHeight));

    /// <summary>How much larger than laid out the interface writes, for this runtime's player (labels and buttons).</summary>
    public static float TextScale(Runtime rt) => Comfort.Of(rt).TextScale;

    public static UiRect RectOf(UiElement e, float screenW, float screenH)
    {
        UiElement? parent = null;
        for (var p = e.Object.Parent; p != null && parent == null; p = p.Parent) parent = p.Get<UiElement>();
        var area = parent != null ? RectOf(parent, screenW, screenH) : new UiRect(0, 0, screenW, screenH);
        return Place(e, area, Scale(screenW, screenH));
    }

    /// <summary>Where an element sits inside its parent's rectangle, at a reference-to-screen scale.</summary>
    public static UiRect Place(UiElement e, UiRect area, float s)
    {
        if (e.Stretch)
            return new UiRect(area.X + e.Size.X * s, area.Y + e.Size.Y * s,
                              Math.Max(0, area.W - 2 * e.Size.X * s), Math.Max(0, area.H - 2 * e.Size.Y * s));
        float w = e.Size.X * s * Math.Abs(e.Object.LocalScale.X), h = e.Size.Y * s * Math.Abs(e.Object.LocalScale.Y);
        float ax = area.X + e.Anchor.X * area.W + e.Position.X * s;
        float ay = area.Y + e.Anchor.Y * area.H + e.Position.Y * s;
        return new UiRect(ax - e.Pivot.X * w, ay - e.Pivot.Y * h, w, h);
    }
}

public sealed class Label : UiElement
{
    public string Text = "";
    /// <summary>Line height in reference pixels.</summary>
    public float FontSize = 28f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    /// <summary>A dark outline keeps text readable over any background.</summary>
    public bool Outline = true;
    /// <summary>A plate drawn behind the text, if any.</summary>
    public Color? Backing;
}

public sealed class Image : UiElement
{
    public Sprite? Sprite;
    public Color Tint = Color.White;
    /// <summary>How much of the picture shows, from the left (bars).</summary>
    public float Fill = 1f;
    /// <summary>Turn about its centre, in degrees, counter-clockwise as in the world.</summary>
    public float Rotation;
    public bool PreserveAspect = true;
}

/// <summary>A rectangle of colour (or a sprite) that groups other elements.</summary>
public sealed class Panel : UiElement
{
    public Color Background = new(14, 16, 20, 220);
    public Sprite? Sprite;
    public Color Border = new(255, 255, 255, 0);
    public float CornerRadius = 12f;
}

/// <summary>
/// Runs its action when pressed: by the pointer, or by the shortcut it stands for (action, reload,
/// pause…), and only while it is shown. A button that carries an audio source plays it as it is pressed.
/// </summary>
public sealed class Button : UiElement
{
    public Action? OnClick;
    public string? Shortcut;
    public bool Interactable = true;
    public Sprite? Sprite;
    public Color Tint = Color.White;
    public string Text = "";
    public float FontSize = 30f;
    public Color TextColor = Color.White;
    /// <summary>A round button (the in-game controls) rather than a wide one (menus).</summary>
    public bool Round;

    /// <summary>Set by the host each frame.</summary>
    public bool Hovered, Held, Focused;
    public int PressCount { get; private set; }

    public Button() { BlocksPointer = true; }

    /// <summary>Presses the button; nothing happens while it is hidden or not interactable.</summary>
    public bool Press()
    {
        if (!Visible || !Interactable) return false;
        PressCount++;
        Object.Runtime?.Pressed?.Invoke(this);
        Get<AudioSource>()?.Play();
        try { OnClick?.Invoke(); }
        catch (Exception e) { Runtime.ReportError($"button '{Object.Name}'", e); }
        return true;
    }
}

/// <summary>Text in the world, at its object's position.</summary>
public sealed class WorldText : Behaviour
{
    public string Text = "";
    /// <summary>Line height in world units.</summary>
    public float Size = 0.5f;
    public Color Color = Color.White;
    public TextAnchor Anchor = TextAnchor.MiddleCenter;
    public int SortingOrder = 100;
    public bool Outline = true;
}
