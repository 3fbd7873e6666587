/*
 * Plays tiny hand-written levels in a SessionRig and checks the feedback a player gets: swapped
 * materials, scaled or shaken transforms, label colours, haptic pulses and notes that show or
 * hide. Each test starts a level, acts through taps, drags or menu calls, and steps time to
 * moments chosen just before and just after an effect is due. Most also run on until the effect is
 * over and check that the plain look is back. The waits are therefore tied to the effects'
 * durations and thresholds, and must change with them.
 */
using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.Sdk.Haptics;
using Kubrino.Platform.UI;
using static Kubrino.Tests.Session.SessionRig;

namespace Kubrino.Tests.Session;

/// <summary>What a player sees and feels of a move, in the real scene: knocks, warnings, the bomb, the hint and the symbol note.</summary>
public sealed class PlayFeelTests
{
    /// <summary>Two blocks at the ends of a row of six, facing each other: a tap slides one four cells before the knock.</summary>
    private const string FarApart = "1|6|1|6|-1|-1|-1|-1|5";

    /// <summary>
    /// Callers compare this by reference, so a block counts as plain only when it carries the
    /// shared skin material itself, not an equal copy.
    /// </summary>
    private static Material Skin(BlockView b) => b.skinCollectionSO!.GetCurrentSkin()!.skinMaterials[0];

    /// <summary>Glowing: the block shows a lit-up copy of its skin.</summary>
    private static bool Glowing(BlockView b)
    {
        // Both conditions matter: a skin with emission of its own is not a glow, and neither is a
        // copy that stays dark. The three channels are summed, so 0.05 in each gives 0.15 and
        // passes.
        var m = b.meshRender!.sharedMaterial!;
        return !ReferenceEquals(m, Skin(b)) && m.emission.r + m.emission.g + m.emission.b > 0.1f;
    }

    [Theory]
    [InlineData(SessionPlayTests.Facing)]
    [InlineData(FarApart)]
    public void A_blocked_tap_lights_the_tapped_cube_at_once_and_the_knocked_one_glows_and_shakes(string line)
    {
        using var rig = new SessionRig([line], Config());
        rig.Start(1);
        var tapped = rig.Blocked();
        // Both levels hold two blocks, so whichever is not tapped is the one that gets knocked.
        var knocked = rig.OnBoard.Single(b => b != tapped);
        Assert.Same(Skin(tapped), tapped.meshRender!.sharedMaterial);

        rig.Tap(tapped);
        // Short on purpose: the tapped cube must light up as an answer to the tap itself, even
        // when it still has cells to slide before the knock.
        rig.StepSeconds(0.1f);
        Assert.True(Glowing(tapped), "nothing shows the tap 0.1 s after it");
        // Glow and shake must be seen in the same frame, within 60 frames of stepping.
        Assert.True(rig.Host.StepUntil(() => Glowing(knocked) && knocked.block!.localPosition != Vector3.Zero, 60), "the knocked cube neither glows nor shakes");
        Assert.Contains(HapticPulse.Medium, Haptics.Pulses); // the counted tap
        Assert.Contains(HapticPulse.Light, Haptics.Pulses);  // the knock

        rig.StepSeconds(1.5f);
        foreach (var b in new[] { tapped, knocked })
        {
            // The shared skin must be back, not a copy with its glow turned down, and the shake
            // must leave no offset behind.
            Assert.Same(Skin(b), b.meshRender!.sharedMaterial);
            Assert.Equal(Vector3.Zero, b.block!.localPosition);
            Assert.False(b.moving);
        }
    }

