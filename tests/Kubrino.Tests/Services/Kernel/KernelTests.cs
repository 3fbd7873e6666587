/*
 * Drives the service kernel through simulated frames and checks how it starts, finds services,
 * reports to analytics and overrides its databases. A test either builds a small kernel with
 * BareKernel or launches the full set of services through the sandbox, then moves time on by
 * stepping the host. Results are read from the recorder, the captured log, PlayerPrefs and
 * InstantService.Journal, a static list of start-up steps in order. Server content, offline mode
 * and overrides are set before the launch they should affect, and tests of a single shortcut clear
 * the recorder after launch so that start-up records don't count.
 */
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.Sdk;
using Kubrino.Tests.Services.RemoteConfig;
using KernelService = Kubrino.Game.Kernel;

namespace Kubrino.Tests.Services.Kernel;

public sealed class KernelTests : IDisposable
{
    private readonly ServicesSandbox _box = new();

    /// <summary>
    /// The journal is static and outlives a test, so it is emptied before each one; otherwise the
    /// exact-sequence assertions would see entries from earlier tests.
    /// </summary>
    public KernelTests() => InstantService.Journal.Clear();

    public void Dispose() => _box.Dispose();

    /// <summary>A kernel object without the Firebase bridge, carrying the given components.</summary>
    private static KernelService BareKernel(params Type[] components)
    {
        // The object stays inactive until it has all its components, so the kernel finds the
        // services in place when it wakes. On return they are registered, but the kernel is not
        // ready until a frame has been stepped.
        var go = new GameObject("Kernel");
        go.SetActive(false);
        var kernel = go.AddComponent<KernelService>();
        foreach (var t in components) go.AddComponent(t);
        go.SetActive(true);
        return kernel;
    }

    private static IReadOnlyList<AnalyticsRecord> Firebase(string name) => AnalyticsRecorder.Events(AnalyticsSink.Firebase, name);
    private static IReadOnlyList<AnalyticsRecord> AppsFlyer(string name) => AnalyticsRecorder.Events(AnalyticsSink.AppsFlyer, name);

    [Fact]
    public void Services_ready_at_registration_make_the_kernel_ready_on_the_first_frame_and_it_fires_once()
    {
        int fired = 0;
        KernelService.KernelLoaded.Action += () => { fired++; InstantService.Journal.Add("kernel loaded"); };
        // Created before the kernel, so this view has to wait for the announcement; lateView below
        // covers the opposite order.
        var view = new GameObject("view").AddComponent<WaitingView>();

        BareKernel(typeof(LoadingHook), typeof(InstantService), typeof(LoadedHook));
        Assert.False(KernelService.IsReady());
        Assert.Equal(0, fired); // not during start-up

        _box.Host.Step();
        Assert.True(KernelService.IsReady());
        Assert.Equal(1, fired);
        // The order is the contract: the loading hook runs before services register, and the
        // loaded hook runs after the KernelLoaded listeners.
        Assert.Equal(new[] { "loading hook", "register InstantService", "kernel loaded", "loaded hook" }, InstantService.Journal);

        int late = 0;
        // A listener added after the announcement is not called retroactively. Code that may
        // arrive late has to check IsReady as well, as lateView's immediate call shows.
        KernelService.KernelLoaded.Action += () => late++;
        _box.Host.Step(10);
        Assert.Equal(0, late);
        Assert.Equal(1, fired);
        Assert.Equal(1, view.Calls);

        var lateView = new GameObject("late view").AddComponent<WaitingView>();
        _box.Host.Step();
        Assert.Equal(1, lateView.Calls); // at once: the kernel is already ready
        Assert.True(_box.Logged("current game doesn't have CustomParameterRetriver'"));
    }

    [Fact]
    public void A_service_ready_at_12_s_announces_the_kernel_then_without_reports()
    {
        float firedAt = -1;
        KernelService.KernelLoaded.Action += () => firedAt = Time.time;
        BareKernel(typeof(InstantService), typeof(LateService));

        _box.Host.StepSeconds(20);
        // The kernel announces itself within 0.05 s of the service becoming ready. That is before
        // 15 s, when the first "not ready" report would be due, so none is logged although the
        // test runs to 20 s.
        Assert.InRange(firedAt, 12f, 12.05f);
        Assert.True(KernelService.IsReady());
        Assert.False(_box.Logged(" is not ready "));
    }

