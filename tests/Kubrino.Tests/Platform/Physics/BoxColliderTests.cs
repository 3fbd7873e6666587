/*
 * Checks the box collider's geometry where it is hardest: a box that is turned inside an unevenly
 * stretched parent, which makes it a slanted solid in the world. `ShearedBox` builds that shape,
 * optionally mirrored, and `Corner` works out expected world points through the box's own
 * transform. Rays, bounds and closest points are then compared with those points. The last test
 * uses a plain box to show what a cast against a single collider takes into account.
 */
using System.Numerics;
using Kubrino.Platform;
using Kubrino.Tests.Platform.Core;

namespace Kubrino.Tests.Platform.Physics;

using Physics = Kubrino.Platform.Physics;

public sealed class BoxColliderTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A box turned 45 degrees inside a parent stretched along Z is sheared in world space.</summary>
    private static BoxCollider ShearedBox(bool mirrored)
    {
        var parent = new GameObject("parent").transform;
        parent.SetPositionAndRotation(new Vector3(-4f, 1f, 2f), Quaternion.Euler(10f, -30f, 5f));
        // A negative X scale flips handedness, which would turn normals inward if they were taken
        // from the order of the edges alone.
        parent.localScale = new Vector3(mirrored ? -1f : 1f, 1f, 3f);
        var go = new GameObject("box");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(1f, 0f, 2f);
        go.transform.localRotation = Quaternion.Euler(0f, 45f, 0f);
        var box = go.AddComponent<BoxCollider>();
        // An off-centre, uneven box keeps mistakes in `center` or in the order of axes from
        // cancelling out.
        box.center = new Vector3(0.25f, -0.5f, 0f);
        box.size = new Vector3(1f, 2f, 0.5f);
        return box;
    }

    /// <summary>
    /// `unit` counts half-sizes from the centre: (1, 1, 1) is a corner, (1, 0, 0) a face centre,
    /// and longer vectors lie outside.
    /// </summary>
    private static Vector3 Corner(BoxCollider box, Vector3 unit) => box.transform.TransformPoint(box.center + unit * box.size * 0.5f);

    [Theory]
    [InlineData(0, 1f, false)]
    [InlineData(0, -1f, false)]
    [InlineData(1, 1f, false)]
    [InlineData(1, -1f, false)]
    [InlineData(2, 1f, false)]
    [InlineData(2, -1f, false)]
    [InlineData(0, 1f, true)]
    [InlineData(2, -1f, true)]
    public void Each_face_of_a_sheared_box_is_hit_with_its_outward_perpendicular_normal(int axis, float sign, bool mirrored)
    {
        var box = ShearedBox(mirrored);
        var a = sign * (axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ);
        var from = Corner(box, a * 6f); // six half-sizes out from the face centre, straight at the centre
        var faceCentre = Corner(box, a);

        // The direction is passed at its full length. The ray runs along the box's own axis
        // through the centre, so it must enter at the face centre.
        Assert.True(Physics.Raycast(from, box.transform.TransformPoint(box.center) - from, out var hit));

        AssertNear.Equal(faceCentre, hit.point, 1e-3f);
        AssertNear.Equal(Vector3.Distance(from, faceCentre), hit.distance, 1e-3f);
        // Under shear the normal is not simply the transformed axis, so it is checked against the
        // face itself. The filter drops the axis along `a` and keeps the two that span the face.
        AssertNear.Equal(1f, hit.normal.Length());
        // Perpendicular to both edges of the face as they lie in the world, and facing the ray's start.
        foreach (var edge in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ }.Where(e => MathF.Abs(Vector3.Dot(e, a)) < 0.5f))
            AssertNear.Equal(0f, Vector3.Dot(hit.normal, Vector3.Normalize(box.transform.TransformVector(edge))), 1e-4f);
        Assert.True(Vector3.Dot(hit.normal, from - hit.point) > 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bounds_are_the_world_box_around_all_eight_corners(bool mirrored)
    {
        var box = ShearedBox(mirrored);
        var corners = (from x in new[] { -1f, 1f } from y in new[] { -1f, 1f } from z in new[] { -1f, 1f }
                       select Corner(box, new Vector3(x, y, z))).ToArray();

        var b = box.bounds;

        AssertNear.Equal(corners.Aggregate(Vector3.Min), b.min);
        AssertNear.Equal(corners.Aggregate(Vector3.Max), b.max);
        // The slanted solid is symmetric about its centre, so the bounds share that centre.
        AssertNear.Equal(box.transform.TransformPoint(box.center), b.center);
        // Corners touch the bounds and rounding could put them just outside, so each is pulled
        // 0.001 towards the centre first.
        Assert.All(corners, c => Assert.True(b.Contains(c - Vector3.Normalize(c - b.center) * 1e-3f)));
    }

    [Fact]
    public void ClosestPoint_clamps_to_the_surface_and_keeps_inside_points()
    {
        var box = ShearedBox(mirrored: false);
        var t = box.transform;
        var inside = t.TransformPoint(box.center + new Vector3(0.1f, 0.3f, -0.1f));

        // Expected points come from clamping along the box's own axes: with half-sizes (0.5, 1,
        // 0.25), an offset of (5, 0.2, 0.1) becomes (0.5, 0.2, 0.1).
        AssertNear.Equal(t.TransformPoint(box.center + new Vector3(0.5f, 0.2f, 0.1f)), box.ClosestPoint(t.TransformPoint(box.center + new Vector3(5f, 0.2f, 0.1f))));
        AssertNear.Equal(Corner(box, new Vector3(-1f, 1f, 1f)), box.ClosestPoint(t.TransformPoint(box.center + new Vector3(-9f, 9f, 9f))));
        AssertNear.Equal(inside, box.ClosestPoint(inside));
    }

    [Fact]
    public void Collider_Raycast_tests_one_collider_whatever_its_layer_or_state()
    {
        var box = new GameObject("solo").AddComponent<BoxCollider>();
        box.transform.position = new Vector3(0f, 0f, 10f);
        // Neither the layer nor the disabled state matters when the collider itself is asked.
        box.gameObject.layer = LayerMask.NameToLayer("Ignore Raycast");
        box.enabled = false;
        var ray = new Ray(Vector3.Zero, Vector3.forward);

        Assert.True(box.Raycast(ray, out var hit, 20f));
        Assert.Same(box, hit.collider);
        AssertNear.Equal(9.5f, hit.distance);
        // The front face is at 10 - 0.5 = 9.5, beyond a limit of 9.
        Assert.False(box.Raycast(ray, out _, 9f));
        // This ray starts inside the box, which does not count as a hit.
        Assert.False(box.Raycast(new Ray(new Vector3(0f, 0f, 10f), Vector3.forward), out _, 20f));
        // The mask admits the layer, so it is the disabled state that hides the box from the scene
        // query.
        Assert.False(Physics.Raycast(ray, out _, 20f, Physics.AllLayers));
    }
}
