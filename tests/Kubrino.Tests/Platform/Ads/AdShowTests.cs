/*
 * Tests what happens once an ad has loaded: showing, closing, clicks, rewards and payments for
 * each format. Tests get a GameHost and a deterministic network from Start, load an ad, release
 * the load with CompleteAll, then play the user through AdScreen while stepping frames. AdEventLog
 * or a plain list collects the callbacks for comparison. ImpressionOf hides the differences
 * between the formats for the payment tests.
 */
using Kubrino.Platform;
using Kubrino.Platform.Sdk.Ads;

namespace Kubrino.Tests.Platform.Ads;

public sealed class AdShowTests
{
    /// <summary>
    /// The caller owns the host and must dispose it, which the tests do with a using on the
    /// deconstructed value.
    /// </summary>
    private static (GameHost host, DeterministicAdNetwork sdk) Start()
    {
        var host = new GameHost();
        return (host, AdNetwork.UseDeterministic());
    }

    /// <summary>
    /// Watch comes before Load so that "loaded" is the first entry in the log. CompleteAll releases
    /// other pending loads too, not only this one.
    /// </summary>
    private static RewardedAd LoadedRewarded(DeterministicAdNetwork sdk, AdEventLog log)
    {
        var ad = new RewardedAd(TestAdUnits.Rewarded);
        log.Watch(ad);
        ad.Load(new AdRequest());
        sdk.CompleteAll();
        return ad;
    }

    [Fact]
    public void Every_callback_comes_on_the_sdk_thread_and_the_dispatcher_brings_work_back_to_the_main_thread()
    {
        var (host, sdk) = Start();
        using var _ = host;
        int main = Environment.CurrentManagedThreadId;
        var log = new AdEventLog();
        var hops = new List<int>();
        var ad = LoadedRewarded(sdk, log);
        // Closed is raised on the SDK thread; the dispatcher queues the inner action, which then
        // records the thread it really runs on.
        ad.Closed += () => AdDispatcher.RunOnMainThread(() => hops.Add(Environment.CurrentManagedThreadId));

        ad.Show();
        host.Step();
        AdScreen.ClickFullScreenAd();
        AdScreen.WatchToEnd();
        Assert.True(AdScreen.PressClose());
        Assert.Empty(hops); // the hop waits for the next frame
        host.Step();

        // The order matters: the impression pays before any click, and the reward comes before the
        // close.
        Assert.Equal(["loaded", "opening", "paid", "clicked", "reward", "closed"], log.Names);
        Assert.All(log.Threads, t => Assert.Equal(AdNetwork.SdkThreadId, t));
        Assert.DoesNotContain(main, log.Threads);
        Assert.Equal([main], hops);
    }

    [Theory]
    [InlineData(2.5f, false, false)] // the close button is not there yet
    [InlineData(4.0f, true, false)]  // closed before the video's end: no reward
    [InlineData(5.1f, true, true)]   // played to the end
    public void A_rewarded_video_rewards_only_when_it_plays_to_its_end(float watchedSeconds, bool canClose, bool rewarded)
    {
        var (host, sdk) = Start();
        using var _ = host;
        var log = new AdEventLog();
        var ad = LoadedRewarded(sdk, log);

        ad.Show();
        host.StepSeconds(watchedSeconds);
        // Kept in a variable because FullScreen turns null once the ad is closed.
        var view = AdScreen.FullScreen!;
        Assert.Equal(FullScreenAdKind.Rewarded, view.Kind);
        // Between them the three cases place the close button after 2.5 and by 4.0 seconds, and
        // the reward after 4.0 and by 5.1.
        Assert.Equal(rewarded, view.RewardEarned);
        // PressClose also closes the ad when it succeeds, so the checks on the running video have
        // to come before it.
        Assert.Equal(canClose, AdScreen.PressClose());
        if (canClose) host.StepSeconds(3f); // nothing arrives after the close either

        Assert.Equal(rewarded ? 1 : 0, log.Count("reward"));
        Assert.Equal(canClose ? 1 : 0, log.Count("closed"));
        Assert.Equal(!canClose, AdScreen.IsFullScreenAdShowing);
        if (rewarded) Assert.Equal(ad.Reward, log.Arg<AdReward>("reward"));
    }

