using games.core;

namespace Kubrino.Game;

/// <summary>
/// The one screen manager: which screens show, the play view's labels, the panel background, the
/// no-video notification, the interstitial gate, the revive flow and the internet watch.
/// </summary>
public partial class UIManager : SingletonMono<UIManager>
{
    public enum LastScreen { Main = 0, GamePlay = 1, Setting = 2 }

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

    public Image? hand;
    /// <summary>
    /// Above zero, Start launches this level after Awake has already started the player's own; zero
    /// or less leaves that one running.
    /// </summary>
    public int testLevel;

    public LastScreen lastScreen = LastScreen.Main;
    public bool handCreative;

    // The settings were opened from the main screen, so leaving them goes back there.
    private bool _settingsFromMain;

    /// <summary>The canvas scaler of the interface, so the tap hand can turn pixels into canvas units.</summary>
    public CanvasScaler? canvasScaler;

    /// <summary>
    /// Both are looked up at each use, not cached. The session may be absent, so calls to it are
    /// null-conditional, while the player data is used without a check.
    /// </summary>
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
        // These are static events, so they hold a reference to this manager until OnDestroy
        // removes the same two handlers.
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
        // Dividing by the scale factor undoes the canvas scaling: at a factor of 2, the pixel
        // (800, 600) becomes (400, 300).
        rect.anchoredPosition = new Vector2(p.X / scale, p.Y / scale);
    }

    private void OnPlayerDataChanged()
    {
        ApplyHandSwitch();
        if (gameplayScreen != null) gameplayScreen.RefreshBoosterStatus();
    }

    private void ApplyHandSwitch()
    {
        // The player's flag overwrites handCreative on each data change, so a value set directly
        // on the field lasts only until then.
        handCreative = Player.enableHandReview;
        if (hand != null) hand.gameObject.SetActive(handCreative);
    }

    /// <summary>
    /// Ends what updateconfig began, for success and failure alike: the loading view goes and the
    /// status picture shows the result.
    /// </summary>
    private void OnConfigRefreshed(bool ok)
    {
        HideLoading();
        SetStatus(ok ? 1 : 0);
    }

    // ---- helpers ------------------------------------------------------------------------------

    private static AdsManager? Ads => Kernel.ResolveDirty<AdsManager>();

    /// <summary>
    /// A screen that is not set is skipped, so the flows above can name screens without checking
    /// them first.
    /// </summary>
    private static void Show(ScreenBase? screen)
    {
        if (screen != null) screen.Show();
    }

    private static void Hide(ScreenBase? screen)
    {
        if (screen != null) screen.Hide();
    }
}
