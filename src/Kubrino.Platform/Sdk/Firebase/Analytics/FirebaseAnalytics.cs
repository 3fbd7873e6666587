/*
 * Turns analytics calls into timestamped records for the journal. The shorter LogEvent overloads
 * wrap their arguments and end in the one taking a Parameter array; that one, the two setters and
 * the collection switch all go through the private Append. Append alone tests the shared
 * collection flag, so new kinds of record must pass through it to respect the switch.
 */
namespace Kubrino.Platform.Sdk.Firebase.Analytics;

/// <summary>
/// Local analytics service: events, user properties and the user id go to the analytics journal
/// (<see cref="AnalyticsRecorder"/>, sink <see cref="AnalyticsSink.Firebase"/>). Any thread may call.
/// </summary>
public static class FirebaseAnalytics
{
    public const string EventScreenView = "screen_view";
    public const string EventEarnVirtualCurrency = "earn_virtual_currency";
    public const string EventSpendVirtualCurrency = "spend_virtual_currency";
    public const string EventLevelUp = "level_up";
    public const string ParameterScreenName = "screen_name";
    public const string ParameterScreenClass = "screen_class";
    public const string ParameterValue = "value";
    public const string ParameterVirtualCurrencyName = "virtual_currency_name";
    public const string ParameterItemName = "item_name";
    public const string ParameterCharacter = "character";
    public const string ParameterLevel = "level";

    /// <summary>
    /// Volatile because it is read and written without a lock, so a change made on one thread is
    /// seen by the others.
    /// </summary>
    private static volatile bool _collectionEnabled = true;

    static FirebaseAnalytics() => Engine.resetting += () => _collectionEnabled = true;

    public static bool CollectionEnabled => _collectionEnabled;

    /// <summary>While collection is off, events and properties are dropped.</summary>
    public static void SetAnalyticsCollectionEnabled(bool enabled)
    {
        _collectionEnabled = enabled;
        // Forced, since the flag is already updated: an unforced "false" record would be dropped
        // by the very switch it reports.
        Append(AnalyticsRecordKind.Collection, "collection", enabled ? "true" : "false", Array.Empty<AnalyticsParameter>(), force: true);
    }

    /// <summary>
    /// The explicit empty array selects the params overload; a bare LogEvent(name) would call
    /// itself without end.
    /// </summary>
    public static void LogEvent(string name) => LogEvent(name, Array.Empty<Parameter>());

    public static void LogEvent(string name, string parameterName, string parameterValue) =>
        LogEvent(name, new Parameter(parameterName, parameterValue));

    /// <summary>
    /// An int argument binds here rather than to the double overload, so 5 is recorded as the long
    /// 5.
    /// </summary>
    public static void LogEvent(string name, string parameterName, long parameterValue) =>
        LogEvent(name, new Parameter(parameterName, parameterValue));

    public static void LogEvent(string name, string parameterName, double parameterValue) =>
        LogEvent(name, new Parameter(parameterName, parameterValue));

    public static void LogEvent(string name, params Parameter[] parameters)
    {
        if (string.IsNullOrEmpty(name))
        {
            Debug.LogError("FirebaseAnalytics: an event needs a name; dropped");
            return;
        }
        var list = new AnalyticsParameter[parameters?.Length ?? 0];
        // A null element becomes a nameless, valueless entry, so three parameters still give three
        // entries in the same positions.
        for (int i = 0; i < list.Length; i++) list[i] = parameters![i]?.ToRecord() ?? new AnalyticsParameter("", null);
        Append(AnalyticsRecordKind.Event, name, null, list);
    }

    /// <summary>
    /// Unlike an event, a property with a null name is still recorded, under an empty name.
    /// </summary>
    public static void SetUserProperty(string name, string? value) =>
        Append(AnalyticsRecordKind.UserProperty, name ?? "", value, Array.Empty<AnalyticsParameter>());

    public static void SetUserId(string? id) =>
        Append(AnalyticsRecordKind.UserId, "user_id", id, Array.Empty<AnalyticsParameter>());

    private static void Append(AnalyticsRecordKind kind, string name, string? value, IReadOnlyList<AnalyticsParameter> parameters, bool force = false)
    {
        if (!force && !_collectionEnabled) return;
        AnalyticsRecorder.Append(new AnalyticsRecord(AnalyticsSink.Firebase, kind, name, value, parameters, Clock.UtcNow));
    }
}
