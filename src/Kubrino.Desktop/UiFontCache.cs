using Kubrino.Platform.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kubrino.Desktop;

/// <summary>
/// The shipped UI font (regular and bold), loaded once at a large size with every character it holds,
/// mipmapped and filtered so that it stays clean from small labels to titles. It also measures text
/// for the UI layout, so that line breaks match what is drawn.
/// </summary>
internal sealed class UiFontCache : ITextMeasurer, IDisposable
{
    public const string RegularPath = "fonts/NotoSansCJKsc-Regular.subset.otf";
    public const string BoldPath = "fonts/NotoSansCJKsc-Bold.subset.otf";
    private const int BaseSize = 96;
    private const int SweepEveryFrames = 300;

    private sealed class Face
    {
        public Font font;
        public bool owned;
        public Advances advances = null!;
    }

    /// <summary>How far each character of a face moves the pen, at the face's base size: all that measuring needs.</summary>
    private sealed class Advances
    {
        public readonly Dictionary<int, float> advance = new();
        public float fallbackAdvance = BaseSize * 0.5f;
        public int baseSize = BaseSize;
    }

    private readonly Face _regular, _bold;
    private readonly Dictionary<string, (int[] codepoints, int lastUsed)> _codepoints = new(StringComparer.Ordinal);
    private readonly List<string> _stale = new();
    private int _frame;

    /// <summary>A face rasterised off the main thread: glyphs and atlas in memory, not yet on the GPU.</summary>
    private sealed unsafe class Prepared
    {
        public required string assetPath;
        public string? path;
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public int glyphCount;
        public Raylib_cs.Image atlas;
        /// <summary>The atlas holds the alpha alone (<see cref="ToAlphaMipmaps"/>).</summary>
        public bool alphaOnly;
        public Advances? advances;
    }

    private static Task<Prepared>? _regularTask, _boldTask;

    /// <summary>
    /// Starts rasterising both faces on worker threads, so that the work overlaps opening the
    /// window; the constructor waits for it and only uploads the atlases.
    /// </summary>
    public static void Prefetch()
    {
        _regularTask ??= Task.Run(() => Prepare(RegularPath));
        _boldTask ??= Task.Run(() => Prepare(BoldPath));
    }

    public UiFontCache()
    {
        Prefetch();
        var regular = _regularTask!.Result;
        var bold = _boldTask!.Result;
        _regularTask = _boldTask = null;
        _regular = Finish(regular);
        _bold = Finish(bold, _regular);
        TextLayout.measurer = this;
    }

    /// <summary>Characters the regular face draws (for checks and the demo).</summary>
    public int GlyphCount => _regular.advances.advance.Count;

    /// <summary>
    /// Measures text as this font will, from the faces being rasterised by <see cref="Prefetch"/>,
    /// before any window exists: a scene built while the window opens lays its labels out as it
    /// would after. The first measurement waits for the faces; a face that failed to load measures
    /// as the font does then (bold as regular, neither as the estimate).
    /// </summary>
    public static ITextMeasurer PrefetchedMeasurer()
    {
        Prefetch();
        return new Prefetched(_regularTask!, _boldTask!);
    }

    private sealed class Prefetched(Task<Prepared> regularTask, Task<Prepared> boldTask) : ITextMeasurer
    {
        private readonly Lazy<(Advances? regular, Advances? bold)> _faces = new(() =>
        {
            var regular = regularTask.Result.advances;
            return (regular, boldTask.Result.advances ?? regular);
        });

        public float Width(ReadOnlySpan<char> text, float size, bool bold)
        {
            var (regular, boldFace) = _faces.Value;
            var face = bold ? boldFace : regular;
            return face is null ? EstimatedTextMeasurer.Instance.Width(text, size, bold) : Measure(face, text, size);
        }
    }

