using System.Collections;
using System.Text.Json;
using Kubrino.Platform.Sdk.Attribution;
using Kubrino.Platform.Sdk.Firebase.Analytics;
using Kubrino.Platform.Sdk.Firebase.Crashlytics;
using FirebaseParameter = Kubrino.Platform.Sdk.Firebase.Analytics.Parameter;

namespace Kubrino.Game;

/// <summary>
/// The AppsFlyer bridge: starts attribution with the customer user id, sends events with text
/// maps, and reports the install's conversion data to Firebase once per install, attribution
/// fields first. It reports itself initialized 2 s after start-up so the kernel never waits on
/// the attribution service.
/// </summary>
public class AppFlyerController : BaseService, IAppsFlyerConversionData
{
    public const string CustomerUserIdKey = "CustomerUserId";
    public const string ConversionLoggedKey = "ConversionLogged";
    public const string ConversionEventName = "af_conversion_data";
    public const int MaxConversionParameters = 25;
    public const int MaxConversionValueLength = 100;
    public const float InitializedDelaySeconds = 2f;
    public const float AfterFirebaseReadySeconds = 3f;

    /// <summary>Where the developer key comes from when <see cref="devKey"/> is empty: this environment variable, then <see cref="SettingsAssetName"/>.</summary>
    public const string DevKeyEnvironmentVariable = "KUBRINO_APPSFLYER_DEV_KEY";

    /// <summary>Assets-folder JSON object whose "devKey" member holds the developer key.</summary>
    public const string SettingsAssetName = "attribution.json";

    private static readonly object _idLock = new();

    /// <summary>The developer key; empty reads it from the deployment settings (<see cref="DevKey"/>).</summary>
    public string devKey = "";
    /// <summary>The store application id.</summary>
    public string appID_GP = "";
    public string appID_IOS = "";
    /// <summary>Not used on this platform.</summary>
    public string UWPAppID = "";
    public bool isDebug;

    /// <summary>A conversion field as sent: a Firebase text parameter with its priority and its log text.</summary>
    public sealed class Parameter
    {
        public Parameter(string key, string value, int order)
        {
            param = new FirebaseParameter(key, value);
            this.order = order;
            log = key + "=" + value;
        }

        public FirebaseParameter param;
        public int order;
        public string log;
    }

    /// <summary>The id attribution and analytics know this install by; created and kept on first use.</summary>
    public static string CustomerUserId
    {
        get
        {
            lock (_idLock)
            {
                if (!PlayerPrefs.HasKey(CustomerUserIdKey))
                {
                    PlayerPrefs.SetString(CustomerUserIdKey, KavexARM.Util.generateKavexARMUserID());
                    // Once per install: the id must not change if this session ends abruptly.
                    PlayerPrefs.Save();
                }
                return PlayerPrefs.GetString(CustomerUserIdKey, "");
            }
        }
        set
        {
            lock (_idLock) PlayerPrefs.SetString(CustomerUserIdKey, value ?? "");
        }
    }

    /// <summary>The conversion data has been reported for this install.</summary>
    public static bool ConversionLogged
    {
        get => PlayerPrefs.GetInt(ConversionLoggedKey, 0) == 1;
        set => PlayerPrefs.SetInt(ConversionLoggedKey, value ? 1 : 0);
    }

    /// <summary>The same mark as <see cref="ConversionLogged"/>.</summary>
    public static bool Firebase
    {
        get => ConversionLogged;
        set => ConversionLogged = value;
    }

    /// <summary><see cref="devKey"/>, else the deployment setting; empty when neither is set.</summary>
    public string DevKey => !string.IsNullOrEmpty(devKey) ? devKey : SettingsDevKey();

    public override void Register()
    {
        AppsFlyer.SetCustomerUserId(CustomerUserId);
        AppsFlyer.SetIsDebug(isDebug);
        AppsFlyer.InitSdk(DevKey, appID_GP, this);
        AppsFlyer.StartSdk();
        AppsFlyerAdRevenue.Start();
        StartCoroutine(InitializeLater());
        StartCoroutine(BindUserIdWhenAnalyticsReady());
    }

    private IEnumerator InitializeLater()
    {
        yield return new WaitForSeconds(InitializedDelaySeconds);
        Initialized = true;
    }

    private IEnumerator BindUserIdWhenAnalyticsReady()
    {
        yield return new WaitUntil(() => KavexAnalyticTracker.FirebaseReady);
        yield return new WaitForSeconds(AfterFirebaseReadySeconds);
        var id = CustomerUserId;
        FirebaseAnalytics.SetUserId(id);
        Crashlytics.SetUserId(id);
    }

    public void SendEvent(string eventName, Dictionary<string, string?>? values) => AppsFlyer.SendEvent(eventName, values);

