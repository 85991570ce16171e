using Holdout.Platform;

namespace Holdout.Game;

/// <summary>The plain projectile: flies straight, stops at the first thing that does not let it pass.</summary>
public class Bullet : Behaviour
{
    public float speed;
    public Body? rb;
    public float damage;

    protected override void OnStart() => rb = Projectile.Launch(this, speed);

    protected override void OnTriggerBegin(Collider other)
    {
        var hit = other.Object;
        if (!Projectile.LetsPass(hit)) Destroy(Object);
        // what stopped it still takes the hit; the object itself goes at the end of the frame
        Projectile.Hurt(hit, damage);
    }
}
