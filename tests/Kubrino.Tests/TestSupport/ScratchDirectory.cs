namespace Kubrino.Tests.TestSupport;

/// <summary>Removing a test's data directory; a file still held open elsewhere is left to the system's temp clean-up.</summary>
internal static class ScratchDirectory
{
    public static void Delete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
