namespace Kubrino.Platform;

/// <summary>Surface look of a mesh: a colour, an optional texture, lit or not.</summary>
public sealed class Material
{
    public string name { get; set; } = "Material";
    public Color color
    {
        get => _color;
        set
        {
            _color = value;
            // Its alpha decides whether the surface is drawn opaque or blended.
            SceneRevision.value++;
        }
    }
    private Color _color = Color.white;
    public Texture2D? mainTexture { get; set; }
    /// <summary>Texture tiling and offset, as (scale x, scale y, offset x, offset y).</summary>
    public Vector4 mainTextureST { get; set; } = new(1, 1, 0, 0);
    public bool lit { get; set; } = true;
    /// <summary>Added to the lit colour; 0 for none.</summary>
    public Color emission { get; set; } = Color.black;
    public bool transparent => color.a < 0.999f;

    public Material() { }

    public Material(string name, Color color, Texture2D? texture = null)
    {
        this.name = name;
        this.color = color;
        mainTexture = texture;
    }

    public Material(Material other)
    {
        name = other.name;
        color = other.color;
        mainTexture = other.mainTexture;
        mainTextureST = other.mainTextureST;
        lit = other.lit;
        emission = other.emission;
    }
}