    [Fact]
    public void A_service_that_never_initialises_is_reported_from_15_s_and_times_out_at_30_s()
    {
        _box.Offline();
        float firedAt = -1;
        KernelService.KernelLoaded.Action += () => firedAt = Time.time;
        _box.StartServices(root => root.AddComponent<NeverService>());

        // 45 s runs well past the 30 s limit, which also proves that the reports stop and the
        // time-out is not repeated.
        _box.Host.StepSeconds(45);
        var line = $"Service:Kavex {typeof(NeverService).FullName} is not ready {nameof(NeverService)}";
        var reports = _box.TimesOf(line);
        Assert.Equal(5, reports.Count); // 15, 20, 25 and twice at the time-out
        // Reports come every 5 s from 15 s on. The time-out at 30 s adds one more to the periodic
        // report due then, so 30 appears twice. The margins allow for frame steps not landing on
        // whole seconds.
        foreach (var (at, expected) in reports.Zip(new[] { 15f, 20f, 25f, 30f, 30f })) Assert.InRange(at, expected - 0.1f, expected + 0.2f);

        var timeout = Assert.Single(_box.TimesOf("time out CheckService ready"));
        Assert.InRange(timeout, 29.9f, 30.2f);
        // Exact equality holds because KernelLoaded fires in the same frame as the time-out
        // message. The event therefore also means "gave up waiting": IsReady stays false below,
        // and listeners can't take the event as proof that all services work.
        Assert.Equal(timeout, firedAt);
        var notReady = Assert.Single(Firebase("service_not_ready"));
        Assert.Equal(nameof(NeverService), notReady.Parameter("name")?.Value);
        Assert.False(KernelService.IsReady());
        Assert.True(_box.Firebase.Initialized); // the bridge itself was ready long before
    }

    [Fact]
    public void ResolveDirty_finds_a_service_by_a_subclass_of_its_registration_type_and_never_fails()
    {
        // SubService registers under InstantService's type. Resolve looks up that exact key and
        // throws for anything else, even the object's own class. ResolveDirty also accepts the
        // object's actual class and returns null when nothing fits.
        BareKernel(typeof(SubService));
        var service = KernelService.Resolve<InstantService>();

        Assert.IsType<SubService>(service);
        Assert.Same(service, KernelService.ResolveDirty<SubService>());
        Assert.Same(service, KernelService.ResolveDirty<InstantService>());
        Assert.Null(KernelService.ResolveDirty<UnrelatedService>());
        Assert.Throws<KeyNotFoundException>(() => KernelService.Resolve<SubService>());
        Assert.Throws<KeyNotFoundException>(() => KernelService.Resolve<UnrelatedService>());
    }

    [Fact]
    public void A_second_service_under_the_same_key_is_reported_and_not_started()
    {
        // Built by hand because the second service sits on a child object, whereas BareKernel puts
        // everything on one. Both services claim the InstantService key.
        var go = new GameObject("Kernel");
        go.SetActive(false);
        go.AddComponent<KernelService>();
        go.AddComponent<InstantService>();
        var child = new GameObject("child");
        child.transform.SetParent(go.transform, false);
        child.AddComponent<SubService>();
        go.SetActive(true);

        Assert.Equal(new[] { "register InstantService" }, InstantService.Journal);
        Assert.True(_box.Logged("is a second service registered as"));
        // The rejected duplicate is not waited for, so the kernel still becomes ready on the first
        // frame.
        _box.Host.Step();
        Assert.True(KernelService.IsReady());
    }

    /// <summary>
    /// The fraction is dropped, not rounded: 6999 MB is reported as 6 and 7900 MB as 7. The rows
    /// cover four different segments, with 4 and 6 GB falling into separate mid ranges.
    /// </summary>
    [Theory]
    [InlineData(4096, "4", "mid_range_low")]
    [InlineData(2048, "2", "low_end")]
    [InlineData(6999, "6", "mid_range_high")]
    [InlineData(7900, "7", "high_end")]
    public void Device_memory_is_reported_as_whole_gigabytes_and_a_segment(int megabytes, string memory, string segment)
    {
        // Set before the launch, since the properties are sent while launching.
        SystemInfo.MemoryOverrideMB = megabytes;
        _box.Launch();

        Assert.Equal(new[] { memory }, AnalyticsRecorder.UserProperties(AnalyticsSink.Firebase, "system_memory"));
        Assert.Equal(new[] { segment }, AnalyticsRecorder.UserProperties(AnalyticsSink.Firebase, "device_segment"));
        Assert.Equal(segment, KernelService.segment.ToString());
    }

