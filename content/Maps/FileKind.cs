using System.Runtime.InteropServices;

namespace Holdout.Content.Maps;

/// <summary>
/// What kind of thing a path names (a plain file, a pipe, a device…), asked of the file system without
/// opening it: opening a pipe with no writer waits forever.
/// </summary>
public static partial class FileKind
{
    public const int Regular = 0x8000;
    private const int TypeMask = 0xF000;

    /// <summary>The type bits of the path's mode, following links; null where the system cannot tell us.</summary>
    public static int? Of(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            // The runtime's own native layer: its status record is the same on every Unix.
            Span<byte> status = stackalloc byte[256];
            unsafe
            {
                fixed (byte* p = status)
                    if (Stat(path, p) != 0) return null;
            }
            return BitConverter.ToInt32(status[4..8]) & TypeMask;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    public static string Describe(int kind) => kind switch
    {
        0x1000 => "a pipe",
        0x2000 => "a character device",
        0x4000 => "a directory",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "something other than a file",
    };

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Stat(string path, byte* status);
}
