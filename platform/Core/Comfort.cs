namespace Holdout.Platform;

/// <summary>
/// The player's comfort choices for the running program (nothing is stored between runs): how loud the
/// music and the effects are, whether the screen shakes and flashes, and larger interface text. Everything
/// that plays, shakes, flashes or writes reads them as it goes, so a change takes effect at once.
/// </summary>
public sealed class Comfort
{
    public float MusicVolume = 1f;
    public float EffectsVolume = 1f;
    public bool ScreenShake = true;
    public bool Flashes = true;
    public bool LargeText;

    /// <summary>How much larger the interface writes with large text on.</summary>
    public float TextScale => LargeText ? 1.3f : 1f;

    public static Comfort Of(Runtime runtime) => runtime.Slots.Get<Comfort>();
}
