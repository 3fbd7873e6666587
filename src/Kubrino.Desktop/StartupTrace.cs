namespace Kubrino.Desktop;

/// <summary>
/// <c>--trace-startup</c>: logs how long after the process started each step of the start-up
/// ended, up to the first presented frame, to find where start-up time goes.
/// </summary>
internal static class StartupTrace
{
    private static DateTime _processStart;
    private static double _last;

    public static bool Enabled { get; private set; }

    public static void Start()
    {
        Enabled = true;
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        _processStart = self.StartTime.ToUniversalTime();
        Mark("runtime started, Main entered");
    }

    public static void Mark(string step)
    {
        if (!Enabled) return;
        double now = (DateTime.UtcNow - _processStart).TotalMilliseconds;
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Kubrino: start-up {0,7:F1} ms (+{1,6:F1}) {2}; so far {3} methods compiled in {4:F1} ms",
            now, now - _last, step, System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds));
        _last = now;
    }

    /// <summary>Ends the trace at the first presented frame.</summary>
    public static void FirstFrame()
    {
        if (!Enabled) return;
        Mark("first frame presented");
        Enabled = false;
    }
}
