/*
 * Sums glyph advances into text widths. The first use of Shipped loads the regular and bold fonts
 * through Advances, which keeps one advance per codepoint, measured at BaseSize; later uses share
 * that instance. Width then only looks up the table for the chosen weight and scales linearly.
 */
using Kubrino.Desktop;
using Kubrino.Platform;
using Kubrino.Platform.UI;
using Raylib_cs;

namespace Kubrino.Tests.TestSupport;

/// <summary>
/// Text widths from the shipped font's own advances, read on the CPU as the desktop reads them (no
/// window needed), so a layout test measures what a player's screen draws rather than an estimate.
/// </summary>
internal sealed class FontMeasurer : ITextMeasurer
{
    private const int BaseSize = 96;
    private readonly Dictionary<int, float> _regular, _bold;

    private FontMeasurer(Dictionary<int, float> regular, Dictionary<int, float> bold)
    {
        _regular = regular;
        _bold = bold;
    }

    private static FontMeasurer? _shipped;

    public static FontMeasurer Shipped => _shipped ??= new FontMeasurer(Advances(UiFontCache.RegularPath), Advances(UiFontCache.BoldPath));

    private static unsafe Dictionary<int, float> Advances(string assetPath)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Resources.AssetsDirectory, assetPath));
        var codepoints = UiFontFile.ReadCodepoints(bytes);
        var advances = new Dictionary<int, float>();
        // Pinned so the garbage collector cannot move the arrays while native code reads them
        // through raw pointers.
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            Assert.True(glyphs != null, $"raylib could not read {assetPath}");
            for (int i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                // A glyph with zero advance takes its bitmap width plus offset: 40 wide at offset
                // 3 counts as 43.
                advances[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width + g.OffsetX;
            }
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        return advances;
    }

    public float Width(ReadOnlySpan<char> text, float size, bool bold)
    {
        var advances = bold ? _bold : _regular;
        // Stands in for characters the font lacks; 0 if 'n' is missing too.
        float fallback = advances.GetValueOrDefault('n');
        float w = 0f;
        foreach (char c in text) w += advances.TryGetValue(c, out var a) ? a : fallback;
        // Advances totalling 480 at size 24 give 480 * 24 / 96 = 120.
        return w * size / BaseSize;
    }
}
