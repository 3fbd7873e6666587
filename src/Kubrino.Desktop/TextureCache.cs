/*
 * Gives each Texture2D object one cached GPU texture. Get looks the object up and, when its
 * version differs from the stored one, has Upload refresh the entry from its pixels or, without
 * pixels, from its picture file. Release and Adopt keep the entry's handle and its owned flag in
 * step, with raylib's shared white texture standing in whenever there is nothing to show. Sweep
 * drops entries that have gone unused, and Dispose drops the rest; both must run while the
 * graphics context is still open.
 */
using Raylib_cs;
using GpuImage = Raylib_cs.Image;
using GpuTexture = Raylib_cs.Texture2D;
using Texture2D = Kubrino.Platform.Texture2D;

namespace Kubrino.Desktop;

/// <summary>
/// GPU copies of textures, uploaded again only when a texture's version changes. Every GPU copy
/// has its bottom row first, so a uv of (0, 0) is the picture's bottom-left corner whether the
/// pixels came from code (row 0 at the bottom) or from a picture file (row 0 at the top).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>
    /// When owned is false, gpu is the shared White, which must be neither updated nor unloaded
    /// through this entry.
    /// </summary>
    private sealed class Entry
    {
        public GpuTexture gpu;
        public int version;
        public int lastUsed;
        public bool owned;
    }

    /// <summary>
    /// This is both the sweep interval and the idle limit. An entry last used at frame 1 is only
    /// 599 frames old at frame 600, so it stays until frame 1200.
    /// </summary>
    private const int ReleaseAfterFrames = 600;
    private readonly Dictionary<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Paths already warned about. It is not emptied by Sweep, so a retry after eviction stays
    /// silent.
    /// </summary>
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _stale = new();

    /// <summary>raylib's 1×1 white texture: untextured materials sample it.</summary>
    public static GpuTexture White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public GpuTexture Get(Texture2D? texture, int frame)
    {
        if (texture is null) return White;
        if (!_entries.TryGetValue(texture, out var e))
        {
            // The extreme version makes the first comparison in Get differ, which triggers the
            // first upload.
            e = new Entry { version = int.MinValue, gpu = White };
            _entries.Add(texture, e);
        }
        if (e.version != texture.version)
        {
            Upload(texture, e);
            // Recorded even if the upload fell back to white, so a bad picture is not retried on
            // every frame.
            e.version = texture.version;
        }
        e.lastUsed = frame;
        return e.gpu;
    }

    public void Sweep(int frame)
    {
        if (frame % ReleaseAfterFrames != 0) return;
        foreach (var (texture, e) in _entries)
            if (frame - e.lastUsed >= ReleaseAfterFrames) _stale.Add(texture);
        foreach (var texture in _stale)
        {
            Release(_entries[texture]);
            _entries.Remove(texture);
        }
        _stale.Clear();
    }

    private unsafe void Upload(Texture2D texture, Entry e)
    {
        var pixels = texture.pixels;
        if (pixels is not null)
        {
            // raylib reads width × height pixels from the pointer, so a shorter array would be
            // read past its end.
            if (texture.width <= 0 || texture.height <= 0 || pixels.Length != texture.width * texture.height)
            {
                Release(e);
                return;
            }
            fixed (Color32* data = pixels)
            {
                // The owned test matters for a 1×1 texture: White has the same size, and updating
                // it would recolour every untextured material.
                if (e.owned && e.gpu.Width == texture.width && e.gpu.Height == texture.height)
                {
                    Raylib.UpdateTexture(e.gpu, data);
                }
                else
                {
                    Release(e);
                    var image = new GpuImage { Data = data, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    Adopt(e, Raylib.LoadTextureFromImage(image));
                }
            }
        }
        else
        {
            Release(e);
            if (texture.assetPath is not null) Adopt(e, LoadAsset(texture.assetPath));
        }
        // The filter is set only on an owned texture, which leaves the shared White unchanged.
        if (e.owned)
            Raylib.SetTextureFilter(e.gpu, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
    }

    private GpuTexture LoadAsset(string assetPath)
    {
        var path = Resources.Resolve(Resources.AssetsDirectory, assetPath);
        if (path is null || !RegularFile.Exists(path))
        {
            if (_reportedMissing.Add(assetPath)) Debug.LogWarning($"Kubrino: picture \"{assetPath}\" is not in {Resources.AssetsDirectory}; drawing it white");
            // A default texture has Id 0, which Adopt ignores, so the entry keeps White.
            return default;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            if (_reportedMissing.Add(assetPath)) Debug.LogWarning($"Kubrino: picture \"{assetPath}\" could not be read; drawing it white");
            return default;
        }
        Raylib.ImageFlipVertical(ref image);
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return gpu;
    }

    /// <summary>
    /// Call Release first: this overwrites the handle without unloading the old one.
    /// </summary>
    private static void Adopt(Entry e, GpuTexture gpu)
    {
        if (gpu.Id == 0) return;
        e.gpu = gpu;
        e.owned = true;
    }

    private static void Release(Entry e)
    {
        if (e.owned) Raylib.UnloadTexture(e.gpu);
        e.gpu = White;
        e.owned = false;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Release(e);
        _entries.Clear();
    }
}
