/*
 * Checks the path from anchors, pivot, offsets and scale to the final screen rectangle, on a host
 * with a 540 x 960 screen. UiBuilder makes the objects, and GetScreenRect is compared with
 * rectangles worked out by hand. The last test also follows rotation into the draw list and a
 * touch into the button's press scale. xUnit creates the class anew for each case, so each has its
 * own host.
 */
using System.Numerics;
using Kubrino.Platform;
using Kubrino.Platform.UI;
using static Kubrino.Tests.Platform.UI.UiBuilder;

namespace Kubrino.Tests.Platform.UI;

public sealed class UiLayoutTests : IDisposable
{
    private readonly GameHost _host = new(width: 540, height: 960);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares the four numbers separately within a tolerance, since scaling and anchoring leave
    /// rounding errors that exact equality would reject.
    /// </summary>
    private static void Near(Rect expected, Rect actual, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(expected.x - actual.x) <= tol && MathF.Abs(expected.y - actual.y) <= tol &&
                    MathF.Abs(expected.width - actual.width) <= tol && MathF.Abs(expected.height - actual.height) <= tol,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// In the second row the anchor is the top-left corner (0, 960). Moving by (10, -20) puts the
    /// top at 940, and a height of 50 puts the bottom at 890. In the fourth row the anchors span
    /// the canvas, so the size is added to the span: 540 - 40 = 500 and 960 - 60 = 900.
    /// </summary>
    [Theory]
    // anchors min, max, pivot, position, size -> rect in a 540 x 960 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 220f, 455f, 100f, 50f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -20f, 100f, 50f, 10f, 890f, 100f, 50f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 20f, 100f, 50f, 430f, 20f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -60f, 20f, 30f, 500f, 900f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 120f, 0f, 840f, 540f, 120f)]
    public void AnchorsPivotPositionAndSizePlaceTheBox(float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY,
        float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
    {
        var canvas = Canvas();
        var rt = new GameObject("box").AddComponent<RectTransform>();
        rt.transform.SetParent(canvas.transform, false);
        rt.anchorMin = new(aMinX, aMinY);
        rt.anchorMax = new(aMaxX, aMaxY);
        rt.pivot = new(pX, pY);
        rt.anchoredPosition = new(posX, posY);
        rt.sizeDelta = new(sdX, sdY);

        Near(new Rect(x, y, w, h), rt.GetScreenRect());
        // The local rect is measured from the pivot: with pivot 0.5 and width 100 it starts at x =
        // -50, wherever the box stands on the screen.
        Assert.Equal(new Vector2(w, h), rt.rect.size);
        Assert.Equal(new Vector2(-pX * w, -pY * h), new Vector2(rt.rect.x, rt.rect.y));
    }

    [Fact]
    public void StretchOffsetsAndSizeHelpersKeepAnchors()
    {
        var canvas = Canvas();
        // Centre (270, 480) and size 400 x 600 put the panel's lower-left corner at (70, 180), the
        // base of the sums below.
        var panel = Node(canvas, "panel", new(270f, 480f), new(400f, 600f));
        var child = new GameObject("child").AddComponent<RectTransform>();
        child.transform.SetParent(panel.transform, false);

        child.Stretch();
        Near(panel.GetScreenRect(), child.GetScreenRect());

        // The arguments are left, bottom, right and top insets. The right and top ones come back
        // negative in offsetMax, because it is measured from the parent's upper-right corner.
        child.Stretch(10f, 20f, 30f, 40f);
        Near(new Rect(70f + 10f, 180f + 20f, 400f - 40f, 600f - 60f), child.GetScreenRect());
        Assert.Equal(new Vector2(10f, 20f), child.offsetMin);
        Assert.Equal(new Vector2(-30f, -40f), child.offsetMax);

        // Setting one axis must leave the other alone: the height stays 600 - 20 - 40 = 540.
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100f);
        Assert.Equal(100f, child.rect.width, 3);
        Assert.Equal(540f, child.rect.height, 3);

        // an object without a layout box takes its parent's
        var plain = new GameObject("plain");
        plain.transform.SetParent(panel.transform, false);
        var grandchild = Node(plain.transform, "gc", new(0f, 0f), new(10f, 10f));
        Near(new Rect(65f, 175f, 10f, 10f), grandchild.GetScreenRect());
    }

    /// <summary>
    /// At 1080 x 960 the width ratio is 1 and the height ratio is 0.5. A match of 0.5 blends them
    /// as powers, not as an average: the square root of 1 x 0.5 is about 0.7071, where an average
    /// would give 0.75.
    /// </summary>
    [Theory]
    // screen, match -> scale factor (reference 1080 x 1920)
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710677f)]
    public void ScalerMatchesWidthOrHeight(int w, int h, float match, float expected)
    {
        _host.SetScreenSize(w, h);
        var canvas = Canvas(reference: new Vector2(1080f, 1920f), match: match);
        Assert.Equal(expected, canvas.scaleFactor, 4);
        // The canvas is measured in its own units, screen pixels divided by the scale: 540 / 0.5 =
        // 1080.
        Assert.Equal(new Vector2(w / expected, h / expected), canvas.size);

        // a box of the reference's full width anchored at the centre spans the screen when width is matched
        var box = Node(canvas, "bar", Vector2.Zero, new(1080f, 100f));
        box.anchorMin = box.anchorMax = new Vector2(0.5f, 0.5f);
        Assert.Equal(1080f * expected, box.GetScreenRect().width, 2);
    }

    [Fact]
    public void ScalesAndButtonPressShrinkAroundThePivot()
    {
        var canvas = Canvas();
        var parent = Node(canvas, "parent", new(200f, 200f), new(200f, 200f));
        parent.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        var child = Node(parent, "child", new(150f, 100f), new(40f, 40f));
        // parent spans 150..250; child centre at parent-left + 150 * 0.5
        Near(new Rect(150f + 75f - 10f, 150f + 50f - 10f, 20f, 20f), child.GetScreenRect());

        // rotations add up down the hierarchy for drawing
        parent.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f);
        var childImage = child.gameObject.AddComponent<Image>();
        child.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f);
        var list = new UiDrawList();
        list.Build();
        // The draw list carries degrees: pi / 6 is 30, and parent and child add up to 60.
        Assert.Equal(60f, list.items.Single(it => it.graphic == childImage).rotation, 3);

        var b = Button(canvas, "b", new(400f, 400f), new(100f, 100f));
        // The press scale moves over several steps, so the host is stepped before the value is
        // read. At 0.95 the 100-wide button is 95 wide and keeps its centre at 400, so it starts
        // at 352.5.
        _host.TouchDown(0, new Vector2(400f, 400f));
        _host.Step(20);
        Assert.Equal(0.95f, b.pressScale, 3);
        Near(new Rect(400f - 47.5f, 400f - 47.5f, 95f, 95f), b.GetComponent<RectTransform>()!.GetScreenRect(), 1e-2f);
        _host.TouchUp(0, new Vector2(400f, 400f));
        _host.Step(20);
        Assert.Equal(1f, b.pressScale);
    }
}
