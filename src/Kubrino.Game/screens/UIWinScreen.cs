using System.Collections;
using System.Globalization;
using games.core;
using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>
/// Shown after a won level. Every win fills half of the current part of a five-part progress bar;
/// a full part pays a reward: coins with a lucky-draw multiplier (the multiplier only for a reward
/// video), or, on the last part of the cycle, a skin box that unlocks a random prize skin for a
/// video. Paid coins fly to the counter; a coin reward then goes on to the next level by itself,
/// any other ending waits for the player's tap.
/// </summary>
public class UIWinScreen : ScreenBase
{
    public const int PartCount = WinRewardRules.PartCount;
    public const int BoxPart = WinRewardRules.BoxPart;
    public const int ProgressPerWin = WinRewardRules.ProgressPerWin;
    public const string GetCoinXPlacement = "GetCoinX";
    public const string OpenSkinBoxPlacement = "OpenSkinBox";
    public const string EarnPlacement = "reward_win";
    public const string SkinPicturePrefix = "Skins/";

    /// <summary>The draw's multiplier cells, left to right.</summary>
    public static readonly int[] Multipliers = WinRewardRules.Multipliers;
    /// <summary>Text of a cell the needle is not on.</summary>
    public static readonly Color CellTextGrey = new(191f / 255f, 191f / 255f, 191f / 255f, 1f);
    public static readonly Color NodeReached = Color.white;
    public static readonly Color NodeAhead = new(0.55f, 0.58f, 0.68f, 1f);
    // Icons are drawn in one colour: these stand for "the icon's own colours" of a picture shown in white.
    public static readonly Color CoinColor = new(1f, 0.784f, 0.239f, 1f);
    public static readonly Color PrizeColor = new(0.557f, 0.424f, 0.937f, 1f);

    // Sequence timings, seconds.
    public const float SetUpWait = 1f;
    public const float FillSeconds = 2f;
    public const float PartDoneWait = 0.5f;
    public const float PanelFadeSeconds = 0.3f;
    public const float PayWait = 0.5f;
    public const float CountSeconds = 0.7f;
    public const float AfterCountWait = 2f;
    public const float HintSeconds = 0.7f;
    public const float GetNormalDelay = 1.5f;
    public const float GetNormalFadeSeconds = 0.5f;
    public const float BubbleSeconds = 0.5f;
    public const float LowDwell = 0.13f;
    public const float HighDwell = 0.1f;
    /// <summary>The node a win filled swells by this much and back, over and over.</summary>
    public const float NodePulseScale = 1.18f;
    public const float NodePulseSeconds = 0.45f;
    /// <summary>The cell under a stopped needle grows to this size.</summary>
    public const float StoppedCellScale = 1.22f;
    public const float StoppedCellSeconds = 0.35f;
    /// <summary>A lit cell stands a little larger than the others.</summary>
    public const float LitCellScale = 1.08f;
    /// <summary>The claim button counts from the base reward up to the multiplied sum in this time.</summary>
    public const float ClaimCountSeconds = 0.8f;
    public static readonly Vector2 HintFrom = new(0f, -400f);
    public const float HintToY = -300f;

    public SkinCollectionSO? skinCollection;
    public Text? txtCoin;
    public Text? txtTabToContinue;
    /// <summary>On a win that pays nothing, what the next win brings.</summary>
    public Text? txtNextReward;
    /// <summary>Takes the tap that goes on; it is switched on with the hint.</summary>
    public Button? continueButton;
    public Image? skinProgress;
    public Text? partPercent;
    public RectTransform? coinProgressPopup;
    public Transform? coinProgressTf;
    public Image?[] coinProgress = new Image?[PartCount];
    /// <summary>Under each node, what its part pays: coins from <see cref="coinRewards"/>, or the box.</summary>
    public Text?[] nodeLabels = new Text?[PartCount];
    public float[] progressArray = [0.2f, 0.4f, 0.6f, 0.8f, 1f];
    public Image? lastNodeReward;
    public Sprite? coin, skin, mysterySkin;
    public int[] coinRewards = [50, 75, 100, 125, 150];
    public CanvasGroup? rootLuckyDraw;
    public Transform?[] bars = new Transform?[7];
    public Text? getX;
    public CanvasGroup? getNormal;
    public Text? amountX, amount;
    public Text? finalAmount;
    public Image? finalBoxReward;
    public CanvasGroup? openBoxRoot;
    public GameObject? lightRotate;
    public VisualState? boxRewardState;
    public RectTransform? startCoinAnim, endCoinAnim;
    /// <summary>The dimmed backdrop, faded in on its own; the card stays opaque and pops in over it.</summary>
    public Image? backdrop;
    public float backdropAlpha = 0.72f;
    /// <summary>The card that shows the skin the box gave.</summary>
    public PrizeReveal? prizeReveal;

