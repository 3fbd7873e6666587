/*
 * Builds two overlays as node trees under the settings screen's node and leaves their roots in the
 * screen's cheatPass and cheatPannel fields. The code entry sends its input to the screen itself,
 * while the panel's controls act on a UIDeveloperPanel component that sits on the panel's own
 * root. Both roots are returned switched off and nothing here switches them on.
 */
using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>
/// Over the settings card: the code entry (a masked six-digit field and a keypad) and the developer
/// panel it opens (coins, levels, an instant win, ad switches, deleting data, remote values, a
/// level jump). Both start hidden.
/// </summary>
internal static class DeveloperPanelLayout
{
    internal static void Build(Transform screenNode, UISettingScreen screen, LevelConfigSO config)
    {
        screen.cheatPass = CodeEntry(screenNode, screen);
        screen.cheatPannel = Panel(screenNode, config);
    }

    private static GameObject CodeEntry(Transform parent, UISettingScreen screen)
    {
        var go = Node("CodeEntry", parent);
        Stretch(go);
        Backdrop(go.transform);
        var card = Card(go.transform, new Vector2(700f, 1060f), Vector2.Zero);
        var title = Label("Title", card, GameTexts.DeveloperCodeTitle, 56f, Palette.Ink, bold: true);
        Box(title.gameObject, Top, new Vector2(0f, -100f), new Vector2(520f, 90f));
        var close = CloseButton(card);
        close.onClick += screen.CloseCheatPass;
        screen.password = InputPieces.Field("Password", card, Top, new Vector2(0f, -230f), new Vector2(460f, 110f), DeveloperCode.Length, masked: true, GameTexts.DeveloperCodeHint);
        // The keypad is handed the field held in screen.password at this moment, so the field has
        // to be built first.
        InputPieces.Keypad(card, Bottom, new Vector2(0f, 380f), new Vector2(170f, 130f), 22f, screen.password, screen.okPass, Palette.Green);
        go.SetActive(false);
        return go;
    }

    private static GameObject Panel(Transform parent, LevelConfigSO config)
    {
        var go = Node("DeveloperPanel", parent);
        Stretch(go);
        Backdrop(go.transform);
        // Clear of the banner at the bottom of the screen.
        var card = Card(go.transform, new Vector2(960f, 1580f), new Vector2(0f, 70f));
        // GameUiLayout searches the settings screen's children, inactive ones included, for this
        // component and indexes the first match, so leaving it out would make the interface build
        // throw.
        var panel = go.AddComponent<UIDeveloperPanel>();
        panel.levelConfig = config;
        var title = Label("Title", card, GameTexts.Developer, 60f, Palette.Ink, bold: true);
        Box(title.gameObject, Top, new Vector2(0f, -90f), new Vector2(560f, 90f));
        var close = CloseButton(card);
        // Closing only hides the root, so the wiring below survives for the next opening.
        close.onClick += () => go.SetActive(false);

        // These five arrays are matched by index and the loop runs to the length of this one: a
        // new action needs an entry in each, or the lookup goes out of range.
        Action[] actions = { panel.AddCoins, panel.UnlockAllLevels, panel.WinLevel, panel.DeleteData, panel.PrintRemoteValues };
        string[] texts = { GameTexts.DevAddCoins, GameTexts.DevUnlockLevels, GameTexts.DevWinLevel, GameTexts.DevDeleteData, GameTexts.DevRemoteValues };
        string[] names = { "AddCoins", "UnlockLevels", "WinLevel", "DeleteData", "RemoteValues" };
        string[] icons = { "coin", "lock", "check", "close", "settings" };
        Color[] colors = { Palette.Orange, Palette.Blue, Palette.Green, Palette.Red, Palette.Purple };
        for (int i = 0; i < actions.Length; i++)
        {
            // Cells fill left to right, two to a row: i = 3 gives column 1, row 1, at (215, -340),
            // and i = 4 gives column 0, row 2, at (-215, -470).
            int col = i % 2, row = i / 2;
            var b = WideButton(names[i] + "Button", card, Top, new Vector2(col == 0 ? -215f : 215f, -210f - row * 130f), new Vector2(410f, 115f), colors[i], icons[i], texts[i], 38f);
            b.onClick += actions[i];
        }

        // The interstitial gap as the remote configuration has it now, beside the button that logs every value.
        var gap = Label("InterstitialGap", card, "", 34f, Palette.InkSoft, bold: true);
        // This is the cell that i = 5 would take, so a sixth button would land on the label.
        Box(gap.gameObject, Top, new Vector2(215f, -470f), new Vector2(410f, 115f));
        gap.gameObject.AddComponent<TextRemoteConfig>().key = RemoteConfigKey.interstitial_time_gap;

        var (inter, interState) = InputPieces.SwitchRow("InterAdsRow", card, -610f, 840f, "video", GameTexts.DevInterAds);
        inter.onClick += panel.InterAdsClick;
        panel.interAdsState = interState;
        var (reward, rewardState) = InputPieces.SwitchRow("RewardAdsRow", card, -740f, 840f, "gift", GameTexts.DevRewardAds);
        reward.onClick += panel.RewardAdsClick;
        panel.rewardAdsState = rewardState;

        var jump = Label("JumpTitle", card, GameTexts.DevGoToLevel, 46f, Palette.InkSoft, bold: true, TextAnchor.MiddleLeft);
        Box(jump.gameObject, TopLeft, new Vector2(240f, -870f), new Vector2(380f, 80f));
        // Set before the keypad, which takes it as its target; GameUiLayout also reads its display
        // for the screen manager's levelTest. Four digits allow levels up to 9999.
        panel.levelField = InputPieces.Field("LevelField", card, TopRight, new Vector2(-250f, -870f), new Vector2(360f, 96f), 4, masked: false, "");
        InputPieces.Keypad(card, Bottom, new Vector2(0f, 330f), new Vector2(190f, 92f), 16f, panel.levelField, panel.GoToLevel, Palette.Blue);
        go.SetActive(false);
        return go;
    }
}
