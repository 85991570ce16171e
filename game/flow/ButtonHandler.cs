using Holdout.Platform;

namespace Holdout.Game;

/// <summary>The sound button: its picture follows the audio manager's switch, which it toggles.</summary>
public class ButtonHandler : Behaviour
{
    public SceneObject? button;
    /// <summary>The picture for sound on.</summary>
    public Sprite? sprite1;
    /// <summary>The picture for sound off.</summary>
    public Sprite? sprite2;
    private bool state;
    private AudioManager? am;

    internal bool State => state;

    protected override void OnWake()
    {
        am = FindFirst<AudioManager>();
        // The switch outlives the menu: a game muted on an earlier visit shows the "off" picture now.
        if (am != null && am.mute)
        {
            state = true;
            Show(sprite2);
        }
        else
        {
            state = false;
            Show(sprite1);
        }
    }

    public void SwitchSprite()
    {
        if (state)
        {
            state = false;
            Show(sprite1);
        }
        else
        {
            state = true;
            Show(sprite2);
        }
    }

    public void Mute() => am?.Mute();

    private void Show(Sprite? picture)
    {
        var image = button?.Get<Image>();
        if (image != null) image.Sprite = picture;
    }
}
