using System.Runtime.InteropServices;

namespace Holdout.Desktop;

/// <summary>
/// A player's Windows build is a window program, so a double click opens no console; started from a
/// terminal, it writes its messages to that terminal all the same.
/// </summary>
public static partial class ConsoleAttach
{
    public static void ToStartingConsole()
    {
        if (OperatingSystem.IsWindows() && BuildInfo.IsRelease) AttachConsole(-1 /* the parent's */);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
