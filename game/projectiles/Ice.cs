using Holdout.Platform;

namespace Holdout.Game;

public class Ice : Behaviour
{
    public float speed;
    public Body? rb;
    public float damage;
}
