namespace Holdout.Platform;

public enum AudioAction { Play, Stop }

/// <summary>One thing that happened to a source, kept so tests and the summary can read what played.</summary>
public readonly record struct AudioEvent(float RealTime, string Source, string Clip, AudioAction Action);

/// <summary>Where sound goes: the desktop plays it through the sound card; headless it goes nowhere.</summary>
public interface IAudioOutput
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    void SetListenerVolume(float volume);
    /// <summary>The source is gone for good: free what the output holds for it, once its sound has rung out.</summary>
    void Release(AudioSource source);
    /// <summary>Once a frame: volumes of playing sources, streams to refill.</summary>
    void Update(IReadOnlyCollection<AudioSource> playing);
}

/// <summary>No sound card: a source plays for its clip's length in real time (forever when it loops).</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly Dictionary<AudioSource, double> _endsAt = new();
    private Func<double> _now = () => 0;

    internal void Bind(Func<double> realNow) => _now = realNow;

    public void Play(AudioSource s) =>
        _endsAt[s] = s.Loop || s.Clip == null ? double.PositiveInfinity : _now() + s.Clip.Length;
    public void Stop(AudioSource s) => _endsAt.Remove(s);
    public bool IsPlaying(AudioSource s) => _endsAt.TryGetValue(s, out var end) && _now() < end;
    public void SetListenerVolume(float volume) { }
    public void Release(AudioSource s) => _endsAt.Remove(s);
    public void Update(IReadOnlyCollection<AudioSource> playing) { }
}

/// <summary>The audio of one runtime: the listener volume, the playing sources and the record of what played.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioEvent> _record = new();
    private readonly HashSet<AudioSource> _playing = new();
    private readonly List<AudioSource> _finished = new();
    private Runtime? _rt;
    private float _listenerVolume = 1f;

    public IAudioOutput Output { get; private set; }

    /// <summary>How many events the record keeps; the oldest go first.</summary>
    public int RecordCapacity { get; set; } = 20_000;

    public AudioSystem(IAudioOutput output) { Output = output; }

    internal void Bind(Runtime rt)
    {
        _rt = rt;
        if (Output is SilentAudioOutput silent) silent.Bind(() => rt.RealTimeExact);
    }

    /// <summary>Swaps the output (the desktop does, once its sound card is open).</summary>
    public void UseOutput(IAudioOutput output)
    {
        foreach (var s in _playing) Output.Stop(s);
        Output = output;
        if (output is SilentAudioOutput silent && _rt != null) silent.Bind(() => _rt.RealTimeExact);
        output.SetListenerVolume(_listenerVolume);
        foreach (var s in _playing) output.Play(s);
    }

    /// <summary>The global volume every source is heard at, 0 to 1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set { _listenerVolume = Math.Clamp(value, 0f, 1f); Output.SetListenerVolume(_listenerVolume); }
    }

    public IReadOnlyList<AudioEvent> Record => _record;

    /// <summary>Every event ever recorded, the ones the record has let go included.</summary>
    public long RecordedTotal { get; private set; }

    public IEnumerable<string> Played => _record.Where(e => e.Action == AudioAction.Play).Select(e => e.Clip);

    public int PlayCount(string clipName) => _record.Count(e => e.Action == AudioAction.Play && e.Clip == clipName);

    public IReadOnlyCollection<AudioSource> Playing => _playing;

    internal void Play(AudioSource s)
    {
        Note(s, AudioAction.Play);
        if (s.Clip == null) return;
        _playing.Add(s);
        Output.Play(s);
    }

    internal void Stop(AudioSource s)
    {
        if (!_playing.Remove(s)) return;
        Note(s, AudioAction.Stop);
        Output.Stop(s);
    }

    /// <summary>The source's object is gone: a loop stops, a one-shot rings out (the output frees it after).</summary>
    internal void Forget(AudioSource s)
    {
        if (_playing.Remove(s) && s.Loop) Output.Stop(s);
        Output.Release(s);
    }

    internal bool IsPlaying(AudioSource s) => _playing.Contains(s) && Output.IsPlaying(s);

    internal void Update()
    {
        _finished.Clear();
        foreach (var s in _playing)
            if (!Output.IsPlaying(s)) _finished.Add(s);
        foreach (var s in _finished) _playing.Remove(s);
        Output.Update(_playing);
    }

    private void Note(AudioSource s, AudioAction action)
    {
        if (_record.Count >= RecordCapacity) _record.RemoveRange(0, RecordCapacity / 10);
        _record.Add(new AudioEvent((float)(_rt?.RealTimeExact ?? 0), s.Object?.Name ?? "", s.Clip?.Name ?? "", action));
        RecordedTotal++;
    }
}
