namespace Kubrino.Platform.Sdk.Ads;

/// <summary>
/// What an interstitial and a rewarded video share: one ad unit, loaded, shown once, reloaded.
/// Every event is raised on the SDK thread.
/// </summary>
public abstract class FullScreenAd : IFullScreenAdEvents
{
    private protected readonly AdSlot _slot;

    private protected FullScreenAd(AdFormat format, string adUnitId) => _slot = new AdSlot(format, adUnitId);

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
    public abstract void Show();

    /// <summary>Drops the ad: no event is raised after this, and it leaves the screen if it is up.</summary>
    public void Destroy() => AdCore.Destroy(_slot);

    void IFullScreenAdEvents.RaiseOpened() => Opening?.Invoke();
    void IFullScreenAdEvents.RaiseClosed() => Closed?.Invoke();
    void IFullScreenAdEvents.RaiseFailedToShow(AdError error) => FailedToShow?.Invoke(error);
    void IFullScreenAdEvents.RaiseClicked() => Clicked?.Invoke();
    void IFullScreenAdEvents.RaisePaid(AdPaidValue value) => Paid?.Invoke(value);
    void IFullScreenAdEvents.RaiseReward(AdReward reward) => OnReward(reward);

    private protected virtual void OnReward(AdReward reward) { }
}
