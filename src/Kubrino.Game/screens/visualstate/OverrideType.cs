namespace Kubrino.Game;

/// <summary>How a property record's timing differs from its visual state's.</summary>
public enum OverrideType
{
    /// <summary>Moves over the whole change with the state's easing.</summary>
    None = 0,
    /// <summary>Moves over the whole change with its own easing, <see cref="AnimOverrideData.curve"/>.</summary>
    Curve = 1,
    /// <summary>Moves from the start and arrives at <see cref="AnimOverrideData.PercentOnLifeTime"/> of the change.</summary>
    PercentOnLifeTime = 2,
    /// <summary>Moves only between <see cref="AnimOverrideData.min"/> and <see cref="AnimOverrideData.max"/> of the change.</summary>
    MinMax = 3,
}
