using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A perk machine.</summary>
public class Perks : Behaviour
{
    public void RestoreService() { }
}
