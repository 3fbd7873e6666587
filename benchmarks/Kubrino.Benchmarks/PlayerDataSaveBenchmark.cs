/*
 * Compares saving a player profile with writing the same bytes straight to a file. Setup fills the
 * shared profile with a snapshot, saves it once and reads the preference file back, so the
 * baseline has exactly the payload that a save produces. Both write inside the host's data
 * directory, which keeps them on the same disk.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using games.core;
using Kubrino.Game;
using Kubrino.Platform;

/// <summary>
/// Saving a profile that holds a 1,000-block resume snapshot, against the floor of writing the
/// same file bytes with one flush to disk.
/// </summary>
[MemoryDiagnoser]
public class PlayerDataSaveBenchmark
{
    private GameHost _host = null!;
    private PlayerDataService _profile = null!;
    private byte[] _bytes = null!;
    private string _plainPath = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        _profile = PlayerDataService.Instance;
        var s = _profile.playingData;
        s.currentLevel = 120;
        s.currentTime = 87.25f;
        s.currentMoves = 40;
        s.camPos = new Vector3(0.5f, 14.2f, -21.75f);
        s.camRot = new Vector3(32.5f, 0.25f, 0f);
        s.camFov = 60f;
        // Block 237 gets cell (7, 2, 3) and direction 237 % 6 + 1 = 4, so cells are unique and
        // directions stay within 1 to 6.
        for (int i = 0; i < 1000; i++)
            s.blocks.Add(new BlockData(new Vector3Int(i % 10, i / 100, i / 10 % 10), (Direction)(i % 6 + 1)));
        _profile.Save();
        _bytes = File.ReadAllBytes(Path.Combine(_host.DataDirectory, PlayerPrefs.FileName));
        _plainPath = Path.Combine(_host.DataDirectory, "plain.json");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainWriteAndFlush()
    {
        using var fs = new FileStream(_plainPath, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(_bytes);
        fs.Flush(flushToDisk: true);
    }

    [Benchmark]
    public void ProfileSave() => _profile.Save();
}
