namespace Kubrino.Platform.UI;

/// <summary>
/// Anchor layout: from a parent's box and a child's anchors, pivot, position and size to the child's
/// box, with scales applied around pivots. A UI object's transform adds its local position (canvas
/// units) and its Z rotation on top, so position and rotation tweens work on UI objects.
/// </summary>
public static class UiLayout
{
    /// <summary>The outermost canvas above (or on) <paramref name="t"/>, or null.</summary>
    public static Canvas? RootCanvas(Transform t)
    {
        Canvas? found = null;
        for (var x = t; x is not null; x = x.parent)
        {
            var c = x.gameObject.GetComponent<Canvas>();
            if (c is not null) found = c;
        }
        return found;
    }

    /// <summary>Pixels per canvas unit for <paramref name="t"/>'s canvas (1 when it has none).</summary>
    public static float ScaleFactor(Transform t) => RootCanvas(t)?.scaleFactor ?? 1f;

    /// <summary>The box of a root canvas: the whole screen in canvas units.</summary>
    public static UiFrame CanvasFrame(float scaleFactor) =>
        new(new Rect(0f, 0f, Screen.width / scaleFactor, Screen.height / scaleFactor), Vector2.Zero, Vector2.One, Vector2.Zero, 0f);

    public static UiFrame Frame(Transform t)
    {
        var parent = t.parent;
        var canvas = t.gameObject.GetComponent<Canvas>();
        if (parent is null || (canvas is not null && RootCanvas(parent) is null))
            return CanvasFrame(canvas?.scaleFactor ?? 1f);
        return Child(Frame(parent), t);
    }

    /// <summary>The frame of <paramref name="child"/> inside a parent whose frame is <paramref name="parent"/>.</summary>
    public static UiFrame Child(in UiFrame parent, Transform child)
    {
        var p = parent.rect;
        var rt = child.gameObject.GetComponent<RectTransform>();
        Rect r;
        Vector2 pivotPoint;
        var lp = child.localPosition;
        if (rt is null)
        {
            r = new Rect(p.x + lp.X, p.y + lp.Y, p.width, p.height);
            pivotPoint = r.center;
        }
        else
        {
            var aMin = new Vector2(p.x + rt.anchorMin.X * p.width, p.y + rt.anchorMin.Y * p.height);
            var aMax = new Vector2(p.x + rt.anchorMax.X * p.width, p.y + rt.anchorMax.Y * p.height);
            var size = aMax - aMin + rt.sizeDelta;
            pivotPoint = aMin + (aMax - aMin) * rt.pivot + rt.anchoredPosition + new Vector2(lp.X, lp.Y);
            r = new Rect(pivotPoint.X - rt.pivot.X * size.X, pivotPoint.Y - rt.pivot.Y * size.Y, size.X, size.Y);
        }

        var ls = child.localScale;
        var s = new Vector2(ls.X, ls.Y);
        var button = child.gameObject.GetComponent<Button>();
        if (button is not null) s *= button.pressScale;
        // parent mapping after this object's own scale around its pivot
        var scale = parent.scale * s;
        var offset = parent.offset + parent.scale * pivotPoint * (Vector2.One - s);
        float rot = parent.rotation;
        var q = child.localRotation;
        if (q != Quaternion.Identity) rot += 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        return new UiFrame(r, pivotPoint, scale, offset, rot);
    }

    public static Vector2 LocalSize(RectTransform rt) => Frame(rt.transform).rect.size;

    public static Vector2 ParentSize(Transform t) => t.parent is null ? CanvasFrame(ScaleFactor(t)).rect.size : Frame(t.parent).rect.size;

    public static Rect CanvasRect(Transform t) => Frame(t).canvasRect;

    public static Rect ScreenRect(Transform t)
    {
        var r = CanvasRect(t);
        float k = ScaleFactor(t);
        return new Rect(r.x * k, r.y * k, r.width * k, r.height * k);
    }

    /// <summary>Screen point to canvas units of <paramref name="t"/>'s canvas.</summary>
    public static Vector2 ScreenToCanvas(Transform t, Vector2 screen) => screen / ScaleFactor(t);
}
