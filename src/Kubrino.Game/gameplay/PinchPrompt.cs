namespace Kubrino.Game;

/// <summary>
/// Two fingertips spreading apart, as a pinch that zooms in, and a mouse whose wheel rolls: the
/// same zoom on the desktop.
/// </summary>
public class PinchPrompt : TutorialPrompt
{
    public Transform? fingerA;
    public Transform? fingerB;
    /// <summary>The mouse wheel, rolling inside the mouse.</summary>
    public Transform? wheel;
    /// <summary>Canvas units from the centre to each fingertip, closed and spread.</summary>
    public float closed = 40f, spread = 170f;
    /// <summary>Canvas units the wheel's mark travels in one roll.</summary>
    public float roll = 18f;

    private static readonly Vector2 Diagonal = Vector2.Normalize(new Vector2(1f, 1f));

    protected override void Pose(float t)
    {
        float open = Span(t, 0.1f, 0.7f);
        float d = closed + (spread - closed) * open;
        float alpha = 1f - Span(t, 0.78f, 0.98f);
        SetLocal(fingerA, Diagonal * d);
        SetLocal(fingerB, -Diagonal * d);
        Fade(fingerA, alpha);
        Fade(fingerB, alpha);
        // The wheel's mark rolls up twice a round, as a wheel turned towards the screen zooms in.
        float r = (t * 2f) % 1f;
        SetLocal(wheel, new Vector2(0f, -roll / 2f + roll * Span(r, 0f, 0.7f)));
    }
}
