namespace Kubrino.Platform;

/// <summary>
/// One query's ray in the space of the last parent it met, and in the space of the last anchor
/// (see <see cref="Collider"/>'s kept bounds). Siblings share a parent and a board's blocks share
/// an anchor, so the ray is carried into each space once for all of them. Lives for one query
/// only: nothing tells it about later transform changes.
/// </summary>
internal struct ParentSpaceRay
{
    public bool ready;
    public Transform? parent;
    /// <summary>False when the parent chain has a zero scale: nothing under it can be hit.</summary>
    public bool usable;
    public Matrix4x4 worldToParent;
    public Vector3 origin, direction;

    public bool anchorReady;
    public Transform? anchor;
    /// <summary>False when the anchor's chain has no inverse: its colliders get the exact test only.</summary>
    public bool anchorUsable;
    public Vector3 anchorOrigin, anchorDirection;
    /// <summary>How much wider the kept boxes are taken for this ray: rounding grows with how far out its origin lies.</summary>
    public float anchorSlack;

    /// <summary>
    /// The ray in <paramref name="a"/>'s space (the world for none), with the same ray parameter:
    /// affine maps keep it, so a distance there is the world distance. False when that space has
    /// no inverse.
    /// </summary>
    public bool InAnchorSpace(Transform? a, Vector3 worldOrigin, Vector3 worldDirection)
    {
        if (anchorReady && ReferenceEquals(a, anchor)) return anchorUsable;
        anchorReady = true;
        anchor = a;
        if (a is null)
        {
            anchorUsable = true;
            anchorOrigin = worldOrigin;
            anchorDirection = worldDirection;
        }
        else
        {
            anchorUsable = Matrix4x4.Invert(a.localToWorldMatrix, out var worldToAnchor);
            anchorOrigin = Vector3.Transform(worldOrigin, worldToAnchor);
            anchorDirection = Vector3.TransformNormal(worldDirection, worldToAnchor);
        }
        anchorSlack = 1e-4f * Collider.MaxAbs(anchorOrigin);
        return anchorUsable;
    }
}
