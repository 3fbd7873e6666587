using System.Runtime.InteropServices;
using System.Text;

namespace Kubrino.Platform;

/// <summary>Facts about the device the game runs on.</summary>
public static class SystemInfo
{
    public const string DeviceIdFileName = "device_id";

    private static readonly object _lock = new();
    private static string? _deviceId;
    private static string? _deviceIdDir;
    private static string? _deviceModel;

    /// <summary>When set, <see cref="systemMemorySize"/> reports it (tests of low-memory paths).</summary>
    public static int? MemoryOverrideMB { get; set; }

    /// <summary>Memory available to the process in MB (physical memory, or the container's limit).</summary>
    public static int systemMemorySize
    {
        get
        {
            if (MemoryOverrideMB is { } mb) return mb;
            long bytes = AvailableMemoryBytes();
            return (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
        }
    }

    /// <summary>Where the available memory is read from; tests put fixed figures here.</summary>
    internal static Func<long> AvailableMemoryBytes { get; set; } = ReadAvailableMemory;

    private static long ReadAvailableMemory() => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;

    public static string operatingSystem =>
        $"{RuntimeInformation.OSDescription} {(Environment.Is64BitOperatingSystem ? "64bit" : "32bit")}";

    /// <summary>The hardware model where the system tells it, else a generic desktop name.</summary>
    public static string deviceModel => _deviceModel ??= ReadDeviceModel();

    /// <summary>
    /// A random identifier made on first use and kept in <c>device_id</c> in the data directory.
    /// Random rather than derived from hardware, so it identifies an install and nothing more.
    /// </summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            lock (_lock)
            {
                var dir = DataPaths.DataDirectory;
                if (_deviceId is null || _deviceIdDir != dir)
                {
                    _deviceId = LoadOrCreateId(dir);
                    _deviceIdDir = dir;
                }
                return _deviceId;
            }
        }
    }

    private static string LoadOrCreateId(string dir)
    {
        var path = Path.Combine(dir, DeviceIdFileName);
        try
        {
            if (File.Exists(path))
            {
                var text = RegularFile.ReadAllText(path, 4096).Trim();
                if (Guid.TryParseExact(text, "N", out _)) return text;
                Debug.LogWarning($"SystemInfo: {path} does not hold a device id; making a new one");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"SystemInfo: could not read {path} ({e.Message}); making a new device id");
        }

        var id = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(id + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"SystemInfo: could not save the device id to {path} ({e.Message}); it lasts for this session only");
        }
        return id;
    }

    private static string ReadDeviceModel()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var name = File.ReadAllText("/sys/class/dmi/id/product_name").Trim();
                if (name.Length > 0) return name;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return $"Desktop ({RuntimeInformation.OSArchitecture})";
    }

    internal static void ResetForHost()
    {
        lock (_lock)
        {
            MemoryOverrideMB = null;
            AvailableMemoryBytes = ReadAvailableMemory;
            _deviceId = null;
            _deviceIdDir = null;
        }
    }
}
