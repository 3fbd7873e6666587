namespace Kubrino.Platform.Sdk.Ads;

/// <summary>
/// A full-screen ad for one ad unit. Load it, wait for <see cref="Loaded"/>, show it once; a new
/// load makes it usable again. Every event is raised on the SDK thread.
/// </summary>
public sealed class InterstitialAd : IFullScreenAdEvents
{
    private readonly AdSlot _slot;

    public InterstitialAd(string adUnitId) => _slot = new AdSlot(AdFormat.Interstitial, adUnitId);

    public string AdUnitId => _slot.AdUnitId;

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action<AdError>? FailedToShow;
    public event Action? Clicked;
    public event Action<AdPaidValue>? Paid;

    public void Load(AdRequest? request) => AdCore.StartLoad(_slot, answer =>
    {
        if (answer.Error is null) Loaded?.Invoke();
        else FailedToLoad?.Invoke(answer.Error);
    });

    public bool IsLoaded() => _slot.IsLoaded;

    /// <summary>Who filled the loaded ad; null before a fill.</summary>
    public ResponseInfo? GetResponseInfo() => _slot.CurrentResponse;

    /// <summary>Puts the ad on screen (<see cref="Opening"/>), or raises <see cref="FailedToShow"/>.</summary>
    public void Show() => AdScreen.ShowFullScreen(_slot, this, FullScreenAdKind.Interstitial, null);

    /// <summary>Drops the ad: no event is raised after this, and it leaves the screen if it is up.</summary>
    public void Destroy() => AdCore.Destroy(_slot);

    public override string ToString() => $"InterstitialAd({_slot.AdUnitId})";

    void IFullScreenAdEvents.RaiseOpened() => Opening?.Invoke();
    void IFullScreenAdEvents.RaiseClosed() => Closed?.Invoke();
    void IFullScreenAdEvents.RaiseFailedToShow(AdError error) => FailedToShow?.Invoke(error);
    void IFullScreenAdEvents.RaiseClicked() => Clicked?.Invoke();
    void IFullScreenAdEvents.RaisePaid(AdPaidValue value) => Paid?.Invoke(value);
    void IFullScreenAdEvents.RaiseReward(AdReward reward) { }
}
