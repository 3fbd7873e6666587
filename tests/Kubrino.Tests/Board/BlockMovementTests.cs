/*
 * Drives blocks on small boards through slides, flights, nudges, blasts, skins and trails, and
 * checks where each one is at chosen moments. A test writes a board as text, builds it with
 * `BoardRig`, fetches blocks by cell, starts one with `Move`, `MoveToNearBlock` or `Boom`, and
 * steps simulated time to just before or after an expected event. `Move` returns true only when
 * the block flies off; `canMove` tells whether the tap counted, so a slide gives false with true.
 * Screen size, player data and the trail pools are static, so tests set what they need before the
 * move or build that reads it.
 */
using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;
using static Kubrino.Tests.Board.BoardLoaderTests;

namespace Kubrino.Tests.Board;

public class BlockMovementTests
{
    // One row along x: a block pointing right, two empty cells, a block pointing up.
    private const string GapOfTwo = "1|4|1|6|-1|-1|2";
    // Four touching blocks along x (the first points right, the rest up), a gap, one more.
    private const string TouchingRow = "1|6|1|6|2|2|2|-1|2";

    // ---- fly off ------------------------------------------------------------------------------

    [Theory]
    [InlineData(4f, 26.6667f, 1.5f)]     // 1.38 s clamped up
    [InlineData(6.5f, 43.3333f, 2.2167f)] // inside the clamp
    [InlineData(15f, 100f, 2.5f)]        // 5.05 s clamped down
    public void ClearPathFliesOffForAClampedTimeAndEndsInactiveAndDetached(float screenSize, float distance, float seconds)
    {
        // Board text starts with the cell counts along z, x and y, then one number per cell, -1
        // being empty. In these tests 6 points right, 2 up and 3 backward.
        using var rig = new BoardRig("1|1|1|6");
        rig.Build();
        // Flight length is the screen size times 20 / 3, so 6.5 gives 43.3333. The time is length
        // / 20 + 0.05 s held between 1.5 and 2.5: 43.3333 gives 2.2167, while 4 gives 1.38 and is
        // raised to 1.5.
        ScreenSpaceSizeTest.ScreenSpaceSize = screenSize;
        var b = rig.At(0, 0, 0);
        var start = b.transform.position;

        Assert.True(b.Move(out bool canMove));
        Assert.True(canMove);
        Assert.Null(b.transform.parent);
        Assert.False(b.boxCollider!.enabled);

        // The two steps bracket the landing: still active 0.05 s before the expected end, inactive
        // 0.05 s after it.
        rig.StepSeconds(seconds - 0.05f);
        Assert.True(b.gameObject.activeSelf);
        rig.StepSeconds(0.1f);
        Assert.False(b.gameObject.activeSelf);
        // A block that has flown off keeps `moving` set, unlike one that slid home or was blasted,
        // and a further `Move` is turned down with `canMove` false.
        Assert.True(b.moving);
        Assert.Null(b.transform.parent);
        AssertNear(start + new Vector3(distance, 0, 0), b.transform.position, 1e-2f);

        Assert.False(b.Move(out canMove));
        Assert.False(canMove);
        // The only block has left, so the loader has none to offer.
        Assert.Null(rig.Loader.getMoveableBlock());
    }

    // ---- slide and knock ----------------------------------------------------------------------