    [Fact]
    public void An_interstitial_shows_once_with_its_close_button_after_the_countdown()
    {
        var (host, sdk) = Start();
        using var _ = host;
        var ad = new InterstitialAd(TestAdUnits.Interstitial);
        var log = new AdEventLog();
        log.Watch(ad);
        ad.Load(new AdRequest());
        sdk.CompleteAll();

        Time.timeScale = 0f; // the countdown runs on unscaled time: a paused game does not freeze the ad
        ad.Show();
        // Show uses the ad up at once, not when it closes.
        Assert.False(ad.IsLoaded());
        // The button is still missing at 2.9 seconds and there at 3.1, which puts the end of the
        // countdown between the two.
        host.StepSeconds(2.9f);
        Assert.False(AdScreen.FullScreen!.CloseButtonVisible);
        Assert.False(AdScreen.PressClose());
        host.StepSeconds(0.2f);
        Assert.True(AdScreen.PressClose());
        Assert.Null(AdScreen.FullScreen);

        ad.Show(); // already used
        host.Step();
        // The second Show adds only "show-failed": no further opening and no second payment.
        Assert.Equal(["loaded", "opening", "paid", "closed", "show-failed"], log.Names);
        Assert.Equal(AdErrorCode.NotReady, log.Arg<AdError>("show-failed").Code);
    }

    [Fact]
    public void A_show_fails_when_scripted_or_when_another_ad_is_up()
    {
        var (host, sdk) = Start();
        using var _ = host;
        var log = new AdEventLog();
        var first = new InterstitialAd(TestAdUnits.Interstitial);
        var second = new InterstitialAd(TestAdUnits.Interstitial);
        var third = new InterstitialAd(TestAdUnits.Interstitial);
        first.FailedToShow += e => log.Add("first " + e.Code);
        second.FailedToShow += e => log.Add("second " + e.Code);
        third.Opening += () => log.Add("third opening");
        foreach (var ad in new[] { first, second, third }) ad.Load(new AdRequest());
        sdk.CompleteAll();
        // Applies to the next show only. The first ad takes the failure, so the third gets the
        // screen and the second is then turned away because the third is up.
        sdk.FailNextShow(42, "renderer lost");

        first.Show();
        third.Show();
        second.Show();
        host.Step();

        Assert.Equal(["first 42", "third opening", "second " + AdErrorCode.AnotherAdShowing], log.Names);
        Assert.False(first.IsLoaded()); // a failed show uses the ad up
        // Being turned away because another ad is showing does not use the ad up, unlike the
        // scripted failure above.
        Assert.True(second.IsLoaded());
    }

    [Fact]
    public void An_app_open_ad_comes_through_its_completion_and_is_presented_and_dismissed()
    {
        var (host, sdk) = Start();
        using var _ = host;
        var log = new AdEventLog();
        AppOpenAd? loaded = null;
        AdError? error = null;
        // Two loads, two outcomes: the first completion gets an error and no ad, the second an ad
        // and no error. Both write to the same two variables, so the null error checked later
        // shows that the second one ran.
        sdk.Script(AdFormat.AppOpen, AdLoadOutcome.NoFill(), AdLoadOutcome.Fill());

        AppOpenAd.Load(TestAdUnits.AppOpen, AdOrientation.Portrait, new AdRequest(), (ad, e) => { loaded = ad; error = e; });
        sdk.CompleteAll();
        Assert.Null(loaded);
        Assert.Equal(AdErrorCode.NoFill, error!.Code);

        AppOpenAd.Load(TestAdUnits.AppOpen, AdOrientation.Portrait, new AdRequest(), (ad, e) => { loaded = ad; error = e; });
        sdk.CompleteAll();
        Assert.Null(error);
        Assert.True(loaded!.IsLoaded());
        // The ad object exists only after its load, so the log starts at "opening" and has no
        // "loaded".
        log.Watch(loaded);
        loaded.Show();
        host.Step();
        Assert.Equal(FullScreenAdKind.AppOpen, AdScreen.FullScreen!.Kind);
        // The close button is not there from the start, so the ad has to run to its end before
        // PressClose can work.
        AdScreen.WatchToEnd();
        AdScreen.PressClose();

        Assert.Equal(["opening", "paid", "closed"], log.Names);
    }