    /// <summary>The CPU half of raylib's LoadFontEx: glyph bitmaps and their packed atlas.</summary>
    private static unsafe Prepared Prepare(string assetPath)
    {
        var p = new Prepared { assetPath = assetPath, path = Resources.Resolve(Resources.AssetsDirectory, assetPath) };
        if (p.path is null || !File.Exists(p.path)) return p;
        if (RegularFile.OddKind(p.path) is { } odd)
        {
            Debug.LogWarning($"Kubrino: the font {p.path} is {odd}, not a regular file; it is skipped");
            return p;
        }
        byte[] bytes;
        int[] codepoints;
        try
        {
            bytes = File.ReadAllBytes(p.path);
            codepoints = UiFontFile.ReadCodepoints(bytes);
        }
        catch (IOException e)
        {
            Debug.LogWarning($"Kubrino: cannot read the font {p.path} ({e.Message})");
            return p;
        }
        if (codepoints.Length == 0) return p;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            p.glyphs = Raylib.LoadFontData(data, bytes.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (p.glyphs is null) return p;
        p.glyphCount = codepoints.Length;
        Rectangle* recs = null;
        p.atlas = Raylib.GenImageFontAtlas(p.glyphs, &recs, p.glyphCount, BaseSize, GlyphPadding, 0);
        p.recs = recs;
        if (recs is not null) p.advances = Index(new Font { BaseSize = BaseSize, GlyphCount = p.glyphCount, Glyphs = p.glyphs, Recs = recs });
        // Mipmaps made here rather than by the driver: a software renderer would make them on the main thread.
        if (p.atlas.Data is not null) p.alphaOnly = ToAlphaMipmaps(ref p.atlas);
        if (p.atlas.Data is not null && !p.alphaOnly) AddBoxMipmaps(ref p.atlas);
        return p;
    }

    /// <summary>
    /// raylib's atlas is grey-alpha with every grey byte at 255: its one channel of information is
    /// the alpha. When that holds (and the atlas is a power of two), the atlas becomes that channel
    /// alone with its mip chain, each level the 2x2 mean as <see cref="AddBoxMipmaps"/> makes it:
    /// half the bytes to make and to upload, and drawn the same, as (1, 1, 1, alpha)
    /// (<see cref="AlphaTexture"/>). False leaves the atlas as it was.
    /// </summary>
    internal static unsafe bool ToAlphaMipmaps(ref Raylib_cs.Image atlas)
    {
        int w = atlas.Width, h = atlas.Height;
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1 || w <= 0 || h <= 0 || (w & (w - 1)) != 0 || (h & (h - 1)) != 0) return false;
        var grayAlpha = (byte*)atlas.Data;
        for (int i = 0; i < w * h; i++)
            if (grayAlpha[i * 2] != 255) return false;
        var data = BoxMipmaps(w, h, 1, out int levels, (dst, count) =>
        {
            for (int i = 0; i < count; i++) dst[i] = grayAlpha[i * 2 + 1];
        });
        if (data is null) return false;
        Raylib.MemFree(atlas.Data);
        atlas.Data = data;
        atlas.Mipmaps = levels;
        atlas.Format = PixelFormat.UncompressedGrayscale;
        return true;
    }

    private unsafe delegate void FillLevel(byte* level0, int count);

