/*
 * Checks how DataLoader turns level lines or saved records into blocks, flies them in, and parks
 * and reuses them through SimplePool. Load places the blocks behind their cells and the frames
 * stepped afterwards bring them in, which ends between 1.4 and 1.55 seconds later with the
 * colliders on and the callback run. Tests of that flight call Load and step time themselves; the
 * others mostly use the rig's Build and go on from a settled board. The pool's nextId stands one
 * above the number of blocks it has made, so tests read it to prove that none was added.
 */
using System.Numerics;
using games.core;
using Kubrino.Game;
using Kubrino.Platform;

namespace Kubrino.Tests.Board;

public class BoardLoaderTests
{
    // Three levels: 3 blocks, 3 blocks (same size), 1 block.
    private static readonly string[] Levels = ["1|3|1|5|4|6", "3|1|1|1|2|3", "1|1|1|6"];

    [Fact]
    public void BuildSpawnsOneBlockPerCellAndFliesThemIntoTheirCells()
    {
        // The line reads depth 2, width 2, height 1, then the cells with z running fastest and x
        // next: 6 at (0,0,0), -1 leaving (0,0,1) empty, 4 at (1,0,0) and 3 at (1,0,1).
        using var rig = new BoardRig("2|2|1|6|-1|4|3");
        int calls = 0;
        int n = rig.Loader.Load(0, false, () => calls++);

        Assert.Equal(3, n);
        Assert.Equal([new Vector3Int(0, 0, 0), new Vector3Int(1, 0, 0), new Vector3Int(1, 0, 1)], rig.Blocks.Select(b => b.data.position));
        // Starting 5 to 7 cells behind its cell, against its own direction, with no collider on.
        foreach (var b in rig.Blocks)
        {
            // Points from the block to its cell, so a positive projection on the block's direction
            // means it starts behind the cell. Comparing the whole vector with that projection
            // then rules out any sideways offset.
            var back = (Vector3)b.data.position - b.transform.position;
            var along = Vector3.Dot(back, TestSupport.GridSteps.Of(b.dir));
            Assert.InRange(along, 4.999f, 7.001f);
            Assert.True(MathF.Abs(along - MathF.Round(along)) < 1e-3f, $"{along} is not a whole distance");
            AssertNear(back, along * TestSupport.GridSteps.Of(b.dir));
            Assert.False(b.boxCollider!.enabled);
            Assert.False(b.tempboxCollider!.enabled);
        }

        // 1.4 seconds is just short of the end of the fly-in and 1.55 is just past it, which pins
        // the callback between the two.
        rig.StepSeconds(1.4f);
        Assert.Equal(0, calls);
        rig.StepSeconds(0.15f);
        Assert.Equal(1, calls);
        foreach (var b in rig.Blocks)
        {
            AssertNear(b.data.position, b.transform.position);
            Assert.True(b.boxCollider!.enabled);
            Assert.False(b.moving);
            Assert.True(Quaternion.Angle(Quaternion.Euler(BlockView.GetRotation(b.dir)), b.block!.rotation) < 0.1f);
            Assert.Same(rig.Root, b.transform.parent);
            AssertNear(b.transform.localPosition, b.initPos);
        }
        // Further frames must not run the callback a second time.
        rig.StepSeconds(2f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void BoardIsCentredOnItsOccupiedCellsAndTheCameraFitsThem()
    {
        // W 3, H 3, D 4; the only blocks sit at y 1..2, x 1..2, z 2..3.
        var cells = Enumerable.Repeat("-1", 36).ToArray();
        // The level text's cell order, y * width * depth + x * depth + z: (1,1,2) gives 12 + 4 + 2
        // = 18 and (2,2,3) gives 24 + 8 + 3 = 35, the last of the 36 cells.
        int Index(int x, int y, int z) => y * 3 * 4 + x * 4 + z;
        cells[Index(1, 1, 2)] = "6";
        cells[Index(2, 2, 3)] = "2";
        cells[Index(2, 1, 3)] = "1";
        using var rig = new BoardRig("4|3|3|" + string.Join("|", cells));
        using var log = new LogCapture();
        rig.Build();

        // The middle of the occupied cells, (1 + 2) / 2 on x and y and (2 + 3) / 2 on z; the empty
        // cells around them do not count.
        AssertNear(new Vector3(1.5f, 1.5f, 2.5f), rig.Root.position);
        Assert.True(Quaternion.Angle(Quaternion.Identity, rig.Root.rotation) < 0.01f);
        // The box is the cells' extent plus 2 on each axis: 3, 3, 3, so the margin is widened.
        Assert.Equal(4f, ScreenSpaceSizeTest.ScreenSpaceSize);
        var back = rig.Root.position - rig.Cam.transform.position;
        Assert.Equal(28.0879f, back.Length(), 3);
        Assert.Contains("obj size 4", log.At(LogLevel.Info));
    }

    [Fact]
    public void SecondBuildOfTheSameSizeReusesEveryParkedBlock()
    {
        using var rig = new BoardRig(Levels);
        rig.Build(0);
        var first = rig.Blocks.ToHashSet();
        Assert.True(rig.At(0, 0, 0).Move(out _)); // one block flies off and stays detached, inactive
        rig.StepSeconds(2f);

        rig.Build(1);

        Assert.True(first.SetEquals(rig.Blocks));
        // Three blocks made by the first build leave nextId at 4. A fourth block in the second
        // build would raise it to 5.
        Assert.Equal(4, SimplePool.pools![rig.Loader.blockTemplate!].nextId);
        Assert.All(rig.Blocks, b => Assert.True(b.gameObject.activeSelf));
        Assert.All(rig.Blocks, b => Assert.Same(rig.Root, b.transform.parent));
        Assert.All(rig.Blocks, b => Assert.False(b.moving));
    }

    /// <summary>What a build leaves that the first frame draws from: names, order, renderer order, poses.</summary>
    private static List<string> Board(BoardRig rig)
    {
        rig.Step();
        // Limits the renderer list to this board's blocks, so that other renderers, whose number
        // may differ between the two ways of building, do not enter the comparison.
        var mine = rig.Blocks.Select(b => b.meshRender!).ToHashSet();
        return rig.Blocks.Select(b => $"{b.name} {b.transform.position} {b.transform.rotation} {b.dir}")
            .Concat(MeshRenderer.All.Where(mine.Contains).Select(r => r.gameObject.transform.parent!.name))
            .ToList();
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 1)]
    [InlineData(7, 1)] // past the last line: the last level, as the build clamps it
    public void PreparedBlocksGiveTheBoardABuildWithoutThemGives(int level, int blocks)
    {
        // The plain board is reduced to strings and its rig disposed before the second rig starts,
        // because the pools are static and would otherwise be shared by both.
        List<string> plain;
        using (var rig = new BoardRig(Levels))
        {
            rig.Loader.Load(level, false, null);
            plain = Board(rig);
        }

        using var prepared = new BoardRig(Levels);
        prepared.Loader.PrepareBlocks(level);
        var pool = SimplePool.pools![prepared.Loader.blockTemplate!];
        Assert.Equal(blocks, pool.inactive.Count);
        prepared.Loader.Load(level, false, null);

        Assert.Equal(blocks + 1, pool.nextId); // the build made none of its own
        Assert.Equal(plain, Board(prepared));
    }

    [Theory]
    [InlineData("1|1|1|x")] // an unreadable line: the build reports it, preparing makes nothing
    [InlineData("")]
    public void ABoardThatCannotBePreparedPreparesNothing(string line)
    {
        using var rig = new BoardRig(line);
        rig.Loader.PrepareBlocks(0);
        // Nothing prepared can show in three ways: no pools at all, no pool for this template, or
        // a pool with nothing parked in it.
        Assert.True(SimplePool.pools is null || !SimplePool.pools.TryGetValue(rig.Loader.blockTemplate!, out var pool) || pool.inactive.Count == 0);
    }

    [Fact]
    public void RebuildingAThousandBlockBoardCreatesNoBlock()
    {
        // i % 6 + 1 runs through the values 1 to 6, so all 1000 cells hold a block.
        using var rig = new BoardRig("10|10|10|" + string.Join("|", Enumerable.Range(0, 1000).Select(i => i % 6 + 1)));
        Assert.Equal(1000, rig.Build());
        rig.Build();
        Assert.Equal(1001, SimplePool.pools![rig.Loader.blockTemplate!].nextId);
        // Guards against the pool handing out the same block for two cells.
        Assert.Equal(1000, rig.Blocks.Distinct().Count());
    }

    [Fact]
    public void RebuildingAThousandBlockBoardAllocatesAFewKilobytes()
    {
        using var rig = new BoardRig("10|10|10|" + string.Join("|", Enumerable.Range(0, 1000).Select(i => i % 6 + 1)));
        // The first build makes the blocks and the second runs the reuse path once, so one-time
        // allocations fall outside the measurement.
        rig.Build();
        rig.Build();
        // Bytes, not time: the count is the same on any machine.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Load is called directly so that only the rebuild is counted, without the frames of the
        // fly-in.
        rig.Loader.Load(0, false, null);
        long rebuild = GC.GetAllocatedBytesForCurrentThread() - before;
        // 16 * 1024 is 16,384 bytes, about 16 for each of the 1000 blocks. The smallest object on
        // 64-bit .NET takes 24, so even one allocation per block would go over the limit.
        Assert.True(rebuild <= 16 * 1024, $"a pooled rebuild allocated {rebuild} bytes");
    }

    [Fact]
    public void FramesOfABoardAtRestAllocateNothing()
    {
        using var rig = new BoardRig("10|10|10|" + string.Join("|", Enumerable.Range(0, 1000).Select(i => i % 6 + 1)));
        rig.Build();
        // Lets work that happens only in the first frames finish before counting, since the limit
        // below is exactly zero.
        rig.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"600 frames at rest allocated {allocated} bytes");
    }

