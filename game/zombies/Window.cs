using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A boarded window that zombies break and the player repairs.</summary>
public class Window : Behaviour
{
    public float Health = 100f;

    public void TakeDamage(float damage) { }
}
