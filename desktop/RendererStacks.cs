using System.Numerics;
using System.Runtime.CompilerServices;
using Holdout.Platform;
using Sprite = Holdout.Platform.Sprite;

namespace Holdout.Desktop;

/// <summary>
/// A character drawn as one picture: a zombie's feet, body and hands are sprites of one size lying exactly on
/// each other, so the renderer lays them into one picture (once for each mix of frames) and draws one quad,
/// where a software renderer would otherwise blend three over the same pixels. The picture is drawn at the
/// body's place among the scene's sprites, so where characters overlap, one's hands lie under the next one's
/// body instead of over every body.
/// </summary>
public sealed partial class Renderer
{
    /// <summary>Whether a character's layers are drawn as one picture (on by default; off draws each layer).</summary>
    public bool Stacks = true;

    private const int MostLayers = 4;
    private readonly Dictionary<StackKey, TextureSlot> _stacks = new();
    private readonly Sprite[] _layers = new Sprite[MostLayers];
    private readonly int[] _layerOrders = new int[MostLayers];

    /// <summary>How many pictures of layers the renderer has made (one for each mix of frames seen).</summary>
    public int StackPictures => _stacks.Count;

    /// <summary>The sprites of a stack, bottom first; unused places are null.</summary>
    private readonly struct StackKey : IEquatable<StackKey>
    {
        public readonly Sprite? A, B, C, D;
        public StackKey(Sprite[] s, int n)
        {
            A = s[0];
            B = n > 1 ? s[1] : null;
            C = n > 2 ? s[2] : null;
            D = n > 3 ? s[3] : null;
        }
        public bool Equals(StackKey o) => ReferenceEquals(A, o.A) && ReferenceEquals(B, o.B) && ReferenceEquals(C, o.C) && ReferenceEquals(D, o.D);
        public override bool Equals(object? o) => o is StackKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(Id(A), Id(B), Id(C), Id(D));
        private static int Id(Sprite? s) => s == null ? 0 : RuntimeHelpers.GetHashCode(s);
    }

    /// <summary>
    /// The picture of an object's sprite with its children's laid on it, when each child is a plain layer of
    /// it: no children of its own, one sprite of the body's size, pivot and density, not moved, turned or
    /// scaled against the body, flipped and tinted as it is (an opaque tint, so laying the layers together
    /// first gives what tinting each would). Null when any child is not such a layer.
    /// </summary>
    private TextureSlot? StackOf(SceneObject o, SpriteRenderer body)
    {
        var kids = o.Children;
        if (!Stacks || kids.Count == 0 || kids.Count >= MostLayers || body.Tint.A != 255) return null;
        var own = o.Behaviours;
        for (int i = 0; i < own.Count; i++)
            if (own[i] != body && own[i] is SpriteRenderer) return null;
        var s = body.Sprite!;
        int n = 0;
        _layers[n] = s;
        _layerOrders[n++] = body.SortingOrder;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (!k.ActiveSelf || !k.IsAlive || (_looking && Look!.Hides(k))) continue;   // nothing of it drawn
            if (k.Children.Count > 0 || k.LocalPosition.X != 0 || k.LocalPosition.Y != 0 || k.LocalRotation.Z != 0 ||
                k.LocalScale.X != 1 || k.LocalScale.Y != 1) return null;
            SpriteRenderer? layer = null;
            var bs = k.Behaviours;
            for (int j = 0; j < bs.Count; j++)
            {
                var b = bs[j];
                if (b is UiElement || (b.Enabled && b is WorldText or TileLayer)) return null;
                if (b is not SpriteRenderer r) continue;
                if (layer != null) return null;
                layer = r;
            }
            if (layer == null || !layer.Enabled || layer.Sprite == null || layer.Tint.A == 0) continue;
            var ls = layer.Sprite;
            if (ls.Width != s.Width || ls.Height != s.Height || ls.PixelsPerUnit != s.PixelsPerUnit || ls.Pivot != s.Pivot ||
                layer.Tint != body.Tint || layer.FlipX != body.FlipX || layer.FlipY != body.FlipY) return null;
            // Bottom first: by order, and after the body and the children before it where the order is the same.
            int at = n++;
            while (at > 0 && _layerOrders[at - 1] > layer.SortingOrder)
            {
                _layers[at] = _layers[at - 1];
                _layerOrders[at] = _layerOrders[at - 1];
                at--;
            }
            _layers[at] = ls;
            _layerOrders[at] = layer.SortingOrder;
        }
        if (n == 1) return null;
        var key = new StackKey(_layers, n);
        if (!_stacks.TryGetValue(key, out var slot))
        {
            slot = _textures.Compose(_layers.AsSpan(0, n));
            _textures.Flush();
            _stacks.Add(key, slot);
        }
        return slot;
    }
}
