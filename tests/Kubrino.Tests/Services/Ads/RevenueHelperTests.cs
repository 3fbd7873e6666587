/*
 * Tests how ad revenue, ad settings and ad tracking parameters are turned into what the services
 * report. Tests of running services launch the sandbox, answer the network's waiting loads with
 * Fill and step frames, because results reach the main thread on a later frame. They then read the
 * analytics records, the saved counters and the log. The remaining tests call one method directly,
 * without a launch. xUnit creates the class anew for each case, so each has its own sandbox,
 * released by Dispose.
 */
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.Sdk;
using Kubrino.Platform.Sdk.Ads;
using Kubrino.Tests.Services.Analytics;

namespace Kubrino.Tests.Services.Ads;

public sealed class RevenueHelperTests : IDisposable
{
    /// <summary>
    /// Also needed by the tests that never launch, since the settings tests read their log lines
    /// through it.
    /// </summary>
    private readonly AdsSandbox _box = new();

    public void Dispose() => _box.Dispose();

    private GameHost Host => _box.Host;

    private static string Param(AnalyticsRecord record, string name) => record.Parameter(name)?.Value?.ToString() ?? "<none>";

    /// <summary>
    /// One adapter name can contain several table keys, so the order of the table decides the
    /// result. Capitals do not prevent a match, as IronSourceMediation shows, and a null, empty or
    /// unknown name gives the default passed in.
    /// </summary>
    [Theory]
    [InlineData("com.google.ads.mediation.admob.AdMobAdapter", "admob")] // "admob" before "google"
    [InlineData("com.google.ads.mediation.ironsource.IronSourceAdapter", "googleadmanager")] // "google" before "ironsource"
    [InlineData("com.applovin.mediation.ApplovinMaxAdapter", "applovinmax")] // "max" before "applovin"
    [InlineData("com.applovin.mediation.ApplovinAdapter", "applovin")]
    [InlineData("Meta.AudienceNetworkAdapter", "facebook")]
    [InlineData("IronSourceMediation", "ironsource")]
    [InlineData("com.bytedance.pangle.PangleAdapter", "pangle")]
    [InlineData("MintegralAdapter", "mtg")]
    [InlineData("LocalAdNetwork.Adapter", "fallback")]
    [InlineData("", "fallback")]
    [InlineData(null, "fallback")]
    public void Network_names_follow_the_ordered_table_else_the_default(string? adapter, string expected) =>
        Assert.Equal(expected, OldKavexHelper.GetNetworkName(adapter!, "fallback"));

    [Fact]
    public void Three_paid_native_impressions_count_three_and_send_three_pairs_of_native_revenue_reports()
    {
        _box.Launch();
        var helper = new GameObject("Helper").AddComponent<OldKavexHelper>();
        int before = PlayerPrefs.GetInt(OldKavexHelper.PaidAdCountKey, 0);

        // The first impression is reported from another thread, so the handler must not rely on
        // being called on the main one. Join lets it finish before the next two, which fixes the
        // order of the currencies checked below.
        var worker = new Thread(() => helper.HandleAdPaidEvent(this, new AdValue(0.0019, "Estimated", "", "", "EUR"), AdType.native, "LocalAdNetwork.Adapter", AdsPlatform.googleadmob));
        worker.Start();
        worker.Join();
        // Empty adapter and currency texts must still count as paid impressions.
        for (int i = 0; i < 2; i++)
            helper.HandleAdPaidEvent(this, new AdValue(0.0019, "Estimated", "", "", ""), AdType.native, "", AdsPlatform.googleadmob);
        Assert.Empty(Journal.Firebase("paid_ad_impression")); // forwarded on the next frame
        Host.Step();

        Assert.Equal(before + 3, PlayerPrefs.GetInt(OldKavexHelper.PaidAdCountKey, 0));
        var firebase = Journal.Firebase("paid_ad_impression");
        Assert.Equal(3, firebase.Count);
        Assert.All(firebase, r => Assert.Equal("native", Param(r, "ad_format")));
        // Records keep the order of the calls, and an empty currency is sent as USD.
        Assert.Equal(new[] { "EUR", "USD", "USD" }, firebase.Select(r => Param(r, "currency")));
        // The second half of each pair goes to the AppsFlyer sink, so three impressions leave
        // three records there as well.
        var attribution = AnalyticsRecorder.OfKind(AnalyticsSink.AppsFlyer, AnalyticsRecordKind.AdRevenue);
        Assert.Equal(3, attribution.Count);
        Assert.All(attribution, r => Assert.Equal("native", Param(r, "ad_type")));
    }

