/*
 * Builds the win screen as a tree of UI nodes and hands each part that changes at run time to a
 * UIWinScreen component. Build makes the root and that component first, then passes both the card
 * transform and the component to one private method per section, each of which stores its nodes in
 * the component's fields. The layout holds no state between calls and runs no animation itself;
 * clicks go straight to methods of the component. Sections that depend on the outcome are built up
 * front and left inactive, so the component must switch them on.
 */
using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>
/// The win card: stars and title, the reward icon over a turning burst of light, the five-part
/// progress track on a dark band with the percentage bubble, and, in the lower part of the card,
/// either the lucky draw, the skin box offer or the tap-to-continue hint. The coin counter sits at
/// the top right of the screen, where paid coins fly.
/// </summary>
internal static class WinScreenLayout
{
    internal static readonly Color Band = new(0.18f, 0.19f, 0.27f, 1f);
    internal static readonly Color Track = new(0.10f, 0.11f, 0.16f, 1f);
    internal static readonly Color Cell = new(0.23f, 0.25f, 0.35f, 1f);
    /// <summary>
    /// Sets the width of the bar and also the spread of the nodes along it, so a node stays above
    /// the matching point of the fill when this changes.
    /// </summary>
    internal const float TrackWidth = 700f;
    // The card ends above the native-ad panel under it.
    internal static readonly Vector2 CardSize = new(940f, 1260f);
    internal static readonly Vector2 CardCentre = new(0f, 130f);

    internal static UIWinScreen Build(Transform root)
    {
        var go = ScreenNode("WinScreen", root);
        var screen = go.AddComponent<UIWinScreen>();
        // Relies on ScreenNode having put a CanvasGroup on the root.
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        screen.coin = Sprite.Icon("coin");
        screen.skin = Sprite.Icon("skin");
        screen.mysterySkin = Sprite.Icon("mystery");
        WinRewardsAsset.Apply(screen);
        screen.fadePopup = false;
        screen.backdrop = Backdrop(go.transform);
        // Remembers the backdrop's built alpha, so the full dimming is still known after a fade
        // has changed the live value.
        screen.backdropAlpha = screen.backdrop.alpha;
        // The win effect plays around the card, over the dimmed board.
        ParticleSystem.InterfaceAnchor = screen.backdrop;

        CoinCounter(go.transform, screen);
        var card = Card(go.transform, CardSize, CardCentre);
        screen.card = Rt(card.gameObject);

        // The middle star is larger and 22 units higher than its neighbours: i = 0, 1, 2 gives x =
        // -150, 0, 150, with sizes 108, 140, 108. The names count from one, Star1 to Star3.
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 150f;
            float y = i == 1 ? -88f : -110f;
            float s = i == 1 ? 140f : 108f;
            Icon("Star" + (i + 1), card, Top, new Vector2(x, y), s, "star", Palette.Gold);
        }
        var title = Label("Title", card, GameTexts.LevelComplete, 66f, Palette.Ink, bold: true);
        Box(title.gameObject, Top, new Vector2(0f, -232f), new Vector2(800f, 90f));

        Reward(card, screen);
        ProgressTrack(card, screen);
        LuckyDraw(card, screen);
        SkinBox(card, screen);

        var hint = Label("TapToContinue", card, GameTexts.TapToContinue, 52f, Color.black, bold: true);
        // The position comes from the screen class, not from a number here, so the hint rests
        // where UIWinScreen says it starts.
        Box(hint.gameObject, Center, UIWinScreen.HintFrom, new Vector2(720f, 90f));
        hint.gameObject.SetActive(false);
        screen.txtTabToContinue = hint;

        var next = Label("NextReward", card, "", 46f, Palette.InkSoft, bold: true);
        Box(next.gameObject, Center, new Vector2(0f, -440f), new Vector2(760f, 80f));
        next.gameObject.SetActive(false);
        screen.txtNextReward = next;

