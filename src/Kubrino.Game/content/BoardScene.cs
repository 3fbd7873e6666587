using Kubrino.Game;

namespace Kubrino.Game.Content;

/// <summary>
/// The playable board scene: main camera with its zoom settings, board root, board loader with
/// the code-made block template and default skins, the camera fit, and the tap driver.
/// </summary>
public static class BoardScene
{
    /// <summary>Looking down at the board from above, in front and to the right, so three faces of every cube show.</summary>
    public static readonly Vector3 CameraEuler = new(30f, -35f, 0f);

    /// <summary>
    /// Builds the scene and returns its loader. <paramref name="levelText"/> defaults to the
    /// shipped "levels" asset; <paramref name="startLevel"/> is built on the first frame (0: none).
    /// </summary>
    public static DataLoader Build(string? levelText = null, int startLevel = 1)
    {
        levelText ??= Resources.LoadText("levels");

        var camObject = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camObject.AddComponent<Camera>();
        camObject.AddComponent<CameraControl>();
        camObject.transform.rotation = Quaternion.Euler(CameraEuler);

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
        var driver = loaderObject.AddComponent<BoardClickDriver>();
        driver.loader = loader;
        driver.startLevel = startLevel;
        loaderObject.SetActive(true);
        return loader;
    }
}
