namespace Kubrino.Platform.Sdk.Ads;

/// <summary>
/// The SDK's way back to the main thread: the action runs at the start of the next frame, whichever
/// thread asked (the main thread included). Work queued before an engine reset is dropped.
/// </summary>
public static class AdDispatcher
{
    public static void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        SdkEpoch.Post(action);
    }
}
