/*
 * Injects finger movements into a running level and reads the result from the board's root
 * rotation and the camera's field of view. One finger turns the board, two fingers zoom and leave
 * the rotation alone, and neither starts the game. The last test joins turning with tapping, to
 * show that blocks move in the board's turned space.
 */
using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;
using static Kubrino.Tests.Session.SessionPlayTests;
using static Kubrino.Tests.Session.SessionRig;

namespace Kubrino.Tests.Session;

/// <summary>One-finger board rotation and two-finger zoom, through injected touches.</summary>
public sealed class SessionGestureTests
{
    /// <summary>
    /// The rate is 0.4 degrees per pixel, so 10 pixels give 4 degrees. Ten pixels is also the
    /// shortest movement that no longer counts as a tap, so gameStarted stays false.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(0f, 10f)]
    [InlineData(-10f, 0f)]
    public void A_ten_pixel_drag_turns_the_board_four_degrees_about_the_camera_axis(float dx, float dy)
    {
        using var rig = new SessionRig([SixFree], Config());
        rig.Start(1);
        var cam = rig.Cam.transform;
        // Dragging right turns against the camera's up axis; dragging up turns about its right axis.
        var expected = dx != 0f
            ? Quaternion.AngleAxis(-4f * MathF.Sign(dx), cam.up)
            : Quaternion.AngleAxis(4f * MathF.Sign(dy), cam.right);

        rig.Host.Drag(OpenSpace, OpenSpace + new Vector2(dx, dy));

        Assert.True(rig.Logged("LMD: 10"));
        Assert.InRange(Quaternion.Angle(expected, rig.Loader.root!.rotation), 0f, 0.01f);
        Assert.Equal(4f, rig.Manager.tutRotateDelta, 3);
        Assert.False(rig.Manager.gameStarted);
    }

    /// <summary>
    /// A spread of 100 pixels takes 1 degree off. The last two rows reach the limits: 6 - 3 would
    /// be 3 but stops at 5, and 27 + 3 would be 30 but stops at 28.
    /// </summary>
    [Theory]
    [InlineData(100f, 20f, 19f)]
    [InlineData(-100f, 20f, 21f)]
    [InlineData(300f, 6f, 5f)]
    [InlineData(-300f, 27f, 28f)]
    public void A_pinch_changes_the_field_of_view_by_a_degree_per_hundred_pixels_within_the_limits(float spread, float startFov, float fov)
    {
        using var rig = new SessionRig([SixFree], Config());
        rig.Start(1);
        rig.Cam.fieldOfView = startFov;
        var steps = new List<float>();
        CameraControl.OnZoom.Add(steps.Add);
        var c = new Vector2(270f, 480f);

        // The fingers start 400 pixels apart and each moves half the spread, so the distance
        // changes by exactly that amount. The frame in between lets both touches register at their
        // starting places.
        rig.Host.TouchDown(1, c - new Vector2(200f, 0f));
        rig.Host.TouchDown(2, c + new Vector2(200f, 0f));
        rig.Step();
        rig.Host.TouchMove(1, c - new Vector2(200f + spread / 2f, 0f));
        rig.Host.TouchMove(2, c + new Vector2(200f + spread / 2f, 0f));
        rig.Step();

        Assert.Equal(fov, rig.Cam.fieldOfView, 3);
        // Listeners get the full step even at a limit: 300 pixels sum to 3 though the view changed
        // by only 1.
        Assert.Equal(spread * 0.01f, steps.Sum(), 3);
        // Two fingers never turn the board.
        Assert.Equal(Quaternion.Identity, rig.Loader.root!.rotation);

        rig.Host.TouchUp(1, c);
        rig.Host.TouchUp(2, c);
        rig.Step();
        Assert.False(rig.Manager.gameStarted);
    }

    [Fact]
    public void After_turning_the_board_blocks_fly_off_along_their_turned_directions()
    {
        using var rig = new SessionRig([SixFree], Config());
        rig.Start(1);
        rig.Host.Drag(OpenSpace, OpenSpace + new Vector2(120f, 75f), frames: 15);
        var turned = rig.Loader.root!.rotation;
        Assert.True(Quaternion.Angle(Quaternion.Identity, turned) > 30f);

        for (int i = 0; i < 6; i++)
        {
            var block = rig.Free();
            var from = block.transform.position;
            // The grid step is the direction on an unturned board, so it needs the board's
            // rotation before it can be compared with world positions.
            var along = Vector3.Transform(TestSupport.GridSteps.Of(block.dir), turned);
            rig.Tap(block);
            Assert.True(block.moving);
            rig.StepSeconds(0.5f);
            var travelled = block.transform.position - from;
            // Only the direction is compared, not the distance; a dot product above 0.999 allows
            // about 2.5 degrees of error.
            Assert.True(Vector3.Dot(Vector3.Normalize(travelled), along) > 0.999f, $"block {block.data} flew along {travelled}, not {along}");
        }
        Assert.True(rig.Logged("WIN"));
    }
}
