namespace Kubrino.Platform;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    private static readonly List<MeshRenderer> _all = new();

    [field: SerializeField] public Mesh? mesh { get; set; }
    [field: SerializeField] public Material? sharedMaterial { get; set; }

    /// <summary>Writing gives this renderer its own material; reading returns the one in use.</summary>
    public Material? material
    {
        get => sharedMaterial;
        set => sharedMaterial = value;
    }

    /// <summary>Enabled renderers on active objects, for the front end.</summary>
    public static IReadOnlyList<MeshRenderer> All => _all;

    public bool isVisible => isActiveAndEnabled && mesh is not null && sharedMaterial is not null;

    internal override void Bind(GameObject go)
    {
        base.Bind(go);
        _all.Add(this);
    }

    internal override void OnRemoved() => _all.Remove(this);

    internal static void ResetAll() => _all.Clear();
}
