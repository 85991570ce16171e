namespace Holdout.Platform;

/// <summary>Mono PCM samples in [-1, 1] at a sample rate.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Set by the host when it first uploads the clip; opaque to everything else.</summary>
    public object? HostHandle { get; set; }

    /// <summary>Music is heard at the music volume, everything else at the effects volume.</summary>
    public bool IsMusic { get; init; }

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentException($"clip '{name}' has a bad sample rate");
        Name = name; Samples = samples; SampleRate = sampleRate;
    }

    public float Length => Samples.Length / (float)SampleRate;
}
