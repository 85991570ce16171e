using System.Reflection;
using System.Security.Cryptography;

namespace Holdout.Content;

/// <summary>
/// Which build of the game this is: its version (with the commit it was built from) and a hash of the
/// game's own source and map files as they were built, so a build with changes not yet committed is
/// told apart from its commit, while a development build and a player's archive of one tree play each
/// other's replays. Replays are checked against <see cref="Text"/>.
/// </summary>
public static class BuildIdentity
{
    private static readonly Lazy<(string Hash, IReadOnlyList<string> Files)> Built = new(HashBuild);

    /// <summary>The informational version, e.g. "1.0.0+82d8ddac…".</summary>
    public static string Version { get; } =
        typeof(BuildIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(BuildIdentity).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>The first 16 hex digits of the SHA-256 of the game's source, written in at build time (of its built assemblies, for a build made without it).</summary>
    public static string Hash => Built.Value.Hash;

    /// <summary>The files the hash was taken over at run time (none when the build wrote it in).</summary>
    public static IReadOnlyList<string> Files => Built.Value.Files;

    /// <summary>"1.0.0+82d8ddac… build 3f2a…": what a replay's version line holds.</summary>
    public static string Text => $"{Version} build {Hash}";

    /// <summary>Reads the files now (they are read once), so a build replaced while the game runs does not count.</summary>
    public static void Fix() => _ = Built.Value;

    private static (string, IReadOnlyList<string>) HashBuild()
    {
        // The build writes the hash of the game's source into this assembly; only a build without it
        // (made some other way) falls back to the hash of the built files.
        var source = typeof(BuildIdentity).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "HoldoutSource")?.Value;
        if (source is { Length: 16 }) return (source, []);
        var files = GameFiles();
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var f in files)
        {
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetFileName(f) + "\n"));
            try { sha.AppendData(File.ReadAllBytes(f)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { sha.AppendData("unreadable"u8); }
        }
        var hash = files.Count == 0 ? "unknown" : Convert.ToHexStringLower(sha.GetHashAndReset())[..16];
        return (hash, files);
    }

    /// <summary>
    /// The game's own assemblies (holdout.dll, Holdout.*.dll) and the physics engine its rules run on,
    /// beside this assembly; a single-file build is its one executable.
    /// </summary>
    private static List<string> GameFiles()
    {
        var here = typeof(BuildIdentity).Assembly.Location;
        if (string.IsNullOrEmpty(here))
            return Environment.ProcessPath is { } exe && File.Exists(exe) ? [exe] : [];
        var dir = Path.GetDirectoryName(here)!;
        var files = new List<string>();
        foreach (var f in Directory.EnumerateFiles(dir, "*.dll"))
        {
            var name = Path.GetFileName(f);
            if (name == "holdout.dll" || name == "Aether.Physics2D.dll" || name.StartsWith("Holdout.", StringComparison.Ordinal))
                files.Add(f);
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }
}
