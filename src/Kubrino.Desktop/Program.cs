namespace Kubrino.Desktop;

/// <summary>Entry point: reads the command line and runs the window.</summary>
internal static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;
    public const int ExitNoWindow = 3;
    public const int ExitNoAssets = 4;
    public const int ExitAlreadyRunning = 5;

    /// <summary>
    /// Multicore JIT: the methods the last start compiled are compiled again on other cores while
    /// this one opens its window, instead of one by one as the game first reaches them.
    /// </summary>
    private static JitProfile? StartJitProfile()
    {
        try
        {
            var profile = JitProfile.Open(Path.Combine(DataPaths.DataDirectory, "cache"), JitProfile.CurrentBuildId(), keepGathering: !ProcessEnd.CanEndFast);
            System.Runtime.ProfileOptimization.SetProfileRoot(Path.GetDirectoryName(profile.ProfilePath)!);
            System.Runtime.ProfileOptimization.StartProfile(Path.GetFileName(profile.ProfilePath));
            return profile;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only slower: the game starts the same without it.
            return null;
        }
    }

    private static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args);
        // A normal run keeps the terminal for what needs attention; the log file has the rest. A
        // start-up trace and a frame benchmark are run to be read, so they show everything.
        Debug.consoleLevel = options.Verbose || options.TraceStartup || options.FrameBenchmark || options.EffectBenchmark ? LogLevel.Info : LogLevel.Warning;
        if (options.Error is not null)
        {
            Console.Error.WriteLine("Kubrino: " + options.Error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return ExitOk;
        }
        if (options.IconPath is not null) return AppIcon.Write(options.IconPath) ? ExitOk : ExitFailed;
        if (options.DataDirectory is not null) DataPaths.SetOverride(options.DataDirectory);
        // The instant win counts as real progress: like the developer panel, it is for a machine
        // that sets the developer code.
        if (options.Win && !Kubrino.Game.DeveloperCode.FromSettings().IsSet)
        {
            Console.Error.WriteLine($"Kubrino: --win is a developer option: it needs a six-digit developer code on this machine " +
                $"({Kubrino.Game.DeveloperCode.EnvironmentVariable}, or {Kubrino.Game.DeveloperCode.FileName} in the data directory {DataPaths.DataDirectory})");
            return ExitUsage;
        }
        // Before anything reads or writes the directory: a second game there would save over the first's progress.
        using var dataLock = DataDirectoryLock.Acquire(DataPaths.DataDirectory);
        if (dataLock is null)
        {
            Console.Error.WriteLine($"Kubrino: the game is already running with the data directory {DataPaths.DataDirectory}; " +
                "close that game first, or give this one another --data-dir");
            return ExitAlreadyRunning;
        }
        if (options.RemoteConfigUrl is not null) Kubrino.Platform.Sdk.Firebase.RemoteConfig.RemoteConfigService.Url = options.RemoteConfigUrl;
        if (AssetCheck.Problem(Resources.AssetsDirectory) is { } missing)
        {
            Debug.LogError($"Kubrino: {missing}; reinstall the game or set KUBRINO_ASSETS_DIR");
            return ExitNoAssets;
        }
        if (options.TraceStartup)
        {
            StartupTrace.Start();
            AppDomain.CurrentDomain.ProcessExit += (_, _) => StartupTrace.Mark("process exit event");
        }
        var profile = StartJitProfile();
        // Held to the very end: a signal during the last writes is not the default sudden exit.
        using var signals = ExitSignals.Register();
        int code;
        try
        {
            code = DesktopLoop.Run(options);
            StartupTrace.Mark("loop ended");
        }
        catch (Exception e)
        {
            Debug.LogError("Kubrino: stopped by an unexpected error");
            Debug.LogException(e);
            code = ExitFailed;
        }
        return ProcessEnd.Finish(code, profile);
    }
}
