namespace Kubrino.Game;

/// <summary>
/// One property record of a <see cref="VisualState"/>: the member <see cref="property"/> of
/// <see cref="target"/> and its value in every state. Data values are JSON text, read once into the
/// member's type (format in <see cref="VisualStateJson"/>); reference records hold the objects
/// themselves. The name "m_IsActive" switches the target's scene object on and off.
/// </summary>
[Serializable]
public class VSPropertyBase
{
    /// <summary>The name that stands for a scene object's active flag.</summary>
    public const string ActiveFlag = "m_IsActive";

    // Editor-only names of a scene object that mean nothing while the game runs.
    private static readonly string[] Unimplemented = ["m_StaticEditorFlags", "m_Icon", "m_NavMeshLayer"];

    /// <summary>Which of the element's recorded objects <see cref="target"/> is, in the order they were recorded.</summary>
    public int objectIndex;
    public EngineObject? target;
    /// <summary>Member name; a dotted path reaches nested members.</summary>
    public string property = "";
    /// <summary>One value per state.</summary>
    public List<PropertyItem> stateValues = new();
    public bool isReference;
    /// <summary>A skipped record.</summary>
    public bool isIgnore;
    /// <summary>The member holds a struct (written back through its owner); set when the member is resolved.</summary>
    public bool isStructValue;
    /// <summary>The value of a state that has no entry in <see cref="stateValues"/>.</summary>
    public PropertyItem defaultValue = new();
    public AnimOverrideData animOverrideData = new();

    // Caches. Private, so a copy of a template starts empty and resolves against its own target.
    private Resolution _resolution;
    private MemberPath? _accessor;
    private EngineObject? _resolvedTarget;
    private string? _resolvedProperty;
    private bool _resolveReported;
    private object?[] _parsed = [];
    private byte[] _parseState = []; // 0 not read yet, 1 read, 2 unreadable (reported once)
    private object? _lastValue;
    private bool _dirty = true;
    private float[] _weights = [];
    private float[] _fromWeights = [];

    private enum Resolution { None, Member, Active, NotImplemented, NotFound, NoTarget }

    /// <summary>This record's weights of the states in the running change (what it shows now).</summary>
    public IReadOnlyList<float> weights => _weights;

    /// <summary>"Target.property", for log lines.</summary>
    public string DisplayName => (target is null ? "(no target)" : target.name) + "." + property;

    /// <summary>Writes the value of <paramref name="state"/>; a nested visual state follows.</summary>
    internal void Apply(VisualState owner, int state, bool forced)
    {
        if (!Resolve() || !TryValue(state, owner.name, out var value)) return;
        Write(owner, value, forced);
    }

    // ---- animated changes ----------------------------------------------------------------------

    /// <summary>Starts a change from one state, or from what the record shows now when a change is under way.</summary>
    internal void BeginChange(int states, int fromState, bool fromCurrent)
    {
        if (!fromCurrent || _weights.Length != states)
        {
            _fromWeights = new float[states];
            if ((uint)fromState < (uint)states) _fromWeights[fromState] = 1f;
        }
        else _fromWeights = (float[])_weights.Clone();
        if (_weights.Length != states) _weights = (float[])_fromWeights.Clone();
        _dirty = true;
    }

    /// <summary>Shows the point <paramref name="progress"/> (eased, 0 = start, 1 = <paramref name="toState"/>) of the change.</summary>
    internal void Blend(VisualState owner, int toState, float progress)
    {
        for (int s = 0; s < _weights.Length; s++)
            _weights[s] = _fromWeights[s] + ((s == toState ? 1f : 0f) - _fromWeights[s]) * progress;
        if (!Resolve()) return;
        if (!TryBlend(owner, out var value)) return;
        if (!_dirty && Equals(value, _lastValue)) return;
        Write(owner, value, forced: false);
    }

    /// <summary>Ends a change on <paramref name="state"/>: weight 1 there, 0 elsewhere.</summary>
    internal void EndChange(int state)
    {
        for (int s = 0; s < _weights.Length; s++) _weights[s] = s == state ? 1f : 0f;
    }

    private bool TryBlend(VisualState owner, out object? value)
    {
        value = null;
        int strongest = -1;
        for (int s = 0; s < _weights.Length; s++)
            if (strongest < 0 || _weights[s] > _weights[strongest] || (_weights[s] == _weights[strongest] && s == owner._state)) strongest = s;
        if (strongest < 0) return false;

        var type = _resolution == Resolution.Active ? typeof(bool) : _accessor!.ValueType;
        if (isReference || !Blendable(type)) return TryValue(strongest, owner.name, out value);

        var values = new object?[_weights.Length];
        for (int s = 0; s < _weights.Length; s++)
        {
            // A state without weight is not read: its text may be bad without spoiling the others.
            if (_weights[s] == 0f) continue;
            if (!TryValue(s, owner.name, out values[s]) || values[s] is null) return TryValue(strongest, owner.name, out value);
        }
        value = Mix(type, values, _weights);
        return true;
    }

    private static bool Blendable(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(Color)
        || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4);

