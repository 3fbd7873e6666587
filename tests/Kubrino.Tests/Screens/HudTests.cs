/*
 * Checks the play HUD against the player's profile, the level table and the clock. Each test sets
 * the level, coins and free boosters before the rig starts, since the HUD is built from them, and
 * then presses buttons or changes coins on the live player. Bomb and move boosters share the same
 * rules here: a price of 100 coins, and a rest of 30 s measured from the time of use. The amounts
 * of stepped time are chosen to fall just before or just after those limits.
 */
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.UI;
using Kubrino.Tests.Services.Analytics;

namespace Kubrino.Tests.Screens;

/// <summary>The play HUD: which boosters a level shows, their badges and markers, presses, rest times and the coin counter.</summary>
public sealed class HudTests
{
    /// <summary>
    /// Levels 1 and 2 are timed, 10 and 11 limited by moves; levels 3 and 4, used below, have no
    /// row. Level 2 is also a tutorial level, which sets it apart from level 1.
    /// </summary>
    private static readonly LevelConfigSO Levels = ScreensRig.Config(
    [
        ScreensRig.Row(1, GameMode.LimitTime, 45),
        ScreensRig.Row(2, GameMode.LimitTime, 45),
        ScreensRig.Row(10, GameMode.LimitMove, 30),
        ScreensRig.Row(11, GameMode.LimitMove, 36),
    ], tutorialLevels: [2]);

    private static bool Shown(CanvasGroup? button) => button!.gameObject.activeInHierarchy;

    /// <summary>
    /// Neighbouring rows mark each boundary. The bomb is missing at level 3 and there at 4; the
    /// move booster is missing at 10 and there at 11, although both count moves. The time booster
    /// shows on timed level 1, but not on level 2, which differs from it by being a tutorial.
    /// </summary>
    [Theory]
    [InlineData(3, false, false, false)]
    [InlineData(4, true, false, false)]
    [InlineData(10, true, false, false)]
    [InlineData(11, true, false, true)]
    [InlineData(1, false, true, false)]
    [InlineData(2, false, false, false)]
    public void A_level_shows_the_boosters_its_level_mode_and_tutorial_allow(int level, bool boom, bool time, bool move)
    {
        using var rig = new ScreensRig(Levels, player: p => p.currentLevel = level);
        var hud = rig.Hud;
        Assert.Equal((boom, time, move), (Shown(hud.boomCG), Shown(hud.timeCG), Shown(hud.moveCG)));

        // The shown buttons sit as one row centred under the board.
        var xs = new[] { hud.boomCG, hud.timeCG, hud.moveCG }.Where(Shown).Select(b => b!.GetComponent<RectTransform>()!.anchoredPosition.X).ToList();
        // Positions that add up to zero are balanced around the middle, and distinct ones rule out
        // buttons stacked on each other. A level without boosters passes with an empty list.
        Assert.Equal(0f, xs.Sum(), 3);
        Assert.Equal(xs.Count, xs.Distinct().Count());
    }

    /// <summary>
    /// A free bomb hides both payment markers. Without one, 99 coins point to a video and 100,
    /// exactly the price, to coins.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "2", false, false)]
    [InlineData(0, 99, "!", false, true)]
    [InlineData(0, 100, "!", true, false)]
    public void The_badge_shows_free_bombs_and_the_marker_how_a_press_would_pay(int free, int coins, string badge, bool coinMarker, bool videoMarker)
    {
        using var rig = new ScreensRig(Levels, player: p =>
        {
            p.currentLevel = 4;
            p.curentBoosterBomb = free;
            p.currentCoin = coins;
        });
        var hud = rig.Hud;
        Assert.True(hud.boomNotice!.activeInHierarchy);
        Assert.Equal(badge, hud.txtBoomNotice!.text);
        Assert.Equal(coinMarker, hud.boomCoin!.activeInHierarchy);
        Assert.Equal(videoMarker, hud.boomVideo!.activeInHierarchy);
        Assert.Equal("100", hud.txtBoomPrice!.text);
    }

