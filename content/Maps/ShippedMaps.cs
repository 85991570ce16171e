namespace Holdout.Content.Maps;

/// <summary>
/// The maps that ship with the game, inside the assembly, by name ("outpost", "bunker"). <c>--map</c>
/// takes a file or one of these names; a file of that name in the working directory comes first.
/// </summary>
public static class ShippedMaps
{
    private const string ResourcePrefix = "Holdout.Content.Maps.";

    /// <summary>The shipped maps' names, in name order.</summary>
    public static IReadOnlyList<string> Names { get; } = typeof(ShippedMaps).Assembly.GetManifestResourceNames()
        .Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(".map", StringComparison.Ordinal))
        .Select(n => n[ResourcePrefix.Length..^".map".Length])
        .OrderBy(n => n, StringComparer.Ordinal).ToArray();

    /// <summary>The shipped map a name stands for ("Bunker" and "bunker.map" too), or null.</summary>
    public static string? NameOf(string text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOfAny(['/', '\\']) >= 0) return null;
        var bare = text.EndsWith(".map", StringComparison.OrdinalIgnoreCase) ? text[..^".map".Length] : text;
        return Names.FirstOrDefault(n => string.Equals(n, bare, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Whether <paramref name="text"/> reads as a shipped map: a name, and no file of that name here.</summary>
    public static bool IsShipped(string text) => NameOf(text) != null && !File.Exists(text) && !Directory.Exists(text);

    /// <summary>
    /// A map file, or the shipped map of that name. A bare word that is neither is refused, listing the
    /// shipped names, rather than reported as a missing file.
    /// </summary>
    public static MapLoadResult Load(string text)
    {
        if (IsShipped(text))
        {
            var name = NameOf(text)!;
            using var stream = typeof(ShippedMaps).Assembly.GetManifestResourceStream(ResourcePrefix + name + ".map")!;
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return MapFile.Parse(copy.ToArray(), name + ".map");
        }
        bool word = !string.IsNullOrEmpty(text) && text.IndexOfAny(['/', '\\', '.']) < 0;
        if (word && !File.Exists(text) && !Directory.Exists(text))
            return new MapLoadResult(null, [new MapMessage(text, 0, 0,
                $"no such map: not a file, nor a map that ships with the game ({string.Join(", ", Names)})")], []);
        return MapFile.Load(text);
    }
}
