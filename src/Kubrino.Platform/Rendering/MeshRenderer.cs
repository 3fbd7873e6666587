namespace Kubrino.Platform;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    private static readonly List<MeshRenderer> _all = new();

    [SerializeField] private Mesh? _mesh;
    [SerializeField] private Material? _sharedMaterial;

    public Mesh? mesh
    {
        get => _mesh;
        set { _mesh = value; SceneRevision.value++; }
    }

    public Material? sharedMaterial
    {
        get => _sharedMaterial;
        set { _sharedMaterial = value; SceneRevision.value++; }
    }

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
        SceneRevision.value++;
    }

    internal override void OnRemoved()
    {
        _all.Remove(this);
        SceneRevision.value++;
    }

    internal static void ResetAll()
    {
        _all.Clear();
        SceneRevision.value++;
    }
}
