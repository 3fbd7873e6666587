/*
 * Pins down what analytics records send when posted: the event name, the parameters with their
 * order and types, and the side effects on user properties and saved preferences. Each test posts
 * records against a game host and reads the result back from the in-memory recorder, usually as
 * one line of name:type=value items joined by bars. The constructor sets the two static switches
 * the results depend on, the network state and the readiness flag, and single tests change them
 * before posting. Other tests cover the factory that fills in level and mode, parameter
 * conversion, refused records and repeated names.
 */
using Kavex;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.Sdk;
using Kubrino.Tests.Board;
using KernelService = Kubrino.Game.Kernel;

namespace Kubrino.Tests.Services.Analytics;

public sealed class EventRecordTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// Both settings are static, so they are set anew for each test: wifi makes the connection
    /// parameter predictable, and without the ready flag records would be dropped instead of sent.
    /// </summary>
    public EventRecordTests()
    {
        Network.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        KavexAnalyticTracker.FirebaseReady = true;
    }

    /// <summary>
    /// Released in reverse order of creation: the log capture goes before the host.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The leading bar lets this be appended to other parameters; it has to be cut off where the
    /// connection type stands alone.
    /// </summary>
    private const string Wifi = "|network_connect_type:string=wifi";

    /// <summary>
    /// Attribute arguments must be constants, so the theory below passes a key and the record is
    /// built here. An unknown key throws, so a mistyped row fails instead of testing nothing.
    /// </summary>
    private static BaseKavexAnalyticLog Build(string kind) => kind switch
    {
        "start" => new KavexLogLevelStart { level = "4" },
        "start_mode" => new KavexLogLevelStart { level = "4", mode = "LimitMove" },
        "end_won" => new KavexLogLevelEnd { level = "3", use_booster_count = 1, play_time = 42, success = true, lose_cause = "ignored" },
        "end_lost" => new KavexLogLevelEnd { level = "3", use_booster_count = 0, play_time = 7, success = false },
        "end_scored" => new KavexLogLevelEnd { level = "9", mode = "classic", move_count = 5, score = 0, highest_score = 12, is_first_play = true, success = true },
        "level_up" => new KavexLogLevelUp { level = "5", character = "user" },
        "booster" => new KavexLogUseBooster { name = "booster_boom", level = "8" },
        "score" => new KavexLogPostScore { score = 120, level = "2", mode = "LimitTime" },
        "spent" => new KavexLogSpentTime { placement = "session", time_msec = 65_000 },
        "tutorial" => new KavexLogTutorialBegin { placement = "tutorial_1" },
        "earn" => new KavexLogEarnVirtualCurrency { virtual_currency_name = "coin", value = 300, placement = "reward_shop" },
        "spend" => new KavexLogSpendVirtualCurrency { virtual_currency_name = "coin", value = 150, placement = "shop", item_type = "skin", item_id = "item_3" },
        "inter_level0" => KavexLogCreator.CreateDefaultLogInterstitial(ParameterValue.ad_break),
        "inter_unset" => new KavexLogShowInterstitial { placement = "retry" },
        "rewarded_extra" => KavexLogCreator.CreateDefaultLogRewarded("revive", new[] { new Kubrino.Game.LogParameter("step", 2), new Kubrino.Game.LogParameter("ok", true) }),
        "paid_click" => new KavexPaidAdClick { ad_format = AdTypeLog.rewarded, ad_placement = "revive", fb_instance_id = "fid" },
        "shop" => new KavexLogClickShop { action = "open" },
        "rate" => new KavexLogShowRate { open_by = ShowRateOpenBy.auto, action = ShowRateAction.star_5 },
        "shortcut" => new KavexLogClickIconShortcut { shortcut = "daily" },
        "cross" => new KavexLogCrossPromotion(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// The rows show when a field is sent. A mode that was not set is left out, and so is a score,
    /// yet a score explicitly set to 0 is sent (end_scored). A lose_cause is dropped on a win even
    /// if set, and sent on a loss even if empty. Flags of the record become lower-case text such as
    /// true, while a boolean extra parameter becomes True. Extra parameters come after the
    /// connection type, which is why rewarded_extra spells it out.
    /// </summary>
    [Theory]
    [InlineData("start", "level_start", "level:string=4")]
    [InlineData("start_mode", "level_start", "level:string=4|mode:string=LimitMove")]
    [InlineData("end_won", "level_end", "level:string=3|use_booster_count:long=1|play_time:long=42|move_count:long=0|success:string=true|is_first_play:string=false")]
    [InlineData("end_lost", "level_end", "level:string=3|use_booster_count:long=0|play_time:long=7|move_count:long=0|success:string=false|is_first_play:string=false|lose_cause:string=")]
    [InlineData("end_scored", "level_end", "level:string=9|mode:string=classic|use_booster_count:long=0|play_time:long=0|move_count:long=5|score:long=0|highest_score:long=12|success:string=true|is_first_play:string=true")]
    [InlineData("level_up", "level_up", "level:string=5|character:string=user")]
    [InlineData("booster", "use_booster", "name:string=booster_boom|level:string=8")]
    [InlineData("score", "post_score", "score:long=120|level:string=2|mode:string=LimitTime")]
    [InlineData("spent", "app_spent_time", "placement:string=session|time_msec:double=65000")]
    [InlineData("tutorial", "tutorial_begin", "placement:string=tutorial_1")]
    [InlineData("earn", "earn_virtual_currency", "virtual_currency_name:string=coin|value:double=300|placement:string=reward_shop|item_type:string=|item_id:string=")]
    [InlineData("spend", "spend_virtual_currency", "virtual_currency_name:string=coin|value:double=150|placement:string=shop|item_type:string=skin|item_id:string=item_3")]
    [InlineData("inter_level0", "show_interstitial", "placement:string=ad_break|level:long=0")]
    [InlineData("inter_unset", "show_interstitial", "placement:string=retry")]
    [InlineData("rewarded_extra", "video_rewarded", "placement:string=revive|level:long=0" + Wifi + "|step:long=2|ok:string=True")]
    [InlineData("paid_click", "paid_ad_click", "ad_format:string=rewarded|ad_placement:string=revive|fb_instance_id:string=fid")]
    [InlineData("shop", "click_shop", "action:string=open")]
    [InlineData("rate", "show_rate", "open_by:string=auto|action:string=5_star")]
    [InlineData("shortcut", "click_icon_shortcut", "shortcut:string=daily")]
    [InlineData("cross", "cross_pro", "")]
    public void Each_record_sends_its_parameters_in_order_with_their_types(string kind, string eventName, string expected)
    {
        Build(kind).Post(false);

        // Posting can also record user properties, as a level start does, so only entries of the
        // Event kind are counted.
        var record = Assert.Single(AnalyticsRecorder.Records, r => r.Kind == AnalyticsRecordKind.Event);
        Assert.Equal(AnalyticsSink.Firebase, record.Sink);
        Assert.Equal(eventName, record.Name);
        // Three cases: rewarded_extra already contains the connection type and is used as is;
        // cross expects nothing else, so the leading bar is cut; the others, such as
        // action:string=open, get the suffix.
        var withConnection = expected.Contains("network_connect_type") ? expected : (expected.Length == 0 ? Wifi[1..] : expected + Wifi);
        Assert.Equal(withConnection, Journal.Describe(record));
    }

    [Fact]
    public void The_factory_takes_level_and_mode_from_the_kernels_source()
    {
        // The factory reads level and mode through the kernel's retriever, which takes them from
        // these preferences, so they are written before the factory is called. With no mode
        // stored, the inter_level0 row above shows the mode left out.
        PlayerPrefs.SetInt(FireBaseController.UserPropertyLevelKey, 12);
        PlayerPrefs.SetString(FireBaseController.UserPropertyModeKey, "classic");

        KavexLogCreator.CreateDefaultLogInterstitial("retry").Post(false);

        Assert.Equal(12, KernelService.ParameterValueRetriever.Level);
        Assert.Equal("placement:string=retry|level:long=12|mode:string=classic" + Wifi, Journal.Describe(Assert.Single(Journal.Firebase("show_interstitial"))));
    }

    [Fact]
    public void Converted_parameters_keep_name_type_and_values()
    {
        // One parameter of each value type, one of them keyed by enum instead of text, and one
        // with a non-zero order.
        var input = new[]
        {
            new Kubrino.Game.LogParameter("t", "text", 5), new Kubrino.Game.LogParameter("b", false),
            new Kubrino.Game.LogParameter(ParameterEnum.level, 7), new Kubrino.Game.LogParameter("f", 1.5f),
        };
        var output = KavexLogCreator.Convert(input).ToArray();

        // The raw fields are compared as well as the type, so a value that landed in the wrong
        // field would show up even if the name matched.
        Assert.Equal(input.Select(p => (p.stringKey, p.type, p.stringValue, p.boolValue, p.intValue, p.floatValue)),
            output.Select(p => (p.stringKey, p.type, p.stringValue, p.boolValue, p.intValue, p.floatValue)));
        Assert.Equal(input.Select(p => p.Param.Value), output.Select(p => p.Param.Value));
        // The order is the one thing not carried over: the first input has 5, and its converted
        // copy has 0.
        Assert.All(output, p => Assert.Equal(0, p.order));
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, "none")]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, "mobile")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "wifi")]
    public void The_connection_type_follows_reachability(NetworkReachability reachability, string expected)
    {
        // Replaces the wifi setting of the constructor before the post, since the connection type
        // has to reflect the network state of this row.
        Network.Override = reachability;
        var record = new KavexLogTutorialComplete { placement = "tutorial_2" };
        record.Post(false);

        Assert.Equal(expected, Assert.Single(Journal.Firebase("tutorial_complete")).Parameter("network_connect_type")?.Value);
        // Mobile and wifi both count as a connection; only NotReachable does not.
        Assert.Equal(reachability != NetworkReachability.NotReachable, record.IsInternetConnection());
    }

    [Fact]
    public void Before_analytics_is_ready_records_are_dropped_with_a_line_but_the_level_property_is_still_set()
    {
        // Launching is not involved here: the flag alone decides whether a posted event goes out.
        KavexAnalyticTracker.FirebaseReady = false;

        new KavexLogLevelStart { level = "6" }.Post(false);
        new KavexLogLevelStart { level = "7", setUserProperty = false }.Post(false);
        new KavexLogLevelUp { level = "6" }.Post(false);

        Assert.Empty(AnalyticsRecorder.OfKind(AnalyticsSink.Firebase, AnalyticsRecordKind.Event));
        // Two of the posts carry level 6, yet one value is recorded, and 7 is missing because that
        // record turned setUserProperty off. The property bypasses the ready flag that stops the
        // events.
        Assert.Equal(new[] { "6" }, AnalyticsRecorder.UserProperties(AnalyticsSink.Firebase, "level"));
        Assert.Equal(3, _log.Lines.Count(l => l == ("Firebase not ready : KavexAnalyticTracker.FirebaseReady", LogLevel.Info)));

        KavexAnalyticTracker.FirebaseReady = true;
        // Posts the same kind of record that was dropped above. Had the earlier one been held back
        // and sent later, there would be two level_up events and Single would fail.
        new KavexLogLevelUp { level = "6" }.Post(false);
        Assert.Single(Journal.Firebase("level_up")); // nothing was queued
    }

    [Fact]
    public void A_screen_view_saves_the_last_screen_unless_told_not_to_and_the_last_screen_view_reports_it_again()
    {
        new KavexLogScreenView { screen_name = "GamePlay", screen_class = "UIGamePlay" }.Post(false);
        // With saveLastScreen off, the stored screen stays GamePlay, but the event and the
        // last_screen user property are still sent.
        new KavexLogScreenView { screen_name = nameof(ParameterValue.IntersAds), saveLastScreen = false }.Post(false);

        Assert.Equal("GamePlay", PlayerPrefs.GetString("last_screen"));
        Assert.Equal("UIGamePlay", PlayerPrefs.GetString("last_screen_class"));
        // Takes name and class from the two stored preferences and sends them as an ordinary
        // screen_view, so the third entry equals the first.
        new KavexLogLastScreenView().Post(false);

        Assert.Equal(new[] { "GamePlay", "IntersAds", "GamePlay" }, AnalyticsRecorder.UserProperties(AnalyticsSink.Firebase, "last_screen"));
        Assert.Equal(new[]
        {
            "screen_name:string=GamePlay|screen_class:string=UIGamePlay" + Wifi,
            "screen_name:string=IntersAds" + Wifi,
            "screen_name:string=GamePlay|screen_class:string=UIGamePlay" + Wifi,
        }, Journal.Firebase("screen_view").Select(Journal.Describe));
    }

    [Fact]
    public void A_record_with_an_unset_required_field_is_refused()
    {
        // Empty and null are treated alike: the post does not throw, writes one error line and
        // leaves no record of any kind.
        new KavexLogClickShop { action = "" }.Post(false);
        new KavexLogClickIconShortcut { shortcut = null! }.Post(false);

        Assert.Empty(AnalyticsRecorder.Records);
        Assert.Equal(2, _log.At(LogLevel.Error).Count(l => l.Contains("must be set before posting")));
    }

    [Fact]
    public void An_appsflyer_post_with_a_repeated_name_reports_it_and_sends_the_first()
    {
        var record = new KavexLogTutorialBegin { placement = "tutorial_1" };
        // The first extra parameter repeats a name the record already sends itself, which the two
        // back ends handle differently.
        record.SetExtraParameter(new[] { new Kavex.LogParameter(ParameterEnum.placement, "again"), new Kavex.LogParameter("n", 3) });
        // Passing true sends the event to AppsFlyer in addition to Firebase.
        record.Post(true);

        // Firebase receives both placements, with the extras after the connection type. AppsFlyer
        // below keeps only tutorial_1, and the clash is logged as an error.
        Assert.Equal("placement:string=tutorial_1" + Wifi + "|placement:string=again|n:long=3", Journal.Describe(Assert.Single(Journal.Firebase("tutorial_begin"))));
        Assert.Equal("placement:string=tutorial_1" + Wifi + "|n:null=null", Journal.Describe(Assert.Single(Journal.AppsFlyer("tutorial_begin"))));
        Assert.Contains(_log.At(LogLevel.Error), l => l.Contains("parameter placement appears twice in the tutorial_begin event"));
    }
}
