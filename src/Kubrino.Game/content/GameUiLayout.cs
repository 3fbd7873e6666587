namespace Kubrino.Game.Content;

/// <summary>
/// Builds the interface: the canvas with its scaler, the play HUD, every screen, the panel
/// background, the no-video notification and the tap hand, and wires the screen manager to them.
/// The layout is portrait 1080 x 1920 canvas units: a top bar (pause, restart, level pill, coins),
/// the limit label under it, the booster row and the level and skin buttons at the bottom, and
/// the middle left clear for the board. Screens are centred cards over a dimmed backdrop.
/// </summary>
public static class GameUiLayout
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);
    public const int CanvasSortingOrder = 10;

    /// <summary>The interface's colours: dark ink on white cards, one bright colour per action.</summary>
    public static class Palette
    {
        public static readonly Color Ink = Rgb(0x2D3142);
        public static readonly Color InkSoft = Rgb(0x6B7085);
        public static readonly Color Card = Color.white;
        public static readonly Color CardShade = Rgb(0xF1F3F8);
        public static readonly Color Green = Rgb(0x3DBE6B);
        public static readonly Color Blue = Rgb(0x4A90E2);
        public static readonly Color Orange = Rgb(0xFF9F43);
        public static readonly Color Purple = Rgb(0x8E6CEF);
        public static readonly Color Red = Rgb(0xFF5A5F);
        public static readonly Color Coral = Rgb(0xFF7A59);
        public static readonly Color Teal = Rgb(0x2EC4B6);
        public static readonly Color Gold = Rgb(0xFFC83D);
        public static readonly Color Grey = Rgb(0xCCD1DE);
        public static readonly Color Shadow = new(0.12f, 0.10f, 0.20f, 0.16f);
        public static readonly Color Backdrop = new(0.08f, 0.09f, 0.14f, 0.72f);

        private static Color Rgb(int hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
    }

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>Builds under <paramref name="parent"/>, which the caller keeps inactive until the scene is wired.</summary>
    public static GameUi Build(LevelConfigSO config, Transform parent)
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
        var hud = BuildHud(root, config, manager, out var moveNoti);
        manager.gameplayScreen = hud;
        manager.mainScreen = BuildMain(root);
        manager.popupBG = BuildPanelBackground(root);
        manager.winPopup = BuildWin(root);
        manager.loseScreen = BuildLose(root);
        manager.levelSelectionScreen = BuildLevelSelection(root, config);
        manager.skinningScreen = BuildSkins(root);
        manager.settingScreen = BuildSettings(root);
        manager.ratingScreen = BuildRating(root);
        manager.limitLevelScreen = BuildLimit(root);
        manager.breakSessionScreen = BuildBreakSession(root);
        manager.noInternetScreen = BuildNoInternet(root);
        BuildLoading(root, manager);
        BuildNotification(root, manager);
        manager.hand = BuildHand(root);

        return new GameUi(manager, hud, moveNoti) { canvas = canvas };
    }

    // ---- play HUD -----------------------------------------------------------------------------

    private static UIGamePlayScreen BuildHud(Transform root, LevelConfigSO config, UIManager manager, out Text moveNoti)
    {
        var go = ScreenNode("GamePlayScreen", root);
        var hud = go.AddComponent<UIGamePlayScreen>();
        hud.canvasGroup = go.GetComponent<CanvasGroup>();
        hud.levelConfig = config;
        var t = go.transform;

        // Top bar.
        var pause = IconButton("PauseButton", t, TopLeft, new Vector2(110f, -120f), 124f, Palette.Card, "pause", Palette.Ink);
        pause.onClick += hud.Pause_Click;
        var restart = IconButton("RestartButton", t, TopLeft, new Vector2(256f, -120f), 124f, Palette.Card, "restart", Palette.Ink);
        restart.onClick += hud.Restart_Click;

        var levelPill = Panel("LevelPill", t, Top, new Vector2(0f, -120f), new Vector2(330f, 112f), Palette.Blue, 56f);
        var txtLevel = Label("LevelText", levelPill.transform, "", 54f, Color.white, bold: true);
        Stretch(txtLevel.gameObject);
        manager.txtLevel = txtLevel;

        var coinPill = Panel("CoinPill", t, TopRight, new Vector2(-170f, -120f), new Vector2(270f, 104f), Palette.Card, 52f);
        Icon("CoinIcon", coinPill.transform, new Vector2(0f, 0.5f), new Vector2(52f, 0f), 74f, "coin", Palette.Gold);
        var coins = Label("CoinAmount", coinPill.transform, "0", 48f, Palette.Ink, bold: true);
        Box(coins.gameObject, Center, new Vector2(36f, 0f), new Vector2(170f, 90f));
        hud.coinAmountTxt = coins;

        // The limit of the level, large under the bar.
        var moves = Label("MoveCount", t, "", 86f, Palette.Ink, bold: true);
        Box(moves.gameObject, Top, new Vector2(0f, -280f), new Vector2(760f, 120f));
        moves.shadowColor = new Color(1f, 1f, 1f, 0.8f);
        moves.shadowOffset = new Vector2(0f, -4f);
        manager.txtMoveCount = moves;
        var time = Label("TimeLimit", t, "", 86f, Palette.Ink, bold: true);
        Box(time.gameObject, Top, new Vector2(0f, -280f), new Vector2(760f, 120f));
        time.shadowColor = new Color(1f, 1f, 1f, 0.8f);
        time.shadowOffset = new Vector2(0f, -4f);
        manager.txtTimeLimit = time;

        moveNoti = Label("MoveNoti", t, "", 76f, Palette.Green, bold: true);
        Box(moveNoti.gameObject, Top, new Vector2(0f, -390f), new Vector2(400f, 100f));
        moveNoti.outlineColor = Color.white;
        moveNoti.outlineWidth = 5f;
        moveNoti.gameObject.SetActive(false);

        // Bottom: level and skin shortcuts in the corners, boosters centred between them.
        var levels = IconButton("LevelButton", t, BottomLeft, new Vector2(110f, 250f), 132f, Palette.Card, "levels", Palette.Blue);
        levels.onClick += hud.LevelSelection_Click;
        var skins = IconButton("SkinButton", t, BottomRight, new Vector2(-110f, 250f), 132f, Palette.Card, "skin", Palette.Purple);
        skins.onClick += hud.Skin_Click;

        var row = Node("Boosters", t);
        Box(row, Bottom, new Vector2(0f, 250f), new Vector2(720f, 260f));
        var boom = Booster("Boom", row.transform, -230f, Palette.Coral, "bomb", hud.Boom_Click);
        var timeB = Booster("Time", row.transform, 0f, Palette.Teal, "time", hud.Time_Click);
        var move = Booster("Move", row.transform, 230f, Palette.Purple, "moves", hud.Move_Click);
        (hud.boomCG, hud.txtBoomPrice, hud.boomNotice, hud.txtBoomNotice, hud.boomCoin, hud.boomVideo, hud.boomCountdown) = boom;
        (hud.timeCG, hud.txttimePrice, hud.timeNotice, hud.txtTimeNotice, hud.timeCoin, hud.timeVideo, hud.timeCountdown) = timeB;
        (hud.moveCG, hud.txtmovePrice, hud.moveNotice, hud.txtMoveNotice, hud.moveCoin, hud.moveVideo, hud.moveCountdown) = move;
        return hud;
    }

    private static (CanvasGroup cg, Text price, GameObject badge, Text badgeText, GameObject coin, GameObject video, Image dial)
        Booster(string name, Transform parent, float x, Color color, string icon, Action onClick)
    {
        const float size = 184f;
        var go = Node(name + "Booster", parent);
        Box(go, Center, new Vector2(x, 10f), new Vector2(size, size));
        var cg = go.AddComponent<CanvasGroup>();
        var button = go.AddComponent<Button>();
        button.onClick += onClick;

        Shadow(go.transform, 52f);
        var face = Img("Face", go.transform, Sprite.RoundedRect(52f), color);
        Stretch(face.gameObject);
        face.outlineColor = new Color(1f, 1f, 1f, 0.9f);
        face.outlineWidth = 6f;
        button.targetGraphic = face;
        Icon("Icon", go.transform, Center, new Vector2(0f, 10f), 108f, icon, Color.white);

        // A round clock sweep over the icon: the part still dark is the rest left.
        var dial = Img("RestDial", go.transform, Sprite.Circle, new Color(0.05f, 0.06f, 0.10f, 0.5f));
        Box(dial.gameObject, Center, Vector2.Zero, new Vector2(size - 28f, size - 28f));
        dial.type = Image.Type.Filled;
        dial.fillMethod = Image.FillMethod.Radial360;
        dial.fillOrigin = 0;
        dial.fillClockwise = true;
        dial.fillAmount = 0f;
        dial.raycastTarget = false;

        // Price tag: coin and price, hanging over the bottom edge.
        var coin = Panel("CoinMarker", go.transform, Bottom, new Vector2(0f, -6f), new Vector2(156f, 60f), Palette.Card, 30f);
        coin.outlineColor = color;
        coin.outlineWidth = 4f;
        Icon("Coin", coin.transform, new Vector2(0f, 0.5f), new Vector2(34f, 0f), 42f, "coin", Palette.Gold);
        var price = Label("Price", coin.transform, "100", 36f, Palette.Ink, bold: true);
        Box(price.gameObject, Center, new Vector2(18f, 0f), new Vector2(96f, 56f));

        var video = Panel("VideoMarker", go.transform, Bottom, new Vector2(0f, -6f), new Vector2(156f, 60f), Palette.Green, 30f);
        video.outlineColor = Color.white;
        video.outlineWidth = 4f;
        Icon("Video", video.transform, Center, Vector2.Zero, 46f, "video", Color.white);
        video.gameObject.SetActive(false);

        var badge = Img("Badge", go.transform, Sprite.Circle, Palette.Red);
        Box(badge.gameObject, TopRight, new Vector2(-8f, -8f), new Vector2(66f, 66f));
        badge.outlineColor = Color.white;
        badge.outlineWidth = 5f;
        var badgeText = Label("Count", badge.transform, "!", 38f, Color.white, bold: true);
        Stretch(badgeText.gameObject);
        return (cg, price, badge.gameObject, badgeText, coin.gameObject, video.gameObject, dial);
    }

    // ---- screens ------------------------------------------------------------------------------

    private static UIMainScreen BuildMain(Transform root)
    {
        var go = ScreenNode("MainScreen", root);
        var screen = go.AddComponent<UIMainScreen>();
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        var bg = Img("Backdrop", go.transform, null, new Color(Palette.Blue.r, Palette.Blue.g, Palette.Blue.b, 0.94f));
        Stretch(bg.gameObject);

        var title = Label("Title", go.transform, "Kubrino", 150f, Color.white, bold: true);
        Box(title.gameObject, Center, new Vector2(0f, 430f), new Vector2(960f, 200f));
        title.shadowColor = new Color(0f, 0f, 0.2f, 0.25f);
        title.shadowOffset = new Vector2(0f, -8f);
        Icon("Cube", go.transform, Center, new Vector2(0f, 160f), 220f, "skin", Color.white);

        var play = WideButton("PlayButton", go.transform, Center, new Vector2(0f, -180f), new Vector2(560f, 170f), Palette.Green, "play", GameTexts.Play, 64f);
        play.onClick += screen.Play_Click;
        screen.tabToPlay = play.transform;

        var skins = IconButton("SkinButton", go.transform, Center, new Vector2(-220f, -430f), 140f, Palette.Card, "skin", Palette.Purple);
        skins.onClick += screen.Skin_Click;
        var levels = IconButton("LevelButton", go.transform, Center, new Vector2(0f, -430f), 140f, Palette.Card, "levels", Palette.Orange);
        levels.onClick += screen.Level_Click;
        var settings = IconButton("SettingButton", go.transform, Center, new Vector2(220f, -430f), 140f, Palette.Card, "settings", Palette.Ink);
        settings.onClick += screen.Setting_Click;
        return screen;
    }

    private static Image BuildPanelBackground(Transform root)
    {
        var bg = Img("PanelBackground", root, null, new Color(0.05f, 0.06f, 0.10f, 0f));
        Stretch(bg.gameObject);
        bg.gameObject.SetActive(false);
        return bg;
    }

    private static UIWinScreen BuildWin(Transform root)
    {
        var go = ScreenNode("WinScreen", root);
        var screen = go.AddComponent<UIWinScreen>();
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        Backdrop(go.transform);
        var card = Card(go.transform, new Vector2(860f, 900f), Vector2.Zero);

        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 170f;
            float y = i == 1 ? -120f : -150f;
            float s = i == 1 ? 170f : 134f;
            Icon("Star" + (i + 1), card, Top, new Vector2(x, y), s, "star", Palette.Gold);
        }
        var title = Label("Title", card, GameTexts.LevelComplete, 72f, Palette.Ink, bold: true);
        Box(title.gameObject, Top, new Vector2(0f, -330f), new Vector2(780f, 110f));
        screen.txtTitle = title;

        var coins = Panel("Coins", card, Top, new Vector2(0f, -480f), new Vector2(340f, 110f), Palette.CardShade, 55f);
        Icon("Coin", coins.transform, new Vector2(0f, 0.5f), new Vector2(60f, 0f), 80f, "coin", Palette.Gold);
        var txtCoin = Label("CoinText", coins.transform, "0", 56f, Palette.Ink, bold: true);
        Box(txtCoin.gameObject, Center, new Vector2(40f, 0f), new Vector2(220f, 100f));
        screen.txtCoin = txtCoin;

        var next = WideButton("ContinueButton", card, Bottom, new Vector2(0f, 150f), new Vector2(600f, 160f), Palette.Green, "play", GameTexts.Continue, 60f);
        next.onClick += screen.ContinuePlay;
        return screen;
    }

    private static UILoseScreen BuildLose(Transform root)
    {
        var go = ScreenNode("LoseScreen", root);
        var screen = go.AddComponent<UILoseScreen>();
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        Backdrop(go.transform);
        var card = Card(go.transform, new Vector2(860f, 1000f), Vector2.Zero);
        screen.popupContent = card.GetComponent<RectTransform>();

        var heart = Img("HeartCircle", card, Sprite.Circle, new Color(Palette.Red.r, Palette.Red.g, Palette.Red.b, 0.14f));
        Box(heart.gameObject, Top, new Vector2(0f, -170f), new Vector2(200f, 200f));
        Icon("Heart", heart.transform, Center, Vector2.Zero, 120f, "heart", Palette.Red);

        var reason = Label("Reason", card, GameTexts.OutOfMoves, 76f, Palette.Ink, bold: true);
        Box(reason.gameObject, Top, new Vector2(0f, -360f), new Vector2(780f, 110f));
        screen.loseReason = reason;

        var revive = WideButton("ReviveButton", card, Bottom, new Vector2(0f, 400f), new Vector2(640f, 180f), Palette.Green, "video", GameTexts.Revive, 60f);
        revive.onClick += screen.Revive_Click;
        var reward = Label("ReviveReward", revive.transform, GameTexts.ReviveMoves, 38f, new Color(1f, 1f, 1f, 0.92f), bold: true);
        Box(reward.gameObject, Bottom, new Vector2(40f, 22f), new Vector2(360f, 50f));
        screen.reviveReward = reward;
        // Lift the button's label so the reward fits under it.
        if (revive.transform.Find("Label")?.GetComponent<RectTransform>() is { } label) label.anchoredPosition += new Vector2(0f, 18f);

        var retry = WideButton("RetryButton", card, Bottom, new Vector2(0f, 160f), new Vector2(640f, 150f), Palette.Orange, "restart", GameTexts.Retry, 56f);
        retry.onClick += screen.Retry_Click;
        screen.retryButton = retry.gameObject;
        screen.retry = retry.transform.Find("Label")?.GetComponent<Text>();
        return screen;
    }

    private static UILevelSelection BuildLevelSelection(Transform root, LevelConfigSO config)
    {
        var go = ScreenNode("LevelSelection", root);
        var screen = go.AddComponent<UILevelSelection>();
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        screen.levelConfig = config;
        var card = Card(go.transform, new Vector2(980f, 1640f), new Vector2(0f, -20f));

        var back = IconButton("BackButton", card, TopLeft, new Vector2(90f, -90f), 112f, Palette.CardShade, "back", Palette.Ink);
        back.onClick += screen.BackClick;
        var title = Label("Title", card, GameTexts.Levels, 64f, Palette.Ink, bold: true);
        Box(title.gameObject, Top, new Vector2(0f, -90f), new Vector2(560f, 100f));

        string[] names = { "Easy", "Medium", "Hard" };
        for (int i = 0; i < 3; i++)
        {
            int tab = i;
            var tabButton = Node("Tab" + names[i], card);
            Box(tabButton, Top, new Vector2((i - 1) * 300f, -230f), new Vector2(280f, 96f));
            var bg = Img("Background", tabButton.transform, Sprite.RoundedRect(48f), Palette.CardShade);
            Stretch(bg.gameObject);
            var label = Label("Label", tabButton.transform, names[i], 44f, Palette.InkSoft, bold: true);
            Stretch(label.gameObject);
            var b = tabButton.AddComponent<Button>();
            b.targetGraphic = bg;
            b.onClick += () => screen.TabClick(tab);
            screen.tabState[i] = bg;
            screen.tabLabels[i] = label;
        }

        var range = Label("Range", card, "", 46f, Palette.InkSoft, bold: true, TextAnchor.MiddleLeft);
        Box(range.gameObject, TopLeft, new Vector2(290f, -350f), new Vector2(420f, 70f));
        screen.txtLevel = range;
        var barBack = Panel("Progress", card, TopRight, new Vector2(-250f, -350f), new Vector2(380f, 36f), Palette.CardShade, 18f);
        var bar = Img("Fill", barBack.transform, Sprite.RoundedRect(18f), Palette.Green);
        Stretch(bar.gameObject);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0f;
        screen.fillAmountLevel = bar;

        var (_, content) = ScrollGrid(card, new Vector4(40f, 40f, 40f, 410f), new Vector2(150f, 150f), new Vector2(28f, 28f), 5);
        screen.levelRoot = content;

        // The button template, kept inactive outside the grid.
        var item = Node("LevelItemTemplate", go.transform);
        Box(item, Center, Vector2.Zero, new Vector2(150f, 150f));
        var itemBg = Img("Background", item.transform, Sprite.RoundedRect(40f), UILevelItem.NextColor);
        Stretch(itemBg.gameObject);
        var itemText = Label("Number", item.transform, "1", 56f, Color.white, bold: true);
        Stretch(itemText.gameObject);
        var lockIcon = Icon("Lock", item.transform, Center, Vector2.Zero, 64f, "lock", UILevelItem.LockColor);
        var itemButton = item.AddComponent<Button>();
        itemButton.targetGraphic = itemBg;
        var levelItem = item.AddComponent<UILevelItem>();
        levelItem.txtLevel = itemText;
        levelItem.background = itemBg;
        levelItem.lockIcon = lockIcon.gameObject;
        levelItem.button = itemButton;
        item.SetActive(false);
        screen.levelItemTemplate = levelItem;
        return screen;
    }

    private static UISkinningScreen BuildSkins(Transform root)
    {
        var go = ScreenNode("SkinningScreen", root);
        var screen = go.AddComponent<UISkinningScreen>();
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        var card = Card(go.transform, new Vector2(980f, 1640f), new Vector2(0f, -20f));

        var back = IconButton("BackButton", card, TopLeft, new Vector2(90f, -90f), 112f, Palette.CardShade, "back", Palette.Ink);
        back.onClick += screen.BackClick;
        var title = Label("Title", card, GameTexts.SkinTab, 64f, Palette.Ink, bold: true);
        Box(title.gameObject, Top, new Vector2(0f, -90f), new Vector2(460f, 100f));
        screen.txtLevel = title;

        var coinPill = Panel("CoinPill", card, TopRight, new Vector2(-160f, -90f), new Vector2(240f, 92f), Palette.CardShade, 46f);
        Icon("CoinIcon", coinPill.transform, new Vector2(0f, 0.5f), new Vector2(46f, 0f), 64f, "coin", Palette.Gold);
        var coins = Label("CoinAmount", coinPill.transform, "0", 44f, Palette.Ink, bold: true);
        Box(coins.gameObject, Center, new Vector2(30f, 0f), new Vector2(150f, 80f));
        screen.txtCoin = coins;

        var (_, content) = ScrollGrid(card, new Vector4(40f, 40f, 40f, 200f), new Vector2(270f, 270f), new Vector2(36f, 36f), 3);
        screen.itemContent = content;

        var tile = Node("SkinItemTemplate", go.transform);
        Box(tile, Center, Vector2.Zero, new Vector2(270f, 270f));
        var border = Img("Border", tile.transform, Sprite.RoundedRect(48f), UISkinItem.NormalBorder);
        Stretch(border.gameObject);
        var inner = Img("Inner", tile.transform, Sprite.RoundedRect(40f), Palette.Card);
        Stretch(inner.gameObject, 12f);
        var view = Img("View", tile.transform, Sprite.RoundedRect(30f), Palette.Coral);
        Box(view.gameObject, Center, Vector2.Zero, new Vector2(170f, 170f));
        var lockMark = Img("Lock", tile.transform, Sprite.RoundedRect(40f), UISkinItem.LockVeil);
        Stretch(lockMark.gameObject, 12f);
        Icon("LockIcon", lockMark.transform, Center, Vector2.Zero, 90f, "lock", Color.white);
        var check = Img("Selected", tile.transform, Sprite.Circle, UISkinItem.CheckColor);
        Box(check.gameObject, TopRight, new Vector2(-10f, -10f), new Vector2(72f, 72f));
        check.outlineColor = Color.white;
        check.outlineWidth = 5f;
        Icon("Check", check.transform, Center, Vector2.Zero, 44f, "check", Color.white);
        var tileButton = tile.AddComponent<Button>();
        tileButton.targetGraphic = border;
        var item = tile.AddComponent<UISkinItem>();
        item.view = view;
        item.border = border;
        item.lockMark = lockMark.gameObject;
        item.selectedMark = check.gameObject;
        item.button = tileButton;
        tile.SetActive(false);
        screen.itemTemplate = item;
        return screen;
    }

    private static UISettingScreen BuildSettings(Transform root)
    {
        var go = ScreenNode("SettingScreen", root);
        var screen = go.AddComponent<UISettingScreen>();
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        var (card, group) = PopupCard(go.transform, new Vector2(820f, 1080f));
        screen.popupContent = card.GetComponent<RectTransform>();
        screen.popupGroup = group;

        var title = Label("Title", card, GameTexts.Settings, 68f, Palette.Ink, bold: true);
        Box(title.gameObject, Top, new Vector2(0f, -110f), new Vector2(560f, 110f));
        var close = CloseButton(card);
        close.onClick += screen.BackClick;

        var skins = WideButton("SkinButton", card, Top, new Vector2(0f, -300f), new Vector2(640f, 140f), Palette.Purple, "skin", GameTexts.Skins, 52f);
        skins.onClick += screen.Skin_Click;
        var levels = WideButton("LevelButton", card, Top, new Vector2(0f, -470f), new Vector2(640f, 140f), Palette.Blue, "levels", GameTexts.Levels, 52f);
        levels.onClick += screen.Level_Click;
        var rate = WideButton("RateButton", card, Top, new Vector2(0f, -640f), new Vector2(640f, 140f), Palette.Orange, "star", GameTexts.RateUs, 52f);
        rate.onClick += screen.Rating_Click;

        var resume = WideButton("ResumeButton", card, Bottom, new Vector2(0f, 130f), new Vector2(640f, 150f), Palette.Green, "play", GameTexts.Resume, 56f);
        resume.onClick += screen.BackClick;
        return screen;
    }

    private static UIRatingScreen BuildRating(Transform root)
    {
        var go = ScreenNode("RatingScreen", root);
        var screen = go.AddComponent<UIRatingScreen>();
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        var (card, group) = PopupCard(go.transform, new Vector2(860f, 820f));
        screen.popupContent = card.GetComponent<RectTransform>();
        screen.popupGroup = group;

        var title = Label("Title", card, GameTexts.RateTitle, 62f, Palette.Ink, bold: true);
        Box(title.gameObject, Top, new Vector2(0f, -120f), new Vector2(700f, 100f));
        var question = Label("Question", card, GameTexts.RateQuestion, 42f, Palette.InkSoft);
        Box(question.gameObject, Top, new Vector2(0f, -215f), new Vector2(700f, 70f));
        var close = CloseButton(card);
        close.onClick += screen.CloseClick;

        for (int i = 0; i < UIRatingScreen.StarCount; i++)
        {
            int count = i + 1;
            var star = Node("Star" + count, card);
            Box(star, Top, new Vector2((i - 2) * 140f, -370f), new Vector2(124f, 124f));
            var dim = Icon("Off", star.transform, Center, Vector2.Zero, 124f, "star", Palette.Grey);
            dim.raycastTarget = true;
            var lit = Icon("On", star.transform, Center, Vector2.Zero, 124f, "star", Palette.Gold);
            lit.gameObject.SetActive(false);
            var b = star.AddComponent<Button>();
            b.targetGraphic = dim;
            b.onClick += () => screen.StarOnClick(count);
            screen.starsActive[i] = lit;
        }

        var rate = WideButton("RateButton", card, Bottom, new Vector2(0f, 140f), new Vector2(560f, 150f), Palette.Green, "check", GameTexts.Rate, 56f);
        rate.onClick += screen.SubmitRating;
        rate.interactable = false;
        screen.rateBtn = rate;
        return screen;
    }

    private static LimitLevelScreen BuildLimit(Transform root)
    {
        var go = ScreenNode("LimitLevelScreen", root);
        var screen = go.AddComponent<LimitLevelScreen>();
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        screen.fadePopup = false;
        var bg = Img("Background", go.transform, null, new Color(0.05f, 0.06f, 0.10f, 0f));
        Stretch(bg.gameObject);
        screen.imageBG = bg;
        var (card, group) = PopupCard(go.transform, new Vector2(820f, 880f));
        screen.popupContent = card.GetComponent<RectTransform>();
        screen.popupGroup = group;

        var circle = Img("IconCircle", card, Sprite.Circle, new Color(Palette.Blue.r, Palette.Blue.g, Palette.Blue.b, 0.14f));
        Box(circle.gameObject, Top, new Vector2(0f, -170f), new Vector2(200f, 200f));
        screen.movesIcon = Icon("Moves", circle.transform, Center, Vector2.Zero, 120f, "moves", Palette.Purple).gameObject;
        screen.timeIcon = Icon("Time", circle.transform, Center, Vector2.Zero, 120f, "time", Palette.Teal).gameObject;

        var title = Label("Title", card, GameTexts.LimitMoveTitle, 72f, Palette.Ink, bold: true);
        Box(title.gameObject, Top, new Vector2(0f, -360f), new Vector2(720f, 110f));
        screen.title = title;
        var description = Label("Description", card, GameTexts.LimitMoveDescription, 46f, Palette.InkSoft);
        Box(description.gameObject, Top, new Vector2(0f, -500f), new Vector2(680f, 150f));
        screen.description = description;

        var ok = WideButton("OkButton", card, Bottom, new Vector2(0f, 140f), new Vector2(560f, 150f), Palette.Green, "check", GameTexts.GotIt, 56f);
        ok.onClick += screen.OKClick;
        return screen;
    }

    private static UIBreakSessionScreen BuildBreakSession(Transform root)
    {
        var go = ScreenNode("BreakSessionScreen", root);
        var screen = go.AddComponent<UIBreakSessionScreen>();
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        Backdrop(go.transform);
        var card = Card(go.transform, new Vector2(860f, 940f), Vector2.Zero);

        var title = Label("Title", card, GameTexts.TakeABreak, 70f, Palette.Ink, bold: true);
        Box(title.gameObject, Top, new Vector2(0f, -120f), new Vector2(760f, 110f));
        var sub = Label("SubText", card, "", 48f, Palette.InkSoft, bold: true);
        Box(sub.gameObject, Top, new Vector2(0f, -240f), new Vector2(760f, 90f));
        screen.subText = sub;

        Icon("Coin", card, Top, new Vector2(0f, -420f), 170f, "coin", Palette.Gold);
        var reward = Label("Reward", card, "", 60f, Palette.Orange, bold: true);
        Box(reward.gameObject, Top, new Vector2(150f, -350f), new Vector2(200f, 90f));
        screen.rewardCoinText = reward;

        var coins = Panel("Coins", card, Top, new Vector2(0f, -590f), new Vector2(320f, 100f), Palette.CardShade, 50f);
        Icon("CoinIcon", coins.transform, new Vector2(0f, 0.5f), new Vector2(54f, 0f), 70f, "coin", Palette.Gold);
        var txt = Label("CoinText", coins.transform, "0", 52f, Palette.Ink, bold: true);
        Box(txt.gameObject, Center, new Vector2(36f, 0f), new Vector2(210f, 90f));
        screen.coinText = txt;

        var cont = WideButton("ContinueButton", card, Bottom, new Vector2(0f, 140f), new Vector2(600f, 150f), Palette.Green, "play", GameTexts.Continue, 56f);
        cont.onClick += screen.OnContinueClick;
        screen.continueButton = cont.gameObject.AddComponent<CanvasGroup>();
        return screen;
    }

    private static ScreenBase BuildNoInternet(Transform root)
    {
        var go = ScreenNode("NoInternetScreen", root);
        var screen = go.AddComponent<ScreenBase>();
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        var bg = Img("Backdrop", go.transform, null, new Color(0.08f, 0.09f, 0.14f, 0.9f));
        Stretch(bg.gameObject);
        var card = Card(go.transform, new Vector2(820f, 700f), Vector2.Zero);
        var circle = Img("IconCircle", card, Sprite.Circle, new Color(Palette.Red.r, Palette.Red.g, Palette.Red.b, 0.14f));
        Box(circle.gameObject, Top, new Vector2(0f, -180f), new Vector2(220f, 220f));
        Icon("Icon", circle.transform, Center, Vector2.Zero, 130f, "no_internet", Palette.Red);
        var title = Label("Title", card, GameTexts.NoInternet, 60f, Palette.Ink, bold: true);
        Box(title.gameObject, Top, new Vector2(0f, -390f), new Vector2(740f, 100f));
        var hint = Label("Hint", card, GameTexts.NoInternetHint, 44f, Palette.InkSoft);
        Box(hint.gameObject, Top, new Vector2(0f, -520f), new Vector2(700f, 130f));
        return screen;
    }

    private static void BuildLoading(Transform root, UIManager manager)
    {
        var loading = Node("Loading", root);
        Stretch(loading);
        var veil = Img("Veil", loading.transform, null, new Color(0.05f, 0.06f, 0.10f, 0.5f));
        Stretch(veil.gameObject);
        var pill = Panel("Pill", loading.transform, Center, Vector2.Zero, new Vector2(420f, 130f), Palette.Card, 65f);
        Icon("Spinner", pill.transform, new Vector2(0f, 0.5f), new Vector2(70f, 0f), 70f, "spinner", Palette.Blue);
        var text = Label("Text", pill.transform, GameTexts.Loading, 46f, Palette.Ink, bold: true);
        Box(text.gameObject, Center, new Vector2(40f, 0f), new Vector2(300f, 100f));
        loading.SetActive(false);
        manager.Loading = loading;

        var status = Img("Status", root, Sprite.Icon("check"), Palette.Green);
        Box(status.gameObject, Top, new Vector2(0f, -420f), new Vector2(90f, 90f));
        status.raycastTarget = false;
        status.gameObject.SetActive(false);
        manager.imgStatus = status;
        manager.success = Sprite.Icon("check");
        manager.error = Sprite.Icon("close");
    }

    private static void BuildNotification(Transform root, UIManager manager)
    {
        var go = Node("NoVideoNoti", root);
        Box(go, Bottom, new Vector2(0f, 520f), new Vector2(860f, 120f));
        var group = go.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var pill = Img("Pill", go.transform, Sprite.RoundedRect(60f), new Color(Palette.Ink.r, Palette.Ink.g, Palette.Ink.b, 0.92f));
        Stretch(pill.gameObject);
        var text = Label("Text", go.transform, "", 44f, Color.white, bold: true);
        Stretch(text.gameObject, 30f);
        go.SetActive(false);
        manager.noVideoNoti = group;
        manager.notiText = text;
    }

    private static Image BuildHand(Transform root)
    {
        var hand = Icon("Hand", root, BottomLeft, Vector2.Zero, 160f, "hand", Color.white);
        var rect = hand.GetComponent<RectTransform>()!;
        // The fingertip sits on the pointer.
        rect.pivot = new Vector2(0.3f, 0.92f);
        hand.raycastTarget = false;
        hand.gameObject.SetActive(false);
        return hand;
    }

    // ---- building blocks ----------------------------------------------------------------------

    /// <summary>A full-screen screen object with its canvas group, hidden until the screen manager shows it.</summary>
    private static GameObject ScreenNode(string name, Transform parent)
    {
        var go = Node(name, parent);
        Stretch(go);
        go.AddComponent<CanvasGroup>();
        go.SetActive(false);
        return go;
    }

    private static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    private static RectTransform Rt(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>A box of <paramref name="size"/> whose centre sits <paramref name="centre"/> away from the anchor point.</summary>
    private static RectTransform Box(GameObject go, Vector2 anchor, Vector2 centre, Vector2 size)
    {
        var rt = Rt(go);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = Center;
        rt.anchoredPosition = centre;
        rt.sizeDelta = size;
        return rt;
    }

    private static void Stretch(GameObject go, float inset = 0f)
    {
        if (inset == 0f) Rt(go).Stretch();
        else Rt(go).Stretch(inset, inset, inset, inset);
    }

    private static Image Img(string name, Transform parent, Sprite? sprite, Color color)
    {
        var go = Node(name, parent);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        return img;
    }

    private static Image Icon(string name, Transform parent, Vector2 anchor, Vector2 centre, float size, string icon, Color color)
    {
        var img = Img(name, parent, Sprite.Icon(icon), color);
        img.preserveAspect = true;
        img.raycastTarget = false;
        Box(img.gameObject, anchor, centre, new Vector2(size, size));
        return img;
    }

    private static Text Label(string name, Transform parent, string text, float size, Color color, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = Node(name, parent);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.alignment = alignment;
        label.raycastTarget = false;
        label.bestFit = true;
        return label;
    }

    private static void Shadow(Transform parent, float radius)
    {
        var shadow = Img("Shadow", parent, Sprite.RoundedRect(radius), Palette.Shadow);
        var rt = Rt(shadow.gameObject).Stretch();
        rt.anchoredPosition = new Vector2(0f, -8f);
        shadow.raycastTarget = false;
    }

    /// <summary>A rounded panel with a soft shadow; the image is the panel's face.</summary>
    private static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 centre, Vector2 size, Color color, float radius)
    {
        var go = Node(name, parent);
        Box(go, anchor, centre, size);
        var img = go.AddComponent<Image>();
        img.sprite = Sprite.RoundedRect(radius);
        img.color = color;
        return img;
    }

    /// <summary>A square rounded button with one icon.</summary>
    private static Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 centre, float size, Color color, string icon, Color iconColor)
    {
        var go = Node(name, parent);
        Box(go, anchor, centre, new Vector2(size, size));
        Shadow(go.transform, size * 0.3f);
        var face = Img("Face", go.transform, Sprite.RoundedRect(size * 0.3f), color);
        Stretch(face.gameObject);
        Icon("Icon", go.transform, Center, Vector2.Zero, size * 0.56f, icon, iconColor);
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        return button;
    }

    /// <summary>A big coloured button with an icon and a label (child "Label").</summary>
    private static Button WideButton(string name, Transform parent, Vector2 anchor, Vector2 centre, Vector2 size, Color color, string icon, string text, float fontSize)
    {
        var go = Node(name, parent);
        Box(go, anchor, centre, size);
        float radius = size.Y * 0.5f;
        var shade = Img("Shade", go.transform, Sprite.RoundedRect(radius), new Color(color.r * 0.78f, color.g * 0.78f, color.b * 0.78f, 1f));
        var shadeRt = Rt(shade.gameObject).Stretch();
        shadeRt.anchoredPosition = new Vector2(0f, -10f);
        shade.raycastTarget = false;
        var face = Img("Face", go.transform, Sprite.RoundedRect(radius), color);
        Stretch(face.gameObject);
        float iconSize = size.Y * 0.5f;
        var label = Label("Label", go.transform, text, fontSize, Color.white, bold: true);
        float labelWidth = size.X - iconSize - 110f;
        Box(label.gameObject, Center, new Vector2(iconSize * 0.5f + 10f, 0f), new Vector2(labelWidth, size.Y * 0.8f));
        label.shadowColor = new Color(0f, 0f, 0f, 0.18f);
        label.shadowOffset = new Vector2(0f, -3f);
        // The icon sits just left of the text, so the pair reads as one centred group.
        float textWidth = Math.Min(labelWidth, label.PreferredWidth);
        Icon("Icon", go.transform, Center, new Vector2(iconSize * 0.5f + 10f - textWidth / 2f - iconSize / 2f - 18f, 0f), iconSize, icon, Color.white);
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        return button;
    }

    private static Button CloseButton(Transform card)
    {
        var go = Node("CloseButton", card);
        Box(go, TopRight, new Vector2(-20f, -20f), new Vector2(104f, 104f));
        var face = Img("Face", go.transform, Sprite.Circle, Palette.Red);
        Stretch(face.gameObject);
        face.outlineColor = Color.white;
        face.outlineWidth = 6f;
        Icon("Icon", go.transform, Center, Vector2.Zero, 52f, "close", Color.white);
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        return button;
    }

    /// <summary>The dimmed backdrop of a full-screen card.</summary>
    private static void Backdrop(Transform parent)
    {
        var bg = Img("Backdrop", parent, null, Palette.Backdrop);
        Stretch(bg.gameObject);
    }

    /// <summary>A centred white card with rounded corners and a shadow; returns its transform.</summary>
    private static Transform Card(Transform parent, Vector2 size, Vector2 centre)
    {
        var go = Node("Card", parent);
        Box(go, Center, centre, size);
        var shadow = Img("Shadow", go.transform, Sprite.RoundedRect(60f), new Color(0f, 0f, 0f, 0.22f));
        var srt = Rt(shadow.gameObject).Stretch();
        srt.anchoredPosition = new Vector2(0f, -14f);
        shadow.raycastTarget = false;
        var face = Img("Face", go.transform, Sprite.RoundedRect(60f), Palette.Card);
        Stretch(face.gameObject);
        return go.transform;
    }

    /// <summary>A card inside its own canvas group, for the pop-ups that scale and fade as a whole.</summary>
    private static (Transform card, CanvasGroup group) PopupCard(Transform parent, Vector2 size)
    {
        var card = Card(parent, size, Vector2.Zero);
        return (card, card.gameObject.AddComponent<CanvasGroup>());
    }

    /// <summary>A clipped, vertically scrolling grid filling the card minus the insets (left, bottom, right, top).</summary>
    private static (ScrollRect scroll, RectTransform content) ScrollGrid(Transform card, Vector4 insets, Vector2 cell, Vector2 spacing, int columns)
    {
        var viewport = Node("Viewport", card);
        Rt(viewport).Stretch(insets.X, insets.Y, insets.Z, insets.W);
        var hit = viewport.AddComponent<Image>();
        hit.color = new Color(1f, 1f, 1f, 0f);
        var content = Node("Content", viewport.transform);
        var crt = Rt(content);
        crt.anchorMin = new Vector2(0f, 1f);
        crt.anchorMax = new Vector2(1f, 1f);
        crt.pivot = new Vector2(0.5f, 1f);
        crt.anchoredPosition = Vector2.Zero;
        crt.sizeDelta = new Vector2(0f, cell.Y);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.cellSize = cell;
        grid.spacing = spacing;
        grid.constraintCount = columns;
        grid.padding = new RectOffset(0f, 0f, 10f, 30f);
        grid.fitContentHeight = true;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.content = crt;
        scroll.viewport = Rt(viewport);
        scroll.vertical = true;
        scroll.horizontal = false;
        return (scroll, crt);
    }
}
