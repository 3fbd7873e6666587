namespace Kubrino.Game;

/// <summary>Which way a state's weight moves during an animated change.</summary>
public enum AmountTweenType
{
    /// <summary>Resting (at 0, or at 1 when no change runs).</summary>
    Idle = 0,
    /// <summary>The state being changed to.</summary>
    Up = 1,
    /// <summary>The state being left.</summary>
    Down = 2,
    /// <summary>A state left over from an interrupted change, falling to 0 with the one being left.</summary>
    UpToZero = 3,
}
