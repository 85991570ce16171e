using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A table or the like: bodies stop at it, a projectile that bumps into it passes from then on.</summary>
public class SmallObstacles : Behaviour
{
    public BoxCollider? Bcollider;

    protected override void OnStart() => Bcollider = Get<BoxCollider>();

    protected override void OnCollisionStay(Collider other)
    {
        if (other.Object.Tag != "Bullet" || Bcollider == null) return;
        Log.Info("if");
        Runtime.Physics.IgnoreCollision(other, Bcollider);
    }
}
