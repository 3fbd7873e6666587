/*
 * Checks how UI elements are drawn, copied, laid out and scrolled. Drawing tests call
 * UiDrawList.Build and look at the items, the grid test calls SetLayout and reads screen
 * rectangles, and the scroll tests share the ScrollList fixture and move it by position, drag or
 * tap. Screen y grows upwards, so distances from a top edge are subtracted. Clamping and gliding
 * happen as the host steps, so those tests step before they read a position.
 */
using System.Numerics;
using Kubrino.Platform;
using Kubrino.Platform.UI;
using static Kubrino.Tests.Platform.UI.UiBuilder;

namespace Kubrino.Tests.Platform.UI;

public sealed class GroupsGridScrollTests : IDisposable
{
    private readonly GameHost _host = new(width: 540, height: 960);
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the first item for the graphic. A missing one fails the test by name instead of
    /// giving back a default item whose alpha would mislead.
    /// </summary>
    private static UiDrawItem ItemOf(UiDrawList list, Graphic g)
    {
        foreach (var it in list.items) if (it.graphic == g) return it;
        throw new Xunit.Sdk.XunitException($"{g.name} is not drawn");
    }

    [Fact]
    public void GroupAlphaMultipliesDownAndDisabledButtonsDim()
    {
        var canvas = Canvas();
        var outer = Node(canvas, "outer", new(270f, 480f), new(400f, 400f));
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = Node(outer, "inner", new(200f, 200f), new(300f, 300f));
        var innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.5f;
        var image = Box(inner, "image", new(150f, 150f), new(10f, 10f));
        var b = Button(outer, "button", new(50f, 50f), new(20f, 20f));
        var label = Node(b, "label", new(10f, 10f), new(10f, 10f)).gameObject.AddComponent<Text>();
        b.interactable = false;
        var hidden = Box(canvas, "hidden", new(10f, 10f), new(5f, 5f));
        hidden.gameObject.SetActive(false);

        var list = new UiDrawList();
        list.Build();
        // Both groups count: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, ItemOf(list, image).alpha, 4);
        // The button hangs directly under "outer", so one group's 0.5 applies, times the dimming
        // for not being interactable. The label below gets the same dimming as a child of the
        // button.
        Assert.Equal(0.5f * b.disabledAlpha, ItemOf(list, b.GetComponent<Image>()!).alpha, 4);
        Assert.Equal(0.5f * b.disabledAlpha, ItemOf(list, label).alpha, 4);
        Assert.DoesNotContain(list.items, it => it.graphic == hidden);

        innerGroup.ignoreParentGroups = true;
        // Build starts the list anew. ItemOf takes the first match, so a leftover item would still
        // show 0.25 instead of inner's own 0.5.
        list.Build();
        Assert.Equal(0.5f, ItemOf(list, image).alpha, 4);

        // drawing order: parents before children, siblings in order
        var order = list.items.Select(it => it.graphic.name).ToList();
        Assert.True(order.IndexOf("image") < order.IndexOf("button") && order.IndexOf("button") < order.IndexOf("label"), string.Join(",", order));
    }

