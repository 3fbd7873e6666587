namespace Kubrino.Platform.Sdk.Firebase.RemoteConfig;

/// <summary>
/// Fetch information. Times are UTC; <see cref="FetchTime"/> is <see cref="DateTime.MinValue"/>
/// until a fetch has succeeded.
/// </summary>
public sealed record ConfigInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTime ThrottledEndTime,
    DateTime FetchTime);
