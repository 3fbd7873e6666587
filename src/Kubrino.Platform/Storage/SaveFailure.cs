namespace Kubrino.Platform;

/// <summary>Why the preference store could not be written.</summary>
public enum SaveFailure
{
    None,
    /// <summary>The data folder (or the file) may not be written: read-only or no permission.</summary>
    ReadOnly,
    /// <summary>The disk (or the user's quota) is full.</summary>
    DiskFull,
    /// <summary>Any other write error.</summary>
    Other,
}

internal static class SaveFailures
{
    // errno values as the runtime reports them in HResult on Linux and macOS.
    private const int EROFS = 30, ENOSPC = 28, EDQUOT_LINUX = 122, EDQUOT_MAC = 69;
    // Windows: ERROR_WRITE_PROTECT, ERROR_HANDLE_DISK_FULL, ERROR_DISK_FULL as HResults.
    private const int WinWriteProtect = unchecked((int)0x80070013), WinHandleDiskFull = unchecked((int)0x80070027), WinDiskFull = unchecked((int)0x80070070);

    public static SaveFailure Classify(Exception e)
    {
        if (e is UnauthorizedAccessException) return SaveFailure.ReadOnly;
        int code = e.HResult;
        if (code is EROFS or WinWriteProtect) return SaveFailure.ReadOnly;
        if (code is ENOSPC or WinHandleDiskFull or WinDiskFull) return SaveFailure.DiskFull;
        if (!OperatingSystem.IsWindows() && code == (OperatingSystem.IsMacOS() ? EDQUOT_MAC : EDQUOT_LINUX)) return SaveFailure.DiskFull;
        return SaveFailure.Other;
    }
}
