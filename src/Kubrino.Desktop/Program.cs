namespace Kubrino.Desktop;

/// <summary>Entry point: reads the command line and runs the window.</summary>
internal static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;
    public const int ExitNoWindow = 3;

    private static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args);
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
        if (options.DataDirectory is not null) DataPaths.SetOverride(options.DataDirectory);
        if (options.RemoteConfigUrl is not null) Kubrino.Platform.Sdk.Firebase.RemoteConfig.RemoteConfigService.Url = options.RemoteConfigUrl;
        if (options.TraceStartup) StartupTrace.Start();
        try
        {
            return DesktopLoop.Run(options);
        }
        catch (Exception e)
        {
            Debug.LogError("Kubrino: stopped by an unexpected error");
            Debug.LogException(e);
            return ExitFailed;
        }
    }
}
