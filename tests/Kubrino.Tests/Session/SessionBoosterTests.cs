/*
 * Plays the time, move and bomb boosters on a SessionRig and reads the effect from the session
 * manager. Most tests call the manager's click methods directly, which skips payment; the last two
 * go through the HUD button, where a free bomb or a rewarded video pays. A bomb passes through
 * stages: Boom_Click arms and shows it, a touch on it selects it, and the release either drops it
 * on the blocks or sends it home still armed. Frames must be stepped between these stages, since
 * the manager reads touches and runs its delays per frame.
 */
using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.Sdk.Ads;
using Kubrino.Platform.UI;
using static Kubrino.Tests.Session.SessionPlayTests;
using static Kubrino.Tests.Session.SessionRig;

namespace Kubrino.Tests.Session;

/// <summary>What the session controller does when a booster has been paid for.</summary>
public sealed class SessionBoosterTests
{
    /// <summary>
    /// Gives the manager a notice label of its own. It starts inactive, so a test that later finds
    /// it active knows the booster showed it.
    /// </summary>
    private static Text Notice(SessionRig rig)
    {
        var noti = new GameObject("MoveNoti").AddComponent<Text>();
        noti.gameObject.SetActive(false);
        rig.Manager.moveNoti = noti;
        return noti;
    }

    /// <summary>
    /// A tenth of 45 is 4.5, so the minimum of 10 applies; a tenth of 120 is 12 and stands; with no
    /// configured time the minimum still applies.
    /// </summary>
    [Theory]
    [InlineData(45, 10)]
    [InlineData(120, 12)]
    [InlineData(0, 10)]
    public void Extra_time_adds_a_tenth_of_the_configured_time_and_at_least_ten_seconds(int configured, int added)
    {
        using var rig = new SessionRig([SixFree], Config(Row(1, GameMode.LimitTime, configured)));
        rig.Start(1);
        var noti = Notice(rig);
        // Only 3 seconds are left, which tells the two possible bases apart: with 120 configured
        // the result must be 15, since the tenth is taken from the configured time and not from
        // what remains.
        rig.Manager.timeLimit = 3f;

        rig.Manager.Time_Click();

        Assert.Equal(3f + added, rig.Manager.timeLimit);
        Assert.Equal("+" + added + "s", noti.text);
        Assert.True(noti.gameObject.activeSelf);
        Assert.Equal(1, rig.Manager.useBoosterCount);
        // The notice hides itself, and 1.3 seconds is enough for that.
        rig.StepSeconds(1.3f);
        Assert.False(noti.gameObject.activeSelf);
    }

    /// <summary>
    /// A tenth of 36 is 3.6 and gives way to the minimum of 10; a tenth of 164 is 16.4, of which
    /// the whole 16 are added.
    /// </summary>
    [Theory]
    [InlineData(36, 10)]
    [InlineData(164, 16)]
    public void Extra_moves_add_a_tenth_of_the_configured_moves_and_at_least_ten(int configured, int added)
    {
        using var rig = new SessionRig([SixFree], Config(Row(1, GameMode.LimitMove, configured)));
        rig.Start(1);
        var noti = Notice(rig);
        // One move is spent first, so the bonus is seen to add to the moves left: 36 - 1 + 10 =
        // 45, and 164 - 1 + 16 = 179.
        rig.Tap(rig.Free());

        rig.Manager.Move_Click();

        Assert.Equal(configured - 1 + added, rig.Manager.moveCount);
        Assert.Equal("+" + added, noti.text);
    }

    /// <summary>
    /// NaN fails every ordered comparison and 1e30 is far beyond the int range, so both would slip
    /// past a plain minimum check or a plain cast.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(1e30f)]
    public void A_broken_booster_fraction_gives_the_session_the_minimum_or_a_bounded_bonus_never_a_wrapped_one(float fraction)
    {
        using var rig = new SessionRig([SixFree], Config(Row(1, GameMode.LimitMove, 40), Row(2, GameMode.LimitTime, 40)));
        GameDefine.ADD_MOVE_AMOUNT = fraction;
        GameDefine.ADD_TIME_AMOUNT = fraction;
        rig.Start(1);
        rig.Manager.Move_Click();
        // The expected sum is made in long and then capped, because 40 plus a very large bonus
        // would wrap to a negative number in int arithmetic. The next check would catch such a
        // wrapped count.
        Assert.Equal((int)Math.Min(int.MaxValue, 40L + BoosterAmount.ExtraMoves(40)), rig.Manager.moveCount);
        Assert.True(rig.Manager.moveCount >= 40 + GameDefine.ADD_MOVE_MIN);

        rig.Start(2);
        rig.Manager.Time_Click();
        Assert.Equal(40f + BoosterAmount.ExtraTime(40f), rig.Manager.timeLimit);
        Assert.True(rig.Manager.timeLimit >= 40f + GameDefine.ADD_TIME_MIN);
    }

