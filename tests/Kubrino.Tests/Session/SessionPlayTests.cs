/*
 * Plays whole levels through the rig: a test picks fixture boards and a limit row, starts the
 * level, taps free or blocked blocks and steps time. Outcomes are read from the manager's counters
 * and flags, the player's data and the captured log, where WIN and Lose mark the end of a level.
 * The facing pair serves wherever a level must not be won, since its taps only bounce; boards with
 * clear paths serve for wins and for starting the clock. Limits change with taps and stepped time,
 * so the order of taps and waits is part of each test.
 */
using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.Sdk.Haptics;
using static Kubrino.Tests.Session.SessionRig;

namespace Kubrino.Tests.Session;

/// <summary>Taps, moves, the time limit and the end of a level, played through injected touches.</summary>
public sealed class SessionPlayTests
{
    /// <summary>One block pointing right.</summary>
    internal const string One = "1|1|1|6";
    /// <summary>Two blocks facing each other: every tap bounces.</summary>
    internal const string Facing = "1|2|1|6|5";
    /// <summary>Six blocks, each with a clear path.</summary>
    internal const string SixFree = "1|3|2|5|1|6|5|2|6";

    /// <summary>
    /// The limit itself falls on the drag side: 9 pixels still tap, 10 do not.
    /// </summary>
    [Theory]
    [InlineData(9f, true)]
    [InlineData(10f, false)]
    public void A_touch_that_moves_less_than_ten_pixels_is_a_tap(float pixels, bool tap)
    {
        using var rig = new SessionRig([One], Config());
        rig.Start(1);
        var block = rig.Free();

        // The rig counts the drift back from the end point, so the finger lifts on the block in
        // both rows and only the distance decides.
        rig.Tap(block, new Vector2(pixels, 0f));

        Assert.True(rig.Logged("LMD: " + pixels));
        Assert.Equal(tap, block.moving);
        Assert.Equal(tap, rig.Manager.gameStarted);
    }

    [Fact]
    public void Taps_during_the_fly_in_are_ignored_and_cost_no_move()
    {
        using var rig = new SessionRig([Facing], Config(Row(1, GameMode.LimitMove, 5)));
        SessionRig.Player.currentLevel = 1;
        rig.Manager.StartLevel(1, true);
        rig.Step(2);
        Assert.False(rig.Manager.IsDoneLoadLevel);
        // Where the blocks will come to rest: tap there all through the flight.
        var target = rig.Cam.WorldToScreenPoint(rig.Loader.root!.position);
        // On this board a tap that got through would bounce and cost a move, so a count still at 5
        // shows that none of the 35 was taken.
        for (int i = 0; i < 35; i++) rig.Host.Tap(new Vector2(target.X, target.Y));

        rig.WaitReady();

        Assert.Equal(5, rig.Manager.moveCount);
        Assert.False(rig.Manager.gameStarted);
        Assert.All(rig.OnBoard, b => Assert.False(b.moving));
    }

    [Fact]
    public void The_time_limit_waits_for_the_first_tap_on_a_block()
    {
        using var rig = new SessionRig([SixFree], Config(Row(1, GameMode.LimitTime, 30)));
        rig.Start(1);

        rig.StepSeconds(5f);
        // Five idle seconds leave the limit at exactly 30, while playTime already runs; that is
        // why playTime passes 5 below although the limit has lost only about one second.
        Assert.Equal(30f, rig.Manager.timeLimit);

        rig.Tap(rig.Free());
        rig.StepSeconds(1f);
        // The range leaves room for the few frames the tap itself takes.
        Assert.InRange(rig.Manager.timeLimit, 28.9f, 29.05f);
        Assert.True(rig.Manager.playTime > 5f);
    }

    [Fact]
    public void The_tap_that_empties_the_board_on_the_last_move_wins()
    {
        using var rig = new SessionRig([One, One], Config(Row(1, GameMode.LimitMove, 1)));
        rig.Start(1);

        rig.Tap(rig.Free());

        // The tap spends the only move and clears the only block at once, so both end conditions
        // hold together and the win must take precedence.
        Assert.True(rig.Manager.IsDone);
        Assert.False(rig.Manager.IsPlaying);
        Assert.Equal(0, rig.Manager.moveCount);
        Assert.True(rig.Logged("WIN"));
        // A loss could still be reported late, as the move count stays at 0, so time runs on
        // before the log is checked.
        rig.StepSeconds(3f);
        Assert.False(rig.Logged("Lose"));
        Assert.Equal(2, SessionRig.Player.currentLevel);
        Assert.Contains(1, SessionRig.Player.unlockedLevels);
    }

