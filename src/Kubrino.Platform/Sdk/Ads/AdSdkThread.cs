using System.Collections.Concurrent;

namespace Kubrino.Platform.Sdk.Ads;

/// <summary>
/// The network's own thread: every callback to the game is raised here, one at a time and in
/// order, like a device SDK's worker. A handler that throws is logged and does not stop the thread.
/// </summary>
internal static class AdSdkThread
{
    private static readonly BlockingCollection<Action> _queue = new();
    private static readonly Thread _thread;

    static AdSdkThread()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "LocalAdNetwork" };
        _thread.Start();
    }

    public static int ManagedThreadId => _thread.ManagedThreadId;
    public static bool IsCurrent => Environment.CurrentManagedThreadId == _thread.ManagedThreadId;

    public static void Post(Action action) => _queue.Add(action);

    /// <summary>Runs the batch on the SDK thread and returns when it has run (at once if called from that thread).</summary>
    public static void RunAndWait(IReadOnlyList<Action> batch)
    {
        if (batch.Count == 0) return;
        if (IsCurrent)
        {
            // Waiting on ourselves would never end; the batch runs after the current callback.
            foreach (var a in batch) Post(a);
            return;
        }
        using var done = new ManualResetEventSlim();
        foreach (var a in batch) Post(a);
        Post(done.Set);
        done.Wait();
    }

    private static void Run()
    {
        foreach (var action in _queue.GetConsumingEnumerable())
        {
            try { action(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
