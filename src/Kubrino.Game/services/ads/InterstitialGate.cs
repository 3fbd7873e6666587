using System.Globalization;

namespace Kubrino.Game;

/// <summary>
/// What the interstitial gates look at, taken at the moment of a request. <see cref="FirstRefusal"/>
/// applies the gates in order and names the first that refuses; the ads manager logs it.
/// </summary>
public readonly record struct InterstitialGate(
    bool NoAds,
    ConfigFetchStatus FetchStatus,
    bool BannerOpened,
    bool OpenAdsOrInterstitialOpened,
    bool VideoOpened,
    bool AppLeaving,
    bool ApplyLevelGate,
    int Level,
    long StartLevel,
    int Gap,
    int PlainGap,
    float Elapsed,
    bool AnyReady,
    int Sources)
{
    /// <summary>The log line of the first gate that refuses, or null when an interstitial may show.</summary>
    public string? FirstRefusal()
    {
        if (NoAds) return "Couldn't start inters Ads : NoAds=true";

        if (FetchStatus is ConfigFetchStatus.NotStarted or ConfigFetchStatus.Fetching)
            return "Couldn't start inters Ads : RemoteConfig not Fetched" + FetchStatus;

        foreach (var (name, set) in new[]
                 {
                     (nameof(BannerOpened), BannerOpened),
                     (nameof(OpenAdsOrInterstitialOpened), OpenAdsOrInterstitialOpened),
                     (nameof(VideoOpened), VideoOpened),
                     (nameof(AppLeaving), AppLeaving),
                 })
        {
            if (set) return string.Format(CultureInfo.InvariantCulture, "Couldn't start inters Ads :'{0}:{1}", name, true);
        }

        if (ApplyLevelGate && Level < StartLevel)
            return string.Format(CultureInfo.InvariantCulture, "Couldn't start inters Ads : Level condition not valid {0}={1} < {2}(condition)", "level", Level, StartLevel);

        // The level's own gap decides; the line names the plain remote gap.
        if (Elapsed < Gap)
            return string.Format(CultureInfo.InvariantCulture, "Couldn't start inters Ads : Time gap invalid {0} < interstitial_time_gap={1})", Elapsed, PlainGap);

        if (!AnyReady)
            return string.Format(CultureInfo.InvariantCulture, "Couldn't start inters Ads : No ads ready, total source ={0}", Sources);
        return null;
    }
}
