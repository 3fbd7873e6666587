/*
 * Checks that the hand shows when the profile asks for it and moves by the same distance as the
 * pointer, measured in screen units with a tolerance of one.
 */
using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.UI;

namespace Kubrino.Tests.Screens;

/// <summary>The tap hand a recording of the game shows in place of the pointer, in the shipped scene.</summary>
public sealed class TapHandTests
{
    [Fact]
    public void Switched_on_in_the_profile_it_shows_and_follows_the_pointer()
    {
        using var rig = new ScreensRig(player: p => p.enableHandReview = true);
        var hand = rig.Ui.hand!;
        Assert.True(hand.gameObject.activeInHierarchy);
        var rect = hand.GetComponent<RectTransform>()!;

        // Moves the pointer, gives the hand two frames to follow, and returns its centre. Only
        // differences between results are compared, so a constant offset between hand and pointer
        // does not matter.
        Vector2 At(Vector2 pointer)
        {
            rig.Host.PointerMove(pointer);
            rig.Step(2);
            return rect.GetScreenRect().center;
        }

        var first = At(new Vector2(200f, 300f));
        var second = At(new Vector2(320f, 220f));
        Assert.True(Vector2.Distance(second - first, new Vector2(120f, -80f)) < 1f, $"the hand moved by {second - first} for a pointer moved by (120, -80)");
        var third = At(new Vector2(60f, 700f));
        Assert.True(Vector2.Distance(third - first, new Vector2(-140f, 400f)) < 1f, $"the hand moved by {third - first} for a pointer moved by (-140, 400)");
    }
}
