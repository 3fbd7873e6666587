/*
 * Checks the desktop program as players receive it: published and started from another folder,
 * started with incomplete assets, and started with and without --verbose. The private Run wraps
 * DesktopProcess.RunFile for any executable and clears KUBRINO_ASSETS_DIR first, so a value
 * inherited from the machine cannot hide missing content. The terminal test calls
 * DesktopProcess.Run directly. Published output, data folders and pictures go under one temporary
 * folder per case, made by the constructor and removed by Dispose.
 */
using System.Diagnostics;
using Kubrino.Tests.TestSupport;

namespace Kubrino.Tests.Display;

/// <summary>The desktop program as it is handed out: its content travels with it, and without it the program says so and stops.</summary>
[Collection(DisplayCollections.Packaging)]
public sealed class DesktopPackagingTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-packaging-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Created up front because the tests use it as a child's working directory, which must exist
    /// when the process starts.
    /// </summary>
    public DesktopPackagingTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => ScratchDirectory.Delete(_dir);

    private static string SolutionDirectory => DesktopProcess.SolutionDirectory;

    /// <summary>
    /// Returns only for a process that ended by itself; an overrun fails the test inside
    /// DesktopProcess.Collect. The default limit has to leave room for a whole publish.
    /// </summary>
    private static (int code, string output) Run(string file, IEnumerable<string> args, string workingDirectory, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 300)
    {
        // Null removes the variable. The caller's changes are laid over this entry afterwards, so
        // the assets test can still point it at its own folder.
        var changes = new Dictionary<string, string?> { ["KUBRINO_ASSETS_DIR"] = null };
        if (environment is not null)
            foreach (var (key, value) in environment) changes[key] = value;
        // A display of its own for what opens a window; the publish needs none but does not mind one.
        var run = DesktopProcess.RunFile(file, args, workingDirectory, changes, DesktopProcess.HasDisplay, timeoutSeconds, Path.GetFileName(file));
        // Output is all of stdout followed by all of stderr, not the order in which lines were
        // printed.
        return (run.ExitCode, run.Output);
    }

    private static string Dotnet => LaunchEnvironment.DotnetHost;

    [SkippableFact]
    public void The_published_program_started_from_another_directory_plays_level_one()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        var output = Path.Combine(_dir, "published");
        var publish = Run(Dotnet, ["publish", Path.Combine(SolutionDirectory, "src", "Kubrino.Desktop"), "-c", "Release", "-o", output, "--nologo"], _dir);
        Assert.True(publish.code == 0, "publish failed:\n" + publish.output);
        // Checked before the start, so a publish that drops the content is reported as that and
        // not as a failed run.
        Assert.True(File.Exists(Path.Combine(output, "assets", "levels.txt")), "the published output carries no level pack");

        // An empty working directory: content looked up relative to it would not be found.
        var elsewhere = Directory.CreateDirectory(Path.Combine(_dir, "elsewhere")).FullName;
        var data = Path.Combine(_dir, "data");
        var shot = Path.Combine(_dir, "level1.png");
        var program = Path.Combine(output, OperatingSystem.IsWindows() ? "Kubrino.Desktop.exe" : "Kubrino.Desktop");
        var run = Run(program, ["--level", "1", "--screenshot", shot, "--frames", "150", "--data-dir", data], elsewhere);

        Assert.True(run.code == 0, $"exit code {run.code}:\n{run.output}");
        var log = File.ReadAllText(Path.Combine(data, "kubrino.log"));
        // Exit code 0 alone does not prove that the content loaded, so the log is searched for
        // complaints about missing pieces.
        Assert.DoesNotContain("Resources: no asset", log);
        Assert.DoesNotContain("is not in", log); // no font, sound or picture went missing
        Assert.Contains("obj size", log); // the board of level 1 was built
        // Level 1's skin colours the background, not the camera's plain dark blue.
        var image = PngImage.Load(shot);
        var (r, g, b, _) = image.Pixel(4, image.Height / 2);
        // Fails only when all three bounds hold: (40,70,120) counts as the empty blue, while
        // (90,70,120) passes because red is not below 80.
        Assert.False(r < 80 && g < 110 && b > 90, $"the background is the empty dark blue ({r},{g},{b})");
    }

    [SkippableTheory]
    [InlineData("none")]
    [InlineData("empty")]
    [InlineData("no fonts")]
    [InlineData("empty level pack")]
    public void A_missing_or_incomplete_assets_folder_stops_the_program_with_one_message_and_exit_code_4(string what)
    {
        var assets = Path.Combine(_dir, "assets");
        var shipped = Path.Combine(SolutionDirectory, "assets");
        // For "none" the path is still handed to the program, but nothing exists there.
        if (what != "none") Directory.CreateDirectory(assets);
        if (what is "no fonts" or "empty level pack")
        {
            // "no fonts" gets the real level pack and no fonts folder. "empty level pack" gets a
            // file of two line breaks plus the real fonts, so the pack is the one thing wrong.
            File.WriteAllText(Path.Combine(assets, "levels.txt"), what == "no fonts" ? File.ReadAllText(Path.Combine(shipped, "levels.txt")) : "\n\n");
            if (what == "empty level pack")
            {
                Directory.CreateDirectory(Path.Combine(assets, "fonts"));
                foreach (var font in Directory.GetFiles(Path.Combine(shipped, "fonts"), "*.otf")) File.Copy(font, Path.Combine(assets, "fonts", Path.GetFileName(font)));
            }
        }

        var run = Run(Dotnet, [DesktopProcess.DllPath, "--data-dir", Path.Combine(_dir, "data"), "--frames", "5"], _dir,
            new Dictionary<string, string?> { ["KUBRINO_ASSETS_DIR"] = assets }, timeoutSeconds: 60);

        Assert.Equal(4, run.code);
        var lines = run.output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Both streams together may hold one non-empty line, so a stack trace or a second message
        // fails here.
        var line = Assert.Single(lines);
        Assert.StartsWith("[error] Kubrino: the game's assets", line);
        // "none" and "empty" fall through to the last choice, where the message must name the
        // assets folder itself.
        Assert.Contains(what == "no fonts" ? "fonts/" : what == "empty level pack" ? "levels.txt" : assets, line);
    }

    [SkippableFact]
    public void A_plain_run_keeps_the_terminal_to_warnings_and_errors_and_verbose_shows_every_line()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        var plainData = Path.Combine(_dir, "plain");
        var plain = DesktopProcess.Run(["--level", "1", "--frames", "120", "--data-dir", plainData]);
        Assert.True(plain.ExitCode == 0, $"exit code {plain.ExitCode}:\n{plain.Output}");
        var chatter = plain.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.StartsWith("[warning] ", StringComparison.Ordinal) && !l.StartsWith("[error] ", StringComparison.Ordinal)
                && !l.StartsWith("WARNING: ", StringComparison.Ordinal)) // raylib's own warnings
            .ToList();
        Assert.Empty(chatter);
        // The log file keeps every line, as before.
        var log = File.ReadAllText(Path.Combine(plainData, "kubrino.log"));
        // Shows that the lines were produced in this run, so the quiet terminal is not just a game
        // that had nothing to say.
        Assert.Contains("obj size", log);
        Assert.Contains(":Kavex ", log);

        // A separate data folder keeps the first run's saves and log out of this one.
        var verbose = DesktopProcess.Run(["--level", "1", "--frames", "120", "--data-dir", Path.Combine(_dir, "verbose"), "--verbose"]);
        Assert.True(verbose.ExitCode == 0, $"exit code {verbose.ExitCode}:\n{verbose.Output}");
        Assert.Contains("obj size", verbose.Stdout);
        Assert.Contains(":Kavex ", verbose.Stdout);
    }
}
