/*
 * Pins each Direction to its unit step on the grid, in both the integer and the float form, so
 * that the two cannot drift apart.
 */
using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;

namespace Kubrino.Tests.Board;

public sealed class DirectionStepTests
{
    /// <summary>
    /// The casts 0 and 7 lie outside the named directions and must give a zero step, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(Direction.down, 0, -1, 0)]
    [InlineData(Direction.up, 0, 1, 0)]
    [InlineData(Direction.backward, 0, 0, -1)]
    [InlineData(Direction.forward, 0, 0, 1)]
    [InlineData(Direction.left, -1, 0, 0)]
    [InlineData(Direction.right, 1, 0, 0)]
    [InlineData(Direction.none, 0, 0, 0)]
    [InlineData((Direction)0, 0, 0, 0)]
    [InlineData((Direction)7, 0, 0, 0)]
    public void Each_direction_steps_to_its_neighbouring_cell_and_anything_else_stays(Direction direction, int x, int y, int z)
    {
        Assert.Equal(new Vector3Int(x, y, z), direction.Step());
        Assert.Equal(new Vector3(x, y, z), direction.Vector());
    }
}
