namespace Kubrino.Platform.Sdk.Ads;

/// <summary>
/// A full-screen ad shown as the app comes back. Loaded through <see cref="Load"/>, whose
/// completion gets the ad or an error; it carries no response details. Every event and the
/// completion are raised on the SDK thread.
/// </summary>
public sealed class AppOpenAd : IFullScreenAdEvents
{
    private readonly AdSlot _slot;

    private AppOpenAd(string adUnitId, AdOrientation orientation)
    {
        _slot = new AdSlot(AdFormat.AppOpen, adUnitId);
        Orientation = orientation;
    }

    public string AdUnitId => _slot.AdUnitId;
    public AdOrientation Orientation { get; }

    public event Action? Presented;
    public event Action? Dismissed;
    public event Action<AdError>? FailedToPresent;
    public event Action? Clicked;
    public event Action<AdPaidValue>? Paid;

    /// <summary>Loads an app-open ad; <paramref name="completion"/> gets (ad, null) or (null, error).</summary>
    public static void Load(string adUnitId, AdOrientation orientation, AdRequest? request, Action<AppOpenAd?, AdError?> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        var ad = new AppOpenAd(adUnitId, orientation);
        AdCore.StartLoad(ad._slot, answer =>
        {
            if (answer.Error is null) completion(ad, null);
            else completion(null, answer.Error);
        });
    }

    public bool IsLoaded() => _slot.IsLoaded;

    public void Show() => AdScreen.ShowFullScreen(_slot, this, FullScreenAdKind.AppOpen, null);

    public void Destroy() => AdCore.Destroy(_slot);

    public override string ToString() => $"AppOpenAd({_slot.AdUnitId}, {Orientation})";

    void IFullScreenAdEvents.RaiseOpened() => Presented?.Invoke();
    void IFullScreenAdEvents.RaiseClosed() => Dismissed?.Invoke();
    void IFullScreenAdEvents.RaiseFailedToShow(AdError error) => FailedToPresent?.Invoke(error);
    void IFullScreenAdEvents.RaiseClicked() => Clicked?.Invoke();
    void IFullScreenAdEvents.RaisePaid(AdPaidValue value) => Paid?.Invoke(value);
    void IFullScreenAdEvents.RaiseReward(AdReward reward) { }
}
