namespace Holdout.Platform;

/// <summary>How a shown advertisement ended.</summary>
public enum AdResult { Finished, Skipped, Failed }

/// <summary>
/// The advertising service the game asks for video advertisements. Its result callback is called
/// once per <see cref="Show"/>, on the main thread, in the frame's service step (never inside the call).
/// </summary>
public interface IAdService
{
    /// <summary>Whether an advertisement of the default placement could be shown now.</summary>
    bool IsReady();

    /// <summary>Shows the placement with this id and reports how it ended.</summary>
    void Show(string placement, Action<AdResult> callback);

    /// <summary>True from <see cref="Show"/> until its result has been delivered: a result is still to come.</summary>
    bool Showing { get; }
}

/// <summary>A callback that passes a result on to the one who asked.</summary>
internal interface IForwardsAdResult { Action<AdResult> Original { get; } }

/// <summary>The advertising service of each runtime: the house advertisement unless another was installed.</summary>
public static class AdService
{
    private sealed class Slot { public IAdService? service; }

    /// <summary>The runtime's service; a ready house advertisement is made on first use if none was installed.</summary>
    public static IAdService Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var slot = runtime.Slots.Get<Slot>();
        return slot.service ??= Install(runtime, new HouseAd(runtime));
    }

    /// <summary>Puts a service in place for this runtime (a host's own, or a test's).</summary>
    public static IAdService Use(Runtime runtime, IAdService service)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(service);
        runtime.Slots.Get<Slot>().service = Install(runtime, service);
        return service;
    }

    /// <summary>Puts the house advertisement in place, behaving as the mode says: "ready", "unready", "fail" or "skip".</summary>
    public static HouseAd UseHouseAd(Runtime runtime, string mode)
    {
        var ad = new HouseAd(runtime) { Mode = HouseAd.ParseMode(mode) };
        Use(runtime, ad);
        return ad;
    }

    /// <summary>Real seconds a shown advertisement has to report before it counts as failed.</summary>
    public const float ReportWithin = 60f;

    /// <summary>
    /// Shows an advertisement of the runtime's service, with a time limit: a real service may never
    /// report, so one that has not within <see cref="ReportWithin"/> real seconds counts as failed, and
    /// whatever it says later goes unheard.
    /// </summary>
    public static void Show(Runtime runtime, string placement, Action<AdResult> callback)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(callback);
        var slot = runtime.Slots.Get<WatchSlot>();
        if (slot.watch == null) runtime.AddService(slot.watch = new Watch(runtime));
        slot.watch.Show(Of(runtime), placement, callback);
    }

    private sealed class WatchSlot { public Watch? watch; }

    /// <summary>Whether whoever asked for a result has left with its scene (seen through the time limit's wrapper).</summary>
    internal static bool Gone(Action<AdResult> callback) => callback.Target switch
    {
        Behaviour b => b.Dead || b.Object is { IsLive: false },
        IForwardsAdResult f => Gone(f.Original),
        _ => false,
    };

    private sealed class Watch(Runtime rt) : IFrameService
    {
        private sealed class Asked : IForwardsAdResult
        {
            public required Runtime Rt;
            public required Action<AdResult> Callback;
            public required List<Asked> Waiting;
            public required string Placement;
            public double Due;
            public bool Done;
            public Action<AdResult> Original => Callback;

            public void Report(AdResult result)
            {
                if (Done) { Rt.Log.Info($"advertisement '{Placement}' reported {result} after it had timed out; ignored"); return; }
                Done = true;
                Waiting.Remove(this);
                Callback(result);
            }
        }
        private readonly List<Asked> _waiting = new();

        public void Show(IAdService service, string placement, Action<AdResult> callback)
        {
            var asked = new Asked { Rt = rt, Callback = callback, Waiting = _waiting, Placement = placement ?? "", Due = rt.RealTimeExact + ReportWithin };
            _waiting.Add(asked);
            service.Show(placement ?? "", asked.Report);
        }

        public void Deliver()
        {
            for (int i = _waiting.Count - 1; i >= 0; i--)
            {
                var a = _waiting[i];
                if (rt.RealTimeExact < a.Due) continue;
                _waiting.RemoveAt(i);
                a.Done = true;
                rt.Log.Warning($"advertisement '{a.Placement}' did not report within {ReportWithin:0} s; it counts as failed");
                if (Gone(a.Callback)) continue;
                try { a.Callback(AdResult.Failed); }
                catch (Exception e) { rt.ReportError("advertisement callback", e); }
            }
        }
    }

    /// <summary>The house advertisement of the runtime, if that is the service in use.</summary>
    public static HouseAd? HouseAdOf(Runtime runtime) => Of(runtime) as HouseAd;

    private static IAdService Install(Runtime runtime, IAdService service)
    {
        if (service is IFrameService frame) runtime.AddService(frame);
        return service;
    }
}
