using Kubrino.Platform;

namespace Kubrino.Tests.Platform.Storage;

/// <summary>
/// A fresh data directory for one test, with the platform services reset around it and every
/// log line captured. Dispose restores the defaults and deletes the directory.
/// </summary>
internal sealed class PlatformSandbox : IDisposable
{
    private readonly List<(string Text, LogLevel Level)> _lines = new();

    public string Dir { get; }

    public PlatformSandbox()
    {
        Dir = Path.Combine(Path.GetTempPath(), "kubrino-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Use(Dir);
        Debug.messageLogged += OnLog;
    }

    /// <summary>Points the data directory at <paramref name="dir"/> and drops the in-memory store.</summary>
    public void Use(string dir)
    {
        Debug.CloseFile();
        DataPaths.SetOverride(dir);
        PlayerPrefs.ResetForHost();
        SystemInfo.ResetForHost();
    }

    /// <summary>Forgets the in-memory store, as a restart of the game would.</summary>
    public void Restart() => PlayerPrefs.ResetForHost();

    public string PrefsPath => Path.Combine(Dir, PlayerPrefs.FileName);

    public IReadOnlyList<string> Errors
    {
        get { lock (_lines) return _lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text).ToList(); }
    }

    public IReadOnlyList<string> Lines(LogLevel level)
    {
        lock (_lines) return _lines.Where(l => l.Level == level).Select(l => l.Text).ToList();
    }

    public void ClearLog()
    {
        lock (_lines) _lines.Clear();
    }

    private void OnLog(string text, LogLevel level)
    {
        lock (_lines) _lines.Add((text, level));
    }

    public void Dispose()
    {
        Debug.messageLogged -= OnLog;
        Debug.CloseFile();
        PlayerPrefs.ResetForHost();
        SystemInfo.ResetForHost();
        Resources.ResetForHost();
        Network.ResetForHost();
        UrlOpener.ResetForHost();
        DataPaths.SetOverride(null);
        TestSupport.ScratchDirectory.Delete(Dir);
    }
}
