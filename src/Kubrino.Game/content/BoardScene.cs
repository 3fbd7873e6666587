using Kubrino.Game;

namespace Kubrino.Game.Content;

/// <summary>
/// The board on its own, without the session or the interface: main camera with its zoom
/// settings, board root, and the board loader with the code-made block template, default skins and
/// camera fit. Tools and tests that need only a board build this.
/// </summary>
public static class BoardScene
{
    /// <summary>Builds the scene and returns its loader. <paramref name="levelText"/> defaults to the shipped "levels" asset.</summary>
    public static DataLoader Build(string? levelText = null)
    {
        levelText ??= Resources.LoadText("levels");

        var camObject = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camObject.AddComponent<Camera>();
        camObject.AddComponent<CameraControl>();
        camObject.transform.rotation = Quaternion.Euler(GameScene.CameraEuler);

        var root = new GameObject("Board").transform;
        var skins = DefaultSkins.Create();
        var template = BlockTemplate.Build(skins);

        var sizing = new GameObject("ScreenSpaceSize").AddComponent<ScreenSpaceSizeTest>();
        sizing.cam = cam;

        // Filled in while inactive: the loader reads its level text when it first wakes.
        var loaderObject = new GameObject("DataLoader");
        loaderObject.SetActive(false);
        var loader = loaderObject.AddComponent<DataLoader>();
        loader.txt = levelText is null ? null : new TextAsset("levels", levelText);
        loader.blockTemplate = template;
        loader.root = root;
        loader.skinCollection = skins;
        loader.sizing = sizing;
        loader.cam = cam;
        loaderObject.SetActive(true);
        return loader;
    }
}
