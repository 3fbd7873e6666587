/*
 * Drives tweens through a GameHost, one fixed step at a time, and checks how they end: killed,
 * completed early, paused, orphaned by a destroyed target, or hit by a throwing callback. A step
 * lasts 1/60 of a second, so 6 steps cover 0.1 seconds. Tweens keeps its active list and default
 * ease in static state, so each test creates its own host first and disposes it at the end.
 * Counter tallies the complete and kill callbacks, which tells a tween that finished from one that
 * was stopped.
 */
using System.Numerics;
using Kubrino.Platform;
using Kubrino.Platform.Tweening;
using Kubrino.Tests.Platform.Core;

namespace Kubrino.Tests.Platform.Tweening;

/// <summary>Stopping, finishing and pausing tweens, and tweens that outlive their targets or fail.</summary>
public class TweenControlTests
{
    /// <summary>
    /// One instance can watch several tweens, so its totals are sums over them. Watch returns the
    /// tween, so the call can wrap a creation or continue a chain.
    /// </summary>
    private sealed class Counter
    {
        public int completed, killed;
        public Tween Watch(Tween t) => t.OnComplete(() => completed++).OnKill(() => killed++);
    }

    [Fact]
    public void Kill_by_target_stops_that_targets_tweens_where_they_are_and_leaves_the_others()
    {
        using var host = new GameHost();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var calls = new Counter();
        calls.Watch(Tweens.Move(a, new Vector3(10, 0, 0), 1f));
        calls.Watch(Tweens.Scale(a, 3f, 1f));
        var other = Tweens.Move(b, new Vector3(10, 0, 0), 1f);
        host.Step(10);
        // Taken after 10 of 60 steps, with the move under way. The exact comparison below
        // therefore shows that the kill neither finished nor rewound it.
        var at = a.position;

        Assert.Equal(2, Tweens.Kill(a));
        host.Step(10);
        Assert.Equal(at, a.position);
        Assert.Equal((0, 2), (calls.completed, calls.killed));
        Assert.False(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(b));
        Assert.True(other.IsPlaying);
        Assert.Equal(1, Tweens.ActiveCount);
        // The first kill already removed both tweens, so killing the same target again is harmless
        // and reports 0.
        Assert.Equal(0, Tweens.Kill(a));
    }

    [Fact]
    public void Killing_with_complete_jumps_to_the_end_and_raises_complete()
    {
        using var host = new GameHost();
        var t = new GameObject("a").transform;
        var calls = new Counter();
        calls.Watch(Tweens.LocalMove(t, new Vector3(0, 4, 0), 1f).SetLoops(3, TweenLoop.Incremental));
        host.Step(5);
        Assert.Equal(1, Tweens.Kill(t, complete: true));
        // Three incremental loops each add 4, so the end is 12 and not the 4 of a single loop.
        AssertNear.Equal(new Vector3(0, 12, 0), t.localPosition);
        Assert.Equal((1, 1), (calls.completed, calls.killed));
    }

    [Fact]
    public void Complete_of_an_even_yoyo_lands_back_on_the_start_even_before_it_has_started()
    {
        using var host = new GameHost();
        var t = new GameObject("a").transform;
        t.localScale = new Vector3(2, 2, 2);
        // The delay lasts 60 steps, so after the 2 steps below the tween has not touched the
        // scale. Complete must still work out the right end: two yoyo loops go to 5 and back to 2.
        var tween = Tweens.Scale(t, 5f, 0.3f).SetDelay(1f).SetLoops(2, TweenLoop.Yoyo);
        host.Step(2);
        tween.Complete();
        Assert.Equal(new Vector3(2, 2, 2), t.localScale);
        Assert.False(tween.IsActive);
        Assert.Equal(2, tween.CompletedLoops);
    }

