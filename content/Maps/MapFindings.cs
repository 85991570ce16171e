namespace Holdout.Content.Maps;

/// <summary>
/// The errors and warnings one reading of a map file gathers. After <see cref="MapReader.MaxErrors"/> errors
/// it notes that it stopped and takes no more.
/// </summary>
internal sealed class MapFindings(string file)
{
    private readonly List<MapMessage> _errors = [];
    private readonly List<MapMessage> _warnings = [];

    public bool Stopped { get; private set; }
    public bool AnyErrors => _errors.Count > 0;

    public void Error(int line, int col, string text)
    {
        if (Stopped) return;
        if (_errors.Count == MapReader.MaxErrors)
        {
            _errors.Add(new MapMessage(file, line, 0, $"too many errors; stopping after {MapReader.MaxErrors}"));
            Stopped = true;
            return;
        }
        _errors.Add(new MapMessage(file, line, col, text));
    }

    public void Warning(int line, string text) => _warnings.Add(new MapMessage(file, line, 0, text, true));

    /// <summary>Messages in file order, as a reader goes through them; the note that errors were cut off stays last.</summary>
    public MapLoadResult Result(MapDefinition? map)
    {
        var errors = _errors.Take(MapReader.MaxErrors).OrderBy(e => e.Line).ThenBy(e => e.Column).Concat(_errors.Skip(MapReader.MaxErrors)).ToList();
        return new(map, errors, _warnings.OrderBy(w => w.Line).ToList());
    }
}
