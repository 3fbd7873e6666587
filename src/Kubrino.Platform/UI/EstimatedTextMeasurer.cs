namespace Kubrino.Platform.UI;

/// <summary>
/// Width estimate without a font (headless runs): Chinese characters one em, Latin letters about
/// half of one. The desktop replaces it with measurements from the real font.
/// </summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    public float Width(ReadOnlySpan<char> text, float size, bool bold)
    {
        float em = 0f;
        foreach (char c in text) em += Em(c);
        return em * size * (bold ? 1.05f : 1f);
    }

    private static float Em(char c) => c switch
    {
        ' ' => 0.25f,
        >= '0' and <= '9' => 0.55f,
        >= 'A' and <= 'Z' => 0.63f,
        'i' or 'l' or 'j' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' => 0.25f,
        'm' or 'w' => 0.8f,
        >= 'a' and <= 'z' => 0.52f,
        < '\u0080' => 0.45f,
        _ when TextLayout.IsWide(c) => 1f,
        _ => 0.6f,
    };
}
