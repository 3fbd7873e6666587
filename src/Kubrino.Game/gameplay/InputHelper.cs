namespace games.helper;

/// <summary>
/// Pointer queries that read the same whether the pointer is a mouse or a finger: the primary
/// button, else the first touch.
/// </summary>
public static class InputHelper
{
    /// <summary>The primary button (or a touch) went down this frame.</summary>
    public static bool Touch => Input.GetMouseButtonDown(0) || FirstPhase() == TouchPhase.Began;

    /// <summary>The primary button (or a touch) is held.</summary>
    public static bool TouchDrag => Input.GetMouseButton(0) || FirstPhase() is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    /// <summary>The primary button (or a touch) was released this frame.</summary>
    public static bool TouchEnd => Input.GetMouseButtonUp(0) || FirstPhase() is TouchPhase.Ended or TouchPhase.Canceled;

    /// <summary>The pointer position in pixels: the first touch while one is down, else the mouse.</summary>
    public static Vector2 TouchPosition
    {
        get
        {
            if (Input.touchCount > 0) return Input.GetTouch(0).position;
            var m = Input.mousePosition;
            return new Vector2(m.X, m.Y);
        }
    }

    /// <summary>World x and y of the pointer seen through <paramref name="cam"/> at depth 0 (z is 0).</summary>
    public static Vector3 WorldPosition(Camera? cam)
    {
        if (cam == null) return Vector3.Zero;
        var p = cam.ScreenToWorldPoint(new Vector3(TouchPosition, 0f));
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>The same through the main camera.</summary>
    public static Vector3 WorldPosition() => WorldPosition(Camera.main);

    private static TouchPhase? FirstPhase() => Input.touchCount > 0 ? Input.GetTouch(0).phase : null;
}
