/*
 * Makes two separate parts, both hidden at first, and leaves them with the UIManager: a
 * half-transparent veil with a centred pill, switched as one object, and a status image whose
 * sprite can be swapped between the two stored ones.
 */
using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>The loading veil with its spinner pill, and the success or error status mark.</summary>
internal static class LoadingLayout
{
    internal static void Build(Transform root, UIManager manager)
    {
        var loading = Node("Loading", root);
        Stretch(loading);
        var veil = Img("Veil", loading.transform, null, new Color(0.05f, 0.06f, 0.10f, 0.5f));
        Stretch(veil.gameObject);
        var pill = Panel("Pill", loading.transform, Center, Vector2.Zero, new Vector2(420f, 130f), Palette.Card, 65f);
        Icon("Spinner", pill.transform, new Vector2(0f, 0.5f), new Vector2(70f, 0f), 70f, "spinner", Palette.Blue);
        var text = Label("Text", pill.transform, GameTexts.Loading, 46f, Palette.Ink, bold: true);
        // Shifted 40 right to make room for the spinner: in the 420-wide pill the spinner is
        // centred 140 left of the middle, and this box runs from -110 to 190.
        Box(text.gameObject, Center, new Vector2(40f, 0f), new Vector2(300f, 100f));
        loading.SetActive(false);
        manager.Loading = loading;

        var status = Img("Status", root, Sprite.Icon("check"), Palette.Green);
        Box(status.gameObject, Top, new Vector2(0f, -420f), new Vector2(90f, 90f));
        // Lets clicks through to whatever lies under the mark.
        status.raycastTarget = false;
        status.gameObject.SetActive(false);
        manager.imgStatus = status;
        manager.success = Sprite.Icon("check");
        manager.error = Sprite.Icon("close");
    }
}
