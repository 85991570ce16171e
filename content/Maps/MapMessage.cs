namespace Holdout.Content.Maps;

/// <summary>
/// One finding about a map file: "file:line:column: text". Line and column count from 1;
/// 0 means the finding concerns the whole file (or the whole line).
/// </summary>
public sealed record MapMessage(string File, int Line, int Column, string Text, bool IsWarning = false)
{
    public override string ToString()
    {
        var where = Line <= 0 ? File : Column <= 0 ? $"{File}:{Line}" : $"{File}:{Line}:{Column}";
        return IsWarning ? $"{where}: warning: {Text}" : $"{where}: {Text}";
    }
}

/// <summary>
/// What reading a map file gave: either a complete, checked map and perhaps some warnings,
/// or no map at all and the reasons why.
/// </summary>
public sealed class MapLoadResult
{
    internal MapLoadResult(MapDefinition? map, IReadOnlyList<MapMessage> errors, IReadOnlyList<MapMessage> warnings)
    {
        Map = map;
        Errors = errors;
        Warnings = warnings;
    }

    /// <summary>The map, present exactly when there are no errors.</summary>
    public MapDefinition? Map { get; }
    public IReadOnlyList<MapMessage> Errors { get; }
    public IReadOnlyList<MapMessage> Warnings { get; }
    public bool Succeeded => Map is not null;

    /// <summary>All findings, one per line, errors first.</summary>
    public string Describe() => string.Join(Environment.NewLine, Errors.Concat(Warnings));

    public override string ToString() => Succeeded ? $"map '{Map!.Name}' ({Warnings.Count} warnings)" : Describe();
}
