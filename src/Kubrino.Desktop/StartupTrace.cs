namespace Kubrino.Desktop;

/// <summary>
/// <c>--trace-startup</c>: logs how long after the process started each step of the start-up
/// ended, up to the first presented frame, and then each step of the exit, to find where the
/// time of a start goes. On Linux each line also says how long the main thread has waited for a
/// processor so far (the scheduler's own count).
/// </summary>
internal static class StartupTrace
{
    private static DateTime _processStart;
    private static double _last;
    private static bool _exiting;
    private static string? _schedStat;

    public static bool Enabled { get; private set; }

    public static void Start()
    {
        Enabled = true;
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        _processStart = self.StartTime.ToUniversalTime();
        if (OperatingSystem.IsLinux()) _schedStat = $"/proc/self/task/{Environment.ProcessId}/schedstat";
        Mark("runtime started, Main entered");
    }

    public static void Mark(string step)
    {
        if (!Enabled) return;
        double now = (DateTime.UtcNow - _processStart).TotalMilliseconds;
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Kubrino: {0} {1,7:F1} ms (+{2,6:F1}) {3}; so far {4} methods compiled in {5:F1} ms{6}",
            _exiting ? "exit" : "start-up", now, now - _last, step, System.Runtime.JitInfo.GetCompiledMethodCount(),
            System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds, MainThreadWaited()));
        _last = now;
    }

    /// <summary>The first presented frame: what follows is the exit.</summary>
    public static void FirstFrame()
    {
        if (!Enabled || _exiting) return;
        Mark("first frame presented");
        _exiting = true;
    }

    // The main thread's time spent runnable but not running, from /proc (nanoseconds, second field).
    private static string MainThreadWaited()
    {
        if (_schedStat is null) return "";
        try
        {
            var fields = File.ReadAllText(_schedStat).Split(' ');
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "; main thread waited {0:F1} ms for a processor", long.Parse(fields[1]) / 1e6);
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
