using Kubrino.Platform.Tweening;

namespace Kubrino.Platform;

/// <summary>
/// The scene and its frame loop. One frame: input snapshot, main-thread queue, Awake/Start of new
/// components, UI pointer routing, Update, frame routines, tweens, LateUpdate, then pending destroys. The front end
/// (desktop window or test host) calls <see cref="Step"/> and then draws.
/// </summary>
public static class Engine
{
    // Linked lists keep creation order with O(1) removal: boards re-parent and destroy
    // thousands of objects at a time.
    private static readonly LinkedList<GameObject> _objects = new();
    private static readonly LinkedList<GameObject> _roots = new();
    private static readonly List<MonoBehaviour> _behaviours = new();
    // The awakened behaviours whose type overrides Update or LateUpdate, in the order of _behaviours:
    // most objects (a thousand blocks' visuals, the UI) have neither, and the frame walks only these.
    private static readonly List<MonoBehaviour> _updaters = new(), _lateUpdaters = new();
    private static readonly List<MonoBehaviour> _pendingStart = new();
    private static readonly List<Coroutine> _coroutines = new();
    private static readonly List<EngineObject> _destroyQueue = new();
    private static readonly List<(EngineObject obj, float at)> _delayedDestroy = new();
    private static readonly Dictionary<Type, (bool update, bool late)> _overrides = new();

