/*
 * Exercises VisualState, which holds named states and a list of records, each with a target, a
 * property path and values per state, and writes those values when the state changes. Element
 * builds the common set-up; a test then changes the state, steps the host by frames and reads the
 * Swatch members and the badge. Assigning `state` writes at once, while SetState animates on an
 * element set up with Animated, unless it is forced. Bad input shows up as logged warnings, which
 * the tests read through Warnings. The last tests cover the JSON text of the values and the
 * EaseType names.
 */
using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.UI;
using Kubrino.Tests.Board;

namespace Kubrino.Tests.Screens;

/// <summary>
/// The visual-state component on a small element: a swatch with a colour, a number, a flag and a
/// picture, stepped at 60 frames a second by the headless host.
/// </summary>
public sealed class VisualStateTests : IDisposable
{
    /// <summary>
    /// The step counts below rest on this length: a change of 0.5 seconds takes 30 frames, so 15
    /// steps are half of it.
    /// </summary>
    private const float Frame = 1f / 60f;
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    private readonly GameHost _host = new(frameSeconds: Frame);
    private readonly LogCapture _log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting as it was
    /// before the constructor turns it off. The flag is static, and Dispose has to put it back for
    /// whatever runs next.
    /// </summary>
    private readonly bool _console = Debug.writeToConsole;

    public VisualStateTests() => Debug.writeToConsole = false;

    public void Dispose()
    {
        _log.Dispose();
        Debug.writeToConsole = _console;
        _host.Dispose();
    }

    /// <summary>
    /// Its members give records different things to meet: public fields of several types, a private
    /// field, a property without a setter, a writable property and one whose setter throws.
    /// </summary>
    public sealed class Swatch : MonoBehaviour
    {
        public Color tint;
        public float level;
        public int count;
        public bool flag;
        public Vector2 offset;
        public Sprite? picture;
        /// <summary>
        /// Starts at -1, so the 4 that a record writes can be told from an untouched field. Secret
        /// exposes it for reading only.
        /// </summary>
        private float _secret = -1f;
        public float Secret => _secret;
        public string Label { get; set; } = "";
        public float Fragile { get => 0f; set => throw new InvalidOperationException("refused"); }
    }

    /// <summary>
    /// Builds three states whose level runs 0, 10, 20 and whose badge shows only in Off. With the
    /// default linear ease, the level on the way from Off to On is ten times the fraction of time
    /// passed: 5 after 15 of 30 frames. Tests that need the Off values in place first assign state
    /// 0.
    /// </summary>
    private static (VisualState vs, Swatch swatch, GameObject badge) Element(bool animated = false, float seconds = 0.5f, EaseType ease = EaseType.linear)
    {
        var root = new GameObject("Element");
        var swatch = root.AddComponent<Swatch>();
        var badge = new GameObject("Badge");
        badge.transform.SetParent(root.transform, false);
        var vs = root.AddComponent<VisualState>()
            .States("Off", "On", "Sale")
            .Set(swatch, nameof(Swatch.tint), Grey, Color.white, Color.red)
            .Set(swatch, nameof(Swatch.level), 0f, 10f, 20f)
            .Show(badge, true, false, false);
        if (animated) vs.Animated(seconds, ease);
        return (vs, swatch, badge);
    }

    private void Step(int frames = 1) => _host.Step(frames);

    private IEnumerable<string> Warnings => _log.At(LogLevel.Warning);

    // ---- writing the state ----------------------------------------------------------------------

