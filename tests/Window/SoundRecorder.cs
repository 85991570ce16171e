using System.Diagnostics;

namespace Holdout.Tests.Window;

/// <summary>
/// A PulseAudio null sink of its own, and what plays into it recorded from its monitor (parec), so a
/// game started with <see cref="GameEnvironment"/> is heard alone. The recording is 44.1 kHz stereo; its
/// frames are counted as they arrive, so a moment of the test's can be found in it (a little late:
/// the recorder's own delay comes on top).
/// </summary>
public sealed class SoundRecorder : IDisposable
{
    public const int Rate = 44100;
    private readonly string _module;
    private readonly Process _parec;
    private readonly Thread _reader;
    private readonly List<float> _samples = new();   // left and right averaged, -1 to 1
    private readonly object _gate = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<(double ms, int frames)> _arrivals = new();

    public string Sink { get; }

    /// <summary>Why there is no audio server to record from, or null when there is one.</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux()) return "the audio tests record through PulseAudio, on Linux";
        foreach (var tool in new[] { "pactl", "parec" })
            if (!Environment.GetEnvironmentVariable("PATH")!.Split(':').Any(d => File.Exists(Path.Combine(d, tool))))
                return $"{tool} is not installed (pulseaudio-utils)";
        var (code, _) = Run("pactl", "info");
        return code == 0 ? null : "no PulseAudio server is running (start one with a null sink, as .ci/run does)";
    }

    public SoundRecorder()
    {
        Sink = "holdout_" + Guid.NewGuid().ToString("N")[..10];
        var (code, output) = Run("pactl", "load-module", "module-null-sink", $"sink_name={Sink}", $"rate={Rate}", "channels=2");
        if (code != 0) throw new InvalidOperationException("pactl could not make a null sink: " + output);
        _module = output.Trim();
        var psi = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-d", Sink + ".monitor", "--format=s16le", $"--rate={Rate}", "--channels=2", "--latency-msec=5", "--raw" })
            psi.ArgumentList.Add(a);
        _parec = Process.Start(psi)!;
        _reader = new Thread(Read) { IsBackground = true, Name = "parec" };
        _reader.Start();
    }

    /// <summary>What a process needs to play into this recorder's sink.</summary>
    public IReadOnlyDictionary<string, string> GameEnvironment => new Dictionary<string, string> { ["PULSE_SINK"] = Sink };

    /// <summary>Frames recorded so far: a mark for "from now on".</summary>
    public int Frames { get { lock (_gate) return _samples.Count; } }

    /// <summary>Milliseconds on the recorder's clock, for <see cref="FramesAt"/>.</summary>
    public double Now => _clock.Elapsed.TotalMilliseconds;

    /// <summary>How many frames had arrived at a moment of the recorder's clock.</summary>
    public int FramesAt(double ms)
    {
        lock (_gate)
        {
            int n = 0;
            foreach (var (at, frames) in _arrivals) { if (at > ms) break; n = frames; }
            return n;
        }
    }

    /// <summary>Waits until the recording holds <paramref name="frames"/> frames.</summary>
    public void WaitFor(int frames)
    {
        var sw = Stopwatch.StartNew();
        while (Frames < frames && sw.ElapsedMilliseconds < 10_000) Thread.Sleep(10);
    }

    public static int FramesOf(double seconds) => (int)(seconds * Rate);

    /// <summary>The root mean square of the recording from one frame to another.</summary>
    public double Rms(int from, int to)
    {
        lock (_gate)
        {
            from = Math.Max(0, from);
            to = Math.Min(to, _samples.Count);
            if (to <= from) return 0;
            double sum = 0;
            for (int i = from; i < to; i++) sum += _samples[i] * _samples[i];
            return Math.Sqrt(sum / (to - from));
        }
    }

    /// <summary>The first frame from <paramref name="from"/> on where a sound starts: a 5 ms stretch louder than <paramref name="level"/> (RMS).</summary>
    public int? Onset(int from, int to, double level)
    {
        int step = FramesOf(0.005);
        for (int i = from; i + step <= to; i += step / 5)
            if (Rms(i, i + step) > level) return i;
        return null;
    }

    /// <summary>The recording as a 16-bit mono WAV file, for looking at what a failed test heard.</summary>
    public void Save(string path)
    {
        float[] copy;
        lock (_gate) copy = _samples.ToArray();
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + copy.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(copy.Length * 2);
        foreach (var x in copy) w.Write((short)Math.Clamp(x * 32767f, -32768f, 32767f));
    }

    private void Read()
    {
        var stream = _parec.StandardOutput.BaseStream;
        var buffer = new byte[4096];
        int carry = 0;
        try
        {
            while (true)
            {
                int n = stream.Read(buffer, carry, buffer.Length - carry);
                if (n <= 0) break;
                n += carry;
                int whole = n / 4 * 4;
                lock (_gate)
                {
                    for (int i = 0; i < whole; i += 4)
                        _samples.Add((BitConverter.ToInt16(buffer, i) + BitConverter.ToInt16(buffer, i + 2)) / 65536f);
                    _arrivals.Add((Now, _samples.Count));
                }
                carry = n - whole;
                if (carry > 0) Array.Copy(buffer, whole, buffer, 0, carry);
            }
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    private static (int code, string output) Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            if (!p.WaitForExit(10_000)) { p.Kill(); return (-1, "timed out"); }
            return (p.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e) { return (-1, e.Message); }
    }

    public void Dispose()
    {
        try { if (!_parec.HasExited) _parec.Kill(); } catch (InvalidOperationException) { }
        _reader.Join(2000);
        _parec.Dispose();
        Run("pactl", "unload-module", _module);
    }
}
