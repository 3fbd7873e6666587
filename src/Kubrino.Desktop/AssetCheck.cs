namespace Kubrino.Desktop;

/// <summary>
/// What the program cannot play without: the level pack and the interface fonts in its assets
/// folder. Without them it would open on an empty board with unreadable labels, so it stops first.
/// </summary>
internal static class AssetCheck
{
    public const string LevelPack = "levels.txt";

    /// <summary>Null when <paramref name="assets"/> holds a level pack with a level and both fonts; otherwise what is missing.</summary>
    public static string? Problem(string assets)
    {
        if (!Directory.Exists(assets)) return $"the game's assets folder is missing ({assets})";
        var missing = new List<string>();
        var pack = Path.Combine(assets, LevelPack);
        // A FIFO or device is not a file the game can read (a FIFO would block the start).
        if (!RegularFile.Exists(pack) || !HasALevel(pack)) missing.Add(LevelPack);
        foreach (var font in new[] { UiFontCache.RegularPath, UiFontCache.BoldPath })
            if (!RegularFile.Exists(Path.Combine(assets, font))) missing.Add(font);
        return missing.Count == 0 ? null : $"the game's assets in {assets} are incomplete: {string.Join(", ", missing)} missing or empty";
    }

    private static bool HasALevel(string path)
    {
        try
        {
            return File.ReadLines(path).Any(l => !string.IsNullOrWhiteSpace(l));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
