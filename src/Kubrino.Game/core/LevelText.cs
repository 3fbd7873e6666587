namespace Kubrino.Game;

/// <summary>The level text resource: one level per line.</summary>
public static class LevelText
{
    /// <summary>
    /// Splits at "\r\n", "\r" or "\n" ("\r\n" counts once); empty entries are kept, so a trailing
    /// line break gives an empty last entry.
    /// </summary>
    public static string[] SplitLines(string text) => text.Split(["\r\n", "\r", "\n"], StringSplitOptions.None);

    /// <summary>Line index for a 0-based level index; indexes past the end use the last line.</summary>
    public static int ClampIndex(int index, int lineCount) => index >= lineCount ? lineCount - 1 : index;
}
