/*
 * Builds the skin shop's node tree in code and wires it to a UISkinningScreen component. Build
 * creates that component first, because the later steps store their nodes in its fields and
 * subscribe its methods to the buttons. Tabs fills the screen's tab states, Tile makes one
 * complete tile, and Copies turns that tile into the two arrays the screen keeps, with lengths
 * taken from Count. No state is kept here between calls; the static members are colours and the
 * tile size.
 */
using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>
/// The skin shop card: back, tab title and coins along the top, the three tabs, the scrolling
/// grid of tiles (those for sale first, then the prizes), and the random-purchase and
/// coins-for-a-video buttons along the bottom. There are as many tiles of each kind as the
/// largest tab of <paramref name="skins"/> needs.
/// </summary>
internal static class SkinScreenLayout
{
    /// <summary>
    /// The three border colours are handed to the tile's UISkinItem as its normal, hide and
    /// selected colours. BorderNormal is also the tint the border starts with, and BorderSelected
    /// fills the disc behind the check.
    /// </summary>
    public static readonly Color BorderNormal = new(0.88f, 0.89f, 0.93f);
    public static readonly Color BorderHide = new(0.76f, 0.70f, 0.93f);
    public static readonly Color BorderSelected = new(0.24f, 0.75f, 0.42f);
    /// <summary>
    /// PrizeFace colours a tile's face only in the LockedPrize state. PrizeInk tints the picture in
    /// that state and also fills the question-mark disc.
    /// </summary>
    public static readonly Color PrizeFace = new(0.94f, 0.92f, 0.99f);
    public static readonly Color PrizeInk = new(0.56f, 0.47f, 0.85f);
    public static readonly Color PriceFace = new(1f, 0.95f, 0.82f);
    public static readonly Color PriceInk = new(0.66f, 0.45f, 0.08f);

    /// <summary>
    /// Used both for the grid's cells and for the tile's own box, so the two stay equal. Four cells
    /// and three gaps of 20 take 840 + 60 = 900, the card's 980 less 40 on either side; a wider
    /// cell needs a new column count, gap or margin.
    /// </summary>
    private static readonly Vector2 Cell = new(210f, 262f);

    /// <summary>
    /// Reads the collection only to size the tile arrays; no tile is tied to a particular skin
    /// here. The counts are taken once, so skins added to the collection later get no extra tiles
    /// from this code.
    /// </summary>
    internal static UISkinningScreen Build(Transform root, SkinCollectionSO skins)
    {
        var go = ScreenNode("SkinningScreen", root);
        var screen = go.AddComponent<UISkinningScreen>();
        // Nothing here adds a CanvasGroup, so it has to come from ScreenNode.
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        screen.skinCollection = skins;
        var card = Card(go.transform, new Vector2(980f, 1640f), new Vector2(0f, -20f));
        screen.card = Rt(card.gameObject);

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

        Tabs(card, screen);

        var (scroll, content) = ScrollGrid(card, new Vector4(40f, 250f, 40f, 300f), Cell, new Vector2(20f, 34f), 4);
        screen.rootContent = scroll;
        screen.itemContent = content.GetComponent<GridLayoutGroup>();

        // The first tile is built, the others are copies of it; sibling order is grid order.
        var first = Tile(content.transform);
        // Takes the largest tab, not the sum, because the tabs share these tiles: needs of 5, 9
        // and 3 give 9. The floor of 1 matters when nothing is for sale, since with 0 the built
        // tile would stay in the grid unnamed, without a click handler and in neither array.
        int coinTiles = Math.Max(1, Enumerable.Range(0, 3).Max(t => Count(skins, t, UnlockType.Coin)));
        int prizeTiles = Math.Max(1, Enumerable.Range(0, 3).Max(t => Count(skins, t, UnlockType.Random)));
        // Runs before the prize copies so that the tiles for sale come first in the grid. The
        // built tile becomes entry 0 here.
        screen.unlockWithCoin = Copies(first, content, "CoinItem", coinTiles, reuseFirst: true);
        // Clones only: reusing the built tile again would put one object in both arrays, rename it
        // and subscribe its click twice.
        screen.unlockRandom = Copies(first, content, "RandomItem", prizeTiles, reuseFirst: false);

        var random = WideButton("BuyRandom", card, Bottom, new Vector2(-215f, 130f), new Vector2(430f, 140f), Palette.Purple, "gift", GameTexts.Random, 50f);
        random.onClick += screen.BuyRandom;
        var price = Panel("Price", random.transform, TopRight, new Vector2(-40f, -2f), new Vector2(150f, 64f), Palette.Card, 32f);
        // Keeps the price pill from being a pointer target itself, so that a press on it is meant
        // for the button underneath.
        price.raycastTarget = false;
        Icon("CoinIcon", price.transform, new Vector2(0f, 0.5f), new Vector2(34f, 0f), 44f, "coin", Palette.Gold);
        var priceText = Label("Amount", price.transform, "0", 36f, Palette.Ink, bold: true);
        Box(priceText.gameObject, Center, new Vector2(20f, 0f), new Vector2(90f, 56f));
        screen.txtRandomPrice = priceText;
        screen.btnBuyRandom = random.gameObject;

        // The caption's number comes from CoinsForVideo, so changing that value changes the text
        // too.
        var video = WideButton("CoinVideo", card, Bottom, new Vector2(235f, 130f), new Vector2(410f, 140f), Palette.Green, "video",
            string.Format(System.Globalization.CultureInfo.InvariantCulture, GameTexts.CoinGain, UISkinningScreen.CoinsForVideo), 50f);
        video.onClick += screen.GetCoinAds;
        // Given the screen node rather than the card, and only after the card exists, so the
        // reveal is not laid out inside the card.
        screen.prizeReveal = PrizeRevealLayout.Build(go.transform);
        return screen;
    }

