namespace Kubrino.Game;

/// <summary>
/// Base of every service the kernel registers. A service starts in <see cref="Register"/> (run
/// once per instance, however often <see cref="CheckRegister"/> is called) and sets
/// <see cref="Initialized"/> when it is ready for use.
/// </summary>
public abstract class BaseService : MonoBehaviour
{
    private bool _register;

    /// <summary>The key the kernel registers this service under; a subclass may answer a base type.</summary>
    public virtual Type GetThisType() => GetType();

    public virtual bool Initialized { get; set; }

    /// <summary>The service's start-up hook.</summary>
    public virtual void Register() { }

    /// <summary>Called once the kernel has announced itself, for services that subscribe in <see cref="Register"/>.</summary>
    public virtual void OnKernelLoaded() { }

    public void CheckRegister()
    {
        if (_register) return;
        _register = true;
        Register();
    }

    public override string ToString() => $"{(gameObject ? gameObject.name : "?")} ({GetType().FullName})";
}
