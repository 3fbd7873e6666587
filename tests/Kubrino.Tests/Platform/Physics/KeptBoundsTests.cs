using System.Numerics;
using Kubrino.Platform;

namespace Kubrino.Tests.Platform.Physics;

using Physics = Kubrino.Platform.Physics;

/// <summary>
/// The kept boxes only skip colliders a ray cannot hit: over thousands of rays, with the scene
/// changed between rounds in every way that moves a shape, every query answers exactly as the
/// exact test over every collider does.
/// </summary>
public sealed class KeptBoundsTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly Random _random = new(30);
    private readonly Transform _scene, _board;
    private readonly List<(Transform block, BoxCollider solid, BoxCollider temp)> _blocks = new();
    private readonly List<BoxCollider> _loose = new();

    public KeptBoundsTests()
    {
        // As the game lays out a board: scene root, board, blocks, and each block's two
        // colliders on children (the second, the place-holder, mostly off).
        _scene = new GameObject("Scene").transform;
        _board = Child("Board", _scene).transform;
        _board.SetPositionAndRotation(new Vector3(1f, -2f, 14f), Quaternion.Euler(25f, -40f, 10f));
        for (int x = 0; x < 5; x++)
        for (int y = 0; y < 5; y++)
        for (int z = 0; z < 5; z++)
        {
            var block = Child($"block {x}{y}{z}", _board).transform;
            block.localPosition = new Vector3(x, y, z) - new Vector3(2f);
            block.localRotation = Quaternion.Euler(90f * ((x + y) % 4), 90f * (z % 4), 0f);
            var solid = Child("Collider", block).AddComponent<BoxCollider>();
            var temp = Child("TempBox", block).AddComponent<BoxCollider>();
            temp.enabled = false;
            _blocks.Add((block, solid, temp));
        }
        // Shapes elsewhere in the tree: at the root, straight under the board, three levels
        // down under a turned and stretched parent.
        _loose.Add(Child("at the root", null).AddComponent<BoxCollider>());
        _loose[0].transform.position = new Vector3(0f, 0f, 6f);
        _loose.Add(Child("under the board", _board).AddComponent<BoxCollider>());
        _loose[1].transform.localPosition = new Vector3(0f, 4f, 0f);
        var arm = Child("arm", _scene).transform;
        arm.SetPositionAndRotation(new Vector3(-3f, 2f, 9f), Quaternion.Euler(0f, 30f, 45f));
        arm.localScale = new Vector3(1f, 2f, 0.5f);
        var hand = Child("hand", arm).transform;
        hand.localRotation = Quaternion.Euler(15f, 0f, 0f);
        var deep = Child("deep", hand).AddComponent<BoxCollider>();
        deep.center = new Vector3(0.3f, 0f, -0.2f);
        deep.size = new Vector3(2f, 0.5f, 1f);
        _loose.Add(deep);
    }

    public void Dispose() => _host.Dispose();

    private static GameObject Child(string name, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    private static GameObject Copy(GameObject template) => EngineObject.Instantiate(template);

    private Vector3 Around(float r) => new((float)(_random.NextDouble() * 2 - 1) * r, (float)(_random.NextDouble() * 2 - 1) * r, (float)(_random.NextDouble() * 2 - 1) * r);

    /// <summary>Rays of every kind: from the eye through the board, along a block's arrow from its middle (the tap rule's), along cells' edges and just inside them, and random.</summary>
    private IEnumerable<(Ray ray, float length)> Rays(int count)
    {
        var axes = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        float[] lengths = [float.PositiveInfinity, 30f, 2.5f, 0.505f];
        for (int i = 0; i < count; i++)
        {
            float length = lengths[i % lengths.Length];
            var (block, _, _) = _blocks[_random.Next(_blocks.Count)];
            var arrow = Vector3.Transform(axes[_random.Next(6)], block.rotation);
            yield return (i % 5) switch
            {
                0 => (new Ray(Vector3.Zero, _board.position + Around(3f)), length),
                1 => (new Ray(block.position, arrow), length),
                // A cell's edge, between two neighbours, along the board's grid.
                2 => (new Ray(block.position + Vector3.Transform(new Vector3(0.5f, 0.5f, 0f), _board.rotation), arrow), length),
                // Just inside a row of faces: it grazes every cell it passes.
                3 => (new Ray(block.position + Vector3.Transform(new Vector3(0.49999f, -0.49999f, 0f), _board.rotation), arrow), length),
                _ => (new Ray(_board.position + Around(8f), Around(1f)), length),
            };
        }
    }

    private static string Describe(RaycastHit h) =>
        h.collider is null ? "nothing" : $"{h.collider.transform.parent?.name}/{h.collider.name} at {h.distance:R}, {h.point}, {h.normal}";

    /// <summary>Every ray, nearest and all hits, with the kept boxes and then with the exact test alone: the same answers, bit for bit.</summary>
    private int AssertSameAnswers(int rays)
    {
        int hits = 0;
        foreach (var (ray, length) in Rays(rays))
        {
            Physics.keptBounds = true;
            bool kept = Physics.Raycast(ray, out var keptHit, length);
            var keptAll = Physics.RaycastAll(ray, length);
            Physics.keptBounds = false;
            bool exact = Physics.Raycast(ray, out var exactHit, length);
            var exactAll = Physics.RaycastAll(ray, length);
            Physics.keptBounds = true;

            Assert.True(kept == exact, $"ray {ray.origin} -> {ray.direction} ({length}): {Describe(keptHit)} against {Describe(exactHit)}");
            Assert.Same(exactHit.collider, keptHit.collider);
            Assert.Equal(exactHit.distance, keptHit.distance);
            Assert.Equal(exactHit.point, keptHit.point);
            Assert.Equal(exactHit.normal, keptHit.normal);
            Assert.Equal(exactAll.Select(Describe), keptAll.Select(Describe));
            if (exact) hits++;
        }
        return hits;
    }

    [Fact]
    public void Every_ray_hits_what_the_exact_test_over_every_collider_hits_while_the_scene_changes()
    {
        var changes = new (string what, Action change)[]
        {
            ("nothing yet", () => { }),
            ("the board turned and moved", () => _board.SetPositionAndRotation(_board.position + new Vector3(0.5f, 0f, -1f), _board.rotation * Quaternion.Euler(0f, 33f, 12f))),
            ("blocks slid off their cells, their place-holders on", () =>
            {
                for (int i = 0; i < _blocks.Count; i += 7)
                {
                    var (block, solid, temp) = _blocks[i];
                    solid.enabled = false;
                    temp.enabled = true;
                    // The place-holder stays in the cell, under the board, as a slide leaves it.
                    temp.transform.SetParent(_board, true);
                    block.localPosition += Vector3.Transform(Vector3.UnitZ, block.localRotation) * 0.6f;
                }
            }),
            ("the board turned with the place-holders in it", () => _board.localRotation *= Quaternion.Euler(20f, 0f, -15f)),
            ("the slides came back", () =>
            {
                for (int i = 0; i < _blocks.Count; i += 7)
                {
                    var (block, solid, temp) = _blocks[i];
                    block.localPosition -= Vector3.Transform(Vector3.UnitZ, block.localRotation) * 0.6f;
                    solid.enabled = true;
                    temp.enabled = false;
                    temp.transform.SetParent(block, true);
                }
            }),
            ("a block's collider turned", () => _blocks[62].solid.transform.localRotation = Quaternion.Euler(0f, 45f, 0f)),
            ("a collider grown", () => _blocks[63].solid.size = new Vector3(2.6f, 1f, 1f)),
            ("a collider's middle moved", () => _blocks[64].solid.center = new Vector3(0f, 0.9f, 0f)),
            ("blocks flew off, out of the board", () =>
            {
                for (int i = 3; i < _blocks.Count; i += 11)
                {
                    var block = _blocks[i].block;
                    block.SetParent(null, true);
                    block.position += Vector3.Transform(Vector3.UnitX, block.rotation) * 3f;
                }
            }),
            ("a block copied onto the board and moved, another block's parent changed under its colliders", () =>
            {
                var copy = Copy(_blocks[10].block.gameObject);
                copy.transform.SetParent(_board, false);
                copy.transform.localPosition = new Vector3(-3f, 0f, 0f);
                // Into the middle parent of the deep shape: its colliders keep their local pose, their anchor changes.
                _blocks[12].block.SetParent(_loose[2].transform.parent, false);
            }),
            ("the board scaled unevenly and its scene root moved", () =>
            {
                _board.localScale = new Vector3(1.2f, 0.8f, 1f);
                _scene.position = new Vector3(2f, 1f, -1f);
            }),
            ("the deep shape's middle parent turned, one block switched off, one squashed flat", () =>
            {
                _loose[2].transform.parent!.localRotation = Quaternion.Euler(-40f, 10f, 0f);
                _blocks[40].block.gameObject.SetActive(false);
                _blocks[41].block.localScale = new Vector3(1f, 0f, 1f);
            }),
        };
        int hits = 0;
        foreach (var (what, change) in changes)
        {
            change();
            try { hits += AssertSameAnswers(400); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"after {what}: {e.Message}"); }
        }
        // The rays did meet the board: the comparison is not over misses alone.
        Assert.True(hits > 1000, $"only {hits} hits");
    }

    [Fact]
    public void A_query_tests_only_the_shapes_its_ray_passes_near()
    {
        var ray = new Ray(_blocks[0].block.position, Vector3.Transform(Vector3.UnitZ, _board.rotation));
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(_blocks[1].solid, hit.collider); // the next cell along the board's Z
        // Along one line of five cells, a handful of exact tests, not one per shape.
        int exact = 0;
        var memo = new ParentSpaceRay();
        for (int i = 0; i < Collider.All.Count; i++)
            if (Collider.All[i].enabled && Collider.MayHit(Collider.Boxes[i], ray.origin, ray.direction, float.PositiveInfinity, ref memo)) exact++;
        Assert.InRange(exact, 5, 8);
    }
}
