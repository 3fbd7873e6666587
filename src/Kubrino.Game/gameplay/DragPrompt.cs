namespace Kubrino.Game;

/// <summary>
/// A finger carrying something from one point to another: it presses on the start, drags along a
/// dotted path to a pulsing target, lets go and fades, then starts over. Both ends are points in
/// the world seen through their cameras (the bomb on the HUD, the board through the main camera),
/// so the path follows them wherever they are on screen. The prompt spans the whole canvas.
/// </summary>
public class DragPrompt : TutorialPrompt
{
    public Transform? fromWorld;
    public Camera? fromCamera;
    public Transform? toWorld;
    public Camera? toCamera;

    /// <summary>The hand, pivoted on its fingertip, with what it carries.</summary>
    public Transform? finger;
    public Image[] dots = [];
    public Image? target;

    private Vector2 _from, _to;

    protected override void LateUpdate()
    {
        Ends();
        base.LateUpdate();
    }

    protected override void OnEnable()
    {
        Ends();
        base.OnEnable();
    }

    protected override void Pose(float t)
    {
        float press = Span(t, 0f, 0.12f);
        float along = Span(t, 0.15f, 0.7f);
        float fade = Span(t, 0.8f, 0.95f);
        SetLocal(finger, Vector2.Lerp(_from, _to, along));
        SetScale(finger, 1f - 0.08f * press * (1f - Span(t, 0.7f, 0.8f)));
        Fade(finger, 1f - fade);

        for (int i = 0; i < dots.Length; i++)
        {
            float at = (i + 1f) / (dots.Length + 1f);
            SetLocal(dots[i].transform, Vector2.Lerp(_from, _to, at));
            // Dots light up as the finger passes them.
            dots[i].alpha = along >= at ? 0.95f : 0.45f;
        }
        if (target != null)
        {
            SetLocal(target.transform, _to);
            float pulse = 0.5f - 0.5f * MathF.Cos(t * 4f * MathF.PI);
            SetScale(target.transform, 0.9f + 0.2f * pulse);
        }
    }

    /// <summary>Both ends in the prompt's canvas units (its origin is the canvas's lower-left corner).</summary>
    private void Ends()
    {
        float k = UiLayout.ScaleFactor(transform);
        if (!(k > 0f)) k = 1f;
        if (OnScreen(fromWorld, fromCamera) is { } a) _from = a / k;
        if (OnScreen(toWorld, toCamera) is { } b) _to = b / k;
    }

    private static Vector2? OnScreen(Transform? world, Camera? cam)
    {
        if (world == null || cam == null) return null;
        var p = cam.WorldToScreenPoint(world.position);
        return p.Z > 0f ? new Vector2(p.X, p.Y) : null;
    }

    /// <summary>Where the drag starts and ends on the canvas, canvas units from its lower-left corner.</summary>
    public (Vector2 from, Vector2 to) Path => (_from, _to);
}
