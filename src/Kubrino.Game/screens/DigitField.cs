namespace Kubrino.Game;

/// <summary>
/// A short number typed on an on-screen keypad: digits are appended up to <see cref="maxLength"/>
/// and shown in <see cref="display"/>, or as dots when <see cref="masked"/>.
/// </summary>
public class DigitField : MonoBehaviour
{
    public Text? display;
    public int maxLength = 6;
    public bool masked;
    /// <summary>Shown while nothing is typed.</summary>
    public string placeholder = "";

    public string text { get; private set; } = "";

    public void Type(int digit)
    {
        if (digit is < 0 or > 9 || text.Length >= maxLength) return;
        text += (char)('0' + digit);
        Refresh();
    }

    public void Backspace()
    {
        if (text.Length == 0) return;
        text = text[..^1];
        Refresh();
    }

    public void Clear()
    {
        text = "";
        Refresh();
    }

    private void Refresh()
    {
        if (display == null) return;
        display.text = text.Length == 0 ? placeholder : masked ? new string('•', text.Length) : text;
    }
}
