using System.Globalization;
using games.core;
using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>
/// The short break after a new rank: the rank reached and its coin reward counting up, then a
/// continue button that resumes play. It animates on unscaled time because play is paused under it.
/// </summary>
public class UIBreakSessionScreen : ScreenBase
{
    public const float CountSeconds = 0.7f;

    public Text? subText;
    public Text? coinText;
    public Text? rewardCoinText;
    public CanvasGroup? continueButton;
    public bool canContinue;

    public override void Show()
    {
        var player = PlayerDataService.Instance;
        int to = player.currentCoin;
        int from = to - GameDefine.UP_RANK_COIN_REWARD;
        canContinue = false;
        if (subText != null) subText.text = string.Format(CultureInfo.InvariantCulture, GameTexts.RankReached, player.currentRank);
        if (coinText != null) coinText.text = from.ToString(CultureInfo.InvariantCulture);
        if (rewardCoinText != null) rewardCoinText.text = "+" + GameDefine.UP_RANK_COIN_REWARD.ToString(CultureInfo.InvariantCulture);
        if (continueButton != null)
        {
            Tweens.Kill(continueButton);
            continueButton.alpha = 0f;
            continueButton.gameObject.SetActive(false);
        }
        base.Show();

        var coins = coinText;
        Tweens.DelayedCall(showAnimTime + 0.5f, () =>
        {
            if (coins == null)
            {
                canContinue = true;
                return;
            }
            Tweens.Value(from, to, CountSeconds, v => coins.text = ((int)v).ToString(CultureInfo.InvariantCulture))
                .SetEase(Ease.Linear).SetUnscaled().SetTarget(coins).OnComplete(() => canContinue = true);
        }, unscaled: true).SetTarget(this);
        var button = continueButton;
        if (button != null)
        {
            Tweens.DelayedCall(showAnimTime + 0.75f, () =>
            {
                button.gameObject.SetActive(true);
                Tweens.Fade(button, 1f, 0.75f).SetUnscaled();
            }, unscaled: true).SetTarget(this);
        }
    }

    public override void Hide()
    {
        Tweens.Kill(this);
        if (canvasGroup == null)
        {
            base.Hide();
            return;
        }
        Tweens.Kill(canvasGroup);
        Tweens.Fade(canvasGroup, 0f, showAnimTime).SetUnscaled().OnComplete(base.Hide);
    }

    public void OnContinueClick()
    {
        if (!canContinue) return;
        canContinue = false;
        Hide();
        GamePlayManager.Instance?.SetPause(false);
    }
}
