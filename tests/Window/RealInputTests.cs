using System.Diagnostics;
using Holdout.Tests.Support;

namespace Holdout.Tests.Window;

/// <summary>The real window driven by real input events (xdotool on the virtual display).</summary>
[Collection(DisplayCollection.Name)]
public class RealInputTests
{
    private static bool HasXdotool() =>
        OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("PATH")!.Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool")));

    private static void X(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit(10_000);
    }

    /// <summary>A key held for a tenth of a second, so a slow frame cannot miss both its press and its release.</summary>
    private static void Key(string key)
    {
        X("keydown", key);
        Thread.Sleep(100);
        X("keyup", key);
    }

    private static string XOut(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var s = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return s.Trim();
    }

    [SkippableFact]
    public void Menu_to_map_then_pause_and_resume_by_keyboard()
    {
        Skip.IfNot(Executable.HasDisplay, "no display (set DISPLAY, e.g. under Xvfb) — the real-input test is skipped");
        Skip.IfNot(HasXdotool(), "xdotool is not installed — the real-input test is skipped");

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Executable.DllPath());
        psi.ArgumentList.Add("--trace");
        using var game = Process.Start(psi)!;
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            bool Saw(string line, int ms)
            {
                var sw = Stopwatch.StartNew();
                while (sw.ElapsedMilliseconds < ms)
                {
                    if (lines.Contains(line)) return true;
                    Thread.Sleep(50);
                }
                return false;
            }
            string[] Trace() => lines.Where(l => l.StartsWith("trace:")).ToArray();

            Assert.True(Saw("trace: ready", 30_000), "the window never drew: " + string.Join(" | ", Trace()));
            // This game's own window (another may be open on the same display).
            var window = XOut("search", "--pid", game.Id.ToString(), "--name", "^Holdout$").Split('\n')[0];
            Assert.False(string.IsNullOrEmpty(window), "no window named Holdout");
            // The keyboard goes to the window under the pointer (no window manager here).
            X("mousemove", "--window", window, "640", "690");
            Thread.Sleep(1000);

            // Enter presses the menu's first button, PLAY; a window still settling may miss the first press.
            bool inMap = false;
            for (int attempt = 0; attempt < 4 && !inMap; attempt++)
            {
                Key("Return");
                inMap = Saw("trace: scene Map", 4_000);
            }
            Assert.True(inMap, "PLAY did not take us to the map: " + string.Join(" | ", Trace()));
            Thread.Sleep(800);

            lines.Clear();
            Key("Escape");   // pause
            Assert.True(Saw("trace: timescale 0", 5_000), "Esc did not pause: " + string.Join(" | ", Trace()));
            Thread.Sleep(300);
            Key("Escape");   // resume
            Assert.True(Saw("trace: timescale 1", 5_000), "Esc did not resume: " + string.Join(" | ", Trace()));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }
}
