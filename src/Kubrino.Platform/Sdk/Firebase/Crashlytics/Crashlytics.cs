using System.Globalization;

namespace Kubrino.Platform.Sdk.Firebase.Crashlytics;

/// <summary>
/// Local crash reporter: log lines, non-fatal exceptions and the user id are appended to
/// <c>crash.log</c> in the data directory, each entry starting with its UTC time. Any thread may call.
/// </summary>
public static class Crashlytics
{
    public const string FileName = "crash.log";

    private static readonly object _lock = new();
    private static string? _failedPath;

    public static string LogPath => Path.Combine(DataPaths.DataDirectory, FileName);

    /// <summary>A breadcrumb kept with the next crash report.</summary>
    public static void Log(string message) => Append("log", message ?? "");

    /// <summary>Records an exception that did not stop the game, with its stack.</summary>
    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var text = exception.GetType().FullName + ": " + exception.Message;
        if (!string.IsNullOrEmpty(exception.StackTrace)) text += Environment.NewLine + exception.StackTrace;
        Append("non-fatal", text);
    }

    public static void SetUserId(string? id) => Append("user", id ?? "");

    private static void Append(string kind, string text)
    {
        var time = Clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        // Continuation lines are indented so an entry never looks like the start of another.
        var body = text.ReplaceLineEndings(Environment.NewLine + "    ");
        var entry = $"{time} [{kind}] {body}{Environment.NewLine}";
        var path = LogPath;
        lock (_lock)
        {
            if (path == _failedPath) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (RegularFile.OddKind(path) is { } odd) throw new IOException($"it is {odd}, not a regular file");
                File.AppendAllText(path, entry);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _failedPath = path;
                Debug.LogWarning($"Crashlytics: cannot write {path} ({e.Message}); crash entries are dropped");
            }
        }
    }
}
