namespace Kubrino.Game;

/// <summary>A finger dragging across the board and back along a lit track: turn the board.</summary>
public class SwipePrompt : TutorialPrompt
{
    /// <summary>The hand, pivoted on its fingertip.</summary>
    public Transform? finger;
    /// <summary>Canvas units from the track's centre to either end of the stroke.</summary>
    public float reach = 230f;

    protected override void Pose(float t)
    {
        // There in the first half, back in the second, resting a moment at each end.
        float along = t < 0.5f ? Span(t, 0.05f, 0.45f) : 1f - Span(t, 0.55f, 0.95f);
        SetLocal(finger, new Vector2(-reach + 2f * reach * along, 0f));
        bool resting = t < 0.05f || (t > 0.45f && t < 0.55f) || t > 0.95f;
        SetScale(finger, resting ? 1f : 0.94f);
    }
}
