namespace Kubrino.Game;

/// <summary>
/// The skin collection made in code until the shop's content ships: cube skin "0" with four
/// tints of the arrow block on a warm paper background, win effect "win0" (a confetti burst in
/// the four tints), and no trails.
/// </summary>
public static class DefaultSkins
{
    public static readonly Color Background = new(0.95f, 0.92f, 0.86f);

    private static readonly (string name, Color color)[] Tints =
    [
        ("Coral", new Color(0.96f, 0.47f, 0.42f)),
        ("Honey", new Color(0.98f, 0.76f, 0.30f)),
        ("Mint", new Color(0.38f, 0.79f, 0.62f)),
        ("Sky", new Color(0.40f, 0.62f, 0.94f)),
    ];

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
        collection.wins.Add(new WinSkin { id = "win0", effectTemplate = Confetti(), offset = new Vector3(0f, 1.5f, 0f) });
        return collection;
    }

    /// <summary>Four bursts, one per tint, thrown upwards and drifting down; a template, inactive.</summary>
    private static GameObject Confetti()
    {
        var root = new GameObject("WinConfetti");
        root.SetActive(false);
        for (int i = 0; i < Tints.Length; i++)
        {
            var part = new GameObject("Confetti" + Tints[i].name);
            part.transform.SetParent(root.transform, false);
            var fx = part.AddComponent<ParticleSystem>();
            fx.playOnAwake = false;
            fx.loop = false;
            fx.duration = 0.4f;
            fx.burstCount = 45;
            fx.startSpeed = 7f + i;
            fx.startLifetime = 2.4f;
            fx.startSize = 0.22f;
            fx.gravity = 3.5f;
            var c = Tints[i].color;
            fx.startColor = c;
            fx.endColor = new Color(c.r, c.g, c.b, 0f);
        }
        return root;
    }
}
