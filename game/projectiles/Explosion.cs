using Holdout.Platform;

namespace Holdout.Game;

public class Explosion : Behaviour
{
    public float damage;
}