        // The whole screen takes the continue tap, but only once the hint is up.
        var tap = Img("ContinueButton", go.transform, null, new Color(1f, 1f, 1f, 0f));
        Stretch(tap.gameObject);
        var proceed = ClickSound(tap.gameObject.AddComponent<Button>());
        proceed.targetGraphic = tap;
        // A scale of 1 means no change on press; a button as large as the screen should not
        // visibly shrink.
        proceed.pressedScale = 1f;
        proceed.onClick += screen.ContinuePlay;
        tap.gameObject.SetActive(false);
        screen.continueButton = proceed;
        // Hangs under the screen root, not the card, so moving, scaling or hiding the card leaves
        // the prize reveal alone.
        screen.prizeReveal = PrizeRevealLayout.Build(go.transform);
        return screen;
    }

    /// <summary>
    /// The counter is parented to the screen root and so stays put when the card moves. Its icon
    /// becomes endCoinAnim, the counterpart of the startCoinAnim that Reward takes from the reward
    /// icon.
    /// </summary>
    private static void CoinCounter(Transform parent, UIWinScreen screen)
    {
        var pill = Panel("Coins", parent, TopRight, new Vector2(-190f, -110f), new Vector2(300f, 100f), new Color(0f, 0f, 0f, 0.45f), 50f);
        var icon = Icon("CoinIcon", pill.transform, new Vector2(0f, 0.5f), new Vector2(50f, 0f), 88f, "coin", Palette.Gold);
        screen.endCoinAnim = icon.GetComponent<RectTransform>();
        var text = Label("CoinText", pill.transform, "0", 54f, Color.white, bold: true);
        Box(text.gameObject, Center, new Vector2(35f, 0f), new Vector2(190f, 90f));
        screen.txtCoin = text;
    }

    private static void Reward(Transform card, UIWinScreen screen)
    {
        var area = Node("Reward", card);
        Box(area, Top, new Vector2(0f, -445f), new Vector2(300f, 300f));
        // Made before the icon so that it lies behind it. At 520 units it is wider than its
        // 300-unit area and shows all round the 220-unit icon.
        var light = Icon("LightRotate", area.transform, Center, Vector2.Zero, 520f, "rays", new Color(1f, 0.84f, 0.35f, 0.75f));
        light.gameObject.AddComponent<Spin>().degreesPerSecond = 40f;
        screen.lightRotate = light.gameObject;
        var icon = Icon("FinalBoxReward", area.transform, Center, Vector2.Zero, 220f, "coin", Color.white);
        screen.finalBoxReward = icon;
        screen.startCoinAnim = icon.GetComponent<RectTransform>();

        var bubble = Panel("FinalAmountBubble", area.transform, Center, new Vector2(110f, -120f), new Vector2(220f, 96f), Palette.Orange, 48f);
        bubble.outlineColor = Color.white;
        bubble.outlineWidth = 6f;
        var amount = Label("FinalAmount", bubble.transform, "+0", 58f, Color.white, bold: true);
        Stretch(amount.gameObject);
        amount.shadowColor = new Color(0f, 0f, 0f, 0.2f);
        amount.shadowOffset = new Vector2(0f, -3f);
        // The screen receives the label, not the bubble. Activating the label alone shows nothing
        // while this parent is inactive, so the parent has to be switched on too.
        bubble.gameObject.SetActive(false);
        screen.finalAmount = amount;
    }

    private static void ProgressTrack(Transform card, UIWinScreen screen)
    {
        var band = Panel("ProgressBand", card, Top, new Vector2(0f, -735f), new Vector2(860f, 200f), Band, 40f);
        var holder = Node("ProgressRoot", band.transform);
        Box(holder, Center, new Vector2(0f, -12f), new Vector2(TrackWidth, 40f));
        screen.coinProgressTf = holder.transform;

        var track = Img("Track", holder.transform, Sprite.RoundedRect(20f), Track);
        Stretch(track.gameObject);
        var fill = Img("Fill", holder.transform, Sprite.RoundedRect(20f), Palette.Gold);
        Stretch(fill.gameObject);
        // Filled mode reveals the bar from its full-size rectangle instead of resizing it: a
        // fillAmount of 0.6 shows 420 of the 700 units.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        screen.skinProgress = fill;

        // Writes into coinProgress and nodeLabels and reads progressArray by the same index, so
        // the component must already hold all three with at least PartCount entries. Unlike bars
        // in LuckyDraw, they are not allocated here.
        for (int i = 0; i < UIWinScreen.PartCount; i++)
        {
            bool last = i == UIWinScreen.BoxPart;
            // Turns a fraction of the track into an offset from its middle: 0 gives -350, 0.5
            // gives 0 and 1 gives 350.
            float x = (screen.progressArray[i] - 0.5f) * TrackWidth;
            float size = last ? 112f : 84f;
            var node = Img("Node" + i, holder.transform, Sprite.Circle, UIWinScreen.NodeAhead);
            Box(node.gameObject, Center, new Vector2(x, 0f), new Vector2(size, size));
            node.outlineColor = Track;
            node.outlineWidth = 6f;
            screen.coinProgress[i] = node;
            // What the part pays, filled in from the reward table when the card opens.
            var pays = Label("Pays", holder.transform, "", 28f, last ? Palette.Purple : Palette.Gold, bold: true);
            // Hangs the label just under its node, whatever the node's size: y is -59 for a size
            // of 84 and -73 for 112. With a height of 32 that leaves a gap of one unit.
            Box(pays.gameObject, Center, new Vector2(x, -size / 2f - 17f), new Vector2(116f, 32f));
            screen.nodeLabels[i] = pays;
            var icon = Icon("Icon", node.transform, Center, Vector2.Zero, size * 0.7f, "coin", Palette.Gold);
            // Ordinary nodes are finished here; what follows applies to the box node alone.
            if (!last) continue;
            // Matches the second colour of the "Skin" state set up below, where each pair of
            // values follows the order "Coins", "Skin".
            icon.color = Palette.Purple;
            screen.lastNodeReward = icon;
            // A prize skin left to win makes the last node glow in the prize colour.
            screen.boxRewardState = node.gameObject.AddComponent<VisualState>()
                .States("Coins", "Skin")
                .Set(node, nameof(Image.outlineColor), Palette.Gold, Palette.Purple)
                .Set(icon, nameof(Image.color), Palette.Gold, Palette.Purple)
                .Set(pays, nameof(Text.color), Palette.Gold, Palette.Purple);
        }

        // Shares the holder's coordinates with the nodes, so the popup for a fraction p belongs at
        // x = (p - 0.5) * TrackWidth.
        var popup = Node("CoinProgressPopup", holder.transform);
        Box(popup, Center, new Vector2(0f, 85f), new Vector2(170f, 76f));
        var tip = Img("Tip", popup.transform, Sprite.RoundedRect(6f), Palette.Orange);
        Box(tip.gameObject, Bottom, new Vector2(0f, 0f), new Vector2(30f, 30f));
        // The angle is in radians. An eighth of a turn stands the square on its corner, and the
        // face drawn in the same colour hides the upper part, leaving a pointer.
        tip.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var face = Img("Face", popup.transform, Sprite.RoundedRect(38f), Palette.Orange);
        Stretch(face.gameObject);
        var percent = Label("PartPercent", popup.transform, "0%", 46f, Color.white, bold: true);
        Stretch(percent.gameObject);
        screen.coinProgressPopup = popup.GetComponent<RectTransform>();
        screen.partPercent = percent;
    }

    private static void LuckyDraw(Transform card, UIWinScreen screen)
    {
        var panel = Node("LuckyDraw", card);
        Box(panel, Center, new Vector2(0f, -420f), new Vector2(880f, 410f));
        var group = panel.AddComponent<CanvasGroup>();
        screen.rootLuckyDraw = group;

        int n = UIWinScreen.Multipliers.Length;
        // Sized from the multiplier table, so bars[k] is the cell that shows Multipliers[k].
        screen.bars = new Transform?[n];
        const float cellW = 108f, gap = 8f;
        for (int k = 0; k < n; k++)
        {
            // Centres the row for any count. Five cells would start at x = -232 and step by 116;
            // seven take 804 of the panel's 880 units, and eight would need 920 and overflow.
            float x = (k - (n - 1) / 2f) * (cellW + gap);
            var cell = Img("Cell" + k, panel.transform, Sprite.RoundedRect(22f), Cell);
            Box(cell.gameObject, Top, new Vector2(x, -55f), new Vector2(cellW, 96f));
            var glow = Img("Highlight", cell.transform, Sprite.RoundedRect(26f), Palette.Coral);
            // Negative insets push the highlight 8 units past the cell on each side, which makes
            // it a frame around the cell.
            Rt(glow.gameObject).Stretch(-8f, -8f, -8f, -8f);
            glow.outlineColor = Palette.Gold;
            glow.outlineWidth = 6f;
            glow.gameObject.SetActive(false);
            var label = Label("Multiplier", cell.transform, "x" + UIWinScreen.Multipliers[k], 44f, UIWinScreen.CellTextGrey, bold: true);
            Stretch(label.gameObject);
            // The highlight and the label are handed over just as children of this transform, so
            // check how UIWinScreen reaches them before renaming or reordering them.
            screen.bars[k] = cell.transform;
        }

        var amountRow = Node("AmountX", panel.transform);
        Box(amountRow, Top, new Vector2(0f, -150f), new Vector2(400f, 80f));
        Icon("Coin", amountRow.transform, new Vector2(0f, 0.5f), new Vector2(80f, 0f), 80f, "coin", Palette.Gold);
        var amountX = Label("Amount", amountRow.transform, "0", 68f, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
        Box(amountX.gameObject, Center, new Vector2(60f, 0f), new Vector2(240f, 90f));
        screen.amountX = amountX;

        // The 2 is a starting value for the text; the label is stored below so that it can be
        // rewritten.
        var getX = WideButton("GetXButton", panel.transform, Top, new Vector2(0f, -250f), new Vector2(560f, 120f), Palette.Green, "video", string.Format(System.Globalization.CultureInfo.InvariantCulture, GameTexts.ClaimMultiplier, 2), 56f);
        getX.onClick += screen.GetX;
        // Looks the text up by name inside the button. If WideButton named that child differently,
        // getX would silently become null.
        screen.getX = getX.transform.Find("Label")?.GetComponent<Text>();

        var normal = Node("GetNormalButton", panel.transform);
        Box(normal, Top, new Vector2(0f, -362f), new Vector2(360f, 72f));
        var normalGroup = normal.AddComponent<CanvasGroup>();
        var normalFace = Img("Face", normal.transform, Sprite.RoundedRect(38f), Palette.CardShade);
        Stretch(normalFace.gameObject);
        var claim = Label("Label", normal.transform, GameTexts.TakeBase, 40f, Palette.InkSoft, bold: true, TextAnchor.MiddleRight);
        // The word is right-aligned and the amount left-aligned, so they meet near the middle and
        // a longer number grows towards the coin, within its 90 units.
        Box(claim.gameObject, Center, new Vector2(-88f, 0f), new Vector2(150f, 64f));
        var baseAmount = Label("Amount", normal.transform, "0", 40f, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
        Box(baseAmount.gameObject, Center, new Vector2(52f, 0f), new Vector2(90f, 64f));
        Icon("Coin", normal.transform, Center, new Vector2(128f, 0f), 46f, "coin", Palette.Gold);
        var normalButton = ClickSound(normal.AddComponent<Button>());
        normalButton.targetGraphic = normalFace;
        normalButton.onClick += screen.GetNormal;
        // Inactive in its own right, so showing the lucky draw panel does not reveal this button;
        // it needs a separate activation.
        normal.SetActive(false);
        screen.getNormal = normalGroup;
        screen.amount = baseAmount;
        panel.SetActive(false);
    }

    private static void SkinBox(Transform card, UIWinScreen screen)
    {
        var panel = Node("OpenBox", card);
        // Occupies the same rectangle as the lucky draw panel, so the two must not be shown
        // together.
        Box(panel, Center, new Vector2(0f, -420f), new Vector2(880f, 410f));
        screen.openBoxRoot = panel.AddComponent<CanvasGroup>();

        var title = Label("Title", panel.transform, GameTexts.SkinBoxTitle, 56f, Palette.Purple, bold: true);
        Box(title.gameObject, Top, new Vector2(0f, -55f), new Vector2(700f, 90f));
        var open = WideButton("OpenBoxButton", panel.transform, Top, new Vector2(0f, -185f), new Vector2(560f, 130f), Palette.Purple, "video", GameTexts.OpenBox, 58f);
        open.onClick += screen.OpenBox;
        var decline = Node("LoseBoxButton", panel.transform);
        Box(decline, Top, new Vector2(0f, -322f), new Vector2(360f, 80f));
        // An invisible face gives the decline button a full-size target graphic while it looks
        // like plain text.
        var face = Img("Face", decline.transform, Sprite.RoundedRect(45f), new Color(1f, 1f, 1f, 0f));
        Stretch(face.gameObject);
        var label = Label("Label", decline.transform, GameTexts.NoThanks, 44f, Palette.InkSoft, bold: true);
        Stretch(label.gameObject);
        var button = ClickSound(decline.AddComponent<Button>());
        button.targetGraphic = face;
        button.onClick += screen.LoseBox;
        panel.SetActive(false);
    }
}
