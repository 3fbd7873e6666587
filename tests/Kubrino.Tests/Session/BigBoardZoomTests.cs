using System.Numerics;
using Kubrino.Desktop;
using Kubrino.Game;
using Kubrino.Platform;
using static Kubrino.Tests.Session.SessionRig;

namespace Kubrino.Tests.Session;

/// <summary>
/// The mouse wheel on a 1,000-block board (shipped level 300, 540x960): the desktop's wheel pinch
/// into the real scene, zooming towards the pointer.
/// </summary>
public sealed class BigBoardZoomTests
{
    private const int BigLevel = 300;

    /// <summary>Rolls the wheel as the desktop does: the pointer is over <paramref name="at"/> and each notch becomes a pinch there.</summary>
    private static void Wheel(SessionRig rig, Vector2 at, float notches)
    {
        rig.Host.PointerMove(at);
        var pinch = new WheelPinch();
        pinch.AddNotches(notches, at);
        for (int guard = 0; (pinch.Active || pinch.PendingNotches != 0f) && guard < 200; guard++)
        {
            pinch.Advance(rig.Host.Touches);
            rig.Step();
        }
        rig.Step();
    }

    /// <summary>On-screen width of a block, in pixels.</summary>
    private static float Pixels(SessionRig rig, BlockView b)
    {
        var t = rig.Cam.transform;
        var p = b.transform.position;
        return Vector3.Distance(rig.Cam.WorldToScreenPoint(p - t.right * 0.5f), rig.Cam.WorldToScreenPoint(p + t.right * 0.5f));
    }

    private static Vector2 Screen(SessionRig rig, BlockView b)
    {
        var s = rig.Cam.WorldToScreenPoint(b.transform.position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The block nearest the camera whose centre the camera sees away from the middle of the view, so the zoom's pull shows.</summary>
    private static BlockView FrontBlockOffCentre(SessionRig rig)
    {
        var t = rig.Cam.transform;
        var middle = new Vector2(rig.Cam.pixelWidth / 2f, rig.Cam.pixelHeight / 2f);
        return rig.OnBoard
            .Where(b => Vector2.Distance(Screen(rig, b), middle) > 120f)
            .Where(b => Physics.Raycast(rig.Cam.ScreenPointToRay(Screen(rig, b)), out var hit) && hit.collider!.GetComponentInParent<BlockView>() == b)
            .OrderBy(b => Vector3.Dot(b.transform.position - t.position, t.forward))
            .First();
    }

    [Fact]
    public void Four_wheel_steps_double_the_front_blocks_of_a_thousand_block_board_towards_the_pointer_and_four_back_give_the_whole_board_again()
    {
        using var rig = Shipped();
        rig.Start(BigLevel);
        Assert.Equal(1000, rig.OnBoard.Count);
        var zoom = rig.Scene.Zoom;
        Assert.Equal(zoom.defaultFov, rig.Cam.fieldOfView);
        var home = rig.Cam.transform.position;
        var front = FrontBlockOffCentre(rig);
        float before = Pixels(rig, front);
        var at = Screen(rig, front);

        Wheel(rig, at, 4f);

        float after = Pixels(rig, front);
        Assert.True(after >= 2f * before * 0.97f, $"four steps take a front block from {before:0.0} to only {after:0.0} pixels");
        Assert.True(after >= 60f, $"a front block is {after:0.0} pixels across after four steps");
        Assert.True(Vector2.Distance(at, Screen(rig, front)) < 3f, $"the block under the pointer moved from {at} to {Screen(rig, front)}");
        Assert.False(rig.Manager.gameStarted, "the wheel tapped the board");

        // Further in stops at the zoom-in limit, with the board still in view.
        Wheel(rig, at, 10f);
        Assert.Equal(zoom.currZoomOutMin, rig.Cam.fieldOfView, 3);
        Assert.True(Physics.Raycast(rig.Cam.ScreenPointToRay(new Vector2(rig.Cam.pixelWidth / 2f, rig.Cam.pixelHeight / 2f)), out _), "zoomed in all the way, the middle of the view is off the board");

        // Back out to the whole-board view, wherever the pointer is: the camera is where the fit put it.
        float steps = (zoom.defaultFov - rig.Cam.fieldOfView) / (WheelPinch.PixelsPerNotch * zoom.zoomSensitive);
        Wheel(rig, new Vector2(60f, 800f), -steps);
        Assert.Equal(zoom.defaultFov, rig.Cam.fieldOfView, 3);
        Assert.True(Vector3.Distance(home, rig.Cam.transform.position) < 1e-3f, "zoomed back out, the board is off the fit's centre");
        Wheel(rig, new Vector2(480f, 200f), -10f);
        Assert.Equal(zoom.zoomOutMax, rig.Cam.fieldOfView, 3);
        Assert.True(Vector3.Distance(home, rig.Cam.transform.position) < 1e-3f);
    }

    [Fact]
    public void A_new_board_starts_in_its_whole_board_view_after_a_zoom_on_the_last()
    {
        using var rig = Shipped();
        rig.Start(BigLevel);
        var home = rig.Cam.transform.position;
        Wheel(rig, Screen(rig, FrontBlockOffCentre(rig)), 4f);
        Assert.NotEqual(home, rig.Cam.transform.position);

        rig.Start(BigLevel);

        Assert.Equal(rig.Scene.Zoom.defaultFov, rig.Cam.fieldOfView);
        Assert.True(Vector3.Distance(home, rig.Cam.transform.position) < 1e-3f);
    }
}
