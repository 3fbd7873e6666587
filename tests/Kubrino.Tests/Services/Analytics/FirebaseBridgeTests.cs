/*
 * Tests the Firebase bridge: the installation id, the readiness gate, typed event parameters,
 * crash logging, ad revenue and the ad parameter hook. Failures and missing dependencies are
 * simulated through static settings that must be in place before the sandbox launches, because
 * start-up already acts on them. A shared helper turns an operation name into a bridge call, which
 * lets one theory check the closed gate for the listed operations and another test check what they
 * send when it is open. Results are read from the recorder, the log and the crash file.
 */
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.Sdk;
using Kubrino.Platform.Sdk.Firebase;
using Kubrino.Platform.Sdk.Firebase.Analytics;
using Kubrino.Platform.Sdk.Firebase.Crashlytics;
using Kubrino.Platform.Sdk.Firebase.Installations;
using Kubrino.Tests.Services.RemoteConfig;

namespace Kubrino.Tests.Services.Analytics;

public sealed class FirebaseBridgeTests : IDisposable
{
    private readonly ServicesSandbox _box = new();

    public void Dispose() => _box.Dispose();

    [Fact]
    public void First_open_is_sent_once_per_install_and_the_installation_id_is_kept()
    {
        _box.Launch();
        var id = _box.Firebase.FirebaseInstanceId;

        Assert.Single(Journal.Firebase("my_first_open"));
        // The id is 22 characters long: one letter from c to f, then 21 letters, digits,
        // underscores or hyphens.
        Assert.Matches("^[c-f][A-Za-z0-9_-]{21}$", id);
        Assert.Equal(id, File.ReadAllText(FirebaseInstallations.IdPath));
        Assert.Equal(1, _box.Count("GetIdAsync completed"));
        // Only the id's last four characters reach the log.
        Assert.Equal(1, _box.Count("Installations ..." + id[^4..]));
        Assert.False(_box.Logged(id));

        // Restarting keeps the stored data, so the second launch finds the same id and does not
        // send the first-open event again.
        _box.Restart();
        _box.Launch();
        Assert.Empty(Journal.Firebase("my_first_open"));
        Assert.Equal(id, _box.Firebase.FirebaseInstanceId);
    }

    /// <summary>
    /// Each row pairs a failure with the exact lines it logs. A FirebaseException adds its code in
    /// front of the message, another exception logs the message alone, and a cancellation has just
    /// one line. The spelling is that of the log text and has to match it.
    /// </summary>
    public static TheoryData<string, string[]> FailedIdRequests => new()
    {
        { "firebase", new[] { "GetIdAsync encounted an error.", "Error code=7: quota exceeded" } },
        { "other", new[] { "GetIdAsync encounted an error.", "disk gone" } },
        { "cancel", new[] { "GetIdAsync canceled." } },
    };

    [Theory]
    [MemberData(nameof(FailedIdRequests))]
    public void A_failed_id_request_is_logged_and_leaves_the_id_empty(string failure, string[] lines)
    {
        // Set before launching because the id is requested during start-up.
        FirebaseInstallations.SimulatedFailure = failure switch
        {
            "firebase" => new FirebaseException(7, "quota exceeded"),
            "other" => new IOException("disk gone"),
            _ => new OperationCanceledException(),
        };
        _box.Launch();

        Assert.Equal("", _box.Firebase.FirebaseInstanceId);
        // The second line of a failure does not start with GetIdAsync, so it is picked out by its
        // message; the comparison then covers order as well as text.
        var logged = _box.Lines().Where(l => l.StartsWith("GetIdAsync", StringComparison.Ordinal) || l.Contains("quota") || l.Contains("disk gone"));
        Assert.Equal(lines, logged);
        Assert.False(_box.Logged("Installations "));
    }

    /// <summary>Each bridge operation that checks availability, with the form of its "not ready" line (null: silent).</summary>
    public static TheoryData<string, string?> Gated => new()
    {
        { "name", "Firebase Not ready to log event " },
        { "enum", "Firebase Not ready to log event " },
        { "text", "Firebase Not ready to log event " },
        { "event_name", "Firebase Not ready to log event" },
        { "int", "Firebase Not ready to log event" },
        { "float", "Firebase Not ready to log event" },
        { "params", "Firebase Not ready to log event" },
        { "param", "Firebase Not ready to log event" },
        { "list", "Firebase Not ready to log event" },
        { "screen", "Firebase Not ready to log event" },
        { "earn", "Firebase Not ready to log event" },
        { "spend", "Firebase Not ready to log event" },
        { "level_up", "Firebase Not ready to log event" },
        { "crash", "Firebase Not ready to log event" },
        { "revenue", "Firebase Not ready to log event" },
        { "log_parameter", null },
    };

