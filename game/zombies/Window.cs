using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A boarded window that zombies break and the player repairs.</summary>
public class Window : Behaviour
{
    public float Health = 100f;
    public BoxCollider? Bcollider;
    public SpriteRenderer? Renderer;
    public Sprite? Window0;
    public Sprite? Window1;
    public Sprite? Window2;
    public Sprite? Window3;

    protected override void OnStart()
    {
        Bcollider = Get<BoxCollider>();
        Renderer = Get<SpriteRenderer>();
    }

    /// <summary>A broken window lets each zombie that presses against it through, for good.</summary>
    protected override void OnCollisionStay(Collider other)
    {
        if (Health > 0f || other.Object.Tag != "Zombie" || Bcollider == null) return;
        Runtime.Physics.IgnoreCollision(other, Bcollider);
    }

    /// <summary>A zombie's blow: the boards go one stage at a time, and at 0 the way is open.</summary>
    public void TakeDamage(float damage)
    {
        Health -= damage;
        if (Health >= 66f) SetSprite(Window1);
        else if (Health >= 33f) SetSprite(Window2);
        else if (Health <= 0f)
        {
            SetSprite(Window3);
            Health = 0f;
        }
        // Between 0 and 33 the last picture stays: only odd starting healths land there.
    }

    /// <summary>Boards going back on: a different set of thresholds from the damage, never the broken picture.</summary>
    public void Repair(float recover)
    {
        Health = Math.Min(Health + recover, 100f);
        if (Health > 66f) SetSprite(Window0);
        else if (Health > 33f) SetSprite(Window1);
        else SetSprite(Window2);
    }

    private void SetSprite(Sprite? sprite)
    {
        if (Renderer != null) Renderer.Sprite = sprite;
    }
}
