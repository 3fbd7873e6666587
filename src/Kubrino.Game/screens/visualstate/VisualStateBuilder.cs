namespace Kubrino.Game;

/// <summary>
/// Builds visual states in code, where the scene is assembled. Name the states first, then give
/// every record one value per state, in state order:
/// <code>
/// item.AddComponent&lt;VisualState&gt;()
///     .States("Locked", "Open")
///     .Set(background, nameof(Image.color), grey, Color.white)
///     .Show(lockIcon, true, false);
/// </code>
/// Numbers, booleans, strings, enums, colours and vectors become data records (JSON text, see
/// <see cref="VisualStateJson"/>); sprites, scene objects and other objects become reference
/// records. Mistakes in the building code (a wrong count of values, no states, no target) are
/// exceptions, so the scene test that builds the whole scene finds them.
/// </summary>
public static class VisualStateBuilder
{
    /// <summary>Names the states (their number is the number of states) and clears any records.</summary>
    public static VisualState States(this VisualState vs, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (names.Length == 0) throw new ArgumentException("a visual state needs at least one state", nameof(names));
        vs.stateNames = new List<string>(names);
        vs.amounts = names.Select((_, i) => new AmountData { amount = i == vs._state ? 1f : 0f }).ToList();
        vs.listValue.Clear();
        return vs;
    }

    /// <summary>Animates changes that are not forced over <paramref name="seconds"/>.</summary>
    public static VisualState Animated(this VisualState vs, float seconds, EaseType ease = EaseType.easeOutQuad, LoopType loop = LoopType.None)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a change takes a positive time");
        vs.useAnim = true;
        vs.animTime = seconds;
        vs.easeType = ease;
        vs.loopType = loop;
        return vs;
    }

    /// <summary>Gives <paramref name="property"/> of <paramref name="target"/> one value per state.</summary>
    public static VisualState Set<T>(this VisualState vs, EngineObject target, string property, params T[] values)
    {
        vs.Record(target, property, values);
        return vs;
    }

    /// <summary>Shows <paramref name="target"/>'s object in the states marked true and hides it in the others.</summary>
    public static VisualState Show(this VisualState vs, EngineObject target, params bool[] shown) =>
        vs.Set(target, VSPropertyBase.ActiveFlag, shown);

    /// <summary>As <see cref="Set{T}"/>, returning the record (to give it its own timing).</summary>
    public static VSPropertyBase Record<T>(this VisualState vs, EngineObject target, string property, params T[] values)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrWhiteSpace(property);
        ArgumentNullException.ThrowIfNull(values);
        if (vs.stateNames.Count == 0) throw new InvalidOperationException("name the states (States) before giving values");
        if (values.Length != vs.stateNames.Count)
            throw new ArgumentException($"{target.name}.{property}: {values.Length} values for {vs.stateNames.Count} states ({string.Join(", ", vs.stateNames)})", nameof(values));

        bool data = VisualStateJson.IsDataType(typeof(T));
        var record = new VSPropertyBase
        {
            target = target,
            property = property,
            isReference = !data,
            objectIndex = ObjectIndex(vs, target),
        };
        foreach (var v in values)
            record.stateValues.Add(data ? new PropertyItem(VisualStateJson.Write(v)) : PropertyItem.Reference(v));
        vs.listValue.Add(record);
        return record;
    }

    /// <summary>Moves the record only between fractions <paramref name="min"/> and <paramref name="max"/> of a change.</summary>
    public static VSPropertyBase Within(this VSPropertyBase record, float min, float max)
    {
        if (!(min >= 0f && max <= 1f && min <= max)) throw new ArgumentOutOfRangeException(nameof(min), $"the window {min}..{max} is not inside 0..1");
        record.animOverrideData = new AnimOverrideData { type = OverrideType.MinMax, min = min, max = max };
        return record;
    }

    /// <summary>Eases the record with its own curve.</summary>
    public static VSPropertyBase Eased(this VSPropertyBase record, EaseType curve)
    {
        record.animOverrideData = new AnimOverrideData { type = OverrideType.Curve, curve = curve };
        return record;
    }

    private static int ObjectIndex(VisualState vs, EngineObject target)
    {
        var seen = new List<EngineObject>();
        foreach (var r in vs.listValue)
            if (r.target is { } t && !seen.Any(s => ReferenceEquals(s, t))) seen.Add(t);
        int i = seen.FindIndex(s => ReferenceEquals(s, target));
        return i >= 0 ? i : seen.Count;
    }
}
