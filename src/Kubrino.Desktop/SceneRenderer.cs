using Raylib_cs;

namespace Kubrino.Desktop;

/// <summary>
/// Draws what the scene holds: for each active camera in depth order, its clear, then the opaque
/// renderers it sees (resting cubes as the merged surfaces of <see cref="CubeBatcher"/>, everything
/// else one call each), then the transparent ones far to near, then particles.
/// </summary>
/// <remarks>
/// Our matrices are System.Numerics row-vector matrices; raylib's are column-vector ones with the
/// same field names, so every matrix handed over is transposed. The world is left-handed and the
/// view matrix flips it into GL's right-handed view space, which turns our clockwise front faces
/// into GL's counter-clockwise back faces: the 3D pass culls GL's front faces instead.
/// </remarks>
internal sealed class SceneRenderer : IDisposable
{
    private struct Transparent
    {
        public MeshRenderer renderer;
        public Matrix4x4 model;
        public float depth;
    }

    private const int CullGlFront = 0, CullGlBack = 1;

    private readonly LitShader _shader = new();
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly ParticleRenderer _particles;
    private readonly CubeBatcher _batcher = new();
    private readonly Action<Kubrino.Platform.Material, Raylib_cs.Mesh, Matrix4x4> _drawBatch;
    private readonly List<Transparent> _transparent = new();
    private readonly List<Camera> _cameras = new();
    private static readonly Comparison<Transparent> FarToNear = (a, b) => b.depth.CompareTo(a.depth);
    private int _frame;
    private int _objectDraws, _batchDraws;

    /// <summary>Direction towards the light, in world space: above, a little left and in front.</summary>
    public Vector3 LightDirection { get; set; } = new(-0.35f, 0.85f, -0.45f);
    public Vector3 LightColor { get; set; } = new(0.80f, 0.78f, 0.72f);
    public Vector3 Ambient { get; set; } = new(0.28f, 0.30f, 0.36f);

    /// <summary>Resting cubes drawn as merged surfaces (the default), or every renderer on its own.</summary>
    /// <summary>The particles drawn over the interface's anchor; the interface pass calls it.</summary>
    public void DrawParticlesOverInterface() => _particles.DrawOverInterface(_frame);

    public bool Batching
    {
        get => _batcher.Enabled;
        set => _batcher.Enabled = value;
    }

    /// <summary>Stopwatch ticks the last frame spent sorting the scene into batches, rebuilds included, for the benchmark.</summary>
    public long LastSortTicks { get; private set; }

    /// <summary>What the last frame merged, for the benchmark.</summary>
    public CubeBatcher Batcher => _batcher;

    public SceneRenderer()
    {
        _particles = new ParticleRenderer(_textures);
        _drawBatch = DrawBatch;
    }

    /// <summary>Draws every camera into a framebuffer of <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    public void Draw(int width, int height)
    {
        _frame++;
        _objectDraws = _batchDraws = 0;
        Rlgl.DrawRenderBatchActive();
        var projection2D = Rlgl.GetMatrixProjection();
        var modelview2D = Rlgl.GetMatrixModelview();
        if (_shader.IsValid) _shader.SetLight(LightDirection, LightColor, Ambient);
        long sortStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _batcher.Prepare();
        LastSortTicks = System.Diagnostics.Stopwatch.GetTimestamp() - sortStart;

        Camera.CollectActive(_cameras);
        var cameras = _cameras;
        if (cameras.Count == 0)
        {
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        for (int i = 0; i < cameras.Count; i++) DrawCamera(cameras[i], i == 0, width, height);

        // Leave raylib's 2D state as BeginDrawing set it, for whatever draws after the scene.
        Rlgl.SetMatrixProjection(projection2D);
        Rlgl.SetMatrixModelView(modelview2D);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullGlBack);

        _meshes.Sweep(_frame);
        _textures.Sweep(_frame);
    }

    private void DrawCamera(Camera camera, bool first, int width, int height)
    {
        var r = camera.rect;
        int x0 = Math.Clamp((int)MathF.Round(r.x * width), 0, width);
        int y0 = Math.Clamp((int)MathF.Round(r.y * height), 0, height);
        int x1 = Math.Clamp((int)MathF.Round((r.x + r.width) * width), 0, width);
        int y1 = Math.Clamp((int)MathF.Round((r.y + r.height) * height), 0, height);
        if (x1 <= x0 || y1 <= y0) return;
        // An overlay camera (the HUD's) with nothing on its layers would only clear depth.
        if (!first && camera.clearFlags == CameraClearFlags.Depth && !HasAnythingFor(camera)) return;

        // GL's viewport and scissor count from the bottom-left, as our screen points do.
        Rlgl.Viewport(x0, y0, x1 - x0, y1 - y0);
        bool partial = x0 > 0 || y0 > 0 || x1 < width || y1 < height;
        if (partial)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
        }
        else Rlgl.DisableScissorTest();

