using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kubrino.Desktop;

/// <summary>
/// raylib's InitWindow with its failures caught. When the platform layer fails (the display went
/// away after the probe, no GL context, no monitor) raylib logs it and then carries on into GL
/// calls that crash the process; it never returns to say so. Its log lines are watched while the
/// window opens, and a failing one ends the program as a missing window does, with exit code 3,
/// before raylib goes on.
/// </summary>
internal static unsafe class WindowOpening
{
    /// <summary>The lines raylib's platform layer logs just before it gives up on the window.</summary>
    private static readonly string[] Fatal =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to get primary monitor",
        "GLFW: Failed to initialize Window",
        "GLAD: Cannot load OpenGL extensions",
        "PLATFORM: Failed to initialize graphics device",
        "PLATFORM: Failed to initialize graphic device",
    ];

    private static TraceLogLevel _least;

    /// <summary>Opens the window; true when it is ready. A platform failure does not return (see above).</summary>
    public static bool Open(int width, int height, string title, TraceLogLevel least)
    {
        _least = least;
        Raylib.SetTraceLogCallback(&OnLog);
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            // Back to raylib's own printing.
            Raylib.SetTraceLogCallback(null);
        }
        return Raylib.IsWindowReady();
    }

    /// <summary>Whether a raylib log line says the window cannot open.</summary>
    public static bool IsFatal(string line) => Fatal.Any(f => line.StartsWith(f, StringComparison.Ordinal));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        var line = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        // The same lines raylib prints itself.
        if (level >= (int)_least)
            Console.Out.WriteLine(((TraceLogLevel)level switch
            {
                TraceLogLevel.Trace => "TRACE: ",
                TraceLogLevel.Debug => "DEBUG: ",
                TraceLogLevel.Info => "INFO: ",
                TraceLogLevel.Warning => "WARNING: ",
                TraceLogLevel.Error => "ERROR: ",
                TraceLogLevel.Fatal => "FATAL: ",
                _ => "",
            }) + line);
        if (!IsFatal(line)) return;
        DesktopLoop.WaitOutSceneBuild();
        Debug.LogError("Kubrino: cannot open a window (no display?)");
        Console.Out.Flush();
        Environment.Exit(Program.ExitNoWindow);
    }
}
