namespace Kubrino.Platform.UI;

/// <summary>
/// Root of a UI tree drawn over the 3D scene. Its rectangle covers the screen in canvas units
/// (pixels divided by the scaler's factor). Canvases draw in ascending <see cref="sortingOrder"/>,
/// creation order breaking ties; a canvas nested in another is drawn as part of its parent.
/// </summary>
public sealed class Canvas : MonoBehaviour
{
    private static readonly List<Canvas> _enabled = new();
    private static readonly List<Canvas> _sorted = new();
    private static long _nextSerial;
    private long _serial;
    private int _sortingOrder;

    static Canvas() => Engine.resetting += () => { _enabled.Clear(); _sorted.Clear(); };

    /// <summary>Higher draws on top and receives the pointer first.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>Active root canvases, bottom to top.</summary>
    public static IReadOnlyList<Canvas> all
    {
        get
        {
            // Rebuilt on every read: canvases may be re-parented under one another at any time.
            _sorted.Clear();
            foreach (var c in _enabled) if (!c.destroyed && c.isRootCanvas) _sorted.Add(c);
            _sorted.Sort(Order.Instance);
            return _sorted;
        }
    }

    private sealed class Order : IComparer<Canvas>
    {
        public static readonly Order Instance = new();
        public int Compare(Canvas? a, Canvas? b) =>
            a!._sortingOrder != b!._sortingOrder ? a._sortingOrder.CompareTo(b._sortingOrder) : a._serial.CompareTo(b._serial);
    }

    /// <summary>True unless another canvas sits above this one in the hierarchy.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Pixels per canvas unit: the scaler's factor, 1 without a scaler.</summary>
    public float scaleFactor => GetComponent<CanvasScaler>()?.scaleFactor ?? 1f;

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 size => new(Screen.width / scaleFactor, Screen.height / scaleFactor);

    protected override void Awake()
    {
        _serial = ++_nextSerial;
        if (GetComponent<RectTransform>() is null) gameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        if (!_enabled.Contains(this)) _enabled.Add(this);
    }

    protected override void OnDisable() => _enabled.Remove(this);

    protected override void OnDestroy() => _enabled.Remove(this);
}
