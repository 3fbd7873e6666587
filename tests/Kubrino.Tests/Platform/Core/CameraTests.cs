using System.Numerics;
using Kubrino.Platform;

namespace Kubrino.Tests.Platform.Core;

/// <summary>
/// Checks the camera's conversions between screen and world for perspective and orthographic views.
/// MakeCamera builds a posed camera on a fresh host, and each test compares the results with the
/// camera's own transform or with an inverse conversion. Screen points are in pixels, with the
/// distance along the camera's forward axis as z.
/// </summary>
public sealed class CameraTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Camera MakeCamera(bool orthographic, float yaw, float pitch)
    {
        // Camera.main is expected to find the camera by this tag.
        var go = new GameObject("cam") { tag = "MainCamera" };
        go.transform.SetPositionAndRotation(new Vector3(1f, 8f, -6f), Quaternion.Euler(pitch, yaw, 0f));
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.fieldOfView = 50f;
        cam.orthographicSize = 4f;
        return cam;
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 30f, 50f)]
    [InlineData(true, -120f, 35f)]
    public void The_ray_through_the_screen_centre_is_the_camera_forward_from_the_near_plane(bool orthographic, float yaw, float pitch)
    {
        _host.SetScreenSize(800, 600);
        var cam = MakeCamera(orthographic, yaw, pitch);

        var ray = cam.ScreenPointToRay(new Vector2(400f, 300f));

        AssertNear.Equal(cam.transform.forward, ray.direction);
        AssertNear.Equal(cam.transform.position + cam.transform.forward * cam.nearClipPlane, ray.origin);
        Assert.Same(cam, Camera.main);
    }

    [Theory]
    [InlineData(false, 0f, 0f, 0f, 10f)]
    [InlineData(false, 540f, 960f, 30f, 2.5f)]
    [InlineData(false, 100f, 700f, 7f, 50f)]
    [InlineData(true, 0f, 960f, 0f, 3f)]
    [InlineData(true, 333f, 12f, 10f, 40f)]
    public void Screen_to_world_and_back_round_trips_and_lies_on_the_ray_through_that_point(bool orthographic, float x, float y, float yaw, float depth)
    {
        var cam = MakeCamera(orthographic, yaw, 20f);
        var screen = new Vector3(x, y, depth);

        var world = cam.ScreenToWorldPoint(screen);
        var ray = cam.ScreenPointToRay(screen);

        AssertNear.Equal(screen, cam.WorldToScreenPoint(world), 1e-2f);
        // Projects the point onto the ray to get the nearest place on it; the two agree only if
        // the point lies on the ray.
        var along = Vector3.Dot(world - ray.origin, ray.direction);
        AssertNear.Equal(world, ray.GetPoint(along), 1e-3f);
    }

    [Fact]
    public void The_field_of_view_is_vertical_and_the_screen_origin_is_bottom_left()
    {
        var cam = MakeCamera(orthographic: false, yaw: 0f, pitch: 0f);
        var t = cam.transform;
        // Half of the 50 degree field of view is 25 degrees, so at depth 10 the view reaches
        // tan(25°) * 10, about 4.66, above its centre.
        float halfHeight = MathF.Tan(25f * Mathf.Deg2Rad) * 10f;

        var top = cam.WorldToScreenPoint(t.position + t.forward * 10f + t.up * halfHeight);
        // The half width is the half height times the aspect; on the 540 by 960 screen that is
        // about 4.66 * 0.5625 = 2.62, which must land on x = 0.
        var left = cam.WorldToScreenPoint(t.position + t.forward * 10f - t.right * halfHeight * cam.aspect);

        AssertNear.Equal(new Vector3(270f, 960f, 10f), top, 1e-2f);
        AssertNear.Equal(new Vector3(0f, 480f, 10f), left, 1e-2f);
    }
}
