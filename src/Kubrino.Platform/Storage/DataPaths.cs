namespace Kubrino.Platform;

/// <summary>
/// The data directory: KUBRINO_DATA_DIR, else the per-user data folder. Hosts may override it
/// (the desktop's --data-dir, a test's temporary folder).
/// </summary>
public static class DataPaths
{
    private static string? _override;

    public static string DataDirectory => _override ?? Default();

    public static void SetOverride(string? directory) => _override = string.IsNullOrWhiteSpace(directory) ? null : Path.GetFullPath(directory);

    private static string Default()
    {
        var env = Environment.GetEnvironmentVariable("KUBRINO_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Kubrino");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg)) return Path.Combine(xdg, "kubrino");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "kubrino");
    }
}
