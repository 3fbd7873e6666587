/*
 * Runs the booster buttons and coin counter shown during play. StartLevel chooses the visible
 * buttons, lays them out and makes them useable, then for a resumed level restores any rest still
 * running from the saved snapshot. A click goes through Press, which settles the payment by free
 * booster, rewarded video or coins, and then Use, which triggers the session's effect and starts
 * the rest. Update drains the dials of resting buttons and makes each useable again when its time
 * is over. The countingDown flags and lastTimeUsing ticks carry this state between the steps,
 * while the coin counter runs separately from player data changes.
 */
using System.Globalization;
using games.core;
using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>The play HUD: booster buttons with badges, markers and rest dials, coin counter, leave and pause buttons.</summary>
public class UIGamePlayScreen : ScreenBase
{
    /// <summary>
    /// Being a long, it makes products such as boomTimmer * TICKS_IN_SECONDS 64-bit; as an int the
    /// product would overflow for a rest of 215 seconds or more.
    /// </summary>
    public const long TICKS_IN_SECONDS = 10000000;
    public const float RestingOpacity = 0.6f;
    public const float CoinCountSeconds = 0.7f;
    public const string BoosterPlacement = "get_booster";
    public const string RewardBoosterParameter = "reward_booster";

    public LevelConfigSO? levelConfig;
    public int boomPrice = 100, timePrice = 100, movePrice = 100;
    /// <summary>
    /// Rest after each use, in seconds.
    /// </summary>
    public int boomTimmer = 30, timeTimmer = 30, moveTimmer = 30;
    /// <summary>
    /// True while the matching button rests: the flag blocks its click and keeps Update working on
    /// its dial.
    /// </summary>
    public bool countingDown, countingDownTime, countingDownMove;
    /// <summary>
    /// Clock ticks of each booster's last use. Zero lies so far back that the rest counts as over.
    /// </summary>
    public long lastTimeUsingBoom, lastTimeUsingTime, lastTimeUsingMove;
    /// <summary>
    /// The balance the counter last headed for, which is where the next count starts.
    /// </summary>
    public int lastCoin;

    // Editor-set parts of the three booster buttons.
    public CanvasGroup? boomCG, timeCG, moveCG;
    public Text? txtBoomPrice, txttimePrice, txtmovePrice;
    public GameObject? boomNotice, timeNotice, moveNotice;
    public Text? txtBoomNotice, txtTimeNotice, txtMoveNotice;
    public GameObject? boomCoin, timeCoin, moveCoin;
    public GameObject? boomVideo, timeVideo, moveVideo;
    public Image? boomCountdown, timeCountdown, moveCountdown;
    public Text? coinAmountTxt;
    /// <summary>The part of the screen the HUD leaves free for the board.</summary>
    public RectTransform? boardArea;
    /// <summary>The one-time note on the ring and cross symbols.</summary>
    public SymbolNote? symbolNote;

    /// <summary>Centre-to-centre distance of the booster buttons; the shown ones are centred as a row.</summary>
    public float boosterSpacing = 230f;

    private static PlayerDataService Player => PlayerDataService.Instance;
    /// <summary>
    /// Can be null, so callers either test it or fall back to a default.
    /// </summary>
    private static GamePlayManager? Session => GamePlayManager.Instance;

    // ---- lifecycle ----------------------------------------------------------------------------

    protected override void Start()
    {
        SetText(txtBoomPrice, boomPrice.ToString(CultureInfo.InvariantCulture));
        SetText(txttimePrice, timePrice.ToString(CultureInfo.InvariantCulture));
        SetText(txtmovePrice, movePrice.ToString(CultureInfo.InvariantCulture));
        PlayerDataService.OnDataChanged += OnPlayerDataChanged;
        // Starting from zero makes the first call below count up from 0 to the current balance.
        lastCoin = 0;
        OnPlayerDataChanged();
    }

    /// <summary>
    /// The event belongs to the class, not to an instance, so without this it would keep the
    /// destroyed screen referenced and go on calling it.
    /// </summary>
    protected override void OnDestroy() => PlayerDataService.OnDataChanged -= OnPlayerDataChanged;

