using System.Runtime.InteropServices;

namespace Holdout.Desktop;

/// <summary>How a player's build settles in when started by a double click rather than from a terminal.</summary>
public static partial class PlayerLaunch
{
    public static void Settle()
    {
        if (!BuildInfo.IsRelease) return;
        // A window program on Windows, so a double click opens no console; from a terminal it still writes there.
        if (OperatingSystem.IsWindows()) AttachConsole(-1 /* the parent's */);
        // An app opened from the Finder starts in "/", where F12's screenshots could not be written: the home folder instead.
        if (OperatingSystem.IsMacOS() && Environment.CurrentDirectory == "/" &&
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) is { Length: > 1 } home)
            Environment.CurrentDirectory = home;
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
