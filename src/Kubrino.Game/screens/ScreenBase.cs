using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>Base of every screen: showing activates its group and fades it in; hiding is instant.</summary>
public class ScreenBase : MonoBehaviour
{
    public float showAnimTime = 0.5f;
    public bool fadePopup = true;
    public CanvasGroup? canvasGroup;

    /// <summary>Whether the screen's object is switched on (hidden screens are inactive objects).</summary>
    public bool IsShown => gameObject.activeSelf;

    public virtual void Show()
    {
        if (canvasGroup == null)
        {
            gameObject.SetActive(true);
            return;
        }
        canvasGroup.gameObject.SetActive(true);
        if (!fadePopup) return;
        // A show during a running fade starts the fade over instead of racing it.
        Tweens.Kill(canvasGroup);
        canvasGroup.alpha = 0f;
        Tweens.Fade(canvasGroup, 1f, showAnimTime);
    }

    public virtual void Hide() => gameObject.SetActive(false);
}
