using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>The start both floating texts share: a lifetime, a centred anchor, an offset with a random jitter, a sorting order.</summary>
internal static class FloatText
{
    public const float Lifetime = 0.8f;

    public static void Begin(Behaviour b, Vector3 randomize, Vector3 offset, int sortingOrder)
    {
        b.Destroy(b.Object, Lifetime);
        var text = b.Get<WorldText>();
        if (text != null) text.Anchor = TextAnchor.MiddleCenter;
        b.Object.Position += offset;
        float x = b.Random.Range(-randomize.X, randomize.X);
        float y = b.Random.Range(-randomize.Y, randomize.Y);
        float z = b.Random.Range(-randomize.Z, randomize.Z);
        b.Object.Position += new Vector3(x, y, z);
        if (text != null) text.SortingOrder = sortingOrder;
        else if (b.Get<SpriteRenderer>() is { } r) r.SortingOrder = sortingOrder;
    }
}