    /// <summary>
    /// A video sets only the rewarded name and an interstitial only the other, while a banner
    /// leaves both alone. Both names are static, so the empty expectations also need them to be
    /// empty when the case begins.
    /// </summary>
    [Theory]
    [InlineData(AdType.video, "GetCoinX", "")]
    [InlineData(AdType.inter, "", "GetCoinX")]
    [InlineData(AdType.banner, "", "")]
    public void Placements_are_cached_only_for_videos_and_interstitials(AdType type, string rewarded, string interstitial)
    {
        _box.Launch();
        new GameObject("Helper").AddComponent<OldKavexHelper>().CachePlacement("GetCoinX", type);
        Assert.Equal(rewarded, KavexAnalyticTracker.RewardedLogName);
        Assert.Equal(interstitial, KavexAnalyticTracker.InterstitialLogName);
    }

    /// <summary>
    /// The false case leaves adAdvertiser unset, so the panel must also fill up without that
    /// element.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_native_panel_fills_its_elements_once_the_networks_run_and_reports_its_impression(bool withAdvertiser)
    {
        _box.LaunchAdmob();
        _box.Fill();
        var panel = new GameObject("NativePanel");
        // The panel stays inactive until its fields are set, so that the helper begins its work
        // with testAds and the elements in place.
        panel.SetActive(false);
        var helper = panel.AddComponent<AdsMAXHelper>();
        helper.testAds = true;
        helper.kavexHelper = panel.AddComponent<OldKavexHelper>();
        T Element<T>(string name) where T : Component, new()
        {
            var go = new GameObject(name);
            go.transform.SetParent(panel.transform, false);
            return go.AddComponent<T>();
        }
        helper.adIcon = Element<AdImageElement>("Icon");
        helper.adChoices = Element<AdImageElement>("AdChoices");
        helper.adHeadline = Element<AdTextElement>("Headline");
        helper.adCallToAction = Element<AdTextElement>("CallToAction");
        if (withAdvertiser) helper.adAdvertiser = Element<AdTextElement>("Advertiser");
        panel.SetActive(true);

        Host.StepSeconds(3.5f); // 1 s wait, then the load 1 s later
        // Written as Assert.True so that a failure prints the last 15 log lines.
        Assert.True(1 == _box.Sdk.PendingLoadsOf(AdFormat.Native), string.Join("\n", _box.Lines.TakeLast(15)));
        _box.Fill();
        Host.Step(2);

        Assert.True(helper.nativeAdContentReady);
        var ad = helper.nativeAd!;
        // Same, not Equal: the element must show the very texture the ad holds.
        Assert.Same(ad.Icon, helper.adIcon.texture);
        Assert.Same(ad.AdChoicesLogo, helper.adChoices.texture);
        Assert.Equal(ad.Headline, helper.adHeadline.text);
        Assert.Equal(ad.CallToAction, helper.adCallToAction.text);
        if (withAdvertiser) Assert.Equal(ad.Advertiser, helper.adAdvertiser!.text);
        Assert.Equal(AdNetwork.AdapterClassName, helper.nativeAdsAdapter);
        Assert.Contains(ad, AdScreen.NativeAds);

        Host.Step(3);
        // Unlike the test of three impressions, this one takes no earlier reading, so it also
        // relies on the counter starting at 0.
        Assert.Equal(1, PlayerPrefs.GetInt(OldKavexHelper.PaidAdCountKey, 0));
        // The filter on the format keeps reports of other ad formats from disturbing the check.
        Assert.Single(Journal.Firebase("paid_ad_impression"), r => Param(r, "ad_format") == "native");
        var report = Assert.Single(AnalyticsRecorder.OfKind(AnalyticsSink.AppsFlyer, AnalyticsRecordKind.AdRevenue), r => Param(r, "ad_type") == "native");
        Assert.Equal("0.0019", Param(report, "revenue")); // 1900 micro-units
    }

