using System.Collections.Concurrent;
using System.Diagnostics;
using Holdout.Tests.Support;

namespace Holdout.Tests.Window;

/// <summary>
/// The real game in its window, started with --trace, driven by real input events (xdotool) and
/// read through its trace lines. Coordinates are the window's own, at the default 1280×720.
/// </summary>
public sealed class LiveGame : IDisposable
{
    private readonly Process _game;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly ConcurrentQueue<string> _errors = new();
    public string Window { get; private set; } = "";

    public static bool HasXdotool() => OperatingSystem.IsLinux() && OnPath("xdotool");

    public static bool OnPath(string tool) =>
        Environment.GetEnvironmentVariable("PATH")!.Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    public LiveGame(IReadOnlyDictionary<string, string>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        psi.ArgumentList.Add(Executable.DllPath());
        psi.ArgumentList.Add("--trace");
        foreach (var a in args) psi.ArgumentList.Add(a);
        _game = Process.Start(psi)!;
        _game.OutputDataReceived += (_, e) => { if (e.Data != null) _lines.Enqueue(e.Data); };
        _game.ErrorDataReceived += (_, e) => { if (e.Data != null) _errors.Enqueue(e.Data); };
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
    }

    public IReadOnlyList<string> Lines => _lines.ToArray();
    public IReadOnlyList<string> Errors => _errors.ToArray();
    public string Trace => string.Join(" | ", Lines.Where(l => l.StartsWith("trace:") && !l.StartsWith("trace: sound Zombie")).TakeLast(30));

    /// <summary>Waits (up to <paramref name="ms"/>) for the count of lines starting so to reach <paramref name="count"/>.</summary>
    public bool Saw(string start, int ms, int count = 1)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < ms)
        {
            if (Count(start) >= count) return true;
            Thread.Sleep(20);
        }
        return Count(start) >= count;
    }

    public int Count(string start) => _lines.Count(l => l.StartsWith(start, StringComparison.Ordinal));

    /// <summary>Waits for the first frame and finds this game's window, with the pointer over it.</summary>
    public void Ready()
    {
        Assert.True(Saw("trace: ready", 30_000), "the window never drew: " + Trace + string.Join(" | ", Errors));
        var sw = Stopwatch.StartNew();
        while (Window == "" && sw.ElapsedMilliseconds < 5000)
        {
            Window = X("search", "--pid", _game.Id.ToString(), "--name", "^Holdout$").Split('\n')[0].Trim();
            if (Window == "") Thread.Sleep(100);
        }
        Assert.False(Window == "", "no window named Holdout");
        // Keys go to the window under the pointer (no window manager here).
        Move(640, 700);
        Thread.Sleep(300);
    }

    public void Move(int x, int y) => X("mousemove", "--window", Window, x.ToString(), y.ToString());

    /// <summary>A tap: press and release sent together, nothing between them.</summary>
    public void Tap(int x, int y)
    {
        Move(x, y);
        Thread.Sleep(60);
        X("click", "1");
    }

    /// <summary>A key held for a tenth of a second, so a slow frame cannot miss it.</summary>
    public void Key(string key)
    {
        X("keydown", key);
        Thread.Sleep(100);
        X("keyup", key);
    }

    /// <summary>Taps until the trace shows the press of <paramref name="button"/> (a window still settling may miss the first).</summary>
    public void Press(string button, int x, int y)
    {
        int before = Count($"trace: press {button} ");
        for (int attempt = 0; attempt < 3; attempt++)
        {
            Tap(x, y);
            if (Saw($"trace: press {button} ", 3000, before + 1)) return;
        }
        Assert.Fail($"{button} was not pressed: " + Trace);
    }

    public static string X(params string[] args) => FakeInput.Xdotool(args);

    public void Dispose()
    {
        if (!_game.HasExited) _game.Kill(entireProcessTree: true);
        _game.Dispose();
    }
}