        Clear(camera, first);
        if (!_shader.IsValid) return;

        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.projectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.worldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlFront);
        Rlgl.EnableDepthMask();

        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        _transparent.Clear();
        var renderers = MeshRenderer.All;
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            if (!mr.isVisible || _batcher.IsBatched(i) || !camera.DrawsLayer(mr.gameObject.layer)) continue;
            var model = mr.transform.localToWorldMatrix;
            if (mr.sharedMaterial!.transparent)
                _transparent.Add(new Transparent { renderer = mr, model = model, depth = Vector3.Dot(model.Translation - eye, forward) });
            else DrawRenderer(mr, model);
        }

        _batcher.Draw(camera, _drawBatch);

        // Blended surfaces test depth against the opaque ones but do not hide each other.
        Rlgl.DisableDepthMask();
        _transparent.Sort(FarToNear);
        foreach (var t in _transparent) DrawRenderer(t.renderer, t.model);
        _transparent.Clear();
        _particles.Draw(camera, _frame);
        Rlgl.EnableDepthMask();
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Draws one <paramref name="mesh"/> with <paramref name="texture"/> as a board's cube is drawn,
    /// into a framebuffer the first frame clears: a software renderer then builds the lit shader's
    /// state, and the mesh and texture go to the GPU, before that frame rather than in it.
    /// </summary>
    public void WarmUp(Kubrino.Platform.Mesh mesh, Kubrino.Platform.Texture2D texture, int width, int height)
    {
        if (!_shader.IsValid || !_meshes.TryGet(mesh, _frame, out var gpu)) return;
        Rlgl.DrawRenderBatchActive();
        var projection2D = Rlgl.GetMatrixProjection();
        var modelview2D = Rlgl.GetMatrixModelview();
        _shader.SetLight(LightDirection, LightColor, Ambient);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreatePerspectiveFieldOfView(1f, width / (float)Math.Max(1, height), 0.3f, 100f)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(Matrix4x4.CreateLookAt(new Vector3(0f, 0f, -5f), Vector3.Zero, Vector3.UnitY)));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlFront);
        Rlgl.EnableDepthMask();
        _shader.SetSurface(Vector4.One, Vector3.Zero, true, new Vector4(1f, 1f, 0f, 0f), _textures.Get(texture, _frame));
        Raylib.DrawMesh(gpu, _shader.Material, Matrix4x4.Identity);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection2D);
        Rlgl.SetMatrixModelView(modelview2D);
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullGlBack);
    }

    private static bool HasAnythingFor(Camera camera)
    {
        var renderers = MeshRenderer.All;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].isVisible && camera.DrawsLayer(renderers[i].gameObject.layer)) return true;
        var systems = ParticleSystem.All;
        for (int i = 0; i < systems.Count; i++)
            if (systems[i].particleCount > 0 && systems[i].isActiveAndEnabled && camera.DrawsLayer(systems[i].gameObject.layer)) return true;
        return false;
    }

    private static void Clear(Camera camera, bool first)
    {
        if (first || camera.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            var c = (Color32)camera.backgroundColor;
            Rlgl.ClearColor(c.r, c.g, c.b, 255);
            Rlgl.ClearScreenBuffers();
        }
        else if (camera.clearFlags == CameraClearFlags.Depth)
        {
            // glClear honours the colour mask: this clears depth alone.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
    }

    private void DrawRenderer(MeshRenderer renderer, in Matrix4x4 model)
    {
        if (!_meshes.TryGet(renderer.mesh!, _frame, out var gpu)) return;
        _objectDraws++;
        DrawSurface(renderer.sharedMaterial!, gpu, model);
    }

    private void DrawBatch(Kubrino.Platform.Material m, Raylib_cs.Mesh gpu, Matrix4x4 model)
    {
        _batchDraws++;
        DrawSurface(m, gpu, model);
    }

    /// <summary>What the last frame drew, for the log of a recorded run.</summary>
    public string DescribeLastFrame() =>
        $"Kubrino: the last frame drew {_batcher.CubeCount} resting cubes as {_batcher.TriangleCount / 2} visible faces in {_batchDraws} calls, and {_objectDraws} objects one call each";

    private void DrawSurface(Kubrino.Platform.Material m, Raylib_cs.Mesh gpu, Matrix4x4 model)
    {
        var texture = _textures.Get(m.mainTexture, _frame);
        var c = m.color;
        var e = m.emission;
        _shader.SetSurface(new Vector4(c.r, c.g, c.b, c.a), new Vector3(e.r, e.g, e.b), m.lit, m.mainTextureST, texture);
        // A mirroring scale reverses the winding once more.
        bool mirrored = model.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(CullGlBack);
        Raylib.DrawMesh(gpu, _shader.Material, Matrix4x4.Transpose(model));
        if (mirrored) Rlgl.SetCullFace(CullGlFront);
    }

    public void Dispose()
    {
        _batcher.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _shader.Dispose();
    }
}
