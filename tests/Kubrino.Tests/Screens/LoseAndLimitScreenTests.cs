using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;

namespace Kubrino.Tests.Screens;

/// <summary>The lose screen's texts for each limit, and the limit announcement's texts and its open and close animation.</summary>
public sealed class LoseAndLimitScreenTests
{
    private static readonly LevelConfigSO Levels = ScreensRig.Config([
        ScreensRig.Row(2, GameMode.LimitMove, 30),
        ScreensRig.Row(3, GameMode.LimitTime, 3),
    ]);

    [Theory]
    [InlineData(GameMode.LimitMove, "Out of moves", "+10 步数")]
    [InlineData(GameMode.LimitTime, "Out of time", "+10 秒")]
    public void The_lose_screen_names_the_limit_and_what_a_revive_gives(GameMode mode, string reason, string reward)
    {
        int level = mode == GameMode.LimitMove ? 2 : 3;
        using var rig = new ScreensRig(Levels, player: p => p.currentLevel = level);
        var lose = rig.Ui.loseScreen!;
        Assert.Equal(mode, rig.Session.gameMode);

        // A timed level is lost by its clock, which the first tap on a block starts; a move-limited one is lost here directly.
        if (mode == GameMode.LimitTime)
        {
            var block = rig.Scene.Loader.GetBlocks().First(b => b.gameObject.activeInHierarchy);
            var at = rig.Scene.Camera.WorldToScreenPoint(block.transform.position);
            rig.Host.Tap(new Vector2(at.X, at.Y));
            Assert.True(rig.Session.gameStarted, "the tap did not reach the board");
            rig.StepSeconds(3.2f);
        }
        else rig.Session.Lose();
        Assert.True(rig.Host.StepUntil(() => ScreensRig.Shown(lose), 180), "the lose screen did not show");

        Assert.Equal(reason, lose.loseReason!.text);
        Assert.Equal(reward, lose.reviveReward!.text);
        Assert.False(ScreensRig.Shown(ScreensRig.ButtonOf(lose, "RetryButton")));
        Assert.True(ScreensRig.Shown(ScreensRig.ButtonOf(lose, "ReviveButton")));
    }

    [Theory]
    [InlineData(GameMode.LimitMove, "限定步数", "试着在你的步数用完之前完成关卡!")]
    [InlineData(GameMode.LimitTime, "限定时间", "尝试在超时前完成该级别!")]
    public void The_announcement_names_the_limit_opens_with_an_overshoot_and_closes_back_to_three_quarters(GameMode mode, string title, string description)
    {
        using var rig = new ScreensRig(Levels, player: _ => PlayerPrefs.DeleteKey("tut_" + mode));
        var screen = rig.Ui.limitLevelScreen!;
        var body = screen.popupContent!.transform;
        int level = mode == GameMode.LimitMove ? 2 : 3;
        ScreensRig.Player.currentLevel = level;
        rig.Session.StartLevel(level, true);
        Assert.True(rig.Host.StepUntil(() => ScreensRig.Shown(screen), 120), "the announcement did not show");

        Assert.Equal(title, screen.title!.text);
        Assert.Equal(description, screen.description!.text);
        Assert.Equal(1f, screen.popupGroup!.alpha);
        // Seen a frame or two into its fast start.
        Assert.InRange(body.localScale.X, 0.75f, 0.9f);

        // Opening: 0.75 to 1 in 0.35 s, overshooting on the way; the background dims to 0.8 in 0.3 s.
        float highest = 0f;
        for (int frame = 0; frame < 21; frame++)
        {
            rig.Step();
            highest = Math.Max(highest, body.localScale.X);
        }
        Assert.True(highest > 1.01f, $"the body grew to {highest} without overshooting");
        Assert.Equal(1f, body.localScale.X, 3);
        Assert.Equal(LimitLevelScreen.BackgroundAlpha, screen.imageBG!.alpha, 3);
        rig.StepSeconds(1f);
        Assert.False(rig.Session.IsDoneLoadLevel, "the level waits while the announcement shows");

        // Closing: the group fades out while the body shrinks back to 0.75 in 0.25 s, then it hides.
        rig.Click(ScreensRig.ButtonOf(screen, "OkButton"));
        rig.StepSeconds(0.1f);
        Assert.InRange(screen.popupGroup.alpha, 0.05f, 0.95f);
        rig.StepSeconds(0.17f);
        Assert.Equal(0f, screen.popupGroup.alpha, 3);
        Assert.Equal(0.75f, body.localScale.X, 3);
        Assert.False(ScreensRig.Shown(screen));
        rig.WaitReady();
        Assert.Equal(mode, rig.Session.gameMode);
    }
}
