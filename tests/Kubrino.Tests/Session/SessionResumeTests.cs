/*
 * Checks that a level in progress survives a restart through the text stored in PlayerPrefs.
 * Pausing the host writes the snapshot, Restart begins a new run over the same stored data, and
 * StartUp resumes from it, whereas Start with forceNewLevel throws it away. A level that was won
 * or lost must leave nothing to resume. StoredSnapshot reads the saved text back for the tests.
 */
using System.Numerics;
using games.core;
using Kubrino.Game;
using Kubrino.Platform;
using static Kubrino.Tests.Session.SessionPlayTests;
using static Kubrino.Tests.Session.SessionRig;

namespace Kubrino.Tests.Session;

/// <summary>The snapshot written on pause and quit, and the start-up start that resumes it.</summary>
public sealed class SessionResumeTests
{
    private static CurrentPlaying StoredSnapshot()
    {
        // What the next launch reads: the stored text, not the profile object in memory.
        var text = PlayerPrefs.GetString(PlayerDataService.KEY, "");
        Assert.NotEqual("", text);
        return PlayerDataService.FromJson(text, out _)!.playingData;
    }

    [Fact]
    public void A_restart_rebuilds_exactly_the_remaining_blocks_with_their_moves()
    {
        using var rig = new SessionRig([SixFree], Config(Row(1, GameMode.LimitMove, 20)));
        // Lowers the rank limits so that a board of six counts. They are set before StartUp, which
        // starts the level, and again in the second run so that both follow the same rule.
        GameDefine.START_RANK_LEVEL = 0;
        GameDefine.BREAK_SESSION_LEVEL_BLOCK_COUNT = 6;
        rig.StartUp();
        for (int i = 0; i < 3; i++) rig.Tap(rig.Free());
        // Gives the first three blocks time to leave, so that only the fourth is still flying at
        // the pause.
        rig.StepSeconds(3f);
        // One more leaves while the game goes to the background: a block in flight is saved too.
        rig.Tap(rig.Free());
        Assert.Contains(rig.Loader.GetBlocks(), b => b.moving && b.gameObject.activeSelf);
        var remaining = rig.OnBoard.Select(b => b.data).ToList();
        // Three blocks are gone and the flying one still counts as present, so three are saved
        // although four moves are spent. After the restart that gives 20 - 4 = 16 moves, and three
        // more taps win with 13 left.
        Assert.Equal(3, remaining.Count);

        rig.Host.Pause(true);
        rig.Restart();
        GameDefine.START_RANK_LEVEL = 0;
        GameDefine.BREAK_SESSION_LEVEL_BLOCK_COUNT = 6;
        rig.StartUp();

        // The order is compared as well as the content.
        Assert.Equal(remaining, rig.OnBoard.Select(b => b.data));
        Assert.Equal(3, rig.Manager.blockAmount);
        Assert.Equal(16, rig.Manager.moveCount);
        Assert.False(rig.Manager.gameStarted);
        // The rank counts the level by its designed size.
        Assert.Equal(6, RankManager.Instance!.startBlockAmount);
        Assert.Equal(4, Player.currentRankBlocks);

        for (int i = 0; i < 3; i++) rig.Tap(rig.Free());
        Assert.True(rig.Logged("WIN"));
        Assert.Equal(13, rig.Manager.moveCount);
    }

