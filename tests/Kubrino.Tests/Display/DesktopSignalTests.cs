using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Kubrino.Tests.Display;

/// <summary>
/// A logout, a shutdown or kill ends the real program the way closing its window does: the level
/// in play is saved and the program exits with 0.
/// </summary>
[Collection(DisplayCollections.Signal)]
public sealed class DesktopSignalTests : IDisposable
{
    private const int SIGINT = 2, SIGTERM = 15;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    [SkippableTheory]
    [InlineData(SIGTERM)]
    [InlineData(SIGINT)]
    public void A_signal_saves_the_unfinished_level_and_exits_cleanly(int signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "POSIX signals are sent through Linux's libc here");
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        Directory.CreateDirectory(_dir);

        // Level 8 is a free level of 12 moves and 12 s: a snapshot of it is resumable.
        using var display = TestDisplay.Open();
        var psi = display.StartInfo(LaunchEnvironment.DotnetHost, [DesktopProcess.DllPath, "--data-dir", _dir, "--level", "8", "--verbose"]);
        var output = new StringBuilder();
        using var game = TestDisplay.StartCapturing(psi, output);
        try
        {
            // The services start beside the level; once they answer (an information line, shown on the
            // terminal only with --verbose), the scene has been running.
            // The whole output is searched: with --verbose the line soon scrolls out of the last 30.
            Assert.True(WaitFor(() => All(output).Contains("GetIdAsync completed") || game.HasExited, 60), "the game did not start:\n" + Text(output));
            Assert.False(game.HasExited, "the game ended by itself:\n" + Text(output));
            // The level is in play (past its fly-in) and nothing of it has been saved yet.
            Thread.Sleep(3000);
            Assert.True(Snapshot() is null || Snapshot()!.Value.GetProperty("blocks").GetArrayLength() == 0);

            Assert.Equal(0, kill(game.Id, signal));
            Assert.True(game.WaitForExit(30_000), "the game did not end after the signal:\n" + Text(output));
            game.WaitForExit();

            Assert.Equal(0, game.ExitCode);
            var snapshot = Snapshot();
            Assert.True(snapshot.HasValue, "no snapshot was saved:\n" + Text(output));
            var s = snapshot.Value;
            Assert.Equal(8, s.GetProperty("currentLevel").GetInt32());
            Assert.Equal(12, s.GetProperty("currentMoves").GetInt32());
            Assert.Equal(LevelEightBlocks(), s.GetProperty("blocks").GetArrayLength());
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    /// <summary>The saved snapshot, or null when no profile is stored.</summary>
    private JsonElement? Snapshot()
    {
        var path = Path.Combine(_dir, "prefs.json");
        if (!File.Exists(path)) return null;
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(path));
        if (!prefs.RootElement.GetProperty("strings").TryGetProperty("P_PLAYER_DATA", out var text)) return null;
        using var profile = JsonDocument.Parse(text.GetString()!);
        return profile.RootElement.GetProperty("playingData").Clone();
    }

    private static int LevelEightBlocks()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Kubrino.sln"))) root = root.Parent!;
        var line = File.ReadAllLines(Path.Combine(root.FullName, "assets", "levels.txt"))[7];
        return line.Split('|').Skip(3).Count(c => c.Trim() != "-1");
    }

    private static string All(StringBuilder output)
    {
        lock (output) return output.ToString();
    }

    private static string Text(StringBuilder output)
    {
        lock (output) return string.Join("\n", output.ToString().Split('\n').TakeLast(30));
    }

    private static bool WaitFor(Func<bool> condition, double seconds) => TestDisplay.WaitFor(condition, seconds);
}
