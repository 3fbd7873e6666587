using System.Text;

namespace Kubrino.Platform;

/// <summary>
/// The engine log: every line goes to stdout and to kubrino.log in the data directory.
/// <see cref="messageLogged"/> lets tests and the developer console see each line.
/// </summary>
public static class Debug
{
    private static readonly object _lock = new();
    private static StreamWriter? _file;
    private static string? _filePath;
    private static bool _fileFailed;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<string, LogLevel>? messageLogged;

    public static bool writeToConsole { get; set; } = true;

    /// <summary>The least level that reaches the console; the log file keeps every line.</summary>
    public static LogLevel consoleLevel { get; set; } = LogLevel.Info;

    public static void Log(object? message) => Write(message?.ToString() ?? "Null", LogLevel.Info);
    public static void LogWarning(object? message) => Write(message?.ToString() ?? "Null", LogLevel.Warning);
    public static void LogError(object? message) => Write(message?.ToString() ?? "Null", LogLevel.Error);
    public static void LogFormat(string format, params object?[] args) => Log(string.Format(format, args));
    public static void LogErrorFormat(string format, params object?[] args) => LogError(string.Format(format, args));
    public static void LogException(Exception e) => Write(e.GetType().Name + ": " + e.Message + Environment.NewLine + e.StackTrace, LogLevel.Exception);

    private static void Write(string text, LogLevel level)
    {
        lock (_lock)
        {
            if (writeToConsole && level >= consoleLevel)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(text);
                else Console.Out.WriteLine(Prefix(level) + text);
            }
            WriteFile(text, level);
        }
        messageLogged?.Invoke(text, level);
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        LogLevel.Exception => "[exception] ",
        _ => "",
    };

    private static void WriteFile(string text, LogLevel level)
    {
        var path = Path.Combine(DataPaths.DataDirectory, "kubrino.log");
        if (path != _filePath)
        {
            _file?.Dispose();
            _file = null;
            _fileFailed = false;
            _filePath = path;
        }
        if (_fileFailed) return;
        try
        {
            if (_file is null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // Opening a FIFO to write blocks until someone reads it: the start would hang.
                if (RegularFile.OddKind(path) is { } odd) throw new IOException($"it is {odd}, not a regular file");
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            }
            _file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {Prefix(level)}{text}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unwritable data directory must not stop the game: say it once, keep stdout.
            _fileFailed = true;
            _file = null;
            if (writeToConsole) Console.Out.WriteLine($"[warning] log file {path} cannot be written ({e.Message}); logging to stdout only");
        }
    }

    /// <summary>Closes the log file (the next line reopens it).</summary>
    public static void CloseFile()
    {
        lock (_lock)
        {
            _file?.Dispose();
            _file = null;
            _filePath = null;
        }
    }
}
