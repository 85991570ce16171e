using System.Numerics;

namespace Holdout.Content.Maps;

/// <summary>Which cells a footprint covers: every cell it overlaps with positive area.</summary>
internal static class MapCells
{
    public static IEnumerable<(int Col, int Row)> Under(Vector2 position, Vector2 size)
    {
        int c0 = (int)MathF.Floor(position.X), r0 = (int)MathF.Floor(position.Y);
        int c1 = (int)MathF.Ceiling(position.X + size.X), r1 = (int)MathF.Ceiling(position.Y + size.Y);
        for (var r = r0; r < r1; r++)
            for (var c = c0; c < c1; c++)
                yield return (c, r);
    }
}
