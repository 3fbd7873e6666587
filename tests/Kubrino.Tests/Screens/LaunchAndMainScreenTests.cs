/*
 * Starts the real scene at a chosen level and checks what is shown, whether the session plays and
 * which blocks stand on the board. Launches must lead into play, also when an unfinished level is
 * resumed after a quit. The other tests call ShowLastScreen, which leads to the main screen
 * because lastScreen is Main after a launch, and then return to play through its play button. That
 * the board is continued and not rebuilt is read from its blocks and from startLevelDelay staying
 * null.
 */
using System.Numerics;
using games.core;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.UI;

namespace Kubrino.Tests.Screens;

/// <summary>
/// A launch opens straight into play of the player's current level, with its
/// tutorial prompt where it has one and no title screen; the main screen is reached through
/// <see cref="UIManager.ShowLastScreen"/>, with the level waiting paused under it, and the ways
/// back to it.
/// </summary>
public sealed class LaunchAndMainScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets a fresh rig at level 3, and
    /// Dispose ends it. Tests that need another level config build a rig of their own.
    /// </summary>
    private readonly ScreensRig _rig = new(player: p => p.currentLevel = 3);

    public void Dispose() => _rig.Dispose();

    private UIManager Ui => _rig.Ui;
    private UIMainScreen Main => Ui.mainScreen!;

    /// <summary>
    /// Counts active blocks only, so one that has flown off and been switched off drops out.
    /// </summary>
    private static List<BlockView> Blocks(ScreensRig rig) => rig.Scene.Loader.GetBlocks().Where(b => b.gameObject.activeSelf).ToList();

    [Fact]
    public void A_launch_opens_straight_into_play_of_the_current_level_without_a_title()
    {
        Assert.False(ScreensRig.Shown(Main), "no title screen at launch");
        Assert.True(ScreensRig.Shown(_rig.Hud));
        Assert.True(_rig.Session.IsDoneLoadLevel);
        Assert.True(_rig.Session.IsPlaying);
        Assert.False(_rig.Session.onPauseGame);
        Assert.NotEmpty(Blocks(_rig));
        Assert.Equal(3, PlayerDataService.Instance.currentLevel);
        // The tests below rely on this value: it is what makes ShowLastScreen open the main
        // screen.
        Assert.Equal(UIManager.LastScreen.Main, Ui.lastScreen);
    }

    [Fact]
    public void A_launch_after_a_close_resumes_the_unfinished_level_in_play_at_once()
    {
        // A level with moves to count, so its snapshot is one to resume.
        using var rig = new ScreensRig(ScreensRig.Config([ScreensRig.Row(3, GameMode.LimitMove, 30)]), player: p => p.currentLevel = 3);
        int full = Blocks(rig).Count;
        // A block taken, flown off, then the window closed.
        rig.Host.Tap(PointOn(rig, rig.Scene.Loader.getMoveableBlock()!));
        // The block must be gone before the quit, so that the count after the restart can tell a
        // resumed board from a fresh one.
        Assert.True(rig.Host.StepUntil(() => Blocks(rig).Count == full - 1, 600), "the tapped block did not fly off");
        rig.Host.Quit();

        // Restarts 5 s later on the clock of the host that was closed, so time moves forward
        // between the two runs.
        rig.Restart(rig.Host.Clock.Now + TimeSpan.FromSeconds(5));
        Assert.False(ScreensRig.Shown(rig.Ui.mainScreen!), "no title screen before the resumed level");
        Assert.True(ScreensRig.Shown(rig.Hud));
        Assert.True(rig.Session.IsPlaying);
        // A level started over would have all its blocks again; one fewer proves that the saved
        // board came back.
        Assert.Equal(full - 1, Blocks(rig).Count);
        Assert.Equal(3, PlayerDataService.Instance.currentLevel);
    }

    /// <summary>A screen point whose ray meets <paramref name="block"/> first.</summary>
    private static Vector2 PointOn(ScreensRig rig, BlockView block)
    {
        var cam = rig.Scene.Camera;
        var t = block.transform;
        // Tries the block's centre first, then points 0.4 out along its six directions, since the
        // centre may be covered by another block while a side can still be seen. A ray through the
        // screen point confirms that this block is the first one hit.
        foreach (var offset in new[] { Vector3.Zero, t.up * 0.4f, -t.right * 0.4f, t.right * 0.4f, -t.forward * 0.4f, t.forward * 0.4f, -t.up * 0.4f })
        {
            var s = cam.WorldToScreenPoint(t.position + offset);
            var p = new Vector2(s.X, s.Y);
            if (Physics.Raycast(cam.ScreenPointToRay(p), out var hit) && hit.collider!.GetComponentInParent<BlockView>() == block) return p;
        }
        // Fails loudly when the block is wholly covered, because a tap would otherwise take
        // another block.
        throw new InvalidOperationException("no screen point shows the block");
    }

    [Fact]
    public void The_main_screen_through_ShowLastScreen_holds_the_level_paused_and_play_continues_that_level()
    {
        var blocks = Blocks(_rig);
        Ui.ShowLastScreen();
        Assert.True(ScreensRig.Shown(Main));
        Assert.False(ScreensRig.Shown(_rig.Hud), "the play view waits for the play button");
        Assert.False(_rig.Session.IsPlaying, "the level waits paused under the main screen");

        _rig.Click(ScreensRig.ButtonOf(Main, "PlayButton"));
        Assert.False(ScreensRig.Shown(Main));
        Assert.True(ScreensRig.Shown(_rig.Hud));
        Assert.True(_rig.Session.IsPlaying);
        // No start is pending, so the button continued the waiting level instead of scheduling a
        // new one.
        Assert.Null(_rig.Session.startLevelDelay);
        // Compares the same block objects in the same order, which a rebuilt board would not pass.
        Assert.Equal(blocks, Blocks(_rig));
        Assert.Equal(3, PlayerDataService.Instance.currentLevel);
    }

    [Fact]
    public void Play_while_the_board_is_still_flying_in_resumes_it_rather_than_starting_over()
    {
        _rig.Session.StartLevel(3, false);
        _rig.Session.IsDone = true; // as before a level has come into play
        _rig.Step(2);
        // Guards the setup: if the board had already arrived after two frames, the case under test
        // would not occur.
        Assert.False(_rig.Session.IsDoneLoadLevel);
        Ui.ShowLastScreen();
        _rig.Click(ScreensRig.ButtonOf(Main, "PlayButton"));
        Assert.Null(_rig.Session.startLevelDelay);
        Assert.True(_rig.Session.IsPlaying);
        Assert.True(_rig.Host.StepUntil(() => _rig.Session.IsDoneLoadLevel, 600));
    }

    [Fact]
    public void The_tap_to_play_hint_punches_after_a_second_and_keeps_punching()
    {
        var hint = Main.tabToPlay!;
        Ui.ShowLastScreen();
        _rig.StepSeconds(0.9f);
        // At 0.9 s the first punch is not yet due, so the hint still has its resting size.
        Assert.Equal(Vector3.One, hint.localScale);
        var seen = new List<float>();
        // Samples 420 frames and splits them at 200: the first part must hold a punch, and the
        // remaining 220 must hold another, which a hint that punched only once would fail.
        for (int i = 0; i < 420; i++)
        {
            _rig.Step();
            seen.Add(hint.localScale.X);
        }
        Assert.True(seen.Take(200).Max() > 1.03f, "the first punch");
        Assert.True(seen.Skip(200).Max() > 1.03f, "the punch repeats");
        Assert.True(seen.Skip(200).Min() < 0.99f, "the punch swings both ways");
    }

    [Fact]
    public void The_tap_hand_of_a_tutorial_level_shows_at_launch_and_waits_hidden_under_the_main_screen()
    {
        using var rig = new ScreensRig(ScreensRig.Config(tutorialLevels: [1]), player: p => p.currentLevel = 1);
        var hand = rig.Scene.Ui.tutorial!.tap;
        rig.StepSeconds(0.5f);
        Assert.True(hand.gameObject.activeInHierarchy, "the hand points at a block of the board in play");
        Assert.NotEmpty(VisibleParts(hand));

        rig.Ui.ShowLastScreen();
        rig.StepSeconds(0.5f);
        // Judged by what is drawn and not by the active flag, as the hand may stay active under
        // the main screen and still be invisible.
        Assert.Empty(VisibleParts(hand));
        rig.Click(ScreensRig.ButtonOf(rig.Ui.mainScreen!, "PlayButton"));
        rig.StepSeconds(0.5f);
        Assert.NotEmpty(VisibleParts(hand));
    }

    /// <summary>What the interface draws of <paramref name="prompt"/> this frame, with any alpha.</summary>
    private static List<UiDrawItem> VisibleParts(Component prompt)
    {
        // Builds the frame's draw list and keeps the prompt's own graphic and those below it. An
        // item counts only if its alpha times its colour's alpha is above zero, so either one at 0
        // hides it.
        var list = new UiDrawList();
        list.Build();
        return list.items.Where(i => i.alpha * i.graphic.color.a > 0f)
            .Where(i => i.graphic.transform == prompt.transform || i.graphic.transform.IsChildOf(prompt.transform)).ToList();
    }

    /// <summary>
    /// These names must match the cases of the switch below. One without a case would click
    /// nothing, leave the settings open and fail the checks.
    /// </summary>
    public static TheoryData<string> WaysThroughTheSettings => new() { "close", "resume", "levels > back", "rate > close" };

    [Theory]
    [MemberData(nameof(WaysThroughTheSettings))]
    public void Leaving_the_settings_opened_from_the_main_screen_returns_to_the_main_screen(string path)
    {
        Ui.ShowLastScreen();
        _rig.StepSeconds(0.4f);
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
            // The level list was opened from the settings, yet going back must end at the main
            // screen and not at the settings.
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
        Assert.False(_rig.Session.IsPlaying, "the level still waits under the main screen");
        // The shared popupBG must be switched off as well, not just the pop-up that was closed.
        Assert.False(Ui.popupBG!.gameObject.activeSelf);

        // Leaving the settings must also keep the way into play working, so the paused level is
        // continued from here.
        _rig.Click(ScreensRig.ButtonOf(Main, "PlayButton"));
        Assert.True(ScreensRig.Shown(_rig.Hud));
        Assert.True(_rig.Session.IsPlaying);
    }
}
