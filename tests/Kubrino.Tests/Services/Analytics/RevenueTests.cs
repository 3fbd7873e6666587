/*
 * Checks where one ad revenue call ends up: as a Firebase event and as an AppsFlyer ad revenue
 * report, with the network name and mediation code worked out from the adapter class and the ad
 * platform. The constructor opens the Firebase gate and starts the attribution side, a test calls
 * LogRevenue, and the result is read back from the recorder, mostly through Journal's one-line
 * text form. That form includes parameter order and type, so reordering parameters or changing a
 * number's type fails a test even when the values are right.
 */
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.Sdk;
using Kubrino.Platform.Sdk.Attribution;
using Kubrino.Tests.Board;

namespace Kubrino.Tests.Services.Analytics;

public sealed class RevenueTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the static flag is true
    /// again even after a test has cleared it.
    /// </summary>
    public RevenueTests()
    {
        KavexAnalyticTracker.FirebaseReady = true;
        AppsFlyerAdRevenue.Start();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_paid_impression_sends_nine_parameters_to_firebase_and_a_revenue_report_to_attribution()
    {
        KavexAnalyticTracker.LogRevenue(AdsPlatform.googleadmob, "com.google.ads.mediation.admob.AdMobAdapter", 0.0123, "Precise",
            AdTypeLog.rewarded, "fid-1", "revive", "USD");

        // valuemicros is 0.0123 × 1,000,000 = 12300. The long value is 0.0123 narrowed to a float
        // and widened again, whereas the attribution report below keeps the double as given.
        var paid = Assert.Single(Journal.Firebase("paid_ad_impression"));
        Assert.Equal(
            "valuemicros:double=12300|value:double=0.012299999594688416"
            + "|currency:string=USD|precision:string=Precise|ad_format:string=rewarded|fb_instance_id:string=fid-1"
            + "|ad_placement:string=revive|ad_source:string=admob|ad_platform:string=googleadmob",
            Journal.Describe(paid));

        var report = Assert.Single(AnalyticsRecorder.OfKind(AnalyticsSink.AppsFlyer, AnalyticsRecordKind.AdRevenue));
        Assert.Equal(
            "monetization_network:string=admob|mediation_network:string=GoogleAdMob|currency:string=USD|revenue:double=0.0123"
            + "|af_quantity:string=1|ad_type:string=rewarded|ad_unit:string=rewarded|placement:string=revive|segment:string=revive",
            Journal.Describe(report));
        Assert.Contains(_log.Lines, l => l.text == "pelko logAdRevenue adapter:com.google.ads.mediation.admob.AdMobAdapter,platform:googleadmob,revenue0.0123");
        Assert.Contains("\"kind\":\"ad_revenue\"", File.ReadAllText(AnalyticsRecorder.JournalPath(AnalyticsSink.AppsFlyer)));
    }

    [Fact]
    public void Before_analytics_is_ready_only_the_attribution_report_goes_out()
    {
        KavexAnalyticTracker.FirebaseReady = false;
        // With an empty adapter name the network falls back to the platform's own default, hence
        // applovinmax in the report.
        KavexAnalyticTracker.LogRevenue(AdsPlatform.applovinmax, "", 1, "estimated", AdTypeLog.interstitial, "", "", "EUR");

        Assert.Empty(Journal.Firebase("paid_ad_impression"));
        Assert.Equal("applovinmax", Assert.Single(AnalyticsRecorder.OfKind(AnalyticsSink.AppsFlyer, AnalyticsRecordKind.AdRevenue)).Parameter("monetization_network")?.Value);
    }

    /// <summary>
    /// A table match wins over the platform, as MaxAdapter under googleadmob gives applovinmax.
    /// Without a match the platform decides: com.example.Nothing becomes ironsource or admob.
    /// </summary>
    [Theory]
    [InlineData("com.google.ads.mediation.admob.AdMobAdapter", AdsPlatform.googleadmob, "admob")]
    [InlineData("com.google.ads.mediation.GoogleAdManagerAdapter", AdsPlatform.googleadmob, "googleadmanager")]
    [InlineData("com.google.ads.mediation.facebook.FacebookMediationAdapter", AdsPlatform.googleadmob, "facebook")]
    [InlineData("com.applovin.mediation.MaxAdapter", AdsPlatform.googleadmob, "applovinmax")]
    [InlineData("com.google.ads.mediation.mintegral.MintegralMediationAdapter", AdsPlatform.googleadmob, "mintegral")]
    [InlineData("google.Unknown.Thing", AdsPlatform.ironsource, "ironsource")] // only the last piece counts
    [InlineData("", AdsPlatform.applovinmax, "applovinmax")]
    [InlineData("com.example.Nothing", AdsPlatform.ironsource, "ironsource")]
    [InlineData("com.example.Nothing", AdsPlatform.googleadmob, "admob")]
    public void Network_names_come_from_the_ordered_table_else_the_platform_default(string adapter, AdsPlatform platform, string expected) =>
        Assert.Equal(expected, KavexTrackingHelper.GetNetworkName(adapter, platform));

    [Theory]
    [InlineData(AdsPlatform.applovinmax, 3)]
    [InlineData(AdsPlatform.googleadmob, 1)]
    [InlineData(AdsPlatform.ironsource, 2)]
    public void Mediation_codes_are_the_revenue_services(AdsPlatform platform, int code) =>
        Assert.Equal(code, (int)KavexAnalyticTracker.GetNetworkType(platform));

    [Fact]
    public void An_unknown_platform_is_reported_and_nothing_is_sent()
    {
        // 9 is no declared platform. LogRevenue logs an error and returns without throwing, while
        // GetDefault throws for the same value. Firebase is ready here, so the platform alone
        // stops both sinks.
        KavexAnalyticTracker.LogRevenue((AdsPlatform)9, "x", 1, "p", AdTypeLog.banner, "", "banner", "USD");

        Assert.Empty(AnalyticsRecorder.Records);
        Assert.Contains(_log.At(LogLevel.Error), l => l.Contains("unknown ad platform 9"));
        Assert.Throws<ArgumentOutOfRangeException>(() => KavexTrackingHelper.GetDefault((AdsPlatform)9));
    }
}
