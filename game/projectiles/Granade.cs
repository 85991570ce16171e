using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A solid, spinning projectile that does no harm by itself and explodes on its fuse.</summary>
public class Granade : Behaviour
{
    public float speed;
    public Body? rb;
    /// <summary>The fuse in seconds as configured; from launch on, the game time it goes off.</summary>
    public float explode;
    public Template? explosion;
    private bool exploded;

    internal bool Exploded => exploded;

    protected override void OnStart()
    {
        rb = Projectile.Launch(this, speed);
        Destroy(Object, explode);
        explode += Clock.Time;
    }

    protected override void OnPhysicsStep()
    {
        if (rb != null)
        {
            // the spin follows the sum of the components, not the speed
            var v = rb.Velocity;
            var r = Object.Rotation;
            Object.Rotation = new Vector3(r.X, r.Y, r.Z + 2f * (v.X + v.Y));
        }
        // the blast is laid a little before the grenade goes, so it is there when the grenade vanishes
        if (Clock.Time >= explode - 0.1f && !exploded)
        {
            if (explosion != null) Clone(explosion, Object.Position, 0f);
            exploded = true;
        }
    }

    // A collision lasts from its first physics step on; the runtime names that first step a begin.
    protected override void OnCollisionBegin(Collider other) => WhileTouching(other);

    protected override void OnCollisionStay(Collider other) => WhileTouching(other);

    private void WhileTouching(Collider other)
    {
        if (other.Object.Tag != "Player") return;
        // once it has touched the thrower it rolls through them for good; walls and zombies still stop it
        var own = Get<CircleCollider>();
        if (own != null) Runtime.Physics.IgnoreCollision(other, own);
    }
}
