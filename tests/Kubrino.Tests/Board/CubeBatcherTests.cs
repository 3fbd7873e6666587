using System.Numerics;
using Kubrino.Desktop;
using Kubrino.Game;
using Kubrino.Platform;

namespace Kubrino.Tests.Board;

/// <summary>
/// The renderer's merging of resting cubes, on the real board without a GPU: which cubes merge,
/// which faces they keep, and when the merged meshes are rebuilt.
/// </summary>
public class CubeBatcherTests
{
    private const string Solid3 = "3|3|3|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1|1";

    public static TheoryData<string, Func<Mesh>, bool> Meshes => new()
    {
        { "arrow cube", () => BlockArt.ArrowCube, true },
        { "plain cube", () => Mesh.Cube, true },
        { "quad", () => Mesh.Quad, false },
        { "cube without its last face", () => Cut(Mesh.Cube, 6), false },
        { "cube twice the size", () => Scaled(Mesh.Cube, 2f), false },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void OnlyClosedUnitCubesAreMerged(string name, Func<Mesh> mesh, bool cube)
    {
        var faces = CubeBatcher.ClassifyCube(mesh());
        Assert.True(cube == faces is not null, name);
        if (faces is not null) Assert.Equal(6, faces.Distinct().Count());
    }

    [Fact]
    public void ABoardAtRestKeepsOnlyItsSurfaceAndTurningItRebuildsNothing()
    {
        using var rig = new BoardRig(Solid3);
        rig.Build();
        var batcher = new CubeBatcher(upload: false);

        batcher.Prepare();
        Assert.Equal(27, batcher.CubeCount);
        Assert.Equal(54 * 2, batcher.TriangleCount);
        int rebuilds = batcher.Rebuilds;

        rig.Root.rotation = Quaternion.Euler(20, 37, -11);
        rig.Step();
        batcher.Prepare();
        Assert.Equal(27, batcher.CubeCount);
        Assert.Equal(rebuilds, batcher.Rebuilds);
    }

    public static TheoryData<string, Action<MeshRenderer>> Changes => new()
    {
        { "made see-through", mr => mr.sharedMaterial = new Material(mr.sharedMaterial!) { color = new Color(1, 1, 1, 0.5f) } },
        { "its material faded in place", mr => mr.sharedMaterial!.color = new Color(1, 1, 1, 0.5f) },
        { "switched off", mr => mr.enabled = false },
        { "given a flat mesh", mr => mr.mesh = Mesh.Quad },
        { "moved to another layer", mr => mr.gameObject.layer = 5 },
        { "scaled", mr => mr.transform.localScale = new Vector3(1.2f, 1.2f, 1.2f) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AStillSceneIsNotSortedAgainButAnyChangeToARendererIs(string change, Action<MeshRenderer> apply)

    {
        using var rig = new BoardRig(Solid3);
        rig.Build();
        // A corner block with a material of its own, so that changing it touches no other test.
        var mr = rig.At(0, 0, 0).meshRender!;
        mr.sharedMaterial = new Material(mr.sharedMaterial!);
        var batcher = new CubeBatcher(upload: false);
        batcher.Prepare();
        batcher.Prepare();
        batcher.Prepare();
        Assert.Equal(2, batcher.Skipped);
        Assert.Equal((27, 54 * 2), (batcher.CubeCount, batcher.TriangleCount));

        // Whatever the corner becomes, it leaves the merged surface of its board and layer.
        apply(mr);
        batcher.Prepare();
        Assert.Equal(2, batcher.Skipped);
        Assert.True((batcher.CubeCount, batcher.TriangleCount) != (27, 54 * 2), $"{change}: still 27 cubes of 54 faces");
    }

    [Fact]
    public void ABlockThatLeavesOrMovesOffItsCellIsDrawnOnItsOwnAndUncoversItsNeighbours()
    {
        using var rig = new BoardRig(Solid3);
        rig.Build();
        var batcher = new CubeBatcher(upload: false);
        batcher.Prepare();
        int rebuilds = batcher.Rebuilds;

        // The hidden centre leaves: nothing shows more, but the merged mesh is rebuilt.
        rig.At(1, 1, 1).gameObject.SetActive(false);
        batcher.Prepare();
        Assert.Equal((26, ExposedFaces(rig) * 2), (batcher.CubeCount, batcher.TriangleCount));
        Assert.Equal(rebuilds + 1, batcher.Rebuilds);

        // An edge block slides part way out: it is no longer merged and its neighbours show.
        var edge = rig.At(1, 0, 0);
        var cell = edge.transform.localPosition;
        edge.transform.localPosition = cell + new Vector3(0, 0, -0.3f);
        batcher.Prepare();
        Assert.Equal(25, batcher.CubeCount);
        Assert.False(batcher.IsBatched(IndexOf(edge)));
        Assert.Equal(ExposedFaces(rig, except: edge) * 2, batcher.TriangleCount);

        // Back in its cell it merges again; a block grown by a bump does not.
        edge.transform.localPosition = cell;
        batcher.Prepare();
        Assert.Equal((26, ExposedFaces(rig) * 2), (batcher.CubeCount, batcher.TriangleCount));
        edge.transform.localScale = new Vector3(1.1f);
        batcher.Prepare();
        Assert.Equal(25, batcher.CubeCount);

        batcher.Enabled = false;
        batcher.Prepare();
        Assert.Equal((0, 0), (batcher.CubeCount, batcher.TriangleCount));
    }

    [Fact]
    public void ABlockFarOffTheBoardInItsFrameHidesNoFaceAndShowsAllOfItsOwn()
    {
        // So far that the cells between cannot be laid out as a grid: the faces are found from the set of cells.
        using var rig = new BoardRig(Solid3);
        rig.Build();
        var batcher = new CubeBatcher(upload: false);
        var far = rig.At(2, 2, 2);
        var cell = far.transform.localPosition;
        far.transform.localPosition = new Vector3(900f, -900f, 900f);
        batcher.Prepare();
        Assert.Equal(27, batcher.CubeCount);
        Assert.Equal((ExposedFaces(rig, except: far) + 6) * 2, batcher.TriangleCount);
        // Back at the board, the grid answers the same as before.
        far.transform.localPosition = cell;
        batcher.Prepare();
        Assert.Equal((27, 54 * 2), (batcher.CubeCount, batcher.TriangleCount));
    }

    /// <summary>Faces of the active blocks with no active block in the next cell, counted the plain way.</summary>
    private static int ExposedFaces(BoardRig rig, BlockView? except = null)
    {
        var cells = rig.Blocks.Where(b => b.gameObject.activeInHierarchy && b != except).Select(b => b.data.position).ToHashSet();
        var steps = new[] { new Vector3Int(1, 0, 0), new Vector3Int(-1, 0, 0), new Vector3Int(0, 1, 0), new Vector3Int(0, -1, 0), new Vector3Int(0, 0, 1), new Vector3Int(0, 0, -1) };
        return cells.Sum(c => steps.Count(s => !cells.Contains(c + s)));
    }

    private static int IndexOf(BlockView block)
    {
        var renderers = MeshRenderer.All;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] == block.meshRender) return i;
        return -1;
    }

    private static Mesh Cut(Mesh source, int indices)
    {
        var m = new Mesh();
        m.Set(source.vertices, source.normals, source.uv, source.triangles[..^indices]);
        return m;
    }

    private static Mesh Scaled(Mesh source, float k)
    {
        var m = new Mesh();
        m.Set(source.vertices.Select(v => v * k).ToArray(), source.normals, source.uv, source.triangles);
        return m;
    }
}