    [Theory]
    [InlineData("state = current", true)]
    [InlineData("SetState(current)", false)]
    [InlineData("SetState(current, force)", true)]
    public void Re_setting_the_current_state_re_applies_only_when_written_or_forced(string how, bool reapplies)
    {
        var (vs, swatch, badge) = Element(animated: true);
        vs.state = 1;
        Assert.Equal(Color.white, swatch.tint);
        Assert.False(badge.activeSelf);

        // Moves each member away from what state 1 wrote. A rewrite then shows as white, 10 and a
        // hidden badge, and a skipped one as blue, -1 and a visible badge.
        swatch.tint = Color.blue;
        swatch.level = -1f;
        badge.SetActive(true);
        switch (how)
        {
            case "state = current": vs.state = 1; break;
            case "SetState(current)": vs.SetState(1); break;
            default: vs.SetState(1, true); break;
        }

        // Re-applied at once, not animated, even though the element animates its changes.
        Assert.False(vs.isTweening);
        Assert.Equal(reapplies ? Color.white : Color.blue, swatch.tint);
        Assert.Equal(reapplies ? 10f : -1f, swatch.level);
        Assert.Equal(!reapplies, badge.activeSelf);
    }

    [Fact]
    public void Before_the_first_frame_the_old_state_is_the_current_one_and_play_on_awake_changes_to_the_target()
    {
        var (vs, swatch, _) = Element(animated: true);
        // Writing the field bypasses the `state` setter. The 2 in oldState is deliberately out of
        // step: the first frame replaces it with the current state, so the change to state 0
        // afterwards reports 1 as the old one.
        vs._state = 1;
        vs.oldState = 2;
        vs.playOnAwake = true;
        vs.toState = 0;
        Step();
        Assert.True(vs.isTweening);
        Assert.Equal(0, vs.state);
        Assert.Equal(1, vs.oldState);
        Step(30);
        Assert.False(vs.isTweening);
        Assert.Equal(Grey, swatch.tint);

        var (quiet, _, _) = Element(animated: false);
        quiet._state = 2;
        quiet.playOnAwake = true;
        quiet.toState = 0;
        Step();
        Assert.Equal(2, quiet.state); // without useAnim it waits to be told
        // The first frame still aligned oldState with the current state, since the test itself
        // never set it.
        Assert.Equal(2, quiet.oldState);
    }

    [Fact]
    public void A_forced_change_during_an_animated_one_lands_at_once_and_stays()
    {
        var (vs, swatch, badge) = Element(animated: true);
        vs.SetState(1);
        Step(10);
        Assert.True(vs.isTweening);
        // Only establishes that the change is midway; 10 of 30 linear frames put the level near
        // 3.3.
        Assert.InRange(swatch.level, 1f, 9f);

        vs.SetState(2, true);
        Assert.False(vs.isTweening);
        Assert.Equal(Color.red, swatch.tint);
        Assert.Equal(20f, swatch.level);
        Assert.False(badge.activeSelf);
        // There is one weight per state. Landing at once gives the target the whole weight and
        // clears the others, including what the interrupted change had built up.
        Assert.Equal([0f, 0f, 1f], vs.amounts.Select(a => a.amount));
        // The interrupted change had 20 frames left, so 40 would show it if it were still running.
        Step(40);
        Assert.Equal(20f, swatch.level); // the interrupted change does not come back
        Assert.Equal(Color.red, swatch.tint);
    }

    [Fact]
    public void Without_animation_or_outside_the_running_game_every_change_is_immediate()
    {
        var (vs, swatch, _) = Element(animated: false);
        vs.SetState(2);
        Assert.Equal(20f, swatch.level);

        var (animated, other, _) = Element(animated: true);
        // The flag is static, so the finally block restores it even when SetState throws;
        // otherwise later tests would run as if outside the game.
        Application.isPlaying = false;
        try
        {
            animated.SetState(1);
        }
        finally
        {
            Application.isPlaying = true;
        }
        Assert.False(animated.isTweening);
        Assert.Equal(10f, other.level);
    }

    [Fact]
    public void Changing_by_name_picks_the_named_state_and_an_unknown_name_is_a_warning()
    {
        var (vs, swatch, _) = Element();
        vs.SetState("Sale");
        Assert.Equal(2, vs.state);
        Assert.Equal(Color.red, swatch.tint);

        vs.SetState("Sold out");
        Assert.Equal(2, vs.state);
        Assert.Contains(Warnings, w => w.Contains("no state is named 'Sold out'"));
    }

