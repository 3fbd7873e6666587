using Kubrino.Game;
using Kubrino.Platform;

namespace Kubrino.Tests.Session;

/// <summary>The session's small rules as tables: the next level, the rating prompt, a revive and the booster amounts.</summary>
public sealed class SessionRulesTests
{
    [Theory]
    [InlineData(1, 1000, 2)]
    [InlineData(999, 1000, 1000)]
    [InlineData(1000, 1000, 1000)] // the last configured level keeps the player there
    [InlineData(1200, 1000, 1000)] // a player past the cap is brought back to it
    [InlineData(1, 1, 1)]
    [InlineData(7, 0, 8)]          // no highest level caps nothing
    [InlineData(7, -3, 8)]
    public void The_next_level_is_one_more_up_to_the_highest(int level, int maxLevel, int next)
    {
        Assert.Equal(next, SessionRules.NextLevel(level, maxLevel));
    }

    // What a win does to the prompt: "prompt" (due), "count" (one more win counted) or "none".
    [Theory]
    [InlineData(4, 5, 3, false, false, 0, "none")]   // before the pass level
    [InlineData(5, 5, 3, false, false, 0, "prompt")] // the pass level, first time
    [InlineData(6, 5, 3, false, true, 0, "count")]
    [InlineData(8, 5, 3, false, true, 2, "count")]
    [InlineData(9, 5, 3, false, true, 3, "prompt")]  // three wins counted since the last prompt
    [InlineData(12, 5, 3, false, true, 7, "prompt")]
    [InlineData(5, 5, 3, false, true, 1, "count")]   // the pass level replayed after the prompt
    [InlineData(6, 5, 3, false, false, 0, "count")]  // past the pass level without ever a prompt: counted only
    [InlineData(5, 5, 3, true, false, 0, "none")]    // rated: never again
    [InlineData(9, 5, 3, true, true, 3, "none")]
    [InlineData(6, 5, 0, false, true, 0, "prompt")]  // no repeat count: every win after the first prompt
    [InlineData(1, 0, 3, false, false, 0, "count")]  // a pass level of 0 is never reached exactly
    public void A_win_brings_the_rating_prompt_or_counts_towards_it(int level, long pass, long repeat, bool rated, bool shown, int count, string step)
    {
        bool due = SessionRules.RatingDue(level, pass, repeat, rated, shown, count);
        bool counts = SessionRules.CountsTowardsRating(level, pass, rated);
        Assert.Equal(step, due ? "prompt" : counts ? "count" : "none");
    }

    [Theory]
    [InlineData(GameMode.LimitMove, 0, 0f, 10, 0f)]
    [InlineData(GameMode.LimitMove, 3, 5f, 13, 5f)]    // moves are added to what is left
    [InlineData(GameMode.LimitTime, 4, 0f, 4, 10f)]
    [InlineData(GameMode.LimitTime, 4, 2.5f, 4, 10f)]  // the clock is set to 10 s, not raised by it
    [InlineData(GameMode.LimitTime, 4, 25f, 4, 10f)]
    [InlineData(GameMode.Normal, 0, 0f, 0, 10f)]
    public void A_revive_grants_ten_moves_or_exactly_ten_seconds(GameMode mode, int moves, float time, int movesAfter, float timeAfter)
    {
        Assert.Equal((movesAfter, timeAfter), SessionRules.Revive(mode, moves, time));
    }

    [Theory]
    [InlineData(GameMode.LimitMove, 36, 46)]  // 3.6 truncates to 3, raised to 10
    [InlineData(GameMode.LimitMove, 150, 165)]
    [InlineData(GameMode.LimitTime, 45, 55)]
    [InlineData(GameMode.LimitTime, 120, 132)]
    public void The_session_adds_the_booster_amount_of_the_configured_limit(GameMode mode, int limit, int after)
    {
        using var rig = new SessionRig([SessionPlayTests.Facing], SessionRig.Config(SessionRig.Row(1, mode, limit)));
        rig.Start(1);
        // Spend some of the limit first: the amount follows the configured limit, not what is left.
        rig.Tap(rig.Blocked());
        if (mode == GameMode.LimitMove)
        {
            rig.Manager.Move_Click();
            Assert.Equal(after - 1, rig.Manager.moveCount);
        }
        else
        {
            rig.StepSeconds(1f);
            float left = rig.Manager.timeLimit;
            rig.Manager.Time_Click();
            Assert.Equal(left + (after - limit), rig.Manager.timeLimit, 3);
        }
    }

    [Fact]
    public void A_changed_booster_fraction_reaches_the_session()
    {
        using var rig = new SessionRig([SessionPlayTests.Facing], SessionRig.Config(SessionRig.Row(1, GameMode.LimitMove, 40)));
        GameDefine.ADD_MOVE_AMOUNT = 0.5f;
        rig.Start(1);
        rig.Manager.Move_Click();
        Assert.Equal(60, rig.Manager.moveCount);
    }
}
