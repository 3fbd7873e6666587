/*
 * Runs the game's ads manager with its AdMob instance against a scripted ad network and checks
 * states, log lines and analytics. The sandbox launches the game, answers waiting loads with Fill
 * and moves game time with At, while AdScreen plays the user who watches, clicks and closes.
 * Remote values are served and load outcomes scripted before the first requests go out, and an ad
 * has to be filled before it can be shown. Many checks come in pairs, just before and just after a
 * delay ends, so changing a delay in the game means changing the steps here.
 */
using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.Sdk;
using Kubrino.Platform.Sdk.Ads;
using Kubrino.Tests.Services.Analytics;
using KernelService = Kubrino.Game.Kernel;

namespace Kubrino.Tests.Services.Ads;

public sealed class AdmobInstanceTests : IDisposable
{
    /// <summary>
    /// Passed as the level to ShowInterstitial, high enough that a minimum level cannot be the
    /// reason for a refusal.
    /// </summary>
    private const int AnyLevel = int.MaxValue;
    private readonly AdsSandbox _box = new();

    public void Dispose() => _box.Dispose();

    private AdsManager Ads => _box.Ads;
    private GameHost Host => _box.Host;

    /// <summary>
    /// Tests call this before launching, so that the values are there when the game starts up and
    /// fetches them.
    /// </summary>
    private void Serve(object remote) => _box.Box.Server.Serve(remote);

    /// <summary>
    /// Compares whole lines, so the expected text must be complete, including the prefix that
    /// AdsLine adds.
    /// </summary>
    private int Count(string line) => _box.Lines.Count(l => l == line);

    private static string Param(AnalyticsRecord record, string name) => record.Parameter(name)?.Value?.ToString() ?? "<none>";

    /// <summary>The first game time, from now, at which a load of each format is waiting.</summary>
    private Dictionary<AdFormat, float> FirstPendingWithin(float seconds)
    {
        // Times count from this call. Each format keeps its first sighting only, accurate to one
        // frame, and a format with no load waiting in the whole window is absent from the result.
        var start = Time.time;
        var seen = new Dictionary<AdFormat, float>();
        while (Time.time - start < seconds)
        {
            Host.Step();
            foreach (var format in Enum.GetValues<AdFormat>())
                if (!seen.ContainsKey(format) && _box.Sdk.PendingLoadsOf(format) > 0) seen[format] = Time.time - start;
        }
        return seen;
    }

    // ---- loading and back-off -------------------------------------------------------------------

    [Theory]
    [InlineData("RequestInterstitial", "Interstitial", 256, AdFormat.Interstitial)]
    [InlineData("RequestOpenAds", "OpenAds", 256, AdFormat.AppOpen)]
    [InlineData("RequestRewardedAd", "Rewarded", 128, AdFormat.Rewarded)]
    [InlineData("RequestBanner", "Banner", 128, AdFormat.Banner)]
    public void An_offline_start_retries_each_format_on_the_back_off_schedule_until_a_load_resets_it(string request, string reload, int cap, AdFormat format)
    {
        // Offline before the launch, so that even the first request fails and the schedule is seen
        // from its beginning.
        _box.Box.Offline();
        var admob = _box.LaunchAdmob();
        var offline = AdsSandbox.ServiceLine($"AdsInstanceAdmob: {request} failed no Internet");
        // Waits in seconds between failures: 8 three times, then doubled each time up to the cap.
        // With a cap of 256 the end is 128, 256, 256; with 128 it is 128 three times. Nine gaps
        // need ten failures, so the loop runs until the count exceeds the length.
        int[] schedule = { 8, 8, 8, 16, 32, 64, 128, cap, cap };
        while (_box.Box.TimesOf(offline).Count <= schedule.Length) Host.Step();

        var times = _box.Box.TimesOf(offline);
        // Pairing the list with itself shifted by one gives the gaps; rounding removes the small
        // error that comes from whole frames.
        Assert.Equal(schedule, times.Zip(times.Skip(1), (a, b) => (int)MathF.Round(b - a)).Take(schedule.Length));
        Assert.Contains(AdsSandbox.AdsLine($"Reload {reload} in {cap} seconds"), _box.Lines);

        // Back online: the next retry loads, and a success starts the counter again.
        _box.Box.Online();
        // The limit grows with the cap because the next retry can be a full capped wait away.
        Assert.True(Host.StepUntil(() => _box.Sdk.PendingLoadsOf(format) > 0, cap * 2 + 4));
        _box.Fill();
        var (state, attempt) = request switch
        {
            "RequestInterstitial" => (admob.InterstitialState, admob.RetryInterstitialAttempt),
            "RequestOpenAds" => (admob.OpenAdsState, admob.RetryOpenAttempt),
            "RequestRewardedAd" => (admob.VideoState, admob.RetryRewardAttempt),
            _ => (admob.BannerState, admob.RetryBannerAttempt),
        };
        Assert.Equal(AdsInstance.AdsState.Loaded, state);
        // The counter rests at 1 after a success, not at 0. What matters is the next failure,
        // which must wait 8 s again.
        Assert.Equal(1, attempt);

        _box.Box.Offline();
        // The run above has already logged this line several times, so only the increase is
        // checked.
        int before = Count(AdsSandbox.AdsLine($"Reload {reload} in 8 seconds"));
        admob.RequestNewAds();
        Host.StepSeconds(5);
        Assert.Equal(before + 1, Count(AdsSandbox.AdsLine($"Reload {reload} in 8 seconds")));
    }

