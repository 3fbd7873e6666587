/*
 * Builds the cube and quad that Mesh caches on first use. Both methods pass per-vertex arrays of
 * equal length to Mesh.Set, which throws on a mismatch or an out-of-range index. Each call here
 * returns a new Mesh.
 */
namespace Kubrino.Platform;

/// <summary>Built-in meshes.</summary>
public static class MeshBuilder
{
    public static Mesh Cube()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tri = new List<int>();
        // Each face: normal, and the face's right and up axes as seen from outside.
        (Vector3 normal, Vector3 right, Vector3 up)[] faces =
        [
            (new(0, 0, -1), new(1, 0, 0), new(0, 1, 0)),   // front (facing -Z)
            (new(0, 0, 1), new(-1, 0, 0), new(0, 1, 0)),   // back
            (new(1, 0, 0), new(0, 0, 1), new(0, 1, 0)),    // right
            (new(-1, 0, 0), new(0, 0, -1), new(0, 1, 0)),  // left
            (new(0, 1, 0), new(1, 0, 0), new(0, 0, 1)),    // top
            (new(0, -1, 0), new(1, 0, 0), new(0, 0, -1)),  // bottom
        ];
        foreach (var (normal, right, up) in faces)
        {
            // Index of this face's first corner, read before adding any: 0, 4, up to 20. Faces
            // share no corners because their normals differ.
            int b = v.Count;
            var c = normal * 0.5f;
            v.Add(c - right * 0.5f - up * 0.5f); uv.Add(new(0, 0));
            v.Add(c + right * 0.5f - up * 0.5f); uv.Add(new(1, 0));
            v.Add(c + right * 0.5f + up * 0.5f); uv.Add(new(1, 1));
            v.Add(c - right * 0.5f + up * 0.5f); uv.Add(new(0, 1));
            for (int i = 0; i < 4; i++) n.Add(normal);
            // In this order the cross product of (b+2)-b and (b+1)-b points along the normal;
            // swapping two indices would flip the triangle.
            tri.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        var m = new Mesh { name = "Cube" };
        m.Set(v.ToArray(), n.ToArray(), uv.ToArray(), tri.ToArray());
        return m;
    }

    public static Mesh Quad()
    {
        var m = new Mesh { name = "Quad" };
        // Same corner order and winding as the cube's front face, but at z = 0.
        m.Set(
            [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
            [new(0, 0, -1), new(0, 0, -1), new(0, 0, -1), new(0, 0, -1)],
            [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            [0, 2, 1, 0, 3, 2]);
        return m;
    }
}
