using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A blast that hurts every zombie and obstacle it touches, for one play of its animation.</summary>
public class Explosion : Behaviour
{
    public float damage;

    protected override void OnStart()
    {
        var anim = Get<Animator>();
        Destroy(Object, anim != null ? anim.CurrentStateLength : 0f);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        // each contact begun is one hit: a zombie walking into the blast while it lasts is hurt too
        Projectile.Hurt(other.Object, damage);
    }
}
