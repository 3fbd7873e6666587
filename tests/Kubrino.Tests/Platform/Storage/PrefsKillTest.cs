using System.Text.Json;
using Kubrino.Platform;

namespace Kubrino.Tests.Platform.Storage;

/// <summary>
/// A child process saves the store in a tight loop and is killed at random moments. Whatever the
/// moment, prefs.json must afterwards hold one complete save: never a mix of two, never cut short.
/// </summary>
public sealed class PrefsKillTest : IDisposable
{
    private const int Kills = 30;
    private readonly PlatformSandbox _box = new();

    public void Dispose() => _box.Dispose();

    [Fact]
    public async Task Killing_a_saving_process_never_leaves_a_torn_file()
    {
        var dll = StressDll.Locate();
        int seed = Environment.TickCount;
        var random = new Random(seed);
        int lastCounter = 0, killedMidWrite = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            using var child = StressDll.Start(dll, _box.Dir);
            var ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            // The child reloads what the previous one left: the last complete save.
            Assert.Equal($"ready {lastCounter}", ready);
            // Timed from the child's first save rather than its start, so that however slowly the
            // machine starts a process, every kill lands inside the saving loop.
            var saving = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal("saving", saving);

            await Task.Delay(random.Next(20, 301));
            child.Kill();
            await child.WaitForExitAsync();

            if (File.Exists(_box.PrefsPath + ".tmp")) killedMidWrite++;
            int counter = CheckOneCompleteSave(File.ReadAllBytes(_box.PrefsPath), $"seed {seed}, kill {kill}");
            // The child saved at least once past what it started from, and a kill loses no complete save.
            Assert.True(counter > lastCounter, $"counter went from {lastCounter} to {counter} at kill {kill} (seed {seed})");
            lastCounter = counter;
        }
        // A kill that leaves the temporary file behind cut a write short: the moment that could tear
        // the file. About half of them do; none would mean the test never reached that moment.
        Assert.True(killedMidWrite > 0, $"none of {Kills} kills interrupted a write (seed {seed})");

        // The store itself reads the survivor without finding anything damaged.
        _box.Restart();
        Assert.Equal(lastCounter, PlayerPrefs.GetInt("counter"));
        Assert.Empty(Directory.GetFiles(_box.Dir, "*.damaged-*"));
        Assert.Empty(_box.Errors);
    }

    /// <summary>Checks the file is exactly one of the child's two shapes for its counter; returns the counter.</summary>
    private static int CheckOneCompleteSave(byte[] bytes, string where)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e) { throw new Xunit.Sdk.XunitException($"prefs.json does not parse ({where}, {bytes.Length} bytes): {e.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            int counter = root.GetProperty("ints").GetProperty("counter").GetInt32();
            var strings = root.GetProperty("strings");
            var floats = root.GetProperty("floats");
            if (counter % 2 == 0)
            {
                Assert.Equal("small", strings.GetProperty("kind").GetString());
                Assert.Equal(counter / 2f, floats.GetProperty("half").GetSingle());
                Assert.False(strings.TryGetProperty("payload", out _), $"even save carries the odd payload ({where})");
            }
            else
            {
                Assert.Equal("big", strings.GetProperty("kind").GetString());
                Assert.True(strings.GetProperty("payload").GetString() == StressDll.Payload(counter), $"payload does not match counter {counter} ({where})");
                Assert.False(floats.TryGetProperty("half", out _), $"odd save carries the even value ({where})");
            }
            return counter;
        }
    }
}
