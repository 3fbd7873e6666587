namespace Kubrino.Platform.Sdk.Firebase.RemoteConfig;

/// <summary>Why the most recent fetch failed.</summary>
public enum FetchFailureReason
{
    None = 0,
    /// <summary>The server asked us to wait; see <see cref="ConfigInfo.ThrottledEndTime"/>.</summary>
    Throttled = 1,
    /// <summary>No URL, offline, a timeout, an error status or an answer that is not a JSON object.</summary>
    Error = 2,
}
