using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A bullet with spread: it turns a few degrees at random before it flies.</summary>
public class Uzi : Behaviour
{
    public float speed;
    public Body? rb;
    public float damage;

    protected override void OnStart()
    {
        // integers in [-10, 10): the widest turn to the left is one degree wider than to the right
        int turn = Random.Range(-10, 10);
        var r = Object.Rotation;
        Object.Rotation = new Vector3(r.X, r.Y, r.Z + turn);
        rb = Projectile.Launch(this, speed);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        var hit = other.Object;
        if (!Projectile.LetsPass(hit)) Destroy(Object);
        Projectile.Hurt(hit, damage);
    }
}
