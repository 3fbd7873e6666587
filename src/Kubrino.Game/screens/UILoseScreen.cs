using System.Collections;

namespace Kubrino.Game;

/// <summary>
/// Shown after a lost level: why it was lost, a revive for a reward video at once, and a retry
/// that appears only after a short delay.
/// </summary>
public class UILoseScreen : ScreenBase
{
    public const float RetryDelaySeconds = 3f;

    public Text? loseReason;
    public Text? reviveReward;
    /// <summary>The retry button's label.</summary>
    public Text? retry;
    /// <summary>The retry button itself, held back for the first seconds.</summary>
    public GameObject? retryButton;
    public RectTransform? popupContent;
    public CanvasGroup? popupGroup;

    private Coroutine? _retryDelay;

    public override void Show()
    {
        base.Show();
        var retryObject = RetryObject;
        if (retryObject != null) retryObject.SetActive(false);
        if (_retryDelay != null) StopCoroutine(_retryDelay);
        _retryDelay = StartCoroutine(RetryDelay());

        bool moves = GamePlayManager.Instance?.gameMode == GameMode.LimitMove;
        if (loseReason != null) loseReason.text = moves ? GameTexts.OutOfMoves : GameTexts.OutOfTime;
        if (reviveReward != null) reviveReward.text = moves ? GameTexts.ReviveMoves : GameTexts.ReviveTime;
    }

    private GameObject? RetryObject => retryButton != null ? retryButton : retry != null ? retry.gameObject : null;

    private IEnumerator RetryDelay()
    {
        yield return new WaitForSeconds(RetryDelaySeconds);
        var retryObject = RetryObject;
        if (retryObject != null) retryObject.SetActive(true);
        _retryDelay = null;
    }

    public void Retry_Click()
    {
        Debug.Log("Retry");
        UIManager.Instance?.RetryClick();
    }

    public void Revive_Click()
    {
        Debug.Log("Revive");
        UIManager.Instance?.ReviveClick();
    }
}