    /// <summary>
    /// A buffer of raylib's allocation holding level 0 (written by <paramref name="fill"/>) and
    /// below it every mip level of a power-of-two image of <paramref name="channels"/> bytes a
    /// pixel, each the rounded 2x2 mean of the one above, channel by channel; null when out of memory.
    /// </summary>
    private static unsafe byte* BoxMipmaps(int w, int h, int channels, out int levels, FillLevel fill)
    {
        levels = 1;
        int total = w * h * channels;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
            total += lw * lh * channels;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        if (data is null) return null;
        fill(data, w * h * channels);
        byte* src = data;
        for (int level = 1, sw = w, sh = h; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            byte* dst = src + sw * sh * channels;
            for (int y = 0; y < dh; y++)
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(x * 2, sw - 1), x1 = Math.Min(x * 2 + 1, sw - 1);
                    int y0 = Math.Min(y * 2, sh - 1), y1 = Math.Min(y * 2 + 1, sh - 1);
                    for (int c = 0; c < channels; c++)
                    {
                        int sum = src[(y0 * sw + x0) * channels + c] + src[(y0 * sw + x1) * channels + c] + src[(y1 * sw + x0) * channels + c] + src[(y1 * sw + x1) * channels + c];
                        dst[(y * dw + x) * channels + c] = (byte)((sum + 2) / 4);
                    }
                }
            src = dst;
            sw = dw;
            sh = dh;
        }
        return data;
    }

    /// <summary>
    /// Appends the mip chain of a power-of-two grey-alpha atlas, each level the 2x2 mean of the
    /// one above as the GL driver would make it, in the layout raylib uploads. Other atlases are
    /// left for the driver.
    /// </summary>
    internal static unsafe void AddBoxMipmaps(ref Raylib_cs.Image atlas)
    {
        int w = atlas.Width, h = atlas.Height;
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1 || w <= 0 || h <= 0 || (w & (w - 1)) != 0 || (h & (h - 1)) != 0) return;
        var level0 = (byte*)atlas.Data;
        var data = BoxMipmaps(w, h, 2, out int levels, (dst, count) => Buffer.MemoryCopy(level0, dst, count, count));
        if (data is null) return;
        Raylib.MemFree(atlas.Data);
        atlas.Data = data;
        atlas.Mipmaps = levels;
    }

    // raylib's own padding for fonts it loads.
    private const int GlyphPadding = 4;

    /// <summary>The GPU half, on the main thread: the atlas becomes the font's texture.</summary>
    private static unsafe Face Finish(Prepared p, Face? fallback = null)
    {
        var face = new Face();
        if (p.glyphs is not null && p.atlas.Data is not null)
        {
            face.font = new Font
            {
                BaseSize = BaseSize,
                GlyphCount = p.glyphCount,
                GlyphPadding = GlyphPadding,
                Glyphs = p.glyphs,
                Recs = p.recs,
                Texture = p.alphaOnly ? AlphaTexture.Load(ref p.atlas) : Raylib.LoadTextureFromImage(p.atlas),
            };
            Raylib.UnloadImage(p.atlas);
            face.owned = face.font.Texture.Id != 0 && face.font.GlyphCount > 0;
            if (!face.owned) Raylib.UnloadFont(face.font);
        }
        else if (p.glyphs is not null) Raylib.UnloadFontData(p.glyphs, p.glyphCount);
        if (!face.owned)
        {
            if (fallback is not null)
            {
                Debug.LogWarning($"Kubrino: the font \"{p.assetPath}\" could not be loaded; bold text uses the regular face");
                return fallback;
            }
            Debug.LogWarning($"Kubrino: the font \"{p.assetPath}\" is not in {Resources.AssetsDirectory}; text uses raylib's built-in font (no Chinese)");
            face.font = Raylib.GetFontDefault();
            face.advances = Index(face.font);
        }
        else
        {
            if (face.font.Texture.Mipmaps <= 1)
            {
                var texture = face.font.Texture;
                Raylib.GenTextureMipmaps(ref texture);
                face.font.Texture = texture;
            }
            Raylib.SetTextureFilter(face.font.Texture, TextureFilter.Trilinear);
            face.advances = p.advances ?? Index(face.font);
        }
        return face;
    }

    private static unsafe Advances Index(Font f)
    {
        var a = new Advances { baseSize = f.BaseSize };
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            a.advance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width + g.OffsetX;
        }
        if (a.advance.TryGetValue('n', out var n)) a.fallbackAdvance = n;
        return a;
    }

    private Face FaceFor(bool bold) => bold ? _bold : _regular;

    public float Width(ReadOnlySpan<char> text, float size, bool bold) => Measure(FaceFor(bold).advances, text, size);

    private static float Measure(Advances face, ReadOnlySpan<char> text, float size)
    {
        float scale = size / face.baseSize;
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            w += face.advance.TryGetValue(cp, out var a) ? a : face.fallbackAdvance;
        }
        return w * scale;
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="position"/> (raylib window coordinates).</summary>
    public unsafe void Draw(string text, Vector2 position, float size, bool bold, RlColor color)
    {
        if (text.Length == 0 || color.A == 0) return;
        var cps = Codepoints(text);
        fixed (int* p = cps)
            Raylib.DrawTextCodepoints(FaceFor(bold).font, p, cps.Length, position, size, 0f, color);
    }

    private int[] Codepoints(string text)
    {
        if (_codepoints.TryGetValue(text, out var e))
        {
            if (e.lastUsed != _frame) _codepoints[text] = (e.codepoints, _frame);
            return e.codepoints;
        }
        var list = new List<int>(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { list.Add(char.ConvertToUtf32(text[i], text[i + 1])); i++; }
            else list.Add(text[i]);
        }
        var cps = list.ToArray();
        _codepoints[text] = (cps, _frame);
        return cps;
    }

    /// <summary>Once a frame: forgets the code points of texts not drawn for a while (changing timers, counters).</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0) return;
        foreach (var (text, e) in _codepoints)
            if (_frame - e.lastUsed > SweepEveryFrames) _stale.Add(text);
        foreach (var t in _stale) _codepoints.Remove(t);
        _stale.Clear();
    }

    public void Dispose()
    {
        if (ReferenceEquals(TextLayout.measurer, this)) TextLayout.measurer = EstimatedTextMeasurer.Instance;
        if (_bold.owned && !ReferenceEquals(_bold, _regular)) Raylib.UnloadFont(_bold.font);
        if (_regular.owned) Raylib.UnloadFont(_regular.font);
    }
}
