namespace Kubrino.Platform.Sdk.Attribution;

/// <summary>
/// Local attribution service: events with text maps and the customer user id go to the analytics
/// journal (<see cref="AnalyticsRecorder"/>, sink <see cref="AnalyticsSink.AppsFlyer"/>). Any thread may call.
/// </summary>
public static class AppsFlyer
{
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
}
