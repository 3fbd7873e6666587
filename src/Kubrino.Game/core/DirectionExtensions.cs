namespace Kubrino.Game;

/// <summary>
/// The one step table of the grid: the cell a direction leads to, in the board's own frame. The
/// board's moves and the level checks both read it, so they cannot disagree on which way is which.
/// </summary>
public static class DirectionExtensions
{
    private static readonly Vector3Int[] Steps =
    {
        default,
        new(0, -1, 0), // down
        new(0, 1, 0),  // up
        new(0, 0, -1), // backward
        new(0, 0, 1),  // forward
        new(-1, 0, 0), // left
        new(1, 0, 0),  // right
    };

    /// <summary>The grid step of a direction; zero for <c>none</c> and for any value outside 1 to 6.</summary>
    public static Vector3Int Step(this Direction direction) =>
        (int)direction is >= 1 and <= 6 ? Steps[(int)direction] : default;

    /// <summary>The same step as a unit vector.</summary>
    public static Vector3 Vector(this Direction direction) => direction.Step();
}
