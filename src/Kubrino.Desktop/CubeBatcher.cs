using System.Runtime.InteropServices;
using GpuMesh = Raylib_cs.Mesh;

namespace Kubrino.Desktop;

/// <summary>
/// Draws resting cubes in few calls: cubes that sit on the half-unit grid of a shared frame (a
/// block's visual hangs under the block, the block under the board) are merged, per frame and
/// material, into one mesh that holds only their exposed faces. A face pressed against another
/// resting cube of the same frame can never be seen, so a solid board costs its surface. Anything
/// else (a block in flight, a scaled or mirrored one, transparent or non-cube meshes) is left to
/// the renderer's per-object path. The merged meshes are rebuilt only when a cube joins, leaves,
/// turns or changes material, which happens one block at a time during play.
/// </summary>
internal sealed class CubeBatcher : IDisposable
{
    /// <summary>Off on the grid more than this (in half units, or in a rotation entry) is not resting.</summary>
    private const float SnapTolerance = 1e-3f;
    private const int MaxVerticesPerChunk = ushort.MaxValue;

    private struct Member
    {
        public MeshRenderer renderer;
        public Mesh mesh;
        public int meshVersion;
        public Material material;
        /// <summary>Centre in half units of the frame.</summary>
        public int hx, hy, hz;
        /// <summary>The cube's turn in the frame: where its local X, Y and Z axes point (axis * 2 + negative).</summary>
        public byte ax, ay, az;

        public readonly bool SameAs(in Member o) =>
            ReferenceEquals(renderer, o.renderer) && ReferenceEquals(mesh, o.mesh) && meshVersion == o.meshVersion
            && ReferenceEquals(material, o.material) && hx == o.hx && hy == o.hy && hz == o.hz
            && ax == o.ax && ay == o.ay && az == o.az;
    }

    private sealed class Batch
    {
        public Material material = null!;
        public readonly List<GpuMesh> chunks = new();
        public int triangles;
    }

    /// <summary>Cubes under one frame transform on one layer.</summary>
    private sealed class Group
    {
        public Transform? frame;
        public int layer;
        public Matrix4x4 model;
        public int seenFrame;
        public readonly List<Member> members = new();
        public readonly List<Member> built = new();
        public readonly List<Batch> batches = new();
        public bool dirty = true;
    }

    private readonly record struct GroupKey(Transform? frame, int layer);

    /// <summary>Which face of the unit cube each triangle of a mesh lies on, or null for a mesh that is not a closed unit cube.</summary>
    private sealed class CubeShape
    {
        public int version;
        public byte[]? triangleFace;
    }

    /// <summary>A renderer's last snap, kept while its transform and its parent's stay unchanged.</summary>
    private struct Snap
    {
        public Transform? parent, frame;
        public int version, parentVersion, seen;
        public bool rests;
        public Member member;
    }

    private const int ForgetAfterFrames = 600;
    private readonly Dictionary<MeshRenderer, Snap> _snaps = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _forget = new();
    private readonly Dictionary<GroupKey, Group> _groups = new();
    private readonly List<Group> _active = new();
    private readonly List<GroupKey> _stale = new();
    private readonly Dictionary<Mesh, CubeShape> _shapes = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<long> _occupied = new();
    private bool[] _batched = [];
    private int[] _remap = [];
    private int _frame;

    // Staging for one chunk; the GPU keeps its own copy.
    private unsafe float* _positions, _normals, _uvs;
    private unsafe ushort* _indices;
    private int _vertexCapacity, _indexCapacity;

    public bool Enabled { get; set; } = true;

    // False in headless tests: the merged geometry is built and counted but never sent to a GPU.
    private readonly bool _upload;

    static CubeBatcher() => PlayWarmUp.Add(WarmUp);

