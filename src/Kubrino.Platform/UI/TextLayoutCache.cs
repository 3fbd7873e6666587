/*
 * Holds a label's pieces with the inputs they were built from, so TextLayout can skip a rebuild
 * while Matches holds.
 */
namespace Kubrino.Platform.UI;

/// <summary>The last layout of a label and what it was made from.</summary>
internal sealed class TextLayoutCache
{
    public readonly List<TextPiece> pieces = new();
    private string? _text;
    private float _width, _height, _size, _spacing;
    private TextAnchor _alignment;
    private FontStyle _style;
    private bool _rich, _wrap, _bestFit;
    /// <summary>
    /// Starts below any measurer version, so a new cache never matches.
    /// </summary>
    private int _version = -1;

    /// <summary>
    /// Text is compared by reference: an equal string built anew only costs a rebuild. A field that
    /// affects the layout belongs both here and in Store.
    /// </summary>
    public bool Matches(Text t, float width, float height, int version) =>
        ReferenceEquals(_text, t.text) && _width == width && _height == height && _size == t.fontSize &&
        _spacing == t.lineSpacing && _alignment == t.alignment && _style == t.fontStyle && _rich == t.richText &&
        _wrap == t.wrap && _bestFit == t.bestFit && _version == version;

    public void Store(Text t, float width, float height, int version)
    {
        _text = t.text; _width = width; _height = height; _size = t.fontSize; _spacing = t.lineSpacing;
        _alignment = t.alignment; _style = t.fontStyle; _rich = t.richText; _wrap = t.wrap; _bestFit = t.bestFit;
        _version = version;
    }
}
