namespace Kubrino.Platform;

/// <summary>
/// Per-frame input snapshot. The front end feeds the next frame's state (touches and the
/// primary pointer); the snapshot is taken at the start of the frame and stays fixed during it.
/// Screen points have their origin at the bottom-left corner.
/// </summary>
public static class Input
{
    private static readonly List<Touch> _queuedTouches = new();
    private static Touch[] _touches = [];
    private static Vector2 _queuedPointer;
    private static bool _queuedHeld, _held, _wasHeld;
    private static float _queuedScroll;
    private static readonly HashSet<Key> _queuedPressed = new(), _queuedKeysHeld = new();
    private static readonly HashSet<Key> _pressed = new(), _heldKeys = new();

    public static Touch[] touches => _touches;
    public static int touchCount => _touches.Length;
    public static Touch GetTouch(int index) => _touches[index];
    public static bool touchSupported => true;
    public static bool multiTouchEnabled { get; set; } = true;

    public static Vector3 mousePosition { get; private set; }
    public static Vector2 mouseScrollDelta { get; private set; }

    public static bool GetMouseButton(int button) => button == 0 && _held;
    public static bool GetMouseButtonDown(int button) => button == 0 && _held && !_wasHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && !_held && _wasHeld;

    /// <summary>True in the frame the named key went down (a press and release within one frame count).</summary>
    public static bool GetKeyDown(Key key) => _pressed.Contains(key);

    /// <summary>True while the named key is held, and in the frame it went down.</summary>
    public static bool GetKey(Key key) => _heldKeys.Contains(key) || _pressed.Contains(key);

    /// <summary>The named key went down since the last frame.</summary>
    public static void FeedKeyDown(Key key) => _queuedPressed.Add(key);

    /// <summary>The named key is held in the next frame.</summary>
    public static void FeedKeyHeld(Key key) => _queuedKeysHeld.Add(key);

    /// <summary>Adds a touch to the next frame's snapshot.</summary>
    public static void FeedTouch(Touch t) => _queuedTouches.Add(t);

    /// <summary>Sets the primary pointer for the next frame.</summary>
    public static void FeedPointer(Vector2 position, bool held, float scroll = 0f)
    {
        _queuedPointer = position;
        _queuedHeld = held;
        _queuedScroll += scroll;
    }

    internal static void BeginFrame()
    {
        _touches = _queuedTouches.ToArray();
        _queuedTouches.Clear();
        _wasHeld = _held;
        _held = _queuedHeld;
        mousePosition = new Vector3(_queuedPointer, 0f);
        mouseScrollDelta = new Vector2(0f, _queuedScroll);
        _queuedScroll = 0f;
        _pressed.Clear();
        _pressed.UnionWith(_queuedPressed);
        _queuedPressed.Clear();
        _heldKeys.Clear();
        _heldKeys.UnionWith(_queuedKeysHeld);
        _queuedKeysHeld.Clear();
    }

    internal static void Reset()
    {
        _queuedTouches.Clear();
        _touches = [];
        _queuedPointer = default;
        _queuedHeld = _held = _wasHeld = false;
        _queuedScroll = 0f;
        mousePosition = default;
        mouseScrollDelta = default;
        _queuedPressed.Clear();
        _queuedKeysHeld.Clear();
        _pressed.Clear();
        _heldKeys.Clear();
    }
}
