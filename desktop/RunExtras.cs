using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Content.Replays;
using Holdout.Platform;

namespace Holdout.Desktop;

/// <summary>
/// What a run adds around its input, window or headless: a replay played back instead of the devices,
/// a recording wrapped round whatever feeds the controls, the monkey, and the state hash every N frames.
/// </summary>
public sealed class RunExtras : IDisposable
{
    private readonly LaunchOptions _options;
    private TextWriter? _recordTo;

    private RunExtras(LaunchOptions options) { _options = options; }

    public ReplayPlayer? Replay { get; private set; }
    public ReplayRecorder? Recorder { get; private set; }
    public DeviceMonkey? Monkey { get; private set; }
    /// <summary>The options, with a replay's seed and options in place of the command line's.</summary>
    public LaunchOptions Options { get; private set; } = null!;

    /// <summary>Reads the replay and opens the recording before anything starts; null and why on a problem.</summary>
    public static RunExtras? Prepare(LaunchOptions options, MapDefinition map, out string? error)
    {
        error = null;
        var x = new RunExtras(options) { Options = options };
        if (options.ReplayPath is { } path)
        {
            var (header, frames) = ReplayFile.Load(path, out var why);
            if (header == null || frames == null) { error = $"the replay cannot be played:\n{why}"; return null; }
            if (header.Mismatch(map) is { } mismatch) { error = $"the replay cannot be played:\n{path}: {mismatch}"; return null; }
            x.Options = options with { Game = options.Game with { Seed = header.Seed, StartScene = header.Start, Ads = header.Ads } };
            x.Replay = new ReplayPlayer(frames);
        }
        if (options.RecordPath is { } rec)
        {
            try
            {
                var full = Path.GetFullPath(rec);
                if (Directory.Exists(full)) { error = $"cannot write the replay '{rec}': it is a directory"; return null; }
                // A pipe would wait for a reader forever, a device swallows the game: only plain files are written.
                if (File.Exists(full) && FileKind.Of(full) is { } kind && kind != FileKind.Regular)
                { error = $"cannot write the replay '{rec}': it is {FileKind.Describe(kind)}, not a regular file"; return null; }
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                x._recordTo = new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read), new System.Text.UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = $"cannot write the replay '{rec}': {e.Message}";
                return null;
            }
        }
        return x;
    }

    /// <summary>The feed the runtime takes: the replay, or the live feed (the monkey's, if asked), recorded if asked.</summary>
    public IInputFeed? Attach(Runtime rt, MapDefinition map, IInputFeed? live, IScreen? screen = null)
    {
        if (Replay != null) return Replay;
        // The monkey works the devices themselves: in a window through its view, headless through one that is not there.
        if (_options.Monkey) live = Monkey = new DeviceMonkey(rt.Random.Seed, screen);
        live = new Queued(live, _queued);
        if (_recordTo == null) return live;
        var said = $"bot={(_options.Bot ? 1 : 0)} monkey={(_options.Monkey ? 1 : 0)} map={Uri.EscapeDataString(_options.Game.MapPath ?? "default")}";
        Recorder = new ReplayRecorder(rt, _recordTo, ReplayHeader.For(map, Options.Game, rt.Random.Seed, said), live);
        return Recorder;
    }

    private readonly List<string> _queued = new();

    /// <summary>The replay is over: the player's own feed takes the controls from here.</summary>
    public IInputFeed TakeOver(IInputFeed? live)
    {
        Replay = null;
        return new Queued(live, _queued);
    }

    /// <summary>
    /// A shortcut the host presses between frames (leaving the window pauses): pressed in the next frame's
    /// input, like every other press, so a recording catches it where it happened. A replay brings its own.
    /// </summary>
    public void QueueShortcut(string name)
    {
        if (Replay == null) _queued.Add(name);
    }

    private sealed class Queued(IInputFeed? inner, List<string> queued) : IInputFeed
    {
        public void Sample(Runtime rt)
        {
            foreach (var name in queued)
                foreach (var b in rt.FindAll<Holdout.Platform.Button>())
                    if (b.Shortcut == name && b.Visible && b.Interactable) { b.Press(); break; }
            queued.Clear();
            inner?.Sample(rt);
        }
    }

    /// <summary>After each frame: the state hash, when it is due.</summary>
    public void AfterFrame(Runtime rt, long frame)
    {
        if (_options.HashEvery > 0 && frame % _options.HashEvery == 0)
            Console.Out.WriteLine($"hash: frame {frame} {StateHash.Text(StateHash.Of(rt))}");
    }

    public void Dispose() => Recorder?.Dispose();
}
