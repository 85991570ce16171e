using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Holdout.Content.Maps;

namespace Holdout.Content.Replays;

/// <summary>What a replay must match before it is played: the build, the map, the seed and the options.</summary>
public sealed record ReplayHeader(string Version, string MapName, string MapHash, int Seed, string Start, string Ads, string Options)
{
    public const int Format = 1;

    /// <summary>This build's version, as the game reports it.</summary>
    public static string GameVersion { get; } =
        typeof(ReplayHeader).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ReplayHeader).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>The map's content, hashed from its written form, so only what the game reads counts.</summary>
    public static string HashOf(MapDefinition map) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(MapFile.Write(map))))[..16];

    public static ReplayHeader For(MapDefinition map, GameOptions game, int seed, string options) =>
        new(GameVersion, map.Name, HashOf(map), seed, game.StartScene, game.Ads, options);

    /// <summary>Why this replay cannot be played on this build and map, or null when it can.</summary>
    public string? Mismatch(MapDefinition map)
    {
        if (Version != GameVersion) return $"it was recorded by holdout {Version}; this is holdout {GameVersion}";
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

/// <summary>The replay file (its layout is in Replays/FORMAT.md): written line by line, read whole.</summary>
public static class ReplayFile
{
    public const string Magic = "holdout-replay";
    /// <summary>Two hours at 60 frames a second, and room for busy frames.</summary>
    public const int MaxBytes = 256 * 1024 * 1024;

    public static void WriteHeader(TextWriter w, ReplayHeader h)
    {
        w.Write($"{Magic} {ReplayHeader.Format}\n");
        w.Write($"version {h.Version}\n");
        w.Write($"map {h.MapHash} {Uri.EscapeDataString(h.MapName)}\n");
        w.Write($"seed {h.Seed.ToString(CultureInfo.InvariantCulture)}\n");
        w.Write($"start {h.Start}\n");
        w.Write($"ads {h.Ads}\n");
        w.Write($"options {h.Options}\n");
        w.Write("frames\n");
    }

    /// <summary>One frame as one line; "." when nothing changed.</summary>
    public static void WriteFrame(TextWriter w, float delta, bool deltaChanged, List<StickState> sticks, List<string> presses)
    {
        var sb = new StringBuilder();
        if (deltaChanged) sb.Append("dt=").Append(delta.ToString("R", CultureInfo.InvariantCulture));
        foreach (var s in sticks)
        {
            if (sb.Length > 0) sb.Append(' ');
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
            if (sb.Length > 0) sb.Append(' ');
            sb.Append("p:").Append(p);
        }
        if (sb.Length == 0) sb.Append('.');
        w.Write(sb.Append('\n').ToString());
    }

    public static void WriteEnd(TextWriter w, long frames) => w.Write($"end {frames}\n");

    /// <summary>Reads a replay file; on any problem null and a message naming the file, the line and the reason.</summary>
    public static (ReplayHeader? Header, List<ReplayFrame>? Frames) Load(string path, out string? error)
    {
        error = null;
        string text;
        try
        {
            if (Directory.Exists(path)) { error = $"{path}: cannot read the replay: it is a directory, not a file"; return (null, null); }
            if (!File.Exists(path)) { error = $"{path}: cannot read the replay: there is no such file"; return (null, null); }
            if (FileKind.Of(path) is { } kind && kind != FileKind.Regular)
            { error = $"{path}: cannot read the replay: it is {FileKind.Describe(kind)}, not a regular file"; return (null, null); }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var limited = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                limited.Write(buffer, 0, n);
                if (limited.Length > MaxBytes) { error = $"{path}: the replay is too large (more than {MaxBytes} bytes)"; return (null, null); }
            }
            text = new UTF8Encoding(false, true).GetString(limited.GetBuffer(), 0, (int)limited.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or DecoderFallbackException)
        {
            error = $"{path}: cannot read the replay: {e.Message}";
            return (null, null);
        }
        return Parse(text, path, out error);
    }

    public static (ReplayHeader? Header, List<ReplayFrame>? Frames) Parse(string text, string file, out string? error)
    {
        var result = Parse(text, file, out ParseError problem);
        error = problem.Text;
        return result;
    }

    private sealed class ParseError { public string? Text; }

    private static (ReplayHeader? Header, List<ReplayFrame>? Frames) Parse(string text, string file, out ParseError problem)
    {
        var p = problem = new ParseError();
        var lines = text.Split('\n');
        // A file cut short (the game was killed mid-write) ends in a partial line: it plays to the last whole frame.
        if (!text.EndsWith('\n') && lines.Length > 9) lines = lines[..^1];
        int at = 0;
        string? Fail(string why) => p.Text = $"{file}:{at}: {why}";
        string? Next(string key)
        {
            at++;
            if (at > lines.Length) { Fail($"the file ends before its '{key}' line"); return null; }
            var line = lines[at - 1];
            if (!line.StartsWith(key + " ", StringComparison.Ordinal) && line != key) { Fail($"expected the '{key}' line, found \"{Clip(line)}\""); return null; }
            return line.Length > key.Length ? line[(key.Length + 1)..] : "";
        }
        if (Next(Magic) is not { } format) { if (at == 1) p.Text = $"{file}:1: not a holdout replay"; return (null, null); }
        if (format != ReplayHeader.Format.ToString(CultureInfo.InvariantCulture))
        { Fail($"replay format {Clip(format)}; this build reads format {ReplayHeader.Format}"); return (null, null); }
        if (Next("version") is not { } version) return (null, null);
        if (Next("map") is not { } mapLine) return (null, null);
        var mapParts = mapLine.Split(' ');
        if (mapParts.Length != 2) { Fail("expected 'map HASH NAME'"); return (null, null); }
        if (Next("seed") is not { } seedText) return (null, null);
        if (!int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { Fail($"the seed \"{Clip(seedText)}\" is not a whole number"); return (null, null); }
        if (Next("start") is not { } start) return (null, null);
        if (start is not ("menu" or "map")) { Fail($"the start scene \"{Clip(start)}\" is not menu or map"); return (null, null); }
        if (Next("ads") is not { } ads) return (null, null);
        if (ads is not ("ready" or "unready" or "fail" or "skip")) { Fail($"the advertisement mode \"{Clip(ads)}\" is not one of ready, unready, fail, skip"); return (null, null); }
        if (Next("options") is not { } options) return (null, null);
        if (Next("frames") is null) return (null, null);
        var header = new ReplayHeader(version, Uri.UnescapeDataString(mapParts[1]), mapParts[0], seed, start, ads, options);

        var frames = new List<ReplayFrame>();
        float delta = 1f / 60f;
        bool ended = false;
        while (at < lines.Length)
        {
            var line = lines[at++];
            if (line.Length == 0 && at == lines.Length) break;
            if (ended) { Fail("nothing may follow the 'end' line"); return (null, null); }
            if (line.StartsWith("end ", StringComparison.Ordinal))
            {
                if (!long.TryParse(line.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count != frames.Count)
                { Fail($"the end line says \"{Clip(line[4..])}\" frames, but {frames.Count} were read"); return (null, null); }
                ended = true;
                continue;
            }
            var sticks = new List<StickState>();
            var presses = new List<string>();
            if (line != ".")
                foreach (var token in line.Split(' '))
                {
                    if (token.StartsWith("dt=", StringComparison.Ordinal))
                    {
                        if (!float.TryParse(token.AsSpan(3), NumberStyles.Float, CultureInfo.InvariantCulture, out delta) || !float.IsFinite(delta) || delta < 0)
                        { Fail($"the frame length \"{Clip(token[3..])}\" is not a number of seconds"); return (null, null); }
                    }
                    else if (token.StartsWith("p:", StringComparison.Ordinal) && token.Length > 2) presses.Add(token[2..]);
                    else if (token.StartsWith("s:", StringComparison.Ordinal) && token.IndexOf('=') is > 2 and var eq)
                    {
                        var value = token[(eq + 1)..];
                        var path = token[2..eq];
                        if (value == "-") { sticks.Add(new StickState(path, 0, 0, false)); continue; }
                        var v = value.Split(',');
                        if (v.Length is < 2 or > 3
                            || !float.TryParse(v[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x)
                            || !float.TryParse(v[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) || !float.IsFinite(y)
                            || (v.Length == 3 && v[2] != "0"))
                        { Fail($"the stick value \"{Clip(value)}\" is not 'x,y', 'x,y,0' or '-'"); return (null, null); }
                        sticks.Add(new StickState(path, x, y, v.Length == 2));
                    }
                    else { Fail($"\"{Clip(token)}\" is not a frame length (dt=), a stick (s:) or a press (p:)"); return (null, null); }
                }
            frames.Add(new ReplayFrame(delta, sticks, presses));
        }
        return (header, frames);
    }

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
