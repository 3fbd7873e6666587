/*
 * Splits a marked-up label into consecutive runs of colour, size and weight in one left-to-right
 * pass. Parse gathers literal characters in a buffer and emits them as a run whenever a recognised
 * tag is about to change the style. Strip goes through the same pass and keeps only the text. No
 * state outlives a call; results go into the caller's list, which is emptied first.
 */
using System.Globalization;

namespace Kubrino.Platform.UI;

/// <summary>
/// Parses the label markup: &lt;b&gt;…&lt;/b&gt;, &lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt; (also named
/// colours white, black, red, green, blue, yellow, gray) and &lt;size=N&gt;…&lt;/size&gt;. Anything that
/// is not a well-formed tag stays as literal text; unclosed tags run to the end.
/// </summary>
public static class RichText
{
    public static void Parse(string source, float baseSize, bool baseBold, bool rich, List<TextRun> output)
    {
        output.Clear();
        if (string.IsNullOrEmpty(source)) return;
        if (!rich || source.IndexOf('<') < 0)
        {
            output.Add(new TextRun(source, Color.white, false, baseSize, baseBold));
            return;
        }

        var colors = new Stack<Color?>();
        var sizes = new Stack<float>();
        int boldDepth = 0;
        var sb = new System.Text.StringBuilder();
        Color? color = null;
        float size = baseSize;
        bool bold = baseBold;

        // Must run before a style variable changes, because the run takes the values current at
        // that moment. An empty buffer adds nothing, so "<b></b>" yields no run.
        void Flush()
        {
            if (sb.Length == 0) return;
            output.Add(new TextRun(sb.ToString(), color ?? Color.white, color.HasValue, size, bold));
            sb.Clear();
        }

        int i = 0;
        while (i < source.Length)
        {
            char ch = source[i];
            int close = ch == '<' ? source.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                sb.Append(ch);
                i++;
                continue;
            }
            var tag = source.AsSpan(i + 1, close - i - 1).Trim();
            bool handled = true;
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { Flush(); boldDepth++; bold = true; }
            else if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
            {
                Flush();
                if (boldDepth > 0) boldDepth--;
                // A label that is bold by default stays bold after a closing tag.
                bold = baseBold || boldDepth > 0;
            }
            else if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColor(tag[6..], out var c))
            {
                // The outer colour is pushed even when it is null, so closing the outermost tag
                // returns to "no explicit colour".
                Flush(); colors.Push(color); color = c;
            }
            else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                Flush(); color = colors.Count > 0 ? colors.Pop() : null;
            }
            else if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase) &&
                     float.TryParse(tag[5..].Trim().Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0f && s < 10000f)
            {
                Flush(); sizes.Push(size); size = s;
            }
            else if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
            {
                Flush(); size = sizes.Count > 0 ? sizes.Pop() : baseSize;
            }
            else handled = false;

            // For an unknown tag only the '<' becomes text and scanning resumes right behind it.
            // In "1 < 2 <b>x" the first '<' pairs with the '>' of "<b>" and fails, yet "<b>" is
            // still recognised afterwards.
            if (handled) i = close + 1;
            else { sb.Append(ch); i++; }
        }
        Flush();
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string source)
    {
        var runs = new List<TextRun>();
        Parse(source, 1f, false, true, runs);
        return string.Concat(runs.Select(r => r.text));
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        var v = value.Trim().Trim('"').ToString();
        if (v.StartsWith('#') && Color.TryParseHtml(v, out color)) return true;
        color = v.ToLowerInvariant() switch
        {
            "white" => Color.white, "black" => Color.black, "red" => Color.red, "green" => Color.green,
            "blue" => Color.blue, "yellow" => Color.yellow, "gray" or "grey" => Color.gray,
            _ => Color.clear,
        };
        // Clear doubles as "name not found"; a parsed hex value has already returned above,
        // whatever its alpha.
        return color != Color.clear;
    }
}
