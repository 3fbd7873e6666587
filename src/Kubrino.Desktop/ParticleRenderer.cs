namespace Kubrino.Desktop;

/// <summary>Particles as small unlit quads turned to face the camera, blended over the scene.</summary>
internal sealed class ParticleRenderer(LitShader shader, MeshCache meshes)
{
    private static readonly Vector4 WholeTexture = new(1, 1, 0, 0);

    public void Draw(Camera camera, int frame)
    {
        var systems = ParticleSystem.All;
        if (systems.Count == 0 || !meshes.TryGet(Mesh.Quad, frame, out var quad)) return;
        // The quad faces -Z; turned like the camera it faces the camera.
        var facing = Matrix4x4.CreateFromQuaternion(camera.transform.rotation);
        var white = TextureCache.White;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!ps.isActiveAndEnabled || !camera.DrawsLayer(ps.gameObject.layer)) continue;
            var particles = ps.Particles;
            for (int i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                var model = Matrix4x4.CreateScale(p.size) * facing * Matrix4x4.CreateTranslation(ps.WorldPosition(p));
                shader.SetSurface(new Vector4(p.color.r, p.color.g, p.color.b, p.color.a), Vector3.Zero, false, WholeTexture, white);
                Raylib_cs.Raylib.DrawMesh(quad, shader.Material, Matrix4x4.Transpose(model));
            }
        }
    }
}
