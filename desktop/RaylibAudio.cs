using System.Runtime.InteropServices;
using Holdout.Platform;
using Raylib_cs;
using AudioClip = Holdout.Platform.AudioClip;

namespace Holdout.Desktop;

/// <summary>
/// Plays the game's sources through the sound card. Each clip is uploaded once; each source gets its
/// own voice of it, so two sources can play one clip at once while one source never overlaps
/// itself. Looping sources stream, so music loops without a gap.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        public bool Streams;
        public bool Started;
    }

    private readonly Dictionary<AudioClip, Sound> _bases = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<IntPtr> _buffers = new();
    private readonly List<Voice> _draining = new();
    private readonly List<AudioSource> _waiting = new();

    /// <summary>How much sound a sound server may hold ahead of the speakers, in milliseconds.</summary>
    public const int ServerLatencyMs = 10;

    /// <summary>
    /// A shot is heard as soon as the server lets it: PulseAudio (and PipeWire's stand-in for it) buffers
    /// about 20 ms for a client that asks nothing; this asks for <see cref="ServerLatencyMs"/>, unless the
    /// player set PULSE_LATENCY_MSEC already. Call first thing, before other threads run: it changes the
    /// process's own environment, where the sound library reads it.
    /// </summary>
    public static void AskForLowLatency()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("PULSE_LATENCY_MSEC") != null) return;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "setenv", out var setenv)) return;
        var value = System.Text.Encoding.ASCII.GetBytes(ServerLatencyMs.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\0");
        fixed (byte* name = "PULSE_LATENCY_MSEC\0"u8)
        fixed (byte* v = value)
            ((delegate* unmanaged[Cdecl]<byte*, byte*, int, int>)setenv)(name, v, 0);
    }

    /// <summary>Opens the sound card; null when there is none (the game then runs silent, and says so once).</summary>
    public static RaylibAudio? Open()
    {
        // No sound card is an ordinary machine: the window says so in its one line, so the audio library's
        // own warnings (and, on Linux, the sound system's lines on stderr) stay unprinted.
        QuietAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        using (NativeNoise.Muted()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady()) return null;
        return new RaylibAudio();
    }

    /// <summary>With no sound server, ALSA is tried next and writes a page of errors about cards that are not there; it keeps them to itself.</summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa) || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)set)((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&IgnoreAlsa);
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void IgnoreAlsa(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }

    public void Play(AudioSource s)
    {
        // A clip still being made starts as soon as it is, rather than holding the frame up.
        if (s.Clip is { IsReady: false })
        {
            if (!_waiting.Contains(s)) _waiting.Add(s);
            return;
        }
        _waiting.Remove(s);
        var v = VoiceOf(s);
        if (v == null) return;
        if (v.Streams)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.SetMusicVolume(v.Music, s.HeardVolume);
            Raylib.PlayMusicStream(v.Music);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, s.HeardVolume);
            Raylib.PlaySound(v.Sound);   // from the start, even if it was playing
        }
        v.Started = true;
    }

    public void Stop(AudioSource s)
    {
        _waiting.Remove(s);
        if (!_voices.TryGetValue(s, out var v) || !v.Started) return;
        if (v.Streams) Raylib.StopMusicStream(v.Music);
        else Raylib.StopSound(v.Sound);
        v.Started = false;
    }

    public bool IsPlaying(AudioSource s)
    {
        if (_waiting.Contains(s)) return true;
        if (!_voices.TryGetValue(s, out var v) || !v.Started) return false;
        return v.Streams ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Sound);
    }

    public void SetListenerVolume(float volume) => Raylib.SetMasterVolume(volume);

    /// <summary>
    /// A source that goes away lets its sound ring out (a round's crack outlives the round that hit a
    /// zombie a few centimetres from the muzzle); its voice is freed once it falls silent.
    /// </summary>
    public void Release(AudioSource s)
    {
        _waiting.Remove(s);
        if (!_voices.Remove(s, out var v)) return;
        if (!v.Streams && v.Started && Raylib.IsSoundPlaying(v.Sound)) { _draining.Add(v); return; }
        Free(v);
    }

    private static void Free(Voice v)
    {
        if (v.Streams) Raylib.UnloadMusicStream(v.Music);
        else Raylib.UnloadSoundAlias(v.Sound);
    }

    public void Update(IReadOnlyCollection<AudioSource> playing)
    {
        for (int i = _waiting.Count - 1; i >= 0; i--)
            if (_waiting[i].Clip is not { IsReady: false }) Play(_waiting[i]);
        for (int i = _draining.Count - 1; i >= 0; i--)
            if (!Raylib.IsSoundPlaying(_draining[i].Sound)) { Free(_draining[i]); _draining.RemoveAt(i); }
        foreach (var s in playing)
        {
            if (!_voices.TryGetValue(s, out var v) || !v.Started) continue;
            if (v.Streams) { Raylib.SetMusicVolume(v.Music, s.HeardVolume); Raylib.UpdateMusicStream(v.Music); }
            else Raylib.SetSoundVolume(v.Sound, s.HeardVolume);
        }
    }

    private Voice? VoiceOf(AudioSource s)
    {
        if (s.Clip == null) return null;
        if (_voices.TryGetValue(s, out var v)) return v;
        v = new Voice();
        if (s.Loop)
        {
            var wav = Wav(s.Clip);
            var mem = (byte*)NativeMemory.Alloc((nuint)wav.Length);   // the stream reads it for as long as it plays
            wav.CopyTo(new Span<byte>(mem, wav.Length));
            _buffers.Add((IntPtr)mem);
            fixed (byte* type = ".wav\0"u8)
                v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, mem, wav.Length);
            v.Music.Looping = true;
            v.Streams = true;
        }
        else
        {
            if (!_bases.TryGetValue(s.Clip, out var baseSound)) _bases[s.Clip] = baseSound = Load(s.Clip);
            v.Sound = Raylib.LoadSoundAlias(baseSound);
        }
        _voices[s] = v;
        return v;
    }

    private static Sound Load(AudioClip clip)
    {
        var pcm = Pcm16(clip.Samples);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private static short[] Pcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp(samples[i] * 32767f, -32768f, 32767f);
        return pcm;
    }

    /// <summary>A clip as a 16-bit mono WAV file in memory.</summary>
    private static byte[] Wav(AudioClip clip)
    {
        var pcm = Pcm16(clip.Samples);
        var bytes = new byte[44 + pcm.Length * 2];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8); w.Write(36 + pcm.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(clip.SampleRate); w.Write(clip.SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(pcm.Length * 2);
        foreach (var x in pcm) w.Write(x);
        return bytes;
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) Free(v);
        foreach (var v in _draining) Free(v);
        _draining.Clear();
        foreach (var b in _bases.Values) Raylib.UnloadSound(b);
        foreach (var p in _buffers) NativeMemory.Free((void*)p);
        _voices.Clear(); _bases.Clear(); _buffers.Clear();
        Raylib.CloseAudioDevice();
    }
}
