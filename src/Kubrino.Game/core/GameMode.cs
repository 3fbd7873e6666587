namespace Kubrino.Game;

/// <summary>The kind of a level; stored in configuration rows as its number.</summary>
public enum GameMode
{
    /// <summary>No limit; the level is lost only by leaving it.</summary>
    Normal = 0,

    /// <summary>A limited number of counted taps.</summary>
    LimitMove = 1,

    /// <summary>A limited time, counting down from the first tap.</summary>
    LimitTime = 2,
}
