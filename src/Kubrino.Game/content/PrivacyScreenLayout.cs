using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>The privacy policy inside the game: a tall card with the title, why it is shown here, the scrolling text and a close button.</summary>
internal static class PrivacyScreenLayout
{
    private const float CardWidth = 1000f, CardHeight = 1600f, Side = 60f, Top = 300f;
    // Raised a little, so the bottom banner does not cover the end of the text.
    private static readonly Vector2 CardCentre = new(0f, 110f);

    internal static UIPrivacyScreen Build(Transform root)
    {
        var go = ScreenNode("PrivacyScreen", root);
        var screen = go.AddComponent<UIPrivacyScreen>();
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        Backdrop(go.transform);
        var card = Card(go.transform, new Vector2(CardWidth, CardHeight), CardCentre);
        screen.card = Rt(card.gameObject);

        var title = Label("Title", card, GameTexts.PrivacyPolicy, 64f, Palette.Ink, bold: true);
        Box(title.gameObject, UiKit.Top, new Vector2(0f, -100f), new Vector2(760f, 100f));
        var note = Label("Note", card, GameTexts.PrivacyShownHere, 34f, Palette.InkSoft);
        Box(note.gameObject, UiKit.Top, new Vector2(0f, -220f), new Vector2(CardWidth - 2 * Side, 100f));
        screen.note = note;

        var (scroll, crt) = ScrollArea(card, new Vector4(Side, Side, Side, Top), 1000f);
        var body = Label("Body", crt.gameObject.transform, "", 34f, Palette.Ink, alignment: TextAnchor.UpperLeft);
        Rt(body.gameObject).Stretch(0f, 0f, 0f, 0f);
        body.raycastTarget = false;
        screen.body = body;
        screen.content = crt;
        screen.scroll = scroll;
        screen.bodyWidth = CardWidth - 2 * Side;

        CloseButton(card).onClick += screen.CloseClick;
        return screen;
    }
}
