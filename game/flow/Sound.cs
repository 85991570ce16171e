using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A named sound of the audio manager's list: its clip, volume, looping, and the source made for it.</summary>
public class Sound
{
    public AudioClip? clip;
    public string name = "";
    public float volume = 1f;
    public bool loop;
    /// <summary>Made on wake; not configured.</summary>
    public AudioSource? source;
}
