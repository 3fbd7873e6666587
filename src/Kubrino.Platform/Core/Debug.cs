using System.Text;

namespace Kubrino.Platform;

/// <summary>
/// The engine log: every line goes to stdout and to kubrino.log in the data directory (bounded,
/// with one older file kept as kubrino.log.1).
/// <see cref="messageLogged"/> lets tests and the developer console see each line.
/// </summary>
public static class Debug
{
    private static readonly object _lock = new();
    private static StreamWriter? _file;
    private static string? _filePath;
    private static bool _fileFailed, _turnOverFailed;

    /// <summary>Past this size kubrino.log becomes kubrino.log.1 and a new one starts: a long life of the game keeps two files at most.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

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
            _fileFailed = _turnOverFailed = false;
            _filePath = path;
        }
        if (_fileFailed) return;
        try
        {
            if (_file is null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _file = Open(path);
                // A file left long by an earlier run is turned over before the first line of this one.
                if (_file.BaseStream.Position >= MaxFileBytes && !_turnOverFailed) _file = TurnOver(_file, path);
            }
            _file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {Prefix(level)}{text}");
            if (_file.BaseStream.Position >= MaxFileBytes && !_turnOverFailed) _file = TurnOver(_file, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unwritable data directory must not stop the game: say it once, keep stdout.
            _fileFailed = true;
            _file = null;
            if (writeToConsole) Console.Out.WriteLine($"[warning] log file {path} cannot be written ({e.Message}); logging to stdout only");
        }
    }

    private static StreamWriter Open(string path)
    {
        // Opening a FIFO to write blocks until someone reads it: the start would hang.
        if (RegularFile.OddKind(path) is { } odd) throw new IOException($"it is {odd}, not a regular file");
        return new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>Moves the full log to kubrino.log.1 (replacing the one before) and starts a new one.</summary>
    private static StreamWriter TurnOver(StreamWriter full, string path)
    {
        full.Dispose();
        try
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log goes on in the long file rather than not at all; no second try this run.
            _turnOverFailed = true;
            if (writeToConsole) Console.Out.WriteLine($"[warning] log file {path} cannot be moved to {path}.1 ({e.Message}); it grows on");
        }
        return Open(path);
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
