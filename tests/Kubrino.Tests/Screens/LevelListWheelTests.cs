/*
 * Opens the level list in the built scene and checks mouse wheel scrolling and the labels of
 * locked levels. The constructor does the shared set-up: it builds the scene, waits for the level,
 * opens the list from the HUD and lets the opening finish. Wheel then feeds a scroll together with
 * a two-finger pinch, and the test compares the list position and the camera's field of view
 * before and after.
 */
using System.Numerics;
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;
using Kubrino.Platform.UI;

namespace Kubrino.Tests.Screens;

/// <summary>The shipped level list under the mouse: the wheel scrolls it, and locked levels still say which they are.</summary>
public sealed class LevelListWheelTests : IDisposable
{
    private readonly GameHost _host = new(width: 540, height: 960);
    /// <summary>
    /// The flag is static and outlives this test, so its earlier value is kept here and put back in
    /// Dispose.
    /// </summary>
    private readonly bool _console = Debug.writeToConsole;
    private readonly GameScene _scene;

    public LevelListWheelTests()
    {
        Debug.writeToConsole = false;
        _scene = GameScene.Build();
        Assert.True(_host.StepUntil(() => _scene.Manager.IsDoneLoadLevel, 600));
        _scene.Ui.hud.LevelSelection_Click();
        _host.StepSeconds(0.6f);
    }

    public void Dispose()
    {
        _host.Dispose();
        Debug.writeToConsole = _console;
    }

    private UILevelSelection List => _scene.Ui.manager.levelSelectionScreen!;

    /// <summary>Wheel notches at <paramref name="at"/>, as the desktop sends them: a scroll and a short two-finger pinch around the pointer.</summary>
    private void Wheel(Vector2 at, float notches)
    {
        var spread = new Vector2(60f, 0f);
        _host.PointerMove(at);
        _host.TouchDown(0, at - spread);
        _host.TouchDown(1, at + spread);
        // Fed after both touches are down and before the next step, so one frame sees the scroll
        // and the two fingers together.
        Input.FeedPointer(at, false, notches);
        _host.Step();
        // The fingers start 60 either side of the pointer and move by a fifth of that per notch: 2
        // notches give 84, -3 give 24. At -5 they would meet, and beyond that they would swap
        // sides.
        var grow = spread * (1f + 0.2f * notches);
        _host.TouchMove(0, at - grow);
        _host.TouchMove(1, at + grow);
        _host.Step();
        _host.TouchUp(0, at - grow);
        _host.TouchUp(1, at + grow);
        _host.Step();
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_mouse_both_ways_and_zooms_nothing_behind_it()
    {
        var content = List.levelRoot!;
        var scroll = content.GetComponentInParent<ScrollRect>()!;
        var middle = scroll.GetComponent<RectTransform>()!.GetScreenRect().center;
        float fov = _scene.Camera.fieldOfView;
        float top = content.anchoredPosition.Y;

        Wheel(middle, -3f);
        _host.StepSeconds(0.3f);
        float down = content.anchoredPosition.Y;
        Assert.True(down > top + 1f, $"the list did not scroll down ({top} -> {down})");

        // Fewer notches back than down, so the list need not return to its start; the test asks
        // just for a move of more than 1 unit in the other direction.
        Wheel(middle, 2f);
        _host.StepSeconds(0.3f);
        Assert.True(content.anchoredPosition.Y < down - 1f, "the list did not scroll back up");
        // The pinches are unequal, 3 notches in and 2 out, so a zoom leaking through to the camera
        // would hardly cancel itself out.
        Assert.Equal(fov, _scene.Camera.fieldOfView);
    }

    [Fact]
    public void A_locked_level_shows_its_number_under_the_lock()
    {
        var locked = List.levels.Where(i => i.gameObject.activeSelf && i.state == UILevelItem.Locked).ToList();
        // Without a locked level the loop below would check nothing and still pass.
        Assert.NotEmpty(locked);
        foreach (var item in locked)
        {
            var number = item.txtLockedLevel!;
            var lockIcon = item.transform.Find("Lock")!.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(number.gameObject.activeInHierarchy && item.transform.Find("Lock")!.gameObject.activeInHierarchy);
            Assert.Equal(item.level.ToString(System.Globalization.CultureInfo.InvariantCulture), number.text);
            // Vertical positions grow upwards, so the number's centre must be lower than the
            // lock's bottom edge.
            Assert.True(number.GetComponent<RectTransform>()!.GetScreenRect().center.Y < lockIcon.y, "the number is not under the lock");
            Assert.False(item.txtLevel!.gameObject.activeInHierarchy);
        }
        var open = List.levels.First(i => i.state != UILevelItem.Locked);
        Assert.False(open.txtLockedLevel!.gameObject.activeInHierarchy);
        Assert.True(open.txtLevel!.gameObject.activeInHierarchy);
    }
}