    [Fact]
    public void LoadParksTheOldBlocksDetachedFromTheRoot()
    {
        using var rig = new BoardRig(Levels);
        rig.Build(0);
        var old = rig.Blocks.ToList();

        rig.Build(2);

        // Level 0 used three blocks and level 2 needs one, taken from those three, so two stay
        // parked.
        var parked = old.Where(b => !rig.Blocks.Contains(b)).ToList();
        Assert.Equal(2, parked.Count);
        Assert.All(parked, b => Assert.False(b.gameObject.activeSelf));
        Assert.All(parked, b => Assert.Null(b.transform.parent));
    }

    [Theory]
    [InlineData(0, -1, 2)]
    [InlineData(2, 1, 0)]
    [InlineData(1, 1, 2)]
    public void DevelopmentSteppingWrapsAtBothEnds(int from, int amount, int expected)
    {
        using var rig = new BoardRig(Levels);
        rig.Build(from);

        rig.Loader.Move(amount);

        Assert.Equal(expected, rig.Loader.curIndex);
        // The expected number comes from parsing the line here, with empty cells left out: 3
        // blocks for line index 1 and 1 for line index 2.
        Assert.Equal(new KubrinoDataParser().Parse(Levels[expected]).Count(r => r.direction != Direction.none), rig.Blocks.Count);
    }

