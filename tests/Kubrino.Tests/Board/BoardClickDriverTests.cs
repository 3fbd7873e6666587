/*
 * Presses and releases on the left of two blocks: a drift of 0 or 9 pixels still counts as a tap
 * and moves it, while 14 is a drag and does not.
 */
using System.Numerics;
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;

namespace Kubrino.Tests.Board;

public class BoardClickDriverTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(9f, true)]
    [InlineData(14f, false)]
    public void TapOnABlockMovesItAndADragDoesNot(float drift, bool moves)
    {
        using var host = new GameHost();
        var loader = BoardClickDriver.Build("1|2|1|5|2", startLevel: 1);
        // Lets the fly-in end first, as a block's collider is off until then.
        host.StepSeconds(1.7f);
        var left = loader.GetBlocks()[0];
        Assert.False(left.moving);
        var point = loader.cam!.WorldToScreenPoint(left.transform.position);

        host.Tap(new Vector2(point.X, point.Y), new Vector2(drift, 0f));

        Assert.Equal(moves, left.moving);
        Assert.False(loader.GetBlocks()[1].moving);
    }
}
