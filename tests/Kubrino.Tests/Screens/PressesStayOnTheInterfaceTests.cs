/*
 * Checks that taps, held presses and pinches on the interface leave the board and the camera
 * alone. Launch builds the shipped scene on a chosen level, ButtonOn finds a button once its
 * screen has opened, and TapOverBoard moves the camera until a block lies behind that button
 * before tapping it. AssertBoardUntouched then gives a leaked tap time to act and looks for its
 * traces. Without the camera move a tap could miss the blocks by luck and the tests would prove
 * nothing.
 */
using System.Numerics;
using games.core;
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;
using Kubrino.Platform.UI;

namespace Kubrino.Tests.Screens;

/// <summary>A press that lands on the interface belongs to it: it never reaches the board behind.</summary>
public sealed class PressesStayOnTheInterfaceTests : IDisposable
{
    private readonly GameHost _host = new(width: 540, height: 960);
    private readonly bool _console = Debug.writeToConsole;
    private GameScene _scene = null!;

    public PressesStayOnTheInterfaceTests() => Debug.writeToConsole = false;

    public void Dispose()
    {
        _host.Dispose();
        Debug.writeToConsole = _console;
    }

    private GamePlayManager Session => _scene.Manager;

    /// <summary>The shipped scene on <paramref name="level"/>, with <paramref name="config"/> (default: the shipped one).</summary>
    private void Launch(int level, LevelConfigSO? config = null, bool announced = true)
    {
        // With the keys set no announcement holds the level back, so loading can be awaited here.
        // A caller passing false gets the scene still loading and has to dismiss the pop-up
        // itself.
        if (announced)
        {
            PlayerPrefs.SetInt("tut_LimitMove", 1);
            PlayerPrefs.SetInt("tut_LimitTime", 1);
        }
        // Set before the scene is built, because the build starts on the player's current level.
        PlayerDataService.Instance.currentLevel = level;
        _scene = GameScene.Build(null, config);
        if (announced) Assert.True(_host.StepUntil(() => Session.IsDoneLoadLevel, 600));
    }

    private Button ButtonOn(Component screen, string name)
    {
        var button = screen.GetComponentsInChildren<Button>().First(b => b.name == name);
        // The wait lets the opening animation end, so the rectangle a caller measures afterwards
        // is the button's resting place.
        _host.StepSeconds(0.6f); // opened
        return button;
    }

    /// <summary>A real tap at the button's centre, which must lie over a block of the board.</summary>
    private void TapOverBoard(Button button)
    {
        var at = button.GetComponent<RectTransform>()!.GetScreenRect().center;
        // Makes sure nothing lies in front of the button at that point; otherwise the tap would
        // test another control.
        Assert.Same(button, EventSystem.Raycast(at)!.GetComponentInParent<Button>());
        // Slide the camera so that the middle of the board shows right under the button.
        var cam = _scene.Camera.transform;
        var centre = _scene.Loader.root!.position;
        var ray = _scene.Camera.ScreenPointToRay(at);
        // Distance along the ray to the plane that passes through the board's root and faces the
        // camera. If the root is 10 ahead and the ray's share of the forward direction is 0.8, the
        // depth is 10 / 0.8 = 12.5.
        float depth = Vector3.Dot(centre - cam.position, cam.forward) / Vector3.Dot(ray.direction, cam.forward);
        // Shifts the camera by the gap between the root and the point the ray reaches. A move
        // without rotation keeps the ray's direction, so the same screen point now looks at the
        // root: a hit at (2, 1, 0) with the root at the origin moves it by (-2, -1, 0).
        cam.position += centre - (ray.origin + ray.direction * depth);
        Assert.True(Physics.Raycast(_scene.Camera.ScreenPointToRay(at), out var hit) && hit.collider!.GetComponentInParent<BlockView>() != null,
            $"{button.name} is not over a block");
        _host.Tap(at);
    }

    private void AssertBoardUntouched(int blocks)
    {
        // Half a second is left for a leaked tap to take effect. A block that is on the move or
        // switched off drops out of the count, and the first tap on a block would have set
        // gameStarted.
        _host.StepSeconds(0.5f);
        Assert.False(Session.gameStarted, "a block was tapped");
        Assert.Equal(blocks, _scene.Loader.GetBlocks().Count(b => b.gameObject.activeSelf && !b.moving));
    }

