using System.Numerics;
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

    [Fact]
    public void Hundreds_of_levels_won_in_a_row_leave_nothing_behind()
    {
        int levels = int.TryParse(Environment.GetEnvironmentVariable("KUBRINO_SOAK_LEVELS"), out var n) && n > Warmup ? n : 35;
        using var rig = Shipped(services: true);
        rig.StartUp();
        var skins = rig.Loader.skinCollection!.skins.Select(s => s.id).ToList();
        // The block pool's stock grows to the largest board played, as it should; stocked up to the
        // largest board of the pack first, anything that grows later is left behind by play.
        int largestInPack = LevelText.SplitLines(Resources.LoadText("levels") ?? "")
            .Select(line => { try { return new KubrinoDataParser().Parse(line).Count(b => b.direction != Direction.none); } catch (FormatException) { return 0; } })
            .Max();
        // Each launch has a pool of its own.
        void StockPool()
        {
            var pool = SimplePool.pools!.Values.First(p => p.template.GetComponent<BlockView>() is not null);
            int inUse = pool.nextId - 1 - pool.inactive.Count;
            SimplePool.Preload(pool.template, largestInPack - inUse);
        }
        StockPool();
        int packEnd = rig.Manager.levelConfig!.maxLevel;
        var errors = new List<string>();
        // Each launch of the game (the first, and one after each time its process died) is measured
        // once it has played itself in and again at its end: nothing may grow in between.
        var launches = new List<(int From, int To, Counts Settled, Counts End)>();
        int launchFrom = 0;
        Counts? first = null, settled = null, last = null;
        int ratings = 0, restarts = 0, resumes = 0, reskins = 0, largest = 0;

        for (int played = 1; played <= levels; played++)
        {
            int level = (played - 1) % packEnd + 1;
            rig.Start(level);
            largest = Math.Max(largest, rig.OnBoard.Count);

            if (played % 10 == 5)
            {
                // The shop's equip: the board in play takes the new skin at once.
                Player.currentSkin = skins[reskins++ % skins.Count];
                var skin = rig.Loader.skinCollection!.GetCurrentSkin()!;
                Assert.All(rig.OnBoard, b => Assert.Contains(b.meshRender!.sharedMaterial, skin.skinMaterials));
            }
            if (played % 7 == 3)
            {
                // Part of the way, then the level again from the start.
                TapFreeBlocks(rig, 3);
                rig.Start(level);
                restarts++;
            }
            if (played % 100 == 30)
            {
                // The game goes to the background and its process dies; the next launch resumes.
                TapFreeBlocks(rig, 2);
                rig.StepSeconds(2f);
                var remaining = rig.OnBoard.Select(b => b.data).ToList();
                rig.Host.Pause(true);
                errors.AddRange(rig.Errors);
                errors.AddRange(rig.Exceptions);
                rig.Restart();
                rig.StartUp();
                StockPool();
                launchFrom = played;
                Assert.Equal(level, Player.currentLevel);
                Assert.Equal(remaining, rig.OnBoard.Select(b => b.data).ToList());
                resumes++;
            }

            int wins = rig.Count("WIN");
            PlayToWin(rig, level);
            Assert.Equal(wins + 1, rig.Count("WIN"));
            // The win screen's show: rewards counted up, effects played, before going on.
            var win = rig.Scene.Ui.manager.winPopup!;
            var rating = rig.Scene.Ui.manager.ratingScreen!;
            Assert.True(rig.Host.StepUntil(() => win.IsShown || rating.IsShown, 900), $"no win screen after level {level}");
            if (rating.IsShown)
            {
                // The rating prompt comes before the win screen: the player says no for now.
                ratings++;
                rig.StepSeconds(1f);
                rating.CloseClick();
                Assert.True(rig.Host.StepUntil(() => win.IsShown, 900), $"no win screen after the rating prompt of level {level}");
            }
            rig.StepSeconds(3f);
            errors.AddRange(rig.Errors);
            errors.AddRange(rig.Exceptions);
            rig.ForgetLog();

            if (played - launchFrom == Warmup) first ??= settled = Measure(rig);
            if (settled is not null && ((played + 1) % 100 == 30 || played == levels))
            {
                launches.Add((launchFrom, played, settled, Measure(rig)));
                settled = null;
            }
            if (played % 50 == 0)
            {
                var line = $"level {played} ({level}): {Measure(rig)}";
                output.WriteLine(line);
                // A long run says how far it got while it runs.
                if (Environment.GetEnvironmentVariable("KUBRINO_SOAK_PROGRESS") is { Length: > 0 } progress) File.AppendAllText(progress, line + "\n");
            }
        }
        last = Measure(rig);
        errors.AddRange(rig.Errors);
        errors.AddRange(rig.Exceptions);

        output.WriteLine($"{levels} levels won; {restarts} restarts, {resumes} resumes, {breaks} break screens, {ratings} rating prompts, {reskins} skin changes; largest board {largest} blocks");
        output.WriteLine($"after {Warmup} levels: {first}");
        output.WriteLine($"at the end:     {last}");
        foreach (var (from, to, start, end) in launches)
            output.WriteLine($"launch at level {from}: after level {from + Warmup}: {start}; after level {to}: {end}");
        foreach (var e in errors.Distinct().Take(20)) output.WriteLine("error line: " + e);
        Assert.Empty(errors);
        Assert.NotEmpty(launches);
        foreach (var (from, to, start, end) in launches)
        {
            // Blocks still parking after the win screen vary; the pool's stock must not.
            Assert.Equal(start with { Heap = 0, Parked = 0 }, end with { Heap = 0, Parked = 0 });
            Assert.True(end.Heap <= start.Heap * 1.05,
                $"the heap of the launch at level {from} grew from {start.Heap / 1024} KiB to {end.Heap / 1024} KiB by level {to}");
        }
    }

    private static bool InPool(GameObject o)
    {
        for (var t = o.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<PoolMember>() is not null) return true;
        return false;
    }

    private static Counts Measure(SessionRig rig)
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        var pools = SimplePool.pools?.Values ?? Enumerable.Empty<SimplePool.Pool>();
        var blockPools = pools.Where(p => p.template.GetComponent<BlockView>() is not null).ToList();
        var members = Engine.AllObjects.Where(o => o.GetComponent<PoolMember>() is not null).ToList();
        int pooled = members.Count(o => o.GetComponent<BlockView>() is not null);
        // What the pools hold, with the children of each instance: the rest of the scene must not grow.
        int inPools = members.Sum(o => 1 + o.transform.GetComponentsInChildren<Transform>(true).Count(t => t != o.transform));
        return new Counts(Engine.AllObjects.Count - inPools, Tweens.ActiveCount, Engine.CoroutineCount, pooled,
            blockPools.Sum(p => p.inactive.Count), GC.GetTotalMemory(forceFullCollection: true));
    }

    /// <summary>Taps free blocks until the board is empty, turning it when no free block shows.</summary>
    private static int breaks;

    private static void PlayToWin(SessionRig rig, int level)
    {
        for (int guard = 0; guard < 5000 && !rig.Manager.IsDone; guard++)
        {
            var pause = rig.Scene.Ui.manager.breakSessionScreen;
            if (pause != null && pause.gameObject.activeInHierarchy)
            {
                // The break between sessions, as a player takes it: its continue button once it shows.
                breaks++;
                Assert.True(rig.Host.StepUntil(() => pause.canContinue, 600), "the break screen never offered to continue");
                rig.StepSeconds(1.6f);
                rig.Click(pause.continueButton!.GetComponent<Button>()!);
                rig.StepSeconds(0.5f);
                continue;
            }
            if (!TapFreeBlocks(rig, 1))
            {
                if (rig.OnBoard.Count == 0 || rig.OnBoard.All(b => b.moving)) rig.Step(5);
                else rig.Host.Drag(OpenSpace, OpenSpace + new Vector2(90f, 40f), frames: 8);
            }
        }
        Assert.True(rig.Manager.IsDone, $"level {level} was not won: {rig.OnBoard.Count} blocks left, {rig.OnBoard.Count(b => b.CheckMoveable())} free, mode {rig.Manager.gameMode}, moves {rig.Manager.moveCount}, time {rig.Manager.timeLimit}, playing {rig.Manager.IsPlaying}");
    }

    /// <summary>Taps up to <paramref name="count"/> free blocks that the camera shows; false if none showed.</summary>
    private static bool TapFreeBlocks(SessionRig rig, int count)
    {
        int tapped = 0;
        foreach (var block in rig.OnBoard.Where(b => !b.moving && b.CheckMoveable()).ToList())
        {
            if (tapped == count) break;
            if (!block.gameObject.activeInHierarchy || block.moving) continue;
            Vector2 at;
            try { at = rig.PointOn(block); }
            catch (InvalidOperationException) { continue; }
            rig.Host.Tap(at);
            tapped++;
        }
        return tapped > 0;
    }
}
