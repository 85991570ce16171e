using Holdout.Platform;

namespace Holdout.Game;

public class Bullet : Behaviour
{
    public float speed;
    public Body? rb;
    public float damage;
}
