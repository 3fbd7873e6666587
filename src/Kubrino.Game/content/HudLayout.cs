using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>
/// The play HUD: the top bar (pause, restart, level pill, coins), the limit label under it,
/// the level and skin shortcuts in the bottom corners and the booster row between them.
/// </summary>
internal static class HudLayout
{
    /// <summary>The bottom edge of the booster row, the lowest of the bottom controls, in canvas units.</summary>
    internal const float BottomBarLowestEdge = 120f;
    /// <summary>The strip of backing panel that shows above the banner, in screen pixels.</summary>
    internal const float BannerBackingMargin = 6f;
    /// <summary>The board's free space: above the booster row, its badges and the symbol note, and below the limit label, in canvas units.</summary>
    internal const float BoardAreaBottom = 484f, BoardAreaTop = 440f, BoardAreaSide = 16f;

    /// <summary>
    /// The panel behind the banner, across the bottom edge: shown and sized with the banner by
    /// <see cref="SyncToBanner"/>, which keeps it out of sight while no banner shows. It sits on
    /// the canvas itself, not in the HUD, so it follows the banner whichever screen is up; the
    /// HUD's bottom bar keeps clear of it.
    /// </summary>
    internal static SyncToBanner BuildBannerBacking(Transform root, UIGamePlayScreen hud)
    {
        var go = Node("BannerSpace", root);
        Stretch(go);
        var panel = Img("BannerBackground", go.transform, null, Palette.CardShade);
        var rect = Rt(panel.gameObject);
        rect.anchorMin = BottomLeft;
        rect.anchorMax = BottomRight;
        rect.pivot = Bottom;
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = Vector2.Zero;
        panel.raycastTarget = false;
        var sync = go.AddComponent<SyncToBanner>();
        sync.bannerUiBackground = rect;
        sync.addHeight = BannerBackingMargin;
        // Out of sight until the ads manager reports a banner.
        panel.gameObject.SetActive(false);
        var clearance = hud.GetComponent<BannerClearance>();
        if (clearance != null) clearance.bannerBackground = rect;
        return sync;
    }

    internal static UIGamePlayScreen Build(Transform root, LevelConfigSO config, UIManager manager, out Text moveNoti)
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
        RankBarLayout.Build(t, new Vector2(0f, -250f));

        // The limit of the level, large under the bar.
        var moves = Label("MoveCount", t, "", 86f, Palette.Ink, bold: true);
        Box(moves.gameObject, Top, new Vector2(0f, -370f), new Vector2(760f, 120f));
        moves.shadowColor = new Color(1f, 1f, 1f, 0.8f);
        moves.shadowOffset = new Vector2(0f, -4f);
        manager.txtMoveCount = moves;
        var time = Label("TimeLimit", t, "", 86f, Palette.Ink, bold: true);
        Box(time.gameObject, Top, new Vector2(0f, -370f), new Vector2(760f, 120f));
        time.shadowColor = new Color(1f, 1f, 1f, 0.8f);
        time.shadowOffset = new Vector2(0f, -4f);
        manager.txtTimeLimit = time;
        moves.gameObject.AddComponent<LowLimitWarning>().label = moves;
        time.gameObject.AddComponent<LowLimitWarning>().label = time;

        // Where the camera fit keeps the board: nothing is drawn here, it only marks the space.
        var boardArea = Node("BoardArea", t);
        Rt(boardArea).Stretch(BoardAreaSide, BoardAreaBottom, BoardAreaSide, BoardAreaTop);
        hud.boardArea = Rt(boardArea);

        moveNoti = Label("MoveNoti", t, "", 76f, Palette.Green, bold: true);
        Box(moveNoti.gameObject, Top, new Vector2(0f, -480f), new Vector2(400f, 100f));
        moveNoti.outlineColor = Color.white;
        moveNoti.outlineWidth = 5f;
        moveNoti.gameObject.SetActive(false);

        // Bottom: level and skin shortcuts in the corners, boosters centred between them, on one
        // bar along the bottom edge that rises above the banner while it shows.
        var bar = Node("BottomBar", t);
        var barRect = Rt(bar);
        barRect.anchorMin = BottomLeft;
        barRect.anchorMax = BottomRight;
        barRect.pivot = Bottom;
        barRect.anchoredPosition = Vector2.Zero;
        barRect.sizeDelta = Vector2.Zero;
        var clearance = go.AddComponent<BannerClearance>();
        clearance.content = barRect;
        clearance.contentBottom = BottomBarLowestEdge;
        var b = bar.transform;
        hud.symbolNote = BuildSymbolNote(b);

        var levels = IconButton("LevelButton", b, BottomLeft, new Vector2(110f, 250f), 132f, Palette.Card, "levels", Palette.Blue);
        levels.onClick += hud.LevelSelection_Click;
        var skins = IconButton("SkinButton", b, BottomRight, new Vector2(-110f, 250f), 132f, Palette.Card, "skin", Palette.Purple);
        skins.onClick += hud.Skin_Click;

        var row = Node("Boosters", b);
        Box(row, Bottom, new Vector2(0f, 250f), new Vector2(720f, 260f));
        var boom = Booster("Boom", row.transform, -230f, Palette.Coral, "bomb", hud.Boom_Click);
        var timeB = Booster("Time", row.transform, 0f, Palette.Teal, "time", hud.Time_Click);
        var move = Booster("Move", row.transform, 230f, Palette.Purple, "moves", hud.Move_Click);
        (hud.boomCG, hud.txtBoomPrice, hud.boomNotice, hud.txtBoomNotice, hud.boomCoin, hud.boomVideo, hud.boomCountdown) = boom;
        (hud.timeCG, hud.txttimePrice, hud.timeNotice, hud.txtTimeNotice, hud.timeCoin, hud.timeVideo, hud.timeCountdown) = timeB;
        (hud.moveCG, hud.txtmovePrice, hud.moveNotice, hud.txtMoveNotice, hud.moveCoin, hud.moveVideo, hud.moveCountdown) = move;
        return hud;
    }

    /// <summary>The one-line note on the face symbols, a pill just above the booster row; hidden until needed.</summary>
    private static SymbolNote BuildSymbolNote(Transform bar)
    {
        var pill = Panel("SymbolNote", bar, Bottom, new Vector2(0f, 440f), new Vector2(1000f, 76f), new Color(1f, 1f, 1f, 0.92f), 38f);
        pill.raycastTarget = false;
        var text = Label("Text", pill.transform, GameTexts.SymbolNote, 36f, Palette.Ink, bold: true);
        Stretch(text.gameObject);
        text.raycastTarget = false;
        var note = pill.gameObject.AddComponent<SymbolNote>();
        note.group = pill.gameObject.AddComponent<CanvasGroup>();
        pill.gameObject.SetActive(false);
        return note;
    }

    private static (CanvasGroup cg, Text price, GameObject badge, Text badgeText, GameObject coin, GameObject video, Image dial)
        Booster(string name, Transform parent, float x, Color color, string icon, Action onClick)
    {
        const float size = 184f;
        var go = Node(name + "Booster", parent);
        Box(go, Center, new Vector2(x, 10f), new Vector2(size, size));
        var cg = go.AddComponent<CanvasGroup>();
        var button = ClickSound(go.AddComponent<Button>());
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
}
