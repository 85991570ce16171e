using Holdout.Platform;

namespace Holdout.Game;

public class Granade : Behaviour
{
    public float speed;
    public Body? rb;
    public float explode;
    public Template? explosion;
    private bool exploded;

    internal bool Exploded => exploded;
}