    /// <summary>Root objects in creation order; drawing and hit testing walk these.</summary>
    public static IReadOnlyCollection<GameObject> Roots => _roots;
    public static IReadOnlyCollection<GameObject> AllObjects => _objects;
    public static bool InFrame { get; private set; }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public static void Step(float deltaSeconds)
    {
        InFrame = true;
        try
        {
            Time.BeginFrame(deltaSeconds);
            Input.BeginFrame();
            MainThread.Drain();
            Sdk.Ads.AdScreen.SyncApplication();
            RunPendingStarts();
            UI.EventSystem.Process();
            foreach (var b in Snapshot(_updaters, _updateBuffer))
            {
                if (!Runnable(b)) continue;
                try { b.CallUpdate(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            _coroutineBuffer.Clear();
            _coroutineBuffer.AddRange(_coroutines);
            foreach (var co in _coroutineBuffer)
                if (!co.IsDone && co.startFrame != Time.frameCount && co.Owner.gameObject.activeInHierarchy) co.Step();
            _coroutines.RemoveAll(_isDone);
            TweenRunner.Tick();
            foreach (var b in Snapshot(_lateUpdaters, _lateBuffer))
            {
                if (!Runnable(b)) continue;
                try { b.CallLateUpdate(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            ProcessDelayedDestroys();
            FlushDestroyQueue();
        }
        finally
        {
            InFrame = false;
        }
    }

    // Two reusable buffers: Update and LateUpdate each walk a copy, so components may be added
    // or destroyed while the frame runs, without a new list every frame.
    private static readonly List<MonoBehaviour> _updateBuffer = new(), _lateBuffer = new();
    private static readonly List<Coroutine> _coroutineBuffer = new();
    private static readonly Predicate<Coroutine> _isDone = c => c.IsDone;

    private static List<MonoBehaviour> Snapshot(List<MonoBehaviour> source, List<MonoBehaviour> buffer)
    {
        buffer.Clear();
        buffer.AddRange(source);
        return buffer;
    }

    /// <summary>
    /// The destroyed test comes first, so the properties that need the game object are not read on
    /// a destroyed component.
    /// </summary>
    private static bool Runnable(MonoBehaviour b) => !b.destroyed && b.startCalled && b.enabled && b.gameObject.activeInHierarchy;

    private static (bool update, bool late) Overrides(MonoBehaviour b)
    {
        var t = b.GetType();
        if (_overrides.TryGetValue(t, out var o)) return o;
        // The lookup finds the most derived parameterless method. If that is still the one
        // declared by MonoBehaviour, the type adds nothing and the call can be skipped; the answer
        // is kept per type, so reflection runs once for each.
        bool Has(string m) => t.GetMethod(m, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(MonoBehaviour);
        return _overrides[t] = (Has("Update"), Has("LateUpdate"));
    }

    // Static lambdas with the behaviour passed in: a method group such as b.CallStart would make a new delegate on every call.
    private static void Guard(MonoBehaviour b, Action<MonoBehaviour> a)
    {
        try { a(b); }
        catch (Exception e) { Debug.LogException(e); }
    }

    private static void RunPendingStarts()
    {
        // Start may enable further components. They land in the emptied list and are started by
        // the next round, still before this frame's Update.
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var b in batch)
            {
                // A component switched off and on again before its Start is queued twice;
                // startCalled makes the second entry do nothing.
                if (b.destroyed || b.startCalled) continue;
                if (!b.enabled || !b.gameObject.activeInHierarchy) continue; // picked up again when enabled
                // Set before the call, so a Start that throws is not tried again.
                b.startCalled = true;
                Guard(b, static m => m.CallStart());
            }
        }
    }

    // ---- registry -------------------------------------------------------------------------

    internal static void Register(GameObject go)
    {
        // A new object is entered as a root too; RootsChanged takes it out when it stops being
        // one. The nodes are kept on the object so that removal needs no search.
        go.objectNode = _objects.AddLast(go);
        go.rootNode = _roots.AddLast(go);
    }

    private static void RemoveRoot(GameObject go)
    {
        if (go.rootNode is null) return;
        _roots.Remove(go.rootNode);
        // Kept for the next time the object becomes a root: pooled blocks leave and rejoin the board on every build.
        go.spareRootNode = go.rootNode;
        go.rootNode = null;
    }

    internal static void RootsChanged(GameObject go, bool isRoot)
    {
        if (!isRoot)
        {
            RemoveRoot(go);
            return;
        }
        // Repeated calls for an object that is already a root change nothing. One that returns
        // joins at the end, so the order follows when each last became a root.
        if (go.rootNode is not null) return;
        var node = go.spareRootNode ?? new LinkedListNode<GameObject>(go);
        go.spareRootNode = null;
        _roots.AddLast(node);
        go.rootNode = node;
    }

    /// <summary>
    /// A copy of a list that callbacks may change while it is walked, in a rented array: waking and
    /// sleeping pooled objects happens a thousand times a build and must not feed the collector.
    /// Give it back with <see cref="ReturnCopy"/>.
    /// </summary>
    private static T[] RentCopy<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        // The pool may hand out a longer array than asked for, so callers must loop to count and
        // not to the array's length.
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(Math.Max(count, 1));
        for (int i = 0; i < count; i++) copy[i] = list[i];
        return copy;
    }

    private static void ReturnCopy<T>(T[] copy, int count)
    {
        // Clears the used slots, since the pool would otherwise keep references to destroyed
        // objects alive.
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }

    /// <summary>Wakes a new object tree: Awake and OnEnable for its active components.</summary>
    internal static void Activate(GameObject go)
    {
        if (go.activeInHierarchy) WakeTree(go);
    }

    /// <summary>
    /// Parents wake before children. Only activeSelf is tested, because callers start from an
    /// object whose ancestors are active, and a switched-off child ends its branch.
    /// </summary>
    private static void WakeTree(GameObject go)
    {
        if (!go.activeSelf || go.destroyed) return;
        go.awakened = true;
        var components = RentCopy(go.RawComponents, out int n);
        try
        {
            for (int i = 0; i < n; i++)
                if (!components[i].destroyed) AwakeAndEnable(components[i]);
        }
        finally
        {
            ReturnCopy(components, n);
        }
        var children = RentCopy(go.transform.Children, out int m);
        try
        {
            for (int i = 0; i < m; i++) WakeTree(children[i].gameObject);
        }
        finally
        {
            ReturnCopy(children, m);
        }
    }

    internal static void AwakeAndEnable(Component c)
    {
        if (c is not MonoBehaviour mb) return;
        if (!mb.awakeCalled)
        {
            mb.awakeCalled = true;
            _behaviours.Add(mb);
            var (update, late) = Overrides(mb);
            if (update) _updaters.Add(mb);
            if (late) _lateUpdaters.Add(mb);
            Guard(mb, static m => m.CallAwake());
            if (mb.destroyed || !mb.gameObject.activeInHierarchy) return;
        }
        if (mb.enabled) Enable(mb);
    }

    internal static void Enable(MonoBehaviour mb)
    {
        // The enableCalled flag pairs the callbacks: OnEnable runs again only after Disable has
        // cleared it, however many paths lead here.
        if (mb.enableCalled) return;
        mb.enableCalled = true;
        Guard(mb, static m => m.CallOnEnable());
        if (!mb.startCalled) _pendingStart.Add(mb);
    }

    internal static void Disable(MonoBehaviour mb)
    {
        if (!mb.enableCalled) return;
        mb.enableCalled = false;
        Guard(mb, static m => m.CallOnDisable());
    }

    internal static void HierarchyActivityChanged(GameObject go, bool nowActive)
    {
        if (nowActive) WakeTree(go);
        else SleepTree(go);
    }

    /// <summary>
    /// Does not test the given object's own activeSelf, as it may just have been switched off.
    /// Children with activeSelf false are passed over because they were already asleep.
    /// </summary>
    private static void SleepTree(GameObject go)
    {
        var components = RentCopy(go.RawComponents, out int n);
        try
        {
            for (int i = 0; i < n; i++)
                if (components[i] is MonoBehaviour mb && !mb.destroyed)
                {
                    // Deactivation ends the routines for good; waking the object later does not
                    // resume them.
                    mb.StopAllCoroutines();
                    Disable(mb);
                }
        }
        finally
        {
            ReturnCopy(components, n);
        }
        var children = RentCopy(go.transform.Children, out int m);
        try
        {
            for (int i = 0; i < m; i++)
                if (children[i].gameObject.activeSelf) SleepTree(children[i].gameObject);
        }
        finally
        {
            ReturnCopy(children, m);
        }
    }

    internal static void AddCoroutine(Coroutine co) => _coroutines.Add(co);

    /// <summary>Routines still running: a long play must not leave any behind.</summary>
    internal static int CoroutineCount => _coroutines.Count;

    // ---- destruction ----------------------------------------------------------------------

    internal static void QueueDestroy(EngineObject obj)
    {
        if (!_destroyQueue.Contains(obj)) _destroyQueue.Add(obj);
    }

    internal static void DestroyLater(EngineObject obj, float delay) => _delayedDestroy.Add((obj, Time.time + delay));

    private static void ProcessDelayedDestroys()
    {
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroy[i].at > Time.time) continue;
            QueueDestroy(_delayedDestroy[i].obj);
            _delayedDestroy.RemoveAt(i);
        }
    }

    private static void FlushDestroyQueue()
    {
        // OnDestroy callbacks may queue more objects; the loop repeats until none are left, so
        // they go in the same frame.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    internal static void DestroyNow(EngineObject obj)
    {
        // An object can arrive by both the queue and a delay; the second arrival does nothing.
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                go.transform.Detach();
                DestroyTree(go);
                break;
            // Must stand before the Component case, which would otherwise take transforms as well.
            case Transform t:
                Debug.LogError($"Destroying the transform of '{t.name}' is not permitted; destroy its game object instead");
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                obj.destroyed = true;
                break;
        }
    }

    private static void DestroyTree(GameObject go)
    {
        // Children go first, then the object's own components. Both lists are copied because
        // destroying detaches entries from them, and the object is marked destroyed last, so
        // callbacks in its tree still find it unmarked.
        foreach (var child in go.transform.Children.ToArray()) DestroyTree(child.gameObject);
        foreach (var c in go.RawComponents.ToArray()) DestroyComponent(c);
        go.destroyed = true;
        if (go.objectNode is not null) { _objects.Remove(go.objectNode); go.objectNode = null; }
        RemoveRoot(go);
    }

    private static void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is MonoBehaviour mb)
        {
            mb.StopAllCoroutines();
            Disable(mb);
            if (mb.awakeCalled) Guard(mb, static m => m.CallOnDestroy());
            if (_behaviours.Remove(mb))
            {
                var (update, late) = Overrides(mb);
                if (update) _updaters.Remove(mb);
                if (late) _lateUpdaters.Remove(mb);
            }
        }
        c.OnRemoved();
        c.destroyed = true;
        if (c is not Transform) c.gameObject.DetachComponent(c);
        TweenRunner.KillTarget(c);
    }

