using System.Runtime.InteropServices;
using System.Text;

namespace Kubrino.Platform;

/// <summary>
/// Reads of files the game keeps or ships, refused unless the path is a regular file. Opening a
/// FIFO blocks until a writer comes and a device never ends, so either in place of prefs.json or
/// an asset would hang start-up: the type is checked before the file is opened.
/// </summary>
public static class RegularFile
{
    /// <summary>What is at <paramref name="path"/> when it is neither missing nor a regular file ("a FIFO", "a directory", ...); null otherwise.</summary>
    public static string? OddKind(string path)
    {
        if (Directory.Exists(path)) return "a directory";
        if (OperatingSystem.IsWindows()) return null;
        int mode = UnixMode(path);
        if (mode < 0) return null; // missing, or not stat-able: the open reports it
        return (mode & 0xF000) switch
        {
            0x8000 => null,
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            0x4000 => "a directory",
            _ => "not a regular file",
        };
    }

    /// <summary>
    /// The bytes of <paramref name="path"/>. Throws <see cref="FileNotFoundException"/> when it is
    /// missing, <see cref="IOException"/> when it is not a regular file or larger than
    /// <paramref name="maxBytes"/>, and whatever the read throws.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        if (OddKind(path) is { } kind) throw new IOException($"it is {kind}, not a regular file");
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        long length = fs.Length;
        if (length > maxBytes) throw new IOException($"it is larger than {maxBytes} bytes");
        var bytes = new byte[length];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = fs.Read(bytes, read, bytes.Length - read);
            if (n == 0) break; // shrank while read: what was there
            read += n;
        }
        return read == bytes.Length ? bytes : bytes[..read];
    }

    /// <summary>The text of <paramref name="path"/> as File.ReadAllText decodes it (UTF-8, or as its byte-order mark says); throws as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path, maxBytes)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>True when <paramref name="path"/> exists and is a regular file (no log line).</summary>
    public static bool Exists(string path) => File.Exists(path) && OddKind(path) is null;

    // The runtime's own stat (what File.Exists uses): its result starts with two ints, flags and mode.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int SystemNativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);

    private static int UnixMode(string path)
    {
        var status = new byte[512];
        try
        {
            if (SystemNativeStat(path, status) != 0) return -1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
        return BitConverter.ToInt32(status, 4);
    }
}
