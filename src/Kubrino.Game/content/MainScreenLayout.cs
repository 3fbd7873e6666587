/*
 * Lays out the main screen under the root and subscribes the UIMainScreen's click methods to its
 * four buttons, so places and looks are set here and the screen decides what a press does. The
 * backdrop is made first so that the title and buttons, as later siblings, are drawn over it.
 */
using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>
/// The main screen: the title over a blue veil through which the waiting level shows, the play button and the skin,
/// level and settings shortcuts.
/// </summary>
internal static class MainScreenLayout
{
    internal static UIMainScreen Build(Transform root)
    {
        var go = ScreenNode("MainScreen", root);
        var screen = go.AddComponent<UIMainScreen>();
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        var bg = Img("Backdrop", go.transform, null, new Color(Palette.Blue.r, Palette.Blue.g, Palette.Blue.b, 0.6f));
        Stretch(bg.gameObject);

        var title = Label("Title", go.transform, "Kubrino", 150f, Color.white, bold: true);
        Box(title.gameObject, Center, new Vector2(0f, 560f), new Vector2(960f, 200f));
        title.shadowColor = new Color(0f, 0f, 0.2f, 0.25f);
        title.shadowOffset = new Vector2(0f, -8f);

        var play = WideButton("PlayButton", go.transform, Center, new Vector2(0f, -330f), new Vector2(560f, 170f), Palette.Green, "play", GameTexts.Play, 64f);
        play.onClick += screen.Play_Click;
        // Only the transform is handed over; presses reach the screen through Play_Click.
        screen.tabToPlay = play.transform;

        // The three shortcuts stand 220 apart and are 140 wide, so 80 is left between neighbours;
        // their top edge at -500 is 85 below the play button's bottom edge at -415.
        var skins = IconButton("SkinButton", go.transform, Center, new Vector2(-220f, -570f), 140f, Palette.Card, "skin", Palette.Purple);
        skins.onClick += screen.Skin_Click;
        var levels = IconButton("LevelButton", go.transform, Center, new Vector2(0f, -570f), 140f, Palette.Card, "levels", Palette.Orange);
        levels.onClick += screen.Level_Click;
        var settings = IconButton("SettingButton", go.transform, Center, new Vector2(220f, -570f), 140f, Palette.Card, "settings", Palette.Ink);
        settings.onClick += screen.Setting_Click;
        return screen;
    }
}