    [Fact]
    public void ACopyOfATemplateKeepsItsColourAlphaAndFill()
    {
        var canvas = UiBuilder.Canvas();
        var image = UiBuilder.Box(canvas, "Tile", new Vector2(50, 50), new Vector2(100, 100));
        image.color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        image.type = Image.Type.Filled;
        image.fillAmount = 0.25f;
        var group = image.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;

        var copy = EngineObject.Instantiate(image.gameObject);

        var copiedImage = copy.GetComponent<Image>()!;
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), copiedImage.color);
        Assert.Equal(0.25f, copiedImage.fillAmount);
        Assert.Equal(0.5f, copy.GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void ACanvasMovedUnderAnotherDrawsOnceAsPartOfIt()
    {
        var outer = Canvas("outer", sortingOrder: 1);
        var inner = Canvas("inner", sortingOrder: 50);
        var image = Box(inner, "image", new(10f, 10f), new(5f, 5f));
        var list = new UiDrawList();
        list.Build();
        // The full name is needed to reach the type, as UiBuilder also brings in a method called
        // Canvas.
        Assert.Equal([outer, inner], Kubrino.Platform.UI.Canvas.all);

        inner.transform.SetParent(outer.transform, false);
        list.Build();

        Assert.Equal([outer], Kubrino.Platform.UI.Canvas.all);
        // Were inner still treated as a canvas of its own, the image would be drawn twice: once by
        // inner and once through outer's children.
        Assert.Single(list.items, it => it.graphic == image);
    }

    [Fact]
    public void GridLaysOutActiveChildrenInRowsInSiblingOrder()
    {
        var canvas = Canvas();
        var panel = Node(canvas, "grid", new(270f, 480f), new(300f, 400f));
        var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new(80f, 60f);
        grid.spacing = new(10f, 20f);
        grid.constraintCount = 3;
        grid.padding = new RectOffset(0f, 0f, 5f, 0f);
        var cells = Enumerable.Range(0, 5).Select(i => Node(panel, "c" + i, Vector2.Zero, Vector2.One)).ToList();
        // An inactive child takes no slot, so c0, c2 and c3 fill the first row of three and c4
        // begins the second.
        cells[1].gameObject.SetActive(false);
        grid.SetLayout();

        // row width 3*80 + 2*10 = 260, centred in 300: starts 20 in from the panel's left (120)
        Vector2 CentreOf(int i) => cells[i].GetScreenRect().center;
        // The panel's top is 480 + 200 = 680. Taking off 5 of padding and half a cell gives y =
        // 645, and x = 180. Columns are 80 + 10 = 90 apart, so c2 is at 270 and c3 at 360.
        Assert.Equal(new Vector2(120f + 20f + 40f, 680f - 5f - 30f), CentreOf(0));
        Assert.Equal(new Vector2(120f + 20f + 90f + 40f, 680f - 35f), CentreOf(2));
        Assert.Equal(new Vector2(120f + 20f + 180f + 40f, 680f - 35f), CentreOf(3));
        // Second row: one cell height and one gap lower, 645 - 60 - 20 = 565.
        Assert.Equal(new Vector2(120f + 20f + 40f, 680f - 5f - 60f - 20f - 30f), CentreOf(4));
        Assert.Equal(new Vector2(80f, 60f), cells[4].GetScreenRect().size);
        // Top padding, two rows and the single gap between them: 145. No gap is added after the
        // last row.
        Assert.Equal(5f + 60f + 20f + 60f, grid.PreferredHeight);
    }

    /// <summary>
    /// Builds a scroll view whose content is fixed to the viewport's top edge and stretched to its
    /// width. anchoredPosition.Y is then the distance scrolled: 0 at the top, 1000 - 300 = 700 at
    /// the bottom. The row's centre is 100 below the content's top, at screen y 530 when
    /// unscrolled. The final step lets the layout settle before a test uses it.
    /// </summary>
    private (ScrollRect scroll, RectTransform content, Button button) ScrollList()
    {
        var canvas = Canvas();
        // viewport 300 high at y 330..630; content 1000 high, top-aligned
        var view = Node(canvas, "view", new(270f, 480f), new(300f, 300f));
        view.gameObject.AddComponent<Image>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = Node(view, "content", Vector2.Zero, Vector2.Zero);
        content.anchorMin = new(0f, 1f);
        content.anchorMax = new(1f, 1f);
        content.pivot = new(0.5f, 1f);
        content.sizeDelta = new(0f, 1000f);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        var button = Button(content, "row", Vector2.Zero, new(200f, 80f), _log);
        var brt = button.GetComponent<RectTransform>()!;
        brt.anchorMin = brt.anchorMax = new(0.5f, 1f);
        brt.anchoredPosition = new(0f, -100f);
        _host.Step();
        return (scroll, content, button);
    }

    [Fact]
    public void ContentIsClampedInsideTheViewportAndNormalizedPositionsMatch()
    {
        var (scroll, content, _) = ScrollList();
        // The normalized position runs the other way from the offset: 1 is the top and 0 the
        // bottom.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        content.anchoredPosition = new(0f, -500f); // pulled below the top
        _host.Step();
        Assert.Equal(0f, content.anchoredPosition.Y, 2);

        content.anchoredPosition = new(0f, 5000f);
        _host.Step();
        Assert.Equal(700f, content.anchoredPosition.Y, 2); // bottom edge on the viewport's bottom
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        scroll.verticalNormalizedPosition = 0.5f;
        // Half of the 700 range. No step comes before this, so the setter itself moves the
        // content.
        Assert.Equal(350f, content.anchoredPosition.Y, 2);
        Assert.Equal(0.5f, scroll.normalizedPosition.Y, 3);

        // shorter than the viewport: it stays at the top
        content.sizeDelta = new(0f, 100f);
        _host.Step();
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void DraggingScrollsInsteadOfClickingAndGlidesAfterRelease()
    {
        var (scroll, content, _) = ScrollList();
        var onRow = new Vector2(270f, 630f - 100f);

        _host.Drag(onRow, onRow + new Vector2(0f, 150f), frames: 5);
        // The press reached the row before the movement turned into a drag, so a down is logged
        // but no click follows.
        Assert.Equal(["row.down"], _log);
        // 150 dragged, plus the first glide step of the release frame
        float released = content.anchoredPosition.Y;
        Assert.InRange(released, 150f, 200f);

        _host.Step(10);
        Assert.True(content.anchoredPosition.Y > released, "no glide after release");
        _host.Step(600);
        // Ten seconds later the velocity is exactly zero, so the glide really ends and does not
        // just become very small.
        Assert.Equal(Vector2.Zero, scroll.velocity);
        Assert.InRange(content.anchoredPosition.Y, 0f, 700f);

        // a short wobble under the threshold is still a click
        _log.Clear();
        // Back to the top, so that the row lies under onRow again for the tap.
        scroll.verticalNormalizedPosition = 1f;
        _host.Step();
        _host.Tap(onRow, drift: new Vector2(0f, 4f));
        Assert.Equal(["row.down", "row.click"], _log);
    }

    [Fact]
    public void TheViewportClipsHitsOnHiddenRows()
    {
        var (_, _, button) = ScrollList();
        var brt = button.GetComponent<RectTransform>()!;
        // The row's centre moves to 630 - 400 = 230 and it covers y 190 to 270, wholly below the
        // viewport's lower edge at 330.
        brt.anchoredPosition = new(0f, -400f); // row centre 400 below the content top: 100 below the viewport
        _host.Step();
        var centre = brt.GetScreenRect().center;
        // Guards the setup: if the row were still visible, the empty log below would say nothing
        // about clipping.
        Assert.True(centre.Y < 330f);

        _host.Tap(centre);

        Assert.Empty(_log);
        Assert.Null(EventSystem.Raycast(centre));
    }
}