    [Fact]
    public void Coins_gained_or_spent_anywhere_move_the_badge_markers_and_count_the_counter_up_over_0_7_s()
    {
        using var rig = new ScreensRig(Levels, player: p =>
        {
            p.currentLevel = 4;
            p.curentBoosterBomb = 0;
            p.currentCoin = 120;
        });
        var hud = rig.Hud;
        Assert.Equal("120", hud.coinAmountTxt!.text);

        ScreensRig.Player.AddCoin(50);
        // Half of the 0.7 s count, so the number must lie strictly between 120 and 170.
        rig.StepSeconds(0.35f);
        int halfway = int.Parse(hud.coinAmountTxt.text);
        Assert.InRange(halfway, 121, 169);
        rig.StepSeconds(0.35f);
        Assert.Equal("170", hud.coinAmountTxt.text);

        ScreensRig.Player.AddCoin(-80);
        // Checked before any step: the markers follow the coins at once, while the number still
        // has to count down to 90.
        Assert.True(hud.boomVideo!.activeSelf, "90 coins do not pay a bomb");
        Assert.False(hud.boomCoin!.activeSelf);
        rig.StepSeconds(0.7f);
        Assert.Equal("90", hud.coinAmountTxt.text);
    }

    [Fact]
    public void A_rest_time_runs_on_the_local_clock_across_a_restart()
    {
        // A level with limits: only those are resumed.
        using var rig = new ScreensRig(Levels, player: p =>
        {
            p.currentLevel = 10;
            p.curentBoosterBomb = 3;
        });
        var bomb = ScreensRig.ButtonOf(rig.Hud, "BoomBooster");
        rig.Click(bomb);
        // The time of use is what has to survive the restart; the rest left over is worked out
        // from it.
        long used = rig.Hud.lastTimeUsingBoom;
        Assert.True(rig.Hud.countingDown);
        Assert.Equal(2, ScreensRig.Player.curentBoosterBomb);

        rig.StepSeconds(10f);
        // After 10 of 30 s the fill is 20 / 30, about 0.67.
        Assert.InRange(rig.Hud.boomCountdown!.fillAmount, 0.64f, 0.68f);
        rig.Host.Quit();
        // Starts again 5 s later on the clock, so time spent outside the game also counts as rest:
        // 30 - 10 - 5 leaves 15.
        rig.Restart(rig.Host.Clock.Now + TimeSpan.FromSeconds(5));

        var hud = rig.Hud;
        Assert.Equal(10, ScreensRig.Player.playingData.currentLevel);
        Assert.Equal(used, hud.lastTimeUsingBoom);
        Assert.True(hud.countingDown);
        Assert.False(hud.boomNotice!.activeSelf);
        Assert.Equal(UIGamePlayScreen.RestingOpacity, hud.boomCG!.alpha);
        // About 15 s were left at the restart; the level's fly-in has taken a little of them since.
        double left = hud.boomCountdown!.fillAmount * 30;
        Assert.InRange(left, 12.0, 15.0);

        rig.Click(ScreensRig.ButtonOf(hud, "BoomBooster"));
        // The stock stays at 2, so a press during the rest neither spends a bomb nor starts the
        // rest over.
        Assert.Equal(2, ScreensRig.Player.curentBoosterBomb);

        // Stops half a second before the computed end, and the next step goes half a second past
        // it, which pins the end without relying on an exact frame.
        rig.StepSeconds((float)left - 0.5f);
        Assert.True(hud.countingDown);
        rig.StepSeconds(1f);
        Assert.False(hud.countingDown);
        Assert.Equal(0f, hud.boomCountdown.fillAmount);
        Assert.Equal(1f, hud.boomCG.alpha);
        Assert.True(hud.boomNotice.activeSelf);
    }

