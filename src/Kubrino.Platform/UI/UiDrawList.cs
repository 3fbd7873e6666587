/*
 * Build flattens the canvases into a list of screen-space items, and HitTest reads that list
 * backwards. Visit recurses from each canvas root, passing alpha, clip and hittability down by
 * value, so a change reaches an object's descendants but not its siblings. Items and indexes
 * describe the latest Build and go stale when the scene changes after it.
 */
namespace Kubrino.Platform.UI;

/// <summary>
/// Walks every active canvas bottom to top and lists its enabled graphics in drawing order (parents
/// before children, later siblings on top), with screen boxes, inherited alpha, clip boxes and whether
/// the pointer may hit them. Drawing and hit testing share it so they always agree.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawItem> _items = new();

    public IReadOnlyList<UiDrawItem> items => _items;
    public int Count => _items.Count;
    public UiDrawItem this[int index] => _items[index];

    public void Build()
    {
        _items.Clear();
        var canvases = Canvas.all;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (canvas.destroyed || !canvas.isActiveAndEnabled) continue;
            float k = canvas.scaleFactor;
            // The negated test also turns away NaN; CanvasFrame divides by this factor.
            if (!(k > 0f) || float.IsInfinity(k)) continue;
            Visit(canvas.transform, UiLayout.CanvasFrame(k), k, 1f, true, default, false);
        }
    }

    private void Visit(Transform t, in UiFrame frame, float k, float alpha, bool hittable, Rect clip, bool clipped)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return;

        if (go.GetComponent<CanvasGroup>() is { enabled: true } group)
        {
            // A parent alpha of 0.5 and a group at 0.5 give 0.25, or 0.5 when the group ignores
            // its parents.
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
            if (!group.blocksRaycasts || !group.interactable) hittable = false;
        }
        if (go.GetComponent<Button>() is { enabled: true, interactable: false } button) alpha *= button.disabledAlpha;
        // Runs before the children are visited, so that their boxes are computed after the grid's
        // layout.
        if (go.GetComponent<GridLayoutGroup>() is { enabled: true } grid) grid.SetLayout();

        var cr = frame.canvasRect;
        var screen = new Rect(cr.x * k, cr.y * k, cr.width * k, cr.height * k);
        if (go.GetComponent<RectMask2D>() is { enabled: true })
        {
            // Set before this object's own graphics are listed, so the mask clips them as well as
            // the children.
            clip = clipped ? Intersect(clip, screen) : screen;
            clipped = true;
        }

        var components = go.RawComponents;
        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is not Graphic g || g.destroyed || !g.enabled) continue;
            _items.Add(new UiDrawItem
            {
                graphic = g, screenRect = screen, alpha = alpha, clip = clip, clipped = clipped,
                rotation = frame.rotation, scaleFactor = k, scale = frame.scale,
                hittable = hittable && g.raycastTarget,
            });
        }

        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            Visit(child, UiLayout.Child(frame, child), k, alpha, hittable, clip, clipped);
        }
    }

    /// <summary>
    /// Boxes that don't overlap give a zero size, not a negative one: 0 to 10 against 20 to 30
    /// gives a width of 0.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = System.Math.Max(a.xMin, b.xMin), y0 = System.Math.Max(a.yMin, b.yMin);
        float x1 = System.Math.Min(a.xMax, b.xMax), y1 = System.Math.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, System.Math.Max(0f, x1 - x0), System.Math.Max(0f, y1 - y0));
    }

    /// <summary>The topmost graphic the pointer may hit at <paramref name="screen"/>, or -1.</summary>
    public int HitTest(Vector2 screen)
    {
        // The last item is drawn on top, so the first match from the end wins.
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            if (!it.hittable || !it.screenRect.Contains(screen)) continue;
            if (it.clipped && !it.clip.Contains(screen)) continue;
            return i;
        }
        return -1;
    }
}