    [Fact]
    public void The_snapshot_keeps_the_camera_and_the_turned_board_as_they_were_at_the_pause()
    {
        using var rig = new SessionRig([SixFree], Config(Row(1, GameMode.LimitMove, 20)));
        rig.StartUp();
        rig.Host.Drag(OpenSpace, OpenSpace + new Vector2(120f, 75f), frames: 15);
        var cam = rig.Cam.transform;
        // The angle of -7 comes back as 353, because angles are read back between 0 and 360.
        cam.localEulerAngles = new Vector3(12f, -7f, 0f);
        rig.Cam.fieldOfView = 17.5f;
        var root = rig.Manager.targetTransform!;
        Assert.Same(rig.Loader.root, root);
        // Every part of the pose differs from a fresh snapshot's, so a part left unsaved shows.
        Assert.True(Quaternion.Angle(Quaternion.Identity, root.rotation) > 30f);
        Assert.NotEqual(Vector3.Zero, root.position);

        rig.Host.Pause(true);
        var saved = StoredSnapshot();

        AssertClose(cam.position, saved.camPos);
        AssertClose(new Vector3(12f, 353f, 0f), saved.camRot);
        Assert.Equal(17.5f, saved.camFov, 3);
        AssertClose(root.position, saved.rootPos);
        AssertClose(root.localEulerAngles, saved.rootRot);
        // The saved angles must also give back the same rotation when turned into a quaternion,
        // within a tenth of a degree.
        Assert.True(Quaternion.Angle(root.localRotation, Quaternion.Euler(saved.rootRot)) < 0.1f);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void After_a_resume_the_time_limit_waits_for_the_first_tap_again()
    {
        using var rig = new SessionRig([SixFree], Config(Row(1, GameMode.LimitTime, 30)));
        rig.StartUp();
        rig.Tap(rig.Free());
        rig.StepSeconds(2f);
        // About 28 seconds are left. The value must come through the stored text unchanged, so it
        // is compared exactly after the restart.
        float left = rig.Manager.timeLimit;
        rig.Host.Pause(true);

        rig.Restart();
        rig.StartUp();
        Assert.Equal(left, rig.Manager.timeLimit);
        // A resumed level is again one not yet started, so the clock stands still until a block is
        // tapped.
        rig.StepSeconds(3f);
        Assert.Equal(left, rig.Manager.timeLimit);

        rig.Tap(rig.Free());
        rig.StepSeconds(1f);
        Assert.InRange(rig.Manager.timeLimit, left - 1.1f, left - 0.9f);
    }

    [Fact]
    public void A_lost_level_is_not_resumed_even_after_an_earlier_pause_saved_it_mid_level()
    {
        using var rig = new SessionRig([Facing], Config(Row(1, GameMode.LimitMove, 2)));
        rig.StartUp();
        rig.Tap(rig.Blocked());
        rig.Host.Pause(true);
        rig.Host.Pause(false);
        // The first pause saves one move left of two. The loss that follows must replace this, or
        // the next launch would resume a level already lost.
        Assert.Equal(1, StoredSnapshot().currentMoves);
        rig.StepSeconds(1f);
        rig.Tap(rig.Blocked());
        Assert.Equal(1, rig.Count("Lose"));
        rig.StepSeconds(1.5f);
        rig.Host.Pause(true);

        rig.Restart();
        rig.StartUp();

        // No moves are stored, and the level starts afresh with its full 2 moves and both blocks.
        Assert.Equal(0, StoredSnapshot().currentMoves);
        Assert.Equal(2, rig.Manager.moveCount);
        Assert.Equal(2, rig.Manager.blockAmount);
    }

    /// <summary>
    /// The first tap leaves 8 moves and the second leaves 7. With a pause in between, the stored 8
    /// must stand, since quitting adds no snapshot; without one, quitting writes the 7.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Quitting_while_paused_writes_no_second_snapshot(bool pausedFirst)
    {
        using var rig = new SessionRig([Facing], Config(Row(1, GameMode.LimitMove, 9)));
        rig.StartUp();
        rig.Tap(rig.Blocked());
        if (pausedFirst) rig.Host.Pause(true);
        rig.StepSeconds(1f);
        rig.Tap(rig.Blocked());

        rig.Host.Quit();

        Assert.Equal(pausedFirst ? 8 : 7, StoredSnapshot().currentMoves);
    }

    /// <summary>
    /// The win has already moved the player to level 2 while level 1's block is still in the air.
    /// Saving that block would make level 2 resume with the wrong board, so neither the pause nor
    /// the quit may store any.
    /// </summary>
    [Fact]
    public void A_pause_while_the_last_block_flies_off_after_a_win_saves_nothing_for_the_next_level()
    {
        using var rig = new SessionRig([One, SixFree], Config(Row(1, GameMode.LimitMove, 5), Row(2, GameMode.LimitMove, 5)));
        rig.StartUp();
        rig.Tap(rig.Free());
        Assert.True(rig.Logged("WIN"));
        Assert.Contains(rig.Loader.GetBlocks(), b => b.moving && b.gameObject.activeSelf);

        rig.Host.Pause(true);
        Assert.Empty(StoredSnapshot().blocks);
        rig.Host.Quit();
        Assert.Empty(StoredSnapshot().blocks);

        rig.Restart();
        Assert.Equal(2, Player.currentLevel);
        rig.StartUp();
        // Level 2 starts from its own layout and row: six blocks and five moves.
        Assert.Equal(6, rig.OnBoard.Count);
        Assert.Equal(5, rig.Manager.moveCount);
    }

    [Fact]
    public void A_forced_start_discards_the_snapshot()
    {
        using var rig = new SessionRig([SixFree], Config(Row(1, GameMode.LimitMove, 20)));
        rig.StartUp();
        rig.Tap(rig.Free());
        rig.Host.Pause(true);
        rig.Host.Pause(false);
        // The tapped block is still flying at the pause, so all six are saved.
        Assert.Equal(6, StoredSnapshot().blocks.Count);

        rig.Start(1, forceNewLevel: true);

        // The stored text is emptied by the forced start itself, with no further pause, and the
        // level has its 20 moves again.
        Assert.Empty(StoredSnapshot().blocks);
        Assert.Equal(6, rig.OnBoard.Count);
        Assert.Equal(20, rig.Manager.moveCount);
    }
}
