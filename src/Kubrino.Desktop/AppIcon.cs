using Raylib_cs;

namespace Kubrino.Desktop;

/// <summary>
/// The application icon, drawn here: one of the game's cubes seen from above on a rounded blue
/// tile, coral on top with a white arrow pointing off the board, its sides in two darker shades.
/// The same picture is the window's icon and, written with <c>--icon</c>, the packages' icon.
/// </summary>
internal static class AppIcon
{
    private static readonly (byte r, byte g, byte b) Tile = (66, 133, 230), Top = (255, 128, 102), Left = (214, 84, 72), Right = (168, 58, 58),
        Arrow = (255, 255, 255);

    /// <summary>The icon as <paramref name="size"/>×<paramref name="size"/> RGBA pixels, rows from the top, 4×4 samples a pixel.</summary>
    public static byte[] Pixels(int size)
    {
        var rgba = new byte[size * size * 4];
        const int n = 4;
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < n; sy++)
                    for (int sx = 0; sx < n; sx++)
                    {
                        float x = (px + (sx + 0.5f) / n) / size, y = (py + (sy + 0.5f) / n) / size;
                        if (Sample(x, y) is not { } c) continue;
                        r += c.r; g += c.g; b += c.b; a += 1f;
                    }
                int o = (py * size + px) * 4;
                if (a > 0)
                {
                    rgba[o] = (byte)(r / a);
                    rgba[o + 1] = (byte)(g / a);
                    rgba[o + 2] = (byte)(b / a);
                }
                rgba[o + 3] = (byte)(255f * a / (n * n));
            }
        return rgba;
    }

    /// <summary>The colour at (x, y) in the unit square (y down), or null outside the tile.</summary>
    private static (byte r, byte g, byte b)? Sample(float x, float y)
    {
        if (!InRoundedSquare(x, y, 0.04f, 0.2f)) return null;
        // An isometric cube: the top is a rhombus, the two sides hang under it.
        var c = new Vector2(0.5f, 0.5f);
        float s = 0.3f, w = s * 0.866f;
        var p = new Vector2(x, y);
        var top = c + new Vector2(0f, -s);
        var left = c + new Vector2(-w, -s * 0.5f);
        var right = c + new Vector2(w, -s * 0.5f);
        var bottom = c + new Vector2(0f, s);
        var bl = c + new Vector2(-w, s * 0.5f);
        var br = c + new Vector2(w, s * 0.5f);
        if (InQuad(p, top, right, c, left))
        {
            // Top face coordinates: u along left→top edge, v along left→centre edge.
            var (u, v) = Local(p, left, top, c);
            return InArrow(u, v) ? Arrow : Top;
        }
        if (InQuad(p, left, c, bottom, bl)) return Left;
        if (InQuad(p, c, right, br, bottom)) return Right;
        return Tile;
    }

    // The arrow on the top face points away from the viewer, towards the face's far corner.
    private static bool InArrow(float u, float v)
    {
        // d runs along the arrow (from the near corner to the far one), e across it.
        float d = (u + (1f - v)) * 0.5f, e = (u - (1f - v)) * 0.5f;
        if (d > 0.22f && d < 0.56f && MathF.Abs(e) < 0.07f) return true;
        return d >= 0.5f && d < 0.8f && MathF.Abs(e) < (0.8f - d) * 0.75f;
    }

    /// <summary>(u, v) of <paramref name="p"/> in the parallelogram from <paramref name="origin"/> along <paramref name="ua"/> and <paramref name="va"/>.</summary>
    private static (float u, float v) Local(Vector2 p, Vector2 origin, Vector2 ua, Vector2 va)
    {
        var a = ua - origin;
        var b = va - origin;
        var q = p - origin;
        float det = a.X * b.Y - a.Y * b.X;
        return ((q.X * b.Y - q.Y * b.X) / det, (a.X * q.Y - a.Y * q.X) / det);
    }

    private static bool InQuad(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        Side(p, a, b) >= 0 && Side(p, b, c) >= 0 && Side(p, c, d) >= 0 && Side(p, d, a) >= 0
        || Side(p, a, b) <= 0 && Side(p, b, c) <= 0 && Side(p, c, d) <= 0 && Side(p, d, a) <= 0;

    private static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static bool InRoundedSquare(float x, float y, float margin, float radius)
    {
        float lo = margin + radius, hi = 1f - margin - radius;
        float dx = x < lo ? lo - x : x > hi ? x - hi : 0f;
        float dy = y < lo ? lo - y : y > hi ? y - hi : 0f;
        if (x < margin || y < margin || x > 1f - margin || y > 1f - margin) return false;
        return dx * dx + dy * dy <= radius * radius;
    }

    /// <summary>The window's icon (title bar, task bar, window switcher).</summary>
    public static unsafe void SetOnWindow()
    {
        const int size = 64;
        var pixels = Pixels(size);
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // GLFW copies the pixels: the array may go once this returns.
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>Writes the icon to <paramref name="path"/>: a 256-pixel PNG, or for .ico a Windows icon holding 256, 48, 32 and 16-pixel PNGs.</summary>
    public static bool Write(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (full.EndsWith(".ico", StringComparison.OrdinalIgnoreCase)) File.WriteAllBytes(full, Ico([256, 48, 32, 16]));
            else File.WriteAllBytes(full, Png(256));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Kubrino: cannot write the icon {path} ({e.Message})");
            return false;
        }
    }

    private static unsafe byte[] Png(int size)
    {
        var pixels = Pixels(size);
        var temp = Path.Combine(Path.GetTempPath(), $"kubrino-icon-{Environment.ProcessId}-{size}.png");
        try
        {
            fixed (byte* data = pixels)
            {
                var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (!Raylib.ExportImage(image, temp)) throw new IOException("the PNG encoder failed");
            }
            return File.ReadAllBytes(temp);
        }
        finally
        {
            File.Delete(temp);
        }
    }

    /// <summary>An ICO file: a directory of PNG images (Windows reads PNG inside ICO since Vista).</summary>
    private static byte[] Ico(int[] sizes)
    {
        var images = sizes.Select(Png).ToArray();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Length);
        int offset = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var png in images) w.Write(png);
        w.Flush();
        return ms.ToArray();
    }
}
