namespace Kubrino.Platform.UI;

/// <summary>
/// Layout box of a UI object: anchors and pivot in its parent's rectangle, position and size in canvas
/// units. A UI object without one takes its parent's rectangle.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>The rectangle in its own space: origin at the pivot, canvas units, before scale.</summary>
    public Rect rect
    {
        get
        {
            var size = UiLayout.LocalSize(this);
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in screen pixels, origin bottom-left like touches and cameras.</summary>
    public Rect GetScreenRect() => UiLayout.ScreenRect(transform);

    /// <summary>The rectangle in canvas units of its canvas, origin at the canvas's lower-left corner.</summary>
    public Rect GetCanvasRect() => UiLayout.CanvasRect(transform);

    /// <summary>Sets the size along one axis, keeping anchors (what a fixed-size box wants).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = UiLayout.ParentSize(transform);
        int i = (int)axis;
        float span = (anchorMax[i] - anchorMin[i]) * parent[i];
        var sd = sizeDelta;
        sd[i] = size - span;
        sizeDelta = sd;
    }

    /// <summary>Fills the parent exactly (anchors 0..1, no offsets).</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>Fills the parent inset by <paramref name="left"/>, <paramref name="bottom"/>, ... canvas units.</summary>
    public RectTransform Stretch(float left, float bottom, float right, float top)
    {
        Stretch();
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Fixed size box anchored (and pivoted) at one point of the parent.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }
}
