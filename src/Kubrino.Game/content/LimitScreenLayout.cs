/*
 * Builds the limit pop-up's objects under the given root and hands the parts that change at run
 * time to a LimitLevelScreen component through its fields. The moves and time icons are both made
 * in the same place and neither is hidden here, and the texts start with the move wording, so a
 * time limit needs the other icon and other texts set through those fields.
 */
using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>The pop-up announcing a level's move or time limit.</summary>
internal static class LimitScreenLayout
{
    internal static LimitLevelScreen Build(Transform root)
    {
        var go = ScreenNode("LimitLevelScreen", root);
        var screen = go.AddComponent<LimitLevelScreen>();
        // ScreenNode has to have added the CanvasGroup already: GetComponent only looks one up,
        // and the field would be null without it.
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        screen.fadePopup = false;
        // Starts at alpha 0, so the dark backdrop is invisible until something raises the alpha
        // through imageBG.
        var bg = Img("Background", go.transform, null, new Color(0.05f, 0.06f, 0.10f, 0f));
        Stretch(bg.gameObject);
        screen.imageBG = bg;
        var (card, group) = PopupCard(go.transform, new Vector2(820f, 880f));
        screen.popupContent = card.GetComponent<RectTransform>();
        screen.popupGroup = group;

        var circle = Img("IconCircle", card, Sprite.Circle, new Color(Palette.Blue.r, Palette.Blue.g, Palette.Blue.b, 0.14f));
        Box(circle.gameObject, Top, new Vector2(0f, -170f), new Vector2(200f, 200f));
        screen.movesIcon = Icon("Moves", circle.transform, Center, Vector2.Zero, 120f, "moves", Palette.Purple).gameObject;
        screen.timeIcon = Icon("Time", circle.transform, Center, Vector2.Zero, 120f, "time", Palette.Teal).gameObject;

        var title = Label("Title", card, GameTexts.LimitMoveTitle, 72f, Palette.Ink, bold: true);
        Box(title.gameObject, Top, new Vector2(0f, -360f), new Vector2(720f, 110f));
        screen.title = title;
        var description = Label("Description", card, GameTexts.LimitMoveDescription, 46f, Palette.InkSoft);
        Box(description.gameObject, Top, new Vector2(0f, -500f), new Vector2(680f, 150f));
        screen.description = description;

        var ok = WideButton("OkButton", card, Bottom, new Vector2(0f, 140f), new Vector2(560f, 150f), Palette.Green, "check", GameTexts.GotIt, 56f);
        ok.onClick += screen.OKClick;
        return screen;
    }
}
