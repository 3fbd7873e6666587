namespace Kubrino.Platform.Sdk.Ads;

/// <summary>
/// A rewarded video for one ad unit. <see cref="UserEarnedReward"/> comes only when the video has
/// played to its end; closing it earlier grants nothing. Every event is raised on the SDK thread.
/// </summary>
public sealed class RewardedAd : IFullScreenAdEvents
{
    public const string DefaultRewardType = "reward";

    private readonly AdSlot _slot;

    public RewardedAd(string adUnitId) => _slot = new AdSlot(AdFormat.Rewarded, adUnitId);

    public string AdUnitId => _slot.AdUnitId;

    /// <summary>What the video grants.</summary>
    public AdReward Reward { get; } = new(DefaultRewardType, 1);

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action<AdError>? FailedToShow;
    public event Action<AdReward>? UserEarnedReward;
    public event Action? Clicked;
    public event Action<AdPaidValue>? Paid;

    public void Load(AdRequest? request) => AdCore.StartLoad(_slot, answer =>
    {
        if (answer.Error is null) Loaded?.Invoke();
        else FailedToLoad?.Invoke(answer.Error);
    });

    public bool IsLoaded() => _slot.IsLoaded;

    public ResponseInfo? GetResponseInfo() => _slot.CurrentResponse;

    public void Show() => AdScreen.ShowFullScreen(_slot, this, FullScreenAdKind.Rewarded, Reward);

    public void Destroy() => AdCore.Destroy(_slot);

    public override string ToString() => $"RewardedAd({_slot.AdUnitId})";

    void IFullScreenAdEvents.RaiseOpened() => Opening?.Invoke();
    void IFullScreenAdEvents.RaiseClosed() => Closed?.Invoke();
    void IFullScreenAdEvents.RaiseFailedToShow(AdError error) => FailedToShow?.Invoke(error);
    void IFullScreenAdEvents.RaiseClicked() => Clicked?.Invoke();
    void IFullScreenAdEvents.RaisePaid(AdPaidValue value) => Paid?.Invoke(value);
    void IFullScreenAdEvents.RaiseReward(AdReward reward) => UserEarnedReward?.Invoke(reward);
}
