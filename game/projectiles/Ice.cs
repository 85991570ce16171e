using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A bullet that freezes the zombie it hits.</summary>
public class Ice : Behaviour
{
    public float speed;
    public Body? rb;
    public float damage;

    protected override void OnStart() => rb = Projectile.Launch(this, speed);

    protected override void OnTriggerBegin(Collider other)
    {
        var hit = other.Object;
        if (!Projectile.LetsPass(hit)) Destroy(Object);
        // a zombie killed by the hit is still frozen; its routine ends with it
        Projectile.Hurt(hit, damage)?.Freeze();
    }
}
