namespace Holdout.Platform;

/// <summary>Mono PCM samples in [-1, 1] at a sample rate.</summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private readonly Task<float[]>? _making;

    public string Name { get; }
    /// <summary>The samples; a clip still being made is waited for here, at its first use.</summary>
    public float[] Samples => _samples ??= _making!.GetAwaiter().GetResult();
    public int SampleRate { get; }
    /// <summary>Whether the samples are there without waiting.</summary>
    public bool IsReady => _samples != null || _making!.IsCompleted;

    /// <summary>Set by the host when it first uploads the clip; opaque to everything else.</summary>
    public object? HostHandle { get; set; }

    /// <summary>Music is heard at the music volume, everything else at the effects volume.</summary>
    public bool IsMusic { get; init; }

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentException($"clip '{name}' has a bad sample rate");
        ArgumentNullException.ThrowIfNull(samples);
        Name = name; _samples = samples; SampleRate = sampleRate;
    }

    /// <summary>A clip made in the background: the start-up does not wait for every sound before the first frame.</summary>
    public AudioClip(string name, Task<float[]> making, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentException($"clip '{name}' has a bad sample rate");
        ArgumentNullException.ThrowIfNull(making);
        Name = name; _making = making; SampleRate = sampleRate;
    }

    public float Length => Samples.Length / (float)SampleRate;
}