    /// <summary>
    /// The order of payment: each case takes away the means of the ones before it.
    /// </summary>
    public enum Payment { Free, Coins, Video, NoVideo }

    [Theory]
    [InlineData(Payment.Free)]
    [InlineData(Payment.Coins)]
    [InlineData(Payment.Video)]
    [InlineData(Payment.NoVideo)]
    public void A_booster_press_pays_free_then_coins_then_video_and_rests_the_button(Payment pay)
    {
        using var rig = new ScreensRig(Levels, ads: true, player: p =>
        {
            p.currentLevel = 11;
            p.curentBoosterMove = pay == Payment.Free ? 2 : 0;
            // 99 is one coin short of the price, so the video cases fail to pay by the narrowest
            // margin. The free case has 99 too, and must leave them alone.
            p.currentCoin = pay == Payment.Coins ? 150 : 99;
        });
        rig.Fake!.videoReady = pay != Payment.NoVideo;
        var hud = rig.Hud;
        var button = ScreensRig.ButtonOf(hud, "MoveBooster");
        int coins = ScreensRig.Player.currentCoin;
        Assert.Equal(36, rig.Session.moveCount);

        rig.Click(button);
        switch (pay)
        {
            case Payment.NoVideo:
                Assert.Equal(GameTexts.NoVideo, rig.Ui.notiText!.text);
                Assert.True(rig.Ui.noVideoNoti!.gameObject.activeSelf);
                Assert.Equal(36, rig.Session.moveCount);
                Assert.False(hud.countingDownMove);
                Assert.Equal(1f, hud.moveCG!.alpha);
                // A press that could not be paid for changes nothing: no moves, no rest, and the
                // button stays bright for another try.
                return;
            case Payment.Video:
                Assert.Contains("video", rig.Fake.Calls);
                Assert.Equal(UIGamePlayScreen.BoosterPlacement, KavexAnalyticTracker.RewardedLogName);
                // Starting the video grants nothing and does not rest the button; both wait for
                // the reward.
                Assert.Equal(36, rig.Session.moveCount);
                Assert.False(hud.countingDownMove);
                rig.Fake.Reward();
                Assert.Contains("reward_booster:string=move", Journal.Describe(Assert.Single(Journal.Firebase("video_rewarded"))));
                break;
        }

        // 3.6 truncates to 3, raised to the minimum of 10.
        const int extra = 10;
        Assert.Equal(36 + extra, rig.Session.moveCount);
        Assert.Equal(pay == Payment.Free ? 1 : 0, ScreensRig.Player.curentBoosterMove);
        // Coins are taken only when they are the means of payment: 150 becomes 50, and 99 stays
        // 99.
        Assert.Equal(pay == Payment.Coins ? coins - 100 : coins, ScreensRig.Player.currentCoin);
        var spent = Journal.Firebase("spend_virtual_currency");
        if (pay == Payment.Coins)
            Assert.Contains("item_id:string=booster_move", Journal.Describe(Assert.Single(spent)));
        else
            Assert.Empty(spent);

        // Resting: dimmed, no badge, presses ignored, until 30 s have passed.
        Assert.True(hud.countingDownMove);
        Assert.Equal(UIGamePlayScreen.RestingOpacity, hud.moveCG!.alpha);
        Assert.False(hud.moveNotice!.activeSelf);
        rig.StepSeconds(1f);
        rig.Click(button);
        Assert.Equal(36 + extra, rig.Session.moveCount);
        // One second into the rest the fill is 29 / 30, about 0.97. A press that had restarted the
        // rest would put it back to 1.
        Assert.InRange(hud.moveCountdown!.fillAmount, 0.9f, 0.98f);
        // Together with the second above this makes 30.2 s, just past the end of the rest.
        rig.StepSeconds(29.2f);
        Assert.False(hud.countingDownMove);
        Assert.Equal(1f, hud.moveCG.alpha);
        Assert.True(hud.moveNotice.activeSelf);
    }
}
