/*
 * Checks the transform hierarchy: how local position, rotation and scale combine into world
 * values, and how world values written to a node are turned back into local ones. `Node` builds
 * the objects, optionally under a parent, and the tests compare positions, rotations and scales
 * through `AssertNear` because the results carry float error. Reparenting is covered with both
 * settings of `worldPositionStays`, and so is the refusal of a cycle. Each test runs inside its
 * own `GameHost`, which `Dispose` ends.
 */
using System.Numerics;
using Kubrino.Platform;

namespace Kubrino.Tests.Platform.Core;

public sealed class TransformTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Transform Node(string name, Transform? parent = null)
    {
        var t = new GameObject(name).transform;
        // Passing false keeps the fresh local pose, so the new node sits exactly on its parent
        // instead of holding its old place in the world.
        if (parent is not null) t.SetParent(parent, false);
        return t;
    }

    /// <summary>
    /// A parent at (1, 2, 3) with the given Euler angles and scale; expected world points worked
    /// out by hand in the left-handed convention (yaw 90 turns +X to -Z, pitch 90 turns +Z to -Y,
    /// roll 90 turns +X to +Y; scale applies before rotation).
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 1f, 1f, 1f, 0f, 0f, 1f, 2f, 2f)]
    [InlineData(90f, 0f, 0f, 1f, 1f, 1f, 0f, 0f, 1f, 1f, 1f, 3f)]
    [InlineData(0f, 0f, 90f, 1f, 1f, 1f, 1f, 0f, 0f, 1f, 3f, 3f)]
    [InlineData(0f, 90f, 0f, 2f, 1f, 3f, 1f, 0f, 1f, 4f, 2f, 1f)]
    [InlineData(0f, 0f, 0f, -1f, 1f, 1f, 2f, 0f, 0f, -1f, 2f, 3f)]
    public void World_position_goes_through_the_parents_scale_rotation_and_position(
        float ex, float ey, float ez, float sx, float sy, float sz, float lx, float ly, float lz, float wx, float wy, float wz)
    {
        var parent = Node("parent");
        parent.position = new Vector3(1f, 2f, 3f);
        parent.eulerAngles = new Vector3(ex, ey, ez);
        parent.localScale = new Vector3(sx, sy, sz);
        var child = Node("child", parent);
        // Fourth row traced: local (1, 0, 1) scaled by (2, 1, 3) is (2, 0, 3), yaw 90 turns that
        // into (3, 0, -2), and adding (1, 2, 3) gives (4, 2, 1).
        child.localPosition = new Vector3(lx, ly, lz);
        var world = new Vector3(wx, wy, wz);

        AssertNear.Equal(world, child.position);
        AssertNear.Equal(world, parent.TransformPoint(child.localPosition));
        AssertNear.Equal(child.localPosition, parent.InverseTransformPoint(world));
        // Transforming the zero vector leaves just the matrix's translation, which has to agree
        // with `position`.
        AssertNear.Equal(world, Vector3.Transform(Vector3.Zero, child.localToWorldMatrix));
    }

    [Fact]
    public void World_rotation_and_scale_compose_down_a_chain_and_the_setters_invert_them()
    {
        var grand = Node("grand");
        grand.position = new Vector3(0f, 5f, 0f);
        grand.localScale = new Vector3(2f, 2f, 2f);
        var parent = Node("parent", grand);
        parent.localRotation = Quaternion.Euler(0f, 90f, 0f);
        parent.localPosition = new Vector3(0f, 0f, 1f);
        var child = Node("child", parent);
        child.localRotation = Quaternion.Euler(0f, 90f, 0f);
        child.localScale = new Vector3(1f, 3f, 1f);
        child.localPosition = new Vector3(1f, 0f, 0f);

        AssertNear.Equal(-Vector3.UnitZ, child.forward);      // two quarter turns: facing back
        AssertNear.Equal(-Vector3.UnitX, child.right);
        // Scales multiply down the chain: 2 from the grandparent, 1 from the parent and (1, 3, 1)
        // from the child give (2, 6, 2).
        AssertNear.Equal(new Vector3(2f, 6f, 2f), child.lossyScale);
        AssertNear.Equal(new Vector3(0f, 5f, 0f), child.position); // (0,5,0) + 2 * ((0,0,1) + (0,0,-1))
        AssertNear.Equal(Quaternion.Euler(0f, 180f, 0f), child.rotation);

        var targetPosition = new Vector3(-3f, 1f, 4f);
        var targetRotation = Quaternion.Euler(30f, -20f, 10f);
        // The targets are world values, so the setter has to undo the parent's turn and the
        // grandparent's scale and offset before it stores local ones. The last assertion maps the
        // stored local position forward again as a cross-check.
        child.SetPositionAndRotation(targetPosition, targetRotation);
        AssertNear.Equal(targetPosition, child.position);
        AssertNear.Equal(targetRotation, child.rotation);
        AssertNear.Equal(child.position, parent.TransformPoint(child.localPosition));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(330f, 200f, 45f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(89f, 0f, 0f)]
    public void Euler_angles_read_back_as_written(float x, float y, float z)
    {
        var t = Node("t");
        t.eulerAngles = new Vector3(x, y, z);

        // Angles come back in the form they were written, so 330 must not return as -30. A pitch
        // of 89 is close to the pole, where yaw and roll become hard to tell apart and float error
        // grows, hence the explicit tolerance.
        AssertNear.Equal(new Vector3(x, y, z), t.eulerAngles, 1e-2f);
        AssertNear.Equal(Quaternion.Euler(x, y, z), Quaternion.Euler(t.eulerAngles));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_or_the_local_pose(bool worldPositionStays)
    {
        var parent = Node("parent");
        parent.SetPositionAndRotation(new Vector3(4f, -1f, 2f), Quaternion.Euler(0f, 90f, 30f));
        parent.localScale = new Vector3(2f, 2f, 2f);
        var child = Node("child");
        child.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quaternion.Euler(10f, 0f, 0f));
        child.localScale = new Vector3(1f, 4f, 1f);
        // World and local values are both captured before the move, since either set may be the
        // one that has to survive it. The parent's scale is uniform, so no shear arises and the
        // world scale can be kept exactly.
        var (wp, wr, ws) = (child.position, child.rotation, child.lossyScale);
        var (lp, lr, ls) = (child.localPosition, child.localRotation, child.localScale);

        child.SetParent(parent, worldPositionStays);

        Assert.Same(parent, child.parent);
        if (worldPositionStays)
        {
            AssertNear.Equal(wp, child.position);
            AssertNear.Equal(wr, child.rotation);
            AssertNear.Equal(ws, child.lossyScale);
            // The kept world scale (1, 4, 1) is divided by the parent's 2.
            AssertNear.Equal(new Vector3(0.5f, 2f, 0.5f), child.localScale);
        }
        else
        {
            AssertNear.Equal(lp, child.localPosition);
            AssertNear.Equal(lr, child.localRotation);
            AssertNear.Equal(ls, child.localScale);
            // With the local pose kept, the old local position is read in the parent's frame, so
            // the child moves in the world.
            AssertNear.Equal(parent.TransformPoint(lp), child.position);
        }

        var (p2, r2) = (child.position, child.rotation);
        // Detaching with true must keep the world position and rotation whichever way the child
        // was attached, and the object becomes a root again.
        child.SetParent(null, true);
        Assert.Null(child.parent);
        AssertNear.Equal(p2, child.position);
        AssertNear.Equal(r2, child.rotation);
        Assert.Contains(child.gameObject, Engine.Roots);
    }

    [Fact]
    public void A_transform_cannot_be_parented_under_its_own_descendant()
    {
        var errors = new List<string>();
        // The event is static, so the handler is removed in `finally` to keep it from hearing
        // later tests.
        Debug.messageLogged += OnLog;
        try
        {
            var a = Node("a");
            var b = Node("b", a);
            var c = Node("c", b);

            // The chain is a > b > c, so this would close a loop. The call is expected to log one
            // error and leave the links as they were, not to throw.
            a.SetParent(c);

            Assert.Null(a.parent);
            Assert.Same(b, c.parent);
            Assert.Single(errors);
        }
        finally
        {
            Debug.messageLogged -= OnLog;
        }

        void OnLog(string text, LogLevel level)
        {
            if (level == LogLevel.Error) errors.Add(text);
        }
    }
}
