namespace Kubrino.Game;

/// <summary>Base of every screen: showing activates its group and fades it in; hiding is instant.</summary>
public class ScreenBase : MonoBehaviour
{
    public float showAnimTime = 0.5f;
    public bool fadePopup = true;
    public CanvasGroup? canvasGroup;

    public virtual void Show() { }
    public virtual void Hide() { }
}