    public void SendEvent(string eventName) => AppsFlyer.SendEvent(eventName, null);

    // ---- attribution callbacks (main thread) ----------------------------------------------------

    public void onConversionDataSuccess(string conversionData)
    {
        AppsFlyer.AFLog("didReceiveConversionData", conversionData);
        if (ConversionLogged) return;
        Debug.Log("pelko first conversionData: " + conversionData);
        if (this == null || !isActiveAndEnabled)
        {
            Debug.LogError("AppFlyerController: inactive, the conversion data waits for a later launch");
            return;
        }
        StartCoroutine(ReportConversionData(conversionData ?? ""));
    }

    public void onConversionDataFail(string error) => AppsFlyer.AFLog("didReceiveConversionDataWithError", error);

    public void onAppOpenAttribution(string attributionData) => AppsFlyer.AFLog("onAppOpenAttribution", attributionData);

    public void onAppOpenAttributionFailure(string error) => AppsFlyer.AFLog("onAppOpenAttributionFailure", error);

    private IEnumerator ReportConversionData(string text)
    {
        yield return new WaitUntil(() => KavexAnalyticTracker.FirebaseReady);
        yield return new WaitForSeconds(AfterFirebaseReadySeconds);
        if (ConversionLogged) yield break; // another delivery of this launch got here first

        // Parsed before the mark is set: text that cannot be reported must not use up the one report of the install.
        var fields = ParseConversionData(text);
        if (fields is null)
        {
            Debug.LogError("pelko: the conversion data is not a JSON object; nothing is reported");
            yield break;
        }
        var firebase = Kernel.Lookup<FireBaseController>("the af_conversion_data event");
        if (firebase is null) yield break;

        ConversionLogged = true;
        PlayerPrefs.Save();
        Debug.Log("pelko: FonConversionDataSuccess" + text);

        var kept = fields.OrderBy(p => p.order).Take(MaxConversionParameters).ToArray();
        Debug.Log("pelko: " + string.Join(",", kept.Select(p => p.log)));
        firebase.LogEvent(ConversionEventName, kept.Select(p => p.param).ToArray());
    }

    /// <summary>
    /// One parameter per member with a value whose text is at most 100 characters, in the text's
    /// order (a repeated key keeps its first value); null when the text is not a JSON object. A
    /// member whose name or text is not valid Unicode (a lone surrogate escape) is left out, logged.
    /// </summary>
    internal static List<Parameter>? ParseConversionData(string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text ?? ""); }
        catch (JsonException) { return null; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var list = new List<Parameter>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                index++;
                string name, valueText;
                var value = member.Value;
                try
                {
                    name = member.Name;
                    if (value.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined) continue;
                    valueText = value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : value.GetRawText();
                }
                catch (InvalidOperationException)
                {
                    Debug.LogWarning($"pelko: conversion data member {index} is not valid Unicode; left out");
                    continue;
                }
                if (valueText.Length > MaxConversionValueLength) continue;
                if (!seen.Add(name)) continue;
                list.Add(new Parameter(name, valueText, GetPrior(name)));
            }
            return list;
        }
    }

    /// <summary>Sort key of a conversion field: attribution fields 0, sub-parameters and flags 1, click details 2.</summary>
    public static int GetPrior(string key)
    {
        key ??= "";
        switch (key)
        {
            case "click_time ":
            case "af_status":
            case "media_source":
            case "campaign_id":
            case "campaign":
            case "advertising_id":
            case "adgroup_id":
            case "is_retargeting":
            case "retargeting_conversion_type":
            case "engmnt_source":
            case "ts":
            case "channel":
            case "adset":
            case "adset_id":
            case "ad":
            case "ad_id":
            case "ad_type":
            case "dma":
                return 0;
        }
        foreach (var prefix in PriorityOnePrefixes)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) return 1;
        return key is "clickid" or "match_type" or "is_branded_link" or "http_referrer " ? 2 : 0;
    }

    private static readonly string[] PriorityOnePrefixes = { "af_sub", "iscache", "af_r", "is_universal_link", "af_click_lookback", "is_incentivized" };

    private static string SettingsDevKey()
    {
        var env = Environment.GetEnvironmentVariable(DevKeyEnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env.Trim();
        var text = Resources.LoadText(SettingsAssetName);
        if (text is null) return "";
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("devKey", out var key) && key.ValueKind == JsonValueKind.String)
                return key.GetString() ?? "";
            Debug.LogError($"AppFlyerController: {SettingsAssetName} has no text member \"devKey\"");
        }
        catch (JsonException e)
        {
            Debug.LogError($"AppFlyerController: {SettingsAssetName} is not valid JSON ({e.Message})");
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Debug.LogError($"AppFlyerController: {SettingsAssetName} holds text that is not valid Unicode ({e.Message})");
        }
        return "";
    }
}
