using System.Runtime.InteropServices;
using GpuMesh = Raylib_cs.Mesh;

namespace Kubrino.Desktop;

/// <summary>
/// GPU copies of meshes, keyed by the mesh object and uploaded again only when its version
/// changes. Meshes nobody drew for a while are released.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private sealed class Entry
    {
        public GpuMesh gpu;
        public int version;
        public int lastUsed;
        public bool empty;
    }

    private const int ReleaseAfterFrames = 600;
    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();

    public int Count => _entries.Count;

    /// <summary>The uploaded mesh, or false for a mesh with nothing to draw.</summary>
    public bool TryGet(Mesh mesh, int frame, out GpuMesh gpu)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { version = int.MinValue };
            _entries.Add(mesh, e);
        }
        if (e.version != mesh.version)
        {
            Release(e);
            e.empty = !Upload(mesh, out e.gpu);
            e.version = mesh.version;
        }
        e.lastUsed = frame;
        gpu = e.gpu;
        return !e.empty;
    }

    /// <summary>Frees meshes not drawn in the last few seconds; call once a frame.</summary>
    public void Sweep(int frame)
    {
        if (frame % ReleaseAfterFrames != 0) return;
        foreach (var (mesh, e) in _entries)
            if (frame - e.lastUsed >= ReleaseAfterFrames) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            Release(_entries[mesh]);
            _entries.Remove(mesh);
        }
        _stale.Clear();
    }

    private static unsafe bool Upload(Mesh mesh, out GpuMesh gpu)
    {
        gpu = default;
        var v = mesh.vertices;
        var tris = mesh.triangles;
        if (v.Length == 0 || tris.Length < 3) return false;
        // raylib indexes with 16 bits; a larger mesh is sent as plain triangles instead.
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : tris.Length - tris.Length % 3;
        gpu.VertexCount = count;
        gpu.TriangleCount = tris.Length / 3;
        gpu.Vertices = (float*)NativeMemory.Alloc((nuint)(count * 3), sizeof(float));
        gpu.Normals = (float*)NativeMemory.Alloc((nuint)(count * 3), sizeof(float));
        gpu.TexCoords = (float*)NativeMemory.Alloc((nuint)(count * 2), sizeof(float));
        try
        {
            for (int i = 0; i < count; i++)
            {
                int src = indexed ? i : tris[i];
                var p = v[src];
                var n = mesh.normals[src];
                var uv = mesh.uv[src];
                gpu.Vertices[i * 3] = p.X; gpu.Vertices[i * 3 + 1] = p.Y; gpu.Vertices[i * 3 + 2] = p.Z;
                gpu.Normals[i * 3] = n.X; gpu.Normals[i * 3 + 1] = n.Y; gpu.Normals[i * 3 + 2] = n.Z;
                gpu.TexCoords[i * 2] = uv.X; gpu.TexCoords[i * 2 + 1] = uv.Y;
            }
            if (indexed)
            {
                gpu.Indices = (ushort*)NativeMemory.Alloc((nuint)(gpu.TriangleCount * 3), sizeof(ushort));
                for (int i = 0; i < gpu.TriangleCount * 3; i++) gpu.Indices[i] = (ushort)tris[i];
            }
            Raylib_cs.Raylib.UploadMesh(ref gpu, false);
        }
        finally
        {
            // The GPU has its copy of the vertices. The indices stay: DrawMesh tells indexed
            // from plain meshes by that pointer.
            NativeMemory.Free(gpu.Vertices); gpu.Vertices = null;
            NativeMemory.Free(gpu.Normals); gpu.Normals = null;
            NativeMemory.Free(gpu.TexCoords); gpu.TexCoords = null;
        }
        return gpu.VaoId != 0;
    }

    private static unsafe void Release(Entry e)
    {
        // Our allocations are ours to free, so UnloadMesh frees only what raylib allocated.
        NativeMemory.Free(e.gpu.Indices);
        e.gpu.Indices = null;
        if (e.gpu.VaoId != 0) Raylib_cs.Raylib.UnloadMesh(e.gpu);
        e.gpu = default;
        e.empty = true;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Release(e);
        _entries.Clear();
    }
}
