namespace Kubrino.Game;

/// <summary>The settings pop-up over play: close (which resumes play) and shortcuts to skins, levels and rating.</summary>
public class UISettingScreen : ScreenBase
{
    public RectTransform? popupContent;
    public CanvasGroup? popupGroup;
    public int passClickCount = 5;
    /// <summary>The label of the free-block hint switch.</summary>
    public Text? txtHints;

    private bool _closing;

    public override void Show()
    {
        UIManager.Instance?.FadeInPanelBG();
        passClickCount = 5;
        _closing = false;
        ShowHintSetting();
        base.Show();
        PopupAnim.Open(popupContent, popupGroup);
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
            GamePlayManager.Instance?.SetPause(false);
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
        if (txtHints != null) txtHints.text = GamePlayManager.HintsEnabled ? GameTexts.HintsOn : GameTexts.HintsOff;
    }

    public void Skin_Click() => UIManager.Instance?.Skin_Click(UIManager.LastScreen.Setting);
    public void Level_Click() => UIManager.Instance?.LevelSelect_Click(UIManager.LastScreen.Setting);
    public void Rating_Click() => UIManager.Instance?.Rating_Click(UIManager.LastScreen.Setting);
}