    [Fact]
    public void A_banner_shows_hides_opens_its_landing_page_and_is_destroyed()
    {
        var (host, sdk) = Start();
        using var _ = host;
        var banner = new BannerView(TestAdUnits.Banner, AdSize.CurrentOrientationAnchoredAdaptive(AdSize.FullWidth), AdPosition.Bottom);
        var log = new AdEventLog();
        log.Watch(banner);
        banner.Load(new AdRequest());
        // A pending load shows nothing; the banner appears by itself when the load completes,
        // without a call to Show.
        Assert.Empty(AdScreen.Banners);
        sdk.CompleteAll();

        Assert.Equal([banner], AdScreen.Banners);
        Assert.Equal(new Rect(0, 0, 540, 75), banner.ScreenRect); // full width, 50 dp at 1.5 px per dp
        banner.Hide();
        Assert.Empty(AdScreen.Banners);
        // A hidden banner cannot be clicked, so this attempt must leave no "clicked" in the log.
        Assert.False(AdScreen.ClickBanner(banner));
        banner.Show();
        host.Step();
        Assert.Equal([banner], AdScreen.Banners);

        Assert.True(AdScreen.ClickBanner());
        // For a banner, "opening" and "closed" stand for its landing page, which covers the game
        // until ReturnFromLanding, and not for Show and Hide.
        Assert.True(AdScreen.CoversGame);
        Assert.True(AdScreen.ReturnFromLanding());
        banner.Destroy();
        Assert.Empty(AdScreen.Banners);
        // After Destroy both calls are ignored: the log gains no second "loaded", and the banner
        // stays unloaded.
        banner.Show();
        banner.Load(new AdRequest());
        sdk.CompleteAll();
        host.Step();

        // One impression for one load, however often it is shown again.
        Assert.Equal(["loaded", "paid", "clicked", "opening", "closed"], log.Names);
        Assert.False(banner.IsLoaded());
    }

    [Fact]
    public void A_medium_rectangle_loaded_hidden_appears_only_when_shown()
    {
        var (host, sdk) = Start();
        using var _ = host;
        var rect = new BannerView(TestAdUnits.Banner, AdSize.MediumRectangle, AdPosition.Bottom);
        var log = new AdEventLog();
        log.Watch(rect);
        // Hidden before the load, so completing it neither puts the banner on screen nor counts an
        // impression.
        rect.Hide();
        rect.Load(new AdRequest());
        // The size decides the format: a BannerView of this size loads as MediumRectangle, even
        // with the banner ad unit.
        sdk.Complete(AdFormat.MediumRectangle);

        Assert.True(rect.IsLoaded());
        Assert.Empty(AdScreen.Banners);
        // 300 by 250 dp at 1.5 px per dp gives 450 by 375.
        Assert.Equal((450, 375), (rect.GetWidthInPixels(), rect.GetHeightInPixels()));
        rect.Show();
        host.Step();
        Assert.Equal([rect], AdScreen.Banners);
        Assert.Equal(["loaded", "paid"], log.Names);
    }

    [Fact]
    public void A_native_ad_carries_its_fields_and_counts_clicks_while_its_panel_is_in_view()
    {
        var (host, sdk) = Start();
        using var _ = host;
        var loader = new NativeAdLoader(TestAdUnits.Native);
        NativeAd? ad = null;
        var log = new AdEventLog();
        // The ad first becomes reachable here, so its click handler is added inside the event.
        loader.NativeAdLoaded += a => { ad = a; a.Clicked += () => log.Add("clicked"); };
        loader.FailedToLoad += e => log.Add("failed", e);
        // Each load below is completed before the next starts, so the first gets NoFill and the
        // second the ad.
        sdk.Script(AdFormat.Native, AdLoadOutcome.NoFill(), AdLoadOutcome.Fill());
        loader.Load(new AdRequest());
        sdk.CompleteAll();
        loader.Load(new AdRequest());
        sdk.CompleteAll();

        Assert.Equal(AdErrorCode.NoFill, log.Arg<AdError>("failed").Code);
        Assert.StartsWith("Test ad", ad!.Headline);
        Assert.All(new[] { ad.Body, ad.CallToAction, ad.Advertiser }, text => Assert.False(string.IsNullOrWhiteSpace(text)));
        Assert.All(new[] { ad.Icon, ad.Image, ad.AdChoicesLogo }, t => Assert.True(t.pixels is { Length: > 0 } && t.width > 0));
        Assert.Equal(AdNetwork.AdapterClassName, ad.GetResponseInfo()!.MediationAdapterClassName);

        Assert.False(AdScreen.ClickNativeAd(ad)); // nothing of it in view yet
        var panel = new GameObject("native panel");
        // Registering an active object is enough to bring the ad into view and make it clickable.
        Assert.True(ad.RegisterIconObject(panel));
        Assert.Equal([ad], AdScreen.NativeAds);
        Assert.True(AdScreen.ClickNativeAd());
        panel.SetActive(false);
        Assert.Empty(AdScreen.NativeAds);
        // Back in view first, so that the empty list after Destroy is the work of Destroy and not
        // of the inactive panel.
        panel.SetActive(true);
        ad.Destroy();
        Assert.Empty(AdScreen.NativeAds);
        // The panel is still active, so the refusal comes from the destroyed ad.
        Assert.False(ad.RegisterHeadlineObject(panel));

        Assert.Equal(["failed", "clicked"], log.Names);
    }

