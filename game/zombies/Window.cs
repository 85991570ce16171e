using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A boarded window that zombies break and the player repairs.</summary>
public class Window : Behaviour
{
    /// <summary>Every board on.</summary>
    public const float Full = 100f;
    /// <summary>What one zombie blow takes off and one repair puts back: a board, a little over a third.</summary>
    public const float Board = 33.4f;
    // Where the picture changes: three boards, two, one, none.
    private const float TwoBoards = 66f, OneBoard = 33f;

    public float Health = Full;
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
        if (Health >= TwoBoards) SetSprite(Window1);
        else if (Health >= OneBoard) SetSprite(Window2);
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
        Health = Math.Min(Health + recover, Full);
        if (Health > TwoBoards) SetSprite(Window0);
        else if (Health > OneBoard) SetSprite(Window1);
        else SetSprite(Window2);
    }

    private void SetSprite(Sprite? sprite)
    {
        if (Renderer != null) Renderer.Sprite = sprite;
    }
}
