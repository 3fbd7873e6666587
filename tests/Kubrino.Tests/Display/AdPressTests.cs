using System.Text.Json;
using Kubrino.Desktop;
using Kubrino.Platform;

namespace Kubrino.Tests.Display;

/// <summary>
/// A press the shown ads took stays theirs to its release: once the ad has gone, neither its held
/// frames nor its release reach the game (<see cref="AdPressGuard"/>), here frame by frame, and in
/// the real window, where a click on the skin box's video's close button used to land on the win
/// screen's full-screen continue and start the next level before the won skin's card was seen.
/// </summary>
[Collection(DisplayCollections.AdPress)]
public sealed class AdPressTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-adpress-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Frames of (the ads took the pointer, the button is down), and whether the game was kept from each.</summary>
    private static List<bool> Run(params (bool ads, bool down)[] frames)
    {
        var guard = new AdPressGuard();
        return frames.Select(f => guard.Withholds(f.ads, f.down)).ToList();
    }

    [Fact]
    public void A_press_on_an_ad_that_closes_it_is_kept_from_the_game_to_its_release()
    {
        // Pressed on the close button (the ad goes in that frame), held three frames, released.
        var kept = Run((true, true), (false, true), (false, true), (false, true), (false, false));
        Assert.Equal([true, true, true, true, false], kept);
    }

    [Fact]
    public void The_next_press_after_the_release_is_the_games_again()
    {
        var kept = Run((true, true), (false, true), (false, false), (false, true), (false, true), (false, false));
        Assert.Equal([true, true, false, false, false, false], kept);
    }

    [Fact]
    public void A_press_held_when_an_ad_comes_up_stays_the_ads_after_it_has_gone()
    {
        // Begun on the game, an interstitial comes over it, closes by itself while still held.
        var kept = Run((false, true), (true, true), (true, true), (false, true), (false, false), (false, true));
        Assert.Equal([false, true, true, true, false, false], kept);
    }

    [Fact]
    public void A_press_released_while_the_ad_is_still_up_leaves_nothing_owed_once_it_has_gone()
    {
        var kept = Run((true, true), (true, false), (true, false), (false, false), (false, true));
        Assert.Equal([true, true, true, false, false], kept);
    }

    [Fact]
    public void Without_ads_every_press_is_the_games()
    {
        var kept = Run((false, false), (false, true), (false, true), (false, false));
        Assert.All(kept, k => Assert.False(k));
    }

    /// <summary>The pictures go where KUBRINO_WINDOW_SHOTS says, else into the test's scratch folder.</summary>
    private string ShotsDir => Environment.GetEnvironmentVariable("KUBRINO_WINDOW_SHOTS") is { Length: > 0 } d ? d : Path.Combine(_dir, "shots");

    [SkippableFact]
    public void Closing_the_skin_boxs_video_with_a_real_click_shows_the_won_skin_and_the_next_level_waits_for_its_tap()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        Skip.If(WindowDriver.XdotoolPath is null, "xdotool is not on PATH (.ci/run installs it)");
        // A profile whose next win completes the bar's last part: the skin box.
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var profile = JsonSerializer.Serialize(new { currentLevel = 3, winGameProgress = new { currentPart = 4, currentPartProgress = 50 } });
        File.WriteAllText(Path.Combine(data, PlayerPrefs.FileName),
            JsonSerializer.Serialize(new { ints = new { }, floats = new { }, strings = new Dictionary<string, string> { ["P_PLAYER_DATA"] = profile } }));

        using var game = new WindowDriver(data, ShotsDir, ["--win"]);
        var box = game.WaitForButton("OpenBoxButton", 60);
        var atWin = game.State();
        game.Press(box);
        var s = game.WaitFor(st => st.Ad is { Kind: "Rewarded" }, 10, "opening the box showed no video");
        s = game.WaitFor(st => st.Ad is null || st.Ad.Closable && st.Ad.Progress >= 1f, 60, "the video did not finish");
        Assert.NotNull(s.Ad);
        // A player reads "Reward earned" a moment before closing: the win screen, under the ad, has
        // meanwhile put up the won skin's card with its full-screen continue.
        Thread.Sleep(1500);

        // A real click, held over frames: the ad closes on the press, the release comes after.
        game.Click(s.Ad!.Close[0], s.Ad.Close[1]);
        s = game.WaitFor(st => st.Ad is null, 10, "the ad did not close");
        Assert.Contains(s.UnlockedSkins, id => !atWin.UnlockedSkins.Contains(id));
        // Time for the release to have done its harm, had it reached the game: a second's frames.
        game.Frames(60);
        s = game.State();
        Assert.True(s.Shows("UIWinScreen") && s.Done, $"the click on the ad's close button went on past the won skin's card: {s}");
        Assert.Equal(atWin.Level, s.Level);
        // The card waits for its own tap: its continue button is shown.
        var next = game.WaitForButton("ContinueButton", 5);
        game.Shot("skin-box-won");

        // And that tap, a press of the game's own, goes on to the next level.
        game.Press(next);
        game.WaitFor(st => st.Level == atWin.Level && !st.Shows("UIWinScreen") && (st.Ad is not null || !st.Done), 15,
            "the card's tap did not go on to the next level");
    }
}
