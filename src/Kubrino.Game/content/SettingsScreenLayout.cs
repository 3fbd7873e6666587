using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>The settings pop-up: skins, levels, rate us and resume.</summary>
internal static class SettingsScreenLayout
{
    internal static UISettingScreen Build(Transform root)
    {
        var go = ScreenNode("SettingScreen", root);
        var screen = go.AddComponent<UISettingScreen>();
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        var (card, group) = PopupCard(go.transform, new Vector2(820f, 1080f));
        screen.popupContent = card.GetComponent<RectTransform>();
        screen.popupGroup = group;

        var title = Label("Title", card, GameTexts.Settings, 68f, Palette.Ink, bold: true);
        Box(title.gameObject, Top, new Vector2(0f, -110f), new Vector2(560f, 110f));
        var close = CloseButton(card);
        close.onClick += screen.BackClick;

        var skins = WideButton("SkinButton", card, Top, new Vector2(0f, -300f), new Vector2(640f, 140f), Palette.Purple, "skin", GameTexts.Skins, 52f);
        skins.onClick += screen.Skin_Click;
        var levels = WideButton("LevelButton", card, Top, new Vector2(0f, -470f), new Vector2(640f, 140f), Palette.Blue, "levels", GameTexts.Levels, 52f);
        levels.onClick += screen.Level_Click;
        var rate = WideButton("RateButton", card, Top, new Vector2(0f, -640f), new Vector2(640f, 140f), Palette.Orange, "star", GameTexts.RateUs, 52f);
        rate.onClick += screen.Rating_Click;

        HintSwitch(card, screen);

        var resume = WideButton("ResumeButton", card, Bottom, new Vector2(0f, 130f), new Vector2(640f, 150f), Palette.Green, "play", GameTexts.Resume, 56f);
        resume.onClick += screen.BackClick;
        return screen;
    }

    /// <summary>The free-block hint's switch, between the shortcuts and resume.</summary>
    private static void HintSwitch(Transform card, UISettingScreen screen)
    {
        var hints = WideButton("HintButton", card, Top, new Vector2(0f, -795f), new Vector2(640f, 112f), Palette.Teal, "check", GameTexts.HintsOn, 46f);
        hints.onClick += screen.Hints_Click;
        screen.txtHints = hints.transform.Find("Label")!.GetComponent<Text>();
    }
}