    [Fact]
    public void First_open_and_device_properties_are_sent_once_per_install_and_only_after_remote_configuration_is_active()
    {
        // The first open does not wait for remote configuration, but the device properties do.
        // They stay unsent and unmarked, so a later launch can still send them.
        _box.Offline(); // launch 1: remote configuration never becomes active
        _box.Launch();
        _box.Host.Step(5);
        Assert.Single(Firebase("my_first_open"));
        Assert.Empty(AnalyticsRecorder.UserProperties(AnalyticsSink.Firebase, "system_memory"));

        // A restart empties the recorder and ends offline mode but keeps PlayerPrefs, so what is
        // counted next belongs to this launch alone.
        _box.Restart(); // launch 2: active
        _box.Launch();
        Assert.Empty(Firebase("my_first_open"));
        Assert.Single(AnalyticsRecorder.UserProperties(AnalyticsSink.Firebase, "system_memory"));
        Assert.Single(AnalyticsRecorder.UserProperties(AnalyticsSink.Firebase, "device_segment"));
        // This stored mark is what keeps launch 3 from sending the properties again.
        Assert.Equal(1, PlayerPrefs.GetInt(KernelService.LogSystemStateKey));

        _box.Restart(); // launch 3: active again, already reported
        _box.Launch();
        Assert.Empty(Firebase("my_first_open"));
        Assert.Empty(AnalyticsRecorder.UserProperties(AnalyticsSink.Firebase, "system_memory"));
    }

    /// <summary>
    /// Zero counts as a real index and gives start_tutorial_0, for Firebase only. A negative index
    /// means "no index": the bare name goes to both services.
    /// </summary>
    [Theory]
    [InlineData("start", 0, "start_tutorial_0", null)]
    [InlineData("start", 12, "start_tutorial_12", null)]
    [InlineData("start", -1, "start_tutorial", "start_tutorial")]
    [InlineData("finish", 3, "finish_tutorial_3", null)]
    [InlineData("finish", -1, "finish_tutorial", "finish_tutorial")]
    public void Tutorial_shortcuts_reach_appsflyer_only_for_a_negative_index(string which, int index, string firebase, string? appsFlyer)
    {
        _box.Offline();
        _box.Launch();
        AnalyticsRecorder.Clear();

        if (which == "start") KernelService.LogStartTutorial(index);
        else KernelService.LogFinishTutorial(index);

        Assert.Equal(new[] { firebase }, AnalyticsRecorder.Records.Where(r => r.Sink == AnalyticsSink.Firebase).Select(r => r.Name));
        Assert.Equal(appsFlyer is null ? Array.Empty<string>() : new[] { appsFlyer },
            AnalyticsRecorder.Records.Where(r => r.Sink == AnalyticsSink.AppsFlyer).Select(r => r.Name));
        // Only finishing with a negative index writes this log line; starting never does.
        Assert.Equal(which == "finish" && index < 0, _box.Logged("LogFinishTutorial"));
    }

    [Fact]
    public void The_interstitial_shortcut_sends_typed_parameters_and_a_text_map_and_journals_them()
    {
        _box.Offline();
        _box.Launch();
        // Comes before the clear because setting the level itself sends a user property to
        // Firebase.
        _box.Firebase.SetUserLevel(12, "classic");
        AnalyticsRecorder.Clear();

        KernelService.LogInterstitial("retry", new[] { new LogParameter("extra", true) });

        var fb = Assert.Single(Firebase("show_interstitial"));
        // The caller's parameters come first, then placement, level and mode. The bool arrives as
        // the text "True", while the level keeps its numeric type as a long.
        Assert.Equal(new AnalyticsParameter[] { new("extra", "True"), new("placement", "retry"), new("level", 12L), new("mode", "classic") }, fb.Parameters);
        var view = Assert.Single(AppsFlyer("af_ad_view"));
        // The AppsFlyer map carries text only, so the bool and the numeric level keep their names
        // but arrive as null. AppsFlyer also gets a second event, show_interstitial, with no
        // parameters at all.
        Assert.Equal(new AnalyticsParameter[]
        {
            new("extra", null), new("placement", "retry"), new("level", null), new("mode", "classic"), new("af_adrev_ad_type", "show_interstitial"),
        }, view.Parameters);
        Assert.Empty(Assert.Single(AppsFlyer("show_interstitial")).Parameters);

        // Last picks the newest matching line of the journal file. The file has to show the same
        // types as the records in memory: long for Firebase's level, null for AppsFlyer's.
        var journal = File.ReadAllLines(AnalyticsRecorder.JournalPath(AnalyticsSink.Firebase)).Last(l => l.Contains("\"show_interstitial\""));
        Assert.Contains("{\"name\":\"level\",\"type\":\"long\",\"value\":12}", journal);
        Assert.Contains("{\"name\":\"placement\",\"type\":\"string\",\"value\":\"retry\"}", journal);
        var afJournal = File.ReadAllLines(AnalyticsRecorder.JournalPath(AnalyticsSink.AppsFlyer)).Last(l => l.Contains("\"af_ad_view\""));
        Assert.Contains("{\"name\":\"level\",\"type\":\"null\",\"value\":null}", afJournal);
    }

