using System.Collections;
using System.Globalization;
using games.core;
using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>
/// The skin shop: cube skins, trails and win effects in three tabs. Entries for sale are bought
/// for their price, prizes are won by the random purchase, coins come from a reward video, and a
/// tap on an owned entry puts it to use.
/// </summary>
public class UISkinningScreen : ScreenBase
{
    public const int CoinsForVideo = 300;
    public const int SubCoinAmount = 500;
    public const float CoinCountSeconds = 0.7f;
    public const float RandomStepSeconds = 0.2f;
    public const int RandomSteps = 8;
    public const string CoinVideoPlacement = "get_shop_coin";
    /// <summary>Room under the last row of tiles, so the shop's buttons never cover one.</summary>
    public const float GridBottomRoom = 100f;

    public static readonly Color TabOn = new(0.29f, 0.56f, 0.89f);
    public static readonly Color TabOff = new(0.90f, 0.91f, 0.95f);
    public static readonly Color TabTextOn = Color.white;
    public static readonly Color TabTextOff = new(0.35f, 0.38f, 0.47f);

    public Text? txtCoin;
    /// <summary>Each tab's look, cube skins, trails, win effects: state 1 selected, 0 not.</summary>
    public VisualState?[] tabState = new VisualState?[3];
    /// <summary>The tab title.</summary>
    public Text? txtLevel;
    public SkinCollectionSO? skinCollection;
    /// <summary>Tiles for the entries sold for coins, in grid order.</summary>
    public UISkinItem[] unlockWithCoin = [];
    /// <summary>Tiles for the prizes, after the coin tiles.</summary>
    public UISkinItem[] unlockRandom = [];
    public GameObject? btnBuyRandom;
    /// <summary>The random purchase's price label.</summary>
    public Text? txtRandomPrice;
    /// <summary>The scrolling page and the grid inside it.</summary>
    public ScrollRect? rootContent;
    public GridLayoutGroup? itemContent;
    /// <summary>The card that shows what the random purchase won.</summary>
    public PrizeReveal? prizeReveal;

    public int lastCoin;
    public int currentTab;
    public bool animating;

    private Coroutine? _roll;

    private static PlayerDataService Player => PlayerDataService.Instance;

    protected override void Start()
    {
        // The screen wakes with its first Show, which has already counted up from 0: keep that
        // value, or the next change would count from 0 again.
        PlayerDataService.OnDataChanged += UpdateCoin;
    }

    protected override void OnDestroy() => PlayerDataService.OnDataChanged -= UpdateCoin;

    public override void Show()
    {
        base.Show();
        TabClick(0);
        if (txtRandomPrice != null && skinCollection != null)
            txtRandomPrice.text = skinCollection.RandomBuyPricing.ToString(CultureInfo.InvariantCulture);
        UpdateCoin();
    }

    public override void Hide()
    {
        // A draw cut short by the screen going costs nothing and must not keep the shop locked; a
        // reveal cut short still leaves its prize in the grid, owned and chosen.
        if (_roll != null)
        {
            StopCoroutine(_roll);
            _roll = null;
            animating = false;
        }
        if (prizeReveal != null) prizeReveal.Finish();
        base.Hide();
    }

    public void TabClick(int tab)
    {
        if (animating) return;
        for (int i = 0; i < tabState.Length; i++)
        {
            if (tabState[i] is not { } vs || vs == null) continue;
            vs.oldState = vs._state;
            vs._state = i == tab ? 1 : 0;
            vs.forceSet = true;
            vs.RefreshState();
        }
        currentTab = tab;
        RefreshUI();
    }