    [Fact]
    public void LevelPastTheLastLineBuildsTheLastLine()
    {
        using var rig = new BoardRig(Levels);
        Assert.Equal(1, rig.Build(40));
        // curIndex keeps the number asked for, even though the blocks come from the last line.
        // GetLevelBlockCount falls back to the last line in the same way.
        Assert.Equal(40, rig.Loader.curIndex);
        Assert.Equal(1, rig.Loader.GetLevelBlockCount(99));
        Assert.Equal(3, rig.Loader.GetLevelBlockCount(0));
    }

    [Fact]
    public void BlockCountSkipsEmptyCells()
    {
        using var rig = new BoardRig("2|1|1|4|-1", "2|2|1|-1|-1|-1|-1");
        Assert.Equal(1, rig.Loader.GetLevelBlockCount(0));
        Assert.Equal(0, rig.Loader.GetLevelBlockCount(1));
    }

    [Fact]
    public void MalformedLineIsLoggedWithItsNumberAndLeavesAnEmptyBoard()
    {
        // The second line breaks off at an unreadable cell after a good one, and the third has a
        // header but no cells. They fail with different exceptions, and both must be logged.
        using var rig = new BoardRig("1|3|1|5|4|6", "1|2|1|6|x", "1|3|1");
        rig.Build(0);
        var old = rig.Blocks.ToList();
        using var log = new LogCapture();

        Assert.Throws<FormatException>(() => rig.Loader.Load(1, false, null));
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains("level line 2"));
        // The good first cell must not leave a block behind, and the old board's three blocks must
        // already be back in the pool when the parse fails.
        Assert.Empty(rig.Blocks);
        Assert.All(old, b => Assert.False(b.gameObject.activeSelf));
        Assert.Equal(3, SimplePool.pools![rig.Loader.blockTemplate!].inactive.Count);

