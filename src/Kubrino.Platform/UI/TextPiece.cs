namespace Kubrino.Platform.UI;

/// <summary>A laid-out stretch of text: position from the label box's top-left corner, y down, canvas units.</summary>
public readonly struct TextPiece
{
    public readonly string text;
    public readonly float x, y;
    public readonly float size;
    public readonly Color color;
    public readonly bool hasColor;
    public readonly bool bold;

    public TextPiece(string text, float x, float y, float size, Color color, bool hasColor, bool bold)
    {
        this.text = text;
        this.x = x;
        this.y = y;
        this.size = size;
        this.color = color;
        this.hasColor = hasColor;
        this.bold = bold;
    }
}
