namespace Kubrino.Platform;

/// <summary>Where a ray met a collider. The default value is "no hit" (no collider).</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, float distance, Vector3 point, Vector3 normal)
    {
        this.collider = collider;
        this.distance = distance;
        this.point = point;
        this.normal = normal;
    }

    public Collider? collider { get; }
    /// <summary>World distance from the ray's origin along its normalised direction.</summary>
    public float distance { get; }
    public Vector3 point { get; }
    /// <summary>Unit outward normal of the surface at <see cref="point"/>.</summary>
    public Vector3 normal { get; }
    public Transform? transform => collider is null ? null : collider.transform;

    public override string ToString() => collider is null ? "RaycastHit(none)" : $"RaycastHit({collider.name}, {distance}, {point})";
}
