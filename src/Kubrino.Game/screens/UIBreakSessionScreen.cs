using System.Globalization;
using games.core;
using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>
/// The short break after a new rank: the rank reached and its coin reward bursting into the coin
/// counter and counting up, then a continue button that resumes play and may be followed by an
/// interstitial. It animates on unscaled time because play is paused under it.
/// </summary>
public class UIBreakSessionScreen : ScreenBase
{
    public const float CountSeconds = 0.7f;
    public const float CountDelay = 0.5f;
    public const float ButtonDelay = 0.75f, ButtonSeconds = 0.75f;
    public const string AdPlacement = "break_session";
    /// <summary>The level argument of the break-session interstitial: no level gate applies.</summary>
    public const int AdLevel = int.MaxValue;

    public Text? subText;
    public Text? coinText;
    public Text? rewardCoinText;
    public CanvasGroup? continueButton;
    public Vector2 continueButtonStartPos;
    public Vector2 continueButtonEndPos;
    public RectTransform? startCoinAnim;
    public RectTransform? endCoinAnim;
    public bool canContinue;

    public override void Show()
    {
        var player = PlayerDataService.Instance;
        int to = player.currentCoin;
        int from = Coins.Add(to, -GameDefine.UP_RANK_COIN_REWARD);
        canContinue = false;
        Tweens.Kill(this);
        if (subText != null) subText.text = string.Format(CultureInfo.InvariantCulture, GameTexts.RankReached, player.currentRank);
        if (coinText != null)
        {
            Tweens.Kill(coinText);
            coinText.text = from.ToString(CultureInfo.InvariantCulture);
        }
        if (rewardCoinText != null) rewardCoinText.text = "+" + GameDefine.UP_RANK_COIN_REWARD.ToString(CultureInfo.InvariantCulture);
        var button = continueButton;
        var buttonRect = button != null ? button.GetComponent<RectTransform>() : null;
        if (button != null)
        {
            Tweens.Kill(button);
            button.alpha = 0f;
            button.gameObject.SetActive(false);
        }
        if (buttonRect != null)
        {
            Tweens.Kill(buttonRect);
            buttonRect.anchoredPosition = continueButtonStartPos;
        }
        base.Show();

        Tweens.DelayedCall(showAnimTime, () =>
        {
            if (startCoinAnim != null && endCoinAnim != null) CoinEffect.DoAnim(startCoinAnim, endCoinAnim);
            Tweens.DelayedCall(CountDelay, () => CountCoins(from, to), unscaled: true).SetTarget(this);
        }, unscaled: true).SetTarget(this);

        if (button == null) return;
        Tweens.DelayedCall(showAnimTime + ButtonDelay, () =>
        {
            button.gameObject.SetActive(true);
            Tweens.Fade(button, 1f, ButtonSeconds).SetUnscaled();
            if (buttonRect != null) UiTweens.AnchorPos(buttonRect, continueButtonEndPos, ButtonSeconds).SetUnscaled();
        }, unscaled: true).SetTarget(this);
    }

    private void CountCoins(int from, int to)
    {
        var coins = coinText;
        if (coins == null)
        {
            canContinue = true;
            return;
        }
        Tweens.Value(from, to, CountSeconds, v => coins.text = ((int)v).ToString(CultureInfo.InvariantCulture))
            .SetEase(Ease.Linear).SetUnscaled().SetTarget(coins).OnComplete(() => canContinue = true);
    }

    public override void Hide()
    {
        Tweens.Kill(this);
        if (canvasGroup == null)
        {
            base.Hide();
            return;
        }
        // The card goes the way every card goes, on the unscaled clock as the break runs.
        PopupAnim.Close(card, canvasGroup, base.Hide, unscaled: true);
    }

    public void OnContinueClick()
    {
        if (!canContinue) return;
        canContinue = false;
        Hide();
        // A rank reached by a level's last block: the level has ended under the break and stays ended.
        var session = GamePlayManager.Instance;
        if (session != null && !session.IsDone) session.SetPause(false);
        // The break's own ad: its time gap is the rank's, not the interstitial switch of the profile.
        if (RankManager.Instance?.CanShowBreakSessionAds() != true) return;
        var ads = Kernel.ResolveDirty<AdsManager>();
        if (ads != null) ads.ShowInterstitial(AdPlacement, false, AdLevel, Array.Empty<LogParameter>());
        else Debug.LogWarning("UIBreakSessionScreen: no ads manager is registered; the break-session interstitial is skipped");
    }
}
