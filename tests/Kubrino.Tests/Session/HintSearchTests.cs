using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;
using static Kubrino.Tests.Session.SessionRig;

namespace Kubrino.Tests.Session;

/// <summary>The free-block hint on the largest board: found from the board's cells, with no frame spent on ray casts.</summary>
public sealed class HintSearchTests
{
    /// <summary>The shipped 10 x 10 x 10 board.</summary>
    private const int ThousandBlocks = 240;

    private static BlockView? FirstHit(SessionRig rig, Vector2 at) =>
        Physics.Raycast(rig.Cam.ScreenPointToRay(at), out var hit) ? hit.collider!.GetComponentInParent<BlockView>() : null;

    private static Vector2 ScreenOf(SessionRig rig, BlockView b)
    {
        var s = rig.Cam.WorldToScreenPoint(b.transform.position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Steps frame by frame until the hint has come; the most ray casts any one of those frames made.</summary>
    private static long MostCastsInAFrameUntilTheHint(SessionRig rig, int hintsBefore, int frames)
    {
        long most = 0;
        for (int i = 0; i < frames && rig.Manager.HintsShown == hintsBefore; i++)
        {
            long before = Physics.queryCount;
            rig.Step();
            most = Math.Max(most, Physics.queryCount - before);
        }
        Assert.Equal(hintsBefore + 1, rig.Manager.HintsShown);
        return most;
    }

    private static void AssertFreeAndSeen(SessionRig rig, BlockView hinted)
    {
        Assert.True(hinted.gameObject.activeSelf && !hinted.moving);
        Assert.True(hinted.CheckMoveable(), "the hint points at a block that cannot leave");
        var at = ScreenOf(rig, hinted);
        Assert.InRange(at.X, 0f, Screen.width);
        Assert.InRange(at.Y, 0f, Screen.height);
        Assert.Same(hinted, FirstHit(rig, at)); // the player sees it: the tap there reaches it
    }

    [Fact]
    public void On_the_thousand_block_board_the_hint_casts_no_ray_and_points_at_a_free_block_in_sight_each_time()
    {
        using var rig = Shipped();
        rig.Start(ThousandBlocks);
        Assert.Equal(1000, rig.OnBoard.Count);
        // Turned, so that the eye looks along no axis of the grid.
        rig.Host.Drag(OpenSpace, OpenSpace + new Vector2(-140f, 90f), frames: 12);
        rig.StepSeconds(GamePlayManager.HintAfterSeconds - 1f);
        Assert.Equal(0, rig.Manager.HintsShown);

        Assert.Equal(0, MostCastsInAFrameUntilTheHint(rig, 0, 180));
        AssertFreeAndSeen(rig, rig.Manager.HintedBlock!);

        // Every block that leaves starts the wait again; the next hint is as cheap and as sound.
        rig.Tap(rig.Manager.HintedBlock!);
        rig.StepSeconds(GamePlayManager.HintAfterSeconds - 1f);
        Assert.Equal(0, MostCastsInAFrameUntilTheHint(rig, 1, 180));
        AssertFreeAndSeen(rig, rig.Manager.HintedBlock!);
    }

    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(-140f, 90f, 0)]
    [InlineData(210f, -60f, 40)] // turned the other way, with 40 blocks gone
    public void The_board_cells_answer_as_the_ray_casts_do(float dragX, float dragY, int leave)
    {
        using var rig = Shipped();
        rig.Start(ThousandBlocks);
        if (dragX != 0f || dragY != 0f) rig.Host.Drag(OpenSpace, OpenSpace + new Vector2(dragX, dragY), frames: 12);
        for (int i = 0; i < leave; i++)
        {
            var next = rig.OnBoard.First(b => !b.moving && b.CheckMoveable() && FirstHit(rig, ScreenOf(rig, b)) == b);
            rig.Host.Tap(ScreenOf(rig, next));
            rig.Step(2);
            Assert.True(next.moving, "a tap on a free block in sight did not send it off");
        }
        Assert.True(rig.Host.StepUntil(() => rig.OnBoard.All(b => !b.moving), 600), "blocks still flying");
        var cells = new BoardCells();
        Assert.True(cells.Build(rig.Loader.GetBlocks()));
        Assert.Equal(1000 - leave, cells.Count);

        int free = 0, seen = 0;
        foreach (var b in rig.OnBoard)
        {
            bool isFree = cells.IsFree(b);
            Assert.True(isFree == b.CheckMoveable(), $"block {b.data.position}: the cells say free={isFree}, the ray says otherwise");
            free += isFree ? 1 : 0;
            var at = ScreenOf(rig, b);
            bool sees = cells.Sees(b, cells.ToCell(rig.Cam.transform.position));
            Assert.True(sees == (FirstHit(rig, at) == b), $"block {b.data.position}: the cells say seen={sees}, the camera's ray says otherwise");
            seen += sees ? 1 : 0;
        }
        // A full cube shows its outer shell and hides its core.
        Assert.InRange(free, 1, 999);
        Assert.InRange(seen, 50, 600);
    }

    [Theory]
    [InlineData(15)] // no limit
    [InlineData(14)] // timed: its clock waits for the first tap, the hint's does not
    [InlineData(17)] // counted moves
    public void A_level_resumed_at_the_next_launch_gives_its_hint_twenty_seconds_into_play(int level)
    {
        using var rig = new SessionRig(null, LevelConfigAsset.Load());
        rig.Start(level, forceNewLevel: false);
        var free = rig.OnBoard.First(b => !b.moving && b.CheckMoveable() && FirstHit(rig, ScreenOf(rig, b)) == b);
        rig.Host.Tap(ScreenOf(rig, free));
        rig.StepSeconds(3f);
        int left = rig.OnBoard.Count;
        rig.Host.Pause(true);

        rig.Restart();
        rig.StartUp();
        Assert.Equal(level, Player.currentLevel);
        Assert.Equal(left, rig.OnBoard.Count); // resumed, not started afresh
        rig.StepSeconds(GamePlayManager.HintAfterSeconds - 0.5f);
        Assert.Equal(0, rig.Manager.HintsShown);
        rig.StepSeconds(1f);
        Assert.Equal(1, rig.Manager.HintsShown);
        AssertFreeAndSeen(rig, rig.Manager.HintedBlock!);
    }
}
