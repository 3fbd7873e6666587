using System.Numerics;
using Kubrino.Game;

namespace Kubrino.Tests.TestSupport;

/// <summary>The unit step of each block direction in the board's own frame, written out so tests do not borrow the game's table.</summary>
internal static class GridSteps
{
    public static Vector3 Of(Direction direction) => direction switch
    {
        Direction.down => new Vector3(0, -1, 0),
        Direction.up => new Vector3(0, 1, 0),
        Direction.backward => new Vector3(0, 0, -1),
        Direction.forward => new Vector3(0, 0, 1),
        Direction.left => new Vector3(-1, 0, 0),
        Direction.right => new Vector3(1, 0, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "no step"),
    };
}