    private static object Mix(Type type, object?[] values, float[] w)
    {
        if (type == typeof(Color))
        {
            var sum = new Color(0f, 0f, 0f, 0f);
            for (int s = 0; s < w.Length; s++) if (w[s] != 0f) sum += (Color)values[s]! * w[s];
            return sum;
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
        {
            var sum = Vector4.Zero;
            for (int s = 0; s < w.Length; s++)
                if (w[s] != 0f)
                    sum += values[s] switch { Vector2 v => new Vector4(v, 0f, 0f), Vector3 v => new Vector4(v, 0f), _ => (Vector4)values[s]! } * w[s];
            if (type == typeof(Vector2)) return new Vector2(sum.X, sum.Y);
            if (type == typeof(Vector3)) return new Vector3(sum.X, sum.Y, sum.Z);
            return sum;
        }
        double total = 0;
        for (int s = 0; s < w.Length; s++) if (w[s] != 0f) total += Convert.ToDouble(values[s], System.Globalization.CultureInfo.InvariantCulture) * w[s];
        if (type == typeof(int)) return (int)Math.Round(total, MidpointRounding.AwayFromZero);
        if (type == typeof(float)) return (float)total;
        return total;
    }

    // ---- member and values ---------------------------------------------------------------------

    private bool Resolve()
    {
        if (_resolution != Resolution.None && ReferenceEquals(_resolvedTarget, target) && _resolvedProperty == property)
            return _resolution is Resolution.Member or Resolution.Active;

        _resolvedTarget = target;
        _resolvedProperty = property;
        _resolveReported = false;
        _accessor = null;
        _parsed = [];
        _parseState = [];
        _dirty = true;
        if (target is null) _resolution = Resolution.NoTarget;
        else if (property == ActiveFlag) _resolution = Resolution.Active;
        else if (Array.IndexOf(Unimplemented, property) >= 0) _resolution = Resolution.NotImplemented;
        else
        {
            _accessor = MemberPath.Resolve(target.GetType(), property);
            _resolution = _accessor is null ? Resolution.NotFound : Resolution.Member;
            isStructValue = _accessor is not null && _accessor.ValueType.IsValueType && !_accessor.ValueType.IsPrimitive && !_accessor.ValueType.IsEnum;
        }

        if (_resolution is Resolution.Member or Resolution.Active) return true;
        if (!_resolveReported)
        {
            // Once per record: an animated change would repeat it every frame.
            _resolveReported = true;
            Debug.LogWarning(_resolution switch
            {
                Resolution.NotImplemented => "Property not implemented : " + property,
                Resolution.NoTarget => "Property not found (might only exist in Editor) : " + property + " (the record has no target)",
                _ => "Property not found (might only exist in Editor) : " + property,
            });
        }
        return false;
    }

    private bool TryValue(int state, string owner, out object? value)
    {
        value = null;
        if (!Resolve()) return false;
        var item = state >= 0 && state < stateValues.Count ? stateValues[state] : null;
        if (item is null || (!item.HasValue && defaultValue.HasValue)) item = defaultValue;
        var type = _resolution == Resolution.Active ? typeof(bool) : _accessor!.ValueType;

        if (isReference)
        {
            if (item.referenceValue is null) return false; // an empty reference leaves the member as it is
            if (!type.IsInstanceOfType(item.referenceValue))
            {
                if (Report(state))
                    Debug.LogWarning($"VisualState '{owner}': record {DisplayName} state {state}: a {item.referenceValue.GetType().Name} cannot be written to a {type.Name}");
                return false;
            }
            value = item.referenceValue;
            return true;
        }

        if (_parseState.Length != stateValues.Count + 1)
        {
            _parsed = new object?[stateValues.Count + 1];
            _parseState = new byte[stateValues.Count + 1];
        }
        // The default value is cached in the last slot.
        int slot = ReferenceEquals(item, defaultValue) ? stateValues.Count : state;
        if (_parseState[slot] == 0)
        {
            if (VisualStateJson.TryRead(item.jsonValue, type, out var parsed))
            {
                _parsed[slot] = parsed;
                _parseState[slot] = 1;
            }
            else
            {
                _parseState[slot] = 2;
                Debug.LogWarning($"VisualState '{owner}': record {DisplayName} state {state}: \"{item.jsonValue}\" is not a {type.Name}; the record is skipped");
            }
        }
        if (_parseState[slot] != 1) return false;
        value = _parsed[slot];
        return true;
    }

    // Reference mismatches are reported once per state, like unreadable text.
    private bool Report(int state)
    {
        if (_parseState.Length != stateValues.Count + 1)
        {
            _parsed = new object?[stateValues.Count + 1];
            _parseState = new byte[stateValues.Count + 1];
        }
        int slot = state >= 0 && state < stateValues.Count ? state : stateValues.Count;
        if (_parseState[slot] == 2) return false;
        _parseState[slot] = 2;
        return true;
    }

    private void Write(VisualState owner, object? value, bool forced)
    {
        try
        {
            if (_resolution == Resolution.Active)
            {
                var go = target is GameObject g ? g : ((Component)target!).gameObject;
                go.SetActive((bool)value!);
            }
            else if (target is VisualState nested && nested != owner && _accessor!.ValueType == typeof(int)
                     && property is "state" or "_state")
            {
                // A nested state changes the way its parent does: at once when the parent does.
                nested.SetState((int)value!, forced);
            }
            else
            {
                _accessor!.Set(target!, value);
                if (target is VisualState other && other != owner) other.RefreshState();
            }
            _lastValue = value;
            _dirty = false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var cause = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
            Debug.LogWarning($"VisualState '{owner.name}': record {DisplayName} could not be written: {cause.Message}");
        }
    }
}
