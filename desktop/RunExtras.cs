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
    private Stream? _recordTo;
    private bool _cutTold;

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
            var reader = ReplayReader.Open(path, out var why);
            if (reader == null) { error = $"the replay cannot be played:\n{why}"; return null; }
            if (reader.Header.Mismatch(map) is { } mismatch) { reader.Dispose(); error = $"the replay cannot be played:\n{path}: {mismatch}"; return null; }
            var header = reader.Header;
            x.Options = options with { Game = options.Game with { Seed = header.Seed, StartScene = header.Start, Ads = header.Ads } };
            x.Replay = new ReplayPlayer(reader);
        }
        if (options.RecordPath is { } rec)
        {
            x._recordTo = RecordTarget.Open(rec, options, out error);
            if (x._recordTo == null) { x.Dispose(); return null; }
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
        _recordTo = null;
        TellCut();
        return Recorder;
    }

    private readonly List<string> _queued = new();

    /// <summary>The replay is over: the player's own feed takes the controls from here.</summary>
    public IInputFeed TakeOver(IInputFeed? live)
    {
        Replay?.Dispose();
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

    /// <summary>After each frame: the state hash, when it is due, and word of a recording that has stopped.</summary>
    public void AfterFrame(Runtime rt, long frame)
    {
        if (_options.HashEvery > 0 && frame % _options.HashEvery == 0)
            Console.Out.WriteLine($"hash: frame {frame} {StateHash.Text(StateHash.Of(rt))}");
        if (Recorder?.Cut != null) TellCut();
    }

    /// <summary>The recording stopped before the game: said once, on the error stream.</summary>
    private void TellCut()
    {
        if (_cutTold || Recorder?.Cut is not { } why) return;
        _cutTold = true;
        Console.Error.WriteLine($"holdout: the recording '{_options.RecordPath}' stopped at frame {Recorder.CutAt}: {why}; it plays to there, and the game goes on unrecorded");
    }

    /// <summary>Whether the recording holds less than the whole run.</summary>
    public bool RecordingCut => Recorder?.Cut != null;

    /// <summary>What the summary says of the recording, when there is one.</summary>
    public void Summarize(IDictionary<string, object?> summary)
    {
        if (Recorder == null) return;
        summary["recording"] = Recorder.Cut != null ? $"cut at frame {Recorder.CutAt}" : $"{Recorder.Frames} frames";
    }

    /// <summary>Closes the recording (its end line and the last frames written) and the replay; never throws.</summary>
    public void Dispose()
    {
        Recorder?.Dispose();
        TellCut();
        Replay?.Dispose();
        _recordTo?.Dispose();
        _recordTo = null;
    }
}
