using games.core;

namespace Kubrino.Game;

/// <summary>
/// The one screen manager: which screens show, the play view's labels, the panel background, the
/// no-video notification, the interstitial gate, the revive flow and the internet watch.
/// </summary>
public class UIManager : SingletonMono<UIManager>
{
    public enum LastScreen { Main = 0, GamePlay = 1, Setting = 2 }

    public ScreenBase? loseScreen;
    public ScreenBase? winPopup;
    public ScreenBase? mainScreen;
    public UIGamePlayScreen? gameplayScreen;
    public ScreenBase? levelSelectionScreen;
    public ScreenBase? settingScreen;
    public ScreenBase? skinningScreen;
    public ScreenBase? noInternetScreen;
    public ScreenBase? breakSessionScreen;
    public UIRatingScreen? ratingScreen;
    public ScreenBase? limitLevelScreen;

    public Text? txtMoveCount;
    public Text? txtTimeLimit;
    public Text? txtLevel;
    public Image? popupBG;
    public CanvasGroup? noVideoNoti;
    public Text? notiText;
    public Image? hand;
    public GameObject? Loading;
    public Image? imgStatus;
    public Sprite? error;
    public Sprite? success;
    public LevelConfigSO? configSO;
    public int testLevel;

    public LastScreen lastScreen = LastScreen.Main;
    public bool handCreative;

    public void HideAll() { }
    public void Win() { }
    public void Lose() { }
    public void StartGame(LevelConfig levelConfig, bool fromSave) { }
    public void UpdateTime(float time) { }
    public void UpdateMove(int moveCount) { }
    public void PlayLevel(int level) { }
    public void Play_Click() { }
    public void ContinueClick() { }
    public void RetryClick() { }
    public void ReviveClick() { }
    public void PauseClick() { }
    public void SettingClick(LastScreen last) { }
    public void LevelSelect_Click(LastScreen last) { }
    public void Skin_Click(LastScreen last) { }
    public void Rating_Click(LastScreen last) { }
    public void CloseRatingPopup() { }
    public void ShowLastScreen() { }
    public void ShowInterAds(Action<bool> onComplete) { }
    public void ShowBreakSessionUI() { }
    public void FadeInPanelBG() { }
    public void FadeOutPanelBG() { }
    public void ShowNoVideoNoti(string text) { }
    public void HideNoVideoNoti() { }
    public void ShowLoading() { }
    public void HideLoading() { }
    public void updateconfig() { }
    public void SetStatus(int s) { }
}
