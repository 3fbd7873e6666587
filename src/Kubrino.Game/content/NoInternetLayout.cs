/*
 * Builds the no-connection card once under the given root and returns its ScreenBase with the
 * canvas group and card already wired. The texts are fixed here and no button is added, so showing
 * and hiding are left to whoever holds the returned screen.
 */
using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>The card shown while the game has no connection.</summary>
internal static class NoInternetLayout
{
    internal static ScreenBase Build(Transform root)
    {
        var go = ScreenNode("NoInternetScreen", root);
        var screen = go.AddComponent<ScreenBase>();
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        var bg = Img("Backdrop", go.transform, null, new Color(0.08f, 0.09f, 0.14f, 0.9f));
        Stretch(bg.gameObject);
        var card = Card(go.transform, new Vector2(820f, 700f), Vector2.Zero);
        screen.card = Rt(card.gameObject);
        var circle = Img("IconCircle", card, Sprite.Circle, new Color(Palette.Red.r, Palette.Red.g, Palette.Red.b, 0.14f));
        // Offsets are centres measured down from the card's top edge: the circle covers 70 to 290,
        // so it stays clear of the title, which covers 340 to 440.
        Box(circle.gameObject, Top, new Vector2(0f, -180f), new Vector2(220f, 220f));
        Icon("Icon", circle.transform, Center, Vector2.Zero, 130f, "no_internet", Palette.Red);
        var title = Label("Title", card, GameTexts.NoInternet, 60f, Palette.Ink, bold: true);
        Box(title.gameObject, Top, new Vector2(0f, -390f), new Vector2(740f, 100f));
        var hint = Label("Hint", card, GameTexts.NoInternetHint, 44f, Palette.InkSoft);
        Box(hint.gameObject, Top, new Vector2(0f, -520f), new Vector2(700f, 130f));
        return screen;
    }
}
