namespace Kubrino.Game;

/// <summary>
/// Places the main camera so that a board fills the view: backs it off along its own forward
/// axis by a distance that grows with the board size, leaving its orientation alone.
/// </summary>
public class ScreenSpaceSizeTest : MonoBehaviour
{
    private const float DefaultScreenSpaceSize = 3f;

    /// <summary>Board size of the last fit; block fly-off distances scale with it.</summary>
    public static float ScreenSpaceSize = DefaultScreenSpaceSize;

    static ScreenSpaceSizeTest() => Engine.resetting += () => ScreenSpaceSize = DefaultScreenSpaceSize;

    public Camera? cam;
    /// <summary>Lower bound of the board size used for the fit.</summary>
    public float minSize = 4f;
    /// <summary>Distance margin factor.</summary>
    public float marginPercentage = 1f;

    /// <summary>Fits <see cref="cam"/> to <paramref name="bounds"/> and resets its zoom-in limit.</summary>
    public void E3(Bounds bounds)
    {
        if (cam == null)
        {
            Debug.LogError("ScreenSpaceSizeTest: no camera to fit");
            return;
        }
        var ext = bounds.size;
        float size = MathF.Max(ext.X, MathF.Max(ext.Y, ext.Z));
        float s = MathF.Max(minSize, size);
        ScreenSpaceSize = s;
        Debug.Log("obj size " + s);

        var zoom = cam.GetComponent<CameraControl>();
        cam.fieldOfView = zoom?.defaultFov ?? 20f;
        float h = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        // Mid-sized boards look cramped at the plain margin.
        float margin = size > 2f && size < 6f ? marginPercentage + 0.15f : marginPercentage;
        float distance = s * 0.5f + margin * s / h;
        cam.transform.position = bounds.center - distance * cam.transform.forward;

        if (zoom is null) return;
        zoom.currZoomOutMin = zoom.zoomOutMin;
        // A camera this far back may zoom in further than usual.
        float c = MathF.Abs(cam.transform.position.Z) - 100f;
        if (c > 0f)
        {
            float d = MathF.Round(2f * c / 50f, MidpointRounding.AwayFromZero) * 0.5f;
            if (d > 0f && zoom.zoomOutMin > d + 1f) zoom.currZoomOutMin -= d;
        }
    }
}
