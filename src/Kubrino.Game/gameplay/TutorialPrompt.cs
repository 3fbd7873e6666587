using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>
/// One tutorial prompt on the interface. While shown it sits over what it points at (a button,
/// or a point in the world seen through a camera) and plays its gesture on a looping tween: one
/// value tween runs the phase 0..1 over <see cref="period"/> seconds and <see cref="Pose"/> turns
/// the phase into positions, scales and fades of the prompt's parts.
/// </summary>
public abstract class TutorialPrompt : MonoBehaviour
{
    /// <summary>A piece of the interface the prompt points at, or none.</summary>
    public RectTransform? followRect;
    /// <summary>A point in the world the prompt points at, seen through <see cref="followCamera"/>.</summary>
    public Transform? followWorld;
    public Camera? followCamera;
    /// <summary>Seconds of one round of the gesture.</summary>
    public float period = 1.2f;

    private Tween? _loop;
    // The opacity each faded graphic was built with, so a fade scales it rather than replacing it.
    private readonly Dictionary<Graphic, float> _restAlpha = new();

    /// <summary>The phase of the gesture last posed, 0..1.</summary>
    public float phase { get; private set; }

    protected override void OnEnable()
    {
        Follow();
        StartLoop();
    }

    protected override void OnDisable()
    {
        _loop?.Kill();
        _loop = null;
        Pose(0f);
    }

    protected override void LateUpdate()
    {
        Follow();
        // A level build stops every tween; a prompt shown again must keep moving.
        if (_loop is not { IsActive: true }) StartLoop();
    }

    /// <summary>Puts the prompt's centre on a screen point (pixels, origin bottom-left).</summary>
    public void PlaceAt(Vector2 screen)
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        float k = UiLayout.ScaleFactor(transform);
        rect.anchoredPosition = screen / (k > 0f ? k : 1f);
    }

    /// <summary>Sets the parts for <paramref name="t"/>, the phase of the gesture (0..1).</summary>
    protected abstract void Pose(float t);

    private void StartLoop()
    {
        _loop?.Kill();
        Pose(0f);
        _loop = Tweens.Value(0f, 1f, MathF.Max(0.1f, period), t =>
            {
                phase = t;
                Pose(t);
            })
            .SetEase(Ease.Linear)
            .SetLoops(-1)
            .SetTarget(this);
    }

    private void Follow()
    {
        if (followRect != null)
        {
            if (followRect.gameObject.activeInHierarchy) PlaceAt(followRect.GetScreenRect().center);
        }
        else if (followWorld != null && followCamera != null)
        {
            var p = followCamera.WorldToScreenPoint(followWorld.position);
            if (p.Z > 0f) PlaceAt(new Vector2(p.X, p.Y));
        }
    }

    // ---- pose helpers ---------------------------------------------------------------------------

    /// <summary>0..1 within the part [<paramref name="from"/>, <paramref name="to"/>] of the phase, eased.</summary>
    protected static float Span(float t, float from, float to, Ease ease = Ease.InOutSine) =>
        Easing.Evaluate(ease, to > from ? Math.Clamp((t - from) / (to - from), 0f, 1f) : 1f);

    /// <summary>Fades every graphic under <paramref name="root"/> to <paramref name="alpha"/> of its built opacity.</summary>
    protected void Fade(Transform? root, float alpha)
    {
        if (root == null) return;
        foreach (var g in root.GetComponentsInChildren<Graphic>(true))
        {
            if (!_restAlpha.TryGetValue(g, out float rest)) _restAlpha[g] = rest = g.alpha;
            g.alpha = rest * alpha;
        }
    }

    protected static void SetAlpha(Graphic? g, float alpha)
    {
        if (g != null) g.alpha = alpha;
    }

    protected static void SetLocal(Transform? t, Vector2 position)
    {
        if (t != null) t.localPosition = new Vector3(position, 0f);
    }

    protected static void SetScale(Transform? t, float scale)
    {
        if (t != null) t.localScale = new Vector3(scale, scale, 1f);
    }
}