    [Theory]
    [InlineData("state = 3")]
    [InlineData("SetState(-1)")]
    [InlineData("SetState(7, force)")]
    [InlineData("_state = 5; RefreshState()")]
    public void A_state_outside_the_named_states_is_a_warning_and_writes_nothing(string how)
    {
        var (vs, swatch, badge) = Element();
        vs.state = 1;
        swatch.level = -1f;
        // Counts the event raised before a change. It has to stay at zero, so a state out of range
        // must be refused before listeners hear of it.
        int changes = 0;
        vs.OnBeforeChange += () => changes++;

        switch (how)
        {
            case "state = 3": vs.state = 3; break;
            case "SetState(-1)": vs.SetState(-1); break;
            case "SetState(7, force)": vs.SetState(7, true); break;
            default: vs._state = 5; vs.RefreshState(); break;
        }

        Assert.Single(Warnings, w => w.Contains("is outside its 3 states"));
        // The -1 differs from the 10 of state 1, so this also shows that the refusal did not write
        // the current state again.
        Assert.Equal(-1f, swatch.level);
        Assert.Equal(Color.white, swatch.tint);
        Assert.False(badge.activeSelf);
        Assert.Equal(0, changes);
        // The excluded case put 5 into the field itself, so only the other three can be expected
        // to keep state 1.
        if (how != "_state = 5; RefreshState()") Assert.Equal(1, vs.state);
    }

    // ---- animated changes ------------------------------------------------------------------------

    public static TheoryData<EaseType, string> Equations() => new()
    {
        { EaseType.easeInQuad, "t*t" },
        { EaseType.easeOutCubic, "1-(1-t)^3" },
        { EaseType.easeInOutSine, "(1-cos(pi t))/2" },
    };

    /// <summary>
    /// Works out the expected curve by plain arithmetic, without calling the easing under test. At
    /// t = 0.5 the three give 0.25, 0.875 and 0.5, so the level halfway is 2.5, 8.75 or 5. The
    /// badge is still shown for the first and hidden for the other two, as an even split already
    /// counts as switched.
    /// </summary>
    private static float Formula(string name, float t) => name switch
    {
        "t*t" => t * t,
        "1-(1-t)^3" => 1f - (1f - t) * (1f - t) * (1f - t),
        _ => (1f - MathF.Cos(MathF.PI * t)) / 2f,
    };

    [Theory]
    [MemberData(nameof(Equations))]
    public void An_animated_change_passes_the_eased_midpoint_at_half_time_and_lands_exactly_at_the_end(EaseType ease, string formula)
    {
        var (vs, swatch, badge) = Element(animated: true, seconds: 0.5f, ease: ease);
        vs.state = 0;
        int steps = 0, afters = 0;
        vs.OnUpdateChange += () => steps++;
        vs.OnAfterChange += () => afters++;

        vs.SetState(1);
        Assert.True(vs.isTweening);
        Assert.Equal(Grey, swatch.tint); // nothing moves before the first frame

        Step(15); // 0.25 s of 0.5 s
        float e = Formula(formula, 0.5f);
        Assert.Equal(10f * e, swatch.level, 3);
        var expected = Color.LerpUnclamped(Grey, Color.white, e);
        Assert.Equal(expected.r, swatch.tint.r, 3);
        Assert.Equal(expected.g, swatch.tint.g, 3);
        // A flag switches once the new state's eased weight outweighs the old one's.
        Assert.Equal(e < 0.5f, badge.activeSelf);
        // The amounts hold the weights before easing: they are a half for each of the three
        // curves, although the level differs between them.
        Assert.Equal(0.5f, vs.amounts[1].amount, 3);
        Assert.Equal(0.5f, vs.amounts[0].amount, 3);
        Assert.Equal(AmountTweenType.Up, vs.amounts[1].type);
        Assert.Equal(AmountTweenType.Down, vs.amounts[0].type);
        Assert.Equal(AmountTweenType.Idle, vs.amounts[2].type);

        // Makes 29 of the 30 frames, so the closing event must not have been raised yet.
        Step(14);
        Assert.True(vs.isTweening, "one frame before the end the change still runs");
        Assert.NotEqual(10f, swatch.level);
        Assert.Equal(0, afters);

        Step();
        Assert.False(vs.isTweening);
        // Compared without a tolerance: the end must be the exact value of the state, not a blend
        // that comes close to it.
        Assert.Equal(10f, swatch.level);
        Assert.Equal(Color.white, swatch.tint);
        Assert.Equal(0.5f, vs.countTime, 4);
        // One update for each frame, the landing frame included; the earlier assignment of state 0
        // came before the handlers were attached.
        Assert.Equal(30, steps);
        Assert.Equal(1, afters);
    }

