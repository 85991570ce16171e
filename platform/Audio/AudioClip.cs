namespace Holdout.Platform;

/// <summary>Mono PCM samples in [-1, 1] at a sample rate.</summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private readonly Task<float[]>? _making;
    private readonly Action? _hurry;

    public string Name { get; }
    /// <summary>The samples; a clip still being made is waited for here, at its first use.</summary>
    public float[] Samples => _samples ??= Wait();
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

    /// <summary>
    /// A clip made in the background: the start-up does not wait for every sound before the first frame.
    /// <paramref name="hurry"/> is called when the clip is wanted before it is made, so making that was
    /// held back gets going rather than being waited for forever.
    /// </summary>
    public AudioClip(string name, Task<float[]> making, int sampleRate, Action? hurry = null)
    {
        if (sampleRate <= 0) throw new ArgumentException($"clip '{name}' has a bad sample rate");
        ArgumentNullException.ThrowIfNull(making);
        Name = name; _making = making; SampleRate = sampleRate; _hurry = hurry;
    }

    private float[] Wait()
    {
        if (!_making!.IsCompleted) _hurry?.Invoke();
        return _making.GetAwaiter().GetResult();
    }

    public float Length => Samples.Length / (float)SampleRate;
}
