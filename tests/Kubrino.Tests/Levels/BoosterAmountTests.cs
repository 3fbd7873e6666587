/*
 * Checks how many extra moves or seconds a booster gives: a tenth of the level's limit, cut to a
 * whole number and raised to at least ten. The amounts come from changeable static values in
 * GameDefine, so each test opens a GameHost first, which puts the start values back.
 */
using Kubrino.Game;
using Kubrino.Platform;

namespace Kubrino.Tests.Levels;

public sealed class BoosterAmountTests
{
    [Theory]
    [InlineData(99, 10)]   // 9.9 truncates to 9, raised to the minimum
    [InlineData(109, 10)]
    [InlineData(110, 11)]
    [InlineData(150, 15)]
    [InlineData(60, 10)]
    [InlineData(0, 10)]
    public void Extra_moves_are_a_tenth_of_the_limit_but_at_least_ten(int moves, int expected)
    {
        using var host = new GameHost();
        Assert.Equal(expected, BoosterAmount.ExtraMoves(moves));
    }

    /// <summary>
    /// 119.9 gives 11.99 and is cut to 11, not rounded to 12; 45 gives 4 and is raised to 10.
    /// </summary>
    [Theory]
    [InlineData(45f, 10)]
    [InlineData(120f, 12)]
    [InlineData(119.9f, 11)]
    [InlineData(0f, 10)]
    public void Extra_time_is_a_tenth_of_the_limit_in_whole_seconds_but_at_least_ten(float time, int expected)
    {
        using var host = new GameHost();
        Assert.Equal(expected, BoosterAmount.ExtraTime(time));
    }

    [Fact]
    public void Changed_values_apply_at_once_and_a_new_engine_run_restores_the_start_values()
    {
        using (var host = new GameHost())
        {
            GameDefine.ADD_MOVE_MIN = 3;
            GameDefine.ADD_MOVE_AMOUNT = 0.5f;
            GameDefine.BREAK_SESSION_LEVEL_BLOCK_COUNT = 7;
            GameDefine.LOG_LEVELS_FB[0] = 99;
            // Half of 10 is 5, which is above the lowered minimum of 3.
            Assert.Equal(5, BoosterAmount.ExtraMoves(10));
        }
        using (var host = new GameHost())
        {
            Assert.Equal(10, BoosterAmount.ExtraMoves(10));
            Assert.Equal(100, GameDefine.BREAK_SESSION_LEVEL_BLOCK_COUNT);
            Assert.Equal(new[] { 4, 6, 10 }, GameDefine.LOG_LEVELS_FB);
            Assert.Equal(new[] { 4, 6, 10 }, GameDefine.LOG_LEVELS_AF);
            // Equal content is not enough: with one shared list, a change to either would show in
            // both.
            Assert.NotSame(GameDefine.LOG_LEVELS_FB, GameDefine.LOG_LEVELS_AF);
        }
    }
}
