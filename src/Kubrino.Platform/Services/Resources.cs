using Kubrino.Platform.UI;

namespace Kubrino.Platform;

/// <summary>
/// Objects by name: ones registered in memory by the scene assembly, text files from the
/// assets folder (<c>name</c>, <c>name.txt</c> or <c>name.json</c>) and pictures (<c>name.png</c>,
/// loaded as sprites). Names stay inside the assets folder; one that would leave it is refused.
/// </summary>
public static class Resources
{
    private static readonly object _lock = new();
    private static readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite> _pictures = new(StringComparer.Ordinal);
    private static string? _foundAssets;

    private static readonly string[] Extensions = { "", ".txt", ".json" };

    /// <summary>The level pack is the largest text asset by far, a few megabytes; anything past this is not ours.</summary>
    public const long MaxTextBytes = 64L * 1024 * 1024;

    /// <summary>
    /// The assets folder: <c>KUBRINO_ASSETS_DIR</c>, else <c>assets</c> beside the program, else
    /// the <c>assets</c> folder next to <c>Kubrino.sln</c> above it (a build run from the source tree).
    /// </summary>
    public static string AssetsDirectory
    {
        get
        {
            var env = Environment.GetEnvironmentVariable("KUBRINO_ASSETS_DIR");
            if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
            lock (_lock) return _foundAssets ??= FindAssets(AppContext.BaseDirectory);
        }
    }

    /// <summary>Makes <paramref name="obj"/> loadable as <paramref name="name"/>; null removes the name.</summary>
    public static void Register(string name, object? obj)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_lock)
        {
            if (obj is null) _registered.Remove(name);
            else _registered[name] = obj;
        }
    }

    /// <summary>
    /// The object registered as <paramref name="name"/> if it is a <typeparamref name="T"/>, else a
    /// picture file as a sprite, else a text asset file, else null.
    /// </summary>
    public static T? Load<T>(string name) where T : class
    {
        if (name is null) return null;
        lock (_lock)
        {
            if (_registered.TryGetValue(name, out var obj)) return obj as T;
        }
        if (typeof(T).IsAssignableFrom(typeof(Sprite)) && LoadPicture(name) is T picture) return picture;
        if (!typeof(T).IsAssignableFrom(typeof(TextAsset))) return null;
        var text = LoadText(name);
        return text is null ? null : new TextAsset(Path.GetFileNameWithoutExtension(name), text) as T;
    }

    /// <summary>The picture <c>name.png</c> as a sprite (one per name), or null when there is none; nothing is logged.</summary>
    private static Sprite? LoadPicture(string name)
    {
        var root = AssetsDirectory;
        if (string.IsNullOrWhiteSpace(name) || Resolve(root, name) is not { } path || !File.Exists(path + ".png")) return null;
        lock (_lock)
        {
            if (_pictures.TryGetValue(name, out var known)) return known;
            var sprite = Sprite.File(name.Replace('\\', '/') + ".png");
            _pictures[name] = sprite;
            return sprite;
        }
    }

    /// <summary>The text of the asset file <paramref name="name"/>, or null (logged) when it is missing, unreadable or outside the assets folder.</summary>
    public static string? LoadText(string name)
    {
        lock (_lock)
        {
            if (name is not null && _registered.TryGetValue(name, out var obj) && obj is TextAsset registered) return registered.text;
        }
        var root = AssetsDirectory;
        var path = Resolve(root, name);
        if (path is null) return null;
        foreach (var ext in Extensions)
        {
            var candidate = path + ext;
            if (!File.Exists(candidate)) continue;
            try
            {
                return RegularFile.ReadAllText(candidate, MaxTextBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Resources: could not read {candidate} ({e.Message})");
                return null;
            }
        }
        Debug.LogWarning($"Resources: no asset \"{name}\" in {root}");
        return null;
    }

    /// <summary>The full path for <paramref name="name"/> under <paramref name="root"/>, or null (logged) if the name would leave it.</summary>
    internal static string? Resolve(string root, string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains('\0') || Path.IsPathRooted(name) || name[0] is '/' or '\\' || name.Contains(':')
            || name.Split('/', '\\').Any(part => part == ".."))
        {
            Debug.LogError($"Resources: refused asset name \"{name?.Replace("\0", "")}\"; names are relative paths inside the assets folder");
            return null;
        }
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(Path.Combine(fullRoot, name));
        if (!full.StartsWith(fullRoot + Path.DirectorySeparatorChar, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
        {
            Debug.LogError($"Resources: refused asset name \"{name}\"; it leaves the assets folder");
            return null;
        }
        return full;
    }

    private static string FindAssets(string baseDirectory)
    {
        var beside = Path.Combine(baseDirectory, "assets");
        if (Directory.Exists(beside)) return Path.GetFullPath(beside);
        for (var dir = new DirectoryInfo(baseDirectory); dir is not null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(dir.FullName, "Kubrino.sln")) && Directory.Exists(assets)) return assets;
        }
        return Path.GetFullPath(beside);
    }

    internal static void ResetForHost()
    {
        lock (_lock)
        {
            _registered.Clear();
            _pictures.Clear();
            _foundAssets = null;
        }
    }
}