    [Fact]
    public void A_bounce_on_the_last_move_loses_once()
    {
        using var rig = new SessionRig([Facing], Config(Row(1, GameMode.LimitMove, 1)));
        rig.Start(1);

        rig.Tap(rig.Blocked());
        // The wait lets the bounce finish and gives a second, repeated loss time to show up.
        rig.StepSeconds(3f);

        Assert.Equal(1, rig.Count("Lose"));
        Assert.False(rig.Logged("WIN"));
        Assert.True(rig.Manager.IsDone);
        Assert.Equal(1, SessionRig.Player.currentLevel);
    }

    [Fact]
    public void A_blocked_tap_costs_a_move_and_a_tap_on_a_moving_block_does_not()
    {
        using var rig = new SessionRig([Facing], Config(Row(1, GameMode.LimitMove, 5)));
        rig.Start(1);
        var block = rig.Blocked();

        rig.Tap(block);
        Assert.Equal(4, rig.Manager.moveCount);
        Assert.True(block.moving);

        // The block is still bouncing here, so the tap is logged as "moving" and the count stays
        // at 4.
        rig.Tap(block);
        Assert.True(rig.Logged("moving"));
        Assert.Equal(4, rig.Manager.moveCount);

        // After a second the bounce is over, and the same block costs a move again: 5, 4, 4, 3
        // over the three taps.
        rig.StepSeconds(1f);
        rig.Tap(block);
        Assert.Equal(3, rig.Manager.moveCount);
    }

    [Fact]
    public void A_tap_beside_the_board_is_ignored()
    {
        using var rig = new SessionRig([Facing], Config(Row(1, GameMode.LimitMove, 5)));
        rig.Start(1);

        // With no movement this is a tap by length, but its ray meets no block, so it neither
        // costs a move nor starts the game.
        rig.Host.Tap(new Vector2(5f, 5f));

        Assert.True(rig.Logged("LMD: 0"));
        Assert.Equal(5, rig.Manager.moveCount);
        Assert.False(rig.Manager.gameStarted);
        Assert.True(rig.Manager.rotate);
    }

    [Fact]
    public void A_touch_that_starts_on_the_interface_neither_taps_nor_turns_the_board()
    {
        using var rig = new SessionRig([Facing], Config(Row(1, GameMode.LimitMove, 5)));
        rig.Start(1);
        var block = rig.Blocked();
        var veil = new GameObject("Veil");
        veil.AddComponent<Kubrino.Platform.UI.RectTransform>();
        veil.AddComponent<Kubrino.Platform.UI.Canvas>().sortingOrder = 1000;
        var cover = new GameObject("Cover");
        cover.transform.SetParent(veil.transform, false);
        var rect = cover.AddComponent<Kubrino.Platform.UI.RectTransform>();
        // Anchors in opposite corners with no extra size stretch the image over the whole canvas,
        // whose high sorting order puts it in front of the game's own interface.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        cover.AddComponent<Kubrino.Platform.UI.Image>();
        rig.Step();

        rig.Tap(block);
        rig.Host.Drag(OpenSpace, OpenSpace + new Vector2(50f, 0f));

        Assert.Equal(5, rig.Manager.moveCount);
        Assert.False(block.moving);
        Assert.Equal(Quaternion.Identity, rig.Loader.root!.rotation);

        // The same tap counts once the cover is gone, which shows that the cover alone held the
        // earlier touches back.
        veil.SetActive(false);
        rig.Step();
        rig.Tap(block);
        Assert.Equal(4, rig.Manager.moveCount);
    }

