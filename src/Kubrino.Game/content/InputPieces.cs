/*
 * Assembles touch controls from nodes and hands back the parts a caller still has to wire. For a
 * toggle, SwitchRow lays out the row and delegates to Switch, which returns a button and a
 * VisualState that are not connected to each other, so the caller's click handler has to move the
 * state. For number entry, Field comes first, because Keypad binds its keys to an existing
 * DigitField and holds no typed digits itself. Nothing is stored in this class between calls.
 */
using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>The interactive pieces of the settings and the developer panel: on/off switches and number keypads.</summary>
internal static class InputPieces
{
    /// <summary>
    /// Shared with SwitchRow, which works out the switch's distance from the row's right edge from
    /// this width.
    /// </summary>
    internal static readonly Vector2 SwitchSize = new(170f, 86f);
    /// <summary>
    /// The travel keeps the knob inside the track: 42 plus the 35 radius reaches 77 of the 85 half
    /// width, leaving 8 units, the same margin as above and below the knob. Change these together
    /// with SwitchSize.
    /// </summary>
    private const float KnobSize = 70f, KnobTravel = 42f, SwitchSeconds = 0.15f;

    /// <summary>A pill switch whose visual state 0 is off (grey, knob left) and 1 is on (green, knob right).</summary>
    internal static (Button button, VisualState state) Switch(string name, Transform parent, Vector2 anchor, Vector2 centre)
    {
        var go = Node(name, parent);
        Box(go, anchor, centre, SwitchSize);
        var track = Img("Track", go.transform, Sprite.RoundedRect(SwitchSize.Y / 2f), Palette.Grey);
        Stretch(track.gameObject);
        var knob = Img("Knob", go.transform, Sprite.Circle, Color.white);
        var knobRt = Box(knob.gameObject, Center, new Vector2(-KnobTravel, 0f), new Vector2(KnobSize, KnobSize));
        // Taps on the knob pass through to the track, the button's target graphic.
        knob.raycastTarget = false;
        knob.outlineColor = new Color(0f, 0f, 0f, 0.08f);
        knob.outlineWidth = 3f;
        var button = ClickSound(go.AddComponent<Button>());
        button.targetGraphic = track;
        // Each pair of values follows the order Off, On. The Off values repeat the colour and knob
        // position set above, so the switch is built already looking like state 0.
        var state = go.AddComponent<VisualState>()
            .States("Off", "On")
            .Animated(SwitchSeconds)
            .Set(track, nameof(Image.color), Palette.Grey, Palette.Green)
            .Set(knobRt, nameof(RectTransform.anchoredPosition), new Vector2(-KnobTravel, 0f), new Vector2(KnobTravel, 0f));
        return (button, state);
    }

    /// <summary>A row: icon, label and a switch at the right.</summary>
    internal static (Button button, VisualState state) SwitchRow(string name, Transform card, float y, float width, string icon, string text)
    {
        var row = Node(name, card);
        Box(row, Top, new Vector2(0f, y), new Vector2(width, 120f));
        var face = Img("Face", row.transform, Sprite.RoundedRect(36f), Palette.CardShade);
        Stretch(face.gameObject);
        face.raycastTarget = false;
        Icon("Icon", row.transform, new Vector2(0f, 0.5f), new Vector2(70f, 0f), 72f, icon, Palette.Blue);
        // The label runs from 130 units to width - 230, and the switch begins at width - 194, so
        // 36 units stay free between them. With a width of 800 that is 130 to 570, then the switch
        // from 606 to 776. The row must be wider than 360 or no room is left for the text.
        var label = Label("Label", row.transform, text, 48f, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
        Box(label.gameObject, new Vector2(0f, 0.5f), new Vector2(130f + (width - 360f) / 2f, 0f), new Vector2(width - 360f, 90f));
        return Switch("Switch", row.transform, new Vector2(1f, 0.5f), new Vector2(-SwitchSize.X / 2f - 24f, 0f));
    }

    /// <summary>A masked or plain field that shows what the keypad typed.</summary>
    internal static DigitField Field(string name, Transform parent, Vector2 anchor, Vector2 centre, Vector2 size, int maxLength, bool masked, string placeholder)
    {
        // Half the height as corner radius makes the ends fully round: a field 100 high gets
        // radius 50 and 55-unit text.
        var panel = Panel(name, parent, anchor, centre, size, Palette.CardShade, size.Y / 2f);
        panel.raycastTarget = false;
        var text = Label("Text", panel.transform, placeholder, size.Y * 0.55f, Palette.Ink, bold: true);
        Stretch(text.gameObject, 10f);
        var field = panel.gameObject.AddComponent<DigitField>();
        field.display = text;
        field.maxLength = maxLength;
        field.masked = masked;
        field.placeholder = placeholder;
        return field;
    }

    /// <summary>A phone keypad: 1-9, then backspace, 0 and the confirm key, in three columns.</summary>
    internal static void Keypad(Transform parent, Vector2 anchor, Vector2 centre, Vector2 key, float gap, DigitField field, Action confirm, Color confirmColor)
    {
        // The pad is exactly as large as its keys and inner gaps. Keys of 200 x 120 with a gap of
        // 20 give 640 x 540.
        var pad = Node("Keypad", parent);
        Box(pad, anchor, centre, new Vector2(3f * key.X + 2f * gap, 4f * key.Y + 3f * gap));
        for (int i = 0; i < 12; i++)
        {
            int col = i % 3, row = i / 3;
            // Offsets from the pad's centre: column 1 lies on the middle line, and the four rows
            // balance around 1.5. With those same sizes, i = 5 is column 2, row 1, so the 6 key
            // lands at (220, 70).
            var at = new Vector2((col - 1) * (key.X + gap), (1.5f - row) * (key.Y + gap));
            Button b;
            if (i < 9 || i == 10)
            {
                // Index 10 is the middle of the last row and becomes 0. The variable is declared
                // inside the loop, so each key's handler captures its own digit.
                int digit = i < 9 ? i + 1 : 0;
                b = Key("Key" + digit, pad.transform, at, key, Palette.CardShade);
                var label = Label("Label", b.transform, digit.ToString(System.Globalization.CultureInfo.InvariantCulture), key.Y * 0.5f, Palette.Ink, bold: true);
                Stretch(label.gameObject);
                b.onClick += () => field.Type(digit);
            }
            else if (i == 9)
            {
                b = Key("Backspace", pad.transform, at, key, Palette.CardShade);
                Icon("Icon", b.transform, Center, Vector2.Zero, key.Y * 0.5f, "arrow_left", Palette.InkSoft);
                b.onClick += field.Backspace;
            }
            else
            {
                b = Key("Confirm", pad.transform, at, key, confirmColor);
                Icon("Icon", b.transform, Center, Vector2.Zero, key.Y * 0.5f, "check", Color.white);
                // The handler receives no value, so the caller reads the entry from the field it
                // passed in.
                b.onClick += confirm;
            }
        }
    }

    /// <summary>
    /// The shared body of all twelve keys: a rounded face that takes the tap, with corners at 30%
    /// of the height. The caller adds the symbol and the handler.
    /// </summary>
    private static Button Key(string name, Transform parent, Vector2 at, Vector2 size, Color color)
    {
        var go = Node(name, parent);
        Box(go, Center, at, size);
        var face = Img("Face", go.transform, Sprite.RoundedRect(size.Y * 0.3f), color);
        Stretch(face.gameObject);
        var button = ClickSound(go.AddComponent<Button>());
        button.targetGraphic = face;
        return button;
    }
}
