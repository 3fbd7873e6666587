/*
 * Builds the card from the two row tables of UIControlsScreen, sizing it from their lengths before
 * anything is placed. Build then walks down the card with a running y: Section draws one header
 * with its rows and returns where the next section starts. The row texts are set once here, so a
 * later change to the tables does not reach a card already built.
 */
using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>The controls card: a title, then the mouse's and the keyboard's rows, key on the left, what it does on the right.</summary>
internal static class ControlsScreenLayout
{
    private const float CardWidth = 960f, RowHeight = 78f, HeaderHeight = 84f, KeyWidth = 360f, Side = 50f;

    internal static UIControlsScreen Build(Transform root)
    {
        var go = ScreenNode("ControlsScreen", root);
        var screen = go.AddComponent<UIControlsScreen>();
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        Backdrop(go.transform);
        int rows = UIControlsScreen.MouseRows.Length + UIControlsScreen.KeyRows.Length;
        // 200 for the title area, where the first section starts, then two headers, the rows and
        // 60 spare at the bottom: ten rows give 200 + 168 + 780 + 60 = 1208. Another section needs
        // another header counted here.
        float height = 200f + 2f * HeaderHeight + rows * RowHeight + 60f;
        // Raised so that it covers the settings card's close button under it.
        var card = Card(go.transform, new Vector2(CardWidth, height), new Vector2(0f, 110f));

        var title = Label("Title", card, GameTexts.Controls, 64f, Palette.Ink, bold: true);
        Box(title.gameObject, UiKit.Top, new Vector2(0f, -100f), new Vector2(600f, 100f));
        CloseButton(card).onClick += screen.CloseClick;

        float y = -200f;
        y = Section(card, "Mouse", GameTexts.ControlsMouse, UIControlsScreen.MouseRows, y);
        Section(card, "Keyboard", GameTexts.ControlsKeyboard, UIControlsScreen.KeyRows, y);
        return screen;
    }

    /// <summary>
    /// Takes y as the section's top edge, measured from the card's top and negative downwards, and
    /// returns its bottom edge: from -200, three rows give -200 - 84 - 234 = -518.
    /// </summary>
    private static float Section(Transform card, string name, string header, (string key, string action)[] rows, float y)
    {
        var head = Label(name + "Header", card, header, 44f, Palette.Blue, bold: true, TextAnchor.MiddleLeft);
        // Centred at 350 with a width of 600, the header begins at 50, level with the rows' left
        // edge.
        Box(head.gameObject, TopLeft, new Vector2(Side + 300f, y - HeaderHeight / 2f), new Vector2(600f, HeaderHeight - 10f));
        y -= HeaderHeight;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = Node($"{name}Row{i}", card);
            Box(row, UiKit.Top, new Vector2(0f, y - RowHeight / 2f), new Vector2(CardWidth - 2f * Side, RowHeight - 8f));
            if (i % 2 == 0)
            {
                var band = Img("Band", row.transform, Sprite.RoundedRect(20f), Palette.CardShade);
                Stretch(band.gameObject);
                band.raycastTarget = false;
            }
            var key = Label("Key", row.transform, rows[i].key, 36f, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
            Box(key.gameObject, new Vector2(0f, 0.5f), new Vector2(20f + KeyWidth / 2f, 0f), new Vector2(KeyWidth, RowHeight - 14f));
            // Leaves 960 - 100 - 360 - 60 = 440: in the 860-wide row the key covers 20 to 380 and
            // the action 400 to 840.
            float actionWidth = CardWidth - 2f * Side - KeyWidth - 60f;
            var action = Label("Action", row.transform, rows[i].action, 36f, Palette.InkSoft, bold: true, TextAnchor.MiddleLeft);
            Box(action.gameObject, new Vector2(0f, 0.5f), new Vector2(40f + KeyWidth + actionWidth / 2f, 0f), new Vector2(actionWidth, RowHeight - 14f));
            y -= RowHeight;
        }
        return y;
    }
}
