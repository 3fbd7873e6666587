namespace Kubrino.Game;

/// <summary>The settings pop-up over play: close (which resumes play) and shortcuts to skins, levels and rating.</summary>
public class UISettingScreen : ScreenBase
{
    public RectTransform? popupContent;
    public CanvasGroup? popupGroup;
    public int passClickCount = 5;

    private bool _closing;

    public override void Show()
    {
        UIManager.Instance?.FadeInPanelBG();
        passClickCount = 5;
        _closing = false;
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

    public void Skin_Click() => UIManager.Instance?.Skin_Click(UIManager.LastScreen.Setting);
    public void Level_Click() => UIManager.Instance?.LevelSelect_Click(UIManager.LastScreen.Setting);
    public void Rating_Click() => UIManager.Instance?.Rating_Click(UIManager.LastScreen.Setting);
}
