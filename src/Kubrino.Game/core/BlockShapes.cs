namespace Kubrino.Game;

/// <summary>
/// The other block meshes a cube skin may use, with the arrow faces of <see cref="BlockArt"/>:
/// a cube with rounded edges and corners, and a gem whose edges and corners are cut into facets.
/// Both are one grid per face pushed out onto a rounded box, so neighbouring faces meet exactly.
/// </summary>
public static class BlockShapes
{
    // Thread-safe like the arrow cube's, so a front end may build them on a worker.
    private static readonly Lazy<Mesh> _rounded = new(() => Build("RoundedCube", radius: 0.12f, steps: 1, faceted: false));
    private static readonly Lazy<Mesh> _gem = new(() => Build("Gem", radius: 0.2f, steps: 1, faceted: true));

    /// <summary>Unit cube with edges rounded over an eighth of its width, smooth shaded.</summary>
    public static Mesh RoundedCube => _rounded.Value;

    /// <summary>Unit cube with cut edges and corners, each cut a flat facet.</summary>
    public static Mesh Gem => _gem.Value;

    private static Mesh Build(string name, float radius, int steps, bool faceted)
    {
        // Grid lines across a face: the flat middle is one cell; each rounded border takes
        // `steps` cells spaced by equal angles.
        var lines = new List<float>();
        for (int k = steps; k >= 0; k--) lines.Add(-(0.5f - radius) - radius * MathF.Tan(MathF.PI / 4f * k / steps));
        for (int k = 0; k <= steps; k++) lines.Add(0.5f - radius + radius * MathF.Tan(MathF.PI / 4f * k / steps));
        int n = lines.Count;

        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var (normal, texUp, tile) in BlockArt.Faces)
        {
            var right = Vector3.Cross(normal, texUp);
            int b = vertices.Count;
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    var onCube = normal * 0.5f + right * lines[i] + texUp * lines[j];
                    var inner = Vector3.Clamp(onCube, new Vector3(-0.5f + radius), new Vector3(0.5f - radius));
                    var outward = Vector3.Normalize(onCube - inner);
                    vertices.Add(inner + outward * radius);
                    normals.Add(outward);
                    uv.Add(BlockArt.FaceUv(tile, lines[i] + 0.5f, lines[j] + 0.5f));
                }
            for (int j = 0; j < n - 1; j++)
                for (int i = 0; i < n - 1; i++)
                {
                    int v00 = b + j * n + i, v10 = v00 + 1, v01 = v00 + n, v11 = v01 + 1;
                    triangles.AddRange([v00, v11, v10, v00, v01, v11]);
                }
        }
        var mesh = new Mesh { name = name };
        if (faceted) Flatten(vertices, normals, uv, triangles);
        mesh.Set(vertices.ToArray(), normals.ToArray(), uv.ToArray(), triangles.ToArray());
        return mesh;
    }

    /// <summary>Gives every triangle its own corners and its own flat normal.</summary>
    private static void Flatten(List<Vector3> vertices, List<Vector3> normals, List<Vector2> uv, List<int> triangles)
    {
        var v = vertices.ToArray();
        var t = uv.ToArray();
        var tris = triangles.ToArray();
        vertices.Clear(); normals.Clear(); uv.Clear(); triangles.Clear();
        for (int k = 0; k < tris.Length; k += 3)
        {
            Vector3 a = v[tris[k]], b = v[tris[k + 1]], c = v[tris[k + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            if (cross.LengthSquared() < 1e-12f) continue; // a cell squeezed to nothing
            var normal = Vector3.Normalize(cross); // our winding puts it outwards
            for (int m = 0; m < 3; m++)
            {
                triangles.Add(vertices.Count);
                vertices.Add(v[tris[k + m]]);
                normals.Add(normal);
                uv.Add(t[tris[k + m]]);
            }
        }
    }
}
