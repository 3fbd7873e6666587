/*
 * Drives the game with button presses from play through pause to the privacy button, then splits
 * on openerExit. In both cases exactly one file link, naming an existing page, must have been
 * recorded first. With 0 the game must stay on its settings; with 3 it must show the policy itself
 * and return to the settings once that is closed.
 */
namespace Kubrino.Tests.Display;

/// <summary>
/// The settings' privacy button in the real window: the policy shipped with the game goes to the
/// system browser as its file link, and when no browser can open it, it shows in the game.
/// </summary>
[Collection(DisplayCollections.Privacy)]
public sealed class PrivacyWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-privacy-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist, for instance after a skipped run, and Directory.Delete throws
        // on a missing path.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The pictures go where KUBRINO_WINDOW_SHOTS says, else into the test's scratch folder.</summary>
    private string ShotsDir => Environment.GetEnvironmentVariable("KUBRINO_WINDOW_SHOTS") is { Length: > 0 } d ? d : Path.Combine(_dir, "shots");

    private static void OpenPrivacy(WindowDriver game)
    {
        game.WaitFor(st => st.Loaded && st.Playing, 60, "the level did not come into play");
        game.Press("PauseButton");
        game.WaitFor(st => st.Shows("UISettingScreen"), 5, "the settings did not open");
        Thread.Sleep(500);
        game.Press("PrivacyButton");
    }

    [SkippableTheory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_privacy_button_gives_the_shipped_policy_to_the_browser_or_shows_it_in_the_game_when_none_can_open_it(int openerExit)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        Skip.If(WindowDriver.XdotoolPath is null, "xdotool is not on PATH (.ci/run installs it)");
        // Disposed when the method ends, before xUnit calls Dispose on the class, so the driver is
        // finished before its folder is deleted.
        using var game = new WindowDriver(Path.Combine(_dir, "data"), ShotsDir, [], openerExit);
        OpenPrivacy(game);

        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(game.OpenedLinks) && sw.Elapsed.TotalSeconds < 10) Thread.Sleep(100);
        Assert.True(File.Exists(game.OpenedLinks), "the privacy button handed nothing to the browser opener:\n" + game.Tail());
        // Single throws on an empty file as well as on two lines, so opening the page twice also
        // fails.
        var link = File.ReadAllLines(game.OpenedLinks).Single();
        Assert.StartsWith("file:///", link);
        Assert.EndsWith("/assets/privacy.html", link);
        Assert.True(File.Exists(new Uri(link).LocalPath), link);

        if (openerExit == 0)
        {
            // Absence cannot be waited for, so a wrongly opened screen gets a second to appear
            // before the state is read once.
            Thread.Sleep(1000);
            var s = game.State();
            Assert.False(s.Shows("UIPrivacyScreen"), $"the browser had the page, yet the game showed it too: {s}");
            Assert.True(s.Shows("UISettingScreen"));
            return;
        }
        game.WaitFor(st => st.Shows("UIPrivacyScreen"), 10, "with no browser the policy did not show in the game");
        Thread.Sleep(800);
        game.Shot("privacy-in-game");
        game.Press("CloseButton", "Card");
        game.WaitFor(st => !st.Shows("UIPrivacyScreen") && st.Shows("UISettingScreen"), 5, "closing the policy did not go back to the settings");
    }
}
