/*
 * Plays tutorial levels on a SessionRig and judges each tutorial from outside, by the interface's
 * draw list, the flags on the session's manager and the analytics journal. The usual path is to
 * start a level, step just past the prompt's delay, make the gesture that should end it, then
 * check that the prompt is gone and whether a completion was logged. Drawn carries the visual
 * checks and Texts reads captions through it, while Seen and PointedAt cast camera rays to tie a
 * screen point to a block. Prompts needs a rig whose scene is already running, so it is read after
 * Start or StartUp.
 */
using System.Numerics;
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;
using Kubrino.Platform.UI;
using Kubrino.Tests.Services.Analytics;
using static Kubrino.Tests.Session.SessionPlayTests;
using static Kubrino.Tests.Session.SessionRig;

namespace Kubrino.Tests.Session;

/// <summary>
/// The tutorials as a new player meets them in the shipped game: which prompt the interface draws
/// when, where it points, and what ends it.
/// </summary>
public sealed class SessionTutorialTests
{
    private static TutorialPrompts Prompts(SessionRig rig) => rig.Scene.Ui.tutorial!;

    /// <summary>What the interface draws of <paramref name="prompt"/> this frame (visible items only).</summary>
    private static List<UiDrawItem> Drawn(Component prompt)
    {
        // A new list is built on every call, so the result is a snapshot: call again after a step,
        // tap or click instead of keeping it.
        var list = new UiDrawList();
        list.Build();
        // An item's alpha is multiplied by its colour's, so zero in either drops it, unless it is
        // an Image with an outline, which stays whatever the product. The second filter keeps the
        // prompt's own graphic and those below it.
        return list.items.Where(i => i.alpha * i.graphic.color.a > 0f || i.graphic is Image { outlineWidth: > 0f })
            .Where(i => i.graphic.transform == prompt.transform || i.graphic.transform.IsChildOf(prompt.transform)).ToList();
    }

    /// <summary>
    /// Captions come through Drawn, so a faded-out text is missing here even if its object is still
    /// active.
    /// </summary>
    private static List<string> Texts(Component prompt) => Drawn(prompt).Select(i => i.graphic).OfType<Text>().Select(t => t.text).ToList();

    /// <summary>The screen point a prompt is centred on.</summary>
    private static Vector2 Spot(Component prompt) => prompt.GetComponent<RectTransform>()!.GetScreenRect().center;

    /// <summary>
    /// Drops the depth, so that distances between fingers are measured in the plane of the
    /// interface.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Null when no completion was logged. SingleOrDefault throws on two, so each use also checks
    /// that a tutorial is not reported complete twice.
    /// </summary>
    private static string? Finished() => Journal.Firebase("tutorial_complete").SingleOrDefault()?.Parameter("placement")?.Value as string;

