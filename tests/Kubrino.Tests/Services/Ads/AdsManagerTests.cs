/*
 * Drives AdsManager with FakeAds networks and checks what it returns, which calls reach the fakes
 * and which refusal lines it logs. A test first sets the served values, then launches, moves the
 * real-time clock with At and makes its requests. Server body and status have to be set before the
 * launch, because the launch completes the first fetch, and fakes have to be added inside the
 * launch callback to be part of the manager's set-up. The ad flags and the fetch status are
 * static, so tests overwrite them only after the launch.
 */
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.Sdk;
using Kubrino.Tests.Services.Analytics;
using KernelService = Kubrino.Game.Kernel;

namespace Kubrino.Tests.Services.Ads;

public sealed class AdsManagerTests : IDisposable
{
    /// <summary>
    /// The largest int can't fall below a start level, so requests with it pass the level gate and
    /// leave the other gates to decide.
    /// </summary>
    private const int AnyLevel = int.MaxValue;
    /// <summary>
    /// The gap of 30 and the start level of 3 reappear in the expected refusal texts below. The
    /// empty data list gives no level a gap of its own. Tests that assign Server.Body replace the
    /// whole set.
    /// </summary>
    private static readonly Dictionary<string, object> Remote = new()
    {
        ["interstitial_time_gap"] = 30,
        ["start_level_show_interstitial"] = 3,
        ["seconds_to_dispose_ads"] = 30,
        ["by_level_condition_interstitial_time_gap"] = new { data = Array.Empty<object>() },
    };

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one gets its own
    /// sandbox. Remote is served from here on, but a test can still replace it until it launches.
    /// </summary>
    private readonly AdsSandbox _box = new(Remote);
    /// <summary>
    /// Assigned inside the launch callback, so it is null until a test has launched.
    /// </summary>
    private FakeAds _fake = null!;

    public void Dispose() => _box.Dispose();

    /// <summary>
    /// Runs arrange after the fake is added but before the manager sets it up, so fields such as
    /// reportOnSetup already count in SetupAction. The manager is returned after the launch has
    /// stepped past that set-up.
    /// </summary>
    private AdsManager LaunchWithFake(Action<FakeAds>? arrange = null)
    {
        _box.Launch(root =>
        {
            _fake = _box.AddFake(root);
            arrange?.Invoke(_fake);
        });
        return _box.Ads;
    }

    /// <summary>
    /// Matches on the prefix FakeAds writes, so requested ads and focus ads both count.
    /// </summary>
    private int InterstitialsShown => _fake.Calls.Count(c => c.StartsWith("inters", StringComparison.Ordinal));

    /// <summary>
    /// Row n makes gate n and the gates after it fail while the earlier ones pass, so the message
    /// shows which gate is checked first. In row 4 the flags stay clear, level 1 is under 3, the
    /// gap is 5 s and no ad is ready, yet only the level is named.
    /// </summary>
    [Theory]
    [InlineData(1, "Couldn't start inters Ads : NoAds=true")]
    [InlineData(2, "Couldn't start inters Ads : RemoteConfig not FetchedFetching")]
    [InlineData(3, "Couldn't start inters Ads :'VideoOpened:True")]
    [InlineData(4, "Couldn't start inters Ads : Level condition not valid level=1 < 3(condition)")]
    [InlineData(5, "Couldn't start inters Ads : Time gap invalid 5 < interstitial_time_gap=30)")]
    [InlineData(6, "Couldn't start inters Ads : No ads ready, total source =1")]
    public void The_first_failing_gate_refuses_with_its_message_even_when_every_later_gate_fails_too(int gate, string message)
    {
        var ads = LaunchWithFake();
        _box.At(10);
        // An earlier show 5 s before makes the time gap fail; only the instance gate's row needs it to pass.
        bool earlierShow = gate <= 5;
        // Has to come before the failures are arranged, since this show must pass the gates
        // itself.
        if (earlierShow) Assert.True(ads.ShowInterstitial("click_retry", false, AnyLevel, Array.Empty<LogParameter>()));
        _box.At(15);

        // Closes the last gate for all rows; the lines below add the earlier gates from the back
        // to the front.
        _fake.interstitialReady = false;
        if (gate <= 3) AdsManager.VideoOpened = true;
        if (gate <= 2) SharedRemoteConfigController.FetchStatus = ConfigFetchStatus.Fetching;
        if (gate <= 1) AdsManager.NoAds = true;
        // Rows 5 and 6 need a level that passes, or gate 4 would answer for them.
        int level = gate <= 4 ? 1 : AnyLevel;

        Assert.False(ads.ShowInterstitial("click_retry", false, level, Array.Empty<LogParameter>()));
        // Single also proves that checking stops at the first failure, as a second refusal line
        // would make it throw.
        Assert.Equal(AdsSandbox.AdsLine(message), _box.Refusals.Single());
        Assert.Equal(earlierShow ? 1 : 0, InterstitialsShown);
    }

