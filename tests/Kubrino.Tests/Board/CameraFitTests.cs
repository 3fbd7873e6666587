/*
 * Checks how ScreenSpaceSizeTest.E3 places a camera for a given bounding box. Each test builds a
 * small camera rig inside a GameHost, calls E3 once with a box, and then reads the camera's
 * position, the zoom limit or the static ScreenSpaceSize. Distances are worked out by hand from
 * the rule stated above the first theory, so a change to that rule means recomputing the numbers
 * here.
 */
using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;

namespace Kubrino.Tests.Board;

public class CameraFitTests
{
    /// <summary>
    /// The camera and its zoom control share one object, and only the camera is handed to the
    /// fitter. The rotation is set before E3 runs because the direction of the back-off depends on
    /// it.
    /// </summary>
    private static (ScreenSpaceSizeTest fit, Camera cam, CameraControl zoom) Rig(Quaternion rotation)
    {
        var camObject = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camObject.AddComponent<Camera>();
        var zoom = camObject.AddComponent<CameraControl>();
        camObject.transform.rotation = rotation;
        var fit = new GameObject("Fit").AddComponent<ScreenSpaceSizeTest>();
        fit.cam = cam;
        return (fit, cam, zoom);
    }

    // Field of view 20 degrees: distance = s / 2 + margin * s / tan(10 degrees), s = max(4, size).
    [Theory]
    [InlineData(2f, 4f, 24.6851f)]    // clamped up to 4, plain margin
    [InlineData(3f, 4f, 28.0879f)]    // margin + 0.15 on the unclamped size
    [InlineData(5.9f, 5.9f, 41.4296f)]
    [InlineData(6f, 6f, 37.0277f)]    // the upper end is excluded again
    public void DistanceFollowsTheMarginRule(float size, float expectedScreenSize, float expectedDistance)
    {
        using var host = new GameHost();
        using var log = new LogCapture();
        var (fit, cam, _) = Rig(Quaternion.Identity);
        // Starts from another angle, so that the 20 read afterwards must come from E3.
        cam.fieldOfView = 60f;
        var centre = new Vector3(1, 2, 3);

        // The y axis carries the tested size and the other two stay below it or equal to it.
        fit.E3(new Bounds(centre, new Vector3(size * 0.5f, size, 1f)));

        Assert.Equal(20f, cam.fieldOfView);
        Assert.Equal(expectedScreenSize, ScreenSpaceSizeTest.ScreenSpaceSize, 4);
        Assert.True(log.Has("obj size " + expectedScreenSize, LogLevel.Info));
        var p = cam.transform.position;
        Assert.Equal(1f, p.X, 3);
        Assert.Equal(2f, p.Y, 3);
        // An unrotated camera looks along +z, so it ends up at the centre's z minus the distance.
        Assert.Equal(3f - expectedDistance, p.Z, 3);
    }

    [Fact]
    public void CameraBacksOffAlongItsOwnForwardAndKeepsItsOrientation()
    {
        using var host = new GameHost();
        var rotation = Quaternion.Euler(30, -35, 0);
        var (fit, cam, _) = Rig(rotation);
        var centre = new Vector3(2, 0, 2);

        fit.E3(new Bounds(centre, new Vector3(6)));

        Assert.True(Quaternion.Angle(rotation, cam.transform.rotation) < 0.01f);
        var back = centre - cam.transform.position;
        Assert.Equal(37.0277f, back.Length(), 3);
        // The vector from camera to centre must agree with the camera's forward; a dot product
        // near -1 would mean that it had backed off the wrong way.
        Assert.True(Vector3.Dot(Vector3.Normalize(back), cam.transform.forward) > 0.9999f);
    }

    [Theory]
    [InlineData(10f, 20f, 9.5f)]   // camera 123.4 away: c = 23.4, 2c/50 rounds to 1, lowered by 0.5
    [InlineData(10f, 30f, 8.5f)]   // 185.1 away: c = 85.1, rounds to 3, lowered by 1.5
    [InlineData(10f, 10f, 10f)]    // 62 away: not far enough
    [InlineData(1f, 30f, 1f)]      // the default limit is never lowered
    [InlineData(2.5f, 30f, 2.5f)]  // only when the limit exceeds d + 1
    public void FarCamerasMayZoomInFurther(float zoomOutMin, float size, float expected)
    {
        using var host = new GameHost();
        var (fit, _, zoom) = Rig(Quaternion.Identity);
        zoom.zoomOutMin = zoomOutMin;
        // A start value that no case expects, so the cases where the limit is not lowered still
        // prove that E3 writes it. In the last case the reduction is 1.5, and 2.5 does not exceed
        // 1.5 + 1, so it stays.
        zoom.currZoomOutMin = 0.25f;

        fit.E3(new Bounds(Vector3.Zero, new Vector3(size)));

        Assert.Equal(expected, zoom.currZoomOutMin, 4);
    }

    [Fact]
    public void ScreenSpaceSizeStartsAtThreeForEveryRun()
    {
        using (var first = new GameHost())
        {
            var (fit, _, _) = Rig(Quaternion.Identity);
            fit.E3(new Bounds(Vector3.Zero, new Vector3(12)));
            Assert.Equal(12f, ScreenSpaceSizeTest.ScreenSpaceSize);
        }
        // The value is static and was 12 in the first run, so the new host must begin from 3
        // again.
        using var second = new GameHost();
        Assert.Equal(3f, ScreenSpaceSizeTest.ScreenSpaceSize);
    }
}
