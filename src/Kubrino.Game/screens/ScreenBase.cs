using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>
/// Base of every screen: showing activates its group, fades it in and opens its card with the
/// shared motion; hiding is instant.
/// </summary>
public class ScreenBase : MonoBehaviour
{
    public float showAnimTime = 0.5f;
    public bool fadePopup = true;
    public CanvasGroup? canvasGroup;
    /// <summary>The screen's card, opened with the motion every card shares; a full-screen page has none.</summary>
    public RectTransform? card;

    /// <summary>Whether the screen's object is switched on (hidden screens are inactive objects).</summary>
    public bool IsShown => gameObject.activeSelf;

    public virtual void Show()
    {
        if (canvasGroup == null)
        {
            gameObject.SetActive(true);
            PopupAnim.Open(card, null);
            return;
        }
        canvasGroup.gameObject.SetActive(true);
        PopupAnim.Open(card, null);
        if (!fadePopup) return;
        // A show during a running fade starts the fade over instead of racing it.
        Tweens.Kill(canvasGroup);
        canvasGroup.alpha = 0f;
        Tweens.Fade(canvasGroup, 1f, showAnimTime);
    }

    public virtual void Hide() => gameObject.SetActive(false);

    /// <summary>
    /// What the back key does while this screen is the topmost shown one that answers it; false
    /// when it takes no part, and the key looks further down.
    /// </summary>
    public virtual bool OnBack() => false;
}
