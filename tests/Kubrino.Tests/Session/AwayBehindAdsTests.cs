using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;
using Kubrino.Platform.Sdk.Ads;
using Kubrino.Tests.Services.Ads;
using static Kubrino.Tests.Session.SessionRig;

namespace Kubrino.Tests.Session;

/// <summary>
/// A full-screen ad takes the application away from the game, as on a phone: the play clock of a
/// timed level stands still behind it, while the booster rests run on the local clock throughout,
/// and its close is no absence to the ads manager.
/// </summary>
public sealed class AwayBehindAdsTests : IDisposable
{
    private readonly AdsSandbox _box = new();
    private GameScene _scene = null!;

    public void Dispose() => _box.Dispose();

    private GameHost Host => _box.Host;
    private GamePlayManager Manager => _scene.Manager;

    /// <summary>A timed level of two facing blocks (no tap ever clears it) with the ads loaded.</summary>
    private void Launch(int seconds, int coins = 0)
    {
        _box.LaunchAdmob();
        Player.currentLevel = 1;
        Player.currentCoin = coins;
        Player.curentBoosterTime = 0;
        _scene = GameScene.Build(SessionPlayTests.Facing, Config(Row(1, GameMode.LimitTime, seconds)));
        Host.FrameSeconds = 1f / 60f;
        Assert.True(Host.StepUntil(() =>
        {
            var announcement = _scene.Ui.manager.limitLevelScreen!;
            if (announcement.gameObject.activeInHierarchy) announcement.Hide();
            return Manager.IsDoneLoadLevel;
        }, 600));
        _box.Fill();
        Assert.True(_box.Ads.IsVideoAdsReady());
        // Past the focus-return ad's start-up wait, so that only the rules under test can refuse it.
        _box.At(12);
    }

    private void TapBlock()
    {
        var block = _scene.Loader.GetBlocks().First(b => b.gameObject.activeSelf && !b.moving);
        var s = _scene.Camera.WorldToScreenPoint(block.transform.position);
        Host.Tap(new System.Numerics.Vector2(s.X, s.Y));
    }

    [Fact]
    public void A_timed_level_revived_through_a_rewarded_video_has_its_full_ten_seconds_when_the_video_closes()
    {
        Launch(seconds: 3);
        TapBlock();
        Assert.True(Manager.gameStarted);
        Assert.True(Host.StepUntil(() => _scene.Ui.manager.loseScreen!.gameObject.activeInHierarchy, 600));

        _scene.Ui.manager.loseScreen!.Revive_Click();
        Host.Step(2);
        Assert.NotNull(AdScreen.FullScreen);
        Assert.True(Application.isPaused);
        Host.StepSeconds(4f);
        Assert.True(AdScreen.WatchToEnd()); // the reward revives the level behind the video
        Host.Step();
        Assert.True(Manager.IsPlaying);
        Host.StepSeconds(6f); // the player reads the end card before closing
        Assert.Equal(10f, Manager.timeLimit);

        Assert.True(AdScreen.PressClose());
        Host.Step();
        Assert.False(Application.isPaused);
        Assert.InRange(Manager.timeLimit, 10f - 2f / 60f, 10f);
        Host.StepSeconds(3f);
        Assert.InRange(Manager.timeLimit, 6.9f, 7.1f);

        // The video was the game's own: no reload of every ad and no ad on its return.
        Assert.Contains(AdsSandbox.AdsLine("Focus back from the game's own ad: no return ad"), _box.Lines);
        Assert.DoesNotContain(AdsSandbox.AdsLine("Show inters fail :Dispose all ads"), _box.Lines);
        Assert.Null(AdScreen.FullScreen);
    }

    [Fact]
    public void A_time_booster_bought_with_a_video_keeps_its_seconds_behind_the_ad_while_its_rest_runs_on_the_clock()
    {
        Launch(seconds: 40);
        TapBlock();
        var hud = _scene.Ui.hud;
        float before = Manager.timeLimit;

        hud.Time_Click();
        Host.Step(2);
        Assert.NotNull(AdScreen.FullScreen);
        Host.StepSeconds(3f);
        Assert.True(AdScreen.WatchToEnd());
        Host.Step();
        float granted = Manager.timeLimit;
        Assert.True(granted > before, "the video granted the extra time");
        Host.StepSeconds(8f);
        Assert.True(AdScreen.PressClose());
        Host.Step();

        Assert.InRange(Manager.timeLimit, granted - 2f / 60f, granted);
        Assert.True(hud.countingDownTime);
        // The 30 s rest starts at the grant and ran on behind the ad: 8 of its seconds are gone.
        Assert.InRange(hud.timeCountdown!.fillAmount, 1f - 8.2f / 30f, 1f - 7.9f / 30f);
        Host.StepSeconds(21.8f);
        Assert.True(hud.countingDownTime);
        Host.StepSeconds(0.3f);
        Assert.False(hud.countingDownTime, "the rest is over 30 s after the grant");
    }

    [Fact]
    public void A_minimised_window_stops_the_play_clock_but_not_a_booster_rest_and_a_real_absence_still_counts()
    {
        Launch(seconds: 40, coins: 100);
        TapBlock();
        var hud = _scene.Ui.hud;
        hud.Time_Click(); // paid with coins: no ad
        Assert.Null(AdScreen.FullScreen);
        Assert.True(hud.countingDownTime);
        Host.StepSeconds(1f);
        float left = Manager.timeLimit;
        Host.Focus(false);
        Host.Pause(true);
        Host.StepSeconds(5f);
        Assert.Equal(left, Manager.timeLimit);
        Host.Pause(false);
        Host.Focus(true);
        Host.StepSeconds(1f);
        Assert.InRange(Manager.timeLimit, left - 1.05f, left - 0.95f);
        // Seven seconds of the rest have gone by on the clock, five of them while away.
        Assert.InRange(hud.timeCountdown!.fillAmount, 1f - 7.2f / 30f, 1f - 6.9f / 30f);
        Host.StepSeconds(23.2f);
        Assert.False(hud.countingDownTime, "the rest is over 30 s after the press");
        Assert.DoesNotContain(AdsSandbox.AdsLine("Focus back from the game's own ad: no return ad"), _box.Lines);
    }
}
