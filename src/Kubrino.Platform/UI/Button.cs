namespace Kubrino.Platform.UI;

public sealed class Button : MonoBehaviour
{
    public bool interactable = true;
    public event Action? onClick;
    public void Click() => onClick?.Invoke();
}
