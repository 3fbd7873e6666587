using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.Tweening;
using Kubrino.Platform.UI;
using Xunit.Abstractions;
using static Kubrino.Tests.Session.SessionRig;

namespace Kubrino.Tests.Session;

/// <summary>
/// A long play of the shipped game by a scripted player: level after level to a win, with a level
/// restarted, one resumed after the process died, and the skin changed along the way. Nothing may
/// pile up: the engine's objects, tweens and routines, the pooled blocks and the managed heap stay
/// where they were after the first levels. KUBRINO_SOAK_LEVELS sets the length (500 for the full
/// soak; the default keeps the test suite quick).
/// </summary>
public sealed class LongPlaySoakTests(ITestOutputHelper output)
{
    private const int Warmup = 20;

    private sealed record Counts(int SceneObjects, int Tweens, int Routines, int Pooled, int Parked, long Heap)
    {
        public override string ToString() =>
            $"objects outside the pools {SceneObjects}, tweens {Tweens}, routines {Routines}, pooled blocks {Pooled} ({Parked} parked), heap {Heap / 1024} KiB";
    }

    /// <summary>What the scripted player went through.</summary>
    private sealed class Tally
    {
        public int Ratings, Restarts, Resumes, Reskins, Breaks, Largest;
    }

    [Fact]
    public void Hundreds_of_levels_won_in_a_row_leave_nothing_behind()
    {
        int levels = int.TryParse(Environment.GetEnvironmentVariable("KUBRINO_SOAK_LEVELS"), out var n) && n > Warmup ? n : 35;
        var progress = Environment.GetEnvironmentVariable("KUBRINO_SOAK_PROGRESS") is { Length: > 0 } path ? path : null;
        var clock = Stopwatch.StartNew();
        void Say(string line)
        {
            output.WriteLine(line);
            // A long run says how far it got while it runs.
            if (progress is not null) File.AppendAllText(progress, line + "\n");
        }
        // This frame lives through every launch, so it holds the rig and plain figures only: whatever
        // touches a launch's objects runs out of line (a debug build keeps temporaries alive here).
        using var rig = Shipped(services: true);
        var (skins, packEnd, largestInPack) = Launch(rig);
        var tally = new Tally();
        var errors = new List<string>();
        // Each launch of the game (the first, and one after each time its process died) is measured
        // once it has played itself in and again at its end: nothing may grow in between.
        var launches = new List<(int From, int To, Counts Settled, Counts End)>();
        int launchFrom = 0;
        Counts? first = null, settled = null;

        for (int played = 1; played <= levels; played++)
        {
            int level = (played - 1) % packEnd + 1;
            bool died = played % 100 == 30;
            PlayLevel(rig, played, level, died, skins, largestInPack, tally, errors);
            if (died) launchFrom = played;

            if (played - launchFrom == Warmup)
            {
                settled = Measure(rig);
                first ??= settled;
            }
            if (settled is not null && ((played + 1) % 100 == 30 || played == levels))
            {
                launches.Add((launchFrom, played, settled, Measure(rig)));
                settled = null;
            }
            if (played % 50 == 0) Say($"level {played} ({level}) at {clock.Elapsed.TotalSeconds:F0} s: {Measure(rig)}");
        }
        var last = Measure(rig);
        errors.AddRange(rig.Errors);
        errors.AddRange(rig.Exceptions);

        Say($"{levels} levels won in {clock.Elapsed.TotalSeconds:F0} s; {tally.Restarts} restarts, {tally.Resumes} resumes, {tally.Breaks} break screens, {tally.Ratings} rating prompts, {tally.Reskins} skin changes; largest board {tally.Largest} blocks");
        Say($"after {Warmup} levels: {first}");
        Say($"at the end:     {last}");
        foreach (var (from, to, start, end) in launches)
            Say($"launch at level {from}: after level {from + Warmup}: {start}; after level {to}: {end}");
        Say($"error lines: {errors.Count}");
        foreach (var e in errors.Distinct().Take(20)) Say("error line: " + e);
        Assert.Empty(errors);
        Assert.NotEmpty(launches);
        // Blocks still parking after the win screen vary; the pool's stock must not.
        foreach (var (from, to, start, end) in launches)
        {
            Assert.Equal(start with { Heap = 0, Parked = 0 }, end with { Heap = 0, Parked = 0 });
            Assert.True(end.Heap <= start.Heap * 1.05,
                $"the heap of the launch at level {from} grew from {start.Heap / 1024} KiB to {end.Heap / 1024} KiB by level {to}");
        }
        // The whole run, across its relaunches, against its own start.
        Assert.Equal(first! with { Heap = 0, Parked = 0 }, last with { Heap = 0, Parked = 0 });
        Assert.True(last.Heap <= first.Heap * 1.05,
            $"the heap grew from {first.Heap / 1024} KiB after {Warmup} levels to {last.Heap / 1024} KiB after level {levels}");
    }