    /// <summary>
    /// The position in this array is the tab number passed to TabClick and the index into tabState,
    /// which must already have room for three entries. Count uses the same numbering (0 cube skins,
    /// 1 trails, otherwise wins), so reordering the tabs means changing both.
    /// </summary>
    private static void Tabs(Transform card, UISkinningScreen screen)
    {
        (string name, string text, string icon)[] tabs =
        [
            ("TabSkins", GameTexts.SkinTab, "skin"),
            ("TabTrails", GameTexts.TrailTab, "arrow_right"),
            ("TabWins", GameTexts.WinEffectTab, "star"),
        ];
        for (int i = 0; i < tabs.Length; i++)
        {
            // A copy for the click handler. The loop has a single i, so handlers capturing it
            // would all pass 3 once the loop has ended.
            int tab = i;
            var node = Node(tabs[i].name, card);
            // Offsets of -300, 0 and 300 with a width of 285 leave 15 between neighbouring tabs.
            Box(node, Top, new Vector2((i - 1) * 300f, -225f), new Vector2(285f, 100f));
            var bg = Img("Background", node.transform, Sprite.RoundedRect(50f), UISkinningScreen.TabOff);
            Stretch(bg.gameObject);
            var icon = Icon("Icon", node.transform, new Vector2(0f, 0.5f), new Vector2(52f, 0f), 52f, tabs[i].icon, UISkinningScreen.TabTextOff);
            var label = Label("Label", node.transform, tabs[i].text, 40f, UISkinningScreen.TabTextOff, bold: true);
            Box(label.gameObject, Center, new Vector2(26f, 0f), new Vector2(190f, 80f));
            var b = ClickSound(node.AddComponent<Button>());
            b.targetGraphic = bg;
            b.onClick += () => screen.TabClick(tab);
            // The values in each Set follow the order of the state names, Off then On. The nodes
            // above are created with the Off colours, so they already match that state.
            screen.tabState[i] = node.AddComponent<VisualState>()
                .States("Off", "On")
                .Set(bg, nameof(Image.color), UISkinningScreen.TabOff, UISkinningScreen.TabOn)
                .Set(icon, nameof(Image.color), UISkinningScreen.TabTextOff, UISkinningScreen.TabTextOn)
                .Set(label, nameof(Text.color), UISkinningScreen.TabTextOff, UISkinningScreen.TabTextOn);
        }
    }

