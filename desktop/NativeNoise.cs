using System.Runtime.InteropServices;

namespace Holdout.Desktop;

/// <summary>
/// Keeps native libraries' own chatter on the standard error stream out of the player's way for a moment:
/// on Linux, opening sound with no sound card makes the sound system's libraries (ALSA, JACK) print a
/// screenful there, where the game says it in one line of its own.
/// </summary>
public static partial class NativeNoise
{
    public static IDisposable Muted()
    {
        if (!OperatingSystem.IsLinux()) return new Restore(-1);
        try
        {
            int saved = Dup(2);
            int devNull = Open("/dev/null", 1 /* O_WRONLY */);
            if (saved < 0 || devNull < 0) { if (saved >= 0) Close(saved); if (devNull >= 0) Close(devNull); return new Restore(-1); }
            Console.Error.Flush();
            Dup2(devNull, 2);
            Close(devNull);
            return new Restore(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return new Restore(-1); }
    }

    private sealed class Restore(int saved) : IDisposable
    {
        public void Dispose()
        {
            if (saved < 0) return;
            Dup2(saved, 2);
            Close(saved);
            saved = -1;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "dup")] private static partial int Dup(int fd);
    [LibraryImport("libc.so.6", EntryPoint = "dup2")] private static partial int Dup2(int fd, int to);
    [LibraryImport("libc.so.6", EntryPoint = "close")] private static partial int Close(int fd);
    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)] private static partial int Open(string path, int flags);
}
