/*
 * Builds interface objects in code: a root, and under it labels, buttons and images. Each element
 * builder makes a child object, adds its component with the look set in the Add callback, then
 * hands it to Place, which sets the layout and returns the same element. Nothing is kept between
 * calls. Clicks works on a finished tree, so it belongs after the buttons are built.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>Small builders for interface objects, so scenes read as layouts.</summary>
public static class Ui
{
    /// <summary>
    /// Anchors are fractions of the parent with y running down, so 0 is the top edge and 1 the
    /// bottom.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    /// <summary>A full-screen root that interface elements hang from.</summary>
    public static SceneObject Canvas(string name)
    {
        var o = new SceneObject(name);
        // Stretch also makes ThreatMarkers pass over this root when it collects what its markers
        // must avoid.
        o.Add<Panel>(p => { p.Stretch = true; p.Size = Vector2.Zero; p.Background = Color.Clear; });
        return o;
    }

    public static SceneObject Child(SceneObject parent, string name) => parent.AddChild(new SceneObject(name));

    public static T Place<T>(T e, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) where T : UiElement
    {
        e.Anchor = anchor;
        e.Position = position;
        e.Size = size;
        // Without a pivot the element hangs by the matching point of its own: at BottomRight,
        // position (-20, -10) and size (200, 50) span x -220 to -20 and y -60 to -10 from that
        // corner.
        e.Pivot = pivot ?? anchor;
        return e;
    }

    public static Label Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
                              float fontSize, Color color, TextAlign align = TextAlign.Center, Vector2? pivot = null)
    {
        var o = Child(parent, name);
        var l = o.Add<Label>(x => { x.Text = text; x.FontSize = fontSize; x.Color = color; x.Align = align; });
        return Place(l, anchor, position, size, pivot);
    }

    public static Button Button(SceneObject parent, string name, string text, Action onClick, Vector2 anchor, Vector2 position,
                                Vector2 size, Sprite? sprite, float fontSize = 34f, string? shortcut = null, Vector2? pivot = null)
    {
        var o = Child(parent, name);
        var b = o.Add<Button>(x => { x.Text = text; x.OnClick = onClick; x.Sprite = sprite; x.FontSize = fontSize; x.Shortcut = shortcut; });
        return Place(b, anchor, position, size, pivot);
    }

    /// <summary>Every button under <paramref name="root"/> without a sound of its own clicks when pressed.</summary>
    public static void Clicks(SceneObject root, AudioClip click, Button? except = null)
    {
        foreach (var b in root.GetAllInChildren<Button>())
            if (b != except && b.Get<AudioSource>() == null)
                b.Object.Add<AudioSource>(a => { a.Clip = click; a.Volume = ClickVolume; });
    }

    private const float ClickVolume = 0.7f;

    public static Image Image(SceneObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size,
                              Vector2? pivot = null)
    {
        var o = Child(parent, name);
        var i = o.Add<Image>(x => x.Sprite = sprite);
        return Place(i, anchor, position, size, pivot);
    }
}