    /// <summary>The first launch: the skins to cycle through, the pack's last level and its largest board.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (List<string> Skins, int PackEnd, int LargestInPack) Launch(SessionRig rig)
    {
        rig.StartUp();
        var skins = rig.Loader.skinCollection!.skins.Select(s => s.id).ToList();
        int largestInPack = LevelText.SplitLines(Resources.LoadText("levels") ?? "")
            .Select(line => { try { return new KubrinoDataParser().Parse(line).Count(b => b.direction != Direction.none); } catch (FormatException) { return 0; } })
            .Max();
        StockPool(largestInPack);
        return (skins, rig.Manager.levelConfig!.maxLevel, largestInPack);
    }

    /// <summary>
    /// The block pool's stock grows to the largest board played, as it should; stocked up to the
    /// largest board of the pack first, anything that grows later is left behind by play. Each
    /// launch has a pool of its own.
    /// </summary>
    private static void StockPool(int largestInPack)
    {
        var pool = SimplePool.pools!.Values.First(p => p.template.GetComponent<BlockView>() is not null);
        int inUse = pool.nextId - 1 - pool.inactive.Count;
        SimplePool.Preload(pool.template, largestInPack - inUse);
    }

    /// <summary>
    /// One level to a win, the <paramref name="played"/>th of the run: now and then with the skin
    /// changed, the level restarted part of the way, or the process killed and the level resumed.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void PlayLevel(SessionRig rig, int played, int level, bool dies, List<string> skins, int largestInPack, Tally tally, List<string> errors)
    {
        rig.Start(level);
        tally.Largest = Math.Max(tally.Largest, rig.OnBoard.Count);
        if (played % 10 == 5)
        {
            // The shop's equip: the board in play takes the new skin at once.
            Player.currentSkin = skins[tally.Reskins++ % skins.Count];
            var skin = rig.Loader.skinCollection!.GetCurrentSkin()!;
            Assert.All(rig.OnBoard, b => Assert.Contains(b.meshRender!.sharedMaterial, skin.skinMaterials));
        }
        if (played % 7 == 3)
        {
            // Part of the way, then the level again from the start.
            TapFreeBlocks(rig, 3);
            rig.Start(level);
            tally.Restarts++;
        }
        if (dies)
        {
            DieAndResume(rig, level, errors);
            StockPool(largestInPack);
            tally.Resumes++;
        }

        int wins = rig.Count("WIN");
        tally.Breaks += PlayToWin(rig, level);
        Assert.Equal(wins + 1, rig.Count("WIN"));
        if (SeeWinScreen(rig, level)) tally.Ratings++;
        rig.StepSeconds(3f);
        errors.AddRange(rig.Errors);
        errors.AddRange(rig.Exceptions);
        rig.ForgetLog();
    }

    /// <summary>
    /// The win screen's show: rewards counted up, effects played, before going on. True when the
    /// rating prompt came first (the player says no for now).
    /// </summary>
    private static bool SeeWinScreen(SessionRig rig, int level)
    {
        var win = rig.Scene.Ui.manager.winPopup!;
        var rating = rig.Scene.Ui.manager.ratingScreen!;
        Assert.True(rig.Host.StepUntil(() => win.IsShown || rating.IsShown, 900), $"no win screen after level {level}");
        if (!rating.IsShown) return false;
        rig.StepSeconds(1f);
        rating.CloseClick();
        Assert.True(rig.Host.StepUntil(() => win.IsShown, 900), $"no win screen after the rating prompt of level {level}");
        return true;
    }

    /// <summary>
    /// The game goes to the background mid-level and its process dies; the next launch resumes the
    /// board as it was.
    /// </summary>
    private static void DieAndResume(SessionRig rig, int level, List<string> errors)
    {
        TapFreeBlocks(rig, 2);
        rig.StepSeconds(2f);
        var remaining = rig.OnBoard.Select(b => b.data).ToList();
        rig.Host.Pause(true);
        errors.AddRange(rig.Errors);
        errors.AddRange(rig.Exceptions);
        rig.Restart();
        rig.StartUp();
        Assert.Equal(level, Player.currentLevel);
        Assert.Equal(remaining, rig.OnBoard.Select(b => b.data).ToList());
    }

