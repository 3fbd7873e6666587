namespace Kubrino.Tests.Display;

/// <summary>The command line and the failures that need no window to show.</summary>
[Collection(DisplayCollections.CommandLine)]
public sealed class DesktopCommandLineTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "kubrino-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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

    [Theory]
    [InlineData("--fullscreen")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--data-dir", "--verbose")]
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

        var r = DesktopProcess.Run(["--data-dir", _dataDir], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(3, r.ExitCode);
        Assert.Contains("Kubrino: cannot open a window (no display?)", r.Output);
        Assert.DoesNotContain("   at ", r.Output);
        Assert.Contains("cannot open a window", File.ReadAllText(Path.Combine(_dataDir, "kubrino.log")));
    }

    [SkippableFact]
    public void ADisplayThatCannotBeReachedAlsoExits3()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X displays are a Linux matter here");

        var r = DesktopProcess.Run(["--data-dir", _dataDir], new Dictionary<string, string?> { ["DISPLAY"] = ":4711", ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(3, r.ExitCode);
        Assert.Contains("Kubrino: cannot open a window (no display?)", r.Output);
        Assert.DoesNotContain("   at ", r.Output);
    }
}
