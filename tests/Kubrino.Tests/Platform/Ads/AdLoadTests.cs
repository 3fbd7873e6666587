/*
 * Tests when and how ad loads answer. Most tests switch AdNetwork to its deterministic mode,
 * script outcomes, start loads that stay pending, and then release them with CompleteAll,
 * CompleteNext or a number of frames. The last test stays in real-time mode and has to wait for
 * callbacks from the SDK thread. AdNetwork is static, so each test works inside its own GameHost,
 * created before the network is touched.
 */
using Kubrino.Platform;
using Kubrino.Platform.Sdk.Ads;

namespace Kubrino.Tests.Platform.Ads;

public sealed class AdLoadTests
{
    /// <summary>
    /// Maps each outcome to the error code the ad must report, with null for a fill. The 17 is the
    /// code scripted in the test, which has to come through unchanged.
    /// </summary>
    public static TheoryData<string, int?> Outcomes => new()
    {
        { "fill", null },
        { "no-fill", AdErrorCode.NoFill },
        { "network-error", AdErrorCode.NetworkError },
        { "error", 17 },
        { "offline", AdErrorCode.NetworkError },
        { "malformed-id", AdErrorCode.InvalidRequest },
        { "empty-id", AdErrorCode.InvalidRequest },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_load_answers_with_its_outcome_and_error_code(string outcome, int? expectedCode)
    {
        using var host = new GameHost();
        var sdk = AdNetwork.UseDeterministic();
        // Nothing is scripted for the two bad ids, so their InvalidRequest has to come from the id
        // itself.
        string unit = outcome switch { "malformed-id" => "pub-1/12345", "empty-id" => "", _ => TestAdUnits.Interstitial };
        switch (outcome)
        {
            // Offline is scripted to fill as well, so its NetworkError shows that missing
            // reachability wins over the script.
            case "fill" or "offline": sdk.Script(AdFormat.Interstitial, AdLoadOutcome.Fill("Demo.MaxAdapter")); break;
            case "no-fill": sdk.Script(AdLoadOutcome.NoFill()); break;
            case "network-error": sdk.Script(AdLoadOutcome.NetworkError()); break;
            case "error": sdk.Script(AdLoadOutcome.Error(17, "server said no")); break;
        }
        if (outcome == "offline") Network.Override = NetworkReachability.NotReachable;
        var ad = new InterstitialAd(unit);
        var log = new AdEventLog();
        log.Watch(ad);

        ad.Load(new AdRequest());
        Assert.Empty(log.Names); // nothing answers before the test lets it
        sdk.CompleteAll();

        if (expectedCode is null)
        {
            Assert.Equal(["loaded"], log.Names);
            Assert.True(ad.IsLoaded());
            Assert.Equal("Demo.MaxAdapter", ad.GetResponseInfo()!.MediationAdapterClassName);
            Assert.False(string.IsNullOrEmpty(ad.GetResponseInfo()!.ResponseId));
        }
        else
        {
            // The whole list is compared, so a second answer or a stray "loaded" would fail too.
            Assert.Equal(["failed"], log.Names);
            var error = log.Arg<AdError>("failed");
            Assert.Equal(expectedCode, error.Code);
            Assert.False(string.IsNullOrWhiteSpace(error.Message));
            Assert.False(ad.IsLoaded());
            Assert.Null(ad.GetResponseInfo());
        }
    }

    [Fact]
    public void Format_scripts_come_before_the_shared_script_and_unscripted_loads_fill()
    {
        using var host = new GameHost();
        var sdk = AdNetwork.UseDeterministic();
        // The rewarded load starts first but takes its own script, code 5, and leaves the shared
        // NoFill, code 3, for the first interstitial. The second interstitial finds nothing
        // scripted and fills.
        sdk.Script(AdLoadOutcome.NoFill());
        sdk.Script(AdFormat.Rewarded, AdLoadOutcome.Error(5, "rewarded only"));
        var rewarded = new RewardedAd(TestAdUnits.Rewarded);
        var first = new InterstitialAd(TestAdUnits.Interstitial);
        var second = new InterstitialAd(TestAdUnits.Interstitial);
        var log = new AdEventLog();
        rewarded.FailedToLoad += e => log.Add("rewarded " + e.Code);
        first.FailedToLoad += e => log.Add("first " + e.Code);
        second.Loaded += () => log.Add("second loaded");

        rewarded.Load(new AdRequest());
        first.Load(new AdRequest());
        second.Load(new AdRequest());
        Assert.Equal(3, sdk.PendingLoads);
        sdk.CompleteAll();

        Assert.Equal(["rewarded 5", "first 3", "second loaded"], log.Names);
    }

    [Fact]
    public void With_a_frame_count_a_load_answers_at_the_start_of_that_frame()
    {
        using var host = new GameHost();
        // Two steps leave the load pending and the third answers it.
        var sdk = AdNetwork.UseDeterministic(completeAfterFrames: 3);
        var ad = new RewardedAd(TestAdUnits.Rewarded);
        var log = new AdEventLog();
        log.Watch(ad);
        // Queued while frame 3 is answering, so the dispatcher runs it one frame later, in the
        // fourth step.
        ad.Loaded += () => AdDispatcher.RunOnMainThread(() => log.Add("hop"));

        ad.Load(new AdRequest());
        host.Step(2);
        Assert.Empty(log.Names);
        host.Step();
        Assert.Equal(["loaded"], log.Names);
        host.Step();
        Assert.Equal(["loaded", "hop"], log.Names);
    }

    [Fact]
    public void A_destroyed_or_reloaded_ad_gets_no_answer_for_its_earlier_load()
    {
        // Created outside both hosts, so that an answer leaking from the first run into the second
        // would show up in it.
        var log = new AdEventLog();
        using (var host = new GameHost())
        {
            var sdk = AdNetwork.UseDeterministic();
            var destroyed = new InterstitialAd(TestAdUnits.Interstitial);
            destroyed.Loaded += () => log.Add("destroyed loaded");
            destroyed.Load(new AdRequest());
            destroyed.Destroy();
            destroyed.Load(new AdRequest()); // after Destroy: ignored

            var reloaded = new BannerView(TestAdUnits.Banner, AdSize.Banner, AdPosition.Bottom);
            reloaded.Loaded += () => log.Add("reloaded loaded");
            reloaded.FailedToLoad += e => log.Add("reloaded failed");
            // The first load takes NoFill and the next one Fill; a load beyond these two would
            // fill unscripted.
            sdk.Script(AdFormat.Banner, AdLoadOutcome.NoFill(), AdLoadOutcome.Fill());
            reloaded.Load(new AdRequest());
            // Answers the banner's first load, not that of the destroyed ad, which no longer waits
            // in the queue.
            sdk.CompleteNext();
            reloaded.Load(new AdRequest());
            reloaded.Load(new AdRequest()); // the second of these supersedes the first
            // The superseded load still counts as pending, yet it raises nothing when completed:
            // the log gains one "reloaded loaded", not two.
            Assert.Equal(2, sdk.PendingLoads);
            sdk.CompleteAll();
            Assert.Equal(["reloaded failed", "reloaded loaded"], log.Names);

            var orphan = new RewardedAd(TestAdUnits.Rewarded);
            orphan.Loaded += () => log.Add("orphan loaded");
            // Left pending when this host is disposed, so that the next block can check that it is
            // gone.
            orphan.Load(new AdRequest());
        }
        using (var host = new GameHost())
        {
            var sdk = AdNetwork.UseDeterministic();
            Assert.Equal(0, sdk.PendingLoads); // an engine reset forgets the old run's loads
            // Completing and stepping give a leftover load every chance to answer before the log
            // is compared again.
            sdk.CompleteAll();
            host.Step(3);
        }
        Assert.Equal(["reloaded failed", "reloaded loaded"], log.Names);
    }

    [Fact]
    public void Initialisation_completes_on_the_sdk_thread_with_every_adapter_ready()
    {
        using var host = new GameHost();
        AdNetwork.UseDeterministic();
        // The blank third id must be dropped, as the last assertion checks.
        AdNetwork.SetRequestConfiguration(new AdRequestConfiguration(["SIMULATOR", "0123456789ABCDEF0123456789ABCDEF", " "]));
        AdInitializationStatus? status = null;
        int thread = 0;
        AdNetwork.Initialize(s => { status = s; thread = Environment.CurrentManagedThreadId; });

        Assert.Null(status); // completion never runs inside the call
        Assert.False(AdNetwork.IsInitialized);
        // The results are read right after this step without waiting, so the callback has to
        // finish within the step although it runs on another thread.
        host.Step();

        Assert.True(AdNetwork.IsInitialized);
        Assert.Equal(AdNetwork.SdkThreadId, thread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(AdapterState.Ready, status!.Adapters[AdNetwork.AdapterClassName].State);
        Assert.Equal(["SIMULATOR", "0123456789ABCDEF0123456789ABCDEF"], AdNetwork.RequestConfiguration.TestDeviceIds);
    }

    [Fact]
    public void Real_time_mode_answers_after_the_latency_on_the_sdk_thread()
    {
        using var host = new GameHost();
        // Without UseDeterministic, loads answer on their own after this latency, here 50 ms.
        AdNetwork.Settings.LatencySeconds = 0.05f;
        var answered = new ManualResetEventSlim();
        var filled = new InterstitialAd(TestAdUnits.Interstitial);
        int thread = 0;
        // The thread id is stored before Set, so it is in place once the wait returns.
        filled.Loaded += () => { thread = Environment.CurrentManagedThreadId; answered.Set(); };
        filled.Load(new AdRequest());
        // Ten seconds is only the limit for a load that never answers; a normal run goes on as
        // soon as the event is set.
        Assert.True(answered.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(AdNetwork.SdkThreadId, thread);

        // Changed only after the first load has answered, so that one is not affected. A fill rate
        // of 0 turns the next load into a no-fill, which must carry the configured code 99.
        AdNetwork.Settings.FillRate = 0f;
        AdNetwork.Settings.NoFillErrorCode = 99;
        var failed = new ManualResetEventSlim();
        int code = -1;
        var empty = new RewardedAd(TestAdUnits.Rewarded);
        empty.FailedToLoad += e => { code = e.Code; failed.Set(); };
        empty.Load(new AdRequest());
        Assert.True(failed.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(99, code);
    }
}
