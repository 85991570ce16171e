namespace Holdout.Desktop;

/// <summary>
/// How many game frames a drawn frame's time is played in: about 60 a second however slowly the window
/// draws, a few at most per drawn frame. The player's push comes once a game frame, so without this a
/// window drawing 30 frames a second would walk the player at half speed.
/// </summary>
public sealed class FramePacer
{
    public const float Rate = 60f;
    public const int MostPerDraw = 4;
    private float _owed;

    public int FramesFor(float seconds)
    {
        _owed += Math.Max(0f, seconds) * Rate;
        int n = Math.Clamp((int)MathF.Floor(_owed + 0.5f), 1, MostPerDraw);
        // What is not played now is played in the next frames; never more than a frame either way.
        _owed = Math.Clamp(_owed - n, -1f, 1f);
        return n;
    }
}