    [Fact]
    public void A_native_ad_that_fails_to_load_is_asked_for_again_every_second()
    {
        // The outcomes are scripted inside the callback because LaunchAdmob sets Sdk just before
        // it launches; earlier, there would be no network of this launch to script.
        _box.LaunchAdmob(_ => _box.Sdk.Script(AdFormat.Native, AdLoadOutcome.NoFill(), AdLoadOutcome.NoFill()));
        _box.Fill();
        var helper = new GameObject("NativePanel").AddComponent<AdsMAXHelper>();
        helper.testAds = true;
        Host.StepSeconds(3.5f);

        // Each round finds one load waiting, answers it with no fill and sees none waiting right
        // after. The 1.5 s step then covers the one second pause, so the next load is waiting when
        // the loop comes round.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            Assert.Equal(1, _box.Sdk.PendingLoadsOf(AdFormat.Native));
            _box.Fill();
            Assert.Equal(0, _box.Sdk.PendingLoadsOf(AdFormat.Native));
            Host.StepSeconds(1.5f);
        }
        Assert.Equal(2, _box.Lines.Count(l => l.StartsWith("HandleNativeAdFailedToLoad " + AdErrorCode.NoFill + " -- ", StringComparison.Ordinal)));
        // Both scripted failures are used up, so this third load gets the network's normal answer
        // and the ad arrives.
        Assert.Equal(1, _box.Sdk.PendingLoadsOf(AdFormat.Native));
        _box.Fill();
        Host.Step();
        Assert.NotNull(helper.nativeAd);
    }

    /// <summary>
    /// A text shorter than the tail gives an empty string and not the text itself: "abc" with 6
    /// gives "". At exactly the tail's length the whole text comes back.
    /// </summary>
    [Theory]
    [InlineData("abc", 6, "")]
    [InlineData("", 6, "")]
    [InlineData(null, 6, "")]
    [InlineData(TestAdUnits.Interstitial, 6, "000002")]
    [InlineData("abcdef", 6, "abcdef")]
    public void GetLast_gives_the_tail_or_nothing_when_the_text_is_shorter(string? source, int tail, string expected) =>
        Assert.Equal(expected, AdsInstance.GetLast(source!, tail));

    /// <summary>
    /// Missing sections leave the values as they were without an error. A value of the wrong type,
    /// such as the number 5 for videoId, is reported, yet testAds beside it still takes effect. An
    /// array, an unfinished object and an empty text are each reported too.
    /// </summary>
    [Theory]
    [InlineData("{\"admob\": {\"testAds\": true, \"videoId\": \"v/1234567890\"}, \"ironSource\": {\"sdkKey\": \"k\"}}", true, "v/1234567890", "k", false)]
    [InlineData("{\"nativePanel\": {}}", false, "", "", false)]
    [InlineData("{\"admob\": {\"testAds\": true, \"videoId\": 5}}", true, "", "", true)]
    [InlineData("[]", false, "", "", true)]
    [InlineData("{", false, "", "", true)]
    [InlineData("", false, "", "", true)]
    public void Ad_settings_come_from_the_shipped_file_and_a_bad_file_is_reported(string json, bool testAds, string videoId, string sdkKey, bool reported)
    {
        var root = new GameObject("Ads");
        var admob = root.AddComponent<AdsInstanceAdmob>();
        var ironSource = root.AddComponent<AdsInstanceIronSource>();
        AdsConfig.Apply(json, "test.json", admob, ironSource);

        Assert.Equal(testAds, admob.testAds);
        Assert.Equal(videoId, admob.videoId);
        Assert.Equal(sdkKey, ironSource.sdkKey);
        Assert.Equal(reported, _box.Box.Lines(LogLevel.Error).Any(l => l.StartsWith("AdsConfig: test.json", StringComparison.Ordinal)));
    }

    [Fact]
    public void Null_ad_settings_keep_the_built_in_values_with_one_warning_each_and_the_rest_applies()
    {
        var root = new GameObject("Ads");
        var admob = root.AddComponent<AdsInstanceAdmob>();
        var ironSource = root.AddComponent<AdsInstanceIronSource>();
        // Copied before Apply runs, so the later comparison is with the original entries even if
        // the component's list is changed in place.
        var builtInDevices = admob.testDeviceIds.ToArray();
        AdsConfig.Apply("{\"admob\": {\"videoId\": null, \"bannerId\": \"b/1\", \"testDeviceIds\": null, \"interstitialId\": null}," +
                        " \"ironSource\": {\"sdkKey\": null}}", "test.json", admob, ironSource);

        Assert.Equal(("", "b/1", "", ""), (admob.videoId, admob.bannerId, admob.interstitialId, ironSource.sdkKey));
        Assert.Equal(builtInDevices, admob.testDeviceIds);
        var warnings = _box.Box.Lines(LogLevel.Warning).Where(l => l.StartsWith("AdsConfig: ", StringComparison.Ordinal)).ToList();
        // Cuts out the word between the prefix and the next space, which is the setting's path.
        // The expected order is that of the null members in the JSON.
        Assert.Equal(new[] { "admob.videoId", "admob.testDeviceIds", "admob.interstitialId", "ironSource.sdkKey" },
            warnings.Select(w => w["AdsConfig: ".Length..w.IndexOf(' ', "AdsConfig: ".Length)]));
        Assert.Empty(_box.Box.Lines(LogLevel.Error));

        // A second Apply on the same components replaces the device list and does not add to it,
        // so just the two valid ids remain.
        AdsConfig.Apply("{\"admob\": {\"testDeviceIds\": [\"A1\", null, \"B2\"]}}", "test.json", admob, ironSource);
        Assert.Equal(new[] { "A1", "B2" }, admob.testDeviceIds);
        Assert.Contains(_box.Box.Lines(LogLevel.Warning), l => l == "AdsConfig: admob.testDeviceIds[1] is null; the entry is dropped");
    }

    /// <summary>
    /// Notes each step it is asked about and adds one parameter of its own, which lets the test
    /// prove that the script's output is what gets sent.
    /// </summary>
    private sealed class TaggingScript : CustomGetTrackingScript
    {
        public readonly List<(int Step, AdTypeLog Type)> Seen = new();

        /// <summary>
        /// As an iterator it runs only when its result is enumerated, so a step enters Seen at that
        /// moment and not at the call.
        /// </summary>
        public override IEnumerable<LogParameter> GetAdmobLog(int step, IEnumerable<LogParameter> input, AdTypeLog adType)
        {
            // The lock guards the list against calls from several threads and is released before
            // the first yield, so it is not held while the caller works through the parameters.
            lock (Seen) Seen.Add((step, adType));
            foreach (var p in base.GetAdmobLog(step, input, adType)) yield return p;
            yield return new LogParameter("ad_kind", adType.ToString());
        }
    }

    [Fact]
    public void A_tracking_script_sees_every_lifecycle_step_and_its_parameters_are_the_ones_sent()
    {
        TaggingScript script = null!;
        _box.LaunchAdmob(root =>
        {
            script = root.AddComponent<TaggingScript>();
            root.GetComponent<FireBaseController>()!.customTrackingScript = script;
        });
        _box.Fill();
        _box.At(10);
        _box.Ads.ShowVideoAds(() => { }, "Revive", Array.Empty<LogParameter>());
        Host.Step(2);
        // The order matters: close is pressed only if watching to the end succeeded, and the
        // reward event is expected after that.
        Assert.True(AdScreen.WatchToEnd() && AdScreen.PressClose());
        Host.Step();

        var rewarded = script.Seen.Where(s => s.Type == AdTypeLog.rewarded_video).Select(s => s.Step).ToList();
        // Only the first five steps are compared, in order, so further steps may follow them.
        Assert.Equal(new[] { 3, 4, 10, 13, 12 }, rewarded.Take(5));
        Assert.Contains((3, AdTypeLog.banner), script.Seen);
        Assert.Contains((3, AdTypeLog.interstitial), script.Seen);
        var earned = Assert.Single(Journal.Firebase("admob_reward_earn"));
        // The response id is not known beforehand, so it is taken from the record itself. The rest
        // is fixed, with the script's ad_kind after the built-in parameters.
        Assert.Equal("ad_source:string=LocalAdNetwork.Adapter|ad_response_id:string=" + Param(earned, "ad_response_id") + "|ad_kind:string=rewarded_video", Journal.Describe(earned));
    }

    [Fact]
    public void The_base_tracking_script_passes_the_parameters_through_unchanged_and_lazily()
    {
        var script = new GameObject("Script").AddComponent<CustomGetTrackingScript>();
        int pulled = 0;
        IEnumerable<LogParameter> Input()
        {
            pulled++;
            yield return new LogParameter("a", "1");
            pulled++;
            yield return new LogParameter("b", 2);
        }

        var output = script.GetAdmobLog(4, Input(), AdTypeLog.banner);
        // This must come before the output is enumerated. Had the script read its input during the
        // call, the counter would already have moved.
        Assert.Equal(0, pulled);
        Assert.Equal(new[] { "a=1", "b=2" }, output.Select(p => p.ToString()));
    }
}
