/*
 * Exercises the static event calls that game code uses and checks what reaches Firebase and
 * AppsFlyer. The constructor launches the services, makes sure the ready flag is up and clears the
 * recorder, so the tests see only the events they cause. Most read the in-memory journal; one
 * reads the raw journal file to fix its JSON form. Between them they cover level start, win and
 * loss, tutorials, coins and the smaller interface events.
 */
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.Sdk;
using Kubrino.Tests.Services.RemoteConfig;

namespace Kubrino.Tests.Services.Analytics;

public sealed class EventTrackingTests : IDisposable
{
    private readonly ServicesSandbox _box = new();

    public EventTrackingTests()
    {
        _box.Launch();
        Assert.True(KavexAnalyticTracker.FirebaseReady); // the first fetch succeeded
        // Start-up records events of its own; without clearing them, the exact name lists below
        // would not match.
        AnalyticsRecorder.Clear();
    }

    public void Dispose() => _box.Dispose();

    /// <summary>The level-start calls in the session controller's order.</summary>
    private static void StartLevel(int level)
    {
        EventTracking.SetCurrentLevel(level);
        EventTracking.LogEventGameStart(level);
        EventTracking.LogLevelFirebase(level);
        EventTracking.LogLevelAppFlyer(level);
    }

    /// <summary>
    /// Levels 4, 6 and 10 have a named start event, while 5 and 7 do not and are given null.
    /// Firebase gets level_start in either case, followed by the named event if there is one;
    /// AppsFlyer gets the named event or nothing.
    /// </summary>
    [Theory]
    [InlineData(4, "start_level_004")]
    [InlineData(6, "start_level_006")]
    [InlineData(10, "start_level_010")]
    [InlineData(5, null)]
    [InlineData(7, null)]
    public void Starting_a_listed_level_sends_its_named_start_event_to_both_back_ends(int level, string? named)
    {
        StartLevel(level);

        var expectedFirebase = named is null ? new[] { "level_start" } : new[] { "level_start", named };
        Assert.Equal(expectedFirebase, Journal.EventNames(AnalyticsSink.Firebase));
        Assert.Equal(named is null ? Array.Empty<string>() : new[] { named }, Journal.EventNames(AnalyticsSink.AppsFlyer));
        Assert.Equal(level, FireBaseController.UserPropertyLevel);
        Assert.Equal("classic", FireBaseController.UserPropertyMode);
        // However often the calls set the level property, no recorded value may differ from this
        // level written as text.
        Assert.All(AnalyticsRecorder.UserProperties(AnalyticsSink.Firebase, "level"), v => Assert.Equal(level.ToString(), v));
    }

    /// <summary>
    /// Three digits is a minimum width: 0 becomes 000, while 1234 is kept whole rather than cut.
    /// </summary>
    [Theory]
    [InlineData(1234, "start_level_1234")]
    [InlineData(0, "start_level_000")]
    public void Named_start_events_pad_to_three_digits_and_keep_longer_numbers(int level, string name) =>
        Assert.Equal(name, EventTracking.LevelStartEventName(level));

    [Fact]
    public void Start_and_win_of_level_1_reach_the_journal_file_as_start_level_up_and_level_end()
    {
        StartLevel(1);
        EventTracking.LogEventGameWin(1, useBoosterCount: 2, playTime: 37);

        var fileEvents = Journal.FileEvents(AnalyticsSink.Firebase);
        // The file can hold other events, so only these three names are kept, still in file order.
        var levelEvents = fileEvents.Where(e => e is "level_start" or "level_up" or "level_end").ToList();
        Assert.Equal(new[] { "level_start", "level_up", "level_end" }, levelEvents);

        var lines = File.ReadAllLines(AnalyticsRecorder.JournalPath(AnalyticsSink.Firebase));
        // Single also demands that exactly one level_end line was written. The checks after it
        // match raw JSON: counts are bare numbers, whereas level and success are quoted text.
        var end = lines.Single(l => l.Contains("\"event\":\"level_end\""));
        Assert.Contains("{\"name\":\"level\",\"type\":\"string\",\"value\":\"1\"}", end);
        Assert.Contains("{\"name\":\"use_booster_count\",\"type\":\"long\",\"value\":2}", end);
        Assert.Contains("{\"name\":\"play_time\",\"type\":\"long\",\"value\":37}", end);
        Assert.Contains("{\"name\":\"success\",\"type\":\"string\",\"value\":\"true\"}", end);
        Assert.DoesNotContain("lose_cause", end);
        Assert.Contains("{\"name\":\"character\",\"type\":\"string\",\"value\":\"user\"}", lines.Single(l => l.Contains("\"event\":\"level_up\"")));
    }

