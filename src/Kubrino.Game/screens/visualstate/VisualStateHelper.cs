namespace Kubrino.Game;

/// <summary>
/// The frame beat of animated visual-state changes: one object, "[@VisualStateHelper]", created
/// the first time a change needs it and kept for the rest of the run. Running changes subscribe to
/// <see cref="OnUpdate"/>, raised once every frame.
/// </summary>
public class VisualStateHelper : SingletonMono<VisualStateHelper>
{
    public event Action? OnUpdate;

    protected override void Awake()
    {
        base.Awake();
        DontDestroyOnLoad(gameObject);
    }

    protected override void Update()
    {
        if (OnUpdate is not { } handlers) return;
        // One element that throws must not stop the others.
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
