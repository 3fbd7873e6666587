/*
 * Checks the easing curves as pure functions, sampling Easing.Evaluate at fixed steps without a
 * game host or tweens. The theories cover properties shared by groups of curves: end values,
 * steady rise, and the mirror relations between In, Out and InOut forms. The remaining tests cover
 * overshoot, the lookup from text names to Ease values, and the overload that takes a name with a
 * start and an end value. The tests share no state and can run in any order.
 */
using System.Numerics;
using Kubrino.Platform.Tweening;

namespace Kubrino.Tests.Platform.Tweening;

public class EasingTests
{
    /// <summary>
    /// Taken from the enum itself, so a newly added Ease is tested without editing a list.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_and_ends_at_one_except_punch_which_returns(Ease ease)
    {
        // The ends are compared exactly, with no tolerance: a tween that finishes has to land on
        // its end value, not near it.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(ease == Ease.Punch ? 0f : 1f, Easing.Evaluate(ease, 1f));
        // Out-of-range input is pinned to the ends rather than extrapolated.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(Easing.Evaluate(ease, 1f), Easing.Evaluate(ease, 2f));
        // No curve is flat or broken in the middle.
        float mid = Easing.Evaluate(ease, 0.37f);
        Assert.True(float.IsFinite(mid) && mid != 0f, $"{ease}(0.37) = {mid}");
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InExpo)]
    [InlineData(Ease.OutCirc)]
    [InlineData(Ease.InOutQuad)]
    public void Plain_curves_never_go_back_and_stay_inside_zero_to_one(Ease ease)
    {
        float last = 0f;
        for (int i = 1; i <= 200; i++)
        {
            float v = Easing.Evaluate(ease, i / 200f);
            // The small slack absorbs float rounding between neighbouring samples; a real dip is
            // larger and fails.
            Assert.True(v >= last - 1e-6f, $"{ease} fell from {last} to {v} at {i / 200f}");
            Assert.InRange(v, 0f, 1f);
            last = v;
        }
    }

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint)]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    public void Out_is_in_played_backwards(Ease inEase, Ease outEase)
    {
        // The ends are left out here because the first theory pins them exactly.
        for (int i = 1; i < 50; i++)
        {
            float t = i / 50f;
            // Mirrors the In curve in both time and value. For a square curve at t = 0.2 that is 1
            // - 0.8 * 0.8 = 0.36, which is what the Out curve has to give.
            Assert.Equal(1f - Easing.Evaluate(inEase, 1f - t), Easing.Evaluate(outEase, t), 1e-5f);
        }
    }

    [Theory]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBounce)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    public void In_out_curves_are_point_symmetric_about_the_middle(Ease ease)
    {
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 1e-5f);
        for (int i = 1; i < 50; i++)
        {
            // Runs from 0.01 to 0.49, so each sample in the first half is checked against its
            // partner in the second, such as 0.2 against 0.8.
            float t = i / 100f;
            Assert.Equal(1f - Easing.Evaluate(ease, 1f - t), Easing.Evaluate(ease, t), 1e-5f);
        }
    }

    [Fact]
    public void Overshooting_curves_leave_the_range_the_way_their_names_say()
    {
        static (float min, float max) Range(Ease e)
        {
            // Starting from 0 and 1 means min goes below 0, or max above 1, only when a sample
            // really leaves the range.
            float min = 0f, max = 1f;
            for (int i = 1; i < 100; i++) { float v = Easing.Evaluate(e, i / 100f); min = MathF.Min(min, v); max = MathF.Max(max, v); }
            return (min, max);
        }
        Assert.True(Range(Ease.InBack).min < -0.05f);
        Assert.True(Range(Ease.OutBack).max > 1.05f);
        Assert.True(Range(Ease.OutElastic).max > 1.05f);
        Assert.True(Range(Ease.Spring).max > 1.05f);
        Assert.True(Range(Ease.Punch).max > 0.5f && Range(Ease.Punch).min < -0.1f);
    }

    [Fact]
    public void Every_visual_state_easing_name_maps_to_its_own_curve()
    {
        string[] names =
        [
            "easeInQuad", "easeOutQuad", "easeInOutQuad", "easeInCubic", "easeOutCubic", "easeInOutCubic",
            "easeInQuart", "easeOutQuart", "easeInOutQuart", "easeInQuint", "easeOutQuint", "easeInOutQuint",
            "easeInSine", "easeOutSine", "easeInOutSine", "easeInExpo", "easeOutExpo", "easeInOutExpo",
            "easeInCirc", "easeOutCirc", "easeInOutCirc", "linear", "spring", "easeInBounce", "easeOutBounce",
            "easeInOutBounce", "easeInBack", "easeOutBack", "easeInOutBack", "easeInElastic", "easeOutElastic",
            "easeInOutElastic", "punch",
        ];
        var mapped = names.Select(Easing.FromEaseTypeName).ToList();
        // Fails if some Ease value is reached by no name, so a new curve needs its name in the
        // list above.
        Assert.Equal(Enum.GetValues<Ease>().OrderBy(e => e), mapped.Distinct().OrderBy(e => e));
        Assert.Equal(Ease.InOutBack, Easing.FromEaseTypeName("easeInOutBack"));
        // The "ease" prefix is optional.
        Assert.Equal(Ease.OutBack, Easing.FromEaseTypeName("OutBack"));
        Assert.Equal(Ease.Spring, Easing.FromEaseTypeName("spring"));
    }

    /// <summary>
    /// The last two inputs matter because Enum.Parse would accept both a number and a
    /// comma-separated list. A lookup built on it has to reject them separately.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ease")]
    [InlineData("easeSideways")]
    [InlineData("3")]
    [InlineData("InQuad,OutQuad")]
    public void Unknown_easing_names_are_a_clear_error(string name)
    {
        var e = Assert.Throws<ArgumentException>(() => Easing.FromEaseTypeName(name));
        Assert.Contains("easing", e.Message);
    }

    [Fact]
    public void Named_evaluation_eases_between_start_and_end()
    {
        // In-quad at 0.5 is 0.25, so the result is 2 + (4 - 2) * 0.25 = 2.5.
        Assert.Equal(2.5f, Easing.Evaluate("easeInQuad", 2f, 4f, 0.5f), 5);
        Assert.Equal(10f, Easing.Evaluate("linear", 10f, -10f, 0f));
        Assert.Equal(-10f, Easing.Evaluate("easeOutElastic", 10f, -10f, 1f));
        // A punch returns to its start, so at time 1 the result is 10 and the end value 20 is not
        // reached.
        Assert.Equal(10f, Easing.Evaluate("punch", 10f, 20f, 1f));
    }
}
