/*
 * Drives the level list as a player would and checks the button states, the saved profile and the
 * running session. xUnit creates the class anew for each test, so the rig built in the field
 * initializer is fresh and Dispose ends it. Open and Tab work through real buttons, and States
 * reads the result. The states compare as numbers: 0 is locked, 1 is next and 2 is unlocked.
 */
using games.core;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.UI;

namespace Kubrino.Tests.Screens;

/// <summary>
/// What the level list lets a player do, through the real scene (the fixture's tabs: 1-20, 21-40, 41-60).
/// </summary>
public sealed class LevelSelectionTests : IDisposable
{
    private readonly ScreensRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private UILevelSelection Screen => _rig.Ui.levelSelectionScreen!;
    private static PlayerDataService Player => PlayerDataService.Instance;

    /// <summary>
    /// Needs the HUD's button to be clickable. The 0.6 s leave time for opening, and the assertion
    /// stops a test here if the list did not show.
    /// </summary>
    private void Open()
    {
        _rig.Click(ScreensRig.ButtonOf(_rig.Hud, "LevelButton"));
        _rig.StepSeconds(0.6f);
        Assert.True(ScreensRig.Shown(Screen));
    }

    private void Tab(int tab)
    {
        _rig.Click(Screen.tabState[tab]!.GetComponent<Button>()!);
        _rig.Step();
    }

    /// <summary>
    /// Leaves out inactive buttons. Positions count from the tab's first level, so on tab 1 index 0
    /// stands for level 21.
    /// </summary>
    private int[] States() => Screen.levels.Where(i => i.gameObject.activeSelf).Select(i => i.state).ToArray();

    [Fact]
    public void A_fresh_player_sees_level_one_next_and_the_rest_locked_but_each_tab_opens_on_a_playable_level()
    {
        Open();
        Assert.Equal(GameTexts.LevelRange.Replace("{0}", "1").Replace("{1}", "20"), Screen.txtLevel!.text);
        Assert.Equal([1, .. Enumerable.Repeat(0, 19)], States());
        Assert.Equal(0f, Screen.fillAmountLevel!.fillAmount);

        for (int tab = 1; tab <= 2; tab++)
        {
            Tab(tab);
            var states = States();
            Assert.Equal(20, states.Length);
            // Nothing is unlocked on this tab, yet its first level is offered as next rather than
            // locked.
            Assert.Equal(UILevelItem.Next, states[0]);
            Assert.All(states.Skip(1), s => Assert.Equal(UILevelItem.Locked, s));
            Assert.Equal(20 * tab + 1, Screen.levels[0].level);
        }
    }

    [Fact]
    public void Winning_level_n_shows_it_unlocked_and_n_plus_one_next_and_fills_the_tab_bar()
    {
        int[] won = [1, 2, 3, 4, 5, 6];
        // Only 1 to 5 are stored beforehand; level 6 has to be added by the win itself.
        Player.unlockedLevels.AddRange(won[..5]);
        Player.currentLevel = 6;
        _rig.Session.TestWin();
        Assert.True(Player.UnlockedLevel(6));

        _rig.Ui.LevelSelect_Click(UIManager.LastScreen.GamePlay);
        _rig.Step();
        var states = States();
        Assert.All(states.Take(6), s => Assert.Equal(UILevelItem.Unlocked, s));
        Assert.Equal(UILevelItem.Next, states[6]);
        Assert.Equal(UILevelItem.Locked, states[7]);
        // Six of the tab's twenty levels are won, so the bar stands at 0.3.
        Assert.Equal(6f / 20f, Screen.fillAmountLevel!.fillAmount, 4);
    }