    [Fact]
    public void Turning_a_change_round_continues_from_the_current_weights_and_takes_the_time_already_spent()
    {
        var (vs, swatch, _) = Element(animated: true, seconds: 0.5f, ease: EaseType.easeInQuad);
        vs.state = 0;
        vs.SetState(1);
        Step(10); // a third of the way
        float reached = swatch.level;
        // 10 of 30 frames is a third of the time, and easeInQuad squares it: 10 times 1/9 is about
        // 1.11.
        Assert.Equal(10f / 9f, reached, 3);

        vs.SetState(0);
        Assert.True(vs.isTweening);
        // The change back to the state it came from runs the same curve in reverse. The weights
        // stay where they were, a third for state 1, and only their directions swap.
        Assert.Equal(-1, vs.tweenDir);
        Assert.Equal(1f / 3f, vs.amounts[1].amount, 3);
        Assert.Equal(AmountTweenType.Up, vs.amounts[0].type);
        Assert.Equal(AmountTweenType.Down, vs.amounts[1].type);
        Assert.Equal(reached, swatch.level); // no jump at the turn

        Step();
        Assert.InRange(swatch.level, 0.5f, reached); // on its way back down the same curve
        // One frame back leaves 9 of 30 frames on the curve: 0.3 squared is 0.09, which gives a
        // level of 0.9.
        Assert.Equal(10f * (9f / 30f) * (9f / 30f), swatch.level, 3);
        // Nine frames back in all, one short of the ten that were spent on the way out.
        Step(8);
        Assert.True(vs.isTweening);
        Step();
        Assert.False(vs.isTweening); // back after the 10 frames it had come
        Assert.Equal(0f, swatch.level);
        Assert.Equal(Grey, swatch.tint);
    }

    [Fact]
    public void A_change_to_a_third_state_midway_starts_from_what_is_shown()
    {
        var (vs, swatch, _) = Element(animated: true, seconds: 0.5f);
        vs.state = 0;
        vs.SetState(1);
        Step(15);
        Assert.Equal(5f, swatch.level, 3);

        vs.SetState(2);
        Assert.Equal(AmountTweenType.Up, vs.amounts[2].type);
        Assert.Equal(AmountTweenType.Down, vs.amounts[1].type);
        // State 0 was already on its way out when the target changed. It still holds half the
        // weight, which has to drain along with that of state 1, and this type sets it apart from
        // the state just left.
        Assert.Equal(AmountTweenType.UpToZero, vs.amounts[0].type);
        Step(15);
        // The weights are now 0.25, 0.25 and 0.5, and 0.25 × 0 + 0.25 × 10 + 0.5 × 20 is 12.5.
        // That equals the midpoint between the 5 on show at the switch and the target of 20.
        Assert.Equal((5f + 20f) / 2f, swatch.level, 3);
        Assert.Equal(0.25f, vs.amounts[0].amount, 3);
        Assert.Equal(0.25f, vs.amounts[1].amount, 3);
        // Unlike a turn back, a change to a third state takes the full 30 frames from the moment
        // of the switch.
        Step(15);
        Assert.False(vs.isTweening);
        Assert.Equal(20f, swatch.level);
        Assert.Equal(Color.red, swatch.tint);
    }

