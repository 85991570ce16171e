namespace Holdout.Platform;

/// <summary>
/// The player's comfort choices for the running program (nothing is stored between runs): how loud the
/// music and the effects are, whether the screen shakes and flashes, larger interface text, and whether sight and light are drawn. Everything
/// that plays, shakes, flashes or writes reads them as it goes, so a change takes effect at once.
/// </summary>
public sealed class Comfort
{
    public float MusicVolume = 1f;
    public float EffectsVolume = 1f;
    public bool ScreenShake = true;
    public bool Flashes = true;
    public bool LargeText;
    /// <summary>What the player cannot see from where he stands is dimmed, and the dead there not drawn.</summary>
    public bool Sight = true;
    /// <summary>Shots, blasts, the trap's beam and running machines light the floor round them.</summary>
    public bool Lights = true;

    /// <summary>How much larger the interface writes with large text on.</summary>
    public float TextScale => LargeText ? 1.3f : 1f;

    public static Comfort Of(Runtime runtime) => runtime.Slots.Get<Comfort>();
}
