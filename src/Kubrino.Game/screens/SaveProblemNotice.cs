using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>
/// Tells the player, once, that progress cannot be saved and why. The store keeps every value in
/// memory and each later save tries again: the failures that follow are not told again, a save
/// that succeeds takes the notice down at once, and a failure after that is told anew. It never
/// takes the pointer: play goes on under it.
/// </summary>
public class SaveProblemNotice : MonoBehaviour
{
    public const float FadeSeconds = 0.25f;
    /// <summary>Long enough to read two lines; the no-video notice holds three seconds for one.</summary>
    public const float HoldSeconds = 6f;

    public CanvasGroup? group;
    public Text? reasonText;

    /// <summary>The failure shown; None while hidden.</summary>
    public SaveFailure shown { get; private set; }

    protected override void Awake()
    {
        if (group != null)
        {
            group.alpha = 0f;
            group.blocksRaycasts = false;
        }
    }

    protected override void Update()
    {
        var failure = PlayerPrefs.LastSaveFailure;
        if (failure == shown) return;
        if (failure == SaveFailure.None) Hide();
        else Show(failure);
    }

    private void Show(SaveFailure failure)
    {
        bool wasShown = shown != SaveFailure.None;
        shown = failure;
        if (reasonText != null) reasonText.text = Reason(failure);
        if (group == null || wasShown) return;
        Debug.LogWarning($"SaveProblemNotice: progress cannot be saved ({failure}); the player is told");
        Tweens.Kill(group);
        group.gameObject.SetActive(true);
        group.alpha = 0f;
        var card = group;
        Tweens.Fade(card, 1f, FadeSeconds).SetUnscaled();
        Tweens.Fade(card, 0f, FadeSeconds).SetDelay(FadeSeconds + HoldSeconds).SetUnscaled()
            .OnComplete(() => card.gameObject.SetActive(false));
    }

    private void Hide()
    {
        shown = SaveFailure.None;
        Debug.Log("SaveProblemNotice: progress is saved again");
        if (group == null || !group.gameObject.activeSelf) return;
        var card = group;
        Tweens.Kill(card);
        Tweens.Fade(card, 0f, FadeSeconds).SetUnscaled().OnComplete(() => card.gameObject.SetActive(false));
    }

    public static string Reason(SaveFailure failure) => failure switch
    {
        SaveFailure.ReadOnly => GameTexts.SaveFailedReadOnly,
        SaveFailure.DiskFull => GameTexts.SaveFailedDiskFull,
        _ => GameTexts.SaveFailedOther,
    };
}