    /// <summary>Fills the grid with the current tab's entries: those for sale first, then the prizes.</summary>
    public void RefreshUI()
    {
        if (txtLevel != null) txtLevel.text = currentTab switch { 2 => GameTexts.WinEffectTab, 1 => GameTexts.TrailTab, _ => GameTexts.SkinTab };

        var entries = Entries(currentTab);
        int coinIndex = 0, randomIndex = 0;
        bool prizeLeft = false;
        foreach (var config in entries)
        {
            if (config.UnlockType == UnlockType.Coin)
            {
                if (coinIndex >= unlockWithCoin.Length) { Overflow(config, "coin"); continue; }
                var tile = unlockWithCoin[coinIndex++];
                tile.gameObject.SetActive(true);
                InitSkin(tile, config);
            }
            else
            {
                if (randomIndex >= unlockRandom.Length) { Overflow(config, "prize"); continue; }
                var tile = unlockRandom[randomIndex++];
                tile.gameObject.SetActive(true);
                if (!InitSkin(tile, config)) prizeLeft = true;
            }
        }
        // Tiles this tab does not use are put away, or they would keep another tab's entries.
        for (int i = coinIndex; i < unlockWithCoin.Length; i++) unlockWithCoin[i].gameObject.SetActive(false);
        for (int i = randomIndex; i < unlockRandom.Length; i++) unlockRandom[i].gameObject.SetActive(false);
        if (btnBuyRandom != null) btnBuyRandom.SetActive(prizeLeft);
        Relayout();
    }

    /// <summary>Sets the tile up for <paramref name="config"/>, chosen or not; true when the entry is owned.</summary>
    public bool InitSkin(UISkinItem item, SkinItemConfig config)
    {
        bool unlocked = GameDefine.UNLOCK_ALL_SKINS || Player.UnlockedLSkin(config.id);
        int state = unlocked ? UISkinItem.Unlocked : config.UnlockType == UnlockType.Coin ? UISkinItem.ForSale : UISkinItem.LockedPrize;
        item.Init(state, config, this);
        item.SetSelect(config.id == ChosenId(currentTab));
        return unlocked;
    }

    public void BuySkin(UISkinItem item, SkinItemConfig config)
    {
        if (animating) return;
        if (Player.currentCoin < config.coin)
        {
            UIManager.Instance?.ShowNoVideoNoti(GameTexts.NeedMoreCoins);
            return;
        }
        Player.AddCoin(-config.coin);
        Player.UnlockSkin(config.id);
        item.Init(UISkinItem.Unlocked, config, this);
        Select(item, config);
        EventTracking.LogEventSpendCoin("shop", "coin", "item_" + config.id, config.coin, "skin");
    }

    /// <summary>Puts an owned entry to use in the current tab; a locked one, or any during a draw, is left alone.</summary>
    public void Select(UISkinItem item, SkinItemConfig config)
    {
        // During a draw the grid is the draw's: a tap on an owned tile would move the marks it rolls.
        if (animating || item.cache_state != UISkinItem.Unlocked) return;
        Choose(currentTab, config.id);
        RefreshUI();
    }

    private static void Choose(int tab, string id)
    {
        Debug.Log("set " + id);
        switch (tab)
        {
            case 0: Player.currentSkin = id; break;
            case 1: Player.currentTrail = id; break;
            default: Player.currentWinEff = id; break;
        }
    }

    public void BuyRandom()
    {
        if (animating || skinCollection is null) return;
        if (Player.currentCoin < skinCollection.RandomBuyPricing)
        {
            UIManager.Instance?.ShowNoVideoNoti(GameTexts.NeedMoreCoins);
            return;
        }
        var candidates = unlockRandom.Where(t => t.cache_state == UISkinItem.LockedPrize && t.gameObject.activeSelf).ToList();
        if (candidates.Count == 0) return; // nothing left to win: the button is hidden then
        animating = true;
        _roll = StartCoroutine(RandomRoll(candidates, skinCollection.RandomBuyPricing));
    }

