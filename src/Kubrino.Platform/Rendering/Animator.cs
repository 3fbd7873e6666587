/*
 * Plays one named state at a time by advancing a 0-to-1 clock and handing it to the state's pose
 * callback. AddState fills the table, Play selects an entry and resets the clock, and Update moves
 * it on each frame, then loops, chains to the next state or holds at the end. Bools and triggers
 * are only stored here for callers to read; they never switch states.
 */
namespace Kubrino.Platform;

/// <summary>
/// Named-state animator: states with a length, optionally looping, and an optional per-frame
/// action that receives the normalised time (0..1) so the state can pose its object.
/// </summary>
public sealed class Animator : MonoBehaviour
{
    public sealed class State
    {
        public string name = "";
        public float length = 1f;
        public bool loop;
        public Action<Animator, float>? pose;
        /// <summary>
        /// Resolved by name when this state ends, so it may be registered later; a looping state
        /// never uses it.
        /// </summary>
        public string? next;
    }

    private readonly Dictionary<string, State> _states = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly HashSet<string> _triggers = new();

    public float speed = 1f;
    public bool useUnscaledTime;
    public string? defaultState;
    public string? currentState { get; private set; }
    public float normalizedTime { get; private set; }

    public event Action<string>? stateFinished;

    /// <summary>
    /// Reusing a name replaces the state. The length floor keeps Update's division finite for zero
    /// or negative lengths.
    /// </summary>
    public void AddState(string stateName, float length, bool loop = false, Action<Animator, float>? pose = null, string? next = null) =>
        _states[stateName] = new State { name = stateName, length = MathF.Max(1e-4f, length), loop = loop, pose = pose, next = next };

    public bool HasState(string stateName) => _states.ContainsKey(stateName);

    protected override void Start()
    {
        // A Play made before Start wins over the default.
        if (currentState is null && defaultState is not null) Play(defaultState);
    }

    public void Play(string stateName, float normalized = 0f)
    {
        if (!_states.TryGetValue(stateName, out var s))
        {
            Debug.LogWarning($"Animator on '{name}': no state named '{stateName}'");
            return;
        }
        currentState = stateName;
        normalizedTime = normalized;
        // Posing now avoids showing the old pose until the next Update.
        s.pose?.Invoke(this, normalizedTime);
    }

    public bool IsInState(string stateName) => currentState == stateName;

    public void SetBool(string key, bool value) => _bools[key] = value;
    public bool GetBool(string key) => _bools.TryGetValue(key, out var v) && v;
    public void SetTrigger(string key) => _triggers.Add(key);
    public void ResetTrigger(string key) => _triggers.Remove(key);
    public bool ConsumeTrigger(string key) => _triggers.Remove(key);

    protected override void Update()
    {
        if (currentState is null || !_states.TryGetValue(currentState, out var s)) return;
        float dt = (useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        normalizedTime += dt / s.length;
        if (normalizedTime >= 1f)
        {
            // The remainder keeps the overshoot: 1.25 continues at 0.25.
            if (s.loop) normalizedTime %= 1f;
            else
            {
                normalizedTime = 1f;
                s.pose?.Invoke(this, 1f);
                // Saved because Play overwrites currentState; listeners run after the switch, so
                // their own Play call overrides next.
                var finished = currentState;
                if (s.next is not null) Play(s.next);
                stateFinished?.Invoke(finished);
                return;
            }
        }
        s.pose?.Invoke(this, normalizedTime);
    }
}
