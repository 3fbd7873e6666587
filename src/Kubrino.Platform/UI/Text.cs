namespace Kubrino.Platform.UI;

/// <summary>
/// A text label. With <see cref="richText"/> it understands &lt;b&gt;, &lt;color=#RRGGBB[AA]&gt; and
/// &lt;size=N&gt; tags; lines wrap at the rectangle's width (Chinese between any two characters, other
/// text between words) unless <see cref="wrap"/> is off.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 36f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public FontStyle fontStyle = FontStyle.Normal;
    public bool richText = true;
    public bool wrap = true;

    /// <summary>Shrinks the font (down to half) until the text fits its rectangle.</summary>
    public bool bestFit;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1.2f;

    public Color outlineColor = Color.clear;
    /// <summary>Outline thickness in canvas units, 0 = none.</summary>
    public float outlineWidth;

    public Color shadowColor = Color.clear;
    /// <summary>Shadow offset in canvas units (y up).</summary>
    public Vector2 shadowOffset = new(0f, -3f);

    /// <summary>Width of the widest line, canvas units (measured by the front end's font when one is loaded, estimated otherwise).</summary>
    public float PreferredWidth => TextLayout.PreferredWidth(this);

    /// <summary>Height of the text with its lines, canvas units, unwrapped.</summary>
    public float PreferredHeight => TextLayout.PreferredHeight(this);

    internal TextLayoutCache? layoutCache;
}
