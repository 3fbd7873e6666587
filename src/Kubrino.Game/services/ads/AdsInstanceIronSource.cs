namespace Kubrino.Game;

/// <summary>
/// Place holder for an ironSource network: active when the remote configuration names
/// "iron_source", but it never reports itself initialised, so no ad is served while it is.
/// </summary>
public class AdsInstanceIronSource : AdsInstance
{
    public const string PlatformWord = "iron_source";

    /// <summary>The network's application key (shipped configuration), kept for a working network; nothing reads it yet.</summary>
    public string sdkKey = "";

    public override void ShowVideoAds() { }
    public override void LoadVideoAds() { }
    public override bool IsVideoAdsReady() => false;
    public override bool IsInterstitialReady() => false;
    public override void ShowInterstitial(bool isOnFocus) { }
    public override void CheckShowBanner() { }
    public override bool BannerIsShowing() => false;
    public override bool IntersIsShowing() => false;
    public override bool VideoIsShowing() => false;
    public override void DestroyBanner() { }
    public override bool IsInitialized() => true;
    public override void HideBanner() { }
    public override void ShowBanner() { }
    public override void HideNativeBanner() { }
    public override void ShowNativeBanner() { }
    public override bool IsNativeReady() => false;
    public override bool IsRemoteActive() => RemoteConfigHelper.GetValueString(RemoteConfigKey.mediation_platform, true) == PlatformWord;
    public override void RequestNewAds() { }
}
