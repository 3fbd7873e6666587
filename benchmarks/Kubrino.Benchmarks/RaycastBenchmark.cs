using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kubrino.Platform;

namespace Kubrino.Benchmarks;

/// <summary>
/// Ray casts against a 10x10x10 grid of 1,000 unit boxes under one turned board: the nearest
/// hit (every box gets a slab test) and all hits along a ray down one column of ten boxes.
/// </summary>
[MemoryDiagnoser]
public class RaycastBenchmark
{
    private GameHost? _host;
    private Ray _ray;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        var board = new GameObject("Board").transform;
        board.SetPositionAndRotation(new Vector3(2f, -1f, 30f), Quaternion.Euler(15f, 30f, 0f));
        for (int x = 0; x < 10; x++)
        for (int y = 0; y < 10; y++)
        for (int z = 0; z < 10; z++)
        {
            var go = new GameObject($"box {x},{y},{z}");
            go.transform.SetParent(board, false);
            go.transform.localPosition = new Vector3(x, y, z) * 1.5f;
            go.AddComponent<BoxCollider>();
        }
        // Down the column at (4, 5): it meets ten boxes.
        _ray = new Ray(board.TransformPoint(new Vector3(6f, 7.5f, -10f)), board.forward);
        if (Physics.RaycastAll(_ray).Length != 10) throw new InvalidOperationException("the benchmark ray should meet ten boxes");
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true)]
    public float Raycast() => Physics.Raycast(_ray, out var hit) ? hit.distance : -1f;

    [Benchmark]
    public int RaycastAll() => Physics.RaycastAll(_ray).Length;
}