    [Theory]
    [InlineData("interstitial", "", "RequestInterstitial Fail InterstitialId=null", AdFormat.Interstitial)]
    [InlineData("rewarded", "", "RequestRewardedAd Fail VideoId null", AdFormat.Rewarded)]
    [InlineData("app_open", "", "RequestOpenAds Fail OpenId null", AdFormat.AppOpen)]
    [InlineData("banner", "", "RequestBanner Fail BannerId null", AdFormat.Banner)]
    [InlineData("interstitial", "not-an-ad-unit", "Reload Interstitial in 8 seconds", AdFormat.Interstitial)]
    [InlineData("rewarded", "lan-pub-1/12345", "Reload Rewarded in 8 seconds", AdFormat.Rewarded)]
    [InlineData("app_open", "x/1000000004 ", "Reload OpenAds in 8 seconds", AdFormat.AppOpen)]
    [InlineData("banner", "/1000000001", "Reload Banner in 8 seconds", AdFormat.Banner)]
    public void A_missing_id_stops_its_format_and_a_malformed_one_is_an_error_that_is_retried(string format, string id, string line, AdFormat sdkFormat)
    {
        _box.LaunchAdmob(root =>
        {
            var admob = root.GetComponent<AdsInstanceAdmob>()!;
            // With test ads on, the test unit would take the place of the id set below and the
            // case would prove nothing.
            admob.testAds = false;
            switch (format)
            {
                case "interstitial": admob.interstitialId = id; break;
                case "rewarded": admob.videoId = id; break;
                case "app_open": admob.openId = id; break;
                default: admob.bannerId = id; break;
            }
        });
        // Long enough for at least two retries 8 s apart, which tells a format that stopped from
        // one that keeps trying.
        Host.StepSeconds(20);

        // Neither kind of bad id may leave a load waiting at the network.
        Assert.Equal(0, _box.Sdk.PendingLoadsOf(sdkFormat));
        if (id.Length == 0)
        {
            // An empty id is reported once and never retried, since waiting cannot supply one.
            Assert.Equal(1, Count(AdsSandbox.AdsLine(line)));
            return;
        }
        Assert.True(Count(AdsSandbox.AdsLine(line)) >= 2, "a malformed id is retried");
        // The malformed id does reach the load path, so its failure is also reported as an event
        // with the invalid request code.
        Assert.Contains(Journal.Firebase("admob_ad_load_fail"), e => Param(e, "error_code") == AdErrorCode.InvalidRequest.ToString());
    }

    [Theory]
    [InlineData(true, false, null, null, TestAdUnits.Interstitial)]
    [InlineData(true, true, null, null, "lan-pub-5820000000000000017/2000000002")]
    [InlineData(false, false, "lan-pub-1111111111111111111/3000000002", null, "lan-pub-1111111111111111111/3000000002")]
    [InlineData(false, false, null, 5, "lan-pub-2222222222222222222/4000000002")]
    [InlineData(false, false, null, 9, "lan-pub-5820000000000000017/2000000002")]
    public void The_ad_unit_id_is_the_test_unit_else_the_remote_one_else_the_built_in_one_then_by_level(bool testAds, bool forceDisable, string? remoteId, int? fromLevel, string expected)
    {
        // The remote switch overrules the local test setting: with both on, the second row expects
        // the built-in id and not the test unit.
        var remote = new Dictionary<string, object> { ["force_disable_test_ads"] = forceDisable };
        if (remoteId is not null) remote["admob_inter_ad_id"] = remoteId;
        // A list of level and id pairs. At user level 6 an entry for level 5 applies and its id is
        // used; an entry for level 9 does not yet, so the built-in id stays.
        if (fromLevel is { } level)
            remote["by_level_condition_admob_interstitial_id"] = new { data = new[] { new { key = level, value = "lan-pub-2222222222222222222/4000000002" } } };
        Serve(remote);
        var admob = _box.LaunchAdmob(root => root.GetComponent<AdsInstanceAdmob>()!.testAds = testAds);
        // Set after the launch, and the id is asked for only afterwards, so the choice follows the
        // level at the time of the call.
        FireBaseController.UserPropertyLevel = 6;

        Assert.Equal(expected, admob.InterstitialAdId());
    }

