using Kubrino.Platform;
using Kubrino.Tests.Platform.Storage;

namespace Kubrino.Tests.Platform.Core;

/// <summary>kubrino.log stays bounded: past a few MB it becomes kubrino.log.1 (one old file kept) and a new one starts.</summary>
public sealed class LogFileTests : IDisposable
{
    private const long FewMegabytes = 5L * 1024 * 1024;
    private readonly PlatformSandbox _box = new();
    private string LogPath => Path.Combine(_box.Dir, "kubrino.log");

    public LogFileTests() => Debug.writeToConsole = false;

    public void Dispose()
    {
        Debug.writeToConsole = true;
        _box.Dispose();
    }

    [Fact]
    public void A_long_run_keeps_the_log_and_one_old_file_each_under_a_few_megabytes()
    {
        var line = new string('x', 1000);
        // 12 MB of lines: three times over any limit of a few MB.
        for (int i = 0; i < 12_000; i++) Debug.Log($"line {i:00000} {line}");
        Debug.Log("the last line");
        Debug.CloseFile();

        var files = Directory.GetFiles(_box.Dir, "kubrino.log*").Select(Path.GetFileName).Order().ToList();
        Assert.Equal(["kubrino.log", "kubrino.log.1"], files);
        Assert.InRange(new FileInfo(LogPath).Length, 1, FewMegabytes);
        Assert.InRange(new FileInfo(LogPath + ".1").Length, 1, FewMegabytes);
        Assert.EndsWith("the last line", File.ReadAllLines(LogPath)[^1]);
        // The old file runs on straight into the new one: no line lost at the turn.
        var old = File.ReadAllLines(LogPath + ".1");
        var now = File.ReadAllLines(LogPath);
        int lastOld = int.Parse(old[^1].Split(' ')[3]);
        Assert.Equal($"line {lastOld + 1:00000}", string.Join(' ', now[0].Split(' ')[2..4]));
    }

    [Fact]
    public void A_log_already_past_the_limit_is_moved_aside_at_the_first_line_over_an_old_one()
    {
        File.WriteAllText(LogPath + ".1", "an older file\n");
        using (var big = new FileStream(LogPath, FileMode.Create)) big.SetLength(64L * 1024 * 1024);

        Debug.Log("a new start");
        Debug.CloseFile();

        Assert.Equal(64L * 1024 * 1024, new FileInfo(LogPath + ".1").Length);
        Assert.EndsWith("a new start", Assert.Single(File.ReadAllLines(LogPath)));
    }
}
