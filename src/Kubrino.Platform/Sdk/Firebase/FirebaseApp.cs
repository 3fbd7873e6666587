namespace Kubrino.Platform.Sdk.Firebase;

/// <summary>
/// The desktop's Firebase layer. Its services (analytics, remote configuration) are local, so
/// the dependency check always finds them available unless a test says otherwise.
/// </summary>
public static class FirebaseApp
{
    static FirebaseApp() => Engine.resetting += () => StatusOverride = null;

    /// <summary>When set, the dependency check reports this status (tests of the unavailable path).</summary>
    public static DependencyStatus? StatusOverride { get; set; }

    /// <summary>
    /// Checks that the Firebase services can be used. The task completes on the main thread, on
    /// the next frame at the earliest.
    /// </summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var tcs = new TaskCompletionSource<DependencyStatus>();
        var status = StatusOverride ?? DependencyStatus.Available;
        SdkEpoch.Post(() => tcs.TrySetResult(status));
        return tcs.Task;
    }
}
