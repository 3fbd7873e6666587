/*
 * Walks the player through the screens with real button taps and checks three things together:
 * which screens are shown, whether the session is playing, and how far the shared background panel
 * has faded. UIManager.lastScreen links the steps, since it records where a detour began. Screens
 * switch at once but fades and closing cards need frames, so the tests step time between a tap and
 * the checks that depend on it.
 */
using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.UI;

namespace Kubrino.Tests.Screens;

/// <summary>Which screens show as the player moves between play, settings, skins, levels and the pop-ups.</summary>
public sealed class ScreenFlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts with its own scene and with
    /// lastScreen at its first value.
    /// </summary>
    private readonly ScreensRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private UIManager Ui => _rig.Ui;
    private Image Panel => Ui.popupBG!;

    /// <summary>
    /// Each string is a route, read by the test as where the player starts and where the detour
    /// goes.
    /// </summary>
    public static TheoryData<string> Detours => new() { "settings > skins", "settings > levels", "hud > skins", "hud > levels" };

    [Theory]
    [MemberData(nameof(Detours))]
    public void Back_from_skins_or_levels_returns_to_play_unpaused_with_the_panel_faded_out(string path)
    {
        var hud = _rig.Hud;
        // "settings > levels" splits into "settings" and "levels", which selects the level
        // selection screen and the button named LevelButton.
        var parts = path.Split(" > ");
        bool viaSettings = parts[0] == "settings";
        ScreenBase target = parts[1] == "skins" ? Ui.skinningScreen! : Ui.levelSelectionScreen!;
        string entry = parts[1] == "skins" ? "SkinButton" : "LevelButton";

        if (viaSettings)
        {
            _rig.Click(ScreensRig.ButtonOf(hud, "PauseButton"));
            Assert.True(ScreensRig.Shown(Ui.settingScreen!));
            Assert.True(ScreensRig.Shown(hud), "the HUD stays under the settings");
            Assert.False(_rig.Session.IsPlaying);
            // Gives the settings card time to open, because Click taps a real screen point and
            // fails if anything but the button takes the tap.
            _rig.StepSeconds(0.4f);
            _rig.Click(ScreensRig.ButtonOf(Ui.settingScreen!, entry));
            Assert.False(ScreensRig.Shown(Ui.settingScreen!));
            Assert.Equal(UIManager.LastScreen.Setting, Ui.lastScreen);
        }
        else
        {
            _rig.Click(ScreensRig.ButtonOf(hud, entry));
            Assert.Equal(UIManager.LastScreen.GamePlay, Ui.lastScreen);
        }
        Assert.True(ScreensRig.Shown(target));
        Assert.False(ScreensRig.Shown(hud));
        Assert.False(_rig.Session.IsPlaying);
        Assert.True(Panel.gameObject.activeSelf);
        // The panel is active from the first frame but reaches PanelAlpha only after its fade.
        _rig.StepSeconds(0.4f);
        Assert.Equal(UIManager.PanelAlpha, Panel.alpha, 3);

        _rig.Click(ScreensRig.ButtonOf(target, "BackButton"));
        Assert.False(ScreensRig.Shown(target));
        Assert.True(ScreensRig.Shown(hud));
        // Back leads to the HUD and resumes play in the same frame on both routes, even when
        // lastScreen is Setting. Only the panel needs more time to go.
        Assert.True(_rig.Session.IsPlaying);
        _rig.StepSeconds(0.35f);
        Assert.False(Panel.gameObject.activeSelf);
        Assert.Equal(0f, Panel.alpha, 3);
    }

    [Fact]
    public void Closing_the_settings_resumes_play_and_takes_the_panel_away()
    {
        _rig.Click(ScreensRig.ButtonOf(_rig.Hud, "PauseButton"));
        _rig.StepSeconds(0.4f);
        _rig.Click(ScreensRig.ButtonOf(Ui.settingScreen!, "CloseButton"));
        // Unlike Back from skins or levels, closing the settings keeps the session paused until
        // the card's closing animation is over.
        Assert.False(_rig.Session.IsPlaying, "play resumes when the card has closed");
        _rig.StepSeconds(0.3f);
        Assert.False(ScreensRig.Shown(Ui.settingScreen!));
        Assert.True(_rig.Session.IsPlaying);
        Assert.False(Panel.gameObject.activeSelf);
        Assert.True(ScreensRig.Shown(_rig.Hud));
    }

    [Fact]
    public void HideAll_leaves_the_rating_break_session_limit_and_no_internet_screens_as_they_are()
    {
        // Opens the four screens that must survive, then two that must not, so HideAll has both
        // kinds in front of it at once.
        Ui.Rating_Click(UIManager.LastScreen.GamePlay);
        Ui.ShowBreakSessionUI();
        Ui.limitLevelScreen!.Show();
        Ui.noInternetScreen!.Show();
        Ui.winPopup!.Show();
        Ui.settingScreen!.Show();

        Ui.HideAll();

        foreach (ScreenBase kept in new ScreenBase[] { Ui.ratingScreen!, Ui.breakSessionScreen!, Ui.limitLevelScreen!, Ui.noInternetScreen! })
            Assert.True(ScreensRig.Shown(kept), kept.name);
        // The win pop-up and the settings were opened just above. The list also proves that
        // HideAll brings none of the others up.
        foreach (ScreenBase gone in new ScreenBase[] { Ui.mainScreen!, _rig.Hud, Ui.winPopup!, Ui.loseScreen!, Ui.levelSelectionScreen!, Ui.settingScreen!, Ui.skinningScreen! })
            Assert.False(ScreensRig.Shown(gone), gone.name);
    }

    [Fact]
    public void The_main_screen_is_the_way_back_before_any_detour_and_its_play_button_resumes_the_level()
    {
        Assert.Equal(UIManager.LastScreen.Main, Ui.lastScreen);
        // Paused by hand, because ShowLastScreen is called here without the detour that would have
        // paused play. The play button then has something to resume.
        _rig.Session.SetPause(true);
        Ui.ShowLastScreen();
        Assert.True(ScreensRig.Shown(Ui.mainScreen!));
        Assert.False(ScreensRig.Shown(_rig.Hud));
        _rig.StepSeconds(0.6f);

        _rig.Click(ScreensRig.ButtonOf(Ui.mainScreen!, "PlayButton"));
        Assert.False(ScreensRig.Shown(Ui.mainScreen!));
        Assert.True(ScreensRig.Shown(_rig.Hud));
        Assert.True(_rig.Session.IsPlaying);
        // Whatever scale tabToPlay had while the screen was up, it must be back at normal size
        // once the screen is left.
        Assert.Equal(Vector3.One, Ui.mainScreen!.tabToPlay!.localScale);
    }

    [Fact]
    public void The_rating_prompt_needs_a_star_and_from_the_settings_closes_back_into_play()
    {
        _rig.Click(ScreensRig.ButtonOf(_rig.Hud, "PauseButton"));
        _rig.StepSeconds(0.4f);
        _rig.Click(ScreensRig.ButtonOf(Ui.settingScreen!, "RateButton"));
        var rating = Ui.ratingScreen!;
        Assert.True(ScreensRig.Shown(rating));
        Assert.False(ScreensRig.Shown(Ui.settingScreen!));
        // isAutoOpen tells the two ways in apart: false from the settings, where closing returns
        // to play, and true from Rating_Click with GamePlay, where the win screen follows.
        Assert.False(rating.isAutoOpen);
        Assert.False(rating.rateBtn!.interactable);
        _rig.StepSeconds(0.4f);

        _rig.Click(ScreensRig.ButtonOf(rating, "Star3"));
        Assert.True(rating.rateBtn.interactable);
        // Choosing a star lights it and those before it, so Star3 lights the first three of five.
        Assert.Equal(new[] { true, true, true, false, false }, rating.starsActive.Select(s => s!.gameObject.activeSelf));

        _rig.Click(ScreensRig.ButtonOf(rating, "CloseButton"));
        _rig.StepSeconds(0.3f);
        Assert.False(ScreensRig.Shown(rating));
        Assert.True(_rig.Session.IsPlaying);
        Assert.False(ScreensRig.Shown(Ui.winPopup!));
    }

    [Fact]
    public void An_automatic_rating_prompt_closed_twice_closes_once_and_then_shows_the_win_screen()
    {
        Ui.Rating_Click(UIManager.LastScreen.GamePlay);
        var rating = Ui.ratingScreen!;
        Assert.True(rating.isAutoOpen);
        Assert.True(Panel.gameObject.activeSelf);
        _rig.StepSeconds(0.4f);

        rating.CloseClick();
        // One frame later the first close is still running, so the second call lands in the middle
        // of it and must not start another.
        _rig.Step();
        rating.CloseClick();
        _rig.StepSeconds(0.3f);
        Assert.False(ScreensRig.Shown(rating));
        // 180 frames are three seconds, which leaves room for the win sequence to begin after the
        // prompt has closed.
        Assert.True(_rig.Host.StepUntil(() => ScreensRig.Shown(Ui.winPopup!), 180), "the win sequence did not follow");
        Assert.False(ScreensRig.Shown(rating));
    }
}
