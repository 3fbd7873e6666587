/*
 * Holds a scene object's components and decides whether it is active. Construction creates the
 * transform, registers the object with Engine and, unless detached, wakes it at once. Activity
 * combines the object's own flag with its parents' and is cached against one static version
 * counter shared by all objects. SetActive bumps that counter and hands the tree to Engine only
 * when the effective state changes. Component lookups scan in order of addition and skip destroyed
 * entries.
 */
namespace Kubrino.Platform;

/// <summary>A scene object: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public string tag { get; set; } = "Untagged";
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            SceneRevision.value++;
        }
    }
    private int _layer;
    public Transform transform { get; }
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy
    {
        get
        {
            if (_activeVersion == hierarchyVersion) return _activeCached;
            // The recursion fills the parents' caches too, so a sibling read later stops after one
            // step up. An object whose own flag is on under an inactive parent gets false.
            _activeCached = _activeSelf && (transform.parent is null || transform.parent.gameObject.activeInHierarchy);
            _activeVersion = hierarchyVersion;
            return _activeCached;
        }
    }

    /// <summary>
    /// Bumped whenever any object's own active flag or any object's parent changes: until then
    /// every cached <see cref="activeInHierarchy"/> holds, and the frame's many checks stop walking up the parents.
    /// </summary>
    internal static int hierarchyVersion;
    /// <summary>
    /// Starts below hierarchyVersion's initial 0, so the first read computes instead of returning
    /// the unset cache.
    /// </summary>
    private int _activeVersion = -1;
    private bool _activeCached;
    public GameObject gameObject => this;

    internal IReadOnlyList<Component> RawComponents => _components;
    internal bool awakened;
    internal LinkedListNode<GameObject>? objectNode, rootNode, spareRootNode;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(name, detached: false) { }

    public GameObject(string name, params Type[] components) : this(name, detached: false)
    {
        // The chained constructor has already woken the object, so each component's Awake runs
        // before the next type is added and cannot find it.
        foreach (var t in components) AddComponent(t);
    }

    internal GameObject(string name, bool detached)
    {
        this.name = name;
        transform = new Transform();
        transform.Bind(this);
        _components.Add(transform);
        Engine.Register(this);
        // Must come last: activation reads the transform and walks the component list. A detached
        // object keeps awakened false, so components added to it wait for a later activation.
        if (!detached) Engine.Activate(this);
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(c);
        // Otherwise Awake waits until Engine wakes the tree. Engine sets awakened before copying
        // the component list, so a component added from another's Awake is missed by that copy and
        // woken here.
        if (awakened && activeInHierarchy) Engine.AwakeAndEnable(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Bind(this);
        _components.Add(c);
    }

    internal void DetachComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class =>
        _components.Where(c => !c.destroyed).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // One check covers the object itself; each child repeats it in the recursion, which goes
        // depth-first and tries an object before its children.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    private static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go._components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in go.transform.Children) Collect(child.gameObject, list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Read before the flag changes, and the version is bumped before the second read, which
        // would otherwise return the stale cache. Under an inactive parent both reads give false,
        // so no callbacks run.
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        hierarchyVersion++;
        SceneRevision.value++;
        if (activeInHierarchy != wasActive) Engine.HierarchyActivityChanged(this, !wasActive);
    }

    /// <summary>
    /// Changes the flag and invalidates the caches without telling Engine, so no OnEnable or
    /// OnDisable runs from here.
    /// </summary>
    internal void SetActiveSilently(bool value)
    {
        _activeSelf = value;
        hierarchyVersion++;
        SceneRevision.value++;
    }

    public static GameObject? Find(string name) => Engine.FindGameObject(name);

    public static GameObject? FindWithTag(string tag) => Engine.FindGameObjectWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.FindGameObjectsWithTag(tag);
}
