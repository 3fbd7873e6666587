using System.Collections;

namespace Kubrino.Game;

/// <summary>A view that needs the services: <see cref="OnKernelLoaded"/> runs once, as soon as the kernel is ready.</summary>
public abstract class KernelLoadedView : MonoBehaviour
{
    protected override void Start()
    {
        if (Kernel.IsReady()) OnKernelLoaded();
        else StartCoroutine(WaitForKernel());
    }

    protected virtual void OnKernelLoaded() { }

    private IEnumerator WaitForKernel()
    {
        while (!Kernel.IsReady()) yield return null;
        OnKernelLoaded();
    }
}
