/*
 * Finds the program that the kill test runs and kills, builds it when needed, and starts it on a
 * given data folder. The test calls Locate once, then hands the path to Start for each round.
 * Payload rebuilds the long text that an odd save should hold, so the test can compare the file in
 * full.
 */
using System.Diagnostics;

namespace Kubrino.Tests.Platform.Storage;

/// <summary>Finds and starts tests/Kubrino.PrefsStress, the kill test's child process.</summary>
internal static class StressDll
{
    private const string Name = "Kubrino.PrefsStress";

    /// <summary>What the child stores on odd counters; must match its Program.cs.</summary>
    public static string Payload(int counter) => counter + ":" + new string((char)('a' + counter % 26), 256 * 1024);

    /// <summary>
    /// The child's dll in its own bin folder, for this test build's configuration. Built here when
    /// missing or when it carries a different Kubrino.Platform than the one under test.
    /// </summary>
    public static string Locate()
    {
        var tfmDir = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        // The test output path ends in configuration and then framework, so its last two folder
        // names select the child's matching build.
        string tfm = tfmDir.Name, configuration = tfmDir.Parent!.Name;
        var root = tfmDir;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Kubrino.sln"))) root = root.Parent;
        Assert.True(root is not null, "Kubrino.sln not found above the test output");

        var project = Path.Combine(root!.FullName, "tests", Name);
        var outDir = Path.Combine(project, "bin", configuration, tfm);
        var dll = Path.Combine(outDir, Name + ".dll");
        if (!UpToDate(outDir, dll))
        {
            var build = Process.Start(new ProcessStartInfo(DotnetHost(), new[] { "build", Path.Combine(project, Name + ".csproj"), "-c", configuration, "--nologo", "-v", "q" })
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            // Both pipes are drained while the build runs. A full pipe would block the build until
            // the wait below times out.
            var output = build.StandardOutput.ReadToEndAsync();
            var errors = build.StandardError.ReadToEndAsync();
            Assert.True(build.WaitForExit(TimeSpan.FromMinutes(3)), "building the stress process timed out");
            Assert.True(build.ExitCode == 0, $"building the stress process failed:\n{output.Result}\n{errors.Result}");
        }
        Assert.True(File.Exists(dll), $"{dll} is missing");
        return dll;
    }

    public static Process Start(string dll, string dataDir)
    {
        // Only standard output is redirected, since the caller reads the child's progress lines
        // from it. The caller owns the process and has to end and dispose it.
        var psi = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(dataDir);
        return Process.Start(psi)!;
    }

    private static bool UpToDate(string outDir, string dll)
    {
        if (!File.Exists(dll)) return false;
        // Compares content rather than file times. A missing copy counts as out of date and
        // triggers a build.
        var theirs = Path.Combine(outDir, "Kubrino.Platform.dll");
        var ours = Path.Combine(AppContext.BaseDirectory, "Kubrino.Platform.dll");
        return File.Exists(theirs) && File.ReadAllBytes(theirs).AsSpan().SequenceEqual(File.ReadAllBytes(ours));
    }

    private static string DotnetHost()
    {
        // Without a usable path in the variable, the system looks up "dotnet" itself.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