    [Fact]
    public void A_tapped_locked_level_does_not_start_but_shakes_and_names_itself()
    {
        int level = Player.currentLevel;
        Open();
        var sounds = new List<SoundFx>();
        // Subscribed after Open, so the sound of the HUD button is not among those recorded.
        AudioManager.sfxRequested += sounds.Add;
        var locked = Screen.levels[5];
        Assert.Equal(UILevelItem.Locked, locked.state);
        // The resting centre is taken before the tap, as the baseline for the sway and for the
        // return.
        var rest = locked.GetComponent<RectTransform>()!.GetScreenRect().center;

        // Tapped where the player would tap.
        _rig.Host.Tap(rest);
        var seen = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            _rig.Step();
            seen.Add(locked.GetComponent<RectTransform>()!.GetScreenRect().center.X - rest.X);
        }
        // Both sides must be passed by more than 2 pixels, so a button that merely slides one way
        // fails.
        Assert.True(seen.Max() > 2f && seen.Min() < -2f, $"the button does not shake: {string.Join(", ", seen)}");
        var notice = _rig.Ui.noVideoNoti!;
        Assert.True(notice.gameObject.activeInHierarchy);
        Assert.Equal("Level 6 is locked", _rig.Ui.notiText!.text);
        _rig.StepSeconds(0.5f);
        // The comparison is exact: the shake must put the button back where it was, not just near
        // it.
        Assert.Equal(rest, locked.GetComponent<RectTransform>()!.GetScreenRect().center);

        Assert.DoesNotContain(SoundFx.button_click, sounds);
        Assert.True(ScreensRig.Shown(Screen));
        Assert.Equal(level, Player.currentLevel);
        // A start under way would leave a delay here, even with the current level still unchanged.
        Assert.Null(_rig.Session.startLevelDelay);
    }

    [Fact]
    public void Choosing_a_level_while_one_runs_abandons_it_and_starts_the_chosen_level_fresh()
    {
        // With 1 to 3 unlocked, level 4 is the next one and may be chosen.
        Player.unlockedLevels.AddRange([1, 2, 3]);
        _rig.Play(2);
        // Something of level 2 worth saving: a board that has lost a block.
        var first = _rig.Scene.Loader.GetBlocks().First(b => b.gameObject.activeSelf);
        first.gameObject.SetActive(false);

        Open();
        Assert.False(_rig.Session.IsPlaying, "the list pauses the level");
        var sounds = new List<SoundFx>();
        AudioManager.sfxRequested += sounds.Add;
        _rig.Click(ScreensRig.ButtonOf(Screen, "Level4"));
        Assert.Equal([SoundFx.button_click], sounds);
        Assert.False(ScreensRig.Shown(Screen));
        Assert.Equal(4, Player.currentLevel);
        // The choice must already be in the stored profile before the new level has loaded.
        Assert.Contains("\"currentLevel\":4", PlayerPrefs.GetString(PlayerDataService.KEY));
        _rig.WaitReady();

        Assert.True(_rig.Session.IsPlaying);
        Assert.True(ScreensRig.Shown(_rig.Hud));
        // GetLevelBlockCount takes a zero-based index, so 3 means level 4. A full count shows that
        // the board was built anew and that the block hidden in level 2 left no trace.
        Assert.Equal(_rig.Scene.Loader.GetLevelBlockCount(3), _rig.Scene.Loader.GetBlocks().Count(b => b.gameObject.activeSelf));
        Assert.Equal(_rig.Scene.Loader.GetLevelBlockCount(3), _rig.Session.blockAmount);
    }

    [Fact]
    public void The_last_tab_shown_is_shown_again_at_the_next_opening()
    {
        Open();
        Tab(2);
        _rig.Click(ScreensRig.ButtonOf(Screen, "BackButton"));
        _rig.StepSeconds(0.4f);
        Assert.False(ScreensRig.Shown(Screen));

        Open();
        // The index is static, so it outlives the closing of the list and decides which tab the
        // next opening selects.
        Assert.Equal(2, UILevelSelection.lastTabIndex);
        Assert.Equal(1, Screen.tabState[2]!.state);
        Assert.Equal(41, Screen.levels[0].level);
    }
}