    [Theory]
    [InlineData(GameMode.LimitMove)]
    [InlineData(GameMode.LimitTime)]
    public void Got_it_on_the_limit_announcement_taps_no_block(GameMode mode)
    {
        var config = LevelConfigAsset.Load();
        int level = config.levelConfigs.First(r => r.mode == mode && r.level > config.tut_booster_move).level;
        Launch(level, config, announced: false);
        var announcement = _scene.Ui.manager.limitLevelScreen!;
        Assert.True(_host.StepUntil(() => announcement.gameObject.activeInHierarchy, 120));
        var ok = ButtonOn(announcement, "OkButton");
        // The board the announcement stands over is there to be hit: the last level's, still parked
        // under the new one until it is built, is not; build the level and put the pop-up back over it.
        Assert.True(_host.StepUntil(() => true));
        // This first press is called directly, just to let the level finish loading. The one under
        // test is the real tap further down, after the announcement is shown again over the
        // finished board.
        ok.Click();
        Assert.True(_host.StepUntil(() => Session.IsDoneLoadLevel, 600));
        int blocks = _scene.Loader.GetBlocks().Count(b => b.gameObject.activeSelf);
        int moves = Session.moveCount;
        // Compared exactly afterwards, so a level clock that ran for even one frame would be
        // noticed.
        float time = Session.timeLimit;
        announcement.Show();
        TapOverBoard(ButtonOn(announcement, "OkButton"));

        AssertBoardUntouched(blocks);
        Assert.Equal(moves, Session.moveCount);
        Assert.Equal(time, Session.timeLimit);
    }

    [Theory]
    [InlineData("settings", "ResumeButton")]
    [InlineData("levels", "BackButton")]
    [InlineData("skins", "BackButton")]
    public void Closing_a_pop_up_over_the_board_taps_no_block(string screen, string button)
    {
        Launch(300);
        int blocks = _scene.Loader.GetBlocks().Count(b => b.gameObject.activeSelf);
        var ui = _scene.Ui.manager;
        var hud = _scene.Ui.hud;
        ScreenBase shown = screen switch
        {
            "settings" => Open(hud.Pause_Click, ui.settingScreen!),
            "levels" => Open(hud.LevelSelection_Click, ui.levelSelectionScreen!),
            _ => Open(hud.Skin_Click, ui.skinningScreen!),
        };
        var close = ButtonOn(shown, button);
        TapOverBoard(close);

        AssertBoardUntouched(blocks);
        Assert.False(shown.gameObject.activeInHierarchy);
        // The level was paused by the opened screen, so closing it must also bring play back.
        Assert.True(Session.IsPlaying);
    }

    [Fact]
    public void A_press_held_from_the_board_s_fly_in_into_play_is_no_tap()
    {
        var config = LevelConfigAsset.Load();
        Launch(config.levelConfigs.First(r => r.mode == GameMode.LimitMove && r.level > config.tut_booster_move).level, config, announced: false);
        var announcement = _scene.Ui.manager.limitLevelScreen!;
        Assert.True(_host.StepUntil(() => announcement.gameObject.activeInHierarchy, 120));
        ButtonOn(announcement, "OkButton").Click();
        // A second press as the pop-up has gone and the board flies in, released once it is playable.
        Assert.True(_host.StepUntil(() => !announcement.gameObject.activeInHierarchy, 120));
        // The press has to begin before the board is playable, and the next assertion guards that:
        // if loading had already ended, the test would cover an ordinary tap.
        _host.Step(2);
        Assert.False(Session.IsDoneLoadLevel);
        var centre = _scene.Camera.WorldToScreenPoint(_scene.Loader.root!.position);
        var at = new Vector2(centre.X, centre.Y);
        _host.TouchDown(0, at);
        Assert.True(_host.StepUntil(() => Session.IsDoneLoadLevel, 600));
        _host.Step(5);
        // Confirms that something solid lies under the finger at release; over empty space the
        // release could hit nothing and the test would pass for the wrong reason.
        Assert.True(Physics.Raycast(_scene.Camera.ScreenPointToRay(at), out _));
        _host.TouchUp(0, at);
        _host.Step();

        // The count is taken right after the release, before the half-second wait, so a block that
        // sets off during the wait lowers the second count.
        AssertBoardUntouched(_scene.Loader.GetBlocks().Count(b => b.gameObject.activeSelf));
    }

    /// <summary>
    /// Steps a single frame and checks that the screen is active; the rest of its opening is waited
    /// for in ButtonOn.
    /// </summary>
    private ScreenBase Open(Action click, ScreenBase screen)
    {
        click();
        _host.Step();
        Assert.True(screen.gameObject.activeInHierarchy);
        return screen;
    }

    [Fact]
    public void A_pinch_over_the_level_list_scrolls_nothing_behind_it()
    {
        Launch(300);
        float fov = _scene.Camera.fieldOfView;
        _scene.Ui.hud.LevelSelection_Click();
        _host.StepSeconds(0.6f);
        var centre = new Vector2(270f, 480f);
        // The fingers start 80 pixels apart around the middle of the 540x960 window and spread to
        // 280, a pinch wide enough to show up as a zoom if it reached the camera.
        _host.TouchDown(0, centre - new Vector2(40f, 0f));
        _host.TouchDown(1, centre + new Vector2(40f, 0f));
        _host.Step();
        _host.TouchMove(0, centre - new Vector2(140f, 0f));
        _host.TouchMove(1, centre + new Vector2(140f, 0f));
        _host.Step();
        _host.TouchUp(0, centre - new Vector2(140f, 0f));
        _host.TouchUp(1, centre + new Vector2(140f, 0f));
        _host.Step();

        Assert.Equal(fov, _scene.Camera.fieldOfView);
    }
}
