namespace Kubrino.Game;

/// <summary>A hook on the kernel's object that runs after the kernel-loaded notification.</summary>
public abstract class OnServiceLoadedScript : MonoBehaviour
{
    public abstract void Register();
}
