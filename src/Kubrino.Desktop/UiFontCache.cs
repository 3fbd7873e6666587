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
        public readonly Dictionary<int, float> advance = new();
        public float fallbackAdvance = BaseSize * 0.5f;
    }

    private readonly Face _regular, _bold;
    private readonly Dictionary<string, (int[] codepoints, int lastUsed)> _codepoints = new(StringComparer.Ordinal);
    private readonly List<string> _stale = new();
    private int _frame;

    public UiFontCache()
    {
        _regular = Load(RegularPath);
        _bold = Load(BoldPath, _regular);
        TextLayout.measurer = this;
    }

    /// <summary>Characters the regular face draws (for checks and the demo).</summary>
    public int GlyphCount => _regular.advance.Count;

    private static Face Load(string assetPath, Face? fallback = null)
    {
        var face = new Face();
        var path = Resources.Resolve(Resources.AssetsDirectory, assetPath);
        int[] codepoints = [];
        if (path is not null && File.Exists(path))
        {
            try { codepoints = UiFontFile.ReadCodepoints(File.ReadAllBytes(path)); }
            catch (IOException e) { Debug.LogWarning($"Kubrino: cannot read the font {path} ({e.Message})"); }
        }
        if (codepoints.Length > 0)
        {
            face.font = Raylib.LoadFontEx(path!, BaseSize, codepoints, codepoints.Length);
            face.owned = face.font.Texture.Id != 0 && face.font.GlyphCount > 0;
        }
        if (!face.owned)
        {
            if (fallback is not null)
            {
                Debug.LogWarning($"Kubrino: the font \"{assetPath}\" could not be loaded; bold text uses the regular face");
                return fallback;
            }
            Debug.LogWarning($"Kubrino: the font \"{assetPath}\" is not in {Resources.AssetsDirectory}; text uses raylib's built-in font (no Chinese)");
            face.font = Raylib.GetFontDefault();
        }
        else
        {
            var texture = face.font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            face.font.Texture = texture;
            Raylib.SetTextureFilter(face.font.Texture, TextureFilter.Trilinear);
        }
        Index(face);
        return face;
    }

    private static unsafe void Index(Face face)
    {
        var f = face.font;
        float k = 1f;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width + g.OffsetX;
            face.advance[g.Value] = adv * k;
        }
        if (face.advance.TryGetValue('n', out var n)) face.fallbackAdvance = n;
    }

    private Face FaceFor(bool bold) => bold ? _bold : _regular;

    public float Width(ReadOnlySpan<char> text, float size, bool bold)
    {
        var face = FaceFor(bold);
        float scale = size / face.font.BaseSize;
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
