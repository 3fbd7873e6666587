namespace Kubrino.Platform;

/// <summary>
/// The pictures particles are drawn with, made by code: white, their shape in the alpha, so a
/// particle's colour tints them and either blend mode works. Made once per shape.
/// </summary>
public static class ParticleSprites
{
    public const int Size = 64;
    private static readonly Dictionary<ParticleSystem.Shape, Texture2D> _made = new();

    public static Texture2D Get(ParticleSystem.Shape shape)
    {
        lock (_made)
        {
            if (!_made.TryGetValue(shape, out var texture)) _made[shape] = texture = Make(shape);
            return texture;
        }
    }

    /// <summary>Alpha of <paramref name="shape"/> at (u, v), each -1..1 from the centre.</summary>
    public static float Alpha(ParticleSystem.Shape shape, float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        switch (shape)
        {
            case ParticleSystem.Shape.Glow:
                // A small hot core and a long soft falloff.
                float core = Smooth(0.45f, 0.15f, r);
                float halo = MathF.Pow(Math.Clamp(1f - r, 0f, 1f), 1.6f);
                return Math.Clamp(core + 0.8f * halo, 0f, 1f);
            case ParticleSystem.Shape.Flake:
            {
                // A rounded slip, twice as wide as tall, its edge a pixel or two soft.
                float hx = 0.82f, hy = 0.42f, round = 0.2f;
                float dx = MathF.Max(MathF.Abs(u) - (hx - round), 0f), dy = MathF.Max(MathF.Abs(v) - (hy - round), 0f);
                float d = MathF.Sqrt(dx * dx + dy * dy) - round;
                return Smooth(0.06f, -0.06f, d);
            }
            case ParticleSystem.Shape.Ring:
            {
                // A thin bright rim, a faint fill and a highlight up and to the left.
                float rim = Smooth(0.2f, 0f, MathF.Abs(r - 0.8f)) * Smooth(1f, 0.9f, r);
                float fill = 0.18f * Smooth(0.85f, 0.7f, r);
                float hu = u + 0.35f, hv = v - 0.35f;
                float shine = 0.8f * Smooth(0.25f, 0.05f, MathF.Sqrt(hu * hu + hv * hv));
                return Math.Clamp(rim + fill + shine, 0f, 1f);
            }
            default:
                // A full disc whose outer third fades out.
                return Smooth(1f, 0.55f, r);
        }
    }

    private static Texture2D Make(ParticleSystem.Shape shape)
    {
        var t = new Texture2D(Size, Size) { name = "particle_" + shape };
        var pixels = new Color32[Size * Size];
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float u = (x + 0.5f) / Size * 2f - 1f, v = (y + 0.5f) / Size * 2f - 1f;
            byte a = (byte)MathF.Round(Alpha(shape, u, v) * 255f);
            pixels[y * Size + x] = new Color32(255, 255, 255, a);
        }
        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }

    /// <summary>1 at or inside <paramref name="inner"/>, 0 at or beyond <paramref name="outer"/>, smooth between.</summary>
    private static float Smooth(float outer, float inner, float x)
    {
        float k = Math.Clamp((x - outer) / (inner - outer), 0f, 1f);
        return k * k * (3f - 2f * k);
    }
}
