/*
 * Checks the pooling of GameObject instances: Spawn takes a parked instance of a template or makes
 * a new one, Despawn parks it again, and Preload parks some ahead of need. The pools sit in the
 * static SimplePool.pools, keyed by template, and each counts its own instances for their names.
 * Each test therefore opens a GameHost before it touches the pool, and the exact numbers it
 * expects depend on starting with no pools left from an earlier test.
 */
using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;

namespace Kubrino.Tests.Board;

public class SimplePoolTests
{
    /// <summary>
    /// The template is inactive, so an active instance shows that Spawn switched it on.
    /// </summary>
    private static GameObject Template(string name = "Cube")
    {
        var t = new GameObject(name);
        t.SetActive(false);
        return t;
    }

    [Fact]
    public void NewInstancesAreNumberedPlacedActiveAndPointAtTheirPool()
    {
        using var host = new GameHost();
        var template = Template();
        var a = SimplePool.Spawn(template, new Vector3(1, 2, 3), Quaternion.Euler(0, 90, 0));
        var b = SimplePool.Spawn(template, Vector3.Zero, Quaternion.Identity);

        Assert.Equal("Cube (1)", a.name);
        Assert.Equal("Cube (2)", b.name);
        Assert.True(a.activeSelf);
        Assert.Equal(new Vector3(1, 2, 3), a.transform.position);
        // Compared as an angle with a small tolerance, since rotations pick up rounding errors
        // that an exact comparison would fail on.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 90, 0), a.transform.rotation) < 0.01f);
        Assert.Same(SimplePool.pools![template], a.GetComponent<PoolMember>()!.myPool);
        Assert.False(template.activeSelf);
    }

    /// <summary>
    /// The parked instances form a stack: b is parked after a, so it comes out first.
    /// </summary>
    [Fact]
    public void ParkedInstancesAreReusedLastParkedFirstAndRepositioned()
    {
        using var host = new GameHost();
        var template = Template();
        var a = SimplePool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var b = SimplePool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        SimplePool.Despawn(a);
        SimplePool.Despawn(b);
        Assert.False(a.activeSelf);

        var first = SimplePool.Spawn(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var second = SimplePool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var third = SimplePool.Spawn(template, Vector3.Zero, Quaternion.Identity);

        Assert.Same(b, first);
        Assert.Same(a, second);
        Assert.True(first.activeSelf);
        Assert.Equal(new Vector3(5, 0, 0), first.transform.position);
        // Reuse uses up no number. The third Spawn finds nothing parked and makes the third
        // instance, not the fifth.
        Assert.Equal("Cube (3)", third.name);
    }

    [Fact]
    public void InstanceDestroyedWhileParkedIsSkipped()
    {
        using var host = new GameHost();
        var template = Template();
        var a = SimplePool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var b = SimplePool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        SimplePool.Despawn(a);
        SimplePool.Despawn(b);
        // b lies on top of the stack when it is destroyed, so the next Spawn has to drop it and go
        // on to a.
        EngineObject.DestroyImmediate(b);
        Assert.Same(a, SimplePool.Spawn(template, Vector3.Zero, Quaternion.Identity));

        SimplePool.Despawn(a);
        EngineObject.DestroyImmediate(a);
        // The stack held only destroyed instances: a new one is made.
        Assert.Equal("Cube (3)", SimplePool.Spawn(template, Vector3.Zero, Quaternion.Identity).name);
    }

    [Fact]
    public void DespawnOfAStrangerDestroysItWithALogLine()
    {
        using var host = new GameHost();
        using var log = new LogCapture();
        var stranger = new GameObject("Loose");

        SimplePool.Despawn(stranger);
        // Steps the host once so that the destruction has taken effect before the checks.
        host.Step();

        Assert.True(log.Has("Object 'Loose' wasn't spawned from a pool. Destroying it instead.", LogLevel.Info));
        // The variable still holds its reference, so this relies on the engine's own == operator,
        // which treats a destroyed object as null. Assert.Null would look at the reference and
        // fail.
        Assert.True(stranger == null);
    }

    /// <summary>
    /// Were a pushed twice, both Spawns would return it and two users would share one object.
    /// Parked once, it serves x, and y has to be a new instance.
    /// </summary>
    [Fact]
    public void ParkingTheSameInstanceTwiceDoesNotHandItOutTwice()
    {
        using var host = new GameHost();
        var template = Template();
        var a = SimplePool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        SimplePool.Despawn(a);
        SimplePool.Despawn(a);

        var x = SimplePool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var y = SimplePool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(x, y);
    }

    [Fact]
    public void PreloadParksTheRequestedNumberOfInstances()
    {
        using var host = new GameHost();
        var template = Template("Trail");
        SimplePool.Preload(template, 4);

        var pool = SimplePool.pools![template];
        // Counted before the spawns below, which empty the stack.
        Assert.Equal(4, pool.inactive.Count);
        Assert.All(pool.inactive, o => Assert.False(o.activeSelf));
        // As the stack gives out the last parked first, this order needs "Trail (1)" to be parked
        // last. ToList runs the spawns here, ahead of the check of nextId.
        var names = Enumerable.Range(0, 4).Select(_ => SimplePool.Spawn(template, Vector3.Zero, Quaternion.Identity).name).ToList();
        // Four instances were made, so the next number is 5; a higher one would mean that a Spawn
        // had made a new instance.
        Assert.Equal(5, pool.nextId);
        // They come out in the order they were made, as instances made on demand would.
        Assert.Equal(["Trail (1)", "Trail (2)", "Trail (3)", "Trail (4)"], names);
    }

    [Fact]
    public void PoolsAreForgottenWhenTheEngineResets()
    {
        // The first host is disposed before the second is created, so the two never overlap.
        using (var first = new GameHost())
            SimplePool.Spawn(Template(), Vector3.Zero, Quaternion.Identity);
        using var second = new GameHost();
        // No table and an empty table both count as forgotten.
        Assert.True(SimplePool.pools is null || SimplePool.pools.Count == 0);
    }
}
