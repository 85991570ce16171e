using Holdout.Platform;

namespace Holdout.Game;

public class SniperBullet : Behaviour
{
    public float speed;
    public Body? rb;
    public float damage;
}