    [Fact]
    public void A_record_in_a_window_does_not_move_before_its_start_and_arrives_at_its_end()
    {
        var (vs, swatch, _) = Element(animated: true, seconds: 0.5f);
        vs.state = 0;
        // The bounds are fractions of the whole change: with 30 frames, the count moves between
        // frame 15 and the middle of frame 23.
        vs.Record(swatch, nameof(Swatch.count), 0, 100, 200).Within(0.5f, 0.75f);
        vs.SetState(1);
        Assert.True(vs.haveDelay);

        Step(15); // half way: the window just opens
        Assert.Equal(0, swatch.count);
        Assert.Equal(5f, swatch.level, 3); // the other records move all along
        Step(4);
        // Frame 19 is 0.633 of the change, 0.133 into a window 0.25 wide, so 53.3 percent of the
        // way. The member is an int, and 53.3 is rounded to 53.
        Assert.Equal((int)MathF.Round(100f * (19f / 30f - 0.5f) / 0.25f), swatch.count);
        Step(4); // past three quarters: arrived, while the change runs on
        Assert.Equal(100, swatch.count);
        Assert.True(vs.isTweening);

        // Backwards the window is walked the other way round.
        vs.SetState(0);
        // The turn came at frame 23, so three steps lead back to frame 20, or 0.67 of the change,
        // which lies inside the window. The 20 steps after that use up exactly the frames that are
        // left.
        Step(3);
        Assert.InRange(swatch.count, 1, 99);
        Step(20);
        Assert.Equal(0, swatch.count);
        Assert.False(vs.isTweening);
    }

    [Theory]
    [InlineData(LoopType.Pingpong)]
    [InlineData(LoopType.Restart)]
    public void A_looping_change_keeps_going_until_the_next_change(LoopType loop)
    {
        var (vs, swatch, _) = Element();
        vs.Animated(0.5f, EaseType.linear, loop);
        vs.SetState(1);
        Step(40); // 0.667 s: a third into the second lap
        Assert.True(vs.isTweening);
        // Ten frames into the second lap, Pingpong is a third of the way back from 10, at 6.67,
        // while Restart has begun again from 0 and reached 3.33.
        Assert.Equal(loop == LoopType.Pingpong ? 10f * 2f / 3f : 10f / 3f, swatch.level, 3);
        Step(120);
        Assert.True(vs.isTweening);

        vs.state = 2;
        Assert.False(vs.isTweening);
        // A full lap's worth of frames, so a loop that had survived the assignment would have
        // moved the level away from 20.
        Step(30);
        Assert.Equal(20f, swatch.level);
    }

    // ---- records -----------------------------------------------------------------------------

    [Theory]
    [InlineData("level", "2.5", 2.5f)]
    [InlineData("m_Level", "2.5", 2.5f)]
    [InlineData("_secret", "4", 4f)]
    [InlineData("offset.Y", "7", 7f)]
    [InlineData("transform.localPosition.Z", "3", 3f)]
    public void Members_are_found_public_or_not_through_dotted_paths_and_the_m_rule(string property, string json, float expected)
    {
        var (vs, swatch, _) = Element();
        // The record goes to the end of the list. For the two level cases that order matters:
        // Element's own record writes 0 in state 0, and the later one must win with 2.5. The three
        // texts are equal, so the choice of state plays no part.
        vs.listValue.Add(new VSPropertyBase
        {
            target = swatch,
            property = property,
            stateValues = { new PropertyItem(json), new PropertyItem(json), new PropertyItem(json) },
        });
        vs.state = 0;
        Assert.Empty(Warnings);
        // Both "level" and "m_Level" are read from the same field, since the m_ spelling has to
        // lead to the member without the prefix and with a small first letter.
        float actual = property switch
        {
            "level" or "m_Level" => swatch.level,
            "_secret" => swatch.Secret,
            "offset.Y" => swatch.offset.Y,
            _ => swatch.transform.localPosition.Z,
        };
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData("nothing", "Property not found (might only exist in Editor) : nothing")]
    [InlineData("offset.W", "Property not found (might only exist in Editor) : offset.W")]
    [InlineData("Secret", "Property not found (might only exist in Editor) : Secret")] // read-only
    [InlineData("m_StaticEditorFlags", "Property not implemented : m_StaticEditorFlags")]
    public void A_record_without_a_member_warns_once_and_the_other_records_still_apply(string property, string warning)
    {
        var (vs, swatch, badge) = Element();
        // Goes in front of Element's records, so an error that broke off the pass would leave the
        // tint, level and badge unwritten and fail the test.
        vs.listValue.Insert(0, new VSPropertyBase
        {
            target = swatch,
            property = property,
            stateValues = { new PropertyItem("1"), new PropertyItem("2"), new PropertyItem("3") },
        });
        vs.state = 1;
        vs.state = 2;

        // Compares the whole list: two states were applied, and still exactly one warning may
        // appear.
        Assert.Equal([warning], Warnings);
        Assert.Equal(Color.red, swatch.tint);
        Assert.Equal(20f, swatch.level);
        Assert.False(badge.activeSelf);
    }

