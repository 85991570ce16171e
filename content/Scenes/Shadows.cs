using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>
/// Soft shadows under what stands on the floor: round ones under the player and the zombies, the shape
/// of their footprint under crates, tables and machines. The light falls from the upper left, as on the
/// walls, so each shadow lies a little down and to the right of its caster.
/// </summary>
public sealed class Shadows
{
    private static readonly Vector2 Fall = new(0.13f, -0.17f);
    private static readonly Color Character = new(255, 255, 255, 210), Fixture = new(255, 255, 255, 230);

    private readonly Sprite _round, _box;
    private readonly List<Enemy> _zombies = new();
    private readonly List<Obstacle> _crates = new();
    private readonly List<SmallObstacles> _tables = new();
    private readonly List<Perks> _perks = new();
    private readonly List<MagicBox> _boxes = new();
    private readonly List<PackAPunch> _upgrades = new();
    private readonly List<Power> _switches = new();

    public Shadows(Art.ArtBook art)
    {
        _round = art.Get("SoftShadow");
        _box = art.Get("SoftShadowBox");
    }

    public void Gather(Runtime rt, List<Decal> into)
    {
        rt.FindAll(_zombies);
        foreach (var z in _zombies) Round(z.Object, 1.15f, into);
        if (rt.FindFirst<Player>() is { } p) Round(p.Object, 1.15f, into);
        Fixtures(rt, _crates, into);
        Fixtures(rt, _tables, into);
        Fixtures(rt, _perks, into);
        Fixtures(rt, _boxes, into);
        Fixtures(rt, _upgrades, into);
        Fixtures(rt, _switches, into);
    }

    private void Round(SceneObject o, float size, List<Decal> into) =>
        into.Add(new Decal { Sprite = _round, Position = o.Position2D + Fall, Size = new Vector2(size), Tint = Character, Order = MarksLook.CharacterShadowOrder });

    /// <summary>A fixture's shadow has its picture's size and turn, a touch smaller, so it shows only past its lower right.</summary>
    private void Fixtures<T>(Runtime rt, List<T> list, List<Decal> into) where T : Behaviour
    {
        rt.FindAll(list);
        foreach (var b in list)
        {
            var o = b.Object;
            var look = o.Get<SpriteRenderer>();
            if (look?.Sprite is not { } s || !look.Enabled) continue;
            var scale = o.Scale;
            var size = new Vector2(s.Width * MathF.Abs(scale.X), s.Height * MathF.Abs(scale.Y)) / s.PixelsPerUnit;
            into.Add(new Decal { Sprite = _box, Position = o.Position2D + Fall * 1.8f, Size = size * 1.08f, Rotation = o.Rotation.Z, Tint = Fixture, Order = MarksLook.FixtureShadowOrder });
        }
    }
}