    [Fact]
    public void A_loss_sends_a_level_end_with_success_false_and_the_empty_cause()
    {
        // Arguments are level, booster count, cause and play time. The empty cause is still sent
        // as a parameter, and move_count, which this call does not take, goes out as 0.
        EventTracking.LogEventGameLose(8, 1, "", 61);

        Assert.Equal(new[] { "level_end" }, Journal.EventNames(AnalyticsSink.Firebase));
        Assert.Equal("level:string=8|use_booster_count:long=1|play_time:long=61|move_count:long=0|success:string=false|is_first_play:string=false|lose_cause:string=|network_connect_type:string=wifi",
            Journal.Describe(Journal.Firebase("level_end")[0]));
    }

    [Fact]
    public void Tutorial_begin_and_complete_carry_the_same_name()
    {
        EventTracking.LogEventTutorialStart("tutorial_2");
        EventTracking.LogEventTutorialFinish("tutorial_2");

        Assert.Equal("tutorial_2", Journal.Firebase("tutorial_begin").Single().Parameter("placement")?.Value);
        Assert.Equal("tutorial_2", Journal.Firebase("tutorial_complete").Single().Parameter("placement")?.Value);
    }

    [Fact]
    public void Coins_earned_and_spent_become_currency_records()
    {
        EventTracking.LogEventEarnCoin("reward_win", "coin", 120);
        // Argument order differs from the order sent: booster_boom comes before the amount and
        // ends up as item_id, while the last argument, booster, becomes item_type. Earning takes
        // neither, and both go out empty.
        EventTracking.LogEventSpendCoin("ingame", "coin", "booster_boom", 200, "booster");

        Assert.Equal("virtual_currency_name:string=coin|value:double=120|placement:string=reward_win|item_type:string=|item_id:string=|network_connect_type:string=wifi",
            Journal.Describe(Journal.Firebase("earn_virtual_currency").Single()));
        Assert.Equal("virtual_currency_name:string=coin|value:double=200|placement:string=ingame|item_type:string=booster|item_id:string=booster_boom|network_connect_type:string=wifi",
            Journal.Describe(Journal.Firebase("spend_virtual_currency").Single()));
    }

    [Fact]
    public void The_offered_operations_send_their_records_and_events()
    {
        EventTracking.LogEventUseBooster(3, "booster_time");
        EventTracking.LogEventShowRate(ShowRateAction.star_0, ShowRateOpenBy.user);
        EventTracking.LogEventShowShop("open");
        EventTracking.LogEventClickIconShortcut("daily");
        // The empty class is replaced by the screen name, so screen_class is also Setting.
        EventTracking.SetScreenView("Setting", "");
        EventTracking.LogEventAppflyer("custom_af");
        EventTracking.LogEventAppflyerShowInter("next_level");

        // The two AppsFlyer calls are missing from this list because they go to that back end
        // alone.
        Assert.Equal(new[] { "use_booster", "show_rate", "click_shop", "click_icon_shortcut", "screen_view" }, Journal.EventNames(AnalyticsSink.Firebase));
        Assert.Equal("0_star", Journal.Firebase("show_rate").Single().Parameter("action")?.Value);
        Assert.Equal("Setting", Journal.Firebase("screen_view").Single().Parameter("screen_class")?.Value);
        Assert.Equal(new[] { "custom_af", "show_interstitial" }, Journal.EventNames(AnalyticsSink.AppsFlyer));
        // Unlike a posted record, this direct call adds no connection type.
        Assert.Equal("placement:string=next_level", Journal.Describe(Journal.AppsFlyer("show_interstitial").Single()));
    }
}
