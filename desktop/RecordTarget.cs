using Holdout.Content.Maps;
using Holdout.Content.Replays;

namespace Holdout.Desktop;

/// <summary>
/// The file a recording goes into, checked and taken before anything starts. A recording only ever
/// replaces a replay: never the map or the replay being played, a file of the game itself, or any other
/// file that is there already; and never a file another run is recording into.
/// </summary>
internal static class RecordTarget
{
    /// <summary>The file, opened for this run alone and emptied; null and why when it may not be written.</summary>
    public static FileStream? Open(string rec, LaunchOptions options, out string? error)
    {
        string Refuse(string why) => $"cannot record into '{rec}': {why}";
        error = null;
        FileStream? stream = null;
        try
        {
            var full = Path.GetFullPath(rec);
            if (Directory.Exists(full)) { error = Refuse("it is a directory"); return null; }
            bool existed = File.Exists(full);
            // A pipe would wait for a reader forever, a device swallows the game: only plain files are written.
            if (existed && FileKind.Of(full) is { } kind && kind != FileKind.Regular)
            { error = Refuse($"it is {FileKind.Describe(kind)}, not a regular file"); return null; }

            var place = Real(full);
            if (options.Game.MapPath is { } map && File.Exists(map) && Same(place, Real(Path.GetFullPath(map))))
            { error = Refuse("it is the map being played (--map); the recording would replace it"); return null; }
            if (options.ReplayPath is { } replay && File.Exists(replay) && Same(place, Real(Path.GetFullPath(replay))))
            { error = Refuse("it is the replay being played (--replay)"); return null; }
            var home = Real(Path.GetFullPath(AppContext.BaseDirectory));
            if (Within(place, home))
            { error = Refuse($"it is in the game's own installation ({home.TrimEnd(Path.DirectorySeparatorChar)}); record somewhere else"); return null; }

            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Opened without emptying it, and for this run alone: a second run recording here is refused
            // before it has touched a byte, and what is there is looked at before anything is lost.
            stream = new FileStream(full, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            Span<byte> start = stackalloc byte[32];
            int n = stream.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
            if (n > 0 && !ReplayFile.LooksLikeReplay(start[..n]))
            {
                stream.Dispose();
                error = Refuse("the file is there already and is not a holdout replay; a recording only replaces a replay");
                return null;
            }
            stream.SetLength(0);
            stream.Position = 0;
            return stream;
        }
        catch (IOException e) when (ReplayReader.HeldByAnotherRun(e))
        {
            stream?.Dispose();
            error = Refuse("another run of the game is recording into it (or playing it back)");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stream?.Dispose();
            error = Refuse(e.Message);
            return null;
        }
    }

    private static bool Same(string a, string b) =>
        string.Equals(a, b, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    private static bool Within(string file, string dir)
    {
        if (!dir.EndsWith(Path.DirectorySeparatorChar)) dir += Path.DirectorySeparatorChar;
        return file.StartsWith(dir, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    /// <summary>
    /// Where a path really leads, every link on the way followed, so two names for one file are seen to be
    /// one; the part of a path not there yet stays as written.
    /// </summary>
    internal static string Real(string full, int depth = 0)
    {
        var root = Path.GetPathRoot(full) ?? "";
        var at = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(at, part);
            try
            {
                var info = new FileInfo(next);
                if (depth < 40 && info.LinkTarget is { } target)
                    next = Real(Path.GetFullPath(target, at), depth + 1);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
            at = next;
        }
        return at;
    }
}
