namespace Kubrino.Game;

/// <summary>One entry of the skin collection: a cube skin, or the base of a trail or win effect.</summary>
public class SkinItemConfig
{
    /// <summary>Unique across all three kinds: the player's one unlock list holds them all.</summary>
    public string id = "";
    /// <summary>Name of the entry's picture; when empty, <see cref="id"/> is used.</summary>
    public string viewId = "";
    /// <summary>Price in coins.</summary>
    public int coin;
    public UnlockType UnlockType = UnlockType.Coin;
    /// <summary>Cube skins: the cube materials.</summary>
    public Material[] skinMaterials = [];
    /// <summary>Cube skins: the cube mesh.</summary>
    public Mesh? skinMesh;
    /// <summary>Cube skins: each cube takes a random one of the materials.</summary>
    public bool isRandomMat;
    /// <summary>Cube skins: the board's background colour.</summary>
    public Color backgroundColor = Color.white;

    /// <summary>The picture's name: <see cref="viewId"/>, or <see cref="id"/> when it is empty.</summary>
    public string GetViewId() => string.IsNullOrEmpty(viewId) ? id : viewId;
}
