namespace Kubrino.Platform.Sdk.Ads;

/// <summary>
/// What the local network has on screen: at most one full-screen ad, the visible banners, the
/// native panels in view, and a banner's landing page while the player is "away". The front end
/// draws it and sends the player's presses here; tests press the same buttons directly. Timers run
/// on unscaled frame time. Main thread only. In deterministic mode the callbacks caused by the
/// player actions below are raised (on the SDK thread) before each action returns.
/// </summary>
public static class AdScreen
{
    private static FullScreenAdView? _fullScreen;
    private static readonly List<BannerView> _banners = new();
    private static readonly List<NativeAd> _natives = new();
    private static BannerView? _landing;
    // Whether the application has been told it is away behind an ad (main thread only).
    private static bool _sentAway;

    /// <summary>Screen pixels per density-independent point (dp): a 360 × 640 dp phone fills the window.</summary>
    public static float Density => MathF.Max(0.25f, MathF.Min(Screen.width / 360f, Screen.height / 640f));

    public static FullScreenAdView? FullScreen
    {
        get { lock (AdCore.Gate) return _fullScreen; }
    }

    public static bool IsFullScreenAdShowing => FullScreen is not null;

    /// <summary>Banners loaded and not hidden, in creation order (later ones are drawn on top).</summary>
    public static IReadOnlyList<BannerView> Banners
    {
        get { lock (AdCore.Gate) return _banners.Where(b => b.IsVisible).ToArray(); }
    }

    /// <summary>Native ads with a registered object active in the scene.</summary>
    public static IReadOnlyList<NativeAd> NativeAds
    {
        get { lock (AdCore.Gate) return _natives.Where(n => n.IsOnScreen).ToArray(); }
    }

    /// <summary>The banner whose landing page the player opened, until <see cref="ReturnFromLanding"/>.</summary>
    public static BannerView? LandingBanner
    {
        get { lock (AdCore.Gate) return _landing; }
    }

    /// <summary>Something covers the game and takes every press: a full-screen ad or a landing page.</summary>
    public static bool CoversGame
    {
        get { lock (AdCore.Gate) return _fullScreen is not null || _landing is not null; }
    }

    // ---- the player's actions -------------------------------------------------------------------

    /// <summary>Presses the full-screen ad's close button; false while the button is not shown yet (or no ad is up).</summary>
    public static bool PressClose()
    {
        lock (AdCore.Gate)
        {
            var ad = _fullScreen;
            if (ad is null || !ad.CloseButtonVisible) return false;
            _fullScreen = null;
            AdCore.Deliver(ad.Events.RaiseClosed);
        }
        AdCore.FlushIfDeterministic();
        return true;
    }

    /// <summary>Lets the full-screen ad run to its end: the close button shows and a rewarded video grants its reward.</summary>
    public static bool WatchToEnd()
    {
        lock (AdCore.Gate)
        {
            var ad = _fullScreen;
            if (ad is null) return false;
            ad.Elapsed = MathF.Max(ad.Elapsed, MathF.Max(ad.VideoSeconds, ad.CloseButtonDelaySeconds));
            GrantIfDone(ad);
        }
        AdCore.FlushIfDeterministic();
        return true;
    }

    /// <summary>Taps the body of the full-screen ad.</summary>
    public static bool ClickFullScreenAd()
    {
        lock (AdCore.Gate)
        {
            var ad = _fullScreen;
            if (ad is null) return false;
            AdCore.Deliver(ad.Events.RaiseClicked);
        }
        AdCore.FlushIfDeterministic();
        return true;
    }

    /// <summary>
    /// Taps a visible banner (the first one when null): clicked, then opening as its landing page
    /// covers the game. False when it is not visible or another landing page is open.
    /// </summary>
    public static bool ClickBanner(BannerView? banner = null)
    {
        lock (AdCore.Gate)
        {
            banner ??= _banners.FirstOrDefault(b => b.IsVisible);
            if (banner is null || !banner.IsVisible || _landing is not null || _fullScreen is not null) return false;
            _landing = banner;
            AdCore.Deliver(banner.RaiseClicked);
            AdCore.Deliver(banner.RaiseOpening);
        }
        AdCore.FlushIfDeterministic();
        return true;
    }

    /// <summary>The player comes back from a banner's landing page: closed.</summary>
    public static bool ReturnFromLanding()
    {
        lock (AdCore.Gate)
        {
            var banner = _landing;
            if (banner is null) return false;
            _landing = null;
            if (banner.Slot.Live) AdCore.Deliver(banner.RaiseClosed);
        }
        AdCore.FlushIfDeterministic();
        return true;
    }