    [Fact]
    public void GapOfTwoCellsSlidesTwoUnitsEachWayInPointThreeFiveSecondsAndNudgesTheHitBlock()
    {
        using var rig = new BoardRig(GapOfTwo);
        rig.Build();
        var a = rig.At(0, 0, 0);
        var hit = rig.At(3, 0, 0);
        var home = a.initPos;

        // False with `canMove` true means a counted tap that did not clear the block: it hits the
        // blocker at x 3 and comes back.
        Assert.False(a.Move(out bool canMove));
        Assert.True(canMove);
        Assert.True(a.moving);

        rig.StepSeconds(0.35f);
        AssertNear(home + new Vector3(2, 0, 0), a.transform.localPosition);
        Assert.True(hit.moving);
        // While the block is away its own collider is off and the place-holder is on, so its home
        // cell still stops rays.
        Assert.False(a.boxCollider!.enabled);
        Assert.True(a.tempboxCollider!.enabled);

        rig.StepSeconds(0.1f); // the nudge is at its far end now: pushed along the tapped block's direction
        Assert.Equal(hit.initPos.X + 0.135f, hit.transform.localPosition.X, 3);

        // Brackets the return: 0.35 + 0.1 + 0.22 = 0.67 s is still sliding, 0.70 s is home, twice
        // the 0.35 s outward trip.
        rig.StepSeconds(0.22f);
        Assert.True(a.moving);
        rig.StepSeconds(0.03f);
        Assert.False(a.moving);
        AssertNear(home, a.transform.localPosition);
        AssertNear(hit.initPos, hit.transform.localPosition);
        Assert.False(hit.moving);
        Assert.True(a.boxCollider.enabled);
        Assert.False(a.tempboxCollider.enabled);
        // The place-holder must come back under its block, centred on it, or the next slide would
        // mark the wrong cell.
        Assert.Same(a.transform, a.tempboxCollider.transform.parent);
        AssertNear(Vector3.Zero, a.tempboxCollider.transform.localPosition);
    }

    [Fact]
    public void SlidingBlocksCellIsHeldByItsPlaceHolder()
    {
        // x 0: a block pointing right (gap of two, then a blocker) and, two cells behind it in z,
        // a block pointing backward whose path runs through x 0's cell.
        using var rig = new BoardRig("3|4|1|6|-1|3|-1|-1|-1|-1|-1|-1|2|-1|-1");
        // Cells are listed with z running fastest: entry 0 is x 0 z 0 (6), entry 2 is x 0 z 2 (3),
        // and entry 9 is x 3 z 0 (2).
        rig.Build();
        var slider = rig.At(0, 0, 0);
        var behind = rig.At(0, 0, 2);
        slider.Move(out _);
        rig.StepSeconds(0.2f);

        Assert.True(Physics.Raycast(behind.transform.position, behind.RaycastDirection(behind.dir), out var hit, 30f));
        Assert.Equal(BlockTemplate.TempBoxTag, hit.collider!.tag);
        // The centres are 2 apart and the box reaches half a unit from its centre, so the ray
        // travels 2 - 0.5 = 1.5.
        Assert.Equal(1.5f, hit.distance, 3);
        Assert.False(behind.CheckMoveable());
        // Tapped now, it slides up to the place-holder instead of flying off.
        Assert.False(behind.Move(out _));
        // One second covers both trips, the one behind out and back and the rest of the slider's
        // return.
        rig.StepSeconds(1f);
        Assert.True(behind.gameObject.activeSelf);
        AssertNear(behind.initPos, behind.transform.localPosition);

        // Once the slider is home its own collider holds the cell again.
        Assert.True(Physics.Raycast(behind.transform.position, behind.RaycastDirection(behind.dir), out hit, 30f));
        Assert.NotEqual(BlockTemplate.TempBoxTag, hit.collider!.tag);
    }

    [Fact]
    public void TapOnAMovingBlockCostsNothing()
    {
        using var rig = new BoardRig(GapOfTwo);
        using var log = new LogCapture();
        rig.Build();
        var a = rig.At(0, 0, 0);
        a.Move(out _);
        rig.Step(5);

        Assert.False(a.Move(out bool canMove));
        Assert.False(canMove);
        Assert.Contains("moving", log.At(LogLevel.Warning));

        // The five frames plus 0.8 s pass the 0.70 s a full slide takes, so ending at home shows
        // the refused tap did not disturb the first slide.
        rig.StepSeconds(0.8f);
        Assert.False(a.moving);
        AssertNear(a.initPos, a.transform.localPosition);
    }

