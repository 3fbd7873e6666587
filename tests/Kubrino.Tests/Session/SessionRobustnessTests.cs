/*
 * Feeds the session bad or badly timed input and checks that it stays playable or fails cleanly.
 * Each test builds its own SessionRig over fixture lines, and the n-th string of the array is the
 * board of level n. A test that expects a playable board goes through rig.Start, which waits for
 * the board and asserts that it came. A test whose start is meant to fail or to be replaced sets
 * the player's level and calls Manager.StartLevel itself, because that wait would fail it or come
 * too late.
 */
using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;
using static Kubrino.Tests.Session.SessionPlayTests;
using static Kubrino.Tests.Session.SessionRig;

namespace Kubrino.Tests.Session;

/// <summary>Start-up facts and input the game must survive: stray touches, lost focus, a level past the pack.</summary>
public sealed class SessionRobustnessTests
{
    [Fact]
    public void Creating_the_scene_asks_for_sixty_frames_a_second()
    {
        using var rig = new SessionRig([One], Config());
        Assert.Equal(60, Application.targetFrameRate);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void The_booster_count_lives_in_the_preference_store_and_is_never_negative(int written, int stored)
    {
        using var rig = new SessionRig([One], Config());
        rig.Manager.useBoosterCount = written;
        // The default of -99 tells a key that was never written from a stored 0, which two of the
        // rows expect.
        Assert.Equal(stored, PlayerPrefs.GetInt("useBoosterCount", -99));
        Assert.Equal(stored, rig.Manager.UseBoosterCount);
    }

    [Fact]
    public void Touches_outside_the_window_and_a_drag_cut_off_by_lost_focus_leave_the_game_playable()
    {
        using var rig = new SessionRig([SixFree], Config(Row(1, GameMode.LimitMove, 10)));
        rig.Start(1);

        rig.Host.Tap(new Vector2(-300f, -40f));
        rig.Host.Tap(new Vector2(5000f, 99999f));
        // This drag begins inside the window and ends outside it, unlike the two taps before it.
        rig.Host.Drag(new Vector2(270f, 100f), new Vector2(-400f, -400f));
        rig.Host.TouchDown(0, new Vector2(100f, 100f));
        rig.Step();
        rig.Host.TouchMove(0, new Vector2(130f, 100f));
        rig.Step();
        // The finger is still down after moving 30 pixels, so focus goes in the middle of a
        // gesture that never gets its touch-up.
        rig.Host.Focus(false);
        rig.Host.CancelTouches();
        rig.Step(3);
        rig.Host.Focus(true);
        rig.Step();

        Assert.Empty(rig.Exceptions);
        // None of the stray input may cost a move or a block. The tap below then takes exactly one
        // of each, which shows that input works again.
        Assert.Equal(10, rig.Manager.moveCount);
        Assert.Equal(6, rig.Manager.blockAmount);
        rig.Tap(rig.Free());
        Assert.Equal(9, rig.Manager.moveCount);
        Assert.Equal(5, rig.Manager.blockAmount);
    }

    [Fact]
    public void A_level_past_the_pack_is_logged_and_plays_on_the_last_board()
    {
        using var rig = new SessionRig([SixFree, One], Config(Row(1, GameMode.LimitMove, 10)));

        rig.Start(10000);

        Assert.True(rig.Logged("GamePlayManager: level 10000 is past the 2 levels of the pack; its board is the last level's"));
        // One block rather than six shows that the board came from the last line. The
        // configuration still carries the number that was asked for.
        Assert.Equal(1, rig.Manager.blockAmount);
        Assert.Equal(10000, rig.Manager.currlvlConfig.levelView);
        rig.Tap(rig.Free());
        Assert.True(rig.Logged("WIN"));
        Assert.Empty(rig.Exceptions);
    }

    [Fact]
    public void A_level_number_below_one_starts_level_one()
    {
        using var rig = new SessionRig([SixFree], Config());

        rig.Start(0);

        Assert.True(rig.Logged("GamePlayManager: 0 is not a level number; level 1 is started instead"));
        Assert.Equal(6, rig.OnBoard.Count);
    }

    [Fact]
    public void A_malformed_level_line_ends_only_that_start()
    {
        using var rig = new SessionRig(["1|2|x|6|5", SixFree], Config());
        SessionRig.Player.currentLevel = 1;
        rig.Manager.StartLevel(1, true);
        rig.StepSeconds(2f);
        // Not loaded and no pending routine together mean that the start has ended, not that it is
        // still waiting.
        Assert.False(rig.Manager.IsDoneLoadLevel);
        Assert.Null(rig.Manager.startLevelDelay);

        rig.Start(2);
        Assert.Equal(6, rig.OnBoard.Count);
    }

    [Theory]
    [InlineData("33|1|1|6")] // one past the largest side a board may have
    [InlineData("5000|5000|5000|6")]
    [InlineData("2147483647|2|1|6|5")] // sizes whose product overflows
    [InlineData("65536|65536|1|6")]
    public void A_huge_level_header_is_refused_with_a_clear_message_and_the_next_level_plays(string line)
    {
        // The side must be checked before any product is formed: 65536 * 65536 is 2^32, which
        // wraps to 0 in 32-bit arithmetic and would look small.
        using var rig = new SessionRig([line, SixFree], Config());
        SessionRig.Player.currentLevel = 1;
        rig.Manager.StartLevel(1, true);
        rig.StepSeconds(2f);

        Assert.Contains(rig.Errors, e => e.StartsWith("DataLoader: level line 1 cannot be read: ", StringComparison.Ordinal)
                                         && e.Contains($"larger than {KubrinoDataParser.MaxSide} a side"));
        Assert.Empty(rig.Exceptions);
        Assert.False(rig.Manager.IsDoneLoadLevel);
        Assert.Null(rig.Manager.startLevelDelay);

        rig.Start(2);
        // Free throws when nothing can leave, so a stuck board fails the test instead of looping
        // for ever.
        while (rig.OnBoard.Count > 0 && !rig.Logged("WIN"))
        {
            rig.Tap(rig.Free());
            rig.StepSeconds(0.5f);
        }
        Assert.True(rig.Logged("WIN"));
    }

    [Fact]
    public void A_cell_value_that_is_not_a_direction_is_left_empty_and_not_counted()
    {
        // A board of 1 x 4 x 1 has the four cells 6, 0, 9 and 6. The two sixes become blocks, 0 is
        // empty and 9 is dropped, so all three counts are 2.
        using var rig = new SessionRig(["1|4|1|6|0|9|6"], Config());
        rig.Start(1);

        Assert.Equal(2, rig.OnBoard.Count);
        Assert.Equal(2, rig.Manager.blockAmount);
        Assert.Equal(2, rig.Loader.GetLevelBlockCount(0));
        Assert.Contains(rig.Errors.Concat(rig.Warnings), l => l.Contains("cell value 9") && l.Contains("left empty"));
    }

    [Fact]
    public void A_new_start_during_a_start_replaces_it()
    {
        using var rig = new SessionRig([One, SixFree], Config());
        SessionRig.Player.currentLevel = 1;
        rig.Manager.StartLevel(1, true);
        rig.Step();
        SessionRig.Player.currentLevel = 2;
        rig.Manager.StartLevel(2, true);
        rig.WaitReady();
        // The extra time lets anything left of the first start show itself, as a seventh block or
        // an exception.
        rig.StepSeconds(2f);

        Assert.Equal(6, rig.OnBoard.Count);
        Assert.Equal(6, rig.Manager.blockAmount);
        Assert.Empty(rig.Exceptions);
    }

    [Fact]
    public void A_new_level_started_before_the_win_screen_keeps_that_screen_away()
    {
        using var rig = new SessionRig([One, SixFree], Config());
        var sounds = new List<SoundFx>();
        AudioManager.sfxRequested += sounds.Add;
        rig.Start(1);
        rig.Tap(rig.Free());
        Assert.True(rig.Logged("WIN"));

        rig.Start(2);
        // Long enough for a win screen still pending from level 1 to come up. Its sound is what
        // would give it away.
        rig.StepSeconds(3f);

        Assert.DoesNotContain(SoundFx.win, sounds);
        Assert.False(rig.Manager.IsDone);
    }
}
