namespace Kubrino.Game;

/// <summary>Zoom state of the main camera; each board fit resets the field of view and the zoom-in limit.</summary>
public class CameraControl : MonoBehaviour
{
    /// <summary>Vertical field of view, in degrees, set by every camera fit.</summary>
    public float defaultFov = 20f;
    /// <summary>Smallest field of view (most zoomed in).</summary>
    public float zoomOutMin = 1f;
    /// <summary>Smallest field of view for the current board; lowered by the fit for very large boards.</summary>
    public float currZoomOutMin = 1f;
}
