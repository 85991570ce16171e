using Holdout.Platform;

namespace Holdout.Game;

public class Missile : Behaviour
{
    public float speed;
    public Body? rb;
    public float damage;
    public Template? explosion;
}
