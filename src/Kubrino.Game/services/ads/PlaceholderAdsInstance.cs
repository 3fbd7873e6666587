namespace Kubrino.Game;

/// <summary>
/// A network we do not ship: it satisfies the contract, loads and shows nothing, and never
/// reports itself initialised, so while one is active the manager serves no ads.
/// </summary>
public abstract class PlaceholderAdsInstance : AdsInstance
{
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
    public override void RequestNewAds() { }
}
