namespace Kubrino.Tests.Display;

/// <summary>
/// One game per data directory: a second program started on a directory a running game holds
/// says so once and exits with its own code, leaving the first one's files alone; a killed game
/// leaves no lock behind.
/// </summary>
public sealed class DataDirectoryLockTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => TestSupport.ScratchDirectory.Delete(_dir);

    [SkippableFact]
    public void A_second_game_on_the_same_data_directory_is_refused_and_a_killed_one_leaves_no_lock()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the window driver speaks X11 through xdotool");
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        var data = Path.Combine(_dir, "data");

        using (var first = new WindowDriver(data, Path.Combine(_dir, "shots"), ["--level", "3"]))
        {
            first.WaitFor(s => s.Loaded, 60, "the first game did not load its level");
            var prefs = Path.Combine(data, "prefs.json");
            var before = File.ReadAllText(prefs);

            var second = DesktopProcess.Run(["--data-dir", data, "--level", "1", "--frames", "30"]);

            Assert.True(second.ExitCode == 5, $"exit code {second.ExitCode}:\n{second.Output}");
            var said = "the game is already running with the data directory " + Path.GetFullPath(data);
            Assert.Single(second.Stderr.Split('\n'), l => l.Contains(said, StringComparison.Ordinal));
            Assert.DoesNotContain("Usage:", second.Output);
            Assert.False(first.HasExited, "the first game ended:\n" + first.Tail());
            Assert.Equal(3, first.State().Level);
            Assert.Equal(before, File.ReadAllText(prefs));
        }

        // The driver's end is a SIGKILL: the operating system drops the lock with the process.
        var next = DesktopProcess.Run(["--data-dir", data, "--frames", "5"]);
        Assert.True(next.ExitCode == 0, $"a start after the kill: exit code {next.ExitCode}:\n{next.Output}");
    }
}
