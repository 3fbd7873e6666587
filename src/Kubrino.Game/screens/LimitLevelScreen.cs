using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>
/// Announces a move- or time-limited level the first time one is met. The level start waits
/// while this screen's object is active.
/// </summary>
public class LimitLevelScreen : ScreenBase
{
    public const float BackgroundAlpha = 0.8f;
    public const float BackgroundFadeSeconds = 0.3f;

    public Text? title;
    public Text? description;
    public Image? imageBG;
    public RectTransform? popupContent;
    public CanvasGroup? popupGroup;
    /// <summary>Icons of the two limits; the one of the current mode is shown.</summary>
    public GameObject? movesIcon, timeIcon;

    private bool _closing;

    public override void Show()
    {
        base.Show();
        _closing = false;
        bool moves = GamePlayManager.Instance?.gameMode == GameMode.LimitMove;
        if (title != null) title.text = moves ? GameTexts.LimitMoveTitle : GameTexts.LimitTimeTitle;
        if (description != null) description.text = moves ? GameTexts.LimitMoveDescription : GameTexts.LimitTimeDescription;
        if (movesIcon != null) movesIcon.SetActive(moves);
        if (timeIcon != null) timeIcon.SetActive(!moves);
        if (imageBG != null)
        {
            Tweens.Kill(imageBG);
            imageBG.alpha = 0f;
            Tweens.Fade((IAlphaTarget)imageBG, BackgroundAlpha, BackgroundFadeSeconds);
        }
        PopupAnim.Open(popupContent, popupGroup);
    }

    public override bool OnBack()
    {
        OKClick();
        return true;
    }

    public void OKClick()
    {
        // One close at a time: a second tap while closing would only restart the animation.
        if (_closing) return;
        _closing = true;
        PopupAnim.Close(popupContent, popupGroup, () =>
        {
            _closing = false;
            Hide();
        });
    }
}
