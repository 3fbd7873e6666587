namespace Kubrino.Game;

/// <summary>A property record's own timing inside an animated change (fractions of the change, 0..1).</summary>
[Serializable]
public class AnimOverrideData
{
    public OverrideType type;
    /// <summary>The record's easing, for <see cref="OverrideType.Curve"/>.</summary>
    public EaseType curve = EaseType.linear;
    /// <summary>Where the record arrives, for <see cref="OverrideType.PercentOnLifeTime"/>.</summary>
    public float PercentOnLifeTime = 1f;
    /// <summary>The part of the change the record moves in, for <see cref="OverrideType.MinMax"/>.</summary>
    public float min;
    public float max = 1f;

    /// <summary>The window the record moves in; an empty or reversed window jumps at its start.</summary>
    public (float start, float end) Window() => type switch
    {
        OverrideType.MinMax => (Math.Clamp(min, 0f, 1f), Math.Clamp(max, 0f, 1f)),
        OverrideType.PercentOnLifeTime => (0f, Math.Clamp(PercentOnLifeTime, 0f, 1f)),
        _ => (0f, 1f),
    };

    /// <summary>The record's own time fraction at the change's fraction <paramref name="t"/>.</summary>
    public float Local(float t)
    {
        var (start, end) = Window();
        if (t <= start) return 0f;
        if (t >= end) return 1f;
        return (t - start) / (end - start);
    }

    /// <summary>True when the record does not move over the whole change.</summary>
    public bool Delayed
    {
        get
        {
            var (start, end) = Window();
            return start > 0f || end < 1f;
        }
    }
}
