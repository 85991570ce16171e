using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A power switch: turns on the player's power, which some teleporters need. It costs nothing.</summary>
public class Power : Behaviour
{
    public Sprite? On;
    public Sprite? Off;
    public SpriteRenderer? sprRend;
    public AudioSource? audio;

    protected override void OnStart()
    {
        sprRend = Get<SpriteRenderer>();
        audio = Get<AudioSource>();
    }

    /// <summary>The switch's own sound, not a named one.</summary>
    public void PowerOn(Player player)
    {
        if (sprRend != null) sprRend.Sprite = On;
        player.power = true;
        audio?.Play();
    }

    /// <summary>After a powered teleport; silent.</summary>
    public void PowerOff(Player player)
    {
        if (sprRend != null) sprRend.Sprite = Off;
        player.power = false;
    }
}
