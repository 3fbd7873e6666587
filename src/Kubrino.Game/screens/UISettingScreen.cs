using games.core;

namespace Kubrino.Game;

/// <summary>
/// The settings pop-up: the sound and vibration switches, the privacy-policy link, shortcuts to
/// skins, levels and rating, and the hidden entry to the developer panel (five taps on a hidden
/// button open the code entry; the right code opens the panel).
/// </summary>
public class UISettingScreen : ScreenBase
{
    public const int PassTaps = 5;

    public RectTransform? popupContent;
    public CanvasGroup? popupGroup;
    /// <summary>The label of the free-block hint switch.</summary>
    public Text? txtHints;
    /// <summary>The hint switch's icon and face, and what they show on and off.</summary>
    public Image? hintIcon, hintFace, hintShade;
    public Sprite? hintOnIcon, hintOffIcon;
    public Color hintOnColor = Color.white, hintOffColor = Color.gray;
    /// <summary>State 1 = on, 0 = off.</summary>
    public VisualState? soundState;
    public VisualState? vibrateState;
    /// <summary>The code entry.</summary>
    public GameObject? cheatPass;
    /// <summary>The developer panel.</summary>
    public GameObject? cheatPannel;
    /// <summary>The code typed into the code entry.</summary>
    public DigitField? password;
    /// <summary>The privacy-policy page: a web address or a page shipped in the assets folder (a build setting, checked when opened).</summary>
    public string privacyAddress = "";
    /// <summary>Where the shipped policy is shown when no browser can open it.</summary>
    public UIPrivacyScreen? privacyScreen;
    /// <summary>The controls card, opened over the settings.</summary>
    public UIControlsScreen? controlsScreen;
    /// <summary>The language choices, in the order of <see cref="Language"/>: their faces and labels, and the colours of the chosen one and the other.</summary>
    public Image[] languageFaces = [];
    public Text[] languageLabels = [];
    public Color languageOnColor = Color.blue, languageOffColor = Color.white;
    public Color languageOnText = Color.white, languageOffText = Color.black;
    /// <summary>What the typed code must be; without one the code entry never opens.</summary>
    public DeveloperCode developerCode = DeveloperCode.None;

    public int passClickCount = PassTaps;

    private bool _closing, _reportedNoCode;

    private static PlayerDataService Player => PlayerDataService.Instance;

    public override void Show()
    {
        UIManager.Instance?.FadeInPanelBG();
        passClickCount = PassTaps;
        _closing = false;
        ShowHintSetting();
        ShowLanguage();
        base.Show();
        CloseCheatPass();
        if (cheatPannel != null) cheatPannel.SetActive(false);
        RefreshState(true);
        PopupAnim.Open(popupContent, popupGroup);
    }

    /// <summary>The switches show the player's settings; each changes only when it differs, or always with <paramref name="force"/>.</summary>
    public void RefreshState(bool force)
    {
        Apply(soundState, Player.enableSound, force);
        Apply(vibrateState, Player.enableVibrate, force);
    }

    private static void Apply(VisualState? state, bool on, bool force)
    {
        if (state == null) return;
        int value = on ? 1 : 0;
        if (force || state.state != value) state.SetState(value, force);
    }

    public void SoundClick()
    {
        Player.enableSound = !Player.enableSound;
        Player.Save();
        RefreshState(false);
        AudioManager.Instance?.SoundSettingChange();
    }

    public void VibrateClick()
    {
        Player.enableVibrate = !Player.enableVibrate;
        Player.Save();
        RefreshState(false);
    }

    /// <summary>
    /// Opens the privacy policy in the system browser; when no browser can open it (or its address
    /// is not one to open), the policy shipped with the game is shown in the game; when even that
    /// cannot be read, the player is told so. Never nothing.
    /// </summary>
    public void PrivacyClick()
    {
        var opener = UIManager.Instance?.linkOpener;
        if (opener != null) opener.Open(privacyAddress, ShowPolicyInGame);
        else ShowPolicyInGame();
    }

