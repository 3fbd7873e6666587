namespace Kubrino.Platform;

/// <summary>
/// Write side of the developer log console: "{category}:Kavex {text}" to the engine log, and to
/// the on-screen console when one is attached.
/// </summary>
public static class UIDebugLog
{
    /// <summary>The on-screen console, when the scene has one.</summary>
    public static Action<string, LogType>? console { get; set; }

    public static void Log(string text, LogType category = LogType.Bypass)
    {
        var line = Format(text, category);
        Debug.Log(line);
        console?.Invoke(line, category);
    }

    public static void LogError(string text, LogType category = LogType.Bypass)
    {
        var line = Format(text, category);
        Debug.LogError(line);
        console?.Invoke(line, category);
    }

    public static string Format(string text, LogType category) => category + ":Kavex " + text;
}
