namespace Kubrino.Platform.UI;

/// <summary>Measures text the way the front end's font will draw it.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of <paramref name="text"/> at <paramref name="size"/> canvas units.</summary>
    float Width(ReadOnlySpan<char> text, float size, bool bold);
}
