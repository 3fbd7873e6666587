using System.Text.Json;

namespace Kubrino.Tests.Display;

/// <summary>
/// The keyboard in the real window under Xvfb, through xdotool: level 1 played to a win without
/// the mouse, and full screen switched and kept between runs.
/// </summary>
public sealed class KeyboardWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-keys-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The pictures go where KUBRINO_WINDOW_SHOTS says, else into the test's scratch folder.</summary>
    private string ShotsDir => Environment.GetEnvironmentVariable("KUBRINO_WINDOW_SHOTS") is { Length: > 0 } d ? d : Path.Combine(_dir, "shots");

    private static void SkipWithoutWindow()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        Skip.If(WindowDriver.XdotoolPath is null, "xdotool is not on PATH (.ci/run installs it)");
    }

    [SkippableFact]
    public void Level_one_is_won_with_the_keyboard_alone()
    {
        SkipWithoutWindow();
        using var game = new WindowDriver(Path.Combine(_dir, "data"), ShotsDir, []);
        var start = game.WaitFor(st => st.Playable(1), 60, "level 1 did not come into play");
        Assert.True(start.Blocks > 0);

        // A turn and a zoom first, as a player looks around; then Enter shows the ring and taps.
        game.Key("Left", 400);
        game.Key("plus");
        game.Key("Return", 300);
        game.Shot("keyboard-focus-ring");
        var state = game.State();
        for (int presses = 0; presses < 30 && !state.Done; presses++)
        {
            int before = state.Blocks;
            game.Key("Return", 500);
            state = game.State();
            // A bump leaves the block: the next one.
            if (!state.Done && state.Blocks == before) game.Key("Tab");
        }
        state = game.WaitFor(st => st.Shows("UIWinScreen"), 15, "no win after the keyboard cleared the board");
        Assert.Equal(0, state.Blocks);
        game.Shot("keyboard-win");
        Assert.False(game.HasExited);
    }

    [SkippableFact]
    public void Over_a_full_screen_test_ad_keys_reach_nothing_and_esc_is_its_close_once_it_shows()
    {
        SkipWithoutWindow();
        using var game = new WindowDriver(Path.Combine(_dir, "data"), ShotsDir, ["--level", "1", "--demo-ad", "interstitial"]);
        var s = game.WaitFor(st => st.Ad is { Closable: false } && st.Loaded, 60, "no test ad came up over level 1");
        int blocks = s.Blocks;
        foreach (var key in new[] { "Return", "Return", "Escape", "Left", "Tab", "Return" }) game.Key(key);
        s = game.State();
        Assert.NotNull(s.Ad); // Esc before the countdown ends closes nothing
        Assert.Equal(blocks, s.Blocks);
        Assert.False(s.Shows("UISettingScreen")); // nor did it reach the game as its back key

        game.WaitFor(st => st.Ad is { Closable: true }, 15, "the ad's close did not show");
        game.Key("Escape", 400);
        s = game.WaitFor(st => st.Ad is null, 5, "Esc did not close the ad");
        Assert.Equal(blocks, s.Blocks);
        Assert.False(s.Shows("UISettingScreen"));
        // Play goes on with the keys.
        game.Key("Return");
        game.Key("Return", 600);
        Assert.True(game.State().Blocks < blocks);
    }

    [SkippableFact]
    public void F11_and_alt_enter_switch_full_screen_and_the_window_comes_back_as_it_was_left()
    {
        SkipWithoutWindow();
        var data = Path.Combine(_dir, "data");
        using (var game = new WindowDriver(data, ShotsDir, []))
        {
            game.WaitFor(st => st.Loaded && st.Playing, 60, "the level did not come into play");
            game.Xdotool("windowsize", "--sync", game.Window, "450", "800");
            game.Xdotool("windowmove", "--sync", game.Window, "100", "50");
            Thread.Sleep(300);
            Assert.Equal((100, 50, 450, 800), game.Geometry());

            game.Key("F11", 800);
            Assert.Equal((0, 0, 1280, 1024), game.Geometry());
            game.Shot("full-screen");
            // The game fills the screen: it plays on, and its buttons are where its test channel says.
            Assert.True(game.State().Playing);
            game.Key("F11", 800);
            Assert.Equal((100, 50, 450, 800), game.Geometry());
            int blocks = game.State().Blocks;
            game.Key("alt+Return", 800);
            Assert.Equal((0, 0, 1280, 1024), game.Geometry());
            game.Key("alt+Return", 800);
            Assert.Equal((100, 50, 450, 800), game.Geometry());
            game.Key("alt+Return", 800);
            Assert.Equal((0, 0, 1280, 1024), game.Geometry());
            // Alt+Enter is the window's: had the game seen those Enters, the second would have tapped a block.
            Assert.Equal(blocks, game.State().Blocks);
            game.CloseWindow();
            Assert.True(game.WaitForExit(30), "the game did not quit on the close message:\n" + game.Tail());
        }

        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))))
        {
            var root = prefs.RootElement.GetProperty("ints");
            string Read(string key) => root.TryGetProperty(key, out var v) ? v.ToString() : "(none)";
            Assert.Equal("1", Read("window_fullscreen"));
            Assert.Equal("450", Read("window_width"));
            Assert.Equal("800", Read("window_height"));
        }

        using (var again = new WindowDriver(data, ShotsDir, []))
        {
            again.WaitFor(st => st.Loaded && st.Playing, 60, "the level did not come into play again");
            Assert.Equal((0, 0, 1280, 1024), again.Geometry());
            again.Key("F11", 800);
            Assert.Equal((100, 50, 450, 800), again.Geometry());
        }
    }
}
