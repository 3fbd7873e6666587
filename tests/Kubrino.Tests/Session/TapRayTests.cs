using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;
using static Kubrino.Tests.Session.SessionRig;

namespace Kubrino.Tests.Session;

/// <summary>
/// The tap's two rays on the shipped 1,000-block board, with the colliders' kept boxes and with
/// the exact test over every collider: the same hits, so the same tap rule, while blocks fly
/// off, slide with their place-holders holding their cells, the board turns, and a restart deals
/// the pooled blocks out again.
/// </summary>
public sealed class TapRayTests
{
    private const int ThousandBlocks = 240;

    private readonly record struct Seen(bool found, Collider? collider, float distance, Vector3 point, Vector3 normal);

    private static Seen Cast(Ray ray)
    {
        bool found = Physics.Raycast(ray, out var hit);
        return new Seen(found, hit.collider, hit.distance, hit.point, hit.normal);
    }

    /// <summary>For every block on the board: what its own path's ray and the eye's ray through it meet, both ways; and how often the tap rule read a place-holder or a moving block.</summary>
    private static (int placeHolders, int moving) AssertSameForEveryBlock(SessionRig rig, HashSet<TapOutcome> outcomes)
    {
        int placeHolders = 0, moving = 0;
        foreach (var b in rig.OnBoard)
        {
            var path = new Ray(b.transform.position, b.RaycastDirection(b.dir));
            var eye = rig.Cam.ScreenPointToRay(ScreenOf(rig, b));
            Physics.keptBounds = false;
            var (pathExact, eyeExact, freeExact) = (Cast(path), Cast(eye), b.CheckMoveable());
            Physics.keptBounds = true;
            var (pathKept, eyeKept, freeKept) = (Cast(path), Cast(eye), b.CheckMoveable());
            Assert.Equal(pathExact, pathKept);
            Assert.Equal(eyeExact, eyeKept);
            Assert.Equal(freeExact, freeKept);

            float? d = pathKept.found ? Vector3.Distance(b.transform.position, pathKept.point) : null;
            bool placeHolder = pathKept.found && pathKept.collider!.CompareTag(BlockTemplate.TempBoxTag);
            bool hitMoving = pathKept.collider?.transform.parent?.GetComponent<BlockView>() is { moving: true };
            outcomes.Add(BlockView.DecideTap(b.moving, b.useBubbleBlock, d, placeHolder, hitMoving));
            if (placeHolder) placeHolders++;
            if (hitMoving) moving++;

            // A moving block's cell (a nudge's block, or a slide's place-holder) as its
            // neighbours' rays meet it, whichever way they point.
            if (!b.moving) continue;
            var board = rig.Loader.root!;
            foreach (var axis in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
            {
                var toCell = new Ray(board.TransformPoint(b.initPos + axis), board.TransformDirection(-axis));
                Physics.keptBounds = false;
                var exact = Cast(toCell);
                Physics.keptBounds = true;
                var kept = Cast(toCell);
                Assert.Equal(exact, kept);
                if (kept.collider == b.tempboxCollider) placeHolders++;
                if (kept.collider == b.boxCollider) moving++;
            }
        }
        return (placeHolders, moving);
    }

    private static Vector2 ScreenOf(SessionRig rig, BlockView b)
    {
        var s = rig.Cam.WorldToScreenPoint(b.transform.position);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void Every_block_s_tap_rays_meet_what_the_exact_test_meets_through_a_game_of_taps_slides_and_turns()
    {
        using var rig = Shipped();
        rig.Start(ThousandBlocks);
        var outcomes = new HashSet<TapOutcome>();
        int placeHolders = 0, moving = 0;
        void Check()
        {
            var (p, m) = AssertSameForEveryBlock(rig, outcomes);
            placeHolders += p;
            moving += m;
        }

        Check();
        rig.Host.Drag(OpenSpace, OpenSpace + new Vector2(-140f, 90f), frames: 12);
        Check();
        // Holes in the board, so that blocked blocks have room to slide before their blockers.
        for (int i = 0; i < 12; i++) Assert.True(rig.Manager.TapBlock(rig.Free()));
        rig.StepSeconds(3f);
        for (int round = 0; round < 2; round++)
        {
            // A free tap, then a blocked one with a gap before its blocker, checked while the
            // flight and the slide are under way (the slide's place-holder holding its cell).
            rig.Tap(rig.OnBoard.First(b => !b.moving && b.CheckMoveable() && SeenAt(rig, b)));
            // (Picked anywhere on the board, so tapped as the keyboard taps a block.)
            var slider = rig.OnBoard.First(b => !b.moving && GapBeforeBlocker(b) > 1f);
            Assert.False(rig.Manager.TapBlock(slider));
            Assert.True(slider.tempboxCollider!.enabled);
            // And a nudge: face to face with its blocker, it moves with its collider on.
            var nudged = rig.OnBoard.First(b => !b.moving && !b.CheckMoveable() && GapBeforeBlocker(b) < 0.505f);
            Assert.False(rig.Manager.TapBlock(nudged));
            Assert.True(nudged.moving && nudged.boxCollider!.enabled);
            Check();
            // The board turned while the place-holder holds the slider's cell under it.
            rig.Manager.TurnBoard(new Vector2(30f, 20f));
            Assert.True(slider.tempboxCollider.enabled);
            Check();
            rig.Step(6);
            Check();
            rig.Host.Drag(OpenSpace, OpenSpace + new Vector2(60f, -40f), frames: 6);
            rig.StepSeconds(1.5f);
            Check();
        }
        // The level again: the pool hands the same blocks out to other cells.
        rig.Start(ThousandBlocks);
        Check();
        // The game reached the cases the kept boxes must not change: a place-holder in a cell, a
        // block in motion, and each kind of tap.
        Assert.True(placeHolders > 0, "no ray met a place-holder");
        Assert.True(moving > 0, "no ray met a moving block");
        Assert.Contains(TapOutcome.FlyOff, outcomes);
        Assert.Contains(TapOutcome.Nudge, outcomes);
        Assert.Contains(TapOutcome.SlideAndKnock, outcomes);
        Assert.Contains(TapOutcome.Ignored, outcomes);
    }

    private static float GapBeforeBlocker(BlockView b) =>
        Physics.Raycast(b.transform.position, b.RaycastDirection(b.dir), out var hit) ? hit.distance : 0f;

    private static bool SeenAt(SessionRig rig, BlockView b)
    {
        var at = ScreenOf(rig, b);
        return Physics.Raycast(rig.Cam.ScreenPointToRay(at), out var hit) && hit.collider!.GetComponentInParent<BlockView>() == b;
    }
}
