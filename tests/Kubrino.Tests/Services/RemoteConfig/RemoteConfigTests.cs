/*
 * Drives remote configuration from launch to lookup against a loopback server, covering the order
 * in which a value is found: the fetched value, then the one cached in PlayerPrefs, then the
 * in-code default. A test prepares the server or the network, launches through the sandbox, and
 * reads the result from the helper, the cache, the recorded analytics events and the log. Deliver
 * waits until no fetch is out, so assertions about a pending fetch must come before it. Later
 * fetches are triggered by pausing the application after moving the clock past the five-minute
 * window.
 */
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.Sdk;
using Kubrino.Platform.Sdk.Firebase.RemoteConfig;

namespace Kubrino.Tests.Services.RemoteConfig;

public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// The preference key is the remote key with a prefix. Tests read it with a fallback of -1,
    /// which tells a missing entry from a stored number.
    /// </summary>
    private const string GapCache = "remote_value_interstitial_time_gap";
    private readonly ServicesSandbox _box = new();

    public void Dispose() => _box.Dispose();

    /// <summary>
    /// Looked up again on every read, so the same expression shows the default, the cached or the
    /// fetched value as the test proceeds.
    /// </summary>
    private static long Gap => RemoteConfigHelper.GetValueInt(RemoteConfigKey.interstitial_time_gap);

    private static int FirebaseEvents(string name) => AnalyticsRecorder.Events(AnalyticsSink.Firebase, name).Count;
    private static int AppsFlyerEvents(string name) => AnalyticsRecorder.Events(AnalyticsSink.AppsFlyer, name).Count;

    [Fact]
    public void Fresh_install_offline_reads_every_default_and_caches_nothing()
    {
        // Must come after the sandbox is built and before the launch, because the sandbox starts
        // out online.
        _box.Offline();
        _box.Launch();

        Assert.Equal(ConfigFetchStatus.FetchedFail, SharedRemoteConfigController.FetchStatus);
        Assert.False(FireBaseController.FireBaseRemoteReady);
        Assert.Equal(0, _box.Server.Requests);
        Assert.Equal(1, _box.Count("Fetch encountered an error."));
        Assert.Equal(1, _box.Count("Fetch failed for unknown reason"));

        Assert.Equal(30, Gap);
        Assert.Equal("admob", RemoteConfigHelper.GetValueString(RemoteConfigKey.mediation_platform, true));
        Assert.False(RemoteConfigHelper.GetValueBoolean(RemoteConfigKey.use_open_ads_as_interstitial));
        Assert.Equal(5, RemoteConfigHelper.GetValueInt(RemoteConfigKey.game_play_level_pass_to_rate));
        Assert.Equal(600, RemoteConfigHelper.GetValueInt("break_session_block_count"));
        Assert.Equal("20,45,45,90", RemoteConfigHelper.GetValueString("ctr_time_logs"));
        // HasKey answers for remote values only: the key has a default of 30 and still counts as
        // absent.
        Assert.False(RemoteConfigHelper.HasKey("interstitial_time_gap"));
        // Assert.All passes on an empty list, so this line keeps the next one meaningful.
        Assert.NotEmpty(_box.Remote.AllDefaultConfigs);
        Assert.All(_box.Remote.AllDefaultConfigs, d => Assert.False(PlayerPrefs.HasKey(d.PlayerPrefKey), d.PlayerPrefKey));

        // A failed first fetch still completes the start-up: the bridge is initialized, the launch events go out once.
        Assert.True(_box.Firebase.Initialized);
        Assert.Equal(1, AppsFlyerEvents("LaunchApp"));
        Assert.Equal(2, FirebaseEvents("app_loading")); // start-up and first completion
    }

    [Fact]
    public void Fetched_values_replace_defaults_at_the_completion_and_a_later_offline_launch_reads_the_cache()
    {
        _box.Server.Serve(new Dictionary<string, object> { ["interstitial_time_gap"] = 40, ["mediation_platform"] = "iron_source", ["load_native_ads"] = true });
        int initialized = 0;
        // Adds 1 for a success and 100 for a failure, so a total of 1 proves exactly one call, and
        // that it reported success.
        SharedRemoteConfigController.OnInitialized.Action += ok => initialized += ok ? 1 : 100;
        _box.StartServices();
        _box.Host.Step(); // dependency check: the fetch is out now

        Assert.Equal(ConfigFetchStatus.Fetching, SharedRemoteConfigController.FetchStatus);
        // A fetch that is still out changes nothing; the new value appears only at its completion.
        Assert.Equal(30, Gap);
        _box.Deliver();

        Assert.Equal(ConfigFetchStatus.Fetched, SharedRemoteConfigController.FetchStatus);
        Assert.True(FireBaseController.FireBaseRemoteReady);
        Assert.Equal(1, initialized);
        Assert.Equal(40, Gap);
        Assert.True(RemoteConfigHelper.HasKey("interstitial_time_gap"));
        Assert.Equal(40, PlayerPrefs.GetInt(GapCache, -1));
        Assert.Equal("iron_source", PlayerPrefs.GetString("remote_value_mediation_platform"));
        // A boolean is cached as an integer, 1 for true.
        Assert.Equal(1, PlayerPrefs.GetInt("remote_value_load_native_ads", -1));
        Assert.False(PlayerPrefs.HasKey("remote_value_by_level_condition_interstitial_time_gap")); // JSON is not cached
        Assert.True(_box.Logged("Remote data loaded and ready (last fetch time "));

        // Keeps the data directory but drops whatever was not saved, so the values read below must
        // have been written to disk. It also sets the network back to reachable, which is why
        // Offline follows it.
        _box.Restart();
        _box.Offline();
        _box.StartServices();
        Assert.Equal(40, Gap); // before this launch's fetch
        _box.Deliver();
        Assert.Equal(ConfigFetchStatus.FetchedFail, SharedRemoteConfigController.FetchStatus);
        Assert.Equal(40, Gap);
        Assert.Equal("iron_source", RemoteConfigHelper.GetValueString(RemoteConfigKey.mediation_platform, true));
        Assert.True(RemoteConfigHelper.GetValueBoolean(RemoteConfigKey.load_native_ads));
    }

    [Theory]
    [InlineData(null, 30)]
    [InlineData(40, 40)]
    public void An_empty_remote_text_counts_as_absent(int? cached, long expected)
    {
        // Seeded before the launch, and only when the row has a value; the null row leaves the
        // cache empty and so falls through to the default 30.
        if (cached is int c) PlayerPrefs.SetInt(GapCache, c);
        _box.Server.Serve(new Dictionary<string, object> { ["interstitial_time_gap"] = "" });
        _box.Launch();

        Assert.Equal(ConfigFetchStatus.Fetched, SharedRemoteConfigController.FetchStatus);
        Assert.False(RemoteConfigController.RemoteHasValue(RemoteConfigKey.interstitial_time_gap));
        Assert.False(RemoteConfigHelper.HasKey("interstitial_time_gap"));
        Assert.Equal(expected, Gap);
        // The empty text neither overwrites a cached 40 nor creates an entry where there was none.
        Assert.Equal(cached ?? -1, PlayerPrefs.GetInt(GapCache, -1));
    }

    [Fact]
    public void A_second_successful_completion_activates_but_sends_and_fires_nothing_again()
    {
        int initialized = 0;
        SharedRemoteConfigController.OnInitialized.Action += _ => initialized++;
        _box.Server.Serve(new Dictionary<string, object> { ["interstitial_time_gap"] = 40 });
        _box.Launch();

        _box.Server.Serve(new Dictionary<string, object> { ["interstitial_time_gap"] = 50 });
        // Just past 300 seconds, so the pause that follows is allowed to start a second fetch.
        _box.AdvanceTo(301);
        _box.PauseAndResume();
        _box.Deliver();

        Assert.Equal(2, _box.Server.Requests);
        Assert.Equal(2, _box.Count("Fetch completed successfully!"));
        Assert.Equal(50, Gap);
        // Gap is already 50, so the second answer was activated; the counts here and below stay
        // where the first completion left them.
        Assert.Equal(1, initialized);
        Assert.Equal(1, AppsFlyerEvents("LaunchApp"));
        Assert.Equal(2, FirebaseEvents("app_loading"));
        Assert.Single(_box.Lines(), l => l.StartsWith("Remote data loaded and ready", StringComparison.Ordinal));
    }

    [Fact]
    public void A_success_after_a_failed_first_fetch_finishes_the_start_up_once()
    {
        int initialized = 0;
        SharedRemoteConfigController.OnInitialized.Action += _ => initialized++;
        // The server is reached but answers with an error, unlike the offline case, where no
        // request is made.
        _box.Server.Status = 500;
        _box.Launch();
        Assert.Equal(ConfigFetchStatus.FetchedFail, SharedRemoteConfigController.FetchStatus);
        Assert.True(_box.Firebase.Initialized);
        // The bridge finishes its start-up on a failure, but OnInitialized waits for the first
        // success.
        Assert.Equal(0, initialized);

        _box.Server.Status = 200;
        _box.Server.Serve(new Dictionary<string, object> { ["interstitial_time_gap"] = 40 });
        _box.AdvanceTo(301);
        // Pausing alone starts the fetch, so its status is checked before the application resumes.
        _box.Host.Pause(true);
        Assert.Equal(ConfigFetchStatus.Fetching, SharedRemoteConfigController.FetchStatus); // not active yet: counts as a first fetch
        _box.Host.Pause(false);
        _box.Deliver();

        Assert.True(FireBaseController.FireBaseRemoteReady);
        Assert.Equal(1, initialized);
        Assert.Equal(40, PlayerPrefs.GetInt(GapCache, -1));
        // The answer held no level table, so the in-code one still applies and gives 45 at level
        // 1.
        Assert.Equal(45, _box.Remote.GetValueByLevel(RemoteConfigKey.by_level_condition_interstitial_time_gap, 1, -1));
        // Two completions, one failed and one successful, still send a single launch event.
        Assert.Equal(1, AppsFlyerEvents("LaunchApp"));
    }

    [Fact]
    public void Pausing_refetches_at_most_once_per_five_minute_window()
    {
        _box.Launch();
        Assert.Equal(1, _box.Server.Requests);

        // 299 is inside the first window and 301 outside it. 540 is only 239 seconds after the
        // fetch at 301, while 602 is 301 seconds after it, so the expected pattern is no, yes, no,
        // yes.
        foreach (var (seconds, fetches) in new[] { (299.0, false), (301.0, true), (540.0, false), (602.0, true) })
        {
            int before = _box.Server.Requests;
            _box.AdvanceTo(seconds);
            _box.Host.Pause(true);
            // Has to be read before Deliver, which waits until the number in flight is back to
            // zero. The comparison covers both cases: a fetch is out exactly when one is expected.
            Assert.True(fetches == (RemoteConfigService.FetchesInFlight == 1), $"at {seconds} s");
            _box.Host.Pause(false);
            _box.Deliver();
            Assert.Equal(before + (fetches ? 1 : 0), _box.Server.Requests);
        }
    }

    /// <summary>
    /// The walk keeps the last row whose key is not above the level. Level 19 takes the row for 1
    /// and stops at 20, giving 30; level 20 takes both rows, giving 45; level 0 stops at once and
    /// returns the caller's -1.
    /// </summary>
    [Theory]
    [InlineData("[{\"key\":1,\"value\":30},{\"key\":20,\"value\":45}]", 0, -1)]
    [InlineData("[{\"key\":1,\"value\":30},{\"key\":20,\"value\":45}]", 1, 30)]
    [InlineData("[{\"key\":1,\"value\":30},{\"key\":20,\"value\":45}]", 19, 30)]
    [InlineData("[{\"key\":1,\"value\":30},{\"key\":20,\"value\":45}]", 20, 45)]
    [InlineData("[{\"key\":1,\"value\":30},{\"key\":20,\"value\":45}]", int.MaxValue, 45)]
    [InlineData("[{\"key\":20,\"value\":45},{\"key\":1,\"value\":30}]", 10, -1)] // the walk stops at the first row above the level
    [InlineData("[]", 10, -1)]
    public void Level_tables_are_walked_in_row_order(string rows, int level, int expected)
    {
        // Written as raw text because the rows are already JSON; Serve would quote them into a
        // string.
        _box.Server.Body = "{\"by_level_condition_interstitial_time_gap\":{\"data\":" + rows + "}}";
        _box.Launch();

        Assert.Equal(expected, _box.Remote.GetValueByLevel(RemoteConfigKey.by_level_condition_interstitial_time_gap, level, -1));
    }

    [Theory]
    [InlineData("{\"data\":[{\"key\":1,\"value\":30}")] // cut short
    [InlineData("{\"data\":[{\"key\":1,\"value\":\"thirty\"}]}")] // wrong value type
    [InlineData("[1,2]")] // not an object
    public void A_malformed_level_table_is_reported_and_its_lookups_default(string table)
    {
        // Here the tables travel as JSON strings holding JSON text, and the well-formed banner
        // table is still read, so a table may arrive as an object or as text.
        _box.Server.Serve(new Dictionary<string, object>
        {
            ["by_level_condition_interstitial_time_gap"] = table,
            ["by_level_condition_admob_banner_id"] = "{\"data\":[{\"key\":1,\"value\":\"a\"},{\"key\":5,\"value\":\"b\"}]}",
        });
        _box.Launch();

        Assert.True(_box.Logged("Level table by_level_condition_interstitial_time_gap could not be read"));
        // The caller's -1 comes back, not a value from the in-code table: a remote table that
        // cannot be read does not fall back to the default one.
        Assert.Equal(-1, _box.Remote.GetValueByLevel(RemoteConfigKey.by_level_condition_interstitial_time_gap, 10, -1));
        // The tables after the bad one still load; the level-less lookup uses the player's level.
        _box.Firebase.SetUserLevel(7, "classic");
        Assert.Equal("b", _box.Remote.GetValueByLevel(RemoteConfigKey.by_level_condition_admob_banner_id, "none"));
        // The table has rows for 1 and 5. The player's level 7 reaches the second row, "b", while
        // an explicit level 4 stops at the first, "a".
        Assert.Equal("a", _box.Remote.GetValueByLevel(RemoteConfigKey.by_level_condition_admob_banner_id, 4, "none"));
        Assert.Equal("none", _box.Remote.GetValueByLevel(RemoteConfigKey.by_level_condition_admob_open_id, 4, "none"));
    }

    [Theory]
    [InlineData("array")]
    [InlineData("string")]
    [InlineData("number")]
    [InlineData("garbage")]
    [InlineData("too-big")]
    [InlineData("status-500")]
    [InlineData("timeout")]
    [InlineData("no-source")]
    [InlineData("published-missing")]
    [InlineData("lone-surrogate-value")]
    [InlineData("lone-surrogate-key")]
    public void A_failed_fetch_leaves_cached_values_in_force(string answer)
    {
        // 41 differs from both the 40 most answers offer and the default 30, so the final read
        // shows which source won.
        PlayerPrefs.SetInt(GapCache, 41);
        string? savedEnv = Environment.GetEnvironmentVariable(RemoteConfigService.UrlEnvironmentVariable);
        switch (answer)
        {
            // This body and the next two are valid JSON whose root is not an object, which is
            // enough to reject the answer.
            case "array": _box.Server.Body = "[{\"interstitial_time_gap\":40}]"; break;
            case "string": _box.Server.Body = "\"interstitial_time_gap\""; break;
            case "number": _box.Server.Body = "40"; break;
            case "garbage": _box.Server.Body = "{interstitial_time_gap: 40"; break;
            // Valid JSON that is not valid Unicode: once read on a worker, left the fetch pending forever.
            case "lone-surrogate-value": _box.Server.Body = "{\"interstitial_time_gap\":40,\"name\":\"a\\ud800b\"}"; break;
            // The gap of 40 beside the bad key is well formed, yet it must not be used: an answer
            // is taken whole or not at all.
            case "lone-surrogate-key": _box.Server.Body = "{\"interstitial_time_gap\":40,\"\\udc00\":1}"; break;
            case "too-big":
                // The padding alone is 8192 characters, twice this limit.
                RemoteConfigService.MaxBodyBytes = 4096;
                _box.Server.Body = "{\"interstitial_time_gap\":40,\"pad\":\"" + new string('x', 8192) + "\"}";
                break;
            case "status-500": _box.Server.Status = 500; _box.Server.Body = "{\"interstitial_time_gap\":40}"; break;
            case "timeout":
                // The server answers only after 3 seconds, ten times the limit, so the timeout
                // ends the fetch.
                RemoteConfigService.TimeoutSeconds = 0.3f;
                _box.Server.Delay = TimeSpan.FromSeconds(3);
                _box.Server.Body = "{\"interstitial_time_gap\":40}";
                break;
            // Both cases remove the URL; they differ in the published file named at launch, which
            // is null for one and a file that does not exist for the other.
            case "no-source" or "published-missing":
                RemoteConfigService.Url = null;
                Environment.SetEnvironmentVariable(RemoteConfigService.UrlEnvironmentVariable, null);
                break;
        }
        // Launch asserts that no fetch is left in flight, so a hanging fetch throws here. The
        // finally block still restores the variable, which the sandbox does not do.
        try
        {
            // After the scene has named its published file, before the first fetch.
            _box.Launch(_ => RemoteConfigService.PublishedAsset = answer == "no-source" ? null : "no_such_config.json");
        }
        finally
        {
            Environment.SetEnvironmentVariable(RemoteConfigService.UrlEnvironmentVariable, savedEnv);
        }

        Assert.Equal(ConfigFetchStatus.FetchedFail, SharedRemoteConfigController.FetchStatus);
        Assert.Equal(LastFetchStatus.Failure, RemoteConfigService.Info.LastFetchStatus);
        Assert.True(_box.Logged("RemoteConfig: fetch failed: "));
        Assert.Equal(41, Gap);
        Assert.Equal(41, PlayerPrefs.GetInt(GapCache, -1));
        Assert.True(_box.Firebase.Initialized);
        // Each failure must be handled and logged as an ordinary line, not surface as an
        // exception.
        Assert.Empty(_box.Lines(LogLevel.Exception));
    }

    [Fact]
    public void A_redirect_to_another_host_or_port_is_a_failed_fetch()
    {
        var hops = 0;
        using var redirecting = new Kubrino.Tests.TestSupport.LoopbackHttpServer((ctx, stop) =>
        {
            // Atomic because the server calls this handler, not the test's own thread of control.
            Interlocked.Increment(ref hops);
            ctx.Response.StatusCode = 302;
            // One handler serves both halves of the test: /moved leads to the sandbox's own server
            // on another port, and any other path leads to a different host name.
            ctx.Response.RedirectLocation = ctx.Request.Url!.AbsolutePath == "/moved" ? _box.Server.Url : "http://config.elsewhere.test/remote-config";
            ctx.Response.Close();
            return Task.CompletedTask;
        });
        _box.Server.Serve(new Dictionary<string, object> { ["interstitial_time_gap"] = 40 });
        RemoteConfigService.Url = redirecting.Url("/away");
        _box.Launch();

        Assert.Equal(ConfigFetchStatus.FetchedFail, SharedRemoteConfigController.FetchStatus);
        // The expected text ends at the colon because the port changes from run to run.
        Assert.True(_box.Logged("RemoteConfig: fetch failed: redirect to another host refused (http://config.elsewhere.test is not http://127.0.0.1:"));
        Assert.Equal(30, Gap);

        // The configuration server on the same machine but another port is another server too.
        _box.Restart();
        RemoteConfigService.Url = redirecting.Url("/moved");
        _box.Launch();
        Assert.Equal(ConfigFetchStatus.FetchedFail, SharedRemoteConfigController.FetchStatus);
        // The target would have answered with a usable 40, so zero requests proves the redirect
        // was refused before it was followed.
        Assert.Equal(0, _box.Server.Requests);
        // One request per launch: a refused redirect is not retried.
        Assert.Equal(2, hops);
    }

    [Fact]
    public void A_completion_while_another_fetch_is_out_reports_it_pending()
    {
        _box.Server.Serve(new Dictionary<string, object> { ["interstitial_time_gap"] = 40 });
        // Holds the first answer back long enough for the second fetch to start while it is still
        // out.
        _box.Server.Delay = TimeSpan.FromMilliseconds(200);
        _box.StartServices();
        _box.Host.Step(); // the first fetch is out
        _box.Remote.FetchDataAsync(false);
        Assert.Equal(2, RemoteConfigService.FetchesInFlight);

        _box.Deliver();

        // Two fetches complete, but only the first to finish sees another one out, so the line
        // appears once.
        Assert.Equal(1, _box.Count("Latest Fetch call still pending."));
        Assert.Equal(2, _box.Count("Fetch completed successfully!"));
        Assert.Equal(40, Gap);
    }

    [Fact]
    public void A_throttled_fetch_is_reported_and_fetches_wait_out_the_throttle()
    {
        // Much longer than the 301 seconds advanced below, so the throttle is still in force at
        // the second attempt.
        RemoteConfigService.ThrottleDuration = TimeSpan.FromHours(1);
        _box.Server.Status = 429;
        _box.Launch();
        Assert.Equal(1, _box.Count("Fetch encountered an error."));
        Assert.True(_box.Logged("Fetch throttled until "));
        Assert.Equal(FetchFailureReason.Throttled, RemoteConfigService.Info.LastFetchFailureReason);
        Assert.True(_box.Firebase.Initialized);

        // The server would now succeed and the five-minute window has passed, so only the throttle
        // can be what stops the request.
        _box.Server.Status = 200;
        _box.AdvanceTo(301);
        _box.PauseAndResume();
        _box.Deliver();
        Assert.Equal(1, _box.Server.Requests); // refused locally while throttled
        // One line for the server's refusal and one for the local refusal.
        Assert.Equal(2, _box.Lines().Count(l => l.StartsWith("Fetch throttled until ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_remote_value_of_the_wrong_type_is_reported_once_and_not_used()
    {
        _box.Server.Serve(new Dictionary<string, object> { ["interstitial_time_gap"] = "soon", ["use_open_ads_as_interstitial"] = "maybe" });
        _box.Launch();

        Assert.Equal(30, Gap);
        // Read twice on purpose: the error for this key must still be logged only once.
        Assert.Equal(30, Gap);
        Assert.False(RemoteConfigHelper.GetValueBoolean(RemoteConfigKey.use_open_ads_as_interstitial));
        // Text that cannot be read as a number is kept out of the cache, so a later launch cannot
        // pick it up.
        Assert.False(PlayerPrefs.HasKey(GapCache));
        Assert.Single(_box.Lines(LogLevel.Error), l => l.StartsWith("Remote value of interstitial_time_gap is not", StringComparison.Ordinal));
        Assert.Single(_box.Lines(LogLevel.Error), l => l.StartsWith("Remote value of use_open_ads_as_interstitial is not", StringComparison.Ordinal));
    }

    [Fact]
    public void Defaults_report_a_duplicate_key_and_a_missing_one()
    {
        _box.Offline();
        // The extra default has to be added before activation, while the object is still inactive,
        // hence includeInactive.
        _box.Launch(root => root.GetComponentInChildren<RemoteConfigController>(includeInactive: true)!
            .defaultConfigs2.Add(new RemoteConfigDefaultByString("interstitial_time_gap", 99)));

        Assert.Equal(1, _box.Count("duplicate key interstitial_time_gap"));
        Assert.Equal(30, Gap); // the first default stands

        Assert.Equal("", RemoteConfigHelper.GetValueString("no_such_key"));
        Assert.Equal(1, _box.Count("Service:Kavex not found remote config no_such_key"));
        // Passing false keeps the lookup quiet. The check for no line must come before the integer
        // read below, which does log the key.
        Assert.Equal("", RemoteConfigHelper.GetValueString(RemoteConfigKey.policy_url, false));
        Assert.False(_box.Logged("not found remote config policy_url"));
        Assert.Equal(0, RemoteConfigHelper.GetValueInt(RemoteConfigKey.policy_url));
        Assert.True(_box.Logged("not found remote config policy_url"));
    }

    [Fact]
    public void The_remote_number_label_shows_from_three_seconds_on()
    {
        _box.Offline();
        _box.Launch();
        var label = new GameObject("label").AddComponent<TextRemoteConfig>();
        label.key = RemoteConfigKey.interstitial_time_gap;
        // 2.9 seconds stay under the three-second mark and the next 0.2 pass it, at 3.1.
        _box.Host.StepSeconds(2.9f);
        Assert.Equal("", label.text);
        _box.Host.StepSeconds(0.2f);
        Assert.Equal("interstitial_time_gap= 30", label.text);

        // With useString set, the text still starts with the enum key, but the number now belongs
        // to stringKey, which is added after the equals sign.
        label.useString = true;
        label.stringKey = "break_session_coin_reward";
        _box.Host.Step();
        Assert.Equal("interstitial_time_gap= break_session_coin_reward 100", label.text);
    }
}