    [Fact]
    public void The_video_shortcuts_send_their_placement()
    {
        _box.Offline();
        _box.Launch();
        AnalyticsRecorder.Clear();

        KernelService.LogStartVideo("revive");
        KernelService.LogShowVideo("skin");

        // Both shortcuts send the same Firebase event, told apart only by placement. Only the
        // start call, with "revive", also reaches AppsFlyer.
        Assert.Equal(new[] { "revive", "skin" }, Firebase("show_video").Select(r => r.Parameter("placement")?.Value));
        var af = Assert.Single(AppsFlyer("show_video"));
        Assert.Equal(new AnalyticsParameter[] { new("placement", "revive"), new("af_adrev_ad_type", "video") }, af.Parameters);
    }

    [Fact]
    public void The_analytics_journal_takes_calls_from_any_thread_without_losing_one()
    {
        // Even numbers go to Firebase and odd ones to AppsFlyer, so 400 calls make 200 each.
        // Memory and file are counted separately, because a record could be lost in either one, or
        // two lines could run together in the file.
        Parallel.For(0, 400, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            if (i % 2 == 0) Kubrino.Platform.Sdk.Firebase.Analytics.FirebaseAnalytics.LogEvent("threaded", "i", (long)i);
            else Kubrino.Platform.Sdk.Attribution.AppsFlyer.SendEvent("threaded", new Dictionary<string, string?> { ["i"] = i.ToString() });
        });

