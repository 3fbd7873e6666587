/*
 * Starts the built desktop program as a child process and judges it by exit code and printed text:
 * 0 for help, 2 for refused options, 3 when no window can be opened. Runs go through
 * DesktopProcess.Run, which waits for the end and returns both streams. xUnit builds a new
 * instance for each case, so every case has its own data folder name, which Dispose clears away.
 * Cases that depend on DISPLAY skip themselves outside Linux.
 */
namespace Kubrino.Tests.Display;

/// <summary>The command line and the failures that need no window to show.</summary>
[Collection(DisplayCollections.CommandLine)]
public sealed class DesktopCommandLineTests : IDisposable
{
    /// <summary>
    /// Only a name is made here; the folder appears when the program or a test creates it.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "kubrino-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The help and option cases never pass this folder on, and Directory.Delete throws on a
        // missing path.
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    [Fact]
    public void HelpPrintsUsageAndSucceeds()
    {
        var r = DesktopProcess.Run(["--help"]);

        Assert.Equal(0, r.ExitCode);
        Assert.Contains("Usage:", r.Stdout);
        Assert.Contains("--screenshot FILE", r.Stdout);
        Assert.Contains("--data-dir DIR", r.Stdout);
    }

    /// <summary>
    /// xUnit packs each row's strings into args. The rows include values that are missing, out of
    /// range (0 frames), of the wrong kind ("ten"), or really another option ("--verbose" as a
    /// folder).
    /// </summary>
    [Theory]
    [InlineData("--fullscreen")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--data-dir", "--verbose")]
    [InlineData("--language")]
    [InlineData("--language", "fr")]
    [InlineData("--remote-config")]
    [InlineData("--remote-config", "file:///etc/passwd")]
    [InlineData("--remote-config", "remote_config.json")]
    public void UnusableOptionsPrintUsageOnStderrAndExit2(params string[] args)
    {
        var r = DesktopProcess.Run(args);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Usage:", r.Stderr);
        Assert.DoesNotContain("Usage:", r.Stdout);
    }

    [SkippableFact]
    public void WithoutADisplayItSaysSoInOneLineAndExits3()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a missing display is detected from DISPLAY/WAYLAND_DISPLAY on Linux only");

        // A null value removes the variable. Naming DISPLAY at all, even as null, also keeps Run
        // from opening a private display for the child.
        var r = DesktopProcess.Run(["--data-dir", _dataDir], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(3, r.ExitCode);
        Assert.Contains("Kubrino: cannot open a window (no display?)", r.Output);
        // .NET stack trace lines begin this way, so a match would mean an exception was dumped on
        // the user.
        Assert.DoesNotContain("   at ", r.Output);
        Assert.Contains("cannot open a window", File.ReadAllText(Path.Combine(_dataDir, "kubrino.log")));
    }

    [SkippableFact]
    public void ADisplayThatCannotBeReachedAlsoExits3()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X displays are a Linux matter here");

        // DISPLAY has a value this time, so the failure must come from connecting, not from
        // finding the variable absent.
        var r = DesktopProcess.Run(["--data-dir", _dataDir], new Dictionary<string, string?> { ["DISPLAY"] = ":4711", ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(3, r.ExitCode);
        Assert.Contains("Kubrino: cannot open a window (no display?)", r.Output);
        Assert.DoesNotContain("   at ", r.Output);
    }

    [SkippableFact]
    public void A_display_that_answers_the_probe_and_then_fails_exits_3_without_a_crash()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X displays are a Linux matter here");
        var real = Environment.GetEnvironmentVariable("DISPLAY");
        Skip.If(string.IsNullOrEmpty(real) || !real.StartsWith(':'), "needs a local X display to stand behind the failing one; run under xvfb-run");
        using var display = new OneConnectionDisplay(real);

        var r = DesktopProcess.Run(["--data-dir", _dataDir, "--frames", "5"], display.Environment);

        Assert.True(r.ExitCode == 3, $"exit code {r.ExitCode}:\n{r.Output}");
        // The predicate must match exactly one line, so a message printed twice fails as well.
        Assert.Single(r.Output.Split('\n'), l => l.Contains("Kubrino: cannot open a window (no display?)", StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", r.Output);
    }

    /// <summary>
    /// The instant win counts as real progress, so it is the developer's, like the panel: it runs
    /// only on a machine that sets the developer code. Without a display a run that passed the
    /// check stops at the window (3).
    /// </summary>
    [SkippableTheory]
    [InlineData(null, null, 2)]
    [InlineData("12ab56", null, 2)]
    [InlineData(null, "1234567", 2)]
    [InlineData("123456", null, 3)]
    [InlineData(null, "654321", 3)]
    public void The_instant_win_needs_the_developer_code_of_the_machine(string? environmentCode, string? fileCode, int exitCode)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a missing display is detected from DISPLAY/WAYLAND_DISPLAY on Linux only");
        Directory.CreateDirectory(_dataDir);
        // The folder has to exist before this write. The line break stays in the file, so the
        // 654321 row also shows that a trailing newline is accepted.
        if (fileCode is not null) File.WriteAllText(Path.Combine(_dataDir, "developer_code.txt"), fileCode + "\n");

        var r = DesktopProcess.Run(["--win", "--data-dir", _dataDir],
            new Dictionary<string, string?> { ["KUBRINO_DEV_CODE"] = environmentCode, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(r.ExitCode == exitCode, $"exit code {r.ExitCode}:\n{r.Output}");
        const string refusal = "--win is a developer option";
        if (exitCode == 2) Assert.Single(r.Stderr.Split('\n'), l => l.Contains(refusal, StringComparison.Ordinal));
        else Assert.DoesNotContain(refusal, r.Output);
        // The code must not be echoed, whether accepted or refused. With neither source set, the
        // literal "no code" is looked for instead.
        Assert.DoesNotContain(environmentCode ?? fileCode ?? "no code", r.Output);
    }
}
