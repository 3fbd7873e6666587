namespace Kubrino.Platform.Sdk.Attribution;

/// <summary>
/// Local attribution service: events with text maps and the customer user id go to the analytics
/// journal (<see cref="AnalyticsRecorder"/>, sink <see cref="AnalyticsSink.AppsFlyer"/>). On
/// <see cref="StartSdk"/> the install's conversion data is read once from an optional JSON file
/// (<see cref="ConversionDataPath"/>, else <c>conversion.json</c> in the data directory) and handed,
/// as its text, to the receiver on the main thread; without the file the install is organic and
/// nothing is delivered. Any thread may call.
/// </summary>
public static class AppsFlyer
{
    public const string ConversionFileName = "conversion.json";
    public const string ConversionPathEnvironmentVariable = "KUBRINO_CONVERSION_DATA";

    /// <summary>Conversion files larger than this are refused as failed conversion data.</summary>
    public const int MaxConversionBytes = 64 * 1024;

    private static readonly object _lock = new();
    private static IAppsFlyerConversionData? _receiver;
    private static string _devKey = "";
    private static string _appId = "";
    private static bool _started;
    private static volatile bool _debug;

    static AppsFlyer() => Engine.resetting += Reset;

    /// <summary>
    /// The conversion data file; null or blank falls back to <see cref="ConversionPathEnvironmentVariable"/>,
    /// then to <c>conversion.json</c> in the data directory. A host setting: survives engine resets.
    /// </summary>
    public static string? ConversionDataPath { get; set; }

    /// <summary>Where store pages are opened for a cross-promotion click; the app id is appended.</summary>
    public static string StorePageBase { get; set; } = "https://play.google.com/store/apps/details?id=";

    public static string EffectiveConversionDataPath
    {
        get
        {
            if (!string.IsNullOrWhiteSpace(ConversionDataPath)) return ConversionDataPath;
            var env = Environment.GetEnvironmentVariable(ConversionPathEnvironmentVariable);
            if (!string.IsNullOrWhiteSpace(env)) return env;
            return Path.Combine(DataPaths.DataDirectory, ConversionFileName);
        }
    }

    public static bool IsDebug => _debug;

    public static bool IsStarted
    {
        get { lock (_lock) return _started; }
    }

    /// <summary>The developer key and app id given to <see cref="InitSdk"/>.</summary>
    public static (string DevKey, string AppId) Settings
    {
        get { lock (_lock) return (_devKey, _appId); }
    }

    /// <summary>With debug on, <see cref="AFLog"/> lines reach the engine log.</summary>
    public static void SetIsDebug(bool debug) => _debug = debug;

    public static void InitSdk(string devKey, string appId, IAppsFlyerConversionData? receiver)
    {
        lock (_lock)
        {
            _devKey = devKey ?? "";
            _appId = appId ?? "";
            _receiver = receiver;
        }
        if (string.IsNullOrEmpty(devKey)) Debug.LogWarning("AppsFlyer: no developer key is set; events are kept locally only");
    }

    /// <summary>Starts the service once per launch; the conversion data follows on the main thread.</summary>
    public static void StartSdk()
    {
        IAppsFlyerConversionData? receiver;
        lock (_lock)
        {
            if (_started) return;
            _started = true;
            receiver = _receiver;
        }
        if (receiver is null) return;
        var (text, error) = ReadConversionData();
        if (text is not null) SdkEpoch.Post(() => receiver.onConversionDataSuccess(text));
        else if (error is not null) SdkEpoch.Post(() => receiver.onConversionDataFail(error));
    }

    /// <summary>Hands <paramref name="conversionData"/> to the receiver on the main thread, as the service does when it learns more about the install.</summary>
    public static void DeliverConversionData(string conversionData)
    {
        IAppsFlyerConversionData? receiver;
        lock (_lock) receiver = _receiver;
        if (receiver is null) return;
        SdkEpoch.Post(() => receiver.onConversionDataSuccess(conversionData ?? ""));
    }

    private static (string? Text, string? Error) ReadConversionData()
    {
        var path = EffectiveConversionDataPath;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return (null, null);
            if (info.Length > MaxConversionBytes) return (null, $"conversion data file is larger than {MaxConversionBytes} bytes");
            return (RegularFile.ReadAllText(path, MaxConversionBytes), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, "conversion data could not be read: " + e.Message);
        }
    }

    /// <summary>The service's own log: written to the engine log while debug is on.</summary>
    public static void AFLog(string methodName, string text)
    {
        if (_debug) Debug.Log($"AppsFlyer {methodName}: {text}");
    }

    /// <summary>Sends <paramref name="eventName"/> with its values in the map's order; null values stay null.</summary>
    public static void SendEvent(string eventName, IEnumerable<KeyValuePair<string, string?>>? values)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            Debug.LogError("AppsFlyer: an event needs a name; dropped");
            return;
        }
        var list = values?.Select(kv => new AnalyticsParameter(kv.Key, kv.Value)).ToArray() ?? Array.Empty<AnalyticsParameter>();
        AnalyticsRecorder.Append(new AnalyticsRecord(AnalyticsSink.AppsFlyer, AnalyticsRecordKind.Event, eventName, null, list, Clock.UtcNow));
    }

    public static void SetCustomerUserId(string? id) =>
        AnalyticsRecorder.Append(new AnalyticsRecord(AnalyticsSink.AppsFlyer, AnalyticsRecordKind.UserId, "customer_user_id", id, Array.Empty<AnalyticsParameter>(), Clock.UtcNow));

    /// <summary>Attributes a cross-promotion click to <paramref name="appId"/> and opens its store page.</summary>
    public static void AttributeAndOpenStore(string appId, string campaign, IEnumerable<KeyValuePair<string, string?>>? parameters, MonoBehaviour? host)
    {
        if (string.IsNullOrEmpty(appId))
        {
            Debug.LogError("AppsFlyer: a cross-promotion click needs an app id; dropped");
            return;
        }
        SendEvent("cross_promotion_click", CrossPromotion(appId, campaign, parameters));
        Application.OpenURL(StorePageBase + Uri.EscapeDataString(appId));
    }

    public static void RecordCrossPromoteImpression(string appId, string campaign, IEnumerable<KeyValuePair<string, string?>>? parameters)
    {
        if (string.IsNullOrEmpty(appId))
        {
            Debug.LogError("AppsFlyer: a cross-promotion impression needs an app id; dropped");
            return;
        }
        SendEvent("cross_promotion_impression", CrossPromotion(appId, campaign, parameters));
    }

    private static IEnumerable<KeyValuePair<string, string?>> CrossPromotion(string appId, string campaign, IEnumerable<KeyValuePair<string, string?>>? parameters)
    {
        yield return new("app_id", appId);
        yield return new("campaign", campaign ?? "");
        if (parameters is null) yield break;
        foreach (var p in parameters) yield return p;
    }

    private static void Reset()
    {
        lock (_lock)
        {
            _receiver = null;
            _devKey = "";
            _appId = "";
            _started = false;
        }
        _debug = false;
    }
}