    [Theory]
    [InlineData(GameMode.LimitMove, 8)]
    [InlineData(GameMode.LimitTime, 14)]
    public void The_limit_label_turns_red_and_pulses_from_five_moves_or_ten_seconds_left(GameMode mode, int limit)
    {
        using var rig = new SessionRig([SessionPlayTests.Facing], Config(Row(1, mode, limit)));
        rig.Start(1);
        var ui = rig.Scene.Ui.manager;
        var label = mode == GameMode.LimitMove ? ui.txtMoveCount! : ui.txtTimeLimit!;
        var warning = label.GetComponent<LowLimitWarning>()!;
        var plain = label.color;
        Assert.False(warning.IsLow);

        if (mode == GameMode.LimitMove)
        {
            // From a limit of 8, two bumps leave 6, which is still plain; the third leaves 5, the
            // first count that warns.
            for (int i = 0; i < 2; i++) { rig.Tap(rig.Blocked()); rig.StepSeconds(0.6f); }
            Assert.Equal(6, rig.Manager.moveCount);
            Assert.False(warning.IsLow);
            rig.Tap(rig.Blocked());
            Assert.Equal(5, rig.Manager.moveCount);
        }
        else
        {
            rig.Tap(rig.Blocked());
            // About 10.5 of the 14 seconds are left here, just above the threshold; the further
            // 0.6 s brings it to about 9.9.
            rig.StepSeconds(3.5f);
            Assert.False(warning.IsLow);
            rig.StepSeconds(0.6f);
            Assert.True(rig.Manager.timeLimit <= 10f);
        }
        // Gives the label a moment to react and its pulse time to grow past the 1.01 checked
        // below.
        rig.StepSeconds(0.2f);
        Assert.True(warning.IsLow);
        Assert.Equal(LowLimitWarning.WarningColor, label.color);
        Assert.True(label.transform.localScale.X > 1.01f, "the label does not pulse");

        // A new start with the full limit is plain again.
        rig.Start(1);
        Assert.False(warning.IsLow);
        Assert.Equal(plain, label.color);
        Assert.Equal(Vector3.One, label.transform.localScale);
    }

    [Fact]
    public void The_bomb_flashes_where_it_goes_off_and_the_cubes_it_takes_pop_out_glowing()
    {
        using var rig = new SessionRig(["1|2|1|6|6"], Config()); // two neighbours: the blast takes both
        rig.Start(1);
        rig.Manager.Boom_Click();
        var bomb = rig.Manager.boomAnim!;
        // The bomb belongs to the HUD, so its screen point comes from the HUD camera; the board's
        // camera would put the start of the drag elsewhere.
        var start = rig.Scene.HudCamera.WorldToScreenPoint(bomb.transform.position);
        rig.Host.Drag(new Vector2(start.X, start.Y), new Vector2(270f, 760f), frames: 4);
        var flash = rig.Manager.boomFlash!;
        Assert.True(rig.Host.StepUntil(() => flash.gameObject.activeSelf, 90), "no flash at the blast");
        // Taken as soon as the flash shows, while the loader still lists the blocks the blast is
        // removing.
        var blown = rig.Loader.GetBlocks();
        rig.Step(3);
        Assert.True(flash.transform.localScale.X > 1f);
        Assert.All(blown, b => Assert.True(Glowing(b), "a blown cube does not light up"));
        // One block past 1.05 is enough here, whereas the glow is required of every block.
        Assert.Contains(blown, b => b.transform.localScale.X > 1.05f); // the pop before they spin away
        Assert.Contains(HapticPulse.Heavy, Haptics.Pulses);

        rig.StepSeconds(0.5f);
        Assert.False(flash.gameObject.activeSelf);
        rig.StepSeconds(2.5f);
        // The blast took both blocks, so the emptied board has to count as a win.
        Assert.True(rig.Logged("WIN"));
    }

    [Fact]
    public void After_twenty_seconds_without_a_block_leaving_one_free_block_pulses_once()
    {
        using var rig = new SessionRig([SessionPlayTests.SixFree], Config());
        rig.Start(1);
        rig.StepSeconds(12f);
        rig.Tap(rig.Free()); // a success starts the wait again
        // 31 seconds have passed since the start but only 19 since the block left, so a hint here
        // would mean the tap did not restart the wait.
        rig.StepSeconds(19f);
        Assert.Null(rig.Manager.HintedBlock);

        // Brings the wait to 20.2 seconds, just past the limit.
        rig.StepSeconds(1.2f);
        var hinted = rig.Manager.HintedBlock;
        Assert.NotNull(hinted);
        Assert.False(hinted!.moving);
        Assert.True(hinted.CheckMoveable(), "the hint points at a block that cannot leave");
        // The point itself is not used: the call throws when the block has no spot the camera can
        // see, and that fails the test.
        rig.PointOn(hinted); // one the player can see
        rig.StepSeconds(0.3f);
        Assert.True(hinted.block!.localScale.X > 1.05f && Glowing(hinted));
        rig.StepSeconds(1f);
        Assert.Equal(Vector3.One, hinted.block.localScale);

        // Once: the stretch without a success has had its hint; the next success starts a new one.
        Assert.Equal(1, rig.Manager.HintsShown);
        // Longer than a full wait, yet no second hint may come until another block leaves.
        rig.StepSeconds(25f);
        Assert.Equal(1, rig.Manager.HintsShown);
        rig.Tap(rig.Free());
        rig.StepSeconds(20.5f);
        Assert.Equal(2, rig.Manager.HintsShown);
    }

