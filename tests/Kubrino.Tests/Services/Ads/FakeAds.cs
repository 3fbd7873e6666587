/*
 * Plays an ad network for AdsManager: queries answer from public fields, and requests only add a
 * line of text to Calls. SetupAction passes the manager's hooks to the base class, and
 * ReportInitialized and Reward fire them later, so those two have an effect only after set-up.
 * Tests compare the entries literally, so changing their wording breaks them.
 */
using Kubrino.Game;
using Kubrino.Platform;

namespace Kubrino.Tests.Services.Ads;

/// <summary>A network the test drives: readiness answers are fields, every call is journaled, hooks fire on demand.</summary>
internal sealed class FakeAds : AdsInstance
{
    /// <summary>
    /// When false, the instance stays unreported until the test calls ReportInitialized.
    /// </summary>
    public bool reportOnSetup = true;
    public bool interstitialReady = true;
    public bool videoReady = true;
    public bool nativeReady;
    public bool remoteActive;
    public bool bannerShowing;
    /// <summary>A rewarded video is on screen (between its reward and its close, say).</summary>
    public bool videoShowing;
    public readonly List<string> Calls = new();

    public override void SetupAction(int index, IntAction onInitialized, BooleanAction onVideoAdsLoaded, BaseAction onVideoAdsRewarded, BooleanAction bannerShowed, bool bannerShow)
    {
        // Runs first, because ReportInitialized uses _index and InitializedEvent, which this class
        // doesn't fill itself.
        base.SetupAction(index, onInitialized, onVideoAdsLoaded, onVideoAdsRewarded, bannerShowed, bannerShow);
        Calls.Add($"setup {index} banner={bannerShow}");
        if (reportOnSetup) ReportInitialized();
    }

    public void ReportInitialized() => InitializedEvent.Action?.Invoke(_index);
    public void Reward() => VideoRewarded.Action?.Invoke();

    /// <summary>
    /// Grants nothing by itself; the test calls Reward when the video should pay out.
    /// </summary>
    public override void ShowVideoAds() => Calls.Add("video");
    public override void LoadVideoAds() { }
    public override bool IsVideoAdsReady() => videoReady;
    public override bool IsInterstitialReady() => interstitialReady;
    public override void ShowInterstitial(bool isOnFocus) => Calls.Add($"inters focus={isOnFocus}");
    public override void CheckShowBanner() => Calls.Add("check banner");
    public override bool BannerIsShowing() => bannerShowing;
    public override bool IntersIsShowing() => false;
    public override bool VideoIsShowing() => videoShowing;
    /// <summary>
    /// Clears the field too, so a later BannerIsShowing agrees with the journal.
    /// </summary>
    public override void DestroyBanner() { Calls.Add("destroy banner"); bannerShowing = false; }
    /// <summary>
    /// True even before the instance has reported, so only the hook decides when the manager counts
    /// it as ready.
    /// </summary>
    public override bool IsInitialized() => true;
    public override void HideBanner() => Calls.Add("hide banner");
    public override void ShowBanner() => Calls.Add("show banner");
    public override void HideNativeBanner() => Calls.Add("hide native");
    public override void ShowNativeBanner() => Calls.Add("show native");
    public override bool IsNativeReady() => nativeReady;
    public override bool IsRemoteActive() => remoteActive;
    public override void RequestNewAds() => Calls.Add("request new");
    public override void FillTestAdsId() => Calls.Add("test ids");
}
