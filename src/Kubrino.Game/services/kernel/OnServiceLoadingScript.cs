namespace Kubrino.Game;

/// <summary>A hook on the kernel's object that runs before any service registers.</summary>
public abstract class OnServiceLoadingScript : MonoBehaviour
{
    public abstract void Register();
}
