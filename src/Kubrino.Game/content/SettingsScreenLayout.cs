/*
 * Builds the whole settings pop-up in one call and returns its UISettingScreen. Build lays out the
 * card from top to bottom, subscribes the screen's handlers to each button, and stores in the
 * screen's fields the images, labels and colours that change with a setting. Three helpers add the
 * language row, the controls link and the hint switch to the same card and wire them to the same
 * screen. The developer panel is built last, beside the card and not inside it.
 */
using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>
/// The settings pop-up: the sound and vibration switches, the language, the shortcuts to skins,
/// levels and rating, the controls card and privacy-policy links, and resume. The title doubles as the hidden button of the
/// developer entry, whose code entry and panel sit over the card.
/// </summary>
internal static class SettingsScreenLayout
{
    /// <summary>
    /// Runs once per screen: each call creates a new object tree and subscribes its handlers
    /// afresh. The config is only passed on to the developer panel, while the links and the code
    /// are handed to the screen.
    /// </summary>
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
        // Has the title's centre but is narrower, 400 against 560, so the outer ends of the
        // title's box do not react.
        Box(hidden, Top, new Vector2(0f, -110f), new Vector2(400f, 120f));
        var hit = hidden.AddComponent<Image>();
        // A button needs a graphic to receive taps, and a bare node has none; the clear image
        // supplies it without showing.
        hit.color = Color.clear;
        var cheat = hidden.AddComponent<Button>();
        cheat.targetGraphic = hit;
        // Keeps the object at full size while pressed, so the press gives no visible sign.
        cheat.pressedScale = 1f;
        cheat.onClick += screen.CheatBtnClick; // silent: nothing may give the hidden button away
        var close = CloseButton(card);
        close.onClick += screen.BackClick;

        // Switch rows are centred 130 apart, and the language row continues that step at -510. A
        // new row here means moving everything below it.
        var (sound, soundState) = InputPieces.SwitchRow("SoundRow", card, -250f, 680f, "sound", GameTexts.Sound);
        sound.onClick += screen.SoundClick;
        screen.soundState = soundState;
        var (vibrate, vibrateState) = InputPieces.SwitchRow("VibrateRow", card, -380f, 680f, "vibrate", GameTexts.Vibration);
        vibrate.onClick += screen.VibrateClick;
        screen.vibrateState = vibrateState;
        LanguageRow(card, screen, -510f, 680f);

        // The wide buttons step down by 135 with a height of 120, which leaves gaps of 15.
        // HintSwitch continues the series at -1055, so it has to move together with these.
        var skins = WideButton("SkinButton", card, Top, new Vector2(0f, -650f), new Vector2(640f, 120f), Palette.Purple, "skin", GameTexts.Skins, 50f);
        skins.onClick += screen.Skin_Click;
        var levels = WideButton("LevelButton", card, Top, new Vector2(0f, -785f), new Vector2(640f, 120f), Palette.Blue, "levels", GameTexts.Levels, 50f);
        levels.onClick += screen.Level_Click;
        var rate = WideButton("RateButton", card, Top, new Vector2(0f, -920f), new Vector2(640f, 120f), Palette.Orange, "star", GameTexts.RateUs, 50f);
        rate.onClick += screen.Rating_Click;

        HintSwitch(card, screen);

        var privacy = Node("PrivacyButton", card);
        // The two links share one line measured from the card's bottom edge: this one spans x 10
        // to 370 and the controls link -355 to -25, so their tap areas do not overlap.
        Box(privacy, Bottom, new Vector2(190f, 300f), new Vector2(360f, 80f));
        var privacyHit = privacy.AddComponent<Image>();
        privacyHit.color = Color.clear;
        Icon("Icon", privacy.transform, new Vector2(0f, 0.5f), new Vector2(30f, 0f), 52f, "privacy", Palette.Blue);
        var privacyText = Label("Label", privacy.transform, GameTexts.PrivacyPolicy, 40f, Palette.Blue, bold: true, TextAnchor.MiddleLeft);
        // The label's left edge is 215 - 290 / 2 = 70, just past the icon, which ends at 30 + 26 =
        // 56.
        Box(privacyText.gameObject, new Vector2(0f, 0.5f), new Vector2(215f, 0f), new Vector2(290f, 70f));
        var privacyButton = ClickSound(privacy.AddComponent<Button>());
        privacyButton.targetGraphic = privacyHit;
        privacyButton.onClick += screen.PrivacyClick;
        ControlsLink(card, screen);

        var resume = WideButton("ResumeButton", card, Bottom, new Vector2(0f, 140f), new Vector2(640f, 150f), Palette.Green, "play", GameTexts.Resume, 56f);
        // Resume and the close button share one handler, so both leave the screen in the same way.
        resume.onClick += screen.BackClick;