    [Theory]
    [InlineData("reset", 1f, 2f, 4f, 3f)]
    [InlineData("focus after 31 minutes", 1f, 5f, 12f, null)]
    public void A_reset_and_a_long_absence_reload_the_formats_on_their_own_delays(string trigger, float banner, float interstitial, float rewarded, float? appOpen)
    {
        var admob = _box.LaunchAdmob();
        _box.Fill();
        // All three are loaded before the trigger, so a load seen waiting afterwards comes from
        // the reload and not from the start.
        Assert.True(admob.IsOpenAdsReady() && admob.IsVideoAdsReady() && admob.IsRealInterstitialReady());

        if (trigger == "reset") Ads.ClearAds();
        else
        {
            // Game time moves first and focus is lost and regained afterwards, so the return finds
            // ads that are more than half an hour old.
            _box.At(31 * 60);
            Host.Focus(false);
            Host.Focus(true);
        }
        // The window must outlast the longest expected delay, 12 s for the rewarded video after a
        // focus return.
        var first = FirstPendingWithin(14);

        Assert.Equal(banner, first[AdFormat.Banner], 0.5f);
        Assert.Equal(interstitial, first[AdFormat.Interstitial], 0.5f);
        Assert.Equal(rewarded, first[AdFormat.Rewarded], 0.5f);
        if (appOpen is { } open) Assert.Equal(open, first[AdFormat.AppOpen], 0.5f);
        else
        {
            // The focus path leaves the app-open ad alone: no new load goes out and the old one
            // can still be shown.
            Assert.False(first.ContainsKey(AdFormat.AppOpen));
            Assert.True(admob.IsOpenAdsReady());
        }
        // Only the explicit reset logs this event; the reload on focus leaves none.
        Assert.Equal(trigger == "reset" ? 1 : 0, Journal.Firebase("RequestNewAds").Count);
    }

    [Fact]
    public void The_sdk_start_up_events_report_the_start_only_with_the_kernel_ready()
    {
        var admob = _box.LaunchAdmob();
        // The set-up ran half a second in, before the kernel announced itself: no start event.
        Assert.Empty(Journal.Firebase("admob_sdk_init_start"));
        // The network's completion can be reported only once the kernel is ready, hence this wait
        // and the extra step before the event is read.
        Assert.True(Host.StepUntil(KernelService.IsReady, 40));
        Host.Step();
        Assert.Equal("2", Param(Assert.Single(Journal.Firebase("admob_sdk_init_complete")), "flow_seq"));

        // Set up again with the kernel ready: the start is reported, then the completion at once.
        admob.SetupAdmob(logFireBaseInitFinish: false);
        // With false passed, no start event is logged although the kernel is ready. Only the
        // completion is reported again, which brings its count to two.
        Assert.Empty(Journal.Firebase("admob_sdk_init_start"));
        Assert.True(Host.StepUntil(() => Journal.Firebase("admob_sdk_init_complete").Count == 2, 40));
        // Called only after the second completion has arrived, so the third can be counted apart.
        // With true passed, the start is logged within the call and carries sequence 1, ahead of
        // the completion's 2.
        admob.SetupAdmob(logFireBaseInitFinish: true);
        Assert.Equal("1", Param(Assert.Single(Journal.Firebase("admob_sdk_init_start")), "flow_seq"));
        Assert.True(Host.StepUntil(() => Journal.Firebase("admob_sdk_init_complete").Count == 3, 40));
    }

