namespace Kubrino.Platform.Sdk;

/// <summary>
/// Counts engine resets. Work that an SDK queued for the main thread before a reset belongs to
/// the previous run and is dropped when its epoch no longer matches.
/// </summary>
internal static class SdkEpoch
{
    private static int _value;

    static SdkEpoch() => Engine.resetting += () => Interlocked.Increment(ref _value);

    public static int Current => Volatile.Read(ref _value);

    /// <summary>Queues <paramref name="action"/> for the main thread unless an engine reset happens first.</summary>
    public static void Post(Action action)
    {
        int epoch = Current;
        MainThread.Enqueue(() =>
        {
            if (epoch == Current) action();
        });
    }
}
