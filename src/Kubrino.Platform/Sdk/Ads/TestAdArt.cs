/*
 * Draws the icon, main image and badge that the NativeAd constructor puts on each ad. Each picture
 * sits behind a Lazy, so it is drawn pixel by pixel on first request and the same texture is
 * returned from then on. Because ads share these instances, writing to or destroying one would
 * affect every ad that holds it.
 */
namespace Kubrino.Platform.Sdk.Ads;

/// <summary>Pictures of the test creatives, drawn in code. Shared: nobody writes to them.</summary>
internal static class TestAdArt
{
    private static readonly Lazy<Texture2D> _icon = new(MakeIcon);
    private static readonly Lazy<Texture2D> _image = new(MakeImage);
    private static readonly Lazy<Texture2D> _adChoices = new(MakeAdChoices);

    public static Texture2D Icon() => _icon.Value;
    public static Texture2D Image() => _image.Value;
    public static Texture2D AdChoices() => _adChoices.Value;

    /// <summary>A rounded amber tile with a light diamond: reads as an app icon at any size.</summary>
    private static Texture2D MakeIcon()
    {
        const int n = 64;
        var t = new Texture2D(n, n) { name = "test-ad-icon" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float cx = x - 31.5f, cy = y - 31.5f;
                // Nonzero only where both distances from the centre exceed 20, which is inside the
                // four corner squares. There the pixel must also lie within 12 of the point (20,
                // 20): pixel (0, 0) is 11.5 past it on both axes, about 16.3 away, so it stays
                // transparent.
                float corner = MathF.Max(0, MathF.Abs(cx) - 20) * MathF.Max(0, MathF.Abs(cy) - 20);
                bool inside = MathF.Abs(cx) < 32 && MathF.Abs(cy) < 32 && (corner == 0 || MathF.Sqrt(MathF.Pow(MathF.Abs(cx) - 20, 2) + MathF.Pow(MathF.Abs(cy) - 20, 2)) < 12);
                if (!inside) { t.SetPixel(x, y, new Color32(0, 0, 0, 0)); continue; }
                bool diamond = MathF.Abs(cx) + MathF.Abs(cy) < 16;
                // Integer arithmetic runs from 150 at y = 0 to 228 at y = 63, so the cast cannot
                // overflow.
                byte shade = (byte)(150 + y * 80 / n);
                t.SetPixel(x, y, diamond ? new Color32(255, 250, 235, 255) : new Color32(240, shade, 40, 255));
            }
        t.Apply();
        return t;
    }

    /// <summary>A sky-to-sea gradient with a sun: the "main image" of the native creative.</summary>
    private static Texture2D MakeImage()
    {
        const int w = 320, h = 180;
        var t = new Texture2D(w, h) { name = "test-ad-image" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float v = y / (float)h;
                // Rows 0 to 71 are sea and the rest sky; v stays below 1, so each channel fits a
                // byte.
                var c = y < h * 0.4f
                    ? new Color32(30, (byte)(90 + 60 * v), (byte)(140 + 60 * v), 255)
                    : new Color32((byte)(120 + 100 * v), (byte)(170 + 50 * v), 255, 255);
                float dx = x - 230, dy = y - 110;
                if (dx * dx + dy * dy < 28 * 28) c = new Color32(255, 215, 90, 255);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>The small "i" badge that marks ad content.</summary>
    private static Texture2D MakeAdChoices()
    {
        const int n = 16;
        var t = new Texture2D(n, n) { name = "test-ad-choices" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - 7.5f, dy = y - 7.5f;
                bool disc = dx * dx + dy * dy < 56;
                // Two columns wide: rows 3 to 9 form the stem, row 10 is the gap, and rows 11 and
                // 12 the dot.
                bool glyph = x is 7 or 8 && (y is >= 3 and <= 9 || y is 11 or 12);
                t.SetPixel(x, y, !disc ? new Color32(0, 0, 0, 0) : glyph ? new Color32(255, 255, 255, 255) : new Color32(40, 160, 220, 255));
            }
        t.Apply();
        return t;
    }
}
