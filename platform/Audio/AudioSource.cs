namespace Holdout.Platform;

/// <summary>Plays one clip at a time: playing again restarts it from the beginning.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public bool Loop;
    public bool PlayOnWake;

    public bool IsPlaying => Object?.Runtime != null && Runtime.Audio.IsPlaying(this);

    /// <summary>The volume it is heard at: its own, times the player's music or effects volume.</summary>
    public float HeardVolume
    {
        get
        {
            if (Object?.Runtime is not { } rt) return Volume;
            var c = Comfort.Of(rt);
            return Volume * (Clip?.IsMusic == true ? c.MusicVolume : c.EffectsVolume);
        }
    }

    public void Play()
    {
        if (Object?.Runtime == null || Dead) return;
        Runtime.Audio.Play(this);
    }

    public void Stop()
    {
        if (Object?.Runtime == null) return;
        Runtime.Audio.Stop(this);
    }

    protected internal override void OnWake()
    {
        if (PlayOnWake) Play();
    }

    internal override void Detached() => Object.Runtime?.Audio.Forget(this);
}
