/*
 * Drives pointer input through a GameHost and checks which UI element receives it. Tests build
 * canvases and buttons with the UiBuilder helpers, step the host so the layout exists, then send
 * taps, touches or mouse events. Buttons append "name.down" and "name.click" to the shared _log,
 * whose order and contents are the main evidence, while EventSystem.Raycast shows what lies under
 * a point. xUnit creates a new instance for each test case, so host and log start fresh and
 * Dispose ends the host afterwards.
 */
using System.Numerics;
using Kubrino.Platform;
using Kubrino.Platform.UI;
using static Kubrino.Tests.Platform.UI.UiBuilder;

namespace Kubrino.Tests.Platform.UI;

public sealed class EventSystemTests : IDisposable
{
    private readonly GameHost _host = new(width: 540, height: 960);
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Middle of the 540 x 960 host screen.
    /// </summary>
    private static readonly Vector2 Centre = new(270f, 480f);

    [Fact]
    public void TopmostTargetWinsByCanvasOrderThenSiblingOrder()
    {
        var low = Canvas("low", sortingOrder: 0);
        var high = Canvas("high", sortingOrder: 5);
        Button(low, "lowButton", Centre, new(200f, 200f), _log);
        // Child positions are measured from the parent's corner, so (150, 150) in this 300 x 300
        // panel is its middle and both buttons lie under Centre.
        var panel = Node(high, "panel", Centre, new(300f, 300f));
        Button(panel, "first", new(150f, 150f), new(100f, 100f), _log);
        Button(panel, "second", new(150f, 150f), new(100f, 100f), _log);
        _host.Step();

        _host.Tap(Centre);
        // "second" was added last, so it is on top of its sibling, and its canvas order 5 beats
        // lowButton's 0. Neither covered button gets even a down.
        Assert.Equal(["second.down", "second.click"], _log);

        // a canvas created later but sorted lower stays below
        _log.Clear();
        high.sortingOrder = -1;
        _host.Tap(Centre);
        Assert.Equal(["lowButton.down", "lowButton.click"], _log);
    }

    /// <summary>
    /// Ways to take the covering button out of hit testing. The switch in the test has no default,
    /// so a new value needs its own case; without one the cover would stay and log the tap itself.
    /// </summary>
    public enum Blocker { Inactive, GroupNotBlocking, GroupNotInteractable, NotRaycastTarget, DisabledGraphic, TransparentGroupNotBlocking }

    [Theory]
    [InlineData(Blocker.Inactive)]
    [InlineData(Blocker.GroupNotBlocking)]
    [InlineData(Blocker.GroupNotInteractable)]
    [InlineData(Blocker.NotRaycastTarget)]
    [InlineData(Blocker.DisabledGraphic)]
    [InlineData(Blocker.TransparentGroupNotBlocking)]
    public void ExcludedGraphicsLetThePointerThroughToTheButtonBelow(Blocker kind)
    {
        var canvas = Canvas();
        Button(canvas, "below", Centre, new(200f, 200f), _log);
        var cover = Button(canvas, "cover", Centre, new(200f, 200f), _log);
        var image = cover.GetComponent<Image>()!;
        switch (kind)
        {
            case Blocker.Inactive: cover.gameObject.SetActive(false); break;
            case Blocker.GroupNotBlocking: cover.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case Blocker.GroupNotInteractable: cover.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case Blocker.NotRaycastTarget: image.raycastTarget = false; break;
            case Blocker.DisabledGraphic: image.enabled = false; break;
            // Pairs alpha 0 with blocksRaycasts off, because transparency by itself does not let a
            // press through, as the veil test below shows.
            case Blocker.TransparentGroupNotBlocking:
                var g = cover.gameObject.AddComponent<CanvasGroup>();
                g.alpha = 0f;
                g.blocksRaycasts = false;
                break;
        }
        _host.Step();

        _host.Tap(Centre);

        Assert.Equal(["below.down", "below.click"], _log);
    }

