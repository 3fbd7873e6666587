namespace Kubrino.Game;

/// <summary>
/// Builds the block template in code: the block with its <see cref="BlockView"/>, a one-unit
/// solid collider, the "TempBox" place-holder collider and the visual child with the arrow cube.
/// The template stays inactive; the pool copies it.
/// </summary>
public static class BlockTemplate
{
    public const string TempBoxTag = "TempBox";

    public static GameObject Build(SkinCollectionSO? skinCollection = null)
    {
        var go = new GameObject("Block");
        go.SetActive(false);
        var view = go.AddComponent<BlockView>();
        view.skinCollectionSO = skinCollection;

        var solid = new GameObject("Collider");
        solid.transform.SetParent(go.transform, false);
        view.boxCollider = solid.AddComponent<BoxCollider>();

        var temp = new GameObject("TempBox") { tag = TempBoxTag };
        temp.transform.SetParent(go.transform, false);
        view.tempboxCollider = temp.AddComponent<BoxCollider>();
        view.tempboxCollider.enabled = false;

        var visual = new GameObject("Visual");
        visual.transform.SetParent(go.transform, false);
        view.block = visual.transform;
        view.meshRender = visual.AddComponent<MeshRenderer>();
        view.meshRender.mesh = BlockArt.ArrowCube;
        view.meshRender.sharedMaterial = new Material("Block", Color.white, BlockArt.ArrowTexture);
        return go;
    }
}
