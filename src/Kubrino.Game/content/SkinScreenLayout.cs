using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>The skin card: coins, the scrolling grid of skins and the inactive skin tile template.</summary>
internal static class SkinScreenLayout
{
    internal static UISkinningScreen Build(Transform root)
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
}
