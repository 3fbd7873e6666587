namespace Kubrino.Game;

/// <summary>A block's direction in the board's own frame; <c>none</c> marks an empty cell.</summary>
public enum Direction
{
    none = -1,
    down = 1,
    up = 2,
    backward = 3,
    forward = 4,
    left = 5,
    right = 6,
}
