using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Holdout.Content.Maps;

namespace Holdout.Content.Replays;

/// <summary>What a replay must match before it is played: the build, the map, the seed and the options.</summary>
public sealed record ReplayHeader(string Version, string MapName, string MapHash, int Seed, string Start, string Ads, string Options)
{
    public const int Format = 1;

    /// <summary>This build, as a replay names it: its version and the hash of what was built (<see cref="BuildIdentity"/>).</summary>
    public static string GameVersion => BuildIdentity.Text;

    /// <summary>The map's content, hashed from its written form, so only what the game reads counts.</summary>
    public static string HashOf(MapDefinition map) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(MapFile.Write(map))))[..16];

    public static ReplayHeader For(MapDefinition map, GameOptions game, int seed, string options) =>
        new(GameVersion, map.Name, HashOf(map), seed, game.StartScene, game.Ads, options);

    /// <summary>Why this replay cannot be played on this build and map, or null when it can.</summary>
    public string? Mismatch(MapDefinition map)
    {
        if (Version != GameVersion)
        {
            // The same version from another build: the hash tells them apart.
            const string build = " build ";
            int at = Version.LastIndexOf(build, StringComparison.Ordinal);
            if (at > 0 && Version[..at] == BuildIdentity.Version)
                return $"it was recorded by another build of holdout {BuildIdentity.Version} (build {Version[(at + build.Length)..]}); this is build {BuildIdentity.Hash}";
            return $"it was recorded by holdout {Version}; this is holdout {GameVersion}";
        }
        var hash = HashOf(map);
        if (MapHash != hash)
            return $"it was recorded on the map '{MapName}' ({MapHash}), not on this one ('{map.Name}', {hash}); give that map with --map";
        return null;
    }
}

/// <summary>One frame of a replay: the real time it took, the sticks that changed, the buttons pressed.</summary>
public sealed record ReplayFrame(float Delta, IReadOnlyList<StickState> Sticks, IReadOnlyList<string> Presses);

/// <summary>A stick, by its place in the scene, as it stood after the frame's input.</summary>
public readonly record struct StickState(string Path, float Horizontal, float Vertical, bool Held);

/// <summary>The replay file's layout (Replays/FORMAT.md): its lines written, its limits.</summary>
public static class ReplayFile
{
    public const string Magic = "holdout-replay";
    /// <summary>Hours of play at 60 frames a second; the recorder stops there, so every recording reads.</summary>
    public const int MaxBytes = 256 * 1024 * 1024;
    /// <summary>A frame's line: room for every stick and far more presses than one frame sees.</summary>
    public const int MaxLineBytes = 16 * 1024;

    public static string HeaderText(ReplayHeader h) =>
        $"{Magic} {ReplayHeader.Format}\n" +
        $"version {h.Version}\n" +
        $"map {h.MapHash} {Uri.EscapeDataString(h.MapName)}\n" +
        $"seed {h.Seed.ToString(CultureInfo.InvariantCulture)}\n" +
        $"start {h.Start}\n" +
        $"ads {h.Ads}\n" +
        $"options {h.Options}\n" +
        "frames\n";

    /// <summary>One frame as one line, its line end included; "." when nothing changed.</summary>
    public static void AppendFrame(StringBuilder sb, float delta, bool deltaChanged, List<StickState> sticks, List<string> presses)
    {
        int start = sb.Length;
        void Gap() { if (sb.Length > start) sb.Append(' '); }
        if (deltaChanged) sb.Append("dt=").Append(delta.ToString("R", CultureInfo.InvariantCulture));
        foreach (var s in sticks)
        {
            Gap();
            sb.Append("s:").Append(s.Path).Append('=');
            if (!s.Held && s.Horizontal == 0 && s.Vertical == 0) sb.Append('-');
            else
            {
                sb.Append(s.Horizontal.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(s.Vertical.ToString("R", CultureInfo.InvariantCulture));
                if (!s.Held) sb.Append(",0");
            }
        }
        foreach (var p in presses)
        {
            Gap();
            sb.Append("p:").Append(p);
        }
        if (sb.Length == start) sb.Append('.');
        sb.Append('\n');
    }

    public static string EndLine(long frames) => $"end {frames.ToString(CultureInfo.InvariantCulture)}\n";

    /// <summary>Whether a file's first bytes are a replay's (of any format): what a recording may overwrite.</summary>
    public static bool LooksLikeReplay(ReadOnlySpan<byte> start)
    {
        if (start.StartsWith("\uFEFF"u8)) start = start[3..];
        return start.StartsWith(Encoding.ASCII.GetBytes(Magic + " "));
    }

    /// <summary>Reads a replay held in memory, whole (the tests'); on a problem null and why, naming the line.</summary>
    public static (ReplayHeader? Header, List<ReplayFrame>? Frames) Parse(string text, string file, out string? error)
    {
        using var reader = ReplayReader.Read(new MemoryStream(new UTF8Encoding(false).GetBytes(text)), file, out error);
        return reader == null ? (null, null) : (reader.Header, reader.ReadAll());
    }
}