    [Fact]
    public void The_booster_count_goes_with_the_win_event_and_starts_again_at_zero()
    {
        using var rig = new SessionRig([One, One], Config(Row(1, GameMode.LimitTime, 60)));
        rig.Start(1);
        rig.Manager.Time_Click();
        rig.Manager.Time_Click();
        Assert.Equal(2, rig.Manager.useBoosterCount);

        // This tap clears the only block and so wins; the count is back at zero by the time the
        // tap returns, before any new level is started.
        rig.Tap(rig.Free());

        Assert.True(rig.Logged("WIN"));
        Assert.Equal(0, rig.Manager.useBoosterCount);
    }

    /// <summary>
    /// The two blocks face each other, so no tap can clear them and the win can only come from the
    /// bomb. The clock counts as started by the press alone, with no block tapped.
    /// </summary>
    [Fact]
    public void A_bomb_dragged_onto_the_board_blows_up_both_blocks_and_wins_and_its_press_starts_the_clock()
    {
        using var rig = new SessionRig([Facing], Config(Row(1, GameMode.LimitTime, 60)));
        rig.Start(1);
        var hud = rig.Scene.HudCamera;

        rig.Manager.Boom_Click();
        Assert.True(rig.Manager.gameStarted);
        Assert.True(rig.Manager.usingBoom);
        var bomb = rig.Manager.boomAnim!;
        Assert.True(bomb.activeSelf);

        // The bomb is placed in the HUD camera's view, so its world position has to go through
        // that camera to give the pixel to touch.
        var home = hud.WorldToScreenPoint(bomb.transform.position);
        var from = new Vector2(home.X, home.Y);
        rig.Host.TouchDown(0, from);
        rig.Step();
        Assert.True(rig.Manager.selectingBoom);
        var centre = new Vector2(270f, 480f);
        // Five moves of a fifth of the way each, with a frame after each one so that the manager
        // follows the finger; the last lands exactly on the centre.
        for (int i = 1; i <= 5; i++)
        {
            rig.Host.TouchMove(0, Vector2.Lerp(from, centre, i / 5f));
            rig.Step();
        }
        Assert.Equal(91f, bomb.transform.position.Z);
        rig.Host.TouchUp(0, centre);
        rig.Step();
        Assert.False(rig.Manager.selectingBoom);

        // The release only starts the drop. The blocks go, the bomb hides and the win comes within
        // the second stepped here.
        rig.StepSeconds(1f);
        Assert.False(bomb.activeSelf);
        Assert.False(rig.Manager.usingBoom);
        Assert.Equal(0, rig.Manager.blockAmount);
        Assert.True(rig.Logged("WIN"));
    }

    /// <summary>Two blocks at the ends of a row of six, facing each other: a tap slides one four cells and back.</summary>
    private const string FarApart = "1|6|1|6|-1|-1|-1|-1|5";

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    /// <summary>
    /// The taps must fall between the release and the end of the bomb's rise, while boomDelay is
    /// still set. With both blocks sliding by then, the bomb has no target: it disarms without
    /// removing a block, stays visible, and is hidden only by the next Start.
    /// </summary>
    [Fact]
    public void A_bomb_with_no_idle_block_to_fall_on_stays_where_it_rose_until_the_next_level_start()
    {
        using var rig = new SessionRig([FarApart], Config());
        rig.Start(1);
        rig.Manager.Boom_Click();
        var bomb = rig.Manager.boomAnim!;
        var home = bomb.transform.position;
        // Let go high on the screen, clear of the blocks, so the taps below cannot pick the bomb up again.
        rig.Host.Drag(Flat(rig.Scene.HudCamera.WorldToScreenPoint(home)), new Vector2(270f, 760f), frames: 4);
        Assert.NotNull(rig.Manager.boomDelay);
        // Both blocks are sliding when the bomb has risen.
        foreach (var block in rig.OnBoard) rig.Tap(block);
        Assert.All(rig.OnBoard, b => Assert.True(b.moving));

        rig.StepSeconds(0.5f);
        Assert.Null(rig.Manager.boomDelay);
        Assert.False(rig.Manager.usingBoom);
        rig.StepSeconds(2f);
        Assert.True(bomb.activeSelf);
        // Only the height differs from home: X and Z are the starting ones, although the finger
        // let go elsewhere.
        Assert.Equal(new Vector3(home.X, 7f, home.Z), bomb.transform.position);
        Assert.Equal(2, rig.OnBoard.Count);
        Assert.Equal(2, rig.Manager.blockAmount);

        rig.Start(1);
        Assert.False(bomb.activeSelf);
    }

