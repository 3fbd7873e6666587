namespace Kubrino.Game;

/// <summary>Where the remote configuration's fetching stands.</summary>
public enum ConfigFetchStatus
{
    NotStarted = 0,
    Fetching = 1,
    /// <summary>The last fetch task completed successfully.</summary>
    Fetched = 2,
    /// <summary>The last fetch task failed.</summary>
    FetchedFail = 3,
}
