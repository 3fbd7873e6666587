using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace Kubrino.Game;

/// <summary>
/// The privacy policy shown inside the game when no browser could open it: the page shipped in
/// the assets folder, read as text, in a scrolling card over the settings, with a line saying why
/// it is shown here. Its close button (or the back key) goes back to the settings.
/// </summary>
public class UIPrivacyScreen : ScreenBase
{
    public Text? body;
    public Text? note;
    public RectTransform? content;
    public ScrollRect? scroll;
    /// <summary>The body's width in canvas units, for laying its lines out.</summary>
    public float bodyWidth = 860f;

    /// <summary>Shows the shipped page <paramref name="page"/>; false (logged) when there is no readable page to show.</summary>
    public bool ShowPolicy(string page)
    {
        var html = Resources.LoadText(page);
        var text = html is null ? "" : PolicyText(html);
        if (text.Length == 0 || body == null)
        {
            Debug.LogError($"UIPrivacyScreen: the privacy page \"{page}\" has nothing to show");
            return false;
        }
        body.text = text;
        if (note != null) note.text = GameTexts.PrivacyShownHere;
        if (content != null)
        {
            var pieces = new List<TextPiece>();
            TextLayout.Build(text, body.fontSize, false, body.richText, body.lineSpacing, true, bodyWidth, TextAnchor.UpperLeft, 0f, pieces, out _, out float height);
            content.sizeDelta = new Vector2(content.sizeDelta.X, height + 60f);
        }
        Show();
        if (scroll != null) scroll.verticalNormalizedPosition = 1f;
        return true;
    }

    public override bool OnBack()
    {
        CloseClick();
        return true;
    }

    /// <summary>Closes the card the way every card closes; a second press while it goes changes nothing.</summary>
    public void CloseClick()
    {
        if (!IsShown || _closing) return;
        _closing = true;
        PopupAnim.Close(card, canvasGroup, () =>
        {
            _closing = false;
            Hide();
        });
    }

    private bool _closing;

    public override void Show()
    {
        // Showing again during a close takes the card back: the open stops the shrink and its hide.
        _closing = false;
        base.Show();
    }

    /// <summary>
    /// The readable text of a policy page: headings in bold, paragraphs and list items on lines of
    /// their own, the head and styles left out, entities decoded.
    /// </summary>
    public static string PolicyText(string html)
    {
        var s = Regex.Replace(html, @"<(head|style|script)\b[^>]*>.*?</\1\s*>", "", RegexOptions.Singleline | RegexOptions.IgnoreCase);
        s = Regex.Replace(s, @"\s+", " ");
        s = Regex.Replace(s, @"<h[1-6]\b[^>]*>", "\n\n\u0001", RegexOptions.IgnoreCase);
        s = Regex.Replace(s, @"</h[1-6]\s*>", "\u0002\n", RegexOptions.IgnoreCase);
        s = Regex.Replace(s, @"<li\b[^>]*>", "\n- ", RegexOptions.IgnoreCase);
        s = Regex.Replace(s, @"<(p|ul|ol|br)\b[^>]*>|</(p|ul|ol)\s*>", "\n", RegexOptions.IgnoreCase);
        s = Regex.Replace(s, @"<[^>]*>", "");
        s = WebUtility.HtmlDecode(s);
        // The page's own text may hold '<' once decoded; only our markers become bold.
        s = s.Replace("<", "\u2039").Replace(">", "\u203A").Replace("\u0001", "<b>").Replace("\u0002", "</b>");
        var lines = new StringBuilder();
        bool blank = false;
        foreach (var raw in s.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0)
            {
                blank = lines.Length > 0;
                continue;
            }
            if (lines.Length > 0) lines.Append(blank || line.StartsWith("<b>", StringComparison.Ordinal) ? "\n\n" : "\n");
            lines.Append(line);
            blank = false;
        }
        return lines.ToString();
    }
}
