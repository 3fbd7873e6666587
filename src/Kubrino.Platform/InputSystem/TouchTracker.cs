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

    // One or two fingers, kept in id order: a list walked every frame allocates nothing, where a
    // sorted dictionary's enumerator does.
    private readonly List<(int id, Finger finger)> _fingers = new();

    public bool IsDown(int id) => TryGet(id, out var f) && f.next != TouchPhase.Ended && f.next != TouchPhase.Canceled;
    public int Count => _fingers.Count;

    private bool TryGet(int id, out Finger finger)
    {
        foreach (var (i, f) in _fingers)
            if (i == id)
            {
                finger = f;
                return true;
            }
        finger = null!;
        return false;
    }

    private void Set(int id, Finger finger)
    {
        int at = 0;
        while (at < _fingers.Count && _fingers[at].id < id) at++;
        if (at < _fingers.Count && _fingers[at].id == id) _fingers[at] = (id, finger);
        else _fingers.Insert(at, (id, finger));
    }

    public void Down(int id, Vector2 position)
    {
        if (TryGet(id, out var f) && f.next is not (TouchPhase.Ended or TouchPhase.Canceled))
        {
            Move(id, position);
            return;
        }
        Set(id, new Finger { position = position, lastReported = position, next = TouchPhase.Began });
    }

    public void Move(int id, Vector2 position)
    {
        if (!TryGet(id, out var f)) return;
        f.position = position;
        if (f.next == TouchPhase.Stationary) f.next = TouchPhase.Moved;
    }

    public void Up(int id, Vector2 position)
    {
        if (!TryGet(id, out var f)) return;
        f.position = position;
        f.next = TouchPhase.Ended;
    }

    /// <summary>Ends every finger as cancelled (focus lost mid-drag, window closed).</summary>
    public void CancelAll()
    {
        foreach (var (_, f) in _fingers) f.next = TouchPhase.Canceled;
    }

    /// <summary>Feeds this frame's touches into <see cref="Input"/>.</summary>
    public void Flush()
    {
        foreach (var (id, f) in _fingers)
        {
            var delta = f.position - f.lastReported;
            var phase = f.next;
            if (phase == TouchPhase.Stationary && delta != Vector2.Zero) phase = TouchPhase.Moved;
            Input.FeedTouch(new Touch(id, phase, f.position, phase == TouchPhase.Began ? Vector2.Zero : delta));
            f.lastReported = f.position;
            if (phase is not (TouchPhase.Ended or TouchPhase.Canceled)) f.next = TouchPhase.Stationary;
        }
        _fingers.RemoveAll(static e => e.finger.next is TouchPhase.Ended or TouchPhase.Canceled);
    }

    public void Clear() => _fingers.Clear();
}