    // ---- queries --------------------------------------------------------------------------

    internal static T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var go in _objects)
        {
            if (go.destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            var c = go.GetComponent<T>();
            // Only the first match on each object is tested. With includeInactive false, a
            // disabled one makes the search move on to the next object.
            if (c is not null && (includeInactive || c is not Behaviour { enabled: false })) return c;
        }
        return null;
    }

    internal static T[] FindObjectsOfType<T>(bool includeInactive) where T : Component
    {
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (go.destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            // Unlike the single search, this one also returns disabled components as long as their
            // object is active.
            foreach (var c in go.GetComponents<T>()) list.Add(c);
        }
        return list.ToArray();
    }

    internal static GameObject? FindGameObject(string name)
    {
        if (name.Contains('/'))
        {
            // "/Board/Panel/Title" splits into the root name "Board" and the path "Panel/Title"
            // below it. Several roots may share a name, so the search goes on when one lacks the
            // path.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var r in _roots)
                if (r.activeInHierarchy && r.name == parts[0])
                {
                    var t = r.transform.Find(parts[1]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var go in _objects) if (!go.destroyed && go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    internal static GameObject? FindGameObjectWithTag(string tag)
    {
        foreach (var go in _objects) if (!go.destroyed && go.activeInHierarchy && go.tag == tag) return go;
        return null;
    }

    internal static GameObject[] FindGameObjectsWithTag(string tag) =>
        _objects.Where(go => !go.destroyed && go.activeInHierarchy && go.tag == tag).ToArray();

    // ---- application events ---------------------------------------------------------------

    internal static void Broadcast(Action<MonoBehaviour> call)
    {
        // Works on a copy, since a callback may wake or destroy components and so change the list.
        foreach (var b in _behaviours.ToArray())
            if (!b.destroyed && b.isActiveAndEnabled) Guard(b, call);
    }

    /// <summary>
    /// Raised by <see cref="Reset"/> so that process-wide game state (static instances, caches)
    /// can forget itself; a type subscribes once, from its static constructor.
    /// </summary>
    public static event Action? resetting;

    /// <summary>Clears the scene and every engine-wide state; tests and hosts start from here.</summary>
    public static void Reset()
    {
        resetting?.Invoke();
        foreach (var go in _objects.ToArray())
        {
            foreach (var c in go.RawComponents) { c.OnRemoved(); c.destroyed = true; }
            go.destroyed = true;
            go.objectNode = go.rootNode = go.spareRootNode = null;
        }
        _objects.Clear();
        _roots.Clear();
        _behaviours.Clear();
        _updaters.Clear();
        _lateUpdaters.Clear();
        _pendingStart.Clear();
        _coroutines.Clear();
        _destroyQueue.Clear();
        _delayedDestroy.Clear();
        InFrame = false;
        Time.Reset();
        Input.Reset();
        MainThread.Reset();
        TweenRunner.Reset();
        Application.Reset();
        AudioOutput.Reset();
        Camera.ResetAll();
        MeshRenderer.ResetAll();
        ParticleSystem.ResetAll();
    }
}
