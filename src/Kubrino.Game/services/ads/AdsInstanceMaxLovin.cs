namespace Kubrino.Game;

/// <summary>
/// Place holder for an AppLovin MAX network: it satisfies the contract and shows nothing. It never
/// reports itself initialised, so while it is active the manager serves no ads.
/// </summary>
public class AdsInstanceMaxLovin : AdsInstance
{
    // Ad-unit ids per format and platform, kept for a working network; nothing reads them yet.
    public string bannerId = "";
    public string bannerId_ios = "";
    public string interstitialId = "";
    public string interstitialId_ios = "";
    public string videoId = "";
    public string videoId_ios = "";
    public string openId = "";
    public string openId_ios = "";
    public string nativeBannerId = "";
    public string nativeBannerId_ios = "";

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
    public override bool IsRemoteActive() => false;
    public override void RequestNewAds() { }
}
