/*
 * Runs each kind of tween on a GameHost and compares what it wrote with values worked out by hand.
 * Steps are 1/60 of a second, so a duration of 0.1 seconds ends after 6 steps. Transforms, a
 * material, small property holders and captured locals serve as targets. Shakes and punches are
 * checked by their limits and their return to the start, since their path in between is not a
 * simple formula. Shake tests set the random state first, so that a failure can be repeated.
 */
using System.Numerics;
using Kubrino.Platform;
using Kubrino.Platform.Tweening;
using Kubrino.Tests.Platform.Core;

namespace Kubrino.Tests.Platform.Tweening;

/// <summary>What each kind of tween drives: rotations, colours, plain values, shakes and punches.</summary>
public class TweenKindsTests
{
    /// <summary>
    /// These three hold just the property that a colour, fade or fill tween reads and writes.
    /// </summary>
    private sealed class Tint : IColorTarget { public Color color { get; set; } = Color.white; }
    private sealed class Panel : IAlphaTarget { public float alpha { get; set; } = 1f; }
    private sealed class Gauge : IFillTarget { public float fillAmount { get; set; } }

    [Fact]
    public void A_relative_euler_spin_adds_whole_turns_and_incremental_loops_keep_adding()
    {
        using var host = new GameHost();
        var t = new GameObject("block").transform;
        // The tilt makes the order of rotations matter. From an unrotated start, turning about the
        // block's own axis and about its parent's would look the same.
        t.localRotation = Quaternion.Euler(0, 0, 30);
        var start = t.localRotation;
        var spin = Tweens.LocalRotate(t, new Vector3(0, 90, 0), 0.5f).SetRelative().SetEase(Ease.Linear)
            .SetLoops(-1, TweenLoop.Incremental);
        host.Step(15); // half a loop: 45 degrees about the block's own up axis
        AssertNear.Equal(start * Quaternion.Euler(0, 45, 0), t.localRotation);
        host.Step(60); // two more loops: 225 degrees in all, well past where a restart would be
        AssertNear.Equal(start * Quaternion.Euler(0, 225, 0), t.localRotation);
        Assert.True(spin.IsActive);

        // A full turn on every axis is not "no change": halfway it is a real rotation.
        var full = new GameObject("spinner").transform;
        Tweens.Rotate(full, new Vector3(360, 360, 360), 1f).SetRelative().SetEase(Ease.Linear);
        host.Step(30);
        AssertNear.Equal(Quaternion.Euler(180, 180, 180), full.rotation);
        host.Step(30);
        AssertNear.Equal(Quaternion.Identity, full.rotation);
    }

    [Fact]
    public void Absolute_rotations_reach_their_target_in_world_or_local_space()
    {
        using var host = new GameHost();
        var parent = new GameObject("parent").transform;
        parent.rotation = Quaternion.Euler(0, 90, 0);
        var child = new GameObject("child").transform;
        child.SetParent(parent, false);
        var other = new GameObject("other").transform;
        other.SetParent(parent, false);

        // The goal is in world space under a parent turned by 90 degrees. Writing it as a local
        // rotation would leave the child 90 degrees off.
        Tweens.Rotate(child, Quaternion.Euler(30, 0, 0), 0.2f);
        // OutBack overshoots on the way, yet must still end on the target.
        Tweens.LocalRotate(other, new Vector3(0, 0, 45), 0.2f).SetEase(Ease.OutBack);
        host.Step(12);
        AssertNear.Equal(Quaternion.Euler(30, 0, 0), child.rotation);
        AssertNear.Equal(Quaternion.Euler(0, 0, 45), other.localRotation);
    }

