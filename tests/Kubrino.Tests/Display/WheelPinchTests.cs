/*
 * Checks how wheel notches turn into two-finger touches in the engine's input. Each test creates a
 * GameHost, queues notches on a WheelPinch with AddNotches, and lets Run play a fixed number of
 * frames through a TouchTracker into Input.touches. The assertions then index the recorded frames
 * by number, relying on a pinch lasting four frames: Began, Moved, Moved, Ended. Changing that
 * length in WheelPinch shifts the frame indices in these tests.
 */
using System.Numerics;
using Kubrino.Platform;
using Kubrino.Desktop;

namespace Kubrino.Tests.Display;

/// <summary>The mouse wheel reaches the game as a two-finger pinch around the pointer.</summary>
public sealed class WheelPinchTests
{
    private static readonly Vector2 Pointer = new(270, 400);

    /// <summary>Drives the gesture frame by frame and returns each frame's touches.</summary>
    private static List<Touch[]> Run(WheelPinch pinch, TouchTracker tracker, int frames, Action<int>? beforeFrame = null)
    {
        var seen = new List<Touch[]>();
        // The order within a frame matters: the hook runs before Advance, so notches it adds are
        // pending when the pinch advances, and touches are read only after the flush and the
        // engine step.
        for (int f = 0; f < frames; f++)
        {
            beforeFrame?.Invoke(f);
            pinch.Advance(tracker);
            tracker.Flush();
            Engine.Step(1f / 60f);
            seen.Add(Input.touches);
        }
        return seen;
    }

    /// <summary>
    /// Needs at least two touches; an empty frame would throw here.
    /// </summary>
    private static float Spread(Touch[] t) => Vector2.Distance(t[0].position, t[1].position);

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.4f, true)]
    [InlineData(-1f, false)]
    [InlineData(-0.5f, false)]
    public void WheelBecomesAPinchThatOpensOnWheelUpAndClosesOnWheelDown(float notches, bool opens)
    {
        using var host = new GameHost();
        var pinch = new WheelPinch();
        var tracker = new TouchTracker();
        pinch.AddNotches(notches, Pointer);

        var frames = Run(pinch, tracker, 5);

        TouchPhase[] expected = [TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended];
        for (int f = 0; f < expected.Length; f++)
        {
            var t = frames[f];
            Assert.Equal(2, t.Length);
            Assert.All(t, touch => Assert.Equal(expected[f], touch.phase));
            // Sorting the ids makes the check independent of the order in which the touches are
            // listed.
            Assert.Equal([WheelPinch.FirstFinger, WheelPinch.SecondFinger], t.Select(x => x.fingerId).Order());
            var mid = (t[0].position + t[1].position) / 2;
            Assert.True(Vector2.Distance(mid, Pointer) < 0.01f, $"frame {f}: the pinch is centred on {mid}, not the pointer");
        }
        Assert.Empty(frames[4]);
        float start = Spread(frames[0]);
        // A part notch moves the fingers proportionally: 0.4 gives 0.4 of PixelsPerNotch, while 1
        // or more gives the full amount.
        float change = WheelPinch.PixelsPerNotch * Math.Min(1f, Math.Abs(notches));
        // An opening pinch starts at NearSpread, a closing one starts wider by the change, so both
        // stay between the same two spreads.
        Assert.Equal(opens ? WheelPinch.NearSpread : WheelPinch.NearSpread + change, start, 3);
        // Each moving frame reports the change it made, so a game summing deltas sees the whole pinch.
        foreach (var f in new[] { 1, 2 })
        {
            // Position minus deltaPosition is where each finger was before this frame.
            float before = Vector2.Distance(frames[f][0].position - frames[f][0].deltaPosition, frames[f][1].position - frames[f][1].deltaPosition);
            float after = Spread(frames[f]);
            Assert.True(opens ? after > before : after < before, $"frame {f}: spread went {before} -> {after}");
        }
        // One pinch carries one notch at most: the spread changes by that notch's pixels.
        Assert.Equal(opens ? change : -change, Spread(frames[3]) - start, 2);
    }

    [Fact]
    public void NotchesDuringAPinchMakeTheNextOneAndNeverAThirdFinger()
    {
        using var host = new GameHost();
        var pinch = new WheelPinch();
        var tracker = new TouchTracker();
        pinch.AddNotches(1f, Pointer);

        // The second notch arrives in frame 1, while the first pinch is under way, so it must
        // wait: frames 0 to 3 are the first pinch, 4 to 7 the second, around the new point.
        var frames = Run(pinch, tracker, 10, f => { if (f == 1) pinch.AddNotches(-1f, new Vector2(10, 10)); });

        Assert.All(frames, t => Assert.True(t.Length <= 2));
        Assert.Equal(TouchPhase.Ended, frames[3][0].phase);
        Assert.All(frames[4], t => Assert.Equal(TouchPhase.Began, t.phase));
        Assert.Equal(2, frames[4].Length);
        Assert.Equal(new Vector2(10, 10), (frames[4][0].position + frames[4][1].position) / 2);
        Assert.True(Spread(frames[7]) < Spread(frames[4]), "the second pinch closes");
        Assert.Empty(frames[8]);
    }

    [Fact]
    public void SeveralNotchesAtOnceMakeOnePinchEachAroundTheLatestPointerWithTheFingersKeptNearIt()
    {
        using var host = new GameHost();
        var pinch = new WheelPinch();
        var tracker = new TouchTracker();
        pinch.AddNotches(1f, new Vector2(100, 100));
        pinch.AddNotches(2f, Pointer);

        // Notches add up, 1 + 2 = 3, giving three pinches of four frames; the thirteenth frame
        // shows that nothing follows.
        var frames = Run(pinch, tracker, 13);

        float opened = 0f;
        for (int g = 0; g < 3; g++)
        {
            var gesture = frames.Skip(4 * g).Take(4).ToArray();
            Assert.All(gesture[0], t => Assert.Equal(TouchPhase.Began, t.phase));
            Assert.All(gesture[3], t => Assert.Equal(TouchPhase.Ended, t.phase));
            opened += Spread(gesture[3]) - Spread(gesture[0]);
            // Each finger sits half the spread from the centre, so half the widest spread is the
            // limit. The first pinch must meet it too, though its notch came at (100, 100).
            foreach (var t in gesture.SelectMany(f => f))
                Assert.True(Vector2.Distance(t.position, Pointer) <= (WheelPinch.NearSpread + WheelPinch.PixelsPerNotch) / 2f + 0.01f);
        }
        Assert.Equal(3f * WheelPinch.PixelsPerNotch, opened, 2);
        Assert.Empty(frames[12]);
        Assert.Equal(0f, pinch.PendingNotches);
    }

    [Fact]
    public void NoWheelNoTouches()
    {
        using var host = new GameHost();
        var pinch = new WheelPinch();
        pinch.AddNotches(0f, Pointer);

        Assert.All(Run(pinch, new TouchTracker(), 3), Assert.Empty);
        Assert.False(pinch.Active);
    }
}