    [Fact]
    public void Kill_by_game_object_also_stops_tweens_on_its_transform()
    {
        using var host = new GameHost();
        var go = new GameObject("a");
        var mine = Tweens.Move(go.transform, Vector3.One, 1f);
        // A value tween gets its target only through SetTarget. This one is tied to the object and
        // the move to its transform, and killing by object has to find both.
        var byObject = Tweens.Value(0f, 1f, 1f, _ => { }).SetTarget(go);
        var unrelated = Tweens.Move(new GameObject("b").transform, Vector3.One, 1f);
        Assert.True(Tweens.IsTweening(go));
        Assert.Equal(2, Tweens.Kill(go));
        Assert.False(mine.IsActive || byObject.IsActive);
        Assert.True(unrelated.IsActive);
        Assert.False(Tweens.IsTweening(go));
    }

    [Fact]
    public void Kill_all_and_kill_by_id_count_what_they_stop()
    {
        using var host = new GameHost();
        var calls = new Counter();
        for (int i = 0; i < 3; i++) calls.Watch(Tweens.Value(0f, 1f, 1f, _ => { }).SetId("fly-in"));
        calls.Watch(Tweens.DelayedCall(1f, () => { }));
        var paused = calls.Watch(Tweens.Value(0f, 1f, 1f, _ => { }).Pause());
        // Three with the id, one delayed call and one paused: delayed calls and paused tweens
        // count as active too.
        Assert.Equal(5, Tweens.ActiveCount);
        Assert.Equal(3, Tweens.KillById("fly-in"));
        Assert.Equal(2, Tweens.ActiveCount);
        Assert.Equal(2, Tweens.KillAll());
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal((0, 5), (calls.completed, calls.killed));
        Assert.False(paused.IsActive);
        // Two seconds, twice as long as any of these tweens, so one that survived the kill would
        // complete and be counted.
        host.Step(120);
        Assert.Equal(0, calls.completed);
    }

