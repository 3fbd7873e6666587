namespace Kubrino.Platform.Sdk.Firebase;

/// <summary>
/// The desktop's Firebase layer. Its services (analytics, remote configuration, crash log,
/// installations) are local, so the dependency check always finds them available unless a test
/// says otherwise.
/// </summary>
public sealed class FirebaseApp
{
    private FirebaseApp() { }

    static FirebaseApp() => Engine.resetting += () => StatusOverride = null;

    /// <summary>The default application; one per process.</summary>
    public static FirebaseApp DefaultInstance { get; } = new();

    public string Name => "[DEFAULT]";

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

    public override string ToString() => Name;
}
