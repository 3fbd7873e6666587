using games.core;
using Kubrino.Platform;
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Tests.Services.RemoteConfig;

namespace Kubrino.Tests.Session;

/// <summary>What a front end starts: the services, the level it was asked for, the scene in play.</summary>
public sealed class GameLaunchTests : IDisposable
{
    private readonly ServicesSandbox _box = new();

    public void Dispose() => _box.Dispose();

    [Theory]
    [InlineData(null, false, 1, 2)]      // a fresh profile's first level, straight into play
    [InlineData(7, false, 7, 6)]         // --level 7
    [InlineData(3, true, 240, 1000)]     // the frame benchmark: the first full 10x10x10 board
    public void The_level_asked_for_becomes_current_and_its_board_comes_into_play(int? level, bool largest, int current, int blocks)
    {
        var scene = GameLaunch.Start(level, largest);

        Assert.True(_box.Host.StepUntil(() => scene.Manager.IsDoneLoadLevel, 600), "the board never came into play");
        Assert.Equal(current, PlayerDataService.Instance.currentLevel);
        Assert.Equal(blocks, scene.Loader.GetBlocks().Count);
        Assert.NotNull(EngineObject.FindObjectOfType<Kernel>());
        // Every launch opens straight into play: no title screen, the play view up, the level running.
        Assert.False(scene.Ui.manager.mainScreen!.IsShown);
        Assert.True(scene.Ui.hud.IsShown);
        Assert.True(scene.Manager.IsPlaying);
    }

    [Fact]
    public void A_plain_launch_on_a_limited_level_met_first_announces_it_over_play_and_no_title_comes_before_it()
    {
        // The shipped pack's level 12 is the first with limited moves.
        PlayerDataService.Instance.currentLevel = 12;
        PlayerDataService.Instance.Save();
        var scene = GameLaunch.Start();
        var ui = scene.Ui.manager;

        Assert.True(_box.Host.StepUntil(() => ui.limitLevelScreen!.IsShown, 120), "no announcement of the limited moves");
        Assert.Equal(GameMode.LimitMove, scene.Manager.gameMode);
        Assert.False(ui.mainScreen!.IsShown, "a title screen under the announcement");
        Assert.True(scene.Manager.IsPlaying);
    }

    [Fact]
    public void A_language_asked_for_is_shown_from_the_first_screen_and_kept_as_the_preference()
    {
        PlayerDataService.Instance.currentLevel = 12;
        PlayerDataService.Instance.Save();
        var scene = GameLaunch.Start(language: Language.English);
        var ui = scene.Ui.manager;

        Assert.True(_box.Host.StepUntil(() => ui.limitLevelScreen!.IsShown, 120), "no announcement of the limited moves");
        Assert.Equal("Limited moves", ui.limitLevelScreen!.title!.text);
        ui.limitLevelScreen.OKClick();
        Assert.True(_box.Host.StepUntil(() => scene.Manager.IsDoneLoadLevel, 600), "the board never came into play");
        Assert.Equal("Level 12", ui.txtLevel!.text);
        Assert.Equal("en", PlayerPrefs.GetString(GameLanguage.PrefKey));
    }

    [Theory]
    [InlineData("1|1|1|6\n1|2|1|6|6\n\n1|3|1|6|6|6", 4)]   // blank lines keep the numbering
    [InlineData("1|2|1|6|6\n1|2|1|5|5", 1)]                // a tie goes to the first
    [InlineData("1|1|1|6\n1|3|1|6|x|6\n1|3|1|6|6", 1)]     // an unreadable and a short line count as nothing
    [InlineData("1|2|1|-1|-1\n1|1|1|6", 2)]                // empty cells are not blocks
    [InlineData("", 1)]
    public void The_largest_level_is_the_first_with_the_most_blocks(string text, int expected) =>
        Assert.Equal(expected, GameLaunch.LargestLevel(text));
}
