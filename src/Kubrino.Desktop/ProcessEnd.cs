using System.Runtime.InteropServices;

namespace Kubrino.Desktop;

/// <summary>
/// The end of the program once the game has saved and closed everything of its own: the start-up
/// profile is written if this start gathers it, and then, on Linux and macOS, the process ends at
/// once. The runtime's own shutdown would only write the profile again and take down threads
/// that hold nothing the player needs: the saves are written whole as they are made, and the log,
/// the analytics journals and the terminal are flushed line by line; the data directory's lock
/// goes with the process.
/// </summary>
internal static partial class ProcessEnd
{
    /// <summary>Whether this system ends the process without the runtime's shutdown.</summary>
    public static bool CanEndFast => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>
    /// Writes what <paramref name="profile"/> gathered, then ends the process with
    /// <paramref name="exitCode"/>; returns it only where the process cannot end fast.
    /// </summary>
    public static int Finish(int exitCode, JitProfile? profile)
    {
        if (profile is { Gathers: true })
        {
            // A null name ends the recording and writes it now, where the check can follow it.
            System.Runtime.ProfileOptimization.StartProfile(null);
            profile.WriteCheck();
            StartupTrace.Mark("start-up profile written");
        }
        if (!CanEndFast) return exitCode;
        StartupTrace.Mark("process ends");
        Console.Out.Flush();
        Console.Error.Flush();
        Exit(exitCode);
        return exitCode;
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int status);
}
