namespace Kubrino.Game.Content;

/// <summary>
/// Builds the interface: the canvas with its scaler, the play HUD, the tutorial prompts, every
/// screen, the panel background, the no-video notification and the tap hand, and wires the
/// screen manager to them.
/// The layout is portrait 1080 x 1920 canvas units: a top bar (pause, restart, level pill, coins),
/// the limit label under it, the booster row and the level and skin buttons at the bottom, and
/// the middle left clear for the board. Screens are centred cards over a dimmed backdrop.
/// </summary>
public static class GameUiLayout
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);
    public const int CanvasSortingOrder = 10;

    /// <summary>Builds under <paramref name="parent"/>, which the caller keeps inactive until the scene is wired.</summary>
    public static GameUi Build(LevelConfigSO config, Transform parent, SkinCollectionSO skins)
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.transform.SetParent(parent, false);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = CanvasSortingOrder;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = ReferenceResolution;
        canvasObject.AddComponent<SetCanvasScaler>();
        var root = canvasObject.transform;

        // Parented before the component is added: under the inactive parent it wakes only with the scene.
        var managerObject = new GameObject("UIManager");
        managerObject.transform.SetParent(parent, false);
        var manager = managerObject.AddComponent<UIManager>();
        manager.configSO = config;
        manager.canvasScaler = scaler;

        // Sibling order is drawing order: later siblings draw on top and take the pointer first.
        var hud = HudLayout.Build(root, config, manager, out var moveNoti);
        manager.gameplayScreen = hud;
        var bannerBacking = HudLayout.BuildBannerBacking(root, hud);
        // Over the HUD, under every screen that may open during a tutorial.
        var tutorial = TutorialLayout.Build(root);
        manager.mainScreen = MainScreenLayout.Build(root);
        manager.popupBG = PanelBackgroundLayout.Build(root);
        manager.winPopup = WinScreenLayout.Build(root);
        var nativeAds = NativeAdPanelLayout.Build(parent, manager.winPopup.transform);
        manager.loseScreen = LoseScreenLayout.Build(root);
        manager.levelSelectionScreen = LevelSelectionLayout.Build(root, config);
        manager.skinningScreen = SkinScreenLayout.Build(root, skins);
        var links = BuildLinks.Load();
        manager.settingScreen = SettingsScreenLayout.Build(root, config, links, DeveloperCode.FromSettings());
        manager.levelTest = manager.settingScreen.GetComponentsInChildren<UIDeveloperPanel>(includeInactive: true)[0].levelField?.display;
        manager.privacyScreen = PrivacyScreenLayout.Build(root);
        manager.settingScreen.privacyScreen = manager.privacyScreen;
        manager.controlsScreen = ControlsScreenLayout.Build(root);
        manager.settingScreen.controlsScreen = manager.controlsScreen;
        manager.linkOpener = managerObject.AddComponent<LinkOpener>();
        manager.ratingScreen = RatingScreenLayout.Build(root, links);
        manager.limitLevelScreen = LimitScreenLayout.Build(root);
        manager.breakSessionScreen = BreakSessionLayout.Build(root);
        manager.noInternetScreen = NoInternetLayout.Build(root);
        CoinEffectLayout.Build(root);
        LoadingLayout.Build(root, manager);
        NotificationLayout.Build(root, manager);
        SaveNoticeLayout.Build(root);
        manager.hand = HandLayout.Build(root);
        var backKey = managerObject.AddComponent<BackKey>();
        backKey.ui = manager;
        backKey.canvas = root;

        return new GameUi(manager, hud, moveNoti) { canvas = canvas, bannerBacking = bannerBacking, nativeAds = nativeAds, tutorial = tutorial };
    }
}
