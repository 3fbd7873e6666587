namespace Kubrino.Platform;

/// <summary>
/// Turns "finger down / moved / up" events into per-frame touches with phases and deltas. Front
/// ends call the event methods between frames and <see cref="Flush"/> once before each frame.
/// </summary>
public sealed class TouchTracker
{
    private sealed class Finger
    {
        public Vector2 position, lastReported;
        public TouchPhase next;
    }

    private readonly SortedDictionary<int, Finger> _fingers = new();

    public bool IsDown(int id) => _fingers.TryGetValue(id, out var f) && f.next != TouchPhase.Ended && f.next != TouchPhase.Canceled;
    public int Count => _fingers.Count;

    public void Down(int id, Vector2 position)
    {
        if (_fingers.TryGetValue(id, out var f) && f.next is not (TouchPhase.Ended or TouchPhase.Canceled))
        {
            Move(id, position);
            return;
        }
        _fingers[id] = new Finger { position = position, lastReported = position, next = TouchPhase.Began };
    }

    public void Move(int id, Vector2 position)
    {
        if (!_fingers.TryGetValue(id, out var f)) return;
        f.position = position;
        if (f.next == TouchPhase.Stationary) f.next = TouchPhase.Moved;
    }

    public void Up(int id, Vector2 position)
    {
        if (!_fingers.TryGetValue(id, out var f)) return;
        f.position = position;
        f.next = TouchPhase.Ended;
    }

    /// <summary>Ends every finger as cancelled (focus lost mid-drag, window closed).</summary>
    public void CancelAll()
    {
        foreach (var f in _fingers.Values) f.next = TouchPhase.Canceled;
    }

    /// <summary>Feeds this frame's touches into <see cref="Input"/>.</summary>
    public void Flush()
    {
        var ended = new List<int>();
        foreach (var (id, f) in _fingers)
        {
            var delta = f.position - f.lastReported;
            var phase = f.next;
            if (phase == TouchPhase.Stationary && delta != Vector2.Zero) phase = TouchPhase.Moved;
            Input.FeedTouch(new Touch(id, phase, f.position, phase == TouchPhase.Began ? Vector2.Zero : delta));
            f.lastReported = f.position;
            if (phase is TouchPhase.Ended or TouchPhase.Canceled) ended.Add(id);
            else f.next = TouchPhase.Stationary;
        }
        foreach (var id in ended) _fingers.Remove(id);
    }

    public void Clear() => _fingers.Clear();
}
