/*
 * Ties a component to its GameObject: Bind stores the owner, and transform, tag and the component
 * queries all forward to it. Until Bind has run, gameObject and whatever goes through it throw
 * InvalidOperationException, while name falls back to a value stored on the component itself.
 */
namespace Kubrino.Platform;

/// <summary>Something attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");
    public Transform transform => gameObject.transform;
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>A component's name is its object's name.</summary>
    public override string name
    {
        get => _gameObject?.name ?? base.name;
        // Once bound, renaming a component renames its object, and with it every other component
        // there. A name set before binding stays in the base and is hidden by the object's name
        // afterwards.
        set { if (_gameObject is not null) _gameObject.name = value; else base.name = value; }
    }

    internal virtual void Bind(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Engine hook when the component leaves the scene (registries drop it here).</summary>
    internal virtual void OnRemoved() { }
}
