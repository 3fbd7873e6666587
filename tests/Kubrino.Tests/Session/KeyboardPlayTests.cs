/*
 * Plays one large level with key presses only and checks what they do to the board, camera, focus
 * ring, boosters and pop-ups. A test builds its own ScreensRig through Rig, feeds keys into Input,
 * steps frames so the game reads them, then compares the scene and session with values taken
 * beforehand. Press covers a single frame and Hold a run of frames; both feed the key before the
 * step, since the step is what consumes it. The move limit of 40 set in Rig is the baseline for
 * the move counts asserted throughout.
 */
using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Tests.Screens;

namespace Kubrino.Tests.Session;

/// <summary>Play with the keyboard alone, through the shipped scene: each key reaches the game as the desktop feeds it.</summary>
public sealed class KeyboardPlayTests
{
    private const int BigLevel = 13; // some of the blocks it shows at first are free, some blocked

    /// <summary>
    /// The config has one row, for BigLevel with a limit of 40, so a changed limit here means
    /// changing the 40, 39 and 38 asserted below. The caller owns the rig and disposes it.
    /// </summary>
    private static ScreensRig Rig(int level = BigLevel, GameMode mode = GameMode.LimitMove)
    {
        var rig = new ScreensRig(ScreensRig.Config([ScreensRig.Row(BigLevel, mode, 40)]));
        rig.Play(level);
        return rig;
    }

    /// <summary>
    /// The key goes down for exactly one step. Shift is fed as held, not as pressed, and before
    /// that same step, so the game sees both in one frame.
    /// </summary>
    private static void Press(ScreensRig rig, Key key, bool shift = false)
    {
        Input.FeedKeyDown(key);
        if (shift) Input.FeedKeyHeld(Key.Shift);
        rig.Step();
    }

