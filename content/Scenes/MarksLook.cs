using System.Numerics;
using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>A picture the window draws in the world that is no object of the game: a mark or a shadow.</summary>
public struct Decal
{
    public Sprite Sprite;
    /// <summary>Its centre, in world units.</summary>
    public Vector2 Position;
    /// <summary>Its width and height, in world units.</summary>
    public Vector2 Size;
    /// <summary>Degrees counter-clockwise.</summary>
    public float Rotation;
    public Color Tint;
    public int Order;
}

/// <summary>The art a map scene was built with, noted for the window's look of it.</summary>
public sealed class LookArt
{
    public Art.ArtBook? Book;

    public static void Note(Runtime rt, Art.ArtBook art) => rt.Slots.Get<LookArt>().Book = art;
}

/// <summary>
/// The window's own look of a game: the marks a fight leaves and the shadows things cast. It lives beside
/// the runtime, never in its scene, so no rule and no state hash sees it; only the window asks for it (a
/// headless game never makes one). <see cref="Gather"/> watches the game and hands back what to draw.
/// </summary>
public sealed class MarksLook
{
    // Drawing orders among the scene's: marks lie on the floor under the walls; bodies where the game's lie;
    // a fixture's shadow just under it, a character's over the bodies.
    public const int ScorchOrder = -87, BloodOrder = -86, ShellOrder = -85, FixtureShadowOrder = -45, CharacterShadowOrder = -25;

    public static MarksLook Of(Runtime rt) => rt.Slots.Get<MarksLook>();

    private static readonly MarkKind[] Kinds = Enum.GetValues<MarkKind>();

    public Marks Marks { get; } = new();
    private MarksWatch? _watch;
    private Shadows? _shadows;

    /// <summary>Watches this frame of the game and adds its marks and shadows to <paramref name="into"/>.</summary>
    public void Gather(Runtime rt, List<Decal> into)
    {
        var art = rt.Slots.Get<LookArt>().Book;
        if (art == null) return;   // no map built yet: nothing lies on any floor
        _watch ??= new MarksWatch(Marks, art);
        _shadows ??= new Shadows(art);
        _watch.Observe(rt);
        float now = rt.Clock.Time;
        foreach (var kind in Kinds) Add(kind, now, into);
        _shadows.Gather(rt, into);
    }

    private void Add(MarkKind kind, float now, List<Decal> into)
    {
        var ring = Marks.Of(kind);
        int order = kind switch { MarkKind.Scorch => ScorchOrder, MarkKind.Shell => ShellOrder, MarkKind.Body => Templates.CorpseOrder, _ => BloodOrder };
        for (int i = 0; i < ring.Count; i++)
        {
            var m = ring[i];
            float alpha = Marks.Alpha(kind, m, now);
            if (alpha <= 0f) continue;
            var s = m.Sprite;
            into.Add(new Decal
            {
                Sprite = s,
                Position = m.Position,
                Size = new Vector2(s.Width, s.Height) / s.PixelsPerUnit * m.Scale,
                Rotation = m.Rotation,
                Tint = new Color(255, 255, 255, (byte)(255 * alpha)),
                Order = order,
            });
        }
    }
}
