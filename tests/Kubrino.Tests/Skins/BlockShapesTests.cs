using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;

namespace Kubrino.Tests.Skins;

/// <summary>The skin meshes: unit blocks whose triangles all face outwards, so none is culled away.</summary>
public sealed class BlockShapesTests
{
    public static TheoryData<string> Meshes => new() { "rounded", "gem", "arrow" };

    private static Mesh Get(string name) => name switch
    {
        "rounded" => BlockShapes.RoundedCube,
        "gem" => BlockShapes.Gem,
        _ => BlockArt.ArrowCube,
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_triangle_faces_out_and_the_block_fills_its_cell(string name)
    {
        var mesh = Get(name);
        var v = mesh.vertices;
        var t = mesh.triangles;
        Assert.True(t.Length >= 36 && t.Length % 3 == 0);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Assert.Equal(new Vector3(-0.5f), min, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(0.5f), max, new Vector3Comparer(1e-4f));

        for (int k = 0; k < t.Length; k += 3)
        {
            Vector3 a = v[t[k]], b = v[t[k + 1]], c = v[t[k + 2]];
            var facing = Vector3.Cross(b - a, c - a);
            var centre = (a + b + c) / 3f;
            // Our winding puts the cross product outwards, and the shaded normals agree with it.
            Assert.True(Vector3.Dot(facing, centre) > 0f, $"{name}: triangle {k / 3} faces inwards");
            Assert.True(Vector3.Dot(mesh.normals[t[k]] + mesh.normals[t[k + 1]] + mesh.normals[t[k + 2]], facing) > 0f, $"{name}: triangle {k / 3} is shaded from behind");
        }
        // The arrow faces keep the atlas: every uv inside the texture.
        Assert.All(mesh.uv, uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        public int GetHashCode(Vector3 obj) => 0;
    }
}
