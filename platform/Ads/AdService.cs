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

    /// <summary>The house advertisement of the runtime, if that is the service in use.</summary>
    public static HouseAd? HouseAdOf(Runtime runtime) => Of(runtime) as HouseAd;

    private static IAdService Install(Runtime runtime, IAdService service)
    {
        if (service is IFrameService frame) runtime.AddService(frame);
        return service;
    }
}