        Assert.Throws<IndexOutOfRangeException>(() => rig.Loader.Load(2, false, null));
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains("level line 3"));

        // The game carries on: frames run and the next good level builds from the parked blocks.
        rig.Step(5);
        Assert.Equal(3, rig.Build(0));
        // Still 4, so neither failed build lost a parked block or made a new one.
        Assert.Equal(4, SimplePool.pools![rig.Loader.blockTemplate!].nextId);
    }

    [Fact]
    public void MalformedStartLevelDoesNotStopTheScene()
    {
        using var host = new GameHost();
        using var log = new LogCapture();
        // Start level 2 is line index 1, the unreadable one. The driver catches the
        // FormatException, so the log holds the loader's error but no entry at exception level.
        var loader = BoardClickDriver.Build("1|1|1|6\n1|1|1|?", startLevel: 2);
        host.Step(3);
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains("level line 2"));
        Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Exception);
        Assert.Empty(loader.GetBlocks());
        Assert.Equal(1, loader.Load(0, false, null));
    }

    /// <summary>
    /// 0 and 7 lie just outside the direction values 1 to 6, and -3 is a negative other than the -1
    /// used for empty cells.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-3)]
    public void CellValueOutsideTheDirectionsIsLeftEmptyWithAWarning(int value)
    {
        using var rig = new BoardRig($"1|2|1|6|{value}");
        using var log = new LogCapture();
        Assert.Equal(1, rig.Build());

        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("level line 1") && l.Contains(value.ToString()));
        Assert.Equal([Direction.right], rig.Blocks.Select(b => b.dir));
        Assert.Equal(1, rig.Loader.GetLevelBlockCount(0));
    }

    [Fact]
    public void SavedBoardIsBuiltFromTheSnapshotRecords()
    {
        using var rig = new BoardRig(Levels);
        PlayerDataService.Instance.playingData.blocks =
        [
            new BlockData(new Vector3Int(4, 0, 0), Direction.up),
            new BlockData(new Vector3Int(5, 0, 0), Direction.none),
            new BlockData(new Vector3Int(6, 0, 0), Direction.left),
        ];
        bool done = false;
        Assert.Equal(2, rig.Loader.Load(0, true, () => done = true));
        Assert.True(rig.Host.StepUntil(() => done, 200));
        // The centre comes from the two blocks built, (4 + 6) / 2 = 5.
        AssertNear(new Vector3(5, 0, 0), rig.Root.position);
        Assert.Equal([Direction.up, Direction.left], rig.Blocks.Select(b => b.dir));
    }

    [Fact]
    public void StopLoadDropsTheCompletionAndFreezesTheFlyIn()
    {
        using var rig = new BoardRig(Levels);
        int calls = 0;
        rig.Loader.Load(0, false, () => calls++);
        rig.StepSeconds(0.5f);
        var halfway = rig.Blocks.Select(b => b.transform.position).ToList();

        rig.Loader.StopLoad();
        // Together with the first half second this goes well past the normal end of the fly-in, so
        // a flight that was still running would have finished.
        rig.StepSeconds(2f);

        Assert.Equal(0, calls);
        Assert.Equal(halfway, rig.Blocks.Select(b => b.transform.position));
        Assert.All(rig.Blocks, b => Assert.False(b.boxCollider!.enabled));
    }

    [Fact]
    public void LoadOverAnUnfinishedFlyInIsNotCompletedByTheOldOne()
    {
        using var rig = new BoardRig(Levels);
        int first = 0, second = 0;
        rig.Loader.Load(0, false, () => first++);
        rig.StepSeconds(1f);
        rig.Loader.Load(1, false, () => second++);
        // Two seconds after the first Load its callback would be due, but the second flight is
        // only one second old. Colliders still off show that the old flight did not finish the
        // reused blocks either.
        rig.StepSeconds(1f);

        Assert.Equal(0, first);
        Assert.Equal(0, second);
        Assert.All(rig.Blocks, b => Assert.False(b.boxCollider!.enabled));
        rig.StepSeconds(0.6f);
        Assert.Equal(1, second);
    }

    [Fact]
    public void MoveableBlockIsTheFirstIdleOneWithAClearPath()
    {
        // x 0 points right at x 1, which points up into the open.
        using var rig = new BoardRig("1|2|1|6|2");
        // Before any build there is no block to offer, and the answer is null.
        Assert.Null(rig.Loader.getMoveableBlock());
        rig.Build();
        Assert.Same(rig.At(1, 0, 0), rig.Loader.getMoveableBlock());

        rig.At(1, 0, 0).Move(out _);
        rig.StepSeconds(0.1f);
        // The one that left is moving, then gone; x 0 now has a clear path.
        Assert.Same(rig.At(0, 0, 0), rig.Loader.getMoveableBlock());
    }

    [Fact]
    public void BuildAppliesTheSkinAndItsBackgroundAndRespondsToASkinChange()
    {
        using var rig = new BoardRig(Levels);
        var collection = rig.Loader.skinCollection!;
        var other = new SkinItemConfig
        {
            id = "blue",
            skinMaterials = [new Material("Only", Color.blue)],
            skinMesh = Mesh.Cube,
            backgroundColor = new Color(0.1f, 0.2f, 0.3f),
        };
        collection.cubeSkinCollection[0].skins.Add(other);
        rig.Build();
        Assert.Equal(DefaultSkins.Background, rig.Cam.backgroundColor);
        Assert.All(rig.Blocks, b => Assert.Same(BlockArt.ArrowCube, b.meshRender!.mesh));

        // Setting the skin id is enough: the blocks on the board and the camera change at once,
        // with no new build and no frame stepped.
        PlayerDataService.Instance.currentSkin = "blue";

        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), rig.Cam.backgroundColor);
        Assert.All(rig.Blocks, b => Assert.Same(other.skinMaterials[0], b.meshRender!.sharedMaterial));
        Assert.All(rig.Blocks, b => Assert.Same(Mesh.Cube, b.meshRender!.mesh));
    }

    [Fact]
    public void UnknownSkinIdFallsBackToTheFirstSkinWithAnError()
    {
        using var rig = new BoardRig(Levels);
        using var log = new LogCapture();
        PlayerDataService.Instance.currentSkin = "gone";
        rig.Build();
        // The log is searched for an entry equal to this whole text, not for one that contains it.
        Assert.Contains("cannot find skin: gone", log.At(LogLevel.Error));
        Assert.Equal(DefaultSkins.Background, rig.Cam.backgroundColor);
    }

    /// <summary>
    /// Compares by straight-line distance, so small errors on several axes add up against the one
    /// tolerance.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