    /// <summary>
    /// Operation names are those used in the theory data and in the typed-parameter test. A name
    /// without a case calls nothing, so a new row needs a case here too.
    /// </summary>
    private static void Call(FireBaseController fb, string operation)
    {
        switch (operation)
        {
            case "name": fb.LogEvent("e"); break;
            case "enum": fb.LogEvent(EventNameEnum.show_rate); break;
            case "text": fb.LogEvent("e", "p", "v"); break;
            case "event_name": fb.LogEventName("e"); break;
            case "int": fb.LogEvent("e", "p", 3); break;
            case "float": fb.LogEvent("e", "p", 0.5f); break;
            case "params": fb.LogEvent("e", new[] { new Parameter("p", "v") }); break;
            case "param": fb.LogEvent("e", new Parameter("p", 2L)); break;
            case "list": fb.LogEvent("e", new List<LogParameter> { new("p", "v") }); break;
            case "screen": fb.SetScreenView("Main", "UIMain"); break;
            case "earn": fb.EventEarnVirtualCurrency("coin", 5, "win"); break;
            case "spend": fb.EventSpendVirtualCurrency("skin_3", 150, "coin", "shop"); break;
            case "level_up": fb.EventLevelUp("user", 9); break;
            case "crash": fb.LogCrash("breadcrumb"); break;
            case "revenue": fb.LogFirebaseRevenue(AdsPlatform.googleadmob, "AdMobAdapter", 0.5, "p", "banner", "USD"); break;
            case "log_parameter": fb.LogEvent("e", new LogParameter("p", 1)); break;
        }
    }

    [Theory]
    [MemberData(nameof(Gated))]
    public void Without_the_dependencies_each_operation_writes_its_not_ready_line_and_sends_nothing(string operation, string? line)
    {
        // The dependency check runs at launch, so the missing status has to be set first.
        FirebaseApp.StatusOverride = DependencyStatus.UnavailableMissing;
        _box.Launch();
        KavexAnalyticTracker.FirebaseReady = true; // even so: the bridge's own gate holds
        _box.ClearLog();

        Call(_box.Firebase, operation);

        Assert.Empty(AnalyticsRecorder.OfKind(AnalyticsSink.Firebase, AnalyticsRecordKind.Event));
        // The crash operation is gated as well: it must not even create its file.
        Assert.False(File.Exists(Crashlytics.LogPath));
        var errors = _box.Lines(LogLevel.Error);
        // The overload taking a single LogParameter sends nothing either, but writes no error.
        if (line is null)
        {
            Assert.Empty(errors);
            return;
        }
        var error = Assert.Single(errors);
        Assert.StartsWith(line, error, StringComparison.Ordinal);
        // What follows the prefix may only be digits and dots, which makes the space at the end of
        // some prefixes matter. With a prefix ending in event, a line ending in event12.5 leaves
        // 12.5 and passes, while a space before the number would fail.
        Assert.Matches("^[0-9.]+$", error[line.Length..]); // the seconds since start-up follow at once
    }

    [Fact]
    public void With_the_dependencies_the_operations_send_their_typed_parameters()
    {
        _box.Launch();
        AnalyticsRecorder.Clear();
        var fb = _box.Firebase;
        // Five of these operations send an event named e, so the first check below sees them in
        // this call order.
        foreach (var op in new[] { "text", "int", "float", "param", "screen", "earn", "spend", "level_up", "log_parameter" }) Call(fb, op);

        // Whole numbers arrive as long and the float as double: 3 becomes long=3 and 0.5 becomes
        // double=0.5. Calls made straight on the bridge carry no connection type.
        Assert.Equal(new[]
        {
            "p:string=v", "p:long=3", "p:double=0.5", "p:long=2", "p:long=1",
        }, Journal.Firebase("e").Select(Journal.Describe));
        Assert.Equal("screen_name:string=Main|screen_class:string=UIMain", Journal.Describe(Journal.Firebase("screen_view").Single()));
        Assert.Equal("value:long=5|virtual_currency_name:string=coin|placement:string=win", Journal.Describe(Journal.Firebase("earn_virtual_currency").Single()));
        // The arguments were item, amount, currency and placement, and are sent in that order. The
        // amount is a long here, whereas the currency records send it as a double.
        Assert.Equal("item_name:string=skin_3|value:long=150|virtual_currency_name:string=coin|placement:string=shop", Journal.Describe(Journal.Firebase("spend_virtual_currency").Single()));
        Assert.Equal("character:string=user|level:long=9", Journal.Describe(Journal.Firebase("level_up").Single()));
    }