    public bool alreadyGetReward;
    public bool receveingReward;
    public bool waitGetReward;
    public Coroutine? routineLuckyDraw;
    public int totalcoinGet;
    public int curCoinReward;
    public int curX;

    private Coroutine? _sequence;
    private Coroutine? _reveal;
    private bool _revealPending;
    private Transform? _pulsing;
    private bool _countingUp;
    /// <summary>The node pulsing for the part this win filled, or none.</summary>
    public Transform? PulsingNode => _pulsing;
    /// <summary>Index of the cell under the needle.</summary>
    public int NeedleIndex { get; private set; }
    /// <summary>The skin the last box gave, for the look and for tests.</summary>
    public SkinItemConfig? WonSkin { get; private set; }

    private static PlayerDataService Player => PlayerDataService.Instance;
    private static AdsManager? Ads => Kernel.ResolveDirty<AdsManager>();
    private SkinCollectionSO? Skins => skinCollection ?? GamePlayManager.Instance?.skinCollection;

    public override void Show()
    {
        base.Show();
        // A card fading in would let the win effect behind it show through, as if drawn over it.
        if (backdrop != null)
        {
            Tweens.Kill(backdrop);
            backdrop.alpha = 0f;
            Tweens.Fade((IAlphaTarget)backdrop, backdropAlpha, showAnimTime);
        }
        StopAll();
        _sequence = StartCoroutine(WinSequence());
    }

    public override void Hide()
    {
        StopAll();
        base.Hide();
    }

    // A new run starts clean: no routine of the last one, and no late step of its tweens (such as
    // the base-reward button appearing).
    private void StopAll()
    {
        if (_reveal != null) StopCoroutine(_reveal);
        _reveal = null;
        _revealPending = false;
        if (prizeReveal != null) prizeReveal.Finish();
        StopLuckyDraw();
        if (_sequence != null) StopCoroutine(_sequence);
        _sequence = null;
        Tweens.Kill(this);
        StopPulse();
        _countingUp = false;
        foreach (var cell in bars)
        {
            if (cell == null) continue;
            Tweens.Kill(cell);
            cell.localScale = Vector3.One;
        }
    }

    private void StopPulse()
    {
        if (_pulsing == null) return;
        Tweens.Kill(_pulsing);
        _pulsing.localScale = Vector3.One;
        _pulsing = null;
    }

    // ---- the win sequence ---------------------------------------------------------------------