    private void ShowPolicyInGame()
    {
        var page = Content.BuildLinks.IsShippedPageName(privacyAddress) ? privacyAddress : Content.BuildLinks.DefaultPrivacyAddress;
        if (privacyScreen != null && privacyScreen.ShowPolicy(page)) return;
        UIManager.Instance?.ShowNoVideoNoti(GameTexts.PrivacyCannotOpen);
    }

    public override bool OnBack()
    {
        BackClick();
        return true;
    }

    public void BackClick()
    {
        if (_closing) return;
        _closing = true;
        UIManager.Instance?.FadeOutPanelBG();
        PopupAnim.Close(popupContent, popupGroup, () =>
        {
            _closing = false;
            Hide();
            UIManager.Instance?.CloseSettings();
        });
    }

    /// <summary>Turns the free-block hint on or off.</summary>
    public void Hints_Click()
    {
        GamePlayManager.HintsEnabled = !GamePlayManager.HintsEnabled;
        ShowHintSetting();
    }

    private void ShowHintSetting()
    {
        bool on = GamePlayManager.HintsEnabled;
        if (txtHints != null) txtHints.text = on ? GameTexts.HintsOn : GameTexts.HintsOff;
        if (hintIcon != null) hintIcon.sprite = on ? hintOnIcon : hintOffIcon;
        var face = on ? hintOnColor : hintOffColor;
        if (hintFace != null) hintFace.color = face;
        if (hintShade != null) hintShade.color = new Color(face.r * 0.78f, face.g * 0.78f, face.b * 0.78f, 1f);
    }

    /// <summary>Shows every label in <paramref name="language"/> at once and keeps it as the player's preference.</summary>
    public void LanguageClick(Language language)
    {
        if (GameLanguage.Current != language) GameLanguage.Set(language);
        ShowLanguage();
    }

    private void ShowLanguage()
    {
        var current = GameLanguage.Current;
        for (int i = 0; i < languageFaces.Length; i++)
        {
            bool on = (Language)i == current;
            if (languageFaces[i] != null) languageFaces[i].color = on ? languageOnColor : languageOffColor;
            if (i < languageLabels.Length && languageLabels[i] != null) languageLabels[i].color = on ? languageOnText : languageOffText;
        }
    }

    public void ControlsClick()
    {
        if (controlsScreen != null) controlsScreen.Show();
    }

    public void Skin_Click() => UIManager.Instance?.Skin_Click(UIManager.LastScreen.Setting);
    public void Level_Click() => UIManager.Instance?.LevelSelect_Click(UIManager.LastScreen.Setting);
    public void Rating_Click() => UIManager.Instance?.Rating_Click(UIManager.LastScreen.Setting);

    // ---- the hidden developer entry -------------------------------------------------------------

    /// <summary>The hidden button: the fifth tap after opening shows the code entry, and later taps keep it shown.</summary>
    public void CheatBtnClick()
    {
        if (passClickCount > 0) passClickCount -= 1;
        if (passClickCount > 0) return;
        if (!developerCode.IsSet)
        {
            if (!_reportedNoCode) Debug.Log("UISettingScreen: no developer code is set on this machine; the developer entry stays closed");
            _reportedNoCode = true;
            return;
        }
        if (cheatPass != null && !cheatPass.activeSelf)
        {
            if (password != null) password.Clear();
            cheatPass.SetActive(true);
        }
    }

    public void CloseCheatPass()
    {
        if (password != null) password.Clear();
        if (cheatPass != null) cheatPass.SetActive(false);
    }

    /// <summary>The right code opens the developer panel; a wrong one leaves the entry open, cleared for another try.</summary>
    public void okPass()
    {
        var typed = password != null ? password.text : "";
        if (!developerCode.Matches(typed))
        {
            if (password != null) password.Clear();
            return;
        }
        CloseCheatPass();
        if (cheatPannel != null) cheatPannel.SetActive(true);
    }
}
