namespace Kubrino.Platform.UI;

/// <summary>
/// Line breaking and alignment of labels. Chinese text may break between any two characters (not
/// before closing punctuation), other text between words; "\n" always breaks. The result is cached on
/// the label until its text, box or style changes.
/// </summary>
public static class TextLayout
{
    private static ITextMeasurer _measurer = EstimatedTextMeasurer.Instance;
    /// <summary>
    /// Goes up on every assignment of the measurer, so labels laid out with former widths no longer
    /// match their cache.
    /// </summary>
    private static int _version;
    private static readonly List<TextRun> _runs = new();
    private static readonly List<Unit> _units = new();
    private static readonly System.Text.StringBuilder _sb = new();

    /// <summary>The measurer in use; the desktop installs its font's.</summary>
    public static ITextMeasurer measurer
    {
        get => _measurer;
        set { _measurer = value ?? EstimatedTextMeasurer.Instance; _version++; }
    }

    internal static int version => _version;

    /// <summary>CJK ideographs, kana, full-width forms and their punctuation: one em wide, breakable anywhere.</summary>
    public static bool IsWide(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFE30' and <= '\uFE4F' or >= '\uFF00' and <= '\uFF60' or >= '\uFFE0' and <= '\uFFE6';

    private static bool NoBreakBefore(char c) => "，。！？、；：）》」』】”’!?,.:;)%".IndexOf(c) >= 0;

    /// <summary>
    /// The smallest stretch kept on one line: start and length index into the text of _runs[run],
    /// and glue forbids a break before it.
    /// </summary>
    private struct Unit
    {
        public int run, start, length;
        public float width;
        public bool space, newline, glue;
    }

    /// <summary>Layout of <paramref name="label"/> in a box of <paramref name="width"/> x <paramref name="height"/> canvas units.</summary>
    public static IReadOnlyList<TextPiece> Layout(Text label, float width, float height)
    {
        var cache = label.layoutCache ??= new TextLayoutCache();
        if (cache.Matches(label, width, height, _version)) return cache.pieces;
        // The list handed out is the cache's own and is refilled in place, so an earlier result
        // changes with the next layout.
        cache.Store(label, width, height, _version);

        // Best fit lowers the scale by 0.05 per try and stops at the first fit or at 0.5: size 36
        // tries 36, 34.2, 32.4 and so on, down to 18. With wrapping on, only the height is tested.
        float scale = 1f;
        for (int attempt = 0; ; attempt++)
        {
            Build(label.text, label.fontSize * scale, label.fontStyle == FontStyle.Bold, label.richText, label.lineSpacing,
                  label.wrap, width, label.alignment, height, cache.pieces, out float w, out float h);
            if (!label.bestFit || scale <= 0.5f || (h <= height + 0.01f && (label.wrap || w <= width + 0.01f))) break;
            scale = System.Math.Max(0.5f, scale - 0.05f);
        }
        return cache.pieces;
    }

    /// <summary>
    /// Whether <paramref name="label"/>'s text, shrunk as far as its best fit allows, fits a box of
    /// <paramref name="width"/> x <paramref name="height"/> canvas units (no line wider, no more lines than the box holds).
    /// </summary>
    public static bool Fits(Text label, float width, float height)
    {
        var pieces = new List<TextPiece>();
        float scale = 1f;
        while (true)
        {
            Build(label.text, label.fontSize * scale, label.fontStyle == FontStyle.Bold, label.richText, label.lineSpacing,
                  label.wrap, width, label.alignment, height, pieces, out float w, out float h);
            if (h <= height + 0.01f && w <= width + 0.01f) return true;
            if (!label.bestFit || scale <= 0.5f) return false;
            scale = System.Math.Max(0.5f, scale - 0.05f);
        }
    }

    /// <summary>
    /// Measures at the full font size whatever bestFit says, and lays the text out anew on each
    /// read.
    /// </summary>
    public static float PreferredWidth(Text label)
    {
        var pieces = new List<TextPiece>();
        Build(label.text, label.fontSize, label.fontStyle == FontStyle.Bold, label.richText, label.lineSpacing, false, float.PositiveInfinity, TextAnchor.UpperLeft, 0f, pieces, out float w, out _);
        return w;
    }

    public static float PreferredHeight(Text label)
    {
        var pieces = new List<TextPiece>();
        Build(label.text, label.fontSize, label.fontStyle == FontStyle.Bold, label.richText, label.lineSpacing, false, float.PositiveInfinity, TextAnchor.UpperLeft, 0f, pieces, out _, out float h);
        return h;
    }

    /// <summary>Lays out <paramref name="source"/>; positions are from the box's top-left, y down.</summary>
    public static void Build(string source, float fontSize, bool bold, bool rich, float lineSpacing, bool wrap, float width,
        TextAnchor alignment, float height, List<TextPiece> output, out float maxWidth, out float totalHeight)
    {
        output.Clear();
        maxWidth = totalHeight = 0f;
        // The line height is divided by the spacing further down, so zero must not get there.
        if (lineSpacing <= 0f) lineSpacing = 1f;
        RichText.Parse(source ?? "", fontSize, bold, rich, _runs);
        Split();

        // Lines as ranges of units, with their widths and heights.
        var lines = new List<(int from, int to, float width, float height)>();
        int lineStart = 0;
        float lineWidth = 0f, lineSize = 0f;
        // True once the line holds more than spaces; without it a word wider than the box would
        // leave an empty line before it.
        bool hasInk = false;
        for (int i = 0; i < _units.Count; i++)
        {
            var u = _units[i];
            if (u.newline)
            {
                lines.Add((lineStart, i, lineWidth, (lineSize > 0f ? lineSize : fontSize) * lineSpacing));
                lineStart = i + 1; lineWidth = 0f; lineSize = 0f; hasInk = false;
                continue;
            }
            // Spaces and glued units never open a new line. In a box of 100 with 80 used, a word
            // of 30 breaks; the 0.01 keeps rounding from wrapping text that just fits.
            if (wrap && hasInk && !u.glue && !u.space && lineWidth + u.width > width + 0.01f)
            {
                lines.Add((lineStart, i, TrimmedWidth(lineStart, i, lineWidth), lineSize * lineSpacing));
                lineStart = i; lineWidth = 0f; lineSize = 0f; hasInk = false;
            }
            // Catches only spaces that follow a "\n", since a wrap break puts a non-space unit
            // first; spaces at the very start of the text are kept.
            if (u.space && !hasInk && lineStart == i && lines.Count > 0 && wrap) { lineStart = i + 1; continue; }
            lineWidth += u.width;
            lineSize = System.Math.Max(lineSize, _runs[u.run].size);
            if (!u.space) hasInk = true;
        }
        // Empty text still gives one line, so its height is not zero, and text ending in "\n" gets
        // a blank last line.
        if (lineStart < _units.Count || lines.Count == 0 || _units.Count > 0 && _units[^1].newline)
            lines.Add((lineStart, _units.Count, TrimmedWidth(lineStart, _units.Count, lineWidth), (lineSize > 0f ? lineSize : fontSize) * lineSpacing));

        foreach (var l in lines) { totalHeight += l.height; maxWidth = System.Math.Max(maxWidth, l.width); }

        // Relies on anchors numbered left, centre, right within top, middle, bottom: 4 gives
        // column 1 and row 1. Text taller than its box gets a negative y: 120 in 100 starts at -10
        // when centred.
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float y = row switch { 0 => 0f, 1 => (height - totalHeight) / 2f, _ => height - totalHeight };
        foreach (var (from, to, lw, lh) in lines)
        {
            float boxWidth = float.IsInfinity(width) ? maxWidth : width;
            float x = col switch { 0 => 0f, 1 => (boxWidth - lw) / 2f, _ => boxWidth - lw };
            float lineFont = lh / lineSpacing;
            int i = from;
            while (i < to)
            {
                // one piece per run of same-styled units
                int run = _units[i].run;
                float pieceWidth = 0f;
                _sb.Clear();
                int j = i;
                for (; j < to && _units[j].run == run; j++)
                {
                    var u = _units[j];
                    _sb.Append(_runs[run].text, u.start, u.length);
                    pieceWidth += u.width;
                }
                var r = _runs[run];
                var text = _sb.ToString();
                if (text.Trim().Length > 0)
                {
                    // bottoms of mixed sizes share the line's baseline area
                    float top = y + (lh - lineFont) / 2f + (lineFont - r.size) * 0.8f;
                    // Blank pieces are skipped but still move x on. Size 18 in a line of font 36
                    // and spacing 1.2 sits at y + 3.6 + 14.4.
                    output.Add(new TextPiece(text, x, top, r.size, r.color, r.hasColor, r.bold));
                }
                x += pieceWidth;
                i = j;
            }
            y += lh;
        }
    }

    /// <summary>
    /// Leaves trailing spaces out of the width used for alignment and for the widest line; they
    /// stay in the pieces' text.
    /// </summary>
    private static float TrimmedWidth(int from, int to, float width)
    {
        for (int i = to - 1; i >= from && _units[i].space; i--) width -= _units[i].width;
        return System.Math.Max(0f, width);
    }

    private static void Split()
    {
        _units.Clear();
        for (int r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            var s = run.text;
            int i = 0;
            while (i < s.Length)
            {
                char c = s[i];
                var u = new Unit { run = r, start = i, length = 1 };
                if (c == '\n') u.newline = true;
                else if (c == '\r') { i++; continue; }
                else if (c == ' ' || c == '\t') u.space = true;
                else if (IsWide(c) || NoBreakBefore(c)) u.glue = NoBreakBefore(c);
                else
                {
                    // Punctuation after a word is taken in with it: "end." is one unit, while a
                    // full stop after a Chinese character is a glued unit of its own.
                    int j = i + 1;
                    while (j < s.Length && s[j] is not (' ' or '\t' or '\n' or '\r') && !IsWide(s[j])) j++;
                    u.length = j - i;
                    // a word right after a word in another style (no space between) stays attached
                    u.glue = i == 0 && _units.Count > 0 && !_units[^1].space && !_units[^1].newline && !IsWide(s[0]);
                }
                if (!u.newline) u.width = _measurer.Width(s.AsSpan(u.start, u.length), run.size, run.bold);
                _units.Add(u);
                i += u.length;
            }
        }
    }
}
