using System.Collections;
using System.Globalization;
using games.core;
using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>
/// The one screen manager: which screens show, the play view's labels, the panel background, the
/// no-video notification, the interstitial gate, the revive flow and the internet watch.
/// </summary>
public class UIManager : SingletonMono<UIManager>
{
    public enum LastScreen { Main = 0, GamePlay = 1, Setting = 2 }

    public const float PanelAlpha = 0.8f;
    public const float PanelFadeSeconds = 0.3f;
    public const float NotiFadeInSeconds = 0.35f;
    public const float NotiHoldSeconds = 3f;
    public const float NotiFadeOutSeconds = 0.25f;
    public const string InterPlacement = "click_retry";
    public const string RevivePlacement = "Revive";
    public const string ShowInterAtLevelKey = "show_inter_at_level";

    public UILoseScreen? loseScreen;
    public UIWinScreen? winPopup;
    public UIMainScreen? mainScreen;
    public UIGamePlayScreen? gameplayScreen;
    public UILevelSelection? levelSelectionScreen;
    public UISettingScreen? settingScreen;
    public UISkinningScreen? skinningScreen;
    public ScreenBase? noInternetScreen;
    public UIBreakSessionScreen? breakSessionScreen;
    public UIRatingScreen? ratingScreen;
    public LimitLevelScreen? limitLevelScreen;
    /// <summary>The privacy policy shown in the game when no browser can open it (over the settings).</summary>
    public UIPrivacyScreen? privacyScreen;
    public UIControlsScreen? controlsScreen;
    /// <summary>Opens the game's links and tells the player when one cannot be opened.</summary>
    public LinkOpener? linkOpener;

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
    /// <summary>The developer level jump's input.</summary>
    public Text? levelTest;
    public int testLevel;

    public LastScreen lastScreen = LastScreen.Main;
    public bool handCreative;

    // The settings were opened from the main screen, so leaving them goes back there.
    private bool _settingsFromMain;

    /// <summary>The canvas scaler of the interface, so the tap hand can turn pixels into canvas units.</summary>
    public CanvasScaler? canvasScaler;

    private static PlayerDataService Player => PlayerDataService.Instance;
    private static GamePlayManager? Session => GamePlayManager.Instance;

    // ---- lifecycle ----------------------------------------------------------------------------

