using System.Collections;
using Kubrino.Platform;

namespace Kubrino.Tests.Platform.Core;

/// <summary>
/// Checks the order of component callbacks over creation, activation, frames and destruction. Probe
/// writes each callback to the static Calls list, prefixed with its object's name, and Take returns
/// what has gathered since the last call and empties the list. A test therefore alternates an
/// action or a _host.Step with a Take and compares exact sequences. The constructor clears the
/// list, as it outlives each test instance.
/// </summary>
public sealed class LifecycleTests : IDisposable
{
    private readonly GameHost _host = new();
    /// <summary>
    /// Static because the engine creates the probes through AddComponent, which gives them no
    /// reference to the test.
    /// </summary>
    private static readonly List<string> Calls = new();

    public LifecycleTests() => Calls.Clear();

    public void Dispose() => _host.Dispose();

    public sealed class Probe : MonoBehaviour
    {
        /// <summary>
        /// The throw comes after the note, so a failing Update is still recorded as called.
        /// </summary>
        public bool throwInUpdate;
        private void Note(string what) => Calls.Add(gameObject.name + "." + what);
        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        protected override void Start() => Note("Start");
        protected override void Update()
        {
            Note("Update");
            if (throwInUpdate) throw new InvalidOperationException("boom");
        }
        protected override void LateUpdate() => Note("LateUpdate");
        protected override void OnDisable() => Note("OnDisable");
        protected override void OnDestroy() => Note("OnDestroy");
    }

    /// <summary>
    /// Needs no callbacks of its own; it only owns the routine in the last test.
    /// </summary>
    public sealed class Runner : MonoBehaviour;

    private List<string> Take()
    {
        // Copied first, since clearing would otherwise empty the returned list too.
        var taken = Calls.ToList();
        Calls.Clear();
        return taken;
    }

    [Fact]
    public void Awake_and_OnEnable_run_at_creation_and_Start_before_the_first_Update()
    {
        new GameObject("a").AddComponent<Probe>();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Take());

        _host.Step();
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, Take());

        _host.Step();
        Assert.Equal(new[] { "a.Update", "a.LateUpdate" }, Take());
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_only_when_the_object_is_activated()
    {
        var parent = new GameObject("p");
        // Only the parent is switched off: the child's own flag stays on, so the test shows that
        // activity is inherited down the tree.
        parent.SetActive(false);
        var go = new GameObject("a");
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<Probe>();
        _host.Step();
        Assert.Empty(Take());

        parent.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Take());
        _host.Step();
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, Take());
    }

    [Fact]
    public void A_disabled_component_is_awake_but_starts_only_once_enabled()
    {
        var probe = new GameObject("a").AddComponent<Probe>();
        // Disabled before any frame has run, so OnEnable is already logged but Start is still
        // owed, and it comes in the first frame after enabling.
        probe.enabled = false;
        _host.Step(2);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable" }, Take());

        probe.enabled = true;
        _host.Step();
        Assert.Equal(new[] { "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Take());
    }

    [Fact]
    public void Deactivating_and_reactivating_toggles_OnDisable_and_OnEnable_only()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        _host.Step();
        Take();

        go.SetActive(false);
        _host.Step();
        go.SetActive(true);
        _host.Step();

        // The frame spent inactive adds no calls, and Awake and Start do not run a second time.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate" }, Take());
    }

    [Fact]
    public void Destroy_runs_OnDisable_then_OnDestroy_at_the_end_of_the_frame_for_the_whole_tree()
    {
        var parent = new GameObject("p");
        parent.AddComponent<Probe>();
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<Probe>();
        _host.Step();
        Take();

        EngineObject.Destroy(parent);
        Assert.True(parent != null); // still there until the frame ends
        _host.Step();

        var calls = Take();
        // Destroy only marks the tree, so both objects still go through the whole frame before any
        // teardown.
        Assert.Equal(new[] { "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate" }, calls.Take(4));
        // Skip(2) drops the object's Update and LateUpdate. Filtering by object leaves open
        // whether parent or child is torn down first.
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy" }, calls.Where(c => c.StartsWith("c.")).Skip(2));
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy" }, calls.Where(c => c.StartsWith("p.")).Skip(2));
        // The variable still holds a reference; the engine's own == reports a destroyed object as
        // null. The child goes with its parent although Destroy was not called on it.
        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.Null(GameObject.Find("c"));
        _host.Step();
        Assert.Empty(Take());
    }

    [Fact]
    public void Destroy_outside_a_frame_waits_for_the_end_of_the_next_frame()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        _host.Step();
        Take();

        // Called between frames, so the next frame still updates the object before its end
        // destroys it.
        EngineObject.Destroy(go);
        Assert.False(go == null);

        _host.Step();
        Assert.True(go == null);
        Assert.Equal(new[] { "a.Update", "a.OnDisable", "a.OnDestroy" }, Take().Where(e => e != "a.LateUpdate"));
    }

    [Fact]
    public void An_exception_in_one_Update_is_logged_and_the_others_still_run()
    {
        var exceptions = new List<string>();
        void OnLog(string text, LogLevel level) { if (level == LogLevel.Exception) exceptions.Add(text); }
        Debug.messageLogged += OnLog;
        try
        {
            new GameObject("bad").AddComponent<Probe>().throwInUpdate = true;
            new GameObject("good").AddComponent<Probe>();
            // Drops the Awake and OnEnable entries of both probes.
            Take();

            // Two frames give two exceptions, which shows that a component that threw is still
            // updated on the next frame.
            _host.Step(2);

            Assert.Equal(2, Take().Count(c => c == "good.Update"));
            Assert.Equal(2, exceptions.Count);
            Assert.Contains("boom", exceptions[0]);
        }
        finally
        {
            // The event is static, so the handler must come off even when an assertion fails.
            Debug.messageLogged -= OnLog;
        }
    }

    /// <summary>
    /// Never ends by itself, so a list that stops growing means the routine was stopped from
    /// outside.
    /// </summary>
    private static IEnumerator CountFrames(List<int> frames)
    {
        while (true)
        {
            frames.Add(Time.frameCount);
            yield return null;
        }
    }

    [Fact]
    public void Deactivating_a_parent_stops_the_routines_below_it_for_good_but_disabling_the_component_does_not()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        var runner = child.AddComponent<Runner>();
        var frames = new List<int>();
        runner.StartCoroutine(CountFrames(frames));

        runner.enabled = false;
        _host.Step(2);
        // One entry from the start at frame 0 and one from each of the two frames, all while the
        // component is disabled.
        Assert.Equal(3, frames.Count);

        parent.SetActive(false);
        _host.Step(2);
        parent.SetActive(true);
        _host.Step(2);
        // Still three after two frames inactive and two active again: reactivating does not resume
        // the routine.
        Assert.Equal(3, frames.Count);
    }
}