    // ---- rewarded videos ------------------------------------------------------------------------

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hooks_and_the_reward_run_on_the_main_thread_and_the_reward_only_when_the_video_played_to_its_end(bool watchToEnd)
    {
        // The network is created before the launch, so the hooks below can be attached before it
        // reports anything.
        _box.Sdk = AdNetwork.UseDeterministic();
        var hooks = new List<(string Hook, bool OnMain)>();
        // Records where a hook ran when it fires and judges it at the end. Both conditions must
        // hold: on the game's main thread and not inside a callback on the network's own thread.
        void Note(string hook) => hooks.Add((hook, MainThread.IsMainThread && !AdNetwork.IsSdkThread));

        _box.Launch(keepBuiltIn: true);
        var admob = _box.Admob;
        Assert.False(admob.IsInitialized()); // subscribed before the network reports anything
        admob.InitializedEvent.Action += _ => Note("initialized");
        admob.VideoLoaded.Action += _ => Note("video loaded");
        admob.VideoRewarded.Action += () => Note("rewarded");
        admob.OnBannerShow.Action += _ => Note("banner shown");
        Ads.onReady.Action += () => Note("ready");

        Assert.True(Host.StepUntil(admob.IsInitialized, 40));
        Host.StepSeconds(1.5f);
        _box.Fill();
        _box.At(10);
        Assert.True(KernelService.IsReady());

        int rewards = 0;
        // The callback is what the game pays on. It is separate from the VideoRewarded hook, so
        // each is noted under its own name.
        Ads.ShowVideoAds(() => { Note("reward callback"); rewards++; }, "Revive", Array.Empty<LogParameter>());
        Host.Step(2);
        Assert.Equal(FullScreenAdKind.Rewarded, AdScreen.FullScreen?.Kind);
        Assert.Equal(AdsInstance.AdsState.Showing, admob.VideoState);
        // Both cases end with the same close, so the only difference between them is whether the
        // video reached its end.
        if (watchToEnd) Assert.True(AdScreen.WatchToEnd());
        else Host.StepSeconds(3.5f); // the close button shows after 3 s, the video runs 5 s
        Assert.True(AdScreen.PressClose());
        Host.Step();

        Assert.Equal(watchToEnd ? 1 : 0, rewards);
        Assert.All(hooks, h => Assert.True(h.OnMain, h.Hook + " ran off the main thread"));
        var expected = new List<string> { "initialized", "ready", "video loaded", "banner shown" };
        if (watchToEnd) expected.AddRange(new[] { "rewarded", "reward callback" });
        // Hooks may fire more than once and in no fixed order, so names are reduced to one each
        // and sorted before comparing.
        Assert.Equal(expected.OrderBy(h => h), hooks.Select(h => h.Hook).Distinct().OrderBy(h => h));
        Assert.Equal(watchToEnd ? 1 : 0, Journal.Firebase("admob_reward_earn").Count);
        Assert.Equal("ad_source:string=" + AdNetwork.AdapterClassName, Journal.Describe(Assert.Single(Journal.Firebase("admob_ad_close"))));
        Assert.Equal(watchToEnd ? 1 : 0, Journal.Firebase("video_rewarded").Count);
        // Filtered by format, because the banner on screen logs an impression of its own.
        var paid = Assert.Single(Journal.Firebase("paid_ad_impression"), r => Param(r, "ad_format") == "rewarded_video");
        Assert.Equal("Revive", Param(paid, "ad_placement"));

        // The video flag clears 3 s after the close; the next video is asked for after 0.5 s.
        Host.StepSeconds(1);
        Assert.Equal(1, _box.Sdk.PendingLoadsOf(AdFormat.Rewarded));
        Host.StepSeconds(1);
        Assert.True(AdsManager.VideoOpened);
        // One second plus one second leaves the flag set at 2 s after the close; another 1.5 s
        // makes 3.5 s, past the 3 s limit.
        Host.StepSeconds(1.5f);
        Assert.False(AdsManager.VideoOpened);
    }

    [Fact]
    public void A_rewarded_video_that_fails_to_show_grants_nothing_clears_the_video_flag_and_is_reloaded_after_the_back_off()
    {
        var admob = _box.LaunchAdmob();
        _box.Fill();
        _box.At(40);
        int rewards = 0;

        // Arms the network to refuse the next show, so it has to come before the request. The ad
        // itself stays loaded until then.
        _box.Sdk.FailNextShow();
        Ads.ShowVideoAds(() => rewards++, "GetCoinX", Array.Empty<LogParameter>());
        // The flag goes up with the request, before the network answers, so the failure path has
        // to take it down again.
        Assert.True(AdsManager.VideoOpened);
        Host.Step(2);

        Assert.Null(AdScreen.FullScreen);
        Assert.Equal(0, rewards);
        // Cleared within two frames: a failed show does not wait the 3 s that follow a normal
        // close.
        Assert.False(AdsManager.VideoOpened);
        Assert.False(admob.IsVideoAdsReady());
        Assert.Equal(AdErrorCode.ShowFailed.ToString(), Param(Assert.Single(Journal.Firebase("admob_ad_open_fail")), "error_code"));
        Assert.Contains(AdsSandbox.AdsLine("HandleOnRewardAdFailedToShow retryDelay-8"), _box.Lines);

        // The wait is 8 s. After 7 more seconds no load is out yet, and 1.5 s later exactly one
        // is.
        Host.StepSeconds(7);
        Assert.Equal(0, _box.Sdk.PendingLoadsOf(AdFormat.Rewarded));
        Host.StepSeconds(1.5f);
        Assert.Equal(1, _box.Sdk.PendingLoadsOf(AdFormat.Rewarded));

        // Nothing is on screen, so once the gap the video restarted is over, interstitials show.
        Host.StepSeconds(22);
        // More than 7 + 1.5 + 22 = 30.5 s have passed since the failure. A flag left set by it
        // would make this call return false.
        Assert.True(Ads.ShowInterstitial("click_retry", false, AnyLevel, Array.Empty<LogParameter>()));
    }

