/*
 * Checks tween timing by counting frames: a test builds its own GameHost, makes tweens through the
 * static Tweens factory, advances with host.Step and compares values, callback counts and Elapsed
 * with hand-worked results. One step is 1/60 s, so 0.1 s is six frames and 0.05 s is three.
 * Callbacks write to captured locals, which are read only after the steps have run. Tweens and
 * Time are static, so the host has to exist before a tween is made, and it is disposed when the
 * test ends.
 */
using System.Numerics;
using Kubrino.Platform;
using Kubrino.Platform.Tweening;
using Kubrino.Tests.Platform.Core;

namespace Kubrino.Tests.Platform.Tweening;

/// <summary>When tweens move: loops, delays, relative ends and time scale, frame by frame at 60 fps.</summary>
public class TweenTimingTests
{
    /// <summary>
    /// Six frames make one loop and twelve make both, so the checks fall at the middle and the end
    /// of each direction.
    /// </summary>
    [Fact]
    public void Yoyo_of_two_loops_reaches_the_far_end_at_half_time_and_is_back_and_done_on_the_last_frame()
    {
        using var host = new GameHost();
        var t = new GameObject("block").transform;
        t.localPosition = new Vector3(1, 2, 3);
        int completed = 0, steps = 0;
        var tween = Tweens.LocalMove(t, new Vector3(1, 2, 5), 0.1f).SetEase(Ease.InQuad).SetLoops(2, TweenLoop.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completed++);

        host.Step(3);
        // Three frames are 0.05 s of 0.1 s; InQuad gives 0.5 * 0.5 = 0.25, and z = 3 + 2 * 0.25 =
        // 3.5.
        AssertNear.Equal(new Vector3(1, 2, 3.5f), t.localPosition, 1e-3f); // InQuad at t = 0.5
        host.Step(3); // 0.1 s
        AssertNear.Equal(new Vector3(1, 2, 5), t.localPosition);
        Assert.Equal(1, steps);
        host.Step(3); // going back with the curve played backwards: InQuad(0.5) from the far end
        AssertNear.Equal(new Vector3(1, 2, 3.5f), t.localPosition, 1e-3f);
        host.Step(2); // frame 11
        Assert.Equal(0, completed);
        Assert.True(tween.IsActive);
        host.Step(); // frame 12 = 0.2 s
        // Compared without a tolerance: the finished tween must land exactly on its start value,
        // not merely near it.
        Assert.Equal(new Vector3(1, 2, 3), t.localPosition);
        Assert.Equal((1, 2), (completed, steps));
        Assert.False(tween.IsActive);
        Assert.Equal(2, tween.CompletedLoops);
        // Ten more frames show that a finished tween does not complete a second time and has left
        // the active count.
        host.Step(10);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Restart_loops_jump_back_and_end_on_the_end_value()
    {
        using var host = new GameHost();
        float seen = float.NaN;
        int steps = 0;
        Tweens.Value(0f, 10f, 0.1f, v => seen = v).SetEase(Ease.Linear).SetLoops(3).OnStepComplete(() => steps++);
        host.Step(9); // 1.5 loops
        // Nine frames are 0.15 s: one whole loop plus half of the second, which began again from
        // 0, so the value is 5.
        Assert.Equal(5f, seen, 3);
        Assert.Equal(1, steps);
        host.Step(9);
        // After 18 frames the third loop ends. The value has to stay on 10 and not wrap round to
        // the 0 of a next loop.
        Assert.Equal(10f, seen);
        Assert.Equal(3, steps);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Incremental_loops_add_the_change_again_each_loop()
    {
        using var host = new GameHost();
        var t = new GameObject("block").transform;
        t.position = new Vector3(0, 1, 0);
        // SetRelative makes (2, 0, 0) an offset from the start, so y stays 1. Each incremental
        // loop starts where the last one ended: after 1.5 loops x = 2 + 1 = 3, after three loops x
        // = 6.
        var tween = Tweens.Move(t, new Vector3(2, 0, 0), 0.1f).SetRelative().SetEase(Ease.Linear).SetLoops(3, TweenLoop.Incremental);
        host.Step(9);
        AssertNear.Equal(new Vector3(3, 1, 0), t.position, 1e-3f);
        host.Step(9);
        AssertNear.Equal(new Vector3(6, 1, 0), t.position);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Infinite_loops_keep_counting_until_killed()
    {
        using var host = new GameHost();
        var t = new GameObject("block").transform;
        // A loop count of -1 means no end. One loop is 0.05 s or three frames, so 60 frames give
        // 20 loops.
        var tween = Tweens.Scale(t, 2f, 0.05f).SetLoops(-1, TweenLoop.Yoyo);
        host.Step(60); // one second: twenty loops
        Assert.True(tween.IsPlaying);
        Assert.Equal(20, tween.CompletedLoops);
        AssertNear.Equal(Vector3.One, t.localScale); // an even loop count is back at the start
        tween.Kill();
        // Taken after Kill, so the later comparison shows that killing leaves the value alone and
        // nothing writes to it afterwards.
        var frozen = t.localScale;
        host.Step(5);
        Assert.Equal(frozen, t.localScale);
        Assert.False(Tweens.IsTweening(t));
    }

    [Fact]
    public void Elapsed_time_carries_across_loop_ends_and_the_delay_without_drift()
    {
        using var host = new GameHost();
        // Stays -1 if the callback does not run, which cannot be mistaken for a frame number.
        int completedAt = -1;
        // A delay and loops of different lengths would expose time dropped at a boundary: any lost
        // remainder would push completion past frame 17.
        var tween = Tweens.Value(0f, 1f, 1f / 30f, _ => { }).SetDelay(0.05f).SetLoops(7, TweenLoop.Yoyo)
            .OnComplete(() => completedAt = Time.frameCount);
        host.Step(600);
        // 3 frames of delay + 7 loops x 2 frames.
        Assert.Equal(17, completedAt);
        // Elapsed leaves out the 0.05 s delay and stops at the total of the seven loops, although
        // the host ran on to frame 600.
        Assert.Equal(7f / 30f, tween.Elapsed, 5);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_it_starts_not_when_made()
    {
        using var host = new GameHost();
        var t = new GameObject("block").transform;
        bool started = false;
        // The delay is six frames. The move happens after three, so an end worked out at creation
        // would be x = 1 instead of 11.
        Tweens.Move(t, new Vector3(1, 0, 0), 0.1f).SetRelative().SetDelay(0.1f).OnStart(() => started = true);
        host.Step(3);
        t.position = new Vector3(10, 0, 0); // moved by something else while the tween waits
        host.Step(3);
        Assert.True(started);
        AssertNear.Equal(new Vector3(10, 0, 0), t.position); // started on the last frame, with no time left over
        host.Step(6);
        AssertNear.Equal(new Vector3(11, 0, 0), t.position);
    }

    [Fact]
    public void Scaled_tweens_stop_with_the_game_clock_and_unscaled_ones_keep_going()
    {
        using var host = new GameHost();
        Time.timeScale = 0f;
        float scaled = 0f, unscaled = 0f;
        bool scaledCall = false, unscaledCall = false;
        Tweens.Value(0f, 1f, 0.5f, v => scaled = v).SetEase(Ease.Linear);
        Tweens.Value(0f, 1f, 0.5f, v => unscaled = v).SetEase(Ease.Linear).SetUnscaled();
        Tweens.DelayedCall(0.2f, () => scaledCall = true);
        Tweens.DelayedCall(0.2f, () => unscaledCall = true, unscaled: true);
        // 15 frames are 0.25 s of real time: half of the 0.5 s unscaled tween and past the 0.2 s
        // call, while game time has not moved.
        host.Step(15);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 3);
        Assert.False(scaledCall);
        Assert.True(unscaledCall);
        Time.timeScale = 2f;
        host.Step(15); // 0.25 s of real time is 0.5 s of game time
        Assert.Equal(1f, scaled);
        Assert.True(scaledCall);
    }

    [Fact]
    public void A_delayed_call_runs_once_on_the_frame_its_delay_is_over()
    {
        using var host = new GameHost();
        var frames = new List<int>();
        // A list of frame numbers catches both a wrong frame and a repeated call; 0.25 s * 60 =
        // frame 15.
        Tweens.DelayedCall(0.25f, () => frames.Add(Time.frameCount));
        host.Step(30);
        Assert.Equal([15], frames);
    }

    [Fact]
    public void A_zero_duration_tween_lands_on_its_end_in_the_first_frame()
    {
        using var host = new GameHost();
        var t = new GameObject("block").transform;
        int completed = 0;
        Tweens.LocalMove(t, new Vector3(4, 5, 6), 0f).OnComplete(() => completed++);
        // One step has to be enough for both the end value and the completion callback, as there
        // is no duration to spread them over.
        host.Step();
        Assert.Equal(new Vector3(4, 5, 6), t.localPosition);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Makes its tween in the first Update only; ??= keeps that same tween in later frames, so its
    /// Elapsed can be followed.
    /// </summary>
    private sealed class StartsTweenInUpdate : MonoBehaviour
    {
        public Tween? made;
        protected override void Update() => made ??= Tweens.Value(0f, 1f, 1f, _ => { });
    }

    [Fact]
    public void A_tween_made_in_update_advances_that_frame_and_one_made_in_a_callback_waits_for_the_next()
    {
        using var host = new GameHost();
        var maker = new GameObject("maker").AddComponent<StartsTweenInUpdate>();
        Tween? fromCallback = null;
        // With no delay the call fires during the first step, so the new tween is made while
        // tweens are being advanced.
        Tweens.DelayedCall(0f, () => fromCallback = Tweens.Value(0f, 1f, 1f, _ => { }));
        host.Step();
        // One full frame has already elapsed, which means tweens are advanced after Update within
        // the same step.
        Assert.Equal(1f / 60f, maker.made!.Elapsed, 6);
        Assert.NotNull(fromCallback);
        // Exactly 0: the tween made in the callback must not be picked up by the pass that is
        // still running.
        Assert.Equal(0f, fromCallback.Elapsed);
        host.Step();
        Assert.Equal(1f / 60f, fromCallback.Elapsed, 6);
    }
}
