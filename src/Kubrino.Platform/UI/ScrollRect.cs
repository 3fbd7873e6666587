/*
 * Scrolls by shifting the content's anchored position. EventSystem asks Accepts once a press has
 * travelled far enough, then calls BeginDrag, Drag while the press is held, and EndDrag; the wheel
 * comes in through Wheel. Content and viewport are compared in canvas units, and MoveContent turns
 * the resulting shift into the content's own layout units. LateUpdate carries on the glide from
 * the velocity that Drag left behind, and Clamp pulls the content back to the edges after each of
 * these movements.
 */
namespace Kubrino.Platform.UI;

/// <summary>
/// A scroll view: dragging inside <see cref="viewport"/> moves <see cref="content"/>, kept inside the
/// viewport's edges; released, it glides on and slows down. The viewport clips what it shows.
/// Normalized positions: 0 = left/bottom, 1 = right/top; content smaller than the viewport sits at
/// the top-left.
/// </summary>
public sealed class ScrollRect : MonoBehaviour
{
    private RectTransform? _viewport;

    public RectTransform? content;
    public bool vertical = true;
    public bool horizontal;
    public bool inertia = true;

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units one mouse-wheel notch scrolls.</summary>
    public float scrollSensitivity = 60f;

    /// <summary>
    /// Canvas units per second, measured while dragging and spent by the glide in LateUpdate.
    /// </summary>
    public Vector2 velocity { get; private set; }
    public bool isDragging { get; private set; }

