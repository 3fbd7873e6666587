namespace Kubrino.Platform.Sdk;

/// <summary>What an analytics call did.</summary>
public enum AnalyticsRecordKind
{
    /// <summary>A named event with parameters.</summary>
    Event = 0,
    /// <summary>A user property: <see cref="AnalyticsRecord.Name"/> set to <see cref="AnalyticsRecord.Value"/>.</summary>
    UserProperty = 1,
    /// <summary>The user id (or customer user id) set to <see cref="AnalyticsRecord.Value"/>.</summary>
    UserId = 2,
    /// <summary>Collection switched on or off (<see cref="AnalyticsRecord.Value"/> "true"/"false").</summary>
    Collection = 3,
    /// <summary>An ad-revenue report named "ad_revenue": network, mediation, currency and revenue, then the extra values.</summary>
    AdRevenue = 4,
}
