/*
 * Packs one folder tree into a gzipped tar or a zip. For both formats Entries supplies the paths
 * in a fixed order and Mode decides the Unix permissions, so the two archives agree. Entry names
 * are relative to the folder's parent, which makes everything unpack into a single top folder. The
 * tree is listed after the archive file has been created, so the archive must lie outside the
 * folder.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace Holdout.Release;

/// <summary>Packs a staged folder, the folder itself at the top, keeping which files may be run.</summary>
public static class Archive
{
    public static void TarGz(string folder, string archive)
    {
        File.Delete(archive);
        using var file = File.Create(archive);
        using var gz = new GZipStream(file, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gz, TarEntryFormat.Pax);
        // Pass the folder without a trailing separator: GetDirectoryName would only strip that
        // separator, and the top folder would vanish from the entry names.
        var parent = Path.GetDirectoryName(folder)!;
        foreach (var path in Entries(folder))
        {
            var name = Path.GetRelativePath(parent, path).Replace('\\', '/');
            bool dir = Directory.Exists(path);
            var entry = new PaxTarEntry(dir ? TarEntryType.Directory : TarEntryType.RegularFile, dir ? name + "/" : name)
            {
                Mode = Mode(path, dir),
                ModificationTime = File.GetLastWriteTimeUtc(path),
            };
            if (!dir) entry.DataStream = File.OpenRead(path);
            tar.WriteEntry(entry);
            // WriteEntry reads the stream, so it can be closed only afterwards; folders have none.
            entry.DataStream?.Dispose();
        }
    }

    public static void Zip(string folder, string archive)
    {
        // ZipArchiveMode.Create refuses an existing file, while deleting an absent one does
        // nothing.
        File.Delete(archive);
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        var parent = Path.GetDirectoryName(folder)!;
        foreach (var path in Entries(folder))
        {
            var name = Path.GetRelativePath(parent, path).Replace('\\', '/');
            bool dir = Directory.Exists(path);
            // A trailing slash marks a folder. The attributes below come to 0x41ED0010 for a
            // folder (0755) and 0x81A40000 for a plain file (0644).
            var entry = zip.CreateEntry(dir ? name + "/" : name, CompressionLevel.SmallestSize);
            // Unix permissions in the high half, so macOS and Linux unzip keep the executable runnable.
            entry.ExternalAttributes = (int)(((dir ? 0x4000u : 0x8000u) | (uint)Mode(path, dir)) << 16) | (dir ? 0x10 : 0);
            // The time must be set before Open, because a zip being created rejects the change
            // once the entry's writing has begun.
            entry.LastWriteTime = File.GetLastWriteTime(path);
            if (dir) continue;
            using var to = entry.Open();
            using var from = File.OpenRead(path);
            from.CopyTo(to);
        }
    }

    /// <summary>
    /// Ordinal order ignores the machine's culture and puts a folder before its contents, since a
    /// prefix sorts first.
    /// </summary>
    private static IEnumerable<string> Entries(string folder) =>
        new[] { folder }.Concat(Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories))
            .Order(StringComparer.Ordinal);

    /// <summary>
    /// Permissions follow from the name, not from the disk, so packing on Windows gives the same
    /// modes: 0755 for folders and runnable files, 0644 for the rest.
    /// </summary>
    private static UnixFileMode Mode(string path, bool dir)
    {
        const UnixFileMode readable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        const UnixFileMode runnable = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        return dir || Layout.IsRunnable(path) ? readable | runnable : readable;
    }
}
