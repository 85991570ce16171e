using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A bullet that goes through every zombie in its line and stops only at something else.</summary>
public class SniperBullet : Behaviour
{
    public float speed;
    public Body? rb;
    public float damage;

    protected override void OnStart() => rb = Projectile.Launch(this, speed);

    protected override void OnTriggerBegin(Collider other)
    {
        var hit = other.Object;
        if (!Projectile.LetsPass(hit) && hit.Get<Enemy>() == null) Destroy(Object);
        Projectile.Hurt(hit, damage);
    }
}