    /// <summary>
    /// Each row raises its flag and those after it. With first = 2, VideoOpened and AppLeaving are
    /// both set, and the message must name VideoOpened.
    /// </summary>
    [Theory]
    [InlineData(0, "BannerOpened")]
    [InlineData(1, "OpenAdsOrInterstitialOpened")]
    [InlineData(2, "VideoOpened")]
    [InlineData(3, "AppLeaving")]
    public void Ad_flags_are_tested_in_order(int first, string name)
    {
        var ads = LaunchWithFake();
        // The order here must match the order in which the manager tests the flags, because Skip
        // relies on it.
        var flags = new Action[]
        {
            () => AdsManager.BannerOpened = true,
            () => AdsManager.OpenAdsOrInterstitialOpened = true,
            () => AdsManager.VideoOpened = true,
            () => AdsManager.AppLeaving = true,
        };
        foreach (var set in flags.Skip(first)) set();

        Assert.False(ads.ShowInterstitial("click_retry", false, AnyLevel, Array.Empty<LogParameter>()));
        Assert.Equal(AdsSandbox.AdsLine($"Couldn't start inters Ads :'{name}:True"), _box.Refusals.Single());
        Assert.Equal(0, InterstitialsShown);
    }

    /// <summary>
    /// FetchedFail counts as completed, so a player without a working fetch still gets
    /// interstitials; only the two unfinished states refuse.
    /// </summary>
    [Theory]
    [InlineData(ConfigFetchStatus.NotStarted, false)]
    [InlineData(ConfigFetchStatus.Fetching, false)]
    [InlineData(ConfigFetchStatus.FetchedFail, true)]
    [InlineData(ConfigFetchStatus.Fetched, true)]
    public void Interstitials_wait_for_a_completed_fetch_whatever_its_outcome(ConfigFetchStatus status, bool shown)
    {
        var ads = LaunchWithFake();
        // The launch has already completed a fetch, so the status is overwritten afterwards.
        SharedRemoteConfigController.FetchStatus = status;

        Assert.Equal(shown, ads.ShowInterstitial("click_retry", false, AnyLevel, Array.Empty<LogParameter>()));
        Assert.Equal(shown ? 1 : 0, InterstitialsShown);
        // The status follows the text without a space, as in "not FetchedFetching".
        if (!shown) Assert.Equal(AdsSandbox.AdsLine("Couldn't start inters Ads : RemoteConfig not Fetched" + status), _box.Refusals.Single());
    }

