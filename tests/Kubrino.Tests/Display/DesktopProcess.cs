/*
 * Starts the built desktop program as a child process for the display tests and captures its exit
 * code and both output streams. Run locates the program through DllPath, passes the arguments on
 * and fails the calling test when the time limit passes, so a Result stands for a run that ended
 * by itself. Run does not look at HasDisplay; a test that needs a window checks it first and
 * skips.
 */
using System.Diagnostics;

namespace Kubrino.Tests.Display;

/// <summary>Runs the built desktop program as its own process and collects what it printed.</summary>
public static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        /// <summary>
        /// Standard error follows the whole of standard output, so the order of lines across the
        /// two streams is lost.
        /// </summary>
        public string Output => Stdout + Stderr;
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// The desktop's own build output (src/Kubrino.Desktop/bin/CONFIG/TFM), which has the deps
    /// file that finds raylib's native library. This test assembly's folder names the same
    /// configuration and framework.
    /// </summary>
    public static string DllPath
    {
        get
        {
            var tfmDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var configuration = tfmDir.Parent!.Name;
            // Climbs from the test's own output folder to the first ancestor that holds
            // Kubrino.sln; root ends up null when there is none.
            var root = tfmDir;
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Kubrino.sln"))) root = root.Parent;
            Assert.NotNull(root);
            var dll = Path.Combine(root.FullName, "src", "Kubrino.Desktop", "bin", configuration, tfmDir.Name, "Kubrino.Desktop.dll");
            Assert.True(File.Exists(dll), $"the desktop program was not built at {dll}");
            return dll;
        }
    }

    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 90)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                // A null value removes a variable that the child would otherwise inherit from the
                // test run.
                if (value is null) psi.Environment.Remove(key);
                else psi.Environment[key] = value;
            }

        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills a pipe nobody drains would block
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the desktop program did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
