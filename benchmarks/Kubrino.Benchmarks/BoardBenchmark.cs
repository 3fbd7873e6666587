using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;

namespace Kubrino.Benchmarks;

/// <summary>
/// A full 10x10x10 board (1,000 blocks). <see cref="Build"/> is a rebuild from the parked blocks
/// plus the first fly-in frame; <see cref="BuildAndFlyIn"/> adds the other 89 frames of the fly-in,
/// so their difference over 89 is the per-frame cost of driving 1,000 blocks. <see cref="IdleFrame"/>
/// is a frame of the same board at rest; <see cref="TapRayCasts"/> the two rays of one tap (camera
/// to block, then along the block's direction).
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmark
{
    private const int FlyInFrames = 90;

    private GameHost? _host;
    private DataLoader? _loader;
    private Ray _tapRay;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        Debug.writeToConsole = false;
        var line = "10|10|10|" + string.Join("|", Enumerable.Range(0, 1000).Select(i => i % 6 + 1));
        _loader = BoardScene.Build(line);
        _host.Step();
        BuildAndFlyIn(); // the first build makes the blocks; every later one reuses them
        var cam = _loader.cam!;
        _tapRay = cam.ScreenPointToRay(new Vector2(cam.pixelWidth / 2f, cam.pixelHeight / 2f));
        if (!Physics.Raycast(_tapRay, out _)) throw new InvalidOperationException("the tap ray should hit the board");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        int made = SimplePool.pools![_loader!.blockTemplate!].nextId - 1;
        Console.WriteLine($"// block instances created in this process: {made}");
        if (made != 1000) throw new InvalidOperationException($"rebuilds created new blocks: {made} instances for 1,000 cells");
        Debug.writeToConsole = true;
        _host?.Dispose();
    }

    [Benchmark]
    public int Build()
    {
        int n = _loader!.Load(0, false, null);
        _host!.Step();
        return n;
    }

    [Benchmark]
    public int BuildAndFlyIn()
    {
        int n = _loader!.Load(0, false, null);
        _host!.Step(FlyInFrames);
        return n;
    }

    [Benchmark(Baseline = true)]
    public void IdleFrame() => _host!.Step();

    [Benchmark]
    public float TapRayCasts()
    {
        if (!Physics.Raycast(_tapRay, out var hit)) return -1f;
        var block = hit.collider!.transform.parent!.GetComponent<BlockView>()!;
        var t = block.transform;
        return Physics.Raycast(t.position, block.RaycastDirection(block.dir), out var along) ? along.distance : hit.distance;
    }
}
