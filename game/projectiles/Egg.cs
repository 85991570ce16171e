using Holdout.Platform;

namespace Holdout.Game;

public class Egg : Behaviour
{
    public float speed;
    public Body? rb;
    public float damage;
    public Template? feathers;
}
