/*
 * Plays a shipped level with the services running, so that data files and analytics records are
 * real, and checks that play itself starts the warm-up. The test waits for that run to end,
 * records the state of files, analytics, blocks and counters, runs the warm-up once more by a
 * direct call and compares. No frame is stepped between the two readings, so even the play time
 * must be exactly equal. A real tap at the end shows that the board still responds.
 */
using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.Sdk;
using static Kubrino.Tests.Session.SessionRig;

namespace Kubrino.Tests.Session;

/// <summary>The warm-up that makes a first tap's framework code ready: started by play, and it changes nothing.</summary>
public sealed class PlayWarmUpTests
{
    private static Dictionary<string, byte[]> Files(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(dir, f), File.ReadAllBytes);

    [Fact]
    public void The_board_in_play_starts_it_and_running_it_changes_no_file_log_line_event_or_block()
    {
        using var rig = new SessionRig(null, null, services: true);
        rig.Start(240);
        Assert.True(PlayWarmUp.Started);
        Assert.True(PlayWarmUp.Count >= 2, "the game's tap path is not among the warm-up's actions");
        // Joining ends the background run before the snapshot, so its work cannot fall between the
        // two readings.
        PlayWarmUp.Start().Join();
        rig.Step(2);

        var files = Files(DataPaths.DataDirectory);
        int records = AnalyticsRecorder.Records.Count;
        var lines = new List<string>();
        // The list is locked because a line may be logged from another thread.
        Action<string, LogLevel> listen = (text, _) => { lock (lines) lines.Add(text); };
        var blocks = rig.Loader.GetBlocks().Select(b => (b.gameObject.activeSelf, b.moving, b.transform.position)).ToList();
        (int moves, int left, float since) = (rig.Manager.moveCount, rig.Manager.blockAmount, rig.Manager.playTime);
        Debug.messageLogged += listen;
        try { PlayWarmUp.RunHere(); }
        finally { Debug.messageLogged -= listen; }

        Assert.Empty(lines);
        Assert.Equal(records, AnalyticsRecorder.Records.Count);
        var after = Files(DataPaths.DataDirectory);
        Assert.Equal(files.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in files) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), name + " changed");
        Assert.Equal(blocks, rig.Loader.GetBlocks().Select(b => (b.gameObject.activeSelf, b.moving, b.transform.position)).ToList());
        Assert.Equal((moves, left, since), (rig.Manager.moveCount, rig.Manager.blockAmount, rig.Manager.playTime));

        // And the tap after it plays as ever.
        var free = rig.Free();
        rig.Tap(free);
        Assert.True(free.moving);
    }
}