    /// <summary>One tile: border, face, picture, the prize mark, the price tag, the check.</summary>
    private static UISkinItem Tile(Transform parent)
    {
        var tile = Node("SkinItem", parent);
        Box(tile, Center, Vector2.Zero, Cell);
        // The three border sprites have the same radius, so the colours assigned below are what
        // tells the states apart.
        var normal = Sprite.RoundedRect(38f);
        var hide = Sprite.RoundedRect(38f);
        var selected = Sprite.RoundedRect(38f);
        var border = Img("Border", tile.transform, normal, BorderNormal);
        Stretch(border.gameObject);
        // The radius of 30 is the border's 38 less the 8 of inset, which keeps the visible rim
        // even around the corners.
        var face = Img("Face", tile.transform, Sprite.RoundedRect(30f), Palette.Card);
        Stretch(face.gameObject, 8f);
        face.raycastTarget = false;
        var view = Img("View", tile.transform, SkinPictures.Placeholder, Color.white);
        Box(view.gameObject, Top, new Vector2(0f, -104f), new Vector2(172f, 172f));
        view.preserveAspect = true;
        view.raycastTarget = false;

        var mark = Img("Mark", tile.transform, Sprite.Circle, PrizeInk);
        Box(mark.gameObject, TopLeft, new Vector2(34f, -34f), new Vector2(54f, 54f));
        mark.outlineColor = Color.white;
        mark.outlineWidth = 5f;
        mark.raycastTarget = false;
        var question = Label("Question", mark.transform, "?", 38f, Color.white, bold: true);
        Stretch(question.gameObject);

        var priceTag = Panel("PriceTag", tile.transform, Bottom, new Vector2(0f, 36f), new Vector2(164f, 50f), PriceFace, 25f);
        priceTag.raycastTarget = false;
        Icon("CoinIcon", priceTag.transform, new Vector2(0f, 0.5f), new Vector2(28f, 0f), 40f, "coin", Palette.Gold);
        var price = Label("Price", priceTag.transform, "0", 34f, PriceInk, bold: true);
        Box(price.gameObject, Center, new Vector2(16f, 0f), new Vector2(110f, 46f));

        // Sits at the same anchor and offset as the price tag. The states below show at most one
        // of the two, so they do not overlap.
        var owned = Icon("Owned", tile.transform, Bottom, new Vector2(0f, 36f), 42f, "check", Palette.Green);

        var check = Img("Selected", tile.transform, Sprite.Circle, BorderSelected);
        Box(check.gameObject, TopRight, new Vector2(-10f, -10f), new Vector2(60f, 60f));
        check.outlineColor = Color.white;
        check.outlineWidth = 5f;
        check.raycastTarget = false;
        Icon("Check", check.transform, Center, Vector2.Zero, 36f, "check", Color.white);

        var button = tile.AddComponent<Button>();
        // The border is the tile's pointer surface, which is why the face, picture, mark, price
        // tag and check disc turn their raycastTarget off.
        button.targetGraphic = border;
        var item = tile.AddComponent<UISkinItem>();
        item.coinRequire = price;
        item.view = view;
        item.border = border;
        item.normal = normal;
        item.hide = hide;
        item.selected = selected;
        item.normalColor = BorderNormal;
        item.hideColor = BorderHide;
        item.selectedColor = BorderSelected;
        item.mark = mark.gameObject;
        item.selectedMark = check.gameObject;
        item.placeholder = Sprite.Icon("gift");
        item.button = button;
        // Locked prize: a lilac face and the gift in place of the picture. Owned: a plain face.
        // For sale: the price tag.
        item.state = tile.AddComponent<VisualState>()
            .States("LockedPrize", "Unlocked", "ForSale")
            .Set(face, nameof(Image.color), PrizeFace, Palette.Card, Palette.Card)
            .Set(view, nameof(Image.color), PrizeInk, Color.white, Color.white)
            .Show(priceTag, false, false, true)
            .Show(owned, false, true, false);
        return item;
    }

    /// <summary>
    /// Returns count tiles in grid order, named by index, such as CoinItem0 and CoinItem1. With
    /// reuseFirst a count of 3 means the built tile and two clones; without it, three clones. The
    /// built tile must already be a child of content, as only clones are given a parent here.
    /// </summary>
    private static UISkinItem[] Copies(UISkinItem first, RectTransform content, string name, int count, bool reuseFirst)
    {
        var tiles = new UISkinItem[count];
        for (int i = 0; i < count; i++)
        {
            var tile = reuseFirst && i == 0 ? first : EngineObject.Instantiate(first, content.transform);
            tile.name = name + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Subscribes the tile's own OnClick, so a press is handled by that tile and not by the
            // one it was copied from.
            if (tile.button != null) tile.button.onClick += tile.OnClick;
            tiles[i] = tile;
        }
        return tiles;
    }

    /// <summary>
    /// Counts the skins of one unlock type that a tab can show at once. For tab 0, sets holding 4
    /// and 7 matches give 7, not 11, and DefaultIfEmpty makes a collection without sets give 0
    /// where Max would throw.
    /// </summary>
    private static int Count(SkinCollectionSO skins, int tab, UnlockType type)
    {
        // Cube-skin sets are alternatives: the largest one decides.
        if (tab == 0) return skins.cubeSkinCollection.Select(s => s.skins.Count(x => x.UnlockType == type)).DefaultIfEmpty(0).Max();
        // The Cast gives both branches a common element type, so one Count serves trails and wins.
        // Any tab number other than 0 or 1 counts the wins.
        return (tab == 1 ? skins.trails.Cast<SkinItemConfig>() : skins.wins).Count(x => x.UnlockType == type);
    }
}
