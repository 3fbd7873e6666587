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
    /// <summary>The part of the screen the interface leaves to the board; when set, every fit keeps the whole board inside it.</summary>
    public RectTransform? boardArea;
    /// <summary>Lifts the bottom of <see cref="boardArea"/> while the HUD's bottom controls rise above a banner.</summary>
    public BannerClearance? bottomClearance;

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
        if (boardArea != null) FrameInArea(bounds, FreeArea(boardArea));

        if (zoom is null) return;
        zoom.OnFit();
        zoom.currZoomOutMin = zoom.zoomOutMin;
        // A camera this far back may zoom in further than usual.
        float c = MathF.Abs(cam.transform.position.Z) - 100f;
        if (c > 0f)
        {
            float d = MathF.Round(2f * c / 50f, MidpointRounding.AwayFromZero) * 0.5f;
            if (d > 0f && zoom.zoomOutMin > d + 1f) zoom.currZoomOutMin -= d;
        }
    }

    /// <summary>The board area in screen pixels, its bottom raised by what the HUD gave up to a banner.</summary>
    private Rect FreeArea(RectTransform area)
    {
        var r = area.GetScreenRect();
        float lift = bottomClearance != null ? bottomClearance.Lift * UiLayout.ScaleFactor(area.transform) : 0f;
        return new Rect(r.x, r.y + lift, r.width, MathF.Max(1f, r.height - lift));
    }

    /// <summary>
    /// Moves the camera sideways and back (never closer than the plain fit) until the corners of
    /// <paramref name="bounds"/> project inside <paramref name="area"/>, centred in it: a large
    /// board is seen whole at its start and a small one sits in the middle of the free space.
    /// </summary>
    private void FrameInArea(Bounds bounds, Rect area)
    {
        var t = cam!.transform;
        Vector3 forward = t.forward, right = t.right, up = t.up;
        float tanV = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        float tanH = tanV * cam.aspect;
        float w = cam.pixelWidth, h = cam.pixelHeight;
        if (w <= 0f || h <= 0f || area.width <= 0f || area.height <= 0f) return;

        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = bounds.center + new Vector3(
                (i & 1) == 0 ? -bounds.extents.X : bounds.extents.X,
                (i & 2) == 0 ? -bounds.extents.Y : bounds.extents.Y,
                (i & 4) == 0 ? -bounds.extents.Z : bounds.extents.Z);

        var centre = bounds.center;
        float distance = Vector3.Dot(centre - t.position, forward);
        float minDistance = distance;
        Vector2 shift = Vector2.Zero; // camera offset along right and up, world units
        for (int round = 0; round < 24; round++)
        {
            var eye = centre - distance * forward + shift.X * right + shift.Y * up;
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            bool behind = false;
            foreach (var c in corners)
            {
                var v = c - eye;
                float z = Vector3.Dot(v, forward);
                if (z <= cam.nearClipPlane) { behind = true; break; }
                float sx = w * 0.5f * (1f + Vector3.Dot(v, right) / (z * tanH));
                float sy = h * 0.5f * (1f + Vector3.Dot(v, up) / (z * tanV));
                minX = MathF.Min(minX, sx); maxX = MathF.Max(maxX, sx);
                minY = MathF.Min(minY, sy); maxY = MathF.Max(maxY, sy);
            }
            if (behind)
            {
                distance *= 1.5f;
                continue;
            }
            float grow = MathF.Max((maxX - minX) / area.width, (maxY - minY) / area.height);
            // World units per pixel at the board's depth.
            float perPixel = 2f * distance * tanV / h;
            var off = new Vector2((minX + maxX) * 0.5f - area.center.X, (minY + maxY) * 0.5f - area.center.Y);
            bool fits = grow <= 1f && MathF.Abs(off.X) < 0.5f && MathF.Abs(off.Y) < 0.5f;
            if (fits) break;
            // A board seen right of (above) the area's middle needs the camera moved right (up).
            shift += off * perPixel;
            if (grow > 1f) distance *= grow * 1.01f;
            else distance = MathF.Max(minDistance, distance * MathF.Max(grow * 1.01f, 0.98f));
        }
        t.position = centre - distance * forward + shift.X * right + shift.Y * up;
    }
}
