using System.Runtime.InteropServices;

namespace Holdout.Desktop;

/// <summary>
/// Ctrl+C, SIGTERM and SIGHUP end a run the way its own end does: the frame in hand finishes, the
/// recording is closed whole and the summary is printed. A second signal is not held back: it ends the
/// game at once, as it would have before.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _held = new();
    private volatile int _signal;

    private StopSignals() { }

    /// <summary>Listens from now until disposed.</summary>
    public static StopSignals Listen()
    {
        var s = new StopSignals();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { s._held.Add(PosixSignalRegistration.Create(signal, s.Heard)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
        }
        return s;
    }

    private void Heard(PosixSignalContext context)
    {
        if (_signal != 0) return;
        _signal = (int)context.Signal;
        context.Cancel = true;
    }

    /// <summary>A signal asked the run to stop.</summary>
    public bool Requested => _signal != 0;

    /// <summary>The signal's name, e.g. "SIGTERM"; null when none came.</summary>
    public string? Name => _signal == 0 ? null : ((PosixSignal)_signal).ToString();

    /// <summary>The exit code a shell gives a program the signal ended: 128 and the signal's number.</summary>
    public int ExitCode => (PosixSignal)_signal switch
    {
        PosixSignal.SIGHUP => 129,
        PosixSignal.SIGINT => 130,
        PosixSignal.SIGTERM => 143,
        _ => 1,
    };

    public void Dispose()
    {
        foreach (var r in _held) r.Dispose();
        _held.Clear();
    }
}
