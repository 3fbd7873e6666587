namespace Kubrino.Game;

/// <summary>
/// Pinch zoom of the main camera: two fingers spreading narrow the field of view, closing in
/// widen it, within the limits. Each board fit resets the field of view and the zoom-in limit.
/// </summary>
public class CameraControl : MonoBehaviour
{
    /// <summary>Raised with the increment of every zoom step (positive: zoomed in).</summary>
    public static readonly List<Action<float>> OnZoom = new();

    static CameraControl() => Engine.resetting += OnZoom.Clear;

    public Camera? cam;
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
        zoom((now - before) * zoomSensitive);
    }

    /// <summary>Narrows the field of view by <paramref name="increment"/> degrees (clamped to the limits) and announces the step.</summary>
    public void zoom(float increment)
    {
        if (cam == null) return;
        cam.fieldOfView = Math.Clamp(cam.fieldOfView - increment, currZoomOutMin, zoomOutMax);
        foreach (var listener in OnZoom.ToArray())
        {
            try { listener(increment); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
