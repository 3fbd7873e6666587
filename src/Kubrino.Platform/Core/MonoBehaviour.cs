using System.Collections;

namespace Kubrino.Platform;

/// <summary>
/// A scripted component. The engine calls the lifecycle methods that a subclass overrides:
/// Awake on first activation, OnEnable/OnDisable, Start before the first Update, Update,
/// LateUpdate, OnDestroy, and the application events.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    internal bool awakeCalled, startCalled, enableCalled;
    internal readonly List<Coroutine> coroutines = new();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool pauseStatus) { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallPause(bool p) => OnApplicationPause(p);
    internal void CallFocus(bool f) => OnApplicationFocus(f);
    internal void CallQuit() => OnApplicationQuit();

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then once a frame after Update.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var co = new Coroutine(this, routine);
        if (!gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Coroutine couldn't be started because the game object '{name}' is inactive!");
            co.Finish();
            return co;
        }
        coroutines.Add(co);
        Engine.AddCoroutine(co);
        co.Step(initial: true);
        return co;
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Finish();
    }

    public void StopAllCoroutines()
    {
        foreach (var co in coroutines.ToArray()) co.Finish();
        coroutines.Clear();
    }

    public static void print(object message) => Debug.Log(message);
}