    [Fact]
    public void Running_out_of_time_shows_zero_and_loses_once_with_an_empty_cause()
    {
        using var rig = new SessionRig([SixFree], Config(Row(1, GameMode.LimitTime, 3)), services: true);
        rig.Start(1);
        rig.Tap(rig.Free());

        // Six seconds go well past the limit of 3, so the check for zero also proves that the time
        // does not run below it.
        rig.StepSeconds(6f);

        Assert.Equal(0f, rig.Manager.timeLimit);
        Assert.Equal(1, rig.Count("Lose"));
        // The recorder is filled only with the services on, hence the flag above; Single also
        // fails if the end of the level is reported twice.
        var end = Assert.Single(Kubrino.Platform.Sdk.AnalyticsRecorder.Events(Kubrino.Platform.Sdk.AnalyticsSink.Firebase, "level_end"));
        var parameters = end.Parameters.ToDictionary(p => p.Name, p => p.Value?.ToString());
        Assert.Equal("", parameters["lose_cause"]);
        Assert.Equal("false", parameters["success"]);
        Assert.Equal("3", parameters["play_time"]);
    }

    [Theory]
    [InlineData(GameMode.LimitTime, 30)]
    [InlineData(GameMode.LimitMove, 1)]
    public void Revive_gives_ten_seconds_or_ten_more_moves_and_play_goes_on(GameMode mode, int limit)
    {
        using var rig = new SessionRig([Facing], Config(Row(1, mode, limit)));
        rig.Start(1);
        // With a limit of one move this bounce already loses the level; in the timed mode it only
        // starts the clock, which the 31 seconds then run out.
        rig.Tap(rig.Blocked());
        if (mode == GameMode.LimitTime) rig.StepSeconds(31f);
        Assert.Equal(1, rig.Count("Lose"));
        // The revive is chosen on the lose screen, which comes a second after the loss.
        rig.StepSeconds(1.2f);
        rig.ClearScreens();
        rig.Manager.Revive();

        Assert.True(rig.Manager.IsPlaying);
        Assert.Equal(1, rig.Manager.reviveCount);
        if (mode == GameMode.LimitMove)
        {
            // The revive follows a count of 0, so 10 is the whole new allowance, and the next
            // bounce takes it to 9.
            Assert.Equal(10, rig.Manager.moveCount);
            rig.StepSeconds(1f);
            rig.Tap(rig.Blocked());
            Assert.Equal(9, rig.Manager.moveCount);
        }
        else
        {
            Assert.Equal(10f, rig.Manager.timeLimit);
            rig.StepSeconds(1f);
            Assert.InRange(rig.Manager.timeLimit, 8.95f, 9.05f);
        }
        // The level is in play again, not over: Play from the title screen carries on with it
        // rather than starting it afresh (and a break or the back key treat it as in play).
        Assert.False(rig.Manager.IsDone);
        rig.Scene.Ui.manager.Play_Click();
        rig.Step(2);
        // A level started afresh would lose the revive count and the limit already used up, so
        // both are checked.
        Assert.Equal(1, rig.Manager.reviveCount);
        Assert.True(mode == GameMode.LimitMove ? rig.Manager.moveCount == 9 : rig.Manager.timeLimit < 9.05f);

        // Lost again on the same level, and revived a second time just as the first.
        if (mode == GameMode.LimitMove)
            for (int tap = 0; tap < 40 && rig.Manager.moveCount > 0; tap++)
            {
                // Blocked needs a block at rest, so each bounce gets time to end. Nine taps use up
                // the nine moves left; the bound of 40 only keeps a failing count from looping for
                // ever.
                rig.StepSeconds(0.6f);
                rig.Tap(rig.Blocked());
            }
        // About 9 seconds remain in the timed mode, so 10 are enough to lose again.
        rig.StepSeconds(mode == GameMode.LimitTime ? 10f : 1f);
        Assert.Equal(2, rig.Count("Lose"));
        Assert.False(rig.Manager.IsPlaying);
        // This time through the lose screen's own button (reward videos off: the revive is granted at once).
        rig.StepSeconds(1.2f);
        var lose = rig.Scene.Ui.manager.loseScreen!;
        Assert.True(lose.gameObject.activeInHierarchy, "the second loss showed no lose screen");
        SessionRig.Player.enableRewardAds = false;
        rig.Click(Kubrino.Tests.Screens.ScreensRig.ButtonOf(lose, "ReviveButton"));
        Assert.False(lose.gameObject.activeInHierarchy);
        Assert.True(rig.Manager.IsPlaying);
        Assert.False(rig.Manager.IsDone);
        Assert.Equal(2, rig.Manager.reviveCount);
        if (mode == GameMode.LimitMove) Assert.Equal(10, rig.Manager.moveCount);
        else Assert.InRange(rig.Manager.timeLimit, 9.95f, 10f); // the press's own frame has run
        rig.StepSeconds(1f);
        if (mode == GameMode.LimitMove)
        {
            rig.Tap(rig.Blocked());
            Assert.Equal(9, rig.Manager.moveCount);
        }
        else Assert.InRange(rig.Manager.timeLimit, 8.9f, 9.05f);
        Assert.Equal(2, rig.Count("Lose"));
    }