    protected override void Update()
    {
        if (!countingDown && !countingDownTime && !countingDownMove) return;
        long now = GetCurrentTime();
        // The flag is tested first, so an idle button's dial is left alone; SetBoomUseable clears
        // the flag, so the end of a rest is handled once.
        if (countingDown && Rest(now, lastTimeUsingBoom, boomTimmer, boomCountdown)) SetBoomUseable(true);
        if (countingDownTime && Rest(now, lastTimeUsingTime, timeTimmer, timeCountdown)) SetTimeUseable(true);
        if (countingDownMove && Rest(now, lastTimeUsingMove, moveTimmer, moveCountdown)) SetMoveUseable(true);
    }

    /// <summary>Drains the dial of a resting button; true once the rest is over.</summary>
    private static bool Rest(long now, long lastUse, int timer, Image? dial)
    {
        double elapsed = (now - lastUse) / (double)TICKS_IN_SECONDS;
        // With a timer of 30 and 12 seconds elapsed the dial shows 1 - 12/30 = 0.6. The clamp
        // keeps it full if the clock has moved back behind the last use, and a timer of zero skips
        // the division.
        if (dial != null) dial.fillAmount = timer > 0 ? (float)Math.Clamp(1.0 - elapsed / timer, 0.0, 1.0) : 0f;
        return elapsed >= timer;
    }

    // ---- level set-up -------------------------------------------------------------------------

    public void StartLevel(bool fromSave)
    {
        InitUI();
        // Ends any rest left from the previous level, clearing flags and dials, before a saved one
        // is restored.
        SetBoomUseable(true);
        SetTimeUseable(true);
        SetMoveUseable(true);
        if (!fromSave) return;

        var snapshot = Player.playingData;
        long now = GetCurrentTime();
        lastTimeUsingBoom = snapshot.lastTimeUsingBoom;
        lastTimeUsingMove = snapshot.lastTimeUsingMove;
        lastTimeUsingTime = snapshot.lastTimeUsingTime;

        // A use 12 seconds ago with a 30-second timer still rests; at exactly 30 seconds it is
        // over, matching the >= in Rest.
        bool boomRests = now - lastTimeUsingBoom < boomTimmer * TICKS_IN_SECONDS;
        bool moveRests = now - lastTimeUsingMove < moveTimmer * TICKS_IN_SECONDS;
        bool timeRests = now - lastTimeUsingTime < timeTimmer * TICKS_IN_SECONDS;
        SetBoomUseable(!boomRests);
        SetMoveUseable(!moveRests);
        SetTimeUseable(!timeRests);
        // Set here because the Set...Useable methods only ever clear these flags; without it a
        // restored button would look dimmed but accept clicks and never recover through Update.
        countingDown = boomRests;
        countingDownMove = moveRests;
        countingDownTime = timeRests;
        // Show the resumed rest at once rather than a full dial for a frame.
        Update();
    }

    /// <summary>Which booster buttons the level shows.</summary>
    public void InitUI()
    {
        var session = Session;
        int level = Player.currentLevel;
        // Without a session the mode counts as Normal, which hides both the time and the move
        // booster.
        var mode = session?.gameMode ?? GameMode.Normal;
        bool tutorial = session != null && session.IsTutorialLevel();
        int startBoom = levelConfig?.startBoomLevel ?? 4;
        int startMove = levelConfig?.startBoosterMoveLevel ?? 11;

        bool boom = level >= startBoom;
        bool time = mode == GameMode.LimitTime && !tutorial;
        bool move = mode == GameMode.LimitMove && !tutorial && level >= startMove;
        if (session != null)
        {
            // A booster's own tutorial shows its button even where the level number or the
            // tutorial check above would hide it, but only in the matching mode.
            if (mode == GameMode.LimitMove && session.tutBoosterMove) move = true;
            if (mode == GameMode.LimitTime && session.tutBoosterTime) time = true;
        }

        SetShown(boomCG, boom);
        SetShown(timeCG, time);
        SetShown(moveCG, move);
        // Must follow the visibility changes, since the row is built from the buttons that are
        // active.
        ArrangeBoosters();
    }