        Assert.Equal(200, Firebase("threaded").Count);
        Assert.Equal(200, AppsFlyer("threaded").Count);
        Assert.Equal(200, File.ReadAllLines(AnalyticsRecorder.JournalPath(AnalyticsSink.Firebase)).Count(l => l.Contains("\"threaded\"")));
        Assert.Equal(200, File.ReadAllLines(AnalyticsRecorder.JournalPath(AnalyticsSink.AppsFlyer)).Count(l => l.Contains("\"threaded\"")));
    }

    [Fact]
    public void The_player_level_set_for_analytics_is_read_back_and_survives_a_restart()
    {
        _box.Offline();
        _box.Launch();
        _box.Firebase.SetUserLevel(12, "classic");

        Assert.Equal(12, FireBaseController.UserPropertyLevel);
        Assert.Equal(12, KernelService.ParameterValueRetriever.Level);
        Assert.Equal("classic", KernelService.ParameterValueRetriever.Mode);
        Assert.Equal(new[] { "12" }, AnalyticsRecorder.UserProperties(AnalyticsSink.Firebase, "level"));

        _box.Host.Quit();
        _box.Restart();
        // No launch follows the restart, so both values have to come from what was stored.
        Assert.Equal(12, FireBaseController.UserPropertyLevel);
        Assert.Equal("classic", FireBaseController.UserPropertyMode);
    }

    [Fact]
    public void Without_the_firebase_dependencies_nothing_is_fetched_or_sent()
    {
        // Has to be set before the launch, which is when the dependency check runs.
        Kubrino.Platform.Sdk.Firebase.FirebaseApp.StatusOverride = Kubrino.Platform.Sdk.Firebase.DependencyStatus.UnavailableMissing;
        _box.Launch();
        _box.Host.Step(5);

        Assert.True(_box.Logged("Could not resolve all Firebase dependencies: UnavailableMissing"));
        Assert.Equal(ConfigFetchStatus.NotStarted, SharedRemoteConfigController.FetchStatus);
        Assert.Equal(0, _box.Server.Requests);
        Assert.False(_box.Firebase.Initialized);

        _box.Firebase.LogEvent("anything");
        _box.Firebase.LogEvent("anything", new[] { new LogParameter("a", 1) });
        // The Facebook bridge does not depend on Firebase: its app activation still goes out.
        Assert.DoesNotContain(AnalyticsRecorder.Records, r => r.Kind == AnalyticsRecordKind.Event && r.Sink != AnalyticsSink.Facebook);
        Assert.True(_box.Logged("Firebase Not ready to log event "));
        // One overload's message has a space after "event" and the other's does not. The second
        // predicate excludes the spaced form, so both messages must have been logged.
        Assert.Contains(_box.Lines(LogLevel.Error), l => l.StartsWith("Firebase Not ready to log event", StringComparison.Ordinal) && !l.StartsWith("Firebase Not ready to log event ", StringComparison.Ordinal));

        // The same two steps make the remote database test fetch again; here they must not start a
        // fetch.
        _box.AdvanceTo(301);
        _box.PauseAndResume();
        Assert.Equal(0, Kubrino.Platform.Sdk.Firebase.RemoteConfig.RemoteConfigService.FetchesInFlight);
    }

    [Fact]
    public void A_remote_database_overrides_its_asset_while_the_key_is_supplied()
    {
        var asset = new TestSettings();
        // The served object has lives and steps but no title, to show that members are merged one
        // by one over the asset's values.
        _box.Server.Serve(new Dictionary<string, object> { ["game_setting"] = "{\"lives\":7,\"steps\":[5]}" });
        TestSettingsRemote? remote = null;
        _box.Launch(root =>
        {
            remote = root.AddComponent<TestSettingsRemote>();
            remote.remoteKey = RemoteConfigDatabaseKey.game_setting;
            var kernel = root.GetComponent<KernelService>()!;
            kernel.databases = new object[] { asset };
            kernel.remoteDatabases = new BaseRemoteDatabaseScript[] { remote };
        });

        var overridden = KernelService.GetDatabase<TestSettings>()!;
        // The override is a separate object. The asset keeps 3 lives and steps 1, 2, which is what
        // makes the later fallback possible.
        Assert.NotSame(asset, overridden);
        Assert.Equal(7, overridden.lives);
        Assert.Equal("plain", overridden.title); // no member: the asset's value stays
        Assert.Equal(new[] { 5 }, overridden.steps);
        Assert.Equal(3, asset.lives);
        Assert.Equal(new[] { 1, 2 }, asset.steps);

        _box.Server.Serve(new Dictionary<string, object>()); // the key vanishes
        _box.AdvanceTo(301);
        _box.PauseAndResume();
        _box.Deliver();
        // Loading again after the key has gone drops both the override and its stored copy, so
        // GetDatabase returns the asset itself and an old override can't come back from
        // PlayerPrefs.
        remote!.LoadRemote();
        Assert.Null(remote.RemoteDatabase);
        Assert.False(PlayerPrefs.HasKey("game_setting"));
        Assert.Same(asset, KernelService.GetDatabase<TestSettings>());
    }

    [Fact]
    public void The_frame_rate_goes_to_firebase_every_eighteen_thousand_frames_once_the_kernel_is_ready()
    {
        _box.Host.FrameSeconds = 0.025f; // 40 frames a second: 39 after the drop to a multiple of 3
        _box.Launch();
        // The second argument caps the steps; StepUntil returns false if the condition is not met
        // by then. 400 steps of 0.025 s are 10 s.
        Assert.True(_box.Host.StepUntil(KernelService.IsReady, 400));

        // Stops one frame short to pin the boundary: nothing is sent at frame 17999, and one
        // sample at 18000.
        Assert.True(_box.Host.StepUntil(() => Time.frameCount == 17999, 20000));
        Assert.Empty(Firebase("statistics"));
        _box.Host.Step();
        var sample = Assert.Single(Firebase("statistics"));
        Assert.Equal("fps_value", Assert.Single(sample.Parameters).Name);
        Assert.Equal("39", sample.Parameter("fps_value")?.Value);

        // 18000 + 17998 = 35998, still one sample. Two more frames reach 36000, the next multiple,
        // and bring the second.
        _box.Host.Step(17998);
        Assert.Single(Firebase("statistics"));
        _box.Host.Step(2);
        Assert.Equal(2, Firebase("statistics").Count);
    }
}