    /// <summary>
    /// Start-up: every screen hidden, then the player's current level started
    /// with resume allowed. The game opens straight into play of it; the main screen is reached
    /// only through <see cref="ShowLastScreen"/>.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        HideAll();
        Session?.StartLevel(Player.currentLevel, false);
    }

    private bool MainShown => mainScreen != null && mainScreen.IsShown;

    protected override void Start()
    {
        if (testLevel > 0) Session?.StartLevel(testLevel, true);
        StartCoroutine(CheckInternetConnection());
        ApplyHandSwitch();
        PlayerDataService.OnDataChanged += OnPlayerDataChanged;
        LevelConfigSO.RefreshFinished += OnConfigRefreshed;
    }

    protected override void OnDestroy()
    {
        PlayerDataService.OnDataChanged -= OnPlayerDataChanged;
        LevelConfigSO.RefreshFinished -= OnConfigRefreshed;
    }

    protected override void Update()
    {
        if (!handCreative || hand == null) return;
        var rect = hand.GetComponent<RectTransform>();
        if (rect == null) return;
        // The hand lives in canvas units; the pointer is in pixels.
        float scale = canvasScaler != null && canvasScaler.scaleFactor > 0f ? canvasScaler.scaleFactor : 1f;
        var p = Input.mousePosition;
        rect.anchoredPosition = new Vector2(p.X / scale, p.Y / scale);
    }

    private void OnPlayerDataChanged()
    {
        ApplyHandSwitch();
        if (gameplayScreen != null) gameplayScreen.RefreshBoosterStatus();
    }

    private void ApplyHandSwitch()
    {
        handCreative = Player.enableHandReview;
        if (hand != null) hand.gameObject.SetActive(handCreative);
    }

    private void OnConfigRefreshed(bool ok)
    {
        HideLoading();
        SetStatus(ok ? 1 : 0);
    }

    // ---- screens ------------------------------------------------------------------------------

    public void HideAll()
    {
        Hide(mainScreen);
        Hide(gameplayScreen);
        Hide(winPopup);
        Hide(loseScreen);
        Hide(levelSelectionScreen);
        Hide(settingScreen);
        Hide(skinningScreen);
    }

    public void Win()
    {
        HideAll();
        Show(winPopup);
    }

    public void Lose()
    {
        HideAll();
        Show(loseScreen);
    }

    public void StartGame(LevelConfig levelConfig, bool fromSave)
    {
        if (gameplayScreen != null)
        {
            // Under the main screen the play view waits for its play button.
            if (!MainShown) gameplayScreen.Show();
            gameplayScreen.StartLevel(fromSave);
        }
        if (txtMoveCount != null) txtMoveCount.gameObject.SetActive(levelConfig.mode == GameMode.LimitMove);
        if (txtTimeLimit != null) txtTimeLimit.gameObject.SetActive(levelConfig.mode == GameMode.LimitTime);
        if (levelConfig.mode == GameMode.LimitTime)
        {
            // A resumed level shows the time it was left with, not the level's full allowance.
            var session = Session;
            UpdateTime(fromSave && session != null ? session.timeLimit : levelConfig.time);
        }
        if (txtLevel != null) txtLevel.text = string.Format(CultureInfo.InvariantCulture, GameTexts.LevelLabel, levelConfig.levelView);
    }

    public void UpdateTime(float time)
    {
        if (txtTimeLimit != null) txtTimeLimit.text = FormatTime(time);
        Warn(txtTimeLimit, LowLimitWarning.TimeLow(time));
    }

    public void UpdateMove(int moveCount)
    {
        if (txtMoveCount != null) txtMoveCount.text = string.Format(CultureInfo.InvariantCulture, GameTexts.MovesLabel, moveCount);
        Warn(txtMoveCount, LowLimitWarning.MovesLow(moveCount));
    }

    // Red and pulsing when little is left.
    private static void Warn(Text? label, bool low)
    {
        if (label != null && label.GetComponent<LowLimitWarning>() is { } warning) warning.SetLow(low);
    }

    /// <summary>Seconds with at least two integer digits and exactly two decimals ("07.50").</summary>
    public static string FormatTime(float seconds) => seconds.ToString(GameTexts.TimeFormat, CultureInfo.InvariantCulture);

    public void PlayLevel(int level)
    {
        HideAll();
        FadeOutPanelBG();
        Player.SetLevel(level);
        Session?.StartLevel(level, true);
    }

    public void Play_Click()
    {
        HideAll();
        var session = Session;
        if (session == null) return;
        // A level still being built is not finished: it resumes rather than starting over.
        if (session.IsDone && session.IsDoneLoadLevel)
        {
            session.StartLevel(Player.currentLevel, true);
            return;
        }
        session.SetPause(false);
        Show(gameplayScreen);
    }

    public void ContinueClick()
    {
        if (!Player.enableInterAds) ContinueStep();
        else ShowInterAds(_ => ContinueStep());
    }

    private void ContinueStep()
    {
        HideAll();
        Player.Save();
        Session?.StartLevel(Player.currentLevel, true);
    }

    public void RetryClick()
    {
        if (!Player.enableInterAds) RetryStep();
        else ShowInterAds(_ => RetryStep());
    }

    private void RetryStep()
    {
        FadeOutPanelBG();
        HideAll();
        Session?.StartLevel(Player.currentLevel, true);
    }

    public void ReviveClick()
    {
        if (!Player.enableRewardAds)
        {
            ReviveStep();
            return;
        }
        var ads = Ads;
        if (ads == null || !ads.IsVideoAdsReady())
        {
            ShowNoVideoNoti(GameTexts.NoVideo);
            return;
        }
        ads.ShowVideoAds(ReviveStep, RevivePlacement, Array.Empty<LogParameter>());
    }

    private void ReviveStep()
    {
        FadeOutPanelBG();
        HideAll();
        Show(gameplayScreen);
        Session?.Revive();
    }

    public void PauseClick()
    {
        lastScreen = LastScreen.GamePlay;
        _settingsFromMain = false;
        Session?.SetPause(true);
        Show(settingScreen);
    }

    public void SettingClick(LastScreen last)
    {
        lastScreen = last;
        _settingsFromMain = last == LastScreen.Main;
        HideAll();
        Show(settingScreen);
    }

    public void LevelSelect_Click(LastScreen last)
    {
        if (last == LastScreen.GamePlay) Session?.SetPause(true);
        lastScreen = last;
        HideAll();
        Show(levelSelectionScreen);
    }

    public void Skin_Click(LastScreen last)
    {
        if (last == LastScreen.GamePlay) Session?.SetPause(true);
        lastScreen = last;
        HideAll();
        Show(skinningScreen);
    }

    public void Rating_Click(LastScreen last)
    {
        lastScreen = last;
        if (ratingScreen == null) return;
        if (last == LastScreen.Setting)
        {
            Hide(settingScreen);
            ratingScreen.isAutoOpen = false;
        }
        else
        {
            ratingScreen.isAutoOpen = true;
        }
        ratingScreen.Show();
    }

    public void CloseRatingPopup()
    {
        if (lastScreen != LastScreen.Setting) return;
        if (!_settingsFromMain)
        {
            Session?.SetPause(false);
            return;
        }
        lastScreen = LastScreen.Main;
        Show(mainScreen);
    }

    /// <summary>The settings have closed: back to the main screen they were opened from, else back into play.</summary>
    public void CloseSettings()
    {
        if (_settingsFromMain && lastScreen is LastScreen.Main or LastScreen.Setting)
        {
            lastScreen = LastScreen.Main;
            Show(mainScreen);
            return;
        }
        Session?.SetPause(false);
    }

    public void ShowLastScreen()
    {
        switch (lastScreen)
        {
            case LastScreen.Main:
                HideAll();
                // The level waits paused under the main screen until its play button.
                Session?.SetPause(true);
                Show(mainScreen);
                break;
            case LastScreen.Setting when _settingsFromMain:
                // Skins or levels opened from settings that came from the main screen.
                HideAll();
                FadeOutPanelBG();
                lastScreen = LastScreen.Main;
                Show(mainScreen);
                break;
            case LastScreen.GamePlay:
            case LastScreen.Setting:
                HideAll();
                Session?.SetPause(false);
                Show(gameplayScreen);
                FadeOutPanelBG();
                break;
        }
    }

    /// <summary>
    /// The interstitial gate of continue and retry. The completion always runs at once: the next
    /// level starts immediately and a shown interstitial covers it.
    /// </summary>
    public void ShowInterAds(Action<bool> onComplete)
    {
        if (Player.enableInterAds)
        {
            long from = RemoteConfigHelper.GetValueInt(ShowInterAtLevelKey);
            if (Player.currentLevel >= from)
            {
                var ads = Ads;
                if (ads != null) ads.ShowInterstitial(InterPlacement, false, int.MaxValue, Array.Empty<LogParameter>());
                else Debug.LogWarning("UIManager: no ads manager is registered; the interstitial is skipped");
            }
        }
        onComplete?.Invoke(true);
    }

    public void ShowBreakSessionUI()
    {
        Session?.SetPause(true);
        Show(breakSessionScreen);
    }

    // ---- panel background -------------------------------------------------------------------

    public void FadeInPanelBG()
    {
        if (popupBG == null) return;
        Tweens.Kill(popupBG);
        popupBG.alpha = 0f;
        popupBG.gameObject.SetActive(true);
        Tweens.Fade((IAlphaTarget)popupBG, PanelAlpha, PanelFadeSeconds);
    }

    public void FadeOutPanelBG()
    {
        if (popupBG == null) return;
        Tweens.Kill(popupBG);
        var bg = popupBG;
        Tweens.Fade((IAlphaTarget)bg, 0f, PanelFadeSeconds).OnComplete(() => bg.gameObject.SetActive(false));
    }

    // ---- no-video notification ----------------------------------------------------------------

    public void ShowNoVideoNoti(string text)
    {
        if (noVideoNoti == null) return;
        var noti = noVideoNoti;
        if (noti.gameObject.activeSelf) return;
        noti.alpha = 0f;
        noti.gameObject.SetActive(true);
        if (notiText != null) notiText.text = text;
        // Unscaled, so the message runs its course whatever the game's time scale does.
        Tweens.Fade(noti, 1f, NotiFadeInSeconds).SetUnscaled();
        Tweens.Fade(noti, 0f, NotiFadeOutSeconds).SetDelay(NotiHoldSeconds).SetUnscaled()
            .OnComplete(() => noti.gameObject.SetActive(false));
    }

    public void HideNoVideoNoti()
    {
        if (noVideoNoti == null || !noVideoNoti.gameObject.activeSelf) return;
        Tweens.Kill(noVideoNoti);
        noVideoNoti.alpha = 0f;
        noVideoNoti.gameObject.SetActive(false);
    }

    // ---- developer helpers --------------------------------------------------------------------

    public void ShowLoading()
    {
        if (Loading != null) Loading.SetActive(true);
    }

    public void HideLoading()
    {
        if (Loading != null) Loading.SetActive(false);
    }

    public void updateconfig()
    {
        ShowLoading();
        if (configSO == null)
        {
            Debug.LogError("UIManager: no level configuration is set; nothing to refresh");
            OnConfigRefreshed(false);
            return;
        }
        configSO.Updateconfig(this);
    }

    public void SetStatus(int s)
    {
        if (imgStatus == null) return;
        imgStatus.sprite = s != 0 ? success : error;
        imgStatus.gameObject.SetActive(true);
    }

    /// <summary>Plays the level number typed into the developer level jump.</summary>
    public void GoTest()
    {
        var typed = levelTest?.text?.Trim() ?? "";
        if (!int.TryParse(typed, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 1)
        {
            Debug.LogWarning($"UIManager: \"{typed}\" is not a level number");
            return;
        }
        PlayLevel(level);
    }

    public void LogPlayer() => Player.Log();

    public void ClearPlayer() => Player.Clear();

    // ---- internet watch -----------------------------------------------------------------------

    /// <summary>Shows the no-internet screen once per outage while the remote switch asks for a connection.</summary>
    private IEnumerator CheckInternetConnection()
    {
        bool interrupted = false;
        var wait = new WaitForSeconds(1f);
        while (true)
        {
            yield return wait;
            bool offline = RemoteConfigHelper.GetValueBoolean(RemoteConfigKey.internet_connection)
                && Application.internetReachability == NetworkReachability.NotReachable;
            if (offline)
            {
                if (interrupted) continue;
                interrupted = true;
                Show(noInternetScreen);
            }
            else if (interrupted)
            {
                interrupted = false;
                Hide(noInternetScreen);
            }
        }
    }

    // ---- helpers ------------------------------------------------------------------------------

    private static AdsManager? Ads => Kernel.ResolveDirty<AdsManager>();

    private static void Show(ScreenBase? screen)
    {
        if (screen != null) screen.Show();
    }

    private static void Hide(ScreenBase? screen)
    {
        if (screen != null) screen.Hide();
    }
}
