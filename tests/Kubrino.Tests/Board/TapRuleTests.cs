using System.Numerics;
using Kubrino.Game;
using Kubrino.Tests.TestSupport;

namespace Kubrino.Tests.Board;

/// <summary>The tap rule as a table: what the block's ray found decides what the block does.</summary>
public class TapRuleTests
{
    private const float None = -1f;

    [Theory]
    // A moving block ignores the tap under either rule, whatever lies ahead.
    [InlineData(true, true, None, false, false, TapOutcome.Ignored)]
    [InlineData(true, true, 0.5f, false, false, TapOutcome.Ignored)]
    [InlineData(true, false, 2.5f, false, false, TapOutcome.Ignored)]
    // With nudges: nothing ahead flies off, however far the board reaches.
    [InlineData(false, true, None, false, false, TapOutcome.FlyOff)]
    [InlineData(false, true, 0.5f, false, false, TapOutcome.Nudge)]
    [InlineData(false, true, 0.505f, false, false, TapOutcome.Nudge)]        // the touching limit itself
    [InlineData(false, true, 0.506f, false, false, TapOutcome.SlideAndKnock)]
    [InlineData(false, true, 2.5f, false, false, TapOutcome.SlideAndKnock)]  // a gap of two cells
    [InlineData(false, true, 40.5f, false, false, TapOutcome.SlideAndKnock)] // no reach limit
    [InlineData(false, true, 1.5f, true, false, TapOutcome.SlideAndKnock)]   // a sliding block's held cell stops it as well
    [InlineData(false, true, 0.5f, false, true, TapOutcome.Nudge)]           // a busy neighbour refuses the nudge itself
    // Without nudges: only blockers within 30 units count.
    [InlineData(false, false, None, false, false, TapOutcome.FlyOff)]
    [InlineData(false, false, 30.5f, false, false, TapOutcome.FlyOff)]
    [InlineData(false, false, 30f, false, false, TapOutcome.PlainSlide)]
    [InlineData(false, false, 2.5f, false, false, TapOutcome.PlainSlide)]
    [InlineData(false, false, 1f, false, false, TapOutcome.PlainSlide)]      // half a cell of room is enough
    [InlineData(false, false, 0.99f, false, false, TapOutcome.Stay)]
    [InlineData(false, false, 0.5f, false, false, TapOutcome.Stay)]          // touching
    [InlineData(false, false, 1.5f, true, false, TapOutcome.Stay)]           // a sliding block's held cell
    [InlineData(false, false, 2.5f, false, true, TapOutcome.Stay)]           // the blocker is busy
    public void The_ray_decides_the_outcome(bool moving, bool bubble, float distance, bool placeHolder, bool blockerMoving, TapOutcome expected)
    {
        float? hit = distance < 0f ? null : distance;
        Assert.Equal(expected, BlockView.DecideTap(moving, bubble, hit, placeHolder, blockerMoving));
    }

    [Theory]
    [InlineData(Direction.down)]
    [InlineData(Direction.up)]
    [InlineData(Direction.backward)]
    [InlineData(Direction.forward)]
    [InlineData(Direction.left)]
    [InlineData(Direction.right)]
    public void Each_direction_steps_one_cell_along_its_own_axis(Direction direction)
    {
        Assert.Equal(GridSteps.Of(direction), BlockView.GetDirection(direction));
    }

    [Fact]
    public void An_empty_cell_has_no_step()
    {
        Assert.Equal(Vector3.Zero, BlockView.GetDirection(Direction.none));
        Assert.Equal(Vector3.Zero, BlockView.GetDirection((Direction)9));
    }
}
