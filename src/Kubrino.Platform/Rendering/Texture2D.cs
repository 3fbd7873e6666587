namespace Kubrino.Platform;

/// <summary>
/// Picture data: either pixels made by code (row 0 at the bottom) or a file in the assets folder.
/// The front end uploads it once per <see cref="version"/>.
/// </summary>
public sealed class Texture2D
{
    public string name { get; set; } = "";
    public int width { get; }
    public int height { get; }
    public Color32[]? pixels { get; private set; }
    /// <summary>Path relative to the assets folder, for pictures shipped as files.</summary>
    public string? assetPath { get; }
    public int version { get; private set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    public Texture2D(int width, int height)
    {
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
    }

    private Texture2D(string assetPath, int width, int height)
    {
        this.assetPath = assetPath;
        this.width = width;
        this.height = height;
        name = Path.GetFileNameWithoutExtension(assetPath);
    }

    public static Texture2D FromAsset(string assetPath, int width = 0, int height = 0) => new(assetPath, width, height);

    public void SetPixel(int x, int y, Color32 c)
    {
        if (pixels is null || x < 0 || y < 0 || x >= width || y >= height) return;
        pixels[y * width + x] = c;
    }

    public Color32 GetPixel(int x, int y) =>
        pixels is null || x < 0 || y < 0 || x >= width || y >= height ? default : pixels[y * width + x];

    public void SetPixels32(Color32[] data)
    {
        if (data.Length != width * height) throw new ArgumentException("pixel count does not match the texture size");
        pixels = data;
    }

    /// <summary>Marks the pixels changed so the front end uploads them again.</summary>
    public void Apply() => version++;
}
