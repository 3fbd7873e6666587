using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Kubrino.Tests.Display;

/// <summary>
/// The environment a program started by a test runs in, as it was when the test assembly loaded.
/// Some tests change this process's environment for a moment (PATH, KUBRINO_ASSETS_DIR, the
/// remote configuration's address); a game another test starts meanwhile must not inherit that.
/// </summary>
internal static class LaunchEnvironment
{
    private static Dictionary<string, string> _snapshot = new();

    [ModuleInitializer]
    internal static void Capture()
    {
        var copy = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
            if (e.Key is string key && e.Value is string value) copy[key] = value;
        _snapshot = copy;
    }

    public static string? Get(string name) => _snapshot.TryGetValue(name, out var v) && v.Length > 0 ? v : null;

    /// <summary>A program on the loaded PATH, or null.</summary>
    public static string? Find(string program) => (Get("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(dir => Path.Combine(dir, program))
        .FirstOrDefault(File.Exists);

    /// <summary>The dotnet host that runs the desktop program.</summary>
    public static string DotnetHost => Get("DOTNET_HOST_PATH") ?? "dotnet";

    /// <summary>Replaces the start info's environment with the loaded one, then applies <paramref name="changes"/> (null removes).</summary>
    public static void Apply(ProcessStartInfo psi, IReadOnlyDictionary<string, string?>? changes = null)
    {
        psi.Environment.Clear();
        foreach (var (key, value) in _snapshot) psi.Environment[key] = value;
        if (changes is null) return;
        foreach (var (key, value) in changes)
        {
            if (value is null) psi.Environment.Remove(key);
            else psi.Environment[key] = value;
        }
    }
}

/// <summary>
/// An X display for one program a test starts: a private Xvfb server of its own, so that games of
/// tests running side by side never share a pointer, a keyboard focus or a stacking order. Without
/// Xvfb (a desktop session) the run's own display is used, by one holder at a time.
/// </summary>
internal sealed class TestDisplay : IDisposable
{
    private static readonly SemaphoreSlim SharedDisplay = new(1, 1);
    private static readonly List<Process> Servers = new();
    private static readonly string? Xvfb = LaunchEnvironment.Find("Xvfb");

    private readonly Process? _server;
    private bool _disposed;

    static TestDisplay()
    {
        // A test run that ends abruptly still takes its servers with it.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            lock (Servers)
                foreach (var server in Servers)
                    try { if (!server.HasExited) server.Kill(); } catch (InvalidOperationException) { }
        };
    }

    /// <summary>The display's name, as DISPLAY gives it (":12").</summary>
    public string Name { get; }

    private TestDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    public static TestDisplay Open()
    {
        if (Xvfb is null)
        {
            SharedDisplay.Wait();
            return new TestDisplay(LaunchEnvironment.Get("DISPLAY") ?? "", null);
        }
        var psi = new ProcessStartInfo(Xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The server picks a free display number itself and writes it on its standard output.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        LaunchEnvironment.Apply(psi);
        var server = Process.Start(psi)!;
        var errors = new StringBuilder();
        server.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out int number))
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
            server.WaitForExit();
            string said;
            lock (errors) said = errors.ToString();
            throw new InvalidOperationException("Xvfb did not start:\n" + said);
        }
        lock (Servers) Servers.Add(server);
        return new TestDisplay(":" + number, server);
    }

    /// <summary>The environment for a program on this display; <paramref name="changes"/> on top (they may even take the display away).</summary>
    public Dictionary<string, string?> Environment(IReadOnlyDictionary<string, string?>? changes = null)
    {
        var env = new Dictionary<string, string?>(StringComparer.Ordinal) { ["DISPLAY"] = Name, ["WAYLAND_DISPLAY"] = null };
        if (changes is not null)
            foreach (var (key, value) in changes) env[key] = value;
        return env;
    }

    /// <summary>A start info for <paramref name="file"/> on this display, its output redirected.</summary>
    public ProcessStartInfo StartInfo(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? changes = null, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        foreach (var a in args) psi.ArgumentList.Add(a);
        LaunchEnvironment.Apply(psi, Environment(changes));
        return psi;
    }

    /// <summary>Runs xdotool on this display; its output.</summary>
    public string Xdotool(params string[] args)
    {
        var psi = StartInfo(WindowDriver.XdotoolPath!, args);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A window that never comes would keep a --sync search waiting for ever.
        if (!p.WaitForExit(30_000)) p.Kill();
        p.WaitForExit();
        return stdout.Result;
    }

    /// <summary>Starts <paramref name="psi"/> with every line it prints, out and error, appended to <paramref name="output"/> (locked while written).</summary>
    public static Process StartCapturing(ProcessStartInfo psi, StringBuilder output)
    {
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The game's window on this display, once it shows; empty when none came.</summary>
    public string GameWindow() => Xdotool("search", "--sync", "--onlyvisible", "--name", "Kubrino").Split('\n')[0].Trim();

    /// <summary>The left button pressed at a point of <paramref name="window"/>, held while <paramref name="hold"/> runs, and let go.</summary>
    public void Press(string window, int x, int y, Action hold)
    {
        Xdotool("mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1");
        hold();
        Xdotool("mouseup", "1");
    }

    /// <summary>
    /// A key held down in <paramref name="window"/> while <paramref name="hold"/> runs. Sent through
    /// XTEST to the focused window: GLFW ignores synthetic key events.
    /// </summary>
    public void HoldKey(string window, string key, Action hold)
    {
        Xdotool("windowfocus", "--sync", window);
        Xdotool("keydown", key);
        hold();
        Xdotool("keyup", key);
    }

    /// <summary>Polls <paramref name="condition"/> every 100 ms for up to <paramref name="seconds"/>; its last answer.</summary>
    public static bool WaitFor(Func<bool> condition, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_server is null)
        {
            SharedDisplay.Release();
            return;
        }
        try { if (!_server.HasExited) _server.Kill(); } catch (InvalidOperationException) { }
        _server.WaitForExit();
        lock (Servers) Servers.Remove(_server);
        _server.Dispose();
    }
}
