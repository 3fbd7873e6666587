/*
 * Clicks through the title, the play view and the screens reached from the settings on a
 * ScreensRig, and checks which are shown and whether the session is playing. xUnit builds a new
 * instance for each test case, so each one starts with its own rig at level 3 under the title, and
 * Dispose takes it down. The tests share a pattern: click a named button, step the rig by frames
 * or seconds where something has to run, then read what is visible. The tutorial test builds a
 * second rig, because the level and the configuration are chosen when a rig is constructed.
 */
using System.Numerics;
using games.core;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.UI;

namespace Kubrino.Tests.Screens;

/// <summary>The title screen a launch opens on, over the level waiting paused, and the ways back to it.</summary>
public sealed class TitleScreenTests : IDisposable
{
    private readonly ScreensRig _rig = new(title: true, player: p => p.currentLevel = 3);

    public void Dispose() => _rig.Dispose();

    private UIManager Ui => _rig.Ui;
    private UIMainScreen Main => Ui.mainScreen!;

    [Fact]
    public void A_launch_opens_on_the_title_over_the_built_paused_level_and_play_continues_that_level()
    {
        Assert.True(ScreensRig.Shown(Main));
        Assert.False(ScreensRig.Shown(_rig.Hud), "the play view waits for the play button");
        Assert.True(_rig.Session.IsDoneLoadLevel);
        Assert.False(_rig.Session.IsPlaying);
        // ToList takes a snapshot before the click. A lazy query would be evaluated again at the
        // comparison below and would match itself whatever play had done to the board.
        var blocks = _rig.Scene.Loader.GetBlocks().Where(b => b.gameObject.activeSelf).ToList();
        Assert.NotEmpty(blocks);

        _rig.Click(ScreensRig.ButtonOf(Main, "PlayButton"));
        Assert.False(ScreensRig.Shown(Main));
        Assert.True(ScreensRig.Shown(_rig.Hud));
        Assert.True(_rig.Session.IsPlaying);
        // Together with the unchanged block list below, this tells continuing the waiting level
        // from starting it afresh.
        Assert.Null(_rig.Session.startLevelDelay);
        Assert.Equal(blocks, _rig.Scene.Loader.GetBlocks().Where(b => b.gameObject.activeSelf).ToList());
        Assert.Equal(3, PlayerDataService.Instance.currentLevel);
    }

    [Fact]
    public void Play_while_the_board_is_still_flying_in_resumes_it_rather_than_starting_over()
    {
        _rig.Session.StartLevel(3, false);
        _rig.Session.IsDone = true; // as at launch: no level has come into play yet
        _rig.Session.SetPause(true);
        _rig.Step(2);
        // Guards the set-up: with the board already in after two steps, the click below would only
        // repeat the case of the test above.
        Assert.False(_rig.Session.IsDoneLoadLevel);
        Ui.ShowLastScreen();
        _rig.Click(ScreensRig.ButtonOf(Main, "PlayButton"));
        Assert.Null(_rig.Session.startLevelDelay);
        Assert.True(_rig.Session.IsPlaying);
        // Once resumed, the loading has to finish by itself; the limit of 600 makes a stuck one
        // fail instead of stepping on for ever.
        Assert.True(_rig.Host.StepUntil(() => _rig.Session.IsDoneLoadLevel, 600));
    }

    [Fact]
    public void The_tap_to_play_hint_punches_after_a_second_and_keeps_punching()
    {
        var hint = Main.tabToPlay!;
        Main.Show(); // the launch's own showing started while the board was built
        // Stops just short of the one-second wait, so the scale must still be exactly one.
        _rig.StepSeconds(0.9f);
        Assert.Equal(Vector3.One, hint.localScale);
        var seen = new List<float>();
        for (int i = 0; i < 420; i++)
        {
            _rig.Step();
            seen.Add(hint.localScale.X);
        }
        // The samples are split at 200, so a hint that punched once early and then rested would
        // pass here and fail on the next line.
        Assert.True(seen.Take(200).Max() > 1.03f, "the first punch");
        Assert.True(seen.Skip(200).Max() > 1.03f, "the punch repeats");
        Assert.True(seen.Skip(200).Min() < 0.99f, "the punch swings both ways");
    }

