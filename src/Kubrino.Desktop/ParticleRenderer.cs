using Raylib_cs;

namespace Kubrino.Desktop;

/// <summary>
/// Particles as soft round sprites turned to face the camera: every particle of a system goes into
/// one batch of quads with the system's sprite and blend mode, so an effect costs a few draw calls
/// however many particles it has. They test depth against the board but write none.
/// </summary>
internal sealed class ParticleRenderer(TextureCache textures)
{
    /// <summary>The scene pass: every system but those drawn over the interface's anchor.</summary>
    public void Draw(Camera camera, int frame) => Draw(camera, frame, overInterface: false);

    /// <summary>
    /// The systems drawn over the interface's anchor (a backdrop), called by the interface pass
    /// right after the anchor: the main camera's matrices for a moment, no depth test.
    /// </summary>
    public void DrawOverInterface(int frame)
    {
        var camera = Camera.main;
        if (camera == null || !ParticleSystem.DrawsOverInterfaceNow) return;
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.projectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.worldToCameraMatrix));
        Rlgl.DisableDepthTest();
        Draw(camera, frame, overInterface: true);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    private void Draw(Camera camera, int frame, bool overInterface)
    {
        var systems = ParticleSystem.All;
        if (systems.Count == 0) return;
        bool anchored = ParticleSystem.InterfaceAnchorShown;
        var facing = camera.transform.rotation;
        // The quad's corners in the camera's plane: turned like the camera, a quad faces it.
        var right = Vector3.Transform(Vector3.UnitX, facing);
        var up = Vector3.Transform(Vector3.UnitY, facing);
        Rlgl.DisableBackfaceCulling();
        bool any = false;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            var particles = ps.Particles;
            if (particles.Count == 0 || !ps.isActiveAndEnabled || !camera.DrawsLayer(ps.gameObject.layer)) continue;
            if ((ps.drawOverInterface && anchored) != overInterface) continue;
            any = true;
            var texture = textures.Get(ParticleSprites.Get(ps.shape), frame);
            Rlgl.SetBlendMode(ps.blend == ParticleSystem.Blend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                if (p.size <= 0f || p.color.a <= 0f) continue;
                Rlgl.CheckRenderBatchLimit(4);
                var c = (Color32)p.color;
                float half = p.size * 0.5f;
                var (sin, cos) = MathF.SinCos(p.rotation * (MathF.PI / 180f));
                var a = (right * cos + up * sin) * half;
                var b = (up * cos - right * sin) * half;
                var at = ps.WorldPosition(p);
                Rlgl.Color4ub(c.r, c.g, c.b, c.a);
                Corner(at - a - b, 0f, 0f);
                Corner(at + a - b, 1f, 0f);
                Corner(at + a + b, 1f, 1f);
                Corner(at - a + b, 0f, 1f);
            }
            Rlgl.End();
            // Drawn now, while this system's blend mode and the scene's matrices hold.
            Rlgl.DrawRenderBatchActive();
        }
        if (!any) { Rlgl.EnableBackfaceCulling(); return; }
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 v, float u, float t)
    {
        Rlgl.TexCoord2f(u, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }
}
