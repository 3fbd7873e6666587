/*
 * Checks the timing of the no-video notice and the texts of the level, move and time labels. The
 * tests call the UI manager directly or start a level through the rig, then read the labels and
 * the notice's CanvasGroup. The notice tests step the clock in small amounts and look just before,
 * during and after each fade, so their durations must be changed together with the notice's own.
 */
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.UI;

namespace Kubrino.Tests.Screens;

/// <summary>The no-video notification and the play view's labels.</summary>
public sealed class NoticeAndLabelTests : IDisposable
{
    /// <summary>
    /// Level 4 has no row here, which makes it the case without a limit in the label test.
    /// </summary>
    private static readonly LevelConfigSO Levels = ScreensRig.Config(
    [
        ScreensRig.Row(5, GameMode.LimitMove, 36),
        ScreensRig.Row(6, GameMode.LimitTime, 45),
    ]);

    private readonly ScreensRig _rig = new(Levels);

    public void Dispose() => _rig.Dispose();

    private CanvasGroup Noti => _rig.Ui.noVideoNoti!;

    /// <summary>
    /// A time scale of 0 stops scaled time altogether, so that case passes only if the notice
    /// counts real time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_second_notice_while_one_shows_changes_neither_text_nor_timing_and_both_run_on_real_time(float timeScale)
    {
        Time.timeScale = timeScale;
        _rig.Ui.ShowNoVideoNoti(GameTexts.NoVideo);
        Assert.True(Noti.gameObject.activeSelf);
        Assert.Equal(0f, Noti.alpha, 3);

        _rig.StepSeconds(0.4f);
        Assert.Equal(1f, Noti.alpha, 3);
        _rig.StepSeconds(1f);
        // Called 1.4 s after the first. Had it restarted the timer, the fade would begin at 4.4 s
        // and the notice would still be up at the last check.
        _rig.Ui.ShowNoVideoNoti(GameTexts.NeedMoreCoins);
        Assert.Equal(GameTexts.NoVideo, _rig.Ui.notiText!.text);
        Assert.Equal(1f, Noti.alpha, 3);

        // 3 s after the first call the fade-out starts; 0.25 s later the notice is gone.
        _rig.StepSeconds(1.55f);
        // 0.4 + 1 + 1.55 = 2.95 s after the first call, just before the fade-out.
        Assert.True(Noti.gameObject.activeSelf);
        Assert.Equal(1f, Noti.alpha, 3);
        // Reaches 3.15 s, which is 0.15 s into the 0.25 s fade, so the alpha must lie between its
        // ends.
        _rig.StepSeconds(0.2f);
        Assert.True(Noti.gameObject.activeSelf);
        Assert.InRange(Noti.alpha, 0.01f, 0.99f);
        // Reaches 3.3 s, past the end of the fade at 3.25 s.
        _rig.StepSeconds(0.15f);
        Assert.False(Noti.gameObject.activeSelf);

        // Gone, the next message shows with its own text.
        _rig.Ui.ShowNoVideoNoti(GameTexts.NeedMoreCoins);
        Assert.Equal(GameTexts.NeedMoreCoins, _rig.Ui.notiText!.text);
    }

    [Fact]
    public void A_level_start_takes_the_notice_down_at_once()
    {
        _rig.Ui.ShowNoVideoNoti(GameTexts.NoVideo);
        _rig.StepSeconds(0.5f);
        _rig.Session.StartLevel(1, true);
        Assert.False(Noti.gameObject.activeSelf);
        Assert.Equal(0f, Noti.alpha);
        // No fade left running to bring it back.
        _rig.StepSeconds(4f);
        Assert.False(Noti.gameObject.activeSelf);
    }

    /// <summary>
    /// Values are rounded, not cut off: 9.999 becomes 10.00 and 123.456 becomes 123.46. Two integer
    /// digits are a minimum, so 7.5 is padded and 123 keeps its three.
    /// </summary>
    [Theory]
    [InlineData(0f, "00.00")]
    [InlineData(7.5f, "07.50")]
    [InlineData(45f, "45.00")]
    [InlineData(9.999f, "10.00")]
    [InlineData(123.456f, "123.46")]
    public void Time_shows_at_least_two_integer_digits_and_two_decimals(float seconds, string shown)
    {
        _rig.Ui.UpdateTime(seconds);
        Assert.Equal(shown, _rig.Ui.txtTimeLimit!.text);
    }

    [Theory]
    [InlineData(4, false, false, "等级 4", null)]
    [InlineData(5, true, false, "等级 5", "36 步数")]
    [InlineData(6, false, true, "等级 6", "45.00")]
    public void A_level_start_labels_the_level_and_shows_only_its_own_limit(int level, bool moves, bool time, string levelLabel, string? limitLabel)
    {
        _rig.Play(level);
        Assert.True(ScreensRig.Shown(_rig.Hud));
        Assert.Equal(levelLabel, _rig.Ui.txtLevel!.text);
        Assert.Equal(moves, ScreensRig.Shown(_rig.Ui.txtMoveCount!));
        Assert.Equal(time, ScreensRig.Shown(_rig.Ui.txtTimeLimit!));
        if (moves) Assert.Equal(limitLabel, _rig.Ui.txtMoveCount!.text);
        if (time) Assert.Equal(limitLabel, _rig.Ui.txtTimeLimit!.text);

        // Holds for all three cases, so the move text is updated even while its label is hidden.
        _rig.Ui.UpdateMove(9);
        Assert.Equal("9 步数", _rig.Ui.txtMoveCount!.text);
    }
}
