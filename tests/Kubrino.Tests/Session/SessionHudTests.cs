/*
 * Checks the limit announcement and the move and time labels through the screen manager's own
 * objects. An announcement is remembered per mode in PlayerPrefs, which outlives a restart, and it
 * holds the level's loading back until it is hidden. The labels follow the manager's counters as
 * taps, revives and time change them.
 */
using Kubrino.Game;
using Kubrino.Platform;
using static Kubrino.Tests.Session.SessionPlayTests;
using static Kubrino.Tests.Session.SessionRig;

namespace Kubrino.Tests.Session;

/// <summary>What the session shows through the screen manager: the limit announcement and the move and time labels.</summary>
public sealed class SessionHudTests
{
    /// <summary>
    /// Two levels for each mode, so that the second start of a mode can show that nothing is
    /// announced again.
    /// </summary>
    private static readonly LevelConfigSO Limited = Config(
        Row(1, GameMode.LimitTime, 30), Row(2, GameMode.LimitTime, 30), Row(3, GameMode.LimitMove, 9), Row(4, GameMode.LimitMove, 9));

    [Fact]
    public void Each_limited_mode_is_announced_once_across_restarts()
    {
        using var rig = new SessionRig([SixFree], Limited);
        Assert.NotNull(rig.Scene.Ui.manager.limitLevelScreen);
        rig.Start(1);
        // The default of -1 sets a missing key apart from a stored value.
        Assert.Equal(1, PlayerPrefs.GetInt("tut_LimitTime", -1));
        Assert.False(PlayerPrefs.HasKey("tut_LimitMove"));
        Assert.Equal(1, rig.Announcements);

        // The restart clears the rig's count but not the stored flag, so level 2 brings it to 0
        // and not to 2.
        rig.Restart();
        rig.Start(2);
        Assert.Equal(0, rig.Announcements);
        rig.Start(3);
        Assert.Equal(1, PlayerPrefs.GetInt("tut_LimitMove", -1));
        Assert.Equal(1, rig.Announcements);
        rig.Start(4);
        Assert.Equal(1, rig.Announcements);
    }

    [Fact]
    public void The_level_start_waits_while_the_announcement_shows()
    {
        using var rig = new SessionRig([SixFree], Limited);
        var screen = rig.Scene.Ui.manager.limitLevelScreen;
        Assert.NotNull(screen);
        Player.currentLevel = 1;
        // StartLevel is called directly, with the player's level set by hand, so that the
        // announcement stays up for the test to examine.
        rig.Manager.StartLevel(1, true);

        rig.StepSeconds(4f);
        Assert.True(screen!.gameObject.activeInHierarchy);
        // Four seconds pass without a block on the board: loading waits for Hide and not for a
        // time to run out.
        Assert.Empty(rig.OnBoard);

        screen.Hide();
        rig.StepSeconds(2f);
        Assert.True(rig.Manager.IsDoneLoadLevel);
        Assert.Equal(6, rig.OnBoard.Count);
    }

    [Fact]
    public void The_move_label_counts_down_with_every_counted_tap()
    {
        using var rig = new SessionRig([Facing], Config(Row(1, GameMode.LimitMove, 5)));
        var label = rig.Scene.Ui.manager.txtMoveCount;
        Assert.NotNull(label);
        rig.Start(1);
        Assert.Equal("5 步数", label!.text);

        rig.Tap(rig.Blocked());
        Assert.Equal("4 步数", label.text);
        // A revive adds ten moves to the four left, and the label follows at once.
        rig.Manager.Revive();
        Assert.Equal("14 步数", label.text);
    }

    [Fact]
    public void The_time_label_runs_with_the_limit_and_shows_zero_at_the_end()
    {
        using var rig = new SessionRig([SixFree], Config(Row(1, GameMode.LimitTime, 3)));
        var label = rig.Scene.Ui.manager.txtTimeLimit;
        Assert.NotNull(label);
        rig.Start(1);
        Assert.Equal("03.00", label!.text);

        rig.Tap(rig.Free());
        rig.StepSeconds(0.5f);
        // Half a second off 3.00 leaves about 2.50; the pattern takes 2.40 to 2.59 to allow for
        // the frames of the tap itself.
        Assert.Matches(@"^02\.[45]\d$", label.text);
        // This runs past the end of the limit, so the label must stop at zero and not go negative.
        rig.StepSeconds(3f);
        Assert.Equal("00.00", label.text);
    }
}
