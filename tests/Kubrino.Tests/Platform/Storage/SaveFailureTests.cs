using Kubrino.Platform;

namespace Kubrino.Tests.Platform.Storage;

/// <summary>
/// What the store does when a save cannot be written (a read-only folder, a full disk), and that
/// a save with nothing new writes nothing.
/// </summary>
public sealed class SaveFailureTests : IDisposable
{
    private readonly PlatformSandbox _box = new();
    private int _writes;

    public void Dispose() => _box.Dispose();

    /// <summary>A writer that fails as the disk does: the real write to /dev/full (ENOSPC), or a refused open (EACCES).</summary>
    internal static PlayerPrefs.FileWriter Failing(SaveFailure reason) => reason switch
    {
        SaveFailure.DiskFull => (_, bytes) =>
        {
            using var full = new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            full.Write(bytes);
        },
        SaveFailure.ReadOnly => (path, _) => throw new UnauthorizedAccessException($"Access to the path '{path}.tmp' is denied."),
        _ => (_, _) => throw new IOException("Input/output error"),
    };

    private void CountingWrites() => PlayerPrefs.writerOverride = (path, bytes) =>
    {
        _writes++;
        AtomicFile.Write(path, bytes);
    };

    [Theory]
    [InlineData(SaveFailure.DiskFull)]
    [InlineData(SaveFailure.ReadOnly)]
    [InlineData(SaveFailure.Other)]
    public void A_failed_save_says_why_keeps_the_values_and_the_next_save_catches_up(SaveFailure reason)
    {
        if (reason == SaveFailure.DiskFull && !File.Exists("/dev/full")) return;
        PlayerPrefs.SetInt("level", 4);
        PlayerPrefs.Save();
        PlayerPrefs.writerOverride = Failing(reason);

        PlayerPrefs.SetInt("level", 5);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("coins", 125);
        PlayerPrefs.Save();
        Assert.Equal(reason, PlayerPrefs.LastSaveFailure);
        Assert.Equal(2, _box.Errors.Count(e => e.StartsWith("PlayerPrefs: could not save", StringComparison.Ordinal)));
        Assert.Equal(5, PlayerPrefs.GetInt("level"));

        // Space again: the next save writes everything held since the failure.
        PlayerPrefs.writerOverride = null;
        PlayerPrefs.SetInt("coins", 150);
        PlayerPrefs.Save();
        Assert.Equal(SaveFailure.None, PlayerPrefs.LastSaveFailure);
        _box.Restart();
        Assert.Equal((5, 150), (PlayerPrefs.GetInt("level"), PlayerPrefs.GetInt("coins")));
    }

    [Fact]
    public void Setting_the_values_the_store_holds_marks_nothing_and_a_save_writes_nothing()
    {
        PlayerPrefs.SetInt("i", 7);
        PlayerPrefs.SetFloat("f", float.NaN);
        PlayerPrefs.SetFloat("z", -0f);
        PlayerPrefs.SetString("s", "关卡");
        PlayerPrefs.Save();
        CountingWrites();

        for (int n = 0; n < 10; n++)
        {
            PlayerPrefs.SetInt("i", 7);
            PlayerPrefs.SetFloat("f", float.NaN);
            PlayerPrefs.SetFloat("z", -0f);
            PlayerPrefs.SetString("s", "关卡");
            PlayerPrefs.Save();
        }
        Assert.Equal(0, _writes);

        // A different value, a different type under the same key, or a float's other zero: each is a change.
        PlayerPrefs.SetFloat("z", 0f);
        PlayerPrefs.Save();
        PlayerPrefs.SetString("i", "7");
        PlayerPrefs.Save();
        Assert.Equal(2, _writes);
        _box.Restart();
        Assert.Equal("7", PlayerPrefs.GetString("i"));
        Assert.Equal(0, BitConverter.SingleToInt32Bits(PlayerPrefs.GetFloat("z", 1f)));
    }
}
