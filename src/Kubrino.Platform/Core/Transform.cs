/*
 * Keeps each scene object's pose as local position, rotation and scale, and works out world values
 * on demand by walking up the parent chain; none are cached. World setters convert the value into
 * the parent's space and assign the local property. Local changes end in Moved, which bumps the
 * change counters and tells the registered colliders. The tree is held twice, as a parent
 * reference and the parent's child list, and AttachTo and Detach change both together. SetParent
 * wraps those two with the cycle check, pose restoring and activity notice.
 */
using System.Collections;

namespace Kubrino.Platform;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Transform? parent { get; private set; }
    internal IReadOnlyList<Transform> Children => _children;
    public int childCount => _children.Count;
    public Transform root => parent is null ? this : parent.root;

    /// <summary>Bumped on every change of this transform's local pose or parent.</summary>
    internal int version;

    /// <summary>
    /// Colliders whose kept box (in their grandparent's space) follows this transform's local
    /// pose: those on it and those on its children. Null until one comes.
    /// </summary>
    private List<Collider>? _shapes;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Moved(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Moved(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Moved(); } }

    /// <summary>
    /// Raises this transform's own version only. Descendants also move in the world but keep
    /// theirs, so a change in world pose can't be told from one version alone.
    /// </summary>
    private void Moved()
    {
        version++;
        SceneRevision.value++;
        ShapesMoved();
    }

    /// <summary>
    /// ShapeMoved must not add or remove shapes here, since changing the list during the foreach
    /// would throw.
    /// </summary>
    private void ShapesMoved()
    {
        if (_shapes is null) return;
        foreach (var c in _shapes) c.ShapeMoved();
    }

    internal void AddShape(Collider c) => (_shapes ??= new List<Collider>(2)).Add(c);
    internal void RemoveShape(Collider c) => _shapes?.Remove(c);

    /// <summary>After a change of parent: the colliders on this object now follow the new parent's pose.</summary>
    private void ParentChanged()
    {
        // Covers colliders registered here, including those of children; the loop below then hands
        // the new parent to colliders on this object itself.
        ShapesMoved();
        // By index: a foreach over the read-only list would allocate its enumerator on every re-parenting.
        var components = gameObject.RawComponents;
        for (int i = 0; i < components.Count; i++) if (components[i] is Collider collider) collider.Reparented(parent);
    }

    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get => parent is null ? _localPosition : Vector3.Transform(_localPosition, parent.localToWorldMatrix);
        // If the parent's matrix can't be inverted, as with a zero scale, worldToLocalMatrix is
        // the identity and the world value is stored unchanged as the local one.
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parent is null ? _localRotation : parent.rotation * _localRotation;
        // Solves parent.rotation * local = value for local; the right-hand factor of a quaternion
        // product is applied first.
        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale => parent is null ? _localScale : parent.lossyScale * _localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>Row-vector matrix: <c>Vector3.Transform(local, m)</c> gives the world point.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // With row vectors the leftmost matrix acts first: scale, rotate, then move.
            // Unrotated, with scale 2 and position (5, 0, 0), local (1, 0, 0) becomes (7, 0, 0).
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return parent is null ? m : m * parent.localToWorldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Directions are only rotated, so their length is kept; TransformVector also applies scale,
    /// and neither adds the position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        localPosition = p;
        localRotation = r;
    }

    /// <summary>
    /// Writes the fields directly so the three changes raise one notice instead of three. Unlike
    /// the localRotation setter it doesn't normalize, so r must already be of unit length.
    /// </summary>
    internal void SetLocalPose(Vector3 p, Quaternion r, Vector3 s)
    {
        _localPosition = p;
        _localRotation = r;
        _localScale = s;
        Moved();
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about the local axes, or the world axes when <paramref name="worldSpace"/>.</summary>
    public void Rotate(Vector3 euler, bool worldSpace = false)
    {
        var q = Quaternion.Euler(euler);
        // q on the left turns after the existing rotation, hence about world axes; on the right it
        // turns first, hence about the object's own axes.
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Quaternion.AngleAxis(degrees, axis);
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    /// <summary>Turns about <paramref name="axis"/> (world) through <paramref name="point"/>.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.AngleAxis(degrees, axis);
        // Swings the offset from the point, then the next line turns the object by the same angle.
        // About the origin, 90 degrees around +Y takes (1, 0, 0) to (0, 0, -1).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var d = target - position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left as
        // it is.
        if (d.LengthSquared() > 1e-12f) rotation = Quaternion.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => parent is null ? 0 : parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        // Removing first makes index the final place: moving A to 2 in A, B, C leaves two entries,
        // and inserting at 2 gives B, C, A. The clamp is what lets int.MaxValue mean last.
        parent._children.Remove(this);
        parent._children.Insert(Math.Clamp(index, 0, parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name; "a/b" walks a path of child names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Looks at direct children only, so a name without a slash doesn't reach
            // grandchildren; the first match in sibling order wins.
            foreach (var c in t._children) if (c.name == part || c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Counts a transform as a child of itself, which is how SetParent also refuses to parent an
    /// object to itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent) if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local pose.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, parent)) return;
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Debug.LogError($"Cannot parent '{name}' under its own descendant '{newParent.name}'");
            return;
        }
        var go = gameObject;
        bool wasActive = go.activeInHierarchy;
        // Must be read before Detach, because world values depend on the old parent.
        Vector3 wp = position, ws = lossyScale;
        Quaternion wr = rotation;
        Detach();
        if (newParent is not null) AttachTo(newParent);
        if (worldPositionStays)
        {
            rotation = wr;
            position = wp;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // Local scale is world scale over the parent's: world 2 under a parent of 4 gives 0.5.
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Detach and AttachTo don't raise version, so this is what records the new parent when the
        // local pose is kept.
        Moved();
        if (go.activeInHierarchy != wasActive) Engine.HierarchyActivityChanged(go, !wasActive);
    }

    public Transform? GetParentOrNull() => parent;

    /// <summary>
    /// A divisor near zero returns the dividend, avoiding an infinite or NaN scale.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Expects a transform without a parent and does no cycle check; an old parent would keep it in
    /// its list. The parent is set before ParentChanged, which passes it on to the colliders.
    /// </summary>
    internal void AttachTo(Transform p)
    {
        parent = p;
        GameObject.hierarchyVersion++;
        SceneRevision.value++;
        p._children.Add(this);
        ParentChanged();
        Engine.RootsChanged(gameObject, isRoot: false);
    }

    internal void Detach()
    {
        if (parent is null) return;
        parent._children.Remove(this);
        parent = null;
        GameObject.hierarchyVersion++;
        SceneRevision.value++;
        ParentChanged();
        Engine.RootsChanged(gameObject, isRoot: true);
    }

    public void DetachChildren()
    {
        // Iterates over a copy because SetParent removes each child from _children.
        foreach (var c in _children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>
    /// Enumerates a snapshot, so a loop body may re-parent children.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => _children.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
