using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Kavex;
using Kubrino.Tests.Services.RemoteConfig;

namespace Kubrino.Tests.Display;

/// <summary>
/// Plays level 1 to a win in the real window: mouse presses go through the X server into raylib's
/// input, the desktop's touch mapping, the engine and the game, as a player's clicks do.
/// </summary>
[Collection(DisplayCollections.Play)]
public sealed class DesktopPlayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-play-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [SkippableFact]
    public void Clicking_the_blocks_of_level_one_wins_it_and_the_analytics_record_the_level()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        Skip.If(WindowDriver.XdotoolPath is null, "xdotool is not on PATH (.ci/run installs it)");
        Directory.CreateDirectory(_dir);
        // A remote configuration that answers, so analytics start as they do online.
        using var remote = new RemoteConfigServer();

        var output = new StringBuilder();
        using var display = TestDisplay.Open();
        using var game = Start(display, remote.Url, output);
        try
        {
            var window = display.GameWindow();
            Assert.True(window.Length > 0, "the game window did not appear");
            // The level's start is recorded when the board's fly-in ends and its blocks take taps,
            // unless analytics are not ready yet (the fetch is slow on a loaded machine): then the
            // event is dropped with a line saying so, and play goes on all the same.
            Assert.True(WaitFor(() => FirebaseEvents().Contains("level_start")
                    || (Said(output, BaseKavexAnalyticLog.NotReadyLine) && Said(output, "FireBaseController initialized")), 60),
                "the board's fly-in did not end:\n" + Tail(output));
            // The launch opens straight into play of level 1: no button to press before the blocks.

            // Sweep the middle of the window, where the board is, until the level is won; a click
            // on empty space or on a block in flight costs nothing in a free level.
            bool won = false;
            for (int y = 380; y <= 620 && !won; y += 30)
                for (int x = 150; x <= 400 && !won; x += 30)
                {
                    Click(display, window, x, y);
                    won = Lines(output).Contains("WIN");
                }
            Assert.True(won, "level 1 was not won by clicking its blocks:\n" + Tail(output));
            Assert.Contains(Lines(output), l => l.StartsWith("LMD: ", StringComparison.Ordinal));

            // The win's records are written before the picture is taken and the journal is read.
            Assert.True(WaitFor(() => FirebaseEvents().Contains("level_end"), 30), "the win was not recorded:\n" + Tail(output));
            // F12 saves what the player sees.
            // Held for a few frames, like the mouse presses.
            display.HoldKey(window, "F12", () => Thread.Sleep(100));
            Assert.True(WaitFor(() => Directory.Exists(Path.Combine(_dir, "screenshots")) && Directory.GetFiles(Path.Combine(_dir, "screenshots"), "*.png").Length > 0, 5),
                "F12 saved no screenshot:\n" + Tail(output));
            var shot = PngImage.Load(Directory.GetFiles(Path.Combine(_dir, "screenshots"), "*.png")[0]);
            Assert.Equal((540, 960), (shot.Width, shot.Height));

            var events = FirebaseEvents();
            // A win sends the level-up record first, then the level end.
            int start = events.IndexOf("level_start"), up = events.IndexOf("level_up"), end = events.IndexOf("level_end");
            if (start < 0) Assert.True(Said(output, BaseKavexAnalyticLog.NotReadyLine), "no level start recorded and none dropped: " + string.Join(", ", events));
            Assert.True(up >= 0 && up > start && end > up, "level start, up and end not in order: " + string.Join(", ", events));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    private Process Start(TestDisplay display, string remoteUrl, StringBuilder output)
    {
        // The game's own lines (taps, the win) reach the terminal only when asked for.
        var psi = display.StartInfo(LaunchEnvironment.DotnetHost, [DesktopProcess.DllPath, "--data-dir", _dir, "--verbose"],
            new Dictionary<string, string?> { ["KUBRINO_REMOTE_CONFIG_URL"] = remoteUrl });
        return TestDisplay.StartCapturing(psi, output);
    }

    /// <summary>A press held for a few frames, as a hand does: raylib polls the button once a frame.</summary>
    private static void Click(TestDisplay display, string window, int x, int y)
    {
        display.Press(window, x, y, () => Thread.Sleep(100));
        Thread.Sleep(200);
    }

    /// <summary>Event names of the Firebase sink, in order, as far as the game has written them.</summary>
    private List<string> FirebaseEvents()
    {
        var path = Path.Combine(_dir, "analytics", "firebase.jsonl");
        if (!File.Exists(path)) return [];
        string text;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var reader = new StreamReader(stream))
            text = reader.ReadToEnd();
        var names = new List<string>();
        // The game may be writing while this reads: a line counts once its line break is there.
        var lines = text.Split('\n');
        foreach (var line in lines.Take(lines.Length - 1))
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.TryGetProperty("event", out var e)) names.Add(e.GetString() ?? "");
        }
        return names;
    }

    private static List<string> Lines(StringBuilder output)
    {
        lock (output) return output.ToString().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
    }

    private static bool Said(StringBuilder output, string text) => Lines(output).Any(l => l.Contains(text, StringComparison.Ordinal));

    private static string Tail(StringBuilder output) => string.Join("\n", Lines(output).TakeLast(30));

    private static bool WaitFor(Func<bool> condition, double seconds) => TestDisplay.WaitFor(condition, seconds);
}
