/*
 * Builds the small object trees that the UI tests measure and touch. The helpers stack: Button
 * adds to a Box, Box adds to a Node, and a Node hangs under the parent passed in, so one call
 * yields a complete object.
 */
using System.Numerics;
using Kubrino.Platform;
using Kubrino.Platform.UI;

namespace Kubrino.Tests.Platform.UI;

/// <summary>Small scene builders for UI tests: canvases, boxes and buttons placed by centre and size.</summary>
internal static class UiBuilder
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, Vector2? reference = null, float match = 0f)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        // Without a reference resolution no scaler is added, and match is then ignored.
        if (reference is { } r)
        {
            var scaler = go.AddComponent<CanvasScaler>();
            scaler.referenceResolution = r;
            scaler.matchWidthOrHeight = match;
        }
        return canvas;
    }

    public static RectTransform Node(Component parent, string name, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        // anchored at the parent's lower-left corner, so positions read as parent coordinates
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        // A centred pivot makes anchoredPosition the centre of the box: centre (200, 200) with
        // size 200 spans 100 to 300.
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = centre;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Box(Component parent, string name, Vector2 centre, Vector2 size)
    {
        var image = Node(parent, name, centre, size).gameObject.AddComponent<Image>();
        return image;
    }

    public static Button Button(Component parent, string name, Vector2 centre, Vector2 size, List<string>? log = null)
    {
        var image = Box(parent, name, centre, size);
        var b = image.gameObject.AddComponent<Button>();
        // The image sits on the same object as the button, so the box given here is also the
        // button's graphic.
        b.targetGraphic = image;
        // The log keeps events in the order raised, as name.down and name.click; without a list
        // nothing is subscribed.
        if (log is not null)
        {
            b.onClick += () => log.Add(name + ".click");
            b.onPointerDown += () => log.Add(name + ".down");
        }
        return b;
    }
}
