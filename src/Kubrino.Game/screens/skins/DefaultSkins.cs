namespace Kubrino.Game;

/// <summary>
/// The starter collection made in code: cube skin "0" with four tints of the arrow block on a
/// warm paper background, win effect "win0" (a confetti burst in the four tints), and no
/// trails. The shipped skin asset starts with the same two entries; this one stands in when
/// that asset is missing or unreadable, and serves the bare board scene.
/// </summary>
public static class DefaultSkins
{
    public static readonly Color Background = Rgb(0xF2EBDB);

    private static readonly (string name, Color color)[] Tints =
    [
        ("Coral", Rgb(0xF5786B)),
        ("Honey", Rgb(0xFAC24D)),
        ("Mint", Rgb(0x61C99E)),
        ("Sky", Rgb(0x669EF0)),
    ];

    private static Color Rgb(int hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);

    public static SkinCollectionSO Create()
    {
        var materials = new Material[Tints.Length];
        for (int i = 0; i < Tints.Length; i++)
            materials[i] = new Material("Block" + Tints[i].name, Tints[i].color, BlockArt.ArrowTexture);
        var skin = new SkinItemConfig
        {
            id = "0",
            skinMaterials = materials,
            skinMesh = BlockArt.ArrowCube,
            isRandomMat = false,
            backgroundColor = Background,
        };
        var set = new CubeSkinSO();
        set.skins.Add(skin);
        var collection = new SkinCollectionSO();
        collection.cubeSkinCollection.Add(set);
        var confetti = SkinEffects.BuildWin("confetti", "win0", new SkinEffects.Settings(Tints.Select(t => t.color).ToArray()))!;
        collection.wins.Add(new WinSkin { id = "win0", effectTemplate = confetti, effect = "confetti", offset = new Vector3(0f, 1.5f, 0f) });
        return collection;
    }
}