    [Fact]
    public void A_relaunch_keeps_nothing_of_the_game_before_it()
    {
        using var rig = Shipped(services: true);
        rig.StartUp();
        PlayToWin(rig, Player.currentLevel);
        var first = WeaklyHeld();
        rig.Restart();
        rig.StartUp();
        // A callback already on its way when the process died (the ad network's start-up delay) holds
        // the old launch until it fires and finds itself stale; nothing else may hold it at all.
        var watch = Stopwatch.StartNew();
        var kept = Alive(first);
        while (kept.Count > 0 && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(50);
            kept = Alive(first);
        }
        Assert.True(kept.Count == 0, $"{kept.Count} of the first launch's {first.Count} objects outlived it, among them {string.Join(", ", kept.Distinct().Take(8))}");
    }

    private static List<string> Alive(List<WeakReference<EngineObject>> held)
    {
        Collect();
        return held.Select(w => w.TryGetTarget(out var o) ? $"{o.name} ({o.GetType().Name})" : null).OfType<string>().ToList();
    }

    /// <summary>Every object and component of the launch in play, held weakly (out of line, so that no local keeps one).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference<EngineObject>> WeaklyHeld() =>
        Engine.AllObjects.SelectMany(o => o.GetComponents<Component>().Cast<EngineObject>().Prepend(o))
            .Select(o => new WeakReference<EngineObject>(o)).ToList();

    private static Counts Measure(SessionRig rig)
    {
        Collect();
        var pools = SimplePool.pools?.Values ?? Enumerable.Empty<SimplePool.Pool>();
        var blockPools = pools.Where(p => p.template.GetComponent<BlockView>() is not null).ToList();
        var members = Engine.AllObjects.Where(o => o.GetComponent<PoolMember>() is not null).ToList();
        int pooled = members.Count(o => o.GetComponent<BlockView>() is not null);
        // What the pools hold, with the children of each instance: the rest of the scene must not grow.
        int inPools = members.Sum(o => 1 + o.transform.GetComponentsInChildren<Transform>(true).Count(t => t != o.transform));
        return new Counts(Engine.AllObjects.Count - inPools, Tweens.ActiveCount, Engine.CoroutineCount, pooled,
            blockPools.Sum(p => p.inactive.Count), GC.GetTotalMemory(forceFullCollection: true));
    }

    private static void Collect()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    /// <summary>
    /// Taps free blocks until the board is empty, turning it when no free block shows; returns the
    /// break screens taken on the way.
    /// </summary>
    private static int PlayToWin(SessionRig rig, int level)
    {
        int breaks = 0;
        for (int guard = 0; guard < 5000 && !rig.Manager.IsDone; guard++)
        {
            if (Breaking(rig))
            {
                var pause = rig.Scene.Ui.manager.breakSessionScreen!;
                // The break between sessions, as a player takes it: its continue button once it shows.
                breaks++;
                Assert.True(rig.Host.StepUntil(() => pause.canContinue, 600), "the break screen never offered to continue");
                rig.StepSeconds(1.6f);
                rig.Click(pause.continueButton!.GetComponent<Button>()!);
                rig.StepSeconds(0.5f);
                continue;
            }
            if (!TapFreeBlocks(rig, 8))
            {
                if (rig.OnBoard.Count == 0 || rig.OnBoard.All(b => b.moving)) rig.Step(5);
                else rig.Host.Drag(OpenSpace, OpenSpace + new Vector2(90f, 40f), frames: 8);
            }
        }
        Assert.True(rig.Manager.IsDone, $"level {level} was not won: {rig.OnBoard.Count} blocks left, {rig.OnBoard.Count(b => b.CheckMoveable())} free, mode {rig.Manager.gameMode}, moves {rig.Manager.moveCount}, time {rig.Manager.timeLimit}, playing {rig.Manager.IsPlaying}");
        return breaks;
    }

    private static bool Breaking(SessionRig rig) => rig.Scene.Ui.manager.breakSessionScreen is { } pause && pause.gameObject.activeInHierarchy;

    /// <summary>Taps up to <paramref name="count"/> free blocks that the camera shows; false if none showed.</summary>
    private static bool TapFreeBlocks(SessionRig rig, int count)
    {
        int tapped = 0;
        // Each check casts rays past every block, so the board is looked at only as far as the taps
        // need, nearest the camera first: those are the ones it shows.
        var eye = rig.Cam.transform.position;
        foreach (var block in rig.OnBoard.OrderBy(b => Vector3.DistanceSquared(b.transform.position, eye)))
        {
            // A tap may end the level or bring up the break screen: the next one would land on a screen.
            if (tapped == count || rig.Manager.IsDone || Breaking(rig)) break;
            if (!block.gameObject.activeInHierarchy || block.moving || !block.CheckMoveable()) continue;
            Vector2 at;
            try { at = rig.PointOn(block); }
            catch (InvalidOperationException) { continue; }
            rig.Host.Tap(at);
            tapped++;
        }
        return tapped > 0;
    }
}