    // The collections a rebuild reaches first when a block leaves the board, made ready on
    // throwaway ones (see PlayWarmUp); no GPU call and no batcher is touched.
    private static void WarmUp()
    {
        var groups = new Dictionary<GroupKey, Group>();
        var stale = new List<GroupKey>();
        for (int i = 0; i < 5; i++)
        {
            var key = new GroupKey(null, i);
            groups[key] = new Group { layer = i };
            stale.Add(key);
        }
        foreach (var key in stale) groups.Remove(key);
        // Keyed by any reference type: the code is shared with the renderer-keyed table.
        var snaps = new Dictionary<object, Snap>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 3; i++) snaps[new object()] = new Snap { version = i };
        foreach (var (key, snap) in snaps) _ = key.GetHashCode() + snap.version;
        snaps.Remove(snaps.Keys.First(), out _);
        snaps.Remove(snaps.Keys.First());
        snaps.Clear();
        var chunks = new List<GpuMesh> { default };
        foreach (var chunk in chunks) _ = chunk.VertexCount;
        chunks.Clear();
        PlayWarmUp.Prepare(typeof(CubeBatcher), typeof(MeshCache), typeof(SceneRenderer), typeof(UiRenderer), typeof(UiFontCache));
    }

    public CubeBatcher() : this(upload: true) { }

    internal CubeBatcher(bool upload) => _upload = upload;

    /// <summary>Triangles of the exposed faces in this frame's merged meshes.</summary>
    public int TriangleCount { get; private set; }
    /// <summary>Cubes drawn through the merged meshes this frame.</summary>
    public int CubeCount { get; private set; }
    public int Rebuilds { get; private set; }
    /// <summary>Stopwatch ticks spent rebuilding merged meshes, and of them uploading them, since the start.</summary>
    public long RebuildTicks { get; private set; }
    public long UploadTicks { get; private set; }
    /// <summary>Frames whose sort was skipped because the scene had not changed.</summary>
    public int Skipped { get; private set; }
    private bool _sorted;
    private int _sortedRevision, _sortedCount, _forgotAt;

    /// <summary>True when the renderer at this index of <see cref="MeshRenderer.All"/> is drawn by a batch this frame.</summary>
    public bool IsBatched(int index) => index < _batched.Length && _batched[index];

    /// <summary>Sorts this frame's renderers into batches and rebuilds those whose cubes changed.</summary>
    public void Prepare()
    {
        _frame++;
        var renderers = MeshRenderer.All;
        // Nothing in the scene changed since the last sort: last frame's batches, counts and group
        // matrices all still hold, and a board at rest costs nothing per cube.
        if (Enabled && _sorted && _sortedRevision == SceneRevision.value && _sortedCount == renderers.Count)
        {
            Skipped++;
            return;
        }
        _sorted = Enabled;
        _sortedRevision = SceneRevision.value;
        _sortedCount = renderers.Count;
        if (_batched.Length < renderers.Count) _batched = new bool[Math.Max(renderers.Count, _batched.Length * 2)];
        Array.Clear(_batched, 0, renderers.Count);
        foreach (var g in _active) g.members.Clear();
        _active.Clear();
        CubeCount = 0;
        TriangleCount = 0;
        if (!Enabled)
        {
            ReleaseUnseen();
            return;
        }

        Group? lastGroup = null;
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            if (!mr.isVisible || mr.sharedMaterial!.transparent || !IsCube(mr.mesh!)) continue;
            if (!Rests(mr, out var member, out var frame)) continue;
            var key = new GroupKey(frame, mr.gameObject.layer);
            // A board's cubes come one after another: the group of the last one is checked first.
            var g = lastGroup is not null && ReferenceEquals(lastGroup.frame, frame) && lastGroup.layer == key.layer ? lastGroup : null;
            if (g is null && !_groups.TryGetValue(key, out g))
            {
                g = new Group { frame = frame, layer = key.layer };
                _groups.Add(key, g);
            }
            lastGroup = g;
            if (g.seenFrame != _frame)
            {
                g.seenFrame = _frame;
                g.model = frame?.localToWorldMatrix ?? Matrix4x4.Identity;
                _active.Add(g);
            }
            g.members.Add(member);
            _batched[i] = true;
        }

        // By frames since the last forgetting: skipped sorts may step over any fixed frame.
        if (_frame - _forgotAt >= ForgetAfterFrames)
        {
            _forgotAt = _frame;
            ForgetUnseen();
        }
        foreach (var g in _active)
        {
            if (g.dirty || !SameMembers(g))
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                Rebuild(g);
                RebuildTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
            }
            CubeCount += g.members.Count;
            foreach (var b in g.batches) TriangleCount += b.triangles;
        }
        ReleaseUnseen();
    }

    /// <summary>Draws the merged meshes the camera sees; <paramref name="draw"/> sets the surface and issues one call.</summary>
    public void Draw(Camera camera, Action<Material, GpuMesh, Matrix4x4> draw)
    {
        foreach (var g in _active)
        {
            if (!camera.DrawsLayer(g.layer)) continue;
            foreach (var b in g.batches)
                foreach (var chunk in b.chunks) draw(b.material, chunk, g.model);
        }
    }

    private static bool SameMembers(Group g)
    {
        if (g.members.Count != g.built.Count) return false;
        for (int i = 0; i < g.members.Count; i++)
            if (!g.members[i].SameAs(g.built[i])) return false;
        return true;
    }

    /// <summary><see cref="TrySnap"/>, answered from the last frame while the transforms it reads have not changed.</summary>
    private bool Rests(MeshRenderer mr, out Member member, out Transform? frame)
    {
        var t = mr.transform;
        var parent = t.parent;
        ref var snap = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_snaps, mr, out bool known);
        if (!known || snap.version != t.version || !ReferenceEquals(snap.parent, parent)
            || (parent is not null && snap.parentVersion != parent.version) || !ReferenceEquals(snap.frame, parent?.parent ?? parent))
        {
            snap.rests = TrySnap(mr, out snap.member, out snap.frame);
            if (!snap.rests) snap.frame = parent?.parent ?? parent;
            snap.parent = parent;
            snap.version = t.version;
            snap.parentVersion = parent?.version ?? 0;
        }
        snap.seen = _frame;
        member = snap.member;
        frame = snap.frame;
        if (!snap.rests) return false;
        // Mesh and material change without touching the transform (a new skin).
        member.mesh = mr.mesh!;
        member.meshVersion = mr.mesh!.version;
        member.material = mr.sharedMaterial!;
        return true;
    }

    private void ForgetUnseen()
    {
        foreach (var (mr, snap) in _snaps)
            if (_frame - snap.seen >= ForgetAfterFrames) _forget.Add(mr);
        foreach (var mr in _forget) _snaps.Remove(mr);
        _forget.Clear();
    }

    /// <summary>
    /// A cube rests when its pose in its frame (the grandparent, else the parent, else the world)
    /// is a proper quarter-turn rotation, scale one, at a centre on the half-unit grid.
    /// </summary>
    private static bool TrySnap(MeshRenderer mr, out Member member, out Transform? frame)
    {
        member = default;
        var t = mr.transform;
        var local = LocalMatrix(t);
        frame = t.parent;
        if (frame is not null)
        {
            if (frame.parent is not null)
            {
                local *= LocalMatrix(frame);
                frame = frame.parent;
            }
        }
        if (!Axis(local.M11, local.M12, local.M13, out member.ax)
            || !Axis(local.M21, local.M22, local.M23, out member.ay)
            || !Axis(local.M31, local.M32, local.M33, out member.az)) return false;
        // Three distinct axes, turning rather than mirroring.
        if (member.ax >> 1 == member.ay >> 1 || member.ax >> 1 == member.az >> 1 || member.ay >> 1 == member.az >> 1) return false;
        var x = AxisVector(member.ax);
        var y = AxisVector(member.ay);
        var z = AxisVector(member.az);
        if (Vector3.Dot(Vector3.Cross(x, y), z) < 0f) return false;
        if (!Half(local.M41, out member.hx) || !Half(local.M42, out member.hy) || !Half(local.M43, out member.hz)) return false;
        member.renderer = mr;
        member.mesh = mr.mesh!;
        member.meshVersion = mr.mesh!.version;
        member.material = mr.sharedMaterial!;
        return true;
    }

    private static Matrix4x4 LocalMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);

    /// <summary>A matrix row that is one unit axis, as axis * 2 + (1 when negative).</summary>
    private static bool Axis(float a, float b, float c, out byte axis)
    {
        axis = 0;
        float aa = MathF.Abs(a), ab = MathF.Abs(b), ac = MathF.Abs(c);
        int index;
        float big, sign;
        if (aa >= ab && aa >= ac) { index = 0; big = aa; sign = a; }
        else if (ab >= ac) { index = 1; big = ab; sign = b; }
        else { index = 2; big = ac; sign = c; }
        if (MathF.Abs(big - 1f) > SnapTolerance || aa + ab + ac - big > SnapTolerance) return false;
        axis = (byte)(index * 2 + (sign < 0f ? 1 : 0));
        return true;
    }

    private static Vector3 AxisVector(byte axis)
    {
        float s = (axis & 1) == 0 ? 1f : -1f;
        return (axis >> 1) switch { 0 => new Vector3(s, 0, 0), 1 => new Vector3(0, s, 0), _ => new Vector3(0, 0, s) };
    }

    private static bool Half(float v, out int half)
    {
        float h = v * 2f;
        if (!(MathF.Abs(h) < 1e6f)) { half = 0; return false; }
        half = (int)MathF.Round(h);
        return MathF.Abs(h - half) <= SnapTolerance;
    }

    private static long CellKey(int hx, int hy, int hz) =>
        ((long)(hx & 0x1FFFFF) << 42) | ((long)(hy & 0x1FFFFF) << 21) | (long)(hz & 0x1FFFFF);

    private bool IsCube(Mesh mesh) => Shape(mesh).triangleFace is not null;

    private Mesh? _lastShapeMesh;
    private CubeShape? _lastShape;

    private CubeShape Shape(Mesh mesh)
    {
        // Most renderers share the block's mesh: the last answer is reused while it is current.
        if (ReferenceEquals(mesh, _lastShapeMesh) && _lastShape!.version == mesh.version) return _lastShape;
        if (!_shapes.TryGetValue(mesh, out var s))
        {
            s = new CubeShape { version = int.MinValue };
            _shapes.Add(mesh, s);
        }
        if (s.version != mesh.version)
        {
            s.triangleFace = ClassifyCube(mesh);
            s.version = mesh.version;
        }
        _lastShapeMesh = mesh;
        _lastShape = s;
        return s;
    }

    /// <summary>
    /// The face (axis * 2 + negative) of every triangle of a mesh whose corners all lie on the
    /// unit cube and whose six faces are each covered once; null for any other mesh.
    /// </summary>
    internal static byte[]? ClassifyCube(Mesh mesh)
    {
        var v = mesh.vertices;
        var tris = mesh.triangles;
        if (tris.Length == 0 || tris.Length % 3 != 0) return null;
        var faces = new byte[tris.Length / 3];
        Span<float> area = stackalloc float[6];
        area.Clear();
        for (int t = 0; t < faces.Length; t++)
        {
            Vector3 a = v[tris[t * 3]], b = v[tris[t * 3 + 1]], c = v[tris[t * 3 + 2]];
            int face = -1;
            for (int axis = 0; axis < 3 && face < 0; axis++)
            {
                float pa = a[axis], pb = b[axis], pc = c[axis];
                if (MathF.Abs(pa - pb) > 1e-5f || MathF.Abs(pa - pc) > 1e-5f || MathF.Abs(MathF.Abs(pa) - 0.5f) > 1e-5f) continue;
                face = axis * 2 + (pa < 0f ? 1 : 0);
            }
            if (face < 0) return null;
            for (int k = 0; k < 3; k++)
            {
                var p = v[tris[t * 3 + k]];
                if (MathF.Abs(p.X) > 0.50001f || MathF.Abs(p.Y) > 0.50001f || MathF.Abs(p.Z) > 0.50001f) return null;
            }
            faces[t] = (byte)face;
            area[face] += Vector3.Cross(b - a, c - a).Length() / 2f;
        }
        for (int f = 0; f < 6; f++)
            if (MathF.Abs(area[f] - 1f) > 1e-3f) return null;
        return faces;
    }

    private void Rebuild(Group g)
    {
        Rebuilds++;
        g.dirty = false;
        g.built.Clear();
        g.built.AddRange(g.members);
        foreach (var b in g.batches) ReleaseChunks(b);

        MarkOccupied(g.members);

        // One batch per material, in the order materials first appear.
        int used = 0;
        for (int i = 0; i < g.members.Count; i++)
        {
            var material = g.members[i].material;
            bool seen = false;
            for (int k = 0; k < used && !seen; k++) seen = ReferenceEquals(g.batches[k].material, material);
            if (seen) continue;
            if (used == g.batches.Count) g.batches.Add(new Batch());
            var batch = g.batches[used++];
            batch.material = material;
            batch.triangles = 0;
            BuildBatch(g, batch, i);
        }
        g.batches.RemoveRange(used, g.batches.Count - used);
    }

    private unsafe void BuildBatch(Group g, Batch batch, int first)
    {
        int vertexCount = 0, indexCount = 0;
        Mesh? lastMesh = null;
        byte[]? lastFaces = null;
        for (int i = first; i < g.members.Count; i++)
        {
            var m = g.members[i];
            if (!ReferenceEquals(m.material, batch.material)) continue;
            var mesh = m.mesh;
            // A board's cubes share one mesh: its face table is looked up once, not per cube.
            if (!ReferenceEquals(mesh, lastMesh))
            {
                lastMesh = mesh;
                lastFaces = Shape(mesh).triangleFace!;
            }
            var faces = lastFaces!;
            var tris = mesh.triangles;
            var verts = mesh.vertices;
            var normals = mesh.normals;
            var uvs = mesh.uv;
            if (vertexCount + verts.Length > MaxVerticesPerChunk)
            {
                Flush(batch, vertexCount, indexCount);
                vertexCount = indexCount = 0;
            }
            if (_remap.Length < verts.Length) _remap = new int[verts.Length];
            Array.Fill(_remap, -1, 0, verts.Length);
            Reserve(vertexCount + verts.Length, indexCount + tris.Length);

            var x = AxisVector(m.ax);
            var y = AxisVector(m.ay);
            var z = AxisVector(m.az);
            var centre = new Vector3(m.hx, m.hy, m.hz) * 0.5f;
            byte lastFace = 255;
            bool lastVisible = false;
            for (int t = 0; t < faces.Length; t++)
            {
                byte face = faces[t];
                if (face != lastFace)
                {
                    lastFace = face;
                    var outward = AxisVector(face);
                    var n = outward.X * x + outward.Y * y + outward.Z * z;
                    lastVisible = !Occupied(m.hx + (int)n.X * 2, m.hy + (int)n.Y * 2, m.hz + (int)n.Z * 2);
                }
                if (!lastVisible) continue;
                batch.triangles++;
                for (int k = 0; k < 3; k++)
                {
                    int src = tris[t * 3 + k];
                    if (_remap[src] < 0)
                    {
                        _remap[src] = vertexCount;
                        var p = verts[src];
                        var q = p.X * x + p.Y * y + p.Z * z + centre;
                        var nn = normals[src];
                        var nq = nn.X * x + nn.Y * y + nn.Z * z;
                        _positions[vertexCount * 3] = q.X; _positions[vertexCount * 3 + 1] = q.Y; _positions[vertexCount * 3 + 2] = q.Z;
                        _normals[vertexCount * 3] = nq.X; _normals[vertexCount * 3 + 1] = nq.Y; _normals[vertexCount * 3 + 2] = nq.Z;
                        _uvs[vertexCount * 2] = uvs[src].X; _uvs[vertexCount * 2 + 1] = uvs[src].Y;
                        vertexCount++;
                    }
                    _indices[indexCount++] = (ushort)_remap[src];
                }
            }
        }
        Flush(batch, vertexCount, indexCount);
    }

    // The cells a rebuild's cubes hold: a grid over their bounds (two half units of margin for
    // the neighbour lookups) while it stays small, else the set of cell keys. The grid is
    // reused, so a rebuild clears only the cells it marked.
    private const int MaxGridCells = 1 << 22;
    private bool[] _grid = [];
    private int _gx, _gy, _gz, _sx, _sy, _sz;
    private bool _useGrid;

    private void MarkOccupied(List<Member> members)
    {
        _occupied.Clear();
        if (_useGrid) Array.Clear(_grid, 0, _sx * _sy * _sz);
        _useGrid = false;
        if (members.Count == 0) return;
        int x0 = int.MaxValue, y0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue, z1 = int.MinValue;
        foreach (var m in members)
        {
            x0 = Math.Min(x0, m.hx); x1 = Math.Max(x1, m.hx);
            y0 = Math.Min(y0, m.hy); y1 = Math.Max(y1, m.hy);
            z0 = Math.Min(z0, m.hz); z1 = Math.Max(z1, m.hz);
        }
        long sx = (long)x1 - x0 + 5, sy = (long)y1 - y0 + 5, sz = (long)z1 - z0 + 5;
        if (sx * sy * sz > MaxGridCells)
        {
            foreach (var m in members) _occupied.Add(CellKey(m.hx, m.hy, m.hz));
            return;
        }
        _useGrid = true;
        (_gx, _gy, _gz, _sx, _sy, _sz) = (x0 - 2, y0 - 2, z0 - 2, (int)sx, (int)sy, (int)sz);
        if (_grid.Length < _sx * _sy * _sz) _grid = new bool[_sx * _sy * _sz];
        foreach (var m in members) _grid[((m.hx - _gx) * _sy + (m.hy - _gy)) * _sz + (m.hz - _gz)] = true;
    }

    private bool Occupied(int hx, int hy, int hz)
    {
        if (!_useGrid) return _occupied.Contains(CellKey(hx, hy, hz));
        // Neighbours lie within the margin, so every lookup falls inside the grid.
        return _grid[((hx - _gx) * _sy + (hy - _gy)) * _sz + (hz - _gz)];
    }

    private unsafe void Reserve(int vertices, int indices)
    {
        if (vertices > _vertexCapacity)
        {
            int n = Math.Max(vertices, Math.Max(1024, _vertexCapacity * 2));
            _positions = (float*)NativeMemory.Realloc(_positions, (nuint)(n * 3 * sizeof(float)));
            _normals = (float*)NativeMemory.Realloc(_normals, (nuint)(n * 3 * sizeof(float)));
            _uvs = (float*)NativeMemory.Realloc(_uvs, (nuint)(n * 2 * sizeof(float)));
            _vertexCapacity = n;
        }
        if (indices > _indexCapacity)
        {
            int n = Math.Max(indices, Math.Max(2048, _indexCapacity * 2));
            _indices = (ushort*)NativeMemory.Realloc(_indices, (nuint)(n * sizeof(ushort)));
            _indexCapacity = n;
        }
    }

    private unsafe void Flush(Batch batch, int vertexCount, int indexCount)
    {
        if (vertexCount == 0 || indexCount == 0) return;
        if (!_upload)
        {
            batch.chunks.Add(new GpuMesh { VertexCount = vertexCount, TriangleCount = indexCount / 3 });
            return;
        }
        var gpu = new GpuMesh
        {
            VertexCount = vertexCount,
            TriangleCount = indexCount / 3,
            Vertices = _positions,
            Normals = _normals,
            TexCoords = _uvs,
        };
        // DrawMesh tells indexed meshes by this pointer, so each chunk keeps its own indices.
        gpu.Indices = (ushort*)NativeMemory.Alloc((nuint)indexCount, sizeof(ushort));
        Buffer.MemoryCopy(_indices, gpu.Indices, indexCount * sizeof(ushort), indexCount * sizeof(ushort));
        long uploadStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib_cs.Raylib.UploadMesh(ref gpu, false);
        UploadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - uploadStart;
        gpu.Vertices = null;
        gpu.Normals = null;
        gpu.TexCoords = null;
        if (gpu.VaoId == 0)
        {
            NativeMemory.Free(gpu.Indices);
            return;
        }
        batch.chunks.Add(gpu);
    }

    private unsafe void ReleaseChunks(Batch b)
    {
        if (!_upload)
        {
            b.chunks.Clear();
            return;
        }
        foreach (var chunk in b.chunks)
        {
            var c = chunk;
            NativeMemory.Free(c.Indices);
            c.Indices = null;
            Raylib_cs.Raylib.UnloadMesh(c);
        }
        b.chunks.Clear();
    }

    /// <summary>Frees the meshes of frames whose cubes were not drawn this frame.</summary>
    private void ReleaseUnseen()
    {
        foreach (var (key, g) in _groups)
            if (g.seenFrame != _frame) _stale.Add(key);
        if (_stale.Count == 0) return;
        foreach (var key in _stale)
        {
            var g = _groups[key];
            foreach (var b in g.batches) ReleaseChunks(b);
            _groups.Remove(key);
        }
        _stale.Clear();
    }

    public unsafe void Dispose()
    {
        foreach (var g in _groups.Values)
            foreach (var b in g.batches) ReleaseChunks(b);
        _groups.Clear();
        _active.Clear();
        _snaps.Clear();
        _lastShapeMesh = null;
        _lastShape = null;
        NativeMemory.Free(_positions); _positions = null;
        NativeMemory.Free(_normals); _normals = null;
        NativeMemory.Free(_uvs); _uvs = null;
        NativeMemory.Free(_indices); _indices = null;
        _vertexCapacity = _indexCapacity = 0;
    }
}
