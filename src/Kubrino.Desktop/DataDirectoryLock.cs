namespace Kubrino.Desktop;

/// <summary>
/// One game per data directory: a lock file held open exclusively for the life of the process.
/// Two games on one directory would each save their own stale profile over the other's. The
/// lock is the operating system's (flock on Unix, a sharing mode on Windows), so a game that is
/// killed leaves nothing behind that could keep the next start out.
/// </summary>
internal sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "kubrino.lock";

    private readonly FileStream? _file;

    private DataDirectoryLock(FileStream? file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="directory"/>. Null when another process holds it. A
    /// directory where no lock file can be made (read-only, say) is let through unlocked: the game
    /// runs there as it would without the lock, and says why once.
    /// </summary>
    public static DataDirectoryLock? Acquire(string directory)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return new DataDirectoryLock(file);
        }
        catch (IOException e) when (HeldByAnother(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Kubrino: cannot lock the data directory ({path}: {e.Message}); another game started on it would not be kept out");
            return new DataDirectoryLock(null);
        }
    }

    // A held lock: a sharing violation on Windows (ERROR_SHARING_VIOLATION, 32); on Unix the
    // exception carries flock's errno, EWOULDBLOCK (11 on Linux, 35 on macOS and the BSDs).
    private static bool HeldByAnother(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) == 32 : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose() => _file?.Dispose();
}
