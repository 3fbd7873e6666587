namespace Kubrino.Platform.UI;

/// <summary>A stretch of text with one style, from rich-text parsing.</summary>
public readonly struct TextRun
{
    public readonly string text;
    /// <summary>The markup's colour when <see cref="hasColor"/>; otherwise the label's own colour applies.</summary>
    public readonly Color color;
    public readonly bool hasColor;
    /// <summary>Font size in canvas units.</summary>
    public readonly float size;
    public readonly bool bold;

    public TextRun(string text, Color color, bool hasColor, float size, bool bold)
    {
        this.text = text;
        this.color = color;
        this.hasColor = hasColor;
        this.size = size;
        this.bold = bold;
    }
}
