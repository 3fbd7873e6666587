namespace Kubrino.Platform.Sdk.Firebase.RemoteConfig;

/// <summary>How the most recent fetch went.</summary>
public enum LastFetchStatus
{
    NoFetchYet = 0,
    Success = 1,
    Failure = 2,
    /// <summary>A fetch is still on its way.</summary>
    Pending = 3,
}
