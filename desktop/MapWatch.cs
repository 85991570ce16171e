using System.Numerics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Desktop;

/// <summary>
/// A map file watched while the game plays it (<c>--map FILE --watch</c>). When the file is saved and has
/// stayed still a moment, it is read and checked: a playable map restarts the game on it, the view where
/// it was; anything else leaves the last good map playing. Either way the checker's errors and warnings
/// stand in <see cref="Panel"/> until a save mends them.
/// </summary>
public sealed class MapWatch : IDisposable
{
    /// <summary>How long the file must stay unchanged before it is read: editors write a file in steps.</summary>
    public const double Settle = 0.1;
    /// <summary>The most a map file holds (the reader's limit); a larger one is left to the reader to refuse.</summary>
    private const long Largest = 4 * 1024 * 1024;

    private readonly string _path;
    private readonly GameOptions _options;
    private readonly GameAssets _assets;
    private readonly Func<double> _now;
    private readonly FileSystemWatcher? _watcher;
    private int _nudged;
    private (bool There, DateTime Written, long Length) _seen;
    private double? _changedAt;
    private byte[]? _lastRead;

    /// <param name="now">Seconds, from any start; the window passes its clock.</param>
    public MapWatch(string path, MapDefinition map, GameOptions options, GameAssets assets, Func<double> now)
    {
        _path = path;
        _options = options;
        _assets = assets;
        _now = now;
        Map = map;
        _seen = Signature();
        _lastRead = ReadBytes(out _);
        // The map in play was read by the same checker: its warnings stand from the start.
        if (_lastRead != null) Panel = Problems(MapFile.Parse(_lastRead, _path), loaded: true);
        try
        {
            // The directory, not the file: an editor that saves by writing a new file and renaming it
            // over the old one leaves a watcher on the old file watching nothing.
            var full = Path.GetFullPath(path);
            _watcher = new FileSystemWatcher(Path.GetDirectoryName(full)!, Path.GetFileName(full))
            {
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            FileSystemEventHandler nudge = (_, _) => Interlocked.Exchange(ref _nudged, 1);
            _watcher.Changed += nudge;
            _watcher.Created += nudge;
            _watcher.Deleted += nudge;
            _watcher.Renamed += (_, _) => Interlocked.Exchange(ref _nudged, 1);
            _watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            // No notifications (too many watches, an odd file system): the poll of the file's time still sees saves.
            _watcher?.Dispose();
            _watcher = null;
        }
    }

    /// <summary>The map the game plays: the last one that read and could be played.</summary>
    public MapDefinition Map { get; private set; }

    /// <summary>What the panel over the game says: a heading, then the checker's lines; empty when all is well.</summary>
    public IReadOnlyList<string> Panel { get; private set; } = [];

    /// <summary>Whether a change has been seen that is not read yet.</summary>
    public bool Pending => _changedAt != null || Volatile.Read(ref _nudged) == 1;

    /// <summary>How many times a save restarted the game.</summary>
    public int Restarts { get; private set; }

    /// <summary>
    /// Once a frame: notices a save, waits for the file to settle, then reads it and restarts the game
    /// on it when it can be played. True on the frame a restart was asked for.
    /// </summary>
    public bool Update(Runtime rt)
    {
        var now = _now();
        var seen = Signature();
        bool nudged = Interlocked.Exchange(ref _nudged, 0) == 1;
        if (seen != _seen || nudged)
        {
            _seen = seen;
            _changedAt = now;
            return false;
        }
        if (_changedAt is not { } at || now - at < Settle) return false;
        _changedAt = null;
        return Reload(rt);
    }

    private bool Reload(Runtime rt)
    {
        var data = ReadBytes(out var unread);
        if (data == null)
        {
            Panel = [$"{_path}: cannot be read; the last good map plays on", unread!];
            _lastRead = null;
            return false;
        }
        // Saved unchanged (or touched): nothing to restart for.
        if (_lastRead != null && data.AsSpan().SequenceEqual(_lastRead)) return false;
        _lastRead = data;
        var read = MapFile.Parse(data, _path);
        var problems = Problems(read, loaded: read.Map != null && MapBlockage.Of(read.Map).Count == 0);
        Panel = problems;
        if (read.Map is not { } map || MapBlockage.Of(map).Count > 0) return false;
        Map = map;
        Restart(rt, map);
        Restarts++;
        return true;
    }

    /// <summary>The game again from round one on the new map; the view starts where it was and follows the player from there.</summary>
    private void Restart(Runtime rt, MapDefinition map)
    {
        bool onMap = rt.ActiveSceneName == GameSetup.MapName;
        Vector3? view = onMap ? rt.FindFirst<Camera>()?.Object.LocalPosition : null;
        GameSetup.RegisterMap(rt, _options, _assets, map, r =>
        {
            if (view is { } at && r.FindFirst<Camera>() is { } camera) camera.Object.LocalPosition = at;
            view = null;
        });
        if (!onMap) return;   // on the menu, the next game starts on the new map
        if (rt.FindFirst<GameManager>() is { } game) game.Restart();
        else rt.LoadScene(GameSetup.MapIndex);
    }

    /// <summary>The checker's errors and warnings for the panel, under a heading; nothing when there are none.</summary>
    private List<string> Problems(MapLoadResult read, bool loaded)
    {
        var report = MapCheck.Check(read);
        int reader = read.Errors.Count + read.Warnings.Count;
        var lines = report.Lines.Take(reader)
            .Concat(report.Lines.Skip(reader).Where(l => l.StartsWith("warning:", StringComparison.Ordinal) || l.Contains(": cannot reach", StringComparison.Ordinal)))
            .ToList();
        if (lines.Count == 0) return lines;
        lines.Insert(0, loaded ? $"{_path}: playing it, with warnings" : $"{_path}: not played; the last good map plays on");
        return lines;
    }

    private (bool, DateTime, long) Signature()
    {
        try
        {
            var info = new FileInfo(_path);
            return info.Exists ? (true, info.LastWriteTimeUtc, info.Length) : (false, default, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (false, default, 0);
        }
    }

    /// <summary>The file's bytes, or null and the reader's own words for why not (missing, a directory, a pipe, too large).</summary>
    private byte[]? ReadBytes(out string? why)
    {
        why = null;
        try
        {
            bool plain = File.Exists(_path) && FileKind.Of(_path) is null or FileKind.Regular;
            if (plain && new FileInfo(_path).Length <= Largest) return File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"{_path}: cannot read the map: {e.Message}";
            return null;
        }
        why = MapFile.Load(_path).Errors.FirstOrDefault()?.ToString() ?? $"{_path}: cannot read the map";
        return null;
    }

    public void Dispose() => _watcher?.Dispose();
}
