using System.Globalization;
using games.core;

namespace Kubrino.Game;

/// <summary>The cube skins as a grid: the skin in use is checked, an owned one is chosen with a tap.</summary>
public class UISkinningScreen : ScreenBase
{
    public Text? txtCoin;
    /// <summary>The tab title.</summary>
    public Text? txtLevel;
    /// <summary>The skins shown; when unset, the session's skin collection.</summary>
    public SkinCollectionSO? skinCollection;
    /// <summary>Template of one tile (inactive), copied under <see cref="itemContent"/>.</summary>
    public UISkinItem? itemTemplate;
    public RectTransform? itemContent;
    public int currentTab;

    private readonly List<UISkinItem> _items = new();

    public IReadOnlyList<UISkinItem> Items => _items;

    public override void Show()
    {
        base.Show();
        if (txtLevel != null) txtLevel.text = GameTexts.SkinTab;
        if (txtCoin != null) txtCoin.text = PlayerDataService.Instance.currentCoin.ToString(CultureInfo.InvariantCulture);
        Refresh();
    }

    /// <summary>Lays the tiles out again from the player's owned and chosen skins.</summary>
    public void Refresh()
    {
        var collection = skinCollection ?? GamePlayManager.Instance?.skinCollection;
        var skins = collection?.skins ?? new List<SkinItemConfig>();
        var player = PlayerDataService.Instance;
        string chosen = player.currentSkin;
        for (int i = 0; i < skins.Count; i++)
        {
            var tile = TileAt(i);
            if (tile == null) break;
            tile.gameObject.SetActive(true);
            var skin = skins[i];
            bool owned = GameDefine.UNLOCK_ALL_SKINS || skin.id == chosen || player.UnlockedLSkin(skin.id);
            tile.Init(skin, owned, skin.id == chosen, this);
        }
        for (int i = skins.Count; i < _items.Count; i++) _items[i].gameObject.SetActive(false);
    }

    private UISkinItem? TileAt(int index)
    {
        if (index < _items.Count) return _items[index];
        if (itemTemplate == null || itemContent == null) return null;
        var tile = Instantiate(itemTemplate, itemContent.transform);
        tile.name = "Skin" + index.ToString(CultureInfo.InvariantCulture);
        if (tile.button != null) tile.button.onClick += tile.OnClick;
        _items.Add(tile);
        return tile;
    }

    public void BackClick() => UIManager.Instance?.ShowLastScreen();
}
