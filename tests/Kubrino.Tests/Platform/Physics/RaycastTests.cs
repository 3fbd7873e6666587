/*
 * Checks scene-wide ray queries: what is hit, in which order, at what distance, and which
 * colliders are passed over. The constructor lays out the boxes before each test, `BoardRay` and
 * `DownTheRow` turn board coordinates into world rays, and `NearestName` and `Hit` shorten the
 * usual query. Later tests move, scale, reparent, copy or destroy objects between queries, so a
 * result kept from an earlier state would show up as a wrong distance or collider.
 */
using System.Numerics;
using Kubrino.Platform;
using Kubrino.Tests.Platform.Core;

namespace Kubrino.Tests.Platform.Physics;

using Physics = Kubrino.Platform.Physics;

/// <summary>
/// Ray casts against a row of unit boxes at 5, 10 and 15 along the local +Z of a turned and moved
/// board, created far to near so that creation order is not distance order. Rays are given in the
/// board's frame, so the expected distances read straight off the layout.
/// </summary>
public sealed class RaycastTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is up by the time the
    /// board is created.
    /// </summary>
    private readonly GameHost _host = new();
    private readonly Transform _board;
    private readonly BoxCollider _far, _middle, _near;

    public RaycastTests()
    {
        _board = new GameObject("Board").transform;
        _board.SetPositionAndRotation(new Vector3(3f, -2f, 7f), Quaternion.Euler(20f, 35f, 10f));
        _far = Box("far", 15f);
        _middle = Box("middle", 10f);
        _near = Box("near", 5f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Places a default unit box at `z` in the parent's frame, or in the board's if no parent is
    /// given. Since `SetParent` gets false, the box also takes on the parent's turn and scale.
    /// </summary>
    private BoxCollider Box(string name, float z, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent ?? _board, false);
        go.transform.localPosition = new Vector3(0f, 0f, z);
        return go.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The origin is mapped as a point and the direction as a direction, so the board's position
    /// shifts the first and not the second.
    /// </summary>
    private Ray BoardRay(Vector3 origin, Vector3 direction) =>
        new(_board.TransformPoint(origin), _board.TransformDirection(direction));

    /// <summary>
    /// Built again at each use from the board's current pose. Tests that move the board store the
    /// ray in a local first; otherwise it would move along with the boxes and the distances would
    /// not change.
    /// </summary>
    private Ray DownTheRow => BoardRay(Vector3.Zero, Vector3.UnitZ);

    /// <summary>
    /// Gives null on a miss, so expected misses can be written as null in the test data.
    /// </summary>
    private static string? NearestName(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers) =>
        Physics.Raycast(ray, out var hit, maxDistance, layerMask) ? hit.collider!.name : null;

    [Fact]
    public void Nearest_hit_reports_collider_distance_point_and_normal_in_world_space()
    {
        // The ray is off the axis but inside the half-size of 0.5, so it meets the front face at 5
        // - 0.5 = 4.5, and a hit point snapped to the centre would be noticed.
        var ray = BoardRay(new Vector3(0.2f, -0.3f, 0f), Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));

        Assert.Same(_near, hit.collider);
        Assert.Same(_near.transform, hit.transform);
        AssertNear.Equal(4.5f, hit.distance);
        AssertNear.Equal(_board.TransformPoint(new Vector3(0.2f, -0.3f, 4.5f)), hit.point);
        AssertNear.Equal(-_board.forward, hit.normal);
        Assert.True(Physics.Raycast(ray));
    }

    [Theory]
    [InlineData(0.49f, 0f, true)]
    [InlineData(-0.49f, 0.49f, true)]
    [InlineData(0.51f, 0f, false)] // inside the world-axis box around the turned cube, outside the cube
    [InlineData(0f, -0.51f, false)]
    public void The_box_is_tested_in_its_own_orientation(float x, float y, bool hits)
    {
        var ray = BoardRay(new Vector3(x, y, 0f), Vector3.UnitZ);

        Assert.Equal(hits, Physics.Raycast(ray, out var hit));
        // The boxes are aligned, so a ray parallel to the row meets all three or none.
        Assert.Equal(hits ? 3 : 0, Physics.RaycastAll(ray).Length);
        if (hits) AssertNear.Equal(4.5f, hit.distance);
    }

    [Theory]
    [InlineData(false, new[] { "near", "middle", "far" })]
    [InlineData(true, new[] { "far", "middle", "near" })]
    public void RaycastAll_returns_every_hit_nearest_first(bool fromTheFarEnd, string[] expectedOrder)
    {
        // From 20 looking back, the first face is the far box's back at 15.5, so the distances are
        // the same 4.5, 9.5 and 14.5 with the order of names reversed.
        var ray = fromTheFarEnd ? BoardRay(new Vector3(0f, 0f, 20f), -Vector3.UnitZ) : DownTheRow;

        var hits = Physics.RaycastAll(ray);

        Assert.Equal(expectedOrder, hits.Select(h => h.collider!.name));
        // Rounding lets float results be compared as a whole sequence.
        Assert.Equal(new[] { 4.5f, 9.5f, 14.5f }, hits.Select(h => MathF.Round(h.distance, 4)));
        foreach (var h in hits)
        {
            AssertNear.Equal(ray.GetPoint(h.distance), h.point);
            AssertNear.Equal(fromTheFarEnd ? _board.forward : -_board.forward, h.normal);
        }
        // The overload taking origin and direction must agree with the one taking a ray, order
        // included.
        Assert.Equal(hits.Select(h => h.collider), Physics.RaycastAll(ray.origin, ray.direction).Select(h => h.collider));
    }

    [Fact]
    public void RaycastNonAlloc_keeps_the_nearest_hits_that_fit()
    {
        var two = new RaycastHit[2];
        var eight = new RaycastHit[8];

        // The buffer is smaller than the number of hits. The far box was created first, so filling
        // the buffer in creation order would keep the wrong two.
        Assert.Equal(2, Physics.RaycastNonAlloc(DownTheRow, two));
        Assert.Equal(new[] { "near", "middle" }, two.Select(h => h.collider!.name));
        Assert.Equal(3, Physics.RaycastNonAlloc(DownTheRow, eight));
        // The return value is the number of entries written; the slots after it are left untouched
        // here.
        Assert.Null(eight[3].collider);
    }

    [Theory]
    [InlineData(5f, "middle", 4.5f)]    // at the centre of the near box
    [InlineData(4.5f, "middle", 5f)]    // on its front face: touching counts as containing
    [InlineData(5.49f, "middle", 4.01f)]
    [InlineData(4.4f, "near", 0.1f)]    // just in front of it
    public void A_box_that_contains_the_origin_is_ignored(float startZ, string expectedNearest, float expectedDistance)
    {
        // The near box spans 4.5 to 5.5 along the row. Starting at 5.49 is still inside it, so the
        // first hit is the middle box at 9.5 - 5.49 = 4.01.
        var ray = BoardRay(new Vector3(0f, 0f, startZ), Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));

        Assert.Equal(expectedNearest, hit.collider!.name);
        AssertNear.Equal(expectedDistance, hit.distance);
        // The ignored box is missing from the full list as well, not just from the nearest hit.
        Assert.Equal(expectedNearest == "near" ? 3 : 2, Physics.RaycastAll(ray).Length);
    }

    /// <summary>
    /// Ways to take the near box out of queries; the test below applies one per run.
    /// </summary>
    public enum Removal { Disabled, InactiveObject, InactiveAncestor, Trigger, ComponentDestroyed, ObjectDestroyed }

    [Theory]
    [InlineData(Removal.Disabled)]
    [InlineData(Removal.InactiveObject)]
    [InlineData(Removal.InactiveAncestor)]
    [InlineData(Removal.Trigger)]
    [InlineData(Removal.ComponentDestroyed)]
    [InlineData(Removal.ObjectDestroyed)]
    public void Disabled_inactive_trigger_and_destroyed_colliders_are_not_hit(Removal how)
    {
        switch (how)
        {
            case Removal.Disabled: _near.enabled = false; break;
            case Removal.InactiveObject: _near.gameObject.SetActive(false); break;
            case Removal.InactiveAncestor:
                // The holder sits at the board's own origin and the box keeps its local position,
                // so the box stays at 5 and just its ancestor changes.
                var holder = new GameObject("holder");
                holder.transform.SetParent(_board, false);
                _near.transform.SetParent(holder.transform, false);
                Assert.Equal("near", NearestName(DownTheRow)); // still hit while the holder is active
                holder.SetActive(false);
                break;
            case Removal.Trigger: _near.isTrigger = true; break;
            // The host is stepped before the query so that the requested destruction has been
            // carried out.
            case Removal.ComponentDestroyed: EngineObject.Destroy(_near); _host.Step(); break;
            case Removal.ObjectDestroyed: EngineObject.Destroy(_near.gameObject); _host.Step(); break;
        }

        Assert.True(Physics.Raycast(DownTheRow, out var hit));
        // Whatever the cause, the ray must pass through to the middle box as if the near one were
        // absent.
        Assert.Same(_middle, hit.collider);
        AssertNear.Equal(9.5f, hit.distance);
        Assert.Equal(new[] { "middle", "far" }, Physics.RaycastAll(DownTheRow).Select(h => h.collider!.name));
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "middle")]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "near")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "middle")]
    [InlineData(QueryTriggerInteraction.Collide, false, "near")]
    public void Triggers_are_hit_only_when_the_query_asks(QueryTriggerInteraction query, bool globalSetting, string expected)
    {
        _near.isTrigger = true;
        // `UseGlobal` follows this setting. The `Ignore` and `Collide` rows set it to the opposite
        // of what they ask, which shows that the query's own choice wins.
        Physics.queriesHitTriggers = globalSetting;

        Assert.True(Physics.Raycast(DownTheRow, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, query));
        Assert.Equal(expected, hit.collider!.name);
        Assert.Equal(expected == "near" ? 3 : 2, Physics.RaycastAll(DownTheRow, float.PositiveInfinity, Physics.DefaultRaycastLayers, query).Length);
    }

    [Theory]
    [InlineData(0, Physics.DefaultRaycastLayers, "near")]
    [InlineData(2, Physics.AllLayers, "near")]
    [InlineData(9, ~(1 << 9), "middle")]
    [InlineData(4, 1 << 4, "near")]                         // only "Water": the others are on Default
    [InlineData(0, 1 << 4, null)]
    [InlineData(31, 1 << 31, "near")]                       // the sign bit is a layer like any other
    [InlineData(0, 0, null)]
    public void The_layer_mask_filters_by_the_objects_layer(int nearLayer, int mask, string? expected)
    {
        // Only the near box changes layer and the other two stay on layer 0. With mask `~(1 << 9)`
        // and the near box on 9, the nearest hit is therefore the middle one.
        _near.gameObject.layer = nearLayer;
        // Passing the mask through `LayerMask` and back to int must not change it, sign bit
        // included.
        LayerMask asMask = mask;

        Assert.Equal(expected, NearestName(DownTheRow, layerMask: asMask));
        // With no hits, `FirstOrDefault` gives an empty hit whose collider is null, which matches
        // the null rows.
        Assert.Equal(expected, Physics.RaycastAll(DownTheRow, float.PositiveInfinity, mask).FirstOrDefault().collider?.name);
    }

    [Fact]
    public void The_default_mask_leaves_out_Ignore_Raycast()
    {
        _near.gameObject.layer = LayerMask.NameToLayer("Ignore Raycast");

        Assert.True(Physics.Raycast(DownTheRow, out var hit));
        Assert.Same(_middle, hit.collider);
        // The middle and far boxes remain.
        Assert.Equal(2, Physics.RaycastAll(DownTheRow).Length);
    }

    [Theory]
    [InlineData(4.4f, 0)]
    [InlineData(4.5f, 1)] // a hit exactly at the limit counts
    [InlineData(9.6f, 2)]
    [InlineData(float.PositiveInfinity, 3)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    public void Hits_beyond_the_maximum_distance_are_cut_off(float maxDistance, int expectedHits)
    {
        // A limit of zero, below zero or NaN yields no hit and no exception. Infinity means no
        // limit.
        Assert.Equal(expectedHits > 0, Physics.Raycast(DownTheRow, out var hit, maxDistance));
        if (expectedHits > 0) Assert.Same(_near, hit.collider);
        // At 9.6 the faces at 4.5 and 9.5 are within reach and the one at 14.5 is not, which gives
        // 2.
        Assert.Equal(expectedHits, Physics.RaycastAll(DownTheRow, maxDistance).Length);
    }

    /// <summary>
    /// One box at 10 along the board, with its own scale, yaw, centre and depth, on a board of the
    /// given scale; the expected distance is where its front face lies in world units.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 3f, 0f, 0f, 1f, 8.5f)]      // deep box: face at 10 - 1.5
    [InlineData(2f, 2f, 2f, 1f, 1f, 0f, 0f, 1f, 19f)]       // scaled board: (10 - 0.5) * 2
    [InlineData(2f, 2f, 2f, 1f, 3f, 0f, -1f, 2f, 8f)]       // centre -1, depth 2, box scale 3: face at 10 + (-2) * 3, doubled
    [InlineData(1f, 1f, 1f, 4f, 1f, 90f, 0f, 1f, 8f)]       // long in X, then turned so X runs along the board
    [InlineData(1f, 1f, 0.5f, 1f, 1f, 0f, 0f, 1f, 4.75f)]   // board squashed along the ray
    [InlineData(1f, 3f, 1f, 1f, 1f, 0f, 0f, -1f, 9.5f)]     // a negative size is a size
    public void Scaled_boxes_report_distances_in_world_units(
        float boardScaleX, float boardScaleY, float boardScaleZ, float boxScaleX, float boxScaleZ, float boxYaw,
        float centerZ, float sizeZ, float expectedDistance)
    {
        // The row would stand in front of the box under test, so it is switched off.
        foreach (var c in new[] { _near, _middle, _far }) c.enabled = false;
        _board.localScale = new Vector3(boardScaleX, boardScaleY, boardScaleZ);
        var box = Box("scaled", 10f);
        box.transform.localScale = new Vector3(boxScaleX, 1f, boxScaleZ);
        box.transform.localRotation = Quaternion.Euler(0f, boxYaw, 0f);
        box.center = new Vector3(0f, 0f, centerZ);
        box.size = new Vector3(1f, 1f, sizeZ);
        // Built from the board's position and forward axis directly, so its length unit is the
        // world's whatever the board's scale.
        var ray = new Ray(_board.position, _board.forward);

        Assert.True(Physics.Raycast(ray, out var hit));

        Assert.Same(box, hit.collider);
        AssertNear.Equal(expectedDistance, hit.distance);
        AssertNear.Equal(ray.GetPoint(expectedDistance), hit.point);
        AssertNear.Equal(-_board.forward, hit.normal);
        // The hit point is already on the surface, so clamping must return it unchanged.
        AssertNear.Equal(hit.point, box.ClosestPoint(hit.point));
    }

    [Fact]
    public void A_zero_scale_box_cannot_be_hit()
    {
        // The box is flattened to a sheet that lies right along the ray, and its scale can't be
        // divided out. It must drop out of the query without disturbing the hits behind it.
        _near.transform.localScale = new Vector3(1f, 0f, 1f);

        Assert.Equal("middle", NearestName(DownTheRow));
    }

    [Fact]
    public void The_direction_need_not_be_normalised_and_a_zero_direction_hits_nothing()
    {
        var origin = _board.position;

        // Distance is measured in world units, not in multiples of the direction's length: 4.5,
        // not 4.5 / 7.
        Assert.True(Physics.Raycast(origin, _board.forward * 7f, out var hit));
        AssertNear.Equal(4.5f, hit.distance);
        // Squaring 1e-30 underflows to zero in a float, so a length taken that way would mistake
        // this for no direction.
        Assert.True(Physics.Raycast(origin, _board.forward * 1e-30f, out hit));
        AssertNear.Equal(4.5f, hit.distance);
        Assert.Equal(new[] { 4.5f, 9.5f, 14.5f }, Physics.RaycastAll(origin, _board.forward * 0.01f).Select(h => MathF.Round(h.distance, 4)));

        // A failed cast also clears `hit`, which still held the previous result.
        Assert.False(Physics.Raycast(origin, Vector3.Zero, out hit));
        Assert.Null(hit.collider);
        Assert.Null(hit.transform);
        Assert.False(Physics.Raycast(origin, Vector3.Zero));
        Assert.Empty(Physics.RaycastAll(origin, Vector3.Zero));
        Assert.False(Physics.Raycast(default(Ray)));
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0f, 0f), _board.forward));
    }

    [Fact]
    public void Queries_follow_changes_to_the_parent_chain_and_the_box_at_once()
    {
        // Held fixed in the world while the board moves under it.
        var ray = DownTheRow;
        Assert.Equal(4.5f, MathF.Round(Hit(ray).distance, 4));

        _board.position += _board.forward * 2f; // a parent move does not touch the children's own state
        AssertNear.Equal(6.5f, Hit(ray).distance);

        _board.Rotate(Vector3.up, 90f); // the row now points away from the ray
        Assert.False(Physics.Raycast(ray));
        // Undoes the turn, so the row is back in front of the ray and still 2 further away.
        _board.Rotate(Vector3.up, -90f);

        _near.size = new Vector3(1f, 1f, 3f);
        // A depth of 3 brings the front face to 5 - 1.5 = 3.5, plus the board's shift of 2.
        AssertNear.Equal(5.5f, Hit(ray).distance);

        var elsewhere = new GameObject("elsewhere").transform;
        elsewhere.position = new Vector3(100f, 0f, 0f);
        _near.transform.SetParent(elsewhere, true);
        AssertNear.Equal(5.5f, Hit(ray).distance); // the world pose was kept
        // The box now follows its new parent, which lifts it off the ray and leaves the middle box
        // nearest.
        elsewhere.position += Vector3.up * 50f;
        Assert.Same(_middle, Hit(ray).collider);
    }

    [Fact]
    public void A_boxs_own_moves_turns_and_scaling_show_in_the_next_query()
    {
        var ray = DownTheRow;
        var t = _near.transform;
        _near.size = new Vector3(1f, 1f, 3f);
        // Half the depth of 3 is taken off the centre: 5 - 1.5.
        AssertNear.Equal(3.5f, Hit(ray).distance);

        t.localRotation = Quaternion.Euler(0f, 90f, 0f); // its long side now lies across the row
        // The X size of 1 now faces the ray, so the face is at 5 - 0.5.
        AssertNear.Equal(4.5f, Hit(ray).distance);

        t.localScale = new Vector3(2f, 1f, 1f);          // its local X runs along the row again
        // X is 1 * 2 = 2 long, so the face is at 5 - 1.
        AssertNear.Equal(4f, Hit(ray).distance);

        t.localPosition += new Vector3(0f, 0f, -1f);
        // The centre is at 4 now, and the half-length is still 1.
        AssertNear.Equal(3f, Hit(ray).distance);

        // Sets the place through the world setter this time: centre 2 minus half-length 1 gives 1.
        t.position = _board.TransformPoint(new Vector3(0f, 0f, 2f));
        AssertNear.Equal(1f, Hit(ray).distance);

        t.LookAt(t.position + _board.up, _board.forward); // long side along the board's up
        // The box's local Y now runs along the row with size 1 and scale 1, so the face is at 2 -
        // 0.5.
        AssertNear.Equal(1.5f, Hit(ray).distance);
    }

    [Fact]
    public void Changes_anywhere_up_a_deep_chain_show_in_the_next_query()
    {
        var mid = new GameObject("mid").transform;
        mid.SetParent(_board, false);
        var low = new GameObject("low").transform;
        low.SetParent(mid, false);
        _near.transform.SetParent(low, false); // board > mid > low > near, still at 5 along the row
        var ray = DownTheRow;
        AssertNear.Equal(4.5f, Hit(ray).distance);

        _board.position += _board.forward; // the root moves: nothing below it changes version
        AssertNear.Equal(5.5f, Hit(ray).distance);

        mid.localScale = new Vector3(1f, 1f, 0.5f);
        // The halved scale applies to the box's place and depth alike: (5 - 0.5) * 0.5 = 2.25,
        // plus the 1 the board has moved.
        AssertNear.Equal(1f + 2.25f, Hit(ray).distance);

        var elsewhere = new GameObject("elsewhere").transform;
        // Takes over the board's present pose, so changing parents alone moves nothing; the shift
        // after it must come through the new chain.
        elsewhere.SetPositionAndRotation(_board.position, _board.rotation);
        mid.SetParent(elsewhere, false); // the chain above the box is now a different one
        elsewhere.position += _board.forward * 2f;
        AssertNear.Equal(3f + 2.25f, Hit(ray).distance);

        var top = new GameObject("top").transform;
        // Passing true keeps the world pose while a level is added on top, so just the next move
        // of `top` adds to the distance.
        elsewhere.SetParent(top, true); // the old root gains a parent
        top.position += _board.forward;
        AssertNear.Equal(4f + 2.25f, Hit(ray).distance);

        low.localRotation = Quaternion.Euler(0f, 90f, 0f); // the box swings off the ray
        // The box was 5 along `low`'s Z, and the turn carries it sideways. The middle box hangs
        // directly from the board and is unaffected.
        Assert.Same(_middle, Hit(ray).collider);
    }

    [Fact]
    public void Boxes_under_different_parents_are_all_hit_in_one_query()
    {
        // Interleave children of two boards so that consecutive colliders switch parents.
        var other = new GameObject("Other").transform;
        // The roll is around the row's own axis, so it leaves the depths alone. With scale 2,
        // "o-near" has its centre at 30 + 2 * 2 = 34 and its face at 33; "o-far" has its face at
        // 30 + 8 - 1 = 37.
        other.SetPositionAndRotation(_board.TransformPoint(new Vector3(0f, 0f, 30f)), _board.rotation * Quaternion.Euler(0f, 0f, 45f));
        other.localScale = new Vector3(2f, 2f, 2f);
        Box("o-far", 4f, other);
        Box("b-extra", 20f);
        Box("o-near", 2f, other);

        var hits = Physics.RaycastAll(DownTheRow);

        // Order follows world distance across both parents, not creation or grouping.
        Assert.Equal(new[] { "near", "middle", "far", "b-extra", "o-near", "o-far" }, hits.Select(h => h.collider!.name));
        Assert.Equal(new[] { 4.5f, 9.5f, 14.5f, 19.5f, 33f, 37f }, hits.Select(h => MathF.Round(h.distance, 3)));
    }

    [Fact]
    public void An_instantiated_box_keeps_its_shape_and_is_hit_on_its_own()
    {
        // Centre -1 and depth 2 put the front face at 5 - 1 - 1 = 3, a distance that a copy with
        // default shape would not give.
        _near.center = new Vector3(0f, 0f, -1f);
        _near.size = new Vector3(1f, 1f, 2f);
        _near.gameObject.layer = 9;

        var copy = EngineObject.Instantiate(_near, _board);
        Assert.NotSame(_near, copy);
        Assert.Equal(_near.center, copy.center);
        Assert.Equal(_near.size, copy.size);
        Assert.Equal(9, copy.gameObject.layer);

        // The copy lies exactly over the source, so the source has to go before the hit can be
        // pinned on the copy. This form needs no host step before the query.
        EngineObject.DestroyImmediate(_near.gameObject);
        Assert.True(Physics.Raycast(DownTheRow, out var hit));
        Assert.Same(copy, hit.collider);
        AssertNear.Equal(3f, hit.distance);

        var trigger = EngineObject.Instantiate(copy, _board);
        trigger.isTrigger = true;
        // The trigger flag must survive copying as the shape does.
        Assert.True(EngineObject.Instantiate(trigger, _board).isTrigger);
    }

    /// <summary>
    /// Nearest hit with the default mask and no distance limit. A miss fails the test here with the
    /// ray in the message, so callers can read the result without checking it.
    /// </summary>
    private static RaycastHit Hit(Ray ray)
    {
        Assert.True(Physics.Raycast(ray, out var hit), $"no hit for {ray}");
        return hit;
    }
}
