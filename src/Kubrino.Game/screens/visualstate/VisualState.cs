namespace Kubrino.Game;

/// <summary>
/// A small integer state on a screen element that selects its look: every record of
/// <see cref="listValue"/> names one member of one object and its value in each state. Setting the
/// state writes each record's value for it, at once or, with <see cref="useAnim"/>, blended over
/// <see cref="animTime"/> seconds on the game's (scaled) clock.
/// <para>
/// Ways to change it: <c>state = n</c> always re-applies at once; <see cref="SetState(int)"/> does
/// nothing for the current state and animates when <see cref="useAnim"/>;
/// <see cref="SetState(int, bool)"/> chooses; <see cref="SetState(string)"/> goes by name. Screens
/// build states in code with <see cref="VisualStateBuilder"/>.
/// </para>
/// <para>
/// An animated change moves weights: each state has one (<see cref="amounts"/>), the state being
/// left falls from 1 to 0 while the new one rises, and a record shows the weighted mix of its state
/// values (numbers, colours and vectors blend; other values switch when the new state outweighs
/// the old). A change back to where a running change came from turns it round on the same curve; a
/// change to a third state starts from what is shown. A forced change ends a running one at once.
/// </para>
/// </summary>
public class VisualState : MonoBehaviour
{
    // Arriving this close to the end counts: whole frames of 1/60 s do not add up exactly.
    private const float ArrivalSlack = 1e-5f;

    /// <summary>Raised before every change.</summary>
    public event Action? OnBeforeChange;
    /// <summary>Raised on every frame of an animated change, after the records are written.</summary>
    public event Action? OnUpdateChange;
    /// <summary>Raised when a change has been applied (at the end of an animated one).</summary>
    public event Action? OnAfterChange;

    /// <summary>Changes are animated when the game runs and the change is not forced.</summary>
    public bool useAnim;
    public EaseType easeType = EaseType.easeOutQuad;
    public LoopType loopType = LoopType.None;
    /// <summary>Recording options of an editor; kept with the element, unused at run time.</summary>
    public bool recordChildrenOnly, skipChildrenOfOtherVS;
    /// <summary>With <see cref="useAnim"/>: change to <see cref="toState"/> before the first frame.</summary>
    public bool playOnAwake;
    public int toState;
    /// <summary>The current state. Screens may write it with <see cref="oldState"/> and <see cref="forceSet"/> and then call <see cref="RefreshState"/>.</summary>
    public int _state;
    /// <summary>One name per state; their number is the number of states.</summary>
    public List<string> stateNames = new();
    /// <summary>The weight of every state in the running change.</summary>
    public List<AmountData> amounts = new();
    public List<VSPropertyBase> listValue = new();
    /// <summary>The state before the last change.</summary>
    public int oldState;
    /// <summary>The current change is applied at once.</summary>
    public bool forceSet;
    /// <summary>Some record moves only in a part of the change.</summary>
    public bool haveDelay;
    /// <summary>Length of an animated change, seconds.</summary>
    public float animTime = 0.25f;
    /// <summary>Time spent in the current change, seconds (runs backwards when the change is turned round).</summary>
    public float countTime;
    public bool isTweening;
    /// <summary>+1 towards the state being changed to, -1 back towards where the change came from.</summary>
    public int tweenDir = 1;

    // The running change goes from _fromAmounts (countTime 0) to state _toState (countTime animTime).
    private float[] _fromAmounts = [];
    private int _toState;
    private Action? _tick;
    private VisualStateHelper? _helper;

    public int StateCount => stateNames.Count;

    public int state
    {
        get => _state;
        set
        {
            if (!InRange(value, nameof(state))) return;
            oldState = _state;
            _state = value;
            forceSet = true;
            RefreshState();
        }
    }

    /// <summary>Changes to <paramref name="newState"/>, animated when <see cref="useAnim"/>; nothing when it is the current state.</summary>
    public void SetState(int newState) => SetState(newState, false);

    /// <summary>Changes to <paramref name="newState"/>; <paramref name="force"/> applies it at once, even when it is the current state.</summary>
    public void SetState(int newState, bool force)
    {
        if (newState == _state && !force) return;
        if (!InRange(newState, nameof(SetState))) return;
        oldState = _state;
        _state = newState;
        forceSet = force;
        RefreshState();
    }

    /// <summary>Changes to the state named <paramref name="stateName"/>, as <see cref="SetState(int)"/> does.</summary>
    public void SetState(string stateName)
    {
        int index = stateNames.IndexOf(stateName);
        if (index < 0)
        {
            Debug.LogWarning($"VisualState '{name}': no state is named '{stateName}' (states: {string.Join(", ", stateNames)})");
            return;
        }
        SetState(index);
    }

    /// <summary>Applies <see cref="_state"/>: at once when the game is not running, without <see cref="useAnim"/> or with <see cref="forceSet"/>; animated otherwise.</summary>
    public void RefreshState()
    {
        if (!InRange(_state, nameof(RefreshState))) return;
        EnsureAmounts();
        OnBeforeChange?.Invoke();

        if (!Application.isPlaying || !useAnim || forceSet || !(animTime > 0f) || !InRange(oldState, null)) ApplyNow();
        else BeginChange();
    }

    private void ApplyNow()
    {
        StopChange();
        SetAmounts(_state);
        foreach (var record in listValue)
        {
            if (record.isIgnore) continue;
            record.EndChange(_state);
            record.Apply(this, _state, forced: true);
        }
        OnAfterChange?.Invoke();
    }

