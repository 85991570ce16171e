using System.Text;

namespace Holdout.Content.Maps;

/// <summary>
/// Reading and writing map files (the format is described in Maps/FORMAT.md). Nothing here throws for a
/// bad file: every problem comes back as a message naming the file, the line and the reason.
/// </summary>
public static class MapFile
{
    /// <summary>The file name of the map that ships with the game.</summary>
    public const string DefaultMapFileName = "outpost.map";

    private const string ResourcePrefix = "Holdout.Content.Maps.";
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads a map from its text. <paramref name="fileName"/> is only used in messages.</summary>
    public static MapLoadResult Parse(string text, string fileName) => MapReader.Read(text ?? "", fileName ?? "map");

    /// <summary>Reads a map from the bytes of a file, which must be UTF-8 text.</summary>
    public static MapLoadResult Parse(byte[] data, string fileName)
    {
        fileName ??= "map";
        data ??= [];
        if (data.Length > MapReader.MaxTextLength)
            return Fail(fileName, 0, 0, $"the file is too large ({data.Length} bytes; a map holds at most {MapReader.MaxTextLength})");
        var nul = Array.IndexOf(data, (byte)0);
        if (nul >= 0)
        {
            var (line, col) = Where(data, nul);
            return Fail(fileName, line, col, "the file is not text: it holds a NUL byte");
        }
        string text;
        try
        {
            text = StrictUtf8.GetString(data);
        }
        catch (DecoderFallbackException e)
        {
            var at = Math.Clamp(e.Index, 0, data.Length - 1);
            var (line, col) = Where(data, at);
            var bad = e.BytesUnknown is { Length: > 0 } b ? $" 0x{b[0]:X2}" : "";
            return Fail(fileName, line, col, $"the file is not UTF-8 text: the byte{bad} cannot start or continue a character");
        }
        if (text.StartsWith('\uFEFF')) text = text[1..];
        return Parse(text, fileName);
    }

    /// <summary>Reads a map file from disk; the messages name it by the path given.</summary>
    public static MapLoadResult Load(string path)
    {
        var name = string.IsNullOrEmpty(path) ? "map" : path;
        byte[] data;
        try
        {
            if (Directory.Exists(path)) return Fail(name, 0, 0, "cannot read the map: it is a directory, not a file");
            if (!File.Exists(path)) return Fail(name, 0, 0, "cannot read the map: there is no such file");
            // A pipe would wait for a writer forever and a device never ends: only plain files are read.
            if (FileKind.Of(path) is { } kind && kind != FileKind.Regular)
                return Fail(name, 0, 0, $"cannot read the map: it is {FileKind.Describe(kind)}, not a regular file");
            // Whatever length the file claims, no more than the limit and one byte is read.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var buffer = new byte[Math.Min(MapReader.MaxTextLength + 1L, Math.Max(4096L, stream.CanSeek ? stream.Length + 1 : 0))];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > MapReader.MaxTextLength) break;
                    Array.Resize(ref buffer, (int)Math.Min(MapReader.MaxTextLength + 1L, buffer.Length * 2L));
                }
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > MapReader.MaxTextLength)
                return Fail(name, 0, 0, $"the file is too large (more than {MapReader.MaxTextLength} bytes, the most a map holds)");
            data = buffer.AsSpan(0, total).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
                                      or System.Security.SecurityException)
        {
            return Fail(name, 0, 0, $"cannot read the map: {e.Message}");
        }
        return Parse(data, name);
    }

    /// <summary>The map that ships with the game, read from the assembly (never from the working directory).</summary>
    public static MapLoadResult LoadDefault() =>
        ReadEmbedded(DefaultMapFileName) is { } data ? Parse(data, DefaultMapFileName)
        : Fail(DefaultMapFileName, 0, 0, "the game was built without its default map");

    /// <summary>The text of a map shipped inside the assembly, e.g. "outpost.map".</summary>
    public static string DefaultMapText() =>
        StrictUtf8.GetString(ReadEmbedded(DefaultMapFileName) ?? throw new InvalidOperationException("the game was built without its default map"))
            .TrimStart('\uFEFF');

    private static byte[]? ReadEmbedded(string fileName)
    {
        using var stream = typeof(MapFile).Assembly.GetManifestResourceStream(ResourcePrefix + fileName);
        if (stream is null) return null;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>Writes a map back as text in the file format; reading it again gives the same map.</summary>
    public static string Write(MapDefinition map) => MapWriter.Write(map);

    private static (int Line, int Col) Where(byte[] data, int offset)
    {
        int line = 1, lineStart = 0;
        for (var i = 0; i < offset; i++)
            if (data[i] == '\n') { line++; lineStart = i + 1; }
        return (line, offset - lineStart + 1);
    }

    private static MapLoadResult Fail(string file, int line, int col, string text) =>
        new(null, [new MapMessage(file, line, col, text)], []);
}
