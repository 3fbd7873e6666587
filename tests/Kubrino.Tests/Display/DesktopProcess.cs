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

    public static bool HasDisplay => LaunchEnvironment.Get("DISPLAY") is not null || LaunchEnvironment.Get("WAYLAND_DISPLAY") is not null;

    /// <summary>The repository's assets folder (not <c>Resources.AssetsDirectory</c>, which a test may point elsewhere for a while).</summary>
    public static string AssetsDirectory => Path.Combine(SolutionDirectory, "assets");

    public static string SolutionDirectory
    {
        get
        {
            var root = new DirectoryInfo(AppContext.BaseDirectory);
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Kubrino.sln"))) root = root.Parent;
            Assert.NotNull(root);
            return root.FullName;
        }
    }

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

    /// <summary>
    /// Runs the program to its end. It gets a private display of its own, unless
    /// <paramref name="environment"/> says what DISPLAY is (null: none) or the run has no display.
    /// </summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 90)
    {
        bool ownDisplay = HasDisplay && environment?.ContainsKey("DISPLAY") != true;
        return RunFile(LaunchEnvironment.DotnetHost, args.Prepend(DllPath), null, environment, ownDisplay, timeoutSeconds, "the desktop program");
    }

    /// <summary>
    /// Runs <paramref name="file"/> to its end, on a private display of its own when
    /// <paramref name="ownDisplay"/>, with the <paramref name="environment"/> changes (a null value
    /// removes the variable); <paramref name="what"/> names it when it overruns.
    /// </summary>
    public static Result RunFile(string file, IEnumerable<string> args, string? workingDirectory, IReadOnlyDictionary<string, string?>? environment,
        bool ownDisplay, int timeoutSeconds, string what)
    {
        using var display = ownDisplay ? TestDisplay.Open() : null;
        ProcessStartInfo psi;
        if (display is not null) psi = display.StartInfo(file, args, environment, workingDirectory);
        else
        {
            psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
            foreach (var a in args) psi.ArgumentList.Add(a);
            LaunchEnvironment.Apply(psi, environment);
        }
        return Collect(psi, timeoutSeconds, what);
    }

    /// <summary>Starts <paramref name="psi"/> (which redirects both streams) and waits for its end.</summary>
    public static Result Collect(ProcessStartInfo psi, int timeoutSeconds, string what)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{what} did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