    // ---- interstitials and app-open ads ---------------------------------------------------------

    [Fact]
    public void An_interstitial_that_fails_to_show_is_dropped_and_reloaded_half_a_second_later()
    {
        var admob = _box.LaunchAdmob();
        _box.Fill();
        _box.At(40);

        _box.Sdk.FailNextShow(AdErrorCode.ShowFailed, "covered");
        // True means that the gates let the request through, not that an ad is on screen. The
        // failure arrives in the following frames.
        Assert.True(Ads.ShowInterstitial("click_retry", false, AnyLevel, Array.Empty<LogParameter>()));
        Host.Step(2);

        // A refused ad ends in the same state as one that was closed, and the covered flag is down
        // at once, so the game is not held up.
        Assert.Equal(AdsInstance.AdsState.Closed, admob.InterstitialState);
        Assert.False(AdsManager.OpenAdsOrInterstitialOpened);
        Assert.Contains(AdsSandbox.AdsLine("HandleOnInterstitialAdFailedToShow event received with message: covered"), _box.Lines);
        Assert.Equal(AdErrorCode.ShowFailed.ToString(), Param(Assert.Single(Journal.Firebase("admob_ad_open_fail")), "error_code"));
        // One second is past the half-second delay. Unlike the rewarded video, an interstitial
        // that fails to show does not wait 8 s.
        Host.StepSeconds(1);
        Assert.Equal(1, _box.Sdk.PendingLoadsOf(AdFormat.Interstitial));
    }

    [Fact]
    public void A_shown_interstitial_marks_the_screen_covered_until_three_seconds_after_its_close()
    {
        var admob = _box.LaunchAdmob();
        _box.Fill();
        _box.At(40);

        Assert.True(Ads.ShowInterstitial("break_session", false, AnyLevel, Array.Empty<LogParameter>()));
        Host.Step(2);
        Assert.Equal(FullScreenAdKind.Interstitial, AdScreen.FullScreen?.Kind);
        Assert.True(AdsManager.OpenAdsOrInterstitialOpened);
        Assert.True(AdsManager.IsAdsOpened());
        Assert.True(AdScreen.ClickFullScreenAd());
        // The click event names the placement given to ShowInterstitial, which links the click to
        // the place that asked for the ad.
        Assert.Equal("break_session", Param(Assert.Single(Journal.Firebase("paid_ad_click")), "ad_placement"));

        Assert.True(AdScreen.WatchToEnd() && AdScreen.PressClose());
        Host.Step();
        Assert.Equal(AdsInstance.AdsState.Closed, admob.InterstitialState);
        Assert.Equal("ad_source:string=" + AdNetwork.AdapterClassName, Journal.Describe(Assert.Single(Journal.Firebase("admob_ad_close"))));
        // Keeping only the interstitial entries and comparing with a list of one proves that the
        // impression was logged exactly once, whatever the banner added.
        Assert.Equal(new[] { "interstitial" }, Journal.Firebase("paid_ad_impression").Select(r => Param(r, "ad_format")).Where(f => f == "interstitial"));
        Host.StepSeconds(2);
        Assert.True(AdsManager.OpenAdsOrInterstitialOpened);
        // At 2 s after the close the screen still counts as covered; 2 + 1.5 = 3.5 s is past the
        // three-second limit.
        Host.StepSeconds(1.5f);
        Assert.False(AdsManager.OpenAdsOrInterstitialOpened);
    }