    private IEnumerator WinSequence()
    {
        var progress = Progress();
        int part = progress.currentPart;
        int p = progress.currentPartProgress;
        var left = SkinsLeftToWin();
        bool skinsLeft = left.Count > 0;
        var step = WinRewardRules.Win(part, p, skinsLeft, coinRewards);

        // 1. start
        alreadyGetReward = false;
        SetActive(lightRotate, false);
        SetActive(finalAmount?.transform.parent?.gameObject, false);
        SetActive(txtTabToContinue?.gameObject, false);
        SetActive(txtNextReward?.gameObject, false);
        SetActive(continueButton?.gameObject, false);
        SetCoinText(Player.currentCoin);
        for (int i = 0; i < coinProgress.Length; i++)
            if (coinProgress[i] is { } node) node.color = i < part ? NodeReached : NodeAhead;
        yield return null;

        // 2. the bubble over this part's node, the bar where this part stands
        int t = step.To;
        if (coinProgressPopup != null && coinProgress[part] is { } current)
        {
            var nodeRt = current.GetComponent<RectTransform>();
            if (nodeRt != null) coinProgressPopup.anchoredPosition = new Vector2(nodeRt.anchoredPosition.X, coinProgressPopup.anchoredPosition.Y);
        }
        SetPercent(p);
        float fillFrom = WinRewardRules.BarFill(progressArray, part, p);
        float fillTo = WinRewardRules.BarFill(progressArray, part, t);
        if (skinProgress != null) skinProgress.fillAmount = fillFrom;

        // 3. what the cycle's last node and this part's reward show
        if (lastNodeReward != null) lastNodeReward.sprite = skinsLeft ? skin : coin;
        if (boxRewardState != null) boxRewardState.state = skinsLeft ? 1 : 0;
        bool boxPart = WinRewardRules.BoxOffered(part, skinsLeft);
        bool complete = step.Complete;
        ShowNodeLabels(skinsLeft);
        if (finalBoxReward != null) ShowReward(boxPart ? mysterySkin : coin);
        if (!boxPart && complete) SetActive(lightRotate, true);

        // 4. the panels wait, invisible, for a full part
        PreparePanel(rootLuckyDraw, complete && !boxPart);
        PreparePanel(openBoxRoot, complete && boxPart);
        SetActive(getNormal?.gameObject, false);
        yield return new WaitForSeconds(SetUpWait);

        // 5. the bar fills
        Tweens.Value(0f, 1f, FillSeconds, v =>
        {
            SetPercent((int)(p + (t - p) * v));
            if (skinProgress != null) skinProgress.fillAmount = fillFrom + (fillTo - fillFrom) * v;
        }).SetEase(Ease.Linear).SetTarget(this).OnComplete(() =>
        {
            if (complete && partPercent != null) partPercent.text = boxPart ? GameTexts.ProgressSkin : GameTexts.ProgressCoins;
        });
        yield return new WaitForSeconds(FillSeconds);

        // 6. not full yet: keep the progress, show the hint
        if (!complete)
        {
            progress.currentPartProgress = t;
            yield return new WaitForSeconds(PartDoneWait);
            ShowNextReward(step.Coins, boxPart);
            ShowHint();
            yield break;
        }

        // 7. the part is complete. Its progress is cleared only with the advance in step 11: a game
        // closed during the draw or the box (which saves the profile) would otherwise keep an
        // emptied part whose reward was never paid.
        if (coinProgressTf != null) Tweens.PunchScale(coinProgressTf, new Vector3(0.1f), 1f, 3, 0.3f);
        receveingReward = false;
        if (coinProgress[part] is { } done)
        {
            done.color = NodeReached;
            Pulse(done.transform);
        }
        yield return new WaitForSeconds(PartDoneWait);

        if (boxPart)
        {
            // 8. the skin box
            FadePanel(openBoxRoot, 1f);
            waitGetReward = true;
            while (waitGetReward) yield return null;
            SetActive(openBoxRoot?.gameObject, false);
            // The won skin's card is out: the hint waits until it has settled onto the win card.
            while (Revealing) yield return null;
        }
        else
        {
            // 9. the lucky draw
            FadePanel(rootLuckyDraw, 1f);
            routineLuckyDraw = StartCoroutine(LuckyDraw(step.Coins));
            waitGetReward = true;
            while (waitGetReward) yield return null;
            // The claim button counts up to the sum first.
            while (_countingUp) yield return null;
            FadePanel(rootLuckyDraw, 0f);
            yield return new WaitForSeconds(PanelFadeSeconds);
            SetActive(rootLuckyDraw?.gameObject, false);

            // 10. pay
            int oldCoins = Player.currentCoin;
            Player.AddCoin(totalcoinGet);
            int newCoins = Player.currentCoin;
            if (startCoinAnim != null && endCoinAnim != null) CoinEffect.DoAnim(startCoinAnim, endCoinAnim);
            AudioManager.PlaySFX(SoundFx.getCoin);
            yield return new WaitForSeconds(PayWait);
            Tweens.Value(oldCoins, newCoins, CountSeconds, v => SetCoinText((int)v)).SetEase(Ease.Linear).SetTarget(this)
                .OnComplete(() => SetCoinText(newCoins));
            yield return new WaitForSeconds(AfterCountWait);
        }

        // 11. on to the next part of the cycle
        progress.currentPartProgress = 0;
        progress.currentPart = step.NextPart;
        Player.Save();
        if (!boxPart)
        {
            _sequence = null;
            ContinuePlay();
            yield break;
        }
        yield return new WaitForSeconds(PartDoneWait);
        ShowHint();
    }

