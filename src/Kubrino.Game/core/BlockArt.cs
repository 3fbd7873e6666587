namespace Kubrino.Game;

/// <summary>
/// The block's look, drawn by code: a cube mesh whose four side faces show an arrow along +Z,
/// with a dot on the +Z face (the arrow seen coming at you) and a cross on the -Z face (seen
/// from behind), and the grey-scale atlas those faces sample. Materials tint it.
/// </summary>
public static class BlockArt
{
    private const int Tile = 128;
    private const int Tiles = 3;
    private const int Supersample = 4;
    private const float Ink = 0.17f;
    private const float Rim = 0.8f;

    // Thread-safe, so that a front end can draw the atlas on a worker while its window opens.
    private static readonly Lazy<Texture2D> _arrowTexture = new(() => DrawAtlas("BlockArrow", Ink, 1f, Rim));
    private static readonly Lazy<Texture2D> _glowTexture = new(() => DrawAtlas("BlockGlow", 1f, 0.24f, 0.5f));
    private static readonly Lazy<Mesh> _arrowCube = new(BuildCube);

    /// <summary>Atlas of three square tiles: arrow pointing up, dot, cross (rows from the bottom).</summary>
    public static Texture2D ArrowTexture => _arrowTexture.Value;

    /// <summary>The same atlas turned around: bright marks on a dark face, for skins that glow.</summary>
    public static Texture2D GlowTexture => _glowTexture.Value;

    /// <summary>Unit cube centred on the origin, arrow along its own +Z.</summary>
    public static Mesh ArrowCube => _arrowCube.Value;

    private static Texture2D DrawAtlas(string name, float ink, float face, float rim)
    {
        var tex = new Texture2D(Tile * Tiles, Tile) { name = name, filterMode = FilterMode.Bilinear };
        var pixels = new Color32[tex.width * tex.height];
        for (int tile = 0; tile < Tiles; tile++)
            for (int y = 0; y < Tile; y++)
                for (int x = 0; x < Tile; x++)
                {
                    float sum = 0f;
                    for (int sy = 0; sy < Supersample; sy++)
                        for (int sx = 0; sx < Supersample; sx++)
                        {
                            float u = (x + (sx + 0.5f) / Supersample) / Tile;
                            float v = (y + (sy + 0.5f) / Supersample) / Tile;
                            sum += Shade(tile, u, v, ink, face, rim);
                        }
                    byte g = (byte)Math.Clamp((int)MathF.Round(sum / (Supersample * Supersample) * 255f), 0, 255);
                    pixels[y * tex.width + tile * Tile + x] = new Color32(g, g, g, 255);
                }
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }

    /// <summary>Brightness at (u, v) of a tile, v pointing up.</summary>
    private static float Shade(int tile, float u, float v, float inkShade, float faceShade, float rimShade)
    {
        float edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
        float face = edge < 0.055f ? rimShade : faceShade;
        bool ink = tile switch
        {
            0 => Arrow(u, v),
            1 => Ring(u, v) || Radius(u, v) < 0.16f,
            _ => Ring(u, v) || Cross(u, v),
        };
        return ink ? inkShade : face;
    }

    private static bool Arrow(float u, float v)
    {
        float du = MathF.Abs(u - 0.5f);
        bool shaft = du < 0.085f && v > 0.17f && v < 0.56f;
        const float baseV = 0.5f, tipV = 0.85f, halfWidth = 0.26f;
        bool head = v >= baseV && v <= tipV && du <= halfWidth * (tipV - v) / (tipV - baseV);
        return shaft || head;
    }

    private static float Radius(float u, float v) => MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));

    private static bool Ring(float u, float v)
    {
        float r = Radius(u, v);
        return r > 0.27f && r < 0.34f;
    }

    private static bool Cross(float u, float v)
    {
        float a = u - 0.5f, b = v - 0.5f;
        return Radius(u, v) < 0.21f && (MathF.Abs(a - b) < 0.075f * MathF.Sqrt(2f) || MathF.Abs(a + b) < 0.075f * MathF.Sqrt(2f));
    }

    /// <summary>Face normal, the texture's up direction on it, and the atlas tile: the arrow runs along +Z.</summary>
    internal static readonly (Vector3 normal, Vector3 texUp, int tile)[] Faces =
    [
        (new(0, 1, 0), new(0, 0, 1), 0),
        (new(0, -1, 0), new(0, 0, 1), 0),
        (new(1, 0, 0), new(0, 0, 1), 0),
        (new(-1, 0, 0), new(0, 0, 1), 0),
        (new(0, 0, 1), new(0, 1, 0), 1),
        (new(0, 0, -1), new(0, 1, 0), 2),
    ];

    /// <summary>Atlas uv of a point of a face, <paramref name="x"/> and <paramref name="y"/> from 0 to 1 across it.</summary>
    internal static Vector2 FaceUv(int tile, float x, float y)
    {
        float inset = 0.5f / (Tile * Tiles);
        float u0 = (float)tile / Tiles + inset, u1 = (float)(tile + 1) / Tiles - inset;
        float v0 = 0.5f / Tile, v1 = 1f - 0.5f / Tile;
        return new Vector2(u0 + (u1 - u0) * x, v0 + (v1 - v0) * y);
    }

    private static Mesh BuildCube()
    {
        var faces = Faces;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        // Half a texel in from the tile borders, so bilinear sampling never reads the next tile.
        float inset = 0.5f / (Tile * Tiles);
        foreach (var (normal, texUp, tile) in faces)
        {
            var right = Vector3.Cross(normal, texUp); // the face's right as seen from outside
            var c = normal * 0.5f;
            float u0 = (float)tile / Tiles + inset, u1 = (float)(tile + 1) / Tiles - inset;
            float v0 = 0.5f / Tile, v1 = 1f - 0.5f / Tile;
            int b = vertices.Count;
            vertices.Add(c - right * 0.5f - texUp * 0.5f); uv.Add(new(u0, v0));
            vertices.Add(c + right * 0.5f - texUp * 0.5f); uv.Add(new(u1, v0));
            vertices.Add(c + right * 0.5f + texUp * 0.5f); uv.Add(new(u1, v1));
            vertices.Add(c - right * 0.5f + texUp * 0.5f); uv.Add(new(u0, v1));
            for (int i = 0; i < 4; i++) normals.Add(normal);
            triangles.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        var mesh = new Mesh { name = "ArrowCube" };
        mesh.Set(vertices.ToArray(), normals.ToArray(), uv.ToArray(), triangles.ToArray());
        return mesh;
    }
}
