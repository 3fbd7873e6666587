using Kubrino.Platform.Sdk.Ads;
using Raylib_cs;

namespace Kubrino.Desktop;

/// <summary>
/// Developer shortcuts for test ads: <c>--demo-ad KIND</c> shows one at start straight through the
/// ad SDK; F9 asks the game's ads manager for a rewarded video (as a reward button does), F10
/// shows an interstitial through the SDK.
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
        if (Raylib.IsKeyPressed(KeyboardKey.F9)) RewardThroughTheManager();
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

    /// <summary>The path a reward button takes: ready check, the video, the reward only in the callback.</summary>
    private void RewardThroughTheManager()
    {
        var manager = Kubrino.Game.Kernel.ResolveDirty<Kubrino.Game.AdsManager>();
        if (manager == null)
        {
            Start("rewarded");
            return;
        }
        if (!manager.IsVideoAdsReady())
        {
            Debug.Log("Kubrino: no rewarded video is ready yet");
            return;
        }
        manager.ShowVideoAds(() => Debug.Log("Kubrino: test reward earned through the ads manager"), "dev_key", []);
    }

    private static void NotLoaded(AdError error) => Debug.LogWarning($"Kubrino: the test ad did not load ({error})");
}