    private void ArrangeBoosters()
    {
        var shown = new List<RectTransform>();
        foreach (var cg in new[] { boomCG, timeCG, moveCG })
            if (cg != null && cg.gameObject.activeSelf && cg.GetComponent<RectTransform>() is { } rect) shown.Add(rect);
        for (int i = 0; i < shown.Count; i++)
        {
            var p = shown[i].anchoredPosition;
            // Offsets are centred on zero: at a spacing of 230, three buttons stand at -230, 0 and
            // 230, two at -115 and 115, and one at 0. Dividing by 2f keeps the half step for even
            // counts.
            shown[i].anchoredPosition = new Vector2((i - (shown.Count - 1) / 2f) * boosterSpacing, p.Y);
        }
    }

    // ---- button states ------------------------------------------------------------------------

    public void RefreshBoosterStatus()
    {
        // Puts the default badge text back first, because Refresh writes a badge only when free
        // boosters remain.
        SetText(txtBoomNotice, GameTexts.BoosterBadge);
        SetText(txtTimeNotice, GameTexts.BoosterBadge);
        SetText(txtMoveNotice, GameTexts.BoosterBadge);
        var p = Player;
        Refresh(p.curentBoosterBomb, boomPrice, txtBoomNotice, boomCoin, boomVideo, p.currentCoin);
        Refresh(p.curentBoosterTime, timePrice, txtTimeNotice, timeCoin, timeVideo, p.currentCoin);
        Refresh(p.curentBoosterMove, movePrice, txtMoveNotice, moveCoin, moveVideo, p.currentCoin);
    }

    /// <summary>
    /// Checks free boosters, then coins, in the same order as Press, so the icon matches how a
    /// click will be paid. Coins equal to the price are enough.
    /// </summary>
    private static void Refresh(int free, int price, Text? badge, GameObject? coin, GameObject? video, int coins)
    {
        if (free > 0)
        {
            SetActive(coin, false);
            SetActive(video, false);
            SetText(badge, free.ToString(CultureInfo.InvariantCulture));
        }
        else if (coins < price)
        {
            SetActive(video, true);
            SetActive(coin, false);
        }
        else
        {
            SetActive(video, false);
            SetActive(coin, true);
        }
    }

    public void SetBoomUseable(bool useable)
    {
        // Only clears the flag; a caller that passes false must raise countingDown itself, as Use
        // and StartLevel do.
        if (useable) countingDown = false;
        SetUseable(useable, boomCG, boomCountdown, boomNotice);
    }

    public void SetTimeUseable(bool useable)
    {
        if (useable) countingDownTime = false;
        SetUseable(useable, timeCG, timeCountdown, timeNotice);
    }

    public void SetMoveUseable(bool useable)
    {
        if (useable) countingDownMove = false;
        SetUseable(useable, moveCG, moveCountdown, moveNotice);
    }

    private void SetUseable(bool useable, CanvasGroup? group, Image? dial, GameObject? badge)
    {
        if (group != null) group.alpha = useable ? 1f : RestingOpacity;
        // When a rest begins the dial is left as it is, and the next Update fills it.
        if (useable && dial != null) dial.fillAmount = 0f;
        SetActive(badge, useable);
        RefreshBoosterStatus();
    }

    // ---- resume snapshot ----------------------------------------------------------------------

    public void SaveBoosterSaveData()
    {
        var snapshot = Player.playingData;
        // Times of use are stored rather than time left, so time spent away from the level counts
        // towards the rest.
        snapshot.lastTimeUsingBoom = lastTimeUsingBoom;
        snapshot.lastTimeUsingTime = lastTimeUsingTime;
        snapshot.lastTimeUsingMove = lastTimeUsingMove;
    }

    public void ClearBoosterSaveData()
    {
        // Resets this screen's fields only; the snapshot gets the zeros when SaveBoosterSaveData
        // next runs. A button still resting becomes useable at the next Update.
        lastTimeUsingBoom = 0;
        lastTimeUsingTime = 0;
        lastTimeUsingMove = 0;
    }

    // ---- coin counter -------------------------------------------------------------------------

    public void OnPlayerDataChanged()
    {
        int from = lastCoin, to = Player.currentCoin;
        // Updated before the label check, so the balance is tracked even with no label.
        lastCoin = to;
        var label = coinAmountTxt;
        if (label == null) return;
        // A newer change takes over the counter from where the older one was heading.
        Tweens.Kill(label);
        // Going from 100 to 70 coins, the label reads 85 at v = 0.5 and ends on 70. Setting the
        // label as target is what lets the Kill above find this tween.
        Tweens.Value(0f, 1f, CoinCountSeconds, v => label.text = ((int)(from + (to - from) * v)).ToString(CultureInfo.InvariantCulture))
            .SetTarget(label);
    }

