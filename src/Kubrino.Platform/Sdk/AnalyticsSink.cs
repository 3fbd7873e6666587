namespace Kubrino.Platform.Sdk;

/// <summary>The analytics service a record was sent to; also the journal file's name.</summary>
public enum AnalyticsSink
{
    Firebase = 0,
    AppsFlyer = 1,
    /// <summary>The social SDK's app events.</summary>
    Facebook = 2,
}
