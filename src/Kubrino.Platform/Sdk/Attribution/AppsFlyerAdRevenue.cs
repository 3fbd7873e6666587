namespace Kubrino.Platform.Sdk.Attribution;

/// <summary>
/// Local ad-revenue service: each report goes to the analytics journal (sink
/// <see cref="AnalyticsSink.AppsFlyer"/>, kind <see cref="AnalyticsRecordKind.AdRevenue"/>).
/// Reports made before <see cref="Start"/> are dropped with a warning, as the module is not
/// running yet. Any thread may call.
/// </summary>
public static class AppsFlyerAdRevenue
{
    public const string RecordName = "ad_revenue";

    private static volatile bool _started;

    static AppsFlyerAdRevenue() => Engine.resetting += () => _started = false;

    public static bool IsStarted => _started;

    public static void Start() => _started = true;

    /// <summary>Reports <paramref name="data"/> with the extra values in the map's order.</summary>
    public static void LogAdRevenue(AFAdRevenueData data, IEnumerable<KeyValuePair<string, string?>>? additionalParameters)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!_started)
        {
            Debug.LogWarning("AppsFlyerAdRevenue: the module is not started; the report is dropped");
            return;
        }
        var list = new List<AnalyticsParameter>
        {
            new("monetization_network", data.monetizationNetwork ?? ""),
            new("mediation_network", data.mediationNetwork.ToString()),
            new("currency", data.currencyIso4217Code ?? ""),
            new("revenue", data.eventRevenue),
        };
        if (additionalParameters is not null)
            foreach (var (key, value) in additionalParameters) list.Add(new AnalyticsParameter(key, value));
        AnalyticsRecorder.Append(new AnalyticsRecord(AnalyticsSink.AppsFlyer, AnalyticsRecordKind.AdRevenue, RecordName, null, list, Clock.UtcNow));
    }
}
