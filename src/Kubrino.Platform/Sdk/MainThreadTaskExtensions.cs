namespace Kubrino.Platform.Sdk;

/// <summary>
/// Continuations that run on the engine's main thread, whatever thread completed the task. A
/// continuation whose task completes after an engine reset is dropped: it belongs to the old run.
/// </summary>
public static class MainThreadTaskExtensions
{
    public static void ContinueWithOnMainThread(this Task task, Action<Task> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(continuation);
        Schedule(task, () => continuation(task));
    }

    public static void ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(continuation);
        Schedule(task, () => continuation(task));
    }

    private static void Schedule(Task task, Action run)
    {
        int epoch = SdkEpoch.Current;
        if (task.IsCompleted)
        {
            // Never run inside the caller: it may still be setting up what the continuation reads.
            SdkEpoch.Post(run);
            return;
        }
        task.ContinueWith(_ =>
        {
            if (epoch != SdkEpoch.Current) return;
            // The local SDKs complete their tasks on the main thread while it drains its queue;
            // handling the result there at once keeps completion and handling in one frame.
            if (MainThread.IsMainThread && Engine.InFrame) run();
            else MainThread.Enqueue(() => { if (epoch == SdkEpoch.Current) run(); });
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