    [Fact]
    public void Colour_fade_and_fill_drive_their_targets_and_a_fade_leaves_the_tint_alone()
    {
        using var host = new GameHost();
        var tint = new Tint { color = new Color(1, 0, 0, 1) };
        var panel = new Panel();
        var gauge = new Gauge();
        var material = new Material("m", Color.white);
        Tweens.Fade(tint, 0f, 0.1f);
        Tweens.Fade(panel, 0.25f, 0.1f);
        Tweens.Fill(gauge, 0.8f, 0.1f);
        Tweens.Color(material, new Color(0, 0, 1, 0.5f), 0.1f).SetEase(Ease.Linear);
        host.Step(3);
        // Halfway from white to (0, 0, 1, 0.5): red and green are at 0.5, blue stays at 1 and
        // alpha is midway between 1 and 0.5.
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.75f), material.color);
        Assert.True(Tweens.IsTweening(tint) && Tweens.IsTweening(material));
        host.Step(3);
        // The fade changed only alpha; the red tint is as it was set.
        Assert.Equal(new Color(1, 0, 0, 0), tint.color);
        Assert.Equal(0.25f, panel.alpha);
        Assert.Equal(0.8f, gauge.fillAmount);
        Assert.Equal(new Color(0, 0, 1, 0.5f), material.color);

        // Unlike a fade, a colour tween also drives alpha, here from the faded 0 back to 1.
        Tweens.Color(tint, new Color(0, 1, 0, 1), 0.1f);
        host.Step(6);
        Assert.Equal(new Color(0, 1, 0, 1), tint.color);
    }

    [Fact]
    public void Value_and_getter_setter_tweens_run_every_supported_type_to_the_end()
    {
        using var host = new GameHost();
        var values = new List<float>();
        float f = 3f;
        Vector3 v = Vector3.Zero;
        Color c = Color.black;
        Quaternion q = Quaternion.Identity;
        Tweens.Value(10f, 20f, 0.05f, values.Add).SetEase(Ease.Linear);
        Tweens.To(() => f, x => f = x, 2f, 0.05f).SetRelative(); // from 3 to 3 + 2
        Tweens.To(() => v, x => v = x, new Vector3(1, 2, 3), 0.05f);
        Tweens.To(() => c, x => c = x, Color.white, 0.05f);
        Tweens.To(() => q, x => q = x, Quaternion.Euler(0, 120, 0), 0.05f);
        host.Step(3);
        // 0.05 seconds are 3 steps with one call each. The first value is already a third of the
        // way, 13.333, so the start value itself is not reported.
        Assert.Equal(3, values.Count);
        Assert.Equal(10f + 10f / 3f, values[0], 3);
        Assert.Equal(20f, values[^1]);
        Assert.Equal(5f, f);
        Assert.Equal(new Vector3(1, 2, 3), v);
        Assert.Equal(Color.white, c);
        AssertNear.Equal(Quaternion.Euler(0, 120, 0), q);
    }

    /// <summary>
    /// Each text has to match a case in Make, which throws for an unknown one.
    /// </summary>
    public static TheoryData<string> ShakesAndPunches() => new()
    {
        "shake position", "shake scale", "shake rotation", "punch position", "punch scale", "punch rotation",
    };

    /// <summary>
    /// The cases mix default and explicit settings, with and without fading or elasticity, so that
    /// returning to the start does not depend on one setting.
    /// </summary>
    private static Tween Make(string kind, Transform t) => kind switch
    {
        "shake position" => Tweens.ShakePosition(t, 0.3f, new Vector3(0.5f, 0.5f, 0f)),
        "shake scale" => Tweens.ShakeScale(t, 0.3f, 0.2f, 10, 90f, fadeOut: true),
        "shake rotation" => Tweens.ShakeRotation(t, 0.3f, 20f, vibrato: 6, randomness: 180f, fadeOut: false),
        "punch position" => Tweens.PunchPosition(t, new Vector3(0, 1, 0), 0.3f),
        "punch scale" => Tweens.PunchScale(t, new Vector3(0.1f, 0.1f, 0.1f), 0.3f, vibrato: 3, elasticity: 0.3f),
        "punch rotation" => Tweens.PunchRotation(t, new Vector3(0, 0, 30), 0.3f, vibrato: 5, elasticity: 0f),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private static (Vector3 p, Vector3 s, Quaternion r) Pose(Transform t) => (t.localPosition, t.localScale, t.localRotation);

    [Theory]
    [MemberData(nameof(ShakesAndPunches))]
    public void Shakes_and_punches_move_away_then_end_exactly_on_the_starting_pose(string kind)
    {
        using var host = new GameHost();
        // A fixed state gives the shakes the same path on each run.
        GameRandom.InitState(7);
        var t = new GameObject("block").transform;
        t.localPosition = new Vector3(1, 2, 3);
        t.localScale = new Vector3(1, 1.5f, 1);
        t.localRotation = Quaternion.Euler(10, 20, 0);
        var start = Pose(t);
        int completed = 0;
        // Two loops of 0.3 seconds fill the 36 steps below exactly. The second must begin from the
        // original pose, or an error would carry over into the end.
        Make(kind, t).SetLoops(2).OnComplete(() => completed++);

        float furthest = 0f;
        for (int i = 0; i < 36; i++)
        {
            host.Step();
            var now = Pose(t);
            // Adds up movement, scaling and turning, so one threshold serves all kinds. The angle
            // is divided by 100 to bring it near the size of the other two: an angle of 5 adds
            // 0.05.
            furthest = MathF.Max(furthest, Vector3.Distance(now.p, start.p) + Vector3.Distance(now.s, start.s)
                + Quaternion.Angle(now.r, start.r) / 100f);
        }
        Assert.True(furthest > 0.02f, $"{kind} hardly moved ({furthest})");
        Assert.Equal(1, completed);
        // Position and scale must match exactly, as any remainder would build up over repeated
        // shakes. The rotation gets a tiny tolerance.
        Assert.Equal(start.p, t.localPosition);
        Assert.Equal(start.s, t.localScale);
        AssertNear.Equal(start.r, t.localRotation, 1e-6f);
    }

    [Fact]
    public void A_fading_shake_stays_within_its_strength_and_keeps_flat_axes_still()
    {
        using var host = new GameHost();
        GameRandom.InitState(3);
        var t = new GameObject("block").transform;
        Tweens.ShakePosition(t, 0.5f, new Vector3(0.4f, 0.4f, 0f), vibrato: 20);
        var offsets = new List<Vector3>();
        for (int i = 0; i < 30; i++) { host.Step(); offsets.Add(t.localPosition); }
        // The limit is on the length of the offset, not on each axis: 0.4 on both X and Y at once
        // would be about 0.57 and fail.
        Assert.All(offsets, o => Assert.True(o.Length() <= 0.4f + 1e-5f && o.Z == 0f, $"offset {o}"));
        // Compares the largest offsets of steps 1 to 8 and 23 to 29. Single steps would not do,
        // since a shake can pass near the centre at any time. The final step is left out because
        // the shake has ended there.
        float early = offsets.Take(8).Max(o => o.Length()), late = offsets.Skip(22).Take(7).Max(o => o.Length());
        Assert.True(late < early, $"shake did not die down: early {early}, late {late}");
    }

    [Fact]
    public void A_punch_kicks_towards_its_direction_first_and_without_elasticity_never_swings_past()
    {
        using var host = new GameHost();
        var t = new GameObject("block").transform;
        Tweens.PunchPosition(t, new Vector3(0, 1, 0), 1f, vibrato: 4, elasticity: 0f);
        // Only 3 of 60 steps, to catch the first kick before any swing back.
        host.Step(3);
        Assert.True(t.localPosition.Y > 0.1f, $"first frames at {t.localPosition}");
        // The remaining 57 steps complete the second, so the check covers the rest of the punch
        // and its landing.
        for (int i = 0; i < 57; i++)
        {
            host.Step();
            Assert.True(t.localPosition.Y >= 0f && t.localPosition.X == 0f, $"at {t.localPosition}");
        }
    }
}