    [Fact]
    public void The_active_flag_switches_the_object_of_a_component_or_an_object_target()
    {
        var (vs, swatch, badge) = Element();
        var plate = new GameObject("Plate");
        var plateImage = plate.AddComponent<Image>();
        // The target is a component, yet the flag that changes is that of the GameObject it sits
        // on, as the plate shows below.
        vs.Show(plateImage, false, true, true);
        vs.state = 0;
        Assert.True(badge.activeSelf);
        Assert.False(plate.activeSelf);
        vs.state = 1;
        Assert.False(badge.activeSelf);
        Assert.True(plate.activeSelf);
        Assert.Equal(Color.white, swatch.tint);
    }

    [Fact]
    public void A_nested_state_follows_its_parent()
    {
        var (parent, swatch, _) = Element(animated: true);
        var child = new GameObject("Child");
        var childSwatch = child.AddComponent<Swatch>();
        var nested = child.AddComponent<VisualState>()
            .States("Plain", "Gold")
            .Set(childSwatch, nameof(Swatch.tint), Color.white, Color.yellow);
        nested.Animated(0.5f);
        // Maps the three parent states onto the two nested ones, so both On and Sale lead to Gold.
        // The record names the `_state` field, and the nested element has to apply its own records
        // when the parent writes it.
        parent.Set(nested, "_state", 0, 1, 1);

        parent.state = 1;
        Assert.Equal(1, nested.state);
        Assert.Equal(Color.yellow, childSwatch.tint); // at once, as the parent changed
        Assert.False(nested.isTweening);

        parent.state = 0;
        Assert.Equal(Color.white, childSwatch.tint);

        // An animated parent changes the nested state when the new state outweighs the old.
        parent.SetState(2);
        // The weights cross at frame 15 of 30, so by frame 20 the nested state has switched and is
        // running its own half-second change. That change ends near frame 45, which the next 30
        // steps go past.
        Step(20);
        Assert.Equal(1, nested.state);
        Assert.True(nested.isTweening);
        Step(30);
        Assert.Equal(Color.yellow, childSwatch.tint);
        Assert.Equal(Color.red, swatch.tint);
    }

