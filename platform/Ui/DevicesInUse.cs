namespace Holdout.Platform;

/// <summary>
/// Which devices the player has besides the keyboard and mouse, as the host's router last saw them, so
/// what the game says about its controls can speak of those in use. Looks only: the rules never read it.
/// </summary>
public sealed class DevicesInUse
{
    /// <summary>The on-screen joysticks are in use (a touch was seen, not long ago).</summary>
    public bool Touch;
    /// <summary>A gamepad is connected.</summary>
    public bool Gamepad;

    public static DevicesInUse Of(Runtime runtime) => runtime.Slots.Get<DevicesInUse>();
}