    /// <summary>Taps a native ad's panel (the first one in view when null).</summary>
    public static bool ClickNativeAd(NativeAd? ad = null)
    {
        lock (AdCore.Gate)
        {
            ad ??= _natives.FirstOrDefault(n => n.IsOnScreen);
            if (ad is null || !ad.IsOnScreen || CoversGameLocked) return false;
            AdCore.Deliver(ad.RaiseClicked);
        }
        AdCore.FlushIfDeterministic();
        return true;
    }

    private static bool CoversGameLocked => _fullScreen is not null || _landing is not null;

    // ---- for the ad objects ---------------------------------------------------------------------

    /// <summary>Puts a loaded full-screen ad on screen, or reports why it cannot be shown.</summary>
    internal static void ShowFullScreen(AdSlot slot, IFullScreenAdEvents events, FullScreenAdKind kind, AdReward? reward)
    {
        lock (AdCore.Gate)
        {
            if (!slot.Live) return;
            AdError? refusal = null;
            if (!slot.Loaded)
                refusal = new AdError(AdErrorCode.NotReady, slot.Loading ? "The ad is still loading" : "The ad is not loaded (or was already shown)");
            else if (_fullScreen is not null || _landing is not null)
                refusal = new AdError(AdErrorCode.AnotherAdShowing, "Another full-screen ad is on screen");
            if (refusal is null && AdCore.TakeShowFailure() is { } failure)
            {
                // A show that fails on the way uses the ad up, as a device SDK does; a refused one keeps it.
                slot.Loaded = false;
                refusal = failure;
            }
            if (refusal is not null)
            {
                AdCore.Deliver(() => events.RaiseFailedToShow(refusal));
                return;
            }
            slot.Loaded = false;
            slot.Impressed = true;
            _fullScreen = new FullScreenAdView(slot, events, kind, reward, AdCore.Settings);
            var paid = slot.PaidValue();
            AdCore.Deliver(events.RaiseOpened);
            AdCore.Deliver(() => events.RaisePaid(paid));
            AdCore.EnsurePump();
        }
    }

    internal static void AddBanner(BannerView banner)
    {
        lock (AdCore.Gate) _banners.Add(banner);
    }

    internal static void AddNative(NativeAd ad)
    {
        lock (AdCore.Gate)
            if (!_natives.Contains(ad)) _natives.Add(ad);
        AdCore.EnsurePump();
    }

    /// <summary>A destroyed ad leaves the screen without further events.</summary>
    internal static void Forget(AdSlot slot)
    {
        lock (AdCore.Gate)
        {
            if (_fullScreen?.Slot == slot) _fullScreen = null;
            _banners.RemoveAll(b => b.Slot == slot);
            _natives.RemoveAll(n => n.Slot == slot);
        }
    }

    internal static bool NeedsTicks
    {
        get { lock (AdCore.Gate) return _fullScreen is not null || _natives.Any(n => n.WaitsForImpression); }
    }

    /// <summary>Start of each frame: the full-screen timers, and impressions of native panels that came into view.</summary>
    internal static void Tick(float unscaledDelta)
    {
        lock (AdCore.Gate)
        {
            if (_fullScreen is { } ad)
            {
                ad.Elapsed += unscaledDelta;
                GrantIfDone(ad);
            }
            foreach (var n in _natives)
                if (n.WaitsForImpression && n.IsOnScreen) n.RecordImpression();
        }
    }

    private static void GrantIfDone(FullScreenAdView ad)
    {
        if (ad.Kind != FullScreenAdKind.Rewarded || ad.RewardEarned || ad.Elapsed < ad.VideoSeconds) return;
        ad.RewardEarned = true;
        var reward = ad.Reward ?? new AdReward(RewardedAd.DefaultRewardType, 1);
        AdCore.Deliver(() => ad.Events.RaiseReward(reward));
    }

    /// <summary>
    /// Start of each frame, main thread: while a full-screen ad is up the application is away, as
    /// a phone's app is behind one. It loses focus and pauses when the ad comes up and resumes and
    /// regains focus when it goes, so the game's clocks stop through the same events a phone sends.
    /// (A banner's landing page keeps the game in focus: its return has rules of its own.)
    /// </summary>
    internal static void SyncApplication()
    {
        bool covers = IsFullScreenAdShowing;
        if (covers == _sentAway) return;
        _sentAway = covers;
        if (covers)
        {
            Application.SendFocus(false);
            Application.SendPause(true);
        }
        else
        {
            Application.SendPause(false);
            Application.SendFocus(true);
        }
    }

    internal static void Reset()
    {
        _sentAway = false;
        lock (AdCore.Gate)
        {
            _fullScreen = null;
            _banners.Clear();
            _natives.Clear();
            _landing = null;
        }
    }
}