    [Theory]
    [InlineData(false, false)] // the setting is off
    [InlineData(true, true)]   // a tutorial level: the hand shows the way there
    public void No_hint_when_the_setting_is_off_or_on_a_tutorial_level(bool hintsOn, bool tutorial)
    {
        var config = Config();
        // Set before the rig is built from this config.
        if (tutorial) config.tutorialLevel.Add(1);
        using var rig = new SessionRig([SessionPlayTests.SixFree], config);
        GamePlayManager.HintsEnabled = hintsOn;
        rig.Start(1);
        // Well past the 20 seconds after which a hint would otherwise come.
        rig.StepSeconds(30f);
        Assert.Null(rig.Manager.HintedBlock);
    }

    /// <summary>The icon the hint switch draws this frame.</summary>
    private static string? HintIcon(UISettingScreen settings)
    {
        // Builds the real draw list and keeps the visible icon images under the button, so it
        // reports what is drawn and not what a field says. Null means no icon; two at once make
        // SingleOrDefault throw.
        var list = new UiDrawList();
        list.Build();
        var button = settings.GetComponentsInChildren<Kubrino.Platform.UI.Button>().Single(b => b.name == "HintButton");
        return list.items.Where(i => i.alpha > 0f && i.graphic.transform.IsChildOf(button.transform))
            .Select(i => i.graphic).OfType<Image>().Select(img => img.sprite).SingleOrDefault(sp => sp?.kind == SpriteKind.Icon)?.name;
    }

    [Fact]
    public void The_hint_switch_in_the_settings_turns_the_hint_off_and_on_and_shows_a_check_only_when_on()
    {
        using var rig = new SessionRig([SessionPlayTests.SixFree], Config());
        rig.Start(1);
        var settings = rig.Scene.Ui.manager.settingScreen!;
        rig.Scene.Ui.hud.Pause_Click();
        rig.StepSeconds(0.6f);
        Assert.Equal(GameTexts.HintsOn, settings.txtHints!.text);
        Assert.Equal("check", HintIcon(settings));
        var button = settings.GetComponentsInChildren<Kubrino.Platform.UI.Button>().Single(b => b.name == "HintButton");
        // The centre is reused for the tap after reopening, so the switch must come back at the
        // same place on screen.
        var at = button.GetComponent<Kubrino.Platform.UI.RectTransform>()!.GetScreenRect().center;
        rig.Host.Tap(at);
        Assert.False(GamePlayManager.HintsEnabled);
        Assert.Equal(GameTexts.HintsOff, settings.txtHints.text);
        Assert.Equal("close", HintIcon(settings));

        // Opened again with the hint off, the switch still says off.
        settings.BackClick();
        // Time for the screen to close before it is opened again; reopening checks that the icon
        // is set from the stored choice and not reset to the check.
        rig.StepSeconds(0.6f);
        rig.Scene.Ui.hud.Pause_Click();
        rig.StepSeconds(0.6f);
        Assert.Equal("close", HintIcon(settings));
        rig.Host.Tap(at);
        Assert.True(GamePlayManager.HintsEnabled);
        Assert.Equal("check", HintIcon(settings));
    }

    [Fact]
    public void The_first_board_with_a_block_leaving_towards_or_away_from_the_viewer_explains_the_symbols_once()
    {
        var config = Config();
        config.tutorialLevel.Add(2);
        using var rig = new SessionRig(["1|1|1|6", "1|1|1|3", "1|2|1|3|6", "1|1|1|4"], config);
        var note = rig.Scene.Ui.hud.symbolNote!;
        rig.Start(1);
        // Level by level, only the third may show the note: the first has no such block, and the
        // second is listed as a tutorial level.
        Assert.False(note.gameObject.activeSelf); // left and right only
        rig.Start(2);
        Assert.False(note.gameObject.activeSelf); // a tutorial level has its own prompts
        rig.Start(3);
        Assert.True(note.gameObject.activeSelf);
        Assert.Equal(GameTexts.SymbolNote, note.GetComponentInChildren<Kubrino.Platform.UI.Text>()!.text);
        // One second beyond its showing time, after which the note must have hidden itself.
        rig.StepSeconds(SymbolNote.ShowSeconds + 1f);
        Assert.False(note.gameObject.activeSelf);

        // The note's having been seen must outlast a relaunch. Level 4 is not a tutorial level, so
        // that rule cannot be what keeps the note away.
        rig.Restart();
        rig.Start(4);
        // Fetched again from the scene, because the note held above belongs to the launch before
        // the restart.
        Assert.False(rig.Scene.Ui.hud.symbolNote!.gameObject.activeSelf);
    }
}