    [Fact]
    public void Crash_lines_and_non_fatal_exceptions_go_to_the_crash_log()
    {
        _box.Launch();
        _box.Firebase.LogCrash("loading level 12");
        // Thrown and caught instead of just created, because an exception has no stack trace until
        // it is thrown, and the last check looks for one.
        try { throw new InvalidOperationException("table broken"); }
        catch (InvalidOperationException e) { _box.Firebase.LogCrashException(e); }

        var text = File.ReadAllText(Crashlytics.LogPath);
        // Without the multiline option the caret matches only at the start of the text, so this
        // must be the first entry in the file, stamped in UTC.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT[0-9:.]+Z \[log\] loading level 12\r?\n", text);
        Assert.Contains("[non-fatal] System.InvalidOperationException: table broken", text);
        Assert.Contains("    at Kubrino.Tests.Services.Analytics.FirebaseBridgeTests", text); // the stack, indented
    }

    /// <summary>
    /// The ad kind selects the placement: banner is a fixed word, interstitial and app_open share
    /// the interstitial name, rewarded has its own, and native has none and sends empty text.
    /// </summary>
    [Theory]
    [InlineData("banner", "banner")]
    [InlineData("interstitial", "inter_place")]
    [InlineData("app_open", "inter_place")]
    [InlineData("rewarded", "reward_place")]
    [InlineData("native", "")]
    public void Bridge_revenue_takes_the_placement_of_the_ad_kind_and_the_installation_id(string adType, string placement)
    {
        _box.Launch();
        // These names are static and are read when revenue is logged, so setting them after the
        // launch is early enough.
        KavexAnalyticTracker.InterstitialLogName = "inter_place";
        KavexAnalyticTracker.RewardedLogName = "reward_place";

        _box.Firebase.LogFirebaseRevenue(AdsPlatform.googleadmob, "AdMobAdapter", 0.25, "Precise", adType, "USD");

        var paid = Journal.Firebase("paid_ad_impression").Single();
        Assert.Equal(placement, paid.Parameter("ad_placement")?.Value);
        Assert.Equal(_box.Firebase.FirebaseInstanceId, paid.Parameter("fb_instance_id")?.Value);
        // The id stays empty when its request fails, so this keeps the comparison above from
        // passing on two empty strings.
        Assert.NotEqual("", _box.Firebase.FirebaseInstanceId);
    }

    /// <summary>
    /// Adds one parameter named after the ad kind, such as step_banner=3 for step 3. Append returns
    /// a new sequence and leaves the input unchanged.
    /// </summary>
    private sealed class AddStep : IAdmobParameterCustomizer
    {
        public IEnumerable<LogParameter> GetAdmobLog(int step, IEnumerable<LogParameter> input, AdTypeLog adType) =>
            input.Append(new LogParameter("step_" + adType, step));
    }

    [Fact]
    public void Ad_event_parameters_pass_through_the_customiser_only_when_one_is_set()
    {
        _box.Launch();
        var input = new[] { new LogParameter(ParameterEnum.ad_source, "x") };

        // With no customiser set, the very same sequence object comes back, not a copy with equal
        // content.
        Assert.Same(input, _box.Firebase.GetAdmobParameter(3, input, AdTypeLog.banner));
        _box.Firebase.customTrackingScript = new AddStep();
        Assert.Equal(new[] { "ad_source=x", "step_banner=3" }, _box.Firebase.GetAdmobParameter(3, input, AdTypeLog.banner).Select(p => p.ToString()));
    }
}
