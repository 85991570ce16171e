using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A bullet that leaves an explosion wherever it is stopped, and flies on through explosions.</summary>
public class Missile : Behaviour
{
    public float speed;
    public Body? rb;
    public float damage;
    public Template? explosion;

    protected override void OnStart() => rb = Projectile.Launch(this, speed);

    protected override void OnTriggerBegin(Collider other)
    {
        var hit = other.Object;
        if (!Projectile.LetsPass(hit) && hit.Get<Explosion>() == null)
        {
            Destroy(Object);
            // the blast is laid where it stopped, before its own hit lands
            if (explosion != null) Clone(explosion, Object.Position, 0f);
        }
        Projectile.Hurt(hit, damage);
    }
}
