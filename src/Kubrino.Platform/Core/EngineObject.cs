/*
 * Gives scene objects their identity, their null-like state once destroyed, and the static calls
 * that destroy, find and clone them. Destruction and lookup are handed to Engine; the destroyed
 * flag, only read here, drives equality, the bool conversion and the guards on destroying.
 * Instantiate has Cloner build a copy, places it, and only then activates it through Engine.
 */
using System.Collections;
using System.Reflection;

namespace Kubrino.Platform;

/// <summary>
/// Base of everything that lives in the scene. A destroyed object compares equal to null, so
/// stale references read as "gone" the way game code expects.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    private string _name = "";

    public virtual string name { get => _name; set => _name = value ?? ""; }
    internal bool destroyed;
    public int GetInstanceID() => InstanceId;
    /// <summary>
    /// The atomic increment keeps ids distinct even when objects are constructed on several
    /// threads; the first gets 1.
    /// </summary>
    internal int InstanceId { get; } = Interlocked.Increment(ref _nextId);

    public static bool operator ==(EngineObject? x, EngineObject? y)
    {
        // Each side is first reduced to "null or destroyed", so two destroyed objects compare
        // equal, a live one never equals a destroyed one, and only two live objects reach the
        // reference check.
        bool xNull = x is null || x.destroyed, yNull = y is null || y.destroyed;
        if (xNull || yNull) return xNull && yNull;
        return ReferenceEquals(x, y);
    }

    public static bool operator !=(EngineObject? x, EngineObject? y) => !(x == y);
    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;
    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;
    public override int GetHashCode() => InstanceId;
    public override string ToString() => name;

    /// <summary>Destroys at the end of the current frame (outside a frame: at the end of the next one).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        // Only a positive delay is timed; zero or a negative value joins the ordinary queue.
        if (delay > 0f) { Engine.DestroyLater(obj, delay); return; }
        Engine.QueueDestroy(obj);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        Engine.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(EngineObject obj) { /* one scene: nothing is unloaded */ }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component =>
        Engine.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : Component =>
        Engine.FindObjectsOfType<T>(includeInactive);

    public static T Instantiate<T>(T template) where T : EngineObject => Instantiate(template, null, false);

    public static T Instantiate<T>(T template, Transform? parent) where T : EngineObject => Instantiate(template, parent, false);

    public static T Instantiate<T>(T template, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        var go = Cloner.Clone(template, out var result);
        if (parent is not null) go.transform.SetParent(parent, worldPositionStays);
        Engine.Activate(go);
        return (T)result;
    }

    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var go = Cloner.Clone(template, out var result);
        if (parent is not null) go.transform.SetParent(parent, false);
        // Set after parenting, so that attaching to the parent cannot alter the requested position
        // and rotation.
        go.transform.position = position;
        go.transform.rotation = rotation;
        Engine.Activate(go);
        return (T)result;
    }
}