    /// <summary>Each node's label from the reward table; the last shows the box while a prize skin is left to win.</summary>
    private void ShowNodeLabels(bool skinsLeft)
    {
        for (int i = 0; i < nodeLabels.Length && i < coinRewards.Length; i++)
        {
            if (nodeLabels[i] is not { } label) continue;
            label.text = WinRewardRules.BoxOffered(i, skinsLeft) ? GameTexts.NodeBox : coinRewards[i].ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The node of the part this win filled swells and settles, over and over, while the card shows.</summary>
    private void Pulse(Transform node)
    {
        StopPulse();
        _pulsing = node;
        node.localScale = Vector3.One;
        Tweens.Scale(node, NodePulseScale, NodePulseSeconds).SetEase(Ease.InOutSine).SetLoops(-1, TweenLoop.Yoyo);
    }

    /// <summary>The next win fills this part: it pays the part's coins, or the box on the box part.</summary>
    private void ShowNextReward(int coins, bool boxPart)
    {
        if (txtNextReward == null) return;
        txtNextReward.text = boxPart
            ? GameTexts.NextWinBox
            : string.Format(CultureInfo.InvariantCulture, GameTexts.NextWinCoins, coins);
        txtNextReward.gameObject.SetActive(true);
        Tweens.Kill(txtNextReward);
        var c = txtNextReward.color;
        txtNextReward.color = new Color(c.r, c.g, c.b, 0f);
        Tweens.Fade((IColorTarget)txtNextReward, 1f, HintSeconds);
    }

    /// <summary>12. The tap-to-continue hint rises and fades in; the screen then waits for the tap.</summary>
    private void ShowHint()
    {
        _sequence = null;
        SetActive(continueButton?.gameObject, true);
        if (txtTabToContinue == null) return;
        txtTabToContinue.gameObject.SetActive(true);
        Tweens.Kill(txtTabToContinue);
        txtTabToContinue.color = new Color(0f, 0f, 0f, 0f);
        Tweens.Fade((IColorTarget)txtTabToContinue, 1f, HintSeconds);
        var rt = txtTabToContinue.GetComponent<RectTransform>();
        if (rt == null) return;
        Tweens.Kill(rt);
        rt.anchoredPosition = HintFrom;
        UiTweens.AnchorPos(rt, new Vector2(HintFrom.X, HintToY), HintSeconds);
    }

    /// <summary>
    /// The saved progress, brought into range: an edited or damaged profile may hold any numbers,
    /// and they index the bar's parts.
    /// </summary>
    private static WinGameProgress Progress()
    {
        var player = Player;
        var progress = player.winGameProgress ??= new WinGameProgress();
        var (part, percent, damaged) = WinRewardRules.Clamp(progress.currentPart, progress.currentPartProgress);
        if (damaged)
        {
            Debug.LogWarning($"UIWinScreen: saved win progress part {progress.currentPart}, {progress.currentPartProgress}% is out of range; using part {part}, {percent}%");
            progress.currentPart = part;
            progress.currentPartProgress = percent;
        }
        return progress;
    }

    /// <summary>The prize cube skins of the set in use that the player does not own yet.</summary>
    public List<SkinItemConfig> SkinsLeftToWin()
    {
        var list = Skins?.skins ?? [];
        var player = Player;
        return list.Where(s => s.UnlockType == UnlockType.Random && !player.UnlockedLSkin(s.id)).ToList();
    }

    // ---- the lucky draw -----------------------------------------------------------------------

    private IEnumerator LuckyDraw(int c)
    {
        curCoinReward = c;
        SetText(amountX, c);
        SetText(amount, c);
        yield return null;

        NeedleIndex = 0;
        var button = getNormal;
        Tweens.DelayedCall(GetNormalDelay, () =>
        {
            receveingReward = false;
            if (button == null) return;
            button.gameObject.SetActive(true);
            button.alpha = 0f;
            Tweens.Fade(button, 1f, GetNormalFadeSeconds).SetUnscaled();
        }, unscaled: true).SetTarget(this);

        while (true)
        {
            int i = NeedleIndex;
            for (int k = 0; k < bars.Length; k++)
            {
                var cell = bars[k];
                if (cell == null) continue;
                if (cell.childCount > 0) cell.GetChild(0).gameObject.SetActive(k == i);
                cell.localScale = new Vector3(k == i ? LitCellScale : 1f);
                if (cell.childCount > 1 && cell.GetChild(1).GetComponent<Text>() is { } label)
                    label.color = k == i ? Color.white : CellTextGrey;
            }
            curX = Multipliers[i];
            SetText(amountX, WinRewardRules.VideoPayment(c, i));
            if (getX != null) getX.text = string.Format(CultureInfo.InvariantCulture, GameTexts.ClaimMultiplier, curX);
            AudioManager.PlaySFX(SoundFx.counting);
            yield return new WaitForSeconds(curX <= 3 ? LowDwell : HighDwell);
            NeedleIndex = WinRewardRules.NextNeedle(i);
        }
    }

    private void StopLuckyDraw()
    {
        if (routineLuckyDraw != null) StopCoroutine(routineLuckyDraw);
        routineLuckyDraw = null;
    }

    /// <summary>The needle has stopped: its cell grows, so the player sees what was drawn.</summary>
    private void GrowStoppedCell()
    {
        if (NeedleIndex < 0 || NeedleIndex >= bars.Length || bars[NeedleIndex] is not { } cell) return;
        Tweens.Kill(cell);
        Tweens.Scale(cell, StoppedCellScale, StoppedCellSeconds).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// The claim button counts from the base reward up to the paid sum. The reward arrives while the
    /// video is still up, so the count waits for the player to be back on the card.
    /// </summary>
    private void CountUpOnClaim(int from, int to)
    {
        if (getX == null || to <= from) return;
        _countingUp = true;
        StartCoroutine(CountUp(getX, from, to));
    }

    private IEnumerator CountUp(Text label, int from, int to)
    {
        label.text = string.Format(CultureInfo.InvariantCulture, GameTexts.CoinGain, from);
        while (Ads is { } ads && ads.IsVideoShowing()) yield return null;
        int shown = from;
        for (float t = 0f; t < ClaimCountSeconds; t += Time.deltaTime)
        {
            int n = from + (int)((to - from) * Easing.Evaluate(Ease.OutCubic, t / ClaimCountSeconds));
            if (n != shown)
            {
                shown = n;
                label.text = string.Format(CultureInfo.InvariantCulture, GameTexts.CoinGain, n);
            }
            yield return null;
        }
        label.text = string.Format(CultureInfo.InvariantCulture, GameTexts.CoinGain, to);
        AudioManager.PlaySFX(SoundFx.counting);
        _countingUp = false;
    }

    /// <summary>Takes the base reward.</summary>
    public void GetNormal()
    {
        if (alreadyGetReward) return;
        StopLuckyDraw();
        GrowStoppedCell();
        Getcoin(curCoinReward);
    }

    /// <summary>Takes the multiplier under the needle, for a reward video.</summary>
    public void GetX()
    {
        var ads = Ads;
        if (ads == null || !ads.IsVideoAdsReady())
        {
            UIManager.Instance?.ShowNoVideoNoti(GameTexts.NoVideo);
            return;
        }
        if (receveingReward || alreadyGetReward) return;
        receveingReward = true;
        StopLuckyDraw();
        GrowStoppedCell();
        int needle = NeedleIndex;
        ads.ShowVideoAds(() =>
        {
            // The base reward may have been taken while the video played: then nothing was earned.
            if (alreadyGetReward) return;
            int paid = WinRewardRules.VideoPayment(curCoinReward, needle);
            Getcoin(paid);
            CountUpOnClaim(curCoinReward, paid);
            EventTracking.LogEventEarnCoin(EarnPlacement, "coin", paid);
        }, GetCoinXPlacement, Array.Empty<LogParameter>());
    }

    public void Getcoin(int amount)
    {
        if (alreadyGetReward) return;
        alreadyGetReward = true;
        receveingReward = true;
        if (finalAmount != null)
        {
            finalAmount.text = string.Format(CultureInfo.InvariantCulture, GameTexts.CoinGain, amount);
            var bubble = finalAmount.transform.parent;
            if (bubble != null)
            {
                bubble.gameObject.SetActive(true);
                Tweens.Kill(bubble);
                bubble.localScale = Vector3.Zero;
                Tweens.Scale(bubble, 1f, BubbleSeconds).SetEase(Ease.OutBack);
            }
        }
        totalcoinGet = amount;
        waitGetReward = false;
    }

    // ---- the skin box -------------------------------------------------------------------------

    /// <summary>Opens the box for a reward video: a random prize skin is unlocked (not put on).</summary>
    public void OpenBox()
    {
        var ads = Ads;
        if (ads == null || !ads.IsVideoAdsReady())
        {
            UIManager.Instance?.ShowNoVideoNoti(GameTexts.NoVideo);
            return;
        }
        ads.ShowVideoAds(() =>
        {
            // A box already opened or declined gives nothing more.
            if (!waitGetReward) return;
            SetActive(lightRotate, true);
            var left = SkinsLeftToWin();
            if (left.Count > 0)
            {
                var won = left[GameRandom.Range(0, left.Count)];
                WonSkin = won;
                Player.UnlockSkin(won.id);
                ShowReward(Resources.Load<Sprite>(SkinPicturePrefix + won.GetViewId()) ?? skin);
                if (prizeReveal != null)
                {
                    _revealPending = true;
                    _reveal = StartCoroutine(RevealWhenAdGone(won));
                }
            }
            else
            {
                Debug.LogWarning("UIWinScreen: no prize skin is left to unlock");
            }
            AudioManager.PlaySFX(SoundFx.getCoin);
            waitGetReward = false;
        }, OpenSkinBoxPlacement, Array.Empty<LogParameter>());
    }

    /// <summary>
    /// The box's icon lifts into the prize card, as a tile of the shop's draw does. The reward
    /// comes while the video is still up: the card waits for it to close, or its moment would pass
    /// unseen behind the ad.
    /// </summary>
    private IEnumerator RevealWhenAdGone(SkinItemConfig won)
    {
        while (Ads is { } ads && ads.IsVideoShowing()) yield return null;
        _revealPending = false;
        if (prizeReveal != null) prizeReveal.Reveal(won, GameTexts.NewSkin, finalBoxReward?.GetComponent<RectTransform>(), null);
    }

    /// <summary>The won skin's card is coming or out.</summary>
    public bool Revealing => _revealPending || (prizeReveal != null && prizeReveal.IsOpen);

    /// <summary>Declines the box: nothing is won and the cycle goes on.</summary>
    public void LoseBox() => waitGetReward = false;

    /// <summary>Continue to the next level, through the screen manager's interstitial gate.</summary>
    public void ContinuePlay() => UIManager.Instance?.ContinueClick();

    // ---- helpers ------------------------------------------------------------------------------

    /// <summary>Puts <paramref name="sprite"/> on the big reward icon in its own colours.</summary>
    private void ShowReward(Sprite? sprite)
    {
        if (finalBoxReward == null) return;
        finalBoxReward.sprite = sprite;
        finalBoxReward.color = sprite is { kind: SpriteKind.Icon } icon
            ? icon.name == coin?.name ? CoinColor : PrizeColor
            : Color.white;
    }

    private void SetPercent(int value)
    {
        if (partPercent != null) partPercent.text = string.Format(CultureInfo.InvariantCulture, GameTexts.ProgressPercent, value);
    }

    private void SetCoinText(int coins) => SetText(txtCoin, coins);

    private static void SetText(Text? label, int value)
    {
        if (label != null) label.text = value.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null) go.SetActive(active);
    }

    /// <summary>
    /// Sets a panel out, invisible, for its step. It takes no press until that step fades it in: a
    /// tap on the card while the bar fills would otherwise reach a button nobody can see yet.
    /// </summary>
    private static void PreparePanel(CanvasGroup? panel, bool active)
    {
        if (panel == null) return;
        Tweens.Kill(panel);
        panel.gameObject.SetActive(active);
        panel.alpha = 0f;
        panel.blocksRaycasts = false;
    }

    /// <summary>Fades a panel in (it takes presses from the start of the fade) or out (from the start, none).</summary>
    private static void FadePanel(CanvasGroup? panel, float alpha)
    {
        if (panel == null) return;
        Tweens.Kill(panel);
        panel.blocksRaycasts = alpha > 0f;
        Tweens.Fade(panel, alpha, PanelFadeSeconds);
    }
}