    protected override void Start()
    {
        oldState = _state;
        if (useAnim && playOnAwake && toState != _state) SetState(toState);
    }

    protected override void OnDestroy() => StopChange();

    // ---- animated change -----------------------------------------------------------------------

    private void BeginChange()
    {
        int n = StateCount;
        haveDelay = listValue.Any(r => !r.isIgnore && r.animOverrideData.Delayed);

        if (isTweening && IsTurnRound())
        {
            // The same curve, walked the other way: no jump, and only the way already come to go back.
            tweenDir = -tweenDir;
        }
        else
        {
            bool fromCurrent = isTweening;
            _fromAmounts = fromCurrent && _fromAmounts.Length == n ? Shown() : Unit(oldState, n);
            foreach (var record in listValue) record.BeginChange(n, oldState, fromCurrent);
            _toState = _state;
            countTime = 0f;
            tweenDir = 1;
        }

        int heading = tweenDir > 0 ? _toState : _state;
        for (int s = 0; s < n; s++)
        {
            amounts[s].type = s == heading ? AmountTweenType.Up
                : s == oldState ? AmountTweenType.Down
                : amounts[s].amount > 0f ? AmountTweenType.UpToZero
                : AmountTweenType.Idle;
        }
        isTweening = true;

        _helper = VisualStateHelper.Instance;
        if (_helper == null)
        {
            // No frame loop (the game is not running): nothing would ever finish the change.
            ApplyNow();
            return;
        }
        _tick ??= Tick;
        _helper.OnUpdate -= _tick;
        _helper.OnUpdate += _tick;
    }

    // True when the new state is where the running change is coming from.
    private bool IsTurnRound() => tweenDir > 0
        ? _state != _toState && _fromAmounts.Length == StateCount && _fromAmounts[_state] == 1f
        : _state == _toState;

    private void Tick()
    {
        if (this == null)
        {
            StopChange();
            return;
        }
        countTime += Time.deltaTime * tweenDir;
        bool arrived = false;
        if (tweenDir > 0 && countTime >= animTime - ArrivalSlack)
        {
            switch (loopType)
            {
                case LoopType.Pingpong: countTime = Math.Max(0f, 2f * animTime - countTime); tweenDir = -1; break;
                case LoopType.Restart: countTime = Math.Max(0f, countTime - animTime); break;
                default: countTime = animTime; arrived = true; break;
            }
        }
        else if (tweenDir < 0 && countTime <= ArrivalSlack)
        {
            switch (loopType)
            {
                case LoopType.Pingpong: countTime = Math.Min(animTime, -countTime); tweenDir = 1; break;
                case LoopType.Restart: countTime = Math.Min(animTime, countTime + animTime); break;
                default: countTime = 0f; arrived = true; break;
            }
        }

        if (arrived)
        {
            Finish();
            return;
        }
        ShowAt(countTime / animTime);
        OnUpdateChange?.Invoke();
    }

    // Writes the records at time fraction t of the change (0 = where it came from, 1 = _toState).
    private void ShowAt(float t)
    {
        int n = StateCount;
        for (int s = 0; s < n; s++)
            amounts[s].amount = _fromAmounts[s] + ((s == _toState ? 1f : 0f) - _fromAmounts[s]) * t;
        foreach (var record in listValue)
        {
            if (record.isIgnore) continue;
            var timing = record.animOverrideData;
            var curve = timing.type == OverrideType.Curve ? timing.curve : easeType;
            record.Blend(this, _toState, curve.Evaluate(timing.Local(t)));
        }
    }

    private void Finish()
    {
        StopChange();
        SetAmounts(_state);
        foreach (var record in listValue)
        {
            if (record.isIgnore) continue;
            record.EndChange(_state);
            record.Apply(this, _state, forced: false);
        }
        OnUpdateChange?.Invoke();
        OnAfterChange?.Invoke();
    }

    private void StopChange()
    {
        if (_helper != null && _tick is not null) _helper.OnUpdate -= _tick;
        _helper = null;
        isTweening = false;
    }

    // What the element shows now, as weights: the running change's point on its curve.
    private float[] Shown()
    {
        float e = easeType.Evaluate(countTime / animTime);
        var shown = new float[StateCount];
        for (int s = 0; s < shown.Length; s++)
            shown[s] = _fromAmounts[s] + ((s == _toState ? 1f : 0f) - _fromAmounts[s]) * e;
        return shown;
    }

    private static float[] Unit(int state, int n)
    {
        var w = new float[n];
        if ((uint)state < (uint)n) w[state] = 1f;
        return w;
    }

    private void EnsureAmounts()
    {
        while (amounts.Count < StateCount) amounts.Add(new AmountData());
        if (amounts.Count > StateCount) amounts.RemoveRange(StateCount, amounts.Count - StateCount);
    }

    private void SetAmounts(int current)
    {
        for (int s = 0; s < amounts.Count; s++)
        {
            amounts[s].amount = s == current ? 1f : 0f;
            amounts[s].type = AmountTweenType.Idle;
        }
    }

    private bool InRange(int value, string? caller)
    {
        if (value >= 0 && value < StateCount) return true;
        if (caller is not null)
            Debug.LogWarning($"VisualState '{name}': {caller}: state {value} is outside its {StateCount} states; nothing is written");
        return false;
    }
}