    [Fact]
    public void With_app_open_ads_as_interstitials_only_the_focus_return_gets_the_app_open_ad()
    {
        Serve(new Dictionary<string, object> { ["use_open_ads_as_interstitial"] = true });
        // Scripted in the launch callback, before the first request goes out. Twenty empty answers
        // outlast the retries in this test, so only the app-open ad is ever ready.
        var admob = _box.LaunchAdmob(_ => _box.Sdk.Script(AdFormat.Interstitial, Enumerable.Repeat(AdLoadOutcome.NoFill(), 20).ToArray()));
        _box.Fill();
        Assert.True(admob.IsOpenAdsReady());
        Assert.False(admob.IsRealInterstitialReady());
        // The level decides how long the gap between interstitials is; the later jump in time
        // relies on the 45 s of level 5.
        FireBaseController.UserPropertyLevel = 5;
        _box.At(20);

        // A game request passes the gates, but a game request never gets the app-open ad.
        Assert.True(Ads.ShowInterstitial("click_retry", false, AnyLevel, Array.Empty<LogParameter>()));
        Host.Step(2);
        // The call above returned true, yet nothing is shown: the only loaded ad is the app-open
        // one, and that is kept for the focus return.
        Assert.Null(AdScreen.FullScreen);

        _box.At(70); // past the 45 s gap of level 5
        Host.Focus(false);
        Host.Focus(true);
        Host.Step(3);
        Assert.Equal(FullScreenAdKind.AppOpen, AdScreen.FullScreen?.Kind);
        Assert.Equal(AdsInstance.AdsState.Showing, admob.OpenAdsState);
        Assert.False(admob.ShowOpenAds()); // already on screen
        Assert.True(AdScreen.WatchToEnd() && AdScreen.PressClose());
        Host.Step();

        var paid = Assert.Single(Journal.Firebase("paid_ad_impression"), r => Param(r, "ad_format") == "app_open");
        Assert.Equal("on_focus", Param(paid, "ad_placement"));
        Assert.Equal("admob", Param(paid, "ad_source")); // app-open ads name no adapter
        Assert.Contains("cannot log", _box.Lines); // and no lifecycle event for its impression
        // Compares the count of open events with the impressions of all other formats, so an open
        // event logged for the app-open ad would break the balance.
        Assert.Equal(Journal.Firebase("paid_ad_impression").Count(r => Param(r, "ad_format") != "app_open"), Journal.Firebase("admob_ad_open_success").Count);
        Assert.Equal(AdsInstance.AdsState.Closed, admob.OpenAdsState);
        Host.StepSeconds(1);
        // The next app-open ad is asked for within a second of the close, so a later focus return
        // can find one loaded.
        Assert.Equal(1, _box.Sdk.PendingLoadsOf(AdFormat.AppOpen));
    }

    // ---- banners --------------------------------------------------------------------------------

    [Fact]
    public void No_ads_destroys_the_shown_banner_hides_the_banner_view_and_keeps_rewarded_videos()
    {
        _box.LaunchAdmob();
        _box.Fill();
        _box.At(10);
        var view = new GameObject("BannerBack");
        // The background is a separate object from the one that holds the component, so the test
        // can see that both are shown and hidden.
        var background = new GameObject("Background").AddComponent<Kubrino.Platform.UI.RectTransform>();
        background.sizeDelta = new Vector2(540, 0);
        var sync = view.AddComponent<SyncToBanner>();
        sync.bannerUiBackground = background;
        sync.addHeight = 4;
        // The component acts during a step, so the sizes are right only after this one.
        Host.Step();

        Assert.Single(AdScreen.Banners);
        Assert.True(view.activeSelf && background.gameObject.activeSelf);
        Assert.True(AdsManager.BannerHeight > 0);
        // The width stays at 540 while the height follows the banner plus the extra 4 units.
        Assert.Equal(new Vector2(540, AdsManager.BannerHeight + 4), background.sizeDelta);

        // Takes effect within the call: without a step between, the banner is gone and both
        // objects are hidden.
        Ads.EnableNoAds();
        Assert.Empty(AdScreen.Banners);
        Assert.False(view.activeSelf || background.gameObject.activeSelf);
        // A reset asks for a banner again after 1 s. Two seconds later the request must have been
        // turned down with a log line and not sent to the network.
        Ads.ClearAds();
        Host.StepSeconds(2);
        Assert.Contains(AdsSandbox.AdsLine("Banner not show NoAds"), _box.Lines);
        Assert.Equal(0, _box.Sdk.PendingLoadsOf(AdFormat.Banner));

        // 2 + 3 = 5 s after the reset, past the 4 s that a rewarded video waits for its reload, so
        // Fill finds it waiting.
        Host.StepSeconds(3);
        _box.Fill();
        int rewards = 0;
        Ads.ShowVideoAds(() => rewards++, "get_shop_coin", Array.Empty<LogParameter>());
        Host.Step(2);
        Assert.True(AdScreen.WatchToEnd() && AdScreen.PressClose());
        Host.Step();
        Assert.Equal(1, rewards);
    }

    [Theory]
    [InlineData("reset")]
    [InlineData("dispose all ads")]
    public void A_banner_reset_hides_what_follows_the_banner_until_the_next_banner_shows(string trigger)
    {
        // Matters for the second case only, where 40 s away exceeds the 30 s after which loaded
        // ads are disposed of.
        Serve(new Dictionary<string, object> { ["seconds_to_dispose_ads"] = 30 });
        var admob = _box.LaunchAdmob();
        _box.Fill();
        _box.At(10);
        var view = new GameObject("BannerBack");
        var background = new GameObject("Background").AddComponent<Kubrino.Platform.UI.RectTransform>();
        view.AddComponent<SyncToBanner>().bannerUiBackground = background;
        Host.Step();
        Assert.True(view.activeSelf && background.gameObject.activeSelf);
        var reports = new List<bool>();
        // Subscribed after the first banner was shown, so the list starts with what the reset
        // itself reports.
        Ads.onBannerShow.Action += reports.Add;

        if (trigger == "reset") Ads.ClearAds();
        else
        {
            Host.Focus(false);
            // The clock moves without any steps, as for a game that does not run while in the
            // background. The return must measure the absence by the time that has passed.
            Host.Clock.Advance(TimeSpan.FromSeconds(40));
            Host.Focus(true);
            Assert.Contains(AdsSandbox.AdsLine("Show inters fail :Dispose all ads"), _box.Lines);
        }

        Assert.Equal(AdsInstance.AdsState.NotStart, admob.BannerState);
        Assert.Empty(AdScreen.Banners);
        Assert.Equal(new[] { false, false }, reports); // the banner and the native banner
        Assert.False(view.activeSelf || background.gameObject.activeSelf);

        // The banner is requested again 1 s after the reset, so 1.5 s is enough for Fill to find
        // the load.
        Host.StepSeconds(1.5f);
        _box.Fill();
        Assert.Single(AdScreen.Banners);
        Assert.True(view.activeSelf && background.gameObject.activeSelf);
        Assert.True(reports[^1]);
    }