    [Fact]
    public void The_tap_hand_of_a_tutorial_level_waits_hidden_under_the_title_and_shows_once_play_starts()
    {
        // Disposed at the end of the test method, before Dispose takes down the shared rig.
        using var rig = new ScreensRig(ScreensRig.Config(tutorialLevels: [1]), title: true, player: p => p.currentLevel = 1);
        var hand = rig.Scene.Ui.tutorial!.tap;
        rig.StepSeconds(3f);
        // Active and visible are checked apart: the hand is already active here, while everything
        // it would draw has an alpha of zero.
        Assert.True(hand.gameObject.activeInHierarchy, "the hand is placed over the waiting board");
        Assert.Empty(VisibleParts(hand));

        rig.Click(ScreensRig.ButtonOf(rig.Ui.mainScreen!, "PlayButton"));
        rig.StepSeconds(0.5f);
        Assert.NotEmpty(VisibleParts(hand));
    }

    /// <summary>What the interface draws of <paramref name="prompt"/> this frame, with any alpha.</summary>
    private static List<UiDrawItem> VisibleParts(Component prompt)
    {
        // Builds a fresh list on each call, so the result belongs to the current frame. An item
        // counts when its own alpha times its graphic's alpha is above zero: 0 times 1 drops it,
        // 0.2 times 1 keeps it.
        var list = new UiDrawList();
        list.Build();
        return list.items.Where(i => i.alpha * i.graphic.color.a > 0f)
            .Where(i => i.graphic.transform == prompt.transform || i.graphic.transform.IsChildOf(prompt.transform)).ToList();
    }

    /// <summary>
    /// These strings are the case labels of the switch below. One that matched no case would click
    /// nothing, and the test would fail with the settings still shown.
    /// </summary>
    public static TheoryData<string> WaysThroughTheSettings => new() { "close", "resume", "levels > back", "rate > close" };

    [Theory]
    [MemberData(nameof(WaysThroughTheSettings))]
    public void Leaving_the_settings_opened_from_the_title_returns_to_the_title(string path)
    {
        _rig.Click(ScreensRig.ButtonOf(Main, "SettingButton"));
        var settings = Ui.settingScreen!;
        Assert.True(ScreensRig.Shown(settings));
        _rig.StepSeconds(0.4f);

        switch (path)
        {
            case "close":
            case "resume":
                _rig.Click(ScreensRig.ButtonOf(settings, path == "close" ? "CloseButton" : "ResumeButton"));
                break;
            case "levels > back":
                _rig.Click(ScreensRig.ButtonOf(settings, "LevelButton"));
                _rig.StepSeconds(0.6f);
                _rig.Click(ScreensRig.ButtonOf(Ui.levelSelectionScreen!, "BackButton"));
                break;
            case "rate > close":
                _rig.Click(ScreensRig.ButtonOf(settings, "RateButton"));
                _rig.StepSeconds(0.4f);
                _rig.Click(ScreensRig.ButtonOf(Ui.ratingScreen!, "CloseButton"));
                break;
        }
        _rig.StepSeconds(0.5f);

        Assert.True(ScreensRig.Shown(Main));
        Assert.False(ScreensRig.Shown(settings));
        Assert.False(ScreensRig.Shown(_rig.Hud));
        Assert.False(_rig.Session.IsPlaying, "the level still waits under the title");
        Assert.False(Ui.popupBG!.gameObject.activeSelf);

        // Shows that the title returned to still works and is not merely visible: play leads on to
        // the running level.
        _rig.Click(ScreensRig.ButtonOf(Main, "PlayButton"));
        Assert.True(ScreensRig.Shown(_rig.Hud));
        Assert.True(_rig.Session.IsPlaying);
    }
}