    // ---- nudges ---------------------------------------------------------------------------------

    [Fact]
    public void NudgeRunsDownTouchingBlocksOneEveryWaitTimeAndStopsAtTheFirstGap()
    {
        using var rig = new BoardRig(TouchingRow);
        rig.Build();
        var clicks = new List<(SoundFx sound, float at)>();
        AudioManager.sfxRequested += s => clicks.Add((s, Time.time));
        var row = Enumerable.Range(0, 4).Select(x => rig.At(x, 0, 0)).ToList();
        var beyondGap = rig.At(5, 0, 0);
        float t0 = Time.time;

        // The neighbour touches, so there is nowhere to slide: the tap still counts, and the block
        // itself starts the nudge. The next one joins only after the wait time.
        Assert.False(row[0].Move(out bool canMove));
        Assert.True(canMove);
        Assert.True(row[0].moving);
        Assert.False(row[1].moving);

        rig.StepSeconds(0.6f);

        // Four touching blocks have three contacts, and each pass-on asks for one click; the gap
        // at x 4 ends the chain.
        Assert.Equal(3, clicks.Count);
        Assert.All(clicks, c => Assert.Equal(SoundFx.cubeclick, c.sound));
        // One pass-on per wait time, late by at most a frame each.
        float previous = t0;
        foreach (var (_, at) in clicks)
        {
            // Each wait is measured from the previous click as it really happened, so a late frame
            // does not add up along the row. The 1e-4 allows for float rounding.
            Assert.InRange(at - previous, 0.075f - 1e-4f, 0.075f + BoardRig.Frame + 1e-4f);
            previous = at;
        }
        Assert.False(beyondGap.moving);
        AssertNear(beyondGap.initPos, beyondGap.transform.localPosition);
        Assert.All(row, b => Assert.False(b.moving));
        Assert.All(row, b => AssertNear(b.initPos, b.transform.localPosition));
    }

    [Fact]
    public void NudgeOfAMovingBlockIsRefused()
    {
        using var rig = new BoardRig(TouchingRow);
        using var log = new LogCapture();
        rig.Build();
        var b = rig.At(1, 0, 0);
        b.MoveToNearBlock(Vector3.UnitX, Vector3.UnitX);
        rig.Step(2);
        var where = b.transform.localPosition;

        // The second push is along y, so if it were accepted it would show up as a change of
        // height.
        b.MoveToNearBlock(Vector3.UnitY, Vector3.UnitY);

        Assert.Contains("moving", log.At(LogLevel.Warning));
        rig.Step(1);
        Assert.Equal(b.initPos.Y, b.transform.localPosition.Y, 4);
        // The first nudge goes on outward along x, so refusing the second must not stop or restart
        // it.
        Assert.True(b.transform.localPosition.X > where.X);
    }

    // ---- a turned board -------------------------------------------------------------------------

    [Fact]
    public void BlocksFollowTheBoardRootsRotation()
    {
        using var rig = new BoardRig(GapOfTwo);
        rig.Build();
        var turn = Quaternion.Euler(20, 70, 35);
        rig.Root.rotation = turn;
        var slider = rig.At(0, 0, 0);
        var up = rig.At(3, 0, 0);
        var worldRight = Vector3.Transform(Vector3.UnitX, turn);
        var worldUp = Vector3.Transform(Vector3.UnitY, turn);
        // Rays are cast in world space, so the direction has to include the root's turn.
        AssertNear(worldRight, slider.RaycastDirection(Direction.right));

        // World positions are compared here because local ones would look the same whether or not
        // the board was turned.
        var home = slider.transform.position;
        Assert.False(slider.Move(out _));
        rig.StepSeconds(0.35f);
        AssertNear(home + 2f * worldRight, slider.transform.position);
        rig.StepSeconds(0.4f);
        AssertNear(home, slider.transform.position);

        ScreenSpaceSizeTest.ScreenSpaceSize = 4f;
        var from = up.transform.position;
        Assert.True(up.Move(out _));
        // Size 4 gives the shortest flight, 1.5 s, so 1.6 s is past its end.
        rig.StepSeconds(1.6f);
        Assert.False(up.gameObject.activeSelf);
        AssertNear(from + 26.6667f * worldUp, up.transform.position, 1e-2f);
    }

