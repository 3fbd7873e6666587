namespace Kubrino.Game;

/// <summary>What an animated visual-state change does when it arrives.</summary>
public enum LoopType
{
    /// <summary>Stops on the new state.</summary>
    None = 0,
    /// <summary>Swings back to where it came from and on again, until the next change.</summary>
    Pingpong = 1,
    /// <summary>Jumps back to where it came from and plays again, until the next change.</summary>
    Restart = 2,
}
