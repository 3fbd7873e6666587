namespace Kubrino.Platform;

/// <summary>Triangle mesh data. The front end uploads it once per <see cref="version"/>.</summary>
public sealed class Mesh
{
    public string name { get; set; } = "Mesh";
    public Vector3[] vertices { get; private set; } = [];
    public Vector3[] normals { get; private set; } = [];
    public Vector2[] uv { get; private set; } = [];
    public int[] triangles { get; private set; } = [];
    public int version { get; private set; }

    public void Set(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles)
    {
        if (normals.Length != vertices.Length || uv.Length != vertices.Length)
            throw new ArgumentException("normals and uv need one entry per vertex");
        foreach (var i in triangles)
            if (i < 0 || i >= vertices.Length) throw new ArgumentException("triangle index out of range");
        this.vertices = vertices;
        this.normals = normals;
        this.uv = uv;
        this.triangles = triangles;
        version++;
        SceneRevision.value++;
    }

    private static Mesh? _cube, _quad;

    /// <summary>Unit cube centred on the origin; every face maps the whole texture, upright.</summary>
    public static Mesh Cube => _cube ??= MeshBuilder.Cube();

    /// <summary>Unit quad in the XY plane facing -Z (towards a default camera).</summary>
    public static Mesh Quad => _quad ??= MeshBuilder.Quad();
}
