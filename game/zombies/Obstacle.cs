using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A destructible obstacle.</summary>
public class Obstacle : Behaviour
{
    public void TakeDamage(float damage) { }
}