    [Fact]
    public void The_shipped_scene_gives_every_prompt_and_the_prompts_draw_without_taking_the_pointer()
    {
        using var rig = new SessionRig(null, null);
        rig.StartUp();
        var control = rig.Scene.Tutorial;
        // Every prompt field the component has, so a new one cannot be left out of the wiring.
        var fields = typeof(TutorialControl).GetFields().Where(f => f.FieldType == typeof(GameObject)).Select(f => f.Name).ToList();
        // Sorting both sides leaves the order of the wiring free, while a missing, extra or
        // doubled name still fails. GetFields without flags returns public fields, so a prompt
        // held in a private field would not be noticed here.
        Assert.Equal(fields.OrderBy(n => n), control.Prompts.Select(p => p.name).OrderBy(n => n));
        foreach (var (name, prompt) in control.Prompts)
        {
            Assert.True(prompt != null, $"the game scene gives TutorialControl no {name} prompt");
            Assert.False(prompt!.activeSelf, $"the {name} prompt is up before its tutorial");
        }
        Assert.NotNull(control.gameplayScreen);
        Assert.DoesNotContain(rig.Errors, e => e.StartsWith("TutorialControl", StringComparison.Ordinal));

        // The prompts are switched on by hand, all together, because no single level shows them
        // all.
        foreach (var (_, prompt) in control.Prompts) prompt!.SetActive(true);
        // The tap hand needs a block to point at, which a level would normally give it.
        control.hand!.GetComponent<TutorialHand>()!.Follow(rig.Free());
        rig.Step();
        var p = Prompts(rig);
        // A null text means that no caption is looked for under that prompt; the tap prompt's
        // caption is a separate component, checked after the loop.
        var expected = new (TutorialPrompt prompt, string? text)[]
        {
            (p.tap, null), (p.rotate, GameTexts.TutorialRotate), (p.zoom, GameTexts.TutorialZoom), (p.boomPress, GameTexts.TutorialBoomPress),
            (p.boomDrag, GameTexts.TutorialBoomDrag), (p.moves, GameTexts.TutorialMoves), (p.time, GameTexts.TutorialTime),
        };
        // A level build stops every tween: a prompt up at the time keeps moving all the same.
        Kubrino.Platform.Tweening.Tweens.KillAll();
        rig.Step();
        // Phases are read one step after the tweens were killed, so a change over the next 0.3
        // seconds cannot come from a tween that was running before.
        var phases = expected.ToDictionary(e => e.prompt, e => e.prompt.phase);
        rig.StepSeconds(0.3f);
        foreach (var (prompt, text) in expected)
        {
            Assert.True(prompt.phase != phases[prompt], $"{prompt.name} does not animate");
            var drawn = Drawn(prompt);
            Assert.True(drawn.Count > 0, $"{prompt.name} draws nothing");
            Assert.DoesNotContain(drawn, i => i.hittable);
            if (text != null) Assert.Contains(text, Texts(prompt));
        }
        Assert.Contains(GameTexts.TutorialTap, Texts(p.tapCaption.transform));
        // The player acts through the prompts: a tap in the middle of the screen reaches no prompt.
        var hit = EventSystem.Raycast(new Vector2(270f, 480f));
        // Hitting nothing passes, and so does hitting something else. The test is made against the
        // tap prompt's parent, so whatever sits beside the tap prompt is covered too.
        Assert.True(hit == null || !hit.transform.IsChildOf(p.tap.transform.parent!));
    }

    [Fact]
    public void Level_four_shows_the_rotate_prompt_half_a_second_after_the_board_is_ready_and_an_81_degree_turn_hides_it()
    {
        using var rig = Shipped(services: true);
        rig.Start(4);
        var rotate = Prompts(rig).rotate;
        // 0.45 and then 0.1 seconds put the checks at 0.45 and 0.55, on either side of the
        // half-second delay.
        rig.StepSeconds(0.45f);
        Assert.Empty(Drawn(rotate));
        rig.StepSeconds(0.1f);
        Assert.Contains(GameTexts.TutorialRotate, Texts(rotate));

        // The finger sweeps along its track.
        float x = rotate.finger!.localPosition.X;
        rig.StepSeconds(0.5f);
        Assert.True(MathF.Abs(rotate.finger.localPosition.X - x) > 50f, "the swipe does not move");

        // 200 pixels for 80 degrees is 0.4 degrees a pixel. The limit itself must not end the
        // tutorial, so the prompt is still expected here.
        rig.Host.Drag(OpenSpace, OpenSpace + new Vector2(200f, 0f)); // exactly 80 degrees
        Assert.NotEmpty(Drawn(rotate));
        Assert.Null(Finished());
        // Three more pixels add 1.2 degrees, 81.2 in total. The second drag is far too short
        // alone, so this also proves that the turn adds up over separate drags.
        rig.Host.Drag(OpenSpace, OpenSpace + new Vector2(3f, 0f));
        Assert.Empty(Drawn(rotate));
        Assert.False(rig.Manager.tutRotateCube || rig.Manager.IsTutorialLevel());
        Assert.Equal("tutorial_4", Finished());
    }

    [Theory]
    [InlineData(4)] // rotate
    [InlineData(5)] // zoom
    [InlineData(6)] // bomb
    [InlineData(11)] // extra moves
    public void A_fly_off_skips_a_special_tutorial_without_counting_it_as_completed(int level)
    {
        using var rig = Shipped(services: true);
        rig.Start(level);
        rig.StepSeconds(0.55f);
        // Proves that the tutorial had begun; without it, the missing completion below would mean
        // nothing.
        Assert.Equal("tutorial_" + level, Journal.Firebase("tutorial_begin").Single().Parameter("placement")?.Value);

        rig.Tap(rig.Free());

        var p = Prompts(rig);
        // Holds the prompts of all four levels, the bomb's second stage and the tap hand, so that
        // skipping one prompt cannot bring up another unnoticed.
        var prompts = new Component[] { p.rotate, p.zoom, p.boomPress, p.boomDrag, p.moves, p.tap };
        Assert.All(prompts, prompt => Assert.Empty(Drawn(prompt)));
        Assert.False(rig.Manager.IsTutorialLevel());
        Assert.Null(Finished());
        // Longer than the half-second delay and the hand's one-second wait, so a prompt that was
        // merely postponed would show by now.
        rig.StepSeconds(1.5f);
        Assert.All(prompts, prompt => Assert.Empty(Drawn(prompt)));
        // Clearing the rest of the board finishes nothing either.
        while (rig.Manager.blockAmount > 0 && rig.OnBoard.FirstOrDefault(b => !b.moving && b.CheckMoveable() && Seen(rig, b)) is { } next)
        {
            // The loop takes blocks that are at rest, free and visible to the camera, and stops
            // when the board is empty or no such block is left.
            rig.Tap(next);
            rig.StepSeconds(0.3f);
        }
        // Reads the events directly: Finished would also give null for a completion logged without
        // a placement.
        Assert.Empty(Journal.Firebase("tutorial_complete"));
    }

