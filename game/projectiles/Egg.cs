using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A bullet that leaves the barrel in a puff of feathers.</summary>
public class Egg : Behaviour
{
    public float speed;
    public Body? rb;
    public float damage;
    public Template? feathers;

    protected override void OnStart()
    {
        if (feathers != null)
        {
            // a child, so the puff travels with the egg for its short life
            var puff = Clone(feathers, Object.Position, Object.Rotation.Z, Object);
            Destroy(puff, 0.3f);
        }
        rb = Projectile.Launch(this, speed);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        var hit = other.Object;
        if (!Projectile.LetsPass(hit)) Destroy(Object);
        Projectile.Hurt(hit, damage);
    }
}
