using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A destructible obstacle: shows its broken picture from half health and goes at 0.</summary>
public class Obstacle : Behaviour
{
    public float startingHealth;
    public float health;
    public Sprite? brokenWall;

    protected override void OnStart() => startingHealth = health;

    public void TakeDamage(float damage)
    {
        health -= damage;
        if (!(health * 2f > startingHealth))
        {
            var r = Get<SpriteRenderer>();
            if (r != null) r.Sprite = brokenWall;
        }
        // Several hits in one frame may all land here; the scene removes it once, at the frame's end.
        if (health <= 0f) Destroy(Object);
    }
}
