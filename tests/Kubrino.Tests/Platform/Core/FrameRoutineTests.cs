using System.Collections;
using Kubrino.Platform;

namespace Kubrino.Tests.Platform.Core;

/// <summary>
/// Pins down the frame on which a coroutine resumes after each kind of yield. Routines started on
/// _runner write to _log through Note, which stamps the entry with Time.frameCount, so one list
/// comparison checks both order and timing. A routine runs up to its first yield inside
/// StartCoroutine, which is why entries carry frame 0 before any step. _host.Step advances by a
/// sixtieth of a second per frame.
/// </summary>
public sealed class FrameRoutineTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly Runner _runner;
    private readonly List<string> _log = new();

    public FrameRoutineTests() => _runner = new GameObject("runner").AddComponent<Runner>();

    public void Dispose() => _host.Dispose();

    public sealed class Runner : MonoBehaviour
    {
        /// <summary>
        /// Used once: the next Update starts the routine and clears the field, so later frames do
        /// not start it again.
        /// </summary>
        public Func<IEnumerator>? startInUpdate;
        protected override void Update()
        {
            if (startInUpdate is null) return;
            StartCoroutine(startInUpdate());
            startInUpdate = null;
        }
    }

    private void Note(string what) => _log.Add($"{what}@{Time.frameCount}");

    /// <summary>
    /// Logs count numbered entries on successive frames and the end entry one frame after the last
    /// of them; started at frame 3 with a count of 2, it ends at frame 5.
    /// </summary>
    private IEnumerator Frames(string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Note(name + i);
            yield return null;
        }
        Note(name + " end");
    }

    [Fact]
    public void Yield_null_resumes_on_the_next_frame_wherever_the_routine_was_started()
    {
        _host.Step(3);
        _runner.StartCoroutine(Frames("a", 2));     // between frames 3 and 4
        _runner.startInUpdate = () => Frames("b", 1); // inside frame 4's Update
        _host.Step(3);

        // Update runs before the routines resume, and a routine started in it waits for the next frame.
        Assert.Equal(new[] { "a0@3", "b0@4", "a1@4", "a end@5", "b end@5" }, _log);
    }

    private IEnumerator Wait(string name, object instruction)
    {
        Note(name + " start");
        yield return instruction;
        Note(name + " end");
    }

    [Fact]
    public void WaitForSeconds_counts_scaled_time_and_WaitForSecondsRealtime_does_not()
    {
        _runner.StartCoroutine(Wait("scaled", new WaitForSeconds(0.5f)));
        _runner.StartCoroutine(Wait("real", new WaitForSecondsRealtime(0.5f)));

        // After 29 frames only 29 / 60, about 0.483 seconds, have passed, so both waits must still
        // hold; the 30th frame completes them.
        _host.Step(29);
        Assert.Equal(2, _log.Count);
        _host.Step();
        Assert.Equal(new[] { "scaled start@0", "real start@0", "scaled end@30", "real end@30" }, _log);
    }

    [Fact]
    public void Under_time_scale_zero_scaled_waits_stall_and_realtime_waits_run()
    {
        Time.timeScale = 0f;
        _runner.StartCoroutine(Wait("scaled", new WaitForSeconds(0.5f)));
        _runner.StartCoroutine(Wait("real", new WaitForSecondsRealtime(0.5f)));

        _host.Step(120);
        Assert.Equal(new[] { "scaled start@0", "real start@0", "real end@30" }, _log);

        Time.timeScale = 0.5f; // half speed: half a second of game time takes a whole second
        // Each frame now adds 1 / 120 second of game time, so 60 frames are needed for 0.5, and
        // the wait that began at frame 0 ends at 120 + 60 = 180.
        _host.Step(59);
        Assert.Equal(3, _log.Count);
        _host.Step();
        Assert.Equal("scaled end@180", _log[^1]);
    }

    /// <summary>
    /// Waits in two ways: by yielding an enumerator directly, where the outer routine goes on in
    /// the frame the inner one ends, and by yielding a handle from StartCoroutine.
    /// </summary>
    private IEnumerator Outer()
    {
        Note("outer start");
        yield return Frames("inner", 2);
        Note("outer middle");
        yield return _runner.StartCoroutine(Frames("handle", 1));
        Note("outer end");
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_outer_one_goes_on()
    {
        _runner.StartCoroutine(Outer());
        _host.Step(5);

        Assert.Equal(new[]
        {
            "outer start@0", "inner0@0",
            "inner1@1",
            "inner end@2", "outer middle@2", "handle0@2",
            "handle end@3",
            "outer end@4", // a handle is seen as finished on the frame after it ends
        }, _log);
    }

    [Fact]
    public void WaitUntil_resumes_on_the_first_frame_its_condition_holds()
    {
        bool ready = false;
        _runner.StartCoroutine(Wait("gate", new WaitUntil(() => ready)));
        _host.Step(5);
        Assert.Single(_log);

        // Set between frames 5 and 6, so frame 6 is the first to see the condition hold.
        ready = true;
        _host.Step();

        Assert.Equal(new[] { "gate start@0", "gate end@6" }, _log);
    }

    [Fact]
    public void Stopping_by_handle_ends_that_routine_and_any_routine_it_waits_in()
    {
        var nested = _runner.StartCoroutine(Outer());
        var other = _runner.StartCoroutine(Frames("other", 10));
        _host.Step();

        // The outer routine is inside Frames("inner", 2) here, so stopping its handle has to end
        // the inner enumerator as well.
        _runner.StopCoroutine(nested);
        _host.Step(5);

        Assert.DoesNotContain(_log, l => l.StartsWith("inner end") || l.StartsWith("outer middle"));
        Assert.Contains("other5@5", _log);
        Assert.True(nested.IsDone);
        Assert.False(other.IsDone);

        // Seven of its ten entries are logged by now, so silence over the next two frames comes
        // from the stop and not from the routine running out.
        _runner.StopCoroutine(other);
        var count = _log.Count;
        _host.Step(2);
        Assert.Equal(count, _log.Count);
    }

    [Fact]
    public void A_long_frame_is_clamped_for_game_time_but_not_for_the_real_clock()
    {
        _runner.StartCoroutine(Wait("scaled", new WaitForSeconds(0.5f)));
        // Engine.Step is called directly to choose the frame length, which _host.Step does not
        // take.
        Engine.Step(2f);

        AssertNear.Equal(Time.maximumDeltaTime, Time.deltaTime);
        AssertNear.Equal(1f / 3f, Time.time);
        AssertNear.Equal(2f, Time.realtimeSinceStartup);
        Assert.Single(_log); // a two-second stall counts as a third of a second of game time

        // Game time goes from 0.333 to 0.433 and then 0.533, so the half-second wait ends on the
        // third frame.
        Time.maximumDeltaTime = 0.1f;
        Engine.Step(2f);
        AssertNear.Equal(0.1f, Time.deltaTime);
        Assert.Single(_log);
        Engine.Step(2f);
        Assert.Equal("scaled end@3", _log[^1]);
    }
}
