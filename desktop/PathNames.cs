using System.Text;

namespace Holdout.Desktop;

/// <summary>
/// File names as the system gave them. On Unix a name is bytes, and the runtime hands the game each
/// argument decoded as UTF-8, a byte that is not UTF-8 turned into U+FFFD: a name like that no longer
/// names the file, so opening it would find nothing and writing it would make another file. Such a name
/// is refused, saying so, before anything is read or written.
/// </summary>
public static class PathNames
{
    /// <summary>Why one of the file names given cannot be used, or null when all can.</summary>
    public static string? Problem(LaunchOptions o, string[] args)
    {
        var named = new (string Option, string? Value)[]
        {
            ("--map", o.Game.MapPath), ("--record", o.RecordPath), ("--replay", o.ReplayPath),
            ("--screenshot", o.ScreenshotPath), ("--check-map", o.CheckMapPath),
        };
        foreach (var (option, value) in named)
        {
            if (value == null || !value.Contains('\uFFFD')) continue;
            // The name as given may hold U+FFFD itself, written as UTF-8: that one is a name like any other.
            var raw = RawArguments(args.Length);
            byte[]? bytes = null;
            if (raw != null)
                for (int i = 0; i < raw.Count; i++)
                    if (args[i].Contains(value, StringComparison.Ordinal) && !IsUtf8(raw[i])) { bytes = raw[i]; break; }
            if (raw != null && bytes == null) continue;
            var shown = bytes == null ? value : Show(bytes);
            return $"{option}: the file name '{shown}' is not valid UTF-8, so the game cannot open or write the file by its name; rename it";
        }
        return null;
    }

    /// <summary>The program's own arguments as bytes, from the system; null where it does not say.</summary>
    private static List<byte[]>? RawArguments(int count)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var all = File.ReadAllBytes("/proc/self/cmdline");
            var parts = new List<byte[]>();
            int start = 0;
            for (int i = 0; i < all.Length; i++)
                if (all[i] == 0) { parts.Add(all[start..i]); start = i + 1; }
            if (start < all.Length) parts.Add(all[start..]);
            // The host and the game's assembly come first; the game's own arguments are the last ones.
            return parts.Count >= count ? parts.GetRange(parts.Count - count, count) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static bool IsUtf8(byte[] bytes)
    {
        try { _ = new UTF8Encoding(false, true).GetString(bytes); return true; }
        catch (DecoderFallbackException) { return false; }
    }

    /// <summary>The name with each byte that is not UTF-8 written as \xNN.</summary>
    internal static string Show(ReadOnlySpan<byte> bytes)
    {
        var sb = new StringBuilder();
        while (bytes.Length > 0)
        {
            if (Rune.DecodeFromUtf8(bytes, out var rune, out int used) == System.Buffers.OperationStatus.Done)
                sb.Append(rune.ToString());
            else
            {
                used = Math.Max(1, used);
                for (int i = 0; i < used; i++) sb.Append($"\\x{bytes[i]:X2}");
            }
            bytes = bytes[used..];
        }
        return sb.ToString();
    }
}
