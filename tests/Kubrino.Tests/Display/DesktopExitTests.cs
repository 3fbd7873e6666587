using System.Text.Json;
using Kubrino.Desktop;

namespace Kubrino.Tests.Display;

/// <summary>
/// The real program's end: the start-up profile is written by the first two starts of a build and
/// left alone after, and a process that ends without the runtime's shutdown still leaves every
/// save, log line and journal line behind.
/// </summary>
[Collection(DisplayCollections.Exit)]
public sealed class DesktopExitTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-exit-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => TestSupport.ScratchDirectory.Delete(_dir);

    private string Cache => Path.Combine(_dir, "cache");

    private DesktopProcess.Result Run(params string[] args)
    {
        var r = DesktopProcess.Run(["--data-dir", _dir, .. args]);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        return r;
    }

    private string[] Profiles() => Directory.GetFiles(Cache, JitProfile.Prefix + "*" + JitProfile.ProfileExtension);

    /// <summary>The generation the check gives this build's one profile.</summary>
    private int Generation()
    {
        var profile = Assert.Single(Profiles());
        return BitConverter.ToInt32(File.ReadAllBytes(Path.ChangeExtension(profile, JitProfile.CheckExtension)), 16);
    }

    [SkippableFact]
    public void The_profile_is_gathered_twice_then_only_played_and_another_builds_is_gathered_again()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the fast end is tried where the window is X11's");
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");

        Run("--level", "2", "--frames", "2");
        Assert.Equal(1, Generation());
        Run("--level", "2", "--frames", "2");
        Assert.Equal(2, Generation());
        var profile = Assert.Single(Profiles());
        var check = Path.ChangeExtension(profile, JitProfile.CheckExtension);
        var (bytes, written) = (File.ReadAllBytes(profile), File.GetLastWriteTimeUtc(profile));
        var (checkBytes, checkWritten) = (File.ReadAllBytes(check), File.GetLastWriteTimeUtc(check));

        Run("--level", "2", "--frames", "2");

        Assert.Equal(bytes, File.ReadAllBytes(profile));
        Assert.Equal(written, File.GetLastWriteTimeUtc(profile));
        Assert.Equal(checkBytes, File.ReadAllBytes(check));
        Assert.Equal(checkWritten, File.GetLastWriteTimeUtc(check));

        // What another build left: its profile and check, and the one unnamed profile of older builds.
        var foreign = Path.Combine(Cache, JitProfile.Prefix + "00000000000000ff");
        File.Move(profile, foreign + JitProfile.ProfileExtension);
        File.Move(check, foreign + JitProfile.CheckExtension);
        File.WriteAllBytes(Path.Combine(Cache, "startup.jitprofile"), [1, 2, 3]);

        Run("--level", "2", "--frames", "2");

        Assert.False(File.Exists(foreign + JitProfile.ProfileExtension));
        Assert.False(File.Exists(foreign + JitProfile.CheckExtension));
        Assert.False(File.Exists(Path.Combine(Cache, "startup.jitprofile")));
        Assert.Equal(profile, Assert.Single(Profiles()));
        Assert.Equal(1, Generation());
    }

    [SkippableFact]
    public void An_end_without_the_runtimes_shutdown_keeps_the_saves_the_log_and_the_journals_whole()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");

        // Level 8 is in play after its fly-in (90 frames): the pause at the end saves its board.
        var r = Run("--level", "8", "--frames", "150", "--verbose");

        // The game's last line (the pause's, from the services) reached both the terminal and the
        // log; raylib's own lines (its resources let go) come to the terminal only.
        var lastPrinted = r.Stdout.Split('\n').Select(l => l.TrimEnd('\r'))
            .Last(l => l.Length > 0 && !l.StartsWith("INFO: ", StringComparison.Ordinal) && !l.StartsWith("WARNING: ", StringComparison.Ordinal));
        Assert.Contains("OnApplicationPause True", lastPrinted);
        var logLines = File.ReadAllLines(Path.Combine(_dir, "kubrino.log"));
        Assert.EndsWith(lastPrinted, logLines[^1]);

        using (var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_dir, "prefs.json"))))
        {
            var player = prefs.RootElement.GetProperty("strings").GetProperty("P_PLAYER_DATA").GetString()!;
            using var data = JsonDocument.Parse(player);
            var playing = data.RootElement.GetProperty("playingData");
            Assert.Equal(8, playing.GetProperty("currentLevel").GetInt32());
            Assert.True(playing.GetProperty("blocks").GetArrayLength() > 0, "the board in play was not saved at the end");
        }

        var journals = Directory.GetFiles(Path.Combine(_dir, "analytics"), "*.jsonl");
        Assert.NotEmpty(journals);
        foreach (var journal in journals)
        {
            var text = File.ReadAllText(journal);
            Assert.EndsWith("\n", text);
            foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                using (JsonDocument.Parse(line)) { }
        }

        // The lock went with the process: the next start is let in.
        Run("--frames", "1");
    }
}