    [Fact]
    public void Retargeting_moves_the_tween_between_targets()
    {
        using var host = new GameHost();
        object first = new(), second = new();
        // The second SetTarget replaces the first. If the old link stayed, killing the first
        // target would stop a tween that no longer belongs to it.
        var tween = Tweens.Value(0f, 1f, 1f, _ => { }).SetTarget(first).SetTarget(second);
        Assert.False(Tweens.IsTweening(first));
        Assert.Equal(1, Tweens.Kill(second));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_paused_tween_holds_still_and_resumes_where_it_stopped()
    {
        using var host = new GameHost();
        float seen = 0f;
        var tween = Tweens.Value(0f, 1f, 0.5f, v => seen = v).SetEase(Ease.Linear);
        host.Step(6);
        tween.Pause();
        // Longer than the whole tween. Had time kept running during the pause, the value would be
        // 1 and not the 0.1 / 0.5 = 0.2 reached before it.
        host.Step(60);
        Assert.Equal(0.2f, seen, 4);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        tween.Play();
        // The remaining 0.4 seconds, 24 steps, bring it exactly to the end.
        host.Step(24);
        Assert.Equal(1f, seen);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Destroying_the_target_mid_tween_stops_it_without_errors()
    {
        using var host = new GameHost();
        var errors = new List<string>();
        // The event is static, so the handler must come off in the finally block, or it would keep
        // collecting messages from later tests.
        Debug.messageLogged += OnLog;
        try
        {
            var go = new GameObject("a");
            var child = new GameObject("child");
            child.transform.SetParent(go.transform, false);
            var calls = new Counter();
            calls.Watch(Tweens.Move(go.transform, new Vector3(5, 0, 0), 1f));
            calls.Watch(Tweens.Scale(child.transform, 2f, 1f));
            // A tween that knows only the game object: found gone on the next tween step.
            int writes = 0;
            calls.Watch(Tweens.Value(0f, 1f, 1f, _ => writes++).SetTarget(go));
            host.Step(5);
            // Destroying the parent takes the child with it, so the child's scale tween has to
            // stop as well. That makes three kills.
            EngineObject.DestroyImmediate(go);
            host.Step(30);
            // One write for each of the 5 steps before the destruction and none in the 30 after
            // it.
            Assert.Equal(5, writes);
            Assert.Equal((0, 3), (calls.completed, calls.killed));
            Assert.Equal(0, Tweens.ActiveCount);
            Assert.Empty(errors);
        }
        finally
        {
            Debug.messageLogged -= OnLog;
        }

        void OnLog(string text, LogLevel level)
        {
            if (level >= LogLevel.Error) errors.Add(text);
        }
    }

    [Fact]
    public void A_failing_callback_is_logged_and_other_tweens_finish_normally()
    {
        using var host = new GameHost();
        var exceptions = new List<string>();
        Debug.messageLogged += OnLog;
        try
        {
            int completed = 0;
            // Throws on each of the 6 steps. An update callback that fails is logged each time but
            // does not stop its tween, so this one still completes.
            var faulty = Tweens.Value(0f, 1f, 0.1f, _ => { }).OnUpdate(() => throw new InvalidOperationException("boom"))
                .OnComplete(() => completed++);
            var healthy = Tweens.Value(0f, 1f, 0.1f, _ => { }).OnComplete(() => completed++);
            // A setter that throws is reported once and its tween stops.
            var broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 0.1f);
            host.Step(6);
            // Only the faulty and the healthy tween count here; both must finish although they run
            // beside failing code.
            Assert.Equal(2, completed);
            Assert.False(faulty.IsActive || healthy.IsActive || broken.IsActive);
            Assert.Equal(6, exceptions.Count(e => e.Contains("boom")));
            Assert.Equal(1, exceptions.Count(e => e.Contains("bad setter")));
        }
        finally
        {
            Debug.messageLogged -= OnLog;
        }

        void OnLog(string text, LogLevel level)
        {
            if (level == LogLevel.Exception) exceptions.Add(text);
        }
    }

    [Fact]
    public void Tweens_made_and_killed_from_callbacks_are_safe()
    {
        using var host = new GameHost();
        var t = new GameObject("a").transform;
        Tween? victim = null, chained = null;
        int chainedDone = 0;
        victim = Tweens.Scale(t, 2f, 1f);
        // Lasts 3 steps. Its first update already kills the scale tween, while the runner is in
        // the middle of a step.
        Tweens.Value(0f, 1f, 0.05f, _ => { }).OnUpdate(() => Tweens.Kill(t)).OnComplete(() =>
        {
            chained = Tweens.LocalMove(t, Vector3.One, 0.05f).OnComplete(() => chainedDone++);
            Tweens.KillAll(); // kills the tween we are inside and the one just made
            // Made after KillAll, so it has to survive. Only this one may raise chainedDone, which
            // is why the count below is 1 and not 2.
            chained = Tweens.LocalMove(t, Vector3.One, 0.05f).OnComplete(() => chainedDone++);
        });
        host.Step(3);
        Assert.False(victim.IsActive);
        Assert.NotNull(chained);
        Assert.True(chained.IsActive);
        host.Step(3);
        Assert.Equal(1, chainedDone);
        Assert.Equal(Vector3.One, t.localPosition);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Engine_reset_drops_every_tween_silently()
    {
        int killed = 0;
        using (new GameHost())
        {
            // Still running when its host is disposed. A reset drops it without calling OnKill,
            // unlike an explicit kill.
            Tweens.Value(0f, 1f, 1f, _ => { }).OnKill(() => killed++);
            Tweens.DefaultEase = Ease.InBounce;
        }
        using var host = new GameHost();
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, killed);
        // The default ease is static too, so the InBounce set under the first host must not reach
        // the second.
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var host = new GameHost();
        for (int i = 0; i < 50; i++)
        {
            var t = new GameObject("b" + i).transform;
            // Endless loops keep the tweens alive, so the measured ticks include loop changes but
            // no tween ending.
            Tweens.Move(t, new Vector3(i, 1, 0), 0.2f).SetLoops(-1, TweenLoop.Yoyo);
            Tweens.LocalRotate(t, new Vector3(0, 90, 0), 0.3f).SetRelative().SetLoops(-1, TweenLoop.Incremental);
            Tweens.ShakeScale(t, 0.25f, 0.2f).SetLoops(-1);
            Tweens.Value(0f, 1f, 0.1f, _ => { }).SetLoops(-1);
        }
        host.Step(30); // warm up, past every shake's start
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Ticks the runner directly, so that only its own allocations are measured and not those
        // of a whole host step.
        for (int i = 0; i < 20; i++) TweenRunner.Tick();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
