using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// The left mouse button's presses and releases one by one, as the window system delivers them. Raylib
/// keeps only each button's state, compared between two polls: a touchpad tap, a press and a release in
/// the same instant, never changes it, so the tap would be lost. Here every press and every release is
/// passed on, in order, whatever falls between two polls.
///
/// Where the window library is GLFW inside raylib's own library (Linux, macOS), the button callback
/// raylib installed is wrapped: ours passes the event on, then calls raylib's, so raylib's own state
/// stays as it was. GLFW is not exported there, so its two functions are found by name in the
/// library's symbol table, and the find is checked against an exported raylib function before it is
/// trusted. On Windows the window's message procedure is wrapped the same way. Anywhere else, or if a
/// check fails, nothing is hooked and the devices fall back to raylib's button state.
/// </summary>
public static unsafe class ButtonEvents
{
    private static Action<bool>? _sink;
    private static IntPtr _previous;

    /// <summary>
    /// Sends every left-button press (true) and release (false) to <paramref name="sink"/> from now on,
    /// during the window's polls. Call once, on the main thread, after the window opened. Returns how,
    /// or null when no hook could be set (<paramref name="why"/> says why).
    /// </summary>
    public static string? Hook(Action<bool> sink, out string? why)
    {
        why = null;
        if (_sink != null) { _sink = sink; return "already hooked"; }
        try
        {
            if (OperatingSystem.IsWindows()) return HookWindows(sink, out why);
            if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) return HookGlfw(sink, out why);
            why = "no hook for this system";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException
                                      or BadImageFormatException or ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            why = e.Message;
            return null;
        }
    }

    // ---- GLFW inside raylib (Linux and macOS) ----

    private const int GlfwLeft = 0, GlfwPress = 1, GlfwRelease = 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo { public IntPtr FileName, Base, SymbolName, SymbolAddress; }

    private static string? HookGlfw(Action<bool> sink, out string? why)
    {
        why = null;
        var raylib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        var known = NativeLibrary.GetExport(raylib, "InitWindow");
        var dladdr = DlAddr();
        if (dladdr == null) { why = "dladdr not found"; return null; }
        DlInfo info;
        if (dladdr(known, &info) == 0 || info.FileName == IntPtr.Zero) { why = "the raylib library's file is unknown"; return null; }
        var file = Marshal.PtrToStringUTF8(info.FileName)!;
        var bytes = File.ReadAllBytes(file);
        var wanted = new[] { "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback" };
        var found = OperatingSystem.IsMacOS() ? MachOSymbols(bytes, wanted) : ElfSymbols(bytes, wanted);
        if (!found.TryGetValue("InitWindow", out var init) || info.Base + (nint)init != known)
        { why = $"the symbols of {Path.GetFileName(file)} do not match the loaded library"; return null; }
        if (!found.TryGetValue("glfwGetCurrentContext", out var current) || !found.TryGetValue("glfwSetMouseButtonCallback", out var set))
        { why = $"{Path.GetFileName(file)} names no GLFW button callback"; return null; }

        var getWindow = (delegate* unmanaged[Cdecl]<IntPtr>)(info.Base + (nint)current);
        var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(info.Base + (nint)set);
        var window = getWindow();
        if (window == IntPtr.Zero) { why = "no GLFW window is current"; return null; }
        // On Linux raylib hands out the GLFW window itself: one more check that this is the one.
        if (OperatingSystem.IsLinux() && Raylib.GetWindowHandle() != (void*)window) { why = "the current GLFW window is not raylib's"; return null; }
        _sink = sink;
        _previous = setCallback(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnGlfwButton);
        return "GLFW button callback";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnGlfwButton(IntPtr window, int button, int action, int mods)
    {
        // Raylib's callback first, so its state and position are those of this event.
        if (_previous != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)_previous)(window, button, action, mods);
        if (button != GlfwLeft || (action != GlfwPress && action != GlfwRelease)) return;
        Deliver(action == GlfwPress);
    }

    private static void Deliver(bool down)
    {
        try { _sink?.Invoke(down); }
        catch (Exception e) { Console.Error.WriteLine($"holdout: a mouse button event failed: {e.Message}"); }
    }

    private static delegate* unmanaged[Cdecl]<IntPtr, DlInfo*, int> DlAddr()
    {
        string[] libs = OperatingSystem.IsMacOS() ? new[] { "/usr/lib/libSystem.B.dylib" } : new[] { "libc.so.6", "libdl.so.2" };
        foreach (var lib in libs)
            if (NativeLibrary.TryLoad(lib, out var h) && NativeLibrary.TryGetExport(h, "dladdr", out var f))
                return (delegate* unmanaged[Cdecl]<IntPtr, DlInfo*, int>)f;
        return null;
    }

    /// <summary>The values of the named functions in a 64-bit ELF file's symbol table, local ones included.</summary>
    public static Dictionary<string, ulong> ElfSymbols(byte[] f, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return found;
        ulong shoff = U64(f, 0x28);
        int shentsize = U16(f, 0x3A), shnum = U16(f, 0x3C);
        for (int i = 0; i < shnum; i++)
        {
            int sh = checked((int)shoff + i * shentsize);
            if (U32(f, sh + 4) != 2) continue;   // SHT_SYMTAB
            int off = checked((int)U64(f, sh + 0x18)), size = checked((int)U64(f, sh + 0x20));
            int link = (int)U32(f, sh + 0x28), ent = checked((int)U64(f, sh + 0x38));
            int strtab = checked((int)U64(f, checked((int)shoff + link * shentsize) + 0x18));
            if (ent < 24) return found;
            for (int s = off; s + ent <= off + size; s += ent)
            {
                if ((f[s + 4] & 0xf) != 2) continue;   // STT_FUNC
                var name = CString(f, strtab + (int)U32(f, s));
                if (names.Contains(name) && U64(f, s + 8) != 0) found[name] = U64(f, s + 8);
            }
        }
        return found;
    }

    /// <summary>The same from a 64-bit Mach-O file (its names carry a leading underscore).</summary>
    public static Dictionary<string, ulong> MachOSymbols(byte[] f, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        if (f.Length < 32 || U32(f, 0) != 0xFEEDFACF) return found;
        int ncmds = (int)U32(f, 16);
        int at = 32;
        for (int c = 0; c < ncmds; c++)
        {
            uint cmd = U32(f, at), size = U32(f, at + 4);
            if (cmd == 0x2)   // LC_SYMTAB
            {
                int symoff = (int)U32(f, at + 8), nsyms = (int)U32(f, at + 12), stroff = (int)U32(f, at + 16);
                for (int s = 0; s < nsyms; s++)
                {
                    int e = checked(symoff + s * 16);
                    byte type = f[e + 4];
                    if ((type & 0xe0) != 0 || (type & 0x0e) != 0x0e) continue;   // debug entries; not defined in a section
                    var name = CString(f, stroff + (int)U32(f, e));
                    if (name.Length > 1 && name[0] == '_' && names.Contains(name[1..])) found[name[1..]] = U64(f, e + 8);
                }
            }
            at += (int)size;
        }
        return found;
    }

    private static ushort U16(byte[] f, int at) => BitConverter.ToUInt16(f, at);
    private static uint U32(byte[] f, int at) => BitConverter.ToUInt32(f, at);
    private static ulong U64(byte[] f, int at) => BitConverter.ToUInt64(f, at);

    private static string CString(byte[] f, int at)
    {
        int end = Array.IndexOf(f, (byte)0, at);
        return Encoding.ASCII.GetString(f, at, (end < 0 ? f.Length : end) - at);
    }

    // ---- Windows: the window's message procedure ----

    private const int GwlpWndProc = -4;
    private const uint WmLButtonDown = 0x0201, WmLButtonUp = 0x0202;

    [DllImport("user32.dll", EntryPoint = "SetWindowLongPtrW")]
    private static extern IntPtr SetWindowLongPtr64(IntPtr hwnd, int index, IntPtr value);
    [DllImport("user32.dll", EntryPoint = "SetWindowLongW")]
    private static extern IntPtr SetWindowLong32(IntPtr hwnd, int index, IntPtr value);
    [DllImport("user32.dll", EntryPoint = "CallWindowProcW")]
    private static extern IntPtr CallWindowProc(IntPtr previous, IntPtr hwnd, uint msg, IntPtr w, IntPtr l);

    private static string? HookWindows(Action<bool> sink, out string? why)
    {
        why = null;
        var hwnd = (IntPtr)Raylib.GetWindowHandle();
        if (hwnd == IntPtr.Zero) { why = "no window handle"; return null; }
        _sink = sink;
        var ours = (IntPtr)(delegate* unmanaged[Stdcall]<IntPtr, uint, IntPtr, IntPtr, IntPtr>)&OnWindowMessage;
        _previous = IntPtr.Size == 8 ? SetWindowLongPtr64(hwnd, GwlpWndProc, ours) : SetWindowLong32(hwnd, GwlpWndProc, ours);
        if (_previous == IntPtr.Zero) { _sink = null; why = "the window procedure could not be wrapped"; return null; }
        return "window messages";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvStdcall) })]
    private static IntPtr OnWindowMessage(IntPtr hwnd, uint msg, IntPtr w, IntPtr l)
    {
        var result = CallWindowProc(_previous, hwnd, msg, w, l);
        if (msg == WmLButtonDown) Deliver(true);
        else if (msg == WmLButtonUp) Deliver(false);
        return result;
    }
}
