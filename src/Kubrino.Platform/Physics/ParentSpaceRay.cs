namespace Kubrino.Platform;

/// <summary>
/// One query's ray in the space of the last parent it met. Siblings share a parent, so the ray
/// is carried into that space once for all of them. Lives for one query only: nothing tells it
/// about later transform changes.
/// </summary>
internal struct ParentSpaceRay
{
    public bool ready;
    public Transform? parent;
    /// <summary>False when the parent chain has a zero scale: nothing under it can be hit.</summary>
    public bool usable;
    public Matrix4x4 worldToParent;
    public Vector3 origin, direction;
}
