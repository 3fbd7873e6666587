/*
 * Packs a release with the repository's script, unpacks it with tar and runs 120 frames of level 1
 * from the result, each step needing the files of the one before. Run starts all three programs
 * and returns exit code and output together, so a failed step can show what was printed. The
 * archive, the unpacked tree, the HOME and the screenshot share one scratch folder, which Dispose
 * deletes.
 */
using System.Diagnostics;
using Kubrino.Tests.TestSupport;

namespace Kubrino.Tests.Display;

/// <summary>
/// The Linux archive a player downloads: packed by the release script, unpacked into an empty
/// folder and started there with nothing of .NET around it (no SDK on PATH, no DOTNET_ROOT).
/// </summary>
public sealed class ReleasePackageTests : IDisposable
{
    /// <summary>
    /// Names the archive and its top folder and must appear in the README, as in
    /// kubrino-0.0.0-test-linux-x64.tar.gz.
    /// </summary>
    private const string Version = "0.0.0-test";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-release-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Made up front because tar runs with this folder as its working directory, which must exist
    /// for a process to start.
    /// </summary>
    public ReleasePackageTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => ScratchDirectory.Delete(_dir);

    private static string SolutionDirectory => DesktopProcess.SolutionDirectory;

    /// <summary>
    /// The environment callback gets a start info already filled with this process's variables, so
    /// it can add one, as packing does, or clear them all, as the game's start does.
    /// </summary>
    private static (int code, string output) Run(string file, IEnumerable<string> args, string workingDirectory, Action<ProcessStartInfo>? environment = null, int timeoutSeconds = 300)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingDirectory };
        // ArgumentList passes each entry as one argument, so paths with spaces need no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        environment?.Invoke(psi);
        var run = DesktopProcess.Collect(psi, timeoutSeconds, Path.GetFileName(file));
        return (run.ExitCode, run.Output);
    }

    [SkippableFact]
    public void The_linux_archive_unpacked_into_an_empty_folder_starts_level_one_without_dotnet()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the Linux archive is packed and started on Linux");
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        var dist = Path.Combine(_dir, "dist");
        var pack = Run("bash", [Path.Combine(SolutionDirectory, "tools", "release.sh"), Version, "linux-x64"], SolutionDirectory,
            psi => psi.Environment["KUBRINO_DIST_DIR"] = dist);
        Assert.True(pack.code == 0, "the release script failed:\n" + pack.output);
        var archive = Path.Combine(dist, $"kubrino-{Version}-linux-x64.tar.gz");
        Assert.True(File.Exists(archive), "no archive:\n" + pack.output);

        var unpacked = Directory.CreateDirectory(Path.Combine(_dir, "unpacked")).FullName;
        var untar = Run("tar", ["-xzf", archive, "-C", unpacked], _dir);
        Assert.True(untar.code == 0, untar.output);
        var game = Path.Combine(unpacked, $"kubrino-{Version}");
        // Compares the whole listing, so a stray file beside the top folder fails as surely as a
        // missing folder.
        Assert.Equal(["kubrino-" + Version], Directory.GetFileSystemEntries(unpacked).Select(Path.GetFileName));
        foreach (var file in new[] { "kubrino", "libraylib.so", "README.txt", "kubrino.desktop", "kubrino.png", "add-to-menu.sh", "assets/levels.txt" })
            Assert.True(File.Exists(Path.Combine(game, file)), $"the archive has no {file}");
        // Self-contained and single-file: one program, no framework assemblies beside it.
        Assert.Empty(Directory.GetFiles(game, "*.dll"));
        var readme = File.ReadAllText(Path.Combine(game, "README.txt"));
        Assert.Contains(Version, readme);
        Assert.Contains("~/.local/share/kubrino", readme);
        Assert.Contains("F11", readme);
        // Holds for the whole text: even an e-mail address in the README would fail here.
        Assert.DoesNotContain("@", readme);

        var home = Directory.CreateDirectory(Path.Combine(_dir, "home")).FullName;
        var shot = Path.Combine(_dir, "first-frame.png");
        var run = Run(Path.Combine(game, "kubrino"), ["--level", "1", "--screenshot", shot, "--frames", "120"], game, psi =>
        {
            // Nothing of the machine's .NET: only what a player's desktop session hands a program.
            var display = psi.Environment["DISPLAY"];
            // Read before Clear, which would drop it; when it is not set, the game gets no such
            // variable either.
            var xauthority = psi.Environment.TryGetValue("XAUTHORITY", out var x) ? x : null;
            psi.Environment.Clear();
            psi.Environment["DISPLAY"] = display;
            if (xauthority is not null) psi.Environment["XAUTHORITY"] = xauthority;
            psi.Environment["HOME"] = home;
            // Set to a missing folder rather than left out, since program lookup may fall back to
            // a default path when PATH is unset.
            psi.Environment["PATH"] = "/nonexistent";
        }, timeoutSeconds: 120);
        Assert.True(run.code == 0, $"exit code {run.code}:\n{run.output}");

        // Progress went where the README says: the per-user data folder under this HOME.
        var log = File.ReadAllText(Path.Combine(home, ".local", "share", "kubrino", "kubrino.log"));
        Assert.Contains("obj size", log); // level 1's board was built
        // The game could log an error and still exit with 0, so the exit code alone is not enough.
        Assert.DoesNotContain("[error]", log);
        Assert.DoesNotContain("Exception", log);
        var image = PngImage.Load(shot);
        var (r, g, b, _) = image.Pixel(4, image.Height / 2);
        // The pixel is rejected only when all three limits hold: (20,40,120) fails, while
        // (90,40,120) passes on its red.
        Assert.False(r < 80 && g < 110 && b > 90, $"the background is the empty dark blue ({r},{g},{b})");
        // An unset or empty variable skips the copy; otherwise the picture is kept outside the
        // scratch folder, which Dispose removes.
        if (Environment.GetEnvironmentVariable("KUBRINO_WINDOW_SHOTS") is { Length: > 0 } shots)
        {
            Directory.CreateDirectory(shots);
            File.Copy(shot, Path.Combine(shots, "packaged-first-frame.png"), overwrite: true);
        }
    }
}
