/*
 * Keeps a component's on/off flag, counts writes to it in SceneRevision, and has Engine act on
 * changes to awake MonoBehaviours in an active hierarchy.
 */
namespace Kubrino.Platform;

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneRevision.value++;
            // The flag is stored first, so code run by Engine already reads the new value.
            if (this is MonoBehaviour mb && gameObject.activeInHierarchy && mb.awakeCalled)
            {
                if (value) Engine.Enable(mb);
                else Engine.Disable(mb);
            }
        }
    }

    public bool isActiveAndEnabled => _enabled && gameObject.activeInHierarchy;

    /// <summary>
    /// Never calls Engine.Enable or Engine.Disable, and raises the revision even when the value is
    /// unchanged.
    /// </summary>
    internal void SetEnabledSilently(bool value)
    {
        _enabled = value;
        SceneRevision.value++;
    }
}
