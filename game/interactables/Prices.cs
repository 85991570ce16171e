namespace Holdout.Game;

/// <summary>What the game charges whatever the map says: a map may only repeat these.</summary>
public static class Prices
{
    /// <summary>A spin of the random weapon box. Paying exactly this rings no till: the box plays its own sound.</summary>
    public const int Box = 950;
    public const int Upgrade = 7000;
    public const int Trap = 6000;
}
