using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A power-up lying on the floor for a while: instant kill, full ammunition or the hammer.</summary>
public class Drops : Behaviour
{
    private SpriteRenderer? spriteRenderer;
    public Sprite? maxAmmo;
    public Sprite? hammer;
    public Sprite? instaKill;
    private int drop;
    // Taken already: the physics may report the touch again before the object is gone.
    private bool taken;

    /// <summary>How long a drop lies on the floor, in seconds.</summary>
    public const float Lifetime = 17f;

    public enum PowerUp { InstantKill, MaxAmmo, Hammer }

    /// <summary>What a drop's number gives: 1–2 instant kill, 3–4 full ammunition, 5 the hammer.</summary>
    public static PowerUp PowerUpOf(int number) => number <= 2 ? PowerUp.InstantKill : number <= 4 ? PowerUp.MaxAmmo : PowerUp.Hammer;

    public int Kind => drop;

    protected override void OnStart()
    {
        Destroy(Object, Lifetime);
        spriteRenderer = Get<SpriteRenderer>();
        drop = Random.Range(1, 6);
        if (spriteRenderer == null) return;
        spriteRenderer.Sprite = PowerUpOf(drop) switch
        {
            PowerUp.InstantKill => instaKill,
            PowerUp.MaxAmmo => maxAmmo,
            _ => hammer,
        };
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
