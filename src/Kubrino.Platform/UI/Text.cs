namespace Kubrino.Platform.UI;

/// <summary>
/// A text label. With <see cref="richText"/> it understands &lt;b&gt;, &lt;color=#RRGGBB[AA]&gt; and
/// &lt;size=N&gt; tags; lines wrap at the rectangle's width (Chinese between any two characters, other
/// text between words) unless <see cref="wrap"/> is off. What it shows is its text as set, passed
/// through <see cref="translator"/> (the player's language); a new translator relabels every label.
/// </summary>
public sealed class Text : Graphic
{
    private string _source = "", _shown = "";
    private int _shownVersion = -1;

    /// <summary>What the label shows: the text as set, in the player's language.</summary>
    public string text
    {
        get
        {
            if (_shownVersion != _translationVersion)
            {
                var t = _translator;
                _shown = t is null ? _source : t(_source) ?? _source;
                _shownVersion = _translationVersion;
            }
            return _shown;
        }
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _source) && _shownVersion == _translationVersion) return;
            _source = value;
            _shownVersion = -1;
        }
    }

    /// <summary>The text as it was set, before translation.</summary>
    public string sourceText => _source;

    private static Func<string, string>? _translator;
    private static int _translationVersion;

    static Text() => Engine.resetting += () => translator = null;

    /// <summary>
    /// Turns a label's text into what it shows (null: shown as set). Setting it relabels every label
    /// at its next read, so a change of language needs no rebuild.
    /// </summary>
    public static Func<string, string>? translator
    {
        get => _translator;
        set { _translator = value; _translationVersion++; }
    }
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
