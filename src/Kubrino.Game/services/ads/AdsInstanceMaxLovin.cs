namespace Kubrino.Game;

/// <summary>Place holder for an AppLovin MAX network: it satisfies the contract and shows nothing.</summary>
public class AdsInstanceMaxLovin : PlaceholderAdsInstance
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

    public override bool IsRemoteActive() => false;
}
