namespace Kubrino.Game;

/// <summary>What the remote-following preference values share.</summary>
internal static class RemotePref
{
    /// <summary>A fetch has completed, successfully or not.</summary>
    public static bool FetchCompleted =>
        SharedRemoteConfigController.FetchStatus is ConfigFetchStatus.Fetched or ConfigFetchStatus.FetchedFail;

    /// <summary>
    /// Stores and writes the store to disk: these values change only when the remote side changes
    /// them, and the next launch must start from the new value even if this one is cut short.
    /// </summary>
    public static void Store(Action write)
    {
        write();
        PlayerPrefs.Save();
    }
}