    [Fact]
    public void Reference_records_write_their_object_and_an_empty_reference_leaves_the_member()
    {
        var (vs, swatch, _) = Element();
        var star = Sprite.Icon("star");
        var heart = Sprite.Icon("heart");
        vs.Set<Sprite?>(swatch, nameof(Swatch.picture), star, heart, null);
        Assert.True(vs.listValue[^1].isReference);

        vs.state = 1;
        Assert.Same(heart, swatch.picture);
        // State 2 holds null for this record, so the heart from state 1 stays in place.
        vs.state = 2;
        Assert.Same(heart, swatch.picture);
        vs.state = 0;
        Assert.Same(star, swatch.picture);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Each text fails for the type of its own member: a string or an overflowing number for a
    /// float, a fraction for an int, a number for a flag, a colour lacking b, with an unknown key
    /// or given by name, an array for a vector, text that is not JSON, and nothing at all.
    /// </summary>
    public static TheoryData<string, string> BadTexts() => new()
    {
        { nameof(Swatch.level), "\"high\"" },
        { nameof(Swatch.level), "1e999" },
        { nameof(Swatch.count), "0.5" },
        { nameof(Swatch.flag), "1" },
        { nameof(Swatch.tint), "{\"r\":1,\"g\":1}" },
        { nameof(Swatch.tint), "{\"r\":1,\"g\":1,\"b\":1,\"alpha\":1}" },
        { nameof(Swatch.tint), "\"white\"" },
        { nameof(Swatch.offset), "[1,2]" },
        { nameof(Swatch.Label), "not json" },
        { nameof(Swatch.level), "" },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void Text_that_is_not_the_members_type_is_one_warning_and_the_record_is_skipped(string property, string text)
    {
        var (vs, swatch, _) = Element();
        var bad = new VSPropertyBase { target = swatch, property = property };
        bad.stateValues.AddRange([new PropertyItem(text), new PropertyItem(text), new PropertyItem(text)]);
        vs.listValue.Insert(0, bad);

        vs.state = 1;
        // Assigning the current state applies the bad record again. The count of two below, one
        // for state 1 and one for state 2, shows that the repeat adds no further warning.
        vs.state = 1;
        vs.state = 2;

        // One per state whose text is bad, each naming the record and the text, however often applied.
        var lines = Warnings.ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Contains("Element." + property, l));
        Assert.All(lines, l => Assert.Contains("\"" + text + "\"", l));
        // The good records still apply; the bad one leaves its member alone.
        Assert.Equal(Color.red, swatch.tint);
        Assert.Equal(20f, swatch.level);
        // These members still have their initial values. Level and tint are left out because
        // Element's good records write them.
        Assert.Equal((0, false, Vector2.Zero, ""), (swatch.count, swatch.flag, swatch.offset, swatch.Label));
    }

    [Fact]
    public void A_member_that_throws_is_a_warning_and_never_escapes_a_refresh()
    {
        var (vs, swatch, _) = Element(animated: true);
        vs.Set(swatch, nameof(Swatch.Fragile), 0f, 1f, 2f);
        vs.state = 1;
        vs.SetState(2);
        // Runs past the end of the 30-frame change, so the throwing setter is met during an
        // animated change as well as in the immediate one above; reaching 20 shows that the change
        // still completed.
        Step(40);
        Assert.Contains(Warnings, w => w.Contains("Element.Fragile could not be written: refused"));
        Assert.Equal(20f, swatch.level);
    }

    [Fact]
    public void A_state_without_a_value_takes_the_default_value()
    {
        var (vs, swatch, _) = Element();
        // Holds a value for state 0 only. State 2 has no entry in the list, so the 9 is written
        // and no warning is logged.
        var record = new VSPropertyBase { target = swatch, property = nameof(Swatch.count), defaultValue = new PropertyItem("9") };
        record.stateValues.Add(new PropertyItem("1"));
        vs.listValue.Add(record);
        vs.state = 0;
        Assert.Equal(1, swatch.count);
        vs.state = 2;
        Assert.Equal(9, swatch.count);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_copy_of_a_template_changes_its_own_objects_only()
    {
        var (vs, swatch, badge) = Element();
        vs.state = 0;
        // The copy brings its own swatch, badge and record list. The targets in that list have to
        // point at the copied objects, or changing the copy would repaint the template.
        var copy = EngineObject.Instantiate(vs);
        var copySwatch = copy.GetComponent<Swatch>()!;
        var copyBadge = copy.transform.Find("Badge")!.gameObject;

        copy.state = 2;
        Assert.Equal(Color.red, copySwatch.tint);
        Assert.False(copyBadge.activeSelf);
        Assert.Equal(Grey, swatch.tint);
        Assert.True(badge.activeSelf);
        // A GameObject target must be the copied badge, and a target of the other kind must be a
        // component on the copy's own root.
        Assert.All(copy.listValue, r => Assert.True(r.target is GameObject g ? g == copyBadge : ((Component)r.target!).gameObject == copy.gameObject));
    }

    // ---- the JSON values and the easing names ------------------------------------------------------

    public static TheoryData<object> DataValues() => new()
    {
        true, 42, -3L, (byte)7, 0.1f, 1e-7f, 2.5, "tab \"one\"", Image.Type.Filled,
        new Color(0.8f, 0.82f, 0.87f, 0.5f), new Vector2(1.5f, -2f), new Vector3(1f, 2f, 3f), new Vector4(1f, 2f, 3f, 4f),
        new Quaternion(0f, 0.7071f, 0f, 0.7071f), new Vector3Int(1, -2, 3),
    };

    [Theory]
    [MemberData(nameof(DataValues))]
    public void Every_data_type_reads_back_exactly_what_was_written(object value)
    {
        // Reads back with the value's runtime type, as the text alone does not say whether 7 was a
        // byte or an int. Equality has no tolerance, so floats such as 0.1 and 1e-7 must be
        // written with enough digits to return unchanged.
        var text = VisualStateJson.Write(value);
        Assert.True(VisualStateJson.TryRead(text, value.GetType(), out var back), text);
        Assert.Equal(value, back);
    }

    [Theory]
    [InlineData("\"#FF8000\"", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("\"#FF800080\"", 1f, 128f / 255f, 0f, 128f / 255f)]
    [InlineData("{\"r\":0.25,\"g\":0.5,\"b\":1}", 0.25f, 0.5f, 1f, 1f)]
    public void Colours_are_written_by_hand_as_hex_or_an_object_with_alpha_optional(string text, float r, float g, float b, float a)
    {
        // Hex pairs are divided by 255, so 80 is 128 / 255, about 0.502. A fourth pair is the
        // alpha; without one, or without an "a" key, the alpha is 1.
        Assert.True(VisualStateJson.TryRead(text, typeof(Color), out var c));
        Assert.Equal(new Color(r, g, b, a), c);
    }

    [Fact]
    public void EaseType_numbers_are_the_tables_order_and_each_names_the_engine_curve()
    {
        string[] table =
        [
            "easeInQuad", "easeOutQuad", "easeInOutQuad", "easeInCubic", "easeOutCubic", "easeInOutCubic",
            "easeInQuart", "easeOutQuart", "easeInOutQuart", "easeInQuint", "easeOutQuint", "easeInOutQuint",
            "easeInSine", "easeOutSine", "easeInOutSine", "easeInExpo", "easeOutExpo", "easeInOutExpo",
            "easeInCirc", "easeOutCirc", "easeInOutCirc", "linear", "spring", "easeInBounce", "easeOutBounce",
            "easeInOutBounce", "easeInBack", "easeOutBack", "easeInOutBack", "easeInElastic", "easeOutElastic",
            "easeInOutElastic", "punch",
        ];
        // Enum.GetNames lists names in the order of their values, so a name inserted or moved
        // shifts those after it and fails here. The loop then checks that the numbers run from 0
        // without a gap.
        Assert.Equal(table, Enum.GetNames<EaseType>());
        for (int i = 0; i < table.Length; i++)
        {
            var e = (EaseType)i;
            Assert.Equal(table[i], e.ToString());
            // Drops the four letters of "ease" where the name has them: "easeInQuad" must match
            // the engine's InQuad, while "linear" is compared whole.
            Assert.Equal(table[i][(table[i].StartsWith("ease") ? 4 : 0)..], e.ToEase().ToString(), ignoreCase: true);
            Assert.Equal(3f, e.Evaluate(3f, 7f, 0f));
            // Punch swings out and returns, so at the end it is back at its starting value of 3,
            // while the other curves arrive at 7.
            Assert.Equal(e == EaseType.punch ? 3f : 7f, e.Evaluate(3f, 7f, 1f));
        }
    }
}
