using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.UI;
using static Kubrino.Tests.Session.SessionPlayTests;
using static Kubrino.Tests.Session.SessionRig;

namespace Kubrino.Tests.Session;

/// <summary>What the session controller does when a booster has been paid for.</summary>
public sealed class SessionBoosterTests
{
    private static Text Notice(SessionRig rig)
    {
        var noti = new GameObject("MoveNoti").AddComponent<Text>();
        noti.gameObject.SetActive(false);
        rig.Manager.moveNoti = noti;
        return noti;
    }

    [Theory]
    [InlineData(45, 10)]
    [InlineData(120, 12)]
    [InlineData(0, 10)]
    public void Extra_time_adds_a_tenth_of_the_configured_time_and_at_least_ten_seconds(int configured, int added)
    {
        using var rig = new SessionRig([SixFree], Config(Row(1, GameMode.LimitTime, configured)));
        rig.Start(1);
        var noti = Notice(rig);
        rig.Manager.timeLimit = 3f;

        rig.Manager.Time_Click();

        Assert.Equal(3f + added, rig.Manager.timeLimit);
        Assert.Equal("+" + added + "s", noti.text);
        Assert.True(noti.gameObject.activeSelf);
        Assert.Equal(1, rig.Manager.useBoosterCount);
        rig.StepSeconds(1.3f);
        Assert.False(noti.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(36, 10)]
    [InlineData(164, 16)]
    public void Extra_moves_add_a_tenth_of_the_configured_moves_and_at_least_ten(int configured, int added)
    {
        using var rig = new SessionRig([SixFree], Config(Row(1, GameMode.LimitMove, configured)));
        rig.Start(1);
        var noti = Notice(rig);
        rig.Tap(rig.Free());

        rig.Manager.Move_Click();

        Assert.Equal(configured - 1 + added, rig.Manager.moveCount);
        Assert.Equal("+" + added, noti.text);
    }

    [Fact]
    public void The_booster_count_goes_with_the_win_event_and_starts_again_at_zero()
    {
        using var rig = new SessionRig([One, One], Config(Row(1, GameMode.LimitTime, 60)));
        rig.Start(1);
        rig.Manager.Time_Click();
        rig.Manager.Time_Click();
        Assert.Equal(2, rig.Manager.useBoosterCount);

        rig.Tap(rig.Free());

        Assert.True(rig.Logged("WIN"));
        Assert.Equal(0, rig.Manager.useBoosterCount);
    }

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

        var home = hud.WorldToScreenPoint(bomb.transform.position);
        var from = new Vector2(home.X, home.Y);
        rig.Host.TouchDown(0, from);
        rig.Step();
        Assert.True(rig.Manager.selectingBoom);
        var centre = new Vector2(270f, 480f);
        for (int i = 1; i <= 5; i++)
        {
            rig.Host.TouchMove(0, Vector2.Lerp(from, centre, i / 5f));
            rig.Step();
        }
        Assert.Equal(91f, bomb.transform.position.Z);
        rig.Host.TouchUp(0, centre);
        rig.Step();
        Assert.False(rig.Manager.selectingBoom);

        rig.StepSeconds(1f);
        Assert.False(bomb.activeSelf);
        Assert.False(rig.Manager.usingBoom);
        Assert.Equal(0, rig.Manager.blockAmount);
        Assert.True(rig.Logged("WIN"));
    }

    [Fact]
    public void A_bomb_released_low_goes_home_still_armed()
    {
        using var rig = new SessionRig([Facing], Config());
        rig.Start(1);
        rig.Manager.Boom_Click();
        var bomb = rig.Manager.boomAnim!;
        var homeWorld = bomb.transform.position;
        var home = rig.Scene.HudCamera.WorldToScreenPoint(homeWorld);

        rig.Host.Drag(new Vector2(home.X, home.Y), new Vector2(home.X + 60f, home.Y + 20f), frames: 4);

        Assert.True(rig.Manager.usingBoom);
        Assert.False(rig.Manager.selectingBoom);
        Assert.Equal(homeWorld, bomb.transform.position);
        Assert.Equal(2, rig.Manager.blockAmount);
    }
}
