namespace Kubrino.Platform.Sdk.Ads;

/// <summary>
/// A rewarded video for one ad unit. <see cref="UserEarnedReward"/> comes only when the video has
/// played to its end; closing it earlier grants nothing. Every event is raised on the SDK thread.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    public const string DefaultRewardType = "reward";

    public RewardedAd(string adUnitId) : base(AdFormat.Rewarded, adUnitId) { }

    /// <summary>What the video grants.</summary>
    public AdReward Reward { get; } = new(DefaultRewardType, 1);

    public event Action<AdReward>? UserEarnedReward;

    public override void Show() => AdScreen.ShowFullScreen(_slot, this, FullScreenAdKind.Rewarded, Reward);

    public override string ToString() => $"RewardedAd({_slot.AdUnitId})";

    private protected override void OnReward(AdReward reward) => UserEarnedReward?.Invoke(reward);
}
