namespace Kubrino.Platform;

/// <summary>
/// A shape that ray casts can hit. While attached to a live object it is registered with
/// <see cref="Physics"/>; disabled colliders and colliders on inactive objects stay registered
/// but are skipped by the queries.
/// </summary>
public abstract class Collider : Behaviour
{
    private static readonly List<Collider> _all = new();
    private int _index = -1;

    static Collider() => Engine.resetting += ForgetAll;

    /// <summary>Triggers are skipped by ray casts unless the query asks for them.</summary>
    [field: SerializeField] public bool isTrigger { get; set; }

    /// <summary>World-space box around the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Point of the shape nearest to <paramref name="position"/> (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    /// <summary>
    /// Casts against this collider alone, ignoring layers, triggers and whether it is enabled.
    /// As with <see cref="Physics.Raycast(Ray, out RaycastHit, float, int, QueryTriggerInteraction)"/>,
    /// a ray that starts inside the shape does not hit it.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        var origin = ray.origin;
        var direction = ray.direction;
        if (!Physics.PrepareRay(ref origin, ref direction, maxDistance)) return false;
        var memo = new ParentSpaceRay();
        if (!IntersectRay(origin, direction, ref memo, out var distance, out var normal) || distance > maxDistance) return false;
        hitInfo = new RaycastHit(this, distance, origin + direction * distance, normal);
        return true;
    }

    /// <summary>Colliders currently in the scene, in no particular order.</summary>
    internal static List<Collider> All => _all;

    /// <summary>
    /// Distance along the normalised world <paramref name="direction"/> to where the ray enters
    /// the shape, and the outward world normal there. False when it misses or starts inside.
    /// </summary>
    internal abstract bool IntersectRay(Vector3 origin, Vector3 direction, ref ParentSpaceRay memo, out float distance, out Vector3 normal);

    // ---- kept boxes: a cheap reject before the exact test ----------------------------------

    // Each collider's box in the space of its anchor: its transform's grandparent (the world when
    // it has none). A board's blocks hang under the board and carry their colliders on children,
    // so the box depends only on the collider's own local pose and its block's: it is kept until
    // either changes, however the board above it turns or moves. The boxes lie side by side in
    // one array, in the order of All, so a query reads them without touching the colliders, their
    // objects or their transforms, which on a large board are mostly out of the cache; only the
    // few colliders a ray passes near are looked at. A box is marked stale from the transforms it
    // depends on (each lists the colliders that follow it) and by the shape's own setters, and
    // rebuilt when next read. It is widened a little so that rounding never rejects a ray the
    // exact test would let hit.
    private static KeptBox[] _boxes = new KeptBox[64];
    private Transform? _shapeParent;

    internal struct KeptBox
    {
        public Vector3 min, max;
        public Transform? anchor;
        public bool stale, usable;
    }

    /// <summary>The kept boxes, index for index with <see cref="All"/>.</summary>
    internal static KeptBox[] Boxes => _boxes;

    /// <summary>The shape as a box in its own transform's space: its centre and half its size.</summary>
    internal abstract void LocalBox(out Vector3 center, out Vector3 halfSize);

    /// <summary>The shape or a pose it hangs from changed: the kept box is rebuilt when next read.</summary>
    internal void ShapeMoved()
    {
        if (_index >= 0) _boxes[_index].stale = true;
    }

    /// <summary>This collider's transform moved under <paramref name="newParent"/>: the parent's moves now concern its box.</summary>
    internal void Reparented(Transform? newParent)
    {
        if (_index < 0) return;
        _shapeParent?.RemoveShape(this);
        newParent?.AddShape(this);
        _shapeParent = newParent;
        ShapeMoved();
    }

    /// <summary>
    /// False only when the ray surely misses box <paramref name="k"/> within
    /// <paramref name="maxDistance"/>, the ray carried into the box's anchor space once per
    /// query. True whenever the exact test could hit, and whenever the box cannot tell.
    /// </summary>
    internal static bool MayHit(in KeptBox k, Vector3 origin, Vector3 direction, float maxDistance, ref ParentSpaceRay memo)
    {
        if (!k.usable || !memo.InAnchorSpace(k.anchor, origin, direction)) return true;
        var o = memo.anchorOrigin;
        var d = memo.anchorDirection;
        var slack = new Vector3(memo.anchorSlack);
        var min = k.min - slack;
        var max = k.max + slack;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        if (OutsideSlab(o.X, d.X, min.X, max.X, ref enter, ref exit)) return false;
        if (OutsideSlab(o.Y, d.Y, min.Y, max.Y, ref enter, ref exit)) return false;
        if (OutsideSlab(o.Z, d.Z, min.Z, max.Z, ref enter, ref exit)) return false;
        // Written as rejections, so that a NaN anywhere lets the exact test decide.
        if (enter > exit || exit < 0f) return false;
        return !(enter > maxDistance + 1e-4f * (1f + maxDistance));
    }

    /// <summary>True when the ray runs parallel to the slab outside it; else narrows [enter, exit] to it.</summary>
    private static bool OutsideSlab(float o, float d, float min, float max, ref float enter, ref float exit)
    {
        if (d == 0f) return o < min || o > max;
        float inv = 1f / d;
        float t0 = (min - o) * inv, t1 = (max - o) * inv;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > enter) enter = t0;
        if (t1 < exit) exit = t1;
        return false;
    }

    /// <summary>Rebuilds this collider's kept box from its pose and its parent's.</summary>
    internal void KeepBox(ref KeptBox k)
    {
        var t = transform;
        var parent = t.parent;
        LocalBox(out var c, out var h);
        var m = LocalMatrix(t);
        if (parent is not null) m *= LocalMatrix(parent);
        var center = Vector3.Transform(c, m);
        // Each local axis maps to a matrix row; the extent sums their absolute spans.
        var extents = Vector3.Abs(new Vector3(m.M11, m.M12, m.M13)) * h.X
                    + Vector3.Abs(new Vector3(m.M21, m.M22, m.M23)) * h.Y
                    + Vector3.Abs(new Vector3(m.M31, m.M32, m.M33)) * h.Z;
        extents += new Vector3(1e-4f * (1f + MaxAbs(center) + MaxAbs(extents)));
        k.min = center - extents;
        k.max = center + extents;
        k.usable = float.IsFinite(MaxAbs(k.min)) && float.IsFinite(MaxAbs(k.max));
        k.anchor = parent?.parent;
        k.stale = false;
    }

    private static Matrix4x4 LocalMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    // World-to-parent matrix, with the parent chain (parent, grandparent, ...) and the versions
    // it was built from. A transform's version moves only on its own local changes, never on an
    // ancestor's, so every link is checked.
    private Transform[] _ancestors = [];
    private int[] _ancestorVersions = [];
    private int _ancestorCount = -1;
    private Matrix4x4 _worldToParent;
    private bool _parentInvertible;

    /// <summary>
    /// Puts the query's ray into the parent's space: taken from <paramref name="memo"/> when the
    /// previous collider had the same parent, else from this collider's cached world-to-parent
    /// matrix, rebuilt when a transform up the chain has changed. False when a zero scale up
    /// the chain leaves no inverse.
    /// </summary>
    internal bool InParentSpace(Vector3 origin, Vector3 direction, ref ParentSpaceRay memo)
    {
        var parent = transform.parent;
        if (memo.ready && ReferenceEquals(parent, memo.parent)) return memo.usable;
        memo.ready = true;
        memo.parent = parent;
        if (parent is null)
        {
            memo.usable = true;
            memo.worldToParent = Matrix4x4.Identity;
            memo.origin = origin;
            memo.direction = direction;
            return true;
        }
        if (!AncestorsUnchanged(parent)) RebuildAncestors(parent);
        memo.usable = _parentInvertible;
        memo.worldToParent = _worldToParent;
        // Affine maps keep the ray parameter: a distance in parent space is the world distance.
        memo.origin = Vector3.Transform(origin, _worldToParent);
        memo.direction = Vector3.TransformNormal(direction, _worldToParent);
        return memo.usable;
    }

    private bool AncestorsUnchanged(Transform parent)
    {
        if (_ancestorCount < 0) return false;
        Transform? t = parent;
        for (int i = 0; i < _ancestorCount; i++)
        {
            if (!ReferenceEquals(t, _ancestors[i]) || t.version != _ancestorVersions[i]) return false;
            t = t.parent;
        }
        return t is null;
    }

    private void RebuildAncestors(Transform parent)
    {
        int count = 0;
        for (var t = parent; t is not null; t = t.parent) count++;
        if (_ancestors.Length < count)
        {
            _ancestors = new Transform[count];
            _ancestorVersions = new int[count];
        }
        int i = 0;
        for (var t = parent; t is not null; t = t.parent, i++)
        {
            _ancestors[i] = t;
            _ancestorVersions[i] = t.version;
        }
        _ancestorCount = count;
        _parentInvertible = Matrix4x4.Invert(parent.localToWorldMatrix, out _worldToParent);
    }

    /// <summary>Lets go of the ancestors the cache points at.</summary>
    private void ForgetAncestors()
    {
        Array.Clear(_ancestors);
        _ancestorCount = -1;
    }

    internal override void Bind(GameObject go)
    {
        base.Bind(go);
        _index = _all.Count;
        _all.Add(this);
        if (_boxes.Length <= _index) Array.Resize(ref _boxes, _boxes.Length * 2);
        _boxes[_index] = new KeptBox { stale = true };
        var t = transform;
        t.AddShape(this);
        _shapeParent = t.parent;
        _shapeParent?.AddShape(this);
    }

    internal override void OnRemoved()
    {
        // Swap with the last entry: destroying a board of a thousand boxes stays linear.
        if (_index < 0 || _index >= _all.Count || !ReferenceEquals(_all[_index], this)) return;
        int last = _all.Count - 1;
        var moved = _all[last];
        _all[_index] = moved;
        _boxes[_index] = _boxes[last];
        moved._index = _index;
        _all.RemoveAt(last);
        _boxes[last] = default;
        _index = -1;
        transform.RemoveShape(this);
        _shapeParent?.RemoveShape(this);
        _shapeParent = null;
        ForgetAncestors();
    }


    private static void ForgetAll()
    {
        foreach (var c in _all)
        {
            c._index = -1;
            c._shapeParent = null;
            c.ForgetAncestors();
        }
        _all.Clear();
        Array.Clear(_boxes);
    }
}