    /// <summary>
    /// Values paid when no script sets one, in millionths of the currency unit: 11,500 micros are
    /// 0.0115.
    /// </summary>
    public static TheoryData<AdFormat, long> TypicalValues => new()
    {
        { AdFormat.Banner, 450 },
        { AdFormat.MediumRectangle, 1_200 },
        { AdFormat.Interstitial, 7_800 },
        { AdFormat.Rewarded, 11_500 },
        { AdFormat.AppOpen, 5_600 },
        { AdFormat.Native, 1_900 },
    };

    [Theory]
    [MemberData(nameof(TypicalValues))]
    public void Each_format_pays_after_its_impression_with_micros_precision_and_currency(AdFormat format, long typicalMicros)
    {
        var (host, sdk) = Start();
        using var _ = host;
        AdNetwork.Settings.CurrencyCode = "EUR";
        AdNetwork.Settings.Precision = AdPrecision.Precise;
        var paid = new List<AdPaidValue>();
        // Starts the load now but holds the impression back, so the empty list below proves that
        // loading alone pays nothing.
        Action impression = ImpressionOf(format, host, paid);
        sdk.CompleteAll();
        Assert.Empty(paid);

        impression();
        host.Step();

        // Fails on two payments as well as on none.
        var value = Assert.Single(paid);
        Assert.Equal(typicalMicros, value.ValueMicros);
        Assert.Equal(AdPrecision.Precise, value.Precision);
        Assert.Equal("EUR", value.CurrencyCode);
    }

    [Fact]
    public void A_scripted_fill_sets_the_value_paid()
    {
        var (host, sdk) = Start();
        using var _ = host;
        // Differs from the 7,800 an unscripted interstitial pays, so the default could not pass
        // this test.
        sdk.Script(AdLoadOutcome.Fill(valueMicros: 123_456));
        var paid = new List<AdPaidValue>();
        var show = ImpressionOf(AdFormat.Interstitial, host, paid);
        sdk.CompleteAll();
        show();
        host.Step();
        Assert.Equal(123_456, Assert.Single(paid).ValueMicros);
    }

    /// <summary>Starts a load of <paramref name="format"/>; the returned action makes its impression once loaded.</summary>
    private static Action ImpressionOf(AdFormat format, GameHost host, List<AdPaidValue> paid)
    {
        switch (format)
        {
            case AdFormat.Banner or AdFormat.MediumRectangle:
                var banner = new BannerView(TestAdUnits.Banner, format == AdFormat.Banner ? AdSize.Banner : AdSize.MediumRectangle, AdPosition.Bottom);
                banner.Paid += paid.Add;
                // A visible banner would make its impression as soon as the load completes, before
                // the returned action runs.
                banner.Hide();
                banner.Load(new AdRequest());
                return banner.Show;
            case AdFormat.Interstitial:
                var inter = new InterstitialAd(TestAdUnits.Interstitial);
                inter.Paid += paid.Add;
                inter.Load(new AdRequest());
                return inter.Show;
            case AdFormat.Rewarded:
                var video = new RewardedAd(TestAdUnits.Rewarded);
                video.Paid += paid.Add;
                video.Load(new AdRequest());
                return video.Show;
            case AdFormat.AppOpen:
                AppOpenAd? open = null;
                // This completion runs when the caller releases the load, so the returned action
                // must not be invoked earlier: open is still null until then.
                AppOpenAd.Load(TestAdUnits.AppOpen, AdOrientation.Portrait, new AdRequest(), (ad, _) =>
                {
                    open = ad;
                    ad!.Paid += paid.Add;
                });
                // A lambda and not open.Show, because open is still null at this point and must be
                // read only when the action runs.
                return () => open!.Show();
            default:
                NativeAd? native = null;
                var loader = new NativeAdLoader(TestAdUnits.Native);
                loader.NativeAdLoaded += ad =>
                {
                    native = ad;
                    ad.Paid += paid.Add;
                };
                loader.Load(new AdRequest());
                return () =>
                {
                    var panel = new GameObject("panel");
                    var headline = new GameObject("headline");
                    headline.transform.SetParent(panel.transform, false);
                    // The headline is a child of the panel, so switching the panel off takes it
                    // out of view while it stays registered.
                    panel.SetActive(false);
                    Assert.True(native!.RegisterHeadlineObject(headline));
                    // Two frames pass out of view, enough for an impression counted at
                    // registration to show up as a payment.
                    host.Step(2);
                    Assert.Empty(paid); // registered but out of view: no impression yet
                    panel.SetActive(true); // counted at the first frame it is in view
                };
        }
    }
}
