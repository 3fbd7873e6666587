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
    }

    internal override void OnRemoved()
    {
        // Swap with the last entry: destroying a board of a thousand boxes stays linear.
        if (_index < 0 || _index >= _all.Count || !ReferenceEquals(_all[_index], this)) return;
        int last = _all.Count - 1;
        var moved = _all[last];
        _all[_index] = moved;
        moved._index = _index;
        _all.RemoveAt(last);
        _index = -1;
        ForgetAncestors();
    }


    private static void ForgetAll()
    {
        foreach (var c in _all)
        {
            c._index = -1;
            c.ForgetAncestors();
        }
        _all.Clear();
    }
}