    // ---- the plain rule -------------------------------------------------------------------------

    [Fact]
    public void PlainRuleSlidesForAFixedTimeAndShakesTheHitBlock()
    {
        using var rig = new BoardRig(GapOfTwo);
        rig.Build();
        // The flag belongs to each block, so it is cleared after `Build`, once the blocks exist.
        rig.Blocks.ForEach(b => b.useBubbleBlock = false);
        var a = rig.At(0, 0, 0);
        var hit = rig.At(3, 0, 0);
        var home = a.initPos;

        Assert.False(a.Move(out bool canMove));
        Assert.True(canMove);
        rig.StepSeconds(0.5125f);
        AssertNear(home + new Vector3(2, 0, 0), a.transform.localPosition);
        rig.Step(3);
        // Under this rule the hit block shakes by its scale and is not marked as moving, where the
        // bubble rule nudges its position and marks it.
        Assert.NotEqual(Vector3.One, hit.transform.localScale);
        Assert.False(hit.moving);

        rig.StepSeconds(0.55f);
        Assert.False(a.moving);
        AssertNear(home, a.transform.localPosition);
        AssertNear(Vector3.One, hit.transform.localScale);
        AssertNear(hit.initPos, hit.transform.localPosition);
    }

    [Fact]
    public void PlainRuleLeavesTheBlockStillWhenTheNeighbourTouchesOrTheCellIsHeld()
    {
        using var rig = new BoardRig("3|4|1|6|-1|3|-1|-1|-1|-1|-1|-1|2|-1|-1", "1|2|1|6|2");
        rig.Build(1);
        rig.Blocks.ForEach(b => b.useBubbleBlock = false);
        var touching = rig.At(0, 0, 0);
        Assert.False(touching.Move(out bool canMove));
        // The tap counts even though nothing moves.
        Assert.True(canMove);
        Assert.False(touching.moving);

        rig.Build(0);
        rig.Blocks.ForEach(b => b.useBubbleBlock = false);
        var slider = rig.At(0, 0, 0);
        var behind = rig.At(0, 0, 2);
        slider.Move(out _);
        rig.StepSeconds(0.2f);
        // The slider's place-holder holds the cell, and here the block stays put; under the bubble
        // rule it would slide up to it and return.
        Assert.False(behind.Move(out canMove));
        Assert.True(canMove);
        Assert.False(behind.moving);
    }

    // ---- skins ------------------------------------------------------------------------------------