    [Fact]
    public void A_failed_fetch_still_allows_interstitials_under_the_local_defaults()
    {
        // Set before the launch, whose fetch then fails. The start level of 3 in the refusal below
        // therefore comes from the local defaults, not from Remote.
        _box.Box.Server.Status = 500;
        var ads = LaunchWithFake();
        Assert.Equal(ConfigFetchStatus.FetchedFail, SharedRemoteConfigController.FetchStatus);

        Assert.False(ads.ShowInterstitial("click_retry", false, 2, Array.Empty<LogParameter>()));
        Assert.Equal(AdsSandbox.AdsLine("Couldn't start inters Ads : Level condition not valid level=2 < 3(condition)"), _box.Refusals.Single());
        Assert.True(ads.ShowInterstitial("click_retry", false, AnyLevel, Array.Empty<LogParameter>()));
        Assert.Equal(new[] { "inters focus=False" }, _fake.Calls.Where(c => c.StartsWith("inters", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Null rows keep the plain gap of 30, where 29 refuses and 30 passes. In the third row level 5
    /// falls under key 1 with a gap of 60, so 45 is refused although the text prints the plain 30.
    /// In the last row level 12 takes the 20 of key 10, and exactly 20 passes.
    /// </summary>
    [Theory]
    [InlineData(null, AnyLevel, 29, "Time gap invalid 29 < interstitial_time_gap=30)")]
    [InlineData(null, AnyLevel, 30, null)]
    [InlineData("[{\"key\":1,\"value\":60}]", 5, 45, "Time gap invalid 45 < interstitial_time_gap=30)")]
    [InlineData("[{\"key\":1,\"value\":60},{\"key\":10,\"value\":20}]", 12, 20, null)]
    public void The_time_gap_of_the_level_is_measured_on_the_real_time_clock_and_equal_passes(string? rows, int level, int after, string? refusal)
    {
        if (rows is not null)
            _box.Box.Server.Body = "{\"interstitial_time_gap\":30,\"start_level_show_interstitial\":3,\"by_level_condition_interstitial_time_gap\":{\"data\":" + rows + "}}";
        var ads = LaunchWithFake();
        _box.At(10);
        // The first show passes 10 s after start-up, so the gap runs from an earlier ad and not
        // from the launch.
        Assert.True(ads.ShowInterstitial("click_retry", false, level, Array.Empty<LogParameter>()));

        _box.At(10 + after);
        Assert.Equal(refusal is null, ads.ShowInterstitial("click_retry", false, level, Array.Empty<LogParameter>()));
        Assert.Equal(refusal is null ? Array.Empty<string>() : new[] { AdsSandbox.AdsLine("Couldn't start inters Ads : " + refusal) }, _box.Refusals);
    }

    /// <summary>
    /// The first two values and the third lie outside the int range, and a plain cut to 32 bits
    /// would mislead: 4294967296 is 2^32, whose low 32 bits are 0, which would leave no gap at all.
    /// A cached value is preferred, and without one the default of 30 applies.
    /// </summary>
    [Theory]
    [InlineData("4294967296", null, 30)]
    [InlineData("2147483648", null, 30)]
    [InlineData("-2147483649", null, 30)]
    [InlineData("9223372036854775807", 45, 45)]
    [InlineData("-9223372036854775808", 45, 45)]
    [InlineData("4294967296", 45, 45)]
    public void An_interstitial_gap_beyond_32_bits_gives_way_to_the_cached_or_default_gap(string remote, int? cached, int gap)
    {
        _box.Box.Server.Body = "{\"interstitial_time_gap\":" + remote + ",\"start_level_show_interstitial\":3,\"by_level_condition_interstitial_time_gap\":{\"data\":[]}}";
        // The cached gap is written during the launch callback, before the fetched value is turned
        // down.
        var ads = LaunchWithFake(_ =>
        {
            if (cached is { } c) PlayerPrefs.SetInt(BaseRemoteConfigDefault.CachePrefix + "interstitial_time_gap", c);
        });
        Assert.Contains(_box.Lines, l => l.Contains("Remote value of interstitial_time_gap is not a 32-bit integer: \"" + remote + "\"; the cached or default value is used", StringComparison.Ordinal));
        _box.At(10);
        Assert.True(ads.ShowInterstitial("click_retry", false, AnyLevel, Array.Empty<LogParameter>()));

        // Checks both sides of the limit. With a gap of 45 the request at 54 s is refused as 44 <
        // 45, and the one at 55 s passes.
        _box.At(10 + gap - 1);
        Assert.False(ads.ShowInterstitial("click_retry", false, AnyLevel, Array.Empty<LogParameter>()));
        Assert.Equal(AdsSandbox.AdsLine($"Couldn't start inters Ads : Time gap invalid {gap - 1} < interstitial_time_gap={gap})"), _box.Refusals.Single());
        _box.At(10 + gap);
        Assert.True(ads.ShowInterstitial("click_retry", false, AnyLevel, Array.Empty<LogParameter>()));
        Assert.Equal(2, InterstitialsShown);
    }

    [Fact]
    public void A_rewarded_video_restarts_the_interstitial_gap_and_its_reward_runs_the_latest_callback_once()
    {
        var ads = LaunchWithFake();
        _box.At(20);
        int revive = 0;
        // Showing the video only stores the callback and raises VideoOpened; the reward waits for
        // the network's hook, which Reward fires.
        ads.ShowVideoAds(() => revive++, "Revive", Array.Empty<LogParameter>());
        Assert.Equal("video", _fake.Calls.Last());
        Assert.True(AdsManager.VideoOpened);
        Assert.Equal("Revive", KavexAnalyticTracker.RewardedLogName);
        Assert.Equal(0, revive);

        _fake.Reward();
        Assert.Equal(1, revive);
        // The split drops the level and the parameters after it, so only the placement is
        // compared.
        Assert.Equal("placement:string=Revive", Journal.Describe(Assert.Single(Journal.Firebase("video_rewarded"))).Split("|level")[0]);
        Assert.Equal(new[] { "video_rewarded", "af_ad_view" }, Journal.EventNames(AnalyticsSink.AppsFlyer).Where(n => n is "video_rewarded" or "af_ad_view"));

        AdsManager.VideoOpened = false; // the network clears it after the close
        // The video opened at 20 s, so 10 s of the 30 have passed. No interstitial was shown
        // before, which leaves the video as the only thing that can have started the gap.
        _box.At(30);
        Assert.False(ads.ShowInterstitial("click_retry", false, AnyLevel, Array.Empty<LogParameter>()));
        Assert.Equal(AdsSandbox.AdsLine("Couldn't start inters Ads : Time gap invalid 10 < interstitial_time_gap=30)"), _box.Refusals.Single());
    }

    [Fact]
    public void With_no_video_ready_a_rewarded_request_does_nothing()
    {
        var ads = LaunchWithFake(f => f.videoReady = false);
        int rewards = 0;
        Assert.False(ads.IsVideoAdsReady());
        ads.ShowVideoAds(() => rewards++, "GetCoinX", Array.Empty<LogParameter>());

        // The request leaves no trace: no network call, no raised flag, no analytics event and no
        // reward.
        Assert.DoesNotContain("video", _fake.Calls);
        Assert.False(AdsManager.VideoOpened);
        Assert.Empty(Journal.Firebase("show_video"));
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void Only_reported_instances_serve_and_ready_fires_once_when_all_have_reported()
    {
        FakeAds late = null!;
        _box.Launch(root =>
        {
            _fake = _box.AddFake(root);
            late = _box.AddFake(root, isDefault: false);
            // With two instances present, both answer as the remotely chosen network so that both
            // become active, although late is not a default.
            late.remoteActive = _fake.remoteActive = true;
            // Late is set up but stays silent, which keeps it out of ReadyInstances until it
            // reports below.
            late.reportOnSetup = false;
        });
        var ads = _box.Ads;
        int ready = 0;
        ads.onReady.Action += () => ready++;
        Assert.Equal(new[] { _fake, late }, ads.ActiveInstances);
        Assert.Equal(new[] { _fake }, ads.ReadyInstances);
        Assert.False(ads.TrueInitialized);

        ads.ShowVideoAds(() => { }, "Revive", Array.Empty<LogParameter>());
        Assert.Contains("video", _fake.Calls);
        Assert.DoesNotContain("video", late.Calls);

        // The second report is deliberate: it must neither raise onReady again nor list the
        // instance twice.
        late.ReportInitialized();
        late.ReportInitialized();
        Assert.True(ads.TrueInitialized);
        Assert.Equal(1, ready);
        Assert.Equal(new AdsInstance[] { _fake, late }, ads.ReadyInstances);
        Assert.Same(late, ads.GetScreen<FakeAds>()); // one entry per concrete type: the last set up
        // The launch removed the built-in instances, so this type has no entry and the lookup
        // throws instead of returning null.
        Assert.Throws<KeyNotFoundException>(() => ads.GetScreen<AdsInstanceIronSource>());
    }

    [Fact]
    public void Before_any_instance_reports_every_query_is_false_and_requests_reach_nobody()
    {
        // The fake would answer true for both video and interstitial, so the false results below
        // come from its missing report alone.
        var ads = LaunchWithFake(f => f.reportOnSetup = false);
        Assert.False(ads.IsVideoAdsReady());
        Assert.False(ads.IsInterstitialAdsReady());
        Assert.False(ads.ShowInterstitial("click_retry", false, AnyLevel, Array.Empty<LogParameter>()));
        Assert.Contains("Kavex no AdsIntance initialized", _box.Box.Lines(LogLevel.Error));
        // The total counts active instances, not ready ones, hence 1 although none has reported.
        Assert.Equal(AdsSandbox.AdsLine("Couldn't start inters Ads : No ads ready, total source =1"), _box.Refusals.Single());
        ads.CheckShowBanner();
        Assert.Equal(new[] { "setup 0 banner=True" }, _fake.Calls);
    }

    /// <summary>
    /// The letters in defaults are the marks of A and B. With no platform named, only marked fakes
    /// are active, and FF gives none. When "max" matches neither fake, the marked one is used, and
    /// with no mark either the first one, A, serves.
    /// </summary>
    [Theory]
    [InlineData("", "FT", "B")]
    [InlineData("", "FF", "")]
    [InlineData("admob", "TF", "A")]
    [InlineData("max", "FT", "B")]
    [InlineData("max", "FF", "A")]
    public void Active_instances_follow_the_remote_platform_then_the_default_marks(string platform, string defaults, string expected)
    {
        // Fakes named A and B; "admob" makes A answer as the remotely named network.
        var fakes = new List<FakeAds>();
        _box.Launch(root =>
        {
            var remote = root.GetComponentInChildren<RemoteConfigController>(includeInactive: true)!;
            // Added in the launch callback so that the local default is in place when the manager
            // picks its instances.
            remote.defaultConfigs.Add(new RemoteConfigDefaultByKey(RemoteConfigKey.mediation_platform, platform));
            for (int i = 0; i < 2; i++)
            {
                var fake = _box.AddFake(root, isDefault: defaults[i] == 'T');
                fake.remoteActive = platform == "admob" && i == 0;
                fakes.Add(fake);
            }
        });
        // The fetch served no platform, so the start-up choice used the local default.
        var names = string.Concat(_box.Ads.ActiveInstances.Select(a => fakes.IndexOf((FakeAds)a) == 0 ? "A" : "B"));
        Assert.Equal(expected, names);
        // The platform line is logged only when a platform is named.
        Assert.Equal(platform.Length > 0, _box.Lines.Contains(AdsSandbox.ServiceLine("mediation_platform is " + platform)));
    }

    [Fact]
    public void A_single_instance_is_used_whatever_its_marks()
    {
        // The fake has neither a default mark nor a remote match. Two such instances without a
        // platform would leave nothing active, but a lone one is still used.
        var ads = LaunchWithFake(f => f.isDefault = false);
        Assert.Equal(new AdsInstance[] { _fake }, ads.ActiveInstances);
    }

    [Fact]
    public void SwitchBanner_reaches_only_the_first_initialised_instance()
    {
        FakeAds second = null!;
        _box.Launch(root =>
        {
            _fake = _box.AddFake(root);
            second = _box.AddFake(root);
            _fake.remoteActive = second.remoteActive = true;
            // Both have a native banner ready, so the second one's silence can't be put down to
            // having nothing to show.
            _fake.nativeReady = second.nativeReady = true;
        });
        var ads = _box.Ads;
        Assert.Equal(2, ads.ReadyInstances.Count);

        ads.SwitchBanner(true);
        // Skip(1) drops the set-up entry. The old banner is hidden before the new one is shown, in
        // both directions.
        Assert.Equal(new[] { "hide banner", "show native" }, _fake.Calls.Skip(1));
        Assert.True(_fake.isNative);
        Assert.Equal(new[] { "setup 1 banner=True" }, second.Calls);

        // Asking for the current state again must add no calls, which the four entries below
        // confirm.
        ads.SwitchBanner(true); // already swapped
        ads.SwitchBanner(false);
        Assert.Equal(new[] { "hide banner", "show native", "hide native", "show banner" }, _fake.Calls.Skip(1));
        Assert.Single(second.Calls);
    }

    [Fact]
    public void EnableNoAds_destroys_the_banner_stops_banners_and_interstitials_but_not_rewarded_videos()
    {
        var ads = LaunchWithFake(f => f.bannerShowing = true);
        Assert.True(ads.IsBannerShowing());

        // Saves the setting under the NoAds key, which the restart test below relies on, and takes
        // down a banner that is already on screen.
        ads.EnableNoAds();
        Assert.Equal(1, PlayerPrefs.GetInt("NoAds", 0));
        Assert.False(ads.IsBannerShowing());
        Assert.False(_fake.showBanner);
        Assert.Equal("destroy banner", _fake.Calls.Last());

        ads.CheckShowBanner();
        Assert.DoesNotContain("check banner", _fake.Calls);
        Assert.Contains(_box.Lines, l => l == "Kavex :CheckShowBanner :NoAds=True");
        Assert.False(ads.ShowInterstitial("click_retry", false, AnyLevel, Array.Empty<LogParameter>()));

        int rewards = 0;
        // Rewarded videos skip the NoAds gate, since the player asks for them.
        ads.ShowVideoAds(() => rewards++, "get_shop_coin", Array.Empty<LogParameter>());
        _fake.Reward();
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void The_no_ads_setting_survives_a_restart_and_sets_instances_up_without_banners()
    {
        LaunchWithFake().EnableNoAds();
        // LaunchWithFake then adds a new fake, so its first call shows the saved setting reaching
        // set-up as banner=False.
        _box.Box.Restart();
        var ads = LaunchWithFake();
        Assert.True(ads.IsNoAds());
        Assert.Equal("setup 0 banner=False", _fake.Calls[0]);
    }

    /// <summary>
    /// At 5 s the return comes before the ten-second mark. At 20 s an absence of 40 s exceeds
    /// seconds_to_dispose_ads (30), so the ads are reloaded instead of shown, while one of 5 s
    /// leads to an ad.
    /// </summary>
    [Theory]
    [InlineData(5, 1, "Show inters fail : Time too soon < 10s", false, false)]
    [InlineData(20, 40, "Show inters fail :Dispose all ads", false, true)]
    [InlineData(20, 5, "ShowInterstitial invoked", true, false)]
    public void Focus_return_offers_an_ad_only_after_ten_seconds_and_a_short_absence(double at, int outSeconds, string line, bool shown, bool reloaded)
    {
        LaunchWithFake();
        FireBaseController.UserPropertyLevel = 5; // past the start level the focus ad also checks
        _box.At(at);
        Assert.True(KernelService.IsReady());

        _box.Host.Focus(false);
        // Advances the clock without stepping frames, so the time passes while the game is out of
        // focus.
        _box.Host.Clock.Advance(TimeSpan.FromSeconds(outSeconds));
        _box.Host.Focus(true);
        _box.Host.Step(2);

        Assert.True(_box.Lines.Contains(AdsSandbox.AdsLine(line)), string.Join("\n", _box.Lines.Where(l => l.Contains("Kavex"))));
        Assert.Equal(shown ? new[] { "inters focus=True" } : Array.Empty<string>(), _fake.Calls.Where(c => c.StartsWith("inters", StringComparison.Ordinal)));
        Assert.Equal(reloaded, _fake.Calls.Contains("request new"));
        if (shown) Assert.Equal("placement:string=on_focus", Journal.Describe(Assert.Single(Journal.Firebase("show_interstitial"))).Split("|")[0]);
    }

    [Theory]
    [InlineData("kernel not ready", "Show inters fail : Kernel not ready")]
    [InlineData("paused long ago", "Show inters fail : _applicationOutTime too long")]
    public void Focus_return_is_refused_before_the_kernel_is_ready_and_long_after_the_last_pause(string when, string line)
    {
        // The launch steps only a few frames, which leaves the kernel still loading; the first row
        // asserts that.
        LaunchWithFake();
        FireBaseController.UserPropertyLevel = 5;
        if (when == "kernel not ready")
        {
            Assert.False(KernelService.IsReady());
        }
        else
        {
            _box.At(20);
            _box.Host.Pause(true);
            _box.Host.Pause(false);
            // 1840 - 20 = 1820 s, just over the limit.
            _box.At(1840); // more than 1800 s after the pause, though the focus was away only a moment
        }

        _box.Host.Focus(false);
        _box.Host.Focus(true);
        _box.Host.Step(2);

        Assert.Contains(AdsSandbox.AdsLine(line), _box.Lines);
        Assert.Equal(0, InterstitialsShown);
        // Unlike a long absence, these refusals don't reload the ads.
        Assert.DoesNotContain("request new", _fake.Calls);
        if (when != "paused long ago") return;
        // The refusal restarts the count, so the next return offers the ad.
        _box.Host.Focus(false);
        _box.Host.Focus(true);
        _box.Host.Step(2);
        Assert.Equal(1, InterstitialsShown);
    }

    [Fact]
    public void A_shown_interstitial_is_announced_and_each_full_screen_ad_reports_its_screen_without_keeping_it()
    {
        var ads = LaunchWithFake();
        _box.At(40);
        // Stores GamePlay as the last screen. The ads log screen views of their own, and the final
        // assertion checks that they leave this value alone.
        OldKavexHelper.LogScreenView("GamePlay");
        var announced = new List<bool>();
        ads.onInterstitialShow.Action += announced.Add;

        Assert.False(ads.ShowInterstitial("click_retry", false, 1, Array.Empty<LogParameter>())); // below the start level
        Assert.Empty(announced);
        Assert.True(ads.ShowInterstitial("click_retry", false, AnyLevel, Array.Empty<LogParameter>()));
        Assert.Equal(new[] { true }, announced);
        Assert.Equal("IntersAds", Journal.Firebase("screen_view")[^1].Parameter("screen_name")?.Value);

        ads.ShowVideoAds(() => { }, "Revive", Array.Empty<LogParameter>());
        Assert.Contains("video", _fake.Calls);
        var view = Journal.Firebase("screen_view")[^1];
        Assert.Equal("RewardedAds", view.Parameter("screen_name")?.Value);
        Assert.Equal("RewardedAds", view.Parameter("screen_class")?.Value);
        Assert.Equal(new[] { true }, announced); // a video is not an interstitial
        Assert.Equal("GamePlay", PlayerPrefs.GetString("last_screen", ""));
    }

    [Fact]
    public void A_return_from_the_social_login_is_not_interrupted_and_the_mark_clears_ten_seconds_later()
    {
        LaunchWithFake();
        var refused = new List<bool>();
        AdsManager.OnInterstitialAdsNotShow = refused.Add;
        _box.At(20);

        // Fires the hook of the login, which raises AppLeaving before the focus is lost.
        FacebookController.appLeaving?.Invoke();
        Assert.True(AdsManager.AppLeaving);
        _box.Host.Focus(false);
        _box.Host.Focus(true);
        _box.Host.Step(1);

        Assert.Equal(AdsSandbox.AdsLine("Couldn't start inters Ads :'AppLeaving:True"), _box.Refusals.Single());
        Assert.Equal(new[] { true }, refused);
        // The mark was set at 20 s, so it must still stand at 29.5 and be gone by 31.
        _box.At(29.5);
        Assert.True(AdsManager.AppLeaving);
        _box.At(31);
        Assert.False(AdsManager.AppLeaving);
    }

    [Fact]
    public void Clearing_ads_reloads_every_initialised_instance_and_can_switch_to_test_units()
    {
        var ads = LaunchWithFake();
        ads.ClearAdsAndFillTestAds();
        // The test ids must come first, so that the reload already asks for test units.
        Assert.Equal(new[] { "test ids", "request new" }, _fake.Calls.Skip(1));
    }
}