        // Parented to the screen and built after the card, so it draws over the card instead of
        // being laid out within it.
        DeveloperPanelLayout.Build(go.transform, screen, config);
        return screen;
    }

    /// <summary>"Language" with its two choices, each named in its own language; the chosen one filled.</summary>
    private static void LanguageRow(Transform card, UISettingScreen screen, float y, float width)
    {
        var row = Node("LanguageRow", card);
        Box(row, Top, new Vector2(0f, y), new Vector2(width, 120f));
        var face = Img("Face", row.transform, Sprite.RoundedRect(36f), Palette.CardShade);
        Stretch(face.gameObject);
        face.raycastTarget = false;
        var title = Label("Label", row.transform, GameTexts.LanguageLabel, 48f, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
        Box(title.gameObject, new Vector2(0f, 0.5f), new Vector2(40f + 130f, 0f), new Vector2(260f, 90f));
        // Both arrays must be as long as the choices list below; a third language without a larger
        // size would throw in the loop.
        screen.languageFaces = new Image[2];
        screen.languageLabels = new Text[2];
        // Right-aligned pills, in the order of Language; x is each pill's centre from the row's right end.
        (string name, string text, Language language, float x, float width)[] choices =
        [
            ("Chinese", GameTexts.LanguageChinese, Language.Chinese, -24f - 190f - 12f - 75f, 150f),
            ("English", GameTexts.LanguageEnglish, Language.English, -24f - 95f, 190f),
        ];
        // With these numbers the English pill spans -214 to -24 from the row's right end and the
        // Chinese one -376 to -226, a gap of 12. Changing one width means recalculating the other
        // pill's centre.
        for (int i = 0; i < choices.Length; i++)
        {
            var (name, text, language, x, pillWidth) = choices[i];
            var go = Node(name + "Button", row.transform);
            Box(go, new Vector2(1f, 0.5f), new Vector2(x, 0f), new Vector2(pillWidth, 84f));
            var pill = Img("Face", go.transform, Sprite.RoundedRect(42f), Palette.Card);
            Stretch(pill.gameObject);
            var label = Label("Label", go.transform, text, 40f, Palette.Ink, bold: true);
            Stretch(label.gameObject, 10f);
            var button = ClickSound(go.AddComponent<Button>());
            button.targetGraphic = pill;
            // The language variable is declared inside the loop body, so each handler keeps its
            // own value and not the last one.
            button.onClick += () => screen.LanguageClick(language);
            screen.languageFaces[i] = pill;
            screen.languageLabels[i] = label;
        }
        // Both pills are built in the unselected look, card-coloured with ink text. These colours
        // let the screen repaint them, so the chosen language stands out only once it does.
        screen.languageOnColor = Palette.Blue;
        screen.languageOffColor = Palette.Card;
        screen.languageOffText = Palette.Ink;
    }

    /// <summary>The link to the controls card, left of the privacy link.</summary>
    private static void ControlsLink(Transform card, UISettingScreen screen)
    {
        var link = Node("ControlsButton", card);
        Box(link, Bottom, new Vector2(-190f, 300f), new Vector2(330f, 80f));
        var hit = link.AddComponent<Image>();
        hit.color = Color.clear;
        Icon("Icon", link.transform, new Vector2(0f, 0.5f), new Vector2(30f, 0f), 52f, "hand", Palette.Blue);
        var text = Label("Label", link.transform, GameTexts.Controls, 40f, Palette.Blue, bold: true, TextAnchor.MiddleLeft);
        // Shorter than the privacy label but with the same left edge, 200 - 260 / 2 = 70, so both
        // links keep the same distance between icon and text.
        Box(text.gameObject, new Vector2(0f, 0.5f), new Vector2(200f, 0f), new Vector2(260f, 70f));
        var button = ClickSound(link.AddComponent<Button>());
        button.targetGraphic = hit;
        button.onClick += screen.ControlsClick;
    }

    /// <summary>The free-block hint's switch, under the shortcuts.</summary>
    private static void HintSwitch(Transform card, UISettingScreen screen)
    {
        var hints = WideButton("HintButton", card, Top, new Vector2(0f, -1055f), new Vector2(640f, 120f), Palette.Teal, "check", GameTexts.HintsOn, 50f);
        hints.onClick += screen.Hints_Click;
        // The parts are looked up by child name, so these four names must match what WideButton
        // creates; a renamed child makes Build fail here with a null reference.
        screen.txtHints = hints.transform.Find("Label")!.GetComponent<Text>();
        // Off shows a cross on a grey face: a check mark would say the hint is on.
        screen.hintIcon = hints.transform.Find("Icon")!.GetComponent<Image>();
        screen.hintFace = hints.transform.Find("Face")!.GetComponent<Image>();
        screen.hintShade = hints.transform.Find("Shade")!.GetComponent<Image>();
        // The button is built in its on state, with the check icon, teal face and HintsOn text.
        // The screen gets both icons and both colours so that it can switch the look when the
        // setting is off.
        screen.hintOnIcon = Sprite.Icon("check");
        screen.hintOffIcon = Sprite.Icon("close");
        screen.hintOnColor = Palette.Teal;
        screen.hintOffColor = Palette.InkSoft;
    }
}