    [Theory]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(8, 3)]
    [InlineData(0, 3)]
    public void FourMaterialSkinTintsEveryBlockByThePlayersLevel(int level, int expected)
    {
        using var rig = new BoardRig("1|3|1|5|4|6");
        // The rows follow (level + 3) % 4: level 5 gives 0, 8 gives 3, and 0 also gives 3 rather
        // than a negative index. The level is set before `Build`, which applies the skin.
        games.core.PlayerDataService.Instance.currentLevel = level;
        var skin = rig.Loader.skinCollection!.skins[0];
        rig.Build();
        Assert.All(rig.Blocks, b => Assert.Same(skin.skinMaterials[expected], b.meshRender!.sharedMaterial));
    }

    [Fact]
    public void RandomMaterialSkinDrawsFromAllMaterialsAndSingleMaterialSkinUsesIt()
    {
        // Two by twenty cells make 40 blocks. With even, independent draws, the chance that one of
        // the four materials is missing is about 4 * 0.75^40, or 4 in 100,000.
        using var rig = new BoardRig("2|20|1|" + string.Join("|", Enumerable.Repeat("2", 40)));
        var skin = rig.Loader.skinCollection!.skins[0];
        skin.isRandomMat = true;
        rig.Build();
        var used = rig.Blocks.Select(b => b.meshRender!.sharedMaterial).Distinct().ToList();
        Assert.Equal(4, used.Count);
        Assert.All(used, m => Assert.Contains(m, skin.skinMaterials));

        // The random flag stays on, so this covers a draw from a list of one.
        var single = new SkinItemConfig { skinMaterials = [skin.skinMaterials[2]], isRandomMat = true };
        rig.Blocks[0].UpdateSkin(single);
        Assert.Same(skin.skinMaterials[2], rig.Blocks[0].meshRender!.sharedMaterial);
    }

    // ---- trails -------------------------------------------------------------------------------------

    private static GameObject UseTrail(BoardRig rig)
    {
        // Adds a trail to the collection and selects it by id. The particles loop, so emission
        // ends only when told to, and do not play on awake, so the move has to start them. The
        // returned template is the key to its pool in `SimplePool.pools`.
        var template = new GameObject("Trail");
        var particles = template.AddComponent<ParticleSystem>();
        particles.playOnAwake = false;
        particles.loop = true;
        template.SetActive(false);
        rig.Loader.skinCollection!.trails.Add(new TrailSkin { id = "spark", effectTemplate = template });
        games.core.PlayerDataService.Instance.currentTrail = "spark";
        return template;
    }

    [Fact]
    public void TrailRidesBehindTheBlockAndIsParkedOneSecondAfterItIsLetGo()
    {
        using var rig = new BoardRig(GapOfTwo);
        var template = UseTrail(rig);
        rig.Build();
        var a = rig.At(0, 0, 0);

        a.Move(out _);
        var trail = a.trail!;
        Assert.Same(a.transform, trail.transform.parent);
        // Half a unit against the direction of travel is the block's rear face.
        AssertNear(new Vector3(-0.5f, 0, 0), trail.transform.localPosition);
        Assert.True(trail.GetComponent<ParticleSystem>()!.isEmitting);

        rig.StepSeconds(0.36f); // bumped: the trail stays where it was and stops emitting
        Assert.Null(a.trail);
        Assert.Null(trail.transform.parent);
        Assert.False(trail.GetComponent<ParticleSystem>()!.isEmitting);
        Assert.True(trail.activeSelf);

        // Let go at 0.35 s, the trail is due back at 1.35 s: 0.36 + 0.95 = 1.31 s is before that,
        // 1.41 s after.
        rig.StepSeconds(0.95f);
        Assert.True(trail.activeSelf);
        rig.StepSeconds(0.1f);
        Assert.False(trail.activeSelf);
        Assert.Equal([trail], SimplePool.pools![template].inactive);
    }

    [Fact]
    public void QuickSecondMoveGetsItsOwnTrailAndIsNotCutShort()
    {
        using var rig = new BoardRig(GapOfTwo);
        var template = UseTrail(rig);
        rig.Build();
        var a = rig.At(0, 0, 0);

        a.Move(out _);
        var first = a.trail!;
        rig.StepSeconds(0.72f);
        Assert.False(a.moving);
        a.Move(out _);
        var second = a.trail!;
        // At 0.72 s the first trail is still waiting to be parked, so the pool has to supply
        // another instance.
        Assert.NotSame(first, second);

        rig.StepSeconds(0.7f); // 1.42 s: the first was let go at 0.35 s and is parked
        Assert.False(first.activeSelf);
        Assert.True(second.activeSelf);
        rig.StepSeconds(0.7f); // 2.12 s: the second was let go at about 1.07 s
        Assert.False(second.activeSelf);
        Assert.Equal(2, SimplePool.pools![template].inactive.Count);
    }

    [Fact]
    public void EveryTrailGoesBackToThePoolOnceWhateverStopsTheLevel()
    {
        using var rig = new BoardRig(GapOfTwo);
        var template = UseTrail(rig);
        rig.Build();
        var a = rig.At(0, 0, 0);

        // Let go, then every animation is stopped before its parking comes round.
        a.Move(out _);
        // Kept in a local because the block drops its reference when it bumps.
        var letGo = a.trail!;
        rig.StepSeconds(0.4f);
        rig.Loader.StopLoad();
        rig.Build();
        Assert.False(letGo.activeSelf);

        // Still attached when the next build parks the block.
        var b = rig.At(0, 0, 0);
        b.Move(out _);
        var attached = b.trail!;
        rig.Step(3);
        rig.Build();
        Assert.False(attached.activeSelf);

        // Gives any leftover parking timer the time to fire, which would show as a second return
        // of the same trail.
        rig.StepSeconds(2f);
        // Every instance the pool made is parked, none twice.
        var pool = SimplePool.pools![template];
        // Ids count up from 1, so `nextId - 1` is the number of instances made.
        Assert.Equal(pool.nextId - 1, pool.inactive.Count);
        Assert.Equal(pool.inactive.Count, pool.inactive.Distinct().Count());
    }

    // ---- blast and parking --------------------------------------------------------------------------

    [Fact]
    public void BoomThrowsTheBlockSidewaysSpinningAndShrinksItAway()
    {
        using var rig = new BoardRig("1|2|1|6|2");
        rig.Build();
        var b = rig.At(1, 0, 0);
        var start = b.transform.position;
        var turn = b.transform.rotation;

        b.Boom();
        Assert.True(b.moving);
        Assert.Null(b.transform.parent);
        rig.StepSeconds(0.3f);
        Assert.True(Quaternion.Angle(turn, b.transform.rotation) > 1f);

        rig.StepSeconds(0.75f); // 1.05 s: the flight (at most 1 s) is over, the shrink (from at most 0.75 s) is under way
        var offset = b.transform.position - start;
        // The throw covers 3 to 5 units and keeps z, so it lies in the x-y plane.
        Assert.InRange(offset.Length(), 3f - 1e-3f, 5f + 1e-3f);
        Assert.Equal(0f, offset.Z, 4);
        Assert.True(b.transform.localScale.X < 1f);

        rig.StepSeconds(0.25f); // it ends by 0.75 s + 0.5 s
        Assert.False(b.gameObject.activeSelf);
        Assert.False(b.moving);
        // The shrink's scale is undone once the block is inactive, so it can be used again at full
        // size.
        AssertNear(Vector3.One, b.transform.localScale);
        Assert.Null(b.boomDelay);
    }

    [Fact]
    public void RebuildingMidSlideLeavesNoStrayPlaceHolderOnTheBoard()
    {
        using var rig = new BoardRig(GapOfTwo);
        rig.Build();
        var a = rig.At(0, 0, 0);
        a.Move(out _);
        rig.StepSeconds(0.2f);
        var other = rig.At(3, 0, 0);
        other.Boom();
        // The slider is now 0.5 s into its 0.70 s slide and the other block is in its blast, so
        // the rebuild interrupts both.
        rig.StepSeconds(0.3f);

        rig.Build();

        Assert.All(rig.Blocks, b =>
        {
            Assert.Same(b.transform, b.tempboxCollider!.transform.parent);
            Assert.False(b.tempboxCollider.enabled);
            Assert.Equal(Vector3.One, b.transform.localScale);
            Assert.False(b.moving);
        });
        // A place-holder directly under the root, not under its block, would go on holding a cell
        // nobody owns.
        Assert.DoesNotContain(rig.Root.GetComponentsInChildren<BoxCollider>(), c => c.CompareTag(BlockTemplate.TempBoxTag) && c.transform.parent == rig.Root);
        // And the board plays as before.
        var again = rig.At(0, 0, 0);
        again.Move(out _);
        rig.StepSeconds(0.35f);
        AssertNear(again.initPos + new Vector3(2, 0, 0), again.transform.localPosition);
    }
}
