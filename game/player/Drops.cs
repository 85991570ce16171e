using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A power-up lying on the floor for 17 seconds: instant kill, full ammunition or the hammer.</summary>
public class Drops : Behaviour
{
    private SpriteRenderer? spriteRenderer;
    public Sprite? maxAmmo;
    public Sprite? hammer;
    public Sprite? instaKill;
    private int drop;
    // Taken already: the physics may report the touch again before the object is gone.
    private bool taken;

    public int Kind => drop;

    protected override void OnStart()
    {
        Destroy(Object, 17f);
        spriteRenderer = Get<SpriteRenderer>();
        drop = Random.Range(1, 6);
        if (spriteRenderer == null) return;
        spriteRenderer.Sprite = drop <= 2 ? instaKill : drop <= 4 ? maxAmmo : hammer;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (taken) return;
        var player = other.Object.Get<Player>();
        if (player == null) return;
        taken = true;
        Destroy(Object);
        player.GetDrop(drop);
    }
}
