/*
 * Checks how `Registry.Instance` finds, creates and forgets the one known component. xUnit builds
 * the class anew for each test, so the `_host` initialiser starts an engine before the test body
 * and `Dispose` ends it afterwards. The tests cover an empty scene, a component already placed in
 * it, two rivals, a replaced engine and a stopped application.
 */
using Kubrino.Platform;

namespace Kubrino.Tests.Platform.Core;

public sealed class SingletonMonoTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    public sealed class Registry : SingletonMono<Registry>;

    [Fact]
    public void With_none_in_the_scene_one_is_created_on_an_object_named_after_the_type()
    {
        var first = Registry.Instance;

        Assert.NotNull(first);
        Assert.Equal("[@Registry]", first!.gameObject.name);
        Assert.Same(first, Registry.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<Registry>());
        Assert.True(Registry.HasInstance);
    }

    [Fact]
    public void One_already_in_the_scene_is_found_even_on_an_inactive_object()
    {
        var go = new GameObject("placed");
        go.SetActive(false);
        var placed = go.AddComponent<Registry>(); // never awoken, so not yet known

        Assert.Same(placed, Registry.Instance);
        Assert.Null(GameObject.Find("[@Registry]"));
    }

    [Fact]
    public void The_first_awoken_instance_is_the_known_one_and_a_new_engine_forgets_it()
    {
        var first = new GameObject("first").AddComponent<Registry>();
        // A second awoken component must not displace the first.
        new GameObject("second").AddComponent<Registry>();
        Assert.Same(first, Registry.Instance);

        // Starting another host invalidates `first`: the reference is still held, yet it compares
        // equal to null.
        using var next = new GameHost();
        Assert.True(first == null);
        Assert.False(Registry.HasInstance);
        Assert.NotSame(first, Registry.Instance);
        Assert.Equal("[@Registry]", Registry.Instance!.gameObject.name);
    }

    [Fact]
    public void Nothing_is_found_or_created_while_the_application_is_not_playing()
    {
        // The flag is static and would leak into other tests, hence the `finally`.
        Application.isPlaying = false;
        try
        {
            Assert.Null(Registry.Instance);
            Assert.Empty(EngineObject.FindObjectsOfType<Registry>(includeInactive: true));
            new GameObject("placed").AddComponent<Registry>();
            Assert.Null(Registry.Instance);
        }
        finally
        {
            Application.isPlaying = true;
        }
        Assert.Equal("placed", Registry.Instance!.gameObject.name);
    }
}
