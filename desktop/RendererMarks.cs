/*
 * Turns the runtime's decals into draw items that each carry an index into one shared list, so
 * collecting must come before drawing and the list must stay unchanged between them.
 */
using System.Numerics;
using Holdout.Content.Scenes;
using Holdout.Platform;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>The world's marks and shadows, drawn among the scene's sprites by their order (see <see cref="MarksLook"/>).</summary>
public sealed partial class Renderer
{
    private readonly List<Decal> _decals = new(1024);

    /// <summary>Whether marks and shadows are drawn (on by default).</summary>
    public bool Marks = true;

    private void CollectDecals(Runtime rt)
    {
        _decals.Clear();
        if (!Marks) return;
        MarksLook.Of(rt).Gather(rt, _decals);
        for (int i = 0; i < _decals.Count; i++)
        {
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[_count++] = new Item { Order = _decals[i].Order, Seq = _seq++, Thing = null!, Decal = i };
        }
    }

    private bool DrawDecal(int index)
    {
        var d = _decals[index];
        float w = d.Size.X * _ppu, h = d.Size.Y * _ppu;
        var p = WorldToScreen(d.Position);
        // Covers every rotation while the pivot lies within the sprite: 30 by 40 reaches 70, and
        // no corner is over 50 away.
        float reach = w + h;
        if (p.X + reach < 0 || p.X - reach > _screenW || p.Y + reach < 0 || p.Y - reach > _screenH) return false;
        var s = d.Sprite;
        var slot = _textures.Get(s);
        // The pivot's Y counts up from the bottom, the origin's down from the top: 0.25 of height
        // 40 gives 30.
        var origin = new Vector2(s.Pivot.X * w, (1 - s.Pivot.Y) * h);
        slot.Draw(slot.Source, new Rectangle(p.X, p.Y, w, h), origin, -d.Rotation, Pm(d.Tint), Shortcuts);
        return true;
    }
}
