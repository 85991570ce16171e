using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Holdout.Tests.Support;

/// <summary>
/// The real executable, started and left running: its lines as they come, and signals sent to it by its
/// own process id, as a terminal, a service manager or the kernel would.
/// </summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process _p;
    private readonly ConcurrentQueue<string> _out = new();
    private readonly System.Text.StringBuilder _err = new();
    private readonly TaskCompletionSource _outDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _errDone = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private RunningGame(ProcessStartInfo psi)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        _p = new Process { StartInfo = psi };
        _p.OutputDataReceived += (_, e) => { if (e.Data == null) _outDone.TrySetResult(); else _out.Enqueue(e.Data); };
        _p.ErrorDataReceived += (_, e) => { if (e.Data == null) _errDone.TrySetResult(); else lock (_err) _err.AppendLine(e.Data); };
        _p.Start();
        _p.BeginOutputReadLine();
        _p.BeginErrorReadLine();
    }

    /// <summary>Starts the game with these arguments.</summary>
    public static RunningGame Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(Executable.DllPath());
        foreach (var a in args) psi.ArgumentList.Add(a);
        return new RunningGame(psi);
    }

    /// <summary>Starts the game from a shell script, <c>dotnet "$HOLDOUT_DLL"</c> being the game (for names and limits a process cannot pass).</summary>
    public static RunningGame Shell(string script)
    {
        var psi = new ProcessStartInfo("/bin/sh");
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        psi.Environment["HOLDOUT_DLL"] = Executable.DllPath();
        return new RunningGame(psi);
    }

    public int Id => _p.Id;

    /// <summary>Every line written so far.</summary>
    public IReadOnlyList<string> Lines => _out.ToArray();

    /// <summary>Waits until a line matching <paramref name="seen"/> has come; false if the game ended first or the time ran out.</summary>
    public bool WaitFor(Func<string, bool> seen, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (DateTime.UtcNow < until)
        {
            if (_out.Any(seen)) return true;
            if (_p.HasExited && _outDone.Task.IsCompleted) return _out.Any(seen);
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Sends a signal (SIGTERM is 15) to the game's own process.</summary>
    public void Signal(int signal)
    {
        if (kill(_p.Id, signal) != 0) throw new InvalidOperationException($"could not signal process {_p.Id}");
    }

    /// <summary>Waits for the game to end: its exit code, all it wrote out and on the error stream.</summary>
    public Executable.Result Finish(TimeSpan within)
    {
        if (!_p.WaitForExit(within))
        {
            _p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {within.TotalSeconds} s");
        }
        Task.WaitAll([_outDone.Task, _errDone.Task], TimeSpan.FromSeconds(10));
        lock (_err) return new Executable.Result(_p.ExitCode, string.Join('\n', _out) + "\n", _err.ToString());
    }

    public void Dispose()
    {
        try { if (!_p.HasExited) _p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        _p.Dispose();
    }

    public const int SIGHUP = 1, SIGINT = 2, SIGKILL = 9, SIGTERM = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