    [Theory]
    [InlineData(null, true, new[] { 20, 65, 110, 200 })]
    [InlineData("3,4", true, new[] { 3, 7 })]
    [InlineData("3,4", false, new int[0])]
    public void A_banner_on_screen_logs_its_impressions_at_the_ctr_time_logs(string? remote, bool logCtr, int[] expectedSeconds)
    {
        // The remote list holds waits and not moments: "3,4" logs at 3 s and again at 3 + 4 = 7 s.
        // Without it, the default schedule applies.
        if (remote is not null) Serve(new Dictionary<string, object> { ["ctr_time_logs"] = remote });
        _box.LaunchAdmob(root => root.GetComponent<FireBaseController>()!.logCtr = logCtr);
        _box.Fill();
        Assert.Equal(AdsInstance.AdsState.Loaded, _box.Admob.BannerState);
        // Read after the fill has been handled, so the logged moments can come out slightly early
        // against it. The range below therefore reaches 0.6 s down but only 0.1 s up.
        var shownAt = Time.unscaledTime;

        var seen = new List<float>();
        // Runs on past the last default moment at 200 s, so that an extra impression in the minute
        // after it would be counted too.
        while (Time.unscaledTime - shownAt < 260)
        {
            Host.Step();
            if (Journal.Firebase("ctr_impression").Count > seen.Count) seen.Add(Time.unscaledTime - shownAt);
        }

        // Within the frame (0.5 s) the load was handled in.
        Assert.Equal(expectedSeconds.Length, seen.Count);
        for (int i = 0; i < seen.Count; i++) Assert.InRange(seen[i], expectedSeconds[i] - 0.6f, expectedSeconds[i] + 0.1f);
        if (seen.Count == 0) return;
        var first = Journal.Firebase("ctr_impression")[0];
        Assert.Equal("banner", Param(first, "ad_format"));
        Assert.Equal(AdNetwork.AdapterClassName, Param(first, "ad_source"));
        // The event gives the planned moment in milliseconds, not the measured one: 20 s is logged
        // as 20000 and 3 s as 3000.
        Assert.Equal(expectedSeconds[0] * 1000L, first.Parameter("time_msec")?.Value);
    }

    [Fact]
    public void Tapping_the_banner_holds_interstitials_until_five_seconds_after_the_return_and_reloads_the_banner()
    {
        // The fill names an adapter class, and the impression must report the short lower-case
        // network name taken from it.
        _box.LaunchAdmob(_ => _box.Sdk.Script(AdFormat.Banner, AdLoadOutcome.Fill("com.example.VungleMediationAdapter")));
        _box.Fill();
        // The impression follows the load at once on the network's thread; it still names the load's adapter.
        Assert.Equal("vungle", Param(Assert.Single(Journal.Firebase("paid_ad_impression"), r => Param(r, "ad_format") == "banner"), "ad_source"));
        _box.At(40);

        Assert.True(AdScreen.ClickBanner());
        Host.Step();
        Assert.True(AdsManager.BannerOpened);
        Assert.Equal("banner", Param(Assert.Single(Journal.Firebase("paid_ad_click")), "ad_format"));
        // The tap opens a page over the game, so an interstitial is refused while the flag is up,
        // and the refusal names the flag as its reason.
        Assert.False(Ads.ShowInterstitial("click_retry", false, AnyLevel, Array.Empty<LogParameter>()));
        Assert.Equal(AdsSandbox.AdsLine("Couldn't start inters Ads :'BannerOpened:True"), _box.Refusals.Single());

        Assert.True(AdScreen.ReturnFromLanding());
        Host.Step();
        // Coming back drops the tapped banner at once, and a second later its replacement is
        // already requested.
        Assert.Equal(AdsInstance.AdsState.NotStart, _box.Admob.BannerState);
        Host.StepSeconds(1);
        Assert.Equal(1, _box.Sdk.PendingLoadsOf(AdFormat.Banner));
        Host.StepSeconds(3);
        Assert.True(AdsManager.BannerOpened);
        // One second plus three leaves the flag set at 4 s after the return; another 1.5 s makes
        // 5.5 s, past the five-second limit.
        Host.StepSeconds(1.5f);
        Assert.False(AdsManager.BannerOpened);
    }

