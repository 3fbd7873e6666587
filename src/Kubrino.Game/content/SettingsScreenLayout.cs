using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>
/// The settings pop-up: the sound and vibration switches, the shortcuts to skins, levels and
/// rating, the privacy-policy link and resume. The title doubles as the hidden button of the
/// developer entry, whose code entry and panel sit over the card.
/// </summary>
internal static class SettingsScreenLayout
{
    internal static UISettingScreen Build(Transform root, LevelConfigSO config, BuildLinks links, DeveloperCode code)
    {
        var go = ScreenNode("SettingScreen", root);
        var screen = go.AddComponent<UISettingScreen>();
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        screen.privacyAddress = links.privacyAddress;
        screen.developerCode = code;
        var (card, group) = PopupCard(go.transform, new Vector2(840f, 1480f));
        screen.popupContent = card.GetComponent<RectTransform>();
        screen.popupGroup = group;

        var title = Label("Title", card, GameTexts.Settings, 68f, Palette.Ink, bold: true);
        Box(title.gameObject, Top, new Vector2(0f, -110f), new Vector2(560f, 110f));
        // The hidden button: the title itself, with nothing to show it can be pressed.
        var hidden = Node("HiddenButton", card);
        Box(hidden, Top, new Vector2(0f, -110f), new Vector2(400f, 120f));
        var hit = hidden.AddComponent<Image>();
        hit.color = Color.clear;
        var cheat = hidden.AddComponent<Button>();
        cheat.targetGraphic = hit;
        cheat.pressedScale = 1f;
        cheat.onClick += screen.CheatBtnClick; // silent: nothing may give the hidden button away
        var close = CloseButton(card);
        close.onClick += screen.BackClick;

        var (sound, soundState) = InputPieces.SwitchRow("SoundRow", card, -270f, 680f, "sound", GameTexts.Sound);
        sound.onClick += screen.SoundClick;
        screen.soundState = soundState;
        var (vibrate, vibrateState) = InputPieces.SwitchRow("VibrateRow", card, -410f, 680f, "vibrate", GameTexts.Vibration);
        vibrate.onClick += screen.VibrateClick;
        screen.vibrateState = vibrateState;

        var skins = WideButton("SkinButton", card, Top, new Vector2(0f, -580f), new Vector2(640f, 130f), Palette.Purple, "skin", GameTexts.Skins, 50f);
        skins.onClick += screen.Skin_Click;
        var levels = WideButton("LevelButton", card, Top, new Vector2(0f, -730f), new Vector2(640f, 130f), Palette.Blue, "levels", GameTexts.Levels, 50f);
        levels.onClick += screen.Level_Click;
        var rate = WideButton("RateButton", card, Top, new Vector2(0f, -880f), new Vector2(640f, 130f), Palette.Orange, "star", GameTexts.RateUs, 50f);
        rate.onClick += screen.Rating_Click;

        HintSwitch(card, screen);

        var privacy = Node("PrivacyButton", card);
        Box(privacy, Bottom, new Vector2(0f, 300f), new Vector2(360f, 80f));
        var privacyHit = privacy.AddComponent<Image>();
        privacyHit.color = Color.clear;
        Icon("Icon", privacy.transform, new Vector2(0f, 0.5f), new Vector2(30f, 0f), 52f, "privacy", Palette.Blue);
        var privacyText = Label("Label", privacy.transform, GameTexts.PrivacyPolicy, 40f, Palette.Blue, bold: true, TextAnchor.MiddleLeft);
        Box(privacyText.gameObject, new Vector2(0f, 0.5f), new Vector2(215f, 0f), new Vector2(290f, 70f));
        var privacyButton = ClickSound(privacy.AddComponent<Button>());
        privacyButton.targetGraphic = privacyHit;
        privacyButton.onClick += screen.PrivacyClick;

        var resume = WideButton("ResumeButton", card, Bottom, new Vector2(0f, 140f), new Vector2(640f, 150f), Palette.Green, "play", GameTexts.Resume, 56f);
        resume.onClick += screen.BackClick;

        DeveloperPanelLayout.Build(go.transform, screen, config);
        return screen;
    }

    /// <summary>The free-block hint's switch, under the shortcuts.</summary>
    private static void HintSwitch(Transform card, UISettingScreen screen)
    {
        var hints = WideButton("HintButton", card, Top, new Vector2(0f, -1030f), new Vector2(640f, 130f), Palette.Teal, "check", GameTexts.HintsOn, 50f);
        hints.onClick += screen.Hints_Click;
        screen.txtHints = hints.transform.Find("Label")!.GetComponent<Text>();
        // Off shows a cross on a grey face: a check mark would say the hint is on.
        screen.hintIcon = hints.transform.Find("Icon")!.GetComponent<Image>();
        screen.hintFace = hints.transform.Find("Face")!.GetComponent<Image>();
        screen.hintShade = hints.transform.Find("Shade")!.GetComponent<Image>();
        screen.hintOnIcon = Sprite.Icon("check");
        screen.hintOffIcon = Sprite.Icon("close");
        screen.hintOnColor = Palette.Teal;
        screen.hintOffColor = Palette.InkSoft;
    }
}
