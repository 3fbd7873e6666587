/*
 * Drives the real scene through a rig: a situation is brought up (play, a pop-up, a level
 * announcement, the title, a result), Esc sends the back key, and the checks read which screens
 * are shown and whether the session plays. Esc also waits out the animations, so the checks see a
 * settled state. Tests build their own rig and dispose it at the end, and most also check that no
 * quit was requested.
 */
using Kubrino.Game;
using Kubrino.Platform;

namespace Kubrino.Tests.Screens;

/// <summary>Esc is the phone's back key, in the shipped scene: it closes the pop-up on top, pauses play, and never quits.</summary>
public sealed class BackKeyTests
{
    private static void Esc(ScreensRig rig)
    {
        // The key is fed before the step, so the stepped frame is the one that sees the press.
        Input.FeedKeyDown(BackKey.EscapeKey);
        rig.Step();
        rig.StepSeconds(0.8f); // the pop-up animations
    }

    [Fact]
    public void In_play_it_opens_the_pause_pop_up_and_a_second_press_closes_it_as_resume_does()
    {
        using var rig = new ScreensRig();
        Esc(rig);
        Assert.True(ScreensRig.Shown(rig.Ui.settingScreen!));
        Assert.False(rig.Session.IsPlaying);

        Esc(rig);
        Assert.False(ScreensRig.Shown(rig.Ui.settingScreen!));
        Assert.True(rig.Session.IsPlaying);
        Assert.True(ScreensRig.Shown(rig.Hud));
        Assert.False(Application.quitRequested);
    }

    [Theory]
    [InlineData("levels")]
    [InlineData("skins")]
    [InlineData("rating")]
    public void Over_a_pop_up_it_closes_that_one_and_play_goes_on(string which)
    {
        using var rig = new ScreensRig();
        ScreenBase screen;
        switch (which)
        {
            case "levels": rig.Click(ScreensRig.ButtonOf(rig.Hud, "LevelButton")); screen = rig.Ui.levelSelectionScreen!; break;
            case "skins": rig.Click(ScreensRig.ButtonOf(rig.Hud, "SkinButton")); screen = rig.Ui.skinningScreen!; break;
            // The rating pop-up is reached through the settings, so two pop-ups have been opened
            // here. One press must end both, which is why the settings are checked as hidden too.
            default:
                rig.Click(ScreensRig.ButtonOf(rig.Hud, "PauseButton"));
                rig.StepSeconds(0.8f);
                rig.Click(ScreensRig.ButtonOf(rig.Ui.settingScreen!, "RateButton"));
                screen = rig.Ui.ratingScreen!;
                break;
        }
        rig.StepSeconds(0.8f);
        Assert.True(ScreensRig.Shown(screen));
        Assert.False(rig.Session.IsPlaying);

        Esc(rig);
        Assert.False(ScreensRig.Shown(screen));
        Assert.False(ScreensRig.Shown(rig.Ui.settingScreen!));
        Assert.True(rig.Session.IsPlaying);
        Assert.True(ScreensRig.Shown(rig.Hud));
    }

    [Fact]
    public void Over_the_limited_level_announcement_it_closes_it_as_its_ok_button_does_and_the_level_comes_into_play()
    {
        // Level 2 gets a limit of 30 moves, and the preference that marks this mode as announced
        // is deleted, so the announcement is due when the level starts.
        using var rig = new ScreensRig(ScreensRig.Config([ScreensRig.Row(2, GameMode.LimitMove, 30)]),
            player: _ => PlayerPrefs.DeleteKey("tut_" + GameMode.LimitMove));
        var limit = rig.Ui.limitLevelScreen!;
        ScreensRig.Player.currentLevel = 2;
        rig.Session.StartLevel(2, true);
        Assert.True(rig.Host.StepUntil(() => ScreensRig.Shown(limit), 120), "the announcement did not show");
        rig.StepSeconds(0.5f);

        Esc(rig);
        Assert.False(ScreensRig.Shown(limit));
        Assert.False(ScreensRig.Shown(rig.Ui.settingScreen!));
        rig.WaitReady();
        Assert.True(rig.Session.IsPlaying);
        Assert.Equal(GameMode.LimitMove, rig.Session.gameMode);
        Assert.False(Application.quitRequested);
    }

    [Fact]
    public void On_the_title_screen_and_over_a_result_it_does_nothing()
    {
        using var rig = new ScreensRig();
        // The launch goes straight into play, so the title has to be brought up by hand.
        rig.Ui.HideAll();
        rig.Ui.mainScreen!.Show();
        rig.Step();
        Esc(rig);
        Assert.True(ScreensRig.Shown(rig.Ui.mainScreen!));
        Assert.False(ScreensRig.Shown(rig.Ui.settingScreen!));

        rig.Ui.Lose();
        rig.Step();
        Esc(rig);
        Assert.True(ScreensRig.Shown(rig.Ui.loseScreen!));
        Assert.False(ScreensRig.Shown(rig.Ui.settingScreen!));
        Assert.False(Application.quitRequested);
    }
}
