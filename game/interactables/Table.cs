using Holdout.Platform;

namespace Holdout.Game;

/// <summary>What the machines selling weapons by identifier share.</summary>
internal static class Table
{
    /// <summary>A table too short for an identifier is a scene fault; it reads as empty rather than stopping the game.</summary>
    public static T? Row<T>(T[]? table, int n) => table != null && (uint)n < (uint)table.Length ? table[n] : default;

    /// <summary>Shows a sprite on the machine's own renderer, if it has one.</summary>
    public static void ShowOwn(this Behaviour machine, Sprite? sprite)
    {
        if (machine.Get<SpriteRenderer>() is { } r) r.Sprite = sprite;
    }
}
