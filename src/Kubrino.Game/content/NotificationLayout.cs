/*
 * Builds the hidden pill and gives the UIManager its CanvasGroup, through which the whole pill can
 * be faded at once, and its text, which is empty until set.
 */
using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>The pill that tells the player no video is ready.</summary>
internal static class NotificationLayout
{
    internal static void Build(Transform root, UIManager manager)
    {
        var go = Node("NoVideoNoti", root);
        Box(go, Bottom, new Vector2(0f, 520f), new Vector2(860f, 120f));
        var group = go.AddComponent<CanvasGroup>();
        // The pill lies over the screen, so without this it could catch clicks meant for what is
        // under it.
        group.blocksRaycasts = false;
        var pill = Img("Pill", go.transform, Sprite.RoundedRect(60f), new Color(Palette.Ink.r, Palette.Ink.g, Palette.Ink.b, 0.92f));
        Stretch(pill.gameObject);
        var text = Label("Text", go.transform, "", 44f, Color.white, bold: true);
        Stretch(text.gameObject, 30f);
        go.SetActive(false);
        manager.noVideoNoti = group;
        manager.notiText = text;
    }
}