    /// <summary>
    /// The held state is fed again before each frame, so the key counts as held for exactly the
    /// given number of frames.
    /// </summary>
    private static void Hold(ScreensRig rig, Key key, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.FeedKeyHeld(key);
            rig.Step();
        }
    }

    /// <summary>
    /// Looked up afresh on each call; the indexer throws if the scene has no ring.
    /// </summary>
    private static FocusRing Ring(ScreensRig rig) => rig.Scene.Root.GetComponentsInChildren<FocusRing>()[0];

    private static Transform Board(ScreensRig rig) => rig.Scene.Loader.root!;

    [Theory]
    [InlineData(Key.Left, -1f, 0f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.Right, 1f, 0f)]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Down, 0f, -1f)]
    [InlineData(Key.S, 0f, -1f)]
    public void A_held_turn_key_turns_the_board_as_a_drag_the_same_way_does(Key key, float dx, float dy)
    {
        using var rig = Rig();
        var start = Board(rig).rotation;
        // Turning must be free, so the move count is kept to compare after both the key turn and
        // the drag.
        int moves = rig.Session.moveCount;
        Hold(rig, key, 30); // half a second: 150 pixels of drag
        var byKeys = Board(rig).rotation;

        // The drag has to begin from the same orientation as the key turn, or the two results
        // could not be compared.
        Board(rig).rotation = start;
        var from = new Vector2(270f, 520f);
        // For Key.Left the direction is (-1, 0), so the pointer goes from (270, 520) to (120,
        // 520), spread over the same 30 frames as the hold.
        rig.Host.Drag(from, from + new Vector2(dx, dy) * 150f, frames: 30);
        var byDrag = Board(rig).rotation;

        // About 60 degrees for 150 pixels, or 0.4 degrees a pixel. This check also rules out the
        // case where neither input turns the board, which the next one alone would pass.
        Assert.InRange(Quaternion.Angle(start, byKeys), 55f, 65f);
        Assert.InRange(Quaternion.Angle(byKeys, byDrag), 0f, 1.5f);
        Assert.Equal(moves, rig.Session.moveCount);
    }

    [Theory]
    [InlineData(Key.Plus, -2.5f)]
    [InlineData(Key.Minus, 2.5f)]
    public void Plus_and_minus_zoom_a_wheel_notch(Key key, float fovChange)
    {
        using var rig = Rig();
        var cam = rig.Scene.Camera;
        float before = cam.fieldOfView;
        var steps = new List<float>();
        CameraControl.OnZoom.Add(steps.Add);
        Press(rig, key);
        Assert.Equal(before + fovChange, cam.fieldOfView, 3);
        // The reported step has the opposite sign to the change in field of view: Plus narrows it
        // by 2.5 and reports +2.5. Assert.Single also proves that one press raises one zoom event.
        Assert.Equal(-fovChange, Assert.Single(steps), 3);
    }

    [Fact]
    public void Tab_walks_the_visible_blocks_from_the_centre_and_the_ring_follows_its_block_as_the_board_turns()
    {
        using var rig = Rig();
        var ring = Ring(rig);
        Assert.Null(ring.focused);
        Assert.False(ring.frame!.gameObject.activeInHierarchy);

        // The order is read before any Tab and holds for the four Tab presses that follow, because
        // the board does not turn until later. At least three blocks are needed, as the walk goes
        // as far as order[2].
        var order = ring.VisibleBlocks();
        Assert.True(order.Count >= 3, $"only {order.Count} blocks show");
        Assert.True(order.Count < rig.Scene.Loader.GetBlocks().Count(b => b.gameObject.activeSelf), "hidden blocks count as visible");
        Press(rig, Key.Tab);
        Assert.Same(order[0], ring.focused);
        Assert.True(ring.frame.gameObject.activeInHierarchy);
        // The first is the nearest the board's centre on screen.
        var centre = rig.Scene.Camera.WorldToScreenPoint(Board(rig).position);
        // Distance is measured on the screen, not in the world, so a block deep behind the centre
        // still counts as near. The 1e-3 allowance below absorbs rounding between blocks that are
        // equally far.
        float Dist(BlockView b) => Vector2.Distance(Flat(rig.Scene.Camera.WorldToScreenPoint(b.block!.position)), Flat(centre));
        Assert.All(order, b => Assert.True(Dist(order[0]) <= Dist(b) + 1e-3f));

        Press(rig, Key.Tab);
        Assert.Same(order[1], ring.focused);
        Press(rig, Key.Tab);
        Assert.Same(order[2], ring.focused);
        // Shift steps backwards: from order[2] to order[1].
        Press(rig, Key.Tab, shift: true);
        Assert.Same(order[1], ring.focused);

        var focused = ring.focused!;
        // The board turns for 20 frames, then one frame runs without the key. Focus must stay on
        // the same block object even though its place on screen has changed.
        Hold(rig, Key.Right, 20);
        rig.Step();
        Assert.Same(focused, ring.focused);
        // The frame is matched to the view's inner block transform in both position and rotation,
        // so it has to follow the turned cube and not merely sit over it.
        Assert.InRange(Vector3.Distance(ring.frame.transform.position, focused.block!.position), 0f, 1e-4f);
        Assert.InRange(Quaternion.Angle(focused.block.rotation, ring.frame.transform.rotation), 0f, 0.01f);
        // Turned, the board shows other blocks in another order, and the next step takes it.
        var turned = ring.VisibleBlocks();
        Press(rig, Key.Tab);
        // Only membership in the new list is checked, since the focused block may now stand
        // anywhere in that order.
        Assert.Contains(ring.focused!, turned);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_space_taps_the_focused_block_through_the_tap_rule(Key key)
    {
        using var rig = Rig();
        var ring = Ring(rig);
        Press(rig, key); // the first press shows the ring
        Assert.NotNull(ring.focused);
        // Showing the ring must not tap as well, so the full 40 moves are still there.
        Assert.Equal(40, rig.Session.moveCount);

        BlockView? blocked = null, free = null;
        // Walks the ring until it has met one block that can leave and one that cannot, keeping
        // the first of each. The second test inside the loop stops the walk as soon as both are
        // known, and 40 steps bound it.
        for (int i = 0; i < 40 && (blocked == null || free == null); i++)
        {
            if (ring.focused!.CheckMoveable()) free ??= ring.focused;
            else blocked ??= ring.focused;
            if (blocked == null || free == null) Press(rig, Key.Tab);
        }
        Assert.NotNull(blocked);
        Assert.NotNull(free);

        // The two walks back to a remembered block have no step limit; they rely on Tab coming
        // round to it again, which is why the board is not turned in this test.
        int blocks = rig.Session.blockAmount;
        while (ring.focused != blocked) Press(rig, Key.Tab);
        Press(rig, key);
        rig.StepSeconds(1f);
        Assert.Equal(39, rig.Session.moveCount); // a bump costs a move, as a click's does
        Assert.Equal(blocks, rig.Session.blockAmount);
        Assert.True(blocked!.gameObject.activeSelf);

        while (ring.focused != free) Press(rig, Key.Tab);
        Press(rig, key);
        // Checked in the frame of the press: the count drops when the tap is accepted, not when
        // the block has finished leaving. Moves go 40, 39 for the bump, 38 for this tap.
        Assert.Equal(blocks - 1, rig.Session.blockAmount);
        Assert.Equal(38, rig.Session.moveCount);
        // The ring goes on to a block still there.
        Assert.NotNull(ring.focused);
        Assert.NotSame(free, ring.focused);
        rig.StepSeconds(2f);
        Assert.DoesNotContain(free!, ring.VisibleBlocks());
    }

    [Fact]
    public void B_arms_the_bomb_and_enter_drops_it_on_the_focused_block()
    {
        using var rig = Rig();
        var ring = Ring(rig);
        int free = ScreensRig.Player.curentBoosterBomb;
        Press(rig, Key.B);
        Assert.True(rig.Session.BoomArmed);
        // The bomb is spent on arming, before it has been dropped anywhere.
        Assert.Equal(free - 1, ScreensRig.Player.curentBoosterBomb);

        // Aim at the visible block furthest from the centre, which a random fall would seldom pick.
        var aim = ring.VisibleBlocks().Last();
        while (ring.focused != aim) Press(rig, Key.Tab);
        // Kept before the drop, because the blast may move the block away from where the bomb was
        // aimed.
        var at = aim.transform.position;
        int blocks = rig.Session.blockAmount;
        Press(rig, Key.Enter);
        Assert.False(rig.Session.BoomArmed);
        rig.StepSeconds(1.5f);
        Assert.InRange(Vector3.Distance(rig.Session.boomFx!.transform.position, at), 0f, 0.01f);
        // The block may be gone or still on its way out; only standing untouched on the board
        // fails.
        Assert.False(aim.gameObject.activeSelf && !aim.moving);
        Assert.True(rig.Session.blockAmount < blocks);
        Assert.Equal(40, rig.Session.moveCount); // the bomb costs no move
    }

    [Fact]
    public void Digits_press_the_shown_boosters_left_to_right()
    {
        using var rig = Rig();
        var pressed = new List<string>();
        // These handlers are added beside the game's own, so a digit is recorded and its booster
        // still takes effect.
        foreach (var name in new[] { "BoomBooster", "TimeBooster", "MoveBooster" })
            ScreensRig.ButtonOf(rig.Hud, name).onClick += () => pressed.Add(name);
        Assert.True(ScreensRig.Shown(ScreensRig.ButtonOf(rig.Hud, "BoomBooster")));
        Assert.True(ScreensRig.Shown(ScreensRig.ButtonOf(rig.Hud, "MoveBooster")));
        Assert.False(ScreensRig.Shown(ScreensRig.ButtonOf(rig.Hud, "TimeBooster")));

        // Digits count only the boosters that show. With the time booster hidden in a move-limited
        // level, 2 means the move booster.
        Press(rig, Key.Digit2);
        Assert.Equal(["MoveBooster"], pressed);
        Assert.True(rig.Session.moveCount > 40);
        Press(rig, Key.Digit3); // no third button shows in this level
        Press(rig, Key.Digit1);
        Assert.Equal(["MoveBooster", "BoomBooster"], pressed);
        Assert.True(rig.Session.BoomArmed);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("ad")]
    [InlineData("won")]
    public void Over_a_pop_up_an_ad_or_a_result_the_play_keys_do_nothing(string cover)
    {
        using var rig = Rig();
        // Gives the ring a block first, so the test can tell a focus that is kept from one that
        // never existed.
        Press(rig, Key.Tab);
        var focused = Ring(rig).focused;
        switch (cover)
        {
            case "pause": rig.Click(ScreensRig.ButtonOf(rig.Hud, "PauseButton")); rig.StepSeconds(0.8f); break;
            case "ad": rig.Host.Pause(true); rig.Step(); break;
            default: rig.Session.Win(true); rig.Step(); break;
        }
        // The baseline is read after the cover is up, so whatever the cover itself changed is not
        // blamed on the keys.
        var rotation = Board(rig).rotation;
        float fov = rig.Scene.Camera.fieldOfView;
        int blocks = rig.Session.blockAmount, moves = rig.Session.moveCount, bombs = ScreensRig.Player.curentBoosterBomb;

        Hold(rig, Key.Left, 10);
        foreach (var key in new[] { Key.Plus, Key.Tab, Key.Space, Key.B, Key.Digit1, Key.Digit2 }) Press(rig, key);
        // Enter is left out over the pause pop-up because there it has a job: it presses the main
        // button and would close the cover.
        if (cover != "pause") Press(rig, Key.Enter);
        rig.StepSeconds(0.5f);

        Assert.Equal(rotation, Board(rig).rotation);
        Assert.Equal(fov, rig.Scene.Camera.fieldOfView);
        Assert.Equal(blocks, rig.Session.blockAmount);
        Assert.Equal(bombs, ScreensRig.Player.curentBoosterBomb);
        Assert.False(rig.Session.BoomArmed);
        // The focus is remembered under the cover while its frame is hidden.
        Assert.Same(focused, Ring(rig).focused);
        Assert.False(Ring(rig).frame!.gameObject.activeInHierarchy);
        if (cover != "won") Assert.Equal(moves, rig.Session.moveCount);
    }

    [Fact]
    public void Enter_presses_the_main_button_of_the_pop_up_on_top()
    {
        using var rig = Rig();
        rig.Click(ScreensRig.ButtonOf(rig.Hud, "PauseButton"));
        rig.StepSeconds(0.8f);
        Assert.True(ScreensRig.Shown(rig.Ui.settingScreen!));
        Press(rig, Key.Enter);
        rig.StepSeconds(0.8f);
        Assert.False(ScreensRig.Shown(rig.Ui.settingScreen!));
        Assert.True(rig.Session.IsPlaying);
        // Enter closed the pop-up and nothing else: no ring, no tap.
        Assert.Null(Ring(rig).focused);
        Assert.Equal(40, rig.Session.moveCount);

        rig.Session.Lose();
        rig.StepSeconds(2f);
        Assert.True(ScreensRig.Shown(rig.Ui.loseScreen!));
        // Before the retry shows, Enter starts no revive video either.
        Press(rig, Key.Enter);
        // Half a second later the lose screen must still stand, so the early press was dropped,
        // not saved up for when the retry appears.
        rig.StepSeconds(0.5f);
        Assert.True(ScreensRig.Shown(rig.Ui.loseScreen!));
        rig.StepSeconds(UILoseScreen.RetryDelaySeconds);
        Press(rig, Key.Enter);
        rig.StepSeconds(1f);
        rig.WaitReady();
        // Retry, not the revive video: a fresh level in play.
        Assert.False(ScreensRig.Shown(rig.Ui.loseScreen!));
        Assert.True(rig.Session.IsPlaying);
        Assert.Equal(40, rig.Session.moveCount);
        // Full moves together with a revive count of zero tell a restarted level from a continued
        // one.
        Assert.Equal(0, rig.Session.reviveCount);
    }
}
