using System.Runtime.InteropServices;

namespace Holdout.Desktop;

/// <summary>
/// Asks whether a window could open before the window library tries: on Linux, without an X display,
/// it prints its warnings and then takes the process down.
/// </summary>
public static partial class DisplayCheck
{
    private static IntPtr _kept;

    /// <summary>Why no window can open, or null when one can (or the system is not one we can ask).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set";
        try
        {
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return $"cannot open the display '{display}'";
            // Kept open till the window has closed (Release): closing it before the window library opened its own
            // made the window open 30-50 ms later.
            _kept = d;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11) is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Closes the connection the check kept, once the window is gone.</summary>
    public static void Release()
    {
        if (_kept == IntPtr.Zero) return;
        XCloseDisplay(_kept);
        _kept = IntPtr.Zero;
    }
}