    /// <summary>
    /// A short drag of 60 by 20 pixels ends too low to drop the bomb, so it returns home with
    /// usingBoom still set and both blocks in place. The second drag reaches the board and uses the
    /// same bomb.
    /// </summary>
    [Fact]
    public void A_bomb_released_low_goes_home_armed_and_is_dragged_again_without_paying_twice()
    {
        using var rig = new SessionRig([Facing], Config());
        // One free bomb and no coins: the first press takes the bomb, so a second charge could not
        // be met and would show.
        Player.curentBoosterBomb = 1;
        Player.currentCoin = 0;
        rig.Start(4);
        var hud = rig.Scene.Ui.hud;
        var button = hud.boomCG!.GetComponent<Button>()!;
        rig.Click(button);
        Assert.Equal(0, Player.curentBoosterBomb);
        var bomb = rig.Manager.boomAnim!;
        var homeWorld = bomb.transform.position;
        var home = Flat(rig.Scene.HudCamera.WorldToScreenPoint(homeWorld));

        rig.Host.Drag(home, home + new Vector2(60f, 20f), frames: 4);
        Assert.True(rig.Manager.usingBoom);
        Assert.False(rig.Manager.selectingBoom);
        Assert.Equal(homeWorld, bomb.transform.position);
        Assert.Equal(2, rig.Manager.blockAmount);

        // The armed bomb's button takes no second payment: no coins, no free bomb, no video asked for.
        rig.Click(button);
        Assert.False(rig.Scene.Ui.manager.noVideoNoti!.gameObject.activeSelf);
        rig.Host.Drag(home, new Vector2(270f, 480f), frames: 5);
        rig.StepSeconds(1f);

        Assert.Equal(0, rig.Manager.blockAmount);
        Assert.True(rig.Logged("WIN"));
        Assert.Equal((0, 0), (Player.curentBoosterBomb, Player.currentCoin));
    }

    [Fact]
    public void A_booster_video_closed_before_its_end_charges_nothing_and_grants_nothing()
    {
        // The ad network is made deterministic before the services start, so that loading a video
        // takes a known number of frames.
        using var rig = new SessionRig([Facing], Config(), services: true, beforeServices: _ => AdNetwork.UseDeterministic(completeAfterFrames: 1));
        var ads = Kernel.Resolve<AdsManager>();
        Player.curentBoosterBomb = 0;
        Player.currentCoin = 40;
        rig.Start(4);
        // A video has to be loaded before the press; the wait is bounded so that a failed load
        // ends the test with a message.
        Assert.True(rig.Host.StepUntil(ads.IsVideoAdsReady, 1200), "no rewarded video became ready");
        var hud = rig.Scene.Ui.hud;
        var button = hud.boomCG!.GetComponent<Button>()!;

        rig.Click(button);
        rig.Step(2);
        Assert.Equal(FullScreenAdKind.Rewarded, AdScreen.FullScreen?.Kind);
        rig.StepSeconds(3.5f); // the close button is up after 3 s; the video runs 5 s
        Assert.True(AdScreen.PressClose());
        rig.StepSeconds(1f);

        // Closing early leaves all as before the press: no bomb armed, no countdown on the button,
        // the button at full opacity, the 40 coins kept and no booster counted.
        Assert.False(rig.Manager.usingBoom);
        Assert.False(rig.Manager.boomAnim!.activeSelf);
        Assert.False(hud.countingDown);
        Assert.Equal(1f, hud.boomCG.alpha);
        Assert.Equal((0, 40), (Player.curentBoosterBomb, Player.currentCoin));
        Assert.Equal(0, rig.Manager.useBoosterCount);

        // The same press with the video watched to its end arms the bomb, still without coins.
        Assert.True(rig.Host.StepUntil(ads.IsVideoAdsReady, 1200), "no second rewarded video became ready");
        rig.Click(button);
        rig.Step(2);
        // The reward needs the video watched to its end; only then is it closed, and the bomb is
        // armed within the next two frames.
        Assert.True(AdScreen.WatchToEnd() && AdScreen.PressClose());
        rig.Step(2);
        Assert.True(rig.Manager.usingBoom);
        Assert.True(hud.countingDown);
        Assert.Equal(40, Player.currentCoin);
    }
}
