using Kubrino.Platform.Sdk.Ads;
using Raylib_cs;

namespace Kubrino.Desktop;

/// <summary>
/// Developer shortcuts that show test ads straight through the ad SDK, without the game's ads
/// service: <c>--demo-ad KIND</c> shows one at start, F9 a rewarded video, F10 an interstitial.
/// </summary>
internal sealed class AdDemo
{
    public static readonly string[] Kinds = ["rewarded", "interstitial", "app-open", "banner", "native"];

    private GameObject? _nativePanel;

    public AdDemo(string? kind)
    {
        if (kind is not null) Start(kind);
    }

    public void Update()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F9)) Start("rewarded");
        if (Raylib.IsKeyPressed(KeyboardKey.F10)) Start("interstitial");
    }

    private void Start(string kind)
    {
        Debug.Log($"Kubrino: loading a test {kind} ad");
        switch (kind)
        {
            case "rewarded":
                var video = new RewardedAd(TestAdUnits.Rewarded);
                video.Loaded += () => AdDispatcher.RunOnMainThread(video.Show);
                video.UserEarnedReward += r => Debug.Log($"Kubrino: test reward earned ({r})");
                video.Closed += () => AdDispatcher.RunOnMainThread(video.Destroy);
                video.FailedToLoad += NotLoaded;
                video.Load(new AdRequest());
                break;
            case "interstitial":
                var inter = new InterstitialAd(TestAdUnits.Interstitial);
                inter.Loaded += () => AdDispatcher.RunOnMainThread(inter.Show);
                inter.Closed += () => AdDispatcher.RunOnMainThread(inter.Destroy);
                inter.FailedToLoad += NotLoaded;
                inter.Load(new AdRequest());
                break;
            case "app-open":
                AppOpenAd.Load(TestAdUnits.AppOpen, AdOrientation.Portrait, new AdRequest(), (ad, error) =>
                {
                    if (ad is not null) AdDispatcher.RunOnMainThread(ad.Show);
                    else NotLoaded(error!);
                });
                break;
            case "banner":
                var banner = new BannerView(TestAdUnits.Banner, AdSize.CurrentOrientationAnchoredAdaptive(AdSize.FullWidth), AdPosition.Bottom);
                banner.FailedToLoad += NotLoaded;
                banner.Load(new AdRequest());
                break;
            case "native":
                var loader = new NativeAdLoader(TestAdUnits.Native);
                loader.NativeAdLoaded += ad => AdDispatcher.RunOnMainThread(() =>
                {
                    // Stands in for the game's own panel: the overlay draws any native ad whose views are active.
                    _nativePanel ??= new GameObject("Test native ad panel");
                    ad.RegisterHeadlineObject(_nativePanel);
                });
                loader.FailedToLoad += NotLoaded;
                loader.Load(new AdRequest());
                break;
        }
    }

    private static void NotLoaded(AdError error) => Debug.LogWarning($"Kubrino: the test ad did not load ({error})");
}
