namespace Kubrino.Game;

/// <summary>
/// Pinch zoom of the main camera: two fingers spreading narrow the field of view, closing in
/// widen it, within the limits. The camera slides sideways with it so that what lies under the
/// pinch stays there, and is back where the fit put it once zoomed out to the whole-board view.
/// Each board fit resets the field of view, the zoom-in limit and that place.
/// </summary>
public class CameraControl : MonoBehaviour
{
    /// <summary>Raised with the increment of every zoom step (positive: zoomed in).</summary>
    public static readonly List<Action<float>> OnZoom = new();

    static CameraControl() => Engine.resetting += OnZoom.Clear;

    public Camera? cam;
    /// <summary>The board root: the depth a zoom holds still when no block is under the pinch.</summary>
    public Transform? focus;
    /// <summary>Vertical field of view, in degrees, set by every camera fit.</summary>
    public float defaultFov = 20f;
    /// <summary>Smallest field of view (most zoomed in).</summary>
    public float zoomOutMin = 1f;
    /// <summary>Largest field of view (most zoomed out).</summary>
    public float zoomOutMax = 8f;
    /// <summary>Degrees of field of view per pixel of pinch.</summary>
    public float zoomSensitive = 0.01f;
    public float mouseZoomSensitive = 2f;
    /// <summary>Smallest field of view for the current board; lowered by the fit for very large boards.</summary>
    public float currZoomOutMin = 1f;
    /// <summary>How far, in board sizes, the camera may slide from the fit when zoomed in all the way.</summary>
    public float panReach = 0.75f;

    // Where the last fit put the camera; a zoom slides it along its own right and up axes from here.
    private Vector3 _home;
    private bool _hasHome;

    protected override void Awake()
    {
        if (cam == null) cam = GetComponent<Camera>();
    }

    protected override void Update()
    {
        if (Input.touchCount != 2) return;
        // A pinch (or the wheel) over a pop-up or a list is for the interface, not for the board behind it.
        if (EventSystem.IsPointerOverUI) return;
        var a = Input.GetTouch(0);
        var b = Input.GetTouch(1);
        float before = Vector2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition);
        float now = Vector2.Distance(a.position, b.position);
        zoom((now - before) * zoomSensitive, (a.position + b.position) * 0.5f);
    }

    /// <summary>The camera stands where a board fit has just put it: zooming slides it from here.</summary>
    public void OnFit()
    {
        if (cam == null) return;
        _home = cam.transform.position;
        _hasHome = true;
    }

    /// <summary>Narrows the field of view by <paramref name="increment"/> degrees (clamped to the limits) and announces the step.</summary>
    public void zoom(float increment) => zoom(increment, null);

    /// <summary>As <see cref="zoom(float)"/>, keeping the board under the screen point <paramref name="towards"/> in place.</summary>
    public void zoom(float increment, Vector2? towards)
    {
        if (cam == null) return;
        float before = cam.fieldOfView;
        cam.fieldOfView = Math.Clamp(before - increment, currZoomOutMin, zoomOutMax);
        if (towards is { } point) Slide(before, cam.fieldOfView, point);
        foreach (var listener in OnZoom.ToArray())
        {
            try { listener(increment); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>
    /// Moves the camera sideways so that the point of the board under <paramref name="point"/>
    /// stays under it as the field of view goes from <paramref name="fovBefore"/> to
    /// <paramref name="fovAfter"/>. The slide is bounded by how far the view is zoomed in, so that
    /// the board stays in sight and the whole-board view is the fit's own.
    /// </summary>
    private void Slide(float fovBefore, float fovAfter, Vector2 point)
    {
        var t = cam!.transform;
        if (!_hasHome) OnFit();
        float h = cam.pixelHeight, w = cam.pixelWidth;
        if (h <= 0f || w <= 0f) return;
        float depth = DepthUnder(point);
        if (depth <= 0f) return;
        float tanBefore = MathF.Tan(fovBefore * 0.5f * Mathf.Deg2Rad);
        float tanAfter = MathF.Tan(fovAfter * 0.5f * Mathf.Deg2Rad);
        var fromCentre = point - new Vector2(w * 0.5f, h * 0.5f);
        var move = fromCentre * (2f * depth / h * (tanBefore - tanAfter));
        var at = t.position - _home;
        var offset = new Vector2(Vector3.Dot(at, t.right), Vector3.Dot(at, t.up)) + move;

        float tanFit = MathF.Tan(defaultFov * 0.5f * Mathf.Deg2Rad);
        float reach = MathF.Max(0f, 1f - tanAfter / tanFit) * panReach * ScreenSpaceSizeTest.ScreenSpaceSize;
        offset = Vector2.Clamp(offset, new Vector2(-reach), new Vector2(reach));
        t.position = _home + t.right * offset.X + t.up * offset.Y;
    }

    /// <summary>Depth along the view of the block under <paramref name="point"/>, else of the board's centre.</summary>
    private float DepthUnder(Vector2 point)
    {
        var t = cam!.transform;
        if (Physics.Raycast(cam.ScreenPointToRay(point), out var hit) && hit.collider!.GetComponentInParent<BlockView>() != null)
            return Vector3.Dot(hit.point - t.position, t.forward);
        return focus != null ? Vector3.Dot(focus.position - t.position, t.forward) : 0f;
    }
}
