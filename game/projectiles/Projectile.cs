using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>
/// The launch and contact steps every projectile repeats. Each projectile class still decides for
/// itself what else lets it pass and what it does on a hit; this only holds the shared pieces.
/// </summary>
internal static class Projectile
{
    /// <summary>Takes the projectile's own body and sends it along its right axis at the given speed, once.</summary>
    public static Body? Launch(Behaviour self, float speed)
    {
        var rb = self.Get<Body>();
        if (rb != null)
        {
            var dir = self.Object.Right;
            rb.Velocity = new Vector2(dir.X * speed, dir.Y * speed);
        }
        return rb;
    }

    /// <summary>
    /// What every projectile flies through: the shooter, a plain bullet, boarded windows, the player's
    /// interaction zone, power-ups on the floor and see-through walls.
    /// </summary>
    public static bool LetsPass(SceneObject other) =>
        other.Get<Player>() != null
        || other.Get<Bullet>() != null
        || other.Get<Window>() != null
        || other.Get<CircleOverlap>() != null
        || other.Get<Drops>() != null
        || other.Tag == "SWall";

    /// <summary>Hurts a zombie, or else a destructible obstacle; returns the zombie if there was one.</summary>
    public static Enemy? Hurt(SceneObject other, float damage)
    {
        var enemy = other.Get<Enemy>();
        if (enemy != null)
        {
            enemy.TakeDamage(damage);
            return enemy;
        }
        other.Get<Obstacle>()?.TakeDamage(damage);
        return null;
    }
}