    /// <summary>The clipping window; its own rectangle when not set.</summary>
    public RectTransform? viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            EnsureMask();
        }
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    private RectTransform? View => _viewport ?? GetComponent<RectTransform>();

    protected override void Awake() => EnsureMask();

    private void EnsureMask()
    {
        if (destroyed) return;
        GameObject? go = _viewport is not null ? _viewport.gameObject : (GetComponent<RectTransform>() is not null ? gameObject : null);
        // The mask is added only when absent, so Awake and repeated viewport assignments do not
        // stack several on one object.
        if (go is not null && go.GetComponent<RectMask2D>() is null) go.AddComponent<RectMask2D>();
    }

    // Content and viewport boxes in canvas units.
    private bool Boxes(out Rect view, out Rect box)
    {
        view = box = default;
        var v = View;
        if (content is null || v is null || content.destroyed || v.destroyed) return false;
        view = v.GetCanvasRect();
        box = content.GetCanvasRect();
        return true;
    }

    private float Normalized(int axis)
    {
        // Without usable boxes, or with nothing hidden, the position reads as top (1) or left (0),
        // matching where small content rests.
        if (!Boxes(out var view, out var box)) return axis == 1 ? 1f : 0f;
        float hidden = axis == 0 ? box.width - view.width : box.height - view.height;
        if (hidden <= 0.001f) return axis == 1 ? 1f : 0f;
        // With a view from 0 to 100 and content 300 high, 200 is hidden; content at its top has
        // yMin -200, giving (0 + 200) / 200 = 1.
        float v = axis == 0 ? (view.xMin - box.xMin) / hidden : (view.yMin - box.yMin) / hidden;
        return System.Math.Clamp(v, 0f, 1f);
    }

    private void SetNormalized(int axis, float value)
    {
        if (!Boxes(out var view, out var box)) return;
        value = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
        float hidden = axis == 0 ? box.width - view.width : box.height - view.height;
        if (hidden < 0f) hidden = 0f;
        // wanted lower edge of the content, in canvas units
        float wanted = axis == 0 ? view.xMin - value * hidden : view.yMin - value * hidden;
        // Content that fits ignores the requested value: it goes to the left edge or, vertically,
        // its top meets the view's top.
        if (hidden == 0f) wanted = axis == 0 ? view.xMin : view.yMax - box.height;
        float current = axis == 0 ? box.xMin : box.yMin;
        MoveContent(axis == 0 ? new Vector2(wanted - current, 0f) : new Vector2(0f, wanted - current));
        // Any remaining glide would carry the content away from the position just set.
        velocity = Vector2.Zero;
    }

    // Moves the content by a canvas-unit delta, turned into its parent's layout units.
    private void MoveContent(Vector2 canvasDelta)
    {
        if (content is null) return;
        var parentScale = content.transform.parent is { } p ? UiLayout.Frame(p).scale : Vector2.One;
        // A parent scale of 2 turns a canvas shift of 10 into 5 layout units; a zero scale counts
        // as 1 to avoid dividing by zero.
        float sx = parentScale.X == 0f ? 1f : parentScale.X, sy = parentScale.Y == 0f ? 1f : parentScale.Y;
        content.anchoredPosition += new Vector2(canvasDelta.X / sx, canvasDelta.Y / sy);
    }

    /// <summary>Pulls the content back inside the viewport; returns the canvas-unit correction made.</summary>
    public Vector2 Clamp()
    {
        if (!Boxes(out var view, out var box)) return Vector2.Zero;
        var fix = new Vector2(AxisFix(view.xMin, view.xMax, box.xMin, box.xMax, lowAligned: true),
                              AxisFix(view.yMin, view.yMax, box.yMin, box.yMax, lowAligned: false));
        // A disabled axis is never corrected, so content keeps whatever offset it was laid out
        // with there.
        if (!horizontal) fix.X = 0f;
        if (!vertical) fix.Y = 0f;
        if (fix != Vector2.Zero) MoveContent(fix);
        return fix;
    }

    // Horizontal content smaller than the view aligns to the left, vertical to the top.
    private static float AxisFix(float vMin, float vMax, float cMin, float cMax, bool lowAligned)
    {
        // Fitting content is aligned to one edge; larger content is moved only if a gap shows.
        // With a view of 0 to 100 and content at 20 to 320, the fix is -20.
        if (cMax - cMin <= vMax - vMin) return lowAligned ? vMin - cMin : vMax - cMax;
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    /// <summary>
    /// With one axis enabled the factor is 0, so movement in any direction passes; with both, the
    /// larger component decides and one side always holds. Only a view with both axes off refuses.
    /// </summary>
    internal bool Accepts(Vector2 screenDelta) =>
        (horizontal && System.Math.Abs(screenDelta.X) >= System.Math.Abs(screenDelta.Y) * (vertical ? 1f : 0f)) ||
        (vertical && System.Math.Abs(screenDelta.Y) >= System.Math.Abs(screenDelta.X) * (horizontal ? 1f : 0f));

    internal void BeginDrag()
    {
        isDragging = true;
        velocity = Vector2.Zero;
    }

    internal void Drag(Vector2 screenDelta)
    {
        // Pointer movement arrives in screen pixels, while content moves in canvas units.
        float k = UiLayout.ScaleFactor(transform);
        var d = screenDelta / k;
        if (!horizontal) d.X = 0f;
        if (!vertical) d.Y = 0f;
        MoveContent(d);
        var fix = Clamp();
        // Adding the correction leaves the distance really moved, so pushing against an edge
        // builds up no glide speed.
        d += fix;
        float dt = Time.unscaledDeltaTime;
        // Averaging with the previous value smooths jitter: from rest, 10 units in 0.02 s is 500
        // per second, stored as 250. A zero time step leaves the velocity alone.
        if (dt > 0f) velocity = Vector2.Lerp(velocity, d / dt, 0.5f);
    }

    internal void EndDrag()
    {
        isDragging = false;
        if (!inertia) velocity = Vector2.Zero;
    }

    internal void Wheel(float notches)
    {
        // A positive notch lowers the content, which reveals what lies nearer its top. The wheel
        // moves sideways only when vertical scrolling is off.
        var d = vertical ? new Vector2(0f, -notches * scrollSensitivity) : new Vector2(notches * scrollSensitivity, 0f);
        MoveContent(d);
        velocity = Vector2.Zero;
        Clamp();
    }

    protected override void LateUpdate()
    {
        if (content is null) return;
        // The grid may resize the content, so it is laid out before the edges are checked.
        if (content.GetComponent<GridLayoutGroup>() is { enabled: true } grid) grid.SetLayout();
        if (!isDragging && velocity != Vector2.Zero)
        {
            float dt = Time.unscaledDeltaTime;
            MoveContent(velocity * dt);
            // Raising the rate to the elapsed time makes the slowdown independent of frame rate:
            // at 0.135, half a second leaves about 37% of the speed.
            velocity *= MathF.Pow(System.Math.Clamp(decelerationRate, 0f, 1f), dt);
            // The decay alone only approaches zero, so slow glides are cut off here.
            if (velocity.Length() < 1f) velocity = Vector2.Zero;
        }
        // Also runs when nothing glides, so content or a viewport that changed size is realigned.
        var fix = Clamp();
        // Reaching an edge stops the glide on that axis only; the other continues.
        if (fix.X != 0f) velocity = new Vector2(0f, velocity.Y);
        if (fix.Y != 0f) velocity = new Vector2(velocity.X, 0f);
    }
}
