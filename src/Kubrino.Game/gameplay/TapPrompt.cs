namespace Kubrino.Game;

/// <summary>
/// A finger tapping a spot: the hand presses down onto it and lifts again, a ring spreads from
/// the spot at each press, and a soft glow marks the spot in between.
/// </summary>
public class TapPrompt : TutorialPrompt
{
    /// <summary>The hand, pivoted on its fingertip at the prompt's centre.</summary>
    public Transform? finger;
    public Image? ring;
    public Image? glow;
    /// <summary>Canvas units the hand lifts off the spot between presses.</summary>
    public float lift = 46f;

    protected override void Pose(float t)
    {
        // Down in the first third, held, back up by nine tenths.
        float press = Span(t, 0f, 0.3f) - Span(t, 0.5f, 0.9f);
        SetLocal(finger, new Vector2(0f, lift * (1f - press)));
        SetScale(finger, 1f - 0.08f * press);

        float spread = t < 0.3f ? 0f : Span(t, 0.3f, 1f, Platform.Tweening.Ease.OutQuad);
        SetScale(ring?.transform, 0.55f + 0.75f * spread);
        if (ring != null)
        {
            var c = ring.outlineColor;
            c.a = t < 0.3f ? 0f : 0.9f * (1f - spread);
            ring.outlineColor = c;
        }
        SetAlpha(glow, 0.22f + 0.2f * press);
    }
}