    [Fact]
    public void Level_five_shows_the_pinch_and_the_wheel_and_more_than_two_degrees_of_zoom_hides_them()
    {
        using var rig = Shipped(services: true);
        rig.Start(5);
        var zoom = Prompts(rig).zoom;
        rig.StepSeconds(0.55f);
        var caption = Assert.Single(Texts(zoom));
        Assert.Contains("wheel", caption);
        // Measured before the half-second wait, as the starting gap that the opening pinch must
        // exceed by 40 units.
        float spread = Vector2.Distance(Flat(zoom.fingerA!.localPosition), Flat(zoom.fingerB!.localPosition));
        rig.StepSeconds(0.5f);
        Assert.True(Vector2.Distance(Flat(zoom.fingerA.localPosition), Flat(zoom.fingerB.localPosition)) > spread + 40f, "the pinch does not open");

        // Two fingers spreading by 60 pixels a frame: 0.6 degrees of zoom each.
        Vector2 a = new(200f, 400f), b = new(340f, 560f), step = Vector2.Normalize(b - a) * 30f;
        rig.Host.TouchDown(0, a);
        rig.Host.TouchDown(1, b);
        // A step with both fingers down and still, so that the spread is counted from their
        // starting distance.
        rig.Step();
        for (int i = 1; i <= 3; i++)
        {
            rig.Host.TouchMove(0, a - step * i);
            rig.Host.TouchMove(1, b + step * i);
            rig.Step();
        }
        // Three moves make 3 × 0.6 = 1.8 degrees, still under the limit of two.
        Assert.NotEmpty(Drawn(zoom));
        // The fourth move brings the zoom to 2.4 degrees. The fingers are then lifted where they
        // stand, so the release adds no spread.
        rig.Host.TouchMove(0, a - step * 4);
        rig.Host.TouchMove(1, b + step * 4);
        rig.Step();
        rig.Host.TouchUp(0, a - step * 4);
        rig.Host.TouchUp(1, b + step * 4);
        rig.Step();

        Assert.Empty(Drawn(zoom));
        Assert.False(rig.Manager.tutZoom);
        // OnZoom is reached through the type and not through this rig, so the manager must take
        // its listener off when the tutorial ends or it would go on hearing later zooms.
        Assert.DoesNotContain(CameraControl.OnZoom, l => ReferenceEquals(l.Target, rig.Manager));
        Assert.Equal("tutorial_5", Finished());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_hand_points_at_a_free_block_follows_the_turning_board_and_moves_on_a_second_after_each_removal(int level)
    {
        using var rig = Shipped(services: true);
        rig.Start(level);
        var tap = Prompts(rig).tap;
        var hand = rig.Scene.Tutorial.hand!.GetComponent<TutorialHand>()!;
        rig.StepSeconds(0.55f);
        var first = PointedAt(rig, tap, hand);
        Assert.Contains(GameTexts.TutorialTap, Texts(Prompts(rig).tapCaption.transform));

        var before = Spot(tap);
        rig.Host.Drag(OpenSpace, OpenSpace + new Vector2(60f, 30f));
        // The prompt must move on the screen while its block stays the same: the hand follows the
        // block, not a fixed point.
        Assert.True(Vector2.Distance(before, Spot(tap)) > 5f, "the hand stays put while the board turns");
        Assert.Same(first, PointedAt(rig, tap, hand));

        while (rig.Manager.blockAmount > 0)
        {
            var block = PointedAt(rig, tap, hand);
            rig.Tap(block);
            // After the last block there is nothing left to point at, so the checks for the next
            // target would fail.
            if (rig.Manager.blockAmount == 0) break;
            Assert.Empty(Drawn(tap));
            // The checks fall at 0.95 and 1.05 seconds after the removal, on either side of the
            // one-second wait.
            rig.StepSeconds(0.95f);
            Assert.Empty(Drawn(tap));
            rig.StepSeconds(0.1f);
            Assert.NotSame(block, PointedAt(rig, tap, hand));
        }
        Assert.Equal("tutorial_" + level, Finished());
    }

    /// <summary>
    /// A block without a visible point gives false. Otherwise the ray through that point must meet
    /// this block first; the collider may sit on a child, hence the search up through its parents.
    /// </summary>
    private static bool Seen(SessionRig rig, BlockView block) => TutorialHand.VisiblePoint(block, rig.Cam) is { } p
        && Physics.Raycast(rig.Cam.ScreenPointToRay(p), out var hit) && hit.collider!.GetComponentInParent<BlockView>() == block;

    /// <summary>The block the hand points at: drawn, on a block that can leave, which the camera sees under the fingertip.</summary>
    private static BlockView PointedAt(SessionRig rig, TapPrompt tap, TutorialHand hand)
    {
        Assert.NotEmpty(Drawn(tap));
        var block = hand.block;
        Assert.NotNull(block);
        Assert.True(block!.gameObject.activeSelf && !block.moving && block.CheckMoveable(), "the hand points at a block that cannot leave");
        // The ray starts from where the prompt is drawn, not from the block, so a hand that has
        // the right target but is drawn elsewhere fails.
        Assert.True(Physics.Raycast(rig.Cam.ScreenPointToRay(Spot(tap)), out var hit), "nothing under the fingertip");
        Assert.Same(block, hit.collider!.GetComponentInParent<BlockView>());
        return block;
    }

    [Fact]
    public void The_bomb_prompt_points_at_its_button_then_at_the_drag_and_ends_on_the_pick_up()
    {
        using var rig = Shipped(services: true);
        rig.Start(6);
        rig.StepSeconds(0.55f);
        var p = Prompts(rig);
        var hud = rig.Scene.Ui.hud;
        Assert.Contains(GameTexts.TutorialBoomPress, Texts(p.boomPress));
        Assert.True(Vector2.Distance(Spot(p.boomPress), hud.boomCG!.GetComponent<RectTransform>()!.GetScreenRect().center) < 1f);

        rig.Click(hud.boomCG.GetComponent<Button>()!);
        Assert.Empty(Drawn(p.boomPress));
        Assert.Contains(GameTexts.TutorialBoomDrag, Texts(p.boomDrag));
        rig.Step();
        var bomb = rig.Manager.boomAnim!.transform;
        // The bomb is projected by the HUD camera and the board by the play camera; using one
        // camera for both would give wrong screen points.
        var home = rig.Scene.HudCamera.WorldToScreenPoint(bomb.position);
        var board = rig.Cam.WorldToScreenPoint(rig.Manager.targetTransform!.position);
        // Path is in layout units, and the scale factor turns it into the screen pixels that the
        // cameras return.
        float k = UiLayout.ScaleFactor(p.boomDrag.transform);
        var (from, to) = p.boomDrag.Path;
        Assert.True(Vector2.Distance(from * k, new Vector2(home.X, home.Y)) < 1f, "the drag does not start at the bomb");
        Assert.True(Vector2.Distance(to * k, new Vector2(board.X, board.Y)) < 1f, "the drag does not end on the board");

        // The finger goes down and does not move: picking the bomb up is enough to complete the
        // tutorial, without a drop.
        rig.Host.TouchDown(0, new Vector2(home.X, home.Y));
        rig.Step();
        Assert.True(rig.Manager.selectingBoom);
        Assert.Empty(Drawn(p.boomDrag));
        Assert.Empty(Drawn(p.boomPress));
        Assert.False(rig.Manager.tutBoosterBoom || rig.Manager.IsTutorialLevel());
        Assert.Equal("tutorial_6", Finished());
    }

    [Fact]
    public void The_moves_prompt_sits_on_its_button_in_level_eleven_and_using_the_booster_ends_it()
    {
        using var rig = Shipped(services: true);
        rig.Start(11);
        rig.StepSeconds(0.55f);
        var moves = Prompts(rig).moves;
        var hud = rig.Scene.Ui.hud;
        Assert.Contains(GameTexts.TutorialMoves, Texts(moves));
        Assert.True(Vector2.Distance(Spot(moves), hud.moveCG!.GetComponent<RectTransform>()!.GetScreenRect().center) < 1f);
        int left = rig.Manager.moveCount;

        rig.Click(hud.moveCG.GetComponent<Button>()!);

        Assert.Empty(Drawn(moves));
        // Any gain will do here; the exact amount is held by the session rules tests.
        Assert.True(rig.Manager.moveCount > left);
        Assert.False(rig.Manager.tutBoosterMove);
        Assert.Equal("tutorial_11", Finished());
    }

    [Fact]
    public void Reached_from_level_ten_through_the_win_card_and_the_announcement_level_eleven_shows_the_moves_prompt_through_bouncing_moves()
    {
        using var rig = Shipped(services: true);
        rig.Start(10);
        var ui = rig.Scene.Ui.manager;
        // Wins level ten without playing it, since the way from the win card to level eleven is
        // what matters.
        rig.Manager.TestWin();
        Assert.True(rig.Host.StepUntil(() => ui.winPopup!.gameObject.activeInHierarchy, 600));
        Assert.True(rig.Host.StepUntil(() => ui.winPopup!.continueButton!.gameObject.activeInHierarchy, 900), "the win card did not wait for the tap");
        rig.Click(ui.winPopup!.continueButton!);
        var announcement = ui.limitLevelScreen!;
        Assert.True(rig.Host.StepUntil(() => announcement.gameObject.activeInHierarchy, 600), "the move limit was not announced");
        rig.StepSeconds(0.5f);
        rig.Click(announcement.GetComponentsInChildren<Button>().First(b => b.name == "OkButton"));
        // Waiting for the load to finish makes the 0.45 and 0.55 second checks below count from
        // the ready board, not from the closed announcement.
        Assert.True(rig.Host.StepUntil(() => rig.Manager.IsDoneLoadLevel, 600));
        Assert.Equal(11, Player.currentLevel);

        var moves = Prompts(rig).moves;
        rig.StepSeconds(0.45f);
        Assert.Empty(Drawn(moves));
        rig.StepSeconds(0.1f);
        Assert.Contains(GameTexts.TutorialMoves, Texts(moves));
        // Moves that only bounce a block leave the prompt up; only a fly-off or the booster ends it.
        for (int i = 0; i < 2; i++)
        {
            rig.Tap(rig.Blocked());
            rig.StepSeconds(1f);
        }
        // Each bounced tap still costs a move: 36 at the start, less two.
        Assert.Equal(34, rig.Manager.moveCount);
        Assert.Contains(GameTexts.TutorialMoves, Texts(moves));
        Assert.True(rig.Manager.tutBoosterMove);
    }

    [Fact]
    public void No_extra_time_prompt_ever_shows_even_on_the_level_the_configuration_names_for_it()
    {
        var config = Config(Row(1, GameMode.LimitTime, 60));
        // Names level 1 for the extra-time tutorial, so the prompt's absence cannot be put down to
        // a missing setting.
        config.tut_booster_time = 1;
        using var rig = new SessionRig([SixFree], config);
        rig.Start(1);
        var time = Prompts(rig).time;
        Assert.False(rig.Manager.tutBoosterTime);
        for (int i = 0; i < 180; i++)
        {
            // Checked after every step, so that even a prompt shown for a single frame is caught.
            rig.Step();
            Assert.False(time.gameObject.activeInHierarchy, "the extra-time prompt showed");
        }
        rig.Manager.Time_Click();
        rig.StepSeconds(1.5f);
        Assert.False(time.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_tutorial_level_is_never_resumed()
    {
        var config = Config(Row(1, GameMode.LimitMove, 20));
        // Marks level 1 as a tutorial level, the condition under which the game left below must
        // not be picked up again.
        config.tutorialLevel.Add(1);
        using var rig = new SessionRig([SixFree], config);
        rig.StartUp();
        // Takes one block off, so that a resumed board would differ from a fresh one.
        rig.Tap(rig.Free());
        rig.StepSeconds(3f);
        rig.Host.Pause(true);

        rig.Restart();
        rig.StartUp();

        // Six blocks and the full 20 moves mean a fresh deal; a resumed board would be a block
        // short.
        Assert.Equal(6, rig.OnBoard.Count);
        Assert.Equal(20, rig.Manager.moveCount);
    }
}