    [Fact]
    public void AGroupAboveAButtonBlocksItsWholeSubtree()
    {
        var canvas = Canvas();
        var screen = Node(canvas, "screen", Centre, new(540f, 960f));
        // The group sits two levels above the button, so its setting has to reach through "inner"
        // to count.
        var group = screen.gameObject.AddComponent<CanvasGroup>();
        var inner = Node(screen, "inner", new(270f, 480f), new(300f, 300f));
        Button(inner, "deep", new(150f, 150f), new(100f, 100f), _log);
        _host.Step();

        group.interactable = false;
        _host.Tap(Centre);
        Assert.Empty(_log);
        // The button is not hit at all, rather than being hit and then ignoring the press.
        Assert.Null(EventSystem.Raycast(Centre));

        group.interactable = true;
        _host.Tap(Centre);
        Assert.Equal(["deep.down", "deep.click"], _log);
    }

    [Fact]
    public void ATransparentGraphicThatBlocksAbsorbsThePress()
    {
        var canvas = Canvas();
        Button(canvas, "below", Centre, new(200f, 200f), _log);
        // Added after the button and as large as the screen, so it is the topmost target at
        // Centre.
        var veil = Box(canvas, "veil", Centre, new(540f, 960f));
        veil.color = Color.clear;
        _host.Step();

        _host.Tap(Centre);

        Assert.Empty(_log);
        Assert.Same(veil, EventSystem.Raycast(Centre));
    }

    [Fact]
    public void ClickNeedsTheReleaseOverTheSameButton()
    {
        var canvas = Canvas();
        // Button a covers x 100 to 200 and b covers x 340 to 440. Each touch change below gets its
        // own step, so the event system sees the finger at every position.
        var a = Button(canvas, "a", new(150f, 480f), new(100f, 100f), _log);
        Button(canvas, "b", new(390f, 480f), new(100f, 100f), _log);
        _host.Step();

        // pressed on a, released on b: neither clicks
        _host.TouchDown(0, new(150f, 480f));
        _host.Step();
        Assert.True(a.isPressed);
        _host.TouchMove(0, new(390f, 480f));
        _host.Step();
        Assert.False(a.isPressed); // the press look follows the finger
        // b logs nothing, as the press did not begin there, and a gets no click, as the finger is
        // no longer over it.
        _host.TouchUp(0, new(390f, 480f));
        _host.Step();
        Assert.Equal(["a.down"], _log);

        // pressed on a, moved away and back: clicks
        _log.Clear();
        _host.TouchDown(0, new(150f, 480f));
        _host.Step();
        _host.TouchMove(0, new(10f, 10f));
        _host.Step();
        // Back inside a but 10 units off the press point on each axis: the finger must return to
        // the button, not to the same spot.
        _host.TouchMove(0, new(160f, 470f));
        _host.Step();
        _host.TouchUp(0, new(160f, 470f));
        _host.Step();
        Assert.Equal(["a.down", "a.click"], _log);

        // a cancelled touch never clicks
        _log.Clear();
        _host.TouchDown(0, new(150f, 480f));
        _host.Step();
        _host.CancelTouches();
        _host.Step();
        Assert.Equal(["a.down"], _log);
        Assert.False(a.isPressed);
    }

    [Fact]
    public void NonInteractableButtonsTakeThePressButDoNothing()
    {
        var canvas = Canvas();
        Button(canvas, "below", Centre, new(200f, 200f), _log);
        var b = Button(canvas, "off", Centre, new(200f, 200f), _log);
        // Unlike interactable = false on a CanvasGroup, which lets the pointer through, this
        // button still absorbs the press, so "below" logs nothing.
        b.interactable = false;
        _host.Step();

        _host.Tap(Centre);
        Assert.Empty(_log);

        // turned off while held: the release does not click
        b.interactable = true;
        _host.TouchDown(0, Centre);
        _host.Step();
        // Changed after the press was handled but before the release is, so the button's state at
        // release decides whether it clicks.
        b.interactable = false;
        _host.TouchUp(0, Centre);
        _host.Step();
        Assert.Equal(["off.down"], _log);
    }

