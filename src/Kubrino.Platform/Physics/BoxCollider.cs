namespace Kubrino.Platform;

/// <summary>
/// A box of <see cref="size"/> around <see cref="center"/>, both in the local space of its
/// transform, so it turns, moves and scales with the whole parent chain.
/// </summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; ShapeMoved(); } }
    public Vector3 size { get => _size; set { _size = value; ShapeMoved(); } }

    public override Bounds bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var h = Vector3.Abs(size) * 0.5f;
            // Each local axis maps to a matrix row; the world extent sums their absolute spans.
            var extents = Vector3.Abs(new Vector3(m.M11, m.M12, m.M13)) * h.X
                        + Vector3.Abs(new Vector3(m.M21, m.M22, m.M23)) * h.Y
                        + Vector3.Abs(new Vector3(m.M31, m.M32, m.M33)) * h.Z;
            return new Bounds(Vector3.Transform(center, m), extents * 2f);
        }
    }

    internal override void LocalBox(out Vector3 center, out Vector3 halfSize)
    {
        center = this.center;
        halfSize = Vector3.Abs(size) * 0.5f;
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var m = transform.localToWorldMatrix;
        if (!Matrix4x4.Invert(m, out var inv)) return Vector3.Transform(center, m);
        var h = Vector3.Abs(size) * 0.5f;
        var local = Vector3.Clamp(Vector3.Transform(position, inv) - center, -h, h);
        return Vector3.Transform(local + center, m);
    }

    // Parent space to box space, rebuilt when the transform's own local pose changes (its
    // version). The parent part comes from the query, so a parent's move needs nothing here.
    // Private, so a copy starts with no cache.
    private Matrix4x4 _parentToBox;
    private bool _hasVolume;
    private int _localVersion;
    private bool _localCached;

    internal override bool IntersectRay(Vector3 origin, Vector3 direction, ref ParentSpaceRay memo, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (!InParentSpace(origin, direction, ref memo)) return false;
        var t = transform;
        if (!_localCached || _localVersion != t.version) RebuildLocal(t);
        if (!_hasVolume) return false;

        // The unnormalised local direction keeps the ray parameter equal to the world distance,
        // whatever the scales.
        var m = _parentToBox;
        var o = Vector3.Transform(memo.origin, m) - center;
        var d = Vector3.TransformNormal(memo.direction, m);
        var h = Vector3.Abs(size) * 0.5f;

        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int axis = -1;
        bool inside = true;
        if (!Slab(o.X, d.X, h.X, 0, ref enter, ref exit, ref axis, ref inside)) return false;
        if (!Slab(o.Y, d.Y, h.Y, 1, ref enter, ref exit, ref axis, ref inside)) return false;
        if (!Slab(o.Z, d.Z, h.Z, 2, ref enter, ref exit, ref axis, ref inside)) return false;
        if (inside || axis < 0 || enter < 0f || enter > exit) return false;

        distance = enter;
        float sign = (axis == 0 ? d.X : axis == 1 ? d.Y : d.Z) > 0f ? -1f : 1f;
        normal = WorldNormal(m, axis, sign, memo.worldToParent);
        return true;
    }

    private void RebuildLocal(Transform t)
    {
        var s = t.localScale;
        // A box squashed flat by its own scale has no inside to enter.
        _hasVolume = s.X != 0f && s.Y != 0f && s.Z != 0f &&
            Matrix4x4.Invert(Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition), out _parentToBox);
        _localVersion = t.version;
        _localCached = true;
    }

    /// <summary>
    /// The outward face normal in box space is <paramref name="sign"/> on <paramref name="axis"/>.
    /// Normals map to the world through the inverse transpose, that is, as columns of
    /// world-to-box = world-to-parent * parent-to-box, which keeps them perpendicular to the faces
    /// even where a non-uniform parent shears a turned box.
    /// </summary>
    private static Vector3 WorldNormal(in Matrix4x4 parentToBox, int axis, float sign, in Matrix4x4 worldToParent)
    {
        var b = parentToBox;
        var n = axis switch
        {
            0 => new Vector3(b.M11, b.M21, b.M31),
            1 => new Vector3(b.M12, b.M22, b.M32),
            _ => new Vector3(b.M13, b.M23, b.M33),
        } * sign;
        var m = worldToParent;
        return Vector3.Normalize(new Vector3(
            m.M11 * n.X + m.M12 * n.Y + m.M13 * n.Z,
            m.M21 * n.X + m.M22 * n.Y + m.M23 * n.Z,
            m.M31 * n.X + m.M32 * n.Y + m.M33 * n.Z));
    }

    /// <summary>Narrows [enter, exit] to the slab |x| &lt;= h of one axis; false once it is empty.</summary>
    private static bool Slab(float o, float d, float h, int index, ref float enter, ref float exit, ref int axis, ref bool inside)
    {
        bool within = o >= -h && o <= h;
        if (!within) inside = false;
        if (d == 0f) return within;
        float inv = 1f / d;
        float t0 = (-h - o) * inv, t1 = (h - o) * inv;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > enter)
        {
            enter = t0;
            axis = index;
        }
        if (t1 < exit) exit = t1;
        return enter <= exit;
    }
}