    [Fact]
    public void Two_banner_checks_while_a_request_is_out_make_one_request()
    {
        var admob = _box.LaunchAdmob();
        _box.Fill();
        // Removes the loaded banner first, since a check that finds one would have no reason to
        // request another.
        Ads.DestroyBanner();
        // The first check sends the request. No step runs before the second, so it must stop at
        // the Requesting state and not wait for an answer.
        Ads.CheckShowBanner();
        Ads.CheckShowBanner();
        Assert.Equal(AdsInstance.AdsState.Requesting, admob.BannerState);
        Assert.Equal(1, _box.Sdk.PendingLoadsOf(AdFormat.Banner));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_native_banner_loads_hidden_and_swaps_with_the_banner_only_when_switched_on(bool loadNative)
    {
        Serve(new Dictionary<string, object> { ["load_native_ads"] = loadNative });
        var admob = _box.LaunchAdmob();
        // The native banner is loaded as a medium rectangle, and with the remote switch off it is
        // not requested at all.
        Assert.Equal(loadNative ? 1 : 0, _box.Sdk.PendingLoadsOf(AdFormat.MediumRectangle));
        _box.Fill();
        var shown = new List<bool>();
        Ads.onBannerShow.Action += shown.Add;

        Assert.Equal(loadNative, admob.IsNativeReady());
        // Only the normal banner is on screen after loading; the native one waits hidden until the
        // swap.
        Assert.False(Assert.Single(AdScreen.Banners).Size.IsMediumRectangle);

        // Without a loaded native banner the switch must do nothing, or the player would be left
        // with no banner at all. The early return below covers that case.
        Ads.SwitchBanner(true);
        Assert.Equal(loadNative, admob.isNative);
        Assert.Equal(loadNative, Assert.Single(AdScreen.Banners).Size.IsMediumRectangle);
        Host.Step(2);
        if (!loadNative)
        {
            Assert.Empty(shown);
            Assert.Equal(AdsInstance.AdsState.Loaded, admob.BannerState);
            return;
        }
        var paid = Assert.Single(Journal.Firebase("paid_ad_impression"), r => Param(r, "ad_format") == "native_banner");
        Assert.Equal("", Param(paid, "ad_placement"));

        Ads.SwitchBanner(false);
        Assert.False(Assert.Single(AdScreen.Banners).Size.IsMediumRectangle);
        // Going to the native banner reports false and coming back reports true, so whatever
        // follows the normal banner hides and returns with it.
        Assert.Equal(new[] { false, true }, shown);
        Assert.Equal(AdsInstance.AdsState.Hidden, admob.NativeBannerState);
    }

    // ---- which network serves -------------------------------------------------------------------

    [Theory]
    [InlineData("admob", typeof(AdsInstanceAdmob))]
    [InlineData("max", typeof(AdsInstanceAdmob))]
    [InlineData("iron_source", typeof(AdsInstanceIronSource))]
    public void The_remote_platform_chooses_the_network_and_a_placeholder_network_serves_nothing(string platform, Type active)
    {
        _box.Sdk = AdNetwork.UseDeterministic();
        _box.Launch(root =>
        {
            // Sets the platform as a default value in the launch callback, before the game starts
            // and picks a network. Inactive objects are searched too, so the controller is found
            // in whatever state it is.
            var remote = root.GetComponentInChildren<RemoteConfigController>(includeInactive: true)!;
            remote.defaultConfigs.Add(new RemoteConfigDefaultByKey(RemoteConfigKey.mediation_platform, platform));
        }, keepBuiltIn: true);
        Host.StepSeconds(3);
        _box.Fill();

        // Exactly one instance may be active. The "max" setting also ends at the AdMob instance,
        // so it expects the same results as "admob".
        Assert.Equal(new[] { active }, Ads.ActiveInstances.Select(a => a.GetType()));
        bool admob = active == typeof(AdsInstanceAdmob);
        Assert.Equal(admob, Ads.TrueInitialized);
        Assert.Equal(admob, Ads.IsVideoAdsReady());
        Assert.Equal(admob, Ads.ShowInterstitial("click_retry", false, AnyLevel, Array.Empty<LogParameter>()));
        // The placeholder still counts as a source, hence "total source =1", but it is never
        // ready, so the request is refused with this single line.
        if (!admob) Assert.Equal(AdsSandbox.AdsLine("Couldn't start inters Ads : No ads ready, total source =1"), _box.Refusals.Single());
    }
}
