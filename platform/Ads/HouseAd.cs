namespace Holdout.Platform;

/// <summary>How the house advertisement behaves, so every ending of an offer can be tried by hand.</summary>
public enum HouseAdMode
{
    /// <summary>Ready; plays to the end (finished) unless closed (skipped).</summary>
    Ready,
    /// <summary>Never ready.</summary>
    Unready,
    /// <summary>Ready, but every showing fails.</summary>
    Fail,
    /// <summary>Ready, but every showing is skipped at once.</summary>
    Skip,
}

/// <summary>
/// The built-in advertising service: a full-screen advertisement for Holdout itself, played on real
/// time (the game stands still under it) for <see cref="Length"/> seconds, with a close button that
/// skips it. This is the state only; the scene builds the panel that shows it. Results come in the
/// frame's service step, so a close pressed in one frame is reported at the start of the next.
/// </summary>
public sealed class HouseAd : IAdService, IFrameService
{
    /// <summary>How long the advertisement plays, in seconds of real time.</summary>
    public const float Length = 6f;

    private readonly Runtime _rt;
    // Requests made while one plays, failed at the next service step.
    private readonly List<Action<AdResult>> _refused = new();
    private Action<AdResult>? _callback;
    private AdResult? _decided;
    private double _endsAt;
    private bool _froze;

    public HouseAd(Runtime runtime) { _rt = runtime ?? throw new ArgumentNullException(nameof(runtime)); }

    public HouseAdMode Mode { get; set; } = HouseAdMode.Ready;

    /// <summary>A result is still to come.</summary>
    public bool Showing => _callback != null;

    /// <summary>The advertisement is on the screen: shown and not yet ended or closed.</summary>
    public bool Playing => _callback != null && _decided == null;

    /// <summary>The placement being shown ("" for the default one), or the last one shown.</summary>
    public string Placement { get; private set; } = "";

    /// <summary>Real seconds until the advertisement ends; 0 when none plays.</summary>
    public float SecondsLeft => Playing ? (float)Math.Max(0, _endsAt - _rt.RealTimeExact) : 0f;

    /// <summary>How much of it has played, 0 to 1.</summary>
    public float Progress => Playing ? Math.Clamp(1f - SecondsLeft / Length, 0f, 1f) : 0f;

    /// <summary>The result last delivered; empty until the first.</summary>
    public AdResult? LastResult { get; private set; }

    /// <summary>How many advertisements were asked for.</summary>
    public int ShowCount { get; private set; }

    public static HouseAdMode ParseMode(string mode) => mode switch
    {
        "ready" => HouseAdMode.Ready,
        "unready" => HouseAdMode.Unready,
        "fail" => HouseAdMode.Fail,
        "skip" => HouseAdMode.Skip,
        _ => throw new ArgumentException($"'{mode}' is not an advertisement mode (ready, unready, fail or skip)", nameof(mode)),
    };

    /// <summary>Ready in every mode but "unready", and never while one is showing.</summary>
    public bool IsReady() => Mode != HouseAdMode.Unready && !Showing;

    public void Show(string placement, Action<AdResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ShowCount++;
        if (Showing)
        {
            // One at a time: the one on screen goes on, this one fails at once.
            _rt.Log.Warning("an advertisement is already showing");
            _refused.Add(callback);
            return;
        }
        Placement = placement ?? "";
        _callback = callback;
        _decided = Mode switch
        {
            HouseAdMode.Unready or HouseAdMode.Fail => AdResult.Failed,
            HouseAdMode.Skip => AdResult.Skipped,
            _ => null,
        };
        if (_decided != null) return;
        _endsAt = _rt.RealTimeExact + Length;
        // The game stands still under the advertisement, whatever froze it before.
        if (_rt.Clock.TimeScale != 0f)
        {
            _rt.Clock.TimeScale = 0f;
            _froze = true;
        }
    }

    /// <summary>The close button: the advertisement ends now, skipped.</summary>
    public void Close()
    {
        if (Playing) _decided = AdResult.Skipped;
    }

    public void Deliver()
    {
        if (_refused.Count > 0)
        {
            var failed = _refused.ToArray();
            _refused.Clear();
            foreach (var cb in failed) Report(cb, AdResult.Failed);
        }
        if (_callback == null) return;
        if (Gone(_callback))
        {
            // Whoever asked has left with its scene: the advertisement goes with it.
            _callback = null;
            _decided = null;
            Unfreeze();
            return;
        }
        if (_decided == null && _rt.RealTimeExact >= _endsAt) _decided = AdResult.Finished;
        if (_decided is not AdResult result) return;
        var done = _callback;
        _callback = null;
        _decided = null;
        Unfreeze();
        LastResult = result;
        Report(done, result);
    }

    private void Report(Action<AdResult> callback, AdResult result)
    {
        if (Gone(callback)) return;
        try { callback(result); }
        catch (Exception e) { _rt.ReportError("advertisement callback", e); }
    }

    private void Unfreeze()
    {
        if (_froze && _rt.Clock.TimeScale == 0f) _rt.Clock.TimeScale = 1f;
        _froze = false;
    }

    private static bool Gone(Action<AdResult> callback) => AdService.Gone(callback);
}