    [Fact]
    public void Winning_the_last_configured_level_keeps_the_player_there()
    {
        var config = Config();
        // Level 2 is now the last, so the win cannot move the player on to 3 as a win on level 1
        // moves them to 2.
        config.maxLevel = 2;
        using var rig = new SessionRig([One, One], config);
        rig.Start(2);

        rig.Tap(rig.Free());

        Assert.True(rig.Logged("WIN"));
        Assert.Equal(2, SessionRig.Player.currentLevel);
    }

    [Fact]
    public void A_counted_tap_pulses_unless_vibration_is_off()
    {
        using var rig = new SessionRig([Facing], Config());
        rig.Start(1);

        rig.Tap(rig.Blocked());
        // The knock it gives its neighbour is felt lightly, the counted tap as a medium pulse.
        Assert.Equal([HapticPulse.Light, HapticPulse.Medium], Haptics.Pulses);

        SessionRig.Player.enableVibrate = false;
        rig.StepSeconds(1f);
        rig.Tap(rig.Blocked());
        // The list still holds the two pulses from before, so an unchanged count means that
        // neither the knock nor the tap was felt.
        Assert.Equal(2, Haptics.Pulses.Count);
    }

    [Fact]
    public void Taps_clear_a_board_of_six_and_the_win_sequence_follows()
    {
        using var rig = new SessionRig([SixFree, One], Config());
        var sounds = new List<SoundFx>();
        AudioManager.sfxRequested += sounds.Add;
        rig.Start(1);

        // The taps follow one another without waiting for flights to end, as a block leaves
        // blockAmount when it is tapped, not when it is out of sight.
        for (int i = 0; i < 6; i++) rig.Tap(rig.Free());
        Assert.Equal(0, rig.Manager.blockAmount);
        Assert.True(rig.Logged("WIN"));
        // The win is decided at once, but its sound belongs to the sequence that follows and must
        // not have played yet.
        Assert.DoesNotContain(SoundFx.win, sounds);

        rig.StepSeconds(1.4f);
        Assert.Contains(SoundFx.win, sounds);
        Assert.Equal(6, sounds.Count(s => s == SoundFx.cubeclick));
        // The chosen win effect (a cannon and a fall of paper per colour) plays above the board's
        // centre and goes back to the pool 10 s later.
        var confetti = ParticleSystem.All.Where(p => p.gameObject.activeInHierarchy && p.transform.parent!.name.StartsWith("Win_win0", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, confetti.Count(p => p.name.StartsWith("Cannon", StringComparison.Ordinal)));
        Assert.Equal(4, confetti.Count(p => p.name.StartsWith("Rain", StringComparison.Ordinal)));
        Assert.All(confetti, p => Assert.True(p.isPlaying));
        // In the middle of the view at the board's depth, its offset scaled with it.
        float scale = GamePlayManager.WinEffectScale(Vector3.Zero);
        var expected = GamePlayManager.WinEffectCentre(Vector3.Zero) + new Vector3(0f, 1.5f, 0f) * scale;
        Assert.True(Vector3.Distance(expected, confetti[0].transform.parent!.position) < 1e-3f, $"the effect is at {confetti[0].transform.parent!.position}, not {expected}");
        rig.StepSeconds(10f);
        // An effect back in the pool may be inactive or have no parent, so the parent is read with
        // a null check here.
        Assert.DoesNotContain(ParticleSystem.All, p => p.gameObject.activeInHierarchy && p.transform.parent?.name.StartsWith("Win_win0", StringComparison.Ordinal) == true);
        // The engine catches what components and routines throw and logs it, so a failure in the
        // sequence would otherwise pass unnoticed.
        Assert.Empty(rig.Exceptions);
    }
}