    // ---- booster presses ----------------------------------------------------------------------

    public void Boom_Click()
    {
        var session = Session;
        // Also refuses while the session reports a boom in use, whether or not the button is
        // resting.
        if (countingDown || (session != null && session.usingBoom)) return;
        Press(Booster.Boom);
    }

    public void Time_Click()
    {
        if (countingDownTime) return;
        Press(Booster.Time);
    }

    public void Move_Click()
    {
        if (countingDownMove) return;
        Press(Booster.Move);
    }

    /// <summary>
    /// The switches in Press and Use treat any value other than Boom and Time as Move, so a new
    /// booster needs its own case in each.
    /// </summary>
    private enum Booster { Boom, Time, Move }

    private void Press(Booster b)
    {
        var p = Player;
        int price = b switch { Booster.Boom => boomPrice, Booster.Time => timePrice, _ => movePrice };
        // Free boosters go first, so neither coins nor a video are spent while one remains.
        if (TakeFree(p, b))
        {
            p.Save();
            Use(b);
            return;
        }
        if (p.currentCoin < price)
        {
            var ads = Kernel.ResolveDirty<AdsManager>();
            if (ads == null || !ads.IsVideoAdsReady())
            {
                UIManager.Instance?.ShowNoVideoNoti(GameTexts.NoVideo);
                return;
            }
            string value = b switch { Booster.Boom => "bomb", Booster.Time => "time", _ => "move" };
            // Use runs from the callback, so the effect and the rest start only when the ad
            // manager invokes it; no coins are taken.
            ads.ShowVideoAds(() => Use(b), BoosterPlacement, new[] { new LogParameter(RewardBoosterParameter, value, 0) });
            return;
        }
        p.AddCoin(-price);
        Use(b);
        string item = b switch { Booster.Boom => "booster_boom", Booster.Time => "booster_time", _ => "booster_move" };
        EventTracking.LogEventSpendCoin("ingame", "coin", item, price, "booster");
    }

    private static bool TakeFree(PlayerDataService p, Booster b)
    {
        switch (b)
        {
            // The guard sends an empty stock to the default case, so the count is not lowered
            // below zero.
            case Booster.Boom when p.curentBoosterBomb > 0: p.curentBoosterBomb--; return true;
            case Booster.Time when p.curentBoosterTime > 0: p.curentBoosterTime--; return true;
            case Booster.Move when p.curentBoosterMove > 0: p.curentBoosterMove--; return true;
            default: return false;
        }
    }

    private void Use(Booster b)
    {
        var session = Session;
        long now = GetCurrentTime();
        switch (b)
        {
            case Booster.Boom:
                session?.Boom_Click();
                // Also refreshes the badges and icons of all three buttons, which brings the count
                // or balance just spent into view.
                SetBoomUseable(false);
                countingDown = true;
                lastTimeUsingBoom = now;
                break;
            case Booster.Time:
                session?.Time_Click();
                SetTimeUseable(false);
                countingDownTime = true;
                lastTimeUsingTime = now;
                break;
            default:
                session?.Move_Click();
                SetMoveUseable(false);
                countingDownMove = true;
                lastTimeUsingMove = now;
                break;
        }
    }

    // ---- other buttons ------------------------------------------------------------------------

    public void Restart_Click() => UIManager.Instance?.RetryClick();

    public void LevelSelection_Click()
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        ui.FadeInPanelBG();
        ui.LevelSelect_Click(UIManager.LastScreen.GamePlay);
    }

    public void Skin_Click()
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        ui.FadeInPanelBG();
        ui.Skin_Click(UIManager.LastScreen.GamePlay);
    }

    public void Pause_Click() => UIManager.Instance?.PauseClick();

    /// <summary>The local clock in ticks of 100 ns.</summary>
    public long GetCurrentTime() => Clock.Now.Ticks;

    // ---- helpers ------------------------------------------------------------------------------

    private static void SetShown(CanvasGroup? group, bool shown)
    {
        // Switches the whole object rather than the alpha, which SetUseable needs for dimming;
        // ArrangeBoosters reads this active state.
        if (group != null) group.gameObject.SetActive(shown);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null) go.SetActive(active);
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
