using System.Collections.Concurrent;

namespace Kubrino.Platform;

/// <summary>
/// Queue of work for the main thread. Any thread may enqueue; the frame loop drains it at the
/// start of every frame.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> _queue = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;
    public static int Pending => _queue.Count;

    public static void Enqueue(Action action) => _queue.Enqueue(action);

    internal static void Drain()
    {
        int n = _queue.Count; // work queued while draining waits for the next frame
        while (n-- > 0 && _queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal static void Reset()
    {
        _queue.Clear();
        _mainThreadId = Environment.CurrentManagedThreadId;
    }
}