    private IEnumerator RandomRoll(List<UISkinItem> candidates, int price)
    {
        UISkinItem picked = candidates[0];
        for (int step = 0; step < RandomSteps; step++)
        {
            AudioManager.PlaySFX(SoundFx.cubeclick);
            picked = candidates[GameRandom.Range(0, candidates.Count)];
            foreach (var c in candidates) c.SetSelect(ReferenceEquals(c, picked));
            yield return new WaitForSeconds(RandomStepSeconds);
        }
        _roll = null;
        AudioManager.PlaySFX(SoundFx.win);
        var config = picked.config!;
        int tab = currentTab;
        // Paid only now: a purchase cut short by closing the game costs nothing. Won, it is owned
        // and in use at once, so closing the game during the reveal loses nothing either.
        Player.AddCoin(-price);
        Player.UnlockSkin(config.id);
        Choose(tab, config.id);
        EventTracking.LogEventSpendCoin("shop", "coin", "item_random", price, "skin");
        // The tile lifts into the prize card; the grid takes it back owned and chosen once the
        // card settles, and only then is the shop pressable again.
        void Settled()
        {
            animating = false;
            picked.Init(UISkinItem.Unlocked, config, this);
            RefreshUI();
        }
        if (prizeReveal == null) Settled();
        else prizeReveal.Reveal(config, Heading(tab), picked.GetComponent<RectTransform>(), Settled);
    }

    /// <summary>The prize card's heading for a tab's entry.</summary>
    public static string Heading(int tab) => tab switch
    {
        1 => GameTexts.NewTrail,
        2 => GameTexts.NewWinEffect,
        _ => GameTexts.NewSkin,
    };

    public void GetCoinAds()
    {
        if (!Player.enableRewardAds)
        {
            Player.AddCoin(CoinsForVideo);
            return;
        }
        var ads = Kernel.ResolveDirty<AdsManager>();
        if (ads == null || !ads.IsVideoAdsReady())
        {
            UIManager.Instance?.ShowNoVideoNoti(GameTexts.NoVideo);
            return;
        }
        ads.ShowVideoAds(() =>
        {
            Player.AddCoin(CoinsForVideo);
            EventTracking.LogEventEarnCoin("reward_shop", "coin", CoinsForVideo);
        }, CoinVideoPlacement, Array.Empty<LogParameter>());
    }

    public override bool OnBack()
    {
        BackClick();
        return true;
    }

    public void BackClick()
    {
        if (animating) return;
        UIManager.Instance?.ShowLastScreen();
    }

    /// <summary>Developer button: takes coins away to try the not-enough-coins paths.</summary>
    public void SubCoin() => Player.AddCoin(-SubCoinAmount);

    /// <summary>Counts the coin label from the value it shows to the player's coins; runs while the screen is hidden too.</summary>
    public void UpdateCoin()
    {
        int from = lastCoin, to = Player.currentCoin;
        lastCoin = to;
        var label = txtCoin;
        if (label == null) return;
        Tweens.Kill(label);
        Tweens.Value(0f, 1f, CoinCountSeconds, v => label.text = ((int)(from + (to - from) * v)).ToString(CultureInfo.InvariantCulture))
            .SetEase(Ease.Linear)
            .SetTarget(label);
    }

    /// <summary>The entries of a tab: 0 the cube skins in use, 1 the trails, any other the win effects.</summary>
    public IReadOnlyList<SkinItemConfig> Entries(int tab)
    {
        if (skinCollection is null) return [];
        return tab switch
        {
            0 => skinCollection.skins,
            1 => skinCollection.trails,
            _ => skinCollection.wins,
        };
    }

    /// <summary>The id in use for a tab: the cube skin, the trail or the win effect.</summary>
    public static string ChosenId(int tab) => tab switch
    {
        0 => Player.currentSkin,
        1 => Player.currentTrail,
        _ => Player.currentWinEff,
    };

    private void Relayout()
    {
        if (itemContent != null)
        {
            var grid = itemContent;
            var rt = grid.GetComponent<RectTransform>();
            grid.fitContentHeight = true;
            grid.SetLayout();
            grid.fitContentHeight = false;
            if (rt != null) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, grid.PreferredHeight + GridBottomRoom);
            grid.SetLayout();
        }
        if (rootContent != null) rootContent.verticalNormalizedPosition = 1f;
    }

    private static void Overflow(SkinItemConfig config, string kind) =>
        Debug.LogError($"UISkinningScreen: no {kind} tile left for \"{config.id}\"; the layout needs more tiles");
}
