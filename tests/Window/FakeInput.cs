using System.Runtime.InteropServices;

namespace Holdout.Tests.Window;

/// <summary>
/// Pointer events sent straight to the X server (the XTest extension, as xdotool sends them), from
/// this process, so the moment a click leaves is known to a fraction of a millisecond.
/// </summary>
public sealed class FakeInput : IDisposable
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);

    private readonly IntPtr _display;

    private FakeInput(IntPtr display) { _display = display; }

    /// <summary>Runs xdotool with these arguments and returns what it printed.</summary>
    public static string Xdotool(params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        var s = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return s;
    }

    /// <summary>A connection to the display, or null where there is none (or no XTest).</summary>
    public static FakeInput? Open()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var d = XOpenDisplay(null);
            return d == IntPtr.Zero ? null : new FakeInput(d);
        }
        catch (DllNotFoundException) { return null; }
    }

    /// <summary>The left button pressed and released in the same instant, where the pointer is.</summary>
    public void Click()
    {
        XTestFakeButtonEvent(_display, 1, true, 0);
        XTestFakeButtonEvent(_display, 1, false, 0);
        XSync(_display, false);
    }

    public void Dispose() => XCloseDisplay(_display);
}