    [Fact]
    public void TheMouseClicksWhenNoFingerIsDownAndPointerOverUiIsReported()
    {
        var canvas = Canvas();
        Button(canvas, "b", Centre, new(100f, 100f), _log);
        _host.Step();

        // The button covers x 220 to 320 and y 430 to 530, so (10, 10) is well outside it.
        _host.PointerMove(new(10f, 10f));
        _host.Step();
        Assert.False(EventSystem.IsPointerOverUI);

        _host.PointerDown(Centre);
        _host.Step();
        Assert.True(EventSystem.IsPointerOverUI);
        _host.PointerUp(Centre);
        _host.Step();
        Assert.Equal(["b.down", "b.click"], _log);

        // a press that began on the UI keeps the pointer "over UI" while dragged off it
        _host.TouchDown(0, Centre);
        _host.Step();
        _host.TouchMove(0, new(10f, 10f));
        _host.Step();
        Assert.True(EventSystem.IsPointerOverUI);
        _host.TouchUp(0, new(10f, 10f));
        // Without this the mouse would still rest on the button from the earlier click, and the
        // last check would see a pointer over the UI.
        _host.PointerMove(new(10f, 10f)); // the mouse pointer leaves the button too
        _host.Step();
        Assert.False(EventSystem.IsPointerOverUI);
    }

    [Fact]
    public void AButtonOnAParentTakesPressesOnItsChildrenAndHandlerErrorsAreLogged()
    {
        var canvas = Canvas();
        var b = Button(canvas, "parent", Centre, new(300f, 300f), _log);
        // The icon lies in the middle of the parent, so the tap lands on the icon and has to be
        // passed up to the button.
        Box(b, "icon", new(150f, 150f), new(50f, 50f));
        b.onClick += () => throw new InvalidOperationException("handler failed");
        _host.Step();
        var logged = new List<string>();
        void Capture(string message, LogLevel level) { if (level == LogLevel.Exception) logged.Add(message); }
        Debug.messageLogged += Capture;
        // messageLogged is static, so the handler is removed in a finally block; otherwise it
        // would stay attached for later tests if Tap threw.
        try { _host.Tap(Centre); }
        finally { Debug.messageLogged -= Capture; }

        // The click entry is there even though another onClick handler throws.
        Assert.Equal(["parent.down", "parent.click"], _log);
        Assert.Contains(logged, m => m.Contains("handler failed"));
        _host.Tap(Centre); // the frame loop carries on
        // Two entries per tap, so the second tap was handled in full after the exception.
        Assert.Equal(4, _log.Count);
    }

    [Fact]
    public void TwoFingersLandingTogetherAreAGestureNotAPress()
    {
        var canvas = Canvas();
        Button(canvas, "b", Centre, new(400f, 400f), _log);
        _host.Step();

        // Both fingers land at x 220 and x 320, inside the button's 70 to 470, and before a single
        // step, so they arrive in the same frame. Neither one may count as a press.
        _host.TouchDown(1, Centre - new Vector2(50f, 0f));
        _host.TouchDown(2, Centre + new Vector2(50f, 0f));
        _host.Step();
        _host.TouchUp(1, Centre);
        _host.TouchUp(2, Centre);
        _host.Step();

        Assert.Empty(_log);
    }

    [Fact]
    public void DisabledEventSystemIgnoresThePointer()
    {
        var canvas = Canvas();
        Button(canvas, "b", Centre, new(100f, 100f), _log);
        _host.Step();
        // A static switch, not a setting of this canvas. The same button must work again once it
        // is turned back on, with nothing left over from the ignored tap.
        EventSystem.enabled = false;
        _host.Tap(Centre);
        Assert.Empty(_log);
        EventSystem.enabled = true;
        _host.Tap(Centre);
        Assert.Equal(["b.down", "b.click"], _log);
    }
}
