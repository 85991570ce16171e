using Holdout.Platform;

namespace Holdout.Game;

public class Uzi : Behaviour
{
    public float speed;
    public Body? rb;
    public float damage;
}
