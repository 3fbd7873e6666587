/*
 * Checks the memory size, device id and system names that SystemInfo reports. Memory tests replace
 * the static byte source or set an override; device id tests work on the id file inside a
 * PlatformSandbox directory. The sandbox resets SystemInfo when it is built, when it changes
 * directory and when it is disposed, which drops the remembered id.
 */
using Kubrino.Platform;
using Kubrino.Tests.Platform.Storage;

namespace Kubrino.Tests.Platform.Services;

public sealed class SystemInfoTests : IDisposable
{
    private readonly PlatformSandbox _box = new();

    public void Dispose() => _box.Dispose();

    [Theory]
    [InlineData(8_589_934_592L, 8192)]           // 8 GiB
    [InlineData(1_610_612_737L, 1536)]           // a byte over 1.5 GiB rounds down
    [InlineData(1_048_575L, 0)]                  // under a megabyte
    [InlineData(long.MaxValue, int.MaxValue)]    // more than an int of megabytes is capped
    public void Memory_size_is_the_available_bytes_in_whole_megabytes_unless_overridden(long bytes, int megabytes)
    {
        SystemInfo.AvailableMemoryBytes = () => bytes;
        // Bytes are divided by 1,048,576 and truncated: 8,589,934,592 gives 8192, and 1,048,575
        // gives 0. The quotient for long.MaxValue does not fit an int and is capped.
        Assert.Equal(megabytes, SystemInfo.systemMemorySize);

        SystemInfo.MemoryOverrideMB = 512;
        Assert.Equal(512, SystemInfo.systemMemorySize);
    }

    [Fact]
    public void Memory_size_reads_the_machine()
    {
        Assert.True(SystemInfo.systemMemorySize > 64);
    }

    [Fact]
    public void Device_id_is_made_once_and_kept_in_the_data_directory()
    {
        var id = SystemInfo.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(Path.Combine(_box.Dir, SystemInfo.DeviceIdFileName)).Trim());

        // Drops the id held in memory, so the equal value below must come from the file.
        SystemInfo.ResetForHost();
        Assert.Equal(id, SystemInfo.deviceUniqueIdentifier);

        // Use also resets SystemInfo; the new directory has no id file, so a different id is made.
        _box.Use(Path.Combine(_box.Dir, "another-install"));
        Assert.NotEqual(id, SystemInfo.deviceUniqueIdentifier);
    }

    [Fact]
    public void A_garbled_device_id_file_is_replaced_with_a_warning()
    {
        var path = Path.Combine(_box.Dir, SystemInfo.DeviceIdFileName);
        File.WriteAllText(path, "not an id");

        var id = SystemInfo.deviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(path).Trim());
        Assert.Single(_box.Lines(LogLevel.Warning));
    }

    [Fact]
    public void An_unwritable_data_directory_still_gives_a_stable_id_for_the_session()
    {
        var file = Path.Combine(_box.Dir, "file");
        File.WriteAllText(file, "x");
        // The parent of this path is a plain file, so the directory cannot be created whatever
        // rights the user has.
        _box.Use(Path.Combine(file, "data"));

        var id = SystemInfo.deviceUniqueIdentifier;

        Assert.Equal(id, SystemInfo.deviceUniqueIdentifier);
        // One warning for two reads shows that the failure is not reported again while the id is
        // held in memory.
        Assert.Single(_box.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Device_and_system_names_are_not_empty()
    {
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.deviceModel));
        // The expected text follows the operating system's bitness, which can differ from that of
        // the process.
        Assert.Contains(Environment.Is64BitOperatingSystem ? "64bit" : "32bit", SystemInfo.operatingSystem);
    }
}
